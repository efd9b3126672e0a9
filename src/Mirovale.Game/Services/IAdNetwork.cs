namespace Mirovale.Game;

/// <summary>The ad formats whose paid impressions report revenue.</summary>
public enum AdFormat { Rewarded, Interstitial, Banner, MRec }

/// <summary>What the ad network tells about one ad: where it came from and what it earned.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue);

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>The reward a rewarded ad grants.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>
/// The ad-mediation service as the game uses it. Things to be aware of:
/// - Every event is raised on the main thread, during a frame.
/// - Rewarded events follow one ad: displayed, (reward received), hidden; or display failed. A reward
///   always comes before the hidden event of its ad.
/// </summary>
public interface IAdNetwork
{
    event Action? SdkInitialized;
    event Action<string, AdInfo>? RewardedAdLoaded;
    event Action<string, AdError>? RewardedAdLoadFailed;
    event Action<string, AdInfo>? RewardedAdDisplayed;
    event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    event Action<string, AdInfo>? RewardedAdClicked;
    event Action<string, AdInfo>? RewardedAdHidden;
    event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    /// <summary>Subscribes to the revenue-paid event of one ad format (ad unit id, ad information).</summary>
    void AddRevenuePaidHandler(AdFormat format, Action<string, AdInfo> handler);

    /// <summary>Shows the consent flow again for a player who has already answered it; the callback gets an error text or null.</summary>
    void ShowConsentFlowForExistingUser(Action<string?> done);
}
