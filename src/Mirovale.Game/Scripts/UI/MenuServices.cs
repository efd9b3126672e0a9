using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>The two services the home menus use: rewarded ads and analytics events.</summary>
internal static class MenuServices
{
    /// <summary>
    /// Asks for a rewarded ad; after it closes exactly one of the two runs. Nothing runs when no ad is
    /// available.
    /// </summary>
    // Stub: ApplovinBridge.instance.ShowRewarAdsApplovin(onCompleted, onFailed) once the services layer is in.
    public static void ShowRewardedAd(Action onCompleted, Action? onFailed) => Debug.Log("Ad not ready");

    /// <summary>Logs a named analytics event.</summary>
    // Stub: TarvikBridge.instance.LogEvent(eventName) once the services layer is in.
    public static void LogEvent(string eventName) { }

    /// <summary>Whether the consent service wants a privacy-options entry point on the settings screen.</summary>
    // Stub: TarvikBridge.instance.isHaveGDPR once the services layer is in.
    public static bool IsHaveGdpr => false;

    /// <summary>Shows the consent service's privacy options again; the outcome is ignored.</summary>
    // Stub: the consent service's ShowPrivacyOptionsForm (through TarvikBridge.instance.gdpr) once the services layer is in.
    public static void ShowPrivacyOptions() { }
}
