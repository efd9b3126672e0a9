using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>The loading screen: a progress bar on a dimmed view while a battle scene loads.</summary>
internal static class LoadingScreen
{
    public sealed record Parts(GameObject Screen, LoadingBar Bar);

    public static Parts Build()
    {
        var canvas = UiKit.Canvas("LoadingScreen", sortingOrder: 100, active: false);
        var root = canvas.transform;
        UiKit.Image(UiKit.Stretch("Shade", root), null, new Color(0.06f, 0.1f, 0.2f, 0.82f));
        UiKit.Label(UiKit.Rect("Title", root, new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(900, 140)),
            "Loading...", 84, Color.white, bold: true, outline: true);
        var frame = UiKit.Rect("Slider", root, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(760, 64));
        UiKit.Image(frame, PictureKit.RoundedPanel("loadingFrame", 760, 64, 32, new Color(0.1f, 0.12f, 0.2f, 1f)), Color.white);
        var fillRect = UiKit.Rect("Fill", frame.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(728, 40));
        var fill = fillRect.gameObject.AddComponent<Image>(i =>
        {
            // Drawn at the bar's own size: a filled picture is cut, not sliced, so it must not stretch.
            i.sprite = PictureKit.RoundedPanel("loadingFill", 728, 40, 20, new Color(1f, 0.78f, 0.2f, 1f));
            i.color = Color.white;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillOrigin = (int)OriginHorizontal.Left;
            i.fillAmount = 0f;
        });
        var bar = frame.gameObject.AddComponent<LoadingBar>(b => b.fill = fill);
        return new Parts(canvas.gameObject, bar);
    }
}
