using System.Numerics;

namespace Tervalor.Engine;

/// <summary>A rectangle of a texture in whole pixels, measured from the texture's top left corner (rows go down).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// A sprite is a named region of a texture: which picture (<see cref="TexturePath"/>), which pixels of it
/// (<see cref="Rect"/>), where its origin sits (<see cref="Pivot"/>) and how many pixels make one world unit.
/// A picture loaded by path is a sprite of the whole texture, named after the last part of its path
/// ("SquareImages/SqEmpty" is "SqEmpty"), pivot at the centre. Game code compares sprites by <see cref="Name"/>.
/// </summary>
public partial class Sprite
{
    private readonly string? name;
    private readonly PixelRect? rect;
    private readonly int textureWidth = -1;
    private readonly int textureHeight = -1;

    /// <summary>A region of a texture as its own sprite (atlases, sheets of animation frames).</summary>
    /// <param name="name">What the game compares.</param>
    /// <param name="texturePath">Resource path of the whole texture.</param>
    /// <param name="textureWidth">Texture width in pixels.</param>
    /// <param name="textureHeight">Texture height in pixels.</param>
    /// <param name="rect">The region, which must lie inside the texture.</param>
    /// <param name="pivot">Origin as a fraction of the region, from its bottom left corner.</param>
    public Sprite(string name, string texturePath, int textureWidth, int textureHeight, PixelRect rect, Vector2 pivot,
        float pixelsPerUnit = DefaultPixelsPerUnit)
        : this(texturePath, rect.Width, rect.Height, pixelsPerUnit)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 ||
            rect.X + rect.Width > textureWidth || rect.Y + rect.Height > textureHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect,
                $"Region must lie inside the {textureWidth} x {textureHeight} texture \"{texturePath}\".");
        }
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        this.name = name;
        this.rect = rect;
        this.textureWidth = textureWidth;
        this.textureHeight = textureHeight;
        Pivot = pivot;
    }

    /// <summary>The name the game compares: given for a region, else the last part of the path.</summary>
    public string Name => name ?? LastPart(Path);

    /// <summary>Resource path of the texture the pixels come from.</summary>
    public string TexturePath => Path;

    /// <summary>The sprite's pixels in its texture (the whole texture unless a region was given).</summary>
    public PixelRect Rect => rect ?? new PixelRect(0, 0, Width, Height);

    public int TextureWidth => textureWidth < 0 ? Width : textureWidth;

    public int TextureHeight => textureHeight < 0 ? Height : textureHeight;

    /// <summary>Origin as a fraction of the sprite from its bottom left corner; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Pixels kept unstretched at each edge when a UI image is sliced: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Top left of the region in texture coordinates (0..1, rows down).</summary>
    public Vector2 UvMin
    {
        get
        {
            var r = Rect;
            return new Vector2((float)r.X / TextureWidth, (float)r.Y / TextureHeight);
        }
    }

    /// <summary>Bottom right of the region in texture coordinates (0..1, rows down).</summary>
    public Vector2 UvMax
    {
        get
        {
            var r = Rect;
            return new Vector2((float)(r.X + r.Width) / TextureWidth, (float)(r.Y + r.Height) / TextureHeight);
        }
    }

    /// <summary>A region of this sprite's texture as a new sprite sharing its texture.</summary>
    public Sprite Region(string regionName, PixelRect region, Vector2? pivot = null)
    {
        var r = Rect;
        var sprite = new Sprite(regionName, TexturePath, TextureWidth, TextureHeight,
            new PixelRect(r.X + region.X, r.Y + region.Y, region.Width, region.Height), pivot ?? new Vector2(0.5f, 0.5f),
            PixelsPerUnit)
        {
            Handle = Handle,
        };
        return sprite;
    }

    /// <summary>The same pixels with another pivot (pivots are authored per template, the picture is shared).</summary>
    public Sprite WithPivot(Vector2 pivot) =>
        new(Name, TexturePath, TextureWidth, TextureHeight, Rect, pivot, PixelsPerUnit) { Handle = Handle, Border = Border };

    private static string LastPart(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
