using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;

namespace Quorrel.Content.Enemies;

public static partial class EnemyContent
{
    /// <summary>Pooled burst of blood drops, spawned at every hit and at an actor's removal.</summary>
    public const string BloodPath = "Effects/Blood";

    /// <summary>Pooled blast of the leash release, with its sound.</summary>
    public const string ExplosionPath = "Effects/Explosion";

    /// <summary>The leash's beam (one from the hands to the anchor, one from the anchor to each caught body).</summary>
    public const string LeashBeamPath = "Effects/LeashBeam";

    /// <summary>Seconds a blood burst and a blast stay out of their pools.</summary>
    public const float BloodLifetime = 1.2f, ExplosionLifetime = 1.6f;

    static readonly Color BeamColor = Color.FromBytes(90, 230, 255);

    static readonly Color[] BloodColors = [Color.FromBytes(200, 20, 30), Color.FromBytes(150, 10, 20), Color.FromBytes(230, 45, 45)];

    static readonly Color[] FireColors = [Color.FromBytes(255, 210, 70), Color.FromBytes(255, 140, 40), Color.FromBytes(255, 90, 30)];

    static void RegisterEffects()
    {
        Templates.Register(BloodPath, BuildBlood);
        Templates.Register(ExplosionPath, BuildExplosion);
        Templates.Register(LeashBeamPath, BuildLeashBeam);
    }

    static void BuildBlood(SceneObject root)
    {
        root.AddComponent<ParticleController>().duration = BloodLifetime;
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 22)];
        ps.Capacity = 32;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = new FloatRange(1.5f, 4.5f);
        ps.StartLifetime = new FloatRange(0.4f, 0.9f);
        ps.StartSize = new FloatRange(0.05f, 0.13f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.RotationSpeed = 360f;
        ps.StartColors = BloodColors;
        ps.GravityModifier = 1.2f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.SizeOverLifetime = new Curve((0f, 1f), (0.7f, 1f), (1f, 0f));
    }

    static void BuildExplosion(SceneObject root)
    {
        root.AddComponent<ParticleController>().duration = ExplosionLifetime;

        var fire = root.AddComponent<ParticleSystem>();
        fire.Looping = false;
        fire.Duration = 0.5f;
        fire.RateOverTime = 0f;
        fire.Bursts = [new ParticleBurst(0f, 30)];
        fire.Capacity = 40;
        fire.Shape = ParticleShape.Sphere;
        fire.ShapeRadius = 0.3f;
        fire.StartSpeed = new FloatRange(2f, 6f);
        fire.StartLifetime = new FloatRange(0.25f, 0.55f);
        fire.StartSize = new FloatRange(0.35f, 0.8f);
        fire.StartColors = FireColors;
        fire.GravityModifier = -0.2f;
        fire.SimulationSpace = ParticleSimulationSpace.World;
        fire.SizeOverLifetime = new Curve((0f, 0.5f), (0.3f, 1f), (1f, 0f));
        fire.ColorOverLifetime = Gradient.FadeOut(Color.White);

        var smoke = new SceneObject("Smoke", root.Transform).AddComponent<ParticleSystem>();
        smoke.Looping = false;
        smoke.Duration = 0.5f;
        smoke.RateOverTime = 0f;
        smoke.Bursts = [new ParticleBurst(0.05f, 12)];
        smoke.Capacity = 16;
        smoke.Shape = ParticleShape.Sphere;
        smoke.ShapeRadius = 0.4f;
        smoke.StartSpeed = new FloatRange(0.5f, 1.5f);
        smoke.StartLifetime = new FloatRange(0.7f, 1.2f);
        smoke.StartSize = new FloatRange(0.6f, 1.1f);
        smoke.StartColor = Color.FromBytes(90, 86, 82, 200);
        smoke.GravityModifier = -0.15f;
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        smoke.SizeOverLifetime = new Curve((0f, 0.6f), (1f, 1.3f));
        smoke.ColorOverLifetime = Gradient.FadeOut(Color.White);

        var sound = root.AddComponent<AudioSource>();
        sound.Clip = Synth.Explosion();
        sound.Volume = 0.8f;
        sound.PlayOnAwake = true;
    }

    static void BuildLeashBeam(SceneObject root)
    {
        var beam = root.AddComponent<Beam>();
        beam.Color = BeamColor;
        beam.Width = 0.1f;
        beam.FadeDuration = Player.BeamFadeTime;
    }

    /// <summary>Gives a player template what its leash needs: the beam and blast templates, the looping
    /// leash sound (silent until held), the blood of its hits, a trigger collider on the anchor (a body
    /// without a collider takes no part in physics, and the springs need it) and the IK listener.</summary>
    /// <remarks>Call it while building the player, after its actor, body and <see cref="Player.leash"/> are set.
    /// A player that already has its leash sound is left as it is.</remarks>
    public static void EquipLeash(Player player)
    {
        if (player.leashSfx != null) return;
        player.leashParticle = Templates.Load(LeashBeamPath);
        player.explosionParticle = Templates.Load(ExplosionPath);

        var sfx = player.SceneObject.AddComponent<AudioSource>();
        sfx.Clip = Synth.Hum();
        sfx.Loop = true;
        sfx.Volume = 0f;
        sfx.PlayOnAwake = true;
        player.leashSfx = sfx;

        var actor = player.GetComponent<Actor>();
        if (actor != null && actor.bloodParticle == null) actor.bloodParticle = Templates.Load(BloodPath);

        var anchor = player.leash;
        if (anchor != null && anchor.GetComponent<Collider>() == null)
        {
            anchor.SceneObject.Layer = 2; // "Ignore Raycast": never a surface or a hotspot
            var c = anchor.SceneObject.AddComponent<SphereCollider>();
            c.Radius = 0.1f;
            c.IsTrigger = true;
        }

        var animator = player.SceneObject.GetComponentInChildren<SimpleAnimator>(true);
        animator?.onAnimatorIK?.AddListener(player.OnAnimatorIK);
    }
}
