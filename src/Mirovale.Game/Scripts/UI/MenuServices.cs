using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>The services the home menus use, through the two service singletons.</summary>
internal static class MenuServices
{
    /// <summary>
    /// Asks for a rewarded ad; after it closes exactly one of the two runs. Nothing runs when no ad is
    /// available.
    /// </summary>
    public static void ShowRewardedAd(Action onCompleted, Action? onFailed)
    {
        var ads = ApplovinBridge.instance;
        if (ads == null) { Debug.Log("Ad not ready"); return; }
        ads.ShowRewarAdsApplovin(onCompleted, onFailed);
    }

    /// <summary>Logs a named analytics event.</summary>
    public static void LogEvent(string eventName) => TarvikBridge.instance?.LogEvent(eventName);

    /// <summary>Whether the consent service wants a privacy-options entry point on the settings screen.</summary>
    public static bool IsHaveGdpr => TarvikBridge.instance?.isHaveGDPR ?? false;

    /// <summary>Shows the ad network's consent flow again for an existing player; the outcome is ignored.</summary>
    public static void ShowPrivacyOptions() => ApplovinBridge.instance?.adsApplovin?.ShowConsentFlowAgain();
}
