namespace Quorrel.Engine.Rendering;

/// <summary>Draws the 3D world as cameras see it. The window host uses the raylib renderer; tests
/// and the headless run use <see cref="NullRenderer"/>, which does all the gathering and sorting but
/// draws nothing.</summary>
/// <remarks>Main thread only. <see cref="Render"/> and <see cref="RenderAllCameras"/> draw to the
/// screen and are only meaningful inside the host's draw; <see cref="RenderTo"/> may be called at
/// any time.</remarks>
public interface IRenderer
{
    /// <summary>Renders every enabled camera: cameras with a target texture first, then the screen
    /// cameras in ascending depth. With no screen camera the screen is cleared to
    /// <see cref="Camera.DefaultBackground"/>.</summary>
    void RenderAllCameras();

    /// <summary>Renders one camera into the current target (the screen).</summary>
    void Render(Camera camera);

    /// <summary>Renders one camera into a texture now; the aspect comes from the texture.</summary>
    void RenderTo(Camera camera, RenderTexture target);

    /// <summary>Draws <see cref="DebugDraw"/>'s lines as seen by <paramref name="camera"/>, then clears them.</summary>
    void DrawDebugLines(Camera? camera);

    /// <summary>Whether <see cref="StaticMeshes.Merge"/> merges scenery for this renderer (only worth it where draws cost).</summary>
    bool MergesMeshes => false;

    /// <summary>What the last frame drew (reset by <see cref="RenderAllCameras"/>).</summary>
    RenderStats Stats { get; }

    /// <summary>Decodes an encoded PNG or JPEG into a new texture (its own size, row 0 at the bottom).</summary>
    /// <returns>False when this renderer decodes no pictures (the null renderer), the data is not a picture,
    /// or the picture is larger than <see cref="ImageFile.IsSizeAllowed"/> permits.</returns>
    bool TryDecodeImage(ReadOnlySpan<byte> encoded, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Texture? texture)
    {
        texture = null;
        return false;
    }
}
