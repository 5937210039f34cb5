/*
 * Renders four images and hands each to the sink, then registers their paths in the sink's
 * houseAds section. Draw runs the sequence: two posters take a rendered battle view as backdrop
 * and have their figures added by a callback, while the map poster and the banner are painted from
 * nothing. Each scene is painted back to front, so the order of calls decides what covers what.
 * The posters share one size, one ground height and a closing corner shade; the banner has its own
 * measures and skips the shade.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

/// <summary>
/// The house ads' pictures: three posters (a battle pushing for the next base, the troops lined up, the world map
/// with planted flags) and the banner's strip. The battlefields are laid out from the world pieces drawn before, the
/// units drawn as the slot squares draw them; the texts are the game's own, written over the pictures at run time.
/// </summary>
internal static class AdArt
{
    private const int W = 1280;
    private const int H = 560;

    // The posters are cut from a 1280 x 720 battle view: this much sky is left out above.
    private const float Top = 80;
    /// <summary>
    /// Row 512 of the battle view lands at 432 here. Changing Top moves backdrop and figures
    /// together, but the fixed heights given for aircraft, flash and tracers stay where they are.
    /// </summary>
    private const float Ground = 512 - Top;

    /// <summary>
    /// One Preview serves both battlefield posters. The paths in the section repeat the ones passed
    /// to Save as plain strings, so a renamed image must be changed in both places.
    /// </summary>
    public static void Draw(Sink sink)
    {
        var preview = new Preview(sink);
        Poster(sink, preview, "Images/Ads/missions", 1, 12, Battle);
        Poster(sink, preview, "Images/Ads/troops", 7, 12, Lineup);
        WorldWar(sink);
        Banner(sink);
        sink.Sections["houseAds"] = new JsonObject
        {
            ["note"] = "The house ads' pictures (1280 x 560) and the banner's strip (1260 x 140); the texts are drawn over them by the game.",
            ["list"] = new JsonArray("Images/Ads/missions", "Images/Ads/troops", "Images/Ads/worldwar"),
            ["banner"] = "Images/Ads/banner",
        };
    }

    /// <summary>
    /// Preview.Poster hands the drawn view to the callback, which shifts it, adds the figures
    /// through draw, shades the result and saves it.
    /// </summary>
    private static void Poster(Sink sink, Preview preview, string path, int mission, float cameraX, Action<Pic> draw) =>
        preview.Poster(mission, cameraX, full =>
        {
            using var p = new Pic(W, H);
            using (var view = full.Snapshot())
            {
                // The target rectangle runs from y = -80 to 640 at full scale, so the 560-pixel
                // picture keeps rows 80 to 640 of the view and loses 80 rows at the bottom as well
                // as the top.
                p.C.DrawImage(view, new SKRect(0, -Top, W, 720 - Top), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            }
            draw(p);
            Vignette(p);
            sink.Save(p, path, "ads");
        });

    // ---- the battle: the player's army pushing right into the enemy's base ----

    private static void Battle(Pic p)
    {
        // Helicopter, smoke and burst come first so that the ground units and their fire lie in
        // front of them.
        Unit(p, "SqHelicopters", 3, 780, 250, 1.0f);
        Smoke(p, 980, Ground - 40, 70, 7);
        Burst(p, 980, Ground - 30, 64);
        Shadow(p, 300, 170);
        Unit(p, "SqTanks", 3, 300, Ground + 6, 1.45f);
        Flash(p, 490, 295, 26);
        foreach (var (x, t) in new[] { (500f, 1), (610f, 2), (720f, 5) })
        {
            Shadow(p, x, 60);
            Unit(p, "SqSoldiers", t, x, Ground + 4, 0.95f);
        }
        foreach (var (x, y) in new[] { (800f, 346f), (830f, 352f) })
        {
            // Tracers are 170 pixels long and climb 4 on the way, in front of the soldiers drawn
            // above.
            p.Line(x, y, x + 170, y - 4, Pal.Alpha(Pal.Muzzle, 210), 3);
        }
        // The enemy in its dark uniform, facing the push.
        foreach (var x in new[] { 1110f, 1190f })
        {
            Shadow(p, x, 60);
            Unit(p, "SqSoldiers", 4, x, Ground + 4, 0.95f, facingLeft: true);
        }
    }

    // ---- the troops: every family on parade under the aircraft ----

    private static void Lineup(Pic p)
    {
        Unit(p, "SqAircrafts", 4, 330, 230, 1.05f);
        Unit(p, "SqHelicopters", 5, 930, 220, 1.0f);
        Unit(p, "SqDrones", 1, 640, 150, 0.7f);
        foreach (var (folder, t, x, s) in new[]
        {
            ("SqBallistics", 4, 140f, 1.05f), ("SqCannons", 3, 385f, 1.05f), ("SqTanks", 5, 645f, 1.15f),
            ("SqVehicles", 2, 900f, 1.05f), ("SqPanzers", 3, 1150f, 1.05f),
        })
        {
            // The shadow widens with the unit's scale: 1.05 gives 157.5 pixels, 1.15 gives 172.5.
            Shadow(p, x, 150 * s);
            Unit(p, folder, t, x, Ground + 6, s);
        }
        // The soldiers stand near the gaps between the vehicles (270 lies between 140 and 385) and
        // are drawn later, so they overlap them in front.
        foreach (var (x, t) in new[] { (270f, 3), (520f, 1), (775f, 6), (1025f, 5) })
        {
            Shadow(p, x, 50);
            Unit(p, "SqSoldiers", t, x, Ground + 6, 0.8f);
        }
    }

    // ---- the world war: a map table with the players' flags and an attack on one ----

    private static void WorldWar(Sink sink)
    {
        using var p = new Pic(W, H);
        p.VGradient(new SKRect(0, 0, W, H), [Pal.Hex(0x2C5E7E), Pal.Hex(0x1F4761), Pal.Hex(0x163447)]);
        using (var grid = Pic.Stroke(Pal.Hex(0xFFFFFF, 26), 2))
        {
            for (var x = 40f; x < W; x += 80)
            {
                p.C.DrawLine(x, 0, x, H, grid);
            }
            for (var y = 40f; y < H; y += 80)
            {
                p.C.DrawLine(0, y, W, y, grid);
            }
        }

        // The same dice shapes the coasts and then places the flags. Adding a land or changing the
        // number of points in Blob therefore shifts the draws behind everything that follows.
        var dice = new Dice(1944);
        var lands = new (float X, float Y, float R)[] { (190, 170, 150), (300, 400, 120), (620, 150, 130), (650, 390, 150), (980, 200, 190), (1120, 440, 110) };
        var land = Pal.Hex(0xC9B68E);
        foreach (var (x, y, r) in lands)
        {
            using var b = Blob(dice, x, y, r);
            p.C.Save();
            // The land's own outline, moved 8 pixels down and drawn first, serves as its shadow.
            p.C.Translate(0, 8);
            p.Shape(b, Pal.Hex(0x0E2230, 90), null, 0);
            p.C.Restore();
            p.Shape(b, land, Pal.Shade(land, 0.55f), 4);
        }

        // Other players' flags, then the player's own (amber) with the attack on the nearest enemy flag.
        var colours = new[] { 0xC8102E, 0x003DA5, 0xFFFFFF, 0x009246, 0xFFCD00, 0x000000, 0xEF7D00 };
        var from = new SKPoint(640, 400);
        var to = new SKPoint(920, 250);
        var own = new[] { (from.X, from.Y), (from.X - 60, from.Y + 36), (from.X + 56, from.Y + 52) };
        foreach (var (x, y, r) in lands)
        {
            // Four tries per land, and a rejected spot is not tried again, so 24 flags is the
            // upper limit. Both colours are drawn before the room test, so a rejected try uses up
            // as many dice draws as an accepted one and the later flags keep their places when the
            // distances change.
            for (var i = 0; i < 4; i++)
            {
                var a = dice.Range(0, MathF.Tau);
                var d = dice.Range(0.15f, 0.6f) * r;
                var (fx, fy) = (x + (MathF.Cos(a) * d), y + (MathF.Sin(a) * d * 0.8f));
                var a1 = Pal.Hex((uint)colours[dice.Int(0, colours.Length)]);
                var a2 = Pal.Hex((uint)colours[dice.Int(0, colours.Length)]);
                // Room around the target and the player's own flags.
                if (Near(fx, fy, to.X, to.Y, 90) || own.Any(o => Near(fx, fy, o.Item1, o.Item2, 70)))
                {
                    continue;
                }
                Pin(p, fx, fy, a1, a2, 0.8f);
            }
        }
        var control = new SKPoint(740, 220);
        // The dashed path stops short of the target, at (858, 230), to leave room for the
        // arrowhead.
        var end = new SKPoint(to.X - 62, to.Y - 20);
        using (var dash = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 8,
            StrokeCap = SKStrokeCap.Round,
            Color = Pal.Amber,
            PathEffect = SKPathEffect.CreateDash([22, 16], 0),
        })
        {
            using var b = new SKPathBuilder();
            b.MoveTo(from.X + 10, from.Y - 70);
            b.QuadTo(control, end);
            using var path = b.Snapshot();
            p.C.DrawPath(path, dash);
        }
        // A quadratic curve ends in the direction from its control point to its end, so this
        // vector turns the arrowhead along the path. The two points must differ, or the division
        // by len yields no direction.
        var dir = new SKPoint(end.X - control.X, end.Y - control.Y);
        var len = MathF.Sqrt((dir.X * dir.X) + (dir.Y * dir.Y));
        dir = new SKPoint(dir.X / len, dir.Y / len);
        var side = new SKPoint(-dir.Y, dir.X);
        // The tip lies 26 pixels ahead of the path's end, at about (884, 232), just touching the
        // ring around the target. The base corners sit 8 behind and 18 to each side, covering the
        // last dash.
        p.Poly(Pal.Amber, Pal.Line(Pal.Amber), end.X + (dir.X * 26), end.Y + (dir.Y * 26), end.X - (dir.X * 8) + (side.X * 18),
            end.Y - (dir.Y * 8) + (side.Y * 18), end.X - (dir.X * 8) - (side.X * 18), end.Y - (dir.Y * 8) - (side.Y * 18));
        using (var ring = Pic.Stroke(Pal.Danger, 6))
        {
            // The ring is centred at (930, 226), and its four ticks cross it, running from 34 to
            // 62 pixels out. The target's flag is drawn afterwards and stays on top.
            p.C.DrawCircle(to.X + 10, to.Y - 24, 46, ring);
            p.C.DrawLine(to.X + 10, to.Y - 86, to.X + 10, to.Y - 58, ring);
            p.C.DrawLine(to.X + 10, to.Y + 10, to.X + 10, to.Y + 38, ring);
            p.C.DrawLine(to.X - 52, to.Y - 24, to.X - 24, to.Y - 24, ring);
            p.C.DrawLine(to.X + 44, to.Y - 24, to.X + 72, to.Y - 24, ring);
        }
        Pin(p, to.X, to.Y, Pal.Hex(0xC8102E), Pal.Hex(0xFFFFFF), 1.3f);
        foreach (var (x, y) in own)
        {
            // The list runs from the highest flag to the lowest, so nearer flags cover those
            // behind.
            Pin(p, x, y, Pal.Olive, Pal.Amber, 1.3f);
        }
        Vignette(p);
        sink.Save(p, "Images/Ads/worldwar", "ads");
    }

    // A flag on a pole standing at (x, y): two bands, or the player's olive with an amber star.
    private static void Pin(Pic p, float x, float y, SKColor a, SKColor b, float s)
    {
        p.Oval(x, y, 12 * s, 5 * s, Pal.Hex(0x000000, 70));
        p.Line(x, y, x, y - (60 * s), Pal.Hex(0x2A2A2A), 4 * s);
        var top = y - (60 * s);
        p.Rect(x, top, 44 * s, 15 * s, a, Pal.Hex(0x1A1A1A, 160));
        // Olive as the first colour selects the player's flag; b is then ignored and the star sits
        // on the seam of the two bands, the middle of the 44 by 30 cloth.
        if (a == Pal.Olive)
        {
            p.Rect(x, top + (15 * s), 44 * s, 15 * s, a, Pal.Hex(0x1A1A1A, 160));
            StarAt(p, x + (22 * s), top + (15 * s), 10 * s);
            return;
        }
        p.Rect(x, top + (15 * s), 44 * s, 15 * s, b, Pal.Hex(0x1A1A1A, 160));
    }

    // A rounded land shape about (x, y), r across, its coast wobbling.
    private static SKPathBuilder Blob(Dice dice, float x, float y, float r)
    {
        const int n = 14;
        var pts = new SKPoint[n];
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            // Each point is pulled in to between 0.6 and 1 of r, and heights are squeezed to 0.72,
            // so the land is wider than tall.
            var rr = r * dice.Range(0.6f, 1f);
            pts[i] = new SKPoint(x + (MathF.Cos(a) * rr), y + (MathF.Sin(a) * rr * 0.72f));
        }
        var b = new SKPathBuilder();
        // The curves start and end at the midpoints between neighbours and use the points
        // themselves as controls. Adjoining curves share a tangent there, so the coast has no
        // corners, and the last one ends where the first began.
        b.MoveTo(Mid(pts[n - 1], pts[0]));
        for (var i = 0; i < n; i++)
        {
            b.QuadTo(pts[i], Mid(pts[i], pts[(i + 1) % n]));
        }
        b.Close();
        // The caller owns the builder and disposes it.
        return b;
    }

    private static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    /// <summary>
    /// Compares squares to spare the root; a distance of exactly d does not count as near.
    /// </summary>
    private static bool Near(float x, float y, float x2, float y2, float d) => ((x - x2) * (x - x2)) + ((y - y2) * (y - y2)) < d * d;

    // ---- the banner's strip: a tank under the flag on the left, slate on the right for the text ----

    private static void Banner(Sink sink)
    {
        // Ground and Shadow belong to the posters' height, so the banner places its units by its
        // own numbers: y = 114, inside the grass band from 108 to 116.
        const int bw = 1260;
        const int bh = 140;
        using var p = new Pic(bw, bh);
        p.VGradient(new SKRect(0, 0, bw, bh), [Pal.Hex(0x9DC3DD), Pal.Hex(0xC9DDE6)]);
        p.Circle(420, 34, 18, Pal.Hex(0xFFFFFF, 160));
        p.Circle(446, 30, 24, Pal.Hex(0xFFFFFF, 160));
        p.Circle(472, 36, 16, Pal.Hex(0xFFFFFF, 160));
        p.Rect(0, 112, bw, bh - 112, Pal.Earth);
        p.Rect(0, 108, bw, 8, Pal.Grass);
        p.Line(58, 112, 58, 26, Pal.Hex(0x8D949C), 5);
        p.Circle(58, 24, 5, Pal.Muzzle);
        p.Rect(60, 28, 66, 44, Pal.Olive, Pal.Line(Pal.Olive));
        StarAt(p, 93, 50, 14);
        Unit(p, "SqTanks", 2, 230, 114, 0.62f);
        Unit(p, "SqSoldiers", 1, 360, 114, 0.42f);
        Unit(p, "SqSoldiers", 2, 410, 114, 0.42f);
        Unit(p, "SqHelicopters", 2, 310, 62, 0.34f);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(470, 0), new SKPoint(560, 0),
            [Pal.Alpha(Pal.Slate, 0), Pal.Slate], null, SKShaderTileMode.Clamp))
        using (var fade = new SKPaint { IsAntialias = true, Shader = shader })
        {
            // Slate fades in from x = 470 to 560, and clamping keeps it solid from there to the
            // right edge. It must come after sky and ground to cover both.
            p.C.DrawRect(new SKRect(470, 0, bw, bh), fade);
        }
        sink.Save(p, "Images/Ads/banner", "ads");
    }

    // ---- pieces ----

    private static void Unit(Pic p, string folder, int type, float x, float ground, float scale, bool facingLeft = false) =>
        SquareArt.Unit(p, folder, type, x, ground, scale, facingLeft);

    // The soft contact shadow under a ground unit.
    private static void Shadow(Pic p, float x, float width) => p.Oval(x, Ground + 6, width / 2, 9, Pal.Hex(0x000000, 70));

    private static void Flash(Pic p, float x, float y, float r)
    {
        p.RadialGlow(x, y, r * 2.2f, Pal.Alpha(Pal.Muzzle, 200), Pal.Alpha(Pal.Muzzle, 0));
        StarAt(p, x, y, r, Pal.Muzzle, 8);
    }

    private static void Burst(Pic p, float x, float y, float r)
    {
        p.RadialGlow(x, y, r * 1.8f, Pal.Hex(0xFF8A1E, 210), Pal.Hex(0xFF8A1E, 0));
        // The two stars have 11 and 9 spikes, so the inner one does not line up with the outer.
        StarAt(p, x, y, r, Pal.Hex(0xFF9A2E), 11);
        StarAt(p, x, y, r * 0.55f, Pal.Muzzle, 9);
    }

    private static void Smoke(Pic p, float x, float y, float r, int puffs)
    {
        // Seeding from x ties the cloud's shape to its place: moving the smoke sideways by a whole
        // pixel reseeds it.
        var dice = new Dice((int)x);
        for (var i = 0; i < puffs; i++)
        {
            // Puffs spread r to each side but only upwards, up to 1.6 r: for r = 70 that is 112
            // pixels, with radii from 24.5 to 49.
            p.Circle(x + dice.Range(-r, r), y - dice.Range(0, r * 1.6f), dice.Range(r * 0.35f, r * 0.7f), Pal.Hex(0x55504A, 120));
        }
    }

    private static void StarAt(Pic p, float cx, float cy, float r, SKColor? colour = null, int points = 5)
    {
        // Each spike needs a tip and a notch with two coordinates apiece, so five points make 10
        // corners and 20 numbers.
        var pts = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            // Starting at minus a quarter turn puts the first tip straight up, as y grows
            // downwards. Even steps are tips at r, odd ones notches at 0.45 r.
            var a = (-MathF.PI / 2) + (i * MathF.PI / points);
            var rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i * 2] = cx + (MathF.Cos(a) * rr);
            pts[(i * 2) + 1] = cy + (MathF.Sin(a) * rr);
        }
        p.Poly(colour ?? Pal.Amber, null, pts);
    }

    // Darkens the corners a little so the frame's text and badge read over any picture.
    private static void Vignette(Pic p)
    {
        // On a 1280 x 560 poster the radius is about 794, and the inner 0.6 of it, some 476
        // pixels, stays clear. A corner lies 699 pixels out, or 0.88, which gives a black of alpha
        // 63 rather than the full 90.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(p.W / 2f, p.H / 2f), p.W * 0.62f,
            [Pal.Hex(0x000000, 0), Pal.Hex(0x000000, 0), Pal.Hex(0x000000, 90)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        p.C.DrawRect(new SKRect(0, 0, p.W, p.H), paint);
    }
}
