using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>The loading screen's progress bar: 0 to 1.</summary>
public class LoadingBar : MonoBehaviour
{
    private float _value;

    public float value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
