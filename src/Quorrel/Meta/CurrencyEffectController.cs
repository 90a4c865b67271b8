using System.Globalization;
using System.Numerics;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.Tweening;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Shell;

namespace Quorrel.Meta;

/// <summary>Plays the fly-to bursts: currency icons scatter from where a reward happened and fly to the
/// panel of that currency, which counts up a share of the amount as each icon arrives.</summary>
/// <remarks>The amount is expected in the wallet already; the burst only holds it back on the panel
/// (<see cref="PanelCurrency.valueToBeAdded"/>) and releases it icon by icon. Icons fly on real time, so
/// they keep going with the game paused; the optional texts follow game time. The controller's object is
/// a screen canvas above the game's screens: positions are screen pixels. A burst allocates its icons and
/// tweens when it starts; nothing is allocated per frame.</remarks>
public sealed partial class CurrencyEffectController : Singleton<CurrencyEffectController>
{
    /// <summary>Screen width, in pixels, that the scatter radius is given for.</summary>
    public const float ReferenceScreenWidth = 1242f;

    /// <summary>Radius of the scatter around the start point, in pixels of the reference width.</summary>
    public const float ScatterRadius = 180f;

    /// <summary>Sort order of the burst canvas: above every game screen, below the fade overlay.</summary>
    public const int SortOrder = 900;

    /// <summary>Screen width ÷ <see cref="ReferenceScreenWidth"/>, kept up to date every frame.</summary>
    public float scaleFactor = 1f;

    /// <summary>One record per currency kind.</summary>
    public Currency[] currencies = [];

    /// <summary>Icons in flight.</summary>
    public int AnimatedObjects { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        // Made without its template: it still needs a canvas for its icons to show.
        if (GetComponent<Canvas>() == null)
        {
            if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
            SceneObject.AddComponent<Canvas>().SortOrder = SortOrder;
        }
        UpdateScaleFactor();
    }

    protected override void Start() => UpdateScaleFactor();

    protected override void Update() => UpdateScaleFactor();

    void UpdateScaleFactor() => scaleFactor = Screen.Width / ReferenceScreenWidth;

    bool canvasPlaced;

    // A controller made this frame has a canvas that the UI pass has not placed on the screen yet;
    // children placed in screen pixels before that would move with it.
    void EnsureLaidOut()
    {
        if (canvasPlaced) return;
        Canvas.ForceUpdateCanvases();
        canvasPlaced = true;
    }

    /// <summary>Plays a burst of <paramref name="count"/> units towards <paramref name="target"/> with the
    /// record whose id is the panel's, optionally with a plus-count text and an information text.</summary>
    /// <param name="count">Amount, already added to the wallet.</param>
    /// <param name="position">Start point in screen pixels.</param>
    /// <param name="target">The panel the icons fly to; none plays nothing.</param>
    /// <param name="showText">Adds the "+count" text (and the information text when the record has one).</param>
    /// <param name="information">Extra label text; empty shows none.</param>
    /// <param name="color">Colour of the plus-count text; white when none.</param>
    /// <param name="positionModifier">How far the texts drift; none stays in place.</param>
    /// <param name="onComplete">Runs when the last icon has arrived.</param>
    public void SpawnCurrency(long count, Vector2 position, PanelCurrency? target, bool showText, string information,
        Color? color = null, Vector2? positionModifier = null, Action? onComplete = null)
    {
        // Nothing to show for a zero or negative amount, not even the texts.
        if (count <= 0 || !target.IsAlive()) return;
        var record = Find(target.Id);
        if (record == null) return;
        Spawn(record.icon, count, position, target, record.soundReward, record.soundFinished, onComplete);
        if (!showText) return;

        var drift = positionModifier is { } m ? new Vector3(m, 0f) : Vector3.Zero;
        if (record.textInformation != null && !string.IsNullOrEmpty(information)) ShowInformation(record.textInformation, information, position, drift);
        if (record.panel != null) ShowPlusCount(record.panel, count, position, color ?? Color.White, drift);
    }

    /// <summary>The icon burst alone: holds <paramref name="count"/> back on <paramref name="target"/> and
    /// releases it in equal steps as the icons arrive, the last one adding the remainder.</summary>
    /// <remarks>A count that is not positive, a missing target or a missing icon template plays nothing
    /// and leaves the panel as it is.</remarks>
    public void Spawn(Template? icon, long count, Vector2 position, PanelCurrency? target, AudioClip? soundReward,
        AudioClip? soundFinished, Action? onComplete)
    {
        // A negative amount would be held back by the panel but never released by any icon.
        if (count <= 0 || !target.IsAlive() || icon == null) return;
        EnsureLaidOut();
        int spawnCount = GetSpawnCount(count);
        long step = count / Math.Max(1, spawnCount);
        target.valueToBeAdded += count;
        if (soundReward != null) PlaySound(soundReward);
        Taptic();

        var burst = new Burst(this, target, spawnCount, step, count, soundFinished, onComplete);
        var landing = target.LandingPosition;
        float parentScale = Transform.LossyScale.X;
        float radius = ScatterRadius * scaleFactor / (parentScale > 1e-6f ? parentScale : 1f);
        for (int i = 0; i < spawnCount; i++)
        {
            var obj = icon.Instantiate(Transform);
            obj.SetActive(true);
            var t = obj.Transform;
            t.Position = new Vector3(position, 0f);
            var image = obj.GetComponentInChildren<Image>(true);
            if (image != null) image.PreserveAspect = true;
            var local = t.LocalPosition;
            t.LocalPosition = new Vector3(local.X, local.Y, 0f);
            AnimatedObjects++;

            var scatter = new Vector2(local.X, local.Y) + Rng.InsideUnitCircle() * radius;
            Sequence.Create()
                .Append(t.TweenLocalMove(new Vector3(scatter, 0f), 0.3f + 0.02f * i).SetEase(Ease.OutQuad))
                .AppendInterval(0.3f)
                .Append(t.TweenMove(landing, 0.3f + 0.01f * i).SetEase(Ease.InQuad))
                .SetUpdate(true)
                .SetLink(obj)
                .OnComplete(() => burst.Arrive(obj));
        }
    }

    /// <summary>How many icons a burst of <paramref name="count"/> shows: the count itself up to 10, then
    /// 5, 9, 15, 20 and at most 25.</summary>
    public static int GetSpawnCount(long count) => count switch
    {
        <= 10 => (int)Math.Max(0, count),
        <= 50 => 5,
        <= 90 => 9,
        <= 150 => 15,
        <= 200 => 20,
        _ => 25,
    };

    Currency? Find(string id)
    {
        for (int i = 0; i < currencies.Length; i++)
            if (currencies[i] != null && string.Equals(currencies[i].id, id, StringComparison.Ordinal)) return currencies[i];
        return null;
    }

    void ShowInformation(Template template, string information, Vector2 position, Vector3 drift)
    {
        EnsureLaidOut();
        var obj = template.Instantiate(Transform);
        var t = obj.Transform;
        var own = t.LocalPosition;
        var label = obj.GetComponentInChildren<Label>(true);
        if (label != null) label.Text = information;
        obj.SetActive(true);
        t.LocalScale = Vector3.Zero;
        t.Position = new Vector3(position, 0f);
        t.LocalPosition += own;
        t.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).SetLink(obj);
        t.TweenMove(t.Position + drift, 0.5f).SetLink(obj);
        if (label != null) label.TweenFade(0f, 0.5f).SetDelay(1f).SetLink(obj).OnComplete(() => Destroy(obj));
        else Tween.Delay(1.5f, () => Destroy(obj)).SetLink(obj);
    }

    void ShowPlusCount(Template template, long count, Vector2 position, Color color, Vector3 drift)
    {
        EnsureLaidOut();
        var obj = template.Instantiate(Transform);
        var t = obj.Transform;
        obj.SetActive(true);
        t.LocalScale = Vector3.Zero;
        t.Position = new Vector3(position, 0f);
        var lp = t.LocalPosition;
        t.LocalPosition = new Vector3(lp.X, lp.Y, 0f);
        var label = obj.GetComponentInChildren<Label>(true);
        if (label != null)
        {
            label.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
            label.Color = color;
        }
        t.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).SetLink(obj);
        t.TweenLocalMove(t.LocalPosition + drift, 0.5f).SetLink(obj);
        IHasAlpha? fade = obj.GetComponentInChildren<CanvasGroup>(true);
        fade ??= label;
        if (fade != null) fade.TweenFade(0f, 0.5f).SetDelay(1f).SetLink(obj).OnComplete(() => Destroy(obj));
        else Tween.Delay(1.5f, () => Destroy(obj)).SetLink(obj);
    }

    static void PlaySound(AudioClip clip) => AudioManager.Instance.Play(clip, uninterruptible: false);

    // Haptic tick of the currency bursts; the shell drops it when vibration is off.
    static void Taptic()
    {
        if (ZentController.HasInstance) ZentController.Instance.TriggerTaptic(1f);
    }
}
