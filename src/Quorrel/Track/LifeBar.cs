using System.Numerics;
using Quorrel.Actors;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Framework;

namespace Quorrel.Track;

/// <summary>The bar that floats above an actor in a world-space canvas: it follows the actor, faces the
/// camera and shows the remaining life with an immediate fill and a slower trailing fill.</summary>
/// <remarks>
/// Every frame (<see cref="Update"/>) the fills follow the actor's life; after the frame's updates
/// (<see cref="LateUpdate"/>) the follow step places and turns the bar, or removes it once its actor is
/// gone or a non-player actor has no life left. The label text is rebuilt only when the life changes;
/// nothing else allocates.
/// </remarks>
public sealed partial class LifeBar : Component, ILifeBar
{
    /// <summary>Offset used by <see cref="Initialize(Actor)"/>.</summary>
    public static readonly Vector3 DefaultOffset = new(0f, 2.4f, 0f);

    public Style[] styles = Array.Empty<Style>();

    /// <summary>The world-space canvas the bar is drawn in.</summary>
    public Canvas? canvas;

    public Image? imageBackground;

    /// <summary>The trailing fill.</summary>
    public Image? imageForegroundLerp;

    /// <summary>The immediate fill.</summary>
    public Image? imageForeground;

    /// <summary>Optional label showing the life as a number.</summary>
    public Label? textValue;

    public float foregroundFillAmountMinimum = 0.05f;
    public float foregroundFillAmountMaximum = 0.95f;
    public float foregroundLerpFillAmountOffset = -0.05f;

    /// <summary>The followed actor; null until initialised.</summary>
    public Actor? actor;

    /// <summary>Offset above the actor's controller.</summary>
    public Vector3 offset;

    /// <summary>Height of the bar above the pelvis body at the start; the bar never comes closer.</summary>
    public float initialVerticalOffset;

    /// <summary>The trailing value shown by the trailing fill.</summary>
    public float lifePoint;

    /// <summary>The actor's life now.</summary>
    public float lifePointCurrent;

    /// <summary>The life seen on the previous change.</summary>
    public float lifePointPrevious;

    /// <summary>Trailing speed accumulator.</summary>
    public float lerpValue;

    bool isPlayer, hiddenWhileDown;

    /// <summary>Whether the canvas is enabled.</summary>
    public bool IsEnabled => canvas != null && canvas.Enabled;

    /// <summary>Follows <paramref name="actor"/> at <see cref="DefaultOffset"/>.</summary>
    public void Initialize(Actor actor) => Initialize(actor, DefaultOffset);

    /// <summary>Starts following <paramref name="actor"/> at <paramref name="offset"/> above its controller,
    /// in style 0, and places the bar at once.</summary>
    public void Initialize(Actor actor, Vector3 offset)
    {
        this.actor = actor;
        this.offset = offset;
        isPlayer = actor.GetComponent<Player>() != null;
        lifePoint = lifePointCurrent = lifePointPrevious = actor.lifePoint;
        lerpValue = 0f;
        SetStyle(0);
        if (textValue != null) textValue.Text = NumberText.Format(lifePointCurrent);
        ApplyFills();

        Follow();
        initialVerticalOffset = actor.rbs.Length > 0 ? Transform.Position.Y - actor.rbs[0].Transform.Position.Y : 0f;
    }

    /// <summary>Puts the sprites of <c>styles[style]</c> on the background and the immediate fill; an index
    /// outside the styles leaves the look as it is.</summary>
    public void SetStyle(int style)
    {
        if ((uint)style >= (uint)styles.Length) return;
        var s = styles[style];
        if (imageBackground != null) imageBackground.Sprite = s.spriteBackground;
        if (imageForeground != null) imageForeground.Sprite = s.spriteForeground;
    }

    /// <summary>Enables the canvas.</summary>
    public void Show()
    {
        if (canvas != null) canvas.Enabled = true;
    }

    /// <summary>Disables the canvas.</summary>
    public void Hide()
    {
        if (canvas != null) canvas.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (canvas != null && !canvas.WorldCamera.IsAlive()) canvas.WorldCamera = Camera.Main;
    }

    protected override void Update()
    {
        var a = actor;
        if (a is null || !a.IsAlive()) return;
        lifePointCurrent = a.lifePoint;
        if (LifeBarFills.Step(lifePointCurrent, ref lifePoint, ref lifePointPrevious, ref lerpValue, Time.DeltaTime)
            && textValue != null)
            textValue.Text = NumberText.Format(MathF.Max(0f, lifePointCurrent));
        ApplyFills();
    }

    void ApplyFills()
    {
        if (actor is null) return;
        LifeBarFills.Apply(imageForegroundLerp, imageForeground, lifePoint, lifePointCurrent, actor.MaxLifePoint,
            foregroundFillAmountMinimum, foregroundFillAmountMaximum, foregroundLerpFillAmountOffset);
    }

    protected override void LateUpdate()
    {
        if (actor is not null) Follow();
    }

    /// <summary>Keeps the bar above the actor (and above a lying or flying ragdoll) and facing the camera;
    /// removes it when the actor is gone, or has no life left and is not the player.</summary>
    void Follow()
    {
        var a = actor!;
        if (!a.IsAlive() || (a.lifePoint <= 0f && !isPlayer))
        {
            Destroy(SceneObject);
            return;
        }

        // A knocked-out runner keeps its bar for the revive, but an empty bar is not drawn over the screens
        // that follow the defeat.
        bool down = isPlayer && a.lifePoint <= 0f;
        if (down != hiddenWhileDown)
        {
            hiddenWhileDown = down;
            if (down) Hide();
            else Show();
        }

        var t = Transform;
        var anchor = a.controller.IsAlive() ? a.controller.Transform.Position : a.Transform.Position;
        var position = anchor + offset;
        if (a.rbs.Length > 0)
        {
            float dy = position.Y - a.rbs[0].Transform.Position.Y;
            if (dy < initialVerticalOffset) position.Y += initialVerticalOffset - dy;
        }
        t.Position = position;

        var cam = canvas != null ? canvas.ViewCamera : Camera.Main;
        if (cam != null) t.Rotation = cam.Transform.Rotation;
    }
}
