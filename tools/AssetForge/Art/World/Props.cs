/*
 * Draws single battlefield props as vector shapes on a Pic that the caller owns. Screen y grows
 * downwards, so heights are subtracted from the ground line gy, and what lies under the ground, as
 * in Trench, Crater and Dugout, is added to it. Shapes are painted in call order with later ones
 * covering earlier ones, so the order of the statements decides what is in front. The methods keep
 * no state; Fence and Crater take their variation from the caller's Dice, and the larger props
 * reuse Sandbags.
 */
using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

/// <summary>
/// Battlefield furniture drawn straight onto a picture. Every prop takes the x of its centre and the y of the
/// ground it stands on, in pixels (128 per world unit).
/// </summary>
internal static class Props
{
    public const float U = 128f;

    private static readonly SKColor Bag = Pal.Khaki;
    private static readonly SKColor Dirt = Pal.Hex(0x3B2D21);

    /// <summary>
    /// Stacks rows upwards from gy, each one bag shorter than the row below. Bags step by 52 px and
    /// rows by 21, less than a bag's 58 x 26, so neighbours overlap and no gaps show. With
    /// bottomRow 3 and rows 2, three bags start at cx - 78 and two at cx - 52, half a step in. The
    /// pile is 26 + 21 * (rows - 1) px high as long as rows is not above bottomRow.
    /// </summary>
    public static void Sandbags(Pic p, float cx, float gy, int bottomRow, int rows, SKColor? tone = null)
    {
        const float bw = 58, bh = 26;
        var c = tone ?? Bag;
        for (var r = 0; r < rows; r++)
        {
            var n = bottomRow - r;
            // A pile can't have more rows than its bottom row has bags: bottomRow 2 with rows 5
            // stops after rows of two and one.
            if (n <= 0)
            {
                break;
            }
            var y = gy - bh - (r * (bh - 5));
            var x0 = cx - (n * (bw - 6) / 2f);
            for (var i = 0; i < n; i++)
            {
                var x = x0 + (i * (bw - 6));
                // The shade cycles through 0.9, 0.96 and 1.02. Adding r shifts the cycle per row,
                // so bags above each other differ too.
                var shade = Pal.Shade(c, 0.9f + (((i + r) % 3) * 0.06f));
                p.Rect(x, y, bw, bh, shade, Pal.Line(c), 11);
                p.Line(x + 12, y + 8, x + bw - 12, y + 8, Pal.Shade(c, 1.25f), 3);
                p.Line(x + (bw / 2), y + 4, x + (bw / 2), y + bh - 4, Pal.Shade(c, 0.75f), 2);
            }
        }
    }

    public static void Crate(Pic p, float cx, float gy, float w, float h)
    {
        var x = cx - (w / 2);
        var y = gy - h;
        p.Rect(x, y, w, h, Pal.Wood, Pal.Line(Pal.Wood));
        for (var i = 1; i < 3; i++)
        {
            p.Line(x + 4, y + (h * i / 3), x + w - 4, y + (h * i / 3), Pal.Shade(Pal.Wood, 0.72f), 2.5f);
        }
        p.Line(x + 5, y + 5, x + w - 5, y + h - 5, Pal.Shade(Pal.Wood, 1.2f), 5);
        // The lid goes on last because the diagonal board starts at y + 5, inside the lid's 8 px,
        // and its end has to be covered.
        p.Rect(x, y, w, 8, Pal.Shade(Pal.Wood, 1.15f), Pal.Line(Pal.Wood));
    }

    public static void AmmoBox(Pic p, float cx, float gy, float w = 64, float h = 34)
    {
        var x = cx - (w / 2);
        var y = gy - h;
        p.Rect(x, y, w, h, Pal.Olive, Pal.Line(Pal.Olive), 3);
        p.Rect(x + 6, y + 6, w - 12, 6, Pal.Shade(Pal.Olive, 1.2f));
        // The handle starts 6 px above the box, so the whole prop is h + 6 px high. The offsets
        // inside the box are fixed and don't follow h.
        p.Rect(x + (w / 2) - 9, y - 6, 18, 8, Pal.DarkSteel, Pal.Line(Pal.DarkSteel), 2);
        p.Rect(x + 10, y + 17, w - 20, 7, Pal.Muzzle);
    }

    public static void Drum(Pic p, float cx, float gy, SKColor? col = null)
    {
        var c = col ?? Pal.Rust;
        p.Rect(cx - 26, gy - 76, 52, 76, c, Pal.Line(c), 6);
        p.Line(cx - 24, gy - 52, cx + 24, gy - 52, Pal.Shade(c, 0.7f), 4);
        p.Line(cx - 24, gy - 24, cx + 24, gy - 24, Pal.Shade(c, 0.7f), 4);
        // The highlight runs across both hoops, so it has to be painted after them.
        p.Rect(cx - 18, gy - 70, 8, 62, Pal.Shade(c, 1.3f), null, 3);
    }

    public static void Tires(Pic p, float cx, float gy, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Tires are stacked from the ground up in steps of 24 px, each painted over the one
            // below. A count of 0 draws nothing.
            var y = gy - 14 - (i * 24);
            p.Oval(cx, y, 44, 14, Pal.Hex(0x2A2A2A), Pal.Hex(0x111111));
            p.Oval(cx, y - 2, 22, 6, Pal.Hex(0x444444));
        }
    }

    /// <summary>
    /// Everything is scaled about the foot point (cx, gy), so s changes the size without lifting
    /// the prop off the ground. Two mirrored beams cross, and the upright one is painted last over
    /// the crossing; it reaches 1.05 * h, or 96.6 px at s = 1.
    /// </summary>
    public static void Hedgehog(Pic p, float cx, float gy, float s = 1f)
    {
        var c = Pal.DarkSteel;
        var h = 92 * s;
        p.Poly(c, Pal.Line(c), cx - (60 * s), gy, cx - (48 * s), gy, cx + (52 * s), gy - h, cx + (40 * s), gy - h);
        p.Poly(Pal.Shade(c, 1.2f), Pal.Line(c), cx + (60 * s), gy, cx + (48 * s), gy, cx - (52 * s), gy - h,
            cx - (40 * s), gy - h);
        p.Poly(Pal.Steel, Pal.Line(c), cx - (8 * s), gy, cx + (8 * s), gy, cx + (6 * s), gy - (h * 1.05f),
            cx - (6 * s), gy - (h * 1.05f));
    }

    public static void BarbedWire(Pic p, float x0, float x1, float gy)
    {
        var post = Pal.Shade(Pal.Wood, 0.85f);
        var wire = Pal.Hex(0x2E3338);
        // The extra pixel keeps the post at x1 when the added-up float lands slightly past it:
        // from 0 to 240 the posts stand at 0, 120 and 240.
        for (var x = x0; x <= x1 + 1; x += 120)
        {
            p.Poly(post, Pal.Line(post), x - 5, gy, x + 5, gy, x + 4, gy - 78, x - 3, gy - 82);
        }
        for (var x = x0; x < x1; x += 22)
        {
            using var loop = new SKPathBuilder();
            // Loops are 36 px wide at steps of 22, so they interlock by 14. The last one may reach
            // past x1, which callers have to leave room for.
            loop.AddOval(new SKRect(x, gy - 64, x + 36, gy - 22));
            p.Stroked(loop, wire, 2.2f);
        }
        p.Line(x0, gy - 70, x1, gy - 70, wire, 2.2f);
        for (var x = x0 + 8; x < x1; x += 16)
        {
            // Each barb is a short slash centred on the top wire at gy - 70.
            p.Line(x - 4, gy - 74, x + 4, gy - 66, wire, 2);
        }
    }

    public static void Fence(Pic p, float x0, float x1, float gy, Dice d)
    {
        var c = Pal.Shade(Pal.Wood, 1.05f);
        for (var x = x0; x <= x1; x += 70)
        {
            // One roll per post, so a longer fence takes more rolls and shifts whatever the caller
            // draws next from the same Dice.
            var h = d.Range(62, 84);
            p.Rect(x - 6, gy - h, 12, h, c, Pal.Line(c), 2);
        }
        // The top rail runs the whole length and sinks 6 px to the right. The lower one breaks off
        // just past the middle with a slanted end.
        p.Poly(c, Pal.Line(c), x0 - 10, gy - 60, x1 + 10, gy - 54, x1 + 10, gy - 44, x0 - 10, gy - 50);
        var mid = (x0 + x1) / 2;
        p.Poly(c, Pal.Line(c), x0 - 10, gy - 30, mid, gy - 28, mid + 6, gy - 34, x0 - 10, gy - 38);
    }

    public static void Rock(Pic p, float cx, float gy, float r, SKColor? col = null)
    {
        var c = col ?? Pal.Hex(0x7D7A73);
        // The base lies 2 px under gy, so the outline's lower edge doesn't show as a gap above the
        // ground. The top is 0.85 * r high, and all corners scale with r.
        p.Poly(c, Pal.Line(c), cx - r, gy + 2, cx - (r * 0.8f), gy - (r * 0.55f), cx - (r * 0.2f), gy - (r * 0.85f),
            cx + (r * 0.5f), gy - (r * 0.7f), cx + r, gy - (r * 0.1f), cx + r, gy + 2);
        p.Poly(Pal.Shade(c, 1.18f), null, cx - (r * 0.6f), gy - (r * 0.5f), cx - (r * 0.15f), gy - (r * 0.72f),
            cx + (r * 0.3f), gy - (r * 0.6f), cx - (r * 0.2f), gy - (r * 0.4f));
    }

    public static void Tuft(Pic p, float cx, float gy, float h, SKColor c)
    {
        for (var i = -2; i <= 2; i++)
        {
            var lean = i * 5f;
            // Five blades fan out from the centre. For i = 2 the blade stands at cx + 8, its tip
            // at cx + 18, and it is 68 % of h high and a little lighter than the middle one.
            p.Poly(Pal.Shade(c, 0.9f + (Math.Abs(i) * 0.06f)), null, cx + (i * 4) - 3, gy + 2, cx + (i * 4) + 3, gy + 2,
                cx + (i * 4) + lean, gy - (h * (1 - (Math.Abs(i) * 0.16f))));
        }
    }

    public static void Bush(Pic p, float cx, float gy, float r, SKColor c)
    {
        // The two side circles reach 0.1 * r below gy, which roots the bush in the ground. The
        // middle one hangs as far above it and is painted later to join them.
        p.Circle(cx - (r * 0.6f), gy - (r * 0.5f), r * 0.6f, Pal.Shade(c, 0.85f), Pal.Line(c));
        p.Circle(cx + (r * 0.55f), gy - (r * 0.45f), r * 0.55f, Pal.Shade(c, 0.9f), Pal.Line(c));
        p.Circle(cx, gy - (r * 0.8f), r * 0.7f, c, Pal.Line(c));
        p.Circle(cx - (r * 0.15f), gy - r, r * 0.3f, Pal.Shade(c, 1.2f));
    }

    public static void Stump(Pic p, float cx, float gy)
    {
        var c = Pal.Shade(Pal.Wood, 0.8f);
        p.Poly(c, Pal.Line(c), cx - 26, gy, cx - 18, gy - 54, cx - 6, gy - 46, cx + 2, gy - 62, cx + 16, gy - 50,
            cx + 26, gy);
        p.Poly(c, Pal.Line(c), cx + 6, gy - 40, cx + 44, gy - 84, cx + 50, gy - 80, cx + 14, gy - 34);
    }

    public static void Sign(Pic p, float cx, float gy)
    {
        var c = Pal.Wood;
        p.Rect(cx - 5, gy - 110, 10, 110, Pal.Shade(c, 0.85f), Pal.Line(c));
        p.Poly(Pal.Khaki, Pal.Line(c), cx - 44, gy - 108, cx + 36, gy - 108, cx + 56, gy - 90, cx + 36, gy - 72,
            cx - 44, gy - 72);
        p.Line(cx - 30, gy - 90, cx + 26, gy - 90, Pal.Shade(Pal.Khaki, 0.6f), 6);
    }

    /// <summary>A dug trench seen in cut: earth walls with boards, a duckboard floor and a plank roof at ground
    /// level that units walk over, sandbags on both lips.</summary>
    public static void Trench(Pic p, float x0, float x1, float gy, float depth)
    {
        var hole = Pal.Hex(0x2B2119);
        // The walls lean in by 18 px on each side. The fixed offsets further down need a trench
        // more than 80 px wide and more than 24 px deep.
        p.Poly(hole, null, x0, gy, x1, gy, x1 - 18, gy + depth, x0 + 18, gy + depth);
        p.VGradient(new SKRect(x0 + 10, gy, x1 - 10, gy + depth), [Pal.Hex(0x000000, 150), Pal.Hex(0x000000, 0)]);
        var board = Pal.Shade(Pal.Wood, 0.8f);
        // For a depth of 100 the boards start 10, 32, 54 and 76 px below the ground, four on each
        // wall.
        for (var y = gy + 10; y < gy + depth - 14; y += 22)
        {
            p.Rect(x0 + 8, y, 18, 18, board, Pal.Line(board), 2);
            p.Rect(x1 - 26, y, 18, 18, board, Pal.Line(board), 2);
        }
        p.Rect(x0 + 26, gy + depth - 14, x1 - x0 - 52, 10, Pal.Wood, Pal.Line(Pal.Wood), 2);
        for (var x = x0 + 40; x < x1 - 40; x += 30)
        {
            p.Line(x, gy + depth - 13, x, gy + depth - 5, Pal.Line(Pal.Wood), 2);
        }
        // The roof: planks at ground level on two beams.
        p.Rect(x0 - 10, gy - 2, x1 - x0 + 20, 12, Pal.Shade(Pal.Wood, 1.1f), Pal.Line(Pal.Wood), 2);
        for (var x = x0; x < x1; x += 46)
        {
            p.Line(x, gy - 1, x, gy + 9, Pal.Line(Pal.Wood), 2);
        }
        var mid = (x0 + x1) / 2;
        // The post fits exactly between the roof's underside at gy + 10 and the duckboards' top at
        // gy + depth - 14, hence the height of depth - 24.
        p.Rect(mid - 8, gy + 10, 16, depth - 24, board, Pal.Line(board), 2);
        // ladder
        var lx = x0 + 40;
        p.Line(lx, gy + 10, lx + 10, gy + depth - 14, Pal.Shade(Pal.Wood, 1.2f), 4);
        p.Line(lx + 24, gy + 10, lx + 34, gy + depth - 14, Pal.Shade(Pal.Wood, 1.2f), 4);
        for (var t = 0.15f; t < 0.95f; t += 0.2f)
        {
            var y = gy + 10 + ((depth - 24) * t);
            // The rails lean 10 px to the right on their way down, so each rung moves by 10 * t;
            // at t = 0.35 that is 3.5 px.
            p.Line(lx + (10 * t), y, lx + 24 + (10 * t), y, Pal.Shade(Pal.Wood, 1.2f), 3);
        }
        // The sandbags come last so that they cover the ends of the roof planks.
        Sandbags(p, x0 - 20, gy, 3, 2);
        Sandbags(p, x1 + 20, gy, 3, 2);
    }

    /// <summary>A shell crater in cut: a dark bowl under the ground line with thrown-up dirt around its lip.</summary>
    public static void Crater(Pic p, float cx, float gy, float r, Dice d)
    {
        using (var bowl = new SKPathBuilder())
        {
            bowl.MoveTo(cx - r, gy);
            // With both control points 0.55 * r down, the curve itself reaches three quarters of
            // that, about 0.41 * r: 33 px for r = 80.
            bowl.CubicTo(cx - (r * 0.7f), gy + (r * 0.55f), cx + (r * 0.7f), gy + (r * 0.55f), cx + r, gy);
            bowl.Close();
            p.Shape(bowl, Pal.Alpha(Dirt, 220));
        }
        // Each clod takes three rolls, for place, size and shade, so a crater uses 27 from the
        // caller's Dice.
        for (var i = 0; i < 9; i++)
        {
            var x = cx + d.Range(-r * 1.2f, r * 1.2f);
            var s = d.Range(6, 14);
            p.Circle(x, gy - (s * 0.4f), s, Pal.Shade(Pal.Earth, d.Range(0.8f, 1.1f)), Pal.Line(Pal.Earth));
        }
        p.Poly(Pal.Earth, Pal.Line(Pal.Earth), cx - (r * 1.25f), gy + 1, cx - (r * 1.05f), gy - 16, cx - (r * 0.8f), gy + 1);
        p.Poly(Pal.Earth, Pal.Line(Pal.Earth), cx + (r * 0.8f), gy + 1, cx + (r * 1.05f), gy - 18, cx + (r * 1.28f), gy + 1);
    }

    /// <summary>A plank walkway with posts: a flat feature, fine anywhere on the field.</summary>
    public static void Duckboards(Pic p, float x0, float x1, float gy)
    {
        p.Rect(x0, gy - 8, x1 - x0, 10, Pal.Shade(Pal.Wood, 1.15f), Pal.Line(Pal.Wood), 2);
        for (var x = x0 + 14; x < x1; x += 28)
        {
            p.Line(x, gy - 7, x, gy + 1, Pal.Line(Pal.Wood), 2);
        }
    }

    /// <summary>A dugout in cut: a timbered room under the ground line, sandbags heaped over its roof and a dark
    /// doorway with steps.</summary>
    public static void Dugout(Pic p, float cx, float gy)
    {
        const float w = 300, depth = 120;
        var x0 = cx - (w / 2);
        p.Rect(x0, gy, w, depth, Pal.Hex(0x2B2119));
        p.VGradient(new SKRect(x0, gy, x0 + w, gy + depth), [Pal.Hex(0x000000, 120), Pal.Hex(0x000000, 20)]);
        var beam = Pal.Shade(Pal.Wood, 0.9f);
        p.Rect(x0, gy - 2, w, 14, beam, Pal.Line(beam), 2);
        p.Rect(x0, gy + depth - 12, w, 12, beam, Pal.Line(beam), 2);
        // The bound leaves room for a post's own 14 px, so no post passes the right wall.
        for (var x = x0; x <= x0 + w - 14; x += (w - 14) / 3)
        {
            p.Rect(x, gy + 10, 14, depth - 20, beam, Pal.Line(beam), 2);
        }
        // A lamp, a bunk and a crate inside.
        p.Line(cx - 40, gy + 12, cx - 40, gy + 34, Pal.DarkSteel, 2);
        p.RadialGlow(cx - 40, gy + 42, 30, Pal.Hex(0xFFD34E, 120), Pal.Hex(0xFFD34E, 0));
        p.Circle(cx - 40, gy + 40, 7, Pal.Muzzle);
        p.Rect(cx + 20, gy + 70, 100, 12, Pal.Shade(Pal.Khaki, 0.8f), Pal.Line(Pal.Khaki), 3);
        // The crate's bottom is at gy + depth - 12, the top of the floor beam, so it stands on the
        // floor. The furniture has to follow the posts and gradient, which would otherwise cover
        // it.
        p.Rect(x0 + 30, gy + depth - 46, 44, 34, Pal.Wood, Pal.Line(Pal.Wood), 2);
        Sandbags(p, cx, gy, 8, 2);
    }

    /// <summary>A row of sharpened stakes leaning towards the enemy.</summary>
    public static void Stakes(Pic p, float x0, float gy, int count, bool leanRight)
    {
        var c = Pal.Shade(Pal.Wood, 1.05f);
        var dir = leanRight ? 1 : -1;
        for (var i = 0; i < count; i++)
        {
            var x = x0 + (i * 34);
            // Heights repeat as 70, 82 and 94 px. The tip moves sideways by 0.6 * h, which is 42
            // px for the shortest, to the side that dir gives.
            var h = 70 + ((i % 3) * 12);
            p.Poly(c, Pal.Line(c), x - 6, gy + 2, x + 6, gy + 2, x + (dir * h * 0.55f) + 4, gy - h + 8,
                x + (dir * h * 0.6f), gy - h, x + (dir * h * 0.55f) - 6, gy - h + 4);
        }
        p.Line(x0 - 10, gy - 20, x0 + (count * 34), gy - 26, Pal.Hex(0x2E3338), 2.2f);
    }

    /// <summary>A cart wheel half sunk in the mud.</summary>
    public static void Wheel(Pic p, float cx, float gy)
    {
        var c = Pal.Shade(Pal.Wood, 0.85f);
        // Only the part above the walking line shows; the rest is in the ground.
        p.C.Save();
        p.C.ClipRect(new SKRect(cx - 60, gy - 60, cx + 60, gy + 1));
        using (var rim = new SKPathBuilder())
        {
            rim.AddCircle(cx, gy + 8, 44);
            p.Stroked(rim, Pal.Line(c), 13);
            // The narrower stroke over the 13 px one leaves 2.5 px of the dark line on either side
            // as an outline.
            p.Stroked(rim, c, 8);
        }
        for (var i = 0; i < 6; i++)
        {
            // Six full diameters, 30 degrees apart, give twelve spokes.
            var a = i * MathF.PI / 6;
            p.Line(cx - (MathF.Cos(a) * 42), gy + 8 - (MathF.Sin(a) * 42), cx + (MathF.Cos(a) * 42), gy + 8 + (MathF.Sin(a) * 42), c, 5);
        }
        p.Circle(cx, gy + 8, 9, Pal.DarkSteel);
        p.C.Restore();
    }
}
