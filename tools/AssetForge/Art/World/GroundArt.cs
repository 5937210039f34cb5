/*
 * Draws the eight ground segments and the nine earth textures, and lists both in the sink's
 * "segments" and "groundSprites" sections. Segment paints one profile and returns its JSON entry,
 * while GroundTexture fills a Pic that Draw then stores. Both kinds of picture have their pivot on
 * the walking line, so they line up when placed at the same y. Each picture has its own Dice with
 * a fixed seed, so changing the random draws in one leaves the others as they were. Strips must
 * tile, which is why their waves have whole periods and loose details are repeated across the
 * ends.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

/// <summary>
/// Ground segments: an untinted profile (the furniture along the walking line, 20 x 3 units, pivot on the walking
/// line) over a tinted body made of horizontally tiling ground strips ("Prefabs/GroundSprites/groundspriteN").
/// </summary>
internal static class GroundArt
{
    private const float U = Props.U;
    /// <summary>
    /// 20 units at 128 px. This must agree with the "width" entry of a segment, which is the
    /// spacing between segments.
    /// </summary>
    private const int ProfileW = 2560;
    private const int ProfileH = 384;
    /// <summary>
    /// Exactly half of ProfileH, which is why the profile's pivot can be 0.5; moving the line means
    /// changing that pivot too.
    /// </summary>
    private const float Surface = 192; // walking line, pixel row of the profile
    /// <summary>
    /// 8 units at 128 px, the distance between the strips in a segment's "groundsprite" list.
    /// </summary>
    private const int StripW = 1024;
    private const int StripH = 704;
    /// <summary>
    /// Room for the uneven top edge. The lip waves rise at most 11 px, so the edge never touches
    /// the top of the picture.
    /// </summary>
    private const int StripLip = 16; // rows of the strip above the walking line

    private const float Margin = 40; // no stones this close to a strip's ends, so none is cut where strips meet

    private static readonly SKColor DryGrass = Pal.Hex(0x7A7A3A);

    public static void Draw(Sink sink)
    {
        var segments = new JsonArray();
        for (var i = 1; i <= 5; i++)
        {
            segments.Add(Segment(sink, $"end{i}", "end", i));
        }
        for (var i = 1; i <= 3; i++)
        {
            // Seeds 11 to 13 stay clear of the 1 to 5 used by the end segments, so no two segments
            // share a random sequence.
            segments.Add(Segment(sink, $"middle{i}", "middle", 10 + i));
        }
        sink.Sections["segments"] = new JsonObject
        {
            ["note"] = "grounds list: the five 'end' entries first (indices 0-4), then the 'middle' ones. The root " +
                "sprite's width (20 units) is the spacing; put it at sorting order -5 over the strips (order -10). " +
                "The walking line is local y 0 (the collider's top). 'basepref' is where the base goes (the field " +
                "builder moves it to +/-9 on the end segments); 'centerbase' objects are places for decorative bases.",
            ["list"] = segments,
        };

        var strips = new JsonArray();
        for (var g = 1; g <= 9; g++)
        {
            using var pic = new Pic(StripW, StripH);
            GroundTexture(pic, g);
            var path = $"Prefabs/GroundSprites/groundsprite{g}";
            // The pivot's y counts from the bottom: (704 - 16) / 704 is about 0.977, which is the
            // row StripLip.
            sink.Sprite(pic, path, "ground", 0.5f, (StripH - StripLip) / (float)StripH);
            strips.Add(path);
        }
        sink.Sections["groundSprites"] = new JsonObject
        {
            ["note"] = "Light, nearly neutral textures: the mission tint multiplies them. They tile horizontally " +
                "every 8 units; the pivot is on the walking line, 5.375 units of earth below it.",
            ["list"] = strips,
        };
    }

    /// <summary>
    /// Paints one profile, stores it and returns its entry for the list. The name picks the
    /// furniture, kind picks the places for decorative bases, and seed fixes the random details.
    /// </summary>
    private static JsonObject Segment(Sink sink, string name, string kind, int seed)
    {
        using var pic = new Pic(ProfileW, ProfileH);
        // One sequence serves the props that take d and then the grass loop, so adding or
        // reordering a random draw changes what follows it in this segment.
        var d = new Dice(seed * 7919);
        var cx = ProfileW / 2f;
        // Turns units from the segment's centre into a pixel column: X(-6.8) is 1280 - 870.4 =
        // 409.6.
        float X(float units) => cx + (units * U);
        var gy = Surface;

        // Shade under the walking line so the strip reads as a cut through the earth.
        pic.VGradient(new SKRect(0, gy, ProfileW, gy + 40), [Pal.Hex(0x000000, 90), Pal.Hex(0x000000, 0)]);

        switch (name)
        {
            case "end1":
                Props.Trench(pic, X(-6.8f), X(-3.6f), gy, 150);
                Props.BarbedWire(pic, X(3.2f), X(5.6f), gy);
                Props.Crater(pic, X(6.4f), gy, 60, d);
                Props.Crate(pic, X(-2.8f), gy, 64, 52);
                break;
            case "end2":
                Props.Sandbags(pic, X(-5.2f), gy, 6, 3);
                Props.Hedgehog(pic, X(3.6f), gy);
                Props.Hedgehog(pic, X(5.3f), gy, 0.85f);
                Props.Crater(pic, X(-2.6f), gy, 50, d);
                Props.Tires(pic, X(6.6f), gy, 3);
                break;
            case "end3":
                Props.Fence(pic, X(-6.8f), X(-3.4f), gy, d);
                Props.Trench(pic, X(3.2f), X(6.6f), gy, 140);
                Props.Drum(pic, X(-2.8f), gy);
                Props.Drum(pic, X(-2.3f), gy, Pal.Olive);
                break;
            case "end4":
                Props.Sandbags(pic, X(3.9f), gy, 5, 2);
                Props.AmmoBox(pic, X(5.3f), gy);
                Props.Crate(pic, X(6.2f), gy, 70, 60);
                Props.Crater(pic, X(-4.5f), gy, 72, d);
                Props.Sign(pic, X(-6.5f), gy);
                break;
            case "end5":
                Props.Stump(pic, X(-6.0f), gy);
                Props.Bush(pic, X(-4.2f), gy, 44, Pal.Grass);
                Props.BarbedWire(pic, X(-3.6f), X(-2.4f), gy);
                Props.Dugout(pic, X(4.6f), gy);
                break;
            case "middle1":
                Props.Trench(pic, X(-9.6f), X(-5.2f), gy, 160);
                Props.Trench(pic, X(4.6f), X(8.2f), gy, 150);
                Props.Sandbags(pic, X(3.4f), gy, 4, 3);
                Props.Crate(pic, X(-3.6f), gy, 60, 48);
                break;
            case "middle2":
                Props.Crater(pic, X(-8.8f), gy, 64, d);
                Props.Crater(pic, X(3.6f), gy, 70, d);
                Props.Crater(pic, X(9.0f), gy, 52, d);
                Props.Hedgehog(pic, X(8.3f), gy, 0.8f);
                Props.Duckboards(pic, X(-2.2f), X(2.2f), gy);
                Props.Wheel(pic, X(-6.0f), gy);
                Props.Dugout(pic, X(-3.6f), gy);
                break;
            // Reached by "middle3", but also by any name without a case: a new segment gets this
            // furniture until it has its own.
            default:
                Props.Fence(pic, X(-9.8f), X(-8.0f), gy, d);
                Props.BarbedWire(pic, X(2.6f), X(4.4f), gy);
                Props.Trench(pic, X(-4.6f), X(-2.6f), gy, 130);
                Props.Drum(pic, X(9.5f), gy);
                Props.Stakes(pic, X(7.9f), gy, 3, leanRight: false);
                Props.Wheel(pic, X(4.9f), gy);
                break;
        }

        // Dry grass and pebbles all along the line, kept low where the bases stand.
        for (var x = 12f; x < ProfileW - 12; x += d.Range(26, 70))
        {
            Props.Tuft(pic, x, gy, d.Range(10, 24), Pal.Mix(DryGrass, Pal.Olive, d.Range(0, 1)));
            // Roughly one tuft in eight gets a rock, 14 px to its right.
            if (d.Chance(0.12))
            {
                Props.Rock(pic, x + 14, gy, d.Range(8, 14));
            }
        }
        // The walking line itself, slightly darkened so units read as standing on it.
        pic.Rect(0, gy - 1, ProfileW, 3, Pal.Hex(0x000000, 70));

        var path = $"Sprites/World/Ground/{name}";
        sink.Sprite(pic, path, "segments", 0.5f, 0.5f);
        // End segments have one place in the middle; middle segments have two, 6.5 units either
        // side of it.
        var centerBases = kind == "end" ? new[] { 0f } : [-6.5f, 6.5f];
        return new JsonObject
        {
            ["name"] = "ground_" + name,
            ["kind"] = kind,
            ["sprite"] = path,
            ["width"] = 20,
            ["surfaceY"] = 0,
            ["basepref"] = Sink.Vec(0, 0),
            ["centerbase"] = Sink.List(centerBases.Select(x => (JsonNode)Sink.Vec(x, 0))),
            ["groundsprite"] = Sink.List(new[] { -8f, 0f, 8f }.Select(x => (JsonNode)new JsonObject
            {
                // Centres are 8 units apart but the strips are 8.02 wide, so neighbours overlap by
                // 0.02 instead of just touching. Together they span about -12 to 12, beyond the 20
                // units of the segment.
                ["position"] = Sink.Vec(x, 0),
                ["size"] = Sink.Vec(8.02f, StripH / U),
            })),
        };
    }

    /// <summary>Tiling earth texture; values only, the mission tint brings the colour.</summary>
    private static void GroundTexture(Pic p, int look)
    {
        var d = new Dice(look * 104729);
        var w = (float)StripW;
        // Every wave repeats a whole number of times per world unit (8 per strip), so strips of neighbouring
        // segments, which sit a whole number of units apart, meet without a step.
        float Wave(float x, int periods, float amp, float phase) =>
            amp * MathF.Sin(((x / w * periods) + phase) * MathF.PI * 2);
        // Adds a broad and a fine wave, with the fine one at 16, 24, 32 or 40 periods as bi grows.
        // The sum stays within 13 px either way, far less than the 110 px or more between bands,
        // so boundaries cannot cross.
        float BandWave(float x, int bi) => Wave(x, 8, 9, bi * 0.3f) + Wave(x, 16 + (bi * 8), 4, bi * 0.7f);

        // A slightly warm grey. The clamps stop the byte casts from wrapping: V(250) has red 255
        // instead of 256. v itself must lie within 0 to 255.
        SKColor V(int v) => new((byte)Math.Min(255, v + 6), (byte)v, (byte)Math.Max(0, v - 8));

        var top = look switch { 9 => V(250), 4 => V(238), 7 => V(236), _ => V(226) };
        // Depth in pixels below the walking line, with the colour that starts there. Depths must
        // ascend, because each band is painted down to the bottom over the one before.
        var bands = look switch
        {
            4 => new[] { (90f, V(222)), (230f, V(208)), (420f, V(190)) },
            9 => [(95f, V(160)), (210f, V(140)), (420f, V(118))],
            7 => [(70f, V(214)), (190f, V(226)), (300f, V(200)), (460f, V(214))],
            3 => [(50f, V(180)), (170f, V(150)), (380f, V(128))],
            _ => [(60f, V(200)), (190f, V(178)), (400f, V(156))],
        };

        // Body: a lip above the walking line, then bands with wavy boundaries that repeat every strip.
        using (var body = new SKPathBuilder())
        {
            body.MoveTo(0, StripH);
            for (var x = 0; x <= StripW; x += 8)
            {
                // The lip stays between 1 and 11 px above the line; for look 9 it runs from -3 to
                // 9, so it may dip just below.
                var lip = look == 9 ? 3 + Wave(x, 8, 4, 0.1f) + Wave(x, 24, 2, 0.4f) : 6 + Wave(x, 8, 3, 0.2f) + Wave(x, 24, 2, 0);
                body.LineTo(x, StripLip - lip);
            }
            body.LineTo(StripW, StripH);
            body.Close();
            p.Shape(body, top);
        }
        var bi = 0;
        foreach (var (depth, col) in bands)
        {
            // The path starts and ends in the bottom corners, so the fill covers everything under
            // the wavy boundary.
            using var band = new SKPathBuilder();
            band.MoveTo(0, StripH);
            for (var x = 0; x <= StripW; x += 8)
            {
                band.LineTo(x, StripLip + depth + BandWave(x, bi));
            }
            band.LineTo(StripW, StripH);
            band.Close();
            p.Shape(band, col);
            // Only the top boundary gets a line: lines on the sides would show as seams between tiles.
            using var edge = new SKPathBuilder();
            for (var x = 0; x <= StripW; x += 8)
            {
                // The same formula as the fill above, so the line sits exactly on the boundary;
                // change both together.
                var y = StripLip + depth + BandWave(x, bi);
                if (x == 0)
                {
                    edge.MoveTo(x, y);
                }
                else
                {
                    edge.LineTo(x, y);
                }
            }
            p.Stroked(edge, Pal.Shade(col, 0.9f), 3);
            bi++;
        }

        // Runs draw in place and again one strip width to the left and right, so what overhangs
        // one end comes in at the other. A puddle at x 50 with radius 80 spans -30 to 130, and the
        // copy at +1024 fills the right end from 994 on.
        void Wrapped(Action<float> draw)
        {
            draw(0);
            draw(-w);
            draw(w);
        }

        // Base colour of the pebbles, each of which varies it by up to 8 percent.
        var stone = V(look == 9 ? 170 : 186);
        switch (look)
        {
            case 1: // loam with roots
            case 2: // clay with streaks
                for (var i = 0; i < (look == 1 ? 26 : 18); i++)
                {
                    var x = d.Range(Margin, w - Margin);
                    var y = d.Range(StripLip + 30, StripH - 30);
                    var len = d.Range(30, 110);
                    var col = look == 1 ? V(150) : V(215);
                    Wrapped(o => p.Line(x + o, y, x + o + len, y + d.Range(-8, 8), col, look == 1 ? 3 : 5));
                }
                break;
            case 3: // mud with puddles
                for (var i = 0; i < 14; i++)
                {
                    var x = d.Range(Margin, w - Margin);
                    var y = d.Range(StripLip + 20, StripH - 40);
                    var rx = d.Range(30, 80);
                    // The height is 0.22 of the width, so puddles look flat.
                    Wrapped(o => p.Oval(x + o, y, rx, rx * 0.22f, V(110), V(96)));
                }
                break;
            case 4: // sand ripples
                for (var i = 0; i < 40; i++)
                {
                    var x = d.Range(Margin, w - Margin);
                    var y = d.Range(StripLip + 20, StripH - 20);
                    Wrapped(o =>
                    {
                        using var arc = new SKPathBuilder();
                        arc.MoveTo(x + o - 40, y);
                        // A quadratic curve reaches only halfway to its control point, so the
                        // ripple rises 6 px, not 12. It spans 40 px each way, which Margin keeps
                        // inside the strip.
                        arc.QuadTo(x + o, y - 12, x + o + 40, y);
                        p.Stroked(arc, V(200), 3);
                    });
                }
                break;
            case 7: // chalk with cracks
                for (var i = 0; i < 18; i++)
                {
                    var x = d.Range(Margin, w - Margin);
                    var y = d.Range(StripLip + 30, StripH - 40);
                    var h = d.Range(30, 90);
                    Wrapped(o => p.Poly(V(176), null, x + o, y, x + o + 4, y, x + o + 10, y + h, x + o + 7, y + h));
                }
                break;
            case 8: // cracked dry earth
                // Goes over a grid of 64 x 60 px cells. Each cell starts at a shifted corner and
                // draws one crack towards the next column and one down to the next row; the shifts
                // break up the grid.
                for (var x = 0; x < w; x += 64)
                {
                    for (var y = StripLip + 26f; y < StripH; y += 60)
                    {
                        var jx = d.Range(-16, 16);
                        var jy = d.Range(-12, 12);
                        p.Line(x + jx, y + jy, x + 64 + d.Range(-16, 16), y + jy + d.Range(-10, 10), V(150), 3);
                        p.Line(x + jx, y + jy, x + jx + d.Range(-10, 10), y + 60, V(150), 3);
                    }
                }
                break;
            default:
                break;
        }

        // Looks 5 and 6 are the stony ones: 5 has many small pebbles, 6 fewer but up to 26 px in
        // radius.
        var pebbles = look switch { 5 => 140, 6 => 60, 9 => 20, 4 => 8, _ => 26 };
        for (var i = 0; i < pebbles; i++)
        {
            var x = d.Range(Margin, w - Margin);
            var y = d.Range(StripLip + 24, StripH - 10);
            // The largest radius, 26, is below Margin, so a pebble always lies wholly within the
            // strip.
            var r = look == 5 ? d.Range(5, 13) : d.Range(8, look == 6 ? 26 : 16);
            var c = Pal.Shade(stone, d.Range(0.92f, 1.08f));
            // A six-cornered stone with fixed proportions, slightly flattened; only its size,
            // place and shade vary.
            Wrapped(o => p.Poly(c, Pal.Shade(c, 0.78f), x + o - r, y, x + o - (r * 0.5f), y - (r * 0.7f),
                x + o + (r * 0.6f), y - (r * 0.6f), x + o + r, y + (r * 0.1f), x + o + (r * 0.4f), y + (r * 0.6f),
                x + o - (r * 0.6f), y + (r * 0.55f)));
        }

        if (look == 9)
        {
            // Drifts and a bright crust on the snow.
            for (var i = 0; i < 10; i++)
            {
                var x = d.Range(Margin, w - Margin);
                Wrapped(o => p.Oval(x + o, StripLip + 44, d.Range(40, 90), 10, V(236)));
            }
            p.Rect(0, StripLip + 2, StripW, 5, V(255));
        }
        else
        {
            // A soft topsoil band just under the walking line.
            p.VGradient(new SKRect(0, StripLip, StripW, StripLip + 36), [V(200), Pal.Alpha(V(200), 0)]);
        }
    }
}
