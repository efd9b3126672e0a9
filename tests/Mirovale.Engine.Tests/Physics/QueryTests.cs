/*
 * Checks what ray casts, overlap queries, layer masks and Bounds arithmetic report for scenes
 * small enough to work out by hand. Tests that need a scene create a GameHost first, since Make,
 * Physics and LayerMask are called without being handed one, and dispose of it through using.
 * QueryTests mostly starts from Field and queries it without running a step; the test of ignored
 * layer pairs does step, because contacts are raised there. BoundsTests works on plain Bounds
 * values until its last test, which uses real colliders.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.PhysicsLayer;

public class QueryTests
{
    private const int Ground = 8, Units = 9;

    /// <summary>
    /// The host has to exist before the names and boxes, because those calls take no host and the
    /// boxes end up in its world. The caller disposes of it. The boxes have size 1, so their near
    /// faces lie at z = 4.5, 9.5 and 14.5.
    /// </summary>
    private static GameHost Field()
    {
        var host = new GameHost();
        LayerMask.SetLayerName(Ground, "Ground");
        LayerMask.SetLayerName(Units, "Units");
        // Three boxes along +z at 5, 10 and 15, on layers Ground, Units, Ground.
        Make.Box("Near", new Vector3(0, 0, 5), Vector3.One, layer: Ground);
        Make.Box("Middle", new Vector3(0, 0, 10), Vector3.One, layer: Units);
        Make.Box("Far", new Vector3(0, 0, 15), Vector3.One, layer: Ground);
        return host;
    }

    /// <summary>
    /// With both layers in the mask Near wins by distance; with Units alone the ray passes through
    /// Near to reach Middle. No layers give a mask that matches nothing, and null stands for that
    /// miss.
    /// </summary>
    public static TheoryData<string[], string?> Masks => new()
    {
        { ["Ground", "Units"], "Near" },
        { ["Units"], "Middle" },
        { ["Ground"], "Near" },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_ray_cast_returns_the_nearest_hit_on_the_mask_only(string[] layers, string? expected)
    {
        using var host = Field();
        // The direction has length 2, yet the distances expected below are in world units, so that
        // length must not scale the result.
        var ray = new Ray(Vector3.Zero, new Vector3(0, 0, 2));
        bool hit = Physics.Raycast(ray, out var info, 100f, LayerMask.GetMask(layers));
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.collider!.name);
        float face = expected == "Near" ? 4.5f : 9.5f;
        Assert.Equal(face, info.distance, 1e-4f);
        Assert.Equal(new Vector3(0, 0, face), info.point);
        Assert.Equal(-Vector3.UnitZ, info.normal);
    }

    [Fact]
    public void A_ray_stops_at_its_length_skips_the_collider_it_starts_in_and_can_ignore_triggers()
    {
        using var host = Field();
        // Near's front face is at 4.5, so this ray ends 0.5 short of it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var from, 100f));
        Assert.Equal("Middle", from.collider!.name);

        // Mist's front face is at z = 1.5, ahead of Near. Triggers are hit by default, and the
        // call with Ignore sees past it.
        Make.Box("Mist", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var seen, 100f));
        Assert.Equal("Mist", seen.collider!.name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var through, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", through.collider!.name);
    }

    [Fact]
    public void A_pointer_ray_onto_a_turned_slab_and_a_sphere_hits_their_true_surfaces()
    {
        using var host = new GameHost();
        // A centre at y = -0.5 and height 1 put the top at y = 0, and turning about y leaves that
        // plane in place. The ray therefore lands on the origin, at a distance of sqrt(9 + 400 +
        // 144), about 23.5.
        var slab = Make.Box("Surface", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        slab.transform.rotation = MathUtil.Euler(0, 45, 0);
        var ray = new Ray(new Vector3(3, 20, -12), new Vector3(-3, -20, 12)); // down onto the origin
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.True(hit.point.Length() < 1e-3f, $"hit {hit.point}");
        Assert.Equal(ray.origin.Length(), hit.distance, 1e-3f);
        Assert.True(hit.normal.Y > 0.999f);

        Make.Sphere("Ball", new Vector3(0, 5, 0), 1f);
        Assert.True(Physics.Raycast(new Vector3(0, 5, -10), Vector3.UnitZ, out var ball));
        Assert.Equal("Ball", ball.collider!.name);
        Assert.Equal(9f, ball.distance, 1e-3f);
    }

    [Fact]
    public void Moved_objects_are_seen_by_queries_before_the_next_step()
    {
        using var host = Field();
        var middle = host.World.Find("Middle")!;
        // No step runs before the cast, so the query has to pick up the new pose itself. Middle's
        // front face is now at 1.5; a stale pose would report Near at 4.5.
        middle.transform.position = new Vector3(0, 0, 2);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Middle", hit.collider!.name);
    }

    [Fact]
    public void Overlap_queries_find_what_touches_the_area_on_the_mask()
    {
        using var host = Field();
        // The centre is 2 away from both Near's back face (5.5) and Middle's front face (9.5), so
        // radius 2.1 reaches both and 1.9 neither. Sorting the names keeps the test independent of
        // result order.
        var all = Physics.OverlapSphere(new Vector3(0, 0, 7.5f), 2.1f);
        Assert.Equal(["Middle", "Near"], all.Select(c => c.name).Order());
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 7.5f), 1.9f));
        var units = Physics.OverlapSphere(new Vector3(0, 0, 7.5f), 2.1f, 1 << Units);
        Assert.Equal(["Middle"], units.Select(c => c.name));

        var buffer = new Collider[2];
        // The second vector holds half extents, so z runs from 4 to 16 and covers all three boxes.
        // The buffer has room for two, which caps the count.
        Assert.Equal(2, Physics.OverlapBoxNonAlloc(new Vector3(0, 0, 10), new Vector3(1, 1, 6), buffer));
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 15), 0.1f, buffer));
        Assert.Equal("Far", buffer[0].name);
        // A turned query box: along z it reaches the three boxes only when turned to lie along z.
        Assert.Single(Physics.OverlapBox(new Vector3(0, 0, 10), new Vector3(6, 0.5f, 0.2f), Quaternion.Identity));
        // Unturned, the half extent of 0.2 covers z 9.8 to 10.2 and meets Middle alone. The
        // quarter turn about y lays the 6 along z, from 4 to 16.
        Assert.Equal(3, Physics.OverlapBox(new Vector3(0, 0, 10), new Vector3(6, 0.5f, 0.2f), MathUtil.Euler(0, 90, 0)).Length);
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 5), 0.1f));
    }

    [Fact]
    public void Queries_with_unusable_arguments_find_nothing_and_warn_once()
    {
        using var host = Field();
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 5), float.NaN));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 5), -1f));
        Assert.Empty(Physics.OverlapBox(Vector3.Zero, Vector3.One, default));
        Assert.Equal(0, LayerMask.GetMask("NoSuchLayer"));
        // Two rays were refused above, for a NaN origin and for a zero direction, yet one warning
        // is logged.
        Assert.Equal(1, host.World.Log.CountContaining("unusable ray"));
        Assert.Equal(1, host.World.Log.CountContaining("no layer is named 'NoSuchLayer'"));
    }

    [Fact]
    public void Layer_names_resolve_both_ways()
    {
        using var host = Field();
        Assert.Equal(Ground, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Units", LayerMask.LayerToName(Units));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        // An unknown name gives -1 because 0 is a real layer, Default. GetMask works in bits
        // instead: layers 8 and 9 give 256 | 512 = 768, and an unknown name adds none.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal((1 << Ground) | (1 << Units), LayerMask.GetMask("Ground", "Units"));
        LayerMask mask = 1 << Units;
        Assert.Equal(1 << Units, (int)mask);
    }

    [Fact]
    public void Ignored_layer_pairs_raise_no_contacts()
    {
        using var host = new GameHost();
        // The pair is a layer with itself, so A and B overlap in silence. C on Ground still
        // enters, which shows that A has not stopped reporting altogether.
        Physics.IgnoreLayerCollision(Units, Units);
        var a = Make.Box("A", Vector3.Zero, Vector3.One, trigger: true, layer: Units);
        a.Body(kinematic: true);
        var pa = a.Probe();
        Make.Box("B", Vector3.Zero, Vector3.One, trigger: true, layer: Units);
        Make.Box("C", Vector3.Zero, Vector3.One, trigger: true, layer: Ground);
        host.StepFrames(0.02f);
        Assert.Equal(["enter:C"], pa.events);
        Assert.True(Physics.GetIgnoreLayerCollision(Units, Units));
    }
}

public class BoundsTests
{
    public static TheoryData<Vector3, bool, Vector3> Points => new()
    {
        { new Vector3(0, 0, 0), true, new Vector3(0, 0, 0) },
        { new Vector3(1, 2, 3), true, new Vector3(1, 2, 3) },   // on the corner
        { new Vector3(5, 0, 0), false, new Vector3(1, 0, 0) },
        { new Vector3(-3, 9, -9), false, new Vector3(-1, 2, -3) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Contains_and_closest_point(Vector3 p, bool inside, Vector3 closest)
    {
        // The box runs from (-1, -2, -3) to (1, 2, 3). A point outside is clamped axis by axis:
        // (-3, 9, -9) goes to (-1, 2, -3), a squared distance of 4 + 49 + 36 = 89.
        var b = new Bounds(Vector3.Zero, new Vector3(2, 4, 6));
        Assert.Equal(inside, b.Contains(p));
        Assert.Equal(closest, b.ClosestPoint(p));
        Assert.Equal(Vector3.DistanceSquared(p, closest), b.SqrDistance(p), 1e-5f);
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2f, true)]     // touching counts
    [InlineData(2.1f, false)]
    public void Intersects_along_one_axis(float offset, bool expected)
    {
        var a = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // The half sizes of 1 and 1 meet at an x offset of 2. The boxes still overlap in y despite
        // the 0.5, so x alone decides.
        var b = new Bounds(new Vector3(offset, 0.5f, 0), new Vector3(2, 2, 2));
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void Min_max_encapsulate_and_ray()
    {
        // The corners are not sorted: min and max are picked per axis, so x and y swap while z
        // does not.
        var b = Bounds.FromMinMax(new Vector3(1, 1, 1), new Vector3(-1, 0, 3));
        Assert.Equal(new Vector3(-1, 0, 1), b.min);
        Assert.Equal(new Vector3(1, 1, 3), b.max);
        b.Encapsulate(new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(4, 1, 3), b.max);
        Assert.Equal(new Vector3(-1, 0, 0), b.min);
        Assert.True(b.IntersectRay(new Ray(new Vector3(0, 0.5f, -10), Vector3.UnitZ), out float d));
        Assert.Equal(10f, d, 1e-4f);
        Assert.False(b.IntersectRay(new Ray(new Vector3(0, 5, -10), Vector3.UnitZ)));
    }

    [Fact]
    public void A_turned_box_collider_has_the_right_bounds_and_closest_point()
    {
        using var host = new GameHost();
        var go = Make.Box("Wall", new Vector3(10, 0, 0), new Vector3(4, 2, 1));
        go.transform.rotation = MathUtil.Euler(0, 90, 0); // now long along z
        go.transform.localScale = new Vector3(1, 1, 2);   // and twice as thick along x
        var c = go.GetComponent<BoxCollider>()!;
        var bounds = c.bounds;
        Assert.Equal(new Vector3(10, 0, 0), bounds.center);
        // Scale acts on the box's own axes before the turn: size (4, 2, 1) becomes (4, 2, 2), then
        // the quarter turn swaps x and z. The wall spans x 9 to 11 and z -2 to 2, which gives the
        // closest points below.
        Assert.Equal(1f, bounds.extents.X, 1e-4f);
        Assert.Equal(2f, bounds.extents.Z, 1e-4f);
        var p = c.ClosestPoint(new Vector3(0, 0, 0));
        Assert.Equal(9f, p.X, 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(9, 0, 2), c.ClosestPointOnBounds(new Vector3(0, 0, 5))) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 1), c.ClosestPoint(new Vector3(10, 0, 1))) < 1e-4f);
        var sphere = Make.Sphere("Ball", Vector3.Zero, 1f).GetComponent<SphereCollider>()!;
        Assert.Equal(new Vector3(0, 0, 1), sphere.ClosestPoint(new Vector3(0, 0, 5)));
    }
}
