/*
 * Holds the drawing vocabulary for the unit art, in sprite units with y pointing up. Shape helpers
 * such as Poly and Capsule build a new SKPath, Part or Flat paints it in a colour, and the outline
 * and band colours are computed from that colour by Mul and Lighten. The class keeps no state that
 * changes, so calls depend on their arguments and on the canvas, where later drawing covers
 * earlier drawing. SavePng is the last step and writes a finished bitmap to disk.
 */
using SkiaSharp;

namespace Tervalor.AssetForge.Art;

/// <summary>The shared look of the unit art: palette, tones, outline, shadow and the PNG writer.</summary>
public static class Style
{
    /// <summary>
    /// Outline divides by this number, so a stroke stays near 3 px as long as the canvas is scaled
    /// by the same value.
    /// </summary>
    public const int PixelsPerUnit = 128;

    /// <summary>Outline width: about 3 px at 128 px per unit.</summary>
    public const float Outline = 3f / PixelsPerUnit;

    public static readonly SKColor OliveDrab = SKColor.Parse("#4B5320");
    public static readonly SKColor Khaki = SKColor.Parse("#C3B091");
    public static readonly SKColor Steel = SKColor.Parse("#6E7B8B");
    public static readonly SKColor DarkSteel = SKColor.Parse("#3C4550");
    public static readonly SKColor Sand = SKColor.Parse("#D8C690");
    public static readonly SKColor Rust = SKColor.Parse("#8B4513");
    public static readonly SKColor MuzzleYellow = SKColor.Parse("#FFD34E");

    // Supporting colours derived from the palette.
    public static readonly SKColor OliveLight = SKColor.Parse("#6E7A34");
    public static readonly SKColor Skin = SKColor.Parse("#D9A77E");
    public static readonly SKColor SkinDark = SKColor.Parse("#A8765A");
    public static readonly SKColor Rubber = SKColor.Parse("#26292C");
    public static readonly SKColor Glass = SKColor.Parse("#8FB3C4");
    public static readonly SKColor Gunmetal = SKColor.Parse("#2E3238");
    public static readonly SKColor Wood = SKColor.Parse("#7A5632");
    public static readonly SKColor Black = SKColor.Parse("#1A1D21");
    public static readonly SKColor White = SKColor.Parse("#F2EFE6");
    public static readonly SKColor Fire = SKColor.Parse("#FF7A1A");
    public static readonly SKColor FireRed = SKColor.Parse("#D8361B");
    public static readonly SKColor Smoke = SKColor.Parse("#5B5853");
    public static readonly SKColor Dust = SKColor.Parse("#B39E74");
    public static readonly SKColor Earth = SKColor.Parse("#6B5236");

    /// <summary>Colour a wreck is multiplied by: the darkening scheme for destroyed machines.</summary>
    public static readonly SKColor WreckTint = SKColor.Parse("#5A4C42");

    /// <summary>
    /// Scales the three colour channels, drops the fraction and keeps alpha. Factors above 1
    /// brighten and stop at 255: red 75 times 0.78 gives 58, red 250 times 1.05 gives 255.
    /// </summary>
    public static SKColor Mul(SKColor c, float f) => new(
        (byte)Math.Clamp(c.Red * f, 0, 255),
        (byte)Math.Clamp(c.Green * f, 0, 255),
        (byte)Math.Clamp(c.Blue * f, 0, 255),
        c.Alpha);

    /// <summary>
    /// White is fully opaque, so a translucent colour also gains opacity here: alpha moves toward
    /// 255 by the same share t.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White, t);

    /// <summary>
    /// Linear blend, alpha included: t = 0 returns a and t = 1 returns b. Red 75 toward 255 at 0.2
    /// gives 111. Keep t between 0 and 1, because the casts to byte have no clamp in front of them.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    /// <summary>
    /// Takes alpha as a fraction and replaces the colour's own alpha instead of multiplying it;
    /// 0.42 becomes 107.
    /// </summary>
    public static SKColor WithAlpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255, 0, 255));

    /// <summary>The outline colour of a part: its own colour, much darker.</summary>
    public static SKColor OutlineOf(SKColor c) => Mul(c, 0.38f);

    /// <summary>
    /// Alpha is left out, so two colours that differ only in opacity give the same text.
    /// </summary>
    public static string Hex(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    /// <summary>
    /// The caller owns the paint and disposes it, as with StrokePaint.
    /// </summary>
    public static SKPaint FillPaint(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>
    /// Round caps reach half the width past both ends of a line, and round joins keep sharp corners
    /// from growing spikes.
    /// </summary>
    public static SKPaint StrokePaint(SKColor c, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// Fills a part in the diorama look: the base colour, a darker band along the bottom, a light band along the
    /// top (y is up in sprite space), then the dark outline.
    /// </summary>
    public static void Part(SKCanvas canvas, SKPath path, SKColor color, float shade = 0.34f, float light = 0.16f, float outline = Outline)
    {
        // The order matters: the fill lies under the bands, and the outline comes last so that the
        // bands can't cover it.
        using (var fill = FillPaint(color))
        {
            canvas.DrawPath(path, fill);
        }
        // Skia measures the control points of curves too, so on a curved path this box, and the
        // bands cut from it, can reach past the visible shape.
        var b = path.Bounds;
        // Save and Restore confine the clip to the two bands. If it were still active for the
        // outline, the outer half of that stroke would be cut away.
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        if (shade > 0)
        {
            using var dark = FillPaint(Mul(color, 0.78f));
            // With y up, Bounds.Top is the smallest y and so the lower edge on the sprite. A part
            // 0.62 high gets a band of about 0.21 at the default shade. The extra unit on the
            // outer sides is trimmed by the clip.
            canvas.DrawRect(new SKRect(b.Left - 1, b.Top - 1, b.Right + 1, b.Top + (b.Height * shade)), dark);
        }
        if (light > 0)
        {
            using var lit = FillPaint(Lighten(color, 0.2f));
            // Bounds.Bottom is the largest y, so this band lies along the upper edge.
            canvas.DrawRect(new SKRect(b.Left - 1, b.Bottom - (b.Height * light), b.Right + 1, b.Bottom + 1), lit);
        }
        canvas.Restore();
        // Zero must skip the stroke, because Skia draws a stroke of width 0 as a hairline instead
        // of nothing.
        if (outline > 0)
        {
            using var stroke = StrokePaint(OutlineOf(color), outline);
            canvas.DrawPath(path, stroke);
        }
    }

    /// <summary>A flat fill with an outline and no tone bands, for small details.</summary>
    public static void Flat(SKCanvas canvas, SKPath path, SKColor color, float outline = Outline)
    {
        using (var fill = FillPaint(color))
        {
            canvas.DrawPath(path, fill);
        }
        if (outline > 0)
        {
            using var stroke = StrokePaint(OutlineOf(color), outline);
            canvas.DrawPath(path, stroke);
        }
    }

    /// <summary>A line detail (panel seams, hatches), drawn in the part's outline colour.</summary>
    public static void Line(SKCanvas canvas, float x0, float y0, float x1, float y1, SKColor color, float width = Outline * 0.7f)
    {
        // The colour is used as passed, so a caller that wants a seam to match its part passes
        // OutlineOf of the part's colour.
        using var p = StrokePaint(color, width);
        canvas.DrawLine(x0, y0, x1, y1, p);
    }

    public static void Part(SKCanvas canvas, SKPathBuilder path, SKColor color, float shade = 0.34f, float light = 0.16f, float outline = Outline)
    {
        // Snapshot leaves the builder's contents in place, so the caller can go on using it and
        // still has to dispose it.
        using var p = path.Snapshot();
        Part(canvas, p, color, shade, light, outline);
    }

    public static void Flat(SKCanvas canvas, SKPathBuilder path, SKColor color, float outline = Outline)
    {
        using var p = path.Snapshot();
        Flat(canvas, p, color, outline);
    }

    /// <summary>
    /// Sorts the corners, so callers may give them in either order; y values of -0.12 and -0.2
    /// become -0.2 to -0.12.
    /// </summary>
    private static SKRect Box(float x0, float y0, float x1, float y1) =>
        new(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));

    /// <summary>
    /// As with the other shape helpers, the caller owns the returned path and disposes it.
    /// </summary>
    public static SKPath Rect(float x0, float y0, float x1, float y1)
    {
        using var b = new SKPathBuilder();
        b.AddRect(Box(x0, y0, x1, y1), SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath RoundRect(float x0, float y0, float x1, float y1, float r)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(Box(x0, y0, x1, y1), r, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Circle(float x, float y, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(x, y, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>
    /// Takes x, y pairs and closes the shape itself. At least one pair is required, or the first
    /// read goes out of range; an unpaired last value is ignored.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2)
        {
            b.LineTo(xy[i], xy[i + 1]);
        }
        b.Close();
        return b.Detach();
    }

    /// <summary>A path transformed by a matrix (rotating a shape about a point).</summary>
    public static SKPath Transformed(SKPath path, SKMatrix m)
    {
        using var b = new SKPathBuilder();
        b.AddPath(path, in m, SKPathAddMode.Append);
        return b.Detach();
    }

    /// <summary>A capsule between two points: the limbs, barrels and struts.</summary>
    public static SKPath Capsule(float x0, float y0, float x1, float y1, float r)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len = MathF.Sqrt((dx * dx) + (dy * dy));
        // Two points this close give no usable direction, so the capsule shrinks to its end
        // circle.
        if (len < 1e-4f)
        {
            return Circle(x0, y0, r);
        }
        var angle = MathF.Atan2(dy, dx) * 180 / MathF.PI;
        // Built flat along the x axis first. Running from -r to len + r with corner radius r puts
        // the centres of the round ends exactly on the two points.
        using var bar = RoundRect(-r, -r, len + r, r, r);
        // Rotates about the origin first and then moves to the first point; the other way round,
        // the offset would be rotated as well.
        return Transformed(bar, SKMatrix.CreateRotationDegrees(angle).PostConcat(SKMatrix.CreateTranslation(x0, y0)));
    }

    /// <summary>A tapered limb: radius r0 at the first point, r1 at the second.</summary>
    public static SKPath Limb(float x0, float y0, float x1, float y1, float r0, float r1)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        // The floor prevents a division by zero. For equal points the normal becomes zero, the
        // quad collapses, and the union of the two circles remains.
        var len = MathF.Max(MathF.Sqrt((dx * dx) + (dy * dy)), 1e-4f);
        var nx = -dy / len;
        var ny = dx / len;
        // (nx, ny) is the unit normal of the line, so the corners lie r0 and r1 to either side of
        // its ends.
        using var p = Poly(x0 + (nx * r0), y0 + (ny * r0), x1 + (nx * r1), y1 + (ny * r1), x1 - (nx * r1), y1 - (ny * r1), x0 - (nx * r0), y0 - (ny * r0));
        using var c0 = Circle(x0, y0, r0);
        using var c1 = Circle(x1, y1, r1);
        // Merging the pieces into one path lets the outline run round the whole limb without
        // crossing the joints.
        using var a = p.Op(c0, SKPathOp.Union);
        return a.Op(c1, SKPathOp.Union);
    }

    /// <summary>A soft contact shadow: a blurred dark ellipse.</summary>
    public static void Shadow(SKCanvas canvas, float cx, float cy, float rx, float ry, float alpha = 0.42f)
    {
        using var paint = FillPaint(WithAlpha(SKColors.Black, alpha));
        // The blur grows with the ellipse's height and spreads past its edge, so leave room around
        // the shadow.
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, ry * 0.55f);
        canvas.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), paint);
    }

    /// <summary>Writes a bitmap as a compressed PNG, creating the folder.</summary>
    public static void SavePng(SKBitmap bitmap, string path)
    {
        // The path needs a folder part: for a bare file name the folder is empty and
        // CreateDirectory throws.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The pixmap looks straight into the bitmap's memory, so the bitmap has to stay alive
        // until encoding ends.
        using var pixmap = bitmap.PeekPixels();
        using var stream = new SKFileWStream(path);
        if (!pixmap.Encode(stream, new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)))
        {
            throw new IOException($"could not encode {path}");
        }
    }
}
