using Quorrel.Engine.Core;

namespace Quorrel.Content.Town;

/// <summary>What a rival land's site shows while the land is not standing: a scorched patch (<see cref="visual"/>)
/// once it has stood and was destroyed, meadow (<see cref="wild"/>) where it was never built.</summary>
internal sealed class Ruins : Component
{
    public SceneObject? land;
    public SceneObject? visual;
    public SceneObject? wild;
    bool stood;

    protected override void LateUpdate()
    {
        if (!land.IsAlive()) return;
        bool standing = land.ActiveSelf;
        stood |= standing;
        Show(visual, stood && !standing);
        Show(wild, !stood && !standing);
    }

    static void Show(SceneObject? o, bool on)
    {
        if (o.IsAlive() && o.ActiveSelf != on) o.SetActive(on);
    }
}
