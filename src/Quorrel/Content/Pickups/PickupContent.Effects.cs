/*
 * Builds the particle effects for coin pickups, hammer pickups and barrel explosions. Register
 * passes the three effect builders to Templates.Register, and the returned templates go to the
 * coins, hammers and barrels. AddBurst sets up one particle system on an object; BuildBurst calls
 * it and adds the ParticleController that ends the effect, and the crate break effect uses it too.
 * The barrel explosion is a controlled root with two uncontrolled children, so the root's life has
 * to cover them.
 */
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;

namespace Quorrel.Content.Pickups;

public static partial class PickupContent
{
    public const string CoinBurstPath = "Effects/CoinBurst";
    public const string HammerBurstPath = "Effects/HammerBurst";
    public const string BarrelExplosionPath = "Effects/BarrelExplosion";

    static readonly Color[] CoinColors = [Color.FromBytes(255, 200, 40), Color.FromBytes(255, 235, 130), Color.FromBytes(255, 255, 220)];
    static readonly Color[] HammerColors = [Color.FromBytes(175, 180, 195), Color.FromBytes(255, 170, 60), Color.FromBytes(255, 235, 160)];
    static readonly Color[] FireColors = [Color.FromBytes(255, 120, 30), Color.FromBytes(255, 200, 60), Color.FromBytes(255, 70, 20)];
    static readonly Color[] SmokeColors = [Color.FromBytes(70, 66, 66), Color.FromBytes(110, 104, 100)];

    /// <summary>Makes <paramref name="o"/> a pooled one-shot burst: it bursts each time it is spawned and
    /// goes back to its pool after <paramref name="life"/> seconds.</summary>
    internal static ParticleSystem BuildBurst(SceneObject o, int count, Color[] colors, FloatRange speed, FloatRange lifetime,
        FloatRange size, float gravity, ParticleRenderMode mode, float life)
    {
        var ps = AddBurst(o, count, colors, speed, lifetime, size, gravity, mode);
        o.AddComponent<ParticleController>().duration = life;
        return ps;
    }

    /// <summary>
    /// Adds no ParticleController, so use it alone only for children of an object that BuildBurst
    /// has set up. Callers may still override settings on the returned system, as the barrel effect
    /// does with its radius.
    /// </summary>
    internal static ParticleSystem AddBurst(SceneObject o, int count, Color[] colors, FloatRange speed, FloatRange lifetime,
        FloatRange size, float gravity, ParticleRenderMode mode)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnAwake = true;
        ps.Duration = 0.5f;
        // With no steady rate, the particles come only from the burst at time 0, and a capacity
        // equal to the count just holds them.
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.Capacity = count;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.2f;
        ps.StartSpeed = speed;
        ps.StartLifetime = lifetime;
        ps.StartSize = size;
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.RotationSpeed = 360f;
        ps.StartColors = colors;
        ps.GravityModifier = gravity;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = mode;
        // Full size until 70% of a particle's life, then a shrink to nothing: one living 1 s
        // starts shrinking at 0.7 s.
        ps.SizeOverLifetime = new Curve((0f, 1f), (0.7f, 1f), (1f, 0f));
        return ps;
    }

    static void BuildCoinBurst(SceneObject o) =>
        BuildBurst(o, 14, CoinColors, new FloatRange(2f, 4f), new FloatRange(0.35f, 0.6f), new FloatRange(0.08f, 0.14f), 0.6f, ParticleRenderMode.Cube, 1f);

    static void BuildHammerBurst(SceneObject o) =>
        BuildBurst(o, 18, HammerColors, new FloatRange(2f, 5f), new FloatRange(0.4f, 0.7f), new FloatRange(0.08f, 0.16f), 0.8f, ParticleRenderMode.Cube, 1f);

    static void BuildBarrelExplosion(SceneObject o)
    {
        // The 2 s life must outlast the children as well: debris lives up to 1.3 s and smoke up to
        // 1.6 s. Raise it if those ranges grow past it.
        var fire = BuildBurst(o, 40, FireColors, new FloatRange(4f, 9f), new FloatRange(0.3f, 0.7f), new FloatRange(0.35f, 0.8f), 0.2f, ParticleRenderMode.Billboard, 2f);
        fire.ShapeRadius = 0.5f;
        var debris = new SceneObject("Debris", o.Transform);
        AddBurst(debris, 16, [Color.FromBytes(205, 45, 35), Color.FromBytes(60, 55, 60)], new FloatRange(5f, 10f), new FloatRange(0.8f, 1.3f),
            new FloatRange(0.1f, 0.22f), 1.4f, ParticleRenderMode.Cube);
        var smoke = new SceneObject("Smoke", o.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // Negative gravity lets the smoke drift upwards instead of falling.
        var s = AddBurst(smoke, 14, SmokeColors, new FloatRange(0.8f, 2f), new FloatRange(1f, 1.6f), new FloatRange(0.7f, 1.3f), -0.1f, ParticleRenderMode.Billboard);
        s.ShapeRadius = 0.6f;
        s.ColorOverLifetime = Gradient.FadeOut(Color.White);
    }
}
