/*
 * Builds the mission selection screen and connects its parts to the scripts that run it. Build
 * works roughly from back to front: page backdrops, header, carousel, mission row, play button.
 * The carousel's cards, the backdrops and the groups in the row all follow the same page numbers,
 * with page p stored at index p - 1, and SwipeMenu receives the groups, backdrops, ladder lines
 * and scrollbar once they exist. MissionsScript takes the navigation and the start of a mission.
 * Backdrops and groups are created inactive, so nothing page-specific shows until a page is
 * chosen.
 */
using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The mission screen "MissionsScene": the battlefield of the page in the middle behind everything, the back,
/// troops and team buttons along the top, the carousel of eleven page cards (ten battlefields of ten missions
/// each, then the world war) with its arrows and scrollbar, the row of the centred page's ten mission buttons on
/// their ladder (or the world-war panel), and the play button with the mission it will start.
/// </summary>
public static class MissionsSceneBuilder
{
    public const string SceneName = SceneNames.MissionsScene;
    public const string CanvasName = "Canvas";
    public const string CarouselName = "Carousel";
    public const string ContentName = "Content";
    public const string ScrollbarName = "Scrollbar";
    public const string MissionRowName = "MissionRow";
    public const string ButtonPlayName = "ButtonPlay";
    public const string ButtonTroopsName = "ButtonTroops";
    public const string ButtonTeamName = "ButtonTeam";
    public const string HeaderPath = CanvasName + "/" + MenuKit.HeaderName;
    public const string ButtonPreviousName = "ButtonPrevious";
    public const string ButtonNextName = "ButtonNext";
    public const string ButtonWorldMapName = "ButtonWorldMap";
    public const string RewardsName = "Rewards";

    /// <summary>The object path of mission button <paramref name="mission"/> (1 … 100).</summary>
    public static string MissionButtonPath(int mission)
    {
        // Subtracting 1 before the division keeps the tenth mission on its own page: 10 gives 9 /
        // 10 + 1 = 1, 11 gives 2, and 37 gives page 4, hence
        // "Canvas/MissionRow/Mission4Group/ButtonMission37". The range is not checked: 101 would
        // point into the world-war group, which has no mission buttons.
        var page = ((mission - 1) / SwipeMenu.MissionsPerPage) + 1;
        return $"{CanvasName}/{MissionRowName}/{GroupName(page)}/{MissionButtonName(mission)}";
    }

    /// <summary>
    /// Names are formatted culture-independently because MissionButtonPath rebuilds them to address
    /// the same objects; creation and lookup have to go through the same two methods.
    /// </summary>
    public static string GroupName(int page) => "Mission" + page.ToString(CultureInfo.InvariantCulture) + "Group";

    public static string MissionButtonName(int mission) => "ButtonMission" + mission.ToString(CultureInfo.InvariantCulture);

    // ---- layout, canvas units of the 1080-high reference ----
    private const float CarouselTop = 160f;
    private const float CarouselHeight = 430f;
    /// <summary>
    /// Distance between neighbouring page centres. At full scale a card is 660 wide, which leaves
    /// 40 between two of them.
    /// </summary>
    private const float PageStep = 700f;
    private static readonly Vector2 CardSize = new(660f, 410f);
    private static readonly Vector2 PictureSize = new(620f, 320f);
    /// <summary>
    /// The vertical bands follow one another: the carousel ends at 160 + 430 = 590, the scrollbar
    /// covers 604 to 616 and the row starts at 636. Changing one height means shifting those below.
    /// </summary>
    private const float ScrollbarTop = 604f;
    private static readonly Vector2 ScrollbarSize = new(760f, 12f);
    private static readonly Vector2 ArrowSize = new(96f, 96f);
    private const float ArrowX = 372f;
    private const float RowTop = 636f;
    private static readonly Vector2 RowSize = new(1376f, 240f);
    /// <summary>
    /// The spacing of buttons, stars, rail and ladder lines; they stay aligned because their x
    /// positions are multiples of this one value.
    /// </summary>
    private const float ButtonStep = 130f;
    private const float ButtonSize = 110f;
    private const float StarY = -100f;
    private const float StarSize = 34f;
    private static readonly Vector2 PlaySize = new(460f, 150f);

    private static readonly Color LockedButton = new(0.62f, 0.62f, 0.62f, 1f);

    public static void Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var menu = MenuKit.Begin(host, MenuBackdrop.Plain, recordsItsName: true);
        var canvas = menu.Canvas;
        var script = menu.ControlObject.AddComponent<MissionsScript>();

        // The battlefields behind, one shown at a time by the carousel.
        var maps = new SceneObject?[SwipeMenu.Pages];
        for (var p = 1; p <= SwipeMenu.Pages; p++)
        {
            var map = ScreenParts.MapPicture(canvas, "Map" + p.ToString(CultureInfo.InvariantCulture), p);
            // The backdrops lie on top of each other, so they start switched off and only the
            // current page's should be active.
            map.SceneObject.SetActive(false);
            maps[p - 1] = map.SceneObject;
        }
        ScreenParts.ShadeOver(canvas, "Shade", 0.5f);

        // Top: back, title, and the troops and team screens (this screen's own operations).
        MenuKit.Header(menu, "MISSIONS", MenuTabs.Troops | MenuTabs.Team, back: script.Back);
        // Has to come after Header, which creates the buttons that Rebind looks up.
        Rebind(menu, ButtonTroopsName, script.Troops);
        Rebind(menu, ButtonTeamName, script.Team);

        // The carousel: a clipping strip across the screen, pages side by side in its content.
        var carousel = UiBuild.ScrollView(canvas, CarouselName, horizontal: true);
        var view = carousel.UiRect();
        view.AnchorMin = new Vector2(0f, 1f);
        view.AnchorMax = new Vector2(1f, 1f);
        view.Pivot = new Vector2(0.5f, 1f);
        view.SizeDelta = new Vector2(0f, CarouselHeight);
        view.AnchoredPosition = new Vector2(0f, -CarouselTop);
        // The carousel's own easing settles the pages; the wheel turns them a page a notch (SwipeMenu).
        carousel.Inertia = false;
        carousel.Movement = ScrollMovement.Clamped;
        carousel.WheelStep = 0f;
        var content = carousel.Content!;
        content.SceneObject.Name = ContentName;
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        // One view of 1920 plus ten steps: 1220 + 11 × 700 = 8920. In a view of that width the
        // content can scroll by 7000, exactly one step for each change from page 1 to page 11, so
        // both end pages can reach the centre.
        content.SizeDelta = new Vector2((1920f - PageStep) + (SwipeMenu.Pages * PageStep), 0f);
        content.AnchoredPosition = Vector2.Zero;
        for (var p = 1; p <= SwipeMenu.Pages; p++)
            PageCard(host, content.SceneObject, p);
        // Gets the content and the page step because PageCard creates the cards at x = 0 and
        // leaves their spacing to this component.
        carousel.SceneObject.AddComponent<CarouselLayout>(l =>
        {
            l.content = content;
            l.pageStep = PageStep;
        });

        var scrollbar = UiBuild.Scrollbar(canvas, ScrollbarName);
        scrollbar.UiRect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -ScrollbarTop), ScrollbarSize, new Vector2(0.5f, 1f));
        // Track and handle are coloured only if the scrollbar has those images; without them it
        // keeps working uncoloured.
        if (scrollbar.Image is { } track)
            track.Color = Palette.Track;
        if (scrollbar.HandleRect?.GetComponent<Image>() is { } handle)
            handle.Color = Palette.Accent;
        // Ties the scrollbar to the carousel. SwipeMenu is given the same scrollbar further down,
        // so the three share one scroll position.
        carousel.HorizontalScrollbar = scrollbar;

        // Half the strip's height below its top: -160 - 215 = -375, so the arrows are level with
        // the middle of the cards.
        var carouselMiddle = -CarouselTop - (CarouselHeight / 2f);
        var previous = MenuKit.IconButton(canvas, ButtonPreviousName, "arrow_left", ButtonStyle.Secondary, ArrowSize);
        previous.UiRect().Place(new Vector2(0.5f, 1f), new Vector2(-ArrowX, carouselMiddle), ArrowSize);
        var next = MenuKit.IconButton(canvas, ButtonNextName, "arrow_right", ButtonStyle.Secondary, ArrowSize);
        next.UiRect().Place(new Vector2(0.5f, 1f), new Vector2(ArrowX, carouselMiddle), ArrowSize);

        // The centred page's missions on their ladder, or the world-war panel.
        var row = MenuKit.Panel(canvas, MissionRowName, RowSize, opaque: true);
        row.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -RowTop), RowSize, new Vector2(0.5f, 1f));
        row.RaycastTarget = false;
        var rail = UiBuild.Image(row.SceneObject, "Track");
        // Ten missions have nine gaps, so the rail is 9 × 130 = 1170 long and runs from the centre
        // of the first button (-585) to the centre of the last (585).
        rail.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(9f * ButtonStep, 10f));
        rail.Color = Palette.Track;
        rail.RaycastTarget = false;
        var linesRoot = UiBuild.Element(row.SceneObject, "Lines").Stretch();
        var lines = new SceneObject?[SwipeMenu.MissionsPerPage - 1];
        for (var k = 1; k < SwipeMenu.MissionsPerPage; k++)
        {
            var line = UiBuild.Image(linesRoot.SceneObject, "Line" + k.ToString(CultureInfo.InvariantCulture));
            // Line k bridges missions k and k + 1, so its centre is halfway between them: k = 1
            // gives -4 × 130 = -520 and covers -585 to -455. The 5 here and the 5.5 of the buttons
            // both belong to ten missions per page.
            line.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2((k - 5f) * ButtonStep, 0f), new Vector2(ButtonStep, 10f));
            line.Color = Palette.Accent;
            line.RaycastTarget = false;
            lines[k - 1] = line.SceneObject;
        }

        var groups = new SceneObject?[SwipeMenu.Pages];
        // Stops one page early: the last page has no missions and gets the world-war group in the
        // final slot instead.
        for (var p = 1; p <= SwipeMenu.Pages - 1; p++)
            groups[p - 1] = MissionGroup(host, row.SceneObject, p);
        groups[SwipeMenu.Pages - 1] = WorldWarGroup(row.SceneObject, menu, rail.SceneObject);

        // SwipeMenu is added once its arrays are filled. Groups and Maps are indexed by page - 1,
        // Lines by the mission on the line's left minus 1; a change of order here would show the
        // wrong page's content.
        var swipe = content.SceneObject.AddComponent<SwipeMenu>(s =>
        {
            s.scrollbar = scrollbar;
            s.MissionGroups = groups;
            s.Maps = maps;
            s.Lines = lines;
        });
        previous.OnClick.AddListener(swipe.PreviousPage);
        next.OnClick.AddListener(swipe.NextPage);

        // Bottom right: play, with the mission it starts; Enter presses it.
        var play = MenuKit.Button(canvas, ButtonPlayName, "PLAY", ButtonStyle.Primary, PlaySize, 64f, clickSound: false);
        play.UiRect().Place(new Vector2(1f, 0f), new Vector2(-MenuKit.Margin, MenuKit.Margin), PlaySize, new Vector2(1f, 0f));
        // The insets share the button's height of 150: PLAY keeps 150 - 50 - 6 = 94 and the
        // mission caption 150 - 14 - 96 = 40 on the opposite side.
        MenuKit.LabelOf(play)?.UiRect.Stretch(8f, 50f, 8f, 6f);
        var missionCaption = MenuKit.Label(play.SceneObject, "TextMission", "", MenuKit.CaptionFont, Palette.Slate);
        missionCaption.UiRect.Stretch(8f, 14f, 8f, 96f);
        play.OnClick.AddListener(script.Play);
        menu.Keys.AddConfirm(play);
        // The script is given the caption's scene object, not its Text component; the caption is
        // empty until it is filled.
        script.textMission = missionCaption.SceneObject;
    }

    // The header's shared buttons lead to the same screens; here they run the mission screen's own operations.
    private static void Rebind(MenuScene menu, string button, Action go)
    {
        // A missing header button is passed over silently, so a renamed one would keep the
        // header's own action and no error would show.
        var b = menu.Canvas.FindByPath(MenuKit.HeaderName + "/" + button)?.GetComponent<Button>();
        if (b == null)
            return;
        // The header's listener has to go first, or one click would run both navigations.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(go);
    }

    private static void PageCard(Host host, SceneObject content, int page)
    {
        var card = MenuKit.Panel(content, SwipeMenu.PagePrefix + page.ToString(CultureInfo.InvariantCulture), CardSize, opaque: true);
        card.UiRect.Place(new Vector2(0f, 0.5f), Vector2.Zero, CardSize, new Vector2(0.5f, 0.5f));
        // Cards start at the side scale, the centred one included; enlarging the current page is
        // not done here.
        card.SceneObject.Transform.LocalScale = new Vector3(SwipeMenu.SideScale, SwipeMenu.SideScale, 1f);
        // The card takes no pointer of its own, so a drag anywhere on it reaches the carousel.
        card.RaycastTarget = false;

        var picture = UiBuild.Image(card.SceneObject, "Picture", host.Resources.LoadSprite(ScreenParts.MapFolder + page.ToString(CultureInfo.InvariantCulture)));
        picture.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), PictureSize, new Vector2(0.5f, 1f));
        picture.RaycastTarget = false;

        // A child of the picture, so shade and padlock cover only the picture and the title stays
        // readable on a locked page. Its name comes from MissionPageCard, the component attached
        // below.
        var lockShade = UiBuild.Image(picture.SceneObject, MissionPageCard.LockName);
        lockShade.UiRect.Stretch();
        lockShade.Color = new Color(0f, 0f, 0f, 0.55f);
        lockShade.RaycastTarget = false;
        var padlock = UiBuild.Image(lockShade.SceneObject, "Icon", MenuKit.Picture(host, MenuKit.IconFolder + "lock"));
        padlock.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        padlock.PreserveAspect = true;
        padlock.RaycastTarget = false;

        // Page 3 gives 2 × 10 + 1 = 21 and the title "MISSIONS 21 - 30". For the last page the
        // result, 101, is not used, because its title is fixed. The 9 added for the upper end goes
        // with ten missions per page.
        var first = ((page - 1) * SwipeMenu.MissionsPerPage) + 1;
        var title = page == SwipeMenu.Pages
            ? "WORLD WAR"
            : "MISSIONS " + first.ToString(CultureInfo.InvariantCulture) + " - " + (first + 9).ToString(CultureInfo.InvariantCulture);
        var titleText = MenuKit.Label(card.SceneObject, "TextTitle", title, 44f, Palette.Text, HorizontalAlign.Left);
        titleText.UiRect.Place(new Vector2(0f, 0f), new Vector2(28f, 14f), new Vector2(420f, 60f), new Vector2(0f, 0f));
        var progress = MenuKit.Label(card.SceneObject, MissionPageCard.ProgressName, "", 30f, Palette.Accent, HorizontalAlign.Right);
        progress.UiRect.Place(new Vector2(1f, 0f), new Vector2(-28f, 14f), new Vector2(220f, 60f), new Vector2(1f, 0f));
        // The page number is the component's only input; the progress text is created empty and
        // the lock shade is created active.
        card.SceneObject.AddComponent<MissionPageCard>(c => c.page = page);
    }

    private static SceneObject MissionGroup(Host host, SceneObject row, int page)
    {
        var group = UiBuild.Element(row, GroupName(page)).Stretch();
        // Loaded once and shared by the page's ten buttons.
        var sprite = host.Resources.LoadSprite(SwipeMenu.PlayableImage);
        for (var k = 1; k <= SwipeMenu.MissionsPerPage; k++)
        {
            // Mission numbers run on across the pages: page 4 with k = 7 gives 3 × 10 + 7 = 37.
            var mission = ((page - 1) * SwipeMenu.MissionsPerPage) + k;
            var button = UiBuild.Button(group.SceneObject, MissionButtonName(mission), mission.ToString(CultureInfo.InvariantCulture), sprite, 46f);
            // Subtracting 5.5 centres the ten buttons around the row's middle: k = 1 lies at -585,
            // k = 10 at 585, matching the ends of the rail.
            button.UiRect().Place(new Vector2(0.5f, 0.5f), new Vector2((k - 5.5f) * ButtonStep, 0f), new Vector2(ButtonSize, ButtonSize));
            button.SceneObject.Tag = SwipeMenu.LevelButtonTag;
            button.SceneObject.Transform.LocalScale = new Vector3(SwipeMenu.ButtonScale, SwipeMenu.ButtonScale, 1f);
            // Buttons start in the locked look, grey image and locked text colour, so a mission
            // does not appear open before its state has been applied.
            if (button.Image is { } image)
                image.Color = LockedButton;
            if (button.SceneObject.FindChild("Text")?.GetComponent<Text>() is { } text)
            {
                text.Color = SwipeMenu.LockedText;
                text.RaycastTarget = false;
                text.Wrap = false;
                text.UiRect.Stretch();
            }
        }
        // A star under each mission, lit once it is won; recoloured whenever the page's group shows.
        var rewards = UiBuild.Element(group.SceneObject, RewardsName).Stretch();
        rewards.SceneObject.AddComponent<RewardImagesScript>(r =>
        {
            r.greenColor = Palette.Accent;
            r.grayColor = Palette.Track;
        });
        var star = MenuKit.Picture(host, MenuKit.IconFolder + "rate");
        for (var k = 1; k <= SwipeMenu.MissionsPerPage; k++)
        {
            var mission = ((page - 1) * SwipeMenu.MissionsPerPage) + k;
            // The star's name is the bare mission number, such as "37". RewardImagesScript is
            // given only the two colours, so the name is what links a star to its mission; adding
            // a prefix would break that link.
            var marker = UiBuild.Image(rewards.SceneObject, mission.ToString(CultureInfo.InvariantCulture), star);
            marker.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2((k - 5.5f) * ButtonStep, StarY), new Vector2(StarSize, StarSize));
            marker.PreserveAspect = true;
            marker.RaycastTarget = false;
        }

        // Switched off only after its children are in place; the groups of all pages share the
        // same row, so two active ones would overlap.
        group.SceneObject.SetActive(false);
        return group.SceneObject;
    }

    private static SceneObject WorldWarGroup(SceneObject row, MenuScene menu, SceneObject rail)
    {
        var group = UiBuild.Element(row, GroupName(SwipeMenu.Pages)).Stretch();
        var title = MenuKit.Label(group.SceneObject, "TextWorldWar", "WORLD WAR", MenuKit.HeadingFont, Palette.Accent, HorizontalAlign.Left);
        title.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(48f, 34f), new Vector2(800f, 64f), new Vector2(0f, 0.5f));
        var caption = MenuKit.Label(group.SceneObject, "TextWorldWarInfo", "", 30f, Palette.Text, HorizontalAlign.Left);
        // The caption covers 48 to 928 of the row's 1376, and the button, 360 wide and 44 from the
        // right edge, starts at 972, so the text has to shrink rather than grow beyond its box.
        caption.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(48f, -34f), new Vector2(880f, 50f), new Vector2(0f, 0.5f));
        caption.SceneObject.AddComponent<ShrinkToFit>(s =>
        {
            s.MaxFontSize = 30f;
            s.MinFontSize = 20f;
        });
        var size = new Vector2(360f, 110f);
        var open = MenuKit.Button(group.SceneObject, ButtonWorldMapName, "WORLD MAP", ButtonStyle.Primary, size, 44f, icon: "worldmap", clickSound: false);
        open.UiRect().Place(new Vector2(1f, 0.5f), new Vector2(-44f, 0f), size, new Vector2(1f, 0.5f));
        open.OnClick.AddListener(menu.Control.LoadWorldMap);
        // The gate receives the rail as well because the rail belongs to the row, not to this
        // group: switching to the world-war page does not hide it by itself, although this page
        // has no ladder of missions.
        group.SceneObject.AddComponent<WorldWarGate>(g =>
        {
            g.button = open;
            g.caption = caption;
            g.ladder = rail;
        });
        group.SceneObject.SetActive(false);
        return group.SceneObject;
    }
}
