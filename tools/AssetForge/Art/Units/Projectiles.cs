/*
 * Draws everything that is fired or dropped and registers it through an ArtWriter. Draw is the
 * entry point and holds the sizes and colours, which it passes to one helper per shape family.
 * Each helper creates a Machine for one name, sets its bounds close to the bare hull and hands
 * over a callback that paints the body inside a larger canvas box. Where a helper takes len and r,
 * len runs along x and r is half the thickness, so the hull spans -len/2 to len/2 and -r to r.
 * Rockets also get an animated flame and a tail point.
 */
using SkiaSharp;
using static Tervalor.AssetForge.Art.Style;

namespace Tervalor.AssetForge.Art.Units;

/// <summary>Bullets, shells, bombs and missiles. Every projectile points along +x, its pivot at its middle.</summary>
public static class Projectiles
{
    /// <summary>
    /// The flame loses 0.18 of its length per step of f, so index 5 would still leave 0.1 but index
    /// 6 would go negative and flip the flame into the body. Going past 6 frames needs a new
    /// stretch formula as well.
    /// </summary>
    private const int FlameFrames = 3;

    public static void Draw(ArtWriter w)
    {
        Tracer(w, "bullet_soldier1", 0.34f, 0.035f, MuzzleYellow);
        Tracer(w, "bullet_soldier_sniper", 0.56f, 0.03f, SKColor.Parse("#FFF6D0"));
        Tracer(w, "bullet_soldier_commando", 0.28f, 0.035f, SKColor.Parse("#FFB347"));
        Tracer(w, "bullet_soldier_machine", 0.36f, 0.04f, SKColor.Parse("#FF8A3D"));
        Tracer(w, "bullet_antitank", 0.5f, 0.055f, SKColor.Parse("#FFE08A"), slug: true);
        Tracer(w, "bullet_bg", 0.42f, 0.03f, WithAlpha(MuzzleYellow, 0.6f));
        Shell(w, "bullet_panzer1", 0.5f, 0.07f, SKColor.Parse("#B08D57"), true);
        Shell(w, "bullet_tank1b", 0.72f, 0.085f, SKColor.Parse("#5C6670"), true);
        // Size grows linearly with k: 1 gives length 0.52 and half thickness 0.088, 5 gives 0.92
        // and 0.16. The first name carries no number, so it can't be built from k like the rest.
        for (var k = 1; k <= 5; k++)
        {
            Shell(w, k == 1 ? "bullet_cannon" : $"bullet_cannon{k}", 0.42f + (0.1f * k), 0.07f + (0.018f * k), k >= 4 ? SKColor.Parse("#4E5864") : SKColor.Parse("#6E7A34"), false);
        }
        Grenade(w);
        Bomb(w, "bomb_type1", 0.42f, 0.075f, OliveDrab, 1);
        Bomb(w, "bomb_type3", 0.85f, 0.15f, OliveDrab, 3);
        Bomb(w, "bomb_type3b", 0.85f, 0.15f, DarkSteel, 3);
        Bomb(w, "bomb_type4", 1.35f, 0.27f, SKColor.Parse("#D8C690"), 4);
        Bomb(w, "bomb_type4b", 1.35f, 0.27f, SKColor.Parse("#8A9096"), 4);
        Bomb(w, "bomb_type5b", 1.7f, 0.34f, SKColor.Parse("#3C4550"), 5);
        for (var k = 1; k <= 5; k++)
        {
            Rocket(w, k);
        }
    }

    /// <summary>
    /// Takes left, bottom, right, top with y pointing up. SKRect's own order is left, top, right,
    /// bottom, so the lower y value ends up in its Top.
    /// </summary>
    private static SKRect Box(float l, float b, float r, float t) => new(l, b, r, t);

    private static void Tracer(ArtWriter w, string name, float len, float r, SKColor core, bool slug = false)
    {
        var m = new Machine(w, "Bullets", name, $"Prefabs/Bullets/{name}");
        m.T.Bounds = [-len / 2, -r, len / 2, r];
        // The canvas is 0.1 wider than the bounds on each side because the blurred glow spills
        // past the streak; a tighter box would cut it off in a hard edge.
        m.Add("Body", "bullet", 0, 0, Box((-len / 2) - 0.1f, -r - 0.1f, (len / 2) + 0.1f, r + 0.1f), 0, c =>
        {
            // Glow, a streak fading to the tail, a hot head.
            using (var glow = FillPaint(WithAlpha(core, 0.35f)))
            {
                glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.9f);
                c.DrawRoundRect(new SKRect(-len / 2, -r * 1.4f, len / 2, r * 1.4f), r, r, glow);
            }
            using (var streak = new SKPaint { IsAntialias = true })
            {
                // Opacity rises from nothing at the tail to the full core colour at 70% of the
                // length, then turns white at the nose. With length 0.34 the core colour peaks at
                // x = 0.068. The tail keeps the core's hue at alpha 0, so the fade doesn't pass
                // through another colour.
                streak.Shader = SKShader.CreateLinearGradient(new SKPoint(-len / 2, 0), new SKPoint(len / 2, 0),
                    [core.WithAlpha(0), core, SKColors.White], [0, 0.7f, 1], SKShaderTileMode.Clamp);
                c.DrawRoundRect(new SKRect(-len / 2, -r * 0.6f, len / 2, r * 0.6f), r * 0.6f, r * 0.6f, streak);
            }
            if (slug)
            {
                // The centre sits 1.2r behind the nose and the half width is 1.3r, so the metal
                // head sticks out 0.1r in front of the streak.
                using var head = Ellipse((len / 2) - (r * 1.2f), 0, r * 1.3f, r * 0.9f);
                Part(c, head, SKColor.Parse("#C9A24A"), 0.3f, 0.2f, Outline * 0.6f);
            }
        });
    }

    private static void Shell(ArtWriter w, string name, float len, float r, SKColor body, bool tracer)
    {
        var m = new Machine(w, "Bullets", name, $"Prefabs/Bullets/{name}");
        m.T.Bounds = [-len / 2, -r, len / 2, r];
        // The left edge reaches a full length back, not half, to make room for the trail. Bounds
        // ignore the trail and cover the casing alone.
        m.Add("Body", "shell", 0, 0, Box(-len - 0.1f, -r - 0.15f, (len / 2) + 0.1f, r + 0.15f), 0, c =>
        {
            if (tracer)
            {
                using var trail = new SKPaint { IsAntialias = true };
                // The trail runs from -len to -0.4 len while the casing starts at -0.5 len. It is
                // painted first, so the casing hides that overlap and no gap shows between them.
                // For length 0.5 that is -0.5 to -0.2 against a casing from -0.25.
                trail.Shader = SKShader.CreateLinearGradient(new SKPoint(-len * 1.0f, 0), new SKPoint(-len * 0.4f, 0),
                    [MuzzleYellow.WithAlpha(0), MuzzleYellow.WithAlpha(220)], [0, 1], SKShaderTileMode.Clamp);
                c.DrawRoundRect(new SKRect(-len * 1.0f, -r * 0.55f, -len * 0.4f, r * 0.55f), r * 0.5f, r * 0.5f, trail);
            }
            using var casing = new SKPathBuilder();
            casing.MoveTo(-len / 2, -r);
            // The sides stay straight up to 0.12 len; from there two mirrored curves close to a
            // point at len/2.
            casing.LineTo(len * 0.12f, -r);
            casing.QuadTo(len * 0.45f, -r * 0.8f, len / 2, 0);
            casing.QuadTo(len * 0.45f, r * 0.8f, len * 0.12f, r);
            casing.LineTo(-len / 2, r);
            casing.Close();
            Part(c, casing, body, 0.35f, 0.25f, Outline * 0.8f);
            using var band = Rect(-len * 0.32f, -r, -len * 0.22f, r);
            Flat(c, band, SKColor.Parse("#B5651D"), Outline * 0.5f);
            using var tip = Rect(len * 0.1f, -r * 0.9f, len * 0.16f, r * 0.9f);
            Flat(c, tip, tracer ? FireRed : MuzzleYellow, 0);
        });
    }

    private static void Grenade(ArtWriter w)
    {
        var m = new Machine(w, "Bullets", "bullet_grenade", "Prefabs/Bullets/bullet_grenade");
        m.T.Bounds = [-0.09f, -0.11f, 0.09f, 0.11f];
        // Cap and ring rise above the bounds, the ring to about y = 0.18, so the canvas is made
        // larger than the bounds to hold them.
        m.Add("Body", "grenade", 0, 0, Box(-0.25f, -0.25f, 0.25f, 0.25f), 0, c =>
        {
            using var body = Ellipse(0, -0.01f, 0.09f, 0.11f);
            Part(c, body, OliveDrab, 0.35f, 0.25f, Outline * 0.8f);
            Line(c, -0.08f, 0.0f, 0.08f, 0.0f, OutlineOf(OliveDrab), 0.015f);
            using var cap = Rect(-0.04f, 0.09f, 0.04f, 0.14f);
            Flat(c, cap, Gunmetal, Outline * 0.6f);
            Line(c, 0.03f, 0.13f, 0.1f, 0.02f, Gunmetal, 0.025f);
            using var ring = StrokePaint(SKColor.Parse("#B0B4B8"), 0.015f);
            c.DrawCircle(-0.07f, 0.14f, 0.035f, ring);
        });
    }

    /// <summary>
    /// The size argument doesn't scale anything: len and r do that. It only decides, from 4 up,
    /// whether the trefoil is painted.
    /// </summary>
    private static void Bomb(ArtWriter w, string name, float len, float r, SKColor body, int size)
    {
        var m = new Machine(w, "Bombs", name, $"Prefabs/Bombs/{name}");
        m.T.Bounds = [-len / 2, -r, len / 2, r];
        m.T.Datum("heading", "nose along +x; turn it with its velocity");
        m.Add("Body", "bomb", 0, 0, Box((-len / 2) - 0.4f, -r * 2.2f, (len / 2) + 0.1f, r * 2.2f), 0, c =>
        {
            var finColor = Mul(body, 0.8f);
            var tailX = -len / 2;
            // Fins come first so that the hull covers their front ends. They reach 1.35r to each
            // side and 0.2r behind the tail, which is why the canvas box is so much larger than
            // the bounds.
            using (var fins = Poly(tailX - (r * 0.2f), -r * 1.35f, tailX + (len * 0.28f), -r * 0.4f, tailX + (len * 0.28f), r * 0.4f, tailX - (r * 0.2f), r * 1.35f))
            {
                Part(c, fins, finColor, 0.3f, 0.2f, Outline * 0.8f);
            }
            using (var hull = new SKPathBuilder())
            {
                hull.MoveTo(tailX + (len * 0.1f), -r * 0.45f);
                hull.QuadTo(tailX + (len * 0.25f), -r, tailX + (len * 0.45f), -r);
                hull.LineTo(len * 0.25f, -r);
                hull.QuadTo(len / 2, -r * 0.9f, len / 2, 0);
                hull.QuadTo(len / 2, r * 0.9f, len * 0.25f, r);
                hull.LineTo(tailX + (len * 0.45f), r);
                hull.QuadTo(tailX + (len * 0.25f), r, tailX + (len * 0.1f), r * 0.45f);
                hull.Close();
                Part(c, hull, body, 0.35f, 0.25f, Outline * 0.8f);
            }
            using (var ring = Rect(len * 0.22f, -r, len * 0.28f, r))
            {
                Flat(c, ring, MuzzleYellow, Outline * 0.5f);
            }
            using (var ring2 = Rect(-len * 0.05f, -r, len * 0.01f, r))
            {
                Flat(c, ring2, MuzzleYellow, Outline * 0.5f);
            }
            if (size >= 4)
            {
                // The heavy bombs carry the warning trefoil.
                using var disc = Circle(len * 0.08f, 0, r * 0.55f);
                Flat(c, disc, MuzzleYellow, Outline * 0.6f);
                using var paint = FillPaint(Black);
                for (var i = 0; i < 3; i++)
                {
                    // Gives sector centres at -90, 30 and 150 degrees. Each sector spans 60
                    // degrees, from a - 30 to a + 30, which leaves equal 60 degree gaps of the
                    // disc's yellow between them.
                    var a = (i * 120) - 90;
                    using var sector = new SKPathBuilder();
                    sector.MoveTo(len * 0.08f, 0);
                    // With the last argument false the arc is joined to the current point by a
                    // line, so the path becomes a wedge from the centre. Its radius of 0.45r stays
                    // inside the 0.55r disc.
                    sector.ArcTo(new SKRect((len * 0.08f) - (r * 0.45f), -r * 0.45f, (len * 0.08f) + (r * 0.45f), r * 0.45f), a - 30, 60, false);
                    sector.Close();
                    using var sp = sector.Detach();
                    c.DrawPath(sp, paint);
                }
                using var hub = Circle(len * 0.08f, 0, r * 0.1f);
                Flat(c, hub, Black, 0);
            }
        });
    }

    /// <summary>
    /// Here k must be 1 to 5, since k - 1 indexes four tables of five entries; any other value
    /// throws. A new rocket needs an entry in each table and a wider loop in Draw.
    /// </summary>
    private static void Rocket(ArtWriter w, int k)
    {
        var name = $"Rocket{k}";
        var m = new Machine(w, "Bombs", name, $"Prefabs/Bombs/{name}");
        var len = new[] { 1.0f, 1.1f, 1.4f, 3.2f, 4.2f }[k - 1];
        var r = new[] { 0.08f, 0.09f, 0.12f, 0.28f, 0.36f }[k - 1];
        var body = new[] { Sand, SKColor.Parse("#C9CCC4"), OliveDrab, White, SKColor.Parse("#C9CCC4") }[k - 1];
        var band = new[] { OliveDrab, FireRed, Sand, OliveDrab, FireRed }[k - 1];
        m.T.Bounds = [-len / 2, -r, len / 2, r];
        m.T.Datum("look", k >= 4 ? "heavy ballistic missile" : "artillery rocket");
        m.Add("Body", "rocket", 0, 0, Box((-len / 2) - 0.3f, -r * 2.4f, (len / 2) + 0.1f, r * 2.4f), 0, c =>
            Machines.MissileShape(c, -len / 2, 0, len, r, body, band, k >= 4 ? 4 : 3));
        // Exhaust flame behind the tail.
        var fl = len * (k >= 4 ? 0.45f : 0.6f);
        // The callback and the box use the rocket's own coordinates, with the tail at -len/2, not
        // coordinates relative to the flame. The box reaches 0.2 beyond the longest flame and 0.05
        // into the body, so neither the tip's outline nor the root is cut.
        m.Animated("Flame", "flame", -len / 2, 0, Box((-len / 2) - fl - 0.2f, -r * 1.6f, (-len / 2) + 0.05f, r * 1.6f), -1, FlameFrames, 18, (c, f) =>
        {
            var x0 = -len / 2;
            // f = 0 gives the full length, 1 gives 0.82 and 2 gives 0.64, which makes the flame
            // flicker.
            var stretch = 1f - (0.18f * f);
            using var outer = new SKPathBuilder();
            outer.MoveTo(x0, -r * 0.8f);
            outer.QuadTo(x0 - (fl * 0.4f * stretch), -r * 1.2f, x0 - (fl * stretch), 0);
            outer.QuadTo(x0 - (fl * 0.4f * stretch), r * 1.2f, x0, r * 0.8f);
            outer.Close();
            Flat(c, outer, Fire, Outline * 0.6f);
            using var inner = new SKPathBuilder();
            inner.MoveTo(x0, -r * 0.45f);
            // The inner tip uses the same stretch at 55% of the outer length, so it stays inside
            // the outer flame in each frame.
            inner.QuadTo(x0 - (fl * 0.25f), -r * 0.6f, x0 - (fl * 0.55f * stretch), 0);
            inner.QuadTo(x0 - (fl * 0.25f), r * 0.6f, x0, r * 0.45f);
            inner.Close();
            Flat(c, inner, MuzzleYellow, 0);
        }, "flame");
        m.T.Point("Tail", -len / 2, 0);
    }
}
