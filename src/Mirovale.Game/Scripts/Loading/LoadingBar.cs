using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>The loading screen's progress bar: 0 to 1, shown by the fill of its image.</summary>
public class LoadingBar : MonoBehaviour
{
    private float _value;

    /// <summary>The image whose fill shows the progress.</summary>
    public Image? fill;

    public float value
    {
        get => _value;
        set
        {
            _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (fill != null) fill.fillAmount = _value;
        }
    }
}
