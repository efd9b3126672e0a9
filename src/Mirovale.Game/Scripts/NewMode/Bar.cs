using System.Numerics;

namespace Mirovale.Game;

/// <summary>
/// A moving bar across the path: it swings to an angle and back, slides to its first child's place
/// and back, or keeps turning half a turn every <see cref="speed"/> seconds. All motions run forever
/// with linear easing; the kinematic body follows its transform.
/// </summary>
public class Bar : MonoBehaviour
{
    public Rigidbody? rb;
    public bool IsRotate, IsRotate360, IsRight, IsMoveFoward;
    public int angle;
    public Transform? newPos;
    public float speed = 3f;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (IsMoveFoward && transform.childCount > 0) newPos = transform.GetChild(0);
    }

    protected override void Start()
    {
        if (IsRotate)
            transform.TweenRotate(new Vector3(0f, angle, 0f), speed).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        else if (IsMoveFoward && newPos is not null)
            transform.TweenMove(newPos.position, speed).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        else if (IsRotate360)
        {
            transform.localEulerAngles = new Vector3(0f, 1f, 0f);
            float turn = IsRight ? 180f : -180f;
            transform.TweenLocalRotate(new Vector3(0f, turn, 0f), speed, RotateMode.FastBeyond360)
                .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
    }
}
