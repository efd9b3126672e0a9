using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Tweening;

/// <summary>The engine's own rectangles, images, groups, audio sources and materials are tween targets.</summary>
public class TweenTargetTests
{
    [Fact]
    public void Interface_audio_and_material_objects_are_driven_by_their_tweens()
    {
        using var host = new GameHost { FrameTime = 0.125f };
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var badge = new GameObject("badge");
        badge.transform.SetParent(canvas.transform, false);
        var image = badge.AddComponent<Image>();
        var group = badge.AddComponent<CanvasGroup>();
        var rect = image.rectTransform;
        rect.anchoredPosition = new Vector2(0, 200);
        var icon = new GameObject("icon");
        icon.transform.SetParent(canvas.transform, false);
        var iconImage = icon.AddComponent<Image>();
        var source = new GameObject("roar").AddComponent<AudioSource>();
        var water = new Material();

        rect.TweenAnchorPos(Vector2.Zero, 1f).SetEase(Ease.Linear).SetUnscaled();
        image.TweenFade(0f, 1f).SetEase(Ease.Linear);
        group.TweenFade(0.5f, 1f).SetEase(Ease.Linear);
        source.TweenVolume(0f, 1f).SetEase(Ease.Linear);
        water.TweenTextureOffset(Vector2.One, 1f).SetEase(Ease.Linear).SetLink(canvas);
        Tweens.To(() => iconImage.color, c => iconImage.color = c, Color.red.WithAlpha(0f), 1f).SetEase(Ease.Linear).SetLink(icon);
        host.Step(4);

        Assert.Equal(100f, rect.anchoredPosition.Y, 3);
        Assert.Equal(0.5f, image.alpha, 3);
        Assert.Equal(0.75f, group.alpha, 3);
        Assert.Equal(0.5f, source.volume, 3);
        Assert.Equal(0.5f, water.mainTextureOffset.X, 3);
        Assert.Equal(0.5f, iconImage.color.g, 3);
        Assert.Equal(1f, iconImage.color.r, 3);

        host.World.Destroy(canvas); // the badge goes with it; the material's tween was linked to the canvas
        host.Step(); // destruction comes at the end of this frame, after the tweens ran once more
        Assert.Equal(0.625f, water.mainTextureOffset.X, 3);
        host.Step(2);
        Assert.Equal(0.625f, water.mainTextureOffset.X, 3);
        Assert.False(Tweens.IsTweening(water));
        Assert.Equal(1, Tweens.ActiveCount); // only the sound's fade is left
    }
}
