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
        UiKit.Image(frame, UiKit.Pill, new Color(0.1f, 0.12f, 0.2f, 1f), sliced: true);
        var fillRect = UiKit.Rect("Fill", frame.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(728, 40));
        var fill = fillRect.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = UiKit.Pill;
            i.color = new Color(1f, 0.78f, 0.2f, 1f);
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillOrigin = (int)OriginHorizontal.Left;
            i.fillAmount = 0f;
        });
        var bar = frame.gameObject.AddComponent<LoadingBar>(b => b.fill = fill);
        return new Parts(canvas.gameObject, bar);
    }
}
