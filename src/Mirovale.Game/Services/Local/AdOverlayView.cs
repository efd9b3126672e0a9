using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The pieces of the sample rewarded-ad overlay (built in the scene): a canvas above every other
/// one with a labelled sample "video", its countdown and a close button.
/// </summary>
public sealed class AdOverlayView : MonoBehaviour
{
    /// <summary>The overlay's root, shown only while an ad plays.</summary>
    public GameObject? root;
    public Text? countdownTxt;
    public Text? noticeTxt;
    public Button? closeBtn;
    /// <summary>The video itself: tapping it is a click on the ad.</summary>
    public Button? videoBtn;
    /// <summary>The video's progress bar (fill amount 0..1).</summary>
    public Image? progress;
    /// <summary>A shape that moves across the video so it is seen to play.</summary>
    public RectTransform? mover;
    /// <summary>How far the mover travels either side of the centre, in canvas pixels.</summary>
    public float moverTravel = 300f;

    private int _shownSeconds = -1;
    private bool _shownRewarded;

    public bool IsShowing => root != null && root.activeSelf;

    public void Show(Action onClose, Action onClick)
    {
        if (root == null) return;
        _shownSeconds = -1;
        _shownRewarded = false;
        Bind(closeBtn, onClose);
        Bind(videoBtn, onClick);
        root.SetActive(true);
    }

    public void Hide()
    {
        if (root != null) root.SetActive(false);
        closeBtn?.onClick.RemoveAllListeners();
        videoBtn?.onClick.RemoveAllListeners();
    }

    private static void Bind(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    /// <summary>Shows how far the video has played; texts change only when their second changes.</summary>
    public void Play(double elapsed, double length, bool rewarded)
    {
        float t = length > 0 ? (float)Math.Clamp(elapsed / length, 0, 1) : 1f;
        if (progress != null) progress.fillAmount = t;
        if (mover != null) mover.anchoredPosition = new Vector2(MathF.Sin((float)elapsed * 2.2f) * moverTravel, MathF.Abs(MathF.Sin((float)elapsed * 4.4f)) * 90f - 30f);
        int seconds = rewarded ? 0 : (int)Math.Ceiling(Math.Max(0, length - elapsed));
        if (seconds == _shownSeconds && rewarded == _shownRewarded) return;
        _shownSeconds = seconds;
        _shownRewarded = rewarded;
        if (countdownTxt != null) countdownTxt.text = rewarded ? "Reward earned!" : $"Reward in {seconds} s";
        if (noticeTxt != null) noticeTxt.text = rewarded ? "Close the ad to collect it" : "Closing now skips the reward";
    }
}
