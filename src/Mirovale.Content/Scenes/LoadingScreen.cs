using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>The loading screen: a progress bar shown over the home view while a battle scene loads.</summary>
internal static class LoadingScreen
{
    public sealed record Parts(GameObject Screen, LoadingBar Bar);

    public static Parts Build()
    {
        var screen = SceneKit.Node("LoadingScreen", active: false);
        var bar = SceneKit.Node("Slider", screen.transform).AddComponent<LoadingBar>();
        return new Parts(screen, bar);
    }
}
