using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// Lays out the battlefield when the battle starts: four to six ground segments from left to right with the
/// player's base on the first and the enemy's on the last, the sky view of the map, the flags and the ground's
/// look. Other parts read <see cref="mapsize"/> from the object tagged "MapManager".
/// </summary>
public class MapManagerScript : Component
{
    public const string GroundSpriteFolder = "Prefabs/GroundSprites/";
    public const string FlagFolder = "Prefabs/flags_style1_small/";

    /// <summary>Where the first segment's left edge lies and the height of every segment.</summary>
    public const float FirstSegmentLeft = -12f;
    public const float SegmentY = -2.64f;

    /// <summary>Ground templates 0 … 4 are end segments.</summary>
    public const int EndSegmentCount = 5;

    /// <summary>How far inside the end segments' centres a menu-style drag may take the camera.</summary>
    public const float DragMargin = 4.4f;

    public int mapNo = 1;
    public int groundNo = 1;
    public int mapsize = 6;

    /// <summary>Ground segment templates: entries 0–4 are end segments, 5 and up middle segments.</summary>
    public List<Template> grounds = [];

    /// <summary>Local x of the base on the end segments (+ on the first, − on the last).</summary>
    public float basepos = 9f;

    public SceneObject? map1;
    public SceneObject? map2;
    public SceneObject? map3;
    public SceneObject? map4;
    public SceneObject? map5;
    public SceneObject? map6;
    public SceneObject? map7;
    public SceneObject? map8;
    public SceneObject? map9;
    public SceneObject? map10;
    public SceneObject? map11;

    /// <summary>The segment created last.</summary>
    public SceneObject? go;

    /// <summary>Set by menu scenes, which show the field without a battle: the player's own flag on the first base,
    /// the empty flag on the others.</summary>
    public bool menuField;

    /// <summary>How far right of the first base a menu's view opens: the base and its flag stand at the left edge,
    /// clear of the logo and the menus in the middle, at every width from 4:3 to 21:9.</summary>
    public const float MenuViewLead = 6.6f;

    // Heights (world y, drawn uniformly) of the five backgrounds of view 11.
    private static readonly (float Min, float Max)[] Map11Heights =
    [
        (3.56f, 4.79f), (-3.48f, 4.4f), (1.78f, 2.82f), (-5.09f, 4f), (-18.35f, 4.3f),
    ];

    private static readonly (string Sprite, string Tint)[] GroundByMission =
    [
        ("groundsprite6", "8E7F7A"), // 1
        ("groundsprite1", "CD7937"),
        ("groundsprite1", "BA6B0C"),
        ("groundsprite6", "675B57"),
        ("groundsprite1", "D28282"), // 5
        ("groundsprite6", "6C6C6C"),
        ("groundsprite9", "E9E9E9"),
        ("groundsprite6", "B7B7B7"),
        ("groundsprite6", "907070"),
        ("groundsprite3", "5A4C5A"), // 10
    ];

    private static readonly (string Sprite, string Tint)[] GroundWorldWar =
    [
        ("groundsprite1", "69472A"), ("groundsprite1", "8C5E37"), ("groundsprite6", "8E7F7A"),
    ];

    /// <summary>The menu-style drag range of this field (handed to the main camera's <see cref="DragCamMenu"/>).</summary>
    public float DragLeftLimit { get; private set; }

    public float DragRightLimit { get; private set; }

    protected override void OnStart()
    {
        mapNo = FindMapNo();
        groundNo = Host.Store.GetInt(PersistentKeys.GroundNo);
        CreateView(mapNo);
        mapsize = SegmentCount(mapNo);
        BuildSegments();
        SetFlags();
        CreateGroundView(groundNo);
    }

    /// <summary>Segments for a map number: 1–4 → 4, 5–7 → 5, 8–11 → 6, anything else 4.</summary>
    public static int SegmentCount(int map) => map switch
    {
        >= 1 and <= 4 => 4,
        >= 5 and <= 7 => 5,
        >= 8 and <= 11 => 6,
        _ => 4,
    };

    /// <summary>"MissionNo" when it is 2 to 10; a drawn map for the world war's 11; 1 otherwise.</summary>
    public int FindMapNo()
    {
        var mission = Host.Store.GetInt(PersistentKeys.MissionNo);
        if (mission is >= 2 and <= 10)
            return mission;
        // Whole draws end one short of their upper bound; the bound is one past map 11 so that view can appear.
        if (mission == 11)
            return Host.Random.Range(1, 12);
        return 1;
    }

    private void BuildSegments()
    {
        var x = FirstSegmentLeft;
        SceneObject? first = null;
        for (var i = 0; i < mapsize; i++)
        {
            var end = i == 0 || i == mapsize - 1;
            // End segments are entries 0 to 4, every one of them drawable; middles 5 to the last.
            var template = end ? grounds[Host.Random.Range(0, EndSegmentCount)] : grounds[Host.Random.Range(EndSegmentCount, grounds.Count)];
            var segment = Create(template, new Vector3(x, SegmentY, 0f), Quaternion.Identity)
                ?? throw new InvalidOperationException($"Ground segment \"{template.Path}\" could not be created.");
            go = segment;
            var width = SpriteWidth(segment);
            segment.Transform.Position = new Vector3(x + (width / 2f), SegmentY, 0f);
            var basepref = segment.FindChild("basepref")
                ?? throw new InvalidOperationException($"Ground segment \"{segment.Name}\" has no \"basepref\".");
            var flag = basepref.FindChild("flag")?.GetComponent<FlagScript>()
                ?? throw new InvalidOperationException($"Base of \"{segment.Name}\" has no \"flag\" with a FlagScript.");
            if (i == 0)
            {
                first = segment;
                segment.Tag = Tags.FirstMap;
                basepref.Layer = BattleLayers.Ensure(Host, BattleLayers.BaseBlockLeft);
                var local = basepref.Transform.LocalPosition;
                basepref.Transform.LocalPosition = new Vector3(basepos, local.Y, 0f);
                MoveCameraTo(basepref.Transform.Position.X + (menuField ? MenuViewLead : 0f));
                flag.owner = Sides.Left;
            }
            else if (i == mapsize - 1)
            {
                segment.Tag = Tags.LastMap;
                basepref.Layer = BattleLayers.Ensure(Host, BattleLayers.BaseBlockRight);
                var local = basepref.Transform.LocalPosition;
                basepref.Transform.LocalPosition = new Vector3(-basepos, local.Y, 0f);
                flag.owner = Sides.Right;
                basepref.FindChild("Canvas 2")?.SetActive(false);
            }
            else
            {
                flag.owner = Sides.Right;
            }
            // No battle to hold or release in a menu.
            if (menuField)
                basepref.FindChild("Canvas 2")?.SetActive(false);
            x = x + width - 1f;
        }
        if (first != null && go != null)
            SetDragLimits(first.Transform.Position.X + DragMargin, go.Transform.Position.X - DragMargin);
    }

    private static float SpriteWidth(SceneObject segment) =>
        segment.GetComponent<SpriteRenderer>()?.Bounds.Size.X ?? 0f;

    private void MoveCameraTo(float x)
    {
        var camera = Host.Rendering.MainCamera;
        if (camera == null)
            return;
        var p = camera.Transform.Position;
        camera.Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    // The margins are for a camera dragged the menus' way; the battle's own drag keeps to the ends' centres.
    private void SetDragLimits(float left, float right)
    {
        DragLeftLimit = left;
        DragRightLimit = right;
        if (Host.Rendering.MainCamera?.SceneObject.GetComponent<DragCamMenu>() is { } menuDrag)
        {
            menuDrag.leftLimit = left;
            menuDrag.rightLimit = right;
        }
    }

    /// <summary>Shows view 2–10 for those numbers, view 11 with one of its backgrounds at a drawn height, else view 1.</summary>
    public void CreateView(int viewno)
    {
        if (viewno is >= 2 and <= 10)
        {
            ViewObject(viewno)?.SetActive(true);
            return;
        }
        if (viewno == 11 && map11 != null)
        {
            map11.SetActive(true);
            for (var b = 1; b <= 5; b++)
                map11.FindChild("Background" + b)?.SetActive(false);
            var r = Host.Random.Range(1, Map11Heights.Length + 1);
            var background = map11.FindChild("Background" + r);
            if (background != null)
            {
                var (min, max) = Map11Heights[r - 1];
                var p = background.Transform.Position;
                background.Transform.Position = new Vector3(p.X, Host.Random.Range(min, max), 0f);
                background.SetActive(true);
            }
            return;
        }
        map1?.SetActive(true);
    }

    private SceneObject? ViewObject(int number) => number switch
    {
        1 => map1,
        2 => map2,
        3 => map3,
        4 => map4,
        5 => map5,
        6 => map6,
        7 => map7,
        8 => map8,
        9 => map9,
        10 => map10,
        11 => map11,
        _ => null,
    };

    /// <summary>Assigns view objects by number (1–11), as the scene sets them.</summary>
    public void SetView(int number, SceneObject view)
    {
        switch (number)
        {
            case 1: map1 = view; break;
            case 2: map2 = view; break;
            case 3: map3 = view; break;
            case 4: map4 = view; break;
            case 5: map5 = view; break;
            case 6: map6 = view; break;
            case 7: map7 = view; break;
            case 8: map8 = view; break;
            case 9: map9 = view; break;
            case 10: map10 = view; break;
            case 11: map11 = view; break;
            default: throw new ArgumentOutOfRangeException(nameof(number), number, "Views are numbered 1 to 11.");
        }
    }

    /// <summary>The first flag shows the battle manager's <see cref="GameManager.LeftFlag"/>, every other one its
    /// <see cref="GameManager.RightFlag"/>; a side without a country shows the empty flag.</summary>
    public void SetFlags()
    {
        var manager = GameManager.instance.OrNone();
        if (manager == null && !menuField)
            Log.Warning("No battle manager to name the flags; every flag shows the empty flag.");
        var left = FlagPicture(menuField ? Host.Store.GetString(PersistentKeys.PlayerFlag) : manager?.LeftFlag);
        var right = FlagPicture(manager?.RightFlag);
        var firstDone = false;
        foreach (var flag in Host.FindAllWithTag(Tags.Flag))
        {
            var square = flag.FindChild(FlagScript.FlagSquareName)
                ?? throw new InvalidOperationException($"Flag \"{flag.Name}\" has no \"FlagSquare\".");
            var renderer = square.GetComponentInChildren<SpriteRenderer>(includeInactive: true)
                ?? throw new InvalidOperationException($"\"FlagSquare\" of \"{flag.Name}\" has no sprite renderer.");
            renderer.Sprite = Host.Resources.LoadSprite(FlagFolder + (firstDone ? right : left));
            firstDone = true;
        }
    }

    private static string FlagPicture(string? flag) => string.IsNullOrEmpty(flag) ? GameManager.EmptyFlag : flag;

    /// <summary>Paints every ground strip with the mission's ground picture and tint.</summary>
    public void CreateGroundView(int groundno)
    {
        var (sprite, tint) = GroundLook(Host.Store.GetInt(PersistentKeys.MissionNo), groundno);
        var picture = WorldArt.Of(Host).Sprite(GroundSpriteFolder + sprite);
        var color = GameManager.HexToColor(tint);
        foreach (var strip in Host.FindAllWithTag(Tags.GroundSprite))
        {
            var renderer = strip.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (renderer == null)
                continue;
            renderer.Sprite = picture;
            renderer.Color = color;
        }
    }

    private (string Sprite, string Tint) GroundLook(int mission, int groundno)
    {
        if (mission is >= 1 and <= 10)
            return GroundByMission[mission - 1];
        if (mission == 11)
            return GroundWorldWar[Host.Random.Range(1, GroundWorldWar.Length + 1) - 1];
        var sprite = groundno switch
        {
            4 => "groundsprite4",
            5 => "groundsprite5",
            6 => "groundsprite6",
            7 => "groundsprite7",
            8 => "groundsprite3",
            9 => "groundsprite9",
            2 or 3 => "groundsprite2",
            _ => "groundsprite1",
        };
        return (sprite, "DB8C56");
    }
}
