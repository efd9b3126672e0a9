namespace Mirovale.Game;

/// <summary>Glides the battle camera to a stage's placement over 2 s.</summary>
public class CameraMove : MonoBehaviour
{
    public const float GlideSeconds = 2f;

    public void Move(Transform target)
    {
        transform.KillTweens();
        transform.TweenMove(target.position, GlideSeconds);
        transform.TweenRotate(target.rotation, GlideSeconds);
    }
}
