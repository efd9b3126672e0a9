using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>A pop (squash, stretch, settle) each time the element shows, on the real-time clock.</summary>
public class AnimUIShop : MonoBehaviour
{
    /// <summary>Extra delay in seconds before the pop, per element.</summary>
    public float startTime;
    /// <summary>The shorter, flatter variant.</summary>
    public bool IsUpdateUI;

    protected override void OnEnable()
    {
        float squash = IsUpdateUI ? 0.7f : 0.5f;
        float step = IsUpdateUI ? 0.1f : 0.2f;
        transform.TweenScale(new Vector3(squash, 1.2f, 1f), startTime + step).SetUnscaled();
        transform.TweenScale(new Vector3(1.2f, squash, 1f), step).SetDelay(startTime + step).SetUnscaled();
        transform.TweenScale(Vector3.One, step).SetDelay(startTime + 2 * step).SetUnscaled();
    }
}
