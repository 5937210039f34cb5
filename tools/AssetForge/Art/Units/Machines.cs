/*
 * Draws the layered sprites that make up machine templates and records where each one sits. A
 * Machine ties one manifest template to an ArtWriter: its methods run a drawing callback in root
 * coordinates, save the image around a pivot, then register a part at that same pivot, so image
 * and placement stay in step. Kit holds stateless drawing helpers meant to be called inside those
 * callbacks. Machines.Draw is the entry point and runs the drawing method of each kind in turn
 * with the shared writer.
 */
using SkiaSharp;
using static Tervalor.AssetForge.Art.Style;

namespace Tervalor.AssetForge.Art.Units;

/// <summary>
/// One machine template being drawn: each part is drawn in root coordinates (y up, facing right, wheels resting on
/// y = 0) and saved around its own pivot.
/// </summary>
public sealed class Machine
{
    private readonly ArtWriter w;

    /// <summary>
    /// Creating a Machine already adds its template to the writer's manifest, so construct one only
    /// for a template that should be listed there.
    /// </summary>
    public Machine(ArtWriter writer, string family, string name, string resource)
    {
        w = writer;
        Name = name;
        Dir = $"Sprites/{family}/{name}";
        T = writer.Manifest.Add(name, family, resource);
    }

    public string Name { get; }

    public string Dir { get; }

    public TemplateArt T { get; }

    /// <summary>Draws and saves one sprite; (px, py) is its pivot, the box its drawing bounds, all from the root.</summary>
    public SavedSprite Sprite(string file, float px, float py, SKRect box, Action<SKCanvas> draw)
    {
        // The box is shifted by the pivot, and the translation below shifts the drawing equally.
        // With px = 0.5, a box from -1 to 1 becomes a canvas from -1.5 to 0.5, and a point drawn
        // at x = 0.5 lands on 0. As y points up, box.Top holds the smaller y, the lower edge.
        using var c = new SpriteCanvas(box.Left - px, box.Top - py, box.Right - px, box.Bottom - py);
        c.Canvas.Translate(-px, -py);
        draw(c.Canvas);
        return w.Save($"{Dir}/{file}.png", c);
    }

    /// <summary>
    /// Path names the part within the template, while file names the image. The returned part can
    /// be adjusted further, as Wheels does with Radius.
    /// </summary>
    public PartArt Add(string path, string file, float px, float py, SKRect box, int order, Action<SKCanvas> draw, string? role = null)
    {
        var s = Sprite(file, px, py, box, draw);
        return T.Part(path, s, px, py, order, role);
    }

    /// <summary>A looping animation of one part, frames drawn by index.</summary>
    public void Animated(string path, string file, float px, float py, SKRect box, int order, int frames, float fps, Action<SKCanvas, int> draw, string role)
    {
        // The canvases stay open until the loop ends because SaveGroup takes all frames together;
        // they are disposed only afterwards.
        var canvases = new List<SpriteCanvas>();
        for (var i = 0; i < frames; i++)
        {
            var c = new SpriteCanvas(box.Left - px, box.Top - py, box.Right - px, box.Bottom - py);
            c.Canvas.Translate(-px, -py);
            draw(c.Canvas, i);
            canvases.Add(c);
        }
        var saved = w.SaveGroup(Enumerable.Range(0, frames).Select(i => $"{Dir}/{file}_{i}.png").ToList(), canvases);
        foreach (var c in canvases)
        {
            c.Dispose();
        }
        // The first frame doubles as the part's own sprite, so frames must be at least 1. The
        // animation is named after file, not path.
        T.Part(path, saved[0], px, py, order, role);
        var anim = T.Animation(file, fps, true);
        anim.AddFrames(path, saved);
    }

    /// <summary>Saves a wheel sprite once and places it on each x.</summary>
    public void Wheels(string prefix, float[] xs, float r, int order, Action<SKCanvas, float> draw)
    {
        // Drawn around its own centre with a 0.05 margin beyond the radius. The file name is
        // fixed, so every call on one Machine writes to the same path.
        var s = Sprite("wheel", 0, 0, new SKRect(-r - 0.05f, -r - 0.05f, r + 0.05f, r + 0.05f), c => draw(c, r));
        for (var i = 0; i < xs.Length; i++)
        {
            // Part names count from 1, and a pivot height of r rests the wheel's bottom on y = 0.
            var p = T.Part($"{prefix}{i + 1}", s, xs[i], r, order, "wheel");
            p.Radius = ArtWriter.Round(r);
        }
    }

    public void Shadow(float length, float y = 0.03f)
    {
        // Style.Shadow needs its qualifier, since a bare Shadow would resolve to this method.
        Add("Shadow", "shadow", 0, y, new SKRect((-length / 2) - 0.3f, y - 0.25f, (length / 2) + 0.3f, y + 0.25f), -5,
            c => Style.Shadow(c, 0, y, length * 0.55f, 0.11f), "shadow");
    }

    /// <summary>The side flag patch ("Arma"): a white plate the game covers with the side's flag.</summary>
    public void Patch(float x, float y, float wide = 0.34f)
    {
        var h = wide * 0.66f;
        // The box reaches a full width from the pivot each way, twice the plate's width, which
        // leaves room for the outline.
        Add("Arma", "patch", x, y, new SKRect(x - wide, y - wide, x + wide, y + wide), 4, c =>
        {
            using var p = RoundRect(x - (wide / 2), y - (h / 2), x + (wide / 2), y + (h / 2), 0.03f);
            Flat(c, p, White, Outline * 0.8f);
        }, "flagpatch");
    }
}

/// <summary>Shared mechanical details: wheels, tracks, hatches, rivets, camouflage.</summary>
public static class Kit
{
    public static void Wheel(SKCanvas c, float r, SKColor hub, int bolts = 5)
    {
        using (var tire = Circle(0, 0, r))
        {
            Part(c, tire, Rubber, 0.3f, 0.1f);
        }
        // Tread blocks round the rim.
        using (var tread = StrokePaint(Mul(Rubber, 0.6f), r * 0.09f))
        {
            // Sixteen steps of π/8 close the circle; blocks run from 0.86r to 0.99r and so stay
            // inside the tyre.
            for (var i = 0; i < 16; i++)
            {
                var a = i * MathF.PI / 8;
                c.DrawLine(MathF.Cos(a) * r * 0.86f, MathF.Sin(a) * r * 0.86f, MathF.Cos(a) * r * 0.99f, MathF.Sin(a) * r * 0.99f, tread);
            }
        }
        using (var rim = Circle(0, 0, r * 0.58f))
        {
            Part(c, rim, hub, 0.35f, 0.2f);
        }
        using (var cap = Circle(0, 0, r * 0.22f))
        {
            Flat(c, cap, Mul(hub, 0.75f));
        }
        for (var i = 0; i < bolts; i++)
        {
            // Bolt centres lie at 0.4r, between the cap's edge at 0.22r and the rim's at 0.58r.
            // With zero bolts the loop is skipped, so the division is never reached.
            var a = (i * 2 * MathF.PI / bolts) + 0.3f;
            using var b = Circle(MathF.Cos(a) * r * 0.4f, MathF.Sin(a) * r * 0.4f, r * 0.05f);
            Flat(c, b, Mul(hub, 0.5f), 0);
        }
    }

    public static void RoadWheel(SKCanvas c, float r, SKColor hub)
    {
        using (var tire = Circle(0, 0, r))
        {
            Part(c, tire, Mul(Rubber, 1.3f), 0.3f, 0.1f);
        }
        using (var disc = Circle(0, 0, r * 0.72f))
        {
            Part(c, disc, hub, 0.35f, 0.2f);
        }
        using var cap = Circle(0, 0, r * 0.25f);
        Flat(c, cap, Mul(hub, 0.7f));
    }

    /// <summary>A track belt from x0 to x1, 0 to h high, with tread blocks.</summary>
    public static void Track(SKCanvas c, float x0, float x1, float h)
    {
        using var belt = RoundRect(x0, 0, x1, h, h * 0.45f);
        Part(c, belt, SKColor.Parse("#2F3236"), 0.2f, 0.1f);
        // The inset takes 0.07 from every side, so h must exceed 0.14 for the inner shape to keep
        // any height.
        using var inner = RoundRect(x0 + 0.07f, 0.07f, x1 - 0.07f, h - 0.07f, h * 0.38f);
        Flat(c, inner, SKColor.Parse("#474B50"), Outline * 0.6f);
        using var block = StrokePaint(SKColor.Parse("#1E2023"), 0.035f);
        // Blocks keep clear of the rounded ends: a belt from 0 to 1 gets them at 0.2, 0.36, 0.52,
        // 0.68 and 0.84, on both the lower and upper run.
        for (var x = x0 + 0.2f; x < x1 - 0.15f; x += 0.16f)
        {
            c.DrawLine(x, 0.0f, x, 0.06f, block);
            c.DrawLine(x, h - 0.06f, x, h, block);
        }
    }

    public static void Rivets(SKCanvas c, float x0, float x1, float y, float step, SKColor color)
    {
        // The small tolerance keeps the last rivet when repeated addition overshoots x1 slightly.
        // Step must be positive, or the loop would not end.
        for (var x = x0; x <= x1 + 1e-3f; x += step)
        {
            using var r = Circle(x, y, 0.018f);
            Flat(c, r, Mul(color, 0.65f), 0);
        }
    }

    /// <summary>Camouflage blotches clipped to a path.</summary>
    public static void Camo(SKCanvas c, SKPath clip, SKColor color, int seed, int count, float size)
    {
        var rnd = new Random(seed);
        var b = clip.Bounds;
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var paint = FillPaint(color);
        for (var i = 0; i < count; i++)
        {
            // Each blotch takes four random numbers in a fixed order, so reordering these lines
            // changes the pattern a seed gives. Centres are spread over the bounding box and may
            // miss the path itself; the clip trims them.
            var x = b.Left + ((float)rnd.NextDouble() * b.Width);
            var y = b.Top + ((float)rnd.NextDouble() * b.Height);
            // Half-width is 0.6 to 1.6 times size and half-height 0.4 to 0.7 of that; size 0.2
            // gives half-widths from 0.12 to 0.32.
            var rx = size * (0.6f + (float)rnd.NextDouble());
            var ry = rx * (0.4f + ((float)rnd.NextDouble() * 0.3f));
            c.DrawOval(new SKRect(x - rx, y - ry, x + rx, y + ry), paint);
        }
        c.Restore();
        // Stroked after Restore, because the clip would cut off the outer half of the line, and
        // after the blotches, which cover the inner half of any earlier outline.
        using var outline = StrokePaint(OutlineOf(color), Outline);
        c.DrawPath(clip, outline);
    }

    public static void Window(SKCanvas c, SKPath p)
    {
        using (var fill = FillPaint(Glass))
        {
            c.DrawPath(p, fill);
        }
        var b = p.Bounds;
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using (var shine = FillPaint(Lighten(Glass, 0.45f)))
        {
            // With y up, b.Bottom is the visually upper edge, so the streak leans right as it
            // rises. Its foot starts a tenth of the width left of the bounds, where the clip
            // removes it.
            using var streak = Poly(b.Left + (b.Width * 0.15f), b.Bottom, b.Left + (b.Width * 0.35f), b.Bottom, b.Left + (b.Width * 0.1f), b.Top, b.Left - (b.Width * 0.1f), b.Top);
            c.DrawPath(streak, shine);
        }
        c.Restore();
        using var o = StrokePaint(OutlineOf(DarkSteel), Outline);
        c.DrawPath(p, o);
    }

    /// <summary>A commander in a hatch: head and shoulders, the rest hidden by the hull.</summary>
    public static void Crew(SKCanvas c, float x, float y, SKColor uniform, bool helmet = true)
    {
        // Layers go from back to front: body, head, eye, hat, ear. The body starts 0.1 below y,
        // and the eye sits towards +x, the way machines face.
        using (var body = RoundRect(x - 0.15f, y - 0.1f, x + 0.13f, y + 0.22f, 0.07f))
        {
            Part(c, body, uniform, 0.3f, 0.15f);
        }
        using (var head = Ellipse(x + 0.01f, y + 0.34f, 0.11f, 0.12f))
        {
            Part(c, head, Skin, 0.25f, 0);
        }
        using (var eye = Circle(x + 0.07f, y + 0.35f, 0.016f))
        {
            Flat(c, eye, Black, 0);
        }
        using var hat = new SKPathBuilder();
        if (helmet)
        {
            // With y up, sweeping from 180 back to 0 degrees passes over the top of the head,
            // giving a dome; Close adds its straight lower edge.
            hat.AddArc(new SKRect(x - 0.13f, y + 0.26f, x + 0.15f, y + 0.54f), 180, -180);
            hat.Close();
        }
        else
        {
            hat.AddRoundRect(new SKRect(x - 0.12f, y + 0.38f, x + 0.13f, y + 0.48f), 0.04f, 0.04f, SKPathDirection.Clockwise);
        }
        Part(c, hat, helmet ? SKColor.Parse("#3E3A30") : Rubber, 0.3f, 0.2f);
        // Headphones.
        using var ear = Circle(x - 0.04f, y + 0.33f, 0.04f);
        Flat(c, ear, Black, Outline * 0.5f);
    }

    public static void Hatch(SKCanvas c, float x, float y, float wide, SKColor color)
    {
        using var h = RoundRect(x - (wide / 2), y, x + (wide / 2), y + 0.07f, 0.03f);
        Part(c, h, Mul(color, 0.9f), 0.3f, 0.2f);
    }

    /// <summary>
    /// Here x is the left edge, unlike Hatch, where x is the centre; in both, y is the bottom.
    /// </summary>
    public static void Exhaust(SKCanvas c, float x, float y)
    {
        using var e = RoundRect(x, y, x + 0.09f, y + 0.16f, 0.02f);
        Part(c, e, SKColor.Parse("#4A3B2E"), 0.3f, 0.2f);
    }
}

public static partial class Machines
{
    public static void Draw(ArtWriter w)
    {
        // Variants are numbered from 1, and all seven methods receive the same k, so raising the
        // limit asks every kind for another variant.
        for (var k = 1; k <= 5; k++)
        {
            Vehicle(w, k);
            Panzer(w, k);
            Tank(w, k);
            Cannon(w, k);
            Helicopter(w, k);
            Aircraft(w, k);
            Ballistics(w, k);
        }
        Drone(w);
    }
}
