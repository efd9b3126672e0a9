using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>Turns its object (the sun) to one of three light orientations at random.</summary>
public class WeatherChange : MonoSingleton<WeatherChange>
{
    protected override void Start() => Change();

    /// <summary>Picks a new light orientation: 70 % (50, -30, 0), 10 % (179, -48, 0), 20 % (26, -30, 0).</summary>
    public void Change() => transform.eulerAngles = AnglesFor(Random.Range(0, 100));

    /// <summary>The Euler angles (degrees) for a draw r in 0..99.</summary>
    public static Vector3 AnglesFor(int r) =>
        r < 70 ? new Vector3(50, -30, 0) : r < 80 ? new Vector3(179, -48, 0) : new Vector3(26, -30, 0);
}
