/*
 * Builds the unit showroom scene in one pass: world objects first, then the canvas controls that
 * act on them. Build runs the steps in a fixed order, because the item rows need the model spots
 * that BuildShowroom returns and the controls need the TroopsMenu component to wire their clicks
 * to. The world and the canvas share one set of measures: the panel's width and the camera's size
 * decide how far left of a model the camera stands, so the model appears in the space the panel
 * leaves free. Once built, the scene is driven by TroopsMenu, which receives the groups, labels,
 * hint and action buttons as references.
 */
using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The troops screen "TroopsScene": a row of the units' models standing on a stretch of battlefield, the camera
/// gliding to the one selected; on the left the nine group tabs with their lights and the five items of the shown
/// group; at the bottom right the selected unit's card with the take (or rate) button; arrows either side of the
/// model; the back button and the tutorial's hint at the top.
/// </summary>
public static class TroopsSceneBuilder
{
    public const string SceneName = SceneNames.TroopsScene;
    public const string CanvasName = "Canvas";
    public const string PanelName = "PanelItems";
    public const string TabsName = "Tabs";
    public const string LightsName = "Lights";
    public const string ButtonGetName = "ButtonGet";
    public const string ButtonRateName = "ButtonRate";
    public const string ButtonNextName = "ButtonNext";
    public const string ButtonPreviousName = "ButtonPrevious";
    public const string ShowroomName = "Showroom";
    public const string ManagerName = MenuKit.ControlName;

    /// <summary>The path of the item at <paramref name="group"/>, place <paramref name="button"/>.</summary>
    public static string ItemPath(int group, int button) =>
        $"{CanvasName}/{PanelName}/{GroupName(group)}/{ItemName(button)}";

    /// <summary>
    /// Groups count from 1, so the first is "ImageChooseItem1" while its entry in the menu's array
    /// has index 0. The invariant culture keeps the digits the same on every system, which paths
    /// from ItemPath rely on.
    /// </summary>
    public static string GroupName(int group) => "ImageChooseItem" + group.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The first item carries the bare name and the others add their number: places 1, 2 and 3 give
    /// the name alone, then the name with "2" and with "3". Code that looks up a row by path must
    /// follow the same exception.
    /// </summary>
    public static string ItemName(int button) =>
        button == 1 ? TroopsMenu.ButtonItemName : TroopsMenu.ButtonItemName + button.ToString(CultureInfo.InvariantCulture);

    public static string TabName(int group) => "Tab" + group.ToString(CultureInfo.InvariantCulture);

    // ---- the showroom, world units ----
    private const float Spacing = 14f;
    /// <summary>
    /// Shared by the ground segments and the feet of the ground units, so both move together when
    /// it changes.
    /// </summary>
    private const float GroundY = MapManagerScript.SegmentY;
    private const float AirY = -0.9f;
    /// <summary>
    /// The largest width and height, in world units, that a scaled model may take. Fit uses
    /// whichever side is tighter.
    /// </summary>
    private static readonly Vector2 ModelBox = new(3.8f, 2.5f);
    /// <summary>
    /// Caps the enlargement, so a small model is not blown up to fill the box.
    /// </summary>
    private const float MaxModelScale = 1.3f;
    private const float CameraY = -0.8f;
    /// <summary>
    /// Half the visible height in world units: 8 units cover the 1080 canvas units. ModelOffset
    /// converts with the same ratio, so 320 canvas units, half the panel's width, come to about
    /// 2.37 world units.
    /// </summary>
    private const float CameraSize = 4f;
    private const float SegmentWidth = 20f;

    /// <summary>The model stands this far right of the camera: the middle of the room the item panel leaves (half
    /// the panel's width, in world units), at every width of the window.</summary>
    private static float ModelOffset => (MenuKit.Margin + PanelSize.X) / 2f / 1080f * 2f * CameraSize;

    /// <summary>How far either side of the opening view the passing objects come from.</summary>
    private const float AmbienceReach = 16f;

    // ---- the screen, canvas units of the 1080-high reference ----
    private const float PanelTop = 136f;
    /// <summary>
    /// The width also feeds ModelOffset, the arrows' room and the card's left edge, so changing it
    /// moves the camera and the right side of the screen too. The height must hold the last row:
    /// with five rows it ends at 186 + 4 × 134 + 124 = 846, inside 874.
    /// </summary>
    private static readonly Vector2 PanelSize = new(640f, 874f);
    private const float TabSize = 66f;
    private const float TabTop = 18f;
    private const float LightHeight = 8f;
    private const float GroupTitleTop = 120f;
    private const float RowsTop = 186f;
    private static readonly Vector2 RowSize = new(600f, 124f);
    /// <summary>
    /// Row height plus a gap of 10.
    /// </summary>
    private const float RowStep = 134f;
    private const float CardHeight = 250f;
    private static readonly Vector2 ActionSize = new(330f, 116f);
    private static readonly Vector2 ArrowSize = new(96f, 96f);
    private static readonly Vector2 HintSize = new(1000f, 96f);


    public static void Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var menu = MenuKit.Begin(host);
        SetUpCamera(menu.Camera);
        // Must come before the groups are built, since each row takes its camera target from this
        // dictionary.
        var models = BuildShowroom(host);

        var canvas = menu.Canvas;
        var troops = menu.ControlObject.AddComponent<TroopsMenu>(m =>
        {
            m.imageItem = MenuKit.Picture(host, MenuKit.ItemSprite);
            m.imageItemSelected = MenuKit.Picture(host, MenuKit.ItemSelectedSprite);
        });
        MenuKit.Header(menu, "TROOPS", MenuTabs.Missions | MenuTabs.Team);

        var panel = MenuKit.Panel(canvas, PanelName, PanelSize, opaque: true);
        panel.UiRect.Place(new Vector2(0f, 1f), new Vector2(MenuKit.Margin, -PanelTop), PanelSize, new Vector2(0f, 1f));
        BuildTabs(host, panel.SceneObject, troops);

        var groupTitle = MenuKit.Label(panel.SceneObject, "TextGroup", "", MenuKit.HeadingFont, Palette.Accent, HorizontalAlign.Left);
        groupTitle.UiRect.Place(new Vector2(0f, 1f), new Vector2(28f, -GroupTitleTop), new Vector2(580f, 56f), new Vector2(0f, 1f));
        troops.textGroup = groupTitle;

        // Groups are numbered from 1 and the array from 0, hence g - 1. Each group fills the same
        // panel, so the array is what lets the menu tell them apart.
        for (var g = 1; g <= TroopItems.Groups; g++)
            troops.ImageChooseItem[g - 1] = BuildGroup(host, panel.SceneObject, troops, g, models);

        var card = BuildCard(canvas, troops);
        // Taking sounds its own fanfare and rating its own click.
        var take = MenuKit.Button(card, ButtonGetName, "TAKE", ButtonStyle.Primary, ActionSize, 52f, clickSound: false);
        take.UiRect().Place(new Vector2(1f, 0.5f), new Vector2(-32f, 0f), ActionSize, new Vector2(1f, 0.5f));
        take.OnClick.AddListener(troops.GetItem);
        var rate = MenuKit.Button(card, ButtonRateName, "RATE US", ButtonStyle.Primary, ActionSize, 44f, icon: "rate", clickSound: false);
        rate.UiRect().Place(new Vector2(1f, 0.5f), new Vector2(-32f, 0f), ActionSize, new Vector2(1f, 0.5f));
        rate.OnClick.AddListener(troops.RateItem);
        // Rating for the drone opens the game's store page too.
        rate.OnClick.AddListener(AdsBuilder.ShareNote(menu.ControlObject, canvas).RateUs);
        // Both action buttons occupy the same spot on the card, so only one may be active at a
        // time. The screen starts with the take button.
        rate.SceneObject.SetActive(false);
        troops.buttonGet = take.SceneObject;
        troops.buttonRate = rate.SceneObject;
        menu.Keys.AddConfirm(take);
        menu.Keys.AddConfirm(rate);

        // Arrows either side of the model, in the room right of the panel.
        var room = UiBuild.Element(canvas, "ModelRoom");
        room.AnchorMin = new Vector2(0f, 0f);
        room.AnchorMax = new Vector2(1f, 1f);
        // The room starts at the panel's right edge and above the card, and stretches with the
        // window. Its horizontal middle lies (margin + panel width) / 2 right of the screen's
        // centre, the same distance ModelOffset expresses in world units, so the arrows stay
        // evenly placed around the model.
        room.OffsetMin = new Vector2(MenuKit.Margin + PanelSize.X, MenuKit.Margin + CardHeight);
        room.OffsetMax = new Vector2(0f, -PanelTop);
        var previous = MenuKit.IconButton(room.SceneObject, ButtonPreviousName, "arrow_left", ButtonStyle.Secondary, ArrowSize, clickSound: false);
        previous.UiRect().Place(new Vector2(0f, 0.5f), new Vector2(MenuKit.Margin, 0f), ArrowSize, new Vector2(0f, 0.5f));
        previous.OnClick.AddListener(troops.GoPrevious);
        var next = MenuKit.IconButton(room.SceneObject, ButtonNextName, "arrow_right", ButtonStyle.Secondary, ArrowSize, clickSound: false);
        next.UiRect().Place(new Vector2(1f, 0.5f), new Vector2(-MenuKit.Margin, 0f), ArrowSize, new Vector2(1f, 0.5f));
        next.OnClick.AddListener(troops.GoNext);

        var hint = ScreenParts.TutorialHint(room.SceneObject, TutorialSteps.TakeTroopHint, HintSize);
        UiRect.Of(hint).Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), HintSize, new Vector2(0.5f, 1f));
        troops.TextTutorial = hint;
    }

    // The kit's camera, closer in and gliding after the selected model.
    private static void SetUpCamera(Camera camera)
    {
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = MainSceneBuilder.CameraBackground;
        // The first model stands at x = 0, so this start already frames it, using the same
        // horizontal offset the follower is given below.
        camera.Transform.Position = new Vector3(-ModelOffset, CameraY, MainSceneBuilder.CameraZ);
        camera.SceneObject.AddComponent<CameraFocusTarget>(f =>
        {
            f.offset = new Vector3(-ModelOffset, 0f, 0f);
            f.smoothSpeed = 0.12f;
        });
    }

    /// <summary>The sky, a stretch of ground under the whole row, and one model per unit item (by item order).</summary>
    private static Dictionary<string, SceneObject> BuildShowroom(Host host)
    {
        // When no sky can be created the showroom is still built, only without a backdrop.
        if (host.Create(SceneryTemplates.View(host, 1)) is { } sky)
        {
            sky.Name = "map1";
            // The camera travels far along the row; the far layers keep almost still so they never run out.
            var layers = new List<ParallaxBg>();
            // Inactive layers are included, so one that is switched on later has the raised
            // parallax as well.
            sky.GetComponentsInChildren(layers, includeInactive: true);
            foreach (var layer in layers)
                layer.AmountOfParallax = Math.Max(layer.AmountOfParallax, 0.97f);
        }

        var units = TroopItems.Units.ToList();
        var grounds = SceneryTemplates.Grounds(host);
        // Collects the indexes of the segments that are not "end" pieces, so the strip has no edge
        // in the middle. The indexes come from the manifest's list but are used on the ground
        // templates, so the two must keep the same order.
        var middle = WorldArt.Of(host).Manifest.Segments.List.Select((s, i) => (s, i)).Where(p => p.s.Kind != "end").Select(p => p.i).ToList();
        var length = units.Count * Spacing;
        var k = 0;
        // Starts two segments left of the first model and runs up to one past the row, so the view
        // has ground at both ends. With 10 units the length is 140 and x goes from -40 to 160,
        // which makes 11 segments. k counts steps even when a segment is skipped, so the pattern
        // keeps its rhythm.
        for (var x = -2f * SegmentWidth; x <= length + SegmentWidth; x += SegmentWidth, k++)
        {
            // Cycles through the middle pieces; with none listed, k itself is the index, and the
            // check below leaves gaps once the templates run out.
            var index = middle.Count > 0 ? middle[k % middle.Count] : k;
            if (index < grounds.Count && host.Create(grounds[index]) is { } ground)
            {
                ground.Transform.Position = new Vector3(x, GroundY, 0f);
                // A segment's base belongs to a battle; the showroom's ground is bare.
                ground.FindChild("basepref")?.SetActive(false);
            }
        }

        // Planes and distant gunfire over the first models, where the screen opens.
        MenuAmbience.Build(host, GroundY, -ModelOffset - AmbienceReach, -ModelOffset + AmbienceReach);

        var room = new SceneObject(host, ShowroomName);
        var kit = UnitTemplates.KitOf(host);
        var flag = host.Store.GetString(PersistentKeys.PlayerFlag);
        var models = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        for (var i = 0; i < units.Count; i++)
        {
            var id = units[i].ItemName;
            var spot = new SceneObject(host, "Model_" + id, room);
            spot.Transform.Position = new Vector3(i * Spacing, 0f, 0f);
            // The spot is stored before the model is attempted, so a unit whose model cannot be
            // built still gives its row a place for the camera to go. A repeated name would
            // replace the earlier spot.
            models[id] = spot;
            if (kit == null || UnitCatalogue.Find(id) is not { } type)
                continue;
            var art = kit.Art(type.TemplateName);
            var tree = kit.Build(type.TemplateName, art);
            kit.AddPartAnimations(type.TemplateName, art, tree);
            var model = tree.Root;
            // Attached before Fit, which writes local scale and position. The spot is at height 0,
            // so the local heights that Fit computes from GroundY and AirY are world heights as
            // well.
            model.SetParent(spot, keepWorldPlacement: false);
            // Only models with a renderer of this name show the player's flag; an empty saved
            // value falls back to the empty flag's picture.
            if (tree.Renderers.TryGetValue("Arma", out var patch))
                patch.Sprite = host.Resources.LoadSprite(LoadMissionScript.FlagFolder + (flag.Length > 0 ? flag : PersistentKeys.EmptyFlag));
            Fit(model, art, IsAirborne(type.Family));
        }
        return models;
    }

    /// <summary>
    /// Decides between hovering and standing in Fit; any family not listed here is placed on the
    /// ground.
    /// </summary>
    private static bool IsAirborne(UnitFamily family) =>
        family == UnitCatalogue.Helicopter || family == UnitCatalogue.Aircraft || family == UnitCatalogue.Drone;

    // Scales a model into the showroom's box and stands it on the ground (or hovers it, for aircraft), centred on its spot.
    private static void Fit(SceneObject model, ArtTemplate? art, bool airborne)
    {
        // Without art the model is treated as 2 wide and 2 high with its feet at 0. That gives a
        // scale of min(1.3, 3.8 / 2, 2.5 / 2) = 1.25.
        var min = art?.BoundsMin ?? new Vector2(-1f, 0f);
        var max = art?.BoundsMax ?? new Vector2(1f, 2f);
        // The floor of 0.1 keeps the divisions below from meeting a zero or negative size.
        var size = Vector2.Max(max - min, new Vector2(0.1f, 0.1f));
        var scale = Math.Min(MaxModelScale, Math.Min(ModelBox.X / size.X, ModelBox.Y / size.Y));
        var centre = (min + max) / 2f;
        // An airborne model has its middle at AirY, a ground model its lowest point at GroundY.
        // The bounds are multiplied by the scale because the position is applied outside it: with
        // a centre at height 1 and scale 1.25, the origin goes 1.25 below AirY.
        var y = airborne ? AirY - (centre.Y * scale) : GroundY - (min.Y * scale);
        model.Transform.LocalScale = new Vector3(scale, scale, 1f);
        model.Transform.LocalPosition = new Vector3(-centre.X * scale, y, 0f);
    }

    /// <summary>
    /// Needs the menu component to exist, as each tab addresses its click to that component's
    /// object.
    /// </summary>
    private static void BuildTabs(Host host, SceneObject panel, TroopsMenu menu)
    {
        var tabs = UiBuild.Element(panel, TabsName);
        tabs.Place(new Vector2(0.5f, 1f), new Vector2(0f, -TabTop), new Vector2(TroopItems.Groups * TabSize, TabSize), new Vector2(0.5f, 1f));
        var lights = UiBuild.Element(panel, LightsName);
        lights.Place(new Vector2(0.5f, 1f), new Vector2(0f, -TabTop - TabSize - 6f), new Vector2(TroopItems.Groups * TabSize, LightHeight), new Vector2(0.5f, 1f));
        lights.SceneObject.Tag = TroopsMenu.LightsTag;
        for (var g = 1; g <= TroopItems.Groups; g++)
        {
            // The middle of the tab's cell: 33 for the first, 99 for the second. The light below
            // uses the same x in a strip of equal width, which keeps each light under its own tab.
            var x = (g - 0.5f) * TabSize;
            var tab = UiBuild.Button(tabs.SceneObject, TabName(g), sprite: MenuKit.Picture(host, MenuKit.ItemSprite));
            tab.UiRect().Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(TabSize - 6f, TabSize - 6f), new Vector2(0.5f, 0.5f));
            if (tab.Image is { } tabImage)
                tabImage.Type = ImageType.Sliced;
            // The group's first item stands for the whole group on its tab.
            var icon = UiBuild.Image(tab.SceneObject, "Icon", host.Resources.LoadSprite(UnitCatalogue.PicturePathOf(TroopItems.At(g, 1).ItemName)));
            icon.UiRect.Stretch(6f, 6f, 6f, 6f);
            icon.PreserveAspect = true;
            // Keeps the icon from taking the pointer in place of the tab beneath it.
            icon.RaycastTarget = false;
            // The method is reached by name on the menu's object with the 1-based group number;
            // nameof keeps the name right when the method is renamed.
            tab.OnClickSend(menu.SceneObject, nameof(TroopsMenu.SelectGroup), g);

            var light = UiBuild.Image(lights.SceneObject, "Light" + g.ToString(CultureInfo.InvariantCulture));
            light.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(TabSize - 10f, LightHeight), new Vector2(0.5f, 0.5f));
            light.RaycastTarget = false;
        }
    }

    /// <summary>
    /// Rows of different groups lie at the same places, and nothing here hides any of them, so the
    /// caller must hand the returned root to the menu for switching.
    /// </summary>
    private static SceneObject BuildGroup(Host host, SceneObject panel, TroopsMenu menu, int group, Dictionary<string, SceneObject> models)
    {
        var root = UiBuild.Element(panel, GroupName(group)).Stretch();
        for (var b = 1; b <= TroopItems.ButtonsPerGroup; b++)
        {
            var item = TroopItems.At(group, b);
            var button = UiBuild.Button(root.SceneObject, ItemName(b), sprite: MenuKit.Picture(host, MenuKit.ItemSprite));
            button.UiRect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -RowsTop - ((b - 1) * RowStep)), RowSize, new Vector2(0.5f, 1f));
            button.SceneObject.Tag = TroopsMenu.ButtonItemTag;
            if (button.Image is { } image)
                image.Type = ImageType.Sliced;
            // All rows share this one listener and it is given no row number; what sets a row
            // apart is the item name and target stored in its ItemButtonScript.
            button.OnClick.AddListener(menu.SelectButton);

            var square = UiBuild.Image(button.SceneObject, "Picture", host.Resources.LoadSprite(UnitCatalogue.PicturePathOf(item.ItemName)));
            square.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(100f, 100f), new Vector2(0f, 0.5f));
            square.PreserveAspect = true;
            square.RaycastTarget = false;
            // An item without a unit keeps its row, with the picture faded to 35 percent.
            if (!item.HasUnit)
                square.Color = new Color(1f, 1f, 1f, 0.35f);

            var name = MenuKit.Label(button.SceneObject, "TextName", item.DisplayName, 34f, Palette.Text, HorizontalAlign.Left);
            name.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(132f, 0f), new Vector2(280f, 60f), new Vector2(0f, 0.5f));
            name.SceneObject.AddComponent<ShrinkToFit>(s =>
            {
                s.MaxFontSize = 34f;
                s.MinFontSize = 22f;
            });

            // The rank text and the mark take their names from ItemButtonScript's constants, so
            // they must not be renamed here alone.
            var rank = MenuKit.Label(button.SceneObject, ItemButtonScript.TextRankName, item.Label, 28f, Color.White, HorizontalAlign.Right);
            rank.UiRect.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(170f, 50f), new Vector2(1f, 0.5f));
            var mark = UiBuild.Image(button.SceneObject, ItemButtonScript.ImageLockName);
            mark.UiRect.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(72f, 72f), new Vector2(1f, 0.5f));
            mark.PreserveAspect = true;
            mark.RaycastTarget = false;
            // The mark overlaps the rank text at the row's right end, so it starts hidden.
            mark.SceneObject.SetActive(false);

            button.SceneObject.AddComponent<ItemButtonScript>(s =>
            {
                s.itemName = item.ItemName;
                // Null for an item that has no spot in the showroom, so code that uses the target
                // has to allow for that.
                s.target = models.GetValueOrDefault(item.ItemName);
            });
        }
        return root.SceneObject;
    }

    private static SceneObject BuildCard(SceneObject canvas, TroopsMenu menu)
    {
        // The width given here does not last: the anchors and offsets below stretch the card from
        // one margin right of the item panel to one margin short of the window's edge.
        var card = MenuKit.Panel(canvas, "PanelDetails", new Vector2(100f, CardHeight), opaque: true);
        card.UiRect.AnchorMin = new Vector2(0f, 0f);
        card.UiRect.AnchorMax = new Vector2(1f, 0f);
        card.UiRect.Pivot = new Vector2(0.5f, 0f);
        card.UiRect.OffsetMin = new Vector2((2f * MenuKit.Margin) + PanelSize.X, MenuKit.Margin);
        card.UiRect.OffsetMax = new Vector2(-MenuKit.Margin, MenuKit.Margin + CardHeight);

        // The texts keep to the room left of the take button, which a 4:3 window makes narrow.
        var name = MenuKit.Label(card.SceneObject, "TextName", "", 64f, Palette.Text, HorizontalAlign.Left);
        BesideAction(name.UiRect, -30f, 76f);
        name.SceneObject.AddComponent<ShrinkToFit>(s =>
        {
            s.MaxFontSize = 64f;
            s.MinFontSize = 36f;
        });
        var status = MenuKit.Paragraph(card.SceneObject, "TextStatus", "", 32f, Palette.Caption);
        // Starts 16 below the name, whose box ends at -106, and ends at -222, inside the card's
        // 250.
        BesideAction(status.UiRect, -122f, 100f);
        menu.textName = name;
        menu.textStatus = status;
        return card.SceneObject;
    }

    /// <summary>
    /// Top is measured from the card's upper edge and is negative going down. The box stretches
    /// with the card, so a longer text gains room only from a wider window.
    /// </summary>
    private static void BesideAction(UiRect rect, float top, float height)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.OffsetMin = new Vector2(36f, top - height);
        // Reserves the action button's inset of 32, its width of 330 and a gap of 24, 386 in all.
        // The 32 repeats the inset used when the buttons are placed in Build, so the two must
        // change together.
        rect.OffsetMax = new Vector2(-(32f + ActionSize.X + 24f), top);
    }
}
