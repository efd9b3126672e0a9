/*
 * Starts real battles at chosen levels and reads which entries of the TutorialController's listOb
 * are switched on after a press, a release or a direct SelectLevel call. Tutorials and Shown look
 * the controller up in World.Current on every call, so a host must be running first. The last test
 * leaves selection aside and checks which hands still move at time scale zero.
 */
using Mirovale.Engine;

namespace Mirovale.Game.Tests.Battle;

/// <summary>The first levels' tutorial hands: which one shows and when they go.</summary>
public class TutorialTests
{
    // From level 6 on the tutorial group is hidden, so the controller is looked up among inactive objects too.
    private static TutorialController Tutorials() => World.Current!.FindObjectsOfType<TutorialController>(includeInactive: true).Single();

    /// <summary>
    /// Reads activeSelf, so an entry counts as shown even while its parent group is hidden.
    /// </summary>
    private static string[] Shown() => Tutorials().listOb.Where(o => o.activeSelf).Select(o => o.name).ToArray();

    [Theory]
    [InlineData(1, "Level1")]
    [InlineData(3, "Level3")]
    [InlineData(5, "Level5")]
    public void The_level_shows_its_own_tutorial_and_the_first_release_hides_it(int level, string name)
    {
        using var host = TestBattle.Start(level);
        Assert.Equal([name], Shown());
        host.Press(270, 600);
        Assert.Equal([name], Shown());
        // The press alone changed nothing; the hand goes on the release.
        host.Release();
        Assert.Empty(Shown());
    }

    [Fact]
    public void The_level_is_found_by_substring_of_the_names()
    {
        using var host = TestBattle.Start(7);
        var controller = Tutorials();
        var extra = new GameObject("Level12");
        extra.transform.SetParent(controller.transform, false);
        controller.listOb.Add(extra);

        controller.SelectLevel(12);
        Assert.Equal(["Level12"], Shown());
        // Level1 is part of both names, so asking for 1 shows two entries, while 12 fitted only
        // Level12.
        controller.SelectLevel(1);
        Assert.Equal(["Level1", "Level12"], Shown());
    }

    [Fact]
    public void From_level_6_a_release_leaves_a_shown_tutorial_standing()
    {
        using var host = TestBattle.Start(8);
        Tutorials().SelectLevel(4);
        host.Press(270, 600);
        host.Release();
        Assert.Equal(["Level4"], Shown());
    }

    [Fact]
    public void The_circle_and_arc_hands_keep_turning_while_paused_and_the_straight_hand_stops()
    {
        using var host = TestBattle.Start(1);
        var controller = Tutorials();
        foreach (var o in controller.listOb) o.SetActive(true);
        host.Step(10);
        host.World.Time.timeScale = 0f;
        var circle = controller.listOb.Single(o => o.name == "Level3").GetComponentInChildren<TutorialDraw>()!.transform;
        var straight = controller.listOb.Single(o => o.name == "Level1").GetComponentInChildren<AnimHand>()!.transform;
        // Both poses are sampled after the pause, so a later difference can only come from
        // movement at time scale zero.
        var turn = circle.localRotation;
        var at = straight.position;
        host.StepSeconds(0.5f);
        Assert.NotEqual(turn, circle.localRotation);
        Assert.Equal(at, straight.position);
    }
}
