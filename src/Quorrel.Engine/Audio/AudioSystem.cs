using Quorrel.Engine.Core;

namespace Quorrel.Engine.Audio;

/// <summary>Advances every enabled <see cref="AudioSource"/> after Update, on real time, and keeps
/// the device sounds (volume, pitch, pause, loops) in step with them.</summary>
/// <remarks>Sources register while enabled. The pass allocates nothing.</remarks>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Room made ahead for enabled sources: more than the busiest levels have at once (10), so that
    /// a source enabled during play (a pooled effect's sound) grows nothing.</summary>
    public const int SourceCapacity = 32;

    readonly List<AudioSource> sources = new(SourceCapacity);

    internal static AudioSystem Current => EngineLoop.GetOrAddSystem<AudioSystem>();

    /// <summary>Enabled sources.</summary>
    public int SourceCount => sources.Count;

    internal void Add(AudioSource s) => sources.Add(s);

    internal void Remove(AudioSource s) => sources.Remove(s);

    public override void AfterUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < sources.Count; i++) sources[i].Tick(dt);
    }

    public override void Dispose()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Stop();
        sources.Clear();
    }
}
