using System.Numerics;

namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Textures by resource path ("Images/Ranks/rank3" is assets/Images/Ranks/rank3.png), each loaded once and shared.
/// A missing picture draws as a checkerboard and is reported once. Textures are stored with premultiplied alpha,
/// so that filtering never darkens their transparent edges. Needs an open window.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>A plain white pixel, for untextured quads (panels, bars).</summary>
    public const int White = 0;
    /// <summary>The checkerboard drawn for pictures that are missing.</summary>
    public const int Placeholder = 1;

    private readonly string root;
    private readonly IBackendLog log;
    private readonly Dictionary<string, int> byPath = new(StringComparer.Ordinal);
    private readonly List<Texture2D> textures = [];
    private readonly List<string> names = [];

    public TextureCache(string assetRoot, IBackendLog log)
    {
        root = assetRoot;
        this.log = log;
        Image white = GenImageColor(1, 1, Color.White);
        textures.Add(Upload(white, "white"));
        names.Add("(white)");
        Image check = GenImageChecked(64, 64, 16, 16, new Color(255, 0, 255, 255), new Color(40, 0, 40, 255));
        textures.Add(Upload(check, "placeholder"));
        names.Add("(placeholder)");
    }

    public int Count => textures.Count;

    /// <summary>The id of a resource path's texture, loading it on first use.</summary>
    public int Acquire(string resourcePath)
    {
        if (byPath.TryGetValue(resourcePath, out int id)) return id;
        string? file = AssetRoot.Resolve(root, resourcePath, ".png");
        if (file == null)
        {
            log.Warning($"Missing picture \"{resourcePath}\" (no {Path.Combine("assets", resourcePath)}.png); drawing a placeholder");
            byPath[resourcePath] = Placeholder;
            return Placeholder;
        }
        Image img = LoadImage(file);
        if (img.Width <= 0 || img.Height <= 0)
        {
            log.Warning($"Picture \"{resourcePath}\" could not be read ({file}); drawing a placeholder");
            byPath[resourcePath] = Placeholder;
            return Placeholder;
        }
        id = textures.Count;
        textures.Add(Upload(img, resourcePath));
        names.Add(resourcePath);
        byPath[resourcePath] = id;
        return id;
    }

    /// <summary>
    /// Adds a picture made in code under a resource path (the backend showcase draws its own, so its look does not
    /// depend on the art). The image is consumed. A path that is already loaded keeps its texture.
    /// </summary>
    public int Register(string resourcePath, Image image)
    {
        if (byPath.TryGetValue(resourcePath, out int id) && id != Placeholder)
        {
            UnloadImage(image);
            return id;
        }
        id = textures.Count;
        textures.Add(Upload(image, resourcePath));
        names.Add(resourcePath);
        byPath[resourcePath] = id;
        return id;
    }

    public Texture2D this[int id] => textures[id];

    public Vector2 SizeOf(int id) => new(textures[id].Width, textures[id].Height);

    public string NameOf(int id) => names[id];

    private static Texture2D Upload(Image img, string name)
    {
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(ref img);
        Texture2D tex = LoadTextureFromImage(img);
        UnloadImage(img);
        if (tex.Id == 0) throw new InvalidOperationException($"the graphics driver refused the texture \"{name}\"");
        // Bilinear without mipmaps: on Mesa's software renderer trilinear sampling costs twice as much per pixel,
        // and sprites are drawn at 0.6 of their authored size at most, where bilinear still looks clean.
        SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in textures) UnloadTexture(t);
        textures.Clear();
        names.Clear();
        byPath.Clear();
    }
}
