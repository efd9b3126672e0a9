using System.Globalization;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The mission board: the day's five missions with their reward, progress and claim button. Entries
/// are cloned from the template once and refreshed every time the board opens and after each claim.
/// </summary>
public class UIMission : MonoBehaviour
{
    /// <summary>Mission 5 counts claimed rewards.</summary>
    public const int ClaimMissionId = 5;
    public const int MissionCount = 5;

    public Transform? Content;
    public GameObject? ItemTemplate;
    [NotCloned] public Dictionary<int, GameObject> dictUIMisstion = new();
    public List<Mission>? missions;

    protected override void OnEnable() => Init();

    /// <summary>Refreshes the five entries, in mission order.</summary>
    public void Init()
    {
        var asset = GameAsset.Instance;
        for (int id = 1; id <= MissionCount; id++)
            CreateItem(id, id is 1 or ClaimMissionId ? asset?.cardGate : asset?.Coin1);
    }

    /// <summary>The entry of mission <paramref name="ID"/>: reward, progress, text, and which of the claim states shows.</summary>
    public void CreateItem(int ID, Sprite? icon)
    {
        missions = GameManager.Instance?.PlayerData.ListMisstion;
        ItemTemplate?.SetActive(false);
        var mission = GetMissionWithId(ID);
        dictUIMisstion.TryGetValue(ID, out var entry);
        if (mission is null)
        {
            // No mission under that id today: no entry for it.
            entry?.SetActive(false);
            return;
        }
        if (entry is null)
        {
            if (ItemTemplate is null || Content is null) { Debug.LogError("UIMission: no entry template or list to show missions in"); return; }
            entry = Objects.Instantiate(ItemTemplate, Content);
            entry.name = "Mission" + ID;
            dictUIMisstion[ID] = entry;
        }
        entry.SetActive(true);
        var t = entry.transform;
        if (t.Find("part1/Icon")?.GetComponent<Image>() is { } iconImg) iconImg.sprite = icon;
        SetText(t, "part1/QuantityTxt", "x" + Number(mission.reward));
        if (t.Find("part2/ProcessBg/Process")?.GetComponent<Image>() is { } bar)
            bar.fillAmount = mission.target > 0 ? (float)mission.current / mission.target : 1f;
        SetText(t, "part2/ProcessBg/Process/missionCount", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", mission.current, mission.target));
        SetText(t, "part2/DescribleTxt", mission.describle);

        var get = t.Find("GetBtn")?.gameObject;
        var fake = t.Find("GetBtnFake")?.gameObject;
        var claimed = t.Find("ClaimedBtn")?.gameObject;
        bool complete = mission.current >= mission.target;
        get?.SetActive(complete);
        fake?.SetActive(!complete);
        claimed?.SetActive(false);
        if (mission.isEarned)
        {
            claimed?.SetActive(true);
            get?.SetActive(false);
            fake?.SetActive(false);
        }
        if (get?.GetComponent<Button>() is { } button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => Claim(mission, get, fake, claimed));
        }
    }

    /// <summary>The mission of that id in today's list, or none.</summary>
    public Mission? GetMissionWithId(int id)
    {
        if (missions is null) return null;
        foreach (var m in missions)
            if (m.Id == id) return m;
        return null;
    }

    // A claim: gold through the home's coin display, the mission marked claimed, the claims mission
    // advanced, the board refreshed. The profile is saved last, so the file never holds the gold
    // without the claim (or a claim without the gold).
    private void Claim(Mission mission, GameObject? get, GameObject? fake, GameObject? claimed)
    {
        if (mission.isEarned || mission.current < mission.target) return;
        AudioManager.Instance?.UiButton();
        if (mission.isCoin) UIHome.Instance?.UpdateCoin(mission.reward);
        mission.isEarned = true;
        claimed?.SetActive(true);
        get?.SetActive(false);
        fake?.SetActive(false);
        var manager = GameManager.Instance;
        manager?.PlayerData.UpdateMisstion(ClaimMissionId, 1);
        Init();
        manager?.SaveGame();
    }

    private static void SetText(Transform entry, string path, string text)
    {
        if (entry.Find(path)?.GetComponent<Text>() is { } label) label.text = text;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
