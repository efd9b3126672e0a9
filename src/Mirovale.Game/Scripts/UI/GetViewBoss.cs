using System.Collections;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The boss viewer of the end-of-battle unlock offer: shows the offered boss's model and keeps the
/// decline button back for a few seconds, so the offer is seen before it can be waved away.
/// </summary>
public class GetViewBoss : MonoBehaviour
{
    public const float DeclineDelay = 3f;

    /// <summary>Holder of the boss models, each named like its boss type.</summary>
    public Transform? bossPos;
    /// <summary>The offer's decline button.</summary>
    public GameObject? NoThankBtn;

    protected override void Start() => StartCoroutine(HoldDecline());

    private IEnumerator HoldDecline()
    {
        NoThankBtn?.SetActive(false);
        yield return new WaitForSeconds(DeclineDelay);
        NoThankBtn?.SetActive(true);
    }

    /// <summary>Shows the models named like <paramref name="bossType"/> and hides the others; returns the first shown, or none.</summary>
    public GameObject? GetBossView(BossType bossType)
    {
        if (bossPos is null) return null;
        string name = bossType.ToString();
        GameObject? shown = null;
        for (int i = 0; i < bossPos.childCount; i++)
        {
            var child = bossPos.GetChild(i).gameObject;
            bool match = child.name == name;
            child.SetActive(match);
            if (match) shown ??= child;
        }
        if (shown is null) Debug.Log("can't find " + name);
        return shown;
    }
}
