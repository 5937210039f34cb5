using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The pieces the mission, intro, troops and loadout screens are made of, in the menus' one look: a battlefield
/// picture under a dark shade, slate panels with rounded corners, amber and slate buttons, icon buttons, khaki
/// captions. Sizes are canvas units of the 1080-high reference.
/// </summary>
public static class ScreenParts
{
    public const float Margin = 36f;
    public static readonly Vector2 IconButtonSize = new(112f, 112f);
    public const float IconInset = 22f;
    public const float TitleSize = 72f;

    public const string PanelSprite = "Images/UI/panel";
    public const string AmberSprite = "Images/UI/button_normal";
    public const string SlateSprite = "Images/UI/button2_normal";
    public const string IconFolder = "Images/Icons/";
    public const string MapFolder = "Images/Missions/map";

    /// <summary>The battlefield pictures are 16:9; this size covers every canvas from 4:3 to 21:9.</summary>
    public static readonly Vector2 CoverSize = new(2520f, 1418f);

    public static readonly Color Shade = new(0f, 0f, 0f, 0.5f);
    public static readonly Color Caption = UiStyle.Caption;

    /// <summary>A UI picture with the nine-slice border its art was drawn with, so panels keep crisp corners.</summary>
    public static Sprite? UiSprite(Host host, string path)
    {
        ArgumentNullException.ThrowIfNull(host);
        var loaded = host.Resources.LoadSprite(path);
        if (loaded == null || loaded.Border != Vector4.Zero)
            return loaded;
        if (!WorldArt.Of(host).Manifest.TryGetSprite(path, out var info) || info.Border is not { Length: 4 } b)
            return loaded;
        return new Sprite(loaded.Name, loaded.TexturePath, loaded.TextureWidth, loaded.TextureHeight, loaded.Rect, loaded.Pivot, loaded.PixelsPerUnit)
        {
            Handle = loaded.Handle,
            Border = new Vector4(b[0], b[1], b[2], b[3]),
        };
    }

    /// <summary>A battlefield picture (map 1 … 11) over the whole canvas, shaded so the menu reads over it.</summary>
    public static Image Backdrop(Host host, SceneObject canvas, string name, int map, float shade = 0.5f)
    {
        var picture = UiBuild.Image(canvas, name, host.Resources.LoadSprite(MapFolder + map.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        picture.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CoverSize);
        picture.RaycastTarget = false;
        ShadeOver(canvas, name + "Shade", shade);
        return picture;
    }

    public static Image ShadeOver(SceneObject parent, string name, float alpha)
    {
        var dark = UiBuild.Image(parent, name);
        dark.UiRect.Stretch();
        dark.Color = new Color(0f, 0f, 0f, alpha);
        dark.RaycastTarget = false;
        return dark;
    }

    /// <summary>A slate panel with rounded corners.</summary>
    public static Image Panel(Host host, SceneObject parent, string name, Color? color = null)
    {
        var panel = UiBuild.Panel(parent, name, color ?? UiStyle.Panel, UiSprite(host, PanelSprite));
        return panel;
    }

    public static Text Label(SceneObject parent, string name, string value, float size, Color color,
        HorizontalAlign align = HorizontalAlign.Center)
    {
        var text = UiBuild.Text(parent, name, value, size);
        text.Color = color;
        text.Horizontal = align;
        text.Vertical = VerticalAlign.Middle;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The main action's button: amber, dark label.</summary>
    public static Button AmberButton(Host host, SceneObject parent, string name, string label, Vector2 size, float fontSize = 44f) =>
        TextButton(host, parent, name, label, AmberSprite, UiStyle.Slate, size, fontSize);

    /// <summary>A secondary button: slate, light label.</summary>
    public static Button SlateButton(Host host, SceneObject parent, string name, string label, Vector2 size, float fontSize = 36f) =>
        TextButton(host, parent, name, label, SlateSprite, UiStyle.Text, size, fontSize);

    private static Button TextButton(Host host, SceneObject parent, string name, string label, string sprite, Color labelColor, Vector2 size, float fontSize)
    {
        var button = UiBuild.Button(parent, name, label, UiSprite(host, sprite), fontSize);
        if (button.Image is { } image)
        {
            image.Type = image.Sprite?.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            image.UiRect.SizeDelta = size;
        }
        if (button.SceneObject.FindChild("Text")?.GetComponent<Text>() is { } text)
        {
            text.Color = labelColor;
            text.RaycastTarget = false;
            text.Wrap = false;
        }
        return button;
    }

    /// <summary>A square slate button showing an icon of "Images/Icons/".</summary>
    public static Button IconButton(Host host, SceneObject parent, string name, string icon, Vector2? size = null)
    {
        var button = UiBuild.Button(parent, name, sprite: UiSprite(host, SlateSprite));
        if (button.Image is { } image)
        {
            image.Type = image.Sprite?.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            image.UiRect.SizeDelta = size ?? IconButtonSize;
        }
        var picture = UiBuild.Image(button.SceneObject, "Icon", host.Resources.LoadSprite(IconFolder + icon));
        picture.UiRect.Stretch(IconInset, IconInset, IconInset, IconInset);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        return button;
    }

    /// <summary>A slate button with an icon at its left and a label.</summary>
    public static Button IconTextButton(Host host, SceneObject parent, string name, string icon, string label, Vector2 size, float fontSize = 36f)
    {
        var button = SlateButton(host, parent, name, label, size, fontSize);
        if (button.SceneObject.FindChild("Text")?.GetComponent<Text>() is { } text)
            text.UiRect.Stretch(size.Y, 4f, 16f, 4f);
        var picture = UiBuild.Image(button.SceneObject, "Icon", host.Resources.LoadSprite(IconFolder + icon));
        picture.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.15f, 0f), new Vector2(size.Y * 0.7f, size.Y * 0.7f), new Vector2(0f, 0.5f));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        return button;
    }

    /// <summary>The screen's title at the top centre.</summary>
    public static Text Title(SceneObject canvas, string title)
    {
        var text = Label(canvas, "TextTitle", title, TitleSize, UiStyle.Text);
        text.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(900f, IconButtonSize.Y), new Vector2(0.5f, 1f));
        return text;
    }

    /// <summary>The back button at the top left.</summary>
    public static Button BackButton(Host host, SceneObject canvas)
    {
        var back = IconButton(host, canvas, "ButtonBack", "back");
        back.UiRect().Place(new Vector2(0f, 1f), new Vector2(Margin, -Margin), IconButtonSize, new Vector2(0f, 1f));
        return back;
    }

    /// <summary>A bar with the tutorial's hint of a screen, hidden until the screen shows it.</summary>
    public static SceneObject TutorialHint(Host host, SceneObject parent, string hint, Vector2 size)
    {
        var bar = Panel(host, parent, "TextTutorial", Color.FromBytes(0x1C, 0x23, 0x2B, 235));
        bar.UiRect.SizeDelta = size;
        var stripe = UiBuild.Image(bar.SceneObject, "Accent");
        stripe.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(10f, size.Y - 28f), new Vector2(0f, 0.5f));
        stripe.Color = UiStyle.Accent;
        stripe.RaycastTarget = false;
        var text = Label(bar.SceneObject, "Text", hint, 34f, UiStyle.Accent);
        text.UiRect.Stretch(40f, 6f, 20f, 6f);
        text.SceneObject.AddComponent<ShrinkToFit>(s =>
        {
            s.MaxFontSize = 34f;
            s.MinFontSize = 20f;
        });
        bar.SceneObject.SetActive(false);
        return bar.SceneObject;
    }
}

/// <summary>The layout rectangle of a widget, for placing it where it was built.</summary>
public static class WidgetRectExtensions
{
    public static UiRect UiRect(this Component widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        return Engine.UI.UiRect.Of(widget.SceneObject);
    }
}
