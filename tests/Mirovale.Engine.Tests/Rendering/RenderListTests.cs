/*
 * Checks what RenderSystem.Build puts into a frame: batched instances, textured parts, shadows,
 * the light direction and the order of cameras. Scene makes a host with a main camera and a sun,
 * Spawn adds renderers, and a test then changes them, calls Build and reads sys.Frame. Objects are
 * made without naming a world, so Scene has to run before Spawn. Scene hands the host over to its
 * caller, and the tests dispose it through a using variable.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Rendering;

public class RenderListTests
{
    /// <summary>
    /// Tests rely on the order and number of these parts: body is 0, head 1, shield 2 and lock 3,
    /// and a fully visible unit adds 4 instances. None has a texture, so all of them are batched.
    /// Adding or moving a part changes the expected counts, indices and positions below.
    /// </summary>
    internal static readonly Model Unit = new ModelBuilder("Unit")
        .Box("body", new Vector3(0.5f, 0.7f, 0.3f), new Vector3(0, 0.55f, 0), Color.blue)
        .LowSphere("head", 0.18f, new Vector3(0, 1.1f, 0), Color.white)
        .Cylinder("shield", 0.25f, 0.05f, new Vector3(0.3f, 0.6f, 0), Color.gray, new Vector3(0, 0, 90))
        .Box("lock", new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0, 1.4f, 0), Color.yellow)
        .Build();

    internal static (GameHost Host, RenderSystem System) Scene()
    {
        var host = new GameHost();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // From height 10, tilted 40 degrees down, the middle of the view meets the ground about 10
        // / tan 40° = 11.9 ahead, at z = -0.1. Units spawned near the origin are therefore in
        // view.
        cam.transform.position = new Vector3(0, 10, -12);
        cam.transform.eulerAngles = new Vector3(40, 0, 0);
        cam.AddComponent<Camera>();
        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();
        return (host, host.World.GetSystem<RenderSystem>());
    }

    /// <summary>
    /// Without a model the renderer gets the shared Unit, so such renderers refer to the same
    /// meshes and can fall into the same batches.
    /// </summary>
    internal static MeshRenderer Spawn(Vector3 at, Model? model = null)
    {
        var go = new GameObject("unit");
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.model = model ?? Unit;
        return r;
    }

    /// <summary>
    /// Single also throws when the mesh has no batch or more than one, so the lookup itself proves
    /// that there is one batch per mesh.
    /// </summary>
    private static InstanceBatch BatchOf(RenderView v, Mesh mesh) => v.Batches.Single(b => ReferenceEquals(b.Mesh, mesh));

    [Fact]
    public void Every_part_of_many_units_lands_in_one_batch_per_mesh_with_its_own_colour_and_pose()
    {
        var (host, sys) = Scene();
        using var _ = host;
        var blue = Spawn(new Vector3(-2, 0, 0));
        var red = Spawn(new Vector3(2, 0, 0));
        red.SetPartColor("body", Color.red);
        // With the two units above this makes ten, at x from -4 to 3 in a second row, all keeping
        // the model's colours.
        for (int i = 0; i < 8; i++) Spawn(new Vector3(i - 4, 0, 3));
        sys.Build();

        var v = sys.Frame[0];
        Assert.Equal(10 * 4, v.InstanceCount);
        var bodies = BatchOf(v, Unit.GetPart(0).mesh);
        Assert.Equal(10, bodies.Count);
        // The span is copied to an array because LINQ cannot run over a span; each packed instance
        // is then split into its matrix and its colour.
        var worlds = bodies.Span.ToArray().Select(p => (M: RenderView.UnpackInstance(p, out var c), C: c)).ToList();
        var redBody = worlds.Single(w => w.C == Color.red);
        // The unit stands at (2, 0, 0) and its body sits 0.55 above the root, so the instance must
        // combine both.
        Assert.Equal(new Vector3(2, 0.55f, 0), redBody.M.Translation);
        Assert.Equal(9, worlds.Count(w => w.C == Color.blue));
        // A unit casts one shadow as a whole, not one for each of its four parts.
        Assert.Equal(10, v.ShadowCount);
        Assert.Equal(10 * Unit.triangleCount, v.TriangleCount);
    }

    [Fact]
    public void Hidden_parts_disabled_renderers_and_inactive_objects_are_not_drawn()
    {
        var (host, sys) = Scene();
        using var _ = host;
        var a = Spawn(Vector3.Zero);
        var b = Spawn(new Vector3(1, 0, 0));
        var c = Spawn(new Vector3(2, 0, 0));
        Assert.Equal(1, a.SetPartVisible("lock", false));
        b.enabled = false;
        c.gameObject.SetActive(false);
        sys.Build();
        var v = sys.Frame[0];
        // Only the first unit counts, with its lock hidden: 4 - 1 = 3.
        Assert.Equal(3, v.InstanceCount);
        // A batch for the lock's mesh may be listed as long as it is empty, hence the check on
        // Count.
        Assert.DoesNotContain(v.Batches, b => ReferenceEquals(b.Mesh, Unit.GetPart(3).mesh) && b.Count > 0);

        // A boss preview that is not owned shows only its lock.
        a.ShowOnly("lock");
        b.enabled = true;
        sys.Build();
        // The first unit shows its lock alone and the second is back with all 4 parts; the third
        // is still inactive and adds nothing.
        Assert.Equal(1 + 4, sys.Frame[0].InstanceCount);
    }

    [Fact]
    public void A_clone_copies_colours_visibility_and_material_but_changes_to_it_stay_its_own()
    {
        var (host, sys) = Scene();
        using var _ = host;
        var template = Spawn(Vector3.Zero);
        template.SetPartColor("body", Color.red);
        template.SetPartVisible("lock", false);
        template.material.mainTextureOffset = new Vector2(0.5f, 0);
        // Everything set above must reach the copy, while the writes to the copy further down must
        // not travel back to the template.
        var copy = host.World.Instantiate(template.gameObject, new Vector3(3, 0, 0), Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.Same(template.model, copy.model);
        Assert.Equal(Color.red, copy.GetPartColor(0));
        Assert.False(copy.IsPartVisible(3));
        Assert.Equal(new Vector2(0.5f, 0), copy.material.mainTextureOffset);
        copy.SetPartColor("body", Color.green);
        copy.material.mainTextureOffset = Vector2.One;
        Assert.Equal(Color.red, template.GetPartColor(0));
        Assert.Equal(new Vector2(0.5f, 0), template.material.mainTextureOffset);
        sys.Build();
        // The hidden lock was copied too, so each of the two renderers draws 3 parts.
        Assert.Equal(6, sys.Frame[0].InstanceCount);
    }

    // Who changes a material, and when: the template before cloning (through its material, or through
    // a reference to it kept from before), the template after, one copy, or a copy of a copy.
    public static TheoryData<string> MaterialChanges => new()
    {
        "template before", "kept reference after", "template after", "first copy", "second copy", "copy of copy",
    };

    [Theory]
    [MemberData(nameof(MaterialChanges))]
    public void Copies_sharing_a_template_material_still_each_see_only_their_own_changes(string who)
    {
        var (host, sys) = Scene();
        using var _ = host;
        var template = Spawn(Vector3.Zero);
        Material? kept = null;
        if (who is "template before" or "kept reference after")
        {
            kept = template.material;
            kept.color = Color.red;
        }
        // All copies are made before the change under test, and the last comes from the first
        // copy, so sharing is checked across two generations.
        var first = host.World.Instantiate(template.gameObject).GetComponent<MeshRenderer>()!;
        var second = host.World.Instantiate(template.gameObject).GetComponent<MeshRenderer>()!;
        var grand = host.World.Instantiate(first.gameObject).GetComponent<MeshRenderer>()!;
        // Read before the change below, which can turn the kept material green: red when the
        // template was coloured before cloning, otherwise the default white.
        var start = kept?.color ?? Color.white;
        MeshRenderer[] all = [template, first, second, grand];
        // Stays null for both cases that use the kept reference. In "template before" nothing is
        // then written after cloning, and all four renderers must show the red set earlier.
        MeshRenderer? changed = who switch
        {
            "template after" => template, "first copy" => first, "second copy" => second, "copy of copy" => grand, _ => null,
        };
        if (who == "kept reference after") kept!.color = Color.green; // the template's own material: only it changes
        else changed?.material.mainTextureOffset = new Vector2(0.25f, 0);

        foreach (var r in all)
        {
            // Used only in the failure message; the expected offset and colour are worked out
            // separately because each case changes just one of them.
            bool isChanged = ReferenceEquals(r, changed) || (who == "kept reference after" && ReferenceEquals(r, template));
            var expectOffset = ReferenceEquals(r, changed) ? new Vector2(0.25f, 0) : Vector2.Zero;
            var expectColour = who == "kept reference after" && ReferenceEquals(r, template) ? Color.green : start;
            Assert.True(expectOffset == r.material.mainTextureOffset, $"{who}: offset of {Array.IndexOf(all, r)} (changed: {isChanged})");
            Assert.True(expectColour == r.material.color, $"{who}: colour of {Array.IndexOf(all, r)}");
        }
        // Asked for, every renderer holds a material of its own.
        Assert.Equal(all.Length, all.Select(r => r.material).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Same(template.material, template.sharedMaterial);
        // Nothing in the frame is checked here; the build only has to get through renderers whose
        // materials were split.
        sys.Build();
    }

    // Every way to change a renderer's parts, applied to the template after copying, to one copy, and
    // to a copy of a copy: only the renderer written to changes.
    public static TheoryData<string, int> PartWrites()
    {
        // Nine writes for three targets give 27 cases; 0 is the template, 1 the first copy and 2
        // the copy of a copy. The names must match the switch in the test, where an unknown one
        // would write nothing.
        var data = new TheoryData<string, int>();
        foreach (var write in new[] { "colour", "colour by name", "all colours", "reset colours", "visible", "visible by name", "show only", "all visible", "model" })
            for (int who = 0; who < 3; who++) data.Add(write, who);
        return data;
    }

    [Theory]
    [MemberData(nameof(PartWrites))]
    public void Copies_share_their_part_colours_and_visibility_until_one_of_them_changes_a_part(string write, int who)
    {
        var (host, sys) = Scene();
        using var _ = host;
        var template = Spawn(Vector3.Zero);
        template.SetPartColor("head", Color.red); // differs from the model, so resetting shows
        var first = host.World.Instantiate(template.gameObject).GetComponent<MeshRenderer>()!;
        var second = host.World.Instantiate(template.gameObject).GetComponent<MeshRenderer>()!;
        var grand = host.World.Instantiate(first.gameObject).GetComponent<MeshRenderer>()!;
        MeshRenderer[] all = [template, first, second, grand];
        // Takes a snapshot as new arrays, so later writes cannot alter it. The length follows the
        // current model: after the swap to the two-part model it is 2 instead of 4.
        static (Color[] Colours, bool[] Shown) Parts(MeshRenderer r) =>
            (Enumerable.Range(0, r.partCount).Select(r.GetPartColor).ToArray(), Enumerable.Range(0, r.partCount).Select(r.IsPartVisible).ToArray());
        var before = Parts(template);
        var target = who switch { 0 => template, 1 => first, _ => grand };
        switch (write)
        {
            case "colour": target.SetPartColor(0, Color.green); break;
            case "colour by name": target.SetPartColor("body", Color.green); break;
            case "all colours": target.SetAllPartColors(Color.green); break;
            case "reset colours": target.ResetColors(); break;
            case "visible": target.SetPartVisible(1, false); break;
            case "visible by name": target.SetPartVisible("shield", false); break;
            case "show only": target.ShowOnly("lock"); break;
            // Passes false because all parts start visible; true would change nothing and fail the
            // check after the switch.
            case "all visible": target.SetAllPartsVisible(false); break;
            case "model": target.model = new ModelBuilder("Other").Box("b", Vector3.One, Vector3.Zero, Color.gray).Box("c", Vector3.One, Vector3.Zero, Color.gray).Build(); break;
        }
        var after = Parts(target);
        // Guards the test itself: a write without effect would let the comparisons below pass
        // without proving anything.
        Assert.False(before.Colours.SequenceEqual(after.Colours) && before.Shown.SequenceEqual(after.Shown), $"{write} changed nothing");
        foreach (var r in all)
        {
            if (ReferenceEquals(r, target)) continue;
            // Compared with the template's snapshot from before the write, so this also proves
            // that each copy started out equal to the template.
            var parts = Parts(r);
            Assert.True(before.Colours.SequenceEqual(parts.Colours), $"{write} on {who} reached the colours of {Array.IndexOf(all, r)}");
            Assert.True(before.Shown.SequenceEqual(parts.Shown), $"{write} on {who} reached the visibility of {Array.IndexOf(all, r)}");
        }
        sys.Build();
        // The three untouched renderers give 3 * 4 = 12. The target adds 2 with the other model, 3
        // with one part hidden, 1 with only the lock, 0 with all hidden and 4 after a colour
        // change; "show only" thus gives 13.
        Assert.Equal(3 * 4 + (write == "model" ? 2 : write is "visible" or "visible by name" ? 3 : write == "show only" ? 1 : write == "all visible" ? 0 : 4), sys.Frame[0].InstanceCount);
    }

    [Fact]
    public void Units_behind_the_camera_or_outside_its_layers_are_left_out()
    {
        var (host, sys) = Scene();
        using var _ = host;
        Spawn(Vector3.Zero);
        // The camera stands at z = -12 and looks toward +z, so z = -40 is behind it.
        Spawn(new Vector3(0, 0, -40));
        var hidden = Spawn(new Vector3(1, 0, 0));
        hidden.gameObject.layer = 5;
        // Clears bit 5 and leaves the other bits set, so only layer 5 is lost to this camera.
        Camera.main!.cullingMask = ~(1 << 5);
        sys.Build();
        Assert.Equal(4, sys.Frame[0].InstanceCount);
    }

    [Fact]
    public void Render_texture_cameras_come_first_and_window_cameras_follow_by_depth()
    {
        var (host, sys) = Scene();
        using var _ = host;
        // The cameras are made in an order that differs from the expected one, so listing them as
        // created would fail: the preview comes last here but first in the frame.
        var over = new GameObject("overlay").AddComponent<Camera>();
        over.depth = 5;
        var under = new GameObject("under").AddComponent<Camera>();
        under.depth = -1;
        var preview = new GameObject("preview").AddComponent<Camera>();
        preview.targetTexture = new RenderTexture("boss", 128, 128);
        sys.Build();
        Assert.Equal(4, sys.Frame.Count);
        Assert.Same(preview, sys.Frame[0].Camera);
        Assert.Same(preview.targetTexture, sys.Frame[0].Target);
        // Window cameras go from low to high depth: -1, then the main camera with the depth it has
        // by default, then 5.
        Assert.Same(under, sys.Frame[1].Camera);
        Assert.Same(Camera.main, sys.Frame[2].Camera);
        Assert.Same(over, sys.Frame[3].Camera);
    }

    [Fact]
    public void The_light_direction_follows_the_sun_rotation()
    {
        var (host, sys) = Scene();
        using var _ = host;
        var sun = sys.SunLight!;
        sun.transform.eulerAngles = new Vector3(90, 0, 0);
        sys.Build();
        Assert.True(Vector3.Distance(-Vector3.UnitY, sys.Frame[0].LightDirection) < 1e-4f, "straight down");
        sun.transform.eulerAngles = new Vector3(30, 90, 0);
        sys.Build();
        // At a pitch of 30 and a yaw of 90 degrees the direction's x is cos 30° = 0.87, well above
        // 0.5.
        Assert.True(sys.Frame[0].LightDirection.X > 0.5f, "turned toward +x");
    }

    /// <summary>
    /// The rows mix ordinary values with negative zeros and tiny numbers, where a shortcut in the
    /// arithmetic could give another sign or rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0.02f)]
    [InlineData(-0f, -0f, 1f, 0.02f)]
    [InlineData(-3.25f, 7.5f, 0.5f, -0f)]
    [InlineData(4.75f, -1e-7f, 3f, -0.4f)]
    [InlineData(-1e-30f, 12.3456f, 1e-3f, 0f)]
    public void A_shadow_is_exactly_the_scale_then_the_move_under_the_renderer(float x, float z, float scale, float height)
    {
        var (host, sys) = Scene();
        using var _ = host;
        sys.ShadowHeight = height;
        var r = Spawn(new Vector3(x, 0.5f, z));
        r.transform.localScale = new Vector3(scale, scale, scale);
        sys.Build();
        var v = sys.Frame[0];
        Assert.Equal(1, v.ShadowCount);
        var shadow = v.Shadows[0];
        var at = r.transform.position;
        // The size is taken from the shadow itself, so its value is not tested. What is tested is
        // that x and z share it, y keeps scale 1, and the height comes from ShadowHeight, not from
        // the renderer's 0.5.
        var expected = Matrix4x4.CreateScale(shadow.M11, 1f, shadow.M11) * Matrix4x4.CreateTranslation(at.X, height, at.Z);
        // Compares bytes because 0 and -0 are equal as floats but differ in their sign bit.
        Assert.True(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in shadow)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in expected))),
            $"shadow {shadow} differs from {expected} in some bits");
    }

    [Fact]
    public void A_textured_part_is_drawn_on_its_own_with_the_material_offset()
    {
        var (host, sys) = Scene();
        using var _ = host;
        var water = Texture.Create("water", 4, 4);
        var r = Spawn(Vector3.Zero, Model.FromMesh("Water", Primitives.Plane(new Vector2(10, 10)), Color.cyan, water));
        r.castShadows = false;
        r.material.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        sys.Build();
        var v = sys.Frame[0];
        // A textured part goes into the Textured list and is not counted among the instances.
        Assert.Equal(0, v.InstanceCount);
        Assert.Equal(1, v.TexturedCount);
        Assert.Same(water, v.Textured[0].Texture);
        Assert.Equal(new Vector2(0.25f, 0.5f), v.Textured[0].TextureOffset);
        Assert.Equal(0, v.ShadowCount);
    }

    [Fact]
    public void A_windowed_world_builds_the_frame_in_the_late_stage_of_every_frame()
    {
        var (host, sys) = Scene();
        using var _ = host;
        Spawn(Vector3.Zero);
        host.Step();
        // Stepping alone builds no frame until BuildEachFrame is set.
        Assert.Equal(0, sys.Frame.Count);
        sys.BuildEachFrame = true;
        host.Step();
        // Equal numbers prove that the frame was built during this very step.
        Assert.Equal(host.World.Time.frameCount, sys.Frame.FrameNumber);
        Assert.Equal(4, sys.Frame[0].InstanceCount);
    }
}
