using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The one way game code reaches rewarded ads. Lives in the home scene and survives scene changes
/// together with the ads manager on its object; a second bridge destroys its own object.
/// </summary>
public sealed class ApplovinBridge : MonoBehaviour
{
    private static readonly WorldStatic<ApplovinBridge?> _instance = new(null);

    /// <summary>The live bridge, or none.</summary>
    public static ApplovinBridge? instance
    {
        get
        {
            var i = _instance.Value;
            return i is null || i.IsDestroyed ? null : i;
        }
    }

    public AdsApplovinManager? adsApplovin;

    protected override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this))
        {
            Objects.Destroy(gameObject);
            return;
        }
        _instance.Value = this;
        Objects.DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Asks for a rewarded ad. When it was shown, exactly one of the two runs after it closes:
    /// <paramref name="onCompleted"/> if it was watched to its reward, <paramref name="onFailed"/> if not.
    /// False (and neither runs) when no ad was ready.
    /// </summary>
    public bool ShowRewarAdsApplovin(Action? onCompleted, Action? onFailed)
    {
        if (adsApplovin == null)
        {
            Debug.Log("Ad not ready");
            return false;
        }
        return adsApplovin.ShowReward(onCompleted, onFailed);
    }

    /// <summary>Starts the ad network (after the consent step).</summary>
    public void InitAds() => adsApplovin?.InitAdSdk();
}
