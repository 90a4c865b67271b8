using Quorrel.Engine.Core;

namespace Quorrel.Meta;

/// <summary>One land of a town: its scene object and its structures, in slot order.</summary>
public sealed class BuildingInfo
{
    public SceneObject? land;
    public SceneObject?[] structures = [];
}
