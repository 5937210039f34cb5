using System.Text.Json;

namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>One atlas page's loading: when decoding began and the upload ended (stopwatch ticks, 0 while not yet),
/// milliseconds decoding on its worker, the GL thread waiting for that, and the upload.</summary>
public readonly record struct AtlasPageTiming(string File, long Started, double DecodeMs, double WaitMs, double UploadMs, long Uploaded);

/// <summary>
/// The asset generator's atlas (assets/Atlas/atlas.json and its pages): which picture lies where on which page.
/// Pages hold premultiplied pixels with extruded edges and go to the GPU as they are. A page is decoded on a worker
/// thread from the moment one of its pictures is asked for (when the index marks it to be read ahead), and uploaded
/// when one is first drawn. A picture whose own
/// file no longer matches the copy on the page (an artist replaced it) is drawn from its file instead.
/// </summary>
internal sealed class AtlasBook : IDisposable
{
    /// <summary>The white picture untextured quads draw with, kept on the interface page.</summary>
    public const string White = "(white)";

    /// <summary>A picture on a page: its pixels' top left corner (inside the padding) and size.</summary>
    public sealed record Entry(int Page, int X, int Y, int Width, int Height, bool Opaque, long Bytes)
    {
        /// <summary>Its rows opaque from edge to edge; found when its page is decoded.</summary>
        public OpaqueRows Rows { get; set; } = Opaque ? OpaqueRows.Whole : OpaqueRows.None;

        /// <summary>
        /// A copy of an opaque picture whose neighbouring texels differ by at most a step or two (a sky), cut from
        /// its page when that is decoded: drawn from a texture of its own with the nearest texel, it looks the same
        /// and costs a software renderer a quarter of the texel reads. Taken (and unloaded) by the texture cache.
        /// </summary>
        public Image? Smooth { get; set; }

        /// <summary>The part of it that is not clear; found when its page is decoded.</summary>
        public ContentBox Content { get; set; } = ContentBox.Whole;
    }

    private sealed class PageInfo
    {
        public required string File;
        public int Width;
        public int Height;
        public Task<Image>? Decoding;
        public Texture2D Texture;
        public bool Loaded;
        /// <summary>Rows left empty by the generator for the game's own pictures, and the shelf being filled.</summary>
        public int SpareY, SpareHeight, ShelfY, ShelfHeight, CursorX;
        /// <summary>Decoded ahead as soon as one of its pictures is asked for (pages every battle draws).</summary>
        public bool ReadAhead = true;
        /// <summary>One of its pictures was asked for (a page only read ahead is not in use yet).</summary>
        public bool Wanted;
        /// <summary>What the spare rows take: "pictures" (flags) or "text" (font glyphs).</summary>
        public string SpareFor = "";
        /// <summary>Milliseconds: decoding on its worker, the GL thread waiting for that, and the upload.</summary>
        public double DecodeMs, WaitMs, UploadMs;
        /// <summary>When decoding began and the upload ended, in stopwatch ticks (0 while not yet).</summary>
        public long Started, Uploaded;
    }

    private readonly string root;
    private readonly IBackendLog log;
    private readonly List<PageInfo> pages;
    private readonly Dictionary<string, Entry> entries;

    private AtlasBook(string root, IBackendLog log, List<PageInfo> pages, Dictionary<string, Entry> entries)
    {
        this.root = root;
        this.log = log;
        this.pages = pages;
        this.entries = entries;
    }

    public int LoadedCount => pages.Count(p => p.Loaded && p.Texture.Id != 0);

    /// <summary>The index under the assets folder, or null (with a warning when it is there but unreadable).</summary>
    public static AtlasBook? Open(string root, IBackendLog log)
    {
        var file = Path.Combine(root, TextureCache.AtlasIndex);
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var pages = new List<PageInfo>();
            foreach (var p in doc.RootElement.GetProperty("pages").EnumerateArray())
            {
                var info = new PageInfo
                {
                    File = p.GetProperty("file").GetString() ?? throw new InvalidDataException("a page without a file"),
                    Width = p.GetProperty("width").GetInt32(),
                    Height = p.GetProperty("height").GetInt32(),
                };
                if (p.TryGetProperty("readAhead", out var ahead))
                    info.ReadAhead = ahead.GetBoolean();
                if (p.TryGetProperty("spare", out var spare))
                {
                    info.SpareY = info.ShelfY = spare[0].GetInt32();
                    info.SpareHeight = spare[1].GetInt32();
                    info.SpareFor = p.TryGetProperty("spareFor", out var purpose) ? purpose.GetString() ?? "" : "pictures";
                    if (info.SpareY < 0 || info.SpareHeight < 0 || info.SpareY + info.SpareHeight > info.Height)
                        throw new InvalidDataException($"the spare rows of \"{info.File}\" lie outside it");
                }
                pages.Add(info);
            }
            var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var e in doc.RootElement.GetProperty("pictures").EnumerateObject())
            {
                var v = e.Value;
                var entry = new Entry(v[0].GetInt32(), v[1].GetInt32(), v[2].GetInt32(), v[3].GetInt32(), v[4].GetInt32(), v[5].GetInt32() != 0, v[6].GetInt64());
                var page = (uint)entry.Page < (uint)pages.Count ? pages[entry.Page] : null;
                if (page == null || entry.X < 0 || entry.Y < 0 || entry.Width <= 0 || entry.Height <= 0 ||
                    entry.X + entry.Width > page.Width || entry.Y + entry.Height > page.Height)
                {
                    throw new InvalidDataException($"\"{e.Name}\" lies outside its page");
                }

                entries[e.Name] = entry;
            }
            return new AtlasBook(root, log, pages, entries);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException or IOException)
        {
            log.Warning($"The atlas index {TextureCache.AtlasIndex} could not be read ({ex.Message}); pictures load one by one");
            return null;
        }
    }

    public Entry? Find(string path) => entries.GetValueOrDefault(path);

    /// <summary>True when the picture's own file is still the one the page was made from (same length).</summary>
    public bool IsCurrent(string path, Entry entry, string file)
    {
        long length;
        try
        {
            length = new FileInfo(file).Length;
        }
        catch (IOException)
        {
            return true;
        }
        if (length == entry.Bytes) return true;
        log.Info($"Picture \"{path}\" changed since the atlas was made; drawing its own file (rerun \"dotnet run --project tools/AssetForge atlas\")");
        return false;
    }

    /// <summary>
    /// Room for a picture of the game's own (padding included) on the spare rows of a page that is in use already
    /// (decoding or on the GPU): the page is uploaded if it was not, and the place returned.
    /// </summary>
    public bool TryPlaceInSpare(string purpose, int width, int height, out int page, out Texture2D texture, out int x, out int y)
    {
        for (page = 0; page < pages.Count; page++)
        {
            var p = pages[page];
            if (p.SpareHeight == 0 || p.SpareFor != purpose || (!p.Loaded && !p.Wanted)) continue;
            int shelfY = p.ShelfY, shelfHeight = p.ShelfHeight, cursorX = p.CursorX;
            if (cursorX + width > p.Width)
            {
                shelfY += shelfHeight;
                shelfHeight = 0;
                cursorX = 0;
            }
            if (width > p.Width || shelfY + height > p.SpareY + p.SpareHeight) continue;
            texture = Load(page);
            if (texture.Id == 0) continue;
            (x, y) = (cursorX, shelfY);
            p.ShelfY = shelfY;
            p.CursorX = cursorX + width;
            p.ShelfHeight = Math.Max(shelfHeight, height);
            return true;
        }
        page = -1;
        texture = default;
        x = y = 0;
        return false;
    }

    /// <summary>A picture on the page was asked for: a page marked for it starts decoding on a worker thread.</summary>
    public void Asked(int page)
    {
        pages[page].Wanted = true;
        if (pages[page].ReadAhead) Prefetch(page);
    }

    /// <summary>
    /// Starts decoding every page marked to be read ahead, one worker each, largest first: called before the window
    /// opens, so the battle's big page is ready by its first frame instead of being waited for.
    /// </summary>
    public void ReadAheadAll()
    {
        foreach (var i in Enumerable.Range(0, pages.Count).Where(i => pages[i].ReadAhead).OrderByDescending(i => (long)pages[i].Width * pages[i].Height))
            Prefetch(i);
    }

    /// <summary>Starts decoding a page on a worker thread, if that has not begun.</summary>
    public void Prefetch(int page)
    {
        var p = pages[page];
        if (p.Loaded || p.Decoding != null) return;
        var file = AssetRoot.Resolve(root, p.File, ".png");
        // Decoding is plain CPU work in raylib's image loader; only the upload needs the GL thread.
        var onPage = entries.Values.Where(e => e.Page == page).ToArray();
        p.Started = System.Diagnostics.Stopwatch.GetTimestamp();
        p.Decoding = file == null ? Task.FromResult(default(Image)) : Task.Run(() =>
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var img = Decode(file, onPage);
            p.DecodeMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            return img;
        });
    }

    /// <summary>Texels a smooth picture needs before a texture of its own is worth it (a flat swatch is not).</summary>
    public const int SmoothLeast = 1024;

    /// <summary>Largest difference of a channel between neighbouring texels for nearest sampling to look alike.</summary>
    public const int SmoothStep = 2;

    private static unsafe bool IsSmooth(Color* pixels, int stride, int x, int y, int w, int h)
    {
        for (var r = 0; r < h; r++)
        {
            var row = pixels + ((long)(y + r) * stride) + x;
            var below = r + 1 < h ? row + stride : null;
            for (var c = 0; c < w; c++)
            {
                if (c + 1 < w && !Near(row[c], row[c + 1])) return false;
                if (below != null && !Near(row[c], below[c])) return false;
            }
        }
        return true;

        static bool Near(Color a, Color b) =>
            Math.Abs(a.R - b.R) <= SmoothStep && Math.Abs(a.G - b.G) <= SmoothStep && Math.Abs(a.B - b.B) <= SmoothStep;
    }

    /// <summary>A page's pixels, and the opaque rows of its pictures that are not opaque throughout.</summary>
    private static unsafe Image Decode(string file, Entry[] onPage)
    {
        var img = LoadImage(file);
        if (img.Format != PixelFormat.UncompressedR8G8B8A8 || img.Data == null) return img;
        foreach (var e in onPage)
        {
            if (e.X + e.Width > img.Width || e.Y + e.Height > img.Height) continue;
            if (e.Opaque)
            {
                if (e.Width * e.Height >= SmoothLeast && IsSmooth((Color*)img.Data, img.Width, e.X, e.Y, e.Width, e.Height))
                    e.Smooth = ImageFromImage(img, new Rectangle(e.X, e.Y, e.Width, e.Height));
                continue;
            }
            e.Rows = OpaqueRows.Of((Color*)img.Data, img.Width, e.X, e.Y, e.Width, e.Height);
            e.Content = ContentBox.Of((Color*)img.Data, img.Width, e.X, e.Y, e.Width, e.Height);
        }
        return img;
    }

    /// <summary>The page's texture, waiting for its decoding and uploading it on first use; id 0 when unreadable.</summary>
    public Texture2D Load(int page)
    {
        var p = pages[page];
        if (p.Loaded) return p.Texture;
        p.Wanted = true;
        Prefetch(page);
        var waited = System.Diagnostics.Stopwatch.GetTimestamp();
        var img = p.Decoding!.GetAwaiter().GetResult();
        p.WaitMs = System.Diagnostics.Stopwatch.GetElapsedTime(waited).TotalMilliseconds;
        var uploading = System.Diagnostics.Stopwatch.GetTimestamp();
        p.Decoding = null;
        p.Loaded = true;
        if (img.Width != p.Width || img.Height != p.Height)
        {
            log.Warning($"Atlas page \"{p.File}\" is missing or not the size its index gives; its pictures draw as placeholders");
            if (img.Width > 0) UnloadImage(img);
            return p.Texture = default;
        }
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        p.Texture = LoadTextureFromImage(img);
        UnloadImage(img);
        if (p.Texture.Id == 0) throw new InvalidOperationException($"the graphics driver refused the atlas page \"{p.File}\"");
        TextureCache.Configure(p.Texture);
        p.Uploaded = System.Diagnostics.Stopwatch.GetTimestamp();
        p.UploadMs = System.Diagnostics.Stopwatch.GetElapsedTime(uploading, p.Uploaded).TotalMilliseconds;
        return p.Texture;
    }

    /// <summary>The pages whose decoding has begun, with their timings.</summary>
    public IEnumerable<AtlasPageTiming> Timings() =>
        pages.Where(p => p.Started != 0).Select(p => new AtlasPageTiming(p.File, p.Started, p.DecodeMs, p.WaitMs, p.UploadMs, p.Uploaded));

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            if (e.Smooth is { } smooth) UnloadImage(smooth);
            e.Smooth = null;
        }
        foreach (var p in pages)
        {
            if (p.Decoding != null)
            {
                var img = p.Decoding.GetAwaiter().GetResult();
                if (img.Width > 0) UnloadImage(img);
                p.Decoding = null;
            }
            if (p.Loaded && p.Texture.Id != 0) UnloadTexture(p.Texture);
            p.Loaded = false;
        }
    }
}
