using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>What a menu scene shows behind its panels.</summary>
public enum MenuBackdrop
{
    /// <summary>The dark menu background.</summary>
    Plain,

    /// <summary>The battlefield of the last mission with its passing objects and distant gunfire; the view can be
    /// dragged sideways (the main menu, the troops screen).</summary>
    Battlefield,

    /// <summary>The same battlefield, still and shaded, under a screen that needs the player's attention.</summary>
    ShadedBattlefield,
}

/// <summary>The two looks of a text button.</summary>
public enum ButtonStyle
{
    /// <summary>Amber, dark label: the one thing to do on a panel (play, save, confirm).</summary>
    Primary,

    /// <summary>Slate, light label: everything else.</summary>
    Secondary,
}

/// <summary>The shared navigation buttons of the menus' header (<see cref="MenuKit.Header"/>).</summary>
[Flags]
public enum MenuTabs
{
    None = 0,
    Missions = 1,
    Troops = 2,
    Team = 4,
}

/// <summary>What <see cref="MenuKit.Begin"/> made: the pieces a menu scene builder goes on with.</summary>
public sealed class MenuScene
{
    internal MenuScene(Host host, Camera camera, SceneObject control, SceneObject canvas)
    {
        Host = host;
        Camera = camera;
        ControlObject = control;
        Control = control.GetComponent<MenuControl>()!;
        Keys = control.GetComponent<MenuKeys>()!;
        Canvas = canvas;
    }

    public Host Host { get; }

    public Camera Camera { get; }

    /// <summary>The object "MenuControl" with <see cref="MenuControl"/> and <see cref="MenuKeys"/>: a scene's own
    /// controller components go here too.</summary>
    public SceneObject ControlObject { get; }

    public MenuControl Control { get; }

    /// <summary>Escape and Enter: add the scene's back and confirm buttons, then those of its panels.</summary>
    public MenuKeys Keys { get; }

    /// <summary>The screen canvas "Canvas" (1080 units high, 1440 to 2520 wide): build the scene's UI under it.</summary>
    public SceneObject Canvas { get; }
}

/// <summary>
/// The menus' one visual language and the builders that give it. Every menu scene, the pause panel and the result
/// panel are built from these, so they share panels, buttons, text and colours (<see cref="Palette"/>).
/// <para><b>Look.</b> Dark slate panels with rounded corners (nine-slice, crisp at any size), bold condensed text
/// (the default font), amber for titles and the primary action, khaki captions. Buttons come in two styles
/// (<see cref="ButtonStyle"/>), each drawn in four looks: normal, hover, pressed and disabled.</para>
/// <para><b>Layout.</b> UI units: the canvas is always 1080 high and 1440 (4:3) to 2520 (21:9) wide, so keep
/// what must be seen within the middle 1440 or anchor it to an edge. Sizes: <see cref="ButtonSize"/>,
/// <see cref="Margin"/>, <see cref="Gap"/>; fonts <see cref="TitleFont"/>, <see cref="ButtonFont"/>,
/// <see cref="BodyFont"/>, <see cref="CaptionFont"/>.</para>
/// <para><b>A menu scene</b> reads:</para>
/// <code>
/// var menu = MenuKit.Begin(host, MenuBackdrop.Battlefield, recordsItsName: true);
/// MenuKit.Header(menu, "TROOPS", MenuTabs.Missions | MenuTabs.Team);        // back button, title, tabs
/// var panel = MenuKit.Panel(menu.Canvas, "PanelProfile", new Vector2(900, 600));
/// MenuKit.Title(panel.SceneObject, "PROFILE");
/// var save = MenuKit.Button(panel.SceneObject, "ButtonSave", "SAVE");
/// MenuKit.At(save, new Vector2(0.5f, 0f), new Vector2(0, 40), MenuKit.ButtonSize, new Vector2(0.5f, 0f));
/// save.OnClick.AddListener(profile.SaveName);                                // bind a component's method
/// menu.Keys.AddConfirm(save);                                                // Enter presses it
/// </code>
/// <para><see cref="Begin"/> gives the scene its camera and backdrop, the run's music source, click player and ad manager,
/// the "MenuControl" object (<see cref="MenuControl"/>, <see cref="MenuKeys"/>, the memory cleaner, and the
/// scene-name recorder when asked) and the canvas. Buttons click by themselves (<see cref="ClickSound"/>) unless
/// built with <c>clickSound: false</c> (those whose operation plays its own sound, like
/// <see cref="MenuControl.LoadMissionsScene"/>).</para>
/// </summary>
public static class MenuKit
{
    // ---- pictures ----
    public const string PanelSprite = "Images/UI/panel";
    public const string PrimarySprite = "Images/UI/button_";
    public const string SecondarySprite = "Images/UI/button2_";
    public const string TabSprite = "Images/UI/tab";
    public const string BarBackSprite = "Images/UI/bar_back";
    public const string BarFillSprite = "Images/UI/bar_fill";
    public const string ItemSprite = "Images/UI/itembutton";
    public const string ItemSelectedSprite = "Images/UI/itembutton_selected";
    public const string SlotFrameSprite = "Images/UI/slot_frame";
    public const string LogoSprite = "Images/UI/logo";
    public const string IconFolder = "Images/Icons/";
    public const string ClickClip = "Sounds/click1";

    // ---- sizes, canvas units ----
    public const float Margin = 24f;
    public const float Gap = 16f;
    public static readonly Vector2 ButtonSize = new(420f, 96f);
    public static readonly Vector2 SmallButtonSize = new(260f, 80f);
    public static readonly Vector2 IconButtonSize = new(96f, 96f);
    public static readonly Vector2 HeaderButtonSize = new(220f, 88f);
    public const float TitleFont = 72f;
    public const float HeadingFont = 52f;
    public const float ButtonFont = 40f;
    public const float BodyFont = 34f;
    public const float CaptionFont = 26f;
    public const float TitleRuleHeight = 4f;

    /// <summary>Room either side of a header's title on its plate.</summary>
    public const float TitlePadding = 28f;

    /// <summary>Space under a panel's top edge taken by its title and rule (<see cref="Title"/>).</summary>
    public const float TitleBand = 120f;

    public const string CanvasName = "Canvas";
    public const string ControlName = "MenuControl";
    public const string HeaderName = "Header";
    public const string BackButtonName = "ButtonBack";
    public const string TitleName = "TextTitle";

    // ---- the scene ----

    /// <summary>
    /// Starts a menu scene: camera and backdrop, the music source, the click player, the "MenuControl" object and
    /// the canvas. <paramref name="recordsItsName"/>: the scene stores its name in "LastScene" when it starts (the
    /// main menu and the missions do; the troops and loadout screens must not, their back button reads it).
    /// </summary>
    public static MenuScene Begin(Host host, MenuBackdrop backdrop = MenuBackdrop.Plain, bool recordsItsName = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        var camera = MenuField.BuildCamera(host, backdrop);
        MainAudioSource.Build(host);
        ClickPlayer(host);
        AdsBuilder.BuildManager(host);
        if (backdrop != MenuBackdrop.Plain)
        {
            MenuField.Build(host, backdrop);
        }

        var control = new SceneObject(host, ControlName);
        control.AddComponent<MenuControl>();
        control.AddComponent<MenuKeys>();
        control.AddComponent<MemoryCleaner>();
        if (recordsItsName)
        {
            control.AddComponent<SaveSceneName>();
        }

        var canvas = UiBuild.Canvas(host, CanvasName).SceneObject;
        if (backdrop == MenuBackdrop.ShadedBattlefield)
        {
            var shade = UiBuild.Image(canvas, "Shade");
            shade.UiRect.Stretch();
            shade.Color = Palette.Shade;
        }

        return new MenuScene(host, camera, control, canvas);
    }

    /// <summary>The run's click player: the kept object tagged "SoundObject" that buttons click on, so that a click
    /// that changes the scene is still heard. Copies in later scenes remove themselves.</summary>
    public static SceneObject ClickPlayer(Host host)
    {
        var obj = ClickSound.BuildSoundObject(host);
        obj.AddComponent<DontDestroy>();
        return obj;
    }

    /// <summary>The effects source of a scene (tagged "AudioSource"): distant gunfire, rank-up and the like.</summary>
    public static AudioSource EffectsSource(Host host)
    {
        var obj = new SceneObject(host, Tags.AudioSource) { Tag = Tags.AudioSource };
        return obj.AddComponent<AudioSource>(a => a.PlayOnStart = false);
    }

    /// <summary>An interface picture with its nine-slice border, or null when it is missing.</summary>
    public static Sprite? Picture(Host host, string path) => WorldArt.Of(host).UiSprite(path);

    // ---- panels and text ----

    /// <summary>A slate panel with rounded corners, centred on its parent unless placed again.
    /// <paramref name="opaque"/>: nothing behind shows through (a panel over the moving battle).</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 size, bool opaque = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sprite = Picture(parent.Host, PanelSprite);
        var panel = UiBuild.Panel(parent, name, Color.White, sprite);
        panel.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        if (sprite == null)
        {
            panel.Color = Palette.Panel;
        }

        if (opaque)
        {
            // The picture is see-through; the same picture again over it leaves almost nothing showing and keeps
            // the corners round.
            var core = sprite != null ? UiBuild.Panel(panel.SceneObject, "Core", Color.White, sprite) : UiBuild.Image(panel.SceneObject, "Core");
            core.UiRect.Stretch();
            core.RaycastTarget = false;
            if (sprite == null)
            {
                core.Color = Palette.Slate;
            }
            else
            {
                // Two layers still let a bright label behind glimmer through; the middle, inside the rounded
                // border, is solid.
                var solid = UiBuild.Image(core.SceneObject, "Solid");
                var inset = sprite.Border.X;
                solid.UiRect.Stretch(inset, inset, inset, inset);
                solid.Color = Palette.Slate;
                solid.RaycastTarget = false;
            }
        }

        return panel;
    }

    /// <summary>A panel's title: amber, centred in the top band, with a thin amber rule under it.</summary>
    public static Text Title(SceneObject panel, string text, float fontSize = TitleFont)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var title = Label(panel, TitleName, text, fontSize, Palette.Accent);
        title.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(0f, TitleBand - 30f), new Vector2(0.5f, 1f));
        title.UiRect.AnchorMin = new Vector2(0f, 1f);
        title.UiRect.AnchorMax = new Vector2(1f, 1f);
        title.UiRect.SizeDelta = new Vector2(-2f * Margin, TitleBand - 30f);
        var rule = UiBuild.Image(panel, "TitleRule");
        rule.UiRect.AnchorMin = new Vector2(0f, 1f);
        rule.UiRect.AnchorMax = new Vector2(1f, 1f);
        rule.UiRect.Pivot = new Vector2(0.5f, 1f);
        rule.UiRect.AnchoredPosition = new Vector2(0f, -(TitleBand - 8f));
        rule.UiRect.SizeDelta = new Vector2(-4f * Margin, TitleRuleHeight);
        rule.Color = Palette.Accent;
        rule.RaycastTarget = false;
        return title;
    }

    /// <summary>A one-line text (no wrapping), centred in its box unless aligned otherwise; it does not take the
    /// pointer.</summary>
    public static Text Label(SceneObject parent, string name, string value, float fontSize = BodyFont, Color? color = null,
        HorizontalAlign align = HorizontalAlign.Center)
    {
        var text = UiBuild.Text(parent, name, value, fontSize);
        text.Color = color ?? Palette.Text;
        text.Horizontal = align;
        text.Vertical = VerticalAlign.Middle;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Running text that wraps inside its box, top aligned.</summary>
    public static Text Paragraph(SceneObject parent, string name, string value, float fontSize = BodyFont, Color? color = null)
    {
        var text = Label(parent, name, value, fontSize, color, HorizontalAlign.Left);
        text.Wrap = true;
        text.Vertical = VerticalAlign.Top;
        text.LineSpacing = 1.15f;
        return text;
    }

    // ---- buttons ----

    /// <summary>A text button of <paramref name="style"/>, <see cref="ButtonSize"/> and centred until placed, with an
    /// optional icon before the label. It clicks on the run's click player unless <paramref name="clickSound"/> is
    /// false.</summary>
    public static Button Button(SceneObject parent, string name, string label, ButtonStyle style = ButtonStyle.Secondary,
        Vector2? size = null, float fontSize = ButtonFont, string? icon = null, bool clickSound = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var host = parent.Host;
        var button = UiBuild.Button(parent, name, label, fontSize: fontSize);
        var s = size ?? ButtonSize;
        UiRect.Of(button.SceneObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, s);
        Dress(button, style);
        var text = button.SceneObject.FindChild("Text")!.GetComponent<Text>()!;
        text.Color = LabelColor(style);
        text.Wrap = false;
        text.RaycastTarget = false;
        if (icon != null)
        {
            var iconSize = Math.Min(s.Y - 28f, 64f);
            var picture = UiBuild.Image(button.SceneObject, "Icon", Picture(host, IconFolder + icon));
            picture.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(iconSize, iconSize), new Vector2(0f, 0.5f));
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            picture.Color = LabelColor(style);
            text.UiRect.Stretch(22f + iconSize + 8f, 4f, 16f, 4f);
        }

        if (clickSound)
        {
            AddClick(button);
        }

        return button;
    }

    /// <summary>A square button with a white icon (tinted to the style's label colour).</summary>
    public static Button IconButton(SceneObject parent, string name, string icon, ButtonStyle style = ButtonStyle.Secondary,
        Vector2? size = null, bool clickSound = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var host = parent.Host;
        var button = UiBuild.Button(parent, name);
        var s = size ?? IconButtonSize;
        UiRect.Of(button.SceneObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, s);
        Dress(button, style);
        var picture = UiBuild.Image(button.SceneObject, "Icon", Picture(host, IconFolder + icon));
        var inset = Math.Max(14f, s.Y * 0.2f);
        picture.UiRect.Stretch(inset, inset, inset, inset);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Color = LabelColor(style);
        if (clickSound)
        {
            AddClick(button);
        }

        return button;
    }

    /// <summary>Gives an existing button the kit's look: sliced picture per state, no extra tint.</summary>
    public static void Dress(Button button, ButtonStyle style)
    {
        ArgumentNullException.ThrowIfNull(button);
        var host = button.Host;
        DimWhenLocked(button);
        var folder = style == ButtonStyle.Primary ? PrimarySprite : SecondarySprite;
        var normal = Picture(host, folder + "normal");
        var image = button.Image;
        if (image == null || normal == null)
        {
            if (image != null)
            {
                image.Color = style == ButtonStyle.Primary ? Palette.Accent : Palette.ButtonFace;
            }

            return;
        }

        image.Sprite = normal;
        image.Type = ImageType.Sliced;
        image.Color = Color.White;
        button.Sprites = new SpriteBlock(normal, Picture(host, folder + "hover"), Picture(host, folder + "pressed"),
            Picture(host, folder + "disabled"));
        // The pictures show the states; the disabled face fades a little.
        button.Colors = new ColorBlock(Color.White, Color.White, Color.White, new Color(1f, 1f, 1f, 0.75f));
    }

    /// <summary>The label and icon of a button that cannot be used now go grey, so that a locked button (the tutorial's,
    /// the world war's) reads as locked at a glance.</summary>
    public static void DimWhenLocked(Selectable button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.DisabledContentTint = LockedContentTint;
    }

    /// <summary>Tint of a locked button's label and icon: light text goes to <see cref="Palette.Muted"/>.</summary>
    public static Color LockedContentTint => new(0.55f, 0.58f, 0.62f, 0.85f);

    /// <summary>The label colour of a style.</summary>
    public static Color LabelColor(ButtonStyle style) => style == ButtonStyle.Primary ? Palette.Slate : Palette.Text;

    /// <summary>The button's label text.</summary>
    public static Text? LabelOf(Button button) => button?.SceneObject.FindChild("Text")?.GetComponent<Text>();

    /// <summary>The button clicks on the run's click player.</summary>
    public static ClickSound AddClick(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var clip = button.Host.Resources.LoadSound(ClickClip);
        return button.SceneObject.GetComponent<ClickSound>() ?? button.SceneObject.AddComponent<ClickSound>(c => c.sound = clip);
    }

    // ---- the shared header ----

    /// <summary>
    /// The menus' header along the top edge: the back button (top left, <see cref="MenuControl.LoadLoginScene"/>
    /// unless <paramref name="back"/> says otherwise; Escape presses it), the title next to it, and the shared
    /// navigation buttons <paramref name="tabs"/> at the top right. Returns the back button.
    /// </summary>
    public static Button Header(MenuScene menu, string title, MenuTabs tabs = MenuTabs.None, Action? back = null)
    {
        ArgumentNullException.ThrowIfNull(menu);
        var header = UiBuild.Element(menu.Canvas, HeaderName);
        header.Stretch();
        var backButton = Button(header.SceneObject, BackButtonName, "BACK", ButtonStyle.Secondary, HeaderButtonSize,
            ButtonFont, icon: "back");
        At(backButton, new Vector2(0f, 1f), new Vector2(Margin, -Margin), HeaderButtonSize);
        backButton.OnClick.AddListener(back ?? menu.Control.LoadLoginScene);
        menu.Keys.AddBack(backButton);

        // The title on a slate plate of its own: amber over a white cloud or a bright sky is hard to read.
        var titleX = Margin + HeaderButtonSize.X + Gap;
        var plate = Panel(header.SceneObject, "TitlePlate", Vector2.Zero);
        plate.RaycastTarget = false;
        var text = Label(header.SceneObject, TitleName, title, TitleFont, Palette.Accent, HorizontalAlign.Left);
        text.UiRect.Place(new Vector2(0f, 1f), new Vector2(titleX + TitlePadding, -Margin),
            new Vector2(560f, HeaderButtonSize.Y), new Vector2(0f, 1f));
        plate.UiRect.Place(new Vector2(0f, 1f), new Vector2(titleX, -Margin),
            new Vector2(text.PreferredWidth + (2f * TitlePadding), HeaderButtonSize.Y), new Vector2(0f, 1f));

        var x = -Margin;
        foreach (var (tab, name, label, icon) in TabRows)
        {
            if (!tabs.HasFlag(tab))
            {
                continue;
            }

            var button = Button(header.SceneObject, name, label, ButtonStyle.Secondary, HeaderButtonSize, 34f, icon,
                clickSound: tab != MenuTabs.Missions);
            At(button, new Vector2(1f, 1f), new Vector2(x, -Margin), HeaderButtonSize);
            x -= HeaderButtonSize.X + Gap;
            Action go = tab switch
            {
                MenuTabs.Missions => menu.Control.LoadMissionsScene,
                MenuTabs.Troops => menu.Control.LoadTroopsScene,
                _ => menu.Control.LoadSlotsScene,
            };
            button.OnClick.AddListener(go);
        }

        return backButton;
    }

    // Right to left along the header.
    private static readonly (MenuTabs Tab, string Name, string Label, string Icon)[] TabRows =
    [
        (MenuTabs.Missions, "ButtonMissions", "MISSIONS", "missions"),
        (MenuTabs.Troops, "ButtonTroops", "TROOPS", "troops"),
        (MenuTabs.Team, "ButtonTeam", "TEAM", "team"),
    ];

    /// <summary>Fades <paramref name="element"/> in from nothing over <paramref name="seconds"/> when the scene
    /// starts (a canvas group and an <see cref="ImageFader"/> on it).</summary>
    public static ImageFader FadeIn(SceneObject element, float seconds = 0.6f)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        return element.AddComponent<ImageFader>(f =>
        {
            f.fadeIn = true;
            f.fadeDuration = seconds;
        });
    }

    // ---- placing ----

    /// <summary>Places an element at <paramref name="anchor"/> of its parent (pivot at the same point unless given),
    /// <paramref name="position"/> away from it.</summary>
    public static UiRect At(Component element, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(element);
        return UiRect.Of(element.SceneObject).Place(anchor, position, size, pivot);
    }

    /// <summary>A horizontal bar of <see cref="BarBackSprite"/> with an amber fill (a filled image from the left);
    /// returns the fill.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 size, Color? fillColor = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var host = parent.Host;
        var back = UiBuild.Panel(parent, name, Palette.Track, Picture(host, BarBackSprite));
        back.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        back.RaycastTarget = false;
        // A plain fill inside the rounded track: a stretched capsule would taper at its ends.
        var fill = UiBuild.Image(back.SceneObject, "Fill");
        var inset = Math.Max(4f, size.Y / 6f);
        fill.UiRect.Stretch(inset, inset, inset, inset);
        fill.Color = fillColor ?? Palette.Accent;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }
}
