/*
 * Builds the three screens around loading: the start-up splash, the notice for a missing
 * connection and the loading screen before the world map. Each build method starts with
 * MenuKit.Begin, fills the canvas it gets back and puts the scene's behaviour on the menu's
 * control object. Where there is progress to show, the bar is created first and then handed to the
 * component, LoadScene or LoadingScreen. The notice has no progress and connects its buttons to
 * the menu control and an Exit component instead. Logo and VersionLabel are shared between the
 * screens.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The scenes around loading: the start-up loader "LoadingScene" (the logo over the shaded battlefield, a bar and
/// a frame filling over the 15 s splash, the version), the notice "NoInternetScene", and the loading screen
/// "LoadingScreenScene" in front of the world map.
/// </summary>
public static class LoaderScenes
{
    public const string LoaderName = "Loader";
    public const string LoadingBarName = "LoadingBar";
    public const string FillImageName = "FillImage";
    public const string VersionName = "Version";
    public const string PercentName = "TextPercent";
    public const string TestModeName = "TextTestMode";
    public const string LoadingUiName = "LoadingUI";
    public const string TryAgainName = "ButtonTryAgain";
    public const string QuitName = "ButtonQuit";
    public const string RemoteConfigName = "RemoteConfig";
    public const string AnalyticsName = "Analytics";

    private static readonly Vector2 LogoSize = new(900f, 264f);
    private static readonly Vector2 LoaderPanelSize = new(1000f, 170f);
    private static readonly Vector2 RingSize = new(104f, 104f);
    private static readonly Vector2 NoticeSize = new(960f, 560f);
    private static readonly Vector2 LoadingPanelSize = new(900f, 300f);

    public static void BuildLoadingScene(Host host)
    {
        var menu = MenuKit.Begin(host, MenuBackdrop.ShadedBattlefield);
        var canvas = menu.Canvas;
        MenuKit.FadeIn(canvas, 1f);
        Logo(canvas, new Vector2(0f, 170f));

        var panel = MenuKit.Panel(canvas, LoaderName, LoaderPanelSize, opaque: true);
        // Anchor and pivot are both the bottom centre, so the panel's lower edge stays 110 above
        // the screen's bottom whatever the canvas height.
        panel.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), LoaderPanelSize, new Vector2(0.5f, 0f));
        var ring = UiBuild.Image(panel.SceneObject, FillImageName, MenuKit.Picture(host, MenuKit.SlotFrameSprite));
        ring.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(36f, 0f), RingSize, new Vector2(0f, 0.5f));
        // The ring is a second progress display beside the bar: a radial fill that begins at the
        // top and starts empty. LoadScene receives it together with the bar and the percentage.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0f;
        ring.RaycastTarget = false;
        var icon = UiBuild.Image(ring.SceneObject, "Icon", MenuKit.Picture(host, MenuKit.IconFolder + "troops"));
        // An inset of 22 on each side leaves 104 - 44 = 60 for the icon, clear of the ring drawn
        // around it.
        icon.UiRect.Stretch(22f, 22f, 22f, 22f);
        icon.PreserveAspect = true;
        icon.Color = Palette.Caption;
        icon.RaycastTarget = false;

        // The column right of the ring starts at 36 + 104 + 28 = 168 and is 1000 - 168 - 40 = 792
        // wide, so it ends 40 before the panel's edge. Resizing the ring moves caption and bar
        // along with it.
        var left = 36f + RingSize.X + 28f;
        var width = LoaderPanelSize.X - left - 40f;
        var caption = MenuKit.Label(panel.SceneObject, "TextLoading", "PREPARING THE FRONT", MenuKit.CaptionFont + 8f, Palette.Caption,
            HorizontalAlign.Left);
        // The caption gives up 140 of the width to the percentage: it covers 168 to 820, the
        // percentage 820 to 960, and the bar below runs the full 168 to 960.
        caption.UiRect.Place(new Vector2(0f, 1f), new Vector2(left, -30f), new Vector2(width - 140f, 44f), new Vector2(0f, 1f));
        var percent = MenuKit.Label(panel.SceneObject, PercentName, "0 %", MenuKit.CaptionFont + 8f, Palette.Accent, HorizontalAlign.Right);
        percent.UiRect.Place(new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(140f, 44f), new Vector2(1f, 1f));
        var bar = MenuKit.Bar(panel.SceneObject, LoadingBarName, new Vector2(width, 36f));
        // What MenuKit.Bar returns is a child of the element to be positioned, so the placement
        // goes to its parent and the returned part moves along.
        UiRect.Of(bar.SceneObject.Parent!).Place(new Vector2(0f, 0f), new Vector2(left, 34f), new Vector2(width, 36f), Vector2.Zero);

        menu.ControlObject.AddComponent<LoadScene>(l =>
        {
            l.loadingBar = bar;
            l.fillImage = ring;
            l.percentText = percent;
        });
        VersionLabel(canvas);
        TestModeBadge(canvas);

        // The remote settings are fetched while the splash runs; the loader does not wait for them.
        new SceneObject(host, RemoteConfigName).AddComponent<RemoteConfig>();
        new SceneObject(host, AnalyticsName).AddComponent<AnalyticsStarter>();
    }

    public static void BuildNoInternetScene(Host host)
    {
        var menu = MenuKit.Begin(host);
        // Added before the buttons because the quit button's listener needs this instance.
        var exit = menu.ControlObject.AddComponent<Exit>();
        Logo(menu.Canvas, new Vector2(0f, 330f), 0.6f);
        var panel = MenuKit.Panel(menu.Canvas, "PanelNoInternet", NoticeSize, opaque: true);
        panel.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), NoticeSize);
        MenuKit.Title(panel.SceneObject, "NO CONNECTION");
        var text = MenuKit.Paragraph(panel.SceneObject, "TextInfo",
            "Tervalor needs an internet connection to start. Connect this computer to the internet, then try again.",
            MenuKit.BodyFont + 4f);
        // Replaces the paragraph's own alignment, since the text stands alone above two centred
        // buttons.
        text.Horizontal = HorizontalAlign.Center;
        text.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -MenuKit.TitleBand - 40f), new Vector2(NoticeSize.X - 120f, 170f),
            new Vector2(0.5f, 1f));
        var retry = MenuKit.Button(panel.SceneObject, TryAgainName, "TRY AGAIN", ButtonStyle.Primary, clickSound: false, icon: "reset");
        // The centres lie half a button plus half a gap to either side of the middle, so the pair
        // is centred and exactly one Gap apart. With a width of 300 and a gap of 20 that would be
        // ±160: -310 to -10 and 10 to 310.
        MenuKit.At(retry, new Vector2(0.5f, 0f), new Vector2(-(MenuKit.ButtonSize.X / 2f) - (MenuKit.Gap / 2f), 48f), MenuKit.ButtonSize,
            new Vector2(0.5f, 0f));
        // Trying again means going back through the start-up scene, not testing the connection on
        // this screen.
        retry.OnClick.AddListener(menu.Control.LoadLoadingScene);
        var quit = MenuKit.Button(panel.SceneObject, QuitName, "QUIT", ButtonStyle.Secondary, icon: "close");
        MenuKit.At(quit, new Vector2(0.5f, 0f), new Vector2((MenuKit.ButtonSize.X / 2f) + (MenuKit.Gap / 2f), 48f), MenuKit.ButtonSize,
            new Vector2(0.5f, 0f));
        quit.OnClick.AddListener(exit.Quit);
        // The confirm key is tied to trying again, so a quick key press does not quit the game.
        menu.Keys.AddConfirm(retry);
        VersionLabel(menu.Canvas);
    }

    public static void BuildLoadingScreenScene(Host host)
    {
        var menu = MenuKit.Begin(host);
        Logo(menu.Canvas, new Vector2(0f, 300f), 0.6f);
        var panel = MenuKit.Panel(menu.Canvas, LoadingUiName, LoadingPanelSize, opaque: true);
        panel.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), LoadingPanelSize);
        MenuKit.Title(panel.SceneObject, "WORLD WAR");
        var caption = MenuKit.Label(panel.SceneObject, "TextLoading", "LOADING THE WORLD MAP", MenuKit.CaptionFont + 6f, Palette.Caption);
        caption.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(700f, 40f), new Vector2(0.5f, 0f));
        var bar = MenuKit.Bar(panel.SceneObject, "ProgressBar", new Vector2(LoadingPanelSize.X - 120f, 32f));
        // As on the splash, the bar's parent is what gets placed. It covers 50 to 82 above the
        // panel's bottom, and the caption starts at 100.
        UiRect.Of(bar.SceneObject.Parent!).Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(LoadingPanelSize.X - 120f, 32f),
            new Vector2(0.5f, 0f));
        menu.ControlObject.AddComponent<LoadingScreen>(l =>
        {
            l.loadingUI = panel.SceneObject;
            l.progressBar = bar;
        });
    }

    /// <summary>
    /// Scales the box, not the object: 0.6 gives 540 × 158.4. PreserveAspect then fits the picture
    /// into the box undistorted, even if its proportions differ from 900 × 264.
    /// </summary>
    private static void Logo(SceneObject canvas, Vector2 position, float scale = 1f)
    {
        var logo = UiBuild.Image(canvas, "Logo", MenuKit.Picture(canvas.Host, MenuKit.LogoSprite));
        logo.UiRect.Place(new Vector2(0.5f, 0.5f), position, LogoSize * scale);
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
    }

    /// <summary>"TEST MODE" in the top right corner, shown only while the game runs in test mode.</summary>
    public static void TestModeBadge(SceneObject canvas)
    {
        var badge = MenuKit.Label(canvas, TestModeName, "TEST MODE", MenuKit.CaptionFont + 6f, Palette.Danger, HorizontalAlign.Right);
        badge.UiRect.Place(new Vector2(1f, 1f), new Vector2(-MenuKit.Margin, -MenuKit.Margin), new Vector2(400f, 44f));
        // The badge is created in either mode; the decision to show it lies with this component,
        // not with the caller.
        badge.SceneObject.AddComponent<EnableIfTest>();
    }

    /// <summary>The version in the bottom right corner (<see cref="GetVersion"/> fills it in).</summary>
    public static void VersionLabel(SceneObject canvas)
    {
        // The component sits on the holder and the empty text on a child named "Text". Being
        // right-aligned in a 500-wide box, a longer version grows to the left, away from the
        // screen's edge.
        var holder = UiBuild.Element(canvas, VersionName);
        holder.Place(new Vector2(1f, 0f), new Vector2(-MenuKit.Margin, MenuKit.Margin), new Vector2(500f, 40f), new Vector2(1f, 0f));
        holder.SceneObject.AddComponent<GetVersion>();
        var text = MenuKit.Label(holder.SceneObject, "Text", "", MenuKit.CaptionFont, Palette.Caption, HorizontalAlign.Right);
        text.UiRect.Stretch();
    }
}
