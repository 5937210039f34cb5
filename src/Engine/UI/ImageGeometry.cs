using System.Numerics;

namespace Tervalor.Engine.UI;

/// <summary>The shapes of images: aspect fitting, nine-slice and the partial shapes of filled images.</summary>
public static class ImageGeometry
{
    /// <summary>The largest rectangle of aspect <paramref name="aspect"/> (width / height) centred in <paramref name="r"/>.</summary>
    public static RectF FitAspect(in RectF r, float aspect)
    {
        if (!(aspect > 0f) || r.Height <= 0f || r.Width <= 0f)
            return r;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new RectF(r.X + ((r.Width - w) * 0.5f), r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new RectF(r.X, r.Y + ((r.Height - h) * 0.5f), r.Width, h);
    }

    /// <summary>Texture coordinates of a layout point inside <paramref name="r"/>, for a sprite region whose top left is
    /// <paramref name="uvMin"/> and bottom right <paramref name="uvMax"/> (rows down).</summary>
    public static Vector2 UvAt(in RectF r, Vector2 p, Vector2 uvMin, Vector2 uvMax)
    {
        var f = r.FractionOf(p);
        return new Vector2(uvMin.X + ((uvMax.X - uvMin.X) * f.X), uvMax.Y + ((uvMin.Y - uvMax.Y) * f.Y));
    }

    internal static void Sliced(ref UiDrawContext context, in RectF r, Sprite sprite, Vector4 border, bool center,
        Color tint, int clip, Vector2 scale)
    {
        // Border order: left, bottom, right, top (sprite pixels, here already in UI units).
        var l = border.X * MathF.Abs(scale.X);
        var b = border.Y * MathF.Abs(scale.Y);
        var rr = border.Z * MathF.Abs(scale.X);
        var t = border.W * MathF.Abs(scale.Y);
        if (l + rr > r.Width && l + rr > 0f)
        {
            var k = r.Width / (l + rr);
            l *= k;
            rr *= k;
        }
        if (b + t > r.Height && b + t > 0f)
        {
            var k = r.Height / (b + t);
            b *= k;
            t *= k;
        }
        Span<float> xs = [r.X, r.X + l, r.XMax - rr, r.XMax];
        Span<float> ys = [r.Y, r.Y + b, r.YMax - t, r.YMax];
        var uvMin = sprite.UvMin;
        var uvMax = sprite.UvMax;
        var tw = (float)sprite.TextureWidth;
        var th = (float)sprite.TextureHeight;
        Span<float> us = [uvMin.X, uvMin.X + (border.X / tw), uvMax.X - (border.Z / tw), uvMax.X];
        // v runs down the texture: the bottom row of the layout is the largest v.
        Span<float> vs = [uvMax.Y, uvMax.Y - (border.Y / th), uvMin.Y + (border.W / th), uvMin.Y];
        for (var yi = 0; yi < 3; yi++)
        {
            for (var xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !center)
                    continue;
                var cell = RectF.FromMinMax(new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]));
                context.Rect(cell, sprite, new Vector2(us[xi], vs[yi + 1]), new Vector2(us[xi + 1], vs[yi]), tint, clip);
            }
        }
    }

    internal static void Filled(ref UiDrawContext context, in RectF r, Sprite? sprite, Vector2 uvMin, Vector2 uvMax,
        FillMethod method, FillOrigin origin, bool clockwise, float amount, Color tint, int clip)
    {
        if (amount <= 0f)
            return;
        if (method is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var part = LinearPart(r, method, origin, amount);
            context.Rect(part, sprite, UvAt(r, new Vector2(part.X, part.YMax), uvMin, uvMax),
                UvAt(r, new Vector2(part.XMax, part.Y), uvMin, uvMax), tint, clip);
            return;
        }
        Span<Vector2> poly = stackalloc Vector2[8];
        var n = RadialPolygon(r, method, origin, clockwise, amount, poly);
        for (var i = 1; i + 1 < n; i++)
        {
            context.Triangle(poly[0], poly[i], poly[i + 1], UvAt(r, poly[0], uvMin, uvMax), UvAt(r, poly[i], uvMin, uvMax),
                UvAt(r, poly[i + 1], uvMin, uvMax), sprite, tint, clip);
        }
    }

    /// <summary>The part of <paramref name="r"/> a horizontal (from Left, or from Right) or vertical (from Bottom, or
    /// from Top) fill shows.</summary>
    public static RectF LinearPart(in RectF r, FillMethod method, FillOrigin origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            var w = r.Width * amount;
            return origin is FillOrigin.Right or FillOrigin.Top
                ? new RectF(r.XMax - w, r.Y, w, r.Height)
                : new RectF(r.X, r.Y, w, r.Height);
        }
        var h = r.Height * amount;
        return origin == FillOrigin.Top ? new RectF(r.X, r.YMax - h, r.Width, h) : new RectF(r.X, r.Y, r.Width, h);
    }

    /// <summary>
    /// The shown part of a radial fill as a convex polygon (a fan around its first point) written into
    /// <paramref name="points"/> (room for 8); returns the number of points (0 when nothing shows).
    /// </summary>
    public static int RadialPolygon(in RectF r, FillMethod method, FillOrigin origin, bool clockwise, float amount,
        Span<Vector2> points)
    {
        if (r.Width <= 0f || r.Height <= 0f)
            return 0;
        // Angles are taken on the unit square and stretched onto the rectangle, so that a fill shows the same
        // share of a wide bar as of a square (one half at 0.5) and its edges run through the corners at the same
        // amounts.
        var n = RadialPolygonUnit(method, origin, clockwise, amount, points);
        for (var i = 0; i < n; i++)
            points[i] = r.PointAt(points[i]);
        return n;
    }

    private static int RadialPolygonUnit(FillMethod method, FillOrigin origin, bool clockwise, float amount,
        Span<Vector2> points)
    {
        var r = new RectF(0f, 0f, 1f, 1f);
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
            return 0;
        Vector2 c;
        float start;
        float sweep;
        var o = (int)origin & 3;
        switch (method)
        {
            case FillMethod.Radial90:
            {
                // Corners: Bottom = bottom left, Left = top left, Top = top right, Right = bottom right.
                c = o switch { 0 => r.Min, 1 => new Vector2(r.X, r.YMax), 2 => r.Max, _ => new Vector2(r.XMax, r.Y) };
                var inward = o switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                sweep = 90f;
                start = clockwise ? inward + 45f : inward - 45f;
                break;
            }
            case FillMethod.Radial180:
            {
                c = o switch
                {
                    0 => new Vector2(r.Center.X, r.Y),
                    1 => new Vector2(r.X, r.Center.Y),
                    2 => new Vector2(r.Center.X, r.YMax),
                    _ => new Vector2(r.XMax, r.Center.Y),
                };
                var inward = o switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                sweep = 180f;
                start = clockwise ? inward + 90f : inward - 90f;
                break;
            }
            default:
                c = r.Center;
                start = o switch { 0 => -90f, 1 => 180f, 2 => 90f, _ => 0f };
                sweep = 360f;
                break;
        }
        var sign = clockwise ? -1f : 1f;
        var filled = sweep * amount;
        var count = 0;
        points[count++] = c;
        points[count++] = Hit(r, c, start);

        // Corners strictly inside the filled sweep, in sweep order.
        Span<float> progress = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        var k = 0;
        for (var i = 0; i < 4; i++)
        {
            var corner = i switch { 0 => r.Min, 1 => new Vector2(r.XMax, r.Y), 2 => r.Max, _ => new Vector2(r.X, r.YMax) };
            var d = corner - c;
            if (d.LengthSquared() < 1e-10f)
                continue;
            var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            var p = Wrap360((angle - start) * sign);
            if (p > 1e-3f && p < filled - 1e-3f)
            {
                var at = k++;
                while (at > 0 && progress[at - 1] > p)
                {
                    progress[at] = progress[at - 1];
                    corners[at] = corners[at - 1];
                    at--;
                }
                progress[at] = p;
                corners[at] = corner;
            }
        }
        for (var i = 0; i < k; i++)
            points[count++] = corners[i];
        points[count++] = Hit(r, c, start + (sign * filled));
        return count;
    }

    /// <summary>Twice the area of a polygon (positive either way round).</summary>
    public static float Area(ReadOnlySpan<Vector2> poly)
    {
        var a = 0f;
        for (var i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            a += (p.X * q.Y) - (q.X * p.Y);
        }
        return MathF.Abs(a) * 0.5f;
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    private static Vector2 Hit(in RectF r, Vector2 c, float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        if (MathF.Abs(d.X) < 1e-6f)
            d.X = 0f;
        if (MathF.Abs(d.Y) < 1e-6f)
            d.Y = 0f;
        var t = float.MaxValue;
        if (d.X > 0f)
            t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < 0f)
            t = MathF.Min(t, (r.X - c.X) / d.X);
        if (d.Y > 0f)
            t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < 0f)
            t = MathF.Min(t, (r.Y - c.Y) / d.Y);
        if (t == float.MaxValue)
            t = 0f;
        var p = c + (d * t);
        return Vector2.Clamp(p, r.Min, r.Max);
    }
}
