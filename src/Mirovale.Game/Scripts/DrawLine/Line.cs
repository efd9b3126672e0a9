using System.Numerics;
using System.Runtime.InteropServices;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// One stroke: the ribbon the player sees while drawing and the recorded points its units are
/// placed on. Things to be aware of:
/// - The press point is recorded at once, then the stroke's first-activation step clears the
///   record; the first accepted drag point then records the ribbon's first point (the press point)
///   again instead of itself. So the record is p0, p2, p3 .. pn, one point fewer than the ribbon,
///   and the press and the first drag point cost nothing.
/// - A point is accepted only more than 0.3 from the last ribbon point and while at least 20 ink is
///   left; each recorded point after the first costs 20.
/// - The stroke is never destroyed: hidden at release, it stays under the battle's soldier container.
/// </summary>
public partial class Line : MonoBehaviour
{
    /// <summary>Most room reserved for points when a stroke starts; longer strokes (endless ink) grow past it.</summary>
    public const int ReservedPoints = 1024;

    public LineRenderer? rend;
    public List<Vector3> listPos = new();
    public int limitInk = InkController.StrokeInk;
    public GameObject? Soldier0, Soldier1;

    /// <summary>The battle's ink budget; the draw input hands it over when it starts the stroke.</summary>
    [NotCloned] public InkController? InkController;
    /// <summary>Ink this stroke has been charged so far.</summary>
    [NotCloned] public int InkSpent;

    protected override void Awake() => rend ??= GetComponentInChildren<LineRenderer>(includeInactive: true);

    /// <summary>
    /// Makes room for <paramref name="points"/> points (at most <see cref="ReservedPoints"/>) before
    /// the stroke is drawn, so a stroke the ink can pay for never grows a buffer while it is drawn.
    /// Strokes stay on the field after their release, so each keeps only the room its ink allowed.
    /// </summary>
    public void Reserve(int points)
    {
        points = Math.Clamp(points, 2, ReservedPoints);
        if (listPos.Capacity < points) listPos.Capacity = points;
        if (rend is not null && rend.positionCount == 0)
        {
            rend.positionCount = points;
            rend.positionCount = 0;
        }
    }

    // The first activation: after the press point was added, before the next sample.
    protected override void Start()
    {
        if (rend is not null) rend.enabled = true;
        // The ribbon's points are world positions: moving the stroke to the origin leaves them in place.
        transform.position = Vector3.Zero;
        listPos.Clear();
        var pool = ObjectPool.Instance;
        if (pool is not null)
        {
            Soldier0 = pool.SpawnKnightFromPool(transform.position, "Knight");
            Soldier1 = pool.SpawnKnightFromPool(transform.position, "Knight1");
        }
    }

    /// <summary>Whether <paramref name="pos"/> would be taken as the stroke's next point.</summary>
    public bool CanAppend(Vector3 pos)
    {
        if (rend is null) return false;
        int n = rend.positionCount;
        if (n == 0) return true;
        if ((InkController?.MaxInk ?? 0) < limitInk) return false;
        return Vector3.Distance(rend.GetPosition(n - 1), pos) > DrawManager.RESOLUTION;
    }

    /// <summary>Offers a point: shown on the ribbon, recorded and charged when it is far enough and the ink allows.</summary>
    public void SetPosition(Vector3 pos)
    {
        if (rend is null || !CanAppend(pos)) return;
        rend.AddPosition(pos);
        if (listPos.Count == 0)
        {
            listPos.Insert(0, rend.GetPosition(0));
            return;
        }
        listPos.Add(pos);
        var ink = InkController;
        if (ink is null) return;
        int before = ink.MaxInk;
        ink.MaxInk = Math.Max(0, Math.Min(ink.maxInkTemp, before - limitInk));
        InkSpent += Math.Max(0, before - ink.MaxInk);
        ink.SetText(ink.MaxInk);
    }

    /// <summary>Hides the stroke; its points stay.</summary>
    public void Remove()
    {
        if (rend is not null) rend.enabled = false;
    }

    /// <summary>The number of ribbon points.</summary>
    public int getPoint() => rend?.positionCount ?? 0;

    /// <summary>The recorded points, without copying.</summary>
    public ReadOnlySpan<Vector3> Points => CollectionsMarshal.AsSpan(listPos);

    private Vector3 RenderedPoint(int index) =>
        rend is not null && index < rend.positionCount ? rend.GetPosition(index) : transform.position;
}
