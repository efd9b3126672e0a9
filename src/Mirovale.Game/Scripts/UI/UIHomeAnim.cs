using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The raised look of the pressed bottom-bar button, with a highlight behind it. One on each
/// bottom-bar button, all sharing the list of buttons and the highlight.
/// </summary>
public class UIHomeAnim : MonoBehaviour
{
    /// <summary>Local height of a button at rest, and raised.</summary>
    public const float RestHeight = 17f, RaisedHeight = 25f;
    /// <summary>How far below the raised button the highlight sits.</summary>
    public const float HighlightDrop = 30f;

    /// <summary>The bottom-bar buttons.</summary>
    public Transform[] Btns = [];
    /// <summary>The highlight behind the pressed button.</summary>
    public Transform? bgButton;

    /// <summary>Every button back at rest height and scale 1; the highlight goes with them.</summary>
    public void ReturnDefault()
    {
        foreach (var b in Btns)
        {
            if (b == null) continue;
            b.KillTweens();
            var p = b.localPosition;
            b.localPosition = new Vector3(p.X, RestHeight, p.Z);
            b.localScale = Vector3.One;
        }
        bgButton?.gameObject.SetActive(false);
    }

    /// <summary>This button rises, the others rest; the highlight moves behind it.</summary>
    public void ScaleF()
    {
        ReturnDefault();
        transform.TweenLocalMoveY(RaisedHeight, 0.1f).SetUnscaled();
        if (bgButton == null) return;
        bgButton.gameObject.SetActive(true);
        var p = transform.localPosition;
        bgButton.localPosition = new Vector3(p.X, p.Y - HighlightDrop, p.Z);
    }
}
