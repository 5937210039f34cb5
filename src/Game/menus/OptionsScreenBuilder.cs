/*
 * Builds the object tree of the options screen once and wires it to an OptionsScreen component,
 * which does the work afterwards. Build makes the canvas, shade, frame and tabs, lets one method
 * per page fill that page, and hides the shade at the end. The page methods hang rows on fixed
 * offsets through the row helpers at the bottom, add the screen's methods as click or change
 * listeners, and store the controls in the screen's public fields. Texts and switch states set
 * here are only placeholders: OptionsScreen.Open selects the first page and writes the real
 * values.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// Builds the options screen (<see cref="OptionsScreen"/>) on a canvas of its own over the scene being built, hidden
/// until opened: a shade over everything, and on it a window with three pages (general, battle, keys) behind tabs and
/// the close button. Made from the menu kit, so it looks the same over the main menu and over the battle.
/// </summary>
public static class OptionsScreenBuilder
{
    // ---- layout, canvas units of the 1080-high reference; rows from the frame's top left ----
    private static readonly Vector2 FrameSize = new(1360f, 1000f);
    private static readonly Vector2 TabSize = new(300f, 76f);
    /// <summary>
    /// The tabs reach from 132 to 208 below the frame's top, which leaves 28 units before the first
    /// row at PageTop.
    /// </summary>
    private const float TabsTop = 132f;
    private const float PageTop = 236f;
    private const float PageLeft = 70f;
    /// <summary>
    /// Seven rows fit above the footer: row 6 starts at 236 + 6 × 88 = 764 and ends at 836, while
    /// the footer buttons begin at 1000 - 34 - 84 = 882. An eighth row would run from 852 to 924,
    /// into them.
    /// </summary>
    private const float RowPitch = 88f;
    private const float RowHeight = 72f;
    private const float LabelWidth = 520f;
    /// <summary>
    /// Captions start at 70 and may be 520 wide, so they end at 590, 30 units before the controls.
    /// </summary>
    private const float ControlX = 620f;
    private static readonly Vector2 SwitchSize = new(200f, RowHeight);
    private static readonly Vector2 StepSize = new(76f, RowHeight);
    private const float StepTextWidth = 400f;
    private const float SliderWidth = 430f;
    private static readonly Vector2 OpenSize = new(180f, RowHeight);
    private const float PathWidth = 640f;
    private const float FolderPathX = 330f;

    /// <summary>
    /// A caption and its two keys take 272 + 8 + 140 + 10 + 140 = 570 units, so columns start at 70
    /// and 690 and the second ends at 1260. A third would start at 1310, past the right margin at
    /// 1290.
    /// </summary>
    private const float KeyColumnWidth = 620f;
    private const float KeyLabelWidth = 272f;
    private static readonly Vector2 KeySize = new(140f, 42f);
    private const float KeyPitch = 47f;
    /// <summary>
    /// The thirteenth row ends at 236 + 12 × 47 + 42 = 842, above the footer at 882; a fourteenth
    /// would end at 889. With two columns the page has room for 26 actions.
    /// </summary>
    private const int KeyRowsPerColumn = 13;

    private static readonly Vector2 FooterButton = new(300f, 84f);
    private const float FooterBottom = 34f;

    private const float LabelFont = 36f;
    private const float KeyFont = 28f;

    public const string ButtonCloseName = "ButtonCloseOptions";

    public const string ButtonDefaultKeysName = "ButtonDefaultKeys";

    /// <summary>Where a control of a row is, below <see cref="OptionsScreen.PanelName"/>.</summary>
    public const string FramePath = OptionsScreen.CanvasName + "/" + OptionsScreen.PanelName + "/Frame/";

    /// <summary>Builds the screen. <paramref name="clickSound"/>: its buttons click on the menus' click player (the
    /// battle has none: its buttons sound through its radio).</summary>
    public static OptionsScreen Build(Host host, bool clickSound = true)
    {
        ArgumentNullException.ThrowIfNull(host);
        var click = clickSound;
        var canvas = UiBuild.Canvas(host, OptionsScreen.CanvasName, OptionsScreen.SortingOrder).SceneObject;
        var dim = UiBuild.Image(canvas, OptionsScreen.PanelName);
        dim.UiRect.Stretch();
        dim.Color = Palette.Shade;
        var frame = MenuKit.Panel(dim.SceneObject, "Frame", FrameSize, opaque: true).SceneObject;
        MenuKit.Title(frame, "OPTIONS", MenuKit.HeadingFont + 8f);
        // The component sits on the canvas and not on the panel it shows and hides, so hiding the
        // panel leaves the component's own object as it is. openedFrom and soundControl stay null
        // here: without the first, opening hides no other panel; without the second, the screen
        // looks for a SoundControl on the host.
        var screen = canvas.AddComponent<OptionsScreen>(o => o.panel = dim.SceneObject);

        var pages = new SceneObject[OptionsScreen.PageNames.Count];
        var tabs = new Button[pages.Length];
        var tabsWidth = (pages.Length * TabSize.X) + ((pages.Length - 1) * MenuKit.Gap);
        // Must keep the order and length of PageNames, since entry i becomes the click of tab i
        // and ShowPage(i) shows page i. A name added without a handler here makes show[i] throw.
        Action[] show = [screen.ShowGeneral, screen.ShowBattle, screen.ShowKeys];
        for (var i = 0; i < pages.Length; i++)
        {
            var name = OptionsScreen.PageNames[i];
            var tab = MenuKit.Button(frame, "Tab" + Capitalised(name), name, ButtonStyle.Secondary, TabSize, 34f, clickSound: click);
            // Centres the row of tabs on the frame: x is the middle of tab i, measured from the
            // frame's middle. With three tabs the second lands on 0 and the others 300 plus one
            // gap to either side.
            var x = (-tabsWidth / 2f) + (TabSize.X / 2f) + (i * (TabSize.X + MenuKit.Gap));
            MenuKit.At(tab, new Vector2(0.5f, 1f), new Vector2(x, -TabsTop), TabSize, new Vector2(0.5f, 1f));
            tab.OnClick.AddListener(show[i]);
            tabs[i] = tab;
            var page = UiBuild.Element(frame, "Page" + Capitalised(name));
            // The page covers the whole frame, so offsets within a page equal offsets within the
            // frame, and rows and footer controls can share the same constants.
            page.Stretch();
            pages[i] = page.SceneObject;
        }

        General(screen, pages[0], click);
        Battle(screen, pages[1], click);
        Keys(screen, pages[2], click);

        // A child of the frame and not of a page, so it stays in view whichever page shows;
        // DEFAULT KEYS belongs to the keys page and goes with it.
        var close = MenuKit.Button(frame, ButtonCloseName, "CLOSE", ButtonStyle.Primary, FooterButton, icon: "close", clickSound: click);
        MenuKit.At(close, new Vector2(1f, 0f), new Vector2(-PageLeft, FooterBottom), FooterButton);
        close.OnClick.AddListener(screen.Close);

        // Until this point the screen holds empty arrays, and ShowPage would switch nothing. The
        // pages are still active side by side; the ShowPage(0) in Open leaves just the first one
        // on.
        screen.pages = pages;
        screen.tabs = tabs;
        dim.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Turns a page name into the tail of an object name: "GENERAL" gives "General", hence
    /// "TabGeneral" and "PageGeneral". The name must not be empty, as taking its first character
    /// would throw.
    /// </summary>
    private static string Capitalised(string name) => name[..1] + name[1..].ToLowerInvariant();

    /// <summary>
    /// Fills rows 0 to 6, all that fit above the footer. The window size arrows are kept because
    /// the screen disables them unless the window is in windowed mode; the scale's arrows are
    /// dropped because nothing changes them later, the step being clamped at both ends of the list.
    /// </summary>
    private static void General(OptionsScreen screen, SceneObject page, bool click)
    {
        var row = 0;
        screen.soundSwitch = Switch(page, row++, "SOUND", "Sound", screen.ToggleSound, click);
        screen.musicSwitch = Switch(page, row++, "MUSIC", "Music", screen.ToggleMusic, click);
        (screen.musicVolume, screen.musicVolumeText) = Volume(page, row++, "MUSIC VOLUME", "MusicVolume", screen.SetMusicVolume);
        (screen.effectsVolume, screen.effectsVolumeText) = Volume(page, row++, "EFFECTS VOLUME", "EffectsVolume", screen.SetEffectsVolume);
        (screen.windowModeLess, screen.windowModeText, screen.windowModeMore) =
            Stepper(page, row++, "WINDOW", "WindowMode", screen.PreviousWindowMode, screen.NextWindowMode, click);
        (screen.windowSizeLess, screen.windowSizeText, screen.windowSizeMore) =
            Stepper(page, row++, "WINDOW SIZE", "WindowSize", screen.PreviousWindowSize, screen.NextWindowSize, click);
        (_, screen.uiScaleText, _) = Stepper(page, row, "BATTLE SCREEN SCALE", "UiScale", screen.PreviousUiScale, screen.NextUiScale, click);
    }

    private static void Battle(OptionsScreen screen, SceneObject page, bool click)
    {
        var row = 0;
        screen.sideMarkersSwitch = Switch(page, row++, "SIDE MARKERS UNDER UNITS", "SideMarkers", screen.ToggleSideMarkers, click,
            "A ring in the side's colour under every soldier and machine.");
        screen.safeColoursSwitch = Switch(page, row++, "COLOUR-BLIND SAFE SIDES", "SafeColours", screen.ToggleSafeColours, click,
            "Blue and orange for both sides' health bars and rings.");
        screen.followFrontSwitch = Switch(page, row++, "FOLLOW THE FRONT", "FollowFront", screen.ToggleFollowFront, click,
            "The view glides to the front line while no unit is followed.");
        screen.shakeSwitch = Switch(page, row++, "CAMERA SHAKE", "Shake", screen.ToggleShake, click,
            "Heavy blasts shake the view.");
        // Leaves row 4 empty to set the folders apart from the switches; they take rows 5 and 6,
        // the last ones above the footer.
        row++;
        (screen.saveFolderText, screen.openSaveFolder) = Folder(page, row++, "SAVE FOLDER", "SaveFolder", screen.OpenSaveFolder, click);
        (screen.logFolderText, screen.openLogFolder) = Folder(page, row, "LOG FOLDER", "LogFolder", screen.OpenLogFolder, click);
    }

    private static void Keys(OptionsScreen screen, SceneObject page, bool click)
    {
        var rows = KeyBindings.Defaults;
        // Indexed by the action's numeric value, not by its place in Defaults, because
        // OptionsScreen.FillKeys casts the index back to a PlayAction. That needs the enum's
        // values to run from 0 without gaps. An action without a row in Defaults keeps null
        // entries, which FillKeys passes over.
        var buttons = new Button?[Enum.GetValues<PlayAction>().Length, 2];
        for (var i = 0; i < rows.Count; i++)
        {
            var (action, label, _, _) = rows[i];
            // Whole-number division picks the column and the remainder the row: entry 14 goes to
            // column 1, row 1, so x is 70 + 620 = 690 and y is -236 - 47 = -283.
            var x = PageLeft + ((i / KeyRowsPerColumn) * KeyColumnWidth);
            var y = -PageTop - ((i % KeyRowsPerColumn) * KeyPitch);
            var caption = MenuKit.Label(page, "Text" + action, label, KeyFont, Palette.Caption, HorizontalAlign.Left);
            caption.UiRect.Place(new Vector2(0f, 1f), new Vector2(x, y), new Vector2(KeyLabelWidth, KeySize.Y), new Vector2(0f, 1f));
            caption.SceneObject.AddComponent<ShrinkToFit>(f => f.MaxFontSize = KeyFont);
            for (var slot = 0; slot < 2; slot++)
            {
                // The second key of an action gets "Alt" at the end of its name. The label starts
                // empty; FillKeys writes the bound key into it.
                var key = MenuKit.Button(page, "Key" + action + (slot == 0 ? "" : "Alt"), "", ButtonStyle.Secondary, KeySize, KeyFont, clickSound: click);
                var kx = x + KeyLabelWidth + 8f + (slot * (KeySize.X + 10f));
                MenuKit.At(key, new Vector2(0f, 1f), new Vector2(kx, y), KeySize, new Vector2(0f, 1f));
                // Copies for the lambda below: the loop has a single slot variable for both turns,
                // so a lambda that read it after the loop would find 2.
                var (a, s) = (action, slot);
                var binder = key.SceneObject.AddComponent<KeyButton>(k =>
                {
                    k.screen = screen;
                    k.action = a;
                    k.slot = s;
                });
                key.OnClick.AddListener(binder.Bind);
                buttons[(int)action, slot] = key;
            }
        }

        screen.keyButtons = buttons;
        var reset = MenuKit.Button(page, ButtonDefaultKeysName, "DEFAULT KEYS", ButtonStyle.Secondary, FooterButton, icon: "reset", clickSound: click);
        MenuKit.At(reset, new Vector2(0f, 0f), new Vector2(PageLeft, FooterBottom), FooterButton);
        reset.OnClick.AddListener(screen.ResetKeys);
        var hint = MenuKit.Paragraph(page, "TextKeyHint", OptionsScreen.KeyHintText, 26f, Palette.Caption);
        // Fills the space between the two footer buttons: it starts at 70 + 300 + 24 = 394 and is
        // 1360 - 140 - 600 - 48 = 572 wide, which keeps 24 units free on either side.
        hint.UiRect.Place(new Vector2(0f, 0f), new Vector2(PageLeft + FooterButton.X + 24f, FooterBottom),
            new Vector2(FrameSize.X - (2f * PageLeft) - (2f * FooterButton.X) - 48f, FooterButton.Y), new Vector2(0f, 0f));
        hint.Vertical = VerticalAlign.Middle;
        screen.keyHint = hint;
    }

    // ---- rows ----

    private static Vector2 RowAt(int row) => new(PageLeft, -PageTop - (row * RowPitch));

    /// <summary>
    /// The text keeps LabelFont as its upper limit and shrinks when it is too long for the width,
    /// so a longer caption does not need a new layout. The name gives the object's name, "Sound"
    /// becoming "TextSound".
    /// </summary>
    private static void Caption(SceneObject page, int row, string name, string text, float width = LabelWidth)
    {
        var label = MenuKit.Label(page, "Text" + name, text, LabelFont, Palette.Text, HorizontalAlign.Left);
        label.UiRect.Place(new Vector2(0f, 1f), RowAt(row), new Vector2(width, RowHeight), new Vector2(0f, 1f));
        label.SceneObject.AddComponent<ShrinkToFit>(f => f.MaxFontSize = LabelFont);
    }

    /// <summary>
    /// RowAt already includes the left margin, so it is taken off again to make ControlX count from
    /// the frame's edge. Row 2 with dx 76 gives x = 70 + 620 - 70 + 76 = 696 and y = -236 - 176 =
    /// -412.
    /// </summary>
    private static Vector2 ControlAt(int row, float dx = 0f) => RowAt(row) + new Vector2(ControlX - PageLeft + dx, 0f);

    /// <summary>
    /// The toggle only reports the click; the screen flips the stored setting and then rewrites the
    /// label and its colour, so "ON" here is no state to rely on.
    /// </summary>
    private static Button Switch(SceneObject page, int row, string caption, string name, Action toggle, bool click, string? note = null)
    {
        Caption(page, row, name, caption);
        var button = MenuKit.Button(page, "Button" + name, "ON", ButtonStyle.Secondary, SwitchSize, LabelFont, clickSound: click);
        MenuKit.At(button, new Vector2(0f, 1f), ControlAt(row), SwitchSize, new Vector2(0f, 1f));
        button.OnClick.AddListener(toggle);
        if (note != null)
        {
            // What the switch does, in a line or two beside it.
            var x = SwitchSize.X + 24f;
            // The note runs from 620 + 224 = 844 to the right margin at 1290, which makes it 446
            // wide.
            var text = MenuKit.Paragraph(page, "Text" + name + "Note", note, 26f, Palette.Caption);
            text.UiRect.Place(new Vector2(0f, 1f), ControlAt(row, x), new Vector2(FrameSize.X - ControlX - x - PageLeft, RowHeight), new Vector2(0f, 1f));
            text.Vertical = VerticalAlign.Middle;
        }

        return button;
    }

    private static (Slider Slider, Text Value) Volume(SceneObject page, int row, string caption, string name, Action<float> changed)
    {
        Caption(page, row, name, caption);
        var slider = UiBuild.Slider(page, "Slider" + name, 0f, Preferences.MaxVolume, Preferences.MaxVolume);
        slider.WholeNumbers = true;
        // The slider is 24 units lower than its row and moved down by 12, which centres it on the
        // caption.
        UiRect.Of(slider.SceneObject).Place(new Vector2(0f, 1f), ControlAt(row, 0f) - new Vector2(0f, 12f),
            new Vector2(SliderWidth, RowHeight - 24f), new Vector2(0f, 1f));
        // Added after the starting value is set, so building the slider does not store a volume.
        // Later the screen shows stored values with SetValueWithoutNotify, so filling the page
        // does not come back through this listener either.
        slider.OnValueChanged.AddListener(changed);
        var value = MenuKit.Label(page, "Text" + name + "Value", "100 %", LabelFont, Palette.Accent, HorizontalAlign.Right);
        // The width is what remains of a stepper's 552 units after the slider and a 16 gap, 106,
        // so the percentage ends at 1172, level with the steppers' right arrows.
        value.UiRect.Place(new Vector2(0f, 1f), ControlAt(row, SliderWidth + 16f), new Vector2(StepTextWidth + (2f * StepSize.X) - SliderWidth - 16f, RowHeight),
            new Vector2(0f, 1f));
        return (slider, value);
    }

    /// <summary>
    /// Arrow, value and arrow stand edge to edge: 76 + 400 + 76 = 552 units from ControlX. The
    /// value stays empty until the screen fills it in, and the arrows only call the given steps, so
    /// limits and wrapping are up to the screen.
    /// </summary>
    private static (Button Less, Text Value, Button More) Stepper(SceneObject page, int row, string caption, string name,
        Action less, Action more, bool click)
    {
        Caption(page, row, name, caption);
        var down = MenuKit.IconButton(page, "Button" + name + "Less", "arrow_left", ButtonStyle.Secondary, StepSize, clickSound: click);
        MenuKit.At(down, new Vector2(0f, 1f), ControlAt(row), StepSize, new Vector2(0f, 1f));
        down.OnClick.AddListener(less);
        var value = MenuKit.Label(page, "Text" + name + "Value", "", LabelFont, Palette.Accent);
        value.UiRect.Place(new Vector2(0f, 1f), ControlAt(row, StepSize.X), new Vector2(StepTextWidth, RowHeight), new Vector2(0f, 1f));
        var up = MenuKit.IconButton(page, "Button" + name + "More", "arrow_right", ButtonStyle.Secondary, StepSize, clickSound: click);
        MenuKit.At(up, new Vector2(0f, 1f), ControlAt(row, StepSize.X + StepTextWidth), StepSize, new Vector2(0f, 1f));
        up.OnClick.AddListener(more);
        return (down, value, up);
    }

    /// <summary>
    /// Folder rows leave ControlX aside to give the path more room: the caption is cut to 330 - 70
    /// - 16 = 244 units, the path runs from 330 to 970 and shrinks if it is longer, and the button
    /// is placed from the right edge, from 1110 to 1290.
    /// </summary>
    private static (Text Path, Button Open) Folder(SceneObject page, int row, string caption, string name, Action open, bool click)
    {
        Caption(page, row, name, caption, FolderPathX - PageLeft - 16f);
        var path = MenuKit.Label(page, "Text" + name + "Path", "", 28f, Palette.Caption, HorizontalAlign.Left);
        path.UiRect.Place(new Vector2(0f, 1f), RowAt(row) + new Vector2(FolderPathX - PageLeft, 0f), new Vector2(PathWidth, RowHeight),
            new Vector2(0f, 1f));
        path.SceneObject.AddComponent<ShrinkToFit>(f => f.MaxFontSize = 28f);
        var button = MenuKit.Button(page, "Button" + name + "Open", "OPEN", ButtonStyle.Secondary, OpenSize, LabelFont, clickSound: click);
        MenuKit.At(button, new Vector2(1f, 1f), new Vector2(-PageLeft, RowAt(row).Y), OpenSize, new Vector2(1f, 1f));
        button.OnClick.AddListener(open);
        return (path, button);
    }
}
