using Quorrel.Engine.Core;

namespace Quorrel.Engine.UI;

/// <summary>Alpha, interactability and raycast blocking for a whole subtree, multiplied down the tree.</summary>
/// <remarks>A group with <see cref="IgnoreParentGroups"/> starts a fresh chain. Alpha 0 still blocks
/// touches unless <see cref="BlocksRaycasts"/> is off.</remarks>
public sealed class CanvasGroup : Component, IHasAlpha
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups above <paramref name="t"/> (and on it) let it be interacted with.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var g = Find(p.SceneObject);
            if (g == null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Whether the groups above <paramref name="t"/> (and on it) let touches hit it.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var g = Find(p.SceneObject);
            if (g == null) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    internal static CanvasGroup? Find(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled) return g;
        return null;
    }
}
