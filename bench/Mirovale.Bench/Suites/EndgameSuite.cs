/*
 * Boots the whole game without a window and measures two of its screens. The mission board is
 * timed first, from the main menu, by calling its Init repeatedly. The victory part then starts a
 * basic level, declares it won without fighting and measures frames with the panel up, before and
 * after the bonus is stopped. The order matters, because each stage relies on the screen the
 * previous one left.
 */
using Mirovale.Content;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// The end of a battle: a frame with the victory panel up (the multiplier bar sweeping, the rank
/// title looping) and its allocations, and one refresh of the home's mission board.
/// </summary>
public sealed class EndgameSuite : IBenchSuite
{
    public IEnumerable<string> Names => ["endgame.victory.frame.ms", "endgame.victory.frame.alloc_bytes", "endgame.victory.stopped.alloc_bytes", "endgame.missions.init.ms"];

    public void Run(BenchReport report)
    {
        // The clock returns one fixed instant, so whatever reads it sees the same time in each
        // run.
        using var host = new GameHost(clock: () => new DateTime(2025, 2, 5)).Boot(MirovaleGame.Register);
        host.Step(10);
        if (report.Wants("endgame.missions"))
        {
            UIMainMenu.Instance!.ShowUI("UIMission");
            host.Step();
            var board = host.World.FindObjectsOfType<UIMission>().Single();
            report.Add("endgame.missions.init.ms", BenchReport.MeasureMs(50, 500, board.Init), "ms");
            UIMainMenu.Instance.ShowUI("UIMission");
        }
        if (!report.Wants("endgame.victory")) return;
        GameManager.Instance!.PlayerData.LevelMapBasic.Level = 6;
        UIMainMenu.Instance!.FightBtn();
        // The level is not ready straight after the button, so this steps until the controller
        // exists and the loader has finished.
        host.StepUntil(() => GamePlayController.Instance is not null && LevelLoader.Instance is { isLoading: false }, 240);
        host.Step(2);
        GameManager.GameMode = GameMode.Combat;
        GamePlayController.Instance!.VictoryBasicMode();
        // Steps half a second past the offer's delay, so that the offer can be declined before
        // measuring.
        host.StepSeconds(UIEndgame.UnlockOfferDelay + 0.5f);
        GamePlayController.Instance.GetComponent<UIEndgame>()?.NotNowBtn();
        host.Step(30);
        // Without this check the figures could describe some other screen and still look
        // plausible.
        if (GamePlayController.Instance.GetComponent<UIEndgame>()?.UIVictory is not { activeInHierarchy: true })
            throw new InvalidOperationException("the victory panel is not up");
        void Frame() => host.Step();
        report.Add("endgame.victory.frame.ms", BenchReport.MeasureMs(120, 1200, Frame), "ms");
        report.Add("endgame.victory.frame.alloc_bytes", BenchReport.MeasureBytes(120, 1200, Frame), "bytes/frame");
        GamePlayController.Instance.GetComponent<UIEndgame>()!.bonnusSelect!.StopBtn();
        // Lets 180 frames pass after the stop, so what follows it directly stays out of the last
        // figure.
        host.Step(180);
        report.Add("endgame.victory.stopped.alloc_bytes", BenchReport.MeasureBytes(120, 1200, Frame), "bytes/frame");
    }
}
