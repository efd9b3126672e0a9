/*
 * Checks how a line renderer keeps its points and turns them into a flat ribbon of triangles.
 * RenderListTests.Scene supplies a host and its render system, and each test holds the host in a
 * using variable so that it is disposed at the end. Changes to a line reach the ribbon vertices of
 * sys.Frame[0] through sys.Build, so the drawing tests build again before they read.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Engine.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void A_stroke_grows_point_by_point_and_out_of_range_writes_are_refused_with_an_error()
    {
        var (host, _) = RenderListTests.Scene();
        using var _h = host;
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        Assert.Equal(0, line.positionCount);
        for (int i = 0; i < 40; i++)
        {
            // The count has to grow first, since SetPosition accepts only indices below
            // positionCount.
            line.positionCount++;
            line.SetPosition(line.positionCount - 1, new Vector3(i * 0.3f, 0, 0));
        }
        Assert.Equal(40, line.positionCount);
        Assert.Equal(new Vector3(39 * 0.3f, 0, 0), line.GetPosition(39));
        line.SetPosition(40, Vector3.One);
        Assert.True(host.LogContains("SetPosition(40) outside the 40 points"));
        // Growing again fills the new slot with the last kept point, (0.3, 0, 0), not with the
        // (0.6, 0, 0) that stood there before the cut.
        line.positionCount = 2;
        line.positionCount = 3;
        Assert.Equal(line.GetPosition(1), line.GetPosition(2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_ribbon_passes_through_every_point_at_the_set_width(int smooth)
    {
        var (host, sys) = RenderListTests.Scene();
        using var _h = host;
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.smoothSteps = smooth;
        // With this alignment the ribbon's width lies across the transform's up axis, which is why
        // the vertices can all be expected at height 0.1.
        line.alignment = LineAlignment.TransformUp;
        line.startWidth = line.endWidth = 0.4f;
        Vector3[] pts = [new(0, 0.1f, 0), new(1, 0.1f, 0.5f), new(2, 0.1f, 0), new(3, 0.1f, 1)];
        line.SetPositions(pts);
        sys.Build();
        var tri = sys.Frame[0].Ribbons.ToArray();
        // Each of the 3 spans is cut into smooth + 1 pieces, and the last point closes the curve:
        // smooth 4 gives 16 points, 15 segments and 90 vertices.
        int curvePoints = 3 * (smooth + 1) + 1;
        Assert.Equal((curvePoints - 1) * 6, tri.Length);
        foreach (var p in pts)
        {
            // Some left/right pair of the ribbon has its midpoint on the point, 0.4 apart.
            bool found = false;
            for (int i = 0; i < tri.Length; i += 6)
            {
                // A segment's six vertices hold its start edge at 0 and 1 and its end edge at 5
                // and 2; the end edge is needed because the last point starts no segment.
                foreach (var (l, r) in new[] { (tri[i].Position, tri[i + 1].Position), (tri[i + 5].Position, tri[i + 2].Position) })
                    if (Vector3.Distance((l + r) / 2, p) < 1e-4f && MathF.Abs(Vector3.Distance(l, r) - 0.4f) < 1e-4f) found = true;
            }
            Assert.True(found, $"ribbon passes through {p}");
            Assert.All(tri, v => Assert.Equal(0.1f, v.Position.Y, 1e-4f));
        }
    }

    [Fact]
    public void A_switched_off_line_or_one_with_a_single_point_draws_nothing()
    {
        var (host, sys) = RenderListTests.Scene();
        using var _h = host;
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.AddPosition(Vector3.Zero);
        sys.Build();
        Assert.Equal(0, sys.Frame[0].RibbonVertexCount);
        line.AddPosition(Vector3.UnitX);
        sys.Build();
        Assert.True(sys.Frame[0].RibbonVertexCount > 0);
        line.enabled = false;
        sys.Build();
        Assert.Equal(0, sys.Frame[0].RibbonVertexCount);
    }
}
