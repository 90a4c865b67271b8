using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Actors;

/// <summary>The view fit shared by <see cref="CameraEx"/> and <see cref="CameraExCustom"/>.</summary>
public static class CameraExFit
{
    /// <summary>Half the visible height that keeps a <paramref name="viewSize"/> rectangle fully visible at
    /// <paramref name="aspect"/> (width ÷ height): the width fits on narrower screens, the height otherwise.
    /// Null for a degenerate rectangle or aspect.</summary>
    public static float? OrthographicSize(Vector2 viewSize, float aspect)
    {
        if (!(viewSize.X > 0f) || !(viewSize.Y > 0f) || !(aspect > 0f)) return null;
        float r = viewSize.X / viewSize.Y;
        return aspect < r ? viewSize.X / (2f * aspect) : viewSize.Y / 2f;
    }

    /// <summary>Fits <paramref name="camera"/> (or the camera on <paramref name="owner"/>'s object, stored back
    /// into <paramref name="camera"/>) to <paramref name="viewSize"/>; nothing while the owner's scene has no
    /// objects or no camera is found.</summary>
    internal static void Apply(Component owner, ref Camera? camera, Vector2 viewSize)
    {
        var scene = owner.SceneObject.Scene;
        if (!scene.IsLoaded || scene.RootCount == 0) return;
        if (!camera.IsAlive()) camera = owner.GetComponent<Camera>();
        if (!camera.IsAlive()) return;
        if (OrthographicSize(viewSize, camera.Aspect) is { } size) camera.OrthographicSize = size;
    }
}
