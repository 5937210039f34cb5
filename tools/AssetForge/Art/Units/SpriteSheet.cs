using System.Text.Json;
using System.Text.Json.Serialization;
using SkiaSharp;

namespace Tervalor.AssetForge.Art.Units;

/// <summary>
/// A drawing surface in world units, y up, with the origin at the sprite's pivot. The bounds are generous; the
/// writer trims the transparent border afterwards and recomputes the pivot.
/// </summary>
public sealed class SpriteCanvas : IDisposable
{
    public SpriteCanvas(float left, float bottom, float right, float top, int ppu = Style.PixelsPerUnit)
    {
        Ppu = ppu;
        var w = Math.Max(1, (int)MathF.Ceiling((right - left) * ppu));
        var h = Math.Max(1, (int)MathF.Ceiling((top - bottom) * ppu));
        Bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        Bitmap.Erase(SKColors.Transparent);
        Canvas = new SKCanvas(Bitmap);
        OriginX = -left * ppu;
        OriginY = top * ppu;
        Canvas.Translate(OriginX, OriginY);
        Canvas.Scale(ppu, -ppu);
    }

    public int Ppu { get; }

    public SKBitmap Bitmap { get; }

    public SKCanvas Canvas { get; }

    /// <summary>Pixel position of the origin, from the top-left corner.</summary>
    public float OriginX { get; }

    public float OriginY { get; }

    public void Dispose()
    {
        Canvas.Dispose();
        Bitmap.Dispose();
    }
}

/// <summary>Where a saved sprite ended up and how to place it.</summary>
public sealed record SavedSprite(string Path, float PivotX, float PivotY, int Width, int Height, int Ppu);

/// <summary>Saves trimmed sprites under assets/ and collects the manifest.</summary>
public sealed class ArtWriter(string assetsDir)
{
    public string AssetsDir { get; } = assetsDir;

    public UnitManifest Manifest { get; } = new();

    public long BytesWritten { get; private set; }

    public int FilesWritten { get; private set; }

    /// <summary>Saves one sprite; returns its trimmed size and pivot.</summary>
    public SavedSprite Save(string relPath, SpriteCanvas canvas) => SaveGroup([relPath], [canvas])[0];

    /// <summary>
    /// Saves frames that must line up (an animation): they are trimmed to their common bounds so that one pivot
    /// serves them all.
    /// </summary>
    public List<SavedSprite> SaveGroup(IReadOnlyList<string> relPaths, IReadOnlyList<SpriteCanvas> canvases)
    {
        var w = canvases[0].Bitmap.Width;
        var h = canvases[0].Bitmap.Height;
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        foreach (var c in canvases)
        {
            if (c.Bitmap.Width != w || c.Bitmap.Height != h)
            {
                throw new ArgumentException("frames of one group must share their canvas size");
            }
            c.Canvas.Flush();
            var pixels = c.Bitmap.GetPixelSpan();
            for (var y = 0; y < h; y++)
            {
                var row = y * w * 4;
                for (var x = 0; x < w; x++)
                {
                    if (pixels[row + (x * 4) + 3] > 2)
                    {
                        x0 = Math.Min(x0, x);
                        x1 = Math.Max(x1, x);
                        y0 = Math.Min(y0, y);
                        y1 = Math.Max(y1, y);
                    }
                }
            }
        }
        if (x1 < 0)
        {
            x0 = y0 = 0;
            x1 = y1 = 0;
        }
        // Keep the pivot inside the picture, so that it reads as 0..1 of the sprite.
        var ox = (int)Math.Clamp(MathF.Floor(canvases[0].OriginX), 0, w - 1);
        var oy = (int)Math.Clamp(MathF.Floor(canvases[0].OriginY), 0, h - 1);
        x0 = Math.Min(x0, ox);
        x1 = Math.Max(x1, ox);
        y0 = Math.Min(y0, oy);
        y1 = Math.Max(y1, oy);
        const int pad = 2;
        x0 = Math.Max(0, x0 - pad);
        y0 = Math.Max(0, y0 - pad);
        x1 = Math.Min(w - 1, x1 + pad);
        y1 = Math.Min(h - 1, y1 + pad);
        var cw = x1 - x0 + 1;
        var ch = y1 - y0 + 1;
        var result = new List<SavedSprite>();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            using var cropped = new SKBitmap(new SKImageInfo(cw, ch, SKColorType.Rgba8888, SKAlphaType.Premul));
            c.Bitmap.ExtractSubset(cropped, new SKRectI(x0, y0, x1 + 1, y1 + 1));
            using var copy = cropped.Copy();
            var full = Path.Combine(AssetsDir, RelPath(relPaths[i]));
            Style.SavePng(copy, full);
            BytesWritten += new FileInfo(full).Length;
            FilesWritten++;
            var px = (c.OriginX - x0) / cw;
            var py = 1f - ((c.OriginY - y0) / ch);
            result.Add(new SavedSprite(relPaths[i], Round(px), Round(py), cw, ch, c.Ppu));
        }
        return result;

        static string RelPath(string p) => p.Replace('/', Path.DirectorySeparatorChar);
    }

    public static float Round(float v) => MathF.Round(v, 4);

    public void WriteManifest()
    {
        var path = Path.Combine(AssetsDir, "Sprites", "manifest.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(Manifest, ManifestJson.Options) + "\n");
    }
}

/// <summary>The file the template builders read: assets/Sprites/manifest.json (format in assets/README.md).</summary>
public sealed class UnitManifest
{
    public int Version { get; set; } = 1;

    public int PixelsPerUnit { get; set; } = Style.PixelsPerUnit;

    /// <summary>Colour multiplied into every sprite of a wreck (the darkening scheme).</summary>
    public string WreckTint { get; set; } = Style.Hex(Style.WreckTint);

    /// <summary>Particle textures shared by the effects, by name.</summary>
    public SortedDictionary<string, string> Textures { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, TemplateArt> Templates { get; } = new(StringComparer.Ordinal);

    public TemplateArt Add(string name, string family, string resource)
    {
        var t = new TemplateArt { Family = family, Resource = resource };
        Templates.Add(name, t);
        return t;
    }
}

public sealed class TemplateArt
{
    public string Family { get; set; } = "";

    /// <summary>The resource path the game loads the template from.</summary>
    public string Resource { get; set; } = "";

    /// <summary>Rough collider box in world units from the root: left, bottom, right, top.</summary>
    public float[]? Bounds { get; set; }

    public List<PartArt> Parts { get; } = [];

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public SortedDictionary<string, float[]>? Points { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public SortedDictionary<string, AnimationArt>? Animations { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<JointArt>? Joints { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public ParticleArt? Particles { get; set; }

    /// <summary>Template values that belong with the art (which bullet a gun fires, a role word).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public SortedDictionary<string, string>? Data { get; set; }

    public void Datum(string key, string value)
    {
        Data ??= new SortedDictionary<string, string>(StringComparer.Ordinal);
        Data[key] = value;
    }

    public PartArt Part(string path, SavedSprite sprite, float x, float y, int order, string? role = null)
    {
        var p = new PartArt
        {
            Path = path,
            Sprite = sprite.Path,
            Pivot = [sprite.PivotX, sprite.PivotY],
            Ppu = sprite.Ppu,
            Size = [ArtWriter.Round((float)sprite.Width / sprite.Ppu), ArtWriter.Round((float)sprite.Height / sprite.Ppu)],
            Offset = [ArtWriter.Round(x), ArtWriter.Round(y)],
            Order = order,
            Role = role,
        };
        Parts.Add(p);
        return p;
    }

    public void Point(string path, float x, float y)
    {
        Points ??= new SortedDictionary<string, float[]>(StringComparer.Ordinal);
        Points[path] = [ArtWriter.Round(x), ArtWriter.Round(y)];
    }

    public AnimationArt Animation(string name, float fps, bool loop)
    {
        Animations ??= new SortedDictionary<string, AnimationArt>(StringComparer.Ordinal);
        var a = new AnimationArt { Fps = fps, Loop = loop };
        Animations[name] = a;
        return a;
    }
}

public sealed class PartArt
{
    /// <summary>Child path under the template root, "/" between levels ("Pivot/Namlu").</summary>
    public string Path { get; set; } = "";

    /// <summary>Sprite file relative to assets/.</summary>
    public string Sprite { get; set; } = "";

    /// <summary>Pivot inside the sprite, 0..1 from its bottom-left corner.</summary>
    public float[] Pivot { get; set; } = [0.5f, 0.5f];

    public int Ppu { get; set; } = Style.PixelsPerUnit;

    /// <summary>Sprite size in world units.</summary>
    public float[] Size { get; set; } = [0, 0];

    /// <summary>Where the pivot sits, in world units from the template root (rest pose, facing right).</summary>
    public float[] Offset { get; set; } = [0, 0];

    /// <summary>Sorting order relative to the template's own base order.</summary>
    public int Order { get; set; }

    /// <summary>Rest rotation about the view axis, degrees (a cannon's raised gun).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float Angle { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Role { get; set; }

    /// <summary>Wheel radius in world units, for wheel joints.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public float? Radius { get; set; }
}

public sealed class AnimationArt
{
    public float Fps { get; set; }

    public bool Loop { get; set; }

    /// <summary>Frame sprites per part; every list of one animation has the same length.</summary>
    public SortedDictionary<string, List<string>> Frames { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Per-frame placement (x, y from the root, angle in degrees) of parts that move with the frames, such as
    /// the gun and the sleeve patch.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public SortedDictionary<string, List<float[]>>? Attach { get; set; }

    public void AddFrames(string part, IEnumerable<SavedSprite> frames) => Frames[part] = frames.Select(f => f.Path).ToList();

    public void AttachPart(string part, IEnumerable<(float X, float Y, float Angle)> placements)
    {
        Attach ??= new SortedDictionary<string, List<float[]>>(StringComparer.Ordinal);
        Attach[part] = placements.Select(o => new[] { ArtWriter.Round(o.X), ArtWriter.Round(o.Y), ArtWriter.Round(o.Angle) }).ToList();
    }
}

/// <summary>A revolute joint of a ragdoll: the two parts and the anchor, from the root.</summary>
public sealed class JointArt
{
    public string A { get; set; } = "";

    public string B { get; set; } = "";

    public float[] Anchor { get; set; } = [0, 0];

    /// <summary>Allowed rotation of B relative to A, degrees.</summary>
    public float[] Limits { get; set; } = [-45, 45];
}

/// <summary>Suggested particle emission for a continuous effect (dust, fire, smoke).</summary>
public sealed class ParticleArt
{
    public List<string> Textures { get; } = [];

    public float Rate { get; set; }

    public float Lifetime { get; set; }

    public float[] Speed { get; set; } = [0, 0];

    public float[] Size { get; set; } = [0, 0];

    public float Gravity { get; set; }

    public string ColorStart { get; set; } = "#FFFFFFFF";

    public string ColorEnd { get; set; } = "#FFFFFF00";

    public float Duration { get; set; }
}

public static class ManifestJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new InlineFloats() },
    };

    /// <summary>Keeps number pairs such as pivots and offsets on one line, so the file reads like a table.</summary>
    private sealed class InlineFloats : JsonConverter<float[]>
    {
        public override float[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var list = new List<float>();
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException("expected an array of numbers");
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                list.Add(reader.GetSingle());
            }
            return [.. list];
        }

        public override void Write(Utf8JsonWriter writer, float[] value, JsonSerializerOptions options) =>
            writer.WriteRawValue("[" + string.Join(", ", value.Select(v => v.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture))) + "]");
    }
}
