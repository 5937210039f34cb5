/*
 * Builds the loadout screen in one pass: it creates the widgets, binds their clicks and leaves the
 * running of the screen to a controller component. Build adds the chosen controller first, because
 * its add and remove methods are handed down as plain actions to the slot bar and the catalogue,
 * which bind them to their buttons. Slot views, column markers and the hint start inactive. The
 * name constants and helpers serve both the built objects and the paths to them, so the hierarchy
 * and the paths must change together.
 */
using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>Which controller runs the loadout screen.</summary>
public enum LoadoutController
{
    /// <summary>The shipped one: rank limit and the tutorial's step.</summary>
    SlotSceneControl,

    /// <summary>The list-based variant without a limit.</summary>
    SlotsMenu,
}

/// <summary>
/// The loadout screen "SlotsScene": the player's rank at the top right; the ten slots in a bar under the title
/// ("ImageSlots", each filled slot showing its unit with a remove cross), the slots above the rank locked
/// ("Button2" … "Button10"); the tutorial's hint; and the catalogue below, one column per family, one item per
/// type the troops screen offers, each with its add button.
/// </summary>
public static class SlotsSceneBuilder
{
    public const string SceneName = SceneNames.SlotsScene;
    /// <summary>
    /// Must equal the name MenuKit.Begin gives its canvas: the paths below start with it, but this
    /// builder never names the canvas itself.
    /// </summary>
    public const string CanvasName = "Canvas";
    public const string SlotBarName = "SlotBar";
    public const string CatalogueName = "PanelCatalogue";
    /// <summary>
    /// ItemPath expects this element directly under the catalogue panel, and the items directly
    /// under this element.
    /// </summary>
    public const string ItemsName = "Items";
    public const string ManagerName = MenuKit.ControlName;

    /// <summary>Where the slot views are.</summary>
    public const string ImageSlotsPath = CanvasName + "/" + SlotBarName + "/" + SlotSceneControl.ImageSlotsName;

    /// <summary>The catalogue item of <paramref name="identifier"/>.</summary>
    public static string ItemPath(string identifier) => $"{CanvasName}/{CatalogueName}/{ItemsName}/{ItemName(identifier)}";

    /// <summary>
    /// Used both when an item is built and in ItemPath, so the two cannot drift apart.
    /// </summary>
    public static string ItemName(string identifier) => "Item_" + identifier;

    /// <summary>The name of slot view <paramref name="slot"/> (1 … 10).</summary>
    public static string SlotViewName(int slot) => "Slot" + slot.ToString(CultureInfo.InvariantCulture);

    // ---- layout, canvas units of the 1080-high reference ----
    private const float RankTop = 128f;
    /// <summary>
    /// The blocks stack by their top edges: the bar spans 188 to 358, the hint 364 to 424 and the
    /// catalogue 432 to 1056, which leaves 24 units below it. A change to one height has to be
    /// carried into the tops beneath it.
    /// </summary>
    private const float SlotBarTop = 188f;
    private const float SlotSize = 116f;
    /// <summary>
    /// Centre to centre, so slots 116 wide have gaps of 12; ten of them take 9 * 128 + 116 = 1268
    /// of the bar's 1310.
    /// </summary>
    private const float SlotStep = 128f;
    private static readonly Vector2 SlotBarSize = new(1310f, 170f);
    private const float HintTop = 364f;
    private static readonly Vector2 HintSize = new(1200f, 60f);
    private const float CatalogueTop = 432f;
    private const float ItemSize = 104f;
    private const float ItemStep = 112f;
    private const float ColumnStep = 124f;
    private const float HeaderHeight = 40f;
    /// <summary>
    /// The 36 is a margin of 18 on each side, the same 18 BuildCatalogue adds to its column
    /// positions. Nine groups would give 9 * 124 + 36 = 1152.
    /// </summary>
    private static readonly Vector2 CatalogueSize = new((TroopItems.Groups * ColumnStep) + 36f, 624f);

    /// <summary>
    /// Indexed by group number minus one, so it needs at least TroopItems.Groups entries; with
    /// fewer, BuildCatalogue fails with an index out of range.
    /// </summary>
    private static readonly string[] ColumnCaptions =
        ["SOLDIERS", "CARRIERS", "CANNONS", "PANZERS", "TANKS", "HELIS", "AIRCRAFT", "MISSILES", "DRONE"];

    private static readonly Color SlotFrame = Color.FromBytes(0x3C, 0x45, 0x50, 255);
    private static readonly Color LockShade = new(0.05f, 0.07f, 0.09f, 0.82f);
    private static readonly Color Marker = Palette.Accent.WithAlpha(0.25f);


    /// <summary>
    /// The signature fits the Action&lt;Host&gt; of a SceneRow, which is how the scene catalogue
    /// refers to this builder.
    /// </summary>
    public static void Build(Host host) => Build(host, LoadoutController.SlotSceneControl);

    /// <summary>
    /// A controller value other than SlotsMenu gets SlotSceneControl.
    /// </summary>
    public static void Build(Host host, LoadoutController controller)
    {
        ArgumentNullException.ThrowIfNull(host);
        var menu = MenuKit.Begin(host, MenuBackdrop.ShadedBattlefield);
        var canvas = menu.Canvas;
        var manager = menu.ControlObject;
        // Neither action takes an argument, so a click does not tell the controller which slot or
        // item it came from; the controller has to find that out itself.
        Action add;
        Action remove;
        SlotSceneControl? control = null;
        SlotsMenu? list = null;
        if (controller == LoadoutController.SlotsMenu)
        {
            list = manager.AddComponent<SlotsMenu>();
            add = list.AddItem;
            remove = list.RemoveItem;
        }
        else
        {
            control = manager.AddComponent<SlotSceneControl>();
            add = control.AddItem;
            remove = control.RemoveItem;
        }
        // Added under either controller, since the padlocks are built for both.
        manager.AddComponent<LockButtonsScript>();

        MenuKit.Header(menu, "TEAM", MenuTabs.Missions | MenuTabs.Troops);
        // The rank is read once, here. Nothing in this builder refreshes the line if the stored
        // value changes while the screen is open.
        RankLine(host, canvas, host.Store.GetInt(PersistentKeys.PlayerRank));
        BuildSlotBar(host, canvas, remove);

        var hint = ScreenParts.TutorialHint(canvas, TutorialSteps.AddToTeamHint, HintSize);
        UiRect.Of(hint).Place(new Vector2(0.5f, 1f), new Vector2(0f, -HintTop), HintSize, new Vector2(0.5f, 1f));
        // Only SlotSceneControl is handed the hint. Under SlotsMenu the bar is still built but
        // stays as TutorialHint leaves it, inactive.
        if (control != null)
            control.TextTutorial = hint;

        var markers = BuildCatalogue(host, canvas, add);
        // The list variant alone gets the column markers and the two arrows, which stand 60 units
        // outside the catalogue's left and right edges.
        if (list != null)
        {
            list.ImageChooseItem = markers;
            var size = new Vector2(88f, 88f);
            var left = MenuKit.IconButton(canvas, "ButtonLeft", "arrow_left", ButtonStyle.Secondary, size);
            left.UiRect().Place(new Vector2(0.5f, 1f), new Vector2((-CatalogueSize.X / 2f) - 60f, -CatalogueTop - 60f), size);
            // Sent by method name with a boxed bool, false for left and true for right. It counts
            // as an argument even when false, so the receiving method must take one.
            left.OnClickSend(manager, nameof(SlotsMenu.RightLeftButton), false);
            var right = MenuKit.IconButton(canvas, "ButtonRight", "arrow_right", ButtonStyle.Secondary, size);
            right.UiRect().Place(new Vector2(0.5f, 1f), new Vector2((CatalogueSize.X / 2f) + 60f, -CatalogueTop - 60f), size);
            right.OnClickSend(manager, nameof(SlotsMenu.RightLeftButton), true);
        }
    }

    // The rank and how many slots it opens, over the slot bar.
    private static void RankLine(Host host, SceneObject canvas, int rank)
    {
        // Keeps the badge's file name and the text within 1 to SlotCount: a stored 0 shows as rank
        // 1. The stored value itself is not touched.
        rank = Math.Clamp(rank, 1, PersistentKeys.SlotCount);
        var line = UiBuild.Element(canvas, "RankLine");
        line.Place(new Vector2(0.5f, 1f), new Vector2(0f, -RankTop), new Vector2(SlotBarSize.X, 56f), new Vector2(0.5f, 1f));
        var badge = UiBuild.Image(line.SceneObject, "ImageRank", host.Resources.LoadSprite("Images/Ranks/rank" + rank.ToString(CultureInfo.InvariantCulture)));
        badge.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(52f, 52f), new Vector2(0f, 0.5f));
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        var slots = rank == 1 ? "1 OF 10 SLOTS OPEN" : rank.ToString(CultureInfo.InvariantCulture) + " OF 10 SLOTS OPEN";
        var text = MenuKit.Label(line.SceneObject, "TextRank", "RANK " + rank.ToString(CultureInfo.InvariantCulture) + "   ·   " + slots,
            MenuKit.BodyFont, Palette.Caption, HorizontalAlign.Left);
        // The left inset of 72 clears the badge, which ends at 8 + 52 = 60.
        text.UiRect.Stretch(72f, 0f, 0f, 0f);
    }

    /// <summary>
    /// Fills three stretched layers, created in the order frames, views, locks. Each slot puts its
    /// parts at the same point in all three, so a view or a lock can be shown or hidden without
    /// touching the frame under it.
    /// </summary>
    private static void BuildSlotBar(Host host, SceneObject canvas, Action remove)
    {
        var bar = MenuKit.Panel(canvas, SlotBarName, SlotBarSize, opaque: true);
        bar.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -SlotBarTop), SlotBarSize, new Vector2(0.5f, 1f));
        var frames = UiBuild.Element(bar.SceneObject, "SlotFrames").Stretch();
        var views = UiBuild.Element(bar.SceneObject, SlotSceneControl.ImageSlotsName).Stretch();
        var locks = UiBuild.Element(bar.SceneObject, "Locks").Stretch();
        var slotSprite = MenuKit.Picture(host, MenuKit.SlotFrameSprite);
        for (var s = 1; s <= PersistentKeys.SlotCount; s++)
        {
            // 5.5 is the middle of 1 to 10, so the row is centred: slot 1 lies at -576 and slot 10
            // at 576. The 14 upwards leaves room for the name below the slot.
            var at = new Vector2((s - 5.5f) * SlotStep, 14f);
            var frame = UiBuild.Image(frames.SceneObject, "Frame" + s.ToString(CultureInfo.InvariantCulture), slotSprite);
            frame.UiRect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(SlotSize, SlotSize));
            frame.Type = ImageType.Sliced;
            frame.Color = SlotFrame;
            frame.RaycastTarget = false;
            // Slot 10 is captioned "0", which keeps each number to one digit.
            var number = MenuKit.Label(frame.SceneObject, "TextNumber", s == 10 ? "0" : s.ToString(CultureInfo.InvariantCulture), 36f, Palette.Text.WithAlpha(0.3f));
            number.UiRect.Stretch();

            var view = UiBuild.Image(views.SceneObject, SlotViewName(s), slotSprite);
            view.UiRect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(SlotSize, SlotSize));
            view.Type = ImageType.Sliced;
            view.Color = SlotSceneControlColors.Taken;
            view.RaycastTarget = false;
            var square = UiBuild.Image(view.SceneObject, SlotSceneControl.ImageSqName);
            square.UiRect.Stretch(10f, 10f, 10f, 10f);
            square.PreserveAspect = true;
            square.RaycastTarget = false;
            // Carries the unit's type as text in a clear colour, so it is never seen. It starts
            // empty and is the source the name label below is given.
            var type = MenuKit.Label(view.SceneObject, SlotSceneControl.TextTypeName, "", 10f, Color.Clear);
            type.UiRect.Stretch();
            var name = MenuKit.Label(view.SceneObject, "TextName", "", 22f, Palette.Text);
            // Hangs under the slot: the slot ends 44 below the bar's centre and the name runs from
            // 48 to 76, inside the bar's half height of 85.
            name.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(SlotStep, 28f), new Vector2(0.5f, 1f));
            name.SceneObject.AddComponent<UnitNameLabel>(u => u.source = type);
            name.SceneObject.AddComponent<ShrinkToFit>(f =>
            {
                f.MaxFontSize = 22f;
                f.MinFontSize = 14f;
            });
            CrossButton(host, view.SceneObject, remove);
            // Every slot starts out empty, so its view is hidden together with its remove button.
            view.SceneObject.SetActive(false);

            // Slot 1 gets no lock, as the lowest rank already opens it.
            if (s >= 2)
            {
                var padlock = UiBuild.Image(locks.SceneObject, LockButtonsScript.LockName(s));
                padlock.UiRect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(SlotSize, SlotSize));
                padlock.Color = LockShade;
                var icon = UiBuild.Image(padlock.SceneObject, "Icon", MenuKit.Picture(host, MenuKit.IconFolder + "lock"));
                icon.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(52f, 52f));
                icon.PreserveAspect = true;
                icon.Color = Palette.Caption;
                icon.RaycastTarget = false;
                var caption = MenuKit.Label(padlock.SceneObject, "TextRank", "RANK " + s.ToString(CultureInfo.InvariantCulture), 22f, Palette.Caption);
                caption.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(SlotSize, 28f), new Vector2(0.5f, 0f));
            }
        }
    }

    // The slot's remove button covers the slot, a cross in its corner: a press anywhere on a filled slot empties it.
    private static void CrossButton(Host host, SceneObject view, Action remove)
    {
        // Bears the same names as a catalogue item's add button, though it removes. A search by
        // these names must therefore start from the right parent.
        var button = UiBuild.Button(view, SlotSceneControl.ButtonAddName);
        button.UiRect().Stretch();
        if (button.Image is { } image)
            image.Color = Color.Clear;
        var cross = UiBuild.Image(button.SceneObject, SlotSceneControl.ImagePlusName, MenuKit.Picture(host, MenuKit.IconFolder + "close"));
        // Pivot and anchor are both the top right corner, so the offset makes the cross stick out
        // 10 units beyond the slot.
        cross.UiRect.Place(new Vector2(1f, 1f), new Vector2(10f, 10f), new Vector2(40f, 40f), new Vector2(1f, 1f));
        cross.PreserveAspect = true;
        // The colour comes from a text constant; if that does not parse, the palette's danger red
        // is used.
        cross.Color = GameSettings.TryParseColor(SlotsMenu.SlotPlus, out var red) ? red : Palette.Danger;
        cross.RaycastTarget = false;
        // The button's own image is made clear, so the cross is the graphic left to show its
        // state.
        button.TargetGraphic = cross;
        button.OnClick.AddListener(remove);
    }

    /// <summary>
    /// Builds one column per group and returns the hidden column markers, with group g at index g -
    /// 1.
    /// </summary>
    private static SceneObject?[] BuildCatalogue(Host host, SceneObject canvas, Action add)
    {
        var panel = MenuKit.Panel(canvas, CatalogueName, CatalogueSize, opaque: true);
        panel.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -CatalogueTop), CatalogueSize, new Vector2(0.5f, 1f));
        var markersRoot = UiBuild.Element(panel.SceneObject, "Markers").Stretch();
        var headers = UiBuild.Element(panel.SceneObject, "Headers").Stretch();
        var lights = UiBuild.Element(panel.SceneObject, "Lights").Stretch();
        // The tag goes on the parent of the light strips, not on each strip.
        lights.SceneObject.Tag = TroopsMenu.LightsTag;
        var items = UiBuild.Element(panel.SceneObject, ItemsName).Stretch();
        var itemSprite = MenuKit.Picture(host, MenuKit.ItemSprite);
        var markers = new SceneObject?[TroopItems.Groups];
        var lightOff = GameSettings.TryParseColor(TroopsMenu.LightOff, out var grey) ? grey : Palette.Track;

        for (var g = 1; g <= TroopItems.Groups; g++)
        {
            // The middle of column g. With nine groups, column 1 is at -576 + 18 + 62 = -496 and
            // column 9 at 496.
            var x = (-CatalogueSize.X / 2f) + 18f + ((g - 0.5f) * ColumnStep);
            // Entries without a unit are dropped before rows are counted, so a column has no
            // holes: units on buttons 1 and 3 alone land in rows 0 and 1.
            var column = Enumerable.Range(1, TroopItems.ButtonsPerGroup).Select(b => TroopItems.At(g, b)).Where(i => i.HasUnit).ToList();

            var marker = UiBuild.Image(markersRoot.SceneObject, "ImageChooseItem" + g.ToString(CultureInfo.InvariantCulture));
            marker.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(x, -8f), new Vector2(ColumnStep - 4f, CatalogueSize.Y - 16f), new Vector2(0.5f, 1f));
            marker.Color = Marker;
            marker.RaycastTarget = false;
            marker.SceneObject.SetActive(false);
            markers[g - 1] = marker.SceneObject;

            var header = MenuKit.Label(headers.SceneObject, "Header" + g.ToString(CultureInfo.InvariantCulture), ColumnCaptions[g - 1], 22f, Palette.Caption);
            header.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(x, -16f), new Vector2(ColumnStep, 30f), new Vector2(0.5f, 1f));
            var light = UiBuild.Image(lights.SceneObject, "Light" + g.ToString(CultureInfo.InvariantCulture));
            // A strip 4 high from 50 to 54 below the panel's top, between the caption's end at 46
            // and the first item at 64.
            light.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(x, -16f - HeaderHeight + 6f), new Vector2(ColumnStep - 20f, 4f), new Vector2(0.5f, 1f));
            light.Color = lightOff;
            light.RaycastTarget = false;

            for (var r = 0; r < column.Count; r++)
            {
                // Tops run 64, 176, 288, 400 and 512 below the panel's top. The fifth item ends at
                // 616 of 624, so a sixth row would leave the panel.
                var y = -16f - HeaderHeight - 8f - (r * ItemStep);
                CatalogueItem(host, items.SceneObject, column[r], new Vector2(x, y), itemSprite, add);
            }
        }
        return markers;
    }

    /// <summary>
    /// Builds an item as two nested buttons. The outer one gets no click listener here; the inner
    /// add button stretches over it and carries the action.
    /// </summary>
    private static void CatalogueItem(Host host, SceneObject parent, TroopItem entry, Vector2 at, Sprite? sprite, Action add)
    {
        var item = UiBuild.Button(parent, ItemName(entry.ItemName), sprite: sprite);
        item.UiRect().Place(new Vector2(0.5f, 1f), at, new Vector2(ItemSize, ItemSize), new Vector2(0.5f, 1f));
        // All items share this one tag, so they are told apart by name or by their type text.
        item.SceneObject.Tag = SlotSceneControl.ButtonItemTag;
        if (item.Image is { } image)
            image.Type = ImageType.Sliced;

        var square = UiBuild.Image(item.SceneObject, SlotSceneControl.ImageSqName, host.Resources.LoadSprite(UnitCatalogue.PicturePathOf(entry.ItemName)));
        square.UiRect.Stretch(8f, 8f, 8f, 8f);
        square.PreserveAspect = true;
        square.RaycastTarget = false;
        // A type in the loadout keeps this: the taken look, its add button greyed.
        square.Color = SlotSceneControlColors.Taken;
        // The unseen text holds the item's identifier, while the label below shows the readable
        // name.
        var type = MenuKit.Label(item.SceneObject, SlotSceneControl.TextTypeName, entry.ItemName, 10f, Color.Clear);
        type.UiRect.Stretch();
        var name = MenuKit.Label(item.SceneObject, "TextName", entry.DisplayName, 16f, Palette.Text);
        name.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(ItemSize - 8f, 22f), new Vector2(0.5f, 0f));
        name.SceneObject.AddComponent<ShrinkToFit>(f =>
        {
            f.MaxFontSize = 16f;
            f.MinFontSize = 11f;
        });

        var addButton = UiBuild.Button(item.SceneObject, SlotSceneControl.ButtonAddName);
        addButton.UiRect().Stretch();
        if (addButton.Image is { } addImage)
            addImage.Color = Color.Clear;
        var plus = UiBuild.Image(addButton.SceneObject, SlotSceneControl.ImagePlusName, MenuKit.Picture(host, MenuKit.IconFolder + "plus"));
        plus.UiRect.Place(new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(34f, 34f), new Vector2(1f, 1f));
        plus.PreserveAspect = true;
        plus.RaycastTarget = false;
        // As with the remove cross, the visible icon stands in for the button's cleared image.
        addButton.TargetGraphic = plus;
        addButton.OnClick.AddListener(add);
    }
}

/// <summary>The loadout screen's fixed colours.</summary>
internal static class SlotSceneControlColors
{
    /// <summary>A filled slot's face, the taken item's square colour.</summary>
    public static readonly Color Taken = GameSettings.TryParseColor(SlotSceneControl.TakenSquare, out var c) ? c : Color.White;
}
