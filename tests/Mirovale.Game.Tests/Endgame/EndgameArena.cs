using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game.Tests.Battle;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Endgame;

/// <summary>Reaching and reading the end-of-battle screen of the battle that is loaded.</summary>
internal static class EndgameArena
{
    public static UIEndgame EndScreen => GamePlayController.Instance!.GetComponent<UIEndgame>()!;

    public static PlayerData Player => GameManager.Instance!.PlayerData;

    public static string Text(GameObject? panel, string path) => panel!.transform.Find(path)!.GetComponent<Text>()!.text;

    public static GameObject Part(GameObject? panel, string path) => panel!.transform.Find(path)!.gameObject;

    /// <summary>Waits until a battle scene other than <paramref name="previous"/> has loaded and started.</summary>
    public static void WaitForBattle(GameHost host, GamePlayController? previous)
    {
        bool loaded = host.StepUntil(() => !LevelLoader.Instance!.isLoading && GamePlayController.Instance is { } c && c != previous, 240);
        if (!loaded) throw new InvalidOperationException("the next battle did not load");
        host.Step(2);
    }

    /// <summary>Wins the loaded basic battle and waits out the delayed payout (and the unlock offer when one comes).</summary>
    public static void Win(GameHost host)
    {
        TestBattle.Combat(host);
        GamePlayController.Instance!.VictoryBasicMode();
        host.StepSeconds(UIEndgame.PayoutDelay + 0.1f);
    }

    /// <summary>The gold balance as the profile file holds it.</summary>
    public static int SavedGold(GameHost host)
    {
        var text = File.ReadAllText(TestGame.SaveFile(host));
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        foreach (var p in doc.RootElement.EnumerateObject())
            if (string.Equals(p.Name, "gold", StringComparison.OrdinalIgnoreCase)) return p.Value.GetInt32();
        throw new InvalidOperationException("the profile file has no gold");
    }
}
