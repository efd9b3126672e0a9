using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The consent step that comes before ads: updates the consent information, records whether the
/// settings screen must offer privacy options, shows the consent form when it is required, then
/// starts the ads one frame later (also when the consent service reported an error).
/// </summary>
public sealed class GDPRScript : MonoBehaviour
{
    /// <summary>Set once the ads have been started.</summary>
    public bool ShowGDPRPopupDone;

    /// <summary>Ask with the consent service's debug settings: a region inside the EEA and the test devices.</summary>
    public bool test;

    /// <summary>The test device identifiers used when <see cref="test"/> is set (a setting).</summary>
    public List<string> testDeviceIds = new();

    /// <summary>The consent service (set in the scene).</summary>
    [NonSerialized] public IConsentService? consent;

    /// <summary>Builds the consent request and asks the consent service to update the consent information.</summary>
    public void CallGDPR()
    {
        if (consent is null)
        {
            Debug.LogWarning("consent: there is no consent service; ads start without it");
            Invoke(nameof(InitADS), Time.deltaTime);
            return;
        }
        var request = new ConsentRequest(
            TagForUnderAgeOfConsent: false,
            DebugGeographyEea: test,
            TestDeviceIds: test ? testDeviceIds.ToArray() : Array.Empty<string>());
        consent.RequestConsentInfoUpdate(request, OnConsentInfoUpdated);

        // Read right after asking, as the settings screen only needs to know whether to show its button.
        bool required = consent.PrivacyOptionsRequired;
        if (TarvikBridge.instance is { } bridge) bridge.isHaveGDPR = required;
        Debug.Log(required ? "GDPR require" : "Not GDPR require");
    }

    /// <summary>The consent information is up to date (or failed to update: <paramref name="error"/>).</summary>
    public void OnConsentInfoUpdated(string? error)
    {
        if (error is not null)
        {
            Debug.Log(error);
            Invoke(nameof(InitADS), Time.deltaTime);
            return;
        }
        consent!.LoadAndShowConsentFormIfRequired(formError =>
        {
            Invoke(nameof(InitADS), Time.deltaTime);
            if (formError is not null) Debug.Log(formError);
        });
    }

    /// <summary>Marks the consent step done and starts the ads.</summary>
    public void InitADS()
    {
        ShowGDPRPopupDone = true;
        ApplovinBridge.instance?.InitAds();
    }
}
