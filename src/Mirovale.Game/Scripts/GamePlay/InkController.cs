using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The battle's ink: the current amount (<see cref="MaxInk"/>, despite its name) and the capacity,
/// charged by strokes, refilled every second in the basic mode, credited for every enemy killed,
/// shown on the ink label, bar and drawing hint. In the first five levels the ink is effectively
/// endless and the label shows "∞"; the rewarded ad and the gate mode make it endless too.
/// </summary>
public class InkController : MonoBehaviour
{
    /// <summary>Ink a stroke needs to start or grow; also what each recorded point costs.</summary>
    public const int StrokeInk = 20;
    /// <summary>Below this basic-mode level ink is endless (amount and capacity 99999).</summary>
    public const int FirstCountedLevel = 6;
    public const int TutorialInk = 99999, UnlimitedInk = 9999999;
    public const string Infinite = "∞", HintDraw = "Draw", HintDrawBoss = "Draw Boss";
    public static readonly Color LowInkColor = new(1f, 0f, 0f, 1f);

    /// <summary>The current amount of ink.</summary>
    public int maxInk;
    /// <summary>The capacity: the amount never exceeds it.</summary>
    public int maxInkTemp;
    public Text? text;
    public Text? suggestText;
    public Image? inkImageLoad;
    public GameObject? inkBottleImage;
    public Color colorBase = Color.white;
    public float timeUpdateInk = 1f;
    public int valueEffect = 1;
    public bool IsMax;

    public int MaxInk { get => maxInk; set => maxInk = value; }

    /// <summary>The label shows "∞": strokes are not counted against the player.</summary>
    public bool IsEndless => IsMax || BasicLevel() < FirstCountedLevel;

    protected override void Start()
    {
        if (text != null) colorBase = text.color;
        var profile = GameManager.Instance?.PlayerData;
        maxInk = profile?.Ink.InkMax ?? 0;
        if (BasicLevel() < FirstCountedLevel)
        {
            maxInk = TutorialInk;
            SetText(TutorialInk);
        }
        else SetText(maxInk);
        maxInkTemp = maxInk;
        valueEffect = profile?.Ink.RecoverOnSecond ?? valueEffect;
    }

    protected override void Update()
    {
        if (GameManager.GamePlayMode != GamePlayMode.Basic) return;
        timeUpdateInk -= Time.deltaTime;
        if (timeUpdateInk < 0f)
        {
            // A fresh second, not the remainder: a long frame never gives two refills.
            timeUpdateInk = 1f;
            maxInk = Clamp(maxInk + valueEffect);
            SetText(maxInk);
        }
    }

    /// <summary>Refreshes the label, and unless the ink is endless the bar and hint, for <paramref name="amount"/>.</summary>
    public void SetText(int amount)
    {
        if (IsEndless)
        {
            if (text != null)
            {
                text.text = Infinite;
                text.color = colorBase;
            }
            return;
        }
        if (text != null) text.text = NumberText.Plain[amount];
        UpdateInkImage(amount, maxInkTemp);
        bool enough = amount >= StrokeInk;
        SetTextColor(enough ? colorBase : LowInkColor);
        if (suggestText != null) suggestText.gameObject.SetActive(enough);
    }

    /// <summary>Credits the ink for an enemy of that kind killed, and pulses the bottle.</summary>
    public void UpdateInk(SoldierType soldierType)
    {
        maxInk = Clamp(maxInk + GetvalueReturnInk(soldierType));
        SetText(maxInk);
        if (inkBottleImage == null) return;
        var bottle = inkBottleImage.transform;
        // A new pulse replaces one still running, so kills in quick succession end at the rest size.
        bottle.KillTweens();
        bottle.TweenScale(new Vector3(1.5f), 0.3f);
        bottle.TweenScale(Vector3.One, 0.3f).SetDelay(0.3f);
    }

    /// <summary>Adds <paramref name="v"/> (may be negative), kept within 0 and the capacity.</summary>
    public void UpdateInk(int v)
    {
        maxInk = Clamp(maxInk + v);
        SetText(maxInk);
    }

    /// <summary>Ink credited for a killed enemy of the kind.</summary>
    public static int GetvalueReturnInk(SoldierType soldierType) => soldierType switch
    {
        SoldierType.Knight => 4,
        SoldierType.Ranger => 5,
        SoldierType.Cavalier => 8,
        SoldierType.Boss => 15,
        _ => 999,
    };

    public void UpdateInkImage(int amount, int capacity)
    {
        if (inkImageLoad == null) return;
        // Before the capacity is known (0) the bar counts as full.
        inkImageLoad.fillAmount = capacity <= 0 ? 1f : amount / (float)capacity;
    }

    /// <summary>Gate mode: the hint tells whether the next stroke summons bosses.</summary>
    public void UpdateTextGateMode(int total)
    {
        if (suggestText == null) return;
        suggestText.text = total >= GamePlayGateMode.BossStrokePoints ? HintDrawBoss : HintDraw;
        suggestText.gameObject.SetActive(true);
    }

    public void SetTextColor(Color color)
    {
        if (text != null) text.color = color;
    }

    /// <summary>Endless ink for the rest of the battle.</summary>
    public void SetMaxInk()
    {
        IsMax = true;
        maxInk = maxInkTemp = UnlimitedInk;
        SetText(maxInk);
    }

    /// <summary>The ink button: a rewarded ad makes the ink endless. The battle waits while the ad shows.</summary>
    public void WatchAdsInk()
    {
        Pause();
        bool shown = ApplovinBridge.instance?.ShowRewarAdsApplovin(OnAdCompleted, OnAdFailed) ?? false;
        // No ad to show, or no ad service: the battle must not stay frozen.
        if (!shown) Resume();
    }

    private void OnAdCompleted()
    {
        SetMaxInk();
        Resume();
        TarvikBridge.instance?.LogEvent("Mirovale_WatchAdsInk");
    }

    // Closed without the reward: nothing is granted, the battle goes on.
    private void OnAdFailed() => Resume();

    // The battle interface pauses and resumes; a scene without it (the gate mode so far) sets the clock itself.
    private static void Pause()
    {
        if (UIGamePlay.Instance is { } ui) ui.Pause();
        else Time.timeScale = 0f;
    }

    private static void Resume()
    {
        if (UIGamePlay.Instance is { } ui) ui.Resume();
        else Time.timeScale = 1f;
    }

    private int Clamp(int amount) => Math.Max(0, Math.Min(maxInkTemp, amount));

    private static int BasicLevel() => GameManager.Instance?.GetLevelMapBasic() ?? 1;
}
