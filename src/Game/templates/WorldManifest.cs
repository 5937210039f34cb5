using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tervalor.Game;

/// <summary>
/// The battlefield art as the world art generator describes it (assets/Sprites/world-manifest.json): ground
/// segments, the base, the eleven views, background objects, silhouettes, decorative bases and passing objects,
/// plus every sprite's pixel size and pivot. World units, x right, y up.
/// </summary>
public sealed class WorldManifest
{
    public const string RelativePath = "Sprites/world-manifest.json";

    /// <summary>
    /// Matching without regard to case lets a key such as "ppu" fill Ppu. Comments and trailing
    /// commas would otherwise raise a JsonException and cost the whole manifest.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Pixels per world unit. WorldArt passes it on when it makes a sprite from the manifest's size
    /// alone: 2560 pixels at 128 are 20 units.
    /// </summary>
    public float Ppu { get; set; } = 128f;

    public SegmentSection Segments { get; set; } = new();

    public BaseSection Base { get; set; } = new();

    public ViewSection Views { get; set; } = new();

    public ObjectSection BackgroundObjects { get; set; } = new();

    public SilhouetteSection Silhouettes { get; set; } = new();

    public ObjectSection DecorativeBases { get; set; } = new();

    public ObjectSection PassingObjects { get; set; } = new();

    /// <summary>
    /// Keyed by resource path, and case counts here: the case-insensitive option covers property
    /// names, not dictionary keys.
    /// </summary>
    public Dictionary<string, SpriteInfo> Sprites { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Reads the manifest from a file; null (and the reason) when it is missing or unreadable.</summary>
    public static WorldManifest? TryLoad(string file, out string? problem)
    {
        problem = null;
        try
        {
            // File.Exists also answers false for a folder or a path that may not be read, so those
            // cases are reported as not found too.
            if (!File.Exists(file))
            {
                problem = $"World manifest not found: {file}";
                return null;
            }
            var manifest = JsonSerializer.Deserialize<WorldManifest>(File.ReadAllText(file), JsonOptions);
            // Only a file holding the JSON literal null gets here; a file with no text makes
            // Deserialize throw and ends in the catch below.
            if (manifest == null)
            {
                problem = $"World manifest is empty: {file}";
                return null;
            }
            // The deserializer assigns a dictionary of its own through the setter, so the copy
            // sets the ordinal comparer explicitly again.
            manifest.Sprites = new Dictionary<string, SpriteInfo>(manifest.Sprites, StringComparer.Ordinal);
            return manifest;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            // File access and JSON errors become a reason the caller can log; any other exception
            // type passes through the filter to the caller.
            problem = $"World manifest could not be read ({file}): {ex.Message}";
            return null;
        }
    }

    /// <summary>Pixel size and pivot of a sprite by resource path, if the manifest knows it.</summary>
    public bool TryGetSprite(string path, out SpriteInfo info)
    {
        if (Sprites.TryGetValue(path, out var found))
        {
            info = found;
            return true;
        }
        // On false, info is null despite its non-nullable type, so callers must test the result
        // before touching it.
        info = null!;
        return false;
    }

    /// <summary>
    /// The shape of the field when the manifest cannot be read: the same counts and sizes the generator draws
    /// (five end and three middle segments 20 units wide, a base, eleven views of one sky each, a few background
    /// objects), so the battle still builds and plays; the pictures then show as missing.
    /// </summary>
    public static WorldManifest Fallback()
    {
        var m = new WorldManifest();
        for (var i = 0; i < 8; i++)
        {
            // Indices 0 to 4 give ground_end1 to ground_end5; 5 to 7 give ground_middle1 to
            // ground_middle3, since i - 4 restarts the numbering at 1.
            var end = i < 5;
            // The strips stand 8 units apart but are 8.02 wide, so neighbours overlap by 0.02
            // instead of leaving a seam.
            m.Segments.List.Add(new SegmentInfo
            {
                Name = end ? $"ground_end{i + 1}" : $"ground_middle{i - 4}",
                Kind = end ? "end" : "middle",
                Sprite = end ? $"Sprites/World/Ground/end{i + 1}" : $"Sprites/World/Ground/middle{i - 4}",
                Width = 20f,
                Basepref = [0f, 0f],
                Centerbase = end ? [[0f, 0f]] : [[-6.5f, 0f], [6.5f, 0f]],
                Groundsprite =
                [
                    new StripInfo { Position = [-8f, 0f], Size = [8.02f, 5.5f] },
                    new StripInfo { Position = [0f, 0f], Size = [8.02f, 5.5f] },
                    new StripInfo { Position = [8f, 0f], Size = [8.02f, 5.5f] },
                ],
            });
            // Each pass adds exactly one segment, so List[i] is the one just added. Px, Units and
            // Ppu must agree: 2560 / 128 = 20 and 384 / 128 = 3.
            m.Sprites[m.Segments.List[i].Sprite] = new SpriteInfo { Px = [2560, 384], Units = [20f, 3f], Pivot = [0.5f, 0.5f] };
        }
        // Parts without a Sprite either group children (flag, Canvas 2) or carry only a Trigger
        // area (the two stop points).
        m.Base.Parts =
        [
            new BasePart { Name = "body", Sprite = "Sprites/World/Base/bunker", Position = [0f, 0f] },
            new BasePart
            {
                Name = "flag",
                Position = [1.9f, 3.9f],
                Children = [new BasePart { Name = "FlagSquare", Sprite = "Sprites/World/Base/flagsquare", Position = [0f, 0f], PictureSize = [1.5f, 1f] }],
            },
            new BasePart { Name = "stoppointleft", Position = [-1.6f, 1f], Trigger = [0.4f, 2f] },
            new BasePart { Name = "stoppointright", Position = [1.6f, 1f], Trigger = [0.4f, 2f] },
            new BasePart { Name = "Canvas", Sprite = "Sprites/World/Base/waiting", Position = [-0.2f, 3.3f] },
            new BasePart
            {
                Name = "Canvas 2",
                Position = [-1.1f, 3.3f],
                Children = [new BasePart { Name = "ButtonPlayStop", Size = [0.9f, 0.9f], Pictures = ["Images/stopicon", "Images/moveicon2"] }],
            },
        ];
        for (var v = 1; v <= 11; v++)
        {
            var view = new ViewInfo { Name = $"map{v}" };
            view.Parts.Add(new ViewPart { Sprite = "Sprites/World/Sky/solid", Position = [0f, 4f], Size = [64f, 24f], SortingOrder = -100, Parallax = 1f, Color = "8FB3CF" });
            // The last view differs: besides its own sky it holds five child views, Background1 to
            // Background5, each with a taller sky of 48 units.
            if (v == 11)
            {
                for (var b = 1; b <= 5; b++)
                    view.Children.Add(new ViewInfo { Name = $"Background{b}", Parts = [new ViewPart { Sprite = "Sprites/World/Sky/solid", Position = [0f, 2.5f], Size = [64f, 48f], SortingOrder = -100, Parallax = 1f, Color = "8FB3CF" }] });
            }
            m.Views.List.Add(view);
        }
        // One entry serves all the views, as they share this path. At 4 / 128 = 0.03125 units a
        // side, covering 64 by 24 units takes a scale of 2048 by 768.
        m.Sprites["Sprites/World/Sky/solid"] = new SpriteInfo { Px = [4, 4], Units = [0.03125f, 0.03125f], Pivot = [0.5f, 0.5f] };
        // The object pictures from here on get no entry in Sprites, so WorldArt.Sprite depends on
        // the loader for them and returns null when it finds nothing.
        m.BackgroundObjects.Y = -2.9f;
        foreach (var n in new[] { "hill_round", "hill_long", "house", "tree_oak", "tree_pines", "barn" })
            m.BackgroundObjects.List.Add(new ObjectInfo { Name = "bg_" + n, Sprite = "Sprites/World/Background/" + n });
        m.DecorativeBases.Y = -2.64f;
        foreach (var n in new[] { "pillbox", "watchtower", "tent_camp", "gun_nest" })
            m.DecorativeBases.List.Add(new ObjectInfo { Name = "centerbase_" + n, Sprite = "Sprites/World/Bases/" + n });
        m.Silhouettes.Y = -2.75f;
        // This and the item count repeat the initial values in SilhouetteSection; change them
        // together.
        m.Silhouettes.StartPosX = -10f;
        m.Silhouettes.Itemcount = 24;
        foreach (var n in new[] { "squad", "tank", "truck" })
            m.Silhouettes.List.Add(new ObjectInfo { Name = "sil_" + n, Sprite = "Sprites/World/Silhouettes/" + n });
        // PassingObjects is left with an empty list, so code that picks from it must cope with no
        // entries.
        return m;
    }

    public sealed class SpriteInfo
    {
        /// <summary>
        /// Width, then height. WorldArt indexes both directly, so two values are required, and both
        /// must be above zero before it makes a sprite without pixels.
        /// </summary>
        public int[] Px { get; set; } = [0, 0];

        public float[] Units { get; set; } = [0f, 0f];

        public float[] Pivot { get; set; } = [0.5f, 0.5f];

        public float[]? Border { get; set; }

        /// <summary>
        /// Computed from Pivot and therefore kept out of the JSON; fewer than two values give the
        /// centre.
        /// </summary>
        [JsonIgnore]
        public Vector2 PivotVector => Vec(Pivot, new Vector2(0.5f, 0.5f));

        [JsonIgnore]
        public Vector2 UnitSize => Vec(Units, Vector2.Zero);
    }

    public sealed class SegmentSection
    {
        public List<SegmentInfo> List { get; set; } = [];
    }

    public sealed class SegmentInfo
    {
        public string Name { get; set; } = "";

        /// <summary>"end" (may lie at either end of the field) or "middle".</summary>
        public string Kind { get; set; } = "";

        public string Sprite { get; set; } = "";

        public float Width { get; set; } = 20f;

        /// <summary>Local y of the walking line (the top of the ground collider).</summary>
        public float SurfaceY { get; set; }

        public float[] Basepref { get; set; } = [0f, 0f];

        /// <summary>
        /// A list of x, y points: Fallback gives an end segment one at its middle and a middle
        /// segment two, at -6.5 and 6.5.
        /// </summary>
        public List<float[]> Centerbase { get; set; } = [];

        public List<StripInfo> Groundsprite { get; set; } = [];
    }

    public sealed class StripInfo
    {
        public float[] Position { get; set; } = [0f, 0f];

        public float[] Size { get; set; } = [8f, 5.5f];
    }

    public sealed class BaseSection
    {
        public List<BasePart> Parts { get; set; } = [];
    }

    public sealed class BasePart
    {
        public string Name { get; set; } = "";

        public string? Sprite { get; set; }

        public float[] Position { get; set; } = [0f, 0f];

        public float[]? PictureSize { get; set; }

        public string[]? Frames { get; set; }

        public float Fps { get; set; }

        public float[]? Trigger { get; set; }

        public float[]? Size { get; set; }

        public string[]? Pictures { get; set; }

        /// <summary>
        /// Parts nest to any depth; Fallback uses one level.
        /// </summary>
        public List<BasePart> Children { get; set; } = [];
    }

    public sealed class ViewSection
    {
        public List<ViewInfo> List { get; set; } = [];
    }

    public sealed class ViewInfo
    {
        public string Name { get; set; } = "";

        public string Look { get; set; } = "";

        public List<ViewPart> Parts { get; set; } = [];

        public List<ViewInfo> Children { get; set; } = [];
    }

    public sealed class ViewPart
    {
        public string Sprite { get; set; } = "";

        public float[] Position { get; set; } = [0f, 0f];

        public float[]? Size { get; set; }

        public int SortingOrder { get; set; }

        /// <summary>How much of the camera's x movement the part follows (1: all of it).</summary>
        public float Parallax { get; set; }

        /// <summary>
        /// Fallback writes this as six hex digits without a leading "#".
        /// </summary>
        public string? Color { get; set; }

        public int[]? RepeatX { get; set; }
    }

    /// <summary>
    /// Left unsealed because SilhouetteSection inherits its Y and List.
    /// </summary>
    public class ObjectSection
    {
        /// <summary>The templates' own y.</summary>
        public float Y { get; set; }

        public List<ObjectInfo> List { get; set; } = [];
    }

    public sealed class SilhouetteSection : ObjectSection
    {
        public float StartPosX { get; set; } = -10f;

        public int Itemcount { get; set; } = 24;
    }

    public sealed class ObjectInfo
    {
        public string Name { get; set; } = "";

        public string Sprite { get; set; } = "";

        public float Speed { get; set; }

        public float SpriteOffsetY { get; set; }

        public string[]? Frames { get; set; }

        public float Fps { get; set; }

        /// <summary>A part that turns on the object (a windmill's sails), or null.</summary>
        public SpinnerInfo? Spinner { get; set; }
    }

    /// <summary>A turning part: its picture (pivot at the centre), where its centre lies from the object's pivot, and
    /// how far it turns each frame.</summary>
    public sealed class SpinnerInfo
    {
        public string Sprite { get; set; } = "";

        public float[] Offset { get; set; } = [0f, 0f];

        public float DegreesPerFrame { get; set; }
    }

    /// <summary>
    /// The pattern fails on null as well as on short arrays, so both give the fallback instead of
    /// an exception. Values past the second are ignored: [3, 4, 9] gives (3, 4).
    /// </summary>
    internal static Vector2 Vec(float[]? values, Vector2 fallback) =>
        values is { Length: >= 2 } ? new Vector2(values[0], values[1]) : fallback;
}
