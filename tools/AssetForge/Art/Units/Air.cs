/*
 * Draws the flying units in code and registers them as templates: Helicopter, Transport, Aircraft
 * and Drone each describe one machine. Each sets its bounds and descriptive data, adds still parts
 * and animated rotors or propellers, and names the points where shots or loads come out. Shapes
 * are given in the template's own units, with y up and the nose toward positive x, and later
 * shapes cover earlier ones. The type number k, from 1 to 5, picks sizes and colours from arrays
 * and switches details on. Points and rotor positions repeat numbers from the body drawing, so
 * they must be changed with it.
 */
using SkiaSharp;
using static Tervalor.AssetForge.Art.Style;

namespace Tervalor.AssetForge.Art.Units;

/// <summary>Helicopters, bombers and the drone. Roots sit at the middle of the fuselage.</summary>
public static partial class Machines
{
    /// <summary>
    /// Goes to Animated as the frame count and also divides the rotor angles, so changing it keeps
    /// the loops closed.
    /// </summary>
    private const int RotorFrames = 4;

    /// <summary>
    /// One colour per type, read at k - 1; a further helicopter type needs an entry here as well as
    /// in the arrays inside Helicopter.
    /// </summary>
    private static readonly SKColor[] HeliColors =
        [SKColor.Parse("#8A9450"), SKColor.Parse("#5F6B33"), SKColor.Parse("#56603C"), SKColor.Parse("#3E4650"), SKColor.Parse("#4B5320")];

    private static readonly SKColor[] PlaneColors =
        [SKColor.Parse("#A3AEB9"), SKColor.Parse("#8793A0"), SKColor.Parse("#6E7B8B"), SKColor.Parse("#5A6150"), SKColor.Parse("#3C4550")];

    // ---------------- helicopters ----------------

    private static void Helicopter(ArtWriter w, int k)
    {
        // The name is used for the template and at the end of its prefab path, so both follow k.
        var name = $"helicopter_type{k}";
        var m = new Machine(w, "Helicopters", name, $"Prefabs/Supports/Helicopters/{name}");
        var col = HeliColors[k - 1];
        m.T.Datum("look", new[] { "scout", "light attack", "gunship", "heavy gunship", "tandem-rotor troop carrier" }[k - 1]);
        // Type 5 has its own shape. It must leave here, because the length and height arrays below
        // hold four entries and index 4 would be out of range.
        if (k == 5)
        {
            Transport(m, col);
            return;
        }
        var length = new[] { 3.6f, 4.2f, 4.9f, 5.5f }[k - 1];
        var h = new[] { 0.62f, 0.6f, 0.66f, 0.76f }[k - 1];
        // The origin lies under the mast, not halfway along: 38 % of the length is in front and 62
        // % behind. Type 1, 3.6 long, reaches from -2.232 to 1.368.
        var nose = length * 0.38f;
        var tail = -length * 0.62f;
        var mastY = (h / 2) + 0.28f;
        // Left, bottom, right and top of the hull only. The landing gear hangs below -h and the
        // rotor reaches past the nose, so the picture's box in the next call is larger.
        m.T.Bounds = [tail, -h, nose, mastY + 0.1f];
        m.Add("Body", "body", 0, 0, Box(tail - 0.3f, -h - 0.6f, nose + 0.4f, mastY + 0.5f), 0, c =>
        {
            // Tail boom and fin.
            using var boom = Poly(-0.4f, h * 0.2f, tail + 0.2f, h * 0.28f, tail + 0.2f, h * 0.08f, -0.4f, -h * 0.25f);
            // The boom starts at x = -0.4, inside the fuselage drawn later, so its front end is
            // hidden and no seam shows.
            Part(c, boom, col);
            using var fin = Poly(tail + 0.05f, h * 0.1f, tail + 0.5f, h * 0.22f, tail + 0.35f, h * 0.95f + 0.15f, tail + 0.15f, h * 0.95f + 0.15f);
            Part(c, fin, Mul(col, 0.95f));
            using var stab = Poly(tail + 0.3f, h * 0.05f, tail + 0.85f, h * 0.1f, tail + 0.85f, h * -0.05f, tail + 0.3f, -h * 0.12f);
            Part(c, stab, Mul(col, 0.85f));
            // Fuselage.
            using var body = new SKPathBuilder();
            body.MoveTo(-0.7f, h * 0.45f);
            // The scout's roof starts to slope 0.2 further back, which leaves room for its large
            // bubble canopy.
            body.LineTo(nose - (k == 1 ? 0.9f : 0.7f), (h / 2) + 0.05f);
            body.QuadTo(nose + 0.05f, h * 0.35f, nose, -h * 0.1f);
            body.QuadTo(nose - 0.1f, -h * 0.5f, nose - 0.5f, -h * 0.5f);
            body.LineTo(-0.6f, -h * 0.45f);
            body.QuadTo(-0.9f, -h * 0.3f, -0.85f, h * 0.1f);
            body.Close();
            using var bodyPath = body.Detach();
            Part(c, bodyPath, col, 0.34f, 0.18f);
            // Engine housing and exhaust on top.
            using var engine = RoundRect(-0.85f, (h * 0.4f) - 0.02f, 0.35f, (h / 2) + 0.18f, 0.08f);
            Part(c, engine, Mul(col, 0.9f));
            using var exhaust = RoundRect(-0.95f, (h / 2) + 0.0f, -0.7f, (h / 2) + 0.12f, 0.04f);
            Part(c, exhaust, Gunmetal, 0, 0);
            // The mast ends at h / 2 + 0.28, which is 0.1 above the engine housing. MainRotor gets
            // the same mastY, so its hub sits on the mast's tip.
            using var mast = Rect(-0.05f, (h / 2) + 0.1f, 0.05f, mastY);
            Part(c, mast, Gunmetal, 0, 0);
            // Canopy.
            if (k == 1)
            {
                using var bubble = new SKPathBuilder();
                bubble.MoveTo(nose - 1.05f, h * 0.45f);
                bubble.QuadTo(nose - 0.2f, h * 0.7f, nose - 0.02f, -h * 0.08f);
                bubble.LineTo(nose - 0.6f, -h * 0.2f);
                bubble.Close();
                using var bp = bubble.Detach();
                Kit.Window(c, bp);
            }
            else if (k == 2)
            {
                using var glass = Poly(nose - 0.9f, h * 0.45f, nose - 0.35f, h * 0.4f, nose - 0.08f, h * 0.02f, nose - 0.9f, h * 0.02f);
                Kit.Window(c, glass);
            }
            else
            {
                // Tandem cockpits, stepped.
                using var rear = Poly(nose - 1.4f, h * 0.48f, nose - 0.95f, (h / 2) + 0.12f, nose - 0.7f, h * 0.25f, nose - 1.4f, h * 0.25f);
                Kit.Window(c, rear);
                using var front = Poly(nose - 0.65f, h * 0.36f, nose - 0.35f, h * 0.34f, nose - 0.05f, h * 0.0f, nose - 0.65f, h * 0.0f);
                Kit.Window(c, front);
            }
            if (k >= 2)
            {
                // Stub wing with rocket pods; more and bigger for the heavier types.
                var pods = k == 4 ? 2 : 1;
                // The wing's lower edge, -h * 0.22, is the line that pods and missile are measured
                // from, so moving it means changing them all.
                using var wing = Poly(-0.6f, -h * 0.05f, 0.5f, -h * 0.05f, 0.4f, -h * 0.22f, -0.55f, -h * 0.22f);
                Part(c, wing, Mul(col, 0.85f));
                for (var i = 0; i < pods; i++)
                {
                    // The second pod of type 4 starts 0.55 further forward. Each pod is 0.5 + 0.05
                    // × 4 = 0.7 long, so it covers the front 0.15 of the first.
                    var px = -0.45f + (i * 0.55f);
                    // The radius grows with the type, from 0.12 for type 2 to 0.15 for type 4; a
                    // pod is twice that tall and hangs straight from the wing.
                    var pr = 0.09f + (0.015f * k);
                    using var pod = RoundRect(px, (-h * 0.22f) - (pr * 2), px + 0.5f + (0.05f * k), -h * 0.22f, pr);
                    Part(c, pod, k == 4 ? Mul(col, 0.7f) : OliveDrab);
                    // Straddles the pod's front end by 0.02 on each side, so it follows the pod's
                    // length through the same 0.05 * k.
                    using var tip = Rect(px + 0.48f + (0.05f * k), (-h * 0.22f) - (pr * 1.7f), px + 0.52f + (0.05f * k), (-h * 0.22f) - (pr * 0.3f));
                    Flat(c, tip, Black, Outline * 0.5f);
                }
                if (k >= 3)
                {
                    // Hangs clear of the pods: its top is 0.36 below the wing, while the deepest
                    // pod, type 4's, reaches 0.30.
                    using var missile = RoundRect(-0.3f, (-h * 0.22f) - 0.48f, 0.55f, (-h * 0.22f) - 0.36f, 0.06f);
                    Part(c, missile, k == 4 ? White : Sand);
                }
            }
            // Landing gear: skids for the light types, wheels for the gunships.
            if (k <= 2)
            {
                // Both struts end at -h - 0.18, inside the thickness of the skid drawn next, which
                // covers their ends.
                Line(c, -0.45f, -h * 0.45f, -0.6f, -h - 0.18f, Gunmetal, 0.05f);
                Line(c, 0.45f, -h * 0.48f, 0.6f, -h - 0.18f, Gunmetal, 0.05f);
                using var skid = RoundRect(-0.95f, -h - 0.23f, 1.05f, -h - 0.15f, 0.04f);
                Part(c, skid, Gunmetal, 0, 0);
            }
            else
            {
                Line(c, nose - 0.8f, -h * 0.45f, nose - 0.85f, -h - 0.05f, Gunmetal, 0.05f);
                using var wheel = Circle(nose - 0.85f, -h - 0.1f, 0.12f);
                Part(c, wheel, Rubber, 0.3f, 0);
                using var tailWheel = Circle(tail + 0.45f, -0.05f, 0.07f);
                Part(c, tailWheel, Rubber, 0.3f, 0);
            }
            // Side door line and markings.
            Line(c, -0.1f, h * 0.35f, -0.1f, -h * 0.35f, OutlineOf(col));
            Line(c, -0.55f, h * 0.35f, -0.55f, -h * 0.35f, OutlineOf(col));
        });
        // Nose or door gun.
        // The scout has a door gun; the attack types a chin turret.
        var gx = k == 1 ? 0.0f : nose - 0.35f;
        var gy = k == 1 ? -h * 0.35f : -h * 0.52f;
        // The gun is a part of its own, yet its shapes use the template's coordinates, with gx and
        // gy added, and not coordinates relative to the gun. The box reaches 1.1 forward, enough
        // for the longest barrel of 0.85.
        m.Add("Body/Gun", "gun", gx, gy, Box(gx - 0.3f, gy - 0.3f, gx + 1.1f, gy + 0.25f), 1, c =>
        {
            using var turret = Circle(gx, gy, 0.1f + (0.02f * k));
            Part(c, turret, Mul(col, 0.7f), 0.3f, 0.2f);
            var len = 0.45f + (0.1f * k);
            using var barrel = RoundRect(gx, gy - 0.03f - (0.005f * k), gx + len, gy + 0.03f + (0.005f * k), 0.02f);
            Part(c, barrel, Gunmetal, 0, 0);
        });
        // The same sum as gx + len in the drawing above, so the point lies at the barrel's tip;
        // change both together. For type 4 it is 0.85 in front of the gun's pivot.
        m.T.Point("Body/Gun/Muzzle", gx + 0.45f + (0.1f * k), gy);
        // Half the length plus 0.2, so the rotor grows with the hull: type 1 gets a radius of 2.0.
        MainRotor(m, "Body/Rotor", "rotor", 0, mastY, (length * 0.5f) + 0.2f, 3, 2);
        // Placed on the fin, with a radius from 0.39 for type 1 to 0.51 for type 4.
        TailRotor(m, "Body/TailRotor", "tailrotor", tail + 0.25f, h * 0.75f, 0.35f + (0.04f * k));
    }

    /// <summary>Edge-on main rotor: a faint disc and blades foreshortened by their angle.</summary>
    private static void MainRotor(Machine m, string path, string file, float x, float y, float radius, int blades, int order)
    {
        m.Animated(path, file, x, y, Box(x - radius - 0.1f, y - 0.15f, x + radius + 0.1f, y + 0.2f), order, RotorFrames, 24, (c, f) =>
        {
            using (var disc = FillPaint(WithAlpha(SKColor.Parse("#2B2F33"), 0.22f)))
            {
                c.DrawOval(new SKRect(x - radius, y - 0.04f, x + radius, y + 0.06f), disc);
            }
            for (var b = 0; b < blades; b++)
            {
                // The frames share out one full turn and the blades are spread evenly over it.
                // With 4 frames the first blade stands at 0°, 90°, 180° and 270°, and a fifth
                // frame would equal the first, so the loop has no jump.
                var a = ((f / (float)RotorFrames) + (b / (float)blades)) * 2 * MathF.PI * (1f / 1f);
                // Seen from the side, a blade's length is the cosine of its angle: full radius at
                // 0°, half at 60°, nothing at 90°, and to the left when negative.
                var reach = MathF.Cos(a) * radius;
                var depth = MathF.Sin(a);
                // The rectangle needs its left edge first, so the sign of reach decides which end
                // is the hub. The sine raises or lowers the blade by up to 0.02, which separates
                // near blades from far ones.
                using var blade = RoundRect(x + MathF.Min(0, reach), y - 0.015f + (depth * 0.02f), x + MathF.Max(0, reach), y + 0.035f + (depth * 0.02f), 0.02f);
                Part(c, blade, SKColor.Parse("#2B2F33"), 0, 0, Outline * 0.6f);
            }
            // Drawn last, so it covers the blades' inner ends and a blade that has shrunk to
            // almost nothing.
            using var hub = RoundRect(x - 0.12f, y - 0.04f, x + 0.12f, y + 0.1f, 0.04f);
            Part(c, hub, Gunmetal, 0, 0);
        }, "rotor");
    }

    /// <summary>Face-on tail rotor: a faint disc with two turning blades.</summary>
    private static void TailRotor(Machine m, string path, string file, float x, float y, float radius)
    {
        m.Animated(path, file, x, y, Box(x - radius - 0.1f, y - radius - 0.1f, x + radius + 0.1f, y + radius + 0.1f), 1, RotorFrames, 24, (c, f) =>
        {
            using (var disc = FillPaint(WithAlpha(SKColor.Parse("#2B2F33"), 0.18f)))
            {
                c.DrawCircle(x, y, radius, disc);
            }
            // Half a turn is enough here: the blade runs through the centre and looks the same
            // after 180°. Four frames give 0°, 45°, 90° and 135°.
            var a = f * MathF.PI / RotorFrames;
            var dx = MathF.Cos(a) * radius;
            var dy = MathF.Sin(a) * radius;
            using var blade = Capsule(x - dx, y - dy, x + dx, y + dy, 0.035f);
            Part(c, blade, SKColor.Parse("#2B2F33"), 0, 0, Outline * 0.6f);
            using var hub = Circle(x, y, 0.05f);
            Flat(c, hub, Gunmetal, Outline * 0.6f);
        }, "rotor");
    }

    private static void Transport(Machine m, SKColor col)
    {
        const float length = 8.4f;
        const float h = 1.25f;
        // Unlike the other helicopters, this one has its origin halfway along, so nose and tail
        // are 4.2 and -4.2.
        var nose = length / 2;
        var tail = -length / 2;
        // The height takes in the rear pylon, whose top is at h / 2 + 0.85, but not the rotor
        // blades, which reach past nose and tail.
        m.T.Bounds = [tail, -h / 2, nose, (h / 2) + 1.0f];
        m.Add("Body", "body", 0, 0, Box(tail - 0.4f, (-h / 2) - 0.6f, nose + 0.4f, (h / 2) + 1.3f), 0, c =>
        {
            // Rear pylon and ramp.
            using var pylon = Poly(tail + 0.1f, h * 0.3f, tail + 1.9f, h * 0.45f, tail + 1.6f, (h / 2) + 0.85f, tail + 0.55f, (h / 2) + 0.85f, tail + 0.1f, (h / 2) + 0.4f);
            // Drawn before the fuselage, which then covers the pylon's foot.
            Part(c, pylon, Mul(col, 0.95f));
            using var body = new SKPathBuilder();
            body.MoveTo(tail + 0.2f, h * 0.45f);
            body.LineTo(nose - 0.9f, h * 0.5f);
            body.QuadTo(nose + 0.1f, h * 0.45f, nose, -h * 0.05f);
            body.QuadTo(nose - 0.1f, -h * 0.5f, nose - 0.8f, -h * 0.5f);
            body.LineTo(tail + 1.3f, -h * 0.5f);
            // The belly turns upward here to the tail, making the slope of the loading ramp; the
            // seam line further down follows it.
            body.LineTo(tail, -h * 0.05f);
            body.Close();
            using var bp = body.Detach();
            Part(c, bp, col, 0.3f, 0.16f);
            // Fuel sponsons and wheels.
            using var sponson = RoundRect(-1.6f, -h * 0.55f, 1.4f, -h * 0.2f, 0.15f);
            Part(c, sponson, Mul(col, 0.85f));
            // One wheel under the nose and two close together at the rear of the sponson, drawn
            // after it so that they stay in front.
            foreach (var wx in new[] { nose - 1.6f, -1.1f, -0.5f })
            {
                using var wheel = Circle(wx, (-h / 2) - 0.12f, 0.17f);
                Part(c, wheel, Rubber, 0.3f, 0);
            }
            // Front pylon, engines on the rear pylon sides.
            using var front = Poly(nose - 1.9f, h * 0.45f, nose - 0.9f, h * 0.48f, nose - 1.1f, (h / 2) + 0.45f, nose - 1.7f, (h / 2) + 0.45f);
            Part(c, front, Mul(col, 0.95f));
            using var engine = RoundRect(tail + 0.6f, (h / 2) + 0.05f, tail + 2.2f, (h / 2) + 0.42f, 0.15f);
            Part(c, engine, Mul(col, 0.8f));
            using var intake = Rect(tail + 2.1f, (h / 2) + 0.1f, tail + 2.25f, (h / 2) + 0.37f);
            Flat(c, intake, Gunmetal);
            // Cockpit and cabin windows.
            using var glass = Poly(nose - 0.85f, h * 0.42f, nose - 0.25f, h * 0.35f, nose - 0.04f, h * 0.02f, nose - 0.85f, h * 0.05f);
            Kit.Window(c, glass);
            // Seven windows, 0.62 apart, run back from x = 2.7 to -1.02.
            for (var i = 0; i < 7; i++)
            {
                var wx = nose - 1.5f - (i * 0.62f);
                using var win = Circle(wx, h * 0.12f, 0.12f);
                Kit.Window(c, win);
            }
            // The door stands behind the last window. Its 0.62f * 7 repeats the loop's spacing and
            // count, so a change there must be made here too. It spans -2.04 to -1.34, which
            // leaves 0.2 to the window's rim.
            using var door = RoundRect(nose - 1.9f - (0.62f * 7), -h * 0.4f, nose - 1.2f - (0.62f * 7), h * 0.35f, 0.04f);
            Flat(c, door, Mul(col, 0.85f));
            Line(c, tail + 1.3f, -h * 0.5f, tail + 0.3f, h * 0.1f, OutlineOf(col));
            using var stripe = Rect(-0.2f, -h * 0.38f, 0.5f, -h * 0.2f);
            Flat(c, stripe, Sand, Outline * 0.6f);
        });
        // Each rotor sits 0.1 above its pylon's top, near the middle of it. The hubs are 5.9 apart
        // with a radius of 3.0 each, so the discs overlap by 0.1; the rear one is 0.4 higher and
        // has the higher order.
        MainRotor(m, "Body/Rotor", "rotor", nose - 1.4f, (h / 2) + 0.55f, 3.0f, 3, 2);
        // The second rotor needs a path and file name of its own, because both belong to the same
        // template.
        MainRotor(m, "Body/Rotor2", "rotor2", tail + 1.1f, (h / 2) + 0.95f, 3.0f, 3, 3);
        m.Add("Body/Gun", "gun", nose - 1.3f, -h * 0.1f, Box(nose - 1.6f, -h * 0.4f, nose - 0.3f, h * 0.2f), 1, c =>
        {
            using var barrel = RoundRect(nose - 1.3f, (-h * 0.1f) - 0.03f, nose - 0.65f, (-h * 0.1f) + 0.03f, 0.02f);
            Part(c, barrel, Gunmetal, 0, 0);
            using var body = RoundRect(nose - 1.45f, (-h * 0.1f) - 0.06f, nose - 1.15f, (-h * 0.1f) + 0.08f, 0.03f);
            Part(c, body, Gunmetal, 0.3f, 0.2f);
        });
        // The tip of the barrel drawn above, at nose - 0.65.
        m.T.Point("Body/Gun/Muzzle", nose - 0.65f, -h * 0.1f);
        // On the belly line, a little behind the middle; this is the helicopter type that has such
        // a point.
        m.T.Point("Drop", -1.0f, -h * 0.5f);
    }

    // ---------------- bombers ----------------

    private static void Aircraft(ArtWriter w, int k)
    {
        var name = $"aircraft_type{k}";
        // The enemy loads the same template through "Prefabs/Supports/AirCrafts/".
        var m = new Machine(w, "Aircraft", name, $"Prefabs/Supports/Aircrafts/{name}");
        var col = PlaneColors[k - 1];
        // Types 1 to 3 are jets, 4 and 5 propeller bombers. The flag decides wing shape, nose,
        // cockpit, load and whether there is a propeller part.
        var jet = k <= 3;
        var length = new[] { 5.0f, 6.0f, 8.0f, 9.0f, 11.0f }[k - 1];
        var r = new[] { 0.32f, 0.36f, 0.45f, 0.55f, 0.66f }[k - 1];
        // The origin is halfway along the fuselage and on its centre line, where r is half the
        // fuselage's height.
        var nose = length * 0.5f;
        var tail = -length * 0.5f;
        var finH = r * (jet ? 2.9f : 2.6f);
        // The fuselage alone: the fin rises to finH, nearly three times r for the jets, and the
        // load hangs below -r. The picture's box below allows for both.
        m.T.Bounds = [tail, -r, nose, r];
        m.T.Datum("look", new[] { "light attack jet", "fighter-bomber", "jet bomber", "four-engine bomber", "six-engine strategic bomber" }[k - 1]);
        m.T.Datum("engine", jet ? "jet" : "propeller");
        m.Add("Body", "body", 0, 0, Box(tail - 0.3f, -r - 1.2f, nose + 0.6f, finH + 0.5f), 0, c =>
        {
            // Far wing (darker), tail fin, fuselage, near wing.
            var wingRoot = jet ? 0.1f * length : 0.08f * length;
            // Wing measures scale with the length. A type 1 jet, 5 long, gets a sweep of 1.0 and a
            // chord of 1.1; type 5, 11 long, gets 0.66 and 1.65, a much straighter wing.
            var sweep = jet ? length * 0.2f : length * 0.06f;
            var chord = jet ? length * 0.22f : length * 0.15f;
            using (var farWing = Poly(wingRoot, r * 0.3f, wingRoot - chord, r * 0.3f, wingRoot - chord - sweep, r * 1.1f, wingRoot - sweep - (chord * 0.35f), r * 1.1f))
            {
                // The far wing rises above the fuselage and the near one drops below its centre
                // line, which gives depth to a side view. This one comes first, so the fuselage
                // covers its root.
                Part(c, farWing, Mul(col, 0.7f), 0, 0.1f);
            }
            using (var fin = Poly(tail + (length * 0.04f), r * 0.3f, tail + (length * 0.2f), r * 0.5f, tail + (length * 0.1f), finH, tail + (length * 0.03f), finH))
            {
                Part(c, fin, Mul(col, 0.95f));
                using var flash = Rect(tail + (length * 0.06f), finH * 0.65f, tail + (length * 0.11f), finH * 0.8f);
                Flat(c, flash, Sand, Outline * 0.5f);
            }
            using (var body = new SKPathBuilder())
            {
                body.MoveTo(tail, r * 0.45f);
                body.LineTo(nose - (length * 0.18f), r);
                // Both noses start at the same point on the back and end on the belly at -r; the
                // jet's comes to a tip on the centre line, the bomber's is blunter and a little
                // lower.
                if (jet)
                {
                    body.QuadTo(nose - (length * 0.05f), r * 0.8f, nose, 0);
                    body.QuadTo(nose - (length * 0.06f), -r * 0.7f, nose - (length * 0.2f), -r);
                }
                else
                {
                    body.QuadTo(nose + 0.05f, r * 0.9f, nose, -r * 0.1f);
                    body.QuadTo(nose - 0.1f, -r, nose - (length * 0.15f), -r);
                }
                body.LineTo(tail + (length * 0.25f), -r * 0.95f);
                body.LineTo(tail, r * 0.05f);
                body.Close();
                using var bp = body.Detach();
                Part(c, bp, col, 0.32f, 0.2f);
                if (k >= 4)
                {
                    Kit.Camo(c, bp, Mul(col, 0.82f), 700 + k, 10, r * 0.5f);
                }
            }
            using (var stab = Poly(tail + (length * 0.02f), r * 0.35f, tail + (length * 0.16f), r * 0.35f, tail + (length * 0.1f), r * 0.15f, tail - (length * 0.01f), r * 0.15f))
            {
                Part(c, stab, Mul(col, 0.85f));
            }
            // Cockpit: a bubble for the jets, a glazed nose for the bombers.
            if (jet)
            {
                using var canopy = new SKPathBuilder();
                canopy.MoveTo(nose - (length * 0.3f), r * 0.9f);
                canopy.QuadTo(nose - (length * 0.22f), r * 1.75f, nose - (length * 0.1f), r * 0.75f);
                canopy.Close();
                using var cp = canopy.Detach();
                Kit.Window(c, cp);
                // The jet bomber has a glazed nose tip as well as its canopy.
                if (k == 3)
                {
                    using var glaze = Poly(nose - 0.02f, 0, nose - (length * 0.06f), r * 0.6f, nose - (length * 0.06f), -r * 0.3f);
                    Kit.Window(c, glaze);
                }
                // Intake and exhaust.
                using var intake = Poly(nose - (length * 0.32f), -r * 0.1f, nose - (length * 0.24f), -r * 0.05f, nose - (length * 0.24f), -r * 0.7f, nose - (length * 0.32f), -r * 0.8f);
                Flat(c, intake, Gunmetal);
                using var nozzle = RoundRect(tail - 0.15f, -r * 0.25f, tail + 0.2f, r * 0.4f, 0.05f);
                Part(c, nozzle, Gunmetal, 0.3f, 0.2f);
            }
            else
            {
                using var glazed = new SKPathBuilder();
                glazed.MoveTo(nose - (length * 0.06f), r * 0.85f);
                glazed.QuadTo(nose + 0.04f, r * 0.7f, nose, -r * 0.1f);
                glazed.LineTo(nose - (length * 0.06f), -r * 0.3f);
                glazed.Close();
                using var gp = glazed.Detach();
                Kit.Window(c, gp);
                using var cockpit = Poly(nose - (length * 0.16f), r * 0.95f, nose - (length * 0.1f), r * 1.25f, nose - (length * 0.07f), r * 0.9f);
                Kit.Window(c, cockpit);
                // Gun turrets on top and in the tail.
                using var dorsal = new SKPathBuilder();
                dorsal.AddArc(new SKRect(-length * 0.08f, r * 0.6f, length * 0.02f, r * 1.5f), 0, -180);
                dorsal.Close();
                using var dp = dorsal.Detach();
                Kit.Window(c, dp);
                Line(c, length * 0.0f, r * 1.15f, length * 0.08f, r * 1.2f, Gunmetal, 0.04f);
                using var tailGun = Poly(tail - 0.05f, r * 0.35f, tail + 0.35f, r * 0.45f, tail + 0.35f, r * 0.0f, tail - 0.05f, r * 0.1f);
                Kit.Window(c, tailGun);
            }
            // Near wing.
            using (var wing = Poly(wingRoot + 0.2f, -r * 0.1f, wingRoot - chord, -r * 0.2f, wingRoot - chord - (sweep * 0.3f), -r * 0.55f, wingRoot + 0.1f - (sweep * 0.2f), -r * 0.45f))
            {
                // Drawn after fuselage and stabilizer and slightly lighter than the hull, so it
                // reads as the nearer wing.
                Part(c, wing, Mul(col, 1.05f), 0.2f, 0.2f);
            }
            if (jet)
            {
                // Bombs under the wing.
                var bombs = k;
                // As many bombs as the type number. Each is 0.55 long and they start 0.55 apart,
                // so they lie end to end from front to back.
                for (var i = 0; i < bombs; i++)
                {
                    var bx = wingRoot - (chord * 0.3f) - (i * 0.55f);
                    using var bomb = RoundRect(bx - 0.3f, -r - 0.15f, bx + 0.25f, -r + 0.05f, 0.1f);
                    Part(c, bomb, OliveDrab, 0.3f, 0.2f);
                }
                if (k == 3)
                {
                    // The pod is drawn over the lower edge of the bombs, and its dark mouth
                    // straddles the front end at wingRoot - 0.3.
                    using var pod = RoundRect(wingRoot - chord - 0.2f, -r - 0.45f, wingRoot - 0.3f, -r - 0.08f, 0.18f);
                    Part(c, pod, Mul(col, 0.85f));
                    using var podMouth = Rect(wingRoot - 0.32f, -r - 0.4f, wingRoot - 0.26f, -r - 0.13f);
                    Flat(c, podMouth, Black, Outline * 0.5f);
                }
            }
            else
            {
                // Engine nacelles: two on the near wing for type 4, three for type 5.
                foreach (var nx in Nacelles(k, length))
                {
                    // nx is the front of the engine and the nacelle runs back from it by a tenth
                    // of the length. The centre line is at -r * 0.3, the height the propellers
                    // below turn at.
                    using var nac = RoundRect(nx - (length * 0.1f), -r * 0.55f, nx, -r * 0.05f, r * 0.2f);
                    Part(c, nac, Mul(col, 0.92f));
                    using var cowl = RoundRect(nx - 0.1f, -r * 0.6f, nx + 0.05f, 0, 0.04f);
                    Part(c, cowl, Gunmetal, 0, 0);
                }
                using var bay = RoundRect(-length * 0.12f, -r * 0.98f, length * 0.06f, -r * 0.78f, 0.03f);
                Flat(c, bay, Mul(col, 0.7f));
            }
            // A plain roundel: the side of an aircraft shows in the way it faces.
            using var roundel = Circle(-length * 0.25f, 0, r * 0.32f);
            Flat(c, roundel, White, Outline * 0.6f);
            using var inner = Circle(-length * 0.25f, 0, r * 0.14f);
            Flat(c, inner, OliveDrab, 0);
        });
        // Jets get no such part, so code that looks for "Props" finds it on types 4 and 5 only.
        if (!jet)
        {
            // The same positions as the nacelles in the body picture, which keeps each propeller
            // in front of its engine.
            var xs = Nacelles(k, length);
            // All propellers share one set of frames, so the box runs from the rearmost engine to
            // the foremost.
            m.Animated("Props", "props", 0, 0, Box(xs.Min() - 0.3f, -r * 2.2f, xs.Max() + 0.4f, r * 1.4f), 1, RotorFrames, 24, (c, f) =>
            {
                var pr = r * 0.95f;
                foreach (var nx in xs)
                {
                    var py = -r * 0.3f;
                    using (var disc = FillPaint(WithAlpha(SKColor.Parse("#2B2F33"), 0.2f)))
                    {
                        // The plane is seen from the side, so the propeller's disc is a thin
                        // upright ellipse, 0.1 wide and 2 * pr high.
                        c.DrawOval(new SKRect(nx + 0.02f, py - pr, nx + 0.12f, py + pr), disc);
                    }
                    for (var b = 0; b < 3; b++)
                    {
                        // One full turn over the frames, with the blades 120° apart. In frame 0
                        // the cosines are 1, -0.5 and -0.5: one blade points up at full length and
                        // two down at half.
                        var a = ((f / (float)RotorFrames) + (b / 3f)) * 2 * MathF.PI / 1f;
                        var reach = MathF.Cos(a) * pr;
                        // Foreshortened like the main rotor's blades, but upright: reach sets the
                        // height here and the width stays at 0.06.
                        using var blade = RoundRect(nx + 0.04f, py + MathF.Min(0, reach), nx + 0.1f, py + MathF.Max(0, reach), 0.03f);
                        Part(c, blade, SKColor.Parse("#2B2F33"), 0, 0, Outline * 0.5f);
                    }
                    using var spinner = Ellipse(nx + 0.08f, py, 0.08f, 0.1f);
                    Flat(c, spinner, Sand, Outline * 0.6f);
                }
            }, "propeller");
        }
        // At the middle of the bay door drawn for the propeller types, which runs from -0.12 to
        // 0.06 of the length. Jets have the point at the same place without a door.
        m.T.Point("BombBay", -length * 0.03f, -r);
    }

    /// <summary>
    /// Front ends of the engines on the near wing, foremost first; those of the far wing are not
    /// drawn. Type 4, 9 long, gives 1.26 and -0.36. Any k other than 4 gets three positions, so
    /// call this for the propeller types only.
    /// </summary>
    private static float[] Nacelles(int k, float length) => k == 4 ? [length * 0.14f, -length * 0.04f] : [length * 0.16f, length * 0.02f, -length * 0.12f];

    // ---------------- drone ----------------

    private static void Drone(ArtWriter w)
    {
        var m = new Machine(w, "Drones", "drone_type1", "Prefabs/Supports/Drones/drone_type1");
        var col = SKColor.Parse("#3C4550");
        m.T.Bounds = [-0.8f, -0.35f, 0.8f, 0.35f];
        m.T.Datum("look", "quadcopter bomb drone");
        // The bomb is painted into the body picture and is not a part that can be hidden or moved
        // by itself.
        m.Add("Body", "body", 0, 0, Box(-1f, -0.7f, 1f, 0.6f), 0, c =>
        {
            // Arms to the two visible rotors, body pod, camera, bomb clamp, legs.
            using var arm = RoundRect(-0.62f, 0.02f, 0.62f, 0.1f, 0.04f);
            Part(c, arm, Mul(col, 0.85f), 0.3f, 0.2f);
            // The motors stand at ±0.6, the same positions the rotors use below. The legs slant
            // outward from 0.42 to 0.51.
            foreach (var x in new[] { -0.6f, 0.6f })
            {
                using var motor = RoundRect(x - 0.07f, 0.05f, x + 0.07f, 0.22f, 0.03f);
                Part(c, motor, Gunmetal, 0.3f, 0.2f);
                Line(c, x * 0.7f, 0.02f, x * 0.85f, -0.3f, Gunmetal, 0.035f);
            }
            using var body = RoundRect(-0.32f, -0.12f, 0.32f, 0.16f, 0.1f);
            Part(c, body, col, 0.3f, 0.25f);
            using var stripe = Rect(-0.32f, -0.02f, 0.32f, 0.03f);
            Flat(c, stripe, OliveDrab, 0);
            using var cam = Circle(0.2f, -0.17f, 0.07f);
            Part(c, cam, Black, 0.3f, 0.2f);
            using var lens = Circle(0.24f, -0.17f, 0.03f);
            Flat(c, lens, Glass, 0);
            using var light = Circle(-0.26f, 0.06f, 0.025f);
            Flat(c, light, FireRed, 0);
            using var clamp = Rect(-0.06f, -0.12f, 0.06f, -0.2f);
            Flat(c, clamp, Gunmetal);
            using var bomb = RoundRect(-0.15f, -0.34f, 0.13f, -0.2f, 0.07f);
            Part(c, bomb, OliveDrab, 0.3f, 0.2f);
        });
        // Both rotors are one part. Their discs end at ±0.94, inside the box's ±1.
        m.Animated("Rotors", "rotors", 0, 0.24f, Box(-1f, 0.1f, 1f, 0.4f), 1, RotorFrames, 24, (c, f) =>
        {
            foreach (var x in new[] { -0.6f, 0.6f })
            {
                using (var disc = FillPaint(WithAlpha(SKColor.Parse("#2B2F33"), 0.22f)))
                {
                    c.DrawOval(new SKRect(x - 0.34f, 0.2f, x + 0.34f, 0.27f), disc);
                }
                var a = (f / (float)RotorFrames) * MathF.PI * (x > 0 ? 1 : -1);
                // Half a turn over the frames, since the blade reaches equally to both sides: the
                // half-lengths are 0.34, 0.24, 0 and 0.24.
                var reach = MathF.Cos(a) * 0.34f;
                using var blade = RoundRect(x - MathF.Abs(reach), 0.215f, x + MathF.Abs(reach), 0.245f, 0.015f);
                Part(c, blade, SKColor.Parse("#2B2F33"), 0, 0, Outline * 0.5f);
            }
        }, "rotor");
        // Inside the painted bomb, which spans y from -0.34 to -0.2.
        m.T.Point("BombDrop", 0, -0.3f);
    }
}
