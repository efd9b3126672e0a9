using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>One segment of the multiplier bar: the multiplier the indicator takes while over it.</summary>
public class BonusPoint : MonoBehaviour
{
    public float xPoint = 1f;
}
