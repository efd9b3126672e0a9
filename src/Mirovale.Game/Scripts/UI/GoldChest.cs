using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>A chest that floats up and down on the home backdrop, a cycle every 4 s.</summary>
public class GoldChest : MonoBehaviour
{
    /// <summary>World heights of the top and the bottom of the float.</summary>
    public const float High = -1f, Low = -1.87f;

    /// <summary>The chest's label.</summary>
    public Transform? label;
    [NotCloned] private Vector3 _labelPosition;

    public Vector3 LabelPosition => _labelPosition;

    protected override void Start()
    {
        if (label != null) _labelPosition = label.position;
        InvokeRepeating(nameof(Float), 0f, 4f);
    }

    private void Float()
    {
        transform.TweenMoveY(High, 2f).SetEase(Ease.Linear);
        transform.TweenMoveY(Low, 2f).SetEase(Ease.Linear).SetDelay(2f);
    }
}
