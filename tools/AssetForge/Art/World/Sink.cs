using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

/// <summary>Writes pictures under assets/ and collects what the scenery builders need to know about them.</summary>
internal sealed class Sink(string assetsDir)
{
    public const int Ppu = 128;

    public string AssetsDir { get; } = assetsDir;

    /// <summary>Every written picture: resource path (no extension), size in pixels, review group.</summary>
    public List<(string Path, int W, int H, string Group)> Written { get; } = [];

    /// <summary>Sprite table of the world manifest, keyed by resource path.</summary>
    public JsonObject Sprites { get; } = [];

    /// <summary>Top-level sections of the world manifest.</summary>
    public JsonObject Sections { get; } = [];

    /// <summary>Saves a picture at assets/&lt;path&gt;.png.</summary>
    public void Save(Pic pic, string path, string group)
    {
        pic.Save(Path.Combine(AssetsDir, path + ".png"));
        Written.Add((path, pic.W, pic.H, group));
    }

    /// <summary>Saves a world sprite and records its pivot (0..1, from the bottom-left, as the engine takes it).
    /// Optional nine-slice borders are in pixels: left, bottom, right, top.</summary>
    public void Sprite(Pic pic, string path, string group, float pivotX, float pivotY, int[]? border = null)
    {
        Save(pic, path, group);
        var e = new JsonObject
        {
            ["px"] = new JsonArray(pic.W, pic.H),
            ["units"] = new JsonArray(Round((float)pic.W / Ppu), Round((float)pic.H / Ppu)),
            ["pivot"] = new JsonArray(Round(pivotX), Round(pivotY)),
        };
        if (border != null)
        {
            e["border"] = new JsonArray(border.Select(b => (JsonNode)b).ToArray());
        }
        Sprites[path] = e;
    }

    public static float Round(float v) => MathF.Round(v, 4);

    public static JsonArray Vec(params float[] v) => new(v.Select(x => (JsonNode)Round(x)).ToArray());

    public static JsonArray List(IEnumerable<JsonNode> items) => new(items.ToArray());

    public void WriteManifest(string path)
    {
        var root = new JsonObject
        {
            ["about"] = "World and interface sprites drawn by the world art generator. Coordinates are world units " +
                "(128 px per unit), x right, y up; pivots are fractions of the sprite from its bottom-left corner; " +
                "'sprite' values are resource paths (assets/<path>.png). Part offsets are local to their parent.",
            ["ppu"] = Ppu,
        };
        foreach (var (k, v) in Sections)
        {
            root[k] = v?.DeepClone();
        }
        root["sprites"] = Sprites.DeepClone();
        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
        File.WriteAllText(path, text);
    }

    /// <summary>A review sheet of everything written, for a person to look at (not part of assets/).</summary>
    public void ReviewSheet(string outDir, SKTypeface face)
    {
        Directory.CreateDirectory(outDir);
        foreach (var group in Written.GroupBy(w => w.Group))
        {
            const int cell = 300, label = 34, cols = 6;
            var items = group.ToList();
            var rows = (items.Count + cols - 1) / cols;
            using var sheet = new Pic(cols * cell, rows * (cell + label));
            sheet.C.Clear(Pal.Hex(0x8A9099));
            for (var i = 0; i < items.Count; i++)
            {
                var (path, w, h, _) = items[i];
                var x = i % cols * cell;
                var y = i / cols * (cell + label);
                sheet.Rect(x + 4, y + 4, cell - 8, cell - 8, (i + (i / cols)) % 2 == 0 ? Pal.Hex(0x9AA0A8) : Pal.Hex(0x7C828A));
                using var bmp = SKBitmap.Decode(Path.Combine(AssetsDir, path + ".png"));
                var s = Math.Min((cell - 12f) / w, (cell - 12f) / h);
                var dw = w * s;
                var dh = h * s;
                using var img = SKImage.FromBitmap(bmp);
                sheet.C.DrawImage(img, new SKRect(x + ((cell - dw) / 2), y + ((cell - dh) / 2), x + ((cell + dw) / 2),
                    y + ((cell + dh) / 2)), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                var name = path[(path.LastIndexOf('/') + 1)..];
                sheet.Text($"{name} {w}x{h}", x + (cell / 2), y + cell + 24, Pic.FitText($"{name} {w}x{h}", face, 22, cell - 8),
                    SKColors.Black, face);
            }
            sheet.Save(Path.Combine(outDir, $"review-{group.Key}.png"));
        }
    }
}
