using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// A consent service that runs inside the game. Whether this player's region needs consent comes
/// from a setting (or the request's debug region); when it does and the player has not answered
/// yet, the consent form asks once and the answer is kept in the preferences. The privacy-options
/// entry point shows the form again. Completions run on the main thread, in a later frame.
/// </summary>
public sealed class LocalConsent : MonoBehaviour, IConsentService
{
    /// <summary>Preference key of the player's answer: 1 agreed, 0 declined, absent not asked yet.</summary>
    public const string ConsentKey = "privacyConsent";

    /// <summary>Whether this player's region needs consent (a setting).</summary>
    public bool regionRequiresConsent;
    public ConsentFormView? form;

    private bool _required;
    private Action<string?>? _formDone;
    private readonly Queue<Action> _pending = new();

    public bool PrivacyOptionsRequired => _required;

    /// <summary>The player's stored answer, or null when never asked.</summary>
    public static bool? StoredAnswer => PlayerPrefs.HasKey(ConsentKey) ? PlayerPrefs.GetInt(ConsentKey) == 1 : null;

    public void RequestConsentInfoUpdate(ConsentRequest request, Action<string?> done)
    {
        _required = regionRequiresConsent || request.DebugGeographyEea;
        _pending.Enqueue(() => done(null));
    }

    public void LoadAndShowConsentFormIfRequired(Action<string?> done)
    {
        if (!_required || StoredAnswer is not null) { _pending.Enqueue(() => done(null)); return; }
        ShowForm(done);
    }

    public void ShowPrivacyOptionsForm(Action<string?> done) => ShowForm(done);

    private void ShowForm(Action<string?> done)
    {
        if (form == null) { _pending.Enqueue(() => done("the consent form could not be shown")); return; }
        if (_formDone is not null) { _pending.Enqueue(() => done("the consent form is already showing")); return; }
        _formDone = done;
        form.Show(() => Answer(true), () => Answer(false));
    }

    /// <summary>The player answered the form.</summary>
    public void Answer(bool agreed)
    {
        if (_formDone is null) return;
        PlayerPrefs.SetInt(ConsentKey, agreed ? 1 : 0);
        PlayerPrefs.Save();
        form?.Hide();
        var done = _formDone;
        _formDone = null;
        done(null);
    }

    public bool FormShowing => _formDone is not null;

    protected override void Update()
    {
        while (_pending.Count > 0) _pending.Dequeue()();
    }
}

/// <summary>The pieces of the consent form (built in the scene): an explanation and two answers.</summary>
public sealed class ConsentFormView : MonoBehaviour
{
    public GameObject? root;
    public Button? agreeBtn;
    public Button? declineBtn;

    public void Show(Action agree, Action decline)
    {
        if (root == null) return;
        Bind(agreeBtn, agree);
        Bind(declineBtn, decline);
        root.SetActive(true);
    }

    public void Hide()
    {
        if (root != null) root.SetActive(false);
    }

    private static void Bind(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(a);
    }
}
