/*
 * Assembles the raid screen, where the player picks buildings of a rival town to fire at.
 * BuildAttack makes a root object with the AttackController, then hangs the town, camera, target
 * buttons, laser cannon, explosion and interface under it, storing in the controller's fields the
 * references it works with. LaserCannon and Explosion return what they build for BuildAttack to
 * assign, while BuildRaidUi writes to the controller itself. Once built, control comes back
 * through button callbacks: a target calls Attack with its land index, and the closing buttons
 * call WatchVideo or Close.
 */
using System.Numerics;
using Quorrel.Content.GameScene;
using Quorrel.Content.Pickups;
using Quorrel.Content.Town;
using Quorrel.Content.Track;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.Tweening;
using Quorrel.Engine.UI;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Content.Texts;
using static Quorrel.Content.GameScene.GameSceneStyle;

namespace Quorrel.Content.Meta;

public static partial class MetaScenesContent
{
    /// <summary>Name of the raid screen's root object.</summary>
    public const string AttackControllerName = "AttackController";

    /// <summary>Where the laser cannon hovers: over the hills behind the town, so every beam comes down towards the player.</summary>
    static readonly Vector3 LaserEmitterPosition = new(0f, 7f, 19f);

    /// <summary>Builds the raid screen in the scene being loaded and returns its controller.</summary>
    public static AttackController BuildAttack()
    {
        // Paired with EndBuild in the finally block, so an exception half-way through construction
        // cannot leave the build open.
        EngineLoop.BeginBuild();
        try
        {
            var root = new SceneObject(AttackControllerName);
            var ac = root.AddComponent<AttackController>();
            ac.buildingInfos = TownWorld.Build(root.Transform, rival: true);
            // Must come before the targets, because each floating button is handed this camera.
            var cam = TownCamera(root.Transform, "AttackCamera", RivalSky);
            ac.attackCamera = cam;

            var targets = new SceneObject("Targets", root.Transform);
            // One slot per land: index i here is the land number that Attack receives, so the
            // order must not change.
            ac.targets = new SceneObject?[BuildingController.MaxLand];
            for (int i = 0; i < ac.targets.Length; i++)
            {
                // The callback needs its own copy. A for loop shares one i between all its
                // closures, so capturing i would make every target pass MaxLand, the value left
                // after the last pass.
                int land = i;
                var holder = FloatingButton("Target" + i, targets.Transform, TownWorld.LandPosition(i) + new Vector3(0f, 4.6f, 0f), cam,
                    new Vector2(116f, 116f), Red, () => ac.Attack(land), out var button);
                // A round target, not a block: the face and the lip give way to the picture.
                for (int c = button.Transform.ChildCount - 1; c >= 0; c--) button.Transform.GetChild(c).SceneObject.SetActive(false);
                // Created only after the loop above has switched off the button's existing
                // children; made earlier, it would be hidden with them. It then becomes the
                // TargetGraphic, since the stock face is no longer visible.
                var face = Picture("Face", button.Transform, Center, Vector2.Zero, new Vector2(116f, 116f), GameSceneIcons.Target);
                button.TargetGraphic = face;
                // Linear easing keeps the turn at a steady 90 degrees a second, with no slowing
                // where one loop meets the next. The link ties this endless tween to the face's
                // lifetime.
                face.Transform.TweenLocalRotate(new Vector3(0f, 0f, 360f), 4f).SetEase(Ease.Linear).SetLoops(-1).SetLink(face.SceneObject);
                ac.targets[i] = holder;
            }

            ac.laser = LaserCannon(root.Transform);
            ac.particles = Explosion(root.Transform);
            BuildRaidUi(ac, root.Transform);
            return ac;
        }
        finally { EngineLoop.EndBuild(); }
    }

    // A hovering cannon with a glowing muzzle; the beam starts at the muzzle.
    static Beam LaserCannon(Transform root)
    {
        var cannon = new SceneObject("LaserCannon", root);
        cannon.Transform.Position = LaserEmitterPosition;
        TownModels.Draw(cannon, new PropMesh()
            .Ball(Vector3.Zero, new Vector3(2.2f, 1.1f, 2.2f), new Color32(80, 86, 110))
            .Ball(new Vector3(0f, 0.35f, 0f), new Vector3(1.2f, 0.8f, 1.2f), new Color32(130, 220, 255))
            .Post(new Vector3(0f, -0.4f, 0f), 2.8f, 0.14f, new Color32(255, 200, 60))
            .ToMesh("LaserCannon")).CastShadows = false;
        // Starts from the position set above, so the cannon bobs between heights 7 and 7.4, taking
        // 1.2 seconds each way. The muzzle is a child and moves with it, which keeps the beam's
        // start on the cannon.
        cannon.Transform.TweenMoveY(LaserEmitterPosition.Y + 0.4f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(cannon);

        var muzzle = new SceneObject("Laser", cannon.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var beam = muzzle.AddComponent<Beam>();
        beam.Color = Color.FromBytes(255, 60, 110);
        beam.Width = 0.6f;
        beam.MaxLength = 0f;
        return beam;
    }

    // Fire, debris and smoke; hidden, and each showing plays them again.
    static SceneObject Explosion(Transform root)
    {
        var o = new SceneObject("Explosion", root);
        // The fire sits on the root object itself, with debris and smoke as children, so
        // activating that one object shows all three.
        var fire = PickupContent.AddBurst(o, 60, [Color.FromBytes(255, 120, 30), Color.FromBytes(255, 200, 60), Color.FromBytes(255, 70, 20)],
            new FloatRange(4f, 10f), new FloatRange(0.4f, 0.9f), new FloatRange(1f, 2f), 0.2f, ParticleRenderMode.Billboard);
        fire.ShapeRadius = 1.6f;
        var debris = new SceneObject("Debris", o.Transform);
        PickupContent.AddBurst(debris, 30, [Color.FromBytes(200, 70, 60), Color.FromBytes(250, 240, 220), Color.FromBytes(120, 110, 120)],
            new FloatRange(6f, 12f), new FloatRange(0.9f, 1.5f), new FloatRange(0.2f, 0.4f), 1.6f, ParticleRenderMode.Cube);
        var smoke = new SceneObject("Smoke", o.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var s = PickupContent.AddBurst(smoke, 18, [Color.FromBytes(70, 66, 66), Color.FromBytes(120, 112, 108)],
            new FloatRange(1f, 2.5f), new FloatRange(1.2f, 2f), new FloatRange(1.4f, 2.4f), -0.15f, ParticleRenderMode.Billboard);
        s.ShapeRadius = 1.2f;
        s.ColorOverLifetime = Gradient.FadeOut(Color.White);
        // Switched off last, once all three bursts are in place; the controller receives the
        // object inactive.
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Needs the controller up front because the buttons bind to its methods.
    /// </summary>
    static void BuildRaidUi(AttackController ac, Transform root)
    {
        Screen("PanelAttack", ScreenSortOrder, root, out var area);
        var t = area.Transform;
        var title = Panel("TitlePill", t, Top, new Vector2(0f, -40f), new Vector2(340f, 120f), Pill);
        Localize.Label(Text("Title", title.Transform, Center, Vector2.Zero, new Vector2(320f, 100f), "", 80f, Gold), "raid");
        ac.panelCoins = CoinCounter(t);

        var counter = Panel("PanelCounter", t, Bottom, new Vector2(0f, 110f), new Vector2(560f, 200f), Pill);
        Picture("Target", counter.Transform, Left, new Vector2(34f, 16f), new Vector2(130f, 130f), GameSceneIcons.Target);
        // Kept in a field and not localised, unlike the hint below, which takes its words from a
        // text key.
        ac.textCounter = Text("TextCounter", counter.Transform, Center, new Vector2(70f, 20f), new Vector2(300f, 130f), "x3", 120f, Gold);
        Localize.Label(Text("Hint", counter.Transform, Bottom, new Vector2(70f, 12f), new Vector2(380f, 50f), "", 42f), "tap_a_target");
        ac.panelCounter = counter.SceneObject;

        var buttons = Rect("PanelButtons", t, Bottom, new Vector2(0f, 60f), new Vector2(1000f, 360f));
        var video = Rect("ButtonWatchVideo", buttons.Transform, Top, Vector2.Zero, new Vector2(1000f, 360f));
        NoteButton("Button", video.Transform, Top, Vector2.Zero, new Vector2(620f, 190f), Purple, GameSceneIcons.Play, "more_shots",
            "watch_an_ad", ac.WatchVideo);
        Localize.Caption(Button("ButtonSkip", video.Transform, Bottom, new Vector2(0f, 20f), new Vector2(400f, 100f), Grey, "no_thanks", 46f, ac.Close), "no_thanks");
        // Holds the whole group rather than the video button, so hiding it takes the "no thanks"
        // button away too.
        ac.buttonWatchVideo = video.SceneObject;
        var go = Localize.Caption(Button("ButtonContinue", buttons.Transform, Top, new Vector2(0f, -40f), new Vector2(560f, 170f), Green, "continue", 72f, ac.Close), "continue");
        // Inactive in its own right as well as through its parent. Activating panelButtons alone
        // therefore shows the video offer; Continue appears only when it is activated too.
        go.SceneObject.SetActive(false);
        ac.buttonContinue = go.SceneObject;
        buttons.SceneObject.SetActive(false);
        ac.panelButtons = buttons.SceneObject;
    }
}
