using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>Makes its object pulse (squash, stretch, back) every 2 s, on the real-time clock.</summary>
public class upgrateAnimUI : MonoBehaviour
{
    public const float Period = 2f;

    protected override void Start() => InvokeRepeating(nameof(Pulse), 0f, Period);

    private void Pulse()
    {
        transform.TweenScale(new Vector3(0.5f, 1.2f, 1f), 0.5f).SetUnscaled();
        transform.TweenScale(new Vector3(1.2f, 0.5f, 1f), 0.5f).SetDelay(0.2f).SetUnscaled();
        transform.TweenScale(Vector3.One, 0.5f).SetDelay(0.4f).SetUnscaled();
    }
}
