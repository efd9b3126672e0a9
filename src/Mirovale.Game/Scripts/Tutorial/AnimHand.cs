using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>A tutorial hand tracing a straight stroke: to its first child's place and back, 0.5 s each way, forever.</summary>
public class AnimHand : MonoBehaviour
{
    /// <summary>The far end of the stroke (the hand's first child).</summary>
    public Transform? newPos;

    protected override void Start()
    {
        if (transform.childCount == 0) return;
        newPos = transform.GetChild(0);
        // The child moves with the hand, so its place is read once, before the hand moves; in the
        // hand's parent's space, since an interface's world placement is only known once laid out.
        var end = transform.localPosition + Vector3.Transform(newPos.localPosition * transform.localScale, transform.localRotation);
        transform.TweenLocalMove(end, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }
}
