/*
 * Builds the main menu's scene objects in code and wires their clicks to the scripts that act on
 * them. Build is the one public way in: it adds the scripts to the kit's control object, then
 * passes the login script through the private builders, which place the widgets, add listeners and
 * store on the script the references it needs. The tutorial script is filled last, because its
 * targets come from the builders' return values, from the login script and from a path lookup. The
 * class keeps no state between calls; what the steps share lives on the kit and on that script.
 * Each dialog is assembled first and then hidden, to be shown later by the script.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The main menu "LoginScene": a battlefield behind, the profile card (top left), the settings and about buttons
/// (top right), the logo, the menu column (missions, troops, team, world war), the tutorial's hint bar, and the
/// profile, name and country editors, settings, about and reset panels over it.
/// </summary>
public static class LoginSceneBuilder
{
    /// <summary>
    /// These strings become the names of scene objects, and the path constants are put together
    /// from some of them. Code that finds an object by name depends on the string's exact spelling,
    /// so change the value here rather than typing a new name at the place of use.
    /// </summary>
    public const string CanvasName = "Canvas";
    /// <summary>
    /// Taken from the tutorial script's own constant, so that the button built here and the name
    /// used there cannot drift apart.
    /// </summary>
    public const string ButtonProfileName = TutorialScript.ButtonProfileName;
    public const string ButtonSettingsName = "ButtonSettings";
    public const string ButtonAboutName = "ButtonAbout";
    public const string ButtonMissionsName = "ButtonMissions";
    public const string ButtonTroopsName = "ButtonTroops";
    public const string ButtonTeamName = "ButtonTeam";
    public const string ButtonWorldMapName = "ButtonWorldMap";
    public const string ButtonWorldMapTextName = "ButtonWorldMapText";
    public const string ButtonGameModeName = "ButtonGameMode";
    public const string ButtonPlayerNameName = "ButtonPlayerName";
    public const string ButtonPlayerCountryName = "ButtonPlayerCountry";
    public const string ButtonCloseProfileName = "ButtonCloseProfile";
    public const string ButtonCancelNameName = "ButtonCancelName";
    public const string ButtonCancelCountryName = "ButtonCancelCountry";
    public const string ButtonResetName = "ButtonReset";
    public const string ButtonResetConfirmName = "ButtonResetConfirm";
    public const string ButtonResetCancelName = "ButtonResetCancel";
    public const string ButtonCloseSettingsName = "ButtonCloseSettings";
    public const string ButtonCloseAboutName = "ButtonCloseAbout";
    public const string ButtonOptionsName = "ButtonOptions";
    public const string ButtonShareName = "ButtonShare";
    public const string ButtonRateName = "ButtonRate";
    public const string ButtonMoreGamesName = "ButtonMoreGames";
    public const string ButtonPrivacyName = "ButtonPrivacy";
    public const string PanelProfileName = "PanelProfile";
    public const string PanelSettingsName = "PanelSettings";
    public const string PanelAboutName = "PanelAboutGame";
    public const string PanelResetName = "PanelReset";
    public const string ImgEditNameName = "ImgEditName";
    public const string ImgEditCountryName = "ImgEditCountry";
    public const string TextBadWordName = "TextBadWord";
    /// <summary>
    /// The object's name is the string as spelled here, which differs from the constant's spelling;
    /// a lookup has to use the constant or exactly this string.
    /// </summary>
    public const string TextMaintenanceName = "TextMaintenence";
    public const string TextWorldMapLockedName = "TextWorldMapLocked";
    public const string TutorialName = "Tutorial";
    public const string TutorialCanvasName = "TutorialCanvas";

    /// <summary>The hints lie over the profile and its editors, which the first steps happen in.</summary>
    public const int TutorialSortingOrder = 10;

    /// <summary>Where the profile's parts lie, for the lookups by path.</summary>
    public const string ProfilePath = CanvasName + "/" + PanelProfileName + "/Frame/";
    /// <summary>
    /// The editors hang under the profile panel itself, beside its "Frame" and not inside it, so
    /// this path does not begin with ProfilePath. The last part, "Frame", is the name that Dialog
    /// gives to each window.
    /// </summary>
    public const string NameEditorPath = CanvasName + "/" + PanelProfileName + "/" + ImgEditNameName + "/Frame/";
    public const string CountryEditorPath = CanvasName + "/" + PanelProfileName + "/" + ImgEditCountryName + "/Frame/";

    /// <summary>Longest name the field takes: it has to fit the battle's headers and the world map's labels.</summary>
    public const int NameCharacterLimit = 20;

    /// <summary>The six hints, step by step.</summary>
    public static IReadOnlyList<string> TutorialHints { get; } =
    [
        "STEP 1 OF 6  Open your PROFILE at the top left.",
        "STEP 2 OF 6  Press EDIT beside your name, type a name of at least 4 letters and press SAVE.",
        "STEP 3 OF 6  Press EDIT beside your country, choose the country you fight for and press SAVE.",
        $"STEP 4 OF 6  Close the profile and open TROOPS: take the {TutorialSteps.TroopName}.",
        $"STEP 5 OF 6  Open TEAM and put the {TutorialSteps.TroopName} into your team.",
        "STEP 6 OF 6  You are ready. Press MISSIONS and choose your first battle.",
    ];

    /// <summary>
    /// The figures in this text are plain words, not computed from the game's constants. The 100
    /// missions are also named in the note under the world war buttons, so a change of that number
    /// has to be made in both places.
    /// </summary>
    public const string AboutText =
        "Tervalor is a war of fronts: deploy soldiers, vehicles, tanks, artillery and aircraft from ten slots, " +
        "capture every base and raise your country's flag over the whole line.\n\n" +
        "Win missions to earn experience, climb ten ranks and open more slots. Take new troops as you advance, " +
        "and once all 100 missions are won, carry the war onto the world map against other players' flags.";

    /// <summary>
    /// Tells the player what the reset erases before the confirm button calls the script's
    /// ResetGame; keep the list in step with what that method does.
    /// </summary>
    public const string ResetText = "Everything is erased: your name, country, missions, rank, troops, team and settings. This cannot be undone.";

    // ---- layout, canvas units of the 1080-high reference ----
    private const float Margin = MenuKit.Margin + 12f;
    /// <summary>
    /// The card's contents are laid out inside this width: the flag takes 26 to 176, the texts
    /// start at 150 + 50 = 200 and run 420 units to 620, which leaves 20 before the card's right
    /// edge.
    /// </summary>
    private static readonly Vector2 CardSize = new(640f, 150f);
    private static readonly Vector2 CardFlagSize = new(150f, 100f);
    private static readonly Vector2 IconButtonSize = new(112f, 112f);
    // Under the top bar, so the profile card and the buttons keep their corners at 4:3.
    private static readonly Vector2 LogoSize = new(720f, 210f);
    /// <summary>
    /// Distance from the canvas top to the logo's top. On a 1080-high canvas the 210-high logo ends
    /// at 396, and the panel behind the column starts at 540 - (200 - 64) = 404, so a larger value
    /// or a taller logo soon makes the two overlap.
    /// </summary>
    private const float LogoTop = 186f;
    private const float ColumnWidth = 660f;
    private const float MissionsY = 90f;
    private const float MissionsHeight = 140f;
    /// <summary>
    /// The column's Y constants are the centres of its rows, measured from the column's own centre.
    /// The missions button covers 20 to 160, this row -120 to 0 and the world war row -255 to -145,
    /// so the gaps between rows are 20 and 25 units.
    /// </summary>
    private const float RowY = -60f;
    private const float RowHeight = 120f;
    private const float WorldY = -200f;
    private const float WorldHeight = 110f;
    private const float ModeWidth = 270f;
    private const float Gap = MenuKit.Gap + 4f;
    private static readonly Vector2 HintSize = new(1240f, 104f);
    /// <summary>
    /// The hint bar covers 28 to 132 from the bottom. On a 1080-high canvas the panel behind the
    /// column ends at 540 - 64 - 339 = 137, which leaves 5 units between them; raising the bar or
    /// lengthening the column uses that up.
    /// </summary>
    private const float HintBottom = 28f;

    private static readonly Vector2 ProfileFrame = new(1160f, 700f);
    private static readonly Vector2 EditorFrame = new(960f, 520f);
    private static readonly Vector2 SettingsFrame = new(760f, 720f);
    private static readonly Vector2 AboutFrame = new(1000f, 760f);
    private static readonly Vector2 LinkButton = new(206f, 84f);
    /// <summary>
    /// Bottom edge of the link row. The buttons are 84 high and cover 112 to 196, above the version
    /// label, which covers 50 to 90.
    /// </summary>
    private const float LinksBottom = 112f;
    private static readonly Vector2 ResetFrame = new(900f, 480f);
    /// <summary>
    /// Height kept free for the title and the close button at the top of a dialog. The contents are
    /// placed downwards from it, so raising it pushes them towards the buttons at the bottom, whose
    /// place does not depend on it.
    /// </summary>
    private const float HeaderHeight = 110f;
    private static readonly Vector2 DialogButton = new(340f, 96f);

    private static readonly Vector2 EditButton = new(180f, 84f);
    /// <summary>
    /// Equal to the width of the flag above it in the profile, which BuildProfile writes as a plain
    /// 330; change both to keep their edges in line.
    /// </summary>
    private const float RankWidth = 330f;
    private static readonly Vector2 SwitchSize = new(96f, 84f);
    private static readonly Vector2 CloseSize = new(84f, 84f);
    private static readonly Color HintColor = Palette.Slate.WithAlpha(0.92f);

    /// <summary>
    /// Builds the whole scene on the given host. The order matters in two ways: the scripts must
    /// exist before the builders add their methods as listeners, and the tutorial's fields can be
    /// filled only after the builders have made the buttons.
    /// </summary>
    public static void Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var kit = MenuKit.Begin(host, MenuBackdrop.Battlefield, recordsItsName: true);
        var canvas = kit.Canvas;
        var menu = kit.ControlObject;
        // The scripts share the kit's control object. The login script is passed on to the
        // builders, while the tutorial script stays unfilled until the end of this method.
        var script = menu.AddComponent<LoginSceneScript>();
        var tutorial = menu.AddComponent<TutorialScript>();
        menu.AddComponent<LoginScript>();
        // The top of the menus: Escape with no panel open quits.
        menu.AddComponent<Exit>();

        BuildTopBar(canvas, script);
        var column = BuildColumn(kit, script);
        AdsBuilder.TestPanel(canvas);
        // The hints get a canvas of their own, with its own sorting order, instead of a place on
        // the menu's canvas.
        var hints = BuildTutorialBar(UiBuild.Canvas(host, TutorialCanvasName, TutorialSortingOrder).SceneObject);

        // This call also builds the name and country editors, and with them sets the script's
        // buttonSaveName, which is read further down.
        var profile = BuildProfile(kit, script);
        BuildSettings(kit, script);
        BuildAbout(kit, script);
        BuildReset(kit, script);

        var version = UiBuild.Element(canvas, "Version");
        version.Place(new Vector2(0f, 0f), new Vector2(Margin, 12f), new Vector2(400f, 40f), new Vector2(0f, 0f));
        var versionText = MenuKit.Label(version.SceneObject, "Text", "", MenuKit.CaptionFont, Palette.Caption, HorizontalAlign.Left);
        versionText.UiRect.Stretch();
        version.SceneObject.AddComponent<GetVersion>();

        // The index is the step number less one. TutorialHints decides the length of the array, so
        // with fewer than six texts one of these reads would throw, and a seventh would be built
        // but handed to nobody.
        tutorial.TotorialTextProfile = hints[0];
        tutorial.TotorialTextEditName = hints[1];
        tutorial.TotorialTextEditCountry = hints[2];
        tutorial.TotorialTextEditTroops = hints[3];
        tutorial.TotorialTextEditTeam = hints[4];
        tutorial.TotorialTextReady = hints[5];
        // Read back from the login script, where BuildNameEditor put it; before BuildProfile has
        // run there would be nothing to read here. The country's save button comes through the
        // returned record instead.
        tutorial.btnSaveName = script.buttonSaveName;
        tutorial.btnSaveCountry = profile.SaveCountry;
        tutorial.buttonTroops = column.Troops;
        tutorial.buttonTeam = column.Team;
        tutorial.buttonMissions = column.Missions;
        tutorial.buttonGameMode = column.GameMode;
        // Found by path from the canvas, since BuildTopBar returns nothing. "TopBar" has to match
        // the name of the element made there.
        tutorial.buttonProfile = canvas.FindByPath("TopBar/" + ButtonProfileName);
        tutorial.buttonPlayerName = profile.EditName;
        tutorial.buttonPlayerCountry = profile.EditCountry;
        tutorial.buttonCloseProfile = profile.Close;
    }

    // ---- the main screen ----

    private static void BuildTopBar(SceneObject canvas, LoginSceneScript script)
    {
        // The bar is stretched over the whole canvas, so the corner anchors of its children are
        // the canvas's corners. It is a plain element without a picture of its own.
        var bar = UiBuild.Element(canvas, "TopBar");
        bar.Stretch();

        var card = MenuKit.Button(bar.SceneObject, ButtonProfileName, "", ButtonStyle.Secondary, CardSize, clickSound: false);
        MenuKit.At(card, new Vector2(0f, 1f), new Vector2(Margin, -Margin), CardSize, new Vector2(0f, 1f));
        card.OnClick.AddListener(script.ShowHideProfile);
        var flag = UiBuild.Image(card.SceneObject, "ImageFlag");
        flag.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(26f, 0f), CardFlagSize, new Vector2(0f, 0.5f));
        flag.PreserveAspect = true;
        // The flag lies on the card and is no target for presses, so a press on it counts for the
        // card's button below.
        flag.RaycastTarget = false;
        var caption = MenuKit.Label(card.SceneObject, "TextCaption", "PROFILE", MenuKit.CaptionFont, Palette.Caption, HorizontalAlign.Left);
        caption.UiRect.Place(new Vector2(0f, 1f), new Vector2(CardFlagSize.X + 50f, -22f), new Vector2(420f, 34f), new Vector2(0f, 1f));
        var name = MenuKit.Label(card.SceneObject, "TextPlayerNameMain", "", 46f, Palette.Text, HorizontalAlign.Left);
        name.UiRect.Place(new Vector2(0f, 0f), new Vector2(CardFlagSize.X + 50f, 26f), new Vector2(420f, 64f), new Vector2(0f, 0f));
        // A name may have up to NameCharacterLimit characters, while the label is 420 units wide
        // at size 46, so long names have to be shrunk.
        name.SceneObject.AddComponent<ShrinkToFit>();
        script.TextPlayerNameMain = name;
        // Has the same rectangle as the player's name, so the two must not be shown together. The
        // script receives the name as a text to fill and this one as an object to switch on and
        // off.
        var noName = MenuKit.Label(card.SceneObject, "TextNoName", "No name yet", 40f, Palette.Caption, HorizontalAlign.Left);
        noName.UiRect.Place(new Vector2(0f, 0f), new Vector2(CardFlagSize.X + 50f, 26f), new Vector2(420f, 64f), new Vector2(0f, 0f));
        script.textNoName = noName.SceneObject;
        script.imageFlagMain = flag;

        var settings = MenuKit.IconButton(bar.SceneObject, ButtonSettingsName, "settings", size: IconButtonSize);
        MenuKit.At(settings, new Vector2(1f, 1f), new Vector2(-Margin, -Margin), IconButtonSize);
        settings.OnClick.AddListener(script.ShowHideSettings);
        var about = MenuKit.IconButton(bar.SceneObject, ButtonAboutName, "info", size: IconButtonSize);
        // Stands to the left of the settings button: the same margin, then that button's width and
        // a gap.
        MenuKit.At(about, new Vector2(1f, 1f), new Vector2(-Margin - IconButtonSize.X - Gap, -Margin), IconButtonSize);
        about.OnClick.AddListener(script.ShowHideAboutGame);
    }

    /// <summary>
    /// The buttons of the column that the tutorial needs, returned because they are local to
    /// BuildColumn. The world war's two buttons go to the login script instead.
    /// </summary>
    private sealed record Column(SceneObject Missions, SceneObject Troops, SceneObject Team, SceneObject GameMode);

    /// <summary>
    /// Places the logo and the column of buttons under it, gives the script the world war's buttons
    /// and notes, and returns the buttons for the tutorial. Positions inside the column count from
    /// its centre, which lies 64 units below the canvas's centre.
    /// </summary>
    private static Column BuildColumn(MenuScene kit, LoginSceneScript script)
    {
        var host = kit.Host;
        var canvas = kit.Canvas;
        var logo = UiBuild.Image(canvas, "Logo", MenuKit.Picture(host, MenuKit.LogoSprite));
        logo.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -LogoTop), LogoSize, new Vector2(0.5f, 1f));
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;

        var column = UiBuild.Element(canvas, "MenuColumn");
        column.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -64f), new Vector2(ColumnWidth, 600f));
        var c = column.SceneObject;
        // A panel under the buttons keeps them (and their disabled looks) readable over the moving battlefield.
        // Its foot holds the world war's note.
        var top = MissionsY + (MissionsHeight / 2f) + 40f;
        // With the present sizes the top is 90 + 70 + 40 = 200 and the bottom -200 - 55 - 84 =
        // -339, so the panel is 539 high and centred at -69.5. Both follow the row constants, so
        // moving the first or the last row resizes the panel with it.
        var bottom = WorldY - (WorldHeight / 2f) - 84f;
        var back = MenuKit.Panel(c, "Backing", new Vector2(ColumnWidth + 80f, top - bottom), opaque: true);
        back.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, (top + bottom) / 2f), new Vector2(ColumnWidth + 80f, top - bottom));
        back.RaycastTarget = false;

        // The mission button plays its own click (and finishes the tutorial's last step).
        var missions = MenuKit.Button(c, ButtonMissionsName, "MISSIONS", ButtonStyle.Primary, new Vector2(ColumnWidth, MissionsHeight), 64f,
            icon: "missions", clickSound: false);
        MenuKit.At(missions, new Vector2(0.5f, 0.5f), new Vector2(0f, MissionsY), new Vector2(ColumnWidth, MissionsHeight));
        missions.OnClick.AddListener(kit.Control.LoadMissionsScene);

        // Two equal buttons and one gap fill the column's width. Their centres lie (half + Gap) /
        // 2 to either side of the middle, which puts the outer edges at -330 and 330, in line with
        // the missions button.
        var half = (ColumnWidth - Gap) / 2f;
        var troops = MenuKit.Button(c, ButtonTroopsName, "TROOPS", ButtonStyle.Secondary, new Vector2(half, RowHeight), 46f, icon: "troops");
        MenuKit.At(troops, new Vector2(0.5f, 0.5f), new Vector2(-(half + Gap) / 2f, RowY), new Vector2(half, RowHeight));
        troops.OnClick.AddListener(kit.Control.LoadTroopsScene);
        var newTroops = UiBuild.Panel(troops.SceneObject, "NewItem", Palette.Accent);
        // Anchored by its own top right corner to the button's, then moved by 10 and 14, so the
        // badge sticks out over the corner to the right and upwards.
        newTroops.UiRect.Place(new Vector2(1f, 1f), new Vector2(10f, 14f), new Vector2(96f, 40f), new Vector2(1f, 1f));
        newTroops.RaycastTarget = false;
        MenuKit.Label(newTroops.SceneObject, "Text", "NEW", MenuKit.CaptionFont, Palette.Slate).UiRect.Stretch();
        newTroops.SceneObject.AddComponent<CheckNew>();
        var team = MenuKit.Button(c, ButtonTeamName, "TEAM", ButtonStyle.Secondary, new Vector2(half, RowHeight), 46f, icon: "team");
        MenuKit.At(team, new Vector2(0.5f, 0.5f), new Vector2((half + Gap) / 2f, RowY), new Vector2(half, RowHeight));
        team.OnClick.AddListener(kit.Control.LoadSlotsScene);

        // The game modes, then the world war (its globe and its name are both ways to the world map).
        var modeSize = new Vector2(ModeWidth, WorldHeight);
        // Left edge of the next button in the row. It starts at the column's edge, -330, and moves
        // on by each button's width and a gap; since buttons are placed by their centres, half a
        // width is added each time.
        var left = -ColumnWidth / 2f;
        var mode = MenuKit.Button(c, ButtonGameModeName, "GAME MODE", ButtonStyle.Secondary, modeSize, 40f, icon: "play", clickSound: false);
        MenuKit.At(mode, new Vector2(0.5f, 0.5f), new Vector2(left + (ModeWidth / 2f), WorldY), modeSize);
        mode.OnClick.AddListener(kit.Control.LoadGameModeScene);
        left += ModeWidth + Gap;
        var worldIcon = MenuKit.IconButton(c, ButtonWorldMapName, "worldmap", size: new Vector2(WorldHeight, WorldHeight), clickSound: false);
        MenuKit.At(worldIcon, new Vector2(0.5f, 0.5f), new Vector2(left + (WorldHeight / 2f), WorldY), new Vector2(WorldHeight, WorldHeight));
        worldIcon.OnClick.AddListener(kit.Control.LoadWorldMap);
        left += WorldHeight + Gap;
        // The last button takes what remains up to the column's right edge: 330 - (-330 + 270 +
        // 110 + 2 gaps) = 280 less two gaps. Widening the mode button or the gap therefore narrows
        // this one.
        var worldSize = new Vector2((ColumnWidth / 2f) - left, WorldHeight);
        var world = MenuKit.Button(c, ButtonWorldMapTextName, "WORLD WAR", ButtonStyle.Secondary, worldSize, 40f, clickSound: false);
        MenuKit.At(world, new Vector2(0.5f, 0.5f), new Vector2(left + (worldSize.X / 2f), WorldY), worldSize);
        world.OnClick.AddListener(kit.Control.LoadWorldMap);

        // The centre of the note is -200 - 55 - 40 = -295. The pill is 46 high and covers -318 to
        // -272, inside the backing panel that ends at -339.
        var noteY = WorldY - (WorldHeight / 2f) - 40f;
        var locked = Note(c, TextWorldMapLockedName, "Win all 100 missions to open the world war.", Palette.Caption, noteY);
        var maintenance = Note(c, TextMaintenanceName, "The world war is closed for maintenance. Please come back later.", Palette.Accent, noteY);
        // Both notes have the same place, so one of them must be hidden. The scene starts with the
        // locked note showing, and the script gets both objects to switch between.
        maintenance.SetActive(false);

        script.buttonWorldMap = worldIcon;
        script.buttonWorldMapText = world;
        script.textMaintenence = maintenance;
        script.textWorldMapLocked = locked;
        return new Column(missions.SceneObject, troops.SceneObject, team.SceneObject, mode.SceneObject);
    }

    /// <summary>
    /// Makes one panel for each hint, stacked in the same place and all hidden, and returns them in
    /// the order of the steps. The tutorial script decides which one is shown.
    /// </summary>
    private static SceneObject[] BuildTutorialBar(SceneObject canvas)
    {
        var bar = UiBuild.Element(canvas, TutorialName);
        bar.Place(new Vector2(0.5f, 0f), new Vector2(0f, HintBottom), HintSize, new Vector2(0.5f, 0f));
        var hints = new SceneObject[TutorialHints.Count];
        for (var i = 0; i < hints.Length; i++)
        {
            // The names count from 1 as the steps do: "TotorialText1" is element 0 of the array.
            var panel = UiBuild.Panel(bar.SceneObject, "TotorialText" + (i + 1), HintColor);
            panel.UiRect.Stretch();
            panel.RaycastTarget = false;
            var edge = UiBuild.Image(panel.SceneObject, "Accent");
            edge.UiRect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(12f, HintSize.Y), new Vector2(0f, 0.5f));
            edge.Color = Palette.Accent;
            edge.RaycastTarget = false;
            var text = MenuKit.Label(panel.SceneObject, "Text", TutorialHints[i], MenuKit.BodyFont, Palette.Text, HorizontalAlign.Left);
            // The larger first inset, 40 units, keeps the text clear of the 12-unit accent strip
            // at the panel's left edge.
            text.UiRect.Stretch(40f, 8f, 24f, 8f);
            text.Wrap = true;
            panel.SceneObject.SetActive(false);
            hints[i] = panel.SceneObject;
        }

        return hints;
    }

    // ---- the profile and its editors ----

    private sealed record Profile(SceneObject EditName, SceneObject EditCountry, SceneObject Close, Button SaveCountry);

    /// <summary>
    /// Builds the profile dialog and its two editors, and returns what the tutorial points at. The
    /// save button is returned as a Button, the others as scene objects, to suit the tutorial's
    /// fields.
    /// </summary>
    private static Profile BuildProfile(MenuScene kit, LoginSceneScript script)
    {
        var (panel, frame) = Dialog(kit.Canvas, PanelProfileName, "PROFILE", ProfileFrame);
        var close = CloseButton(frame, ButtonCloseProfileName, clickSound: false);
        close.OnClick.AddListener(script.ShowHideProfile);
        // Makes the close button answer the back key. The other dialogs register their close or
        // cancel button in the same way, so a new dialog needs this call as well.
        kit.Keys.AddBack(close);
        script.buttonCloseProfile = close;

        var flag = UiBuild.Image(frame, "ImageFlagEdit");
        flag.UiRect.Place(new Vector2(0f, 1f), new Vector2(90f, -HeaderHeight - 60f), new Vector2(330f, 220f), new Vector2(0f, 1f));
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        script.imageFlagEdit = flag;
        BuildRank(frame);

        // Left edge of the right-hand column, clear of the flag, which covers 90 to 420. A label
        // of 400 units ends at 900 and the edit button, 180 wide and 70 from the right, starts at
        // 1160 - 70 - 180 = 910.
        const float fieldsX = 500f;
        var nameCaption = MenuKit.Label(frame, "TextNameCaption", "NAME", MenuKit.CaptionFont, Palette.Caption, HorizontalAlign.Left);
        nameCaption.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 50f), new Vector2(400f, 40f), new Vector2(0f, 1f));
        var name = MenuKit.Label(frame, LoginSceneScript.TextProfileName, "", 54f, Palette.Text, HorizontalAlign.Left);
        name.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 92f), new Vector2(400f, 70f), new Vector2(0f, 1f));
        name.SceneObject.AddComponent<ShrinkToFit>();
        script.TextPlayerNameEdit = name;
        var noName = MenuKit.Label(frame, "TextNoName", "No name yet", 44f, Palette.Caption, HorizontalAlign.Left);
        noName.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 92f), new Vector2(400f, 70f), new Vector2(0f, 1f));
        script.textNoNameEdit = noName.SceneObject;
        var editName = MenuKit.Button(frame, ButtonPlayerNameName, "EDIT", ButtonStyle.Secondary, EditButton, 36f, clickSound: false);
        MenuKit.At(editName, new Vector2(1f, 1f), new Vector2(-70f, -HeaderHeight - 72f), EditButton, new Vector2(1f, 1f));
        editName.OnClick.AddListener(script.EditName);

        var rule = UiBuild.Image(frame, "Rule");
        // Runs from the fields' left edge to the right edge of the edit buttons: 1160 - 500 - 70 =
        // 590 units.
        rule.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 200f), new Vector2(ProfileFrame.X - fieldsX - 70f, 3f), new Vector2(0f, 1f));
        rule.Color = Palette.Track;
        rule.RaycastTarget = false;

        var countryCaption = MenuKit.Label(frame, "TextCountryCaption", "COUNTRY", MenuKit.CaptionFont, Palette.Caption, HorizontalAlign.Left);
        countryCaption.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 240f), new Vector2(400f, 40f), new Vector2(0f, 1f));
        var country = MenuKit.Label(frame, "TextPlayerCountry", "", 44f, Palette.Text, HorizontalAlign.Left);
        country.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 282f), new Vector2(400f, 70f), new Vector2(0f, 1f));
        country.SceneObject.AddComponent<ShrinkToFit>();
        script.TextPlayerCountry = country;
        var editCountry = MenuKit.Button(frame, ButtonPlayerCountryName, "EDIT", ButtonStyle.Secondary, EditButton, 36f, clickSound: false);
        MenuKit.At(editCountry, new Vector2(1f, 1f), new Vector2(-70f, -HeaderHeight - 262f), EditButton, new Vector2(1f, 1f));
        editCountry.OnClick.AddListener(script.EditCountry);

        // The editors are given the profile's panel as parent, not its frame, so an editor's shade
        // covers the whole profile window, and hiding the profile takes an open editor away with
        // it.
        BuildNameEditor(kit, panel, script);
        var saveCountry = BuildCountryEditor(kit, panel, script);
        script.PanelProfile = panel;
        // Hidden after all its parts are in place. The panel is the shade, the parent of the frame
        // and of both editors, so this one switch covers them all.
        panel.SetActive(false);
        return new Profile(editName.SceneObject, editCountry.SceneObject, close.SceneObject, saveCountry);
    }

    // The rank's badge and name, and the experience inside the rank on its bar, under the flag.
    private static void BuildRank(SceneObject frame)
    {
        var group = UiBuild.Element(frame, "Rank");
        group.Place(new Vector2(0f, 1f), new Vector2(90f, -HeaderHeight - 300f), new Vector2(RankWidth, 200f), new Vector2(0f, 1f));
        var g = group.SceneObject;
        var badge = UiBuild.Image(g, "ImageRank");
        badge.UiRect.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(110f, 110f), new Vector2(0f, 1f));
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        var rank = MenuKit.Label(g, "TextPlayerRank", "", 40f, Palette.Accent, HorizontalAlign.Left);
        rank.UiRect.Place(new Vector2(0f, 1f), new Vector2(130f, -8f), new Vector2(RankWidth - 130f, 52f), new Vector2(0f, 1f));
        var exp = MenuKit.Label(g, "TextExp", "", MenuKit.CaptionFont + 2f, Palette.Caption, HorizontalAlign.Left);
        exp.UiRect.Place(new Vector2(0f, 1f), new Vector2(130f, -62f), new Vector2(RankWidth - 130f, 40f), new Vector2(0f, 1f));
        var bar = MenuKit.Bar(g, "ExpBar", new Vector2(RankWidth, 26f));
        // The image returned by the kit is the bar's fill, which FillExpBarScript receives below.
        // The object to place is its parent; placing the image itself would move the fill inside
        // its track. The parent is taken for granted here.
        UiRect.Of(bar.SceneObject.Parent!).Place(new Vector2(0f, 1f), new Vector2(0f, -136f), new Vector2(RankWidth, 26f), new Vector2(0f, 1f));
        g.AddComponent<FillExpBarScript>(f =>
        {
            f.ImageRank = badge;
            f.TextPlayerRank = rank;
            f.TextExp = exp;
            f.ImageExp = bar;
        });
    }

    /// <summary>
    /// Builds the name editor as a dialog over the profile. The text field reports each change to
    /// the script's CheckNameEnteredOnChange, and saving goes through SaveName. The save button is
    /// also left on the script, from where Build passes it to the tutorial.
    /// </summary>
    private static void BuildNameEditor(MenuScene kit, SceneObject profile, LoginSceneScript script)
    {
        var (editor, frame) = Dialog(profile, ImgEditNameName, "YOUR NAME", EditorFrame);
        var field = UiBuild.InputField(frame, LoginSceneScript.InputFieldName, "Type your name", 48f);
        field.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight - 50f), new Vector2(EditorFrame.X - 160f, 96f), new Vector2(0.5f, 1f));
        // Sets the upper limit alone. The tutorial's hint asks for at least 4 letters, but no
        // lower limit is set on the field; the check runs in the script when the text changes.
        field.CharacterLimit = NameCharacterLimit;
        field.OnValueChanged.AddListener(script.CheckNameEnteredOnChange);
        script.InputPlayerName = field;

        var message = MenuKit.Label(frame, TextBadWordName, "", 32f, Palette.Danger, HorizontalAlign.Center);
        message.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight - 170f), new Vector2(EditorFrame.X - 120f, 50f), new Vector2(0.5f, 1f));
        // Starts hidden and empty, between the field, which ends 256 units below the frame's top,
        // and the buttons, which start at 374. It covers 280 to 330.
        message.SceneObject.SetActive(false);
        script.textBadWord = message.SceneObject;

        var (cancel, save) = DialogButtons(frame, ButtonCancelNameName, "CANCEL", LoginSceneScript.ButtonSaveName, "SAVE");
        cancel.OnClick.AddListener(script.CloseEditName);
        save.OnClick.AddListener(script.SaveName);
        kit.Keys.AddBack(cancel);
        kit.Keys.AddConfirm(save);
        script.buttonSaveName = save;
        script.ImgEditName = editor;
        editor.SetActive(false);
    }

    /// <summary>
    /// Builds the country editor and returns its save button, which the tutorial needs. The
    /// dropdown gets no entries here, so its list has to be filled by another piece of code before
    /// the player can choose.
    /// </summary>
    private static Button BuildCountryEditor(MenuScene kit, SceneObject profile, LoginSceneScript script)
    {
        var (editor, frame) = Dialog(profile, ImgEditCountryName, "YOUR COUNTRY", EditorFrame);
        var preview = UiBuild.Image(frame, "ImageFlagPreview");
        preview.UiRect.Place(new Vector2(0f, 1f), new Vector2(80f, -HeaderHeight - 40f), new Vector2(180f, 120f), new Vector2(0f, 1f));
        preview.PreserveAspect = true;
        preview.RaycastTarget = false;
        script.imageFlagPreview = preview;

        var dropdown = UiBuild.Dropdown(frame, LoginSceneScript.DropdownCountryName, 40f);
        // The width is what remains beside the preview: 960 - 380 = 580, from 300 to 880, while
        // the flag covers 80 to 260. Both are centred 210 units below the frame's top.
        dropdown.Rect().Place(new Vector2(1f, 1f), new Vector2(-80f, -HeaderHeight - 52f), new Vector2(EditorFrame.X - 380f, 96f), new Vector2(1f, 1f));
        dropdown.ItemHeight = 60f;
        dropdown.ItemFontSize = 34f;
        // Short enough to open above the tutorial's hint bar.
        dropdown.MaxListHeight = 400f;
        // Choosing an entry runs the preview; the choice goes to SaveCountry when the save button
        // is pressed.
        dropdown.OnValueChanged.AddListener(script.PreviewCountry);
        // The script has two fields for the dropdown, differing in the case of the first letter,
        // and both must refer to the same object.
        script.dropdownCountry = dropdown;
        script.DropdownCountry = dropdown;

        var (cancel, save) = DialogButtons(frame, ButtonCancelCountryName, "CANCEL", LoginSceneScript.ButtonSaveCountry, "SAVE");
        cancel.OnClick.AddListener(script.CloseEditCountry);
        save.OnClick.AddListener(script.SaveCountry);
        kit.Keys.AddBack(cancel);
        kit.Keys.AddConfirm(save);
        script.ImgEditCountry = editor;
        editor.SetActive(false);
        return save;
    }

    // ---- settings, about, reset ----

    private static void BuildSettings(MenuScene kit, LoginSceneScript script)
    {
        var (panel, frame) = Dialog(kit.Canvas, PanelSettingsName, "SETTINGS", SettingsFrame);
        var close = CloseButton(frame, ButtonCloseSettingsName);
        close.OnClick.AddListener(script.ShowHideSettings);
        kit.Keys.AddBack(close);

        var rows = UiBuild.Element(frame, "Rows");
        rows.Place(new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight - 30f), new Vector2(SettingsFrame.X - 160f, 540f), new Vector2(0.5f, 1f));
        // Sits on the rows' object and gets its music clip in the callback; the switches are
        // assigned in the loop below, one pair per pass.
        var sound = rows.SceneObject.AddComponent<SoundControl>(c => c.clipBgMusic = kit.Host.Resources.LoadSound(MainAudioSource.MusicClip));
        var width = SettingsFrame.X - 160f;
        // One pass for each row. The second value is the caption on screen, while the first
        // becomes part of the objects' names: "Sound" gives "TextSound", "ButtonSoundOn" and
        // "ButtonSoundOff". The rows are 100 units apart and 84 high, so 16 units lie between
        // them.
        foreach (var (row, caption, y) in new[] { ("Sound", "SOUND", 0f), ("Music", "MUSIC", -100f) })
        {
            var label = MenuKit.Label(rows.SceneObject, "Text" + row, caption, MenuKit.ButtonFont, Palette.Text, HorizontalAlign.Left);
            label.UiRect.Place(new Vector2(0f, 1f), new Vector2(0f, y), new Vector2(260f, SwitchSize.Y), new Vector2(0f, 1f));
            var icon = row == "Sound" ? "sound" : "music";
            var on = MenuKit.IconButton(rows.SceneObject, "Button" + row + "On", icon + "_on", size: SwitchSize);
            MenuKit.At(on, new Vector2(1f, 1f), new Vector2(-SwitchSize.X - Gap, y), SwitchSize, new Vector2(1f, 1f));
            var off = MenuKit.IconButton(rows.SceneObject, "Button" + row + "Off", icon + "_off", size: SwitchSize);
            MenuKit.At(off, new Vector2(1f, 1f), new Vector2(0f, y), SwitchSize, new Vector2(1f, 1f));
            // The row's name decides which pair of fields and listeners is used, and whatever is
            // not "Sound" is treated as music. A third entry in the list above would therefore
            // overwrite the music switches.
            if (row == "Sound")
            {
                sound.buttonSoundOn = on;
                sound.buttonSoundOff = off;
                on.OnClick.AddListener(sound.TurnOnSound);
                off.OnClick.AddListener(sound.TurnOffSound);
            }
            else
            {
                sound.buttonMusicOn = on;
                sound.buttonMusicOff = off;
                on.OnClick.AddListener(sound.TurnOnMusic);
                off.OnClick.AddListener(sound.TurnOffMusic);
            }
        }

        // Volumes, the window, the battle's keys and the rest: the options screen over this panel.
        var optionsScreen = OptionsScreenBuilder.Build(kit.Host);
        var options = MenuKit.Button(rows.SceneObject, ButtonOptionsName, "MORE OPTIONS", ButtonStyle.Secondary, new Vector2(width, 96f), icon: "settings");
        // The three wide buttons are 96 high and start at 216, 328 and 440, which is 112 apart
        // with 16 units between them. The last ends at 536, inside the rows' height of 540, so a
        // further button needs a taller frame.
        MenuKit.At(options, new Vector2(0.5f, 1f), new Vector2(0f, -216f), new Vector2(width, 96f), new Vector2(0.5f, 1f));
        options.OnClick.AddListener(optionsScreen.Open);
        // The options screen receives this dialog's frame, the window without its shade, and the
        // sound control, so it has to be built before these two lines and after the control.
        optionsScreen.openedFrom = frame;
        optionsScreen.soundControl = sound;
        var about = MenuKit.Button(rows.SceneObject, "ButtonAboutGame", "ABOUT THE GAME", ButtonStyle.Secondary, new Vector2(width, 96f), icon: "info");
        MenuKit.At(about, new Vector2(0.5f, 1f), new Vector2(0f, -328f), new Vector2(width, 96f), new Vector2(0.5f, 1f));
        // The same method serves the top bar's info button, this one and the about dialog's own
        // close button, so it must both open and close the dialog.
        about.OnClick.AddListener(script.ShowHideAboutGame);
        var reset = MenuKit.Button(rows.SceneObject, ButtonResetName, "RESET GAME", ButtonStyle.Secondary, new Vector2(width, 96f), icon: "reset");
        MenuKit.At(reset, new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(width, 96f), new Vector2(0.5f, 1f));
        // The kit may return no label for a button; the colour is then left alone.
        if (MenuKit.LabelOf(reset) is { } resetLabel)
        {
            resetLabel.Color = Palette.Danger;
        }

        reset.OnClick.AddListener(script.ShowResetPanel);
        script.PanelSettings = panel;
        panel.SetActive(false);
    }

    private static void BuildAbout(MenuScene kit, LoginSceneScript script)
    {
        var (panel, frame) = Dialog(kit.Canvas, PanelAboutName, "ABOUT", AboutFrame);
        var close = CloseButton(frame, ButtonCloseAboutName);
        close.OnClick.AddListener(script.ShowHideAboutGame);
        kit.Keys.AddBack(close);
        var text = MenuKit.Paragraph(frame, "TextAbout", AboutText, MenuKit.BodyFont, Palette.Text);
        // The text leaves 112 + 84 + 30 = 226 units free below for the links and the version, and
        // 110 + 40 = 150 above for the title. In the 760-high frame 384 units remain, which a
        // longer text has to fit.
        text.UiRect.Stretch(70f, LinksBottom + LinkButton.Y + 30f, 70f, HeaderHeight + 40f);
        AboutLinks(kit, frame);
        var version = MenuKit.Label(frame, "TextVersion", "", MenuKit.CaptionFont, Palette.Caption, HorizontalAlign.Left);
        version.UiRect.Place(new Vector2(0f, 0f), new Vector2(70f, 50f), new Vector2(600f, 40f), new Vector2(0f, 0f));
        script.TextVersion = version;
        script.PanelAboutGame = panel;
        panel.SetActive(false);
    }

    // Share, rate and the two pages, in a row above the version.
    private static void AboutLinks(MenuScene kit, SceneObject frame)
    {
        var share = AdsBuilder.ShareNote(kit.ControlObject, kit.Canvas);
        // One entry per button: object name, label, icon or null for none, and the action of a
        // press. The row's width is worked out from the number of entries, so a new link needs a
        // line here and enough room in the frame.
        var links = new (string Name, string Label, string? Icon, Action Press)[]
        {
            (ButtonShareName, "SHARE", "share", share.OnAndroidTextSharingClick),
            (ButtonRateName, "RATE", "rate", share.RateUs),
            (ButtonMoreGamesName, "MORE GAMES", null, share.GoToUrl),
            (ButtonPrivacyName, "PRIVACY", null, share.PrivacyPolicy),
        };
        // Left edge of a row centred on the frame: half of all widths and the gaps between them.
        // Four buttons take 4 × 206 = 824 units and three gaps, out of the frame's 1000.
        var left = -((links.Length * LinkButton.X) + ((links.Length - 1) * Gap)) / 2f;
        for (var i = 0; i < links.Length; i++)
        {
            var (name, label, icon, press) = links[i];
            var button = MenuKit.Button(frame, name, label, ButtonStyle.Secondary, LinkButton, 30f, icon);
            // The pivot is the button's lower left corner, so the position is its left edge and
            // not its centre; with the centre as pivot the row would shift by half a button.
            MenuKit.At(button, new Vector2(0.5f, 0f), new Vector2(left + (i * (LinkButton.X + Gap)), LinksBottom), LinkButton, Vector2.Zero);
            button.OnClick.AddListener(press);
        }
    }

    private static void BuildReset(MenuScene kit, LoginSceneScript script)
    {
        var (panel, frame) = Dialog(kit.Canvas, PanelResetName, "RESET THE GAME?", ResetFrame);
        var text = MenuKit.Paragraph(frame, "TextReset", ResetText, 36f, Palette.Text);
        text.Horizontal = HorizontalAlign.Center;
        // Leaves 170 units at the bottom, more than the 50 + 96 = 146 that the buttons reach, and
        // 140 at the top for the title.
        text.UiRect.Stretch(70f, 170f, 70f, HeaderHeight + 30f);
        var (cancel, confirm) = DialogButtons(frame, ButtonResetCancelName, "CANCEL", ButtonResetConfirmName, "RESET");
        if (MenuKit.LabelOf(confirm) is { } label)
        {
            label.Color = Palette.Text;
        }

        // DialogButtons makes the right button in the primary style, so the danger colour is set
        // afterwards. The button is taken to have an image.
        confirm.Image!.Color = Palette.Danger;
        cancel.OnClick.AddListener(script.HideResetPanel);
        confirm.OnClick.AddListener(script.ResetGame);
        // Escape cancels; nothing but a press confirms the erasing of everything.
        kit.Keys.AddBack(cancel);
        script.PanelReset = panel;
        panel.SetActive(false);
    }

    // ---- pieces ----

    // A line of text on a dark pill, readable over the sky and the ground alike.
    private static SceneObject Note(SceneObject parent, string name, string value, Color color, float y)
    {
        var pill = UiBuild.Panel(parent, name, Palette.Panel);
        var text = MenuKit.Label(pill.SceneObject, "Text", value, MenuKit.CaptionFont + 2f, color);
        // The pill is as wide as its text plus 48 units. It is measured once, here, so a text that
        // is changed later would keep the old width.
        var width = text.PreferredWidth + 48f;
        pill.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(width, 46f));
        pill.RaycastTarget = false;
        text.UiRect.Stretch();
        return pill.SceneObject;
    }

    // A full-screen shade that takes every press (the menu behind stays out of reach) and an opaque window on it
    // with its title.
    private static (SceneObject Panel, SceneObject Frame) Dialog(SceneObject parent, string name, string title, Vector2 size)
    {
        // The shade carries the dialog's name and is the object to show and hide. The frame is its
        // child and holds the contents, which is why both are returned.
        var dim = UiBuild.Image(parent, name);
        dim.UiRect.Stretch();
        dim.Color = Palette.Shade;
        var frame = MenuKit.Panel(dim.SceneObject, "Frame", size, opaque: true);
        MenuKit.Title(frame.SceneObject, title, MenuKit.HeadingFont + 8f);
        return (dim.SceneObject, frame.SceneObject);
    }

    /// <summary>
    /// Makes the pair of buttons at the foot of a dialog, the cautious choice on the left and the
    /// main one on the right. Listeners and keys are left to the caller, since the reset dialog
    /// gives its main button no key.
    /// </summary>
    private static (Button Left, Button Right) DialogButtons(SceneObject frame, string leftName, string leftLabel, string rightName, string rightLabel)
    {
        const float y = 50f;
        var left = MenuKit.Button(frame, leftName, leftLabel, ButtonStyle.Secondary, DialogButton, clickSound: false);
        // Button centres lie half a width and a whole gap from the middle, so the space between
        // the two buttons is two gaps.
        MenuKit.At(left, new Vector2(0.5f, 0f), new Vector2(-(DialogButton.X / 2f) - Gap, y), DialogButton, new Vector2(0.5f, 0f));
        var right = MenuKit.Button(frame, rightName, rightLabel, ButtonStyle.Primary, DialogButton, clickSound: false);
        MenuKit.At(right, new Vector2(0.5f, 0f), new Vector2((DialogButton.X / 2f) + Gap, y), DialogButton, new Vector2(0.5f, 0f));
        return (left, right);
    }

    private static Button CloseButton(SceneObject frame, string name, bool clickSound = true)
    {
        var close = MenuKit.IconButton(frame, name, "close", size: CloseSize, clickSound: clickSound);
        // Anchored and pivoted at the top right, so it ends 28 units from the frame's right edge
        // and covers 22 to 106 from the top, just inside HeaderHeight.
        MenuKit.At(close, new Vector2(1f, 1f), new Vector2(-28f, -22f), CloseSize, new Vector2(1f, 1f));
        return close;
    }

    /// <summary>
    /// Shorthand for placing the text field and the dropdown.
    /// </summary>
    private static UiRect Rect(this Selectable selectable) => UiRect.Of(selectable.SceneObject);
}
