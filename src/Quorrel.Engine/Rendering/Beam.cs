using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Rendering;

/// <summary>A glowing beam from its object's position towards a target object (or a target point,
/// or straight along +z), never longer than <see cref="MaxLength"/>. <see cref="FadeOut"/> fades
/// it over <see cref="FadeDuration"/> seconds of game time.</summary>
public sealed class Beam : Component, IHasAlpha, ISlotted
{
    int ISlotted.Slot { get; set; } = -1;
    float fadeElapsed;
    bool destroyWhenFaded;

    /// <summary>The object the beam points at; when null, <see cref="TargetPoint"/> (if set) or the forward axis.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>A world point to aim at when there is no <see cref="Target"/>.</summary>
    public Vector3? TargetPoint { get; set; }

    /// <summary>Longest visible length in metres.</summary>
    public float MaxLength { get; set; } = 100f;

    public Color Color { get; set; } = new(0.35f, 0.85f, 1f);

    /// <summary>Width of the bright core in metres (the glow around it is wider).</summary>
    public float Width { get; set; } = 0.12f;

    /// <summary>Seconds a fade-out lasts.</summary>
    public float FadeDuration { get; set; } = 1f;

    /// <summary>Overall opacity (the fade drives it).</summary>
    public float Alpha { get; set; } = 1f;

    public bool IsFading { get; private set; }

    /// <summary>Where the beam starts (world).</summary>
    public Vector3 StartPoint => Transform.Position;

    /// <summary>Where the beam ends (world), after the length limit.</summary>
    public Vector3 EndPoint
    {
        get
        {
            var start = StartPoint;
            Vector3 dir;
            float length;
            if (Target.IsAlive() || TargetPoint.HasValue)
            {
                var to = (Target.IsAlive() ? Target.Transform.Position : TargetPoint!.Value) - start;
                length = to.Length();
                if (length < 1e-6f) return start;
                dir = to / length;
            }
            else
            {
                dir = Transform.Forward;
                length = float.PositiveInfinity;
            }
            return start + dir * MathF.Min(length, MathF.Max(MaxLength, 0f));
        }
    }

    /// <summary>Visible length now.</summary>
    public float Length => Vector3.Distance(StartPoint, EndPoint);

    /// <summary>Starts fading out; with <paramref name="destroyWhenFaded"/> the beam's object is destroyed
    /// when the fade ends.</summary>
    public void FadeOut(bool destroyWhenFaded = false)
    {
        if (!IsFading) fadeElapsed = 0f;
        IsFading = true;
        this.destroyWhenFaded |= destroyWhenFaded;
    }

    /// <summary>The fade-out before the owner drops the beam (it destroys the object itself after the fade).</summary>
    public void DisablePrepare() => FadeOut();

    /// <summary>Ends a fade and shows the beam fully again.</summary>
    public void ResetFade()
    {
        IsFading = false;
        destroyWhenFaded = false;
        fadeElapsed = 0f;
        Alpha = 1f;
    }

    protected internal override void OnEnable() => RenderWorld.Get().Beams.Add(this);
    protected internal override void OnDisable() => RenderWorld.Get().Beams.Remove(this);

    protected internal override void Update()
    {
        if (!IsFading) return;
        fadeElapsed += Core.Time.DeltaTime;
        float d = MathF.Max(FadeDuration, 1e-4f);
        Alpha = MathX.Clamp01(1f - fadeElapsed / d);
        if (fadeElapsed >= d && destroyWhenFaded)
        {
            destroyWhenFaded = false;
            Destroy(SceneObject);
        }
    }
}
