using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>A one-line text label in the world, centred vertically on its position and facing the
/// camera. With <see cref="FaceCamera"/> off it lies in its transform's XY plane, reading along +x
/// for a viewer looking down its +z.</summary>
/// <remarks>The line height is <see cref="CharacterSize"/> times the transform's y scale, so scale tweens shrink it.</remarks>
public sealed class TextMesh3D : Component, IHasAlpha, ISlotted
{
    int ISlotted.Slot { get; set; } = -1;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in metres.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;
    public bool Bold { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool FaceCamera { get; set; } = true;

    /// <summary>Multiplies the colour's alpha.</summary>
    public float Alpha { get; set; } = 1f;

    protected internal override void OnEnable() => RenderWorld.Get().Labels.Add(this);
    protected internal override void OnDisable() => RenderWorld.Get().Labels.Remove(this);
}
