using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;

namespace Quorrel.Meta;

/// <summary>An on-screen wallet counter: shows <see cref="GetCurrentValue"/> minus <see cref="valueToBeAdded"/>.</summary>
/// <remarks>A positive <see cref="valueToBeAdded"/> holds back currency already in the wallet (a burst still
/// flying to the panel); a negative one shows currency not in it yet (the pickups of the level being played).
/// The label is rewritten only when the shown number changes.</remarks>
public abstract class PanelCurrency : Component
{
    /// <summary>Value last written to the label; −1 before the first write.</summary>
    public long lastValue = -1;

    /// <summary>Shows the number; set in the scene.</summary>
    public Label? valueText;

    /// <summary>Amount in the wallet but not shown yet (positive), or shown but not in the wallet yet (negative).</summary>
    public long valueToBeAdded;

    /// <summary>The first image of the panel's tree, found when the panel starts.</summary>
    public Image? image;

    /// <summary>Where flying icons land; the panel itself when none.</summary>
    public RectTransform? marker;

    /// <summary>Currency id; matches the id of a burst record.</summary>
    public abstract string Id { get; }

    /// <summary>The number the label shows now.</summary>
    public long ShownValue => GetCurrentValue() - valueToBeAdded;

    /// <summary>Where the icons of a burst fly to, in world space (screen pixels under a screen canvas).</summary>
    public System.Numerics.Vector3 LandingPosition => marker.IsAlive() ? marker.Transform.Position : Transform.Position;

    // A level moves the counter by a few hundred at most; their texts are made before it starts.
    readonly NumberText.Run run = new(512);

    protected override void Start()
    {
        image = GetComponentInChildren<Image>(true);
        PrepareNumbers();
        Refresh();
    }

    /// <summary>Makes the texts of the numbers around the one shown now, so that counting through them
    /// in play builds nothing. Called when the panel starts and when a level starts.</summary>
    public void PrepareNumbers() => run.MakeAround(ShownValue);

    protected override void Update() => Refresh();

    /// <summary>The wallet balance this panel shows.</summary>
    public virtual long GetCurrentValue() => 0;

    void Refresh()
    {
        long shown = ShownValue;
        if (shown == lastValue) return;
        lastValue = shown;
        if (valueText.IsAlive()) valueText.Text = run.Format(shown);
    }
}
