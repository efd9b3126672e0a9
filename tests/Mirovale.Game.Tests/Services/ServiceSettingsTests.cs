/*
 * Checks how service settings are merged from a shipped folder and a data folder, and when they
 * allow ads to run. The loading tests call ServiceSettings.Load with a GameHost's log, then read
 * both the returned settings and the host's log lines, because a bad value shows up as a logged
 * error and not as an exception. The last test goes through a booted game instead, to see that the
 * ad bridge and the local ad network respect the same verdict. Tests that create folders delete
 * them as their final step.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Services;

public class ServiceSettingsTests
{
    /// <summary>
    /// 40 + 2 + 34 + 10 = 86 characters, with lower case, upper case, digits, '-' and '_' all
    /// present, so a check that refused one of these kinds would fail the valid case.
    /// </summary>
    private static readonly string GoodKey = new string('a', 40) + "-_" + new string('Z', 34) + "0123456789";
    /// <summary>
    /// Sixteen hex digits with letters in both cases, so both cases have to be accepted.
    /// </summary>
    private const string GoodUnit = "0123456789abcDEF";

    [Theory]
    [InlineData(0, GoodUnit, true)]
    [InlineData(-1, GoodUnit, false)]      // 85 characters
    [InlineData(1, GoodUnit, false)]       // 87 characters
    [InlineData(99, GoodUnit, false)]      // a character outside letters, digits, '-' and '_'
    [InlineData(0, "0123456789abcdeg", false)]
    [InlineData(0, "0123456789abcde", false)]
    [InlineData(0, "", false)]
    public void Ads_run_only_with_an_86_character_key_and_a_16_hex_digit_ad_unit(int keyChange, string unit, bool valid)
    {
        // The last arm swaps the final character and keeps the length at 86, so only the character
        // check can refuse that key.
        string key = keyChange switch { 0 => GoodKey, -1 => GoodKey[..85], 1 => GoodKey + "x", _ => GoodKey[..85] + "+" };
        Assert.Equal(86, GoodKey.Length);
        Assert.Equal(valid, new ServiceSettings { AdSdkKey = key, RewardedAdUnitId = unit }.AdsValid);
    }

    /// <summary>
    /// Both folders sit under one new root, so deleting the parent of either one removes everything
    /// the test wrote.
    /// </summary>
    private static (string Shipped, string Data) Folders()
    {
        var root = TestGame.NewFolder();
        var shipped = Path.Combine(root, "game");
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(shipped);
        Directory.CreateDirectory(data);
        return (shipped, data);
    }

    [Fact]
    public void The_data_folder_overrides_single_values_of_the_shipped_settings()
    {
        var (shipped, data) = Folders();
        // With $$ a single brace is plain JSON text and only a doubled brace inserts a value.
        File.WriteAllText(Path.Combine(shipped, "services.json"), $$"""
            { "adSdkKey": "{{GoodKey}}", "rewardedAdUnitId": "{{GoodUnit}}", "storeUrl": "https://example.com/game",
              "localAds": { "loadDelaySeconds": 3, "videoSeconds": 6 } }
            """);
        File.WriteAllText(Path.Combine(data, "services.json"), """{ "localAds": { "videoSeconds": 2 }, "privacyOptionsRequired": true }""");
        using var host = new GameHost();
        var s = ServiceSettings.Load(shipped, data, host.World.Log);
        Assert.True(s.AdsValid);
        // The merge reaches inside nested objects: the data folder names only videoSeconds, so 6
        // becomes 2 while loadDelaySeconds keeps the shipped 3.
        Assert.Equal((3.0, 2.0), (s.LocalAds.LoadDelaySeconds, s.LocalAds.VideoSeconds));
        Assert.True(s.PrivacyOptionsRequired);
        Assert.Equal("https://example.com/game", s.StoreUrl);
        Assert.DoesNotContain(host.LogLines, l => l.Level >= LogLevel.Warning);
        TestGame.DeleteFolder(Path.GetDirectoryName(shipped)!);
    }

    [Fact]
    public void Invalid_values_are_reported_once_without_the_key_and_ads_stay_off()
    {
        var (shipped, data) = Folders();
        string secret = "SECRETsecret" + new string('q', 70); // 82 characters
        // Each value breaks its own rule: 82 characters instead of 86, three letters that are not
        // 16 hex digits, and a link that is not a web address.
        File.WriteAllText(Path.Combine(shipped, "services.json"), $$"""{ "adSdkKey": "{{secret}}", "rewardedAdUnitId": "xyz", "storeUrl": "javascript:alert(1)" }""");
        using var host = new GameHost();
        ServiceSettings settings = ServiceSettings.Load(shipped, data, host.World.Log);
        // Loading the same files into the same log again must add no errors: three bad values read
        // twice still give three lines, not six.
        ServiceSettings.Load(shipped, data, host.World.Log);

        Assert.False(settings.AdsValid);
        var errors = host.LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.Single(errors, e => e.Contains("SDK key"));
        Assert.Single(errors, e => e.Contains("ad unit"));
        Assert.Single(errors, e => e.Contains("store link"));
        Assert.DoesNotContain(host.LogLines, l => l.Message.Contains("SECRET", StringComparison.Ordinal));
        TestGame.DeleteFolder(Path.GetDirectoryName(shipped)!);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_parsed_is_reported_and_leaves_ads_off()
    {
        var (shipped, data) = Folders();
        File.WriteAllText(Path.Combine(shipped, "services.json"), "{ \"adSdkKey\": ");
        using var host = new GameHost();
        Assert.False(ServiceSettings.Load(shipped, data, host.World.Log).AdsValid);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be read"));
        TestGame.DeleteFolder(Path.GetDirectoryName(shipped)!);
    }

    [Fact]
    public void The_settings_shipped_beside_the_game_are_complete_and_valid()
    {
        using var host = new GameHost();
        // Reads the real settings file from the test's output folder, so a bad edit to the shipped
        // values fails here.
        var s = ServiceSettings.Load(AppContext.BaseDirectory, host.DataFolder, host.World.Log);
        Assert.True(s.AdsValid);
        Assert.Equal(3, s.ConsentTestDevices.Count);
        Assert.True(ServiceSettings.IsWebLink(s.StoreUrl));
        Assert.False(s.LocalAds.FailLoads);
        Assert.DoesNotContain(host.LogLines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void With_bad_ad_settings_the_game_starts_with_ads_off()
    {
        // Only the key is overridden. The other shipped values stay valid, which is why exactly
        // one SDK key error is expected below.
        var folder = ServicesHome.Folder("""{ "adSdkKey": "short" }""");
        // The block ends the host before the folder it uses as its data folder is deleted.
        using (var host = TestGame.Home(dataFolder: folder))
        {
            // Three seconds of frames give the game time to ask for an ad, so the zero count of
            // load requests below means something.
            host.StepSeconds(3f);
            Assert.False(ApplovinBridge.instance!.adsApplovin!.isAvailableVideo());
            Assert.False(ApplovinBridge.instance.ShowRewarAdsApplovin(null, null));
            Assert.Equal(0, Objects.FindObjectOfType<LocalAdNetwork>()!.LoadsRequested);
            Assert.Single(host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("SDK key"));
        }
        TestGame.DeleteFolder(folder);
    }
}
