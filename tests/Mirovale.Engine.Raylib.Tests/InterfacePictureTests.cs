/*
 * Draws three solid-coloured pictures on a canvas, with or without a text label between the first
 * and second, and checks that each fills its square. The two tests differ only in the flag they
 * pass to Check, which builds the canvas, runs two frames and counts coloured pixels in the
 * picture read back. Elements are created in the order they should be drawn, so the place of the
 * label's block in the code matters.
 */
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Testing;

namespace Mirovale.Engine.Raylib.Tests;

[Collection("window")]
public class InterfacePictureTests
{
    /// <summary>
    /// Each call makes a new canvas and sprite, so no two pictures share one.
    /// </summary>
    private static Sprite Solid(string name, Color c) => new PictureCanvas(8, 8).Clear(c).ToSprite(name);

    // Pictures one after another, each a different texture: the home's coin display is a panel, a coin and a label.
    [DisplayFact]
    public void Pictured_images_drawn_one_after_another_each_cover_their_whole_rectangle() => WindowThread.Run(() => Check(textBetween: false));

    [DisplayFact]
    public void Pictured_images_with_a_label_between_them_each_cover_their_whole_rectangle() => WindowThread.Run(() => Check(textBetween: true));

    private static void Check(bool textBetween)
    {
        using var game = new GameHost();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        TestScene.Element("Back", canvas.transform, 540, 960, 1080, 1920).gameObject.AddComponent<Image>().color = Color.black;
        var first = TestScene.Element("First", canvas.transform, 300, 600, 400, 400).gameObject.AddComponent<Image>();
        first.sprite = Solid("red", new Color(0.9f, 0.1f, 0.1f));
        first.type = ImageType.Sliced;
        // The label sits at canvas rows 150 to 250 and the squares start at row 400, so it can
        // affect them only through the drawing order, not by covering them.
        if (textBetween)
        {
            var label = TestScene.Element("Label", canvas.transform, 540, 200, 600, 100).gameObject.AddComponent<Text>();
            label.text = "between";
        }
        var second = TestScene.Element("Second", canvas.transform, 780, 600, 400, 400).gameObject.AddComponent<Image>();
        second.sprite = Solid("green", new Color(0.1f, 0.9f, 0.1f));
        var third = TestScene.Element("Third", canvas.transform, 540, 1200, 400, 400).gameObject.AddComponent<Image>();
        third.sprite = Solid("blue", new Color(0.1f, 0.1f, 0.9f));

        using var host = DesktopHost.TryOpen(game.World, new DesktopOptions { Frames = 2, FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error);
        Assert.True(host is not null, $"window opens: {error}");
        Pixels? px = null;
        // The hook runs on both frames and the later picture replaces the earlier one.
        host!.AfterDraw = h => px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh);
        host.Run();

        // Half scale in the 540 x 960 window; look inside each square, clear of its edges.
        int area = 180 * 180;
        // The first square covers canvas x 100 to 500 and y 400 to 800, which is 50 to 250 and 200
        // to 400 in the window. Starting at 60, 210 with a side of 180 leaves 10 pixels clear all
        // round.
        Assert.True(px!.Count(60, 210, 180, 180, Pixels.Reddish) > area * 0.95, "the first picture fills its square");
        Assert.True(px.Count(300, 210, 180, 180, Pixels.Greenish) > area * 0.95, "the second picture fills its square");
        Assert.True(px.Count(180, 510, 180, 180, Pixels.Bluish) > area * 0.95, "the third picture fills its square");
    }
}
