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

    /// <summary>The battlefield pictures are 16:9; this size covers every canvas from 4:3 to 21:9.</summary>
    public static readonly Vector2 CoverSize = new(2520f, 1418f);

    /// <summary>The picture of battlefield <paramref name="map"/> (1 … 11) over the whole canvas.</summary>
    public static Image MapPicture(SceneObject canvas, string name, int map)
    {
        var picture = UiBuild.Image(canvas, name, canvas.Host.Resources.LoadSprite(MapFolder + map.ToString(CultureInfo.InvariantCulture)));
        picture.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CoverSize);
        picture.RaycastTarget = false;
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

/// <summary>The layout rectangle of a widget, for placing it where it was built.</summary>
public static class WidgetRectExtensions
{
    public static UiRect UiRect(this Component widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        return Engine.UI.UiRect.Of(widget.SceneObject);
    }
}
