using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.UI;

/// <summary>A rectangle of a texture drawn by images, with an optional 9-slice border.</summary>
/// <remarks>Rectangles and borders are in texture pixels, origin bottom-left. Drawn at one canvas unit
/// per pixel for borders (see <see cref="Image.PixelsPerUnitMultiplier"/>).</remarks>
public sealed class Sprite
{
    /// <summary>The whole texture.</summary>
    public Sprite(Texture texture, string? name = null)
        : this(texture, new RectF(0, 0, texture.Width, texture.Height), default, name) { }

    /// <summary>A rectangle of a texture with a 9-slice border (left, bottom, right, top pixels; zero for none).</summary>
    public Sprite(Texture texture, RectF rect, Vector4 border = default, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Border = border;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    public RectF Rect { get; }

    /// <summary>X = left, Y = bottom, Z = right, W = top, in pixels.</summary>
    public Vector4 Border { get; }

    public string Name { get; set; }

    /// <summary>The sprite is an ellipse filling its rectangle (radial fills follow its outline).</summary>
    public bool IsEllipse { get; init; }

    public bool HasBorder => Border != Vector4.Zero;

    public Vector2 Size => Rect.Size;

    public override string ToString() => Name;
}
