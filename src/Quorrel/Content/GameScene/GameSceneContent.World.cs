using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Characters;
using Quorrel.Content.Enemies;
using Quorrel.Content.LifeBars;
using Quorrel.Content.Track;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Physics;
using Quorrel.Engine.Rendering;
using Quorrel.Level;
using Quorrel.Track;

namespace Quorrel.Content.GameScene;

public static partial class GameSceneContent
{
    /// <summary>Camera offset from the player and camera angles (degrees) on a normal and on an endless track.</summary>
    /// <remarks>A shallow look down the track: the runner stands in the lower third with about 28 m of
    /// road in view below the top bar (3 s of an enemy closing in at run speed). The endless camera sits a
    /// little higher and farther back so that the hovering mage, 16 m ahead, stays in view under its bar.</remarks>
    public static readonly Vector3 CameraOffset = new(0f, 12f, -7.5f), CameraRotation = new(40f, 0f, 0f),
        EndlessCameraOffset = new(0f, 13f, -8.5f), EndlessCameraRotation = new(40f, 0f, 0f);

    /// <summary>The player's life before upgrades, running speed (m/s) and turning factor.</summary>
    public const float PlayerLife = 100f, PlayerSpeed = 5.5f, PlayerRotateSpeed = 2f;

    // The stage starts empty: its default children are the player and its leash anchor (moved under it
    // on creation), and the player's physics body and life bar (placed beside the player when it starts).
    static void BuildWorld(GameController gc)
    {
        var stage = new SceneObject(StageName).AddComponent<Stage>();
        gc.stage = stage;
        BuildFirstPersonRig(gc);

        var players = new SceneObject(PlayersName);
        gc.player = BuildPlayer(CharacterLooks.Player, players.Transform);
        gc.sausagePlayer = BuildPlayer(CharacterLooks.SausagePlayer, players.Transform);
        gc.sausagePlayer.SceneObject.SetActive(false);
        gc.astroPlayer = BuildPlayer(CharacterLooks.AstroPlayer, players.Transform);
        gc.astroPlayer.SceneObject.SetActive(false);

        gc.sausageHostage = Templates.Load(SausageHostagePath);
        gc.sausageEnemy = Templates.Load(SausageEnemyPath);
        gc.sausageBigEnemy = Templates.Load(SausageBigEnemyPath);
        gc.astroHostage = Templates.Load(AstroHostagePath);
        gc.astroEnemy = Templates.Load(AstroEnemyPath);
        gc.astroBigEnemy = Templates.Load(AstroBigEnemyPath);

        // Hidden until the level start parks it past the finish line: at the origin it would swallow the player.
        var vanTemplate = Templates.Load("Items/Van");
        if (vanTemplate != null)
        {
            var van = vanTemplate.Instantiate();
            van.SetActive(false);
            gc.van = van.GetComponent<Van>();
        }
    }

    /// <summary>Builds a player character of <paramref name="look"/> under <paramref name="parent"/>: the
    /// actor and player controller on the root, the body on a "Model" child (limbs on the limb layer), the
    /// physics body on a "Controller" child, the leash anchor on a "Leash" child with what the leash needs,
    /// a life bar and damage numbers.</summary>
    /// <remarks>The leash's and the bars' templates are looked up here, so register them first
    /// (<see cref="Register"/> does).</remarks>
    public static Player BuildPlayer(CharacterLook look, Transform? parent)
    {
        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject(look.Name, parent) { Tag = "Player", Layer = GameLayers.Actor };
            var actor = root.AddComponent<Actor>();
            actor.lifePoint = PlayerLife;
            actor.speed = PlayerSpeed;
            actor.rotateSpeed = PlayerRotateSpeed;
            actor.dontDestroyOnDead = true;
            actor.lifeBarTemplate = Templates.Load(LifeBarContent.LifeBarPath);
            actor.lifeBarStyle = LifeBarContent.StylePlayer;
            actor.floatingDamageTemplate = Templates.Load(LifeBarContent.PlayerFloatingDamagePath);

            var model = new SceneObject("Model", root.Transform) { Layer = GameLayers.Actor };
            var body = HumanoidBuilder.Build(model, look, GameLayers.Limb);
            actor.rbs = body.Limbs;
            actor.controller = EnemyContent.BuildController(root, look, "Player");

            var player = root.AddComponent<Player>();
            player.hatParentTransform = body.HatParent;
            player.leash = BuildLeash(root);
            player.footStepSfx = Synth.Footstep();
            player.dustParticle = BuildDust(root);
            player.cameraOffset = CameraOffset;
            player.cameraRotation = CameraRotation;
            player.endlessCameraOffset = EndlessCameraOffset;
            player.endlessCameraRotation = EndlessCameraRotation;
            EnemyContent.EquipLeash(player);

            // The other character sets look around at what is going on.
            if (look.Style != CharacterStyle.Default)
            {
                var sausage = root.AddComponent<Sausage>();
                sausage.actor = actor;
                sausage.player = player;
                body.SimpleAnimator.onAnimatorIK?.AddListener(sausage.OnAnimatorIK);
            }
            return player;
        }
        finally { EngineLoop.EndBuild(); }
    }

    // The anchor the caught things hang on: moved by the leash, never by physics.
    static Rigidbody BuildLeash(SceneObject root)
    {
        var o = new SceneObject("Leash", root.Transform);
        o.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return rb;
    }

    static SceneObject BuildDust(SceneObject root)
    {
        var o = new SceneObject("Dust", root.Transform);
        o.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.25f);
        o.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RateOverTime = 14f;
        ps.Capacity = 32;
        ps.StartLifetime = new FloatRange(0.35f, 0.6f);
        ps.StartSpeed = new FloatRange(0.4f, 1.1f);
        ps.StartSize = new FloatRange(0.18f, 0.34f);
        ps.StartColor = Color.FromBytes(236, 228, 214, 200);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.15f;
        ps.ShapeAngle = 35f;
        ps.GravityModifier = -0.05f;
        ps.SizeOverLifetime = new Curve((0f, 0.6f), (0.4f, 1f), (1f, 0f));
        return o;
    }

    // Two arms seen from the eyes: the player controller places the rig and blends the arms' poses.
    static void BuildFirstPersonRig(GameController gc)
    {
        var rig = new SceneObject("FirstPerson");
        var left = BuildArm(rig.Transform, "LeftArm", -0.28f);
        var right = BuildArm(rig.Transform, "RightArm", 0.28f);
        gc.firstPerson = rig;
        gc.firstPersonLeftArm = left;
        gc.firstPersonRightArm = right;
        gc.firstPersonLeftIdleRotation = MathX.Euler(55f, 8f, 0f);
        gc.firstPersonRightIdleRotation = MathX.Euler(55f, -8f, 0f);
        gc.firstPersonLeftLeashRotation = MathX.Euler(-8f, 14f, 0f);
        gc.firstPersonRightLeashRotation = MathX.Euler(-8f, -14f, 0f);
        left.Transform.LocalRotation = gc.firstPersonLeftIdleRotation;
        right.Transform.LocalRotation = gc.firstPersonRightIdleRotation;
        rig.SetActive(false);
    }

    static SceneObject BuildArm(Transform rig, string name, float x)
    {
        var shoulder = new SceneObject(name, rig);
        shoulder.Transform.LocalPosition = new Vector3(x, 1.45f, 0.1f);
        var mesh = new PropMesh()
            .Box(new Vector3(0f, 0f, 0.3f), new Vector3(0.14f, 0.14f, 0.6f), new Color32(45, 115, 235))
            .Box(new Vector3(0f, 0f, 0.68f), new Vector3(0.12f, 0.11f, 0.16f), new Color32(238, 188, 148))
            .ToMesh(name);
        var r = shoulder.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = TrackContent.PropMaterial;
        return shoulder;
    }
}
