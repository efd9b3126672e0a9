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
    [NotCloned] public List<int> runtime = new();
    public int awakeHpSeen = -1;

    protected override void Awake() => awakeHpSeen = hp;
}

public class CloneTests
{
    [Fact]
    public void A_cloned_picture_shows_the_same_sprite_as_its_template()
    {
        using var host = new GameHost();
        var template = new GameObject("Entry");
        var sprite = PictureKit.Circle("dot", 16, Color.white);
        template.AddComponent<Mirovale.Engine.UI.Image>(i => i.sprite = sprite);
        var copy = Objects.Instantiate(template);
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
        Assert.Same(copy.transform.Find("Sword")!.gameObject, copy.weapon);
        Assert.Same(copy.weapon, Assert.Single(copy.parts));
        Assert.NotSame(unit.parts, copy.parts);
        Assert.Same(world, copy.outside);
        Assert.Empty(copy.runtime);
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

        Assert.Same(texture, copy.GetComponent<Mirovale.Engine.UI.RawImage>()!.texture);
    }
}
