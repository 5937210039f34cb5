using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// Pieces the mission, intro, troops and loadout screens share beyond the menu kit: a battlefield picture over the
/// whole canvas, a shade, and the tutorial's hint bar.
/// </summary>
public static class ScreenParts
{
    public const string MapFolder = "Images/Missions/map";

    /// <summary>The same battlefields at full size, for a picture that covers the screen.</summary>
    public const string BackdropFolder = "Images/Missions/backdrop";

    /// <summary>The picture of battlefield <paramref name="map"/> (1 … 11) over the whole canvas.</summary>
    public static Image MapPicture(SceneObject canvas, string name, int map)
    {
        var picture = UiBuild.Image(canvas, name, canvas.Host.Resources.LoadSprite(BackdropFolder + map.ToString(CultureInfo.InvariantCulture)));
        picture.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CoverCanvas.SizeFor(1920f));
        picture.RaycastTarget = false;
        picture.SceneObject.AddComponent<CoverCanvas>();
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

    /// <summary>A bar with a screen's tutorial hint ("TextTutorial"), hidden until the screen shows it.</summary>
    public static SceneObject TutorialHint(SceneObject parent, string hint, Vector2 size)
    {
        var bar = MenuKit.Panel(parent, "TextTutorial", size, opaque: true);
        var stripe = UiBuild.Image(bar.SceneObject, "Accent");
        stripe.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(10f, size.Y - 28f), new Vector2(0f, 0.5f));
        stripe.Color = Palette.Accent;
        stripe.RaycastTarget = false;
        var text = MenuKit.Label(bar.SceneObject, "Text", hint, MenuKit.BodyFont, Palette.Accent);
        text.UiRect.Stretch(44f, 6f, 20f, 6f);
        text.SceneObject.AddComponent<ShrinkToFit>(s =>
        {
            s.MaxFontSize = MenuKit.BodyFont;
            s.MinFontSize = 20f;
        });
        bar.SceneObject.SetActive(false);
        return bar.SceneObject;
    }
}

/// <summary>
/// Keeps a 16:9 picture just covering the canvas at every window shape: 1080 high (its sides cut) up to 16:9, as wide
/// as the canvas beyond. Blown up no more than it must be, it stays as sharp as it can.
/// </summary>
public sealed class CoverCanvas : Component
{
    public static Vector2 SizeFor(float canvasWidth) => new(Math.Max(1920f, canvasWidth), Math.Max(1080f, canvasWidth * 9f / 16f));

    protected override void OnStart() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        var rect = Engine.UI.UiRect.Of(SceneObject);
        var size = SizeFor(Host.UI.Viewport.Size.X);
        if (rect.SizeDelta != size)
            rect.SizeDelta = size;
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
