using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Stand-ins for scenes the game does not have yet (rows of <see cref="SceneCatalogue"/> without a builder), so that
/// every way out of a finished scene leads somewhere: each says its name and offers one button on.
/// </summary>
public static class PlaceholderScenes
{
    public const string BackButtonName = "ButtonBack";
    public const string TitleName = "TextSceneName";
    public const string TitlePath = MenuKit.CanvasName + "/Panel/" + TitleName;
    public const string BackButtonPath = MenuKit.CanvasName + "/Panel/" + BackButtonName;

    /// <summary>Where a placeholder's button leads: the main menu, or from the main menu's own stand-in the battle.</summary>
    public static string BackOf(string name) => name == SceneNames.LoginScene ? SceneNames.MainScene : SceneNames.LoginScene;

    private static readonly Vector2 PanelSize = new(1000f, 480f);

    /// <summary>Builds the placeholder of scene <paramref name="name"/>; its button loads <paramref name="back"/>.</summary>
    public static void Build(Host host, string name, string back)
    {
        var menu = MenuKit.Begin(host);
        var panel = MenuKit.Panel(menu.Canvas, "Panel", PanelSize);
        var title = MenuKit.Title(panel.SceneObject, name);
        title.SceneObject.Name = TitleName;
        var note = MenuKit.Label(panel.SceneObject, "TextNote", "This screen is not built yet.", MenuKit.BodyFont + 2f);
        note.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(PanelSize.X - 80f, 60f));
        var label = back == SceneNames.MainScene ? "TO THE BATTLE" : "MAIN MENU";
        var button = MenuKit.Button(panel.SceneObject, BackButtonName, label, ButtonStyle.Primary);
        MenuKit.At(button, new Vector2(0.5f, 0f), new Vector2(0f, 48f), MenuKit.ButtonSize, new Vector2(0.5f, 0f));
        button.OnClickLoad(host, back);
        menu.Keys.AddConfirm(button);
        menu.Keys.AddBack(button);
    }
}
