namespace Mirovale.Game;

public partial class PlayerData
{
    // Stub: the boss ladder's stat tables bring the real spawn stats; until then a drawn boss keeps
    // the profile's boss record that its set-up copies. Delete this file when they land.
    public void GetBossInfo(BossType bossType, BossSolider bossSolider) { }
}
