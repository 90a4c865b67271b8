using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Characters;
using Quorrel.Content.LifeBars;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Level;

namespace Quorrel.Content.Enemies;

/// <summary>The enemy templates and the leash's and fights' effects.</summary>
/// <remarks>
/// Stage items: "Items/Enemy", "Items/BigEnemy" and their character-set variants "Items/SausageEnemy",
/// "Items/SausageBigEnemy", "Items/AstroEnemy", "Items/AstroBigEnemy". Each is an <see cref="Actor"/>
/// tagged "Enemy" with an <see cref="Enemy"/> (or <see cref="BigEnemy"/>), a <see cref="Grabbable"/>, an
/// <see cref="Impalable"/> and contact damage on its root, the segmented body on a "Model" child (limbs
/// on the limb layer, two trigger hotspots on the "Hotspot" layer at the pelvis and the chest), and its
/// physics body on a "Controller" child on the "Actor" layer.
/// Pooled effects: <see cref="BloodPath"/>, <see cref="ExplosionPath"/>; the leash beam <see cref="LeashBeamPath"/>.
/// Templates are looked up when an enemy is built, so the order of registration does not matter.
/// </remarks>
public static partial class EnemyContent
{
    public const string EnemyPath = "Items/Enemy", BigEnemyPath = "Items/BigEnemy",
        SausageEnemyPath = "Items/SausageEnemy", SausageBigEnemyPath = "Items/SausageBigEnemy",
        AstroEnemyPath = "Items/AstroEnemy", AstroBigEnemyPath = "Items/AstroBigEnemy";

    /// <summary>Radius of a hotspot at character scale 1, in metres.</summary>
    public const float HotspotRadius = 0.4f;

    /// <summary>Life, life per difficulty level above 1, running speed (m/s) and turning factor of an enemy.</summary>
    public const float EnemyLife = 20f, EnemyLifePerLevel = 10f, EnemySpeed = 3.5f, EnemyRotateSpeed = 2f;

    /// <summary>Contact damage of an enemy and its bonus per difficulty level above 1.</summary>
    public const float EnemyDamage = 10f, EnemyDamagePerLevel = 5f;

    /// <summary>Life, life per level, speed and turning factor of a big enemy.</summary>
    public const float BigEnemyLife = 45f, BigEnemyLifePerLevel = 20f, BigEnemySpeed = 2.5f, BigEnemyRotateSpeed = 1.5f;

    /// <summary>Contact damage of a big enemy and its bonus per level.</summary>
    public const float BigEnemyDamage = 25f, BigEnemyDamagePerLevel = 10f;

    /// <summary>Big enemy: speed towards the anchor while held, push-back speed (m/s) and push-back time (s).</summary>
    public const float BigEnemySpeedWhileBlocking = 1.5f, BigEnemyPushBackSpeed = 6f, BigEnemyPushBackDuration = 0.8f;

    /// <summary>Mass of an enemy's physics body at mass scale 1, in kilograms.</summary>
    public const float ControllerMass = 60f;

    /// <summary>Registers every enemy and effect template (idempotent).</summary>
    public static void Register()
    {
        Templates.Register(EnemyPath, static o => BuildEnemy(o, CharacterLooks.Enemy));
        Templates.Register(BigEnemyPath, static o => BuildEnemy(o, CharacterLooks.BigEnemy));
        Templates.Register(SausageEnemyPath, static o => BuildEnemy(o, CharacterLooks.SausageEnemy));
        Templates.Register(SausageBigEnemyPath, static o => BuildEnemy(o, CharacterLooks.SausageBigEnemy));
        Templates.Register(AstroEnemyPath, static o => BuildEnemy(o, CharacterLooks.AstroEnemy));
        Templates.Register(AstroBigEnemyPath, static o => BuildEnemy(o, CharacterLooks.AstroBigEnemy));
        RegisterEffects();
    }

    /// <summary>Builds an enemy of <paramref name="look"/> (a big one when the look's role is
    /// <see cref="CharacterRole.BigEnemy"/>) on <paramref name="root"/>, facing +z with its feet at the origin.</summary>
    public static void BuildEnemy(SceneObject root, CharacterLook look)
    {
        bool big = look.Role == CharacterRole.BigEnemy;
        root.Tag = "Enemy";
        root.Layer = GameLayers.Actor;
        root.AddComponent<Item>();

        var actor = root.AddComponent<Actor>();
        actor.lifePoint = big ? BigEnemyLife : EnemyLife;
        actor.lifePointPerLevel = big ? BigEnemyLifePerLevel : EnemyLifePerLevel;
        actor.speed = big ? BigEnemySpeed : EnemySpeed;
        actor.rotateSpeed = big ? BigEnemyRotateSpeed : EnemyRotateSpeed;
        actor.bloodParticle = Templates.Load(BloodPath);
        actor.lifeBarTemplate = Templates.Load(LifeBarContent.LifeBarPath);
        actor.lifeBarStyle = LifeBarContent.StyleEnemy;
        actor.lifeBarOffset = new Vector3(0f, 2.4f * look.Scale, 0f);
        actor.floatingDamageTemplate = Templates.Load(LifeBarContent.FloatingDamagePath);

        if (big)
        {
            var b = root.AddComponent<BigEnemy>();
            b.speedWhileBlocking = BigEnemySpeedWhileBlocking;
            b.pushBackSpeed = BigEnemyPushBackSpeed;
            b.pushBackDuration = BigEnemyPushBackDuration;
        }
        else root.AddComponent<Enemy>();
        root.AddComponent<Grabbable>();
        root.AddComponent<Impalable>();
        var touch = root.AddComponent<KillOnTouch>();
        touch.damage = big ? BigEnemyDamage : EnemyDamage;
        touch.bonusDamagePerLevel = big ? BigEnemyDamagePerLevel : EnemyDamagePerLevel;

        var model = new SceneObject("Model", root.Transform) { Layer = GameLayers.Actor };
        var body = HumanoidBuilder.Build(model, look, GameLayers.Limb);
        actor.rbs = body.Limbs;
        AddHotspot(body.GetBone(HumanBone.Hips), HotspotRadius * look.Scale);
        AddHotspot(body.GetBone(HumanBone.Chest), HotspotRadius * look.Scale);

        actor.controller = BuildController(root, look, "Enemy");
    }

    /// <summary>A trigger sphere on the "Hotspot" layer at the centre of <paramref name="bone"/>'s limb:
    /// what the leash's sweep catches. It rides on the limb, so a ragdoll can be caught too.</summary>
    static void AddHotspot(Transform? bone, float radius)
    {
        if (bone == null) return;
        var centre = bone.SceneObject.GetComponent<BoxCollider>()?.Center
            ?? bone.SceneObject.GetComponent<CapsuleCollider>()?.Center ?? Vector3.Zero;
        var o = new SceneObject("Hotspot", bone) { Layer = GameLayers.Hotspot };
        o.Transform.LocalPosition = centre;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
    }

    /// <summary>The capsule body an actor runs with, as a "Controller" child of <paramref name="root"/>
    /// (the actor moves it beside its root when it starts).</summary>
    public static ActorController BuildController(SceneObject root, CharacterLook look, string tag)
    {
        var o = new SceneObject("Controller", root.Transform) { Layer = GameLayers.Actor, Tag = tag };
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = ControllerMass * look.MassScale;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f * look.Scale, 0f);
        capsule.Radius = 0.3f * look.Scale * look.Bulk;
        capsule.Height = 1.8f * look.Scale;
        return o.AddComponent<ActorController>();
    }
}
