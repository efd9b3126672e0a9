using System.Numerics;

namespace Mirovale.Engine.Rendering;

public enum LineAlignment
{
    /// <summary>The ribbon turns to face the camera.</summary>
    View,
    /// <summary>The ribbon lies flat, facing along its object's up (a stroke painted on the ground).</summary>
    TransformUp,
}

/// <summary>
/// A ribbon through a list of points (the player's stroke). The points are drawn as a smooth
/// curve through them; the width and colour run from the start values to the end values.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _points = new Vector3[16];
    private int _count;

    public float startWidth = 0.3f;
    public float endWidth = 0.3f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>Points are world positions; otherwise they are in the object's space.</summary>
    public bool useWorldSpace = true;
    public bool loop;
    public LineAlignment alignment = LineAlignment.View;
    /// <summary>Extra points laid on a curve between each pair of points (0 draws straight segments).</summary>
    public int smoothSteps = 4;

    [NotCloned] internal int slot = -1;

    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            // Points that come into use start where the last one was, not at a stale spot.
            for (int i = _count; i < value; i++) _points[i] = _count > 0 ? _points[_count - 1] : Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            World.Log.Error($"LineRenderer '{name}': SetPosition({index}) outside the {_count} points");
            return;
        }
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index < (uint)_count) return _points[index];
        World.Log.Error($"LineRenderer '{name}': GetPosition({index}) outside the {_count} points");
        return Vector3.Zero;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>Copies the points into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        _points.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Adds a point at the end.</summary>
    public void AddPosition(Vector3 position)
    {
        positionCount = _count + 1;
        _points[_count - 1] = position;
    }

    internal ReadOnlySpan<Vector3> Points => new(_points, 0, _count);

    internal override void LiveChanged(bool isLive) => World.GetSystem<RenderSystem>().SetLineLive(this, isLive);

    internal override bool CustomClone(Component target, CloneMap map)
    {
        var t = (LineRenderer)target;
        t._points = (Vector3[])_points.Clone();
        t._count = _count;
        t.startWidth = startWidth; t.endWidth = endWidth; t.widthMultiplier = widthMultiplier;
        t.startColor = startColor; t.endColor = endColor;
        t.useWorldSpace = useWorldSpace; t.loop = loop; t.alignment = alignment; t.smoothSteps = smoothSteps;
        return true;
    }
}
