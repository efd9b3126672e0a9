/*
 * Tests the animations and the suggestion list on elements built by hand under a canvas, with no
 * battle running. UIAnimTween does its work when its object is shown or hidden, so those tests add
 * it to an inactive element, set its fields, then activate it and step the host. AnimUISuggest is
 * sampled frame by frame, and UISuggest is asked directly for a copied list item.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Battle;

/// <summary>The battle interface's small animations and the suggestion list.</summary>
public class InterfaceAnimationTests
{
    private static RectTransform Element(string name, Transform parent, Vector2 at)
    {
        var go = new GameObject(name);
        // False keeps the local values instead of preserving the world position; size and anchored
        // position are then set relative to the parent.
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100, 100);
        rt.anchoredPosition = at;
        return rt;
    }

    private static Canvas Canvas() => new GameObject("Canvas").AddComponent<Canvas>();

    [Theory]
    [InlineData("down", 0f, 300f)]
    [InlineData("up", 0f, -300f)]
    [InlineData("left", -300f, 0f)]
    [InlineData("right", 300f, 0f)]
    [InlineData("none", 0f, 0f)]
    public void An_entrance_slides_in_from_its_side_back_to_its_place_even_while_paused(string side, float dx, float dy)
    {
        using var host = new GameHost();
        var canvas = Canvas();
        var rt = Element("Panel", canvas.transform, new Vector2(100, 200));
        // Hidden before the component is added, so the entrance begins at the later
        // SetActive(true), with all fields already set.
        rt.gameObject.SetActive(false);
        rt.gameObject.AddComponent<UIAnimTween>(a =>
        {
            a.value = 300;
            a.timeDelay = 0.5f;
            a.isDown = side == "down";
            a.isUp = side == "up";
            a.isLeft = side == "left";
            a.isRight = side == "right";
        });
        // With scaled time stopped, the slide can only finish if it runs on unscaled time.
        host.World.Time.timeScale = 0f;

        rt.gameObject.SetActive(true);
        // The offset applies on activation, before any frame: isDown puts the panel at (100, 500),
        // isLeft at (-200, 200).
        Assert.Equal(new Vector2(100 + dx, 200 + dy), rt.anchoredPosition);
        // timeDelay is the length of the slide, so 0.6 s is enough to complete one of 0.5 s.
        host.StepSeconds(0.6f);
        Assert.Equal(new Vector2(100, 200), rt.anchoredPosition);
        Assert.Equal(new Vector3(100, 200, 0), rt.GetComponent<UIAnimTween>()!.startPos);
    }

    [Fact]
    public void A_grow_in_starts_from_nothing_takes_a_quarter_second_by_default_and_shrinks_away_when_hidden()
    {
        using var host = new GameHost();
        var rt = Element("Badge", Canvas().transform, Vector2.Zero);
        rt.gameObject.SetActive(false);
        rt.transform.localScale = Vector3.Zero;
        var anim = rt.gameObject.AddComponent<UIAnimTween>(a => a.isScale = true);

        rt.gameObject.SetActive(true);
        // No time was given above, so activation fills in the default.
        Assert.Equal(UIAnimTween.DefaultScaleTime, anim.timeDelay);
        host.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, rt.transform.localScale);

        rt.gameObject.SetActive(false);
        // Hiding resets the scale at once, without a step, so the next showing grows from nothing
        // again.
        Assert.Equal(Vector3.Zero, rt.transform.localScale);
        rt.gameObject.SetActive(true);
        host.StepSeconds(0.1f);
        // 0.1 s into a quarter second is partway; the wide range leaves the easing curve open.
        Assert.InRange(rt.transform.localScale.X, 0.05f, 0.95f);
    }

    [Fact]
    public void The_suggestion_badge_pulses_between_1_and_1_1()
    {
        using var host = new GameHost();
        var rt = Element("Suggest", Canvas().transform, Vector2.Zero);
        rt.gameObject.AddComponent<AnimUISuggest>();
        // The starting values lie on the wrong side of the expected range, so the first sample
        // replaces both.
        float high = 0f, low = 2f;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            high = MathF.Max(high, rt.transform.localScale.X);
            low = MathF.Min(low, rt.transform.localScale.X);
        }
        Assert.InRange(high, 1.09f, 1.1001f);
        Assert.InRange(low, 0.999f, 1.02f);
    }

    [Fact]
    public void A_suggestion_item_is_a_shown_copy_of_its_list_template_with_name_and_picture()
    {
        using var host = new GameHost();
        var canvas = Canvas();
        var list = Element("Content1", canvas.transform, Vector2.Zero);
        // The template is found by this name under the list, and CreateItem fills the children
        // nameTxt and Image, so the names must match exactly.
        var template = Element(UISuggest.TemplateName, list.transform, Vector2.Zero);
        Element("nameTxt", template.transform, Vector2.Zero).gameObject.AddComponent<Text>();
        Element("Image", template.transform, Vector2.Zero).gameObject.AddComponent<Image>();
        // The template itself stays hidden, so the copy has to be activated, which is checked
        // below.
        template.gameObject.SetActive(false);
        var suggest = new GameObject("UISuggest").AddComponent<UISuggest>(s => s.Content1 = list.transform);
        var sprite = PictureKit.White();

        var item = suggest.CreateItem(suggest.Content1, suggest.ItemTemplate1, sprite, "Knights")!;

        Assert.Same(template.gameObject, suggest.ItemTemplate1);
        Assert.True(item.activeSelf);
        Assert.Same(list.transform, item.transform.parent);
        Assert.Equal("Knights", item.transform.Find("nameTxt")!.GetComponent<Text>()!.text);
        Assert.Same(sprite, item.transform.Find("Image")!.GetComponent<Image>()!.sprite);
        // Content2 was never set, and a list without content or template gives null instead of an
        // exception.
        Assert.Null(suggest.CreateItem(suggest.Content2, suggest.ItemTemplate2, sprite, "none"));
    }
}
