using System.Globalization;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>The player's castle in a basic-mode battle: its health from the castle upgrade track, the bar and the label; the battle is lost when it reaches 0.</summary>
public class PlayerController : MonoBehaviour
{
    [NotCloned] public Castle castle = new();
    /// <summary>The health bar; its fill is the health fraction.</summary>
    public Image? PlayerSliderHealth;
    /// <summary>"{current}/{maximum}".</summary>
    public Text? textHealth;
    /// <summary>The bar with its title, in the corner where the gold counter comes back when the battle ends.</summary>
    public GameObject? healthBar;

    public Castle Castle { get => castle; set => castle = value; }

    protected override void Awake()
    {
        int health = GameManager.Instance?.PlayerData.Tower.Health ?? 100;
        castle = new Castle(health, TeamType.Team1) { CurrentHealth = health };
        UpdateSlider();
    }

    /// <summary>Applies a change of health (negative for damage); at 0 or below the battle is lost.</summary>
    public void UpdateCastleCurrentHealth(int v)
    {
        castle.CurrentHealth += v;
        if (castle.CurrentHealth <= 0)
        {
            castle.CurrentHealth = 0;
            GamePlayController.Instance?.Defead();
            AudioManager.Instance?.PlaySound(SoundType.Ingame_Tower_Explosion);
            if (UISetting.IsVibration) Vibration.Vibrate();
        }
        UpdateSlider();
    }

    /// <summary>The battle is over: the bar gives way to the gold counter that the end screen shows in its place.</summary>
    public void HideBar() => healthBar?.SetActive(false);

    public void UpdateSlider()
    {
        if (PlayerSliderHealth is not null) PlayerSliderHealth.fillAmount = castle.Fraction;
        if (textHealth is not null) textHealth.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", castle.CurrentHealth, castle.MaxHealth);
    }
}
