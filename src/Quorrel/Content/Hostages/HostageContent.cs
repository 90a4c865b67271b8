using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Characters;
using Quorrel.Content.Enemies;
using Quorrel.Content.Pickups;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Level;

namespace Quorrel.Content.Hostages;

/// <summary>The hostage templates and the rescue burst.</summary>
/// <remarks>
/// Stage items: "Items/Hostage" and the character-set variants "Items/SausageHostage" and
/// "Items/AstroHostage" (the variants also carry a <see cref="Sausage"/> wired to their animator's IK
/// event). Each is an <see cref="Actor"/> tagged "Hostage" with a <see cref="Hostage"/> on its root, the
/// segmented body on a "Model" child (limbs on the limb layer), a "HelpText" label above the head and its
/// physics body on a "Controller" child on the "Actor" layer, also tagged "Hostage", which is what the
/// player's proximity query finds. Pooled effect: "Effects/RescueBurst". Templates are looked up when a
/// hostage is built, so the order of registration does not matter.
/// </remarks>
public static class HostageContent
{
    public const string HostagePath = "Items/Hostage", SausageHostagePath = "Items/SausageHostage", AstroHostagePath = "Items/AstroHostage";
    public const string RescueBurstPath = "Effects/RescueBurst";

    /// <summary>The tag of a hostage's root and controller.</summary>
    public const string HostageTag = "Hostage";

    /// <summary>Life of a hostage and its running speed (m/s) before any catching up.</summary>
    public const float HostageLife = 100f, HostageSpeed = 5f, HostageRotateSpeed = 2f;

    /// <summary>Mass of a hostage's physics body at mass scale 1, in kilograms.</summary>
    public const float ControllerMass = 50f;

    /// <summary>Text id of the call for help above a waiting hostage.</summary>
    public const string HelpTextId = "help";

    static readonly Color[] RescueColors = [Color.FromBytes(255, 230, 90), Color.FromBytes(255, 255, 255), Color.FromBytes(120, 220, 255)];

    static AudioClip[]? rescueSfx;

    /// <summary>The cheers of a rescued hostage: two rising chirps.</summary>
    public static AudioClip[] RescueSfx => rescueSfx ??=
    [
        Synth.Tone("rescue_cheer_1", 520f, 1040f, 0.22f, Waveform.Triangle, 0.5f),
        Synth.Tone("rescue_cheer_2", 660f, 1320f, 0.2f, Waveform.Square, 0.35f),
    ];

    /// <summary>Registers every hostage template and the rescue burst (idempotent).</summary>
    public static void Register()
    {
        Templates.Register(RescueBurstPath, static o =>
            PickupContent.BuildBurst(o, 24, RescueColors, new FloatRange(2f, 4.5f), new FloatRange(0.5f, 0.9f),
                new FloatRange(0.12f, 0.22f), -0.2f, ParticleRenderMode.Billboard, 1.2f));
        Templates.Register(HostagePath, static o => BuildHostage(o, CharacterLooks.Hostage));
        Templates.Register(SausageHostagePath, static o => BuildHostage(o, CharacterLooks.SausageHostage));
        Templates.Register(AstroHostagePath, static o => BuildHostage(o, CharacterLooks.AstroHostage));
    }

    /// <summary>Builds a hostage of <paramref name="look"/> on <paramref name="root"/>, facing +z with its feet at the origin.</summary>
    public static void BuildHostage(SceneObject root, CharacterLook look)
    {
        root.Tag = HostageTag;
        root.Layer = GameLayers.Actor;
        root.AddComponent<Item>();

        var actor = root.AddComponent<Actor>();
        actor.lifePoint = HostageLife;
        actor.speed = HostageSpeed;
        actor.rotateSpeed = HostageRotateSpeed;
        actor.lifeBarOffset = new Vector3(0f, 2.2f * look.Scale, 0f);
        actor.bloodParticle = Templates.Load(EnemyContent.BloodPath);

        var hostage = root.AddComponent<Hostage>();
        hostage.rescueParticle = Templates.Load(RescueBurstPath);
        hostage.rescueSfx = RescueSfx;

        var model = new SceneObject("Model", root.Transform) { Layer = GameLayers.Actor };
        var body = HumanoidBuilder.Build(model, look, GameLayers.Limb);
        actor.rbs = body.Limbs;

        // A dark copy drawn first, a little below and behind, then the yellow call on top: it stands out
        // on the pale road.
        var help = new SceneObject("HelpText", root.Transform);
        help.Transform.LocalPosition = new Vector3(0.03f, 2.25f * look.Scale - 0.04f, 0.04f);
        HelpLabel(help, Color.FromBytes(70, 34, 12));
        var call = new SceneObject("Call", help.Transform);
        call.Transform.LocalPosition = new Vector3(-0.03f, 0.04f, -0.04f);
        HelpLabel(call, Color.FromBytes(255, 214, 40));
        hostage.helpText = help;

        actor.controller = BuildController(root, look);

        if (look.Style != CharacterStyle.Default)
        {
            var sausage = root.AddComponent<Sausage>();
            sausage.actor = actor;
            body.SimpleAnimator.onAnimatorIK?.AddListener(sausage.OnAnimatorIK);
        }
    }

    // One layer of the call for help, in the active language, facing the camera.
    static void HelpLabel(SceneObject o, Color color)
    {
        var label = o.AddComponent<TextMesh3D>();
        Framework.LocalizedTextMesh.Attach(o, HelpTextId);
        label.CharacterSize = 0.35f;
        label.Bold = true;
        label.Color = color;
        label.FaceCamera = true;
    }

    /// <summary>The capsule body the hostage runs with. It starts as a kinematic trigger: until the rescue
    /// the hostage is a volume that the player's query finds and nothing bumps into.</summary>
    static ActorController BuildController(SceneObject root, CharacterLook look)
    {
        var o = new SceneObject("Controller", root.Transform) { Layer = GameLayers.Actor, Tag = HostageTag };
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = ControllerMass * look.MassScale;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.IsKinematic = true;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f * look.Scale, 0f);
        capsule.Radius = 0.3f * look.Scale * look.Bulk;
        capsule.Height = 1.8f * look.Scale;
        capsule.IsTrigger = true;
        return o.AddComponent<ActorController>();
    }
}
