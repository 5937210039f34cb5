using System.Numerics;

namespace Tervalor.Engine.Raylib;

/// <summary>Quads of sprites in the world (y up) and of images in the UI (y down).</summary>
public static class SpriteGeometry
{
    /// <summary>
    /// A sprite of <paramref name="size"/> world units whose pivot (0..1 from the bottom left) sits at the origin of
    /// <paramref name="world"/>; a negative scale in the matrix mirrors it. <paramref name="uvMin"/>/<paramref name="uvMax"/>
    /// is the region of the texture (y down, 0..1).
    /// </summary>
    public static QuadVertices World(in Matrix3x2 world, Vector2 size, Vector2 pivot, Vector2 uvMin, Vector2 uvMax,
        bool flipX = false, bool flipY = false)
    {
        float x0 = -pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -pivot.Y * size.Y, y1 = y0 + size.Y;
        float u0 = flipX ? uvMax.X : uvMin.X, u1 = flipX ? uvMin.X : uvMax.X;
        float v0 = flipY ? uvMax.Y : uvMin.Y, v1 = flipY ? uvMin.Y : uvMax.Y;
        var q = new QuadVertices
        {
            P0 = new(x0, y1), P1 = new(x1, y1), P2 = new(x1, y0), P3 = new(x0, y0),
            Uv0 = new(u0, v0), Uv1 = new(u1, v0), Uv2 = new(u1, v1), Uv3 = new(u0, v1),
        };
        return q.Transformed(world);
    }

    /// <summary>Translation, rotation (degrees, counter-clockwise) and scale of a 2D object in the world.</summary>
    public static Matrix3x2 Trs(Vector2 position, float degrees, Vector2 scale) =>
        Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(position);

    public static readonly Vector2 FullUvMin = Vector2.Zero;
    public static readonly Vector2 FullUvMax = Vector2.One;
}
