namespace Mirovale.Game;

/// <summary>A gate that slides along its local x to <see cref="distance"/> and back every 2 s, forever.</summary>
public class GateMove : MonoBehaviour
{
    public int distance = 8;

    protected override void Start() =>
        transform.TweenLocalMoveX(distance, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
}
