using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Characters;
using Quorrel.Content.Enemies;
using Quorrel.Content.LifeBars;
using Quorrel.Content.Pickups;
using Quorrel.Content.Track;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Content.Boss;

/// <summary>The boss templates: the mage "Items/BossMage" (a stage item whose payload is stored under
/// "Quorrel.Items.BossMage"), its fireball "Items/Fireball" and the fireball's pooled explosion
/// "Effects/FireballExplosion".</summary>
/// <remarks>The mage stands on its origin, hovering; place it <see cref="HoverHeight"/> up and a
/// <see cref="Lead"/> ahead of the runner, turned to face it. Its minions, hammers and damage numbers
/// are the enemy, hammer and floating-damage templates, looked up when a mage is built.</remarks>
public static class BossContent
{
    public const string BossMagePath = "Items/BossMage";
    public const string FireballPath = "Items/Fireball";
    public const string FireballExplosionPath = "Effects/FireballExplosion";

    /// <summary>Suggested height of the mage's origin above the ground, and its lead over the runner along the track.</summary>
    public const float HoverHeight = 1f, Lead = 16f;

    /// <summary>Radius of a fireball's body, which is also what the leash's sweep catches.</summary>
    public const float FireballRadius = 0.4f;

    /// <summary>Return speed factor: a sent-back fireball must outrun the mage, which keeps pace with the runner.</summary>
    public const float FireballBounceSpeedMultiplier = 2.5f;

    static readonly Color[] FireColors = [Color.FromBytes(255, 120, 30), Color.FromBytes(255, 200, 60), Color.FromBytes(255, 70, 20)];
    static readonly Color[] BounceColors = [Color.FromBytes(120, 240, 255), Color.FromBytes(200, 250, 255), Color.FromBytes(80, 160, 255)];
    static readonly Color[] ChargeColors = [Color.FromBytes(120, 240, 255), Color.FromBytes(255, 160, 60), Color.FromBytes(255, 255, 200)];

    static Material? material;
    static Mesh? fireballMesh;

    static Material Material => material ??= new Material("Boss", Color.White);

    /// <summary>Registers the mage, fireball and explosion templates (idempotent).</summary>
    public static void Register()
    {
        var explosion = Templates.Register(FireballExplosionPath, BuildExplosion);
        var fireball = Templates.Register(FireballPath, o => BuildFireball(o, explosion));
        Templates.Register(BossMagePath, o => BuildBossMage(o, fireball));
    }

    static void BuildBossMage(SceneObject root, Template fireball)
    {
        root.AddComponent<Item>();
        BossMageBuilder.Build(root);
        var boss = root.AddComponent<BossMage>();
        boss.fireballTemplate = fireball;
        boss.fireballMarker = FindDeep(root.Transform, BossMageBuilder.FireballMarkerName);
        boss.targetMarker = FindDeep(root.Transform, BossMageBuilder.TargetMarkerName);
        boss.enemyTemplate = Templates.Load(EnemyContent.EnemyPath);
        boss.floatingDamageTemplate = Templates.Load(LifeBarContent.FloatingDamagePath);
        boss.hammerTemplate = Templates.Load(PickupContent.HammerPath);
        if (boss.fireballMarker != null)
        {
            var charge = new SceneObject("Charging", boss.fireballMarker);
            var ps = Trail(charge, ChargeColors, 40f, new FloatRange(0.15f, 0.3f), new FloatRange(0.3f, 0.45f));
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 0.5f;
            ps.StartSpeed = new FloatRange(-1.5f, -0.8f);
            ps.SimulationSpace = ParticleSimulationSpace.Local;
            boss.chargingParticle = charge;
        }
    }

    static void BuildFireball(SceneObject root, Template explosion)
    {
        // On the hotspot layer, so that the leash's sweep catches it.
        root.Layer = GameLayers.Hotspot;
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        root.AddComponent<SphereCollider>().Radius = FireballRadius;
        root.AddComponent<Grabbable>();
        var fireball = root.AddComponent<BossMageFireball>();
        fireball.explosion = explosion;
        fireball.bounceSpeedMultiplier = FireballBounceSpeedMultiplier;

        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = fireballMesh ??= new PropMesh()
            .Ball(Vector3.Zero, new Vector3(FireballRadius * 2f), new Color32(255, 110, 30))
            .Ball(Vector3.Zero, new Vector3(FireballRadius * 1.4f), new Color32(255, 230, 120))
            .ToMesh("Fireball");
        r.Material = Material;

        var flame = new SceneObject("Flame", root.Transform);
        Trail(flame, FireColors, 30f, new FloatRange(0.25f, 0.45f), new FloatRange(0.25f, 0.5f));
        fireball.defaultParticle = flame;
        var spark = new SceneObject("Spark", root.Transform);
        Trail(spark, BounceColors, 30f, new FloatRange(0.25f, 0.45f), new FloatRange(0.25f, 0.5f));
        spark.SetActive(false);
        fireball.bounceParticle = spark;
    }

    /// <summary>A steady stream of glowing puffs left behind in the world.</summary>
    static ParticleSystem Trail(SceneObject o, Color[] colors, float rate, FloatRange lifetime, FloatRange size)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnAwake = true;
        ps.RateOverTime = rate;
        ps.Capacity = 32;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = FireballRadius * 0.6f;
        ps.StartSpeed = new FloatRange(0.1f, 0.5f);
        ps.StartLifetime = lifetime;
        ps.StartSize = size;
        ps.StartColors = colors;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Billboard;
        ps.SizeOverLifetime = new Curve((0f, 1f), (1f, 0f));
        return ps;
    }

    static void BuildExplosion(SceneObject o)
    {
        var fire = PickupContent.BuildBurst(o, 28, FireColors, new FloatRange(2.5f, 6f), new FloatRange(0.25f, 0.55f),
            new FloatRange(0.25f, 0.6f), 0.1f, ParticleRenderMode.Billboard, 1.2f);
        fire.ShapeRadius = 0.3f;
    }

    static Transform? FindDeep(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            var found = FindDeep(child, name);
            if (found != null) return found;
        }
        return null;
    }
}
