/*
 * Runs the save drill on a stepped game and compares the gold it logs with the gold in the save
 * file, both during the run and on quitting.
 */
namespace Mirovale.Game.Tests.Save;

public class SaveDrillTests
{
    [Fact]
    public void The_drill_saves_every_n_frames_and_each_announced_save_is_what_the_file_holds()
    {
        using var host = TestGame.Home();
        SaveDrill.Begin(host.World, 4);
        // With a save every 4 frames, nine frames give saves at the fourth and eighth; the ninth
        // leaves the gold in memory one ahead of the file.
        host.Step(9);
        var saves = host.LogLines.Where(l => l.Message.StartsWith("save drill: saved gold ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, saves.Count);
        int announced = int.Parse(saves[^1].Message["save drill: saved gold ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(announced, SaveSystem.ReadProfile(File.ReadAllText(TestGame.SaveFile(host)), []).Gold);
        Assert.Equal(announced + 1, GameManager.Instance!.PlayerData.Gold); // one more frame has passed since

        host.World.NotifyQuit();
        Assert.True(host.LogContains($"save drill: quitting with gold {announced + 1}"));
        Assert.Equal(announced + 1, SaveSystem.ReadProfile(File.ReadAllText(TestGame.SaveFile(host)), []).Gold);
    }
}
