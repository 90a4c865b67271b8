using System.Numerics;
using Quorrel.Content.GameScene;
using Quorrel.Content.Pickups;
using Quorrel.Content.Town;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.Tweening;
using Quorrel.Engine.UI;
using Quorrel.Shell;
using static Quorrel.Content.GameScene.GameSceneStyle;

namespace Quorrel.Content.Meta;

// What the town screen and the raid share: their own camera over the island, buttons that float over the
// lands, and the screen's top bar.
public static partial class MetaScenesContent
{
    /// <summary>The overview camera: high above the front of the island, looking down on the middle of the town.</summary>
    static readonly Vector3 TownOverviewPosition = new(0f, 33f, -20.5f), TownOverviewEuler = new(58f, 0f, 0f);

    static readonly Color TownSky = Color.FromBytes(132, 206, 255), RivalSky = Color.FromBytes(255, 170, 130);

    static Camera TownCamera(Transform parent, string name, Color background)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = TownOverviewPosition;
        o.Transform.Rotation = MathX.Euler(TownOverviewEuler);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 70f;
        cam.Near = 0.5f;
        cam.Far = 300f;
        cam.BackgroundColor = background;
        cam.Depth = 1f;
        return cam;
    }

    /// <summary>A camera-facing button floating at <paramref name="position"/>, the same size on screen from any
    /// distance; returns the floating object (what bobs and what is shown or hidden) and the button on it.</summary>
    static SceneObject FloatingButton(string name, Transform parent, Vector3 position, Camera view, Vector2 size, Color color,
        Action onClick, out ButtonEx button)
    {
        var canvas = Ui.CreateWorldCanvas(name, size, 0.01f, parent);
        canvas.Transform.Position = position;
        canvas.FaceCamera = true;
        canvas.WorldCamera = view;
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        canvas.SceneObject.AddComponent<ScreenSizedCanvas>().view = view;
        button = Button("Button", canvas.Transform, Center, Vector2.Zero, size, color, "", 1f, onClick);
        return canvas.SceneObject;
    }

    /// <summary>Bright cubes bursting from the new structure (hidden; showing it plays the burst).</summary>
    static SceneObject TownConfetti(Transform parent)
    {
        var o = new SceneObject("Confetti", parent);
        var ps = PickupContent.AddBurst(o, 70,
            [Color.FromBytes(255, 82, 96), Color.FromBytes(255, 200, 60), Color.FromBytes(80, 200, 255), Color.FromBytes(120, 230, 110),
             Color.FromBytes(190, 110, 255)],
            new FloatRange(4f, 8f), new FloatRange(1.2f, 2f), new FloatRange(0.12f, 0.22f), 0.9f, ParticleRenderMode.Cube);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 35f;
        ps.ShapeRadius = 0.8f;
        // The cone fires along +z: tip it up.
        o.Transform.Rotation = MathX.Euler(-90f, 0f, 0f);
        o.SetActive(false);
        return o;
    }

    /// <summary>A big button with an icon at its left, a caption and a smaller note under it.</summary>
    static ButtonEx NoteButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Sprite icon, string caption, string note, Action onClick)
    {
        var b = Button(name, parent, anchor, position, size, color, "", 1f, onClick);
        float textWidth = size.X - 180f;
        Picture("Icon", b.Transform, Left, new Vector2(30f, 4f), new Vector2(120f, 120f), icon);
        Text("Caption", b.Transform, Center, new Vector2(60f, 32f), new Vector2(textWidth, 84f), caption, 78f);
        Text("Note", b.Transform, Center, new Vector2(60f, -46f), new Vector2(textWidth, 52f), note, 42f);
        return b;
    }

    /// <summary>A tutorial hand that presses again and again, on real time.</summary>
    static SceneObject PressingHand(Transform parent, Vector2 position)
    {
        var hand = Picture("TutorialHand", parent, Bottom, position, new Vector2(190f, 190f), GameSceneIcons.Hand);
        hand.Transform.LocalRotation = MathX.Euler(0f, 0f, 20f);
        hand.Transform.TweenScale(0.82f, 0.45f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(hand.SceneObject);
        hand.SceneObject.SetActive(false);
        return hand.SceneObject;
    }
}
