namespace Tervalor.Engine;

/// <summary>A loaded picture, sound or font, known by its resource path; the backend keeps its data in
/// <see cref="Handle"/>.</summary>
public abstract class Asset(string path)
{
    public string Path { get; } = path;

    /// <summary>Backend data (a texture, a sound); null on the null backend.</summary>
    public object? Handle { get; set; }

    public override string ToString() => Path;
}

/// <summary>A picture. Sizes in pixels; world size is pixels / <see cref="PixelsPerUnit"/>.</summary>
public partial class Sprite(string path, int width, int height, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    : Asset(path)
{
    public const float DefaultPixelsPerUnit = 128f;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public System.Numerics.Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
}

/// <summary>A sound clip.</summary>
public partial class SoundClip(string path, float lengthSeconds) : Asset(path)
{
    public float LengthSeconds { get; } = lengthSeconds;
}

/// <summary>A font.</summary>
public partial class FontAsset(string path) : Asset(path);
