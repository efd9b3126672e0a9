using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// A tutorial hand that traces a stroke: the two arms of a V (cavalry), a circle (meteor) or an arc
/// (bosses). The circle and arc turn on the unscaled clock and keep turning while paused; the V
/// trace runs on the game clock.
/// </summary>
public class TutorialDraw : MonoBehaviour
{
    public RectTransform? rectTransform;
    public bool isDrawHorse;
    public bool isCircle;
    public bool isHalfCircle;
    /// <summary>Start, corner and end of the V, in the hand's parent's space.</summary>
    public Vector3[] pos = new Vector3[3];

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        if (isDrawHorse) InvokeRepeating(nameof(DrawTamGiac), 0f, 3f);
        if (isCircle)
            transform.TweenLocalRotate(new Vector3(0f, 0f, -360f), 3f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUnscaled();
        if (isHalfCircle)
            transform.TweenLocalRotate(new Vector3(0f, 0f, -180f), 2f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUnscaled();
    }

    protected override void OnDisable() => CancelInvoke(nameof(DrawTamGiac));

    /// <summary>
    /// One V: to the corner over 1 s, then to the end over 1 s; the hand rests there until the next
    /// run (every 3 s) puts it back at the start at once.
    /// </summary>
    public void DrawTamGiac()
    {
        if (pos.Length < 3) return;
        transform.localPosition = pos[0];
        transform.TweenLocalMove(pos[1], 1f).SetEase(Ease.Linear);
        transform.TweenLocalMove(pos[2], 1f).SetEase(Ease.Linear).SetDelay(1f);
    }
}
