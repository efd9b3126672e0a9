/*
 * Builds a small hierarchy in a fresh GameHost, notes one of its World's counters, makes a single
 * change and checks that the counter differs. Two theories run named changes on a Field, one for
 * PoseChanges and one for TagListChanges; the facts cover plain reads, which must leave both
 * alone, and scene loads and unloads. The host has to exist before the Field, whose GameObjects
 * are created without being handed a world.
 */
using System.Numerics;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

/// <summary>
/// The world's change counts, which caches of positions and tag look-ups (the target finder's
/// snapshot) trust: every change that can alter what they hold must move the count on.
/// </summary>
public class ChangeCountTests
{
    public sealed class Field
    {
        public readonly GameObject Unit, Container, Other;

        public Field()
        {
            Container = new GameObject("container");
            Unit = new GameObject("unit") { tag = "Soldier" };
            Unit.transform.SetParent(Container.transform, false);
            // A root outside the container: the new parent in one case, the object to retag in
            // another.
            Other = new GameObject("other");
            // Everything read once: clean poses, as after a snapshot.
            _ = Unit.transform.position;
            _ = Other.transform.position;
        }
    }

    /// <summary>
    /// The string is the assertion's message, so a failure names the change. Moving the container
    /// leaves the unit's local pose untouched, yet its world position shifts, so that has to count
    /// too.
    /// </summary>
    public static TheoryData<string, Action<Field>> PoseChanges() => new()
    {
        { "the unit moves", f => f.Unit.transform.position = new Vector3(1, 0, 0) },
        { "the unit turns", f => f.Unit.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f) },
        { "its container moves", f => f.Container.transform.localPosition = new Vector3(0, 0, 2) },
        { "it changes parent", f => f.Unit.transform.SetParent(f.Other.transform, true) },
    };

    [Theory]
    [MemberData(nameof(PoseChanges))]
    public void A_pose_change_after_a_read_moves_the_pose_count_on(string what, Action<Field> change)
    {
        using var host = new GameHost();
        var field = new Field();
        int before = host.World.PoseChanges;
        change(field);
        Assert.True(host.World.PoseChanges != before, what);
    }

    [Fact]
    public void Reading_positions_changes_no_count()
    {
        using var host = new GameHost();
        var field = new Field();
        // Moved before the counts are taken, so the read below is the first after a change and
        // still must not count as one.
        field.Unit.transform.position = new Vector3(3, 0, 0);
        int poses = host.World.PoseChanges, tags = host.World.TagListChanges;
        _ = field.Unit.transform.position;
        _ = host.World.FindGameObjectsWithTag("Soldier");
        Assert.Equal(poses, host.World.PoseChanges);
        Assert.Equal(tags, host.World.TagListChanges);
    }

    /// <summary>
    /// Deactivating the container must count although the unit's own active flag stays set. The
    /// destroy case also steps the world, so a removal put off until the step is seen as well.
    /// </summary>
    public static TheoryData<string, Action<Field>> TagListChanges() => new()
    {
        { "a tagged object is made", _ => new GameObject("new").tag = "Soldier" },
        { "an object is retagged", f => f.Other.tag = "Soldier" },
        { "the unit is deactivated", f => f.Unit.SetActive(false) },
        { "its container is deactivated", f => f.Container.SetActive(false) },
        { "the unit is destroyed", f => { Objects.Destroy(f.Unit); f.Unit.World.Step(0.02f); } },
        { "the unit changes parent", f => f.Unit.transform.SetParent(null, true) },
        { "it is kept across scene changes", f => Objects.DontDestroyOnLoad(f.Container) },
    };

    [Theory]
    [MemberData(nameof(TagListChanges))]
    public void A_change_of_what_tag_look_ups_return_moves_the_tag_list_count_on(string what, Action<Field> change)
    {
        using var host = new GameHost();
        var field = new Field();
        int before = host.World.TagListChanges;
        change(field);
        Assert.True(host.World.TagListChanges != before, what);
    }

    [Fact]
    public void Loading_and_unloading_a_scene_moves_the_tag_list_count_on()
    {
        using var host = new GameHost();
        host.World.Scenes.Register(0, "Home", _ => new GameObject("HomeRoot"));
        host.World.Scenes.Register(1, "Battle", _ => new GameObject("BattleRoot") { tag = "Soldier" });
        host.World.Scenes.LoadNow(0);
        // Taken after Home is loaded, so only the load of Battle can make the difference.
        int before = host.World.TagListChanges;
        host.World.Scenes.LoadNow(1);
        int loaded = host.World.TagListChanges;
        Assert.NotEqual(before, loaded);
        host.World.Scenes.UnloadSceneAsync(1);
        // The unload is asynchronous; two steps let it go through before the count is compared
        // with the one taken after loading.
        host.Step(2);
        Assert.NotEqual(loaded, host.World.TagListChanges);
    }
}
