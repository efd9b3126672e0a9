using System.Numerics;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Rendering;

public class RenderGroupTests
{
    private static readonly Model Body = new ModelBuilder("Body").Box("body", new Vector3(0.5f, 0.8f, 0.3f), new Vector3(0, 0.8f, 0), Color.gray).Build();
    private static readonly Model HatA = new ModelBuilder("HatA").Box("a", new Vector3(0.31f, 0.1f, 0.31f), Vector3.Zero, Color.yellow).Build();
    private static readonly Model HatB = new ModelBuilder("HatB").Box("b", new Vector3(0.32f, 0.1f, 0.32f), Vector3.Zero, Color.green).Build();

    private static readonly FarLook Far = new(
        new ModelBuilder("far")
            .Box("farBody", new Vector3(0.51f, 1.2f, 0.3f), new Vector3(0, 0.6f, 0), Color.white)
            .Box("farHat", new Vector3(0.33f, 0.1f, 0.33f), new Vector3(0, 1.3f, 0), Color.white)
            .Box("farBase", new Vector3(0.6f, 0.05f, 0.6f), Vector3.Zero, Color.black)
            .Build(),
        ["Body"], ["HatA", "HatB"], []);

    /// <summary>A unit under a parent (as armies are): a root with the group, a body and two hats of which one is worn.</summary>
    internal static (GameObject Unit, MeshRenderer Body, GameObject HatA, GameObject HatB) Unit(Transform army, Vector3 at)
    {
        var unit = new GameObject("unit");
        unit.transform.SetParent(army, false);
        unit.transform.position = at;
        var g = unit.AddComponent<RenderGroup>();
        g.far = Far;
        g.farDistance = 30f;
        var body = new GameObject("body");
        body.transform.SetParent(unit.transform, false);
        var br = body.AddComponent<MeshRenderer>();
        br.model = Body;
        GameObject Hat(string name, Model m, bool worn)
        {
            var h = new GameObject(name);
            h.transform.SetParent(body.transform, false);
            h.transform.localPosition = new Vector3(0, 1.3f, 0);
            h.AddComponent<MeshRenderer>().model = m;
            h.SetActive(worn);
            return h;
        }
        return (unit, br, Hat("hatA", HatA, false), Hat("hatB", HatB, true));
    }

    /// <summary>A far unit takes what it wears anew every few frames: enough builds for a change to show.</summary>
    private static void BuildFrames(RenderSystem sys)
    {
        for (int i = 0; i < 8; i++) sys.Build();
    }

    private static int Count(RenderView v, Mesh mesh) => v.Batches.Where(b => ReferenceEquals(b.Mesh, mesh)).Sum(b => b.Count);

    private static Color ColorOf(RenderView v, Mesh mesh)
    {
        var batch = v.Batches.Single(b => ReferenceEquals(b.Mesh, mesh) && b.Count > 0);
        RenderView.UnpackInstance(batch.Span[0], out var c);
        return c;
    }

    [Fact]
    public void A_far_unit_draws_its_far_look_in_the_colours_it_shows_near_and_an_unseen_one_draws_nothing()
    {
        var (host, sys) = RenderListTests.Scene();
        using var _ = host;
        var army = new GameObject("army").transform;
        var near = Unit(army, new Vector3(0, 0, 0));
        var far = Unit(army, new Vector3(0, 0, 40));
        Unit(army, new Vector3(300, 0, 0)); // far out of view to the side
        far.Body.SetPartColor(0, Color.red);
        sys.Build();

        var v = sys.Frame[0];
        Assert.Equal(1, Count(v, Body.GetPart(0).mesh));
        Assert.Equal(1, Count(v, HatB.GetPart(0).mesh));
        Assert.Equal(0, Count(v, HatA.GetPart(0).mesh));
        for (int i = 0; i < 3; i++) Assert.Equal(1, Count(v, Far.model.GetPart(i).mesh));
        Assert.Equal(Color.red, ColorOf(v, Far.model.GetPart(0).mesh));
        Assert.Equal(Color.green, ColorOf(v, Far.model.GetPart(1).mesh));
        Assert.Equal(Color.black, ColorOf(v, Far.model.GetPart(2).mesh)); // no near part behind it: its own colour
        Assert.Equal(3, v.ShadowCount); // the near unit's two renderers and the far look

        // The far unit changes hats, then takes none; the near one walks off into the distance.
        far.HatB.SetActive(false);
        far.HatA.SetActive(true);
        near.Unit.transform.position = new Vector3(0, 0, 45);
        BuildFrames(sys);
        v = sys.Frame[0];
        Assert.Equal(0, Count(v, Body.GetPart(0).mesh));
        Assert.Equal(2, Count(v, Far.model.GetPart(0).mesh));
        var hats = v.Batches.Single(b => ReferenceEquals(b.Mesh, Far.model.GetPart(1).mesh)).Span.ToArray()
            .Select(p => { RenderView.UnpackInstance(p, out var c); return c; }).ToHashSet();
        Assert.Equal(new HashSet<Color> { Color.yellow, Color.green }, hats);

        far.HatA.SetActive(false);
        BuildFrames(sys);
        Assert.Equal(1, Count(sys.Frame[0], Far.model.GetPart(1).mesh));

        // A copy of a far unit is grouped and far as well.
        Objects.Instantiate(far.Unit, army);
        sys.Build();
        Assert.Equal(3, Count(sys.Frame[0], Far.model.GetPart(0).mesh));
        Assert.Equal(0, Count(sys.Frame[0], Body.GetPart(0).mesh));
    }

    [Fact]
    public void A_part_taken_out_of_its_unit_is_drawn_on_its_own()
    {
        var (host, sys) = RenderListTests.Scene();
        using var _ = host;
        var army = new GameObject("army").transform;
        var far = Unit(army, new Vector3(0, 0, 40));
        sys.Build();
        Assert.Equal(0, Count(sys.Frame[0], HatB.GetPart(0).mesh));

        // Knocked off and lying near the camera: no longer part of the far unit.
        far.HatB.transform.SetParent(null, true);
        far.HatB.transform.position = new Vector3(0, 0, 0);
        BuildFrames(sys);
        Assert.Equal(1, Count(sys.Frame[0], HatB.GetPart(0).mesh));
        Assert.Equal(0, Count(sys.Frame[0], Far.model.GetPart(1).mesh));
    }
}
