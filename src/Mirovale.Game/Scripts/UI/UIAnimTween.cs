using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The entrance of an interface element each time it is shown: a slide in from one side, or a grow
/// from nothing, optionally looping, optionally spinning. Runs on the unscaled clock, so it plays
/// while the game is paused.
/// </summary>
public class UIAnimTween : MonoBehaviour
{
    public const float DefaultScaleTime = 0.25f;

    public RectTransform? rectTransform;
    public Vector3 startPos;
    /// <summary>The entrance distance in canvas pixels.</summary>
    public int value;
    /// <summary>The entrance's duration in seconds.</summary>
    public float timeDelay;
    public bool isDown, isUp, isLeft, isRight;
    public Ease ease = Ease.OutQuad;
    public bool isScale;
    public bool isLoop;
    public bool isRotate;

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        if (isScale)
        {
            if (transform.localScale.LengthSquared() < 1e-10f)
            {
                if (timeDelay == 0f) timeDelay = DefaultScaleTime;
                transform.TweenScale(1f, timeDelay).SetUnscaled();
            }
        }
        else if (rectTransform is not null)
        {
            var rest = rectTransform.anchoredPosition;
            startPos = new Vector3(rest, 0f);
            var from = rest + Offset();
            rectTransform.anchoredPosition = from;
            var slide = rectTransform.TweenAnchorPos(rest, timeDelay).SetEase(ease).SetUnscaled();
            if (isLoop) slide.SetLoops(-1, LoopType.Restart);
        }
        if (isRotate)
            transform.TweenLocalRotate(new Vector3(0f, 0f, -360f), 3f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUnscaled();
    }

    protected override void OnDisable()
    {
        if (isScale) transform.localScale = Vector3.Zero;
    }

    // isDown comes in from above, isUp from below, isLeft from the left, isRight from the right.
    private Vector2 Offset()
    {
        if (isDown) return new Vector2(0f, value);
        if (isUp) return new Vector2(0f, -value);
        if (isLeft) return new Vector2(-value, 0f);
        if (isRight) return new Vector2(value, 0f);
        return Vector2.Zero;
    }
}
