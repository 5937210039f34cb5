/*
 * Holds the drawing tools for the world art: Pal makes and mixes colours, Pic is a canvas with
 * shape, gradient and text helpers, and Dice gives repeatable random numbers. Most shape helpers
 * of Pic build a path and end in Shape, which fills it and then outlines it. A Pic owns its
 * surface, so a caller draws, saves or takes a snapshot, and disposes it last. The paints, paths
 * and shaders made inside the helpers are released there, while PolyPath, Fill, Stroke and
 * Snapshot hand their result to the caller to dispose.
 */
using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

/// <summary>The art direction's palette plus the few world and UI colours built on it.</summary>
internal static class Pal
{
    public static readonly SKColor Olive = Hex(0x4B5320);
    public static readonly SKColor Khaki = Hex(0xC3B091);
    public static readonly SKColor Steel = Hex(0x6E7B8B);
    public static readonly SKColor DarkSteel = Hex(0x3C4550);
    public static readonly SKColor Sand = Hex(0xD8C690);
    public static readonly SKColor Rust = Hex(0x8B4513);
    public static readonly SKColor Muzzle = Hex(0xFFD34E);
    public static readonly SKColor Slate = Hex(0x1C232B);
    public static readonly SKColor Amber = Hex(0xFFAB00);
    public static readonly SKColor Wood = Hex(0x8A6239);
    public static readonly SKColor Earth = Hex(0x5B4631);
    public static readonly SKColor Grass = Hex(0x6B7A2E);
    public static readonly SKColor Ready = Hex(0x3CCB4A);
    public static readonly SKColor Danger = Hex(0xE0342B);
    public static readonly SKColor Paper = Hex(0xF2EEE4);

    /// <summary>
    /// Each cast keeps the lowest 8 bits, so 0xC8322A gives red 200, green 50 and blue 42. Bits
    /// above the 24th are dropped; opacity comes only from alpha.
    /// </summary>
    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>Darker (f &lt; 1) or lighter towards white (f &gt; 1).</summary>
    public static SKColor Shade(SKColor c, float f)
    {
        // Scales the channels towards black, and the cast rounds down: 140 at f = 0.85 becomes
        // 119. Alpha stays as it is.
        if (f <= 1)
        {
            return new SKColor((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);
        }
        // The part of f above 1 is the share of the way to white: 140 at f = 1.2 becomes 140 + 115
        // * 0.2 = 163. From f = 2 on the result is plain white.
        var t = Math.Min(f - 1, 1);
        return new SKColor((byte)(c.Red + ((255 - c.Red) * t)), (byte)(c.Green + ((255 - c.Green) * t)),
            (byte)(c.Blue + ((255 - c.Blue) * t)), c.Alpha);
    }

    /// <summary>
    /// The outline that belongs to a fill: the same hue at half brightness, so 140 becomes 70.
    /// </summary>
    public static SKColor Line(SKColor c) => Shade(c, 0.5f);

    /// <summary>
    /// t runs from 0, which gives a, to 1, which gives b. Alpha is blended along with the colours.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)), (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)), (byte)(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    public static SKColor Alpha(SKColor c, byte a) => c.WithAlpha(a);
}

/// <summary>One picture being drawn: pixel space, y down, transparent to start with.</summary>
internal sealed class Pic : IDisposable
{
    private readonly SKSurface surface;

    public Pic(int width, int height)
    {
        W = width;
        H = height;
        // Create returns null when it cannot make the surface, so the failure is reported here
        // with the size instead of at the first drawing call.
        surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"cannot make a {width}x{height} surface");
        C = surface.Canvas;
        C.Clear(SKColors.Transparent);
    }

    public int W { get; }
    public int H { get; }
    /// <summary>
    /// Belongs to the surface, so it must not be used after Dispose.
    /// </summary>
    public SKCanvas C { get; }

    /// <summary>The size the drawing code works in when the canvas is scaled (see Logical).</summary>
    public int LW => logical?.W ?? W;

    public int LH => logical?.H ?? H;

    private (int W, int H)? logical;

    /// <summary>
    /// Only changes what LW and LH report. It does not scale the canvas; the drawing code has to do
    /// that itself.
    /// </summary>
    public (int W, int H) Logical { set => logical = value; }

    /// <summary>Default outline width; 3 px at 128 px per unit.</summary>
    public float Lw { get; set; } = 3f;

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        IsAntialias = true,
        Color = c,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// Without a line colour there is no outline, and a negative lw means the default Lw. The
    /// outline is painted second and centred on the edge: at 3 pixels wide, 1.5 cover the fill and
    /// 1.5 lie outside, so shapes near the border need that much room.
    /// </summary>
    public void Shape(SKPath p, SKColor fill, SKColor? line = null, float lw = -1)
    {
        using (var f = Fill(fill))
        {
            C.DrawPath(p, f);
        }
        if (line is { } l)
        {
            using var s = Stroke(l, lw < 0 ? Lw : lw);
            C.DrawPath(p, s);
        }
    }

    /// <summary>Fills with the default outline: the line colour is the fill darkened.</summary>
    public void Solid(SKPath p, SKColor fill) => Shape(p, fill, Pal.Line(fill));

    public void Solid(SKPathBuilder b, SKColor fill) => Shape(b, fill, Pal.Line(fill));

    /// <summary>
    /// Snapshot leaves the builder intact, so the caller can keep adding to it and still has to
    /// dispose it.
    /// </summary>
    public void Shape(SKPathBuilder b, SKColor fill, SKColor? line = null, float lw = -1)
    {
        using var p = b.Snapshot();
        Shape(p, fill, line, lw);
    }

    public void Stroked(SKPathBuilder b, SKColor c, float w)
    {
        using var p = b.Snapshot();
        Stroked(p, c, w);
    }

    /// <summary>
    /// Takes x, y pairs and needs at least one. Detach moves the path out of the builder, so it
    /// outlives the builder disposed here.
    /// </summary>
    public static SKPath PolyPath(params float[] xy)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(xy[0], xy[1]);
        // Starts at the second point, since MoveTo used the first. The test on i + 1 ignores a
        // leftover number without a partner.
        for (var i = 2; i + 1 < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }
        p.Close();
        return p.Detach();
    }

    public void Poly(SKColor fill, SKColor? line, params float[] xy)
    {
        using var p = PolyPath(xy);
        Shape(p, fill, line);
    }

    public void Rect(float x, float y, float w, float h, SKColor fill, SKColor? line = null, float r = 0)
    {
        using var p = new SKPathBuilder();
        // A radius of 0 gives square corners.
        if (r > 0)
        {
            p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        }
        else
        {
            p.AddRect(new SKRect(x, y, x + w, y + h));
        }
        Shape(p, fill, line);
    }

    public void Circle(float cx, float cy, float r, SKColor fill, SKColor? line = null)
    {
        using var p = new SKPathBuilder();
        p.AddCircle(cx, cy, r);
        Shape(p, fill, line);
    }

    public void Oval(float cx, float cy, float rx, float ry, SKColor fill, SKColor? line = null)
    {
        using var p = new SKPathBuilder();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        Shape(p, fill, line);
    }

    public void Line(float x1, float y1, float x2, float y2, SKColor c, float w)
    {
        using var s = Stroke(c, w);
        C.DrawLine(x1, y1, x2, y2, s);
    }

    public void Stroked(SKPath p, SKColor c, float w)
    {
        using var s = Stroke(c, w);
        C.DrawPath(p, s);
    }

    /// <summary>Vertical gradient over a rectangle, stops given top to bottom.</summary>
    public void VGradient(SKRect r, SKColor[] colors, float[]? stops = null)
    {
        // Both points share x = 0 because only the height matters. Without stops the colours are
        // spread evenly.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), colors,
            stops, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        C.DrawRect(r, paint);
    }

    public void RadialGlow(float cx, float cy, float r, SKColor inner, SKColor outer)
    {
        // Runs from inner at the centre to outer at distance r. A transparent outer colour lets
        // the glow fade out; any other leaves a visible edge where the circle ends.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [inner, outer], null,
            SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        C.DrawCircle(cx, cy, r, paint);
    }

    /// <summary>Text centred on x with its baseline at y; optional outline drawn under the fill.</summary>
    public void Text(string s, float x, float y, float size, SKColor c, SKTypeface face, SKColor? outline = null,
        float outlineWidth = 0, SKTextAlign align = SKTextAlign.Center)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias };
        // The stroke is centred on the glyph edges and the fill then covers its inner half, so an
        // outlineWidth of 6 shows as about 3 pixels.
        if (outline is { } o)
        {
            using var s2 = Stroke(o, outlineWidth);
            C.DrawText(s, x, y, align, font, s2);
        }
        using var f = Fill(c);
        C.DrawText(s, x, y, align, font, f);
    }

    /// <summary>Font size that makes s at most maxWidth wide.</summary>
    public static float FitText(string s, SKTypeface face, float size, float maxWidth)
    {
        using var font = new SKFont(face, size);
        var w = font.MeasureText(s);
        // Only ever shrinks. Width is taken to grow in step with size: 300 wide at size 40 with
        // room for 200 gives 40 * 200 / 300 = 26.7. An empty text measures 0 and keeps its size.
        return w <= maxWidth ? size : size * maxWidth / w;
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file. The path must contain a folder
    /// part.
    /// </summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    public SKImage Snapshot() => surface.Snapshot();

    public void Dispose() => surface.Dispose();
}

/// <summary>Small deterministic random source so every run draws the same pictures.</summary>
internal sealed class Dice(int seed)
{
    /// <summary>
    /// The numbers depend on the seed and on the order of calls, so one extra roll in the middle
    /// changes everything drawn after it.
    /// </summary>
    private readonly Random random = new(seed);

    public float Range(float a, float b) => a + ((float)random.NextDouble() * (b - a));

    /// <summary>
    /// b itself is not included: Int(3, 14) gives 3 to 13.
    /// </summary>
    public int Int(int a, int b) => random.Next(a, b);

    /// <summary>
    /// NextDouble stays below 1, so p = 1 always succeeds and p = 0 never does.
    /// </summary>
    public bool Chance(double p) => random.NextDouble() < p;
}
