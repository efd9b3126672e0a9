using System.Numerics;
using Mirovale.Content.Pictures;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The tutorials of levels 1 to 5: a hand tracing the stroke the level teaches where the player
/// draws it: a straight line for knights and archers, a circle for the meteor, a V for cavalry and an
/// arc for bosses. Positions are canvas pixels from the canvas centre, over the field before the
/// player's castle.
/// </summary>
internal static class Tutorials
{
    public static GameObject Build(Transform parent)
    {
        var root = UiKit.Stretch("Tutorial", parent);
        Straight(root.transform, "Level1", new Vector2(-250, -150), 500f);
        Straight(root.transform, "Level2", new Vector2(-220, -250), 440f);
        Turning(root.transform, "Level3", new Vector2(0, -120), 170f, d => d.isCircle = true);
        var v = Hand(root.transform, "Level4", new Vector2(-230, -40), BattlePictures.HandTip);
        v.gameObject.AddComponent<TutorialDraw>(d =>
        {
            d.isDrawHorse = true;
            d.pos = [new Vector3(-230, -40, 0), new Vector3(0, -320, 0), new Vector3(230, -40, 0)];
        });
        // The arc starts on the left and turns over the top to the right, as a boss stroke is drawn.
        Turning(root.transform, "Level5", new Vector2(0, -200), -230f, d => d.isHalfCircle = true);
        root.gameObject.AddComponent<TutorialController>();
        return root.gameObject;
    }

    // A hand that runs along a straight line to its first child and back.
    private static void Straight(Transform root, string level, Vector2 from, float length)
    {
        var hand = Hand(root, level, from, BattlePictures.HandTip);
        var end = SceneKit.Node("End", hand.transform);
        end.transform.localPosition = new Vector3(length, 0, 0);
        hand.gameObject.AddComponent<AnimHand>();
    }

    // A hand turning about a centre, its fingertip at the given radius from it (to the right of the
    // centre, or to the left for a negative radius).
    private static void Turning(Transform root, string level, Vector2 centre, float radius, Action<TutorialDraw> set)
    {
        var tip = BattlePictures.HandTip;
        var pivot = new Vector2(tip.X - radius / HandSize.X, tip.Y);
        var hand = Hand(root, level, centre, pivot);
        hand.gameObject.AddComponent<TutorialDraw>(set);
    }

    private static readonly Vector2 HandSize = new(128, 160);

    private static RectTransform Hand(Transform root, string level, Vector2 at, Vector2 pivot)
    {
        var tutorial = UiKit.Stretch(level, root);
        var hand = UiKit.Rect("Image", tutorial.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, HandSize);
        hand.pivot = pivot;
        hand.anchoredPosition = at;
        UiKit.Image(hand, BattlePictures.All.Hand, Color.white);
        return hand;
    }
}
