/*
 * Assembles the world map scene in one pass through Build, the only public method; the private
 * methods each make one piece and hand back the parts that others need. Map, camera and manager
 * script come first, because buttons are bound to the script's methods as they are created. The
 * widgets follow, and Build then gives them to the manager script, to the FollowCenterObject probe
 * on the camera and to the MySQLManager client. The class keeps no state between calls: its static
 * fields are fixed sizes and names, and the running scene works through the references handed out
 * here.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The world map "WorldMapScene": the map picture with every planted flag, the player's home marker and base flag,
/// the reticle fixed at the centre of the screen, and the panels and buttons of the menus' kit around it. The map
/// stands still at the origin (flag positions are map units); dragging moves the camera.
/// </summary>
public static class WorldMapSceneBuilder
{
    public const string SceneName = SceneNames.WorldMapScene;

    // ---- names the game and its tests look up ----
    public const string MapName = "WorldMap";
    /// <summary>
    /// Taken from the script instead of spelled again, so the name the marker is built with and the
    /// name the script knows cannot drift apart.
    /// </summary>
    public const string PointName = WorldMapManagerScript.PointName;
    public const string ManagerName = "WorldMapManager";
    public const string FlagClientName = "MySQLManager";
    public const string ReticleName = "ImageTarget";
    public const string ReticleAirName = "ImageTargetAir";
    public const string TargetPanelName = "PanelTarget";
    public const string EnemyImageName = "ImageEnemy";
    public const string EnemyTextName = "TextEnemy";
    public const string EnemyCountryName = "TextEnemyCountry";
    public const string ColorName = "ColorObject";
    public const string PlayerPanelName = "PanelPlayer";
    public const string PlayerFlagName = "ImagePlayerFlag";
    public const string PlayerNameName = "TextPlayerName";
    public const string ReloadName = "ButtonReload";
    public const string SelectName = "ButtonSelect";
    public const string CancelName = "ButtonCancel";
    public const string AttackName = "ButtonAttack";
    /// <summary>
    /// Same caption, picture and place as ButtonAttack, but not interactable and with no click
    /// handler: it fills the spot while there is nothing to attack.
    /// </summary>
    public const string AttackPassiveName = "ButtonAttackPassive";
    public const string AirName = "ButtonAir";
    public const string AirSelectedName = "ButtonAirSelected";
    public const string AirTimeName = "TextAirTime";
    public const string NoInternetName = "PanelNoInternet";
    public const string HintName = "TextHint";

    public const string ReticleSprite = "Images/WorldMap/reticle";
    public const string ReticleAirSprite = "Images/WorldMap/reticle_air";
    private const string RingSprite = "Sprites/World/Markers/selection_ring";

    /// <summary>Paths from the canvas.</summary>
    public const string SelectPath = MenuKit.CanvasName + "/" + ActionsName + "/" + SelectName;
    public const string CancelPath = MenuKit.CanvasName + "/" + ActionsName + "/" + CancelName;
    public const string AttackPath = MenuKit.CanvasName + "/" + ActionsName + "/" + AttackName;
    public const string AttackPassivePath = MenuKit.CanvasName + "/" + ActionsName + "/" + AttackPassiveName;
    public const string AirPath = MenuKit.CanvasName + "/" + AirPanelName + "/" + AirName;
    public const string AirSelectedPath = MenuKit.CanvasName + "/" + AirPanelName + "/" + AirSelectedName;
    public const string ReticlePath = MenuKit.CanvasName + "/" + ReticleName;
    public const string ReticleAirPath = MenuKit.CanvasName + "/" + ReticleAirName;
    public const string EnemyTextPath = MenuKit.CanvasName + "/" + TargetPanelName + "/" + EnemyTextName;
    public const string EnemyCountryPath = MenuKit.CanvasName + "/" + TargetPanelName + "/" + EnemyCountryName;
    public const string EnemyImagePath = MenuKit.CanvasName + "/" + TargetPanelName + "/" + EnemyImageName;
    public const string BackPath = MenuKit.CanvasName + "/" + MenuKit.HeaderName + "/" + MenuKit.BackButtonName;
    public const string ReloadPath = MenuKit.CanvasName + "/" + PlayerPanelName + "/" + ReloadName;
    /// <summary>
    /// These parents appear both in the paths above and in the methods that create the holders.
    /// Renaming one here changes both sides together, but moving a button under another parent
    /// means editing its path too, or a lookup by that path finds nothing.
    /// </summary>
    private const string ActionsName = "Actions";
    private const string AirPanelName = "Air";

    // ---- the map and its camera (map units) ----
    public const float CameraZ = -10f;

    /// <summary>How far inside the map's edges the centre of the view may go.</summary>
    public const float EdgeMargin = 3f;
    /// <summary>Drawing order of the map's tiles, under everything that stands on the map.</summary>
    public const int TileOrder = -100;
    /// <summary>
    /// Above TileOrder (-100), so the home marker's rings are drawn over the map picture.
    /// </summary>
    private const int PointOrder = 0;
    /// <summary>
    /// Ring sizes in map units, innermost first. BuildPoint makes one ring per entry and takes a
    /// quarter of the opacity away at each step: 1, 0.75, 0.5. A fifth entry would come out fully
    /// transparent, so a longer list needs a gentler fade.
    /// </summary>
    private static readonly float[] PointRings = [0.7f, 1.05f, 1.4f];

    // ---- layout, canvas units of the 1080-high reference ----
    private static readonly Vector2 ReticleSize = new(200f, 200f);
    private static readonly Vector2 TargetPanelSize = new(600f, 236f);
    private static readonly Vector2 TargetFlagSize = new(160f, 120f);
    private static readonly Vector2 SwatchSize = new(28f, 28f);
    private static readonly Vector2 PlayerPanelSize = new(560f, 120f);
    private static readonly Vector2 PlayerFlagSize = new(96f, 72f);
    private static readonly Vector2 ActionButtonSize = new(340f, 104f);
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// ActionButtonSize; above it, it would copy a zero size.
    /// </summary>
    private static readonly Vector2 AirButtonSize = ActionButtonSize;
    private static readonly Vector2 NoInternetSize = new(820f, 230f);
    private static readonly Vector2 HintSize = new(760f, 54f);
    /// <summary>
    /// Shared by the target panel and the action row so their lower edges line up; the air buttons
    /// are stacked from it as well.
    /// </summary>
    private const float BottomY = 40f;

    // The hint goes under the header row, which the player panel (the tallest piece of it) ends.
    private static readonly float HintTop = MenuKit.Margin + PlayerPanelSize.Y + MenuKit.Gap;

    /// <summary>
    /// The order of the steps matters: templates are registered before they are loaded by path, the
    /// manager script exists before the buttons that call it, and the widgets exist before the
    /// probe and the client that receive them. A null host throws before anything has been created.
    /// </summary>
    public static void Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        WorldMapTemplates.Register(host);
        var art = WorldMapArt.Load(host);
        var menu = MenuKit.Begin(host);
        var map = BuildMap(host, art);
        // The returned object is not needed here: the marker stands on its own, outside the map
        // object, and is known by PointName.
        BuildPoint(host);
        var camera = SetUpCamera(menu.Camera, art);

        var manager = new SceneObject(host, ManagerName) { Tag = Tags.WorldMapManager };
        // Only what already exists can be set in this callback. The interface references follow
        // further down, since the panels themselves need this script for their click handlers.
        var script = manager.AddComponent<WorldMapManagerScript>(m =>
        {
            m.WorldMapObject = map;
            m.setFlag = host.Resources.LoadTemplate(WorldMapTemplates.SetFlagPath);
        });
        map.AddComponent<FlagOptimisation>();

        var canvas = menu.Canvas;
        MenuKit.Header(menu, "WORLD WAR", back: script.BackToMenu);
        Hint(canvas);

        var reticle = Reticle(canvas, ReticleName, ReticleSprite);
        var reticleAir = Reticle(canvas, ReticleAirName, ReticleAirSprite);
        var (enemyImage, enemyText, enemyCountry, swatch) = TargetPanel(canvas);
        var (playerFlag, playerName) = PlayerPanel(canvas, script);
        var actions = Actions(menu, script);
        var (air, airSelected, airTime) = AirButtons(canvas);
        var noInternet = NoInternetPanel(canvas);

        // Filled in after AddComponent has returned, so anything the script does while it is being
        // added finds these fields unset. A new widget for the script has to be built above this
        // block and assigned in it.
        script.imageTarget = reticle.SceneObject;
        script.imageTargetAir = reticleAir.SceneObject;
        script.buttonSelect = actions.Select.SceneObject;
        script.buttonCancel = actions.Cancel.SceneObject;
        script.buttonAttack = actions.Attack.SceneObject;
        script.buttonAttackPassive = actions.AttackPassive.SceneObject;
        script.colorObject = swatch.SceneObject;
        script.enemyImage = enemyImage;
        script.enemyText = enemyText;
        script.imagePlayerFlag = playerFlag;
        script.textPlayerName = playerName;

        // Added here and not in SetUpCamera, because it needs the finished reticles, target panel
        // and buttons. It shares the enemy picture and text with the manager script, so both
        // components can write to the same two widgets.
        var probe = camera.SceneObject.AddComponent<FollowCenterObject>(f =>
        {
            f.imageEnemy = enemyImage;
            f.imageTarget = reticle;
            f.imageTargetAir = reticleAir;
            // The probe starts on the ordinary reticle, matching the air buttons, which start with
            // the air mode closed.
            f.active_imageTarget = reticle;
            f.textEnemy = enemyText;
            f.textEnemyCountry = enemyCountry;
            f.buttonSelect = actions.Select;
            f.buttonAir = air.SceneObject;
            f.buttonAirSelected = airSelected.SceneObject;
            f.textAirTime = airTime;
        });
        // The air buttons are bound here because their handlers belong to the probe, which did not
        // exist when AirButtons made them.
        air.OnClick.AddListener(probe.OpenAir);
        airSelected.OnClick.AddListener(probe.CloseAir);

        var client = new SceneObject(host, FlagClientName) { Tag = Tags.MySQLManager };
        // The Select button now has three holders: this client and the manager script have its
        // scene object, the probe has the button component. A change to when it is shown or
        // enabled has to take all three into account.
        client.AddComponent<MySQLManager>(m =>
        {
            m.WorldMapObject = map;
            m.baseFlagObj = host.Resources.LoadTemplate(WorldMapTemplates.BaseFlagPath);
            m.noInternetObject = noInternet;
            m.buttonSelectTarget = actions.Select.SceneObject;
        });
    }

    // ---- the map ----

    private static SceneObject BuildMap(Host host, WorldMapArt art)
    {
        var map = new SceneObject(host, MapName) { Tag = Tags.WorldMapObject };
        foreach (var tile in art.Tiles)
        {
            // The pixel width is divided by the tile's map width below to get the scale of a
            // missing picture; a width of zero would give a scale of zero, so such a tile is left
            // out and the background colour shows in its place.
            if (tile.WidthPx <= 0 || tile.HeightPx <= 0)
            {
                continue;
            }

            // The object is named after the last part of the path: "a/b/c" gives "c". Without a
            // slash LastIndexOf returns -1, the slice starts at 0 and the whole path is the name.
            var part = new SceneObject(host, tile.Path[(tile.Path.LastIndexOf('/') + 1)..], map);
            part.Transform.LocalPosition = new Vector3(tile.XMin, tile.YMin, 0f);
            var loaded = host.Resources.LoadSprite(tile.Path);
            var size = new Vector2(tile.XMax - tile.XMin, tile.YMax - tile.YMin);
            Sprite sprite;
            if (loaded != null && loaded.Width > 0 && loaded.Height > 0)
            {
                // Rebuilt with its own scale so that the picture's width always fills the tile's
                // width: 512 pixels over 8 map units gives 64 pixels per unit, and a 1024-pixel
                // picture would give 128 and cover the same ground. Height uses the same scale, so
                // a picture with other proportions than its tile leaves a gap or an overlap. The
                // zero pivot matches the position above, which is the tile's minimum corner, not
                // its centre.
                sprite = new Sprite(loaded.Name, loaded.TexturePath, loaded.TextureWidth, loaded.TextureHeight, loaded.Rect, Vector2.Zero,
                    loaded.Width / size.X)
                {
                    Handle = loaded.Handle,
                };
            }
            else
            {
                // A missing tile keeps its place, drawn in the backend's missing-picture look.
                sprite = new Sprite(tile.Path, tile.WidthPx, tile.HeightPx, tile.WidthPx / size.X) { Pivot = Vector2.Zero };
            }

            part.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.SortingOrder = TileOrder;
            });
        }

        return map;
    }

    /// <summary>The player's home marker: rings that pulse one after another (<see cref="FlagMaskScript"/>).</summary>
    private static SceneObject BuildPoint(Host host)
    {
        var art = WorldArt.Of(host);
        var point = new SceneObject(host, PointName);
        for (var i = 0; i < PointRings.Length; i++)
        {
            var ring = new SceneObject(host, "Ring" + (i + 1), point);
            var size = PointRings[i];
            // The rings share one order and one centre, and differ in size and opacity.
            art.AddRenderer(ring, RingSprite, PointOrder, new Vector2(size, size), Fade(Palette.Accent, 1f - (0.25f * i)));
            // Each ring starts hidden; the marker object itself stays active so that its
            // FlagMaskScript can run.
            ring.SetActive(false);
        }

        point.AddComponent<FlagMaskScript>(f => f.activationDelay = 0.15f);
        return point;
    }

    /// <summary>
    /// Multiplies the colour's own alpha instead of replacing it, so a colour that is already half
    /// transparent, faded by 0.5, ends at a quarter.
    /// </summary>
    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, c.A * alpha);

    private static Camera SetUpCamera(Camera camera, WorldMapArt art)
    {
        camera.Transform.Position = new Vector3(0f, 0f, CameraZ);
        // The centre of the view may come within EdgeMargin of the map's edge, so a view reaching
        // further than 3 units from its centre shows this colour beyond the picture.
        camera.BackgroundColor = art.Sea;
        var obj = camera.SceneObject;
        obj.AddComponent<MapViewSize>();
        // The flags stand still: their overlapping areas, pictures and names are drawn once into tiles of the view
        // and shown from there until something in sight changes.
        obj.AddComponent<CachedLayer>(c =>
        {
            // Both ends come from the flag templates' own orders. A new flag layer ordered outside
            // this range would not be covered by the cache.
            c.LowestOrder = WorldMapTemplates.AreaOrder;
            c.HighestOrder = WorldMapTemplates.NameOrder;
        });
        obj.AddComponent<CameraFocusCenter>();
        obj.AddComponent<MoveMap>(m =>
        {
            // Limits for the centre of the view: a map from -50 to 50 lets it move from -47 to 47.
            // The map must be more than 6 units across in each direction, or the minimum passes
            // the maximum.
            m.minX = art.XMin + EdgeMargin;
            m.maxX = art.XMax - EdgeMargin;
            m.minY = art.YMin + EdgeMargin;
            m.maxY = art.YMax - EdgeMargin;
        });
        return camera;
    }

    // ---- the interface ----

    private static void Hint(SceneObject canvas)
    {
        var panel = MenuKit.Panel(canvas, HintName, HintSize);
        panel.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -HintTop), HintSize, new Vector2(0.5f, 1f));
        // Lets the pointer through, so a drag that begins on the hint still reaches the map.
        panel.RaycastTarget = false;
        var text = MenuKit.Label(panel.SceneObject, "Text", "DRAG THE MAP  ·  TAKE LAND NEXT TO YOUR FLAGS", MenuKit.CaptionFont, Palette.Caption);
        text.UiRect.Stretch();
    }

    private static Image Reticle(SceneObject canvas, string name, string sprite)
    {
        var image = UiBuild.Image(canvas, name, MenuKit.Picture(canvas.Host, sprite));
        image.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, ReticleSize);
        image.PreserveAspect = true;
        // The reticle covers the middle 200 by 200 units of the screen, just where drags tend to
        // begin; as a raycast target it would swallow them.
        image.RaycastTarget = false;
        image.Color = FollowCenterObject.Red;
        return image;
    }

    /// <summary>
    /// The parts go to different owners: Build gives flag and owner text to both the manager script
    /// and the probe, the country text to the probe alone, and the swatch to the manager script
    /// alone.
    /// </summary>
    private static (Image Flag, Text Owner, Text Country, Image Swatch) TargetPanel(SceneObject canvas)
    {
        var panel = MenuKit.Panel(canvas, TargetPanelName, TargetPanelSize, opaque: true);
        panel.UiRect.Place(new Vector2(0f, 0f), new Vector2(MenuKit.Margin, BottomY), TargetPanelSize, Vector2.Zero);
        var caption = MenuKit.Label(panel.SceneObject, "TextCaption", "TARGET", MenuKit.CaptionFont, Palette.Caption, HorizontalAlign.Left);
        caption.UiRect.Place(new Vector2(0f, 1f), new Vector2(28f, -20f), new Vector2(300f, 34f), new Vector2(0f, 1f));
        var flag = UiBuild.Image(panel.SceneObject, EnemyImageName);
        flag.UiRect.Place(new Vector2(0f, 0f), new Vector2(28f, 32f), TargetFlagSize, Vector2.Zero);
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        // The texts start to the right of the flag: 28 + 160 + 24 = 212, which leaves 600 - 212 -
        // 28 = 360 units of width.
        var left = 28f + TargetFlagSize.X + 24f;
        var width = TargetPanelSize.X - left - 28f;
        var owner = MenuKit.Label(panel.SceneObject, EnemyTextName, FollowCenterObject.NoEnemy, MenuKit.HeadingFont - 8f, Palette.Text,
            HorizontalAlign.Left);
        owner.UiRect.Place(new Vector2(0f, 0f), new Vector2(left, 96f), new Vector2(width, 56f), Vector2.Zero);
        var country = MenuKit.Label(panel.SceneObject, EnemyCountryName, "", MenuKit.CaptionFont + 2f, Palette.Caption, HorizontalAlign.Left);
        // Narrower than the owner's line to stay clear of the swatch in the corner: 360 - 28 - 12
        // = 320, so the text ends at 532 and the swatch begins at 548.
        country.UiRect.Place(new Vector2(0f, 0f), new Vector2(left, 50f), new Vector2(width - SwatchSize.X - 12f, 40f), Vector2.Zero);
        // The colour the sea test sampled last.
        var swatch = UiBuild.Image(panel.SceneObject, ColorName);
        swatch.UiRect.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), SwatchSize, new Vector2(1f, 0f));
        swatch.RaycastTarget = false;
        swatch.Color = Palette.Well;
        return (flag, owner, country, swatch);
    }

    /// <summary>
    /// Flag and name are created blank and returned so that Build can hand them to the manager
    /// script; only the reload button is complete when this returns.
    /// </summary>
    private static (Image Flag, Text Name) PlayerPanel(SceneObject canvas, WorldMapManagerScript script)
    {
        var panel = MenuKit.Panel(canvas, PlayerPanelName, PlayerPanelSize, opaque: true);
        panel.UiRect.Place(new Vector2(1f, 1f), new Vector2(-MenuKit.Margin, -MenuKit.Margin), PlayerPanelSize);
        var flag = UiBuild.Image(panel.SceneObject, PlayerFlagName);
        flag.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), PlayerFlagSize, new Vector2(0f, 0.5f));
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        var name = MenuKit.Label(panel.SceneObject, PlayerNameName, "", MenuKit.BodyFont + 4f, Palette.Text, HorizontalAlign.Left);
        var left = 24f + PlayerFlagSize.X + 20f;
        // The name starts at 24 + 96 + 20 = 140 and gives up the reload button's width plus 40.
        // The button stands 14 from the panel's edge, which leaves 26 between the two.
        name.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(left, 0f),
            new Vector2(PlayerPanelSize.X - left - MenuKit.IconButtonSize.X - 40f, 60f), new Vector2(0f, 0.5f));
        var reload = MenuKit.IconButton(panel.SceneObject, ReloadName, "reset");
        MenuKit.At(reload, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), MenuKit.IconButtonSize, new Vector2(1f, 0.5f));
        reload.OnClick.AddListener(script.RestartScene);
        return (flag, name);
    }

    /// <summary>
    /// Carries the buttons back to Build, which passes the scene objects of all four to the manager
    /// script and Select also to the probe and the client.
    /// </summary>
    private sealed record ActionButtons(Button Select, Button Cancel, Button Attack, Button AttackPassive);

    private static ActionButtons Actions(MenuScene menu, WorldMapManagerScript script)
    {
        // In the bottom right corner, clear of the target panel on the narrowest screen (4:3) as on the widest.
        var row = UiBuild.Element(menu.Canvas, ActionsName);
        // On a 4:3 screen the canvas is 1440 wide. This row takes 680 plus a gap and the target
        // panel 600, so the two screen margins, that gap and the space between them must fit into
        // the remaining 160.
        var width = (2f * ActionButtonSize.X) + MenuKit.Gap;
        row.Place(new Vector2(1f, 0f), new Vector2(-MenuKit.Margin, BottomY), new Vector2(width, ActionButtonSize.Y), new Vector2(1f, 0f));
        // Offsets of the button centres from the row's middle: half a button plus half a gap to
        // each side, so the pair fills the row exactly.
        var left = new Vector2(-(ActionButtonSize.X + MenuKit.Gap) / 2f, 0f);
        var right = new Vector2((ActionButtonSize.X + MenuKit.Gap) / 2f, 0f);
        var middle = new Vector2(0.5f, 0.5f);

        var select = MenuKit.Button(row.SceneObject, SelectName, "SELECT", ButtonStyle.Secondary, ActionButtonSize, icon: "plus");
        MenuKit.At(select, middle, left, ActionButtonSize);
        select.OnClick.AddListener(script.SelectTarget);
        // Cancel lies exactly on Select, as the two attack buttons lie on each other. The scene
        // opens with Select and the passive Attack showing; in each place just one button should
        // be active at a time.
        var cancel = MenuKit.Button(row.SceneObject, CancelName, "CANCEL", ButtonStyle.Secondary, ActionButtonSize, icon: "cancel");
        MenuKit.At(cancel, middle, left, ActionButtonSize);
        cancel.OnClick.AddListener(script.CancelTarget);
        cancel.SceneObject.SetActive(false);

        // Attack plays its own click as it leaves.
        var attack = MenuKit.Button(row.SceneObject, AttackName, "ATTACK", ButtonStyle.Primary, ActionButtonSize, icon: "attack",
            clickSound: false);
        MenuKit.At(attack, middle, right, ActionButtonSize);
        attack.OnClick.AddListener(script.PlayGame);
        attack.SceneObject.SetActive(false);
        var passive = MenuKit.Button(row.SceneObject, AttackPassiveName, "ATTACK", ButtonStyle.Primary, ActionButtonSize, icon: "attack",
            clickSound: false);
        MenuKit.At(passive, middle, right, ActionButtonSize);
        passive.Interactable = false;

        // Select and Attack both answer the confirm key. They are not active together at the
        // start, when only Select is showing; code that shows both at once would have to settle
        // which one the key means.
        menu.Keys.AddConfirm(select);
        menu.Keys.AddConfirm(attack);
        menu.Keys.AddBack(cancel);
        return new ActionButtons(select, cancel, attack, passive);
    }

    private static (Button Air, Button Selected, Text Time) AirButtons(SceneObject canvas)
    {
        // Over the attack button, anchored to the right edge, so moving them off for good (no air mode) takes them
        // off every screen.
        var holder = UiBuild.Element(canvas, AirPanelName);
        holder.Place(new Vector2(1f, 0f), new Vector2(-MenuKit.Margin, BottomY + ActionButtonSize.Y + MenuKit.Gap), AirButtonSize,
            new Vector2(1f, 0f));

        var air = MenuKit.Button(holder.SceneObject, AirName, "AIR", ButtonStyle.Secondary, AirButtonSize, icon: "air_mode");
        MenuKit.At(air, new Vector2(0.5f, 0.5f), Vector2.Zero, AirButtonSize);
        // Caption and time share the face of one button, so the caption moves to the left and the
        // time is aligned to the right; centred, they would run into each other.
        var airLabel = MenuKit.LabelOf(air)!;
        airLabel.Horizontal = HorizontalAlign.Left;
        var time = MenuKit.Label(air.SceneObject, AirTimeName, "00:00", MenuKit.ButtonFont, Palette.Accent, HorizontalAlign.Right);
        time.UiRect.Stretch(0f, 4f, 22f, 4f);

        // Stands in the same place as the ordinary air button and starts hidden. Its caption is
        // empty because TimeCounter receives that label as its text; the button must therefore
        // keep a label even without words.
        var selected = MenuKit.Button(holder.SceneObject, AirSelectedName, "", ButtonStyle.Primary, AirButtonSize, icon: "air_mode");
        MenuKit.At(selected, new Vector2(0.5f, 0.5f), Vector2.Zero, AirButtonSize);
        var countdown = MenuKit.LabelOf(selected)!;
        selected.SceneObject.AddComponent<TimeCounter>(t => t.TimeText = countdown);
        selected.SceneObject.SetActive(false);
        return (air, selected, time);
    }

    private static SceneObject NoInternetPanel(SceneObject canvas)
    {
        var panel = MenuKit.Panel(canvas, NoInternetName, NoInternetSize, opaque: true);
        // Begins at the same height as the hint and is larger in both directions, so the two
        // overlap while this panel is shown.
        panel.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -HintTop), NoInternetSize, new Vector2(0.5f, 1f));
        MenuKit.Title(panel.SceneObject, "NO CONNECTION", MenuKit.HeadingFont);
        var text = MenuKit.Paragraph(panel.SceneObject, "TextInfo",
            "The flags of the world war could not be loaded. Check the connection, then reload the map.", MenuKit.BodyFont - 4f);
        text.Horizontal = HorizontalAlign.Center;
        text.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -MenuKit.TitleBand), new Vector2(NoInternetSize.X - 80f, 100f),
            new Vector2(0.5f, 1f));
        // Hidden from the start; the returned object goes to MySQLManager as its noInternetObject.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
