using System.Numerics;

namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Textures by resource path ("Images/Ranks/rank3" is assets/Images/Ranks/rank3.png), each loaded once and shared.
/// Pictures the asset generator packed (assets/Atlas/, by family, premultiplied and extruded) come from its pages,
/// uploaded as they are; other pictures up to <see cref="MaxAtlasSide"/> pixels are packed into pages here. So
/// sprites, panels and plain quads of different pictures still draw in one batch: on a software renderer every draw
/// call is dear. Ids handed out are slots; <see cref="Slot"/> gives the GL texture and where the picture sits in it.
/// A picture's pixels are read when it is first drawn (its size comes from the atlas index or the file's header), so
/// the views and units a battle builds but never shows cost nothing; the generator's pages are decoded on a worker
/// thread as soon as one of their pictures is asked for (those every battle draws). Pixels are stored with premultiplied alpha so filtering never
/// darkens transparent edges. A missing picture draws as a checkerboard and is reported once. Needs an open window.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>A plain white picture, for untextured quads (panels, bars).</summary>
    public const int White = 0;
    /// <summary>The checkerboard drawn for pictures that are missing.</summary>
    public const int Placeholder = 1;

    public const int PageSize = 2048;
    public const int MaxAtlasSide = 512;
    /// <summary>Border pixels copied outwards around each packed picture, so bilinear sampling stays inside it.</summary>
    public const int Padding = 2;

    /// <summary>Where a picture lives: its GL texture and the part of it the picture covers (uv = offset + uv × scale).</summary>
    public readonly record struct TextureSlot(uint TextureId, Vector2 UvOffset, Vector2 UvScale, int Width, int Height, int Page)
    {
        /// <summary>Every pixel fully opaque: it may be drawn without blending.</summary>
        public bool Opaque { get; init; }

        /// <summary>The rows opaque from edge to edge: what lies under them never shows.</summary>
        public OpaqueRows Rows { get; init; }

        /// <summary>A texture of the picture alone sampled by the nearest texel, for smooth pictures drawn without blending; or 0.</summary>
        public uint NearestTextureId { get; init; }

        /// <summary>Where sampling can give anything but nothing: outside it every texel nearby is clear.</summary>
        public ContentBox Content { get; init; } = ContentBox.Whole;
    }

    private sealed class Page
    {
        public Texture2D Texture;
        public int ShelfY, ShelfHeight, CursorX;
    }

    /// <summary>The generator's page index under the assets folder.</summary>
    public const string AtlasIndex = "Atlas/atlas.json";

    private readonly string root;
    private readonly IBackendLog log;
    private readonly AtlasBook? atlas;
    /// <summary>Per slot: null when its pixels are on the GPU, else what it still waits for.</summary>
    private readonly List<PendingPicture?> pending = [];
    /// <summary>Per slot: the generator's page it is on, or −1.</summary>
    private readonly List<int> atlasPageOf = [];
    private readonly Dictionary<string, int> byPath = new(StringComparer.Ordinal);
    private readonly List<TextureSlot> slots = [];
    private readonly List<string> names = [];
    private readonly List<Page> pages = [];
    private readonly List<Texture2D> ownTextures = [];

    /// <param name="assetRoot">The assets folder.</param>
    /// <param name="log">Where warnings go.</param>
    /// <param name="useAtlas">False loads every picture from its own file even where the generator packed it (the
    /// window tests' reference drawing).</param>
    public TextureCache(string assetRoot, IBackendLog log, bool useAtlas = true)
        : this(assetRoot, log, useAtlas ? AtlasBook.Open(assetRoot, log) : null)
    {
    }

    /// <summary>With the generator's atlas opened already (its pages may be decoding since before the window opened), or none.</summary>
    internal TextureCache(string assetRoot, IBackendLog log, AtlasBook? atlas)
    {
        root = assetRoot;
        this.log = log;
        this.atlas = atlas;
        if (atlas != null && atlas.Find(AtlasBook.White) is { } white)
            AddFromAtlas(AtlasBook.White, white);
        else
            Add("(white)", GenImageColor(8, 8, Color.White));
        Add("(placeholder)", GenImageChecked(64, 64, 16, 16, new Color(255, 0, 255, 255), new Color(40, 0, 40, 255)));
    }

    /// <summary>Pages of the generator's atlas that are on the GPU (for the log and the tests).</summary>
    public int AtlasPagesLoaded => atlas?.LoadedCount ?? 0;

    /// <summary>The generator's pages whose decoding has begun, with their timings (the benchmark's start-up timeline).</summary>
    public IEnumerable<AtlasPageTiming> AtlasTimings => atlas?.Timings() ?? [];

    /// <summary>True when the generator's atlas index was found and read.</summary>
    public bool HasAtlas => atlas != null;

    public int Count => slots.Count;

    /// <summary>Atlas pages in use (for the log and the benchmark).</summary>
    public int PageCount => pages.Count;

    /// <summary>The id of a resource path's picture, loading it on first use.</summary>
    public int Acquire(string resourcePath)
    {
        if (byPath.TryGetValue(resourcePath, out var id)) return id;
        var file = AssetRoot.Resolve(root, resourcePath, ".png");
        if (file == null)
        {
            log.Warning($"Missing picture \"{resourcePath}\" (no {Path.Combine("assets", resourcePath)}.png); drawing a placeholder");
            byPath[resourcePath] = Placeholder;
            return Placeholder;
        }
        if (atlas?.Find(resourcePath) is { } entry && atlas.IsCurrent(resourcePath, entry, file))
        {
            id = AddFromAtlas(resourcePath, entry);
        }
        else if (PngSize(file) is (int w, int h))
        {
            // Decoded on a worker thread from now, uploaded when first drawn.
            slots.Add(new TextureSlot(0, Vector2.Zero, Vector2.One, w, h, -1));
            names.Add(resourcePath);
            pending.Add(new PendingPicture { File = file, Decoding = Task.Run(() => Decode(file)) });
            atlasPageOf.Add(-1);
            id = slots.Count - 1;
        }
        else
        {
            var img = LoadImage(file);
            if (img.Width <= 0 || img.Height <= 0)
            {
                log.Warning($"Picture \"{resourcePath}\" could not be read ({file}); drawing a placeholder");
                byPath[resourcePath] = Placeholder;
                return Placeholder;
            }
            id = Add(resourcePath, img);
        }
        byPath[resourcePath] = id;
        return id;
    }

    private int AddFromAtlas(string name, AtlasBook.Entry entry)
    {
        atlas!.Asked(entry.Page);
        slots.Add(new TextureSlot(0, Vector2.Zero, Vector2.One, entry.Width, entry.Height, -1) { Opaque = entry.Opaque, Rows = entry.Opaque ? OpaqueRows.Whole : OpaqueRows.None });
        names.Add(name);
        pending.Add(new PendingPicture { Atlas = entry });
        atlasPageOf.Add(entry.Page);
        return slots.Count - 1;
    }

    /// <summary>Width and height from a PNG file's header, or null when it is not a readable PNG.</summary>
    private static (int, int)? PngSize(string file)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(file);
            if (f.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) return null;
            if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return null;
            var w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            var h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return w > 0 && h > 0 && w <= 16384 && h <= 16384 ? (w, h) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Adds a picture made in code under a resource path (the backend showcase draws its own, so its look does not
    /// depend on the art). The image is consumed. A path that is already loaded keeps its picture.
    /// </summary>
    public int Register(string resourcePath, Image image)
    {
        if (byPath.TryGetValue(resourcePath, out var id) && id != Placeholder)
        {
            UnloadImage(image);
            return id;
        }
        id = Add(resourcePath, image);
        byPath[resourcePath] = id;
        return id;
    }

    /// <summary>
    /// A slot for a texture drawn into (a render texture), which stays its owner's. Its rows are stored bottom up, as
    /// OpenGL draws them, so the slot turns them round: sprites of it read rows from the top like any other picture.
    /// </summary>
    public int AddRenderTarget(string name, Texture2D texture)
    {
        slots.Add(new TextureSlot(texture.Id, new Vector2(0f, 1f), new Vector2(1f, -1f), texture.Width, texture.Height, -1)
        {
            Rows = OpaqueRows.None,
        });
        names.Add(name);
        pending.Add(null);
        atlasPageOf.Add(-1);
        return slots.Count - 1;
    }

    public bool Contains(string resourcePath) => byPath.TryGetValue(resourcePath, out var id) && id != Placeholder;

    /// <summary>Where the picture lives; its pixels are read and uploaded here if this is its first use.</summary>
    public TextureSlot Slot(int id)
    {
        if ((uint)id >= (uint)slots.Count) id = Placeholder;
        if (pending[id] != null) Resolve(id);
        return slots[id];
    }

    /// <summary>
    /// What equal sort keys group by: the atlas page a picture is on (known before its pixels are read, so
    /// grouping never loads a picture that is not drawn), else its GL texture.
    /// </summary>
    public uint BatchOf(int id)
    {
        if ((uint)id >= (uint)slots.Count) id = Placeholder;
        if (atlasPageOf[id] >= 0) return 0x8000_0000u | (uint)atlasPageOf[id];
        return pending[id] != null ? 0x4000_0000u | (uint)id : slots[id].TextureId;
    }

    public Vector2 SizeOf(int id) => (uint)id < (uint)slots.Count ? new(slots[id].Width, slots[id].Height) : SizeOf(Placeholder);

    private void Resolve(int id)
    {
        var p = pending[id]!;
        if (p.Atlas is { } entry)
        {
            var page = atlas!.Load(entry.Page);
            if (page.Id == 0)
            {
                slots[id] = slots[Placeholder];
            }
            else
            {
                float iw = 1f / page.Width, ih = 1f / page.Height;
                slots[id] = new TextureSlot(page.Id, new Vector2(entry.X * iw, entry.Y * ih), new Vector2(entry.Width * iw, entry.Height * ih),
                    entry.Width, entry.Height, -1)
                { Opaque = entry.Opaque, Rows = entry.Rows, Content = entry.Content, NearestTextureId = NearestCopy(entry) };
            }
            pending[id] = null;
            return;
        }
        pending[id] = null;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var (img, rows) = p.Decoding!.GetAwaiter().GetResult();
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        OwnFiles = (OwnFiles.Count + 1, OwnFiles.WaitMs + System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, OwnFiles.PlaceMs);
        if (img.Width <= 0 || img.Height <= 0)
        {
            log.Warning($"Picture \"{names[id]}\" could not be read ({p.File}); drawing a placeholder");
            slots[id] = slots[Placeholder];
            return;
        }
        slots[id] = Place(names[id], img, rows, out var onAtlasPage);
        atlasPageOf[id] = onAtlasPage;
        OwnFiles = OwnFiles with { PlaceMs = OwnFiles.PlaceMs + System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds };
    }

    /// <summary>Pictures read from their own files when first drawn: how many, milliseconds waiting for their
    /// decoding and placing them on a page (uploads of the page they land on included).</summary>
    public (int Count, double WaitMs, double PlaceMs) OwnFiles { get; private set; }

    /// <summary>A file's pixels premultiplied and checked for transparency: plain CPU work, done off the GL thread.</summary>
    private static (Image Image, OpaqueRows Rows) Decode(string file)
    {
        var img = LoadImage(file);
        if (img.Width <= 0 || img.Height <= 0) return (img, OpaqueRows.None);
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(ref img);
        return (img, RowsOf(img));
    }

    public string NameOf(int id) => names[id];

    private uint NearestCopy(AtlasBook.Entry entry)
    {
        if (entry.Smooth is not { } img) return 0;
        entry.Smooth = null;
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        if (tex.Id == 0) return 0;
        SetTextureFilter(tex, TextureFilter.Point);
        SetTextureWrap(tex, TextureWrap.Clamp);
        ownTextures.Add(tex);
        return tex.Id;
    }

    private int Add(string name, Image img)
    {
        slots.Add(Prepare(name, img, out var onAtlasPage));
        names.Add(name);
        pending.Add(null);
        atlasPageOf.Add(onAtlasPage);
        return slots.Count - 1;
    }

    /// <summary>Premultiplies a straight-alpha picture and puts it on a page or a texture of its own; the image is consumed.</summary>
    private TextureSlot Prepare(string name, Image img, out int onAtlasPage)
    {
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(ref img);
        return Place(name, img, RowsOf(img), out onAtlasPage);
    }

    /// <summary>Puts a premultiplied picture on a page or a texture of its own; the image is consumed.</summary>
    private TextureSlot Place(string name, Image img, OpaqueRows rows, out int onAtlasPage)
    {
        onAtlasPage = -1;
        TextureSlot slot;
        if (img.Width > MaxAtlasSide || img.Height > MaxAtlasSide)
        {
            slot = Own(img, name);
        }
        else if (atlas?.TryPlaceInSpare("pictures", img.Width + 2 * Padding, img.Height + 2 * Padding, out var page, out var tex, out var x, out var y) == true)
        {
            // On the spare rows of a generator page (the flags beside the soldiers that carry them).
            UpdateTextureRec(tex, new Rectangle(x, y, img.Width + 2 * Padding, img.Height + 2 * Padding), Extruded(img));
            float iw = 1f / tex.Width, ih = 1f / tex.Height;
            slot = new TextureSlot(tex.Id, new Vector2((x + Padding) * iw, (y + Padding) * ih), new Vector2(img.Width * iw, img.Height * ih),
                img.Width, img.Height, -1);
            onAtlasPage = page;
        }
        else
        {
            slot = Pack(img, name);
        }

        slot = slot with { Opaque = rows.IsWhole, Rows = rows, Content = rows.IsWhole ? ContentBox.Whole : ContentOf(img) };
        UnloadImage(img);
        return slot;
    }

    /// <summary>
    /// Puts a premultiplied RGBA image (a font's glyph atlas) on the spare rows the generator left for text on a page
    /// in use, with a clear margin round it; false when there is no such room.
    /// </summary>
    internal bool TryPlaceText(Image img, out Texture2D page, out int x, out int y)
    {
        const int margin = 2;
        page = default;
        x = y = 0;
        if (atlas?.TryPlaceInSpare("text", img.Width + 2 * margin, img.Height + 2 * margin, out _, out page, out var ax, out var ay) != true) return false;
        (x, y) = (ax + margin, ay + margin);
        UpdateTextureRec(page, new Rectangle(x, y, img.Width, img.Height), ImagePixels(img));
        return true;
    }

    private static unsafe Color[] ImagePixels(Image img)
    {
        var result = new Color[img.Width * img.Height];
        var src = (Color*)img.Data;
        for (var i = 0; i < result.Length; i++) result[i] = src[i];
        return result;
    }

    private sealed class PendingPicture
    {
        public AtlasBook.Entry? Atlas;
        public string? File;
        public Task<(Image Image, OpaqueRows Rows)>? Decoding;
    }

    private static unsafe ContentBox ContentOf(Image img) =>
        img.Format == PixelFormat.UncompressedR8G8B8A8 ? ContentBox.Of((Color*)img.Data, img.Width, 0, 0, img.Width, img.Height) : ContentBox.Whole;

    private static unsafe OpaqueRows RowsOf(Image img) =>
        img.Format == PixelFormat.UncompressedR8G8B8A8 ? OpaqueRows.Of((Color*)img.Data, img.Width, 0, 0, img.Width, img.Height) : OpaqueRows.None;

    private TextureSlot Own(Image img, string name)
    {
        var tex = LoadTextureFromImage(img);
        if (tex.Id == 0) throw new InvalidOperationException($"the graphics driver refused the texture \"{name}\"");
        Configure(tex);
        ownTextures.Add(tex);
        return new TextureSlot(tex.Id, Vector2.Zero, Vector2.One, img.Width, img.Height, -1);
    }

    private TextureSlot Pack(Image img, string name)
    {
        int w = img.Width + 2 * Padding, h = img.Height + 2 * Padding;
        var page = pages.Count > 0 ? pages[^1] : null;
        if (page != null && page.CursorX + w > PageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfHeight = 0;
            page.CursorX = 0;
        }
        if (page == null || page.ShelfY + h > PageSize)
        {
            page = NewPage(name);
            pages.Add(page);
        }
        int x = page.CursorX, y = page.ShelfY;
        page.CursorX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);

        var padded = Extruded(img);
        UpdateTextureRec(page.Texture, new Rectangle(x, y, w, h), padded);
        var inv = 1f / PageSize;
        return new TextureSlot(page.Texture.Id, new Vector2((x + Padding) * inv, (y + Padding) * inv),
            new Vector2(img.Width * inv, img.Height * inv), img.Width, img.Height, pages.Count - 1);
    }

    private static Page NewPage(string name)
    {
        var blank = GenImageColor(PageSize, PageSize, Color.Blank);
        var tex = LoadTextureFromImage(blank);
        UnloadImage(blank);
        if (tex.Id == 0) throw new InvalidOperationException($"the graphics driver refused an atlas page (for \"{name}\")");
        Configure(tex);
        return new Page { Texture = tex };
    }

    /// <summary>The picture with its edge pixels repeated <see cref="Padding"/> times on every side.</summary>
    private static unsafe Color[] Extruded(Image img)
    {
        int w = img.Width, h = img.Height, pw = w + 2 * Padding, ph = h + 2 * Padding;
        var result = new Color[pw * ph];
        var src = (Color*)img.Data;
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - Padding, 0, h - 1);
            for (var x = 0; x < pw; x++)
                result[y * pw + x] = src[sy * w + Math.Clamp(x - Padding, 0, w - 1)];
        }
        return result;
    }

    internal static void Configure(Texture2D tex)
    {
        // Bilinear without mipmaps: on Mesa's software renderer trilinear sampling costs twice as much per pixel,
        // and sprites are drawn at 0.6 of their authored size at most, where bilinear still looks clean.
        SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
    }

    /// <summary>The straight-alpha pixels of a picture file, rows from the top (for average colours).</summary>
    public Rgba[]? ReadPixels(string resourcePath, out int width, out int height)
    {
        width = height = 0;
        var file = AssetRoot.Resolve(root, resourcePath, ".png");
        if (file == null) return null;
        var img = LoadImage(file);
        try
        {
            if (img.Width <= 0) return null;
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            width = img.Width;
            height = img.Height;
            var result = new Rgba[width * height];
            unsafe
            {
                var src = (Color*)img.Data;
                for (var i = 0; i < result.Length; i++) result[i] = new Rgba(src[i].R, src[i].G, src[i].B, src[i].A);
            }
            return result;
        }
        finally
        {
            UnloadImage(img);
        }
    }

    public void Dispose()
    {
        atlas?.Dispose();
        foreach (var p in pending)
        {
            if (p?.Decoding == null) continue;
            var img = p.Decoding.GetAwaiter().GetResult().Image;
            if (img.Width > 0) UnloadImage(img);
        }
        pending.Clear();
        atlasPageOf.Clear();
        foreach (var p in pages) UnloadTexture(p.Texture);
        foreach (var t in ownTextures) UnloadTexture(t);
        pages.Clear();
        ownTextures.Clear();
        slots.Clear();
        names.Clear();
        byPath.Clear();
    }
}

/// <summary>
/// The longest band of a picture's rows that are opaque from edge to edge, as shares of its height (0 its top,
/// 1 its bottom), drawn in by half a texel where it ends inside the picture so that smooth sampling there mixes
/// in no transparent row. What is drawn under these rows never shows. Empty when Top ≥ Bottom.
/// </summary>
public readonly record struct OpaqueRows(float Top, float Bottom)
{
    public static readonly OpaqueRows None = new(1f, 0f);
    public static readonly OpaqueRows Whole = new(0f, 1f);

    public bool IsEmpty => Top >= Bottom;
    public bool IsWhole => Top <= 0f && Bottom >= 1f;

    /// <summary>The band of a picture at (x, y), w × h, in RGBA pixels with <paramref name="stride"/> per row.</summary>
    internal static unsafe OpaqueRows Of(Color* pixels, int stride, int x, int y, int w, int h)
    {
        int best = 0, bestStart = 0, run = 0;
        for (var r = 0; r < h; r++)
        {
            var row = pixels + ((long)(y + r) * stride) + x;
            var opaque = true;
            for (var c = 0; c < w; c++)
            {
                if (row[c].A != 255)
                {
                    opaque = false;
                    break;
                }
            }
            run = opaque ? run + 1 : 0;
            if (run > best)
            {
                best = run;
                bestStart = r - run + 1;
            }
        }
        if (best == 0) return None;
        var end = bestStart + best;
        float top = bestStart == 0 ? 0f : (bestStart + 0.5f) / h, bottom = end == h ? 1f : (end - 0.5f) / h;
        return top < bottom ? new OpaqueRows(top, bottom) : None;
    }
}

/// <summary>
/// The part of a picture, as shares of its width and height, that smooth sampling can take any colour from: the
/// box round its pixels that are not fully clear, widened by one and a half texels. Pixels drawn from outside it
/// add nothing (premultiplied clear is zero), so a quad may be cut down to it.
/// </summary>
public readonly record struct ContentBox(float U0, float V0, float U1, float V1)
{
    public static readonly ContentBox Whole = new(0f, 0f, 1f, 1f);

    internal static unsafe ContentBox Of(Color* pixels, int stride, int x, int y, int w, int h)
    {
        int top = h, bottom = -1, left = w, right = -1;
        for (var r = 0; r < h; r++)
        {
            // Only the clear ends of a row are looked at: from the left to its first texel, from the right likewise.
            var row = pixels + ((long)(y + r) * stride) + x;
            var c = 0;
            while (c < w && row[c].A == 0) c++;
            if (c == w) continue;
            if (r < top) top = r;
            bottom = r;
            left = Math.Min(left, c);
            var e = w - 1;
            while (e > right && row[e].A == 0) e--;
            right = Math.Max(right, e);
        }
        if (bottom < 0) return Whole; // all clear: rare enough to draw as it is
        // A sample at v mixes the rows either side of it: rows top−1 … bottom+1 of centres reach the content.
        return new ContentBox(
            Math.Max(0f, (left - 0.5f) / w), Math.Max(0f, (top - 0.5f) / h),
            Math.Min(1f, (right + 1.5f) / w), Math.Min(1f, (bottom + 1.5f) / h));
    }
}
