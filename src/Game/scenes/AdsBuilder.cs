using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The run's ad manager with the house ads (a canvas of its own over every scene: the banner along the bottom, the
/// interstitial and the rewarded ad as full-screen panels in the menus' look), the ads' test panel, and the share
/// and rate buttons' note. Every menu scene and the battle build the manager; the first one built stays for the run.
/// </summary>
public static class AdsBuilder
{
    /// <summary>Above every other canvas of the game: an ad covers the tutorial, the result panel and the marker.</summary>
    public const int SortingOrder = 1000;

    public const string BannerName = "Banner";
    public const string InterstitialName = "Interstitial";
    public const string RewardedName = "Rewarded";
    public const string AttributionName = "Attribution";
    public const string PanelName = "Panel";
    public const string FrameName = "Frame";
    public const string PictureName = "Picture";
    public const string HeadlineName = "TextHeadline";
    public const string TaglineName = "TextTagline";
    public const string CloseName = "ButtonClose";
    public const string CountdownName = "TextCountdown";
    public const string ProgressName = "Progress";
    public const string TestPanelName = "PanelAdsTest";
    public const string ToastName = "ShareNote";

    /// <summary>Path of an ad's panel from the manager: "Interstitial/Panel/Frame/…".</summary>
    public static string PathOf(string ad, string part) => ad + "/" + PanelName + "/" + FrameName + "/" + part;

    // ---- layout, canvas units of the 1080-high reference ----
    private static readonly Vector2 FrameSize = new(1360f, 960f);
    private static readonly Vector2 PictureSize = new(1280f, 560f);
    private const float Inset = 40f;
    private const float TextX = 64f;
    private const float TextWidth = 820f;
    private const float HeadlineTop = 626f;
    private const float TaglineTop = 706f;
    private static readonly Vector2 CloseSize = new(380f, 96f);
    private const float CloseBottom = 52f;
    private const float BarBottom = 64f;
    private static readonly Vector2 BarSize = new(TextWidth - 16f, 30f);
    private static readonly Vector2 BadgeSize = new(84f, 44f);
    private static readonly Vector2 BannerSize = new(1280f, 160f);
    private static readonly Vector2 TestButtonSize = new(260f, 68f);
    private static readonly Vector2 ToastSize = new(1000f, 84f);
    private static readonly Color AdShade = new(0.02f, 0.03f, 0.04f, 0.88f);

    /// <summary>Builds the ad manager into the scene being built (a copy removes itself when the run has one).</summary>
    public static AdsManager BuildManager(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var root = UiBuild.Canvas(host, AdsManager.ObjectName, SortingOrder).SceneObject;
        root.Tag = AdsManager.ObjectTag;

        var banner = Banner(root);
        var interstitial = AdPanel<HouseInterstitialAd>(root, InterstitialName, ButtonStyle.Primary, HouseInterstitialAd.CloseText, "play", 0);
        // The rewarded ad starts one further on, so the two never open on the same picture.
        var rewarded = AdPanel<HouseRewardedAd>(root, RewardedName, ButtonStyle.Secondary, HouseRewardedAd.CloseText, "close", 1);
        RewardedCountdown(rewarded);

        var attribution = new SceneObject(host, AttributionName, root);
        attribution.AddComponent<AttributionStarter>();
        attribution.SetActive(false);

        var manager = root.AddComponent<AdsManager>(m =>
        {
            m.bannerObject = banner.SceneObject;
            m.interstitialObject = interstitial.SceneObject;
            m.rewardedObject = rewarded.SceneObject;
            m.attributionObject = attribution;
        });
        var service = root.AddComponent<HouseAdService>();

        service.OnInitialized.AddListener(manager.InitBasarili);
        banner.OnShown.AddListener(manager.BannerGosterildi);
        banner.OnHidden.AddListener(manager.BannerGizlendi);
        interstitial.OnShown.AddListener(manager.InterstitialGosterildi);
        interstitial.closeButton!.OnClick.AddListener(interstitial.Close);
        rewarded.OnShown.AddListener(manager.RewardedGosterildi);
        rewarded.OnRewardEarned.AddListener(manager.RewardedOdulAlindi);
        rewarded.OnNoReward.AddListener(manager.RewardedOdulAlinmadi);
        rewarded.closeButton!.OnClick.AddListener(rewarded.Close);
        return manager;
    }

    private static HouseBanner Banner(SceneObject root)
    {
        var host = root.Host;
        var frame = MenuKit.Panel(root, BannerName, BannerSize, opaque: true);
        frame.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, MenuKit.Gap), BannerSize, new Vector2(0.5f, 0f));
        var picture = UiBuild.Image(frame.SceneObject, PictureName, host.Resources.LoadSprite(HouseAds.BannerPicture));
        picture.UiRect.Stretch(10f, 10f, 10f, 10f);
        picture.RaycastTarget = false;
        var title = MenuKit.Label(frame.SceneObject, "TextTitle", "TERVALOR", MenuKit.HeadingFont, Palette.Accent, HorizontalAlign.Left);
        title.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(560f, 26f), new Vector2(660f, 60f), new Vector2(0f, 0.5f));
        var caption = MenuKit.Label(frame.SceneObject, "TextCaption", HouseAds.BannerText, MenuKit.CaptionFont, Palette.Text, HorizontalAlign.Left);
        caption.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(562f, -30f), new Vector2(660f, 40f), new Vector2(0f, 0.5f));
        Badge(frame.SceneObject, new Vector2(-18f, -18f), right: true);
        var banner = frame.SceneObject.AddComponent<HouseBanner>();
        frame.SceneObject.SetActive(false);
        return banner;
    }

    // The full-screen panel both ads share: a shade that takes every press, the frame with the picture, the headline
    // and its line, and the close button at the bottom right. Built hidden, so a copy never shows for a frame.
    private static T AdPanel<T>(SceneObject root, string name, ButtonStyle closeStyle, string closeText, string closeIcon, int firstAd)
        where T : HouseAdPanel, new()
    {
        var holder = UiBuild.Element(root, name);
        holder.Stretch();
        var shade = UiBuild.Image(holder.SceneObject, PanelName);
        shade.UiRect.Stretch();
        shade.Color = AdShade;
        var frame = MenuKit.Panel(shade.SceneObject, FrameName, FrameSize, opaque: true);

        var picture = UiBuild.Image(frame.SceneObject, PictureName);
        At(picture.UiRect, Inset, Inset, PictureSize);
        picture.RaycastTarget = false;
        Badge(picture.SceneObject, new Vector2(18f, -18f));

        var headline = MenuKit.Label(frame.SceneObject, HeadlineName, "", MenuKit.TitleFont, Palette.Accent, HorizontalAlign.Left);
        At(headline.UiRect, TextX, HeadlineTop, new Vector2(TextWidth, 76f));
        var tagline = MenuKit.Paragraph(frame.SceneObject, TaglineName, "", MenuKit.BodyFont, Palette.Text);
        At(tagline.UiRect, TextX, TaglineTop, new Vector2(TextWidth, 100f));

        var close = MenuKit.Button(frame.SceneObject, CloseName, closeText, closeStyle, CloseSize, icon: closeIcon, clickSound: false);
        MenuKit.At(close, new Vector2(1f, 0f), new Vector2(-Inset - 12f, CloseBottom), CloseSize, new Vector2(1f, 0f));

        var ad = holder.SceneObject.AddComponent<T>(a =>
        {
            a.panel = shade.SceneObject;
            a.picture = picture;
            a.headline = headline;
            a.tagline = tagline;
            a.closeButton = close;
            a.closeLabel = MenuKit.LabelOf(close);
            a.firstAd = firstAd;
        });
        shade.SceneObject.SetActive(false);
        return ad;
    }

    private static void RewardedCountdown(HouseRewardedAd rewarded)
    {
        var frame = rewarded.panel!.FindChild(FrameName)!;
        var countdown = MenuKit.Label(frame, CountdownName, HouseRewardedAd.Countdown(5), MenuKit.CaptionFont + 6f, Palette.Caption,
            HorizontalAlign.Left);
        countdown.UiRect.Place(new Vector2(0f, 0f), new Vector2(TextX, BarBottom + BarSize.Y + 10f), new Vector2(TextWidth, 40f), Vector2.Zero);
        var fill = MenuKit.Bar(frame, ProgressName, BarSize);
        UiRect.Of(fill.SceneObject.Parent!).Place(Vector2.Zero, new Vector2(TextX, BarBottom), BarSize, Vector2.Zero);
        rewarded.countdownText = countdown;
        rewarded.progressFill = fill;
    }

    // "AD" in a top corner: a house ad says what it is.
    private static void Badge(SceneObject parent, Vector2 position, bool right = false)
    {
        var badge = UiBuild.Panel(parent, "Badge", Palette.Accent);
        var corner = new Vector2(right ? 1f : 0f, 1f);
        badge.UiRect.Place(corner, position, BadgeSize, corner);
        badge.RaycastTarget = false;
        var text = MenuKit.Label(badge.SceneObject, "Text", "AD", MenuKit.CaptionFont, Palette.Slate);
        text.UiRect.Stretch();
    }

    // Places an element by its top left corner, measured down from its parent's top left.
    private static void At(UiRect rect, float x, float top, Vector2 size) =>
        rect.Place(new Vector2(0f, 1f), new Vector2(x, -top), size, new Vector2(0f, 1f));

    // ---- the test panel ----

    /// <summary>The ads' test panel at the left edge of <paramref name="canvas"/>, shown only in test mode.</summary>
    public static AdsTestScript TestPanel(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var size = new Vector2(TestButtonSize.X + (2f * MenuKit.Margin), MenuKit.TitleBand + (6f * (TestButtonSize.Y + 12f)) + MenuKit.Margin);
        var panel = MenuKit.Panel(canvas, TestPanelName, size, opaque: true);
        panel.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(MenuKit.Margin, 0f), size, new Vector2(0f, 0.5f));
        MenuKit.Title(panel.SceneObject, "ADS TEST", MenuKit.HeadingFont - 8f);
        var script = panel.SceneObject.AddComponent<AdsTestScript>();
        var rows = new (string Name, string Label, Action Press)[]
        {
            ("ButtonShowBanner", "SHOW BANNER", script.ShowBanner),
            ("ButtonHideBanner", "HIDE BANNER", script.HideBanner),
            ("ButtonLoadInterstitial", "LOAD INTERSTITIAL", script.LoadInterstitial),
            ("ButtonShowInterstitial", "SHOW INTERSTITIAL", script.ShowShowInterstitial),
            ("ButtonLoadRewarded", "LOAD REWARDED", script.LoadRewarded),
            ("ButtonShowRewarded", "SHOW REWARDED", script.ShowRewarded),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var button = MenuKit.Button(panel.SceneObject, rows[i].Name, rows[i].Label, ButtonStyle.Secondary, TestButtonSize, 26f);
            MenuKit.At(button, new Vector2(0.5f, 1f), new Vector2(0f, -MenuKit.TitleBand - (i * (TestButtonSize.Y + 12f))), TestButtonSize,
                new Vector2(0.5f, 1f));
            button.OnClick.AddListener(rows[i].Press);
        }

        return script;
    }

    // ---- sharing ----

    /// <summary>
    /// The share and rate buttons' component on <paramref name="control"/>, with its note: a pill near the bottom of
    /// <paramref name="canvas"/>, over everything built before it. Bind the buttons to its operations.
    /// </summary>
    public static ShareAndRate ShareNote(SceneObject control, SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(control);
        ArgumentNullException.ThrowIfNull(canvas);
        var pill = MenuKit.Panel(canvas, ToastName, ToastSize, opaque: true);
        pill.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), ToastSize, new Vector2(0.5f, 0f));
        pill.RaycastTarget = false;
        var icon = UiBuild.Image(pill.SceneObject, "Icon", MenuKit.Picture(canvas.Host, MenuKit.IconFolder + "share"));
        icon.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(48f, 48f), new Vector2(0f, 0.5f));
        icon.PreserveAspect = true;
        icon.Color = Palette.Accent;
        icon.RaycastTarget = false;
        var text = MenuKit.Label(pill.SceneObject, "Text", "", MenuKit.BodyFont, Palette.Text, HorizontalAlign.Left);
        text.UiRect.Stretch(96f, 0f, 28f, 0f);
        pill.SceneObject.SetActive(false);
        return control.AddComponent<ShareAndRate>(s =>
        {
            s.toast = pill.SceneObject;
            s.toastText = text;
        });
    }
}
