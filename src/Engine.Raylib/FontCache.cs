using System.Numerics;

namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Fonts from assets/fonts (TTF), rasterised once per pixel size so text stays crisp at every UI scale, with the
/// Latin-1 and Latin Extended-A letters (Turkish ğ ı İ ş need the latter). Without a TTF, raylib's own small
/// font is used (ASCII only) with one warning. Needs an open window: a font loaded before it draws nothing.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int MinPixelSize = 4;
    public const int MaxPixelSize = 256;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string fontsDir;
    private readonly IBackendLog log;
    /// <summary>Atlases kept at most; a window dragged through many sizes would otherwise make one per size.</summary>
    public const int MaxLoaded = 48;

    private readonly Dictionary<(string File, int Px), (Font Font, long Used)> loaded = [];
    private long frame;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    // Font names to their files: looking a file up touches the disk, and every text asks twice a frame.
    private readonly Dictionary<string, string?> files = new(StringComparer.Ordinal);
    private readonly string? defaultFile;

    private readonly TextureCache? pages;
    /// <summary>Fonts whose glyphs were moved onto a shared page: their texture is not theirs to unload.</summary>
    private readonly HashSet<nint> onPages = [];

    /// <param name="assetRoot">The assets folder.</param>
    /// <param name="log">Where warnings go.</param>
    /// <param name="pages">The texture cache whose atlas has rows kept for glyphs; null keeps every font on its own texture.</param>
    public FontCache(string assetRoot, IBackendLog log, TextureCache? pages = null)
    {
        this.log = log;
        this.pages = pages;
        fontsDir = Path.Combine(assetRoot, "fonts");
        defaultFile = PickDefault(fontsDir);
        if (defaultFile == null)
            log.Warning($"No TTF font in {fontsDir}; text uses the built-in bitmap font (ASCII only)");
    }

    /// <summary>The file used when a text names no font, or null when only the built-in font exists.</summary>
    public string? DefaultFile => defaultFile;

    /// <summary>Every codepoint rasterised into a TTF font's atlas.</summary>
    public static IReadOnlyList<int> LoadedCodepoints => Codepoints;

    /// <summary>
    /// The atlas size used for text drawn at <paramref name="pixelSize"/>: exact for small text, where every pixel
    /// shows, then in steps of 2, 4 and 8 pixels (drawn scaled by at most 4 %), so resizing makes few atlases.
    /// </summary>
    public static int AtlasSize(int pixelSize)
    {
        var px = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        var step = px <= 20 ? 1 : px <= 48 ? 2 : px <= 96 ? 4 : 8;
        return Math.Clamp((px + step / 2) / step * step, MinPixelSize, MaxPixelSize);
    }

    /// <summary>The font for a name ("fonts/Name", "Name" or null for the default), for text drawn at a pixel size.</summary>
    public Font Get(string? fontName, int pixelSize)
    {
        var px = AtlasSize(pixelSize);
        var file = ResolveFile(fontName);
        if (file == null) return GetFontDefault();
        if (loaded.TryGetValue((file, px), out var entry))
        {
            loaded[(file, px)] = (entry.Font, frame);
            return entry.Font;
        }
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var f = LoadFontEx(file, px, Codepoints, Codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            if (warned.Add(file)) log.Warning($"Font {file} could not be loaded; using the built-in font");
            f = GetFontDefault();
        }
        else
        {
            Premultiply(ref f, pages, onPages);
        }
        LoadMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        loaded[(file, px)] = (f, frame);
        return f;
    }

    public int LoadedCount => loaded.Count;

    /// <summary>Milliseconds spent rasterising fonts and placing their glyphs so far (the benchmark's start-up timeline).</summary>
    public double LoadMilliseconds { get; private set; }

    /// <summary>Changes whenever atlases are let go, so caches keyed by texture id know to start over.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Ends a frame: beyond <see cref="MaxLoaded"/> atlases, those unused the longest go. Call after the frame was
    /// sent to the driver, never while glyphs of it may still wait in raylib's batch.
    /// </summary>
    public void EndFrame()
    {
        frame++;
        if (loaded.Count <= MaxLoaded) return;
        var defaultId = (int)GetFontDefault().Texture.Id;
        Generation++;
        foreach (var (key, value) in loaded.OrderBy(e => e.Value.Used).Take(loaded.Count - MaxLoaded).ToList())
        {
            if (value.Font.Texture.Id != defaultId) Unload(value.Font);
            loaded.Remove(key);
        }
    }

    /// <summary>
    /// Re-uploads the glyph atlas with premultiplied alpha, like every other texture, so text is drawn in the same
    /// blend mode as sprites and panels (each blend switch is a flush, and flushes are dear in software). Where the
    /// interface's atlas page has room kept for glyphs, they go there, so text and panels share one texture and a
    /// label no longer splits the batch of the buttons round it.
    /// </summary>
    private static unsafe void Premultiply(ref Font f, TextureCache? pages, HashSet<nint> onPages)
    {
        var atlas = LoadImageFromTexture(f.Texture);
        ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(ref atlas);
        if (pages != null && pages.TryPlaceText(atlas, out var page, out var x, out var y))
        {
            UnloadImage(atlas);
            UnloadTexture(f.Texture);
            for (var i = 0; i < f.GlyphCount; i++)
            {
                f.Recs[i].X += x;
                f.Recs[i].Y += y;
            }
            f.Texture = page;
            onPages.Add((nint)f.Recs);
            return;
        }
        var tex = LoadTextureFromImage(atlas);
        UnloadImage(atlas);
        if (tex.Id == 0) return;
        UnloadTexture(f.Texture);
        f.Texture = tex;
        SetTextureFilter(f.Texture, TextureFilter.Bilinear);
    }

    /// <summary>A font's identity for caches (fonts moved onto a page share its texture id).</summary>
    public static unsafe nint IdentityOf(Font font) => font.Recs != null ? (nint)font.Recs : (nint)font.Texture.Id;

    private unsafe void Unload(Font font)
    {
        if (onPages.Remove((nint)font.Recs))
        {
            // The page is the texture cache's; only the glyphs and their places are the font's.
            UnloadFontData(font.Glyphs, font.GlyphCount);
            MemFree(font.Recs);
            return;
        }
        UnloadFont(font);
    }

    /// <summary>True for fonts whose atlas is premultiplied (all TTF fonts; not the built-in one).</summary>
    public static bool IsPremultiplied(Font font) => font.Texture.Id != GetFontDefault().Texture.Id;

    /// <summary>Size of one line of text in pixels at the font's own size.</summary>
    public static Vector2 Measure(Font font, string text, int pixelSize) =>
        text.Length == 0 ? new Vector2(0, pixelSize) : MeasureTextEx(font, text, pixelSize, Spacing(font, pixelSize));

    /// <summary>Letter spacing: none for TTF fonts; the bitmap font needs its customary gap.</summary>
    public static float Spacing(Font font, int pixelSize) =>
        font.Texture.Id == GetFontDefault().Texture.Id ? MathF.Max(1, pixelSize / 10f) : 0f;

    private string? ResolveFile(string? fontName)
    {
        if (string.IsNullOrEmpty(fontName)) return defaultFile;
        if (files.TryGetValue(fontName, out var known)) return known;
        var found = FindFile(fontName);
        files[fontName] = found;
        return found;
    }

    private string? FindFile(string fontName)
    {
        var name = fontName.StartsWith("fonts/", StringComparison.Ordinal) ? fontName[6..] : fontName;
        var file = AssetRoot.Resolve(fontsDir, name, ".ttf", ".otf");
        if (file != null) return file;
        if (warned.Add(fontName)) log.Warning($"Missing font \"{fontName}\"; using the default font");
        return defaultFile;
    }

    private static string? PickDefault(string dir)
    {
        if (!Directory.Exists(dir)) return null;
        var files = Directory.GetFiles(dir, "*.ttf").Concat(Directory.GetFiles(dir, "*.otf"))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
        // The UI look is a bold condensed sans; prefer such a face when several are shipped.
        return files.FirstOrDefault(f => Has(f, "Condensed") && Has(f, "Bold"))
            ?? files.FirstOrDefault(f => Has(f, "Bold") && !Has(f, "Italic") && !Has(f, "Oblique"))
            ?? files.FirstOrDefault(f => !Has(f, "Italic") && !Has(f, "Oblique"))
            ?? files.FirstOrDefault();

        static bool Has(string f, string part) => Path.GetFileName(f).Contains(part, StringComparison.OrdinalIgnoreCase);
    }

    private static int[] BuildCodepoints()
    {
        var cps = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) cps.Add(c);          // ASCII
        for (var c = 0xA0; c <= 0x17F; c++) cps.Add(c);         // Latin-1 Supplement and Latin Extended-A
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2022]); // – — ‘ ’ “ ” … € •
        cps.AddRange([0x25B2, 0x25B6, 0x25BC, 0x25C0]);                                        // ▲ ▶ ▼ ◀ (dropdowns, steppers)
        return [.. cps];
    }

    public void Dispose()
    {
        var defaultId = (int)GetFontDefault().Texture.Id;
        foreach (var (f, _) in loaded.Values)
            if (f.Texture.Id != defaultId) Unload(f);
        loaded.Clear();
    }
}
