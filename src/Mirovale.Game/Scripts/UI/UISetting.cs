using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The settings screen: music, sound effects and vibration switched on and off (each kept under its
/// preference key as 1 or 0) and the privacy-options button. Its first activation applies the stored
/// choices; the sound manager shows it for one frame at start for that.
/// </summary>
public class UISetting : MonoBehaviour
{
    public const string OnImg = "onImg", OffImg = "offImg";

    public GameObject? musicBtn;
    public GameObject? soundBtn;
    public GameObject? vibrationBtn;
    public GameObject? gdprBtn;

    private static readonly WorldStatic<bool> _isVibration = new(true);

    /// <summary>Whether the device vibrates on game events (the player's castle falling).</summary>
    public static bool IsVibration { get => _isVibration.Value; set => _isVibration.Value = value; }

    public string keyVibration = "vibration";

    protected override void Start()
    {
        var audio = AudioManager.Instance;
        if (PlayerPrefs.HasKey(AudioManager.MusicKey) || PlayerPrefs.HasKey(AudioManager.EffectsKey) || PlayerPrefs.HasKey(keyVibration))
        {
            bool music = PlayerPrefs.GetInt(AudioManager.MusicKey, 0) == 1;
            MusicBtn(music);
            audio?.StopMusic(!music);
            bool effects = PlayerPrefs.GetInt(AudioManager.EffectsKey, 0) == 1;
            SoundBtn(effects);
            audio?.StopSound(!effects);
            VibrationBtn(PlayerPrefs.GetInt(keyVibration, 0) == 1);
        }
        else
        {
            MusicBtn(true);
            SoundBtn(true);
            VibrationBtn(true);
        }
        gdprBtn?.SetActive(MenuServices.IsHaveGdpr);
    }

    // The consent step may finish after the first start: the privacy button follows it on every opening.
    protected override void OnEnable() => gdprBtn?.SetActive(MenuServices.IsHaveGdpr);

    public void MusicBtn(bool isOn)
    {
        Show(musicBtn, isOn);
        PlayerPrefs.SetInt(AudioManager.MusicKey, isOn ? 1 : 0);
    }

    public void SoundBtn(bool isOn)
    {
        Show(soundBtn, isOn);
        PlayerPrefs.SetInt(AudioManager.EffectsKey, isOn ? 1 : 0);
    }

    public void VibrationBtn(bool isOn)
    {
        Show(vibrationBtn, isOn);
        PlayerPrefs.SetInt(keyVibration, isOn ? 1 : 0);
        IsVibration = isOn;
    }

    // The toggle buttons: flip the choice, store it and make it heard at once.

    public void MusicToggle()
    {
        bool on = !IsShownOn(musicBtn);
        MusicBtn(on);
        AudioManager.Instance?.StopMusic(!on);
        AudioManager.Instance?.UiButton();
    }

    public void SoundToggle()
    {
        bool on = !IsShownOn(soundBtn);
        SoundBtn(on);
        AudioManager.Instance?.StopSound(!on);
        AudioManager.Instance?.UiButton();
    }

    public void VibrationToggle()
    {
        VibrationBtn(!IsShownOn(vibrationBtn));
        AudioManager.Instance?.UiButton();
    }

    /// <summary>The privacy-options button: the consent flow again, for an existing player.</summary>
    public void OnCornfirmAds() => MenuServices.ShowPrivacyOptions();

    /// <summary>Whether a toggle shows its "on" picture.</summary>
    public static bool IsShownOn(GameObject? button) => button?.transform.Find(OnImg)?.gameObject.activeSelf ?? false;

    private static void Show(GameObject? button, bool isOn)
    {
        if (button == null) return;
        button.transform.Find(OnImg)?.gameObject.SetActive(isOn);
        button.transform.Find(OffImg)?.gameObject.SetActive(!isOn);
    }
}
