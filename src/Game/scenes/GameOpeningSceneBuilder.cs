/*
 * Lays out the intro from stored values: the mission number picks the background, the world-war
 * flag picks the height of the title block, and the active level picks the tip. Build creates the
 * world-war group for each intro but leaves it inactive, with Side making the flag and name for
 * either edge. Title text, flag images and side names are left empty here. LoadMissionScript,
 * added last, is given the title, the world-war group and the bar's fill, so those must exist
 * first.
 */
using System.Numerics;
using Tervalor.Engine;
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
    /// <summary>
    /// Distance of each flag's centre from the middle; Side gets it negated for the left.
    /// </summary>
    private const float FlagX = 440f;
    private const float FlagY = 170f;
    private const float TitleYWorldWar = -230f;
    private static readonly Vector2 BarSize = new(760f, 18f);

    public static void Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var canvas = MenuKit.Begin(host).Canvas;
        var store = host.Store;
        // The clamp keeps the picture on an existing page: a stored 0 shows map 1, and a number
        // above SwipeMenu.Pages shows the last one.
        var map = Math.Clamp(store.GetInt(PersistentKeys.MissionNo), 1, SwipeMenu.Pages);
        ScreenParts.MapPicture(canvas, "Map", map);
        ScreenParts.ShadeOver(canvas, "Shade", 0.55f);

        // A world-war intro puts the two flags in the middle and the title under them.
        var y = store.GetInt(PersistentKeys.IsWorldWar) == 1 ? TitleYWorldWar : 0f;
        // Caption, title and bar are all placed relative to y, so they move as one block: 110, 0
        // and -120 normally, -120, -230 and -350 in a world war.
        var caption = MenuKit.Label(canvas, "TextGetReady", "GET READY", 40f, Palette.Caption);
        caption.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y + 110f), new Vector2(900f, 60f));
        var title = MenuKit.Label(canvas, TextMissionNoName, "", 150f, Palette.Text);
        title.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(1400f, 170f));

        var fill = MenuKit.Bar(canvas, "Bar", BarSize);
        // Bar returns the inner fill, so its parent is what gets placed; the fill itself goes to
        // LoadMissionScript.
        UiRect.Of(fill.SceneObject.Parent!).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y - 120f), BarSize);

        // At least 1, because a level of 0 would give (0 - 1) % 6 = -1 and an index out of range.
        // Level 1 shows the first tip, level 6 the last, and level 7 the first again.
        var level = Math.Max(1, store.GetInt(PersistentKeys.ActiveLevel));
        var tip = MenuKit.Label(canvas, "TextTip", Tips[(level - 1) % Tips.Length], MenuKit.BodyFont, Palette.Text);
        tip.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1300f, 50f));

        // World war: the two sides, face to face.
        var ww = UiBuild.Element(canvas, WWObjectsName).Stretch();
        Side(ww.SceneObject, "ImageLeft", "TextLeft", -FlagX, Palette.PlayerSide);
        Side(ww.SceneObject, "ImageRight", "TextRight", FlagX, Palette.EnemySide);
        var versus = MenuKit.Label(ww.SceneObject, "TextVersus", "VS", 110f, Palette.Accent);
        versus.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, FlagY), new Vector2(300f, 140f));
        // Hidden whatever the stored flag says; LoadMissionScript holds the reference to it.
        ww.SceneObject.SetActive(false);

        new SceneObject(host, "LoadMission").AddComponent<LoadMissionScript>(l =>
        {
            l.textMissionNo = title;
            l.WWObjects = ww.SceneObject;
            l.progress = fill;
        });
    }

    private static void Side(SceneObject parent, string imageName, string textName, float x, Color nameColor)
    {
        // 28 units larger than the flag both ways, which leaves a border of 14 on each side.
        var frame = MenuKit.Panel(parent, imageName + "Frame", FlagSize + new Vector2(28f, 28f), opaque: true);
        frame.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, FlagY), FlagSize + new Vector2(28f, 28f));
        frame.RaycastTarget = false;
        var image = UiBuild.Image(parent, imageName);
        image.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, FlagY), FlagSize);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var name = MenuKit.Label(image.SceneObject, textName, "", 44f, nameColor);
        // Hangs 24 units under the flag by its top edge. At 560 wide it reaches from 160 to 720
        // off the middle, just clear of the "VS" box, which ends at 150; a wider box would run
        // into it.
        name.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, -24f), new Vector2(560f, 60f), new Vector2(0.5f, 1f));
        // Names vary in length, so the font may drop from 44 to 22 to stay within the box.
        name.SceneObject.AddComponent<ShrinkToFit>(s =>
        {
            s.MaxFontSize = 44f;
            s.MinFontSize = 22f;
        });
    }
}
