using Mirovale.Game;

namespace Mirovale.Content.Pictures;

/// <summary>The interface pictures of <see cref="GameAsset"/>, drawn in code.</summary>
public static class GamePictures
{
    public static void Fill(GameAsset asset) { }
}
