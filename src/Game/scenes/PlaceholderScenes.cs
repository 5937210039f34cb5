using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// Stand-ins for scenes the game does not have yet (rows of <see cref="SceneCatalogue"/> without a builder), so that
/// every way out of a finished scene leads somewhere: each says its name and offers one button back.
/// </summary>
public static class PlaceholderScenes
{
    public const string BackButtonName = "ButtonBack";
    public const string TitleName = "TextSceneName";

    /// <summary>Builds the placeholder of scene <paramref name="name"/>; its button loads <paramref name="back"/>.</summary>
    public static void Build(Host host, string name, string back)
    {
        var camera = new SceneObject(host, "Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Engine.Rendering.Camera>(c => c.BackgroundColor = Palette.Slate);
        var canvas = UiBuild.Canvas(host).SceneObject;
        var title = UiBuild.Text(canvas, TitleName, name, 72f);
        title.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1200f, 110f));
        title.Horizontal = HorizontalAlign.Center;
        title.Vertical = VerticalAlign.Middle;
        title.Color = UiStyle.Accent;
        var note = UiBuild.Text(canvas, "TextNote", "This screen is not built yet.", 36f);
        note.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(1200f, 60f));
        note.Horizontal = HorizontalAlign.Center;
        var button = UiBuild.Button(canvas, BackButtonName, "BACK", fontSize: 40f);
        UiRect.Of(button.SceneObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(520f, 96f));
        button.OnClickLoad(host, back);
    }
}
