using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tervalor.Game;

/// <summary>
/// The unit, projectile and effect art as the art generator describes it (assets/Sprites/manifest.json): for each
/// template its parts (sprites, pivots, offsets from the root, sorting orders, roles), empty points, flip-book
/// animations, ragdoll joints and particle settings. World units, x right, y up, facing right at rest.
/// </summary>
public sealed record UnitArtManifest
{
    public const string RelativePath = "Sprites/manifest.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public int Version { get; init; }

    public float PixelsPerUnit { get; init; } = 128f;

    /// <summary>Multiplied into every sprite of a wreck ("#5A4C42").</summary>
    public string WreckTint { get; init; } = "#5A4C42";

    /// <summary>Shared particle textures by short name ("smoke").</summary>
    public Dictionary<string, string> Textures { get; init; } = new(StringComparer.Ordinal);

    public Dictionary<string, ArtTemplate> Templates { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The art of a template by name ("tank_type3"), or null.</summary>
    public ArtTemplate? Find(string templateName) => Templates.GetValueOrDefault(templateName);

    public static UnitArtManifest Parse(string json)
    {
        var manifest = JsonSerializer.Deserialize<UnitArtManifest>(json, JsonOptions)
            ?? throw new InvalidDataException("The unit art manifest is empty.");
        // Dictionaries made by the serializer compare with the default comparer, which is already ordinal for strings.
        foreach (var (name, template) in manifest.Templates)
            template.Validate(name);
        return manifest;
    }

    /// <summary>Reads the manifest; null and the reason when the file is missing, unreadable or malformed.</summary>
    public static UnitArtManifest? TryLoad(string file, out string? problem)
    {
        problem = null;
        try
        {
            return Parse(File.ReadAllText(file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            problem = $"Unit art manifest \"{file}\" could not be read: {ex.Message}";
            return null;
        }
    }
}

/// <summary>One template's art.</summary>
public sealed record ArtTemplate
{
    /// <summary>Art family folder ("Tanks", "Explotions", "Ragdolls").</summary>
    public string Family { get; init; } = "";

    /// <summary>The resource path the generator meant it for ("Prefabs/Supports/Tanks/tank_type3").</summary>
    public string Resource { get; init; } = "";

    /// <summary>Rough collider box from the root: left, bottom, right, top.</summary>
    public float[] Bounds { get; init; } = [0, 0, 0, 0];

    public List<ArtPart> Parts { get; init; } = [];

    /// <summary>Empty children by path ("Pivot/Namlu/Gun"), positions from the root in the rest pose.</summary>
    public Dictionary<string, float[]> Points { get; init; } = new(StringComparer.Ordinal);

    public Dictionary<string, ArtAnimation> Animations { get; init; } = new(StringComparer.Ordinal);

    public List<ArtJoint> Joints { get; init; } = [];

    public ArtParticles? Particles { get; init; }

    public Dictionary<string, string> Data { get; init; } = new(StringComparer.Ordinal);

    public Vector2 BoundsMin => new(Bounds[0], Bounds[1]);

    public Vector2 BoundsMax => new(Bounds[2], Bounds[3]);

    public ArtPart? Part(string path) => Parts.Find(p => string.Equals(p.Path, path, StringComparison.Ordinal));

    public IEnumerable<ArtPart> PartsWithRole(string role) =>
        Parts.Where(p => string.Equals(p.Role, role, StringComparison.Ordinal));

    /// <summary>A number from <see cref="Data"/>, or <paramref name="fallback"/>.</summary>
    public float DataNumber(string key, float fallback) =>
        Data.TryGetValue(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : fallback;

    internal void Validate(string name)
    {
        if (Bounds is not { Length: 4 })
            throw new InvalidDataException($"Template \"{name}\": bounds need four numbers.");
        foreach (var part in Parts)
        {
            if (string.IsNullOrEmpty(part.Path) || part.Pivot is not { Length: 2 } || part.Offset is not { Length: 2 })
                throw new InvalidDataException($"Template \"{name}\": part \"{part.Path}\" needs a path, a pivot and an offset.");
        }
        foreach (var (path, at) in Points)
        {
            if (at is not { Length: 2 })
                throw new InvalidDataException($"Template \"{name}\": point \"{path}\" needs two numbers.");
        }
        foreach (var (clip, animation) in Animations)
        {
            foreach (var (part, places) in animation.Attach)
            {
                if (places.Exists(p => p is not { Length: 3 }))
                    throw new InvalidDataException($"Template \"{name}\": animation \"{clip}\" places \"{part}\" with x, y, angle.");
            }
        }
    }
}

/// <summary>A sprite-carrying child. <see cref="Path"/> is the child chain ("Pivot/Namlu").</summary>
public sealed record ArtPart
{
    public string Path { get; init; } = "";

    /// <summary>File under the assets folder ("Sprites/Tanks/tank_type3/barrel.png").</summary>
    public string Sprite { get; init; } = "";

    /// <summary>0..1 from the sprite's bottom-left corner.</summary>
    public float[] Pivot { get; init; } = [0.5f, 0.5f];

    public float Ppu { get; init; } = 128f;

    public float[] Size { get; init; } = [0, 0];

    /// <summary>Where the pivot sits, from the template root.</summary>
    public float[] Offset { get; init; } = [0, 0];

    public int Order { get; init; }

    /// <summary>Rest rotation in degrees about the view axis.</summary>
    public float Angle { get; init; }

    /// <summary>"wheel", "crew", "gun", "flagpatch", "shadow", "rotor", "propeller", "flame", "flipbook",
    /// "particle", or null.</summary>
    public string? Role { get; init; }

    /// <summary>Wheel radius (role "wheel").</summary>
    public float Radius { get; init; }

    public Vector2 PivotVector => new(Pivot[0], Pivot[1]);

    public Vector2 OffsetVector => new(Offset[0], Offset[1]);

    public Vector2 SizeVector => Size is { Length: 2 } ? new(Size[0], Size[1]) : Vector2.Zero;

    /// <summary>The resource path of the sprite: the file path without its extension.</summary>
    public string SpritePath => ArtPaths.ResourcePath(Sprite);
}

/// <summary>A flip-book: frames per part and, per frame, placements (x, y, angle) of attached parts.</summary>
public sealed record ArtAnimation
{
    public float Fps { get; init; } = 12f;

    public bool Loop { get; init; } = true;

    public Dictionary<string, List<string>> Frames { get; init; } = new(StringComparer.Ordinal);

    public Dictionary<string, List<float[]>> Attach { get; init; } = new(StringComparer.Ordinal);
}

/// <summary>A ragdoll hinge between two parts at <see cref="Anchor"/> (from the root), with angle limits.</summary>
public sealed record ArtJoint
{
    public string A { get; init; } = "";

    public string B { get; init; } = "";

    public float[] Anchor { get; init; } = [0, 0];

    public float[] Limits { get; init; } = [0, 0];
}

/// <summary>Emitter settings of a particle effect.</summary>
public sealed record ArtParticles
{
    public List<string> Textures { get; init; } = [];

    public float Rate { get; init; }

    public float Lifetime { get; init; } = 1f;

    public float[] Speed { get; init; } = [0, 0];

    public float[] Size { get; init; } = [1, 1];

    public float Gravity { get; init; }

    public string ColorStart { get; init; } = "#FFFFFFFF";

    public string ColorEnd { get; init; } = "#FFFFFF00";

    /// <summary>Seconds of emission; 0 means it keeps emitting until stopped.</summary>
    public float Duration { get; init; }

    [JsonIgnore]
    public IEnumerable<string> TexturePaths => Textures.Select(ArtPaths.ResourcePath);
}

internal static class ArtPaths
{
    /// <summary>"Sprites/Tanks/x/barrel.png" → "Sprites/Tanks/x/barrel" (resource paths have no extension).</summary>
    public static string ResourcePath(string file)
    {
        if (string.IsNullOrEmpty(file))
            return "";
        var dot = file.LastIndexOf('.');
        var slash = file.LastIndexOf('/');
        return dot > slash ? file[..dot] : file;
    }
}
