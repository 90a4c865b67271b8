using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;

namespace Quorrel.Track;

/// <summary>The boss fight's bar in the game screen: the same immediate and trailing fills as
/// <see cref="LifeBar"/>, against the boss's life.</summary>
/// <remarks>The boss activates the bar's object and then calls <see cref="Initialize"/>; the bar deactivates
/// itself once the boss has no life left (or is gone). The label is rebuilt only when the life changes.</remarks>
public sealed partial class BossLifeBar : Component
{
    /// <summary>The boss shown; null until initialised.</summary>
    public IBoss? boss;

    public float lifePoint;
    public float lifePointCurrent;
    public float lifePointPrevious;
    public float lerpValue;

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

    /// <summary>Starts showing <paramref name="boss"/> at its current life.</summary>
    public void Initialize(IBoss boss)
    {
        this.boss = boss;
        lifePoint = lifePointCurrent = lifePointPrevious = boss.Life;
        lerpValue = 0f;
        if (textValue != null) textValue.Text = NumberText.Format(lifePointCurrent);
        ApplyFills(boss.MaxLife);
    }

    protected override void Update()
    {
        var b = boss;
        if (b is null) return;
        if ((b is EngineObject o && !o.IsAlive()) || b.Life <= 0f)
        {
            SceneObject.SetActive(false);
            return;
        }
        lifePointCurrent = b.Life;
        if (LifeBarFills.Step(lifePointCurrent, ref lifePoint, ref lifePointPrevious, ref lerpValue, Time.DeltaTime)
            && textValue != null)
            textValue.Text = NumberText.Format(lifePointCurrent);
        ApplyFills(b.MaxLife);
    }

    void ApplyFills(float maxLife) =>
        LifeBarFills.Apply(imageForegroundLerp, imageForeground, lifePoint, lifePointCurrent, maxLife,
            foregroundFillAmountMinimum, foregroundFillAmountMaximum, foregroundLerpFillAmountOffset);
}
