using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Framework;

/// <summary>Keeps the 3D text on its own object in the active language: set when enabled and on every language change.</summary>
public sealed class LocalizedTextMesh : Component
{
    /// <summary>The text id.</summary>
    public string ID = "";

    Action? onChanged;

    /// <summary>Puts the 3D text on <paramref name="o"/> under <paramref name="id"/>.</summary>
    public static LocalizedTextMesh Attach(SceneObject o, string id)
    {
        var lt = o.GetComponent<LocalizedTextMesh>() ?? o.AddComponent<LocalizedTextMesh>();
        lt.ID = id;
        lt.Refresh();
        return lt;
    }

    protected override void OnEnable()
    {
        onChanged ??= Refresh;
        Localization.onLanguageChanged += onChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (onChanged != null) Localization.onLanguageChanged -= onChanged;
    }

    public void Refresh()
    {
        var mesh = GetComponent<TextMesh3D>();
        if (mesh == null || ID.Length == 0 || !Localization.IsReady) return;
        var text = Localization.GetText(ID);
        if (mesh.Text != text) mesh.Text = text;
    }
}
