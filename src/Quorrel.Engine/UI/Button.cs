using Quorrel.Engine.Core;

namespace Quorrel.Engine.UI;

/// <summary>A clickable element: raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
/// <remarks>
/// Needs a graphic on its object or below it to catch the touch. The standard look tints
/// <see cref="TargetGraphic"/> (the graphic on the same object by default): darker while pressed, grey
/// and half transparent while not interactable. A drag that a parent takes over (a paged scroller)
/// cancels the click. Derive to add behaviour to every click (sound, punch) in <see cref="OnClicked"/>.
/// </remarks>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    Graphic? targetGraphic;
    bool targetSet;
    Graphic? tinted;

    public bool Interactable { get; set; } = true;

    /// <summary>The button's rectangle (added on first use when the object has none).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The graphic that shows the pressed and disabled looks.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (targetGraphic.IsAlive()) return targetGraphic;
            if (!targetSet) targetGraphic = GetComponent<Graphic>();
            return targetGraphic.IsAlive() ? targetGraphic : null;
        }
        set { targetGraphic = value; targetSet = value != null; }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down after a press on it, until the release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Raised on a click.</summary>
    public event Action? OnClick;

    /// <summary>Interactable, enabled and allowed by every canvas group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Clicks the button from code (autoplay, keyboard); does nothing when not interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) OnClicked();
    }

    /// <summary>Runs on every click; the base raises <see cref="OnClick"/>.</summary>
    protected virtual void OnClicked() => OnClick?.Invoke();

    public void OnPointerDown(PointerEventData pointer)
    {
        if (IsInteractable()) IsPressed = true;
        ApplyLook();
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        IsPressed = false;
        ApplyLook();
    }

    public void OnPointerClick(PointerEventData pointer) => Click();

    protected internal override void LateUpdate() => ApplyLook();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (tinted.IsAlive()) tinted.stateTint = Color.White;
        tinted = null;
    }

    void ApplyLook()
    {
        var g = TargetGraphic;
        if (tinted != g && tinted.IsAlive()) tinted.stateTint = Color.White;
        tinted = g;
        if (g == null) return;
        bool interactable = IsInteractable();
        if (!interactable) IsPressed = false;
        g.stateTint = !interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
