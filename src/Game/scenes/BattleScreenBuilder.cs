/*
 * Assembles the battle scene in one pass: Build makes the world objects first, then the screen
 * canvas with its controls, then the components that take references to them. Private helpers
 * return the pieces that a later step has to wire, such as the slot buttons, the meter fills and
 * the pause buttons. Listeners that call the manager are bound after it exists, so the order of
 * creation matters. Some parts are found again by child name, so the names given in the helpers
 * and those used in the lookups must agree. Controls that depend on a state start inactive and are
 * handed to the components that work with them.
 */
using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The battle's own objects and its screen: the manager, the spawner, the power meters and the aiming marker,
/// and a 1920 × 1080 canvas with the slot bar along the bottom between the two power meters, the pause button
/// and mission number top left, the army balance bar top centre, the sound and camera switches top right, the
/// binocular buttons at the sides and the pause panel over everything.
/// </summary>
public static class BattleScreenBuilder
{
    // ---- layout, in canvas pixels of the 1920 × 1080 reference ----
    private const float Margin = 24f;
    /// <summary>
    /// Also the height of the mission box and a term in the header, jump and binocular positions,
    /// so changing it moves far more than the icons.
    /// </summary>
    private const float IconSize = 104f;
    private const float IconInset = 18f;

    private const float SlotSize = 130f;
    private const float SlotGap = 10f;
    private const float SlotBarPadding = 16f;
    private const float SlotInset = 10f;
    private const float SlotBarBottom = 14f;

    private const float MeterWidth = 196f;
    /// <summary>
    /// Slots, the gaps between them and the padding at both ends. With ten slots: 10 × 130 + 9 × 10
    /// + 2 × 16 = 1422.
    /// </summary>
    private static float SlotBarWidth => (PersistentKeys.SlotCount * SlotSize) + ((PersistentKeys.SlotCount - 1) * SlotGap) + (2f * SlotBarPadding);
    /// <summary>
    /// 130 + 2 × 16 = 162; the power meters take the same height, so the bottom row lines up.
    /// </summary>
    private static float SlotBarHeight => SlotSize + (2f * SlotBarPadding);

    private static readonly Vector2 BalanceBarSize = new(640f, 40f);
    private static readonly Vector2 MissionBoxSize = new(230f, IconSize);
    private static readonly Vector2 FollowButtonSize = new(300f, 76f);
    private static readonly Vector2 FireButtonSize = new(168f, 168f);
    private static readonly Vector2 PauseContentSize = new(620f, 680f);
    private static readonly Vector2 NoticeSize = new(720f, 84f);
    private const float NoticeY = 210f;
    private static readonly Vector2 PauseButtonSize = new(460f, 96f);

    /// <summary>Space between neighbouring groups of the screen.</summary>
    private const float GroupGap = 16f;

    // The world-war header: each side's flag and name under its own corner of the top row.
    private static readonly Vector2 HeaderFlagSize = new(84f, 56f);
    private const float HeaderNameWidth = 380f;
    private const float HeaderGap = 12f;
    /// <summary>
    /// 24 + 104 + 12 = 140 down from the top edge, which clears the corner icons and the mission
    /// box.
    /// </summary>
    private static float HeaderTop => Margin + IconSize + HeaderGap;

    // Side buttons, up from the bottom: orders (left) and fire (right) above the meters, the jump buttons over them,
    // the binoculars over those; at the reference height the binoculars sit just above the middle. Counted from the
    // bottom, a larger battle screen scale keeps them apart.
    private static float OrdersBottom => SlotBarBottom + SlotBarHeight + 24f;
    /// <summary>
    /// Measured from the fire button's height on both sides, although the left side holds the lower
    /// orders row there, so that the left and right jump buttons stay level: 200 + 168 + 20 = 388.
    /// </summary>
    private static float JumpBottom => OrdersBottom + FireButtonSize.Y + 20f;
    /// <summary>
    /// 388 + 104 + 36 = 528 up from the bottom edge.
    /// </summary>
    private static float BinocularsBottom => JumpBottom + IconSize + 36f;

    // ---- colours ----
    private static readonly Color PlayerBlue = Palette.PlayerSide;
    private static readonly Color EnemyRed = Palette.EnemySide;
    private static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    private static readonly Color SlotFace = Color.FromBytes(0xC5, 0xBD, 0xB0);
    private static readonly Color Caption = Palette.Caption;
    private static readonly Color FireRed = Color.FromBytes(0xC6, 0x28, 0x28);

    // ---- pictures ----
    private const string PauseIcon = "Images/Icons/pause";
    private const string SoundOnIcon = "Images/Icons/sound_on";
    private const string SoundOffIcon = "Images/Icons/sound_off";
    private const string FollowOnIcon = "Images/Icons/camera_follow_on";
    private const string FollowOffIcon = "Images/Icons/camera_follow_off";
    private const string BinocularsIcon = "Images/Icons/binoculars";
    private const string FireIcon = "Images/Icons/fire";
    private const string AimSprite = "Sprites/World/Markers/aim";
    private const string JumpLeftIcon = "Images/Icons/arrow_left";
    private const string JumpRightIcon = "Images/Icons/arrow_right";
    private const string MoveOrderIcon = "Images/moveicon2";
    private const string StopOrderIcon = "Images/stopicon";

    /// <summary>World size of the marker's picture and of the grip the pointer takes it by.</summary>
    private static readonly Vector2 MarkerSize = new(2f, 2f);
    /// <summary>
    /// Larger than the 2-unit picture, so a press up to 0.2 units outside its edge still takes hold
    /// of the marker.
    /// </summary>
    private const float MarkerGripUnits = 2.4f;

    public const string BinocularsName = "Binoculars";
    public const string TargetName = "Target";
    public const string PointName = "Point";
    public const string ClickDetectorName = "ClickDetector";
    public const int MarkerSortingOrder = 40;

    /// <summary>Builds the battle's objects and screen into the scene being built; returns the manager.</summary>
    public static GameManager Build(Host host)
    {
        // Checked before anything is made, so a null host leaves no half-built scene behind.
        ArgumentNullException.ThrowIfNull(host);

        var audioObject = new SceneObject(host, "AudioSource") { Tag = Tags.AudioSource };
        audioObject.AddComponent<AudioSource>(a => a.PlayOnStart = false);
        var pool = new SceneObject(host, CreateManagerScript.ObjectPoolName);
        SoundManager.Build(host);

        var marker = AimingMarker(host);
        // What the marker's units attack; the marker moves it under itself when it fires.
        new SceneObject(host, PointName) { Tag = Tags.Point };
        // Made ahead of the canvas because the two binocular buttons are bound to this object
        // further down.
        var binoculars = new SceneObject(host, BinocularsName);
        binoculars.AddComponent<BinocularsScript>();
        new SceneObject(host, ClickDetectorName).AddComponent<ClickDetector>(c => c.aimingMarker = marker);

        // BasesBuilder looks this canvas up by the name "Canvas" to hang the front-line bar on it;
        // under another name it would create a second canvas instead.
        var canvas = UiBuild.Canvas(host, "Canvas", sortingOrder: 10).SceneObject;
        // The player's battle screen scale sizes every control; the edges keep theirs.
        canvas.AddComponent<InterfaceScale>();
        var ui = new Ui(host);

        // Top left: pause and the mission number.
        var pauseButton = ui.IconButton(canvas, "ButtonPause", PauseIcon, new Vector2(0f, 1f), new Vector2(Margin, -Margin));
        var missionBox = MenuKit.Panel(canvas, "Mission", Vector2.Zero);
        // Starts 12 units right of the pause button: 24 + 104 + 12 = 140 from the left edge.
        missionBox.UiRect.Place(new Vector2(0f, 1f), new Vector2(Margin + IconSize + 12f, -Margin), MissionBoxSize, new Vector2(0f, 1f));
        var missionCaption = Label(missionBox.SceneObject, "TextMission", "MISSION", 26f, Caption);
        // The insets leave the caption 104 − 56 − 8 = 40 units of height for its size 26, and the
        // number below 104 − 4 − 36 = 64 for its size 54.
        missionCaption.UiRect.Stretch(0f, 56f, 0f, 8f);
        var missionValue = Label(missionBox.SceneObject, "TextMissionValue", "", 54f, Palette.Text);
        missionValue.UiRect.Stretch(0f, 4f, 0f, 36f);

        // Top centre: the army balance, the world-war header beside it, the follow button under it.
        var balance = BalanceBar(canvas);
        // A larger battle screen scale on a narrow window leaves the bar less room between the corners' buttons.
        balance.AddComponent<FitWidth>(f =>
        {
            // The extra 12 is the panel's border of 6 on either side of the 640-wide bar, as
            // BalanceBar sizes it.
            f.width = BalanceBarSize.X + 12f;
            // Room for the pause button and mission box, doubled because the bar is centred and
            // loses the same width on both sides: 2 × (24 + 104 + 12 + 230 + 16) = 772. At 1920
            // wide that leaves 1148 for a bar of 652.
            f.keepFree = 2f * (Margin + IconSize + 12f + MissionBoxSize.X + GroupGap);
        });
        var wwObjects = WorldWarHeader(canvas);
        var closeCam = ui.TextButton(canvas, "CloseCamButton", "STOP FOLLOWING", FollowButtonSize, 30f);
        // Replaces the provisional centre placement from TextButton. The top edge lands at 24 + 40
        // + 20 = 84, just where the front-line bar ends (78 + 6), so changing either offset can
        // make them overlap.
        closeCam.UiRect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -Margin - BalanceBarSize.Y - 20f), FollowButtonSize, new Vector2(0.5f, 1f));
        closeCam.SceneObject.SetActive(false);

        // Top right: sound and camera switches (one of each pair shows).
        var soundOn = ui.IconButton(canvas, "SoundOnButton", SoundOnIcon, new Vector2(1f, 1f), new Vector2(-Margin, -Margin));
        // Shares the exact position of its twin. Both are left active here and both go to the
        // manager, so this builder does not choose which one is seen.
        var soundOff = ui.IconButton(canvas, "SoundOffButton", SoundOffIcon, new Vector2(1f, 1f), new Vector2(-Margin, -Margin));
        // One icon and a gap of 12 in from the corner switch: −24 − 104 − 12 = −140. The speed
        // button repeats the step and lands at −256.
        var cameraX = -Margin - IconSize - 12f;
        var cameraOn = ui.IconButton(canvas, "CameraOnButton", FollowOnIcon, new Vector2(1f, 1f), new Vector2(cameraX, -Margin));
        var cameraOff = ui.IconButton(canvas, "CameraOffButton", FollowOffIcon, new Vector2(1f, 1f), new Vector2(cameraX, -Margin));
        // Beside them, the battle's speed.
        var speed = MenuKit.Button(canvas, "ButtonSpeed", GameManager.SpeedText(1), ButtonStyle.Secondary,
            new Vector2(IconSize, IconSize), 46f, clickSound: false);
        speed.UiRect().Place(new Vector2(1f, 1f), new Vector2(cameraX - IconSize - 12f, -Margin), new Vector2(IconSize, IconSize), new Vector2(1f, 1f));
        speed.SceneObject.AddComponent<ButtonPressEffect>();
        // The label is handed over because the text on this button changes with the speed, while
        // the button itself stays the same.
        speed.SceneObject.AddComponent<SpeedButton>(b => b.label = MenuKit.LabelOf(speed));

        // The sides: the two binocular buttons.
        var lookLeft = ui.IconButton(canvas, "ButtonBinocularsLeft", BinocularsIcon, new Vector2(0f, 0f), new Vector2(Margin, BinocularsBottom));
        var lookRight = ui.IconButton(canvas, "ButtonBinocularsRight", BinocularsIcon, new Vector2(1f, 0f), new Vector2(-Margin, BinocularsBottom));
        // Bound by target object and method name instead of a delegate; nameof ties the name to
        // the real method, so a rename that misses this line fails to compile.
        lookLeft.OnClickSend(binoculars, nameof(BinocularsScript.FocusLeft));
        lookRight.OnClickSend(binoculars, nameof(BinocularsScript.FocusRight));

        // Bottom: the slot bar between the two power meters; the fire button above the enemy's meter.
        var (slots, buttons, disable) = SlotBar(canvas);
        var (leftBar, leftText) = PowerMeter(canvas, "PowerLeft", "POWER", new Vector2(0f, 0f), new Vector2(Margin, SlotBarBottom), PlayerBlue);
        var (rightBar, rightText) = PowerMeter(canvas, "PowerRight", "ENEMY", new Vector2(1f, 0f), new Vector2(-Margin, SlotBarBottom), PlayerBlue);
        slots.AddComponent<FitWidth>(f =>
        {
            f.width = SlotBarWidth;
            // The margin, the meter and a gap on both sides: 2 × (24 + 196 + 16) = 472. With ten
            // slots the bar needs 1422 of the 1448 units left at 1920 wide, so even a slightly
            // wider slot would use up the reserve.
            f.keepFree = 2f * (Margin + MeterWidth + GroupGap);
        });
        var fire = ui.IconButton(canvas, "ButtonFire", FireIcon, new Vector2(1f, 0f), new Vector2(-Margin, OrdersBottom), FireButtonSize);
        // The tint has to follow IconButton, which dresses the button in the secondary style
        // first.
        fire.Image!.Color = FireRed;
        fire.OnClickSend(marker, nameof(TargetScript.Fire));
        // Starts hidden like the marker it fires; the object goes to CreateManagerScript as
        // buttonFire below.
        fire.SceneObject.SetActive(false);

        // Above the player's meter: orders for the selected unit, shown while one is selected.
        var orders = UiBuild.Element(canvas, "Orders");
        // Two icons and the gap between them: 2 × 104 + 12 = 220 wide. The second button therefore
        // starts at 116 inside the group.
        orders.Place(Vector2.Zero, new Vector2(Margin, OrdersBottom), new Vector2((2f * IconSize) + 12f, IconSize), Vector2.Zero);
        var moveOrder = ui.IconButton(orders.SceneObject, "ButtonMoveOrder", MoveOrderIcon, Vector2.Zero, Vector2.Zero);
        var stopOrder = ui.IconButton(orders.SceneObject, "ButtonStopOrder", StopOrderIcon, Vector2.Zero, new Vector2(IconSize + 12f, 0f));
        orders.SceneObject.SetActive(false);

        // The sides, under the binoculars: jumps to the player's nearest unit beyond the view's left or right edge.
        var jumpLeft = ui.IconButton(canvas, "ButtonFocusLeft", JumpLeftIcon, new Vector2(0f, 0f), new Vector2(Margin, JumpBottom));
        var jumpRight = ui.IconButton(canvas, "ButtonFocusRight", JumpRightIcon, new Vector2(1f, 0f), new Vector2(-Margin, JumpBottom));
        jumpLeft.SceneObject.SetActive(false);
        jumpRight.SceneObject.SetActive(false);
        // The camera object must already be in the scene and carry the tag. Without it neither
        // CameraFocus nor FrontFollow is added, and the jump buttons stay hidden with no listener,
        // though BattleKeys still receives them.
        if (host.FindWithTag(Camera.MainCameraTag) is { } cameraObject)
        {
            var focus = cameraObject.AddComponent<CameraFocus>(f =>
            {
                f.buttonLeft = jumpLeft.SceneObject;
                f.buttonRight = jumpRight.SceneObject;
            });
            jumpLeft.OnClick.AddListener(focus.MoveLeft);
            jumpRight.OnClick.AddListener(focus.MoveRight);
            cameraObject.AddComponent<FrontFollow>();
        }

        Notice(canvas);
        // Made after the controls above because later children of the canvas lie over earlier
        // ones; the full-screen shade then covers them.
        var pause = PausePanel(canvas, ui);
        var options = OptionsScreenBuilder.Build(host, clickSound: false);
        pause.Options.OnClick.AddListener(options.Open);
        // Hands over the framed content alone, not the whole pause panel, so the full-screen shade
        // is not part of it. The name must match the one given in PausePanel.
        options.openedFrom = pause.Panel.FindChild("Content");

        var managerObject = new SceneObject(host, "GameManager");
        // Created once the controls it refers to exist; the button listeners follow further down
        // because they need this instance.
        var manager = managerObject.AddComponent<GameManager>(m =>
        {
            m.panelPause = pause.Panel;
            m.Slots = slots;
            // The array is zero-based and the fields count from 1. Its length is
            // PersistentKeys.SlotCount: fewer than ten slots would throw here while building, and
            // an eleventh would need a field and a line of its own.
            m.ButtonSlot1 = buttons[0];
            m.ButtonSlot2 = buttons[1];
            m.ButtonSlot3 = buttons[2];
            m.ButtonSlot4 = buttons[3];
            m.ButtonSlot5 = buttons[4];
            m.ButtonSlot6 = buttons[5];
            m.ButtonSlot7 = buttons[6];
            m.ButtonSlot8 = buttons[7];
            m.ButtonSlot9 = buttons[8];
            m.ButtonSlot10 = buttons[9];
            m.textMissionValue = missionValue;
            m.CloseCamButton = closeCam.SceneObject;
            m.SoundOnButton = soundOn.SceneObject;
            m.SoundOffButton = soundOff.SceneObject;
            m.CameraOnButton = cameraOn.SceneObject;
            m.CameraOffButton = cameraOff.SceneObject;
            m.WWObjects = wwObjects;
        });

        pauseButton.OnClick.AddListener(manager.PauseGame);
        speed.OnClick.AddListener(manager.CycleGameSpeed);
        pause.Continue.OnClick.AddListener(manager.ContinueGame);
        pause.Restart.OnClick.AddListener(manager.RestartGame);
        pause.Menu.OnClick.AddListener(manager.ReturnToMenu);
        closeCam.OnClick.AddListener(manager.CloseCam);
        soundOn.OnClick.AddListener(manager.SoundOn);
        soundOff.OnClick.AddListener(manager.SoundOff);
        cameraOn.OnClick.AddListener(manager.CameraOn);
        cameraOff.OnClick.AddListener(manager.CameraOff);
        moveOrder.OnClick.AddListener(manager.MoveOrder);
        stopOrder.OnClick.AddListener(manager.StopOrder);
        // The component sits on the canvas, the parent of the orders group, because the group
        // itself is switched off and something outside it has to switch it on.
        orders.SceneObject.Parent!.AddComponent<SelectionOrders>(o => o.orders = orders.SceneObject);

        new SceneObject(host, "Keyboard").AddComponent<BattleKeys>(k =>
        {
            k.pauseButton = pauseButton;
            k.continueButton = pause.Continue;
            k.moveOrderButton = moveOrder;
            k.stopOrderButton = stopOrder;
            k.fireButton = fire;
            k.binocularsLeftButton = lookLeft;
            k.binocularsRightButton = lookRight;
            k.jumpLeftButton = jumpLeft;
            k.jumpRightButton = jumpRight;
            // One entry for each slot, in slot order, so an index here matches the slot button's.
            // The path Key/Text repeats the names given in SlotBar; a slot without that badge
            // yields null instead of failing.
            k.slotBadges = [.. buttons.Select(b => b.SceneObject.FindChild("Key")?.FindChild("Text")?.GetComponent<Text>())];
        });

        new SceneObject(host, "PowerManager").AddComponent<PowerScript>(p =>
        {
            p.powerBarLeft = leftBar;
            p.powerBarRight = rightBar;
            p.textValLeft = leftText;
            p.textValRight = rightText;
            // The dark cover over the slot bar goes to the power script because it depends on what
            // the player can pay.
            p.disableImage = disable;
        });
        balance.AddComponent<PoweBarScript>(b =>
        {
            // These four names must match the children made in BalanceBar. The lookup result is
            // dereferenced at once, so a renamed child stops the build with a null reference.
            b.powerBarLeft = balance.FindChild("FillLeft")!.GetComponent<Image>();
            b.powerBarRight = balance.FindChild("FillRight")!.GetComponent<Image>();
            b.textValLeft = balance.FindChild("TextLeft")!.GetComponent<Text>();
            b.textValRight = balance.FindChild("TextRight")!.GetComponent<Text>();
        });

        new SceneObject(host, "CreateManager") { Tag = Tags.CreateManager }.AddComponent<CreateManagerScript>(c =>
        {
            // The same marker object is held by the click detector, the fire button and the drag
            // grip, so replacing it means rewiring all of them.
            c.target = marker;
            c.buttonFire = fire.SceneObject;
            c.objectPool = pool;
        });
        // Comes after the manager because the panel's builder takes it as an argument.
        GameOverPanelBuilder.Build(host, manager);
        return manager;
    }

    /// <summary>The aiming marker: its picture, the component that fires it and a grip the pointer drags it by.
    /// Hidden until an aiming slot opens it.</summary>
    private static SceneObject AimingMarker(Host host)
    {
        var marker = new SceneObject(host, TargetName);
        marker.Transform.Position = new Vector3(0f, -1.2f, 0f);
        WorldArt.Of(host).AddRenderer(marker, AimSprite, MarkerSortingOrder, MarkerSize);
        marker.AddComponent<TargetScript>();
        const float gripCanvas = 100f;
        var grip = UiBuild.Canvas(host, "Grip", parent: marker, worldSize: new Vector2(gripCanvas, gripCanvas));
        // Scales the 100-unit canvas down to world size: 2.4 / 100 = 0.024 per canvas unit, so the
        // grip measures 2.4 world units whatever value gripCanvas has.
        grip.SceneObject.Transform.LocalScale = new Vector3(MarkerGripUnits / gripCanvas, MarkerGripUnits / gripCanvas, 1f);
        var area = UiBuild.Image(grip.SceneObject, "Area");
        area.UiRect.Stretch();
        // Invisible but still a raycast target, unlike the decorative images here: it is the
        // surface that the pointer hits.
        area.Color = Color.Clear;
        grip.SceneObject.AddComponent<TargetDrag>(d => d.marker = marker);
        // Hidden last, after its components and the grip are in place; the references handed out
        // later point to the inactive object.
        marker.SetActive(false);
        return marker;
    }

    /// <summary>
    /// Makes a single-line, centred text that lets presses through to what lies under it. It comes
    /// back unplaced, so the caller has to set its rectangle, and the side-aligned texts override
    /// the horizontal alignment afterwards.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string value, float size, Color color)
    {
        var text = UiBuild.Text(parent, name, value, size);
        text.Color = color;
        text.Horizontal = HorizontalAlign.Center;
        text.Vertical = VerticalAlign.Middle;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Gives buttons the same short access that panels and images have. Inside this class the plain
    /// name UiRect in an expression means this method, so the type has to be written with its
    /// namespace.
    /// </summary>
    private static UiRect UiRect(this Button button) => Engine.UI.UiRect.Of(button.SceneObject);

    /// <summary>The line that says what a key just switched, in the middle of the screen; clear until it speaks.</summary>
    private static void Notice(SceneObject canvas)
    {
        var pill = MenuKit.Panel(canvas, "Notice", NoticeSize);
        pill.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, NoticeY), NoticeSize);
        pill.RaycastTarget = false;
        // Hidden through alpha rather than by switching the object off, so BattleNotice on the
        // same object stays active and can fade it in. Blocking is off so that the invisible pill
        // does not swallow presses in the middle of the field.
        var group = pill.SceneObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        var text = Label(pill.SceneObject, "Text", "", 40f, Palette.Accent);
        text.UiRect.Stretch();
        pill.SceneObject.AddComponent<BattleNotice>(n =>
        {
            n.text = text;
            n.group = group;
        });
    }

    private static SceneObject BalanceBar(SceneObject canvas)
    {
        var back = MenuKit.Panel(canvas, "PoweBar", Vector2.Zero);
        // The panel is 652 × 52, which leaves the 640 × 40 bar inside a border of 6.
        back.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -Margin), BalanceBarSize + new Vector2(12f, 12f), new Vector2(0.5f, 1f));
        back.RaycastTarget = false;
        // Faint halves under the fills: before the first units arrive the bar reads as an even front, not a gap.
        var host = canvas.Host;
        foreach (var (name, color, anchorX) in new[] { ("HalfLeft", SideColours.Marker(host, true), 0f), ("HalfRight", SideColours.Marker(host, false), 0.5f) })
        {
            var half = UiBuild.Image(back.SceneObject, name);
            // Insets first, anchors second: Stretch spans the full parent, and the anchors then
            // narrow it to one half. The outer edge keeps the border of 6 and the inner edge gets
            // 0, so each half is 326 − 6 = 320 wide and the two meet in the middle without a seam.
            half.UiRect.Stretch(anchorX == 0f ? 6f : 0f, 6f, anchorX == 0f ? 0f : 6f, 6f);
            half.UiRect.AnchorMin = new Vector2(anchorX, 0f);
            half.UiRect.AnchorMax = new Vector2(anchorX + 0.5f, 1f);
            half.Color = color.WithAlpha(0.3f);
            half.RaycastTarget = false;
        }

        var left = UiBuild.Image(back.SceneObject, "FillLeft");
        // Both fills span the whole inner width and are cut by their fill amount from opposite
        // ends. Amounts that add up to 1 meet exactly, as 0.5 and 0.5 do at the start; beyond that
        // the right fill, made later, would cover the left one.
        left.UiRect.Stretch(6f, 6f, 6f, 6f);
        left.Color = SideColours.Marker(host, true);
        left.Type = ImageType.Filled;
        left.FillMethod = FillMethod.Horizontal;
        left.FillOrigin = FillOrigin.Left;
        left.FillAmount = 0.5f;
        left.RaycastTarget = false;
        var right = UiBuild.Image(back.SceneObject, "FillRight");
        right.UiRect.Stretch(6f, 6f, 6f, 6f);
        right.Color = SideColours.Marker(host, false);
        right.Type = ImageType.Filled;
        right.FillMethod = FillMethod.Horizontal;
        right.FillOrigin = FillOrigin.Right;
        right.FillAmount = 0.5f;
        right.RaycastTarget = false;
        var leftText = Label(back.SceneObject, "TextLeft", "", 30f, Palette.Text);
        leftText.UiRect.Stretch(16f, 0f, 0f, 0f);
        leftText.Horizontal = HorizontalAlign.Left;
        var rightText = Label(back.SceneObject, "TextRight", "", 30f, Palette.Text);
        rightText.UiRect.Stretch(0f, 0f, 16f, 0f);
        rightText.Horizontal = HorizontalAlign.Right;
        return back.SceneObject;
    }

    private static SceneObject WorldWarHeader(SceneObject canvas)
    {
        var header = UiBuild.Element(canvas, "WWObjects");
        header.AnchorMin = new Vector2(0f, 1f);
        header.AnchorMax = new Vector2(1f, 1f);
        header.Pivot = new Vector2(0.5f, 1f);
        // With anchors at both sides the width is relative to the canvas: −48 leaves a margin of
        // 24 at either end, so at 1920 the header is 1872 wide and follows the window.
        header.SizeDelta = new Vector2(-2f * Margin, HeaderFlagSize.Y);
        header.AnchoredPosition = new Vector2(0f, -HeaderTop);
        // A slate backing under each side keeps the names readable over a bright sky.
        var backSize = new Vector2(HeaderFlagSize.X + HeaderNameWidth + (3f * HeaderGap), HeaderFlagSize.Y + HeaderGap);
        // Made before the flags and names so that they lie behind them.
        foreach (var (name, x) in new[] { ("BackLeft", 0f), ("BackRight", 1f) })
        {
            var back = MenuKit.Panel(header.SceneObject, name, Vector2.Zero);
            // Shifted 6 units outwards on either side, so the backing shows past the flag's outer
            // edge. It is 500 × 68 for a flag 56 high, which also gives 6 above and below.
            back.UiRect.Place(new Vector2(x, 0.5f), new Vector2(x == 0f ? -HeaderGap / 2f : HeaderGap / 2f, 0f), backSize, new Vector2(x, 0.5f));
            back.RaycastTarget = false;
        }

        var left = UiBuild.Image(header.SceneObject, "ImageLeft");
        left.UiRect.Place(new Vector2(0f, 0.5f), Vector2.Zero, HeaderFlagSize, new Vector2(0f, 0.5f));
        var leftName = Label(left.SceneObject, "TextLeft", "", 36f, Palette.Text);
        // The name is a child of its flag and hangs from the flag's inner edge, so moving or
        // hiding the flag takes the name along. The right side mirrors this with anchor 0 and a
        // pivot of 1.
        leftName.UiRect.Place(new Vector2(1f, 0.5f), new Vector2(HeaderGap, 0f), new Vector2(HeaderNameWidth, 48f), new Vector2(0f, 0.5f));
        leftName.Horizontal = HorizontalAlign.Left;
        // The text does not wrap, so a long country name has to shrink to stay within the 380
        // units; the limit equals the label's own size.
        leftName.SceneObject.AddComponent<ShrinkToFit>(f => f.MaxFontSize = 36f);
        var right = UiBuild.Image(header.SceneObject, "ImageRight");
        right.UiRect.Place(new Vector2(1f, 0.5f), Vector2.Zero, HeaderFlagSize, new Vector2(1f, 0.5f));
        var rightName = Label(right.SceneObject, "TextRight", "", 36f, Palette.Text);
        rightName.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(-HeaderGap, 0f), new Vector2(HeaderNameWidth, 48f), new Vector2(1f, 0.5f));
        rightName.SceneObject.AddComponent<ShrinkToFit>(f => f.MaxFontSize = 36f);
        rightName.Horizontal = HorizontalAlign.Right;
        header.SceneObject.SetActive(false);
        return header.SceneObject;
    }

    private static (SceneObject Slots, Button[] Buttons, SceneObject Disable) SlotBar(SceneObject canvas)
    {
        var bar = MenuKit.Panel(canvas, "Slots", Vector2.Zero);
        bar.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, SlotBarBottom), new Vector2(SlotBarWidth, SlotBarHeight), new Vector2(0.5f, 0f));
        var buttons = new Button[PersistentKeys.SlotCount];
        for (var i = 0; i < buttons.Length; i++)
        {
            var number = i + 1;
            var button = UiBuild.Button(bar.SceneObject, "ButtonSlot" + number.ToString(CultureInfo.InvariantCulture));
            // Left edge of the slot: 16 for the first, 156 for the second and 16 + 9 × 140 = 1276
            // for the tenth, which ends at 1406 and leaves the right padding of 16.
            var x = SlotBarPadding + (i * (SlotSize + SlotGap));
            button.UiRect().Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(SlotSize, SlotSize), new Vector2(0f, 0.5f));
            var face = button.Image!;
            face.Color = SlotFace;
            // The face fills from the bottom and the veil below from the top, so the veil can
            // darken the part that the face's fill leaves empty.
            face.Type = ImageType.Filled;
            face.FillMethod = FillMethod.Vertical;
            face.FillOrigin = FillOrigin.Bottom;
            face.FillAmount = 1f;
            // A cooling slot shows its own fill; the disabled look must not wash it out.
            button.Colors = ColorBlock.Default with { Disabled = new Color(0.85f, 0.85f, 0.85f, 1f) };
            // The name comes from the manager's own constant, so the two classes cannot drift
            // apart on it.
            var square = UiBuild.Image(button.SceneObject, GameManager.ImageSquareName);
            square.UiRect.Stretch(SlotInset, SlotInset, SlotInset, SlotInset);
            square.RaycastTarget = false;
            square.PreserveAspect = true;
            var veil = UiBuild.Image(button.SceneObject, "Shade");
            veil.UiRect.Stretch(SlotInset, SlotInset, SlotInset, SlotInset);
            veil.Color = Shade;
            veil.Type = ImageType.Filled;
            veil.FillMethod = FillMethod.Vertical;
            veil.FillOrigin = FillOrigin.Top;
            veil.FillAmount = 0f;
            veil.RaycastTarget = false;
            // Switches off the image alone; the object stays active, so SlotShade on it can turn
            // the veil on again.
            veil.Enabled = false;
            veil.SceneObject.AddComponent<SlotShade>(v => v.slotImage = face);

            // The desktop key that presses the slot, on a small badge in the corner.
            var badge = UiBuild.Image(button.SceneObject, "Key");
            badge.UiRect.Place(new Vector2(0f, 0f), new Vector2(SlotInset + 2f, SlotInset + 2f), new Vector2(28f, 28f), new Vector2(0f, 0f));
            badge.Color = Palette.Panel;
            badge.RaycastTarget = false;
            // The remainder gives the digit on the keyboard: slot 1 shows 1, slot 9 shows 9 and
            // slot 10 shows 0.
            var key = Label(badge.SceneObject, "Text", (number % 10).ToString(CultureInfo.InvariantCulture), 22f, Palette.Accent);
            key.UiRect.Stretch();
            button.SceneObject.AddComponent<FillButtonScript>();
            buttons[i] = button;
        }

        // Covers the bar while the player cannot pay for a deployment; presses still reach the slots below.
        var disable = UiBuild.Image(bar.SceneObject, "DisableImage");
        disable.UiRect.Stretch();
        disable.Color = Shade;
        disable.RaycastTarget = false;
        var low = Label(disable.SceneObject, "Text", "NOT ENOUGH POWER", 44f, Palette.Text);
        low.UiRect.Stretch();
        disable.SceneObject.SetActive(false);
        return (bar.SceneObject, buttons, disable.SceneObject);
    }

    /// <summary>
    /// The anchor also serves as the pivot, so one routine builds both corners: (0, 0) with a
    /// positive x sits at the left edge and (1, 0) with a negative x mirrors it at the right. The
    /// full bar and the text 100 are starting values; the returned pair goes to PowerScript.
    /// </summary>
    private static (Image Bar, Text Value) PowerMeter(SceneObject canvas, string name, string caption, Vector2 anchor, Vector2 position, Color color)
    {
        var panel = MenuKit.Panel(canvas, name, Vector2.Zero);
        panel.UiRect.Place(anchor, position, new Vector2(MeterWidth, SlotBarHeight), anchor);
        panel.RaycastTarget = false;
        var title = Label(panel.SceneObject, "TextCaption", caption, 26f, Caption);
        title.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(MeterWidth, 32f), new Vector2(0.5f, 1f));
        var value = Label(panel.SceneObject, "TextValue", "100", 64f, Palette.Text);
        value.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(MeterWidth, 72f));
        var track = UiBuild.Image(panel.SceneObject, "Track");
        track.Color = Palette.Track;
        track.RaycastTarget = false;
        // The track is 196 − 32 = 164 wide; the fill's inset of 3 leaves 158 × 20 inside it.
        track.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(MeterWidth - 32f, 26f), new Vector2(0.5f, 0f));
        var fill = UiBuild.Image(track.SceneObject, "Fill");
        fill.UiRect.Stretch(3f, 3f, 3f, 3f);
        fill.Color = color;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        return (fill, value);
    }

    /// <summary>
    /// Carries the buttons out of PausePanel, because the options screen and the manager they are
    /// bound to are made later.
    /// </summary>
    private sealed record PauseParts(SceneObject Panel, Button Continue, Button Restart, Button Options, Button Menu);

    private static PauseParts PausePanel(SceneObject canvas, Ui ui)
    {
        var panel = UiBuild.Image(canvas, "PanelPause");
        panel.UiRect.Stretch();
        panel.Color = Shade;
        var content = MenuKit.Panel(panel.SceneObject, "Content", PauseContentSize, opaque: true);
        MenuKit.Title(content.SceneObject, "PAUSED");
        // Shared by the calls to Row: each places its button here and moves it down by 96 + 24 =
        // 120, so the order of the calls is the order on screen. The four rows start at 160, 280,
        // 400 and 520 and end at 616 of 680; a fifth would need a taller content frame.
        var y = -160f;
        Button Row(string name, string label, ButtonStyle style, string icon)
        {
            // The battle's buttons sound through its radio click, not the menus' click player.
            var b = MenuKit.Button(content.SceneObject, name, label, style, PauseButtonSize, 40f, icon, clickSound: false);
            b.SceneObject.AddComponent<ButtonPressEffect>();
            b.UiRect().Place(new Vector2(0.5f, 1f), new Vector2(0f, y), PauseButtonSize, new Vector2(0.5f, 1f));
            y -= PauseButtonSize.Y + 24f;
            return b;
        }

        var resume = Row("ButtonContinue", "CONTINUE", ButtonStyle.Primary, "play");
        var restart = Row("ButtonRestart", "RESTART", ButtonStyle.Secondary, "reset");
        var options = Row("ButtonOptions", "OPTIONS", ButtonStyle.Secondary, "settings");
        var menu = Row("ButtonMenu", "MAIN MENU", ButtonStyle.Secondary, "home");
        panel.SceneObject.SetActive(false);
        return new PauseParts(panel.SceneObject, resume, restart, options, menu);
    }

    /// <summary>Widget helpers that know the interface pictures.</summary>
    private sealed class Ui(Host host)
    {
        /// <summary>
        /// Anchor and pivot are the same point, so the position is the distance from that corner of
        /// the parent and must point inwards: negative x at the right, negative y at the top.
        /// </summary>
        public Button IconButton(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position, Vector2? size = null)
        {
            var s = size ?? new Vector2(IconSize, IconSize);
            var button = UiBuild.Button(parent, name);
            button.UiRect().Place(anchor, position, s, anchor);
            MenuKit.Dress(button, ButtonStyle.Secondary);
            button.SceneObject.AddComponent<ButtonPressEffect>();
            var picture = UiBuild.Image(button.SceneObject, "Icon", host.Resources.LoadSprite(icon));
            // The inset is fixed, not scaled: a 104 button shows a picture of 68, the 168 fire
            // button one of 132.
            picture.UiRect.Stretch(IconInset, IconInset, IconInset, IconInset);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            return button;
        }

        public Button TextButton(SceneObject parent, string name, string label, Vector2 size, float fontSize)
        {
            var button = UiBuild.Button(parent, name, label, fontSize: fontSize);
            // Centred for now; the caller is expected to place it again.
            button.UiRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            // Keeps the label from catching presses meant for the button; a button without a child
            // named Text is returned as it is.
            if (button.SceneObject.FindChild("Text")?.GetComponent<Text>() is { } text)
            {
                text.RaycastTarget = false;
            }

            return button;
        }
    }
}
