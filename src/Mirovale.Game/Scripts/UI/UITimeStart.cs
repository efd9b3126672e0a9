using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The start of a battle: a prompt saying what to draw waits for the player's touch, then 3, 2, 1
/// with their sounds, and the battle goes to Combat 3.5 s after the touch.
/// Things to be aware of:
/// - The countdown runs on the game clock, so a paused game holds it.
/// - Once touched, the prompt stays touched for the whole battle scene; the countdown runs in every
///   frame whose phase is Start (so also in the gate mode's stage pauses).
/// </summary>
public class UITimeStart : MonoBehaviour
{
    public const float CountdownSeconds = 3.5f;

    [NotCloned] public Timer Timer = new();
    public float TimeCount = CountdownSeconds;
    /// <summary>The countdown number.</summary>
    public Text? text;
    /// <summary>The prompt telling the player what to draw.</summary>
    public Text? DrawNow;
    /// <summary>The first-levels tutorial group.</summary>
    public GameObject? Tutorial;
    /// <summary>The player has touched the start prompt; the countdown runs.</summary>
    public bool CanDraw;
    /// <summary>The start prompt the player touches to begin.</summary>
    public Image? CheckStartImg;

    [NotCloned] private bool _handlerInstalled;

    /// <summary>The prompt of each tutorial level.</summary>
    public static string DrawNowText(int level) => level switch
    {
        1 => "Draw Knights",
        2 => "Draw Archers",
        3 => "Draw Meteor",
        4 => "Draw Cavalries",
        5 => "Draw Bosses",
        _ => "Draw Now",
    };

    protected override void Start()
    {
        ShowText();
        if (GameManager.GamePlayMode == GamePlayMode.Basic)
        {
            int level = GameManager.Instance?.GetLevelMapBasic() ?? 1;
            if (DrawNow is not null) DrawNow.text = DrawNowText(level);
            if (level is < 1 or > 5) Tutorial?.SetActive(false);
        }
        else Tutorial?.SetActive(false);
    }

    /// <summary>(Re)starts the start prompt and its pulse.</summary>
    public void ShowText()
    {
        CheckStartImg?.gameObject.SetActive(true);
        DrawNow?.gameObject.SetActive(true);
        CancelInvoke(nameof(DrawFx));
        Timer = new Timer();
        InvokeRepeating(nameof(DrawFx), 0f, 1.5f);
        DrawFx();
    }

    /// <summary>One pulse of the prompt: up to 1.5 over 1 s, then back to 1 over 0.5 s.</summary>
    public void DrawFx()
    {
        if (DrawNow is null) return;
        var t = DrawNow.transform;
        t.TweenScale(1.5f, 1f);
        t.TweenScale(1f, 0.5f).SetDelay(1f);
    }

    /// <summary>Installs the prompt's touch handler (once): a pointer or finger entering it starts the countdown.</summary>
    public void SuguestStart()
    {
        if (_handlerInstalled || CheckStartImg is null) return;
        _handlerInstalled = true;
        var handler = CheckStartImg.GetComponent<PointerEventHandler>() ?? CheckStartImg.gameObject.AddComponent<PointerEventHandler>();
        handler.onPointerEnter.AddListener(_ => TouchStart());
    }

    /// <summary>What a touch on the start prompt does: the countdown starts and the prompt goes.</summary>
    public void TouchStart()
    {
        CanDraw = true;
        text?.gameObject.SetActive(true);
        DrawNow?.gameObject.SetActive(false);
        CheckStartImg?.gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (GameManager.GameMode != GameMode.Start) return;
        SuguestStart();
        if (!CanDraw) return;
        TimeCount -= Time.deltaTime;
        var audio = AudioManager.Instance;
        if (TimeCount >= 1f) Timer.DisplayTimeSecond(TimeCount, text);
        else
        {
            audio?.PlaySound(SoundType.Ingame_WarHorn2);
            text?.gameObject.SetActive(false);
        }
        if (TimeCount < 0.5f) audio?.PlaySound(SoundType.UI_Countdown_END);
        if (TimeCount < 0f)
        {
            if (audio is not null)
            {
                audio.PlaySound(SoundType.Ambience_InfantryRoars);
                if (audio.soundDictionary.TryGetValue(SoundType.Ambience_InfantryRoars, out var roar) && roar is not null)
                {
                    // A quick replay may find the last battle's fade still running on the same source.
                    Tweens.Kill(roar);
                    roar.TweenVolume(0f, 6f);
                }
            }
            TimeCount = CountdownSeconds;
            GameManager.GameMode = GameMode.Combat;
        }
    }
}
