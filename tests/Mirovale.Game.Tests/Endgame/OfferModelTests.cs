/*
 * Reaches the Demon's unlock offer by a fifth victory after FourWins, then checks the model viewer
 * inside it. GetViewBoss and BossModelViewer share one bossPos, so the boss being offered is also
 * the model that is drawn and turned. Closing the offer must switch the preview camera off as
 * well.
 */
using Mirovale.Engine;
using Mirovale.Game.Tests.Battle;
using static Mirovale.Game.Tests.Endgame.EndgameArena;

namespace Mirovale.Game.Tests.Endgame;

/// <summary>The unlock offer shows the offered boss as the boss screen does: a whole, turnable model.</summary>
public class OfferModelTests
{
    [Fact]
    public void The_offer_shows_the_whole_demon_model_that_turns_and_draws_only_while_the_offer_shows()
    {
        using var host = BossOfferTests.FourWins();
        TestBattle.Combat(host);
        GamePlayController.Instance!.VictoryBasicMode();
        var screen = EndScreen;
        host.StepSeconds(UIEndgame.UnlockOfferDelay + 0.1f);
        Assert.True(screen.UnlockBoss!.activeSelf);

        var picture = screen.UnlockBoss.GetComponentInChildren<BossModelViewer>()!;
        var offer = screen.UnlockBoss.GetComponentInChildren<GetViewBoss>()!;
        Assert.Same(offer.bossPos, picture.bossPos);
        var demon = offer.bossPos!.Find("Demon")!;
        Assert.Same(demon.gameObject, picture.Model);
        var drawn = demon.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).ToList();
        Assert.NotEmpty(drawn);
        Assert.DoesNotContain(drawn, r => BossModelViewer.IsLockPart(r.transform, demon));
        Assert.True(picture.previewCamera!.enabled);

        var turn = demon.GetChild(0);
        float before = turn.localEulerAngles.Y;
        picture.Turn(5f);
        // Adding 540, taking the remainder by 360 and subtracting 180 folds the difference into
        // -180 to 180. A turn from 1 to 359 degrees gives 358, then 898, 178 and finally -2.
        Assert.Equal(-2f, ((turn.localEulerAngles.Y - before + 540f) % 360f) - 180f, 2);

        host.StepSeconds(GetViewBoss.DeclineDelay + 0.1f);
        screen.NotNowBtn();
        host.Step(2);
        Assert.False(screen.UnlockBoss.activeSelf);
        Assert.False(picture.previewCamera.enabled);
    }
}
