using System.Numerics;

namespace Tervalor.Engine.UI;

/// <summary>An axis-aligned rectangle in layout space (UI units, y up): <see cref="X"/>, <see cref="Y"/> is the
/// bottom left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The common part of two rectangles (empty, not negative, when they do not meet).</summary>
    public RectF Intersect(in RectF other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }

    /// <summary>A point given as fractions of the rectangle from its bottom left corner.</summary>
    public Vector2 PointAt(Vector2 fraction) => new(X + (Width * fraction.X), Y + (Height * fraction.Y));

    /// <summary>Where <paramref name="p"/> lies as fractions of the rectangle (0 for an empty side).</summary>
    public Vector2 FractionOf(Vector2 p) =>
        new(Width == 0f ? 0f : (p.X - X) / Width, Height == 0f ? 0f : (p.Y - Y) / Height);
}
