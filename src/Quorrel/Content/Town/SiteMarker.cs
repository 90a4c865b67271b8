using Quorrel.Engine.Core;

namespace Quorrel.Content.Town;

/// <summary>Shows its visual exactly while <see cref="structure"/> is not standing: a dug foundation on an empty
/// slot, a meadow with trees where a land is still to come.</summary>
internal sealed class SiteMarker : Component
{
    public SceneObject? structure;
    public SceneObject? visual;

    protected override void LateUpdate()
    {
        if (!structure.IsAlive() || !visual.IsAlive()) return;
        bool empty = !structure.ActiveSelf;
        if (visual.ActiveSelf != empty) visual.SetActive(empty);
    }
}
