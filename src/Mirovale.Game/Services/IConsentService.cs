namespace Mirovale.Game;

/// <summary>The consent request: the age tag and, for testing, a debug region and test devices.</summary>
public sealed record ConsentRequest(bool TagForUnderAgeOfConsent, bool DebugGeographyEea, IReadOnlyList<string> TestDeviceIds);

/// <summary>
/// The consent service as the game uses it: update the consent information, ask whether a
/// privacy-options entry point is required, load and show the consent form when it is required.
/// Completions run on the main thread, during a frame.
/// </summary>
public interface IConsentService
{
    /// <summary>Starts updating the consent information; <paramref name="done"/> gets an error text or null.</summary>
    void RequestConsentInfoUpdate(ConsentRequest request, Action<string?> done);

    /// <summary>Whether the game must offer a way to change the privacy choices.</summary>
    bool PrivacyOptionsRequired { get; }

    /// <summary>Loads and shows the consent form if the player's consent is required and not given yet.</summary>
    void LoadAndShowConsentFormIfRequired(Action<string?> done);

    /// <summary>Shows the consent form again (the privacy-options entry point).</summary>
    void ShowPrivacyOptionsForm(Action<string?> done);
}
