/*
 * Mirrors the ad SDK's state on screen by polling it, and passes presses back to the SDK. Create
 * builds the whole tree of banner strip and full-screen overlay once, both hidden; from then on
 * LateUpdate compares the SDK's visible banner and showing ad with what is on screen and changes
 * only what differs. Presses go straight to the SDK, and their effect shows up when a later
 * LateUpdate reads the new state. The view decides nothing about when an ad opens, may be closed
 * or pays its reward.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Services;

/// <summary>
/// Draws what the ad-mediation stand-in has on screen, on a canvas above everything: the banner strip at the
/// top or bottom, and a full-screen interstitial or rewarded video that catches every press until it is
/// closed. A press on the ad is an ad click; the close button shows once the SDK offers it; a rewarded
/// video shows its countdown.
/// </summary>
public sealed class AdMediationView : Component
{
    public const int SortingOrder = 1000;

    /// <summary>
    /// The object fields are set in Build, which Create runs right after adding the component.
    /// LateUpdate relies on them with "!", so a view added without Create would fail on its first
    /// frame.
    /// </summary>
    Image? banner;
    GameObject? overlay;
    GameObject? closeButton;
    Text? countdown;
    Text? headline;
    Text? tagline;
    /// <summary>
    /// Seconds last written to the countdown text; -1 stands for nothing written yet for the
    /// current ad.
    /// </summary>
    int shownCountdown = -1;
    FullScreenAd? shownAd;
    // "Reward in N" for each N shown so far, so that a countdown replayed with every video builds each text once.
    string[] rewardInTexts = [];

    /// <summary>Builds the view under <paramref name="parent"/> (the persistent ad facade's object).</summary>
    public static AdMediationView Create(Transform parent)
    {
        var root = parent.gameObject.CreateChild("AdsCanvas");
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var view = root.AddComponent<AdMediationView>();
        view.Build(root.transform);
        return view;
    }

    void Build(Transform t)
    {
        var sdk = ServiceHub.Current.Ads;
        // Size and place here are only provisional: SyncBanner sets both from the SDK's banner
        // before the strip is switched on.
        var strip = UI.Button(t, "AdBanner", "", new(0.5f, 0f), Vector2.Zero, new(1080, 100), () => ClickBanner(sdk), new Color(0.14f, 0.13f, 0.26f));
        banner = strip.GetComponent<Image>();
        var label = UI.Text(strip.transform, "AdBannerText", "Tiny Tower · Stack it to the sky!", 40, Color.white, new(0.5f, 0.5f), Vector2.Zero, new(1000, 90));
        label.GetComponent<RectTransform>()!.Stretch(120, 0, 20, 0);
        Badge(strip.transform, new(0f, 0.5f), new(60, 0));
        strip.gameObject.SetActive(false);

        var panel = UI.Panel(t, "AdOverlay", Color.white);
        panel.sprite = Texture2D.VerticalGradient(64, new Color(0.98f, 0.55f, 0.38f), new Color(0.24f, 0.16f, 0.5f));
        // The whole panel is one button, so a press anywhere on the ad except the close button
        // counts as an ad click.
        var press = panel.gameObject.AddComponent<Button>();
        press.onClick.AddListener(sdk.PressAd);
        overlay = panel.gameObject;
        var o = panel.transform;
        headline = UI.Text(o, "AdHeadline", "Tiny Tower", 150, Color.white, new(0.5f, 0.62f), Vector2.Zero, new(1000, 200));
        headline.outline = true;
        tagline = UI.Text(o, "AdTagline", "Stack it to the sky!", 64, new Color(1f, 0.95f, 0.85f), new(0.5f, 0.62f), new(0, -170), new(1000, 100));
        // Stacks four blocks upwards, 90 units apart and 80 high, which leaves gaps of 10. The x
        // offsets alternate -15, 15, -15, 15, and i / 3f runs from 0 to 1, so the first and last
        // block get the pure end colours.
        for (int i = 0; i < 4; i++)
        {
            var block = UI.Image(o, "AdBlock" + i, Color.Lerp(new Color(0.95f, 0.36f, 0.36f), new Color(0.22f, 0.62f, 0.95f), i / 3f),
                new(0.5f, 0.3f), new((i % 2) * 30 - 15, i * 90), new(300, 80));
            block.cornerRadius = 14;
            // Decorations take no presses, so that a press on them reaches the panel's button
            // behind.
            block.raycastTarget = false;
        }
        var install = UI.Image(o, "AdInstall", new Color(0.36f, 0.72f, 0.3f), new(0.5f, 0.12f), Vector2.Zero, new(600, 140));
        install.cornerRadius = 60;
        install.raycastTarget = false;
        UI.Text(install.transform, "AdInstallText", "Play now", 64, Color.white, new(0.5f, 0.5f), Vector2.Zero, new(580, 130));
        Badge(o, new(0f, 1f), new(80, -70));
        countdown = UI.Text(o, "AdCountdown", "", 56, Color.white, new(0.5f, 1f), new(0, -80), new(700, 90));
        var close = UI.Button(o, "AdClose", "X", new(1f, 1f), new(-90, -90), new(120, 120), sdk.PressClose, new Color(0.1f, 0.1f, 0.15f, 0.85f));
        closeButton = close.gameObject;
        closeButton.SetActive(false);
        overlay.SetActive(false);
    }

    static void Badge(Transform parent, Vector2 anchor, Vector2 position)
    {
        var badge = UI.Image(parent, "AdBadge", new Color(1f, 0.8f, 0.2f), anchor, position, new(80, 56));
        badge.cornerRadius = 12;
        badge.raycastTarget = false;
        UI.Text(badge.transform, "AdBadgeText", "Ad", 36, new Color(0.14f, 0.13f, 0.26f), new(0.5f, 0.5f), Vector2.Zero, new(80, 56));
    }

    static void ClickBanner(AdMediationSdk sdk)
    {
        // Looks the banner up at the time of the press, so the click goes to the unit visible now;
        // with none visible the press does nothing.
        if (sdk.VisibleBanner is BannerAd b) sdk.ClickBanner(b.adUnitId);
    }

    public override void LateUpdate()
    {
        var sdk = ServiceHub.Current.Ads;
        SyncBanner(sdk);
        var ad = sdk.Showing;
        if (ad != shownAd)
        {
            shownAd = ad;
            // Forces the text to be written for the new ad. A rewarded video ends at 0 with
            // "Reward earned!", and an interstitial also counts as 0, so without the reset it
            // would keep that text.
            shownCountdown = -1;
            overlay!.SetActive(ad != null);
            if (ad != null)
            {
                bool rewarded = ad.format == AdFormat.Rewarded;
                headline!.text = rewarded ? "Paint Dash" : "Tiny Tower";
                tagline!.text = rewarded ? "Paint every stripe!" : "Stack it to the sky!";
            }
        }
        if (ad == null) return;
        // Read every frame, because the SDK can allow closing while the same ad stays up.
        closeButton!.SetActive(ad.canClose);
        // Rounds up, so 4.2 seconds left shows 5 and 0.3 shows 1; 0 appears only when the
        // countdown has run out. Interstitials and videos already rewarded count as 0.
        int left = ad.format == AdFormat.Rewarded && !ad.rewarded ? (int)MathF.Ceiling(ad.rewardCountdown) : 0;
        if (left == shownCountdown) return;
        shownCountdown = left;
        countdown!.text = ad.format != AdFormat.Rewarded ? "" : ad.rewarded ? "Reward earned!" : RewardIn(left);
    }

    string RewardIn(int left)
    {
        // Only 0 to 600 are cached, which keeps the array at 601 entries or fewer; other values
        // build their text on each call.
        if (left < 0 || left > 600) return "Reward in " + left;
        // Grows to fit the number asked for: a countdown from 30 makes 31 slots at once, and 29
        // down to 0 then fit without another resize.
        if (left >= rewardInTexts.Length) Array.Resize(ref rewardInTexts, left + 1);
        return rewardInTexts[left] ??= "Reward in " + left;
    }

    void SyncBanner(AdMediationSdk sdk)
    {
        var visible = sdk.VisibleBanner;
        var strip = banner!.gameObject;
        if (visible == null) { if (strip.activeSelf) strip.SetActive(false); return; }
        // The SDK sizes banners in screen pixels; the canvas counts reference units.
        float scale = Canvas.ScaleFor(Canvas.DefaultReferenceResolution, Screen.width, Screen.height);
        var rt = banner.GetComponent<RectTransform>()!;
        bool top = visible.position == BannerPosition.TopCenter;
        // Dividing by the scale turns pixels into reference units: at a scale of 0.5, a banner of
        // 320 by 50 pixels becomes 640 by 100 units.
        var size = new Vector2(visible.width / scale, visible.height / scale);
        // Half the height moves the strip inward from its screen edge: a height of 100 gives -50
        // from the top or +50 from the bottom.
        rt.Place(new(0.5f, top ? 1f : 0f), new(0, top ? -size.Y * 0.5f : size.Y * 0.5f), size);
        // Switched on only after placing, so the strip does not appear with an old size or
        // position.
        if (!strip.activeSelf) strip.SetActive(true);
    }
}
