using System.Numerics;
using Quorrel.Engine.Core;

namespace Quorrel.Engine.UI;

/// <summary>Horizontal pages that follow a drag and snap to the nearest page on release (or to the next
/// one after a quick flick), with optional page dots.</summary>
/// <remarks>
/// Put it on the viewport element; its pages are the children of <see cref="Content"/> (the first child
/// element by default). Each frame the scroller lays the content and the pages out: every page fills
/// the viewport, page i sits i viewport widths to the right. The viewport clips its content (a
/// <see cref="RectMask"/> is added). Give the viewport a graphic (a <see cref="TouchBlocker"/>) so drags
/// between the pages' own graphics are caught. Snapping runs on real time, so it works while the game
/// is paused.
/// </remarks>
public sealed class PagedScroller : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    RectTransform? content;
    RectTransform? viewport;
    float offset;
    float velocity;
    bool snapping;
    int lastDragFrame = -1;
    int dotsPage = -1;
    int dotsCount = -1;

    /// <summary>The element whose children are the pages.</summary>
    public RectTransform? Content
    {
        get
        {
            if (content.IsAlive()) return content;
            content = null;
            for (int i = 0; i < Transform.ChildCount && content == null; i++)
                content = Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            return content;
        }
        set => content = value;
    }

    /// <summary>The element whose children are the page dots (one per page, in order), if any.</summary>
    public RectTransform? Pagination { get; set; }

    /// <summary>Recolour the dots' images for the current page.</summary>
    public bool ColorDots { get; set; } = true;

    public Color DotColor { get; set; } = new(1f, 1f, 1f, 0.4f);
    public Color SelectedDotColor { get; set; } = Color.White;

    /// <summary>Rate of the exponential approach to the page, per second.</summary>
    public float SnapSpeed { get; set; } = 12f;

    /// <summary>Release speed, in page widths per second, that turns to the next page even short of
    /// half-way; 0 turns flicks off.</summary>
    public float FlickSpeed { get; set; } = 1.5f;

    public int CurrentPage { get; private set; }

    public int PageCount => Content?.Transform.ChildCount ?? 0;

    public bool IsDragging { get; private set; }

    /// <summary>Whether the content is still moving towards its page.</summary>
    public bool IsSnapping => snapping;

    /// <summary>Width of a page in canvas units (the viewport's width at the last layout).</summary>
    public float PageWidth => Viewport.Size.X;

    /// <summary>Scroll position in pages (1.5 = half-way between the second and third page).</summary>
    public float ScrollPosition => PageWidth > 0f ? offset / PageWidth : CurrentPage;

    /// <summary>Raised with the new page index when <see cref="CurrentPage"/> changes.</summary>
    public event Action<int>? OnPageChanged;

    RectTransform Viewport => viewport.IsAlive() ? viewport : viewport = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Appends a page (re-parented under the content, keeping its local values).</summary>
    public void AddPage(RectTransform page)
    {
        var c = Content ?? throw new InvalidOperationException("The paged scroller has no content element.");
        page.Transform.SetParent(c.Transform, false);
        LayoutPages();
    }

    /// <summary>Moves to a page (clamped to the pages there are), sliding there or at once.</summary>
    public void GoToPage(int index, bool animate = true)
    {
        SetPage(ClampPage(index));
        IsDragging = false;
        if (animate) snapping = true;
        else
        {
            snapping = false;
            offset = CurrentPage * PageWidth;
            LayoutPages();
        }
    }

    public void OnBeginDrag(PointerEventData pointer)
    {
        IsDragging = true;
        snapping = false;
        velocity = 0f;
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (!IsDragging) return;
        float dx = Viewport.ScreenToLocalVector(pointer.Delta).X;
        float max = MathF.Max(0f, (PageCount - 1) * PageWidth);
        offset = Math.Clamp(offset - dx, 0f, max);
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-4f);
        velocity = velocity * 0.5f + (-dx / dt) * 0.5f;
        lastDragFrame = Time.FrameCount;
        LayoutPages();
    }

    public void OnEndDrag(PointerEventData pointer)
    {
        if (!IsDragging) return;
        IsDragging = false;
        float w = PageWidth;
        if (w <= 0f) return;
        float pos = offset / w;
        int target = (int)MathF.Round(pos);
        if (FlickSpeed > 0f && MathF.Abs(velocity) > FlickSpeed * w)
            target = velocity > 0f ? (int)MathF.Ceiling(pos - 0.01f) : (int)MathF.Floor(pos + 0.01f);
        SetPage(ClampPage(target));
        snapping = true;
    }

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectMask>() == null) SceneObject.AddComponent<RectMask>();
    }

    protected internal override void Update()
    {
        float w = PageWidth;
        if (IsDragging)
        {
            // Holding still bleeds the flick speed away.
            if (lastDragFrame != Time.FrameCount) velocity *= 0.5f;
        }
        else if (w > 0f)
        {
            float goal = CurrentPage * w;
            if (snapping)
            {
                offset = MathX.LerpUnclamped(offset, goal, 1f - MathF.Exp(-SnapSpeed * Time.UnscaledDeltaTime));
                if (MathF.Abs(offset - goal) < 0.5f) { offset = goal; snapping = false; }
            }
            else offset = goal;
        }
        LayoutPages();
        UpdateDots();
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        snapping = false;
    }

    void SetPage(int page)
    {
        if (page == CurrentPage) return;
        CurrentPage = page;
        UpdateDots();
        OnPageChanged?.Invoke(page);
    }

    int ClampPage(int page) => Math.Clamp(page, 0, Math.Max(0, PageCount - 1));

    void LayoutPages()
    {
        var c = Content;
        if (c == null) return;
        float w = PageWidth;
        Place(c, -offset);
        var t = c.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var page = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (page != null) Place(page, i * w);
        }
    }

    static void Place(RectTransform r, float x)
    {
        if (r.AnchorMin != Vector2.Zero) r.AnchorMin = Vector2.Zero;
        if (r.AnchorMax != Vector2.One) r.AnchorMax = Vector2.One;
        if (r.SizeDelta != Vector2.Zero) r.SizeDelta = Vector2.Zero;
        var want = new Vector2(x, 0f);
        if (r.AnchoredPosition != want) r.AnchoredPosition = want;
    }

    void UpdateDots()
    {
        var dots = Pagination;
        if (!ColorDots || !dots.IsAlive()) return;
        int count = dots.Transform.ChildCount;
        if (count == dotsCount && CurrentPage == dotsPage) return;
        dotsCount = count;
        dotsPage = CurrentPage;
        for (int i = 0; i < count; i++)
        {
            var o = dots.Transform.GetChild(i).SceneObject;
            var img = o.GetComponent<Image>() ?? o.GetComponentInChildren<Image>(true);
            if (img != null) img.Color = i == CurrentPage ? SelectedDotColor : DotColor;
        }
    }
}
