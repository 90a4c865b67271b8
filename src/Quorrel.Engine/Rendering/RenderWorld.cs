using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>Everything drawable in the running engine: cameras, lights, renderers and effects, plus
/// the screen size and the scene-wide light and fog. Simulates particle systems after LateUpdate.</summary>
/// <remarks>Per engine (dropped on reset). Its order is high so that creating it in the middle of
/// another system's hook appends it instead of shifting the systems being iterated.</remarks>
internal sealed class RenderWorld : EngineSystem
{
    public static readonly Color DefaultFogColor = new(0.5f, 0.5f, 0.5f);
    public const float DefaultFogEnd = 300f;

    public override int Order => 10_000;

    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly SlotList<MeshRenderer> Renderers = new();
    public readonly SlotList<ParticleSystem> ParticleSystems = new();
    public readonly SlotList<LineRenderer> Lines = new();
    public readonly SlotList<Beam> Beams = new();
    public readonly SlotList<TextMesh3D> Labels = new();
    public readonly StaticBatches Statics = new();
    public readonly SlotList<PartsGroup> Groups = new();

    public int ScreenWidth = Screen.DefaultWidth;
    public int ScreenHeight = Screen.DefaultHeight;

    public Color Ambient = RenderSettings.DefaultAmbient;
    public bool FogEnabled;
    public Color FogColor = DefaultFogColor;
    public float FogStart;
    public float FogEnd = DefaultFogEnd;

    public static RenderWorld Get() => EngineLoop.GetOrAddSystem<RenderWorld>();

    public override void AfterLateUpdate()
    {
        // Index loop: a system may spawn or disable others while stepping.
        for (int i = 0; i < ParticleSystems.Count; i++)
            ParticleSystems[i].StepAutomatic();
    }
}

/// <summary>An item that remembers its slot in one <see cref="SlotList{T}"/>, for O(1) removal.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>An unordered list with constant-time add and remove (swap with the last).</summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    T[] items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.Slot = Count;
        items[Count++] = item;
    }

    public void Remove(T item)
    {
        int i = item.Slot;
        if (i < 0 || i >= Count || items[i] != item) return;
        var last = items[--Count];
        items[i] = last;
        last.Slot = i;
        items[Count] = null!;
        item.Slot = -1;
    }
}
