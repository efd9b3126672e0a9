/*
 * Reads the service settings, creates the local services and connects them to two root objects,
 * one for analytics, consent and promotion and one for ads. Build works from the bottom up: log
 * and remote settings first, then the two hidden canvases, then the components that refer to them.
 * The analytics log and the consent component are single instances shared by both objects, so
 * events and the player's answer end up in one place. The two view builders return components
 * whose canvases stay inactive until something shows them.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The services layer's objects in the home scene: "TarvikBridge" (analytics, remote settings,
/// consent, cross-promotion, store links) and "ApplovinBridge" (rewarded ads), each with the local
/// service it talks to, plus the sample-ad overlay and the consent form. Built before the game
/// manager, whose start-up reads the remote game-mode setting.
/// </summary>
internal static class ServicesScene
{
    /// <summary>Sort orders above every other canvas of the game: the ad over everything, then the consent form.</summary>
    public const int AdOverlayOrder = 1000, ConsentFormOrder = 900;

    public static void Build(World world)
    {
        var log = world.Log;
        var settings = ServiceSettings.Load(AppContext.BaseDirectory, world.DataFolder, log);
        // A function and not a stored time, so the services that receive it read the world's clock
        // anew at each call.
        Func<DateTime> clock = () => world.Clock();
        var analyticsLog = new AnalyticsLog(world.DataFolder, clock, settings.AnalyticsMaxFileBytes, settings.AnalyticsKeepFiles, log, world.Analytics);
        // Ties the log's lifetime to the world, so no component that uses it has to dispose of it.
        world.DisposeWithWorld(analyticsLog);
        // A negative interval in the settings is raised to zero, so -5 means no minimum wait
        // between fetches.
        var remote = new LocalRemoteSettings(settings.RemoteSettingsPath(world.DataFolder), world.DataFolder, clock,
            TimeSpan.FromSeconds(Math.Max(0, settings.RemoteMinFetchIntervalSeconds)), log);

        var adView = BuildAdOverlay();
        var consentForm = BuildConsentForm();

        var services = new GameObject("TarvikBridge");
        // The bridge is added first and gets its gdpr, analytics and promo parts one by one below.
        // Until Build has passed those lines they are unset, so nothing may use them earlier.
        var bridge = services.AddComponent<TarvikBridge>(b =>
        {
            b.url = settings.StoreUrl;
            // A headless world gets an opener with launching turned off, so a run without a
            // display does not open links.
            b.links = new LinkOpener(launch: !world.IsHeadless, log);
        });
        // Created before its two users, GDPRScript here and the ad network further down, which
        // must share this instance to see the same answer.
        var consent = services.AddComponent<LocalConsent>(c =>
        {
            c.regionRequiresConsent = settings.PrivacyOptionsRequired;
            c.form = consentForm;
        });
        bridge.gdpr = services.AddComponent<GDPRScript>(g =>
        {
            g.test = settings.ConsentDebug;
            // Copied into a new list, so changes the component makes do not reach the loaded
            // settings.
            g.testDeviceIds = new List<string>(settings.ConsentTestDevices);
            g.consent = consent;
        });
        bridge.analytics = services.AddComponent<AnalyticsManager>(a =>
        {
            a.service = analyticsLog;
            a.remote = remote;
        });
        bridge.promo = services.AddComponent<PromotionManager>(p => p.downloader = new ImageDownload(log));

        var adsObject = new GameObject("ApplovinBridge");
        var adsBridge = adsObject.AddComponent<ApplovinBridge>();
        // The network has to exist before AdsApplovinManager, which takes it as a field. It brings
        // together the ad settings, the overlay that shows the ad and the consent state.
        var network = adsObject.AddComponent<LocalAdNetwork>(n =>
        {
            n.settings = settings.LocalAds;
            n.view = adView;
            n.consent = consent;
        });
        adsBridge.adsApplovin = adsObject.AddComponent<AdsApplovinManager>(m =>
        {
            m.adSdkKey = settings.AdSdkKey;
            m.adUnitIdReward = settings.RewardedAdUnitId;
            m.adsEnabled = settings.AdsValid;
            m.network = network;
            m.analytics = analyticsLog;
        });
    }

    // A dark screen over everything with a clearly labelled sample "video", its countdown and a close button.
    private static AdOverlayView BuildAdOverlay()
    {
        var canvas = UiKit.Canvas("AdOverlay", AdOverlayOrder);
        var root = canvas.transform;
        UiKit.Image(UiKit.Stretch("Shade", root), null, new Color(0.02f, 0.03f, 0.06f, 0.84f));

        UiKit.Label(UiKit.Rect("Badge", root, new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(1000, 90)),
            "AD  ·  SAMPLE REWARDED VIDEO", 58, new Color(1f, 0.85f, 0.35f), bold: true, outline: true);
        UiKit.Label(UiKit.Rect("Disclaimer", root, new Vector2(0.5f, 1f), new Vector2(0, -310), new Vector2(1000, 60)),
            "A stand-in played by the game itself: no real advertising", 36, new Color(0.8f, 0.85f, 0.95f));

        var video = UiKit.Rect("Video", root, new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(960, 600));
        var screen = UiKit.Image(video, PictureKit.RoundedPanel("adVideo", 192, 120, 24, new Color(0.12f, 0.22f, 0.42f), new Color(0.9f, 0.9f, 1f), 4f), Color.white, sliced: true);
        // The whole video panel is a button, with its background as the target graphic; the view
        // receives it separately from the close button.
        var videoBtn = video.gameObject.AddComponent<Button>(b => b.targetGraphic = screen);
        UiKit.Label(UiKit.Rect("VideoTitle", video.transform, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(900, 110)),
            "SAMPLE \"VIDEO\"", 86, Color.white, bold: true, outline: true);
        var stage = UiKit.Rect("Stage", video.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(860, 300));
        var mover = UiKit.Rect("Mover", stage.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        UiKit.Image(mover, PlayBadge(), Color.white);

        // The countdown's own backing, so nothing of the game shows through its texts.
        UiKit.Image(UiKit.Rect("Footer", root, new Vector2(0.5f, 0.5f), new Vector2(0, -305), new Vector2(960, 340)),
            PictureKit.RoundedPanel("adFooter", 192, 96, 24, new Color(0.06f, 0.08f, 0.14f)), Color.white, sliced: true);
        // Bar, countdown and notice are built after the footer so that they draw over it. Measured
        // about their centres, the footer spans -135 to -475 and the three lie between -168 and
        // -455, so moving one further down may need a taller footer.
        var bar = UiKit.Rect("Progress", root, new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(900, 44));
        UiKit.Image(bar, PictureKit.RoundedPanel("adBar", 900, 44, 22, new Color(0.15f, 0.17f, 0.25f)), Color.white);
        // The fill is 20 narrower and 16 lower than the bar, which leaves a rim of 10 at the ends
        // and 8 above and below.
        var fill = UiKit.Rect("Fill", bar.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 28));
        // Starts empty and grows from the left as fillAmount rises from 0 to 1. The sprite is
        // drawn at the fill's exact size, so its rounded ends are not stretched.
        var progress = fill.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = PictureKit.RoundedPanel("adBarFill", 880, 28, 14, new Color(0.45f, 0.85f, 0.4f));
            i.color = Color.white;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillOrigin = (int)OriginHorizontal.Left;
            i.fillAmount = 0f;
        });

        var countdown = UiKit.Label(UiKit.Rect("Countdown", root, new Vector2(0.5f, 0.5f), new Vector2(0, -320), new Vector2(1000, 120)),
            "", 84, Color.white, bold: true, outline: true);
        var notice = UiKit.Label(UiKit.Rect("Notice", root, new Vector2(0.5f, 0.5f), new Vector2(0, -420), new Vector2(1000, 70)),
            "", 42, new Color(0.85f, 0.88f, 0.95f));

        // The action is empty because the view is handed the button and decides what closing does.
        var close = UiKit.Button("CloseBtn", root, new Vector2(1f, 1f), new Vector2(-170, -100), new Vector2(280, 110), UiKit.BlueButton, "Close", () => { });

        var view = canvas.gameObject.AddComponent<AdOverlayView>(v =>
        {
            v.root = canvas.gameObject;
            v.countdownTxt = countdown;
            v.noticeTxt = notice;
            v.closeBtn = close;
            v.videoBtn = videoBtn;
            v.progress = progress;
            v.mover = mover;
            // Has to suit the stage: a mover 150 wide whose centre is 330 from the middle reaches
            // 330 + 75 = 405, within the stage's half width of 430.
            v.moverTravel = 330f;
        });
        // Hidden only after the view has all its references. The view sits on the very object that
        // is switched off, so showing it has to start with a call from outside, for which the ad
        // network holds the view.
        canvas.gameObject.SetActive(false);
        return view;
    }

    // A round gold badge with a play triangle: the sample video's moving picture.
    private static Sprite PlayBadge()
    {
        var c = new PictureCanvas(128, 128);
        c.FillCircle(new Vector2(64, 64), 62, Color.white);
        // Painted over the white disc, so the order matters: radius 56 on top of 62 leaves a white
        // rim of 6.
        c.FillCircle(new Vector2(64, 64), 56, new Color(1f, 0.75f, 0.2f));
        // The corners average to about (65, 64), so the triangle looks centred on the badge
        // although its box lies to the right.
        c.FillPolygon([new Vector2(50, 36), new Vector2(50, 92), new Vector2(96, 64)], new Color(0.35f, 0.18f, 0.05f));
        return c.ToSprite("adPlayBadge");
    }

    // The local consent form: what the choice is about and two answers.
    private static ConsentFormView BuildConsentForm()
    {
        var canvas = UiKit.Canvas("ConsentForm", ConsentFormOrder);
        var root = canvas.transform;
        UiKit.Image(UiKit.Stretch("Shade", root), null, new Color(0f, 0f, 0f, 0.6f));
        var panel = UiKit.Rect("Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 820));
        UiKit.Image(panel, UiKit.Panel, new Color(0.96f, 0.95f, 0.9f), sliced: true);
        UiKit.Label(UiKit.Rect("Title", panel.transform, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(860, 110)),
            "Your privacy choices", 70, new Color(0.15f, 0.18f, 0.3f), bold: true);
        var body = UiKit.Label(UiKit.Rect("Body", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(820, 400)),
            "Mirovale offers rewarded ads that you choose to watch for extra gold, ink and more.\n\n"
            + "May the ad network use data about this device to choose the ads it shows you? "
            + "You can change this later in Settings.", 44, new Color(0.2f, 0.22f, 0.3f));
        body.alignment = TextAnchor.UpperCenter;
        // The two answers have the same size and mirror each other: 360 wide at 200 and -200, they
        // leave 40 between them. Their actions are empty, as the view gets both buttons.
        var agree = UiKit.Button("AgreeBtn", panel.transform, new Vector2(0.5f, 0f), new Vector2(200, 140), new Vector2(360, 130), UiKit.BlueButton, "Agree", () => { });
        var decline = UiKit.Button("DeclineBtn", panel.transform, new Vector2(0.5f, 0f), new Vector2(-200, 140), new Vector2(360, 130), UiKit.FightButton, "Decline", () => { });
        var view = canvas.gameObject.AddComponent<ConsentFormView>(v =>
        {
            v.root = canvas.gameObject;
            v.agreeBtn = agree;
            v.declineBtn = decline;
        });
        // As with the ad overlay, the form is complete before it is hidden, and LocalConsent holds
        // the view through which it can be shown.
        canvas.gameObject.SetActive(false);
        return view;
    }
}
