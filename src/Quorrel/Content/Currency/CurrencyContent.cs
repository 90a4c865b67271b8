using System.Numerics;
using Quorrel.Content.GameScene;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Level;
using Quorrel.Meta;

namespace Quorrel.Content.Currency;

/// <summary>The fly-to burst controller's template: a screen canvas above the game's screens with the
/// coin and hammer records (icon, information text, plus-count text, sounds).</summary>
public static class CurrencyContent
{
    /// <summary>Where the controller's singleton finds its template.</summary>
    public static readonly string TemplatePath = "Singletons/" + typeof(CurrencyEffectController).FullName;

    /// <summary>Size of a flying icon in canvas units of the 1080 × 1920 reference screen.</summary>
    public static readonly Vector2 IconSize = new(110f, 110f);

    /// <summary>Registers the controller's template (idempotent).</summary>
    public static void Register() => Templates.Register(TemplatePath, Build);

    static void Build(SceneObject root)
    {
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CurrencyEffectController.SortOrder;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        // No raycaster: the bursts never catch a touch.
        var controller = root.AddComponent<CurrencyEffectController>();
        controller.currencies =
        [
            Record(PanelCoins.CurrencyId, () => GameSceneIcons.Coin, Synth.Pop(), Synth.Coin()),
            Record(PanelHammers.CurrencyId, () => GameSceneIcons.Hammer, Synth.Pop(), Synth.Click()),
        ];
    }

    static CurrencyEffectController.Currency Record(string id, Func<Sprite> icon, AudioClip reward, AudioClip arrival) => new()
    {
        id = id,
        icon = new Template("CurrencyIcon_" + id, root => BuildIcon(root, icon())),
        textInformation = new Template("CurrencyInformation_" + id, BuildInformation),
        panel = new Template("CurrencyPlus_" + id, BuildPlusCount),
        soundReward = reward,
        soundFinished = arrival,
    };

    static void BuildIcon(SceneObject root, Sprite sprite)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = IconSize;
        var image = root.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }

    // Sits above the start point; the controller adds this offset to where it places the text.
    static void BuildInformation(SceneObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(640f, 80f);
        root.Transform.LocalPosition = new Vector3(0f, 110f, 0f);
        var label = root.AddComponent<Label>();
        ConfigureLabel(label, 52f);
    }

    static void BuildPlusCount(SceneObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(360f, 110f);
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var value = Ui.CreateLabel("Value", root.Transform, "", 84f);
        ConfigureLabel(value, 84f);
    }

    static void ConfigureLabel(Label label, float fontSize)
    {
        label.FontSize = fontSize;
        label.Bold = true;
        label.ShrinkToFit = true;
        label.Alignment = TextAnchor.MiddleCenter;
    }
}
