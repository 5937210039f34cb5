/*
 * Draws the square slot pictures, one per family and type, plus the empty slot. The Families table
 * drives the class: Paths builds the resource names from it, Draw renders its types, and Unit puts
 * a single figure on another picture. For a square, Back paints the background and leaves a
 * rounded clip on the canvas, the family's painter draws the figure, Restore removes the clip, and
 * TypeMarks and Frame go on top. The painters share one 256 by 256 coordinate space, and the type
 * number they are given, from 1 up, picks shapes and scales sizes.
 */
using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

/// <summary>
/// Slot squares: one picture per unit type, a small side view of the family drawn heavier with the type, the type
/// shown by stars and a number chip.
/// </summary>
internal static class SquareArt
{
    /// <summary>
    /// Side of a square in pixels and of the space the painters draw in. Many positions below are
    /// plain numbers chosen for 256, so changing S alone would not resize the figures.
    /// </summary>
    private const int S = 256;
    private const float Gy = 204; // ground line inside a square

    /// <summary>
    /// Types run from 1 to Count. Ground picks a ground strip or, for flying units, two pale discs
    /// behind the figure. Folder and Prefix form the resource path, so renaming either moves the
    /// pictures: type 3 of the tanks is SquareImages/SqTanks/SqTank_type3b.
    /// </summary>
    private sealed record Family(string Folder, string Prefix, int Count, uint Back, Action<Pic, int> Draw, bool Ground);

    /// <summary>
    /// The counts add up to 42 pictures, and SqEmpty makes 43. Painters are only stored here, not
    /// run, so it does not matter that colour fields further down, such as Gun and Tyre, are
    /// initialised after this one.
    /// </summary>
    private static readonly Family[] Families =
    [
        new("SqSoldiers", "Square_type", 6, 0x6F7A4A, Soldier, true),
        new("SqVehicles", "SqVehicle_type", 5, 0x8C7E5A, Vehicle, true),
        new("SqCannons", "SqCannon_type", 5, 0x7A6A52, Cannon, true),
        new("SqPanzers", "SqPanzer_type", 5, 0x66705A, Panzer, true),
        new("SqTanks", "SqTank_type", 5, 0x5E6670, Tank, true),
        new("SqHelicopters", "SqHelicopter_type", 5, 0x5C7F96, Helicopter, false),
        new("SqAircrafts", "SqAircraft_type", 5, 0x5A7898, Aircraft, false),
        new("SqBallistics", "SqBallistics_type", 5, 0x7A5E52, Ballistics, true),
        new("SqDrones", "SqDrone_type", 1, 0x4E7388, (p, _) => Drone(p), false),
    ];

    /// <summary>Resource paths of every slot picture, "SquareImages/SqEmpty" last.</summary>
    public static IEnumerable<string> Paths() =>
        Families.SelectMany(f => Enumerable.Range(1, f.Count).Select(n => $"SquareImages/{f.Folder}/{f.Prefix}{n}b"))
            .Append("SquareImages/SqEmpty");

    /// <summary>
    /// Draws one unit of a family (by its square folder, "SqTanks") as the slot squares show it, without the square:
    /// its ground line at (x, ground), <paramref name="scale"/> times the square's size, facing left when asked.
    /// </summary>
    public static void Unit(Pic p, string folder, int type, float x, float ground, float scale, bool facingLeft = false)
    {
        // Throws when no family has exactly this folder name, case included. The type is not
        // checked against Count, so the caller has to keep it in range.
        var f = Families.First(f => f.Folder == folder);
        p.C.Save();
        p.C.Translate(x, ground);
        p.C.Scale(facingLeft ? -scale : scale, scale);
        // Transforms apply to a point from the last call to the first: the square's ground centre
        // (128, 204) goes to the origin, is scaled or mirrored there, then moves to (x, ground).
        // At scale 0.5 facing left, the point (228, 104) becomes (100, -100), then (-50, -50), and
        // lands 50 left of x and 50 above ground.
        p.C.Translate(-S / 2f, -Gy);
        if (f.Prefix == "Square_type")
        {
            // The same reduction as in Draw, so a soldier keeps his size relative to the other
            // families; its fixed point on the ground line keeps his feet there. Both places have
            // to change together.
            p.C.Scale(0.72f, 0.72f, S / 2f, Gy);
        }
        f.Draw(p, type);
        p.C.Restore();
    }

    public static void Draw(Sink sink)
    {
        foreach (var f in Families)
        {
            for (var n = 1; n <= f.Count; n++)
            {
                using var p = new Pic(S, S);
                Back(p, Pal.Hex(f.Back), f.Ground);
                if (f.Prefix == "Square_type")
                {
                    // Soldiers are tall: a little smaller so the stars stay clear of the helmet.
                    p.C.Scale(0.72f, 0.72f, S / 2f, Gy);
                }
                f.Draw(p, n);
                // Undoes in one go the clip from Back, the soldier reduction above and any scale a
                // painter left behind, as Drone does. It has to come before the marks and the
                // frame, which are laid out for the unscaled square.
                p.C.Restore();
                TypeMarks(p, n, f.Count);
                Frame(p);
                // Save rather than Sprite: the squares count as written pictures but get no pivot
                // or size entry in the manifest's sprite table.
                sink.Save(p, $"SquareImages/{f.Folder}/{f.Prefix}{n}b", "squares");
            }
        }
        using var e = new Pic(S, S);
        e.Rect(6, 6, S - 12, S - 12, Pal.Hex(0x2A333D), null, 26);
        using (var dash = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 6,
            Color = Pal.Hex(0x5D6A78),
            PathEffect = SKPathEffect.CreateDash([18, 12], 0),
        })
        {
            e.C.DrawRoundRect(new SKRect(26, 26, S - 26, S - 26), 18, 18, dash);
        }
        e.Rect(118, 88, 20, 80, Pal.Hex(0x5D6A78), null, 6);
        e.Rect(88, 118, 80, 20, Pal.Hex(0x5D6A78), null, 6);
        Frame(e);
        sink.Save(e, "SquareImages/SqEmpty", "squares");
    }

    private static void Back(Pic p, SKColor c, bool ground)
    {
        using (var clip = new SKPathBuilder())
        {
            clip.AddRoundRect(new SKRect(6, 6, S - 6, S - 6), 26, 26);
            using var path = clip.Snapshot();
            p.C.Save();
            p.C.ClipPath(path, SKClipOperation.Intersect, true);
        }
        p.VGradient(new SKRect(0, 0, S, S), [Pal.Shade(c, 1.45f), Pal.Shade(c, 1.1f), c]);
        if (ground)
        {
            // The strip runs from the ground line to the bottom, 52 high. It can be a plain
            // rectangle because the clip rounds its lower corners.
            p.Rect(0, Gy, S, S - Gy, Pal.Shade(c, 0.62f));
            p.Rect(0, Gy, S, 5, Pal.Shade(c, 0.5f));
        }
        else
        {
            p.Circle(60, 170, 50, Pal.Hex(0xFFFFFF, 40));
            p.Circle(110, 180, 40, Pal.Hex(0xFFFFFF, 40));
        }
        // The clip stays on while the unit is drawn; the caller restores it.
    }

    private static void Frame(Pic p)
    {
        // The 8 wide line is centred on the same rounded rectangle as Back's clip, so it covers 2
        // to 10 from the picture's edge and hides the clip's border. The faint second line covers
        // 11 to 13, just inside it.
        using var s = Pic.Stroke(Pal.Slate, 8);
        p.C.DrawRoundRect(new SKRect(6, 6, S - 6, S - 6), 26, 26, s);
        using var s2 = Pic.Stroke(Pal.Hex(0xFFFFFF, 50), 2);
        p.C.DrawRoundRect(new SKRect(12, 12, S - 12, S - 12), 21, 21, s2);
    }

    private static void Star(Pic p, float cx, float cy, float r, SKColor c)
    {
        var pts = new float[20];
        for (var i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, starting straight up because y grows downward. Even
            // ones lie on the outer radius and odd ones at 0.45 of it, which is 5.85 for r 13; pts
            // holds them as x, y pairs.
            var a = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i * 2] = cx + (MathF.Cos(a) * rr);
            pts[(i * 2) + 1] = cy + (MathF.Sin(a) * rr);
        }
        p.Poly(c, Pal.Hex(0x3A2A00), pts);
    }

    /// <summary>
    /// x is the centre of the first star, not its left edge. Centres are 2.1 radii apart, which
    /// leaves a tenth of a radius between stars: with r 13 the step is 27.3, and six stars from x
    /// 34 end near 184.
    /// </summary>
    public static void Stars(Pic p, float x, float y, int n, float r)
    {
        for (var i = 0; i < n; i++)
        {
            Star(p, x + (i * r * 2.1f), y, r, Pal.Amber);
        }
    }

    private static void TypeMarks(Pic p, int n, int count)
    {
        // A family with a single type, the drones, gets no stars, as there is nothing to rank; its
        // chip still shows 1.
        if (count > 1)
        {
            Stars(p, 34, 36, n, 13);
        }
        p.Rect(S - 70, S - 62, 52, 44, Pal.Slate, Pal.Amber, 10);
        p.Text(n.ToString(System.Globalization.CultureInfo.InvariantCulture), S - 44, S - 27, 38, Pal.Amber, Faces.Heading);
    }

    // ---- families -------------------------------------------------------------------------------------------

    private static readonly SKColor Skin = Pal.Hex(0xD9A77C);
    private static readonly SKColor Gun = Pal.Hex(0x2F3438);
    private static readonly SKColor Tyre = Pal.Hex(0x262626);

    private static void Soldier(Pic p, int t)
    {
        var uniform = t switch { 2 => Pal.Shade(Pal.Khaki, 0.85f), 4 => Pal.Hex(0x3A3F44), 3 or 6 => Pal.Hex(0x5E6B3A), _ => Pal.Olive };
        var prone = t == 6;
        var kneel = t == 3;
        // Only type 6 lies down, and it shares no body parts with the rest, so it is drawn whole
        // and returns. The code after this deals with types 1 to 5.
        if (prone)
        {
            // Lying behind a long rifle on a bipod.
            p.Poly(Pal.Shade(uniform, 0.85f), Pal.Line(uniform), 30, Gy - 6, 40, Gy - 30, 120, Gy - 34, 130, Gy - 8);
            p.Rect(110, Gy - 46, 60, 34, uniform, Pal.Line(uniform), 14);
            p.Circle(176, Gy - 46, 16, Skin, Pal.Line(Skin));
            p.Oval(172, Gy - 60, 22, 12, Pal.Shade(uniform, 0.8f), Pal.Line(uniform));
            p.Rect(150, Gy - 44, 96, 10, Gun, null, 3);
            p.Rect(160, Gy - 56, 30, 8, Gun, null, 3);
            p.Rect(236, Gy - 48, 16, 18, Gun, null, 3);
            p.Line(214, Gy - 36, 204, Gy - 4, Gun, 4);
            p.Line(214, Gy - 36, 228, Gy - 4, Gun, 4);
            return;
        }
        // The body is built up from the hips: the torso's top is 70 above them, the head's centre
        // 22 above that, and the weapon 24 below the torso's top. Standing gives hips 120, top 50
        // and head 28; kneeling lowers all of them by 22 through this one value, and only the legs
        // need their own shapes.
        var hipY = kneel ? Gy - 62 : Gy - 84;
        var x = 108f;
        // Legs.
        if (kneel)
        {
            p.Poly(Pal.Shade(uniform, 0.8f), Pal.Line(uniform), x - 14, hipY, x + 10, hipY, x - 30, Gy - 22, x - 70, Gy - 12, x - 70, Gy, x - 36, Gy);
            p.Poly(uniform, Pal.Line(uniform), x, hipY, x + 20, hipY - 2, x + 44, Gy - 40, x + 40, Gy, x + 24, Gy, x + 26, Gy - 36);
        }
        else
        {
            p.Poly(Pal.Shade(uniform, 0.8f), Pal.Line(uniform), x - 16, hipY, x + 4, hipY, x - 16, Gy - 4, x - 38, Gy - 4);
            p.Poly(uniform, Pal.Line(uniform), x - 2, hipY, x + 18, hipY, x + 34, Gy - 4, x + 14, Gy - 4);
        }
        p.Rect(x - 44, Gy - 12, 30, 12, Pal.Hex(0x2B2118), null, 4);
        p.Rect(x + 14, Gy - 12, 32, 12, Pal.Hex(0x2B2118), null, 4);
        // Torso and pack.
        var top = hipY - 70;
        p.Rect(x - 42, top + 8, 24, 50, Pal.Shade(uniform, 0.7f), Pal.Line(uniform), 8);
        p.Poly(uniform, Pal.Line(uniform), x - 22, hipY + 4, x - 20, top, x + 22, top, x + 26, hipY + 4);
        p.Rect(x - 22, hipY - 10, 48, 10, Pal.Shade(uniform, 0.6f));
        if (t == 2)
        {
            p.Circle(x + 18, hipY - 18, 8, Pal.Shade(Pal.Olive, 0.8f), Pal.Line(Pal.Olive));
        }
        // Head and headgear.
        var hy = top - 22;
        p.Circle(x + 4, hy, 20, t == 4 ? Pal.Hex(0x2A2D30) : Skin, Pal.Line(Skin));
        if (t == 4)
        {
            p.Rect(x + 6, hy - 6, 16, 8, Skin, null, 3);
            p.Oval(x - 2, hy - 18, 24, 10, Pal.Hex(0x8B1E24), Pal.Line(Pal.Hex(0x8B1E24)));
        }
        else if (t == 3)
        {
            p.Oval(x + 2, hy - 14, 34, 8, Pal.Shade(uniform, 0.9f), Pal.Line(uniform));
            p.Oval(x + 2, hy - 20, 20, 10, Pal.Shade(uniform, 0.9f), Pal.Line(uniform));
        }
        else
        {
            // Types 1, 2 and 5 wear the helmet. On a standing soldier its top reaches y -6, above
            // the picture; the 0.72 reduction brings it to about 53, below the stars, which end at
            // 49.
            using var helm = new SKPathBuilder();
            helm.MoveTo(x - 24, hy - 2);
            helm.QuadTo(x - 22, hy - 34, x + 6, hy - 34);
            helm.QuadTo(x + 30, hy - 32, x + 30, hy - 4);
            helm.Close();
            p.Shape(helm, Pal.Shade(Pal.Olive, 1.1f), Pal.Line(Pal.Olive));
        }
        // Arms and weapon, aimed to the right.
        var gy = top + 24;
        // Length and thickness of the weapon per type. The local gy is the barrel's centre line,
        // not the ground, so half the thickness is taken off to find the top edge.
        var (len, thick) = t switch { 1 => (110f, 10f), 2 => (96f, 10f), 3 => (140f, 8f), 4 => (72f, 12f), 5 => (120f, 16f), _ => (100f, 10f) };
        p.Rect(x - 6, gy - (thick / 2), len, thick, Gun, null, 3);
        p.Rect(x - 22, gy - 4, 34, 16, Pal.Wood, Pal.Line(Pal.Wood), 5);
        if (t == 3)
        {
            p.Rect(x + 30, gy - 20, 44, 10, Gun, null, 4);
        }
        if (t == 4)
        {
            p.Rect(x + 24, gy + 4, 12, 26, Gun, null, 3);
        }
        if (t == 5)
        {
            p.Rect(x + 20, gy + 6, 26, 22, Pal.Olive, Pal.Line(Pal.Olive), 4);
            for (var i = 0; i < 5; i++)
            {
                p.Rect(x + 22 + (i * 5), gy + 28 + (i * 4), 6, 10, Pal.Muzzle, Pal.Hex(0x6A5200));
            }
            p.Line(x + 86, gy + 4, x + 74, gy + 30, Gun, 4);
            p.Line(x + 86, gy + 4, x + 100, gy + 30, Gun, 4);
        }
        p.Poly(uniform, Pal.Line(uniform), x - 6, top + 6, x + 14, top + 6, x + 40, gy + 2, x + 30, gy + 12);
        p.Circle(x + 36, gy + 6, 7, Skin);
    }

    private static void Wheel(Pic p, float x, float y, float r)
    {
        p.Circle(x, y, r, Tyre, Pal.Hex(0x0E0E0E));
        p.Circle(x, y, r * 0.5f, Pal.Steel, Pal.Line(Pal.Steel));
        p.Circle(x, y, r * 0.16f, Pal.DarkSteel);
    }

    private static void Vehicle(Pic p, int t)
    {
        var c = t <= 2 ? Pal.Shade(Pal.Olive, 1.15f) : Pal.Mix(Pal.Olive, Pal.DarkSteel, (t - 2) / 4f);
        var wheels = t switch { 1 => 2, 2 => 3, 3 => 2, 4 => 3, _ => 4 };
        var r = t == 1 ? 22f : 24f;
        var y = Gy - r;
        switch (t)
        {
            case 1:
                p.Poly(c, Pal.Line(c), 40, y + 4, 44, y - 40, 140, y - 40, 160, y - 70, 172, y - 70, 180, y - 44, 218, y - 38, 220, y + 4);
                p.Line(100, y - 40, 124, y - 84, Pal.DarkSteel, 5);
                p.Rect(44, y - 60, 30, 20, Pal.Khaki, Pal.Line(Pal.Khaki), 6);
                break;
            case 2:
                p.Rect(30, y - 96, 140, 92, Pal.Shade(Pal.Khaki, 0.85f), Pal.Line(Pal.Khaki), 18);
                p.Poly(c, Pal.Line(c), 172, y + 4, 172, y - 70, 208, y - 70, 232, y - 36, 232, y + 4);
                p.Rect(182, y - 62, 26, 22, Pal.Hex(0x9FB8C8), Pal.Line(c), 3);
                p.Rect(30, y - 12, 200, 14, c, Pal.Line(c), 3);
                break;
            default:
                // Types 3 to 5 share one hull that grows by 12 per type, from 186 to 210 long, and
                // stays centred. The type also sets the number of small side plates, and only 5
                // has a turret.
                var len = 150 + (t * 12);
                var x0 = (S - len) / 2f;
                p.Poly(c, Pal.Line(c), x0, y + 6, x0, y - 50, x0 + 20, y - 76, x0 + len - 40, y - 76, x0 + len, y - 36, x0 + len, y + 6);
                p.Rect(x0 + len - 50, y - 66, 22, 12, Pal.Hex(0x1B1F22), null, 3);
                for (var i = 0; i < t; i++)
                {
                    p.Rect(x0 + 20 + (i * 26), y - 44, 14, 10, Pal.Shade(c, 0.6f), null, 3);
                }
                if (t == 5)
                {
                    p.Rect(x0 + 50, y - 100, 54, 26, Pal.Shade(c, 1.15f), Pal.Line(c), 8);
                    p.Rect(x0 + 100, y - 92, 70, 8, Gun, null, 3);
                }
                else
                {
                    p.Line(x0 + 70, y - 78, x0 + 110, y - 96, Gun, 6);
                }
                break;
        }
        var span = t == 1 ? 130f : t == 2 ? 170f : 110f + (t * 14);
        var first = (S - span) / 2f;
        for (var i = 0; i < wheels; i++)
        {
            // Spreads the wheels evenly from first to first + span. Type 5 has span 180 and first
            // 38, so its four wheels stand at 38, 98, 158 and 218. The Max keeps the divisor from
            // reaching zero if a type had a single wheel.
            Wheel(p, first + (i * span / Math.Max(1, wheels - 1)), y, r);
        }
    }

    private static void Cannon(Pic p, int t)
    {
        var c = Pal.Mix(Pal.Olive, Pal.DarkSteel, (t - 1) / 5f);
        // The wheel radius grows from 30 to 46 and the axle height follows from it. Trail, barrel
        // and shield are placed from the axle, so the gun rises with its wheel.
        var r = 26 + (t * 4f);
        var wx = 112f;
        var wy = Gy - r;
        var len = 90 + (t * 16);
        var th = 9 + (t * 2.5f);
        // Trail to the left, barrel up to the right.
        p.Poly(Pal.Shade(c, 0.85f), Pal.Line(c), wx, wy - 6, wx + 6, wy + 6, 24, Gy - 2, 20, Gy - 14);
        // Negative because y grows downward: the barrel points 0.42 radians, about 24 degrees,
        // above level.
        var a = -0.42f;
        var ex = wx + (MathF.Cos(a) * len);
        var ey = wy - 22 + (MathF.Sin(a) * len);
        // The wider line in the edge colour shows 3 on each side of the barrel drawn over it,
        // which serves as its outline.
        p.Line(wx - 20, wy - 12, ex, ey, Pal.Line(c), th + 6);
        p.Line(wx - 20, wy - 12, ex, ey, c, th);
        p.Line(ex - 10, ey + 4, ex + 6, ey - 2, Pal.Shade(c, 0.7f), th + 8);
        p.Poly(Pal.Shade(c, 1.1f), Pal.Line(c), wx - 6, wy - 60 - (t * 6), wx + 22, wy - 66 - (t * 6), wx + 26, wy + 2, wx - 4, wy + 4);
        Wheel(p, wx, wy, r);
        if (t >= 4)
        {
            // The second wheel has 0.7 of the radius, and its hub is lowered to match, so that
            // both touch the ground.
            Wheel(p, wx - 46, Gy - (r * 0.7f), r * 0.7f);
        }
    }

    /// <summary>
    /// x0 and x1 are the hubs of the first and last wheel; the belt reaches r beyond them, and r +
    /// 6 above and below y. Callers pass y as Gy - r - 6: with r 15 that is 183, and the belt's
    /// bottom lands on 204, the ground line.
    /// </summary>
    private static void Tracks(Pic p, float x0, float x1, float y, float r, int wheels)
    {
        p.Rect(x0 - r, y - r - 6, x1 - x0 + (2 * r), (2 * r) + 12, Tyre, Pal.Hex(0x0E0E0E), r + 6);
        for (var i = 0; i < wheels; i++)
        {
            var x = x0 + (i * (x1 - x0) / Math.Max(1, wheels - 1));
            p.Circle(x, y, r, Pal.Shade(Pal.Steel, 0.9f), Pal.Line(Pal.Steel));
            p.Circle(x, y, r * 0.35f, Pal.DarkSteel);
        }
    }

    private static void Panzer(Pic p, int t)
    {
        var c = Pal.Mix(Pal.Shade(Pal.Olive, 1.2f), Pal.DarkSteel, (t - 1) / 6f);
        var len = 150 + (t * 10);
        var x0 = (S - len) / 2f;
        var r = 15f;
        // The integer division adds a wheel at every second type: 4, 5, 5, 6, 6.
        Tracks(p, x0 + 12, x0 + len - 12, Gy - r - 6, r, 4 + (t / 2));
        // Gives 160. The belt's top is at 162 and the hull's lower edge, hy + 4, at 164, so the
        // hull overlaps the tracks by 2 and no gap shows.
        var hy = Gy - (2 * r) - 14;
        p.Poly(c, Pal.Line(c), x0 - 4, hy + 4, x0 + 8, hy - 44, x0 + len - 60, hy - 52, x0 + len + 8, hy - 14, x0 + len + 4, hy + 4);
        p.Rect(x0 + 60, hy - 78, 60, 28, Pal.Shade(c, 1.12f), Pal.Line(c), 8);
        p.Rect(x0 + 116, hy - 70, 40 + (t * 8), 8, Gun, null, 3);
        if (t >= 4)
        {
            p.Rect(x0 + 64, hy - 100, 44, 18, Pal.Shade(c, 0.8f), Pal.Line(c), 4);
        }
    }

    private static void Tank(Pic p, int t)
    {
        var c = Pal.Mix(Pal.Steel, Pal.DarkSteel, (t - 1) / 4f);
        var len = 160 + (t * 8);
        // Shifted 22 to the left of centre to leave room for the barrel: type 1 has length 168 and
        // starts at 22 instead of 44.
        var x0 = ((S - len) / 2f) - 22;
        var r = 15f;
        Tracks(p, x0 + 12, x0 + len - 12, Gy - r - 6, r, 3 + t);
        var hy = Gy - (2 * r) - 14;
        p.Poly(c, Pal.Line(c), x0 - 8, hy + 4, x0 + 10, hy - 30, x0 + len - 10, hy - 30, x0 + len + 10, hy + 4);
        var tw = 70 + (t * 6);
        var tx = x0 + (len / 2f) - (tw / 2f) - 6;
        var th = 34 + (t * 3);
        p.Poly(Pal.Shade(c, 1.12f), Pal.Line(c), tx, hy - 30, tx + 8, hy - 30 - th, tx + tw - 14, hy - 30 - th, tx + tw, hy - 38);
        var bl = 70 + (t * 12);
        var bt = 8 + (t * 1.6f);
        // The barrel's centre line lies 55 percent of the way up the turret, so it follows as the
        // turret grows.
        var by = hy - 30 - (th * 0.55f);
        p.Rect(tx + tw - 6, by - (bt / 2), bl, bt, Gun, null, 3);
        p.Rect(tx + tw - 6 + bl - 12, by - (bt / 2) - 3, 14, bt + 6, Gun, null, 3);
        p.Rect(tx + 18, hy - 40 - th, 24, 12, Pal.Shade(c, 0.85f), Pal.Line(c), 4);
    }

    private static void Helicopter(Pic p, int t)
    {
        var c = t == 5 ? Pal.Mix(Pal.Olive, Pal.Steel, 0.4f) : Pal.Mix(Pal.Shade(Pal.Olive, 1.1f), Pal.DarkSteel, (t - 1) / 5f);
        var cy = 140f;
        if (t == 5)
        {
            // Long twin-rotor troop carrier.
            p.Rect(34, cy - 40, 190, 64, c, Pal.Line(c), 28);
            p.Poly(c, Pal.Line(c), 34, cy - 10, 30, cy - 70, 70, cy - 70, 90, cy - 36);
            p.Rect(60, cy - 84, 12, 20, Gun, null, 3);
            p.Rect(186, cy - 60, 12, 24, Gun, null, 3);
            p.Line(10, cy - 86, 124, cy - 86, Pal.Hex(0x202020), 6);
            p.Line(130, cy - 62, 250, cy - 62, Pal.Hex(0x202020), 6);
            for (var i = 0; i < 5; i++)
            {
                p.Rect(70 + (i * 24), cy - 22, 14, 12, Pal.Hex(0x9FB8C8), Pal.Line(c), 3);
            }
            p.Rect(196, cy - 30, 24, 18, Pal.Hex(0x9FB8C8), Pal.Line(c), 5);
            Wheel(p, 70, cy + 30, 10);
            Wheel(p, 190, cy + 30, 10);
            return;
        }
        // The body is anchored at 210 and grows to the left: type 1 is 90 long from x 120, type 4
        // is 120 long from x 90. Wing, skids and rotor are placed from bx and body and move along.
        // Type 5 has already returned with its own layout.
        var body = 80 + (t * 10);
        var bx = 210 - body;
        // Tail boom and fin.
        p.Poly(Pal.Shade(c, 0.9f), Pal.Line(c), bx + 20, cy - 20, 30, cy - 14, 30, cy - 4, bx + 20, cy + 6);
        p.Poly(c, Pal.Line(c), 20, cy - 40, 36, cy - 40, 44, cy - 6, 26, cy - 6);
        p.Circle(28, cy - 10, 10, Pal.DarkSteel);
        if (t == 1)
        {
            p.Circle(bx + (body / 2f) + 16, cy - 10, 38, Pal.Hex(0x9FC4D8, 220), Pal.Line(c));
            p.Rect(bx, cy - 30, body / 2f, 44, c, Pal.Line(c), 16);
        }
        else
        {
            p.Poly(c, Pal.Line(c), bx, cy - 30, bx + body - 30, cy - 40, bx + body + 6, cy - 12, bx + body - 4, cy + 18, bx + 4, cy + 18);
            p.Poly(Pal.Hex(0x9FC4D8), Pal.Line(c), bx + body - 40, cy - 36, bx + body - 26, cy - 36, bx + body + 2, cy - 12, bx + body - 40, cy - 12);
        }
        if (t >= 3)
        {
            // Stub wing with rockets.
            p.Rect(bx + 30, cy + 6, 60, 10, Pal.Shade(c, 0.8f), Pal.Line(c), 3);
            for (var i = 0; i < t - 1; i++)
            {
                // One rocket fewer than the type number: two for type 3, three for type 4.
                p.Rect(bx + 30 + (i * 14), cy + 16, 10, 22, Pal.Hex(0xC9C9C9), Pal.Line(Pal.Steel), 3);
            }
            p.Rect(bx + body - 10, cy + 14, 34, 8, Gun, null, 3);
        }
        p.Line(bx + 10, cy + 34, bx + body - 6, cy + 34, Gun, 5);
        p.Line(bx + 26, cy + 18, bx + 22, cy + 34, Gun, 4);
        p.Line(bx + body - 24, cy + 18, bx + body - 20, cy + 34, Gun, 4);
        p.Rect(bx + (body / 2f) - 6, cy - 58, 12, 20, Gun, null, 3);
        p.Line(bx + (body / 2f) - 100, cy - 60, bx + (body / 2f) + 100, cy - 60, Pal.Hex(0x202020), 6);
    }

    private static void Aircraft(Pic p, int t)
    {
        var c = Pal.Mix(Pal.Hex(0x8A96A3), Pal.DarkSteel, (t - 1) / 4f);
        var cy = 134f;
        if (t == 5)
        {
            // Flying wing.
            p.Poly(c, Pal.Line(c), 20, cy + 14, 120, cy - 30, 236, cy + 4, 200, cy + 24, 160, cy + 10, 120, cy + 24, 80, cy + 10, 40, cy + 24);
            p.Poly(Pal.Hex(0x2A3440), null, 130, cy - 22, 168, cy - 10, 130, cy - 8);
            return;
        }
        // Only types 1 to 4 get here. Body, wing and engines are placed by fractions of len, 180
        // to 210, so the plane keeps its proportions as it grows.
        var len = 170 + (t * 10);
        var x0 = (S - len) / 2f;
        using (var b = new SKPathBuilder())
        {
            b.MoveTo(x0, cy - 6);
            b.LineTo(x0 + 20, cy - 18);
            b.QuadTo(x0 + (len * 0.8f), cy - 24, x0 + len, cy);
            b.QuadTo(x0 + (len * 0.8f), cy + 16, x0 + 20, cy + 10);
            b.Close();
            p.Solid(b, c);
        }
        p.Poly(Pal.Shade(c, 0.85f), Pal.Line(c), x0 + 4, cy - 8, x0 + 20, cy - 56, x0 + 46, cy - 56, x0 + 50, cy - 14);
        p.Poly(Pal.Shade(c, 0.8f), Pal.Line(c), x0 + (len * 0.42f), cy + 2, x0 + (len * 0.62f), cy + 2, x0 + (len * 0.5f), cy + 40, x0 + (len * 0.32f), cy + 40);
        p.Oval(x0 + (len * 0.82f), cy - 14, 18, 8, Pal.Hex(0x9FC4D8), Pal.Line(c));
        // Engines under the wing: none for type 1, which has a nose propeller, or type 3, which
        // gets a dark box near the tail instead; one for 2 and two for 4.
        var engines = t switch { 1 => 0, 2 => 1, 3 => 0, _ => 2 };
        for (var i = 0; i < engines; i++)
        {
            p.Rect(x0 + (len * 0.38f) + (i * 36), cy + 10, 34, 16, Pal.Shade(c, 0.9f), Pal.Line(c), 6);
            p.Line(x0 + (len * 0.38f) + (i * 36) + 36, cy + 2, x0 + (len * 0.38f) + (i * 36) + 36, cy + 34, Pal.Hex(0x222222, 150), 3);
        }
        if (t == 1)
        {
            p.Line(x0 + len + 2, cy - 18, x0 + len + 2, cy + 18, Pal.Hex(0x222222, 160), 4);
        }
        if (t == 3)
        {
            p.Rect(x0 + 30, cy - 4, 30, 14, Pal.DarkSteel, Pal.Line(c), 6);
        }
        // Bombs under the wing.
        for (var i = 0; i < Math.Min(t, 3); i++)
        {
            p.Oval(x0 + (len * 0.45f) + (i * 18), cy + 46, 7, 12, Pal.Olive, Pal.Line(Pal.Olive));
        }
    }

    private static void Ballistics(Pic p, int t)
    {
        var c = Pal.Mix(Pal.Shade(Pal.Olive, 1.1f), Pal.DarkSteel, (t - 1) / 5f);
        var wheels = t switch { 1 or 2 => 3, 3 => 3, 4 => 4, _ => 5 };
        var len = 180 + (t * 8);
        var x0 = (S - len) / 2f;
        var r = 18 + (t * 1.5f);
        var y = Gy - r;
        p.Rect(x0, y - 30, len - 40, 24, c, Pal.Line(c), 4);
        p.Poly(c, Pal.Line(c), x0 + len - 44, y - 6, x0 + len - 44, y - 64, x0 + len - 14, y - 64, x0 + len, y - 34, x0 + len, y - 6);
        p.Rect(x0 + len - 36, y - 58, 18, 18, Pal.Hex(0x9FB8C8), Pal.Line(c), 3);
        var missile = Pal.Hex(0xE4E0D6);
        switch (t)
        {
            case 1:
                p.Rect(x0 + 30, y - 70, 80, 40, Pal.Shade(c, 0.85f), Pal.Line(c), 4);
                for (var i = 0; i < 3; i++)
                {
                    p.Circle(x0 + 104, y - 60 + (i * 11), 4, Pal.Hex(0x1A1A1A));
                }
                break;
            case 2:
                // The box is laid out level and tilted by 20 degrees through the canvas. Restore
                // ends the tilt; without it the wheels after the switch would turn too.
                p.C.Save();
                p.C.RotateDegrees(-20, x0 + 40, y - 34);
                p.Rect(x0 + 20, y - 80, 120, 46, Pal.Shade(c, 0.85f), Pal.Line(c), 4);
                for (var i = 0; i < 4; i++)
                {
                    for (var j = 0; j < 2; j++)
                    {
                        p.Circle(x0 + 134, y - 72 + (i * 10), 4, Pal.Hex(0x1A1A1A));
                        _ = j;
                    }
                }
                p.C.Restore();
                break;
            default:
                var ml = 90 + (t * 20);
                var mt = 12 + (t * 3);
                p.C.Save();
                // Negative angles lift the right-hand end. Types 3, 4 and 5 tilt by 30, 32 and 34
                // degrees, with missile bodies 150, 170 and 190 long.
                p.C.RotateDegrees(-24 - (t * 2), x0 + 20, y - 36);
                p.Rect(x0 + 10, y - 40 - mt, ml, mt, missile, Pal.Line(Pal.Khaki), mt / 2f);
                p.Poly(Pal.Danger, Pal.Line(Pal.Danger), x0 + 10 + ml - 4, y - 40 - mt, x0 + 10 + ml + (mt * 1.2f), y - 40 - (mt / 2f), x0 + 10 + ml - 4, y - 40);
                p.Poly(Pal.DarkSteel, null, x0 + 10, y - 40 - mt - 8, x0 + 30, y - 40 - mt, x0 + 30, y - 40, x0 + 10, y - 32);
                p.C.Restore();
                p.Line(x0 + 70, y - 30, x0 + 96, y - 70 - (t * 6), Pal.DarkSteel, 8);
                break;
        }
        for (var i = 0; i < wheels; i++)
        {
            // Dividing by wheels - 0.4 rather than wheels - 1 ends the row 0.6 of a step short of
            // len - 40. Type 1 has a step of 148 / 2.6, about 57, and wheels at about 26, 83 and
            // 140 from x0.
            Wheel(p, x0 + 26 + (i * (len - 40) / (wheels - 0.4f)), y, r);
        }
    }

    /// <summary>
    /// Scales the canvas without saving it first, so the caller has to restore; Draw and Unit both
    /// do so right after the painter returns.
    /// </summary>
    private static void Drone(Pic p)
    {
        // A slender airframe: drawn a size up so it fills the square like the others.
        p.C.Scale(1.15f, 1.15f, 128, 150);
        var c = Pal.Hex(0xB9C0C8);
        var cy = 128f;
        using (var b = new SKPathBuilder())
        {
            b.MoveTo(40, cy - 4);
            b.LineTo(60, cy - 12);
            b.QuadTo(190, cy - 20, 224, cy - 2);
            b.QuadTo(200, cy + 12, 60, cy + 6);
            b.Close();
            p.Solid(b, c);
        }
        // V tail, the long wing edge-on, the pusher propeller and the camera ball.
        p.Poly(Pal.Shade(c, 0.85f), Pal.Line(c), 48, cy - 8, 30, cy - 44, 44, cy - 44, 70, cy - 8);
        p.Poly(Pal.Shade(c, 0.75f), Pal.Line(c), 48, cy + 2, 28, cy + 30, 42, cy + 30, 70, cy + 2);
        p.Rect(92, cy - 16, 80, 10, Pal.Shade(c, 0.9f), Pal.Line(c), 5);
        p.Line(34, cy - 24, 34, cy + 18, Pal.Hex(0x222222, 170), 4);
        p.Circle(180, cy + 16, 12, Pal.DarkSteel, Pal.Line(Pal.DarkSteel));
        p.Circle(184, cy + 16, 5, Pal.Hex(0x3A86C8));
        p.Oval(120, cy + 16, 16, 6, Pal.Olive, Pal.Line(Pal.Olive));
    }
}
