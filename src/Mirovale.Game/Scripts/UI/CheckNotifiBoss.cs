using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The home badge that tells the player a boss waits to be unlocked (its progress is complete and
/// it is not owned yet). Looked at when its holder first starts and each time it becomes active.
/// </summary>
public class CheckNotifiBoss : MonoBehaviour
{
    public GameObject? notification;
    /// <summary>The badge state last computed.</summary>
    public bool isActive;

    protected override void Start() => Check();
    protected override void OnEnable() => Check();

    /// <summary>Shows the badge when at least one boss is unlockable and not owned.</summary>
    public void Check()
    {
        var profile = GameManager.Instance?.PlayerData;
        isActive = false;
        if (profile is not null)
            foreach (var b in profile.ListBoss)
                if (b.CanUnlock && !b.IsUnlock) { isActive = true; break; }
        notification?.SetActive(isActive);
    }
}
