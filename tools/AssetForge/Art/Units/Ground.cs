/*
 * Draws side views of ground machines with SkiaSharp and describes them to a Machine as named
 * parts. A family method takes a type number k from 1 to 5, derives sizes and colours from it,
 * then hands over bounds, text data, a shadow, wheels and part callbacks that paint the shapes.
 * Coordinates have x running forward and y running up from the ground at 0; part callbacks paint
 * in these machine coordinates, while wheel callbacks paint around the origin. Part names are
 * slash-separated paths, so a barrel's path begins with its turret's. Panzer and Tank share
 * SecondaryGun for the roof weapon, and Ballistics calls MissileShape for its two largest types.
 */
using SkiaSharp;
using static Tervalor.AssetForge.Art.Style;

namespace Tervalor.AssetForge.Art.Units;

/// <summary>Troop carriers, panzers, tanks, cannons and missile launchers.</summary>
public static partial class Machines
{
    /// <summary>
    /// Palettes are read with k - 1, so type 1 takes the first entry and type 5 the last. A k
    /// outside 1 to 5 throws IndexOutOfRangeException, and a sixth type would need an entry here as
    /// well as in the per-type arrays inside the methods.
    /// </summary>
    private static readonly SKColor[] VehicleColors =
        [SKColor.Parse("#76833F"), SKColor.Parse("#5F6B33"), SKColor.Parse("#4B5320"), SKColor.Parse("#5C6670"), SKColor.Parse("#3C4550")];

    private static readonly SKColor[] PanzerColors =
        [SKColor.Parse("#C3B091"), SKColor.Parse("#B09C70"), SKColor.Parse("#9A8A5E"), SKColor.Parse("#84795A"), SKColor.Parse("#625C4C")];

    private static readonly SKColor[] TankColors =
        [SKColor.Parse("#6F7D3C"), SKColor.Parse("#566230"), SKColor.Parse("#4B5320"), SKColor.Parse("#4A535E"), SKColor.Parse("#343B45")];

    /// <summary>
    /// Takes the lower y before the upper one. SKRect's second argument is its Top, so with y
    /// running up Top holds the smaller value and Height stays positive.
    /// </summary>
    private static SKRect Box(float l, float b, float r, float t) => new(l, b, r, t);

    // ---------------- troop carriers ----------------

    private static void Vehicle(ArtWriter w, int k)
    {
        // The name serves twice, as the machine's own name and as the last segment of the prefab
        // path, so renaming it changes both.
        var name = $"vehicle_type{k}";
        var m = new Machine(w, "Vehicles", name, $"Prefabs/Supports/Vehicles/{name}");
        var col = VehicleColors[k - 1];
        var length = new[] { 3.0f, 3.5f, 4.1f, 4.5f, 4.9f }[k - 1];
        var r = new[] { 0.34f, 0.38f, 0.41f, 0.45f, 0.5f }[k - 1];
        var hx = length / 2;
        // Sits slightly above the axle line, which is at height r for a tyre that touches y = 0.
        // For type 1 that is 0.357 against 0.34. Body shapes are measured up from this value.
        var floor = r * 1.05f;
        // Axle x positions run from front to rear. The rear pair of types 3 to 5 is 2.15 radii
        // apart, which leaves 0.15 r between the tyres: type 3 has r = 0.41 and hx = 2.05, giving
        // axles at 1.35, about -0.47 and -1.35. A factor under 2 would make the tyres overlap.
        float[] axles = k switch
        {
            1 => [hx - 0.6f, -hx + 0.6f],
            2 => [hx - 0.65f, -hx + 0.75f],
            _ => [hx - 0.7f, -hx + 0.7f + (r * 2.15f), -hx + 0.7f],
        };
        // The order is left, bottom, right, top, with the bottom on the ground at 0.
        m.T.Bounds = [-hx, 0, hx, floor + 1.3f];
        m.T.Datum("look", new[] { "open jeep", "light truck", "covered truck", "armoured truck", "mine-proof carrier" }[k - 1]);
        m.Shadow(length);
        // Shapes are painted in call order, so later ones cover earlier ones. Moving a call inside
        // the callback changes what is hidden.
        m.Add("Body", "body", 0, floor, Box(-hx - 0.3f, -0.1f, hx + 0.4f, floor + 1.9f), 0, c =>
        {
            var canvas = Mix(Khaki, col, 0.25f);
            if (k == 1)
            {
                // Open jeep: low tub, windscreen, roll bar, spare wheel.
                using var tub = Poly(-hx, floor - 0.05f, hx - 0.05f, floor - 0.05f, hx + 0.05f, floor + 0.3f, hx - 0.9f, floor + 0.42f, -hx, floor + 0.48f);
                Part(c, tub, col);
                using var seat = RoundRect(-0.55f, floor + 0.4f, -0.15f, floor + 0.75f, 0.06f);
                Part(c, seat, Mul(col, 0.75f));
                Line(c, hx - 0.95f, floor + 0.42f, hx - 1.15f, floor + 0.95f, Gunmetal, 0.05f);
                using var screen = Poly(hx - 0.93f, floor + 0.44f, hx - 1.12f, floor + 0.92f, hx - 1.05f, floor + 0.93f, hx - 0.86f, floor + 0.45f);
                Kit.Window(c, screen);
                // Driver and passenger, a roll bar behind them.
                Kit.Crew(c, 0.05f, floor + 0.42f, SKColor.Parse("#56622E"));
                Kit.Crew(c, -0.55f, floor + 0.45f, SKColor.Parse("#56622E"));
                Line(c, -0.95f, floor + 0.44f, -0.88f, floor + 1.1f, Gunmetal, 0.06f);
                Line(c, -0.88f, floor + 1.1f, -0.6f, floor + 1.12f, Gunmetal, 0.06f);
                // Painted after the seat and the two figures so that it covers what lies below its
                // top edge, which makes them appear to sit inside the tub.
                using var door = Poly(-hx + 0.4f, floor - 0.05f, hx - 1.0f, floor - 0.05f, hx - 1.0f, floor + 0.42f, -hx + 0.4f, floor + 0.46f);
                Part(c, door, col);
                // Kit.Wheel takes no position and paints around the origin, so the canvas is moved
                // to the spare wheel's centre first. Without the Restore, the bumper and light
                // below would be shifted too.
                c.Save();
                c.Translate(-hx - 0.05f, floor + 0.3f);
                Kit.Wheel(c, r * 0.85f, Mul(col, 0.9f));
                c.Restore();
                using var bumper = RoundRect(hx - 0.1f, floor - 0.08f, hx + 0.12f, floor + 0.12f, 0.03f);
                Part(c, bumper, Gunmetal);
                using var light = Circle(hx - 0.05f, floor + 0.25f, 0.06f);
                Flat(c, light, MuzzleYellow);
                // Leaves only this callback. The wheels and the patch after m.Add are still added
                // for type 1, while the painting code below runs for types 2 to 5 alone.
                return;
            }
            var armoured = k >= 4;
            // Indexed by k itself, not k - 1, so the first two zeros are padding: index 0 matches
            // no type, and type 1 has already returned. Type 2 reads 1.25 and type 5 reads 1.45.
            var top = floor + new[] { 0f, 0f, 1.25f, 1.2f, 1.35f, 1.45f }[k];
            // The rear edge of the cab and the front limit of the load space. The cover, bed,
            // slits, rivets and exhaust are placed from it, so moving it shifts them together.
            var cabX = hx - (armoured ? 1.3f : 1.15f);
            // Chassis rail.
            using (var rail = Rect(-hx + 0.1f, floor - 0.12f, hx - 0.1f, floor + 0.1f))
            {
                Part(c, rail, Mul(col, 0.6f), 0, 0);
            }
            // Troop compartment.
            if (!armoured)
            {
                using var bed = Rect(-hx, floor, cabX - 0.05f, floor + 0.42f);
                Part(c, bed, col);
                using var cover = new SKPathBuilder();
                cover.MoveTo(-hx + 0.05f, floor + 0.4f);
                cover.LineTo(-hx + 0.05f, top - 0.15f);
                cover.QuadTo(-hx + 0.1f, top, -hx + 0.3f, top);
                cover.LineTo(cabX - 0.3f, top);
                cover.QuadTo(cabX - 0.12f, top, cabX - 0.1f, top - 0.15f);
                cover.LineTo(cabX - 0.1f, floor + 0.4f);
                cover.Close();
                // Detach hands the finished outline over as a separate SKPath, which needs its own
                // disposal besides the builder's.
                using var coverPath = cover.Detach();
                Part(c, coverPath, canvas, 0.25f, 0.2f);
                // The number of ribs follows from the length of the load space. Type 2 has hx =
                // 1.75 and cabX = 0.6, so ribs fall at -1.25, -0.8, -0.35 and 0.1, and the next
                // one at 0.55 is past the limit of 0.3.
                for (var x = -hx + 0.5f; x < cabX - 0.3f; x += 0.45f)
                {
                    Line(c, x, floor + 0.45f, x, top - 0.03f, Mul(canvas, 0.7f), 0.02f);
                }
            }
            else
            {
                // Runs 0.25 past the cab's rear edge at cabX - 0.05. The cab is painted later over
                // that overlap, so no gap shows between the two.
                using var boxPath = Poly(-hx, floor, cabX + 0.2f, floor, cabX + 0.2f, top, -hx + 0.15f, top, -hx, top - 0.2f);
                Part(c, boxPath, col);
                if (k == 5)
                {
                    Kit.Camo(c, boxPath, Mul(col, 0.8f), 51, 9, 0.22f);
                }
                // The limit applies to a slit's left end, and a slit is 0.3 wide, so it can reach
                // at most cabX + 0.1, still inside the box that ends at cabX + 0.2. Type 4 gets
                // five slits, from -1.8 to 0.4.
                for (var x = -hx + 0.45f; x < cabX - 0.2f; x += 0.55f)
                {
                    using var slit = RoundRect(x, top - 0.38f, x + 0.3f, top - 0.3f, 0.02f);
                    Flat(c, slit, Black, Outline * 0.5f);
                }
                using var door = RoundRect(-hx + 0.08f, floor + 0.12f, -hx + 0.5f, top - 0.5f, 0.03f);
                Flat(c, door, Mul(col, 0.88f));
                Kit.Rivets(c, -hx + 0.15f, cabX, floor + 0.08f, 0.22f, col);
                Kit.Rivets(c, -hx + 0.3f, cabX, top - 0.08f, 0.22f, col);
            }
            // Cab with bonnet.
            var cabTop = armoured ? top : floor + 1.05f + (k * 0.04f);
            using (var cab = new SKPathBuilder())
            {
                cab.MoveTo(cabX - 0.05f, floor);
                cab.LineTo(hx + 0.05f, floor);
                cab.LineTo(hx + 0.08f, floor + 0.5f);
                cab.LineTo(hx - 0.55f, floor + 0.62f);
                cab.LineTo(hx - 0.72f, cabTop);
                cab.LineTo(cabX - 0.05f, cabTop);
                cab.Close();
                Part(c, cab, col);
            }
            using (var win = Poly(hx - 0.62f, floor + 0.68f, hx - 0.78f, cabTop - 0.08f, cabX + 0.12f, cabTop - 0.08f, cabX + 0.12f, floor + 0.68f))
            {
                if (armoured)
                {
                    // Armoured cabs get a shorter pane that stops at hx - 1.05 instead of running
                    // back to cabX + 0.12; the larger outline is then left unpainted.
                    using var small = Poly(hx - 0.64f, floor + 0.72f, hx - 0.76f, cabTop - 0.12f, hx - 1.05f, cabTop - 0.12f, hx - 1.05f, floor + 0.72f);
                    Kit.Window(c, small);
                    c.Save();
                    // The figure is larger than the pane, so it is clipped to the window outline
                    // and painted after the glass. Save and Restore bracket the clip, because
                    // otherwise everything painted later would be cut to the window as well.
                    c.ClipPath(small, SKClipOperation.Intersect, true);
                    Kit.Crew(c, hx - 0.9f, floor + 0.6f, SKColor.Parse("#56622E"));
                    c.Restore();
                }
                else
                {
                    Kit.Window(c, win);
                }
                if (!armoured)
                {
                    // The driver, seen through the side window.
                    c.Save();
                    c.ClipPath(win, SKClipOperation.Intersect, true);
                    Kit.Crew(c, hx - 1.0f, floor + 0.55f, SKColor.Parse("#56622E"));
                    c.Restore();
                }
            }
            using (var grille = Rect(hx - 0.05f, floor + 0.1f, hx + 0.06f, floor + 0.45f))
            {
                Flat(c, grille, Gunmetal);
            }
            using (var light = Circle(hx + 0.02f, floor + 0.38f, 0.055f))
            {
                Flat(c, light, MuzzleYellow);
            }
            // Mudguards over the wheels.
            foreach (var ax in axles)
            {
                using var guard = new SKPathBuilder();
                // Subtracting 0.05 r from the floor puts the arc's centre at 1.05 r - 0.05 r = r,
                // level with the axle, so the guard keeps an even 0.08 from the tyre. Skia
                // measures angles from +x towards +y, and as y runs up here, 0 to 180 is the upper
                // half.
                guard.AddArc(new SKRect(ax - r - 0.08f, floor - r - 0.08f - (r * 0.05f), ax + r + 0.08f, floor + r + 0.08f - (r * 0.05f)), 0, 180);
                using var gp = guard.Detach();
                using var gpaint = StrokePaint(Mul(col, 0.55f), 0.07f);
                c.DrawPath(gp, gpaint);
            }
            if (k == 5)
            {
                // Roof gun ring.
                using var ring = RoundRect(-0.2f, top, 0.4f, top + 0.16f, 0.05f);
                Part(c, ring, Mul(col, 0.85f));
                Line(c, 0.25f, top + 0.2f, 0.95f, top + 0.22f, Gunmetal, 0.06f);
                using var shield = RoundRect(0.1f, top + 0.12f, 0.32f, top + 0.42f, 0.03f);
                Part(c, shield, col);
            }
            Kit.Exhaust(c, cabX - 0.12f, cabTop - 0.05f);
        });
        m.Wheels("Wheel", axles, r, 1, (c, rr) => Kit.Wheel(c, rr, Mul(col, 0.9f)));
        // Beyond type 1, the patch sits 35% of the way along the space behind the cab, taken as
        // the length minus 1.2. Type 2: -1.75 + 2.3 * 0.35 = -0.945.
        var patchX = k == 1 ? -0.35f : (-hx + ((hx - 1.2f + hx) * 0.35f));
        m.Patch(patchX, floor + (k == 1 ? 0.22f : 0.55f), 0.3f + (k * 0.02f));
    }

    // ---------------- panzers: wheeled light armour ----------------

    private static void Panzer(ArtWriter w, int k)
    {
        var name = $"panzer_type{k}";
        var m = new Machine(w, "Panzers", name, $"Prefabs/Supports/Panzers/{name}");
        var col = PanzerColors[k - 1];
        var length = 3.3f + (0.3f * (k - 1));
        var hx = length / 2;
        var r = 0.36f + (0.025f * k);
        var n = new[] { 2, 3, 3, 4, 4 }[k - 1];
        // The distance from the first axle to the last, which leaves 0.55 free at either end of
        // the hull.
        var span = length - 1.1f;
        // Spaces n axles evenly from front to rear. Type 4 has length 4.2 and span 3.1, so its
        // axles are at 1.55, 0.52, -0.52 and -1.55, about 1.03 apart for tyres 0.92 across. n must
        // be at least 2, since with one axle 0 / 0 in float gives NaN. ToArray fixes the values,
        // which both the arches and the wheels use.
        var axles = Enumerable.Range(0, n).Select(i => (hx - 0.55f) - (i * span / (n - 1))).ToArray();
        var floor = r * 1.05f;
        var hullH = 0.55f + (0.05f * k);
        var top = floor + hullH;
        m.T.Bounds = [-hx, 0, hx, top + 0.6f];
        m.T.Datum("look", new[] { "scout car", "six-wheel armoured car", "tank destroyer", "eight-wheel fighting vehicle", "heavy missile carrier" }[k - 1]);
        m.Shadow(length);
        // Builds a new path on every call, and the caller has to dispose it. The nose comes to a
        // point at 35% of the hull height and slopes away from there both upwards and downwards.
        SKPath Hull() => Poly(
            -hx, floor + 0.05f, -hx + 0.1f, floor - 0.12f, hx - 0.45f, floor - 0.12f, hx + 0.05f, floor + (hullH * 0.35f),
            hx - 0.45f, top, -hx + 0.2f, top, -hx, top - 0.15f);
        m.Add("Body", "body", 0, floor, Box(-hx - 0.3f, -0.2f, hx + 0.3f, top + 0.4f), 0, c =>
        {
            using var hull = Hull();
            Part(c, hull, col);
            Kit.Camo(c, hull, Mix(col, OliveDrab, 0.45f), 100 + k, 6 + k, 0.2f + (0.02f * k));
            using var skirt = Rect(-hx + 0.15f, floor + 0.02f, hx - 0.5f, floor + 0.18f);
            Part(c, skirt, Mul(col, 0.7f), 0, 0);
            Kit.Rivets(c, -hx + 0.3f, hx - 0.6f, top - 0.08f, 0.25f, col);
            using var slit = RoundRect(hx - 0.55f, top - 0.2f, hx - 0.3f, top - 0.12f, 0.02f);
            Flat(c, slit, Black, Outline * 0.5f);
            using var light = Circle(hx - 0.05f, floor + (hullH * 0.32f), 0.05f);
            Flat(c, light, MuzzleYellow);
            using var box = RoundRect(-hx + 0.1f, top - 0.05f, -hx + 0.6f, top + 0.12f, 0.03f);
            Part(c, box, Mul(col, 0.8f));
            Kit.Exhaust(c, -hx + 0.15f, floor + (hullH * 0.5f));
            // Wheel arches.
            foreach (var ax in axles)
            {
                using var arch = new SKPathBuilder();
                // Starts at 10 degrees and sweeps 160, ending at 170, so the arch stops short of
                // the horizontal on both sides. With y running up, this range lies over the top of
                // the wheel.
                arch.AddArc(new SKRect(ax - r - 0.06f, floor - r - 0.06f, ax + r + 0.06f, floor + r + 0.06f), 10, 160);
                using var ap = arch.Detach();
                using var paint = StrokePaint(Mul(col, 0.5f), 0.06f);
                c.DrawPath(ap, paint);
            }
        });
        m.Wheels("Wheel", axles, r, 1, (c, rr) => Kit.Wheel(c, rr, Mix(col, DarkSteel, 0.4f), 6));

        // Turret "Pivot" with the autocannon "Namlu"; the turret ring sits a little forward.
        var tx = k == 3 ? -0.2f : 0.05f;
        // A scale for the turret rather than its exact width: the outline runs from 0.62 tw behind
        // tx to 0.6 tw in front. Barrel, hatch, pod and roof gun are placed as fractions of tw and
        // th, so they follow when the turret grows.
        var tw = 0.8f + (0.12f * k);
        var th = 0.34f + (0.03f * k);
        var pivotY = top;
        // The point (tx, pivotY) is on the hull roof at the turret's base. The barrel and its
        // muzzle hang below this path, so renaming the part means renaming theirs.
        m.Add("Pivot", "turret", tx, pivotY, Box(tx - tw, pivotY - 0.2f, tx + tw, pivotY + th + 0.3f), 2, c =>
        {
            using var tur = Poly(tx - (tw * 0.55f), pivotY, tx + (tw * 0.45f), pivotY, tx + (tw * 0.6f), pivotY + (th * 0.55f), tx + (tw * 0.35f), pivotY + th, tx - (tw * 0.5f), pivotY + th, tx - (tw * 0.62f), pivotY + (th * 0.4f));
            Part(c, tur, Mul(col, 0.95f));
            Kit.Camo(c, tur, Mix(col, OliveDrab, 0.45f), 200 + k, 3, 0.16f);
            // Painted inside the turret callback so that the pod belongs to the turret and needs
            // no path of its own.
            if (k == 5)
            {
                // Missile pod on the turret side.
                using var pod = RoundRect(tx - (tw * 0.45f), pivotY + (th * 0.35f), tx + (tw * 0.25f), pivotY + (th * 0.9f), 0.04f);
                Part(c, pod, OliveDrab);
                using var tip = Poly(tx + (tw * 0.25f), pivotY + (th * 0.4f), tx + (tw * 0.38f), pivotY + (th * 0.62f), tx + (tw * 0.25f), pivotY + (th * 0.85f));
                Part(c, tip, FireRed, 0, 0);
            }
            Kit.Hatch(c, tx - (tw * 0.1f), pivotY + th, 0.3f, col);
        });
        var barrelLen = 0.95f + (0.22f * k);
        var br = 0.04f + (0.008f * k);
        // Starts the barrel inside the turret. At half its height the front face reaches about
        // 0.59 tw, so a start at 0.5 tw leaves no gap between them.
        var bx = tx + (tw * 0.5f);
        var by = pivotY + (th * 0.5f);
        m.Add("Pivot/Namlu", "barrel", bx, by, Box(bx - 0.2f, by - 0.2f, bx + barrelLen + 0.2f, by + 0.2f), 1, c =>
        {
            using var mantlet = RoundRect(bx - 0.1f, by - (br * 2.2f), bx + 0.12f, by + (br * 2.2f), 0.03f);
            Part(c, mantlet, Mul(col, 0.8f));
            using var barrel = RoundRect(bx, by - br, bx + barrelLen, by + br, br * 0.5f);
            Part(c, barrel, Mix(Gunmetal, col, 0.25f), 0.35f, 0.25f);
            if (k >= 3)
            {
                // The brake reaches 0.02 past the end of the barrel. The muzzle point does not
                // move with it and stays at barrelLen for every type.
                using var brake = RoundRect(bx + barrelLen - 0.14f, by - (br * 1.5f), bx + barrelLen + 0.02f, by + (br * 1.5f), 0.02f);
                Part(c, brake, Gunmetal);
            }
        });
        // Marks the end of the barrel in machine coordinates, with the barrel still level. Type 1
        // works out at about (1.68, 1.19). A change to barrelLen or bx moves it automatically.
        m.T.Point("Pivot/Namlu/Gun", bx + barrelLen, by);
        // Secondary machine gun "Pivot2"/"Silah" on the turret roof, behind the hatch.
        SecondaryGun(m, tx - (tw * 0.35f), pivotY + th, 0.55f + (0.05f * k), col);
        // Uses the same x as the hatch and starts 0.08 below the roof line, so the figure seems to
        // stand in the opening instead of on top of it.
        m.Add("Crew", "crew", tx - (tw * 0.1f), pivotY + th, Box(tx - 0.5f, pivotY + th - 0.2f, tx + 0.4f, pivotY + th + 0.7f), 1, c =>
            Kit.Crew(c, tx - (tw * 0.1f), pivotY + th - 0.08f, Mix(Khaki, OliveDrab, 0.5f)), "crew");
        m.Patch(-hx + 0.75f, floor + (hullH * 0.45f), 0.34f);
    }

    /// <summary>A pintle machine gun: "Pivot2" mount, "Silah" gun, muzzle point "Pivot2/Silah/Gun".</summary>
    private static void SecondaryGun(Machine m, float x, float y, float len, SKColor col)
    {
        // The caller passes the foot of the mount, so y has to be the turret roof. The part names
        // are fixed, and each caller uses the method once per machine. The len value counts from
        // x, not from where the barrel starts at x + 0.1, so it must stay well above 0.1; the
        // callers pass 0.6 to 0.85.
        m.Add("Pivot2", "mount", x, y, Box(x - 0.15f, y - 0.05f, x + 0.15f, y + 0.3f), 2, c =>
        {
            using var post = RoundRect(x - 0.05f, y, x + 0.05f, y + 0.2f, 0.02f);
            Part(c, post, Gunmetal, 0, 0);
        });
        // Places the gun 0.02 above the post's top, but its body reaches 0.05 below gy, so the two
        // overlap by 0.03 and look joined.
        var gy = y + 0.22f;
        m.Add("Pivot2/Silah", "mg", x, gy, Box(x - 0.3f, gy - 0.2f, x + len + 0.1f, gy + 0.2f), 3, c =>
        {
            using var body = RoundRect(x - 0.18f, gy - 0.05f, x + 0.15f, gy + 0.06f, 0.02f);
            Part(c, body, Gunmetal, 0.3f, 0.2f);
            using var barrel = RoundRect(x + 0.1f, gy - 0.02f, x + len, gy + 0.025f, 0.01f);
            Part(c, barrel, Gunmetal, 0, 0);
            using var box = RoundRect(x - 0.08f, gy - 0.14f, x + 0.06f, gy - 0.04f, 0.02f);
            Part(c, box, Mix(OliveDrab, col, 0.3f), 0.3f, 0.2f);
            using var shield = RoundRect(x + 0.08f, gy - 0.08f, x + 0.14f, gy + 0.14f, 0.02f);
            Part(c, shield, Mul(col, 0.85f), 0.3f, 0.2f);
        });
        m.T.Point("Pivot2/Silah/Gun", x + len, gy);
    }

    // ---------------- tanks: tracked heavy armour ----------------

    private static void Tank(ArtWriter w, int k)
    {
        var name = $"tank_type{k}";
        var m = new Machine(w, "Tanks", name, $"Prefabs/Supports/Tanks/{name}");
        var col = TankColors[k - 1];
        var length = 3.7f + (0.3f * (k - 1));
        var hx = length / 2;
        // Sets the scale of the lower hull: road wheels, sprockets, skirt and hull outline are
        // fractions of this height, and hullTop is added to it.
        var trackH = 0.62f + (0.04f * k);
        var n = new[] { 4, 5, 5, 6, 7 }[k - 1];
        var wr = trackH * 0.34f;
        var hullTop = trackH + 0.3f + (0.03f * k);
        m.T.Bounds = [-hx, 0, hx, hullTop + 0.8f];
        m.T.Datum("look", new[] { "light tank", "medium tank", "main battle tank", "heavy tank", "super-heavy tank" }[k - 1]);
        m.Shadow(length);
        m.Add("Body", "body", 0, trackH * 0.5f, Box(-hx - 0.4f, -0.15f, hx + 0.4f, hullTop + 0.3f), 0, c =>
        {
            Kit.Track(c, -hx + 0.08f, hx - 0.08f, trackH);
            // Drive sprocket and idler, drawn on the body (they turn with the belt, not physically).
            foreach (var sx in new[] { -hx + 0.08f + (trackH * 0.45f), hx - 0.08f - (trackH * 0.45f) })
            {
                c.Save();
                c.Translate(sx, trackH * 0.5f);
                Kit.RoadWheel(c, trackH * 0.3f, Mul(col, 0.8f));
                c.Restore();
            }
            // Hull with sloped glacis over the tracks.
            using var hull = Poly(
                -hx - 0.05f, trackH * 0.8f, hx - 0.1f, trackH * 0.8f, hx + 0.12f, trackH * 0.95f,
                hx - 0.5f - (0.03f * k), hullTop, -hx + 0.1f, hullTop, -hx - 0.05f, hullTop - 0.12f);
            Part(c, hull, col);
            if (k >= 4)
            {
                Kit.Camo(c, hull, Mul(col, 0.8f), 300 + k, 7, 0.22f);
            }
            // Side skirt with armour plates.
            using var skirt = Rect(-hx + 0.05f, trackH * 0.62f, hx - 0.35f, trackH * 0.9f);
            // Covers 62% to 90% of the track height and is painted after the hull, so it hides the
            // hull's lower edge at 80%.
            Part(c, skirt, Mul(col, 0.85f), 0.3f, 0.2f);
            // The step grows with the tank, so the count stays at five seams for every type. Type
            // 1 has length 3.7 and a step of about 0.62, with seams from -1.18 to 1.28; the next,
            // at 1.9, is past the limit of 1.45.
            for (var x = -hx + 0.05f + (length / 6); x < hx - 0.4f; x += length / 6)
            {
                Line(c, x, trackH * 0.64f, x, trackH * 0.88f, OutlineOf(col));
            }
            Kit.Exhaust(c, -hx + 0.12f, hullTop - 0.05f);
            using var light = Circle(hx - 0.2f, trackH + 0.1f, 0.05f);
            Flat(c, light, MuzzleYellow);
            using var tools = RoundRect(-0.6f, hullTop - 0.1f, 0.2f, hullTop - 0.02f, 0.02f);
            Flat(c, tools, Wood, Outline * 0.6f);
        });
        // Keeps the road wheels clear of the track's curved ends by taking off 1.4 track heights
        // and another 0.2. Type 1: 3.7 - 0.924 - 0.2 = 2.576.
        var span = length - (trackH * 1.4f) - 0.2f;
        // Centres the row on x = 0 and divides by n - 1, so n must be at least 2. Type 5 fits
        // seven wheels about 0.59 apart; each is about 0.56 across, so a longer wheel list or a
        // larger wr would soon make them touch.
        var xs = Enumerable.Range(0, n).Select(i => (span / 2) - (i * span / (n - 1))).ToArray();
        m.Wheels("Wheel", xs, wr, 1, (c, rr) => Kit.RoadWheel(c, rr, Mul(col, 0.85f)));

        // Turret "Pivot", barrel "Namlu" with muzzle "Gun".
        var tw = 1.15f + (0.15f * k);
        var th = 0.42f + (0.05f * k);
        var tx = -0.15f;
        var ty = hullTop;
        m.Add("Pivot", "turret", tx, ty, Box(tx - tw, ty - 0.2f, tx + tw, ty + th + 0.3f), 3, c =>
        {
            using var tur = Poly(
                tx - (tw * 0.62f), ty, tx + (tw * 0.42f), ty, tx + (tw * 0.62f), ty + (th * 0.45f), tx + (tw * 0.38f), ty + th,
                tx - (tw * 0.45f), ty + th, tx - (tw * 0.7f), ty + (th * 0.7f), tx - (tw * 0.7f), ty + (th * 0.25f));
            Part(c, tur, Mul(col, 1.05f));
            // Starts at the same type as the hull's pattern and uses the same darkened colour, so
            // hull and turret match.
            if (k >= 4)
            {
                Kit.Camo(c, tur, Mul(col, 0.8f), 400 + k, 4, 0.2f);
            }
            // Stowage basket at the rear, antenna.
            using var basket = Rect(tx - (tw * 0.68f), ty + (th * 0.3f), tx - (tw * 0.45f), ty + (th * 0.62f));
            Part(c, basket, Mul(col, 0.7f), 0, 0);
            Line(c, tx - (tw * 0.5f), ty + th, tx - (tw * 0.62f), ty + th + 0.55f + (0.05f * k), Black, 0.022f);
            if (k >= 3)
            {
                using var sight = RoundRect(tx + (tw * 0.05f), ty + th, tx + (tw * 0.3f), ty + th + 0.12f, 0.03f);
                Part(c, sight, Mul(col, 0.8f));
                using var lens = Rect(tx + (tw * 0.27f), ty + th + 0.02f, tx + (tw * 0.31f), ty + th + 0.1f);
                Flat(c, lens, Glass, Outline * 0.5f);
            }
            Kit.Hatch(c, tx - (tw * 0.2f), ty + th, 0.34f, col);
            // Type 1 gets no tubes and type 5 gets four. Each is 0.05 wide and sits 0.07 behind
            // the one before, leaving 0.02 between them.
            for (var i = 0; i < k - 1; i++)
            {
                // Smoke dischargers: more with the type.
                using var tube = RoundRect(tx + (tw * 0.36f) - (i * 0.07f), ty + (th * 0.62f), tx + (tw * 0.36f) - (i * 0.07f) + 0.05f, ty + (th * 0.8f), 0.015f);
                Flat(c, tube, Mul(col, 0.7f), Outline * 0.6f);
            }
        });
        var len = 1.6f + (0.32f * k);
        var br = 0.055f + (0.014f * k);
        // The turret front reaches about 0.6 tw at this height, so the barrel begins just inside
        // it, and the mantlet, from 0.14 behind bx to 0.16 in front, covers the joint.
        var bx = tx + (tw * 0.55f);
        var by = ty + (th * 0.5f);
        m.Add("Pivot/Namlu", "barrel", bx, by, Box(bx - 0.3f, by - 0.3f, bx + len + 0.2f, by + 0.3f), 2, c =>
        {
            using var mantlet = RoundRect(bx - 0.14f, by - (br * 2.1f), bx + 0.16f, by + (br * 2.1f), 0.05f);
            Part(c, mantlet, Mul(col, 0.85f));
            using var barrel = new SKPathBuilder();
            // The barrel tapers from a half-thickness of 1.15 br at the turret to 0.9 br at the
            // muzzle. The extractor and brake are thicker than that and are painted afterwards, so
            // they wrap around it.
            barrel.MoveTo(bx, by - (br * 1.15f));
            barrel.LineTo(bx + len, by - (br * 0.9f));
            barrel.LineTo(bx + len, by + (br * 0.9f));
            barrel.LineTo(bx, by + (br * 1.15f));
            barrel.Close();
            Part(c, barrel, Mul(col, 0.95f), 0.35f, 0.25f);
            if (k >= 2)
            {
                // Fume extractor.
                using var fume = RoundRect(bx + (len * 0.5f), by - (br * 1.5f), bx + (len * 0.68f), by + (br * 1.5f), br);
                Part(c, fume, Mul(col, 0.9f));
            }
            if (k >= 3)
            {
                using var brake = RoundRect(bx + len - 0.18f, by - (br * 1.6f), bx + len + 0.03f, by + (br * 1.6f), 0.03f);
                Part(c, brake, Mul(col, 0.7f));
            }
        });
        // Uses the barrel's own end, not the brake's, which extends 0.03 further. Type 1 gives a
        // muzzle at about (2.49, 1.23).
        m.T.Point("Pivot/Namlu/Gun", bx + len, by);
        SecondaryGun(m, tx + (tw * 0.05f), ty + th, 0.6f + (0.05f * k), col);
        // Shares its x with the hatch at 0.2 tw behind tx and begins 0.1 below the roof. The roof
        // gun stands ahead of it, at 0.05 tw in front of tx.
        m.Add("Crew", "crew", tx - (tw * 0.2f), ty + th, Box(tx - 0.7f, ty + th - 0.3f, tx + 0.3f, ty + th + 0.7f), 2, c =>
            Kit.Crew(c, tx - (tw * 0.2f), ty + th - 0.1f, SKColor.Parse("#3F4A2A")), "crew");
        m.Patch(-hx + 0.6f, trackH + 0.18f, 0.36f);
        // Written for tanks only, with the same value for all five types.
        m.T.Datum("bulletName", "bullet_tank1b");
    }

    // ---------------- cannons: towed guns with an elevating "Gun" ----------------

    private static void Cannon(ArtWriter w, int k)
    {
        var name = $"cannon_type{k}";
        var m = new Machine(w, "Cannons", name, $"Prefabs/Supports/Cannons/{name}");
        var col = new[] { SKColor.Parse("#6F7D3C"), SKColor.Parse("#5A6630"), SKColor.Parse("#4B5320"), SKColor.Parse("#4E5864"), SKColor.Parse("#363D47") }[k - 1];
        var r = 0.38f + (0.07f * k);
        // Putting the axle at the wheel's radius makes the wheel rest on y = 0, where the spade
        // also meets the ground.
        var axleY = r;
        // The height at which the gun turns. The cradle, shield, trunnion disc, gun part and
        // muzzle point all depend on it, so the gun stays on its mount when this value changes.
        var trunnionY = r + 0.18f + (0.05f * k);
        var trail = 1.3f + (0.3f * k);
        var elevation = 30f + (3f * k);
        m.T.Bounds = [-trail, 0, 1.2f, trunnionY + 0.6f];
        // The invariant culture keeps the written number the same whatever regional settings the
        // tool runs under. The angle is in degrees, from 33 for type 1 to 45 for type 5.
        m.T.Datum("gunElevation", elevation.ToString(System.Globalization.CultureInfo.InvariantCulture));
        m.T.Datum("look", new[] { "light field gun", "field gun", "howitzer", "heavy howitzer", "siege mortar-howitzer" }[k - 1]);
        m.Shadow(trail + 1);
        m.Add("Carriage", "carriage", 0, axleY, Box(-trail - 0.3f, -0.1f, 1.2f, trunnionY + 1.2f), 0, c =>
        {
            // Split trail to the rear with a spade.
            using var trailPath = Poly(0.15f, axleY + 0.1f, -trail, 0.08f, -trail - 0.05f, 0.22f, 0.1f, axleY + 0.28f);
            Part(c, trailPath, col);
            using var spade = Poly(-trail - 0.12f, 0.0f, -trail + 0.12f, 0.0f, -trail + 0.05f, 0.3f, -trail - 0.12f, 0.28f);
            Part(c, spade, Mul(col, 0.7f));
            // Cradle support.
            using var cradle = Poly(-0.25f, axleY, 0.3f, axleY, 0.12f, trunnionY + 0.08f, -0.08f, trunnionY + 0.08f);
            Part(c, cradle, Mul(col, 0.9f));
            if (k <= 3)
            {
                // Gun shield.
                using var shield = Poly(0.25f, axleY + 0.05f, 0.55f, axleY + 0.08f, 0.5f, trunnionY + 0.55f, 0.3f, trunnionY + 0.6f);
                Part(c, shield, Mul(col, 1.05f));
                Kit.Rivets(c, 0.35f, 0.45f, trunnionY + 0.3f, 0.1f, col);
            }
            else
            {
                // Recuperator and a loader's platform for the heavy pieces.
                using var plate = Rect(-0.9f, axleY - 0.1f, 0.4f, axleY + 0.02f);
                Part(c, plate, Mul(col, 0.75f));
            }
            using var trunnion = Circle(0, trunnionY, 0.09f + (0.015f * k));
            Flat(c, trunnion, Mul(col, 0.7f));
        });
        // There is one axle, at x = 0, directly below the trunnion. The callback paints around (0,
        // 0) and must scale by rr alone.
        m.Wheels("Wheel", [0f], r, 1, (c, rr) =>
        {
            if (k <= 2)
            {
                // Spoked wheel of the light guns.
                using (var tire = Circle(0, 0, rr))
                {
                    Part(c, tire, Rubber, 0.3f, 0.1f);
                }
                using (var rim = Circle(0, 0, rr * 0.82f))
                {
                    Part(c, rim, Mul(col, 0.9f), 0.3f, 0.2f);
                }
                using (var hole = Circle(0, 0, rr * 0.68f))
                {
                    // Darkens the inside of the wheel, and the spokes are then painted over it.
                    // Tyre, rim and hole are full discs stacked from large to small, so their
                    // order matters.
                    Flat(c, hole, Mul(col, 0.45f), 0);
                }
                for (var i = 0; i < 8; i++)
                {
                    // Eight steps of 45 degrees, so i = 2 points straight up. The spokes reach 0.7
                    // rr, just past the hole's edge at 0.68 rr, and so meet the rim without a gap;
                    // the hub painted last covers their crossing.
                    var a = i * MathF.PI / 4;
                    Line(c, 0, 0, MathF.Cos(a) * rr * 0.7f, MathF.Sin(a) * rr * 0.7f, Mul(col, 0.9f), rr * 0.12f);
                }
                using var hub = Circle(0, 0, rr * 0.2f);
                Flat(c, hub, Mul(col, 0.7f));
            }
            else
            {
                Kit.Wheel(c, rr, Mul(col, 0.9f), 8);
            }
        });
        // The elevating gun: drawn level, raised by its rest angle.
        var len = 1.4f + (0.4f * k);
        var br = 0.05f + (0.02f * k);
        var breech = 0.45f + (0.08f * k);
        // The shapes and the box describe the gun lying level, with x = 0 at the trunnion, the
        // breech at negative x and the muzzle at len. Painting it already tilted would add to the
        // angle set below.
        var gun = m.Add("Gun", "gun", 0, trunnionY, Box(-breech - 0.3f, trunnionY - 0.4f, len + 0.3f, trunnionY + 0.4f), 2, c =>
        {
            var y = trunnionY;
            using var cradleTube = RoundRect(-breech * 0.6f, y - (br * 2.3f), len * 0.45f, y - (br * 0.9f), br * 0.6f);
            Part(c, cradleTube, Mul(col, 0.8f));
            using var barrel = new SKPathBuilder();
            barrel.MoveTo(-breech * 0.4f, y - (br * 1.3f));
            barrel.LineTo(len, y - (br * 0.95f));
            barrel.LineTo(len, y + (br * 0.95f));
            barrel.LineTo(-breech * 0.4f, y + (br * 1.3f));
            barrel.Close();
            Part(c, barrel, col, 0.35f, 0.25f);
            // Ends at 0.35 of the breech length while the barrel starts at 0.4, so the block
            // overlaps the barrel's rear end and hides it.
            using var block = RoundRect(-breech, y - (br * 1.8f), -breech * 0.35f, y + (br * 1.8f), 0.04f);
            Part(c, block, Mul(col, 0.75f));
            if (k >= 3)
            {
                using var brake = RoundRect(len - 0.2f - (0.03f * k), y - (br * 1.6f), len + 0.04f, y + (br * 1.6f), 0.03f);
                Part(c, brake, Mul(col, 0.7f));
                Line(c, len - 0.1f, y - (br * 1.5f), len - 0.1f, y + (br * 1.5f), OutlineOf(col));
            }
        });
        gun.Angle = elevation;
        var rad = elevation * MathF.PI / 180;
        // The muzzle is given in its raised position, unlike the level guns of panzers and tanks,
        // so the level end (len, trunnionY) is turned about the trunnion. Type 1 has len 1.8 at 33
        // degrees: x = 0.839 * 1.8 = 1.51 and y = 0.68 + 0.545 * 1.8 = 1.66. MathF expects
        // radians, hence the conversion.
        m.T.Point("Gun/Muzzle", MathF.Cos(rad) * len, trunnionY + (MathF.Sin(rad) * len));
    }

    // ---------------- missile launchers ----------------

    private static void Ballistics(ArtWriter w, int k)
    {
        var name = $"ballistics_type{k}";
        var m = new Machine(w, "Ballistics", name, $"Prefabs/Supports/Ballistics/{name}");
        var col = new[] { SKColor.Parse("#66733A"), SKColor.Parse("#56622E"), SKColor.Parse("#5C6670"), SKColor.Parse("#465040"), SKColor.Parse("#323A42") }[k - 1];
        var heavy = k >= 4;
        var tracked = k == 3;
        var length = new[] { 3.4f, 4.0f, 4.4f, 6.2f, 7.6f }[k - 1];
        var hx = length / 2;
        // The zero for type 3 goes unused, because a tracked launcher takes a fixed floor of 0.7
        // and its road wheels have their own radius.
        var r = new[] { 0.38f, 0.42f, 0.0f, 0.5f, 0.55f }[k - 1];
        var floor = tracked ? 0.7f : r * 1.1f;
        m.T.Datum("look", new[] { "rocket truck", "rocket artillery truck", "tracked rocket launcher", "missile erector", "strategic missile erector" }[k - 1]);
        m.Shadow(length);
        var cabX = hx - 1.2f;
        var deck = floor + 0.45f;
        m.Add("Body", "body", 0, floor, Box(-hx - 0.3f, -0.15f, hx + 0.3f, floor + 2.2f), 0, c =>
        {
            // The tracked type has a body of its own and returns before the truck parts. Its track
            // is 0.7 high, equal to floor, so the two numbers have to change together.
            if (tracked)
            {
                Kit.Track(c, -hx + 0.05f, hx - 0.05f, 0.7f);
                using var hull = Poly(-hx, 0.55f, hx - 0.1f, 0.55f, hx + 0.1f, 0.75f, hx - 0.6f, deck + 0.25f, -hx, deck + 0.25f);
                Part(c, hull, col);
                Kit.Camo(c, hull, Mul(col, 0.8f), 503, 5, 0.2f);
                using var cab = Poly(hx - 1.2f, deck + 0.2f, hx - 0.55f, deck + 0.2f, hx - 0.7f, deck + 0.62f, hx - 1.2f, deck + 0.62f);
                Part(c, cab, col);
                using var win = Rect(hx - 1.1f, deck + 0.35f, hx - 0.78f, deck + 0.52f);
                Kit.Window(c, win);
                return;
            }
            using (var rail = Rect(-hx + 0.1f, floor - 0.12f, hx - 0.2f, floor + 0.12f))
            {
                Part(c, rail, Mul(col, 0.6f), 0, 0);
            }
            using (var bed = Rect(-hx, floor, cabX - 0.05f, deck))
            {
                Part(c, bed, col);
                Kit.Rivets(c, -hx + 0.2f, cabX - 0.2f, deck - 0.1f, 0.3f, col);
            }
            var cabTop = floor + (heavy ? 1.35f : 1.1f);
            using (var cab = Poly(cabX - 0.05f, floor, hx + 0.05f, floor, hx + 0.08f, floor + 0.55f, hx - 0.35f, cabTop, cabX - 0.05f, cabTop))
            {
                Part(c, cab, col);
                if (k == 5)
                {
                    Kit.Camo(c, cab, Mul(col, 1.25f), 505, 3, 0.2f);
                }
            }
            using (var win = Poly(hx - 0.05f, floor + 0.62f, hx - 0.38f, cabTop - 0.1f, cabX + 0.45f, cabTop - 0.1f, cabX + 0.45f, floor + 0.62f))
            {
                Kit.Window(c, win);
            }
            using (var light = Circle(hx + 0.03f, floor + 0.35f, 0.055f))
            {
                Flat(c, light, MuzzleYellow);
            }
            if (heavy)
            {
                // Erector cradle and rear jacks.
                using var jack = Rect(-hx + 0.1f, 0.0f, -hx + 0.25f, floor);
                Part(c, jack, Gunmetal, 0, 0);
                using var foot = Rect(-hx + 0.0f, 0.0f, -hx + 0.35f, 0.06f);
                Flat(c, foot, Gunmetal);
            }
            Kit.Exhaust(c, cabX - 0.12f, cabTop - 0.1f);
        });
        if (!tracked)
        {
            // Type 3 never gets here, so the last arm serves type 5 alone. Neighbouring axles in a
            // pair are 2.2 or 2.25 radii apart to keep the tyres from touching: type 4 has r = 0.5
            // and axles at 2.5, 1.375, -1.275 and -2.4.
            float[] axles = k switch
            {
                1 => [hx - 0.55f, -hx + 0.7f],
                2 => [hx - 0.6f, -hx + 0.6f + (r * 2.2f), -hx + 0.6f],
                4 => [hx - 0.6f, hx - 0.6f - (r * 2.25f), -hx + 0.7f + (r * 2.25f), -hx + 0.7f],
                _ => [hx - 0.6f, hx - 0.6f - (r * 2.2f), -0.3f, -hx + 0.7f + (r * 2.2f), -hx + 0.7f],
            };
            m.Wheels("Wheel", axles, r, 1, (c, rr) => Kit.Wheel(c, rr, Mul(col, 0.9f), 6));
        }
        else
        {
            // Fixed positions that suit type 3's length of 4.4. They do not follow the length
            // array, so a longer or shorter hull needs new values here.
            var xs = new[] { 1.5f, 0.75f, 0f, -0.75f, -1.5f };
            m.Wheels("Wheel", xs, 0.24f, 1, (c, rr) => Kit.RoadWheel(c, rr, Mul(col, 0.85f)));
        }

        // The launcher "Gun": a tube pack for types 1 to 3, the erector with its missile for 4 and 5.
        var gx = heavy ? -hx + 0.4f : -0.6f;
        // For tube packs this is 0.25 above the deck, the height of the frame that carries them;
        // on type 3 it is also the hull roof. For the erector it leaves room for the beam just
        // above the deck.
        var gy = heavy ? deck + 0.05f : deck + 0.25f;
        var angle = heavy ? 62f : 40f;
        var gun = m.Add("Gun", "launcher", gx, gy, Box(gx - 0.6f, gy - 0.8f, gx + (heavy ? length * 1.05f : 2.4f), gy + 0.9f), 2, c =>
        {
            if (!heavy)
            {
                var rows = k;
                var packL = 1.3f + (0.25f * k);
                // Tubes get thinner as rows are added: radius 0.11 for one row, 0.095 for two and
                // 0.08 for three.
                var tubeR = 0.08f + (0.015f * (3 - k));
                using var frame = Poly(gx - 0.4f, gy - 0.25f, gx + 0.4f, gy - 0.25f, gx + 0.1f, gy, gx - 0.1f, gy);
                Part(c, frame, Gunmetal, 0, 0);
                using var pack = RoundRect(gx - 0.2f, gy, gx + packL, gy + (rows * tubeR * 2.1f) + 0.06f, 0.04f);
                Part(c, pack, Mul(col, 0.95f));
                for (var i = 0; i < rows; i++)
                {
                    // Centres are 2.1 radii apart, so neighbouring tubes keep a gap of 0.1 radius,
                    // and the pack height above uses the same pitch. With three rows they lie
                    // 0.11, 0.278 and 0.446 above gy, inside a pack 0.564 high.
                    var ty = gy + 0.03f + tubeR + (i * tubeR * 2.1f);
                    Line(c, gx - 0.15f, ty - tubeR, gx + packL - 0.05f, ty - tubeR, OutlineOf(col));
                    using var mouth = Circle(gx + packL - 0.02f, ty, tubeR * 0.7f);
                    Flat(c, mouth, Black, Outline * 0.5f);
                    using var nose = Poly(gx + packL - 0.02f, ty - (tubeR * 0.5f), gx + packL + 0.06f, ty, gx + packL - 0.02f, ty + (tubeR * 0.5f));
                    Flat(c, nose, FireRed, 0);
                }
                return;
            }
            // Erector beam with a large missile; type 5's is bigger and darker.
            var ml = k == 4 ? 5.2f : 6.6f;
            var mr = k == 4 ? 0.28f : 0.36f;
            using var beam = Rect(gx, gy - 0.12f, gx + (ml * 0.9f), gy + 0.02f);
            Part(c, beam, Gunmetal, 0, 0);
            // Raising the axis by mr + 0.02 puts the missile's underside exactly on the beam's top
            // edge at gy + 0.02. Passing k, here 4 or 5, also switches on the nozzle.
            MissileShape(c, gx + 0.1f, gy + mr + 0.02f, ml, mr, k == 4 ? White : SKColor.Parse("#C9CCC4"), k == 4 ? OliveDrab : FireRed, k);
        });
        // Tube packs rest at 40 degrees, while the large missiles lie level along the vehicle. The
        // launchAngle text below repeats this choice, so the two expressions must stay equal.
        gun.Angle = heavy ? 0 : angle;
        m.T.Datum("launchAngle", (heavy ? 0 : angle).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var top = heavy ? deck + 0.9f : deck + 1.6f;
        m.T.Bounds = [-hx, 0, hx, top];
        m.Patch(heavy ? cabX - 0.5f : cabX - 0.4f, floor + 0.25f, 0.34f);
    }

    /// <summary>A missile drawn level, tail at (x, y), nose along +x.</summary>
    public static void MissileShape(SKCanvas c, float x, float y, float len, float r, SKColor body, SKColor band, int fins)
    {
        // The value of y is the missile's centre line, so the body spans y - r to y + r and the
        // fins reach 1.9 r to either side. The fins argument does not set their number: two are
        // painted in any case, and the value is only compared with 3 to decide on the nozzle.
        using var b = new SKPathBuilder();
        b.MoveTo(x, y - r);
        b.LineTo(x + (len * 0.78f), y - r);
        // The body is straight up to 78% of the length, then two curves meet at (x + len, y).
        // Their control points share the tip's x, so both arrive there vertically and the nose is
        // rounded rather than sharp.
        b.QuadTo(x + len, y - (r * 0.2f), x + len, y);
        b.QuadTo(x + len, y + (r * 0.2f), x + (len * 0.78f), y + r);
        b.LineTo(x, y + r);
        b.Close();
        Part(c, b, body, 0.35f, 0.2f);
        // Both bands lie on the straight section before 78%, so rectangles of the full body height
        // fit without sticking out past the nose curve.
        using var ring = Rect(x + (len * 0.62f), y - r, x + (len * 0.68f), y + r);
        Part(c, ring, band, 0, 0);
        using var ring2 = Rect(x + (len * 0.12f), y - r, x + (len * 0.16f), y + r);
        Part(c, ring2, band, 0, 0);
        using var fin = Poly(x, y + r, x + (len * 0.14f), y + r, x + (len * 0.02f), y + (r * 1.9f), x - (len * 0.03f), y + (r * 1.9f));
        Part(c, fin, Mul(band, 0.85f), 0, 0);
        using var fin2 = Poly(x, y - r, x + (len * 0.14f), y - r, x + (len * 0.02f), y - (r * 1.9f), x - (len * 0.03f), y - (r * 1.9f));
        Part(c, fin2, Mul(band, 0.85f), 0, 0);
        if (fins > 3)
        {
            // Flares from 0.6 r at the tail to 0.8 r at its open end, and extends 0.4 r behind x.
            // A caller placing a missile with a nozzle must allow for that extra length.
            using var nozzle = Poly(x, y - (r * 0.6f), x - (r * 0.4f), y - (r * 0.8f), x - (r * 0.4f), y + (r * 0.8f), x, y + (r * 0.6f));
            Part(c, nozzle, Gunmetal, 0, 0);
        }
    }
}
