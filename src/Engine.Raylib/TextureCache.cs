using System.Numerics;

namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Textures by resource path ("Images/Ranks/rank3" is assets/Images/Ranks/rank3.png), each loaded once and shared.
/// Pictures up to <see cref="MaxAtlasSide"/> pixels are packed into shared atlas pages, so sprites, panels and plain
/// quads of different pictures still draw in one batch: on a software renderer every draw call is dear. Ids handed
/// out are slots; <see cref="Slot"/> gives the GL texture and where the picture sits in it. Pixels are stored with
/// premultiplied alpha so filtering never darkens transparent edges. A missing picture draws as a checkerboard and
/// is reported once. Needs an open window.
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
    }

    private sealed class Page
    {
        public Texture2D Texture;
        public int ShelfY, ShelfHeight, CursorX;
    }

    private readonly string root;
    private readonly IBackendLog log;
    private readonly Dictionary<string, int> byPath = new(StringComparer.Ordinal);
    private readonly List<TextureSlot> slots = [];
    private readonly List<Page> pages = [];
    private readonly List<Texture2D> ownTextures = [];

    public TextureCache(string assetRoot, IBackendLog log)
    {
        root = assetRoot;
        this.log = log;
        Add("(white)", GenImageColor(8, 8, Color.White));
        Add("(placeholder)", GenImageChecked(64, 64, 16, 16, new Color(255, 0, 255, 255), new Color(40, 0, 40, 255)));
    }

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
        var img = LoadImage(file);
        if (img.Width <= 0 || img.Height <= 0)
        {
            log.Warning($"Picture \"{resourcePath}\" could not be read ({file}); drawing a placeholder");
            byPath[resourcePath] = Placeholder;
            return Placeholder;
        }
        id = Add(resourcePath, img);
        byPath[resourcePath] = id;
        return id;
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

    public bool Contains(string resourcePath) => byPath.TryGetValue(resourcePath, out var id) && id != Placeholder;

    public TextureSlot Slot(int id) => slots[(uint)id < (uint)slots.Count ? id : Placeholder];

    public Vector2 SizeOf(int id) => new(Slot(id).Width, Slot(id).Height);

    private int Add(string name, Image img)
    {
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(ref img);
        var opaque = IsOpaque(img);
        var slot = (img.Width <= MaxAtlasSide && img.Height <= MaxAtlasSide ? Pack(img, name) : Own(img, name)) with { Opaque = opaque };
        UnloadImage(img);
        slots.Add(slot);
        return slots.Count - 1;
    }

    private static unsafe bool IsOpaque(Image img)
    {
        var p = (Color*)img.Data;
        var n = img.Width * img.Height;
        for (var i = 0; i < n; i++)
        {
            if (p[i].A != 255) return false;
        }
        return true;
    }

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

    private static void Configure(Texture2D tex)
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
        foreach (var p in pages) UnloadTexture(p.Texture);
        foreach (var t in ownTextures) UnloadTexture(t);
        pages.Clear();
        ownTextures.Clear();
        slots.Clear();
        byPath.Clear();
    }
}
