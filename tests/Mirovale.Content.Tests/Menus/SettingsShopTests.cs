/*
 * Runs the settings panel and the shop's ad item through a booted game, pressing controls by path
 * and checking three places a choice lands: the on/off images, the stored keys in PlayerPrefs, and
 * the live effect in AudioManager volumes or UISetting.IsVibration. Tests about persistence boot
 * two hosts in turn on one temporary folder, so the second host can only know a choice from what
 * the first one stored. The first host has to be disposed before the second boots, and the folder
 * is deleted last.
 */
using Mirovale.Engine;
using Mirovale.Game;
using static Mirovale.Content.Tests.Menus.MenuDriver;

namespace Mirovale.Content.Tests.Menus;

/// <summary>The settings switches with their stored choices, and the shop's ad item.</summary>
public class SettingsShopTests
{
    /// <summary>
    /// The switch expression binds tighter than +, so it picks only the row: "soundBtn" gives the
    /// settings panel's path plus "/Card/SoundRow/soundBtn". An unlisted name falls to
    /// VibrationRow.
    /// </summary>
    private static string Switch(string name) => Panel("UISetting") + "/Card/" + name switch
    {
        "musicBtn" => "MusicRow", "soundBtn" => "SoundRow", _ => "VibrationRow",
    } + "/" + name;

    /// <summary>
    /// Both images are checked, so a switch showing both or neither does not count as on.
    /// </summary>
    private static bool ShowsOn(string name) => Get(Switch(name) + "/onImg").activeSelf && !Get(Switch(name) + "/offImg").activeSelf;

    private static float Volume(SoundType t) => AudioManager.Instance!.soundDictionary[t].volume;

    [Fact]
    public void A_first_run_switches_everything_on_and_writes_all_three_keys_as_1()
    {
        using var host = Home();
        // The fallback 0 differs from the expected 1, so a key that was never written fails here.
        Assert.Equal((1, 1, 1), (PlayerPrefs.GetInt("soundBgSource", 0), PlayerPrefs.GetInt("sfxSource", 0), PlayerPrefs.GetInt("vibration", 0)));
        Assert.True(UISetting.IsVibration);
        Assert.False(Shown(Panel("UISetting"))); // shown for one frame only, to apply the choices
        Click(host, BarButton("UISetting"));
        Assert.All(new[] { "musicBtn", "soundBtn", "vibrationBtn" }, n => Assert.True(ShowsOn(n)));
        Assert.Equal((1f, 1f), (Volume(SoundType.BGM_Menu_LOOP), Volume(SoundType.UI_Button)));
    }

    [Fact]
    public void Stored_choices_apply_at_start_music_off_effects_on()
    {
        var folder = NewFolder();
        try
        {
            using (var first = Home(folder))
            {
                // Written straight to the store, with no switch pressed, so the next boot alone
                // must turn them into volumes.
                PlayerPrefs.SetInt("soundBgSource", 0);
                PlayerPrefs.SetInt("sfxSource", 1);
            }
            using var host = Home(folder);
            Assert.Equal((0f, 1f), (Volume(SoundType.BGM_Menu_LOOP), Volume(SoundType.UI_Upgrade)));
            Click(host, BarButton("UISetting"));
            Assert.False(ShowsOn("musicBtn"));
            Assert.True(ShowsOn("soundBtn"));
        }
        finally { Delete(folder); }
    }

    [Theory]
    [InlineData("musicBtn", "soundBgSource")]
    [InlineData("soundBtn", "sfxSource")]
    [InlineData("vibrationBtn", "vibration")]
    public void A_switch_pressed_off_is_heard_at_once_and_stays_off_after_a_restart(string name, string key)
    {
        var folder = NewFolder();
        try
        {
            using (var host = Home(folder))
            {
                Click(host, BarButton("UISetting"));
                Click(host, Switch(name));
                Assert.False(ShowsOn(name));
                // The fallback is 1 here, so a missing key cannot pass for a stored 0.
                Assert.Equal(0, PlayerPrefs.GetInt(key, 1));
                if (name == "musicBtn") Assert.Equal(0f, Volume(SoundType.BGM_Menu_LOOP));
                if (name == "soundBtn") Assert.Equal(0f, Volume(SoundType.UI_Upgrade));
                if (name == "vibrationBtn") Assert.False(UISetting.IsVibration);
            }
            using (var host = Home(folder))
            {
                Click(host, BarButton("UISetting"));
                Assert.False(ShowsOn(name));
                // Only the pressed switch was turned off, so vibration is still on in the music
                // and sound cases.
                Assert.Equal(name != "vibrationBtn", UISetting.IsVibration);
                Click(host, Switch(name)); // and back on
                Assert.True(ShowsOn(name));
                Assert.Equal(1, PlayerPrefs.GetInt(key, 0));
                Assert.Equal(1f, Volume(name == "musicBtn" ? SoundType.BGM_Menu_LOOP : SoundType.UI_Upgrade));
            }
        }
        finally { Delete(folder); }
    }

    [Fact]
    public void The_privacy_button_shows_only_when_the_consent_service_asks_for_it()
    {
        using var host = Home();
        Click(host, BarButton("UISetting"));
        // The panel is opened first because Shown also reads false for a child of a hidden panel.
        Assert.False(Shown(Panel("UISetting") + "/Card/gdprBtn"));
    }

    [Fact]
    public void The_shop_offers_5000_coins_for_an_ad_and_an_unavailable_ad_leaves_the_gold_alone()
    {
        using var host = Home();
        // A known balance: a wrongly paid reward would leave 5040 instead of 40.
        GameManager.Instance!.PlayerData.Gold = 40;
        Click(host, BarButton("UIShop"));
        var item = Panel("UIShop") + "/Card/Content/AdsItemTemplate";
        Assert.Equal("+5000", TextOf(item + "/goldTxt"));
        Assert.Equal("Coin1", Get(item + "/iconImg").GetComponent<Engine.UI.Image>()!.sprite!.name);
        host.Step(40); // the pop-in animation settles
        Click(host, item + "/Button");
        host.Step(10);
        Assert.Equal(40, GameManager.Instance.PlayerData.Gold);
    }
}
