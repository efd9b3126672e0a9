using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>Inner margins of a layout group, in canvas pixels.</summary>
public struct Padding
{
    public float left, right, top, bottom;
    public Padding(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
}

/// <summary>
/// Arranges the active child elements of a list (boss entries, shop items, bonus cards) every
/// layout pass, so entries cloned into it line up without placing each one. The group sets each
/// child's anchors to its own top-left corner and its anchored position; the children keep their
/// sizes (a grid gives them its cell size). Children in the middle of a tween are placed again.
/// </summary>
public abstract class LayoutGroup : MonoBehaviour
{
    [NotCloned] private RectTransform? _rect;
    [NotCloned] private protected readonly List<RectTransform> children = new();

    public Padding padding;
    /// <summary>Where the block of children sits inside the padded rectangle.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    internal override void EngineCreated()
    {
        _rect = RectTransform.Ensure(gameObject);
        _rect.layout = this;
    }

    internal override void EngineDestroyed()
    {
        if (_rect is not null && ReferenceEquals(_rect.layout, this)) _rect.layout = null;
    }

    internal void Arrange(RectTransform self, Rect rect)
    {
        children.Clear();
        var t = self.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            var crt = c.gameObject.GetComponent<RectTransform>();
            if (crt is not null) children.Add(crt);
        }
        if (children.Count > 0) Place(rect);
        children.Clear();
    }

    /// <summary>Places the collected children; positions are measured from the padded top-left, y down.</summary>
    private protected abstract void Place(Rect rect);

    /// <summary>The offset that aligns a block of the given size inside the padded area.</summary>
    private protected Vector2 AlignBlock(Rect rect, Vector2 block)
    {
        float w = rect.width - padding.left - padding.right, h = rect.height - padding.top - padding.bottom;
        float fx = (int)childAlignment.Horizontal() * 0.5f, fy = (int)childAlignment.Vertical() * 0.5f;
        return new Vector2(padding.left + (w - block.X) * fx, padding.top + (h - block.Y) * fy);
    }

    /// <summary>Puts a child's top-left corner at (x, y) from the parent's top-left, y down.</summary>
    private protected static void PutAt(RectTransform child, float x, float y, Vector2 size)
    {
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = size;
        var p = child.pivot;
        child.anchoredPosition = new Vector2(x + p.X * size.X, -y - (1 - p.Y) * size.Y);
    }

    private protected static Vector2 SizeOf(RectTransform child) => child.sizeDelta;
}

/// <summary>Children side by side, left to right.</summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;

    private protected override void Place(Rect rect)
    {
        float total = 0, tallest = 0;
        foreach (var c in children) { var s = SizeOf(c); total += s.X; tallest = MathF.Max(tallest, s.Y); }
        total += spacing * (children.Count - 1);
        var start = AlignBlock(rect, new Vector2(total, tallest));
        float x = start.X;
        float fy = (int)childAlignment.Vertical() * 0.5f;
        foreach (var c in children)
        {
            var s = SizeOf(c);
            PutAt(c, x, start.Y + (tallest - s.Y) * fy, s);
            x += s.X + spacing;
        }
    }
}

/// <summary>Children stacked top to bottom.</summary>
public class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    private protected override void Place(Rect rect)
    {
        float total = 0, widest = 0;
        foreach (var c in children) { var s = SizeOf(c); total += s.Y; widest = MathF.Max(widest, s.X); }
        total += spacing * (children.Count - 1);
        var start = AlignBlock(rect, new Vector2(widest, total));
        float y = start.Y;
        float fx = (int)childAlignment.Horizontal() * 0.5f;
        foreach (var c in children)
        {
            var s = SizeOf(c);
            PutAt(c, start.X + (widest - s.X) * fx, y, s);
            y += s.Y + spacing;
        }
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, filled row by row from the top-left.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    private protected override void Place(Rect rect)
    {
        int n = children.Count;
        int columns = constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((rect.width - padding.left - padding.right + spacing.X) / MathF.Max(1e-3f, cellSize.X + spacing.X))),
        };
        columns = Math.Min(columns, n);
        int rows = (n + columns - 1) / columns;
        var block = new Vector2(columns * cellSize.X + (columns - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        var start = AlignBlock(rect, block);
        for (int i = 0; i < n; i++)
        {
            int col = i % columns, row = i / columns;
            PutAt(children[i], start.X + col * (cellSize.X + spacing.X), start.Y + row * (cellSize.Y + spacing.Y), cellSize);
        }
    }
}
