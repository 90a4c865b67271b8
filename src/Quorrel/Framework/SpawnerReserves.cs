using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>Fills the spawners' reserves, a few copies per frame at the end of the frame, until every
/// reserve is met (see <see cref="Spawner.AddPool(Template, int)"/>).</summary>
/// <remarks>Spreading the copies keeps the level's first frame short.</remarks>
internal sealed class SpawnerReserves : EngineSystem
{
    // A level's reserves (about 70 copies) are then made in its first second, before play starts.
    const int CopiesPerFrame = 4;

    readonly List<Spawner> pending = new();

    public static void Track(Spawner spawner)
    {
        var s = EngineLoop.GetOrAddSystem<SpawnerReserves>();
        if (!s.pending.Contains(spawner)) s.pending.Add(spawner);
    }

    public override void EndOfFrame()
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var spawner = pending[i];
            for (int k = 0; k < CopiesPerFrame; k++)
            {
                if (spawner.FillOne()) continue;
                pending.RemoveAt(i);
                break;
            }
        }
    }

    public override void Dispose() => pending.Clear();
}
