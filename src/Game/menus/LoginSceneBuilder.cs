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
    public const string CanvasName = "Canvas";
    public const string ButtonProfileName = TutorialScript.ButtonProfileName;
    public const string ButtonSettingsName = "ButtonSettings";
    public const string ButtonAboutName = "ButtonAbout";
    public const string ButtonMissionsName = "ButtonMissions";
    public const string ButtonTroopsName = "ButtonTroops";
    public const string ButtonTeamName = "ButtonTeam";
    public const string ButtonWorldMapName = "ButtonWorldMap";
    public const string ButtonWorldMapTextName = "ButtonWorldMapText";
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
    public const string PanelProfileName = "PanelProfile";
    public const string PanelSettingsName = "PanelSettings";
    public const string PanelAboutName = "PanelAboutGame";
    public const string PanelResetName = "PanelReset";
    public const string ImgEditNameName = "ImgEditName";
    public const string ImgEditCountryName = "ImgEditCountry";
    public const string TextBadWordName = "TextBadWord";
    public const string TextMaintenanceName = "TextMaintenence";
    public const string TextWorldMapLockedName = "TextWorldMapLocked";
    public const string TutorialName = "Tutorial";
    public const string TutorialCanvasName = "TutorialCanvas";

    /// <summary>The hints lie over the profile and its editors, which the first steps happen in.</summary>
    public const int TutorialSortingOrder = 10;

    /// <summary>Where the profile's parts lie, for the lookups by path.</summary>
    public const string ProfilePath = CanvasName + "/" + PanelProfileName + "/Frame/";
    public const string NameEditorPath = CanvasName + "/" + PanelProfileName + "/" + ImgEditNameName + "/Frame/";
    public const string CountryEditorPath = CanvasName + "/" + PanelProfileName + "/" + ImgEditCountryName + "/Frame/";

    /// <summary>Longest name the field takes: it has to fit the battle's headers and the world map's labels.</summary>
    public const int NameCharacterLimit = 20;

    /// <summary>The six hints, step by step.</summary>
    public static readonly string[] TutorialHints =
    [
        "STEP 1 OF 6  Open your PROFILE at the top left.",
        "STEP 2 OF 6  Press EDIT beside your name, type a name of at least 4 letters and press SAVE.",
        "STEP 3 OF 6  Press EDIT beside your country, choose the country you fight for and press SAVE.",
        "STEP 4 OF 6  Close the profile and open TROOPS: take the second soldier.",
        "STEP 5 OF 6  Open TEAM and put the soldier you took into your team.",
        "STEP 6 OF 6  You are ready. Press MISSIONS and choose your first battle.",
    ];

    public const string AboutText =
        "Tervalor is a war of fronts: deploy soldiers, vehicles, tanks, artillery and aircraft from ten slots, " +
        "capture every base and raise your country's flag over the whole line.\n\n" +
        "Win missions to earn experience, climb ten ranks and open more slots. Take new troops as you advance, " +
        "and once all 100 missions are won, carry the war onto the world map against other players' flags.";

    public const string ResetText = "Everything is erased: your name, country, missions, rank, troops, team and settings. This cannot be undone.";

    // ---- layout, canvas units of the 1080-high reference ----
    private const float Margin = 36f;
    private static readonly Vector2 CardSize = new(640f, 150f);
    private static readonly Vector2 CardFlagSize = new(150f, 100f);
    private static readonly Vector2 IconButtonSize = new(112f, 112f);
    private static readonly Vector2 LogoSize = new(820f, 240f);
    private const float LogoTop = 40f;
    private const float ColumnWidth = 660f;
    private const float MissionsY = 90f;
    private const float MissionsHeight = 140f;
    private const float RowY = -60f;
    private const float RowHeight = 120f;
    private const float WorldY = -200f;
    private const float WorldHeight = 110f;
    private const float Gap = 20f;
    private static readonly Vector2 HintSize = new(1240f, 104f);
    private const float HintBottom = 28f;

    private static readonly Vector2 ProfileFrame = new(1160f, 700f);
    private static readonly Vector2 EditorFrame = new(960f, 520f);
    private static readonly Vector2 SettingsFrame = new(760f, 600f);
    private static readonly Vector2 AboutFrame = new(1000f, 640f);
    private static readonly Vector2 ResetFrame = new(900f, 480f);
    private const float HeaderHeight = 110f;
    private const float CornerRadius = 165f;
    private static readonly Vector2 DialogButton = new(340f, 96f);

    private static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    private static readonly Color HintColor = Color.FromBytes(0x1C, 0x23, 0x2B, 235);

    private const string PanelSprite = "Images/UI/panel";
    private const string AmberButton = "Images/UI/button_normal";
    private const string SlateButton = "Images/UI/button2_normal";
    private const string LogoSprite = "Images/UI/logo";
    private const string IconFolder = "Images/Icons/";
    private const string RankFolder = "Images/Ranks/rank";

    /// <summary>The backdrop's battlefield view.</summary>
    public const int BackdropView = 1;

    public static void Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var backdrop = MenuBackdrop.Build(host, BackdropView);
        var canvas = UiBuild.Canvas(host, CanvasName).SceneObject;
        var menu = new SceneObject(host, "LoginSceneManager");
        var script = menu.AddComponent<LoginSceneScript>();
        var tutorial = menu.AddComponent<TutorialScript>();

        script.FlagObject = backdrop.FlagLeft;
        script.FlagObject2 = backdrop.FlagRight;

        // Shading at top and bottom keeps the texts readable over a bright sky.
        var shade = UiBuild.Image(canvas, "Shade");
        shade.UiRect.Stretch();
        shade.Color = new Color(0f, 0f, 0f, 0.28f);
        shade.RaycastTarget = false;

        BuildTopBar(host, canvas, script);
        var column = BuildColumn(host, canvas, script, menu);
        var hints = BuildTutorialBar(UiBuild.Canvas(host, TutorialCanvasName, TutorialSortingOrder).SceneObject);

        var profile = BuildProfile(host, canvas, script, menu);
        BuildSettings(host, canvas, script, menu);
        BuildAbout(host, canvas, script, menu);
        BuildReset(host, canvas, script, menu);

        tutorial.TotorialTextProfile = hints[0];
        tutorial.TotorialTextEditName = hints[1];
        tutorial.TotorialTextEditCountry = hints[2];
        tutorial.TotorialTextEditTroops = hints[3];
        tutorial.TotorialTextEditTeam = hints[4];
        tutorial.TotorialTextReady = hints[5];
        tutorial.btnSaveName = script.buttonSaveName;
        tutorial.btnSaveCountry = profile.SaveCountry;
        tutorial.buttonTroops = column.Troops;
        tutorial.buttonTeam = column.Team;
        tutorial.buttonMissions = column.Missions;
        tutorial.buttonProfile = canvas.FindByPath("TopBar/" + ButtonProfileName);
        tutorial.buttonPlayerName = profile.EditName;
        tutorial.buttonPlayerCountry = profile.EditCountry;
        tutorial.buttonCloseProfile = profile.Close;
    }

    // ---- the main screen ----

    private static void BuildTopBar(Host host, SceneObject canvas, LoginSceneScript script)
    {
        var bar = UiBuild.Element(canvas, "TopBar");
        bar.Stretch();

        var card = SpriteButton(host, bar.SceneObject, ButtonProfileName, null, SlateButton, UiStyle.Text, 40f);
        UiRect.Of(card.SceneObject).Place(new Vector2(0f, 1f), new Vector2(Margin, -Margin), CardSize, new Vector2(0f, 1f));
        card.OnClickSend(script.SceneObject, nameof(LoginSceneScript.ShowHideProfile));
        var flag = UiBuild.Image(card.SceneObject, "ImageFlag");
        flag.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(26f, 0f), CardFlagSize, new Vector2(0f, 0.5f));
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        var caption = Label(card.SceneObject, "TextCaption", "PROFILE", 26f, UiStyle.Caption, HorizontalAlign.Left);
        caption.UiRect.Place(new Vector2(0f, 1f), new Vector2(CardFlagSize.X + 50f, -22f), new Vector2(420f, 34f), new Vector2(0f, 1f));
        var name = Label(card.SceneObject, "TextPlayerNameMain", "", 46f, UiStyle.Text, HorizontalAlign.Left);
        name.UiRect.Place(new Vector2(0f, 0f), new Vector2(CardFlagSize.X + 50f, 26f), new Vector2(420f, 64f), new Vector2(0f, 0f));
        name.SceneObject.AddComponent<ShrinkToFit>();
        script.TextPlayerNameMain = name;
        var noName = Label(card.SceneObject, "TextNoName", "No name yet", 40f, UiStyle.Caption, HorizontalAlign.Left);
        noName.UiRect.Place(new Vector2(0f, 0f), new Vector2(CardFlagSize.X + 50f, 26f), new Vector2(420f, 64f), new Vector2(0f, 0f));
        script.textNoName = noName.SceneObject;
        script.imageFlagMain = flag;

        var settings = IconButton(host, bar.SceneObject, ButtonSettingsName, "settings");
        UiRect.Of(settings.SceneObject).Place(new Vector2(1f, 1f), new Vector2(-Margin, -Margin), IconButtonSize, new Vector2(1f, 1f));
        settings.OnClickSend(script.SceneObject, nameof(LoginSceneScript.ShowHideSettings));
        var about = IconButton(host, bar.SceneObject, ButtonAboutName, "info");
        UiRect.Of(about.SceneObject).Place(new Vector2(1f, 1f), new Vector2(-Margin - IconButtonSize.X - Gap, -Margin), IconButtonSize, new Vector2(1f, 1f));
        about.OnClickSend(script.SceneObject, nameof(LoginSceneScript.ShowHideAboutGame));
    }

    private sealed record Column(SceneObject Missions, SceneObject Troops, SceneObject Team);

    private static Column BuildColumn(Host host, SceneObject canvas, LoginSceneScript script, SceneObject menu)
    {
        var logo = UiBuild.Image(canvas, "Logo", host.Resources.LoadSprite(LogoSprite));
        logo.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -LogoTop), LogoSize, new Vector2(0.5f, 1f));
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;

        var column = UiBuild.Element(canvas, "MenuColumn");
        column.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(ColumnWidth, 600f));
        var c = column.SceneObject;

        var missions = SpriteButton(host, c, ButtonMissionsName, "MISSIONS", AmberButton, UiStyle.Slate, 64f);
        UiRect.Of(missions.SceneObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, MissionsY), new Vector2(ColumnWidth, MissionsHeight));
        AddIcon(host, missions.SceneObject, "missions", UiStyle.Slate, 84f);
        missions.OnClick.AddListener(menu.AddComponent<LoginScript>().Missions);

        var half = (ColumnWidth - Gap) / 2f;
        var troops = SpriteButton(host, c, ButtonTroopsName, "TROOPS", SlateButton, UiStyle.Text, 46f);
        UiRect.Of(troops.SceneObject).Place(new Vector2(0.5f, 0.5f), new Vector2(-(half + Gap) / 2f, RowY), new Vector2(half, RowHeight));
        AddIcon(host, troops.SceneObject, "troops", UiStyle.Accent, 64f);
        troops.OnClickLoad(host, SceneNames.TroopsScene);
        var team = SpriteButton(host, c, ButtonTeamName, "TEAM", SlateButton, UiStyle.Text, 46f);
        UiRect.Of(team.SceneObject).Place(new Vector2(0.5f, 0.5f), new Vector2((half + Gap) / 2f, RowY), new Vector2(half, RowHeight));
        AddIcon(host, team.SceneObject, "team", UiStyle.Accent, 64f);
        team.OnClickLoad(host, SceneNames.SlotsScene);

        var worldIcon = IconButton(host, c, ButtonWorldMapName, "worldmap");
        UiRect.Of(worldIcon.SceneObject).Place(new Vector2(0.5f, 0.5f), new Vector2((-ColumnWidth / 2f) + (WorldHeight / 2f), WorldY), new Vector2(WorldHeight, WorldHeight));
        worldIcon.OnClickLoad(host, SceneNames.LoadingScreenScene);
        var world = SpriteButton(host, c, ButtonWorldMapTextName, "WORLD WAR", SlateButton, UiStyle.Text, 46f);
        UiRect.Of(world.SceneObject).Place(new Vector2(0.5f, 0.5f), new Vector2((WorldHeight + Gap) / 2f, WorldY), new Vector2(ColumnWidth - WorldHeight - Gap, WorldHeight));
        world.OnClickLoad(host, SceneNames.LoadingScreenScene);

        var locked = Label(c, TextWorldMapLockedName, "Win all 100 missions to open the world war.", 28f, UiStyle.Caption, HorizontalAlign.Center);
        locked.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, WorldY - (WorldHeight / 2f) - 28f), new Vector2(ColumnWidth + 200f, 40f));
        var maintenance = Label(c, TextMaintenanceName, "The world war is closed for maintenance. Please come back later.", 28f, UiStyle.Accent, HorizontalAlign.Center);
        maintenance.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, WorldY - (WorldHeight / 2f) - 28f), new Vector2(ColumnWidth + 300f, 40f));
        maintenance.SceneObject.SetActive(false);

        script.buttonWorldMap = worldIcon;
        script.buttonWorldMapText = world;
        script.textMaintenence = maintenance.SceneObject;
        script.textWorldMapLocked = locked.SceneObject;
        return new Column(missions.SceneObject, troops.SceneObject, team.SceneObject);
    }

    private static SceneObject[] BuildTutorialBar(SceneObject canvas)
    {
        var bar = UiBuild.Element(canvas, TutorialName);
        bar.Place(new Vector2(0.5f, 0f), new Vector2(0f, HintBottom), HintSize, new Vector2(0.5f, 0f));
        var hints = new SceneObject[TutorialHints.Length];
        for (var i = 0; i < hints.Length; i++)
        {
            var panel = UiBuild.Panel(bar.SceneObject, "TotorialText" + (i + 1), HintColor);
            panel.UiRect.Stretch();
            panel.RaycastTarget = false;
            var edge = UiBuild.Image(panel.SceneObject, "Accent");
            edge.UiRect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(12f, HintSize.Y), new Vector2(0f, 0.5f));
            edge.Color = UiStyle.Accent;
            edge.RaycastTarget = false;
            var text = Label(panel.SceneObject, "Text", TutorialHints[i], 34f, UiStyle.Text, HorizontalAlign.Left);
            text.UiRect.Stretch(40f, 8f, 24f, 8f);
            text.Wrap = true;
            panel.SceneObject.SetActive(false);
            hints[i] = panel.SceneObject;
        }

        return hints;
    }

    // ---- the profile and its editors ----

    private sealed record Profile(SceneObject EditName, SceneObject EditCountry, SceneObject Close, Button SaveCountry);

    private static Profile BuildProfile(Host host, SceneObject canvas, LoginSceneScript script, SceneObject menu)
    {
        var (panel, frame) = Dialog(host, canvas, PanelProfileName, "PROFILE", ProfileFrame);
        var close = CloseButton(host, frame, ButtonCloseProfileName);
        close.OnClickSend(menu, nameof(LoginSceneScript.ShowHideProfile));
        script.buttonCloseProfile = close;

        var flag = UiBuild.Image(frame, "ImageFlagEdit");
        flag.UiRect.Place(new Vector2(0f, 1f), new Vector2(90f, -HeaderHeight - 60f), new Vector2(330f, 220f), new Vector2(0f, 1f));
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        script.imageFlagEdit = flag;
        var rank = UiBuild.Image(frame, "ImageRank");
        rank.UiRect.Place(new Vector2(0f, 1f), new Vector2(90f, -HeaderHeight - 320f), new Vector2(120f, 120f), new Vector2(0f, 1f));
        rank.PreserveAspect = true;
        rank.RaycastTarget = false;
        var rankText = Label(frame, "TextRank", "", 38f, UiStyle.Accent, HorizontalAlign.Left);
        rankText.UiRect.Place(new Vector2(0f, 1f), new Vector2(230f, -HeaderHeight - 350f), new Vector2(220f, 60f), new Vector2(0f, 1f));
        script.imageRank = rank;
        script.TextRank = rankText;

        const float fieldsX = 500f;
        var nameCaption = Label(frame, "TextNameCaption", "NAME", 28f, UiStyle.Caption, HorizontalAlign.Left);
        nameCaption.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 50f), new Vector2(400f, 40f), new Vector2(0f, 1f));
        var name = Label(frame, LoginSceneScript.TextProfileName, "", 54f, UiStyle.Text, HorizontalAlign.Left);
        name.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 92f), new Vector2(400f, 70f), new Vector2(0f, 1f));
        name.SceneObject.AddComponent<ShrinkToFit>();
        script.TextPlayerNameEdit = name;
        var noName = Label(frame, "TextNoName", "No name yet", 44f, UiStyle.Caption, HorizontalAlign.Left);
        noName.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 92f), new Vector2(400f, 70f), new Vector2(0f, 1f));
        script.textNoNameEdit = noName.SceneObject;
        var editName = SpriteButton(host, frame, ButtonPlayerNameName, "EDIT", SlateButton, UiStyle.Text, 36f);
        UiRect.Of(editName.SceneObject).Place(new Vector2(1f, 1f), new Vector2(-70f, -HeaderHeight - 72f), new Vector2(180f, 84f), new Vector2(1f, 1f));
        editName.OnClickSend(menu, nameof(LoginSceneScript.EditName));

        var countryCaption = Label(frame, "TextCountryCaption", "COUNTRY", 28f, UiStyle.Caption, HorizontalAlign.Left);
        countryCaption.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 240f), new Vector2(400f, 40f), new Vector2(0f, 1f));
        var country = Label(frame, "TextPlayerCountry", "", 44f, UiStyle.Text, HorizontalAlign.Left);
        country.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 282f), new Vector2(400f, 70f), new Vector2(0f, 1f));
        country.SceneObject.AddComponent<ShrinkToFit>();
        script.TextPlayerCountry = country;
        var editCountry = SpriteButton(host, frame, ButtonPlayerCountryName, "EDIT", SlateButton, UiStyle.Text, 36f);
        UiRect.Of(editCountry.SceneObject).Place(new Vector2(1f, 1f), new Vector2(-70f, -HeaderHeight - 262f), new Vector2(180f, 84f), new Vector2(1f, 1f));
        editCountry.OnClickSend(menu, nameof(LoginSceneScript.EditCountry));

        var rule = UiBuild.Image(frame, "Rule");
        rule.UiRect.Place(new Vector2(0f, 1f), new Vector2(fieldsX, -HeaderHeight - 200f), new Vector2(ProfileFrame.X - fieldsX - 70f, 3f), new Vector2(0f, 1f));
        rule.Color = UiStyle.Track;
        rule.RaycastTarget = false;

        BuildNameEditor(host, panel, script, menu);
        var saveCountry = BuildCountryEditor(host, panel, script, menu);
        script.PanelProfile = panel;
        panel.SetActive(false);
        return new Profile(editName.SceneObject, editCountry.SceneObject, close.SceneObject, saveCountry);
    }

    private static void BuildNameEditor(Host host, SceneObject profile, LoginSceneScript script, SceneObject menu)
    {
        var (editor, frame) = Dialog(host, profile, ImgEditNameName, "YOUR NAME", EditorFrame);
        var field = UiBuild.InputField(frame, LoginSceneScript.InputFieldName, "Type your name", 48f);
        field.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight - 50f), new Vector2(EditorFrame.X - 160f, 96f), new Vector2(0.5f, 1f));
        field.CharacterLimit = NameCharacterLimit;
        field.OnValueChanged.AddListener(script.CheckNameEnteredOnChange);
        script.InputPlayerName = field;

        var message = Label(frame, TextBadWordName, "", 32f, UiStyle.Danger, HorizontalAlign.Center);
        message.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight - 170f), new Vector2(EditorFrame.X - 120f, 50f), new Vector2(0.5f, 1f));
        message.SceneObject.SetActive(false);
        script.textBadWord = message.SceneObject;

        var (cancel, save) = DialogButtons(host, frame, EditorFrame, ButtonCancelNameName, "CANCEL", LoginSceneScript.ButtonSaveName, "SAVE", UiStyle.Slate);
        cancel.OnClickSend(menu, nameof(LoginSceneScript.CloseEditName));
        save.OnClickSend(menu, nameof(LoginSceneScript.SaveName));
        script.buttonSaveName = save;
        script.ImgEditName = editor;
        editor.SetActive(false);
    }

    private static Button BuildCountryEditor(Host host, SceneObject profile, LoginSceneScript script, SceneObject menu)
    {
        var (editor, frame) = Dialog(host, profile, ImgEditCountryName, "YOUR COUNTRY", EditorFrame);
        var preview = UiBuild.Image(frame, "ImageFlagPreview");
        preview.UiRect.Place(new Vector2(0f, 1f), new Vector2(80f, -HeaderHeight - 40f), new Vector2(180f, 120f), new Vector2(0f, 1f));
        preview.PreserveAspect = true;
        preview.RaycastTarget = false;
        script.imageFlagPreview = preview;

        var dropdown = UiBuild.Dropdown(frame, LoginSceneScript.DropdownCountryName, 40f);
        dropdown.Rect().Place(new Vector2(1f, 1f), new Vector2(-80f, -HeaderHeight - 52f), new Vector2(EditorFrame.X - 380f, 96f), new Vector2(1f, 1f));
        dropdown.ItemHeight = 60f;
        dropdown.ItemFontSize = 34f;
        // Short enough to open above the tutorial's hint bar.
        dropdown.MaxListHeight = 400f;
        dropdown.OnValueChanged.AddListener(script.PreviewCountry);
        script.dropdownCountry = dropdown;
        script.DropdownCountry = dropdown;

        var (cancel, save) = DialogButtons(host, frame, EditorFrame, ButtonCancelCountryName, "CANCEL", LoginSceneScript.ButtonSaveCountry, "SAVE", UiStyle.Slate);
        cancel.OnClickSend(menu, nameof(LoginSceneScript.CloseEditCountry));
        save.OnClickSend(menu, nameof(LoginSceneScript.SaveCountry));
        script.ImgEditCountry = editor;
        editor.SetActive(false);
        return save;
    }

    // ---- settings, about, reset ----

    private static void BuildSettings(Host host, SceneObject canvas, LoginSceneScript script, SceneObject menu)
    {
        var (panel, frame) = Dialog(host, canvas, PanelSettingsName, "SETTINGS", SettingsFrame);
        CloseButton(host, frame, ButtonCloseSettingsName).OnClickSend(menu, nameof(LoginSceneScript.ShowHideSettings));

        var rows = UiBuild.Element(frame, "Rows");
        rows.Place(new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight - 40f), new Vector2(SettingsFrame.X - 160f, 400f), new Vector2(0.5f, 1f));
        var about = SpriteButton(host, rows.SceneObject, "ButtonAboutGame", "ABOUT THE GAME", SlateButton, UiStyle.Text, 40f);
        UiRect.Of(about.SceneObject).Place(new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(SettingsFrame.X - 160f, 96f), new Vector2(0.5f, 1f));
        about.OnClickSend(menu, nameof(LoginSceneScript.ShowHideAboutGame));
        var reset = SpriteButton(host, rows.SceneObject, ButtonResetName, "RESET GAME", SlateButton, UiStyle.Danger, 40f);
        UiRect.Of(reset.SceneObject).Place(new Vector2(0.5f, 1f), new Vector2(0f, -296f), new Vector2(SettingsFrame.X - 160f, 96f), new Vector2(0.5f, 1f));
        reset.OnClickSend(menu, nameof(LoginSceneScript.ShowResetPanel));
        script.PanelSettings = panel;
        panel.SetActive(false);
    }

    private static void BuildAbout(Host host, SceneObject canvas, LoginSceneScript script, SceneObject menu)
    {
        var (panel, frame) = Dialog(host, canvas, PanelAboutName, "ABOUT", AboutFrame);
        CloseButton(host, frame, ButtonCloseAboutName).OnClickSend(menu, nameof(LoginSceneScript.ShowHideAboutGame));
        var text = Label(frame, "TextAbout", AboutText, 34f, UiStyle.Text, HorizontalAlign.Left);
        text.UiRect.Stretch(70f, 110f, 70f, HeaderHeight + 40f);
        text.Vertical = VerticalAlign.Top;
        text.Wrap = true;
        text.LineSpacing = 1.15f;
        var version = Label(frame, "TextVersion", "", 28f, UiStyle.Caption, HorizontalAlign.Left);
        version.UiRect.Place(new Vector2(0f, 0f), new Vector2(70f, 50f), new Vector2(600f, 40f), new Vector2(0f, 0f));
        script.TextVersion = version;
        script.PanelAboutGame = panel;
        panel.SetActive(false);
    }

    private static void BuildReset(Host host, SceneObject canvas, LoginSceneScript script, SceneObject menu)
    {
        var (panel, frame) = Dialog(host, canvas, PanelResetName, "RESET THE GAME?", ResetFrame);
        var text = Label(frame, "TextReset", ResetText, 36f, UiStyle.Text, HorizontalAlign.Center);
        text.UiRect.Stretch(70f, 170f, 70f, HeaderHeight + 30f);
        text.Wrap = true;
        var (cancel, confirm) = DialogButtons(host, frame, ResetFrame, ButtonResetCancelName, "CANCEL", ButtonResetConfirmName, "RESET", UiStyle.Text);
        confirm.Image!.Color = UiStyle.Danger;
        cancel.OnClickSend(menu, nameof(LoginSceneScript.HideResetPanel));
        confirm.OnClickSend(menu, nameof(LoginSceneScript.ResetGame));
        script.PanelReset = panel;
        panel.SetActive(false);
    }

    // ---- pieces ----

    // A full-screen dimmer that takes every press (the menu behind stays out of reach) and a framed window on it.
    private static (SceneObject Panel, SceneObject Frame) Dialog(Host host, SceneObject parent, string name, string title, Vector2 size)
    {
        var dim = UiBuild.Image(parent, name);
        dim.UiRect.Stretch();
        dim.Color = Dim;
        // The panel picture is see-through; an opaque core under it keeps the menu behind out of the window, two
        // crossed bars leaving the rounded corners to the picture.
        foreach (var (core, inset) in new[] { ("FrameCoreWide", new Vector2(44f, 2f * CornerRadius)), ("FrameCoreTall", new Vector2(2f * CornerRadius, 44f)) })
        {
            var bar = UiBuild.Image(dim.SceneObject, core);
            bar.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size - inset);
            bar.Color = UiStyle.Slate;
        }

        var frame = UiBuild.Panel(dim.SceneObject, "Frame", UiStyle.Slate, host.Resources.LoadSprite(PanelSprite));
        frame.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var header = Label(frame.SceneObject, "TextTitle", title, 60f, UiStyle.Accent, HorizontalAlign.Center);
        header.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(size.X - 260f, HeaderHeight - 30f), new Vector2(0.5f, 1f));
        var rule = UiBuild.Image(frame.SceneObject, "HeaderRule");
        rule.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight), new Vector2(size.X - 140f, 4f), new Vector2(0.5f, 1f));
        rule.Color = UiStyle.Accent;
        rule.RaycastTarget = false;
        return (dim.SceneObject, frame.SceneObject);
    }

    private static (Button Left, Button Right) DialogButtons(Host host, SceneObject frame, Vector2 size, string leftName, string leftLabel,
        string rightName, string rightLabel, Color rightLabelColor)
    {
        var y = 50f;
        var left = SpriteButton(host, frame, leftName, leftLabel, SlateButton, UiStyle.Text, 40f);
        UiRect.Of(left.SceneObject).Place(new Vector2(0.5f, 0f), new Vector2(-(DialogButton.X / 2f) - Gap, y), DialogButton, new Vector2(0.5f, 0f));
        var right = SpriteButton(host, frame, rightName, rightLabel, AmberButton, rightLabelColor, 40f);
        UiRect.Of(right.SceneObject).Place(new Vector2(0.5f, 0f), new Vector2((DialogButton.X / 2f) + Gap, y), DialogButton, new Vector2(0.5f, 0f));
        _ = size;
        return (left, right);
    }

    private static Button CloseButton(Host host, SceneObject frame, string name)
    {
        var close = IconButton(host, frame, name, "close");
        UiRect.Of(close.SceneObject).Place(new Vector2(1f, 1f), new Vector2(-24f, -18f), new Vector2(84f, 84f), new Vector2(1f, 1f));
        return close;
    }

    private static Button IconButton(Host host, SceneObject parent, string name, string icon)
    {
        var button = SpriteButton(host, parent, name, null, SlateButton, UiStyle.Text, 32f);
        var picture = UiBuild.Image(button.SceneObject, "Icon", host.Resources.LoadSprite(IconFolder + icon));
        picture.UiRect.Stretch(18f, 18f, 18f, 18f);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        return button;
    }

    // An icon at the button's left with the label moved to its right.
    private static void AddIcon(Host host, SceneObject button, string icon, Color color, float size)
    {
        var picture = UiBuild.Image(button, "Icon", host.Resources.LoadSprite(IconFolder + icon));
        picture.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(size, size), new Vector2(0f, 0.5f));
        picture.PreserveAspect = true;
        picture.Color = color;
        picture.RaycastTarget = false;
        if (button.FindChild("Text")?.GetComponent<Text>() is { } text)
        {
            text.UiRect.Stretch(size + 40f, 4f, 30f, 4f);
        }
    }

    private static Button SpriteButton(Host host, SceneObject parent, string name, string? label, string sprite, Color labelColor, float fontSize)
    {
        var button = UiBuild.Button(parent, name, label, host.Resources.LoadSprite(sprite), fontSize);
        if (button.Image is { } image && image.Sprite is { } s && s.Border != Vector4.Zero)
        {
            image.Type = ImageType.Sliced;
        }

        if (button.SceneObject.FindChild("Text")?.GetComponent<Text>() is { } text)
        {
            text.Color = labelColor;
            text.RaycastTarget = false;
            text.Wrap = false;
        }

        return button;
    }

    private static Text Label(SceneObject parent, string name, string value, float size, Color color, HorizontalAlign align)
    {
        var text = UiBuild.Text(parent, name, value, size);
        text.Color = color;
        text.Horizontal = align;
        text.Vertical = VerticalAlign.Middle;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    private static UiRect Rect(this Selectable selectable) => UiRect.Of(selectable.SceneObject);
}
