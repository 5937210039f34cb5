using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The mission intro "GameOpeningScene": the battlefield about to be fought on, shaded, with "MISSION N" in the
/// middle, a bar that fills until the battle loads, and a tip; in a world-war battle, both sides' flags and names
/// with "VS" between them.
/// </summary>
public static class GameOpeningSceneBuilder
{
    public const string SceneName = SceneNames.GameOpeningScene;
    public const string CanvasName = "Canvas";
    public const string TextMissionNoName = "TextMissionNo";
    public const string WWObjectsName = "WWObjects";

    /// <summary>Shown under the bar, one per mission in turn.</summary>
    public static readonly string[] Tips =
    [
        "Every deployment costs 20 power; power refills by itself.",
        "Capture every flag on the line to win the battle.",
        "Cannons, aircraft and missiles are aimed: drag the marker, then fire.",
        "Win missions to climb the ranks: each rank opens one more slot in your team.",
        "New troops join as you win missions. Take them in the troops screen.",
        "A soldier who reaches the enemy's last flag wins the battle at once.",
    ];

    // ---- layout, canvas units of the 1080-high reference ----
    private static readonly Vector2 FlagSize = new(300f, 200f);
    private const float FlagX = 440f;
    private const float FlagY = 170f;
    private const float TitleYWorldWar = -230f;
    private static readonly Vector2 BarSize = new(760f, 18f);

    public static void Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var cameraObject = new SceneObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>(c => c.BackgroundColor = UiStyle.Slate);

        var canvas = UiBuild.Canvas(host, CanvasName).SceneObject;
        var store = host.Store;
        var map = Math.Clamp(store.GetInt(PersistentKeys.MissionNo), 1, SwipeMenu.Pages);
        ScreenParts.Backdrop(host, canvas, "Map", map, 0.55f);

        // A world-war intro puts the two flags in the middle and the title under them.
        var y = store.GetInt(PersistentKeys.IsWorldWar) == 1 ? TitleYWorldWar : 0f;
        var caption = ScreenParts.Label(canvas, "TextGetReady", "GET READY", 40f, ScreenParts.Caption);
        caption.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y + 110f), new Vector2(900f, 60f));
        var title = ScreenParts.Label(canvas, TextMissionNoName, "", 150f, UiStyle.Text);
        title.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(1400f, 170f));

        var back = UiBuild.Image(canvas, "Bar");
        back.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y - 120f), BarSize);
        back.Color = UiStyle.Track;
        back.RaycastTarget = false;
        var fill = UiBuild.Image(back.SceneObject, "Fill");
        fill.UiRect.Stretch();
        fill.Color = UiStyle.Accent;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var level = Math.Max(1, store.GetInt(PersistentKeys.ActiveLevel));
        var tip = ScreenParts.Label(canvas, "TextTip", Tips[(level - 1) % Tips.Length], 32f, UiStyle.Text);
        tip.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1300f, 50f));

        // World war: the two sides, face to face.
        var ww = UiBuild.Element(canvas, WWObjectsName).Stretch();
        Side(host, ww.SceneObject, "ImageLeft", "TextLeft", -FlagX, UiStyle.PlayerSide);
        Side(host, ww.SceneObject, "ImageRight", "TextRight", FlagX, UiStyle.EnemySide);
        var versus = ScreenParts.Label(ww.SceneObject, "TextVersus", "VS", 110f, UiStyle.Accent);
        versus.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, FlagY), new Vector2(300f, 140f));
        ww.SceneObject.SetActive(false);

        new SceneObject(host, "LoadMission").AddComponent<LoadMissionScript>(l =>
        {
            l.textMissionNo = title;
            l.WWObjects = ww.SceneObject;
            l.progress = fill;
        });
    }

    private static void Side(Host host, SceneObject parent, string imageName, string textName, float x, Color nameColor)
    {
        var frame = ScreenParts.Panel(host, parent, imageName + "Frame");
        frame.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, FlagY), FlagSize + new Vector2(28f, 28f));
        frame.RaycastTarget = false;
        var image = UiBuild.Image(parent, imageName);
        image.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, FlagY), FlagSize);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var name = ScreenParts.Label(image.SceneObject, textName, "", 44f, nameColor);
        name.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, -24f), new Vector2(560f, 60f), new Vector2(0.5f, 1f));
        name.SceneObject.AddComponent<ShrinkToFit>(s =>
        {
            s.MaxFontSize = 44f;
            s.MinFontSize = 22f;
        });
    }
}
