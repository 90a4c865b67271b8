using System.Collections;
using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Level;
using Quorrel.Platform;
using Quorrel.Shell;

namespace Quorrel.Meta;

// The hat shop of the "Skin" scene: pages of hat buttons, the preview character, the unlock and advert buttons.
public sealed partial class SkinController
{
    /// <summary>Hats per page of the shop.</summary>
    public const int HatsPerPage = 9;

    /// <summary>Tint of the hat that the unlock roll is passing over.</summary>
    public static readonly Color HighlightColor = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>Seconds each step of the unlock roll holds its highlight.</summary>
    public const float UnlockStepDuration = 0.2f;

    /// <summary>One page of the shop and whether it shows the calendar's hats.</summary>
    public sealed record PageInfo(RectTransform rectTransform, bool dailyRewards);

    public Template? pageTemplate, skinItemTemplate, dotTemplate;

    /// <summary>The paged scroll view; its pagination container receives one dot per page.</summary>
    public PagedScroller? scrollSnap;

    /// <summary>Parent of the pages (the scroll view's content).</summary>
    public RectTransform? container;

    /// <summary>The shop buttons; hidden on the calendar's page, where <see cref="textDailyRewards"/> shows instead.</summary>
    public SceneObject? panelButtons, textDailyRewards;

    public Image? buttonUnlockImage;
    public Sprite? buttonUnlockActive, buttonUnlockInactive;

    /// <summary>Shown on the hat that was just unlocked.</summary>
    public SceneObject? confetti;

    public RectTransform? buttonWatchVideo;
    public PanelCoins? panelCoins;

    /// <summary>Head bone of the preview character; its children are the hat models, each named by its id.</summary>
    public Transform? hatParentTransform;

    public readonly List<SkinItem> skinItems = new();
    public readonly List<PageInfo> pages = new();

    /// <summary>Whether the unlock roll is running.</summary>
    public bool IsUnlocking => unlockRoutine is { IsRunning: true };

    RoutineHandle? unlockRoutine;
    readonly List<SkinItem> rollScratch = new();
    readonly List<MeshRenderer> rendererScratch = new();
    Action? updateUi;
    Action<string>? onVideoReward;

    protected override void Start()
    {
        updateUi = UpdateUI;
        onVideoReward = OnVideoReward;
        BuildPages();
        if (scrollSnap.IsAlive()) scrollSnap.OnPageChanged += OnPageChanged;
        OnPageChanged(scrollSnap.IsAlive() ? scrollSnap.CurrentPage : 0);
        if (confetti.IsAlive()) confetti.SetActive(false);
        UpdateUI();
        if (hatParentTransform is { } hats && hats.SceneObject.IsAlive())
        {
            rendererScratch.Clear();
            hats.SceneObject.GetComponentsInChildren(rendererScratch, true);
            for (int i = 0; i < rendererScratch.Count; i++) rendererScratch[i].CastShadows = false;
            rendererScratch.Clear();
        }
    }

    protected override void OnDestroy()
    {
        if (scrollSnap.IsAlive()) scrollSnap.OnPageChanged -= OnPageChanged;
        // Input must never stay blocked by a roll the scene's unload cut short.
        if (unlockRoutine is { IsRunning: true } && ZentController.HasInstance) ZentController.Instance.EnableInput();
    }

    void BuildPages()
    {
        var shop = new List<string>();
        var daily = new List<string>();
        for (int i = 0; i < skins.Count; i++) (skins[i].dailyReward ? daily : shop).Add(skins[i].id);
        AddPages(shop, false);
        AddPages(daily, true);
    }

    void AddPages(List<string> ids, bool dailyRewards)
    {
        if (pageTemplate == null || skinItemTemplate == null) return;
        int pageCount = (ids.Count + HatsPerPage - 1) / HatsPerPage;
        int next = 0;
        for (int p = 0; p < pageCount; p++)
        {
            var dots = scrollSnap.IsAlive() ? scrollSnap.Pagination : null;
            if (dotTemplate != null && dots.IsAlive()) dotTemplate.Instantiate(dots.Transform).SetActive(true);

            var pageObject = pageTemplate.Instantiate(container.IsAlive() ? container.Transform : Transform);
            pageObject.SetActive(true);
            var page = pageObject.GetComponent<RectTransform>() ?? pageObject.AddComponent<RectTransform>();
            if (scrollSnap.IsAlive() && scrollSnap.Content.IsAlive()) scrollSnap.AddPage(page);

            for (int k = 0; k < HatsPerPage && next < ids.Count; k++, next++)
            {
                var itemObject = skinItemTemplate.Instantiate(page.Transform);
                itemObject.SetActive(true);
                var item = itemObject.GetComponent<SkinItem>() ?? itemObject.AddComponent<SkinItem>();
                item.Initialize(ids[next]);
                item.onClicked += updateUi;
                skinItems.Add(item);
            }
            pages.Add(new PageInfo(page, dailyRewards));
        }
    }

    /// <summary>Wears the equipped hat on the preview, refreshes every hat button and the unlock button.</summary>
    public void UpdateUI()
    {
        EquipHat(GetEquippedId());
        for (int i = 0; i < skinItems.Count; i++)
            if (skinItems[i].IsAlive()) skinItems[i].UpdateUI();
        if (buttonUnlockImage.IsAlive())
            buttonUnlockImage.Sprite = !HasUnlockedAllSkins() && CanBuySkin() ? buttonUnlockActive : buttonUnlockInactive;
    }

    /// <summary>Shows hat <paramref name="id"/> on the preview character (none for the empty text).</summary>
    public void EquipHat(string id)
    {
        if (hatParentTransform is not { } hats || !hats.SceneObject.IsAlive()) return;
        for (int i = 0; i < hats.ChildCount; i++)
        {
            var child = hats.GetChild(i).SceneObject;
            if (!child.Name.Contains("spine.006", StringComparison.Ordinal)) child.SetActive(false);
        }
        if (string.IsNullOrEmpty(id)) return;
        var hat = hats.Find(id);
        if (hat != null) hat.SceneObject.SetActive(true);
    }

    /// <summary>The scroll view's page change: the shop buttons show except on the calendar's page, and the
    /// confetti of a hat just bought on the page left behind goes.</summary>
    public void OnPageChanged(int page)
    {
        if (confetti.IsAlive()) confetti.SetActive(false);
        bool daily = page >= 0 && page < pages.Count && pages[page].dailyRewards;
        if (panelButtons.IsAlive()) panelButtons.SetActive(!daily);
        if (textDailyRewards.IsAlive()) textDailyRewards.SetActive(daily);
    }

    /// <summary>The unlock button: rolls over the shown page's locked hats and buys the one it stops on.</summary>
    public void Unlock()
    {
        if (IsUnlocking || HasUnlockedAllSkins() || !CanBuySkin()) return;
        unlockRoutine = StartRoutine(UnlockRoutine());
    }

    IEnumerator UnlockRoutine()
    {
        if (confetti.IsAlive()) confetti.SetActive(false);
        var shell = ZentController.HasInstance ? ZentController.Instance : null;
        shell?.DisableInput();

        rollScratch.Clear();
        int shown = scrollSnap.IsAlive() ? scrollSnap.CurrentPage : 0;
        if (shown >= 0 && shown < pages.Count)
        {
            var page = pages[shown].rectTransform.Transform;
            for (int i = 0; i < skinItems.Count; i++)
            {
                var item = skinItems[i];
                if (item.IsAlive() && item.Transform.Parent == page && item.currentState == State.Locked) rollScratch.Add(item);
            }
        }

        // A page with nothing left to buy (other pages still have locked hats) sells nothing.
        if (rollScratch.Count == 0)
        {
            shell?.EnableInput();
            yield break;
        }

        SkinItem? picked = null;
        int steps = 2 * rollScratch.Count;
        for (int s = 0; s < steps; s++)
        {
            picked = rollScratch[Rng.Range(0, rollScratch.Count)];
            picked.SetTint(HighlightColor);
            yield return Wait.ForRealTime(UnlockStepDuration);
            picked.SetTint(Color.White);
        }

        Unlock(picked!.id);
        if (confetti.IsAlive())
        {
            confetti.Transform.Position = picked.Transform.Position;
            confetti.SetActive(true);
        }
        AppController.AddCoins(-AppController.SkinPrice);
        shell?.SaveProgress();
        rollScratch.Clear();
        UpdateUI();
        shell?.EnableInput();
    }

    /// <summary>The advert button: a rewarded advert that pays coins into the wallet.</summary>
    public void WatchVideo() => Services.Ads.ShowRewarded("skin_shop", true, -1, onVideoReward ??= OnVideoReward);

    void OnVideoReward(string placement)
    {
        AppController.AddCoins(AppController.RewardedVideoCoins);
        var from = buttonWatchVideo.IsAlive() ? ScreenCentre(buttonWatchVideo) : Vector2.Zero;
        CurrencyEffectController.Instance.SpawnCurrency(AppController.RewardedVideoCoins, from, panelCoins, false, "");
        if (this.IsAlive()) UpdateUI();
    }

    /// <summary>The close button: back to the first level not yet completed.</summary>
    public void Close() => SceneSwitch.CloseMeta(SceneSwitch.Skin);

    static Vector2 ScreenCentre(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        return rect.ScreenRect.Center;
    }

    /// <summary>One hat button of the shop: locked, owned or worn, with the hat's thumbnail.</summary>
    public sealed class SkinItem : Component
    {
        public SceneObject? panelLocked, panelUnlocked, panelEquipped;
        public Image? panelUnlockedThumbnail, panelEquippedThumbnail;

        /// <summary>The button's background, tinted while the unlock roll passes over it.</summary>
        public Image? image;

        public State currentState;
        public string id = "";

        /// <summary>Raised after a press that changed what is worn.</summary>
        public event Action? onClicked;

        public void Initialize(string id)
        {
            this.id = id;
            var thumbnail = GetThumbnail(id);
            if (panelUnlockedThumbnail.IsAlive()) panelUnlockedThumbnail.Sprite = thumbnail;
            if (panelEquippedThumbnail.IsAlive()) panelEquippedThumbnail.Sprite = thumbnail;
            UpdateUI();
        }

        public void UpdateUI()
        {
            currentState = GetState(id);
            if (panelLocked.IsAlive()) panelLocked.SetActive(currentState == State.Locked);
            if (panelUnlocked.IsAlive()) panelUnlocked.SetActive(currentState == State.Unlocked);
            if (panelEquipped.IsAlive()) panelEquipped.SetActive(currentState == State.Equipped);
        }

        /// <summary>Takes the worn hat off, or wears an owned one; a locked hat does nothing.</summary>
        public void OnClick()
        {
            switch (currentState)
            {
                case State.Locked: return;
                case State.Equipped: Equip(""); break;
                case State.Unlocked: Equip(id); break;
            }
            UpdateUI();
            onClicked?.Invoke();
        }

        public void SetTint(Color color)
        {
            if (image.IsAlive()) image.Color = color;
        }
    }
}
