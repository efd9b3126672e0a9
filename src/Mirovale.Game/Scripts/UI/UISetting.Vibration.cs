using Mirovale.Engine;

namespace Mirovale.Game;

// The vibration switch of the settings screen, which the battle consults when the player's castle falls.
public partial class UISetting : MonoBehaviour
{
    public const string keyVibration = "vibration";

    private static readonly WorldStatic<bool?> _isVibration = new(null);

    /// <summary>Whether the device vibrates on game events: the stored "vibration" choice (on when never chosen) until the settings change it.</summary>
    public static bool IsVibration
    {
        get => _isVibration.Value ?? (!PlayerPrefs.HasKey(keyVibration) || PlayerPrefs.GetInt(keyVibration) == 1);
        set => _isVibration.Value = value;
    }
}
