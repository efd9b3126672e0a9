namespace Mirovale.Game;

/// <summary>
/// Developer option "--sample-ad": as soon as a rewarded ad is loaded, pauses the game and asks for
/// one the way the battle's ad buttons do, then resumes on either outcome and logs it ("sample ad:
/// rewarded" or "sample ad: closed without the reward"). Shows the ad overlay over whatever runs.
/// </summary>
public sealed class SampleAdRequest : MonoBehaviour
{
    private bool _asked;

    public static SampleAdRequest Begin(World world)
    {
        world.MakeCurrent();
        var go = new GameObject("SampleAdRequest");
        Objects.DontDestroyOnLoad(go);
        return go.AddComponent<SampleAdRequest>();
    }

    protected override void Update()
    {
        if (_asked || ApplovinBridge.instance?.adsApplovin is not { } ads || !ads.isAvailableVideo()) return;
        _asked = true;
        Time.timeScale = 0f;
        bool shown = ApplovinBridge.instance.ShowRewarAdsApplovin(
            () => { Time.timeScale = 1f; Debug.Log("sample ad: rewarded"); },
            () => { Time.timeScale = 1f; Debug.Log("sample ad: closed without the reward"); });
        if (!shown) Time.timeScale = 1f;
    }
}
