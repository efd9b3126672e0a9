using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The one entry point to the outside services apart from ads: analytics events, remote settings,
/// the store page, the consent step and the cross-promotion banner. Lives in the home scene and
/// survives scene changes; a second bridge destroys its own object.
/// </summary>
public sealed class TarvikBridge : PersistentSingleton<TarvikBridge>
{
    /// <summary>The game's store page, opened by rating and sharing (a setting).</summary>
    public string url = "";
    /// <summary>Whether the consent service requires a privacy-options entry point (the settings screen's button).</summary>
    public bool isHaveGDPR;
    public AnalyticsManager? analytics;
    public PromotionManager? promo;
    public GDPRScript? gdpr;

    /// <summary>Opens links for rating and sharing (set in the scene).</summary>
    [NonSerialized] public ILinkOpener? links;

    protected override void Start()
    {
        if (!IsLiveInstance) return;
        Application.targetFrameRate = 60;
        if (gdpr != null) gdpr.CallGDPR();
        else Debug.LogWarning("services: there is no consent step; ads are not started");
    }

    /// <summary>Logs an analytics event of that name with no parameters.</summary>
    public void LogEvent(string eventName) => analytics?.LogGameEvent(eventName);

    /// <summary>The remote setting of that name as text ("" when absent).</summary>
    public string GetConfig(string cfgName) => analytics != null ? analytics.GetConfigData(cfgName) : "";

    public void RateGame() => OpenStorePage();

    public void ShareGame() => OpenStorePage();

    private void OpenStorePage()
    {
        if (links is null) { Debug.LogWarning("services: no link opener; the store page is not opened"); return; }
        links.Open(url);
    }

    public void SetupCrossPromotion(string clickUrl, string imageUrl, Vector2 size, CrossPromotionPosition position)
    {
        if (promo == null) { Debug.LogWarning("services: there is no promotion manager"); return; }
        promo.CrossPromotionUrl = clickUrl;
        promo.ImageUrl = imageUrl;
        promo.size = size;
        promo.position = position;
        promo.DownloadImage();
    }

    public void ShowPromotion() { if (promo != null) promo.canShow = true; }

    public void HidePromotion() { if (promo != null) promo.canShow = false; }
}
