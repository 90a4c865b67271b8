namespace Quorrel.Engine.Core;

/// <summary>Anything with an opacity that fades can drive (images, labels, canvas groups, renderers).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
