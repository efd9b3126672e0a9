namespace Mirovale.Game;

// The profile's mission operations: progress is counted where the action happens, through UpdateMisstion.
public partial class PlayerData
{
    /// <summary>Adds to the progress of mission <paramref name="ID"/> (capped at its target, never after claiming), then refreshes the home notice.</summary>
    public void UpdateMisstion(int ID, int value)
    {
        var mission = GetMission(ID);
        if (mission is null) return;
        if (!mission.isEarned)
        {
            mission.current += value;
            if (mission.current > mission.target) mission.current = mission.target;
        }
        CheckMissCompleted();
    }

    /// <summary>True when a mission is complete and unclaimed; shows or hides the home notice to match.</summary>
    public bool CheckMissCompleted()
    {
        bool waiting = false;
        foreach (var m in listMisstion)
        {
            if (m.current >= m.target && !m.isEarned) { waiting = true; break; }
        }
        var notice = UIHome.Instance?.NotificationImg;
        if (notice != null) notice.SetActive(waiting);
        return waiting;
    }

    /// <summary>The first mission with that id, or none.</summary>
    public Mission? GetMission(int ID)
    {
        foreach (var m in listMisstion)
            if (m.Id == ID) return m;
        return null;
    }
}
