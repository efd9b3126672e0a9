/*
 * Start finds the ad item's parts by child name, fills in its picture and amount, and wires its
 * button to WatchAd, which pays out through a callback given to the ad service.
 */
using System.Globalization;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>The shop: one item, 5000 gold for watching a rewarded ad, filled on the shop's first activation.</summary>
public class UIShop : MonoBehaviour
{
    /// <summary>
    /// Feeds the label ("+5000"), the payout and the logged event name ("InApp_WatchAds5000"), so
    /// changing it also renames the event.
    /// </summary>
    public const int AdReward = 5000;

    /// <summary>The shop's item list.</summary>
    public Transform? Content;
    /// <summary>The watch-ad item, found under <see cref="Content"/>.</summary>
    public GameObject? AdsItemTemplate;

    protected override void Start()
    {
        // Replaces any value assigned beforehand, with null if the child is not found.
        AdsItemTemplate = Content?.Find("AdsItemTemplate")?.gameObject;
        if (AdsItemTemplate == null)
        {
            Debug.LogWarning("UIShop: no AdsItemTemplate under the shop's content");
            return;
        }
        var item = AdsItemTemplate.transform;
        var icon = item.Find("iconImg")?.GetComponent<Image>();
        if (icon != null)
        {
            icon.sprite = GameAsset.Instance?.Coin1;
            icon.SetNativeSize();
        }
        var gold = item.Find("goldTxt")?.GetComponent<Text>();
        if (gold != null) gold.text = "+" + AdReward.ToString(CultureInfo.InvariantCulture);
        var button = item.Find("Button")?.GetComponent<Button>();
        if (button == null) return;
        // Cleared first so that one click runs WatchAd once.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(WatchAd);
    }

    private static void WatchAd()
    {
        AudioManager.Instance?.PlaySound(SoundType.UI_Button);
        // Gold is added only inside the first callback; the second does nothing.
        MenuServices.ShowRewardedAd(() =>
        {
            UIHome.Instance?.UpdateCoin(AdReward);
            MenuServices.LogEvent("InApp_WatchAds" + AdReward.ToString(CultureInfo.InvariantCulture));
        }, () => { });
    }
}
