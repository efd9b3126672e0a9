using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Copies of short-lived effects (a boss's strike effect left where the blow fell) taken from a
/// shelf of earlier copies instead of made anew. A copy handed out again is placed and posed as a
/// new copy of its template would be, with no particles left from its last showing; when its time is
/// up it leaves its container for the shelf, where a destroyed copy would have gone away.
/// Effects are looks only: nothing in a battle reads them.
/// </summary>
public sealed class EffectPool : WorldSystem
{
    private readonly Dictionary<GameObject, Stack<GameObject>> _free = new();
    private readonly List<Showing> _showing = new(16);
    private readonly List<ParticleSystem> _particles = new(8);
    private GameObject? _shelf;

    private readonly record struct Showing(GameObject Effect, GameObject Template, float Until);

    // After the frame is drawn, where the destroyed copies went.
    public override int Order => 1001;

    public static EffectPool Of(World world) => world.GetSystem<EffectPool>();

    /// <summary>A copy of <paramref name="template"/> at the point and rotation under <paramref name="parent"/>, for <paramref name="seconds"/>.</summary>
    public GameObject? Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, float seconds)
    {
        var fx = TakeResting(template);
        if (fx is null)
        {
            fx = Objects.Instantiate(template, position, rotation, parent);
            if (fx is null) return null;
        }
        else
        {
            fx.GetComponentsInChildren(_particles, includeInactive: true);
            foreach (var ps in _particles) ps.Stop(withChildren: false, clear: true);
            _particles.Clear();
            var t = fx.transform;
            t.SetParent(parent, false);
            CopyPartPoses(template.transform, t);
            t.localScale = template.transform.localScale;
            t.position = position;
            t.rotation = rotation;
            fx.SetActive(template.activeSelf);
        }
        _showing.Add(new Showing(fx, template, World.Time.time + seconds));
        return fx;
    }

    private GameObject? TakeResting(GameObject template)
    {
        if (!_free.TryGetValue(template, out var free)) return null;
        while (free.Count > 0)
        {
            var fx = free.Pop();
            if (EngineObject.IsAlive(fx) && !fx.IsPendingDestroy) return fx;
        }
        return null;
    }

    protected override void LateFrame(float dt, float unscaledDt)
    {
        float now = World.Time.time;
        for (int i = _showing.Count - 1; i >= 0; i--)
        {
            var s = _showing[i];
            if (now < s.Until) continue;
            _showing.RemoveAt(i);
            if (!EngineObject.IsAlive(s.Effect) || s.Effect.IsPendingDestroy || !EngineObject.IsAlive(s.Template)) continue;
            s.Effect.SetActive(false);
            s.Effect.transform.SetParent(Shelf(), false);
            if (!_free.TryGetValue(s.Template, out var free)) _free[s.Template] = free = new Stack<GameObject>();
            free.Push(s.Effect);
        }
    }

    // Resting copies wait out of sight, under no container of the battle.
    private Transform Shelf()
    {
        if (!EngineObject.IsAlive(_shelf))
        {
            _shelf = new GameObject("EffectShelf");
            _shelf.SetActive(false);
            World.DontDestroyOnLoad(_shelf);
        }
        return _shelf!.transform;
    }

    /// <summary>The parts' local poses of <paramref name="to"/> made those of <paramref name="from"/> (a copy of it), the root's left to the caller.</summary>
    internal static void CopyPartPoses(Transform from, Transform to)
    {
        int n = Math.Min(from.childCount, to.childCount);
        for (int i = 0; i < n; i++)
        {
            Transform a = from.GetChild(i), b = to.GetChild(i);
            b.localPosition = a.localPosition;
            b.localRotation = a.localRotation;
            b.localScale = a.localScale;
            CopyPartPoses(a, b);
        }
    }
}
