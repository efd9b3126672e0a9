using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game.Tests.GateMode;

public class ContactBlowTests
{
    // Two knights of the two sides meet on map 1 before the countdown (nobody walks by itself):
    // whichever side hears the contact first, both blows land, also when the first one kills.
    [Theory]
    [InlineData(1, 1, 3, 3, false)]
    [InlineData(1, 1, 3, 3, true)]
    [InlineData(5, 5, 3, 3, false)]
    [InlineData(5, 5, 3, 3, true)]
    [InlineData(3, 3, 3, 3, false)]
    [InlineData(3, 3, 3, 3, true)]
    public void Both_knights_of_a_contact_strike_even_when_the_first_blow_kills(int mineHp, int mineHit, int theirHp, int theirHit, bool enemyWalks)
    {
        using var host = TestGate.Start(1);
        var mine = TestGate.Knight(new Vector3(0, 0, -8));
        var theirs = TestGate.Knight(new Vector3(0, 0, -14), team: TeamType.Team2);
        host.Step(2); // their own stats are set as they start
        (mine.currentHealth, mine.damage) = (mineHp, mineHit);
        (theirs.currentHealth, theirs.damage) = (theirHp, theirHit);
        var (walker, stander) = enemyWalks ? (theirs, mine) : (mine, theirs);
        var at = stander.transform.position;
        TestGate.Walk(host, walker, at + new Vector3(0, 0, enemyWalks ? -3 : 3), at + new Vector3(0, 0, enemyWalks ? -0.4f : 0.4f));
        host.Step(2);

        Assert.Equal(mineHp - theirHit <= 0, !mine.gameObject.activeSelf);
        Assert.Equal(theirHp - mineHit <= 0, !theirs.gameObject.activeSelf);
        if (mine.gameObject.activeSelf) Assert.Equal(mineHp - theirHit, mine.currentHealth);
        if (theirs.gameObject.activeSelf) Assert.Equal(theirHp - mineHit, theirs.currentHealth);
    }
}
