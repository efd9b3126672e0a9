/*
 * Compares pictures of the same scene drawn with PartDrawing.Merged and PartDrawing.PerPart, which
 * must agree almost pixel for pixel while the merged way uses far fewer draw calls. Draw is the
 * shared path: it builds a fresh game and scene, applies the layout and any extra objects, opens a
 * window in the requested mode and returns the picture with its call count. The tests then compare
 * pictures by mean difference, including the hard cases of a crowd, a mirrored part and a mesh
 * with too many indices.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.Raylib.Rendering;
using Mirovale.Testing;

namespace Mirovale.Engine.Raylib.Tests;

/// <summary>
/// Parts placed on the CPU into shared buffers must draw the picture GL draws from one call per part:
/// the same faces left out, the same colours and light, shadows the same soft discs.
/// </summary>
[Collection("window")]
public class PartDrawingTests
{
    /// <summary>
    /// The scene as built, the same scene through an orthographic camera, and the scene with 2,400
    /// more soldiers.
    /// </summary>
    public enum Layout { TestScene, Orthographic, Crowd }

    private static Pixels Draw(Layout layout, PartDrawing drawing, out int drawCalls, Action<World>? extra = null)
    {
        using var game = new GameHost();
        var scene = TestScene.Build(game.World);
        // The burst and the stroke are switched off before the first frame, which leaves the
        // models as what the two pictures compare.
        scene.Burst.playOnAwake = false;
        scene.Stroke.enabled = false;
        if (layout == Layout.Orthographic)
        {
            scene.Camera.orthographic = true;
            scene.Camera.orthographicSize = 9f;
        }
        if (layout == Layout.Crowd) AddCrowd(game.World);
        extra?.Invoke(game.World);
        var host = DesktopHost.TryOpen(game.World, new DesktopOptions { Frames = 2, FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error);
        Assert.True(host is not null, $"window opens: {error}");
        // The window is closed before the game, because the game's own using lasts until the
        // method returns.
        using (host)
        {
            host!.PartDrawing = drawing;
            Pixels? px = null;
            // A lambda cannot capture an out parameter, so the count goes through this local. The
            // last of the two frames sets both values.
            int calls = 0;
            host.AfterDraw = h => { px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh); calls = h.DrawCalls; };
            host.Run();
            drawCalls = calls;
            return px!;
        }
    }

    /// <summary>Far more corners than one buffer holds (2,400 soldiers of 96 corners), packed in view.</summary>
    private static void AddCrowd(World world)
    {
        // One model is shared by the whole crowd; only the transforms differ.
        var model = TestScene.Soldier("Crowd", TestScene.Blue, player: true);
        for (int i = 0; i < 2400; i++)
        {
            var go = new GameObject("Crowd");
            // 60 columns by 40 rows, 0.3 apart: x runs from -9 to 8.7 and z from -6 to 5.7.
            // Soldier 61 stands in column 1 of row 1, at x -8.7 and z -5.7.
            go.transform.position = new Vector3(-9f + (i % 60) * 0.3f, 0, -6f + (i / 60) * 0.3f);
            // The yaw varies so that the crowd shows its parts from many sides; soldier 10 gets
            // 370 % 360 = 10 degrees.
            go.transform.eulerAngles = new Vector3(0, i * 37 % 360, 0);
            go.AddComponent<MeshRenderer>().model = model;
        }
    }

    [DisplayTheory]
    [InlineData(Layout.TestScene)]
    [InlineData(Layout.Orthographic)]
    [InlineData(Layout.Crowd)]
    public void Merged_parts_give_the_picture_of_one_call_per_part(Layout layout)
    {
        WindowThread.Run(() =>
        {
            var merged = Draw(layout, PartDrawing.Merged, out int mergedCalls);
            var perPart = Draw(layout, PartDrawing.PerPart, out int perPartCalls);
            double diff = merged.MeanDifference(perPart);
            Assert.True(diff < 1.0, $"pictures match (mean difference {diff:0.00})");
            // The division is on integers: with 95 calls per part the limit is 9, so merged
            // drawing may use at most 8.
            Assert.True(mergedCalls < perPartCalls / 10, $"a few calls merged ({mergedCalls}) against one per part ({perPartCalls})");
            // The crowd does not fit one buffer: it is split, not cut short (the picture above shows all of it).
            if (layout == Layout.Crowd) Assert.True(mergedCalls >= 4, $"the crowd takes several buffers (got {mergedCalls} calls)");
        });
    }

    [DisplayFact]
    public void A_mirrored_part_shows_its_outside()
    {
        WindowThread.Run(() =>
        {
            // A box is its own mirror image, so mirrored it must look exactly as it does unmirrored.
            void Box(World world, float sx)
            {
                var go = new GameObject("Crate");
                go.transform.position = new Vector3(0, 2, 0);
                go.transform.eulerAngles = new Vector3(0, 30, 0);
                // A negative x scale reverses the winding of the triangles. Unless the drawing
                // allows for that, culling drops the outside faces and shows the inside of the
                // box.
                go.transform.localScale = new Vector3(sx * 3f, 3f, 3f);
                go.AddComponent<MeshRenderer>().model = Model.FromMesh("Crate", Primitives.Box(Vector3.One), new Color(0.95f, 0.85f, 0.1f));
            }
            var plain = Draw(Layout.TestScene, PartDrawing.Merged, out _, w => Box(w, 1f));
            var mirrored = Draw(Layout.TestScene, PartDrawing.Merged, out _, w => Box(w, -1f));
            double diff = plain.MeanDifference(mirrored);
            Assert.True(diff < 0.5, $"the mirrored box looks as the plain one (mean difference {diff:0.00})");
        });
    }

    [DisplayFact]
    public void A_mesh_with_more_triangles_than_a_buffer_holds_is_still_drawn()
    {
        WindowThread.Run(() =>
        {
            // One big yellow triangle listed 70,000 times: more indices than one buffer takes.
            void Sheet(World world)
            {
                const int copies = 70_000;
                // The mesh has only three corners but 210,000 indices, so it is the index count
                // that exceeds a buffer, not the corner count.
                var tris = new ushort[copies * 3];
                for (int i = 0; i < copies; i++) { tris[i * 3] = 0; tris[i * 3 + 1] = 2; tris[i * 3 + 2] = 1; }
                var up = Vector3.UnitY;
                var mesh = new Mesh("sheet", [new(-4, 0.1f, -4), new(0, 0.1f, 4), new(4, 0.1f, -4)], [up, up, up], [default, default, default], tris);
                var go = new GameObject("Sheet");
                var r = go.AddComponent<MeshRenderer>();
                r.model = Model.FromMesh("Sheet", mesh, new Color(0.95f, 0.85f, 0.1f));
                r.castShadows = false;
            }
            var merged = Draw(Layout.TestScene, PartDrawing.Merged, out _, Sheet);
            var perPart = Draw(Layout.TestScene, PartDrawing.PerPart, out _, Sheet);
            // Both modes could lose the sheet and still match each other, so a picture without it
            // proves that it was drawn.
            var without = Draw(Layout.TestScene, PartDrawing.Merged, out _);
            Assert.True(merged.MeanDifference(perPart) < 1.0, $"pictures match (mean difference {merged.MeanDifference(perPart):0.00})");
            Assert.True(merged.MeanDifference(without) > 2.0, $"the sheet is drawn (mean difference from the scene without it {merged.MeanDifference(without):0.00})");
        });
    }
}
