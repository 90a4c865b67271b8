using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;

namespace Quorrel.Content.Meta;

/// <summary>Places the element's children in rows of <see cref="columns"/> cells, centred, top row first;
/// the children arrive at run time (hat buttons, calendar cells, page dots).</summary>
/// <remarks>Lays out again only when the number of children changes.</remarks>
internal sealed class GridLayout : Component
{
    public int columns = 3;
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing = new(10f, 10f);

    /// <summary>Rows the grid is centred for even when fewer are filled (pages keep their top row in place).</summary>
    public int minRows = 1;

    int laidOut = -1;

    protected override void LateUpdate() => Layout(false);

    /// <summary>Places the children now (<paramref name="force"/>: even when their number has not changed).</summary>
    public void Layout(bool force)
    {
        int count = Transform.ChildCount;
        if (!force && count == laidOut) return;
        laidOut = count;
        int cols = Math.Max(1, Math.Min(columns, count));
        int rows = (count + columns - 1) / Math.Max(1, columns);
        var step = cellSize + spacing;
        float top = (Math.Max(rows, minRows) - 1) * step.Y * 0.5f;
        for (int i = 0; i < count; i++)
        {
            var rt = Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            int row = i / Math.Max(1, columns), col = i % Math.Max(1, columns);
            // A short last row is centred on its own.
            int inRow = row == rows - 1 ? count - row * columns : cols;
            float left = -(inRow - 1) * step.X * 0.5f;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = cellSize;
            rt.AnchoredPosition = new Vector2(left + col * step.X, top - row * step.Y);
        }
    }
}
