using System.Numerics;

namespace Tervalor.Engine.Raylib;

public enum FillMethod : byte { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial 90: a corner; radial 180 and 360: an edge.</summary>
public enum FillOrigin : byte { Bottom, Right, Top, Left, BottomLeft, TopLeft, TopRight, BottomRight }

/// <summary>
/// Geometry of images: filled (a cooldown's radial sweep, a bar's horizontal fill) and nine-sliced panels.
/// Works on a rectangle in local coordinates with y down (min = top left) and writes quads with texture coordinates.
/// </summary>
public static class FillGeometry
{
    /// <summary>Writes the filled part of the rectangle; returns the number of quads written (at most 8).</summary>
    public static int Fill(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax,
        FillMethod method, FillOrigin origin, float amount, bool clockwise, Span<QuadVertices> output)
    {
        amount = float.IsNaN(amount) ? 0 : Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || max.X <= min.X || max.Y <= min.Y) return 0;
        if (amount >= 1f)
        {
            output[0] = QuadVertices.Rect(min, max, uvMin, uvMax);
            return 1;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = (max.X - min.X) * amount, uw = (uvMax.X - uvMin.X) * amount;
                output[0] = origin == FillOrigin.Right
                    ? QuadVertices.Rect(new(max.X - w, min.Y), max, new(uvMax.X - uw, uvMin.Y), uvMax)
                    : QuadVertices.Rect(min, new(min.X + w, max.Y), uvMin, new(uvMin.X + uw, uvMax.Y));
                return 1;
            }
            case FillMethod.Vertical:
            {
                float h = (max.Y - min.Y) * amount, uh = (uvMax.Y - uvMin.Y) * amount;
                // y grows downwards: a fill from the bottom keeps the lower part.
                output[0] = origin == FillOrigin.Top
                    ? QuadVertices.Rect(min, new(max.X, min.Y + h), uvMin, new(uvMax.X, uvMin.Y + uh))
                    : QuadVertices.Rect(new(min.X, max.Y - h), max, new(uvMin.X, uvMax.Y - uh), uvMax);
                return 1;
            }
            default:
                return Radial(min, max, uvMin, uvMax, method, origin, amount, clockwise, output);
        }
    }

    private static int Radial(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax,
        FillMethod method, FillOrigin origin, float amount, bool clockwise, Span<QuadVertices> output)
    {
        Vector2 c = (min + max) / 2;
        // Pivot and the direction the sweep starts from, as seen on screen (y down). "Clockwise" is on screen.
        (Vector2 pivot, Vector2 start, float total) = method switch
        {
            FillMethod.Radial360 => origin switch
            {
                FillOrigin.Right => (c, new Vector2(1, 0), 360f),
                FillOrigin.Top => (c, new Vector2(0, -1), 360f),
                FillOrigin.Left => (c, new Vector2(-1, 0), 360f),
                _ => (c, new Vector2(0, 1), 360f),
            },
            FillMethod.Radial180 => origin switch
            {
                FillOrigin.Right => (new Vector2(max.X, c.Y), new Vector2(0, clockwise ? 1 : -1), 180f),
                FillOrigin.Top => (new Vector2(c.X, min.Y), new Vector2(clockwise ? 1 : -1, 0), 180f),
                FillOrigin.Left => (new Vector2(min.X, c.Y), new Vector2(0, clockwise ? -1 : 1), 180f),
                _ => (new Vector2(c.X, max.Y), new Vector2(clockwise ? -1 : 1, 0), 180f),
            },
            _ => origin switch
            {
                FillOrigin.TopLeft => (min, clockwise ? new Vector2(1, 0) : new Vector2(0, 1), 90f),
                FillOrigin.TopRight => (new Vector2(max.X, min.Y), clockwise ? new Vector2(0, 1) : new Vector2(-1, 0), 90f),
                FillOrigin.BottomRight => (max, clockwise ? new Vector2(-1, 0) : new Vector2(0, -1), 90f),
                _ => (new Vector2(min.X, max.Y), clockwise ? new Vector2(0, -1) : new Vector2(1, 0), 90f),
            },
        };

        float sweep = total * amount;
        float sign = clockwise ? 1f : -1f; // on screen with y down, a positive angle turns clockwise

        Span<Vector2> boundary = stackalloc Vector2[8];
        Span<float> angles = stackalloc float[4];
        int n = 0;
        boundary[n++] = Exit(pivot, start, min, max);
        // Corners strictly inside the sweep, in sweep order.
        Span<Vector2> corners = [min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)];
        int k = 0;
        Span<Vector2> inside = stackalloc Vector2[4];
        foreach (Vector2 corner in corners)
        {
            Vector2 d = corner - pivot;
            if (d.LengthSquared() < 1e-12f) continue;
            float a = SweepAngle(start, d, sign);
            if (a > 1e-4f && a < sweep - 1e-4f)
            {
                int j = k++;
                while (j > 0 && angles[j - 1] > a) { angles[j] = angles[j - 1]; inside[j] = inside[j - 1]; j--; }
                angles[j] = a;
                inside[j] = corner;
            }
        }
        for (int i = 0; i < k; i++) boundary[n++] = inside[i];
        float rad = sweep * sign * MathF.PI / 180f;
        Vector2 end = new(start.X * MathF.Cos(rad) - start.Y * MathF.Sin(rad), start.X * MathF.Sin(rad) + start.Y * MathF.Cos(rad));
        boundary[n++] = Exit(pivot, end, min, max);

        int quads = 0;
        Vector2 size = max - min;
        Vector2 Uv(Vector2 p) => uvMin + (p - min) / size * (uvMax - uvMin);
        // Two triangles of the fan per quad where possible; an odd one is a quad with a repeated corner.
        int t = 0;
        while (t < n - 1)
        {
            Vector2 a = boundary[t], b = boundary[t + 1];
            Vector2 d = t + 2 < n ? boundary[t + 2] : b;
            output[quads++] = new QuadVertices
            {
                P0 = pivot, P1 = a, P2 = b, P3 = d,
                Uv0 = Uv(pivot), Uv1 = Uv(a), Uv2 = Uv(b), Uv3 = Uv(d),
            };
            t += 2;
        }
        return quads;
    }

    /// <summary>Angle in degrees [0, 360) from <paramref name="from"/> to <paramref name="to"/>, turning in the sweep's direction.</summary>
    private static float SweepAngle(Vector2 from, Vector2 to, float sign)
    {
        float a = MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * 180f / MathF.PI * sign;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>Where a ray from a point inside (or on the edge of) the rectangle leaves it.</summary>
    private static Vector2 Exit(Vector2 p, Vector2 d, Vector2 min, Vector2 max)
    {
        const float eps = 1e-6f;
        float s = float.MaxValue;
        if (d.X > eps) s = MathF.Min(s, (max.X - p.X) / d.X);
        else if (d.X < -eps) s = MathF.Min(s, (min.X - p.X) / d.X);
        if (d.Y > eps) s = MathF.Min(s, (max.Y - p.Y) / d.Y);
        else if (d.Y < -eps) s = MathF.Min(s, (min.Y - p.Y) / d.Y);
        return Vector2.Clamp(p + d * s, min, max);
    }

    /// <summary>
    /// A nine-sliced panel: corners keep their size, edges stretch one way, the middle both. Borders are in
    /// texture pixels (left, top, right, bottom) and drawn at <paramref name="borderScale"/> units per pixel; if the
    /// rectangle is too small for them they shrink together. Returns the number of quads written (at most 9).
    /// </summary>
    public static int NineSlice(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Vector2 texturePixels,
        Vector4 borderPixels, float borderScale, bool fillCenter, Span<QuadVertices> output)
    {
        Vector2 size = max - min;
        if (size.X <= 0 || size.Y <= 0) return 0;
        float l = borderPixels.X * borderScale, t = borderPixels.Y * borderScale;
        float r = borderPixels.Z * borderScale, b = borderPixels.W * borderScale;
        if (l + r > size.X && l + r > 0) { float f = size.X / (l + r); l *= f; r *= f; }
        if (t + b > size.Y && t + b > 0) { float f = size.Y / (t + b); t *= f; b *= f; }

        Vector2 uvPerPixel = (uvMax - uvMin) / texturePixels;
        ReadOnlySpan<float> xs = [min.X, min.X + l, max.X - r, max.X];
        ReadOnlySpan<float> ys = [min.Y, min.Y + t, max.Y - b, max.Y];
        ReadOnlySpan<float> us = [uvMin.X, uvMin.X + borderPixels.X * uvPerPixel.X, uvMax.X - borderPixels.Z * uvPerPixel.X, uvMax.X];
        ReadOnlySpan<float> vs = [uvMin.Y, uvMin.Y + borderPixels.Y * uvPerPixel.Y, uvMax.Y - borderPixels.W * uvPerPixel.Y, uvMax.Y];
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
                output[n++] = QuadVertices.Rect(new(xs[col], ys[row]), new(xs[col + 1], ys[row + 1]),
                    new(us[col], vs[row]), new(us[col + 1], vs[row + 1]));
            }
        }
        return n;
    }
}
