using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The battle's draw input, on the battle controller's object: a ray from the camera through the
/// pointer onto the drawing surface starts a stroke at a press, feeds it while dragged and spawns it
/// at the release. One finger or the mouse draws; two fingers draw nothing. Also owns the template
/// dictionaries that strokes, enemy formations and bonus cards clone from.
/// </summary>
public partial class DrawManager : MonoBehaviour
{
    /// <summary>Minimum distance between two consecutive points of a stroke.</summary>
    public const float RESOLUTION = 0.3f;
    public const float RayLength = 99999f;

    /// <summary>Order in which the dictionaries are filled.</summary>
    public static readonly SoldierType[] DictionaryOrder =
    [
        SoldierType.Knight, SoldierType.Ranger, SoldierType.Meteorite, SoldierType.Tornado, SoldierType.Blizzard,
        SoldierType.Cavalier, SoldierType.Boss, SoldierType.Knight1, SoldierType.Ranger1, SoldierType.Thunder,
    ];

    [NotCloned] public Camera? cam;
    public Line? linePrefab;
    [NotCloned] public Line? currentLine;
    /// <summary>Every unit and skill template of the battle, each named like its <see cref="SoldierType"/>.</summary>
    public GameObject[] soldierSpawn = [];
    [NotCloned] public Dictionary<SoldierType, GameObject?> dictSoldier = new();
    [NotCloned] public Dictionary<SoldierType, GameObject?> dictSoldierEnemy = new();
    [NotCloned] public Dictionary<BossType, GameObject?> dictBoss = new();
    public LayerMask layerMaskMouseClick;
    public InkController? InkController;
    public GameObject? UICardSelectUI;

    // Drag and release samples belong to the stroke the same gesture's press started (see MouseDownBtn).
    [NotCloned] private bool _gestureDraws;

    protected override void Awake()
    {
        cam = Camera.main;
        InkController ??= GetComponent<InkController>();
        dictSoldier = new Dictionary<SoldierType, GameObject?>();
        dictSoldierEnemy = new Dictionary<SoldierType, GameObject?>();
        dictBoss = new Dictionary<BossType, GameObject?>();
        foreach (var type in DictionaryOrder) AddSoliderToDict(type);
        foreach (var type in DictionaryOrder) dictSoldierEnemy[type] = GetSoldier(type);
        var registry = GameManager.Instance?.BossController ?? BossController.Instance;
        if (registry is not null)
            foreach (var (kind, template) in registry.DictBoss) dictBoss[kind] = template;
    }

    public void AddSoliderToDict(SoldierType type)
    {
        dictSoldier[type] = GetSoldier(type);
        if (type == SoldierType.Boss)
        {
            var registry = GameManager.Instance?.BossController ?? BossController.Instance;
            dictSoldier[type] = registry?.GetObBossSelected();
        }
        else if (type is SoldierType.Knight or SoldierType.Ranger
                 && (GameManager.Instance?.PlayerData.SoliderUpgrade.Level ?? 0) >= Line.StrongTemplateLevel)
            dictSoldier[type] = GetSoldier(type == SoldierType.Knight ? SoldierType.Knight1 : SoldierType.Ranger1);
    }

    /// <summary>The first template named like the kind, or none (logged).</summary>
    public GameObject? GetSoldier(SoldierType type)
    {
        var name = type.ToString();
        foreach (var t in soldierSpawn)
            if (t != null && t.name == name) return t;
        Debug.LogError("the soldier  " + name + " not found");
        return null;
    }

    public void UpdateBoss(SoldierType soldierType, GameObject? template) => dictSoldier[soldierType] = template;

    public void UpdateSpawnMaxSoldier() => dictSoldier[SoldierType.Ranger] = GetSoldier(SoldierType.Ranger1);

    public void ShowUICardSelect() => UICardSelectUI?.SetActive(true);

    protected override void Update()
    {
        if (GameManager.GameMode == GameMode.GameOver) RemoveLine();
        else DrawLine();
    }

    public void DrawLine()
    {
        // The home camera may still have been the main one when the battle scene was made.
        if (cam is null || !cam.isActiveAndEnabled) cam = Camera.main;
        if (cam is not null && Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit, RayLength, layerMaskMouseClick))
        {
            var p = new Vector3(hit.point.X, 0f, hit.point.Z);
            int touches = Input.touchCount;
            if (touches == 1)
            {
                var phase = Input.GetTouch(0).phase;
                if (phase == TouchPhase.Began) MouseDownBtn(p);
                if (phase == TouchPhase.Moved) MouseBtn(p);
            }
            else if (touches == 0)
            {
                if (Input.GetMouseButtonDown(0)) MouseDownBtn(p);
                if (Input.GetMouseButton(0)) MouseBtn(p);
            }
        }
        if (Input.GetMouseButtonUp(0)) MouseUpBtn();
    }

    /// <summary>A press: starts a stroke when there is ink for it and the press is not on the interface.</summary>
    public void MouseDownBtn(Vector3 p)
    {
        _gestureDraws = false;
        // A press on a button (the ink ad, home) is the button's, not the start of a stroke.
        if (UiInput.PressBeganOverUi) return;
        if (InkController is null || InkController.MaxInk < InkController.StrokeInk) return;
        if (linePrefab is null) { Debug.LogError("DrawManager: no stroke template"); return; }
        AudioManager.Instance?.PlaySound(SoundType.Ingame_Drawing_LOOP);
        var pool = GamePlayController.Instance?.SoldierPool;
        currentLine = Objects.Instantiate(linePrefab, p, Quaternion.Identity, pool);
        currentLine.InkController = InkController;
        // Every recorded point but the first costs a point's ink: the ink says how long the stroke can get.
        currentLine.Reserve(InkController.MaxInk / InkController.StrokeInk + 2);
        _gestureDraws = true;
        currentLine.SetPosition(p);
    }

    /// <summary>A drag sample: grows the stroke, or hides it when the ink has run out.</summary>
    public void MouseBtn(Vector3 p)
    {
        if (!_gestureDraws) return;
        if (InkController is null || InkController.MaxInk <= InkController.StrokeInk)
        {
            RemoveLine();
            return;
        }
        currentLine?.SetPosition(p);
    }

    /// <summary>The release: the stroke is hidden and becomes what its shape says.</summary>
    public void MouseUpBtn()
    {
        if (!_gestureDraws) return;
        _gestureDraws = false;
        if (currentLine is null) return;
        StopDrawingSound();
        currentLine.Remove();
        currentLine.Spawn(dictSoldier);
    }

    /// <summary>Hides the current stroke; it stays current, so its release still spawns it.</summary>
    public void RemoveLine()
    {
        if (currentLine is null) return;
        StopDrawingSound();
        currentLine.Remove();
    }

    /// <summary>What the stroke being drawn would make if released now (none when nothing is being drawn).</summary>
    public StrokePlan PreviewPlan() =>
        _gestureDraws && currentLine is not null ? currentLine.Plan(dictSoldier) : default;

    /// <summary>True while a press of this gesture started the current stroke.</summary>
    public bool IsDrawing => _gestureDraws && currentLine is not null;

    private static void StopDrawingSound()
    {
        var audio = AudioManager.Instance;
        if (audio is not null && audio.soundDictionary.TryGetValue(SoundType.Ingame_Drawing_LOOP, out var source)) source.Stop();
    }
}
