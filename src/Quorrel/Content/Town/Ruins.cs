using Quorrel.Engine.Core;

namespace Quorrel.Content.Town;

/// <summary>Shows its visual (a scorched patch) once <see cref="land"/> has stood and is gone: a land that was
/// never built leaves plain meadow.</summary>
internal sealed class Ruins : Component
{
    public SceneObject? land;
    public SceneObject? visual;
    bool stood;

    protected override void LateUpdate()
    {
        if (!land.IsAlive() || !visual.IsAlive()) return;
        if (land.ActiveSelf) stood = true;
        bool show = stood && !land.ActiveSelf;
        if (visual.ActiveSelf != show) visual.SetActive(show);
    }
}
