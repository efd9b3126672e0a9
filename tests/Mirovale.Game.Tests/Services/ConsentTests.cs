/*
 * Checks the consent step that runs before ads: whether privacy options are required, when the
 * form appears, how the answer is stored, and what happens if the request fails. Most tests start
 * a game whose settings come from a JSON text in its data folder and press the form's buttons. The
 * last one builds a GDPRScript by hand around FailingConsent, so the error path runs without a
 * form.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Services;

public class ConsentTests
{
    /// <summary>
    /// Either setting on its own is enough to make privacy options required.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "Not GDPR require")]
    [InlineData(true, false, true, "GDPR require")]
    [InlineData(false, true, true, "GDPR require")] // the debug region lies inside the EEA
    public void The_consent_step_records_whether_privacy_options_are_required(bool regionRequires, bool debug, bool expected, string line)
    {
        // With two dollar signs, single braces stay literal JSON and double braces interpolate.
        // The booleans are spelled out because C# would print True, which is not valid JSON.
        var folder = ServicesHome.Folder($$"""{ "privacyOptionsRequired": {{(regionRequires ? "true" : "false")}}, "consentDebug": {{(debug ? "true" : "false")}} }""");
        using (var host = TestGame.Home(dataFolder: folder))
        {
            host.Step();
            Assert.Equal(expected, TarvikBridge.instance!.isHaveGDPR);
            Assert.True(host.LogContains(line));
        }
        TestGame.DeleteFolder(folder);
    }

    [Fact]
    public void A_required_consent_form_waits_for_the_answer_before_ads_start_and_is_not_asked_again()
    {
        var folder = ServicesHome.Folder("""{ "privacyOptionsRequired": true, "localAds": { "loadDelaySeconds": 0.2 } }""");
        using (var host = TestGame.Home(dataFolder: folder))
        {
            var gdpr = TarvikBridge.instance!.gdpr!;
            var form = Objects.FindObjectOfType<ConsentFormView>(includeInactive: true)!;
            // Thirty frames without an answer show that the step really waits for the player and
            // does not time out within them.
            host.Step(30);
            Assert.True(form.root!.activeSelf);
            Assert.False(gdpr.ShowGDPRPopupDone);

            form.declineBtn!.Press();
            host.Step(3);
            Assert.False(form.root.activeSelf);
            // Done means the question was answered, not that the player agreed: ads go on to load
            // after a refusal too.
            Assert.True(gdpr.ShowGDPRPopupDone);
            Assert.Equal(false, LocalConsent.StoredAnswer);
            Assert.True(host.StepUntil(() => ApplovinBridge.instance!.adsApplovin!.isAvailableVideo(), 120));
        }
        // A second host on the same folder stands for a restart. The stored answer keeps the form
        // closed, yet options still count as required.
        using (var host = TestGame.Home(dataFolder: folder))
        {
            host.Step(3);
            Assert.False(Objects.FindObjectOfType<ConsentFormView>(includeInactive: true)!.root!.activeSelf);
            Assert.True(TarvikBridge.instance!.gdpr!.ShowGDPRPopupDone);
            Assert.True(TarvikBridge.instance.isHaveGDPR);
        }
        TestGame.DeleteFolder(folder);
    }

    [Fact]
    public void The_privacy_options_show_the_form_again_and_keep_the_new_answer()
    {
        var folder = ServicesHome.Folder("""{ "privacyOptionsRequired": true }""");
        using (var host = TestGame.Home(dataFolder: folder))
        {
            var form = Objects.FindObjectOfType<ConsentFormView>(includeInactive: true)!;
            host.Step(3);
            form.agreeBtn!.Press();
            host.Step(3);
            Assert.Equal(true, LocalConsent.StoredAnswer);

            // An answer is already stored at this point, so the form must open despite it, and the
            // refusal must replace the stored true.
            ApplovinBridge.instance!.adsApplovin!.ShowConsentFlowAgain();
            host.Step();
            Assert.True(form.root!.activeSelf);
            form.declineBtn!.Press();
            Assert.Equal(false, LocalConsent.StoredAnswer);
        }
        TestGame.DeleteFolder(folder);
    }

    /// <summary>
    /// Reports an error synchronously from the first request and keeps that request for inspection.
    /// Going on to the form after the error would run into the exception.
    /// </summary>
    private sealed class FailingConsent : IConsentService
    {
        public ConsentRequest? Request;
        public bool PrivacyOptionsRequired => false;
        public void RequestConsentInfoUpdate(ConsentRequest request, Action<string?> done) { Request = request; done("consent server unreachable"); }
        public void LoadAndShowConsentFormIfRequired(Action<string?> done) => throw new InvalidOperationException("not asked after an error");
        public void ShowPrivacyOptionsForm(Action<string?> done) => done(null);
    }

    [Fact]
    public void A_consent_error_is_logged_and_ads_start_one_frame_later_all_the_same()
    {
        using var host = new GameHost();
        var consent = new FailingConsent();
        var gdpr = new GameObject("gdpr").AddComponent<GDPRScript>(g =>
        {
            g.consent = consent;
            g.test = true;
            g.testDeviceIds = ["A", "B", "C"];
        });
        host.Step();
        gdpr.CallGDPR();
        Assert.True(host.LogContains("consent server unreachable"));
        // The error is logged within the call itself, but completion must not be: it shows only
        // after frames have been stepped.
        Assert.False(gdpr.ShowGDPRPopupDone);
        host.Step(2);
        Assert.True(gdpr.ShowGDPRPopupDone);
        Assert.False(consent.Request!.TagForUnderAgeOfConsent);
        // The debug region and device ids reach the request with test switched on in the component
        // above.
        Assert.True(consent.Request.DebugGeographyEea);
        Assert.Equal(["A", "B", "C"], consent.Request.TestDeviceIds);
    }
}
