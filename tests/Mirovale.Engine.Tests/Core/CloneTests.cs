/*
 * Clones objects and components with Instantiate and checks what the copy shares with its
 * template. Unit and Track carry one field for each case. Containers and plain records get a copy
 * of their own, references into the cloned hierarchy are turned to the matching object in the
 * copy, and references to outside objects, sprites and textures stay as they are. Fields are
 * filled in before the copy's Awake runs.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

[Serializable]
public sealed class StatRecord
{
    public int level;
    public float damage;
}

public sealed class Unit : MonoBehaviour
{
    public int hp;
    public string title = "";
    public StatRecord stats = new();
    public GameObject? weapon;          // inside the hierarchy: remapped
    public Transform? outside;          // outside: kept
    public List<GameObject> parts = new();
    /// <summary>
    /// The template's list holds 7 when it is cloned, yet the copy's must come out empty.
    /// </summary>
    [NotCloned] public List<int> runtime = new();
    /// <summary>
    /// Awake stores the hp it finds: 40 in the copy shows the values were there first, while -1
    /// would mean Awake had not run.
    /// </summary>
    public int awakeHpSeen = -1;

    protected override void Awake() => awakeHpSeen = hp;
}

/// <summary>Containers of plain values, of texts, and a container shared by two fields.</summary>
public sealed class Track : MonoBehaviour
{
    public int[] steps = [];
    public Vector3[] points = [];
    public Quaternion[,] grid = new Quaternion[0, 0];
    public string[] names = [];
    public List<Vector3> path = new();
    public List<string> labels = new();
    public List<Vector3> samePath = new();
    /// <summary>
    /// Declared as object, so only the runtime type, int[] in the test, tells the cloner that this
    /// is a container to copy.
    /// </summary>
    public object? boxed;
}

public class CloneTests
{
    [Fact]
    public void Containers_of_values_and_texts_are_copied_whole_into_new_containers_of_their_own()
    {
        using var host = new GameHost();
        var t = new GameObject("Track").AddComponent<Track>();
        t.steps = [3, 1, 4];
        t.points = [Vector3.UnitX, new Vector3(1, 2, 3)];
        // Sides of different length, so a copy that mixed up the two dimensions would show.
        t.grid = new Quaternion[2, 3];
        t.grid[1, 2] = new Quaternion(1, 2, 3, 4);
        t.names = ["a", null!, "c"];
        // Room for 10 but only two items: the copy's capacity must be 2, taken from the count and
        // not from the template's capacity.
        t.path = new List<Vector3>(10) { Vector3.One, Vector3.UnitZ };
        t.labels = ["x", "y"];
        t.samePath = t.path;
        t.boxed = new[] { 5, 6 };

        var c = host.World.Instantiate(t);

        Assert.Equal(t.steps, c.steps);
        Assert.Equal(t.points, c.points);
        Assert.Equal(new Quaternion(1, 2, 3, 4), c.grid[1, 2]);
        Assert.Equal(t.grid.GetLength(1), c.grid.GetLength(1));
        Assert.Equal(t.names, c.names);
        Assert.Equal(t.path, c.path);
        Assert.Equal(t.path.Count, c.path.Capacity); // room for exactly its items, as before
        Assert.Equal(t.labels, c.labels);
        Assert.Equal(new[] { 5, 6 }, (int[])c.boxed!);
        // New containers, one per original: the two fields that shared a list still share its copy.
        Assert.NotSame(t.steps, c.steps);
        Assert.NotSame(t.points, c.points);
        Assert.NotSame(t.grid, c.grid);
        Assert.NotSame(t.names, c.names);
        Assert.NotSame(t.path, c.path);
        Assert.NotSame(t.boxed, c.boxed);
        Assert.Same(c.path, c.samePath);
        // Writes to the copy must not reach the template, which still has UnitX first and two
        // points in its path.
        c.points[0] = Vector3.Zero;
        c.path.Add(Vector3.Zero);
        Assert.Equal(Vector3.UnitX, t.points[0]);
        Assert.Equal(2, t.path.Count);
    }

    [Fact]
    public void A_cloned_picture_shows_the_same_sprite_as_its_template()
    {
        using var host = new GameHost();
        var template = new GameObject("Entry");
        var sprite = PictureKit.Circle("dot", 16, Color.white);
        template.AddComponent<Mirovale.Engine.UI.Image>(i => i.sprite = sprite);
        var copy = Objects.Instantiate(template);
        // A sprite is a shared asset: the copy's Image must hold the very same instance, not a
        // duplicate.
        Assert.Same(sprite, copy.GetComponent<Mirovale.Engine.UI.Image>()!.sprite);
        Assert.Same(sprite.texture, copy.GetComponent<Mirovale.Engine.UI.Image>()!.sprite!.texture);
    }

    [Fact]
    public void Clone_copies_current_values_remaps_inner_references_and_keeps_outer_ones()
    {
        using var host = new GameHost();
        var world = new GameObject("World").transform;
        var template = new GameObject("Knight") { tag = "Soldier", layer = 3 };
        var weapon = new GameObject("Sword");
        weapon.transform.SetParent(template.transform);
        weapon.transform.localPosition = new Vector3(0.5f, 1, 0);
        var unit = template.AddComponent<Unit>();
        unit.hp = 40;                       // set just before cloning: passed on
        unit.title = "sir";
        unit.stats.level = 11;
        unit.weapon = weapon;
        unit.outside = world;
        unit.parts.Add(weapon);
        unit.runtime.Add(7);

        // Given a component, Instantiate clones the whole object it sits on, children included,
        // and returns the matching component of the copy.
        var copy = host.World.Instantiate(unit, new Vector3(3, 0, 4), Quaternion.Identity);

        Assert.NotSame(unit, copy);
        Assert.Equal(40, copy.hp);
        Assert.Equal(40, copy.awakeHpSeen);  // creation step sees the copied values
        Assert.Equal("sir", copy.title);
        Assert.Equal("Soldier", copy.gameObject.tag);
        Assert.Equal(3, copy.gameObject.layer);
        Assert.NotSame(unit.stats, copy.stats);
        Assert.Equal(11, copy.stats.level);
        Assert.NotSame(weapon, copy.weapon);
        // Looked up through the copy's own children, so the field is shown to point at the copied
        // sword; the list entry below must be that same object, not a second copy.
        Assert.Same(copy.transform.Find("Sword")!.gameObject, copy.weapon);
        Assert.Same(copy.weapon, Assert.Single(copy.parts));
        Assert.NotSame(unit.parts, copy.parts);
        Assert.Same(world, copy.outside);
        Assert.Empty(copy.runtime);
        // The given position replaces the root's, and the sword keeps its local offset: (3, 0, 4)
        // + (0.5, 1, 0) = (3.5, 1, 4), with no rotation to turn it.
        Assert.Equal(new Vector3(3.5f, 1, 4), copy.weapon!.transform.position);
        copy.stats.level = 99;
        Assert.Equal(11, unit.stats.level);
    }

    [Fact]
    public void An_inactive_template_gives_inactive_copies_that_can_be_switched_on()
    {
        using var host = new GameHost();
        var template = new GameObject("Ranger");
        template.AddComponent<Unit>();
        template.SetActive(false);
        var c = host.World.Instantiate(template);
        // The copy takes over the template's inactive state, so the caller has to switch it on.
        Assert.False(c.activeSelf);
        c.SetActive(true);
        host.Step();
        Assert.True(c.GetComponent<Unit>()!.isActiveAndEnabled);
    }

    [Fact]
    public void Clone_under_parent_keeps_local_pose()
    {
        using var host = new GameHost();
        var parent = new GameObject("Pool");
        parent.transform.position = new Vector3(10, 0, 0);
        var t = new GameObject("Fx");
        t.transform.localPosition = new Vector3(1, 0, 0);
        var c = host.World.Instantiate(t, parent.transform);
        // Local (1, 0, 0) under a parent at x = 10 gives 11; keeping the world position instead
        // would leave the copy at 1.
        Assert.Equal(new Vector3(11, 0, 0), c.transform.position);
        Assert.Same(parent.transform, c.transform.parent);
    }
    [Fact]
    public void A_copied_preview_picture_shows_the_same_render_texture()
    {
        using var host = new GameHost();
        var texture = new Mirovale.Engine.Pictures.RenderTexture("preview", 8, 8);
        var picture = new GameObject("Picture");
        picture.AddComponent<Mirovale.Engine.UI.RawImage>().texture = texture;

        var copy = host.World.Instantiate(picture);

        // What is drawn into the texture shows in both pictures only if they hold the same
        // instance.
        Assert.Same(texture, copy.GetComponent<Mirovale.Engine.UI.RawImage>()!.texture);
    }
}
