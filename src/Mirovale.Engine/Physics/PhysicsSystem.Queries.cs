/*
 * Answers ray and overlap questions against the colliders' slot list directly, without using the
 * step's grid or proxies. The public methods reject unusable input first, then walk the slots
 * through Candidate, which filters each collider and refreshes its shape before the geometry tests
 * read it. Sphere and box overlaps both become a WorldShape probe handed to one shared loop.
 * Results come out in slot order, except that Raycast keeps only the nearest hit.
 */
using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

public sealed partial class PhysicsSystem
{
    // Queries look at every collider in the world (with a cheap bounding-box test first), so they
    // always see the latest poses, also of objects moved since the last step. Meant for pointer rays
    // and area effects, a handful per frame.

    private bool SeesTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private Collider? Candidate(int i, int layerMask, bool triggers)
    {
        // A slot can be empty between a collider's removal and the Compact at the start of the
        // next step, so callers must expect null.
        var c = colliders[i];
        if (c is null || (!triggers && c.isTrigger)) return null;
        int layer = c.gameObject.layer;
        // The unsigned cast also catches negative layers. Without this, the shift below would wrap
        // (33 would test bit 1); the step likewise falls back to layer 0.
        if ((uint)layer > 31) layer = 0;
        if ((layerMask & (1 << layer)) == 0) return null;
        // Done after the cheap filters, so rejected colliders cost no placement. Only the
        // collider's own shape is updated here; its proxy is copied in the next step's Prepare.
        c.RefreshShape();
        return c.shapeValid ? c : null;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!ValidRay(ray, ref maxDistance)) return false;
        bool triggers = SeesTriggers(q);
        float best = maxDistance;
        bool any = false;
        var o = ray.origin;
        var d = ray.direction;
        for (int i = 0; i < colliders.SlotCount; i++)
        {
            var c = Candidate(i, layerMask, triggers);
            if (c is null) continue;
            // Bounding box first: most colliders are nowhere near the ray.
            var half = (c.shape.Max - c.shape.Min) * 0.5f;
            // The slab test works relative to the box centre: Min.X 2 and Max.X 4 give half 1 and
            // centre 3. Passing best rather than maxDistance lets each hit found shorten the
            // search for later colliders.
            if (!ShapeMath.RaySlab(o - (c.shape.Min + half), d, half, best, out _, out _)) continue;
            if (!ShapeMath.Raycast(c.shape, o, d, best, out float t, out var n)) continue;
            // The first hit is taken even at exactly maxDistance; afterwards only a strictly
            // nearer one replaces it. Hits at 7, 4 and 4 leave the first 4, so ties go to the
            // lower slot.
            if (any && t >= best) continue;
            best = t;
            any = true;
            hit = new RaycastHit { point = o + d * t, normal = n, distance = t, collider = c };
        }
        return any;
    }

    /// <summary>Every hit along the ray, in no particular order; returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (results is null || !ValidRay(ray, ref maxDistance)) return 0;
        bool triggers = SeesTriggers(q);
        int count = 0;
        // A full array ends the walk, so the hits kept are those in the lowest slots, not the
        // nearest.
        for (int i = 0; i < colliders.SlotCount && count < results.Length; i++)
        {
            var c = Candidate(i, layerMask, triggers);
            if (c is null) continue;
            if (!ShapeMath.Raycast(c.shape, ray.origin, ray.direction, maxDistance, out float t, out var n)) continue;
            results[count++] = new RaycastHit { point = ray.GetPoint(t), normal = n, distance = t, collider = c };
        }
        return count;
    }

    internal bool UsableDirection(Vector3 d)
    {
        // The limit is on squared length, so a direction must be longer than about 1e-12.
        if (MathUtil.IsFinite(d) && d.LengthSquared() > 1e-24f) return true;
        World.Log.WarningOnce("physics-bad-ray", $"ray cast along an unusable direction ({d}); nothing hit");
        return false;
    }

    private bool ValidRay(Ray ray, ref float maxDistance)
    {
        // Ray normalizes in its constructor and setter, so a zero direction comes only from a
        // default Ray.
        if (!MathUtil.IsFinite(ray.origin) || ray.direction == Vector3.Zero)
        {
            World.Log.WarningOnce("physics-bad-ray", $"ray cast with an unusable ray ({ray}); nothing hit");
            return false;
        }
        // NaN needs its own test because it compares false with everything. Zero and infinity
        // pass.
        if (float.IsNaN(maxDistance) || maxDistance < 0) return false;
        return true;
    }

    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[]? results, int layerMask, QueryTriggerInteraction q)
    {
        if (!MathUtil.IsFinite(position) || !float.IsFinite(radius) || radius < 0f)
        {
            World.Log.WarningOnce("physics-bad-overlap", $"overlap query at {position} with radius {radius}: not a finite, non-negative size; nothing found");
            return 0;
        }
        var probe = WorldShape.Sphere(position, radius);
        return Overlap(probe, results, layerMask, q);
    }

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[]? results, int layerMask, QueryTriggerInteraction q)
    {
        // A near-zero quaternion has no usable direction to normalize, so it is refused along with
        // non-finite values.
        if (!MathUtil.IsFinite(center) || !MathUtil.IsFinite(halfExtents) || !MathUtil.IsFinite(orientation) || orientation.LengthSquared() < 1e-12f)
        {
            World.Log.WarningOnce("physics-bad-overlap", $"overlap box at {center} size {halfExtents}: not finite; nothing found");
            return 0;
        }
        // Abs makes a half extent of -2 mean the same box as 2.
        var probe = WorldShape.Box(center, Vector3.Abs(halfExtents), Quaternion.Normalize(orientation));
        return Overlap(probe, results, layerMask, q);
    }

    /// <summary>With null results only counts (used by the allocating wrappers and the check queries).</summary>
    private int Overlap(in WorldShape probe, Collider[]? results, int layerMask, QueryTriggerInteraction q)
    {
        bool triggers = SeesTriggers(q);
        int count = 0;
        // Null lifts the limit so everything is counted, while an empty array gives limit 0 and
        // returns 0 at once.
        int limit = results?.Length ?? int.MaxValue;
        for (int i = 0; i < colliders.SlotCount && count < limit; i++)
        {
            var c = Candidate(i, layerMask, triggers);
            // Ordered by cost: the exact shape test runs only when the bounding boxes overlap.
            if (c is null || !WorldShape.AabbOverlap(probe, c.shape) || !ShapeMath.Overlap(probe, c.shape)) continue;
            if (results is not null) results[count] = c;
            count++;
        }
        return count;
    }

    internal Collider[] OverlapAll(in WorldShape probe, int layerMask, QueryTriggerInteraction q)
    {
        // Counts first, then fills an array of exactly that size with a second identical walk;
        // both must use the same probe and filters.
        int n = Overlap(probe, null, layerMask, q);
        if (n == 0) return [];
        var arr = new Collider[n];
        Overlap(probe, arr, layerMask, q);
        return arr;
    }
}
