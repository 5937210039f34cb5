/*
 * Draws the middle-distance scenery sprites and fills four manifest sections with entries that
 * point at them. Draw calls one builder per section; a builder pairs names and sizes with
 * painters, runs each painter on a fresh picture, has the Sink save the result and returns JSON
 * entries holding the sprite paths. Painters only draw, in the picture's logical coordinates with
 * y down, so the sizes in the tables and the numbers in the painters must change together. The
 * Sink holds the collected sections and sprites, so Draw has to run before the manifest is
 * written.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

/// <summary>
/// Middle-distance scenery: the parallax layer objects and the silhouettes (both drawn light so the tint of the
/// mission or of the silhouette row gives their colour), the decorative bases and the objects that pass by.
/// </summary>
internal static class SceneryArt
{
    private const float U = Props.U;
    /// <summary>
    /// Four steps from white to mid grey, without hue because a tint supplies it later. The
    /// painters use them for contrast: W0 for main masses, W3 for openings such as windows.
    /// </summary>
    private static readonly SKColor W0 = Pal.Hex(0xFFFFFF);
    private static readonly SKColor W1 = Pal.Hex(0xD9D9D9);
    private static readonly SKColor W2 = Pal.Hex(0xA8A8A8);
    private static readonly SKColor W3 = Pal.Hex(0x7A7A7A);

    /// <summary>
    /// Layers, Silhouettes and DecorativeBases are lazy iterators, so their pictures are drawn and
    /// saved only while Sink.List copies the entries into an array; Passing does its work as soon
    /// as it is called. The section keys become top-level manifest names, and WriteManifest sets
    /// 'about' and 'ppu' before them and 'sprites' after them, so none of those three can serve as
    /// a section key.
    /// </summary>
    public static void Draw(Sink sink)
    {
        sink.Sections["backgroundObjects"] = new JsonObject
        {
            ["note"] = "BgGeneratorScript.BgObjects: pivot at the foot, 'y' is the template's own y (both layers: layer 2's " +
                "0.5 scale and y -1.39 bring the foot to the same ground line). Drawn light: the layer colour tints them.",
            ["y"] = -2.9f,
            ["list"] = Sink.List(Layers(sink).Select(x => (JsonNode)x)),
        };
        sink.Sections["silhouettes"] = new JsonObject
        {
            ["note"] = "CreateBgObjects.objects: white shapes, coloured by the silhouette tint (72, 53, 53, 141); pivot at the foot.",
            ["y"] = -2.75f,
            ["startPosX"] = -10,
            ["itemcount"] = 24,
            ["list"] = Sink.List(Silhouettes(sink).Select(x => (JsonNode)x)),
        };
        sink.Sections["decorativeBases"] = new JsonObject
        {
            ["note"] = "CreateBasesScript.bases (the first four are the ones drawn): full colour, pivot at the foot, placed " +
                "on the walking line; sorting order -6 (behind units, over the ground profile).",
            ["y"] = -2.64f,
            ["list"] = Sink.List(DecorativeBases(sink).Select(x => (JsonNode)x)),
        };
        sink.Sections["passingObjects"] = new JsonObject
        {
            ["note"] = "BackgroundScript.bgObjects: drawn facing right (the spawner turns them for leftward travel); pivot " +
                "at the centre; 'speed' is BgObjectMove.speed in units per second; 'frames' loop at 'fps'. Ground " +
                "vehicles carry 'spriteOffsetY' so that, spawned at the flying height, they drive along the far " +
                "hills; sorting order -72.",
            ["list"] = Sink.List(Passing(sink).Select(x => (JsonNode)x)),
        };
    }

    /// <summary>
    /// The entry name gets a 'bg_' prefix while the path uses the bare name. Names must stay
    /// unique, as a repeated one would overwrite the file and its row in the sprite table.
    /// </summary>
    private static IEnumerable<JsonObject> Layers(Sink sink)
    {
        var items = new (string Name, int W, int H, Action<Pic> Draw)[]
        {
            ("hill_round", 900, 260, p => Hill(p, 0.9f)),
            ("hill_long", 1280, 200, p => Hill(p, 0.55f)),
            ("house", 420, 380, House),
            ("house_ruin", 460, 360, HouseRuin),
            ("church_ruin", 420, 620, Church),
            ("tree_oak", 360, 460, Oak),
            ("tree_pines", 420, 560, Pines),
            ("pylon", 300, 760, Pylon),
            ("windmill", 360, 640, Windmill),
            ("water_tower", 260, 560, WaterTower),
            ("factory", 640, 620, Factory),
            ("radio_mast", 200, 820, Mast),
            ("barn", 520, 360, Barn),
            ("wall_ruin", 520, 240, WallRuin),
        };
        foreach (var (name, w, h, draw) in items)
        {
            // At 0.8 the 900 x 260 round hill is stored as 720 x 208 pixels, which the Sink
            // records as 5.625 x 1.625 units.
            using var p = Scaled(w, h, 0.8f);
            draw(p);
            var path = $"Sprites/World/Background/{name}";
            // Pivot y 0 is the bottom edge, so a painter has to bring its object down to the full
            // picture height or it would float above the ground line.
            sink.Sprite(p, path, "background", 0.5f, 0f);
            var entry = new JsonObject { ["name"] = "bg_" + name, ["sprite"] = path };
            if (name == "windmill")
            {
                entry["spinner"] = WindmillSails(sink, w, h);
            }
            yield return entry;
        }
    }

    // The windmill's sails turn (Rotation, degrees per frame): a picture of their own, centred on the hub.
    private const float SailsHubX = 180f;
    /// <summary>
    /// Hub height in the tower's 360 x 640 space, y down, inside the cap that Windmill draws from y
    /// 150 to 210. If the cap moves, this has to move too.
    /// </summary>
    private const float SailsHubY = 190f;
    /// <summary>
    /// Half the side of the square sails picture. The farthest blade corner lies 170 along and 36
    /// across from the hub, about 174 away, so 190 leaves some 16 for the outline.
    /// </summary>
    private const float SailsReach = 190f;

    private static JsonObject WindmillSails(Sink sink, int towerW, int towerH)
    {
        // Has to equal the scale Layers uses for the tower: it sets both the size of the sails and
        // the conversion of the hub offset.
        const float scale = 0.8f;
        var size = (int)(2 * SailsReach);
        using var p = Scaled(size, size, scale);
        Sails(p, new SKPoint(SailsReach, SailsReach));
        const string path = "Sprites/World/Background/windmill_sails";
        // The pivot is the centre, where Sails puts the hub, so turning the sprite spins the
        // blades in place.
        sink.Sprite(p, path, "background", 0.5f, 0.5f);
        // The hub from the tower's foot (its pivot), in world units.
        var ppu = (float)Sink.Ppu;
        // The offset leads from the tower's pivot at bottom centre to the hub, with y flipped to
        // point up. For the 360 x 640 tower, x is (180 - 180) * 0.8 / 128 = 0 and y is (640 - 190)
        // * 0.8 / 128 = 2.8125 units.
        return new JsonObject
        {
            ["sprite"] = path,
            ["offset"] = new JsonArray(MathF.Round((SailsHubX - (towerW / 2f)) * scale / ppu, 4), MathF.Round((towerH - SailsHubY) * scale / ppu, 4)),
            ["degreesPerFrame"] = -0.06f,
        };
    }

    /// <summary>A picture drawn in the coordinates of w x h but stored at scale s: distant things come out smaller
    /// without their lines getting thinner than the style's.</summary>
    private static Pic Scaled(int w, int h, float s)
    {
        // The line width is divided by the scale because the canvas multiplies it back: at 0.8 it
        // is 3.75 logical and lands as 3 pixels. Sizes are rounded up so that a fractional edge is
        // not cut off. The caller owns the picture and must dispose it.
        var p = new Pic((int)MathF.Ceiling(w * s), (int)MathF.Ceiling(h * s)) { Lw = 3 / s };
        p.C.Scale(s);
        p.Logical = (w, h);
        return p;
    }

    /// <summary>
    /// A larger round lifts the two control points of the outline, which starts and ends at the
    /// bottom corners. With 0.55 and a height of 200 they sit at y -30 and -50, yet the curve
    /// itself passes y 20 at its middle.
    /// </summary>
    private static void Hill(Pic p, float round)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(0, p.LH);
        b.CubicTo(p.LW * 0.22f, p.LH * (0.4f - round), p.LW * 0.62f, p.LH * (0.3f - round), p.LW, p.LH);
        b.Close();
        p.Shape(b, W0);
        // A lighter lit flank on the left.
        using var lit = new SKPathBuilder();
        lit.MoveTo(0, p.LH);
        lit.CubicTo(p.LW * 0.22f, p.LH * (0.4f - round), p.LW * 0.4f, p.LH * (0.34f - round), p.LW * 0.45f, p.LH * 0.3f);
        lit.QuadTo(p.LW * 0.3f, p.LH * 0.7f, p.LW * 0.35f, p.LH);
        lit.Close();
        p.Shape(lit, W1);
    }

    /// <summary>
    /// x0 and y0 are the top-left corner of the first window; dx and dy are the distances between
    /// window starts, not the gaps. In House, step 90 and width 50 leave 40 between panes. A count
    /// of zero draws nothing.
    /// </summary>
    private static void Windows(Pic p, float x0, float y0, int cols, int rows, float dx, float dy, float w, float h)
    {
        for (var c = 0; c < cols; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                p.Rect(x0 + (c * dx), y0 + (r * dy), w, h, W3);
            }
        }
    }

    private static void House(Pic p)
    {
        p.Rect(40, 170, 340, 210, W0);
        p.Poly(W1, null, 20, 176, 210, 40, 400, 176);
        p.Rect(290, 60, 34, 90, W1);
        Windows(p, 80, 210, 3, 1, 90, 0, 50, 60);
        p.Rect(180, 290, 60, 90, W2);
        Windows(p, 80, 300, 1, 1, 0, 0, 50, 50);
    }

    private static void HouseRuin(Pic p)
    {
        p.Poly(W0, null, 30, 360, 30, 120, 90, 90, 140, 150, 200, 100, 250, 180, 330, 160, 360, 230, 430, 240, 430, 360);
        Windows(p, 70, 170, 2, 2, 110, 90, 44, 56);
        p.Poly(W2, null, 270, 360, 300, 300, 360, 290, 400, 330, 440, 360);
        p.Line(140, 150, 170, 260, W2, 4);
    }

    private static void Church(Pic p)
    {
        p.Rect(150, 120, 120, 500, W0);
        p.Poly(W0, null, 140, 126, 210, 20, 280, 126);
        p.Rect(204, 0, 12, 40, W1);
        p.Rect(190, 12, 40, 10, W1);
        p.Poly(W0, null, 20, 620, 20, 330, 150, 280, 150, 620);
        p.Poly(W0, null, 270, 620, 270, 300, 340, 330, 360, 280, 400, 360, 400, 620);
        p.Rect(190, 200, 40, 70, W3, null, 20);
        p.Rect(60, 420, 50, 90, W2, null, 24);
        p.Rect(310, 420, 50, 90, W2, null, 24);
    }

    private static void Oak(Pic p)
    {
        p.Poly(W1, null, 160, 460, 170, 250, 150, 190, 180, 200, 200, 240, 215, 180, 230, 190, 205, 270, 200, 460);
        p.Circle(180, 170, 110, W0);
        p.Circle(100, 220, 80, W0);
        p.Circle(270, 220, 84, W0);
        p.Circle(190, 250, 70, W0);
        p.Circle(150, 140, 40, W1);
        p.Circle(250, 190, 36, W1);
    }

    private static void Pines(Pic p)
    {
        // cx is the trunk's middle and h the height above the bottom edge. Each of the four tiers
        // starts 0.2 h below the last and is 0.3 h tall, so neighbours overlap: at h 420 the step
        // is 84, the height 126 and the overlap 42. Half-widths grow from 30 to 90.
        void Pine(float cx, float h, SKColor c)
        {
            var y0 = p.LH - h;
            p.Rect(cx - 8, p.LH - 40, 16, 40, W2);
            for (var i = 0; i < 4; i++)
            {
                var t = i / 4f;
                var y = y0 + (t * h * 0.8f);
                var hw = 30 + (t * 80);
                p.Poly(c, null, cx, y, cx + hw, y + (h * 0.3f), cx - hw, y + (h * 0.3f));
            }
        }
        Pine(120, 420, W1);
        Pine(300, 460, W1);
        Pine(210, 540, W0);
    }

    private static void Pylon(Pic p)
    {
        var c = W0;
        p.Poly(c, null, 60, 760, 134, 120, 166, 120, 240, 760, 216, 760, 150, 200, 84, 760);
        for (var y = 220; y < 740; y += 90)
        {
            // Repeats the taper of the outline so the braces start at its legs: the half-width is
            // 16 at y 120 and 90 at y 760. At y 220, t is about 0.16 and hw about 27.6.
            var t = (y - 120) / 640f;
            var hw = 16 + (t * 74);
            p.Line(150 - hw, y, 150 + hw, y + 80, c, 6);
            p.Line(150 + hw, y, 150 - hw, y + 80, c, 6);
        }
        p.Rect(10, 150, 280, 16, c);
        p.Rect(50, 250, 200, 14, c);
        p.Poly(c, null, 134, 120, 150, 40, 166, 120);
        foreach (var x in new[] { 20f, 280f, 60f, 240f })
        {
            // Hangs each small bar from the underside of its arm, at y 166 for the upper arm and
            // 264 for the lower. The test tells the outer pair from the inner one, so it has to
            // follow the x values in the loop.
            p.Rect(x - 4, x is 20 or 280 ? 166 : 264, 8, 26, W2);
        }
    }

    private static void Windmill(Pic p)
    {
        p.Poly(W0, null, 110, 640, 140, 200, 220, 200, 250, 640);
        p.Poly(W1, null, 130, 210, 180, 150, 230, 210);
        p.Rect(160, 560, 40, 80, W2, null, 18);
    }

    private static void Sails(Pic p, SKPoint hub)
    {
        for (var i = 0; i < 4; i++)
        {
            // The blades are a quarter turn apart and start 0.4 radians off the axes, so at rest
            // they do not form an upright cross. (dx, dy) points along the blade and (nx, ny) is
            // that direction turned by 90 degrees, which puts the 36 wide sail on one side of the
            // arm.
            var a = (i * MathF.PI / 2) + 0.4f;
            var dx = MathF.Cos(a);
            var dy = MathF.Sin(a);
            var nx = -dy;
            var ny = dx;
            p.Poly(W1, null, hub.X + (dx * 20), hub.Y + (dy * 20), hub.X + (dx * 170), hub.Y + (dy * 170),
                hub.X + (dx * 170) + (nx * 36), hub.Y + (dy * 170) + (ny * 36), hub.X + (dx * 40) + (nx * 36),
                hub.Y + (dy * 40) + (ny * 36));
        }
        p.Circle(hub.X, hub.Y, 14, W2);
    }

    private static void WaterTower(Pic p)
    {
        p.Line(70, 560, 100, 230, W1, 12);
        p.Line(190, 560, 160, 230, W1, 12);
        p.Line(80, 460, 180, 330, W2, 6);
        p.Line(180, 460, 80, 330, W2, 6);
        p.Rect(50, 110, 160, 130, W0, null, 16);
        p.Poly(W1, null, 40, 116, 130, 50, 220, 116);
        p.Rect(50, 160, 160, 14, W1);
    }

    private static void Factory(Pic p)
    {
        p.Rect(40, 330, 560, 290, W0);
        for (var i = 0; i < 4; i++)
        {
            // Saw-tooth roofs, 140 wide each; the last ends at 180 + 420 = 600, the right edge of
            // the hall, so count, step and hall width belong together.
            p.Poly(W0, null, 40 + (i * 140), 330, 40 + (i * 140), 250, 180 + (i * 140), 330);
        }
        p.Poly(W1, null, 450, 620, 470, 40, 520, 40, 540, 620);
        p.Rect(462, 90, 66, 14, W2);
        // Drawn after the chimney, whose foot stands in front of the hall and would otherwise hide
        // part of the last column.
        Windows(p, 80, 420, 6, 2, 84, 90, 46, 50);
    }

    private static void Mast(Pic p)
    {
        p.Poly(W0, null, 70, 820, 96, 40, 104, 40, 130, 820);
        for (var y = 100; y < 800; y += 60)
        {
            p.Line(80, y + 60, 120, y, W1, 4);
        }
        p.Line(100, 120, 10, 820, W2, 2);
        p.Line(100, 120, 190, 820, W2, 2);
        p.Circle(100, 34, 10, W1);
    }

    private static void Barn(Pic p)
    {
        p.Rect(40, 160, 440, 200, W0);
        p.Poly(W1, null, 20, 170, 120, 60, 400, 60, 500, 170);
        p.Rect(200, 220, 120, 140, W2);
        p.Line(200, 220, 320, 360, W1, 8);
        p.Line(320, 220, 200, 360, W1, 8);
        p.Rect(236, 110, 48, 40, W3);
    }

    private static void WallRuin(Pic p)
    {
        p.Poly(W0, null, 10, 240, 10, 90, 70, 60, 120, 110, 170, 40, 230, 120, 300, 100, 350, 150, 420, 130, 510, 180, 510, 240);
        for (var i = 0; i < 12; i++)
        {
            // Odd bricks sit 30 lower than even ones, which gives two staggered courses.
            p.Rect(30 + (i * 38), 150 + ((i % 2) * 30), 30, 14, W1);
        }
        p.Poly(W2, null, 360, 240, 400, 200, 470, 210, 500, 240);
    }

    private static IEnumerable<JsonObject> Silhouettes(Sink sink)
    {
        var items = new (string Name, int W, int H, Action<Pic> Draw)[]
        {
            ("squad", 420, 260, Squad),
            ("tank", 520, 220, p => TankShape(p, W0, false)),
            ("tank_wreck", 520, 220, p => TankShape(p, W0, true)),
            ("truck", 440, 220, p => TruckShape(p, W0, 440)),
            ("field_gun", 380, 200, GunShape),
            ("tree_dead", 260, 380, DeadTree),
            ("fence_wire", 400, 130, p => WireShape(p)),
        };
        foreach (var (name, w, h, draw) in items)
        {
            using var p = Scaled(w, h, 0.65f);
            draw(p);
            var path = $"Sprites/World/Silhouettes/{name}";
            sink.Sprite(p, path, "silhouettes", 0.5f, 0f);
            yield return new JsonObject { ["name"] = "sil_" + name, ["sprite"] = path };
        }
    }

    /// <summary>
    /// x is the body's middle, gy the y of the soles and s the size that the body's offsets are
    /// multiplied by. lean shifts head, shoulders and rifle but not hips or feet, so the figure
    /// tips forward without leaving its spot. The top of the head is 208 * s above the ground:
    /// 249.6 at s 1.2, which fits Squad's 260 high picture.
    /// </summary>
    private static void Soldier(Pic p, float x, float gy, float s, SKColor c, float lean)
    {
        p.Circle(x + (6 * s) + lean, gy - (190 * s), 18 * s, c);
        p.Oval(x + (4 * s) + lean, gy - (204 * s), 26 * s, 12 * s, c);
        p.Poly(c, null, x - (20 * s) + lean, gy - (170 * s), x + (24 * s) + lean, gy - (170 * s), x + (20 * s), gy - (90 * s),
            x - (16 * s), gy - (90 * s));
        p.Poly(c, null, x - (16 * s), gy - (94 * s), x + (2 * s), gy - (94 * s), x - (20 * s), gy, x - (40 * s), gy);
        p.Poly(c, null, x, gy - (94 * s), x + (20 * s), gy - (94 * s), x + (40 * s), gy, x + (20 * s), gy);
        p.Line(x - (10 * s) + lean, gy - (140 * s), x + (70 * s) + lean, gy - (170 * s), c, 8 * s);
    }

    private static void Squad(Pic p)
    {
        Soldier(p, 80, 260, 1.15f, W0, 10);
        Soldier(p, 210, 260, 1.2f, W0, 6);
        Soldier(p, 330, 260, 1.1f, W0, 12);
    }

    private static void TankShape(Pic p, SKColor c, bool wreck)
    {
        p.Rect(20, 150, 480, 60, c, null, 30);
        p.Poly(c, null, 40, 150, 80, 110, 440, 110, 490, 150);
        // Hull, tracks and wheels are shared by both versions; the wreck differs in a skewed
        // turret, a barrel that points up and back, and debris.
        if (wreck)
        {
            p.Poly(c, null, 160, 110, 190, 70, 330, 60, 350, 110);
            p.Line(300, 70, 230, 10, c, 14);
            p.Poly(W2, null, 60, 200, 120, 160, 180, 205);
        }
        else
        {
            p.Poly(c, null, 170, 110, 200, 60, 340, 60, 360, 110);
            p.Line(330, 80, 510, 76, c, 14);
        }
        for (var i = 0; i < 6; i++)
        {
            p.Circle(70 + (i * 76), 180, 22, W2);
        }
    }

    private static void TruckShape(Pic p, SKColor c, float w)
    {
        // Lengths follow w while heights are fixed. For the 440 used here the load bed spans 20 to
        // 284 and the cab 290 to 424, with the front wheel at 360 under the cab.
        p.Rect(20, 60, w * 0.6f, 110, c, null, 10);
        p.Poly(c, null, (w * 0.6f) + 26, 170, (w * 0.6f) + 26, 80, (w * 0.82f), 80, w - 16, 120, w - 16, 170);
        p.Rect(20, 150, w - 36, 30, c);
        foreach (var x in new[] { 80f, 180f, w - 80 })
        {
            p.Circle(x, 185, 32, c);
            p.Circle(x, 185, 12, W2);
        }
    }

    private static void GunShape(Pic p)
    {
        p.Line(60, 170, 350, 60, W0, 20);
        p.Poly(W0, null, 120, 160, 180, 110, 260, 130, 240, 170);
        p.Poly(W0, null, 20, 190, 150, 150, 160, 170, 30, 200);
        p.Circle(200, 160, 40, W0);
        p.Circle(200, 160, 14, W2);
    }

    private static void DeadTree(Pic p)
    {
        p.Poly(W0, null, 110, 380, 118, 200, 70, 100, 84, 96, 126, 170, 130, 60, 144, 60, 146, 160, 190, 90, 200, 98, 152, 210, 160, 380);
        p.Poly(W0, null, 84, 96, 50, 60, 56, 52, 92, 86);
    }

    private static void WireShape(Pic p)
    {
        for (var x = 20; x < 400; x += 120)
        {
            p.Rect(x - 5, 20, 10, 110, W0);
        }
        for (var x = 20; x < 380; x += 24)
        {
            using var b = new SKPathBuilder();
            // Loops are 40 wide but start 24 apart, so each overlaps the next by 16 and they read
            // as one coil. The last ends at 396, inside the 400 wide picture.
            b.AddOval(new SKRect(x, 40, x + 40, 100));
            p.Stroked(b, W0, 4);
        }
    }

    private static IEnumerable<JsonObject> DecorativeBases(Sink sink)
    {
        var items = new (string Name, int W, int H, Action<Pic> Draw)[]
        {
            ("pillbox", 380, 200, Pillbox),
            ("watchtower", 300, 520, Watchtower),
            ("tent_camp", 420, 230, Tents),
            ("gun_nest", 360, 180, GunNest),
            ("radar_post", 340, 420, RadarPost),
            ("ruined_bunker", 400, 200, RuinedBunker),
        };
        foreach (var (name, w, h, draw) in items)
        {
            using var p = new Pic(w, h);
            draw(p);
            var path = $"Sprites/World/Bases/{name}";
            // The painters put the ground 8 pixels above the bottom edge and let some footings
            // reach below it. The pivot matches: for the 200 high pillbox it is 8 / 200 = 0.04, so
            // the ground line, not the picture edge, lands on the section's y.
            sink.Sprite(p, path, "decor-bases", 0.5f, 8f / h);
            yield return new JsonObject { ["name"] = "centerbase_" + name, ["sprite"] = path };
        }
    }

    private static readonly SKColor Concrete = Pal.Hex(0x8C8A80);

    private static void Pillbox(Pic p)
    {
        var gy = p.LH - 8;
        using (var b = new SKPathBuilder())
        {
            b.MoveTo(40, gy + 4);
            b.LineTo(60, gy - 110);
            b.QuadTo(190, gy - 170, 320, gy - 110);
            b.LineTo(340, gy + 4);
            b.Close();
            p.Solid(b, Concrete);
        }
        p.Rect(120, gy - 104, 140, 20, Pal.Hex(0x1A1A1A), null, 8);
        p.Line(250, gy - 94, 330, gy - 100, Pal.DarkSteel, 8);
        p.Poly(Pal.Alpha(Pal.Shade(Concrete, 1.2f), 160), null, 70, gy - 108, 190, gy - 150, 190, gy - 130, 80, gy - 96);
        Props.Sandbags(p, 190, gy, 6, 1);
    }

    private static void Watchtower(Pic p)
    {
        var gy = p.LH - 8f;
        var wood = Pal.Wood;
        // The legs lean in from 140 apart at the ground to 80 at gy - 360. The cabin's lower edge
        // and the sandbags use the same height, so raising the tower means changing all of them.
        p.Line(80, gy, 110, gy - 360, Pal.Shade(wood, 0.85f), 14);
        p.Line(220, gy, 190, gy - 360, Pal.Shade(wood, 0.85f), 14);
        p.Line(90, gy - 60, 210, gy - 200, wood, 8);
        p.Line(210, gy - 60, 90, gy - 200, wood, 8);
        p.Line(96, gy - 220, 204, gy - 340, wood, 8);
        p.Line(204, gy - 220, 96, gy - 340, wood, 8);
        p.Rect(70, gy - 430, 160, 70, Pal.Shade(wood, 1.1f), Pal.Line(wood), 4);
        p.Rect(84, gy - 420, 132, 24, Pal.Hex(0x222222), null, 3);
        p.Poly(Pal.Olive, Pal.Line(Pal.Olive), 50, gy - 428, 150, gy - 500, 250, gy - 428);
        Props.Sandbags(p, 150, gy - 360, 3, 1);
    }

    private static void Tents(Pic p)
    {
        var gy = p.LH - 8f;
        // w is half the width: 110 at cx 120 spans 10 to 230. The second tent starts at 200 and
        // covers the edge of the first, and the crate goes last, in front of the place where they
        // meet.
        void Tent(float cx, float w, float h, SKColor c)
        {
            p.Poly(c, Pal.Line(c), cx - w, gy, cx, gy - h, cx + w, gy);
            p.Poly(Pal.Shade(c, 0.7f), null, cx - 20, gy, cx, gy - (h * 0.6f), cx + 20, gy);
            p.Line(cx, gy - h, cx, gy - h - 16, Pal.Wood, 5);
        }
        Tent(120, 110, 150, Pal.Olive);
        Tent(300, 100, 130, Pal.Shade(Pal.Khaki, 0.85f));
        Props.Crate(p, 215, gy, 54, 44);
    }

    private static void GunNest(Pic p)
    {
        var gy = p.LH - 8f;
        // A machine gun on a tripod behind a ring of sandbags.
        p.Line(170, gy - 76, 300, gy - 92, Pal.DarkSteel, 10);
        p.Rect(150, gy - 96, 60, 30, Pal.DarkSteel, Pal.Line(Pal.DarkSteel), 4);
        p.Line(180, gy - 70, 150, gy - 30, Pal.DarkSteel, 6);
        p.Line(180, gy - 70, 214, gy - 30, Pal.DarkSteel, 6);
        Props.Sandbags(p, 180, gy, 6, 3);
    }

    private static void RadarPost(Pic p)
    {
        var gy = p.LH - 8f;
        p.Rect(110, gy - 120, 140, 120, Pal.Olive, Pal.Line(Pal.Olive), 6);
        p.Rect(130, gy - 96, 40, 30, Pal.Hex(0x1E2A20), null, 3);
        p.Line(180, gy - 120, 180, gy - 260, Pal.DarkSteel, 10);
        using (var b = new SKPathBuilder())
        {
            b.MoveTo(80, gy - 330);
            // The dish is the crescent between two curves with the same ends. Their control points
            // differ by 40 in height, which puts the curves 20 apart in the middle and lets them
            // taper to points at the rim.
            b.QuadTo(180, gy - 230, 290, gy - 330);
            b.QuadTo(180, gy - 270, 80, gy - 330);
            b.Close();
            p.Solid(b, Pal.Steel);
        }
        p.Line(180, gy - 280, 180, gy - 380, Pal.DarkSteel, 5);
        p.Circle(180, gy - 384, 8, Pal.Danger);
        Props.Sandbags(p, 180, gy, 7, 1);
        Props.Drum(p, 290, gy, Pal.Olive);
    }

    private static void RuinedBunker(Pic p)
    {
        var gy = p.LH - 8f;
        p.Poly(Concrete, Pal.Line(Concrete), 30, gy + 4, 50, gy - 100, 120, gy - 130, 170, gy - 100, 200, gy - 140,
            260, gy - 100, 340, gy - 110, 370, gy + 4);
        p.Poly(Pal.Hex(0x222222), null, 150, gy - 20, 160, gy - 80, 230, gy - 90, 240, gy - 20);
        p.Line(100, gy - 120, 90, gy - 170, Pal.Rust, 5);
        p.Line(110, gy - 118, 130, gy - 160, Pal.Rust, 5);
        Props.Rock(p, 60, gy, 30, Concrete);
        Props.Rock(p, 330, gy, 24, Concrete);
        Props.Rock(p, 380, gy, 16, Concrete);
    }

    private static IEnumerable<JsonObject> Passing(Sink sink)
    {
        var haze = Pal.Hex(0x6C7682);
        var list = new List<JsonObject>();
        // Draws, saves and describes one object, stored at 0.55 of its drawing size. The offset is
        // written only when it is not zero, so flying objects have no 'spriteOffsetY' key.
        JsonObject One(string name, int w, int h, float speed, Action<Pic> draw, float offsetY = 0)
        {
            using var p = Scaled(w, h, 0.55f);
            draw(p);
            var path = $"Sprites/World/Passing/{name}";
            sink.Sprite(p, path, "passing", 0.5f, 0.5f);
            var o = new JsonObject { ["name"] = "bg_" + name, ["sprite"] = path, ["speed"] = speed };
            if (offsetY != 0)
            {
                o["spriteOffsetY"] = offsetY;
            }
            return o;
        }

        list.Add(One("plane_fighter", 300, 110, 4.5f, p => Plane(p, haze, 1f, false)));
        list.Add(One("plane_transport", 420, 150, 2.5f, p => Plane(p, haze, 1.4f, true)));
        list.Add(One("plane_bomber", 520, 170, 2f, p => Bomber(p, haze)));
        list.Add(One("jet", 300, 90, 6f, p => Jet(p, haze)));
        // Both wing positions are drawn and saved, but only the first yields a list entry, which
        // names both pictures in 'frames'. Those paths are written out by hand and must match what
        // One builds from the names. At 4 frames per second one wing beat lasts half a second.
        for (var f = 0; f < 2; f++)
        {
            var frame = f;
            var o = One($"birds{f + 1}", 260, 120, 1.5f, p => Birds(p, frame));
            if (f == 0)
            {
                o["frames"] = new JsonArray("Sprites/World/Passing/birds1", "Sprites/World/Passing/birds2");
                o["fps"] = 4;
                list.Add(o);
            }
        }
        list.Add(One("truck", 240, 120, 1.2f, p => Truck(p), -3.2f));
        list.Add(One("jeep", 170, 90, 1.8f, p => Jeep(p), -3.2f));
        return list;
    }

    /// <summary>
    /// Lengths follow the picture's width, heights follow s. The fighter is 300 wide, so len is 280
    /// and the propeller stands at x 282; the transport's s of 1.4 thickens the body and raises the
    /// fin without touching the length.
    /// </summary>
    private static void Plane(Pic p, SKColor c, float s, bool twin)
    {
        var cy = p.LH / 2f;
        var len = p.LW - 20;
        using (var b = new SKPathBuilder())
        {
            b.MoveTo(10, cy - 4);
            b.LineTo(len * 0.2f, cy - (14 * s));
            b.QuadTo(len * 0.85f, cy - (18 * s), len, cy);
            b.QuadTo(len * 0.85f, cy + (14 * s), len * 0.2f, cy + (8 * s));
            b.LineTo(10, cy + 4);
            b.Close();
            p.Solid(b, c);
        }
        p.Poly(Pal.Shade(c, 0.85f), Pal.Line(c), 16, cy - 2, 40, cy - (44 * s), 64, cy - (44 * s), 70, cy - 4);
        p.Poly(Pal.Shade(c, 0.8f), Pal.Line(c), len * 0.45f, cy, len * 0.62f, cy, len * 0.5f, cy + (30 * s), len * 0.36f, cy + (30 * s));
        p.Oval(len * 0.78f, cy - (12 * s), 20 * s, 8 * s, Pal.Hex(0xAFC4D2), Pal.Line(c));
        if (twin)
        {
            p.Rect(len * 0.5f, cy - 8, 40, 16, Pal.Shade(c, 0.9f), Pal.Line(c), 6);
        }
        p.Line(len + 2, cy - (22 * s), len + 2, cy + (22 * s), Pal.Hex(0x333333, 140), 4);
    }

    /// <summary>
    /// Body and nose glass follow the picture's width, but tail, wing and engines sit at fixed x,
    /// laid out for 520.
    /// </summary>
    private static void Bomber(Pic p, SKColor c)
    {
        var cy = p.LH / 2f;
        p.Rect(20, cy - 22, p.LW - 60, 40, c, Pal.Line(c), 20);
        p.Poly(Pal.Shade(c, 0.85f), Pal.Line(c), 24, cy - 10, 60, cy - 70, 100, cy - 70, 110, cy - 10);
        p.Poly(Pal.Shade(c, 0.8f), Pal.Line(c), 200, cy + 4, 330, cy + 4, 270, cy + 60, 170, cy + 60);
        for (var i = 0; i < 2; i++)
        {
            p.Rect(200 + (i * 70), cy + 16, 50, 18, Pal.Shade(c, 0.9f), Pal.Line(c), 8);
        }
        p.Oval(p.LW - 60, cy - 10, 26, 12, Pal.Hex(0xAFC4D2), Pal.Line(c));
    }

    private static void Jet(Pic p, SKColor c)
    {
        var cy = p.LH / 2f;
        p.Poly(c, Pal.Line(c), 10, cy - 6, 250, cy - 12, 290, cy, 250, cy + 8, 10, cy + 8);
        p.Poly(Pal.Shade(c, 0.85f), Pal.Line(c), 30, cy - 4, 50, cy - 40, 80, cy - 40, 90, cy - 6);
        p.Poly(Pal.Shade(c, 0.8f), Pal.Line(c), 110, cy + 2, 190, cy + 2, 130, cy + 34, 90, cy + 34);
        p.Oval(230, cy - 12, 22, 7, Pal.Hex(0xAFC4D2), Pal.Line(c));
    }

    private static void Birds(Pic p, int frame)
    {
        var c = Pal.Hex(0x2A2E33);
        var pos = new[] { (40f, 50f), (110f, 30f), (170f, 70f), (220f, 44f), (80f, 90f) };
        foreach (var (x, y) in pos)
        {
            using var b = new SKPathBuilder();
            // y grows downward, so -14 raises the wing tips and 8 lowers them. The positions are
            // the same in both frames, so only the wings move.
            var up = frame == 0 ? -14 : 8;
            b.MoveTo(x - 18, y + up);
            b.QuadTo(x - 8, y - 4, x, y + 2);
            b.QuadTo(x + 8, y - 4, x + 18, y + up);
            p.Stroked(b, c, 4);
        }
    }

    private static void Truck(Pic p)
    {
        var c = Pal.Shade(Pal.Olive, 1.1f);
        p.Rect(10, 26, 140, 58, Pal.Shade(Pal.Khaki, 0.8f), Pal.Line(Pal.Khaki), 10);
        p.Poly(c, Pal.Line(c), 154, 84, 154, 34, 196, 34, 226, 60, 226, 84);
        p.Rect(168, 42, 26, 20, Pal.Hex(0xAFC4D2), Pal.Line(c), 3);
        p.Rect(10, 80, 216, 14, c, Pal.Line(c));
        // Wheels go last, over the chassis. Their lowest point is 96 + 17 = 113, 53 below the
        // centre pivot, so moving them changes how high the truck rides for the same
        // 'spriteOffsetY'.
        foreach (var x in new[] { 44f, 100f, 190f })
        {
            p.Circle(x, 96, 17, Pal.Hex(0x2A2A2A), Pal.Hex(0x111111));
            p.Circle(x, 96, 6, Pal.Steel);
        }
    }

    private static void Jeep(Pic p)
    {
        var c = Pal.Shade(Pal.Olive, 1.1f);
        p.Poly(c, Pal.Line(c), 10, 66, 14, 40, 100, 40, 112, 26, 124, 26, 130, 44, 160, 48, 160, 66);
        p.Line(60, 40, 80, 16, Pal.DarkSteel, 4);
        foreach (var x in new[] { 40f, 132f })
        {
            p.Circle(x, 70, 15, Pal.Hex(0x2A2A2A), Pal.Hex(0x111111));
            p.Circle(x, 70, 5, Pal.Steel);
        }
    }
}
