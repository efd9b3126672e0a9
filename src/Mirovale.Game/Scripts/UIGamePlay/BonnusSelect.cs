using System.Globalization;
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The multiplier bar's indicator: sweeps back and forth over the segments (<see cref="BonusPoint"/>,
/// its siblings) from the first time it is shown, takes the multiplier of each segment it enters and
/// tells the screen, and stops where it is when the player watches the ad.
/// Things to be aware of:
/// - Entering is decided by the indicator's centre crossing into a segment's horizontal span, so
///   touching segments hand over exactly once per crossing.
/// - Once stopped it stays still for the rest of the battle scene.
/// </summary>
public class BonnusSelect : MonoBehaviour
{
    public const float LegSeconds = 1f, LabelRise = 150f, LabelRiseSeconds = 2f, LabelFadeSeconds = 1f;

    /// <summary>The far end of the sweep; only its horizontal position counts.</summary>
    public Transform? EndPos;
    public Vector3 StartPos;
    /// <summary>The multiplier of the last segment entered; the scene gives the first.</summary>
    public float xPoint = 1f;
    public UIEndgame? uIEndgame;
    /// <summary>Shows the stopped multiplier, rising and fading.</summary>
    public Text? textBonus;

    [NotCloned] private bool _started, _stopped;
    [NotCloned] private Tween _sweep;
    [NotCloned] private readonly List<BonusPoint> _segments = new();
    [NotCloned] private BonusPoint? _inside;
    [NotCloned] private readonly Vector3[] _corners = new Vector3[4];

    public bool IsStopped => _stopped;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        StartPos = transform.position;
        if (EndPos is not null)
            _sweep = transform.TweenMoveX(EndPos.position.X, LegSeconds).SetEase(Ease.Flash).SetLoops(-1, LoopType.Yoyo).SetLink(gameObject);
        textBonus?.gameObject.SetActive(false);
        _segments.Clear();
        if (transform.parent is { } bar) bar.gameObject.GetComponentsInChildren(_segments, includeInactive: false);
    }

    protected override void Update()
    {
        if (_stopped) return;
        var touching = SegmentUnder(transform.position.X);
        if (touching == _inside) return;
        _inside = touching;
        if (touching is not null) OnEnterSegment(touching);
    }

    /// <summary>The indicator meets a segment: its multiplier becomes the one on offer.</summary>
    public void OnEnterSegment(BonusPoint point)
    {
        xPoint = point.xPoint;
        uIEndgame?.UpdateWatchBtnText(xPoint);
    }

    /// <summary>Stops the sweep where it is and floats the multiplier up from the indicator.</summary>
    public void StopBtn()
    {
        _stopped = true;
        _sweep.Kill();
        if (textBonus is null) return;
        textBonus.gameObject.SetActive(true);
        textBonus.text = "x" + xPoint.ToString(CultureInfo.InvariantCulture);
        textBonus.transform.TweenLocalMoveY(LabelRise, LabelRiseSeconds);
        textBonus.TweenFade(0f, LabelFadeSeconds);
    }

    private BonusPoint? SegmentUnder(float x)
    {
        for (int i = 0; i < _segments.Count; i++)
        {
            var s = _segments[i];
            if (s == null || !s.isActiveAndEnabled || s.GetComponent<RectTransform>() is not { } rt) continue;
            rt.GetWorldCorners(_corners);
            float min = MathF.Min(_corners[0].X, _corners[2].X), max = MathF.Max(_corners[0].X, _corners[2].X);
            if (x >= min && x < max) return s;
        }
        return null;
    }
}
