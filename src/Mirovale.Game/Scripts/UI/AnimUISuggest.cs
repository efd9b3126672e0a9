using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>A suggestion badge that pulses: up to 1.1 over 1 s and back, forever.</summary>
public class AnimUISuggest : MonoBehaviour
{
    protected override void Start() => transform.TweenScale(1.1f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
}
