/*
 * Checks the menu's animations by sampling a transform after every frame and comparing the
 * collected values with the expected range, timing and end state. The frame counts assume 60 steps
 * to a second, so an index into a list of samples is also a time.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;
using static Mirovale.Content.Tests.Menus.MenuDriver;

namespace Mirovale.Content.Tests.Menus;

/// <summary>The menu's moving decorations: the floating chest, the pulsing ad button, the shop pop.</summary>
public class DecorationTests
{
    [Fact]
    public void The_chest_floats_between_its_two_heights_every_4_seconds()
    {
        using var host = Home();
        var chest = host.World.FindObjectOfType<GoldChest>()!.transform;
        var heights = new List<float>();
        // Eight seconds of samples cover two full cycles of the float.
        for (int i = 0; i < 8 * 60; i++)
        {
            host.Step();
            heights.Add(chest.position.Y);
        }
        Assert.All(heights, h => Assert.InRange(h, GoldChest.Low - 1e-3f, GoldChest.High + 1e-3f));
        // The chest is low near 4 seconds, where a cycle ends, and high near 6 seconds, half a
        // cycle later.
        Assert.Equal(GoldChest.Low, heights[(int)(3.95f * 60)], 1);
        Assert.Equal(GoldChest.High, heights[(int)(5.95f * 60)], 1);
    }

    [Fact]
    public void The_ad_buttons_pulse_every_2_seconds()
    {
        using var host = Home();
        GameManager.Instance!.PlayerData.SoliderUpgrade.Level = 3;
        Click(host, BarButton("UIUpgrade"));
        var ad = Get(Panel("UIUpgrade") + "/Card/SoldierPanel/bg/UpgradeAdsBtn").transform;
        var scales = new List<Vector3>();
        // Four seconds of samples, split below into two windows of 120 frames, so each window has
        // to hold one whole pulse.
        for (int i = 0; i < 240; i++) { host.Step(); scales.Add(ad.localScale); }
        foreach (int start in new[] { 0, 120 })
        {
            var pulse = scales.Skip(start).Take(120).ToList();
            Assert.True(pulse.Min(s => s.X) < 0.8f, "narrower");
            Assert.True(pulse.Max(s => s.Y) > 1.05f, "taller");
            Assert.Equal(1f, pulse[^1].X, 2); // settled before the next pulse
        }
    }

    [Fact]
    public void The_shop_item_pops_in_each_time_the_shop_opens()
    {
        using var host = Home();
        var item = Get(Panel("UIShop") + "/Card/Content/AdsItemTemplate").transform;
        // The second round shows that the pop restarts; the click at the end of each round closes
        // the shop for the next.
        for (int round = 0; round < 2; round++)
        {
            Click(host, BarButton("UIShop"));
            var heights = new List<float>();
            for (int i = 0; i < 50; i++) { host.Step(); heights.Add(item.localScale.Y); }
            // The height overshoots to between 1.1 and 1.25 and must be back at exactly one within
            // the 50 frames.
            Assert.InRange(heights.Max(), 1.1f, 1.25f);
            Assert.Equal(Vector3.One, item.localScale);
            Click(host, BarButton("UIShop"));
        }
    }
}
