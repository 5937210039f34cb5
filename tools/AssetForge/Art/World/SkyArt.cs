/*
 * Draws the far backdrops of the game's maps as PNG sprites and describes in the manifest how to
 * assemble them. Draw first has Shared write the pictures that the looks have in common, then runs
 * DrawLook for each entry of the two look tables. DrawLook writes one sky and two ridge pictures
 * per look and returns a list of placed parts, which refer to pictures only by resource path.
 * Pictures go out through the Sink, and the finished list lands in its "views" section, so Draw
 * has to run before the Sink writes its manifest. Sprites here have a centred pivot, so each
 * part's position is its centre.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

/// <summary>
/// The eleven sky and far-background views. A view is a few parts: a small gradient stretched over the sky, a sun or
/// moon, clouds, and one or two far ridges that tile every 8 units, with a solid fill below the near ridge.
/// </summary>
internal static class SkyArt
{
    private const string Dir = "Sprites/World/Sky/";
    /// <summary>
    /// The ridge picture is 1024 x 320 px, which at 128 px per unit is the 8 x 2.5 units that
    /// DrawLook gives the ridge parts. Change these and the part sizes together, or the strip is
    /// stretched.
    /// </summary>
    private const int RidgeW = 1024;
    private const int RidgeH = 320;

    private enum Ridge { Hills, Mountains, SnowPeaks, Mesas, Dunes, City, Forest }

    /// <summary>
    /// Sky needs three colours, ordered top, middle, horizon; the horizon colour also tints the
    /// ridges' feet. Light is both the switch for a sun or moon (null means none) and the file name
    /// of a picture written by Shared. Cloud colours the smoke as well as the clouds. Name becomes
    /// part of the file names, so it must be unique across both tables, or a later look replaces
    /// the earlier one's sprite entry.
    /// </summary>
    private sealed record Look(string Name, uint[] Sky, uint Far, Ridge FarKind, uint Near, Ridge NearKind,
        string? Light, uint Cloud, bool Stars = false, bool Smoke = false, float LightX = 6, float LightY = 4.5f);

    /// <summary>
    /// Position matters: entry i becomes map(i + 1) and also gets i + 1 as its seed, so inserting a
    /// look in the middle renames the later maps and changes their clouds and ridges.
    /// </summary>
    private static readonly Look[] Views =
    [
        new("day", [0x4F8FD0, 0x8DBFE6, 0xD7ECF5], 0x9DB4C4, Ridge.Mountains, 0x7E9676, Ridge.Hills, "sun", 0xFFFFFF),
        new("dusk", [0x2E3A66, 0xA4567C, 0xF2A65A], 0x6B4458, Ridge.Mountains, 0x3E2A33, Ridge.Hills, "sunset", 0xF5B7A0,
            LightY: 0.6f),
        new("desert", [0x6FA7D6, 0xB9D5E6, 0xF3DDB0], 0xD19F6E, Ridge.Mesas, 0xDDAF74, Ridge.Dunes, "sun", 0xFFF6E6,
            LightY: 5.5f),
        new("night", [0x070B1E, 0x141D3D, 0x2C3A64], 0x1F2947, Ridge.Mountains, 0x131A2E, Ridge.Forest, "moon", 0x4A557A,
            Stars: true),
        new("autumn", [0x6A8DB6, 0xB7BFC2, 0xF4C889], 0x9A7B5C, Ridge.Hills, 0x6E5238, Ridge.Forest, "sun", 0xFFE9CC,
            LightY: 2.2f),
        new("smoke", [0x50575F, 0x868A8C, 0xB4B1A8], 0x6D6E6B, Ridge.Hills, 0x4A4C50, Ridge.City, null, 0xC7C6C0,
            Smoke: true),
        new("snow", [0x8FA9C0, 0xC4D3DE, 0xEEF2F5], 0xB3C1CE, Ridge.SnowPeaks, 0xD2DCE4, Ridge.Hills, "sun", 0xFFFFFF,
            LightY: 5),
        new("fog", [0x86A7B2, 0xBCCBC5, 0xE8E5D2], 0xA5B5AE, Ridge.Mountains, 0x879C90, Ridge.Forest, "haze", 0xF4F4EC,
            LightY: 3.2f),
        new("redsun", [0x3F1627, 0xB63E2E, 0xF5AE58], 0x86412F, Ridge.Mesas, 0x55261F, Ridge.Mesas, "redsun", 0xE8906A,
            LightY: 1.2f, LightX: -3),
        new("twilight", [0x221C3E, 0x6E5088, 0xE0A0A8], 0x54426A, Ridge.SnowPeaks, 0x3A2E4A, Ridge.Hills, "moon", 0xB9A2C8,
            Stars: true, LightX: -5),
    ];

    /// <summary>
    /// Looks nested under map11 as Background1 onwards. The one named "noon" has a second use:
    /// map11's own sky refers to sky_noon by path, so renaming that look leaves the path without a
    /// picture from this table.
    /// </summary>
    private static readonly Look[] Randoms =
    [
        new("noon", [0x3F84D2, 0x86BDEA, 0xDDF0F7], 0xA4BBC9, Ridge.Hills, 0x8AA27C, Ridge.Forest, "sun", 0xFFFFFF),
        new("dawn", [0x35406E, 0xC7849A, 0xF7D2A0], 0x7E6A86, Ridge.Mountains, 0x5A4A62, Ridge.Hills, "sunset", 0xF7D0C4,
            LightY: 0.8f),
        new("storm", [0x2F363E, 0x59626B, 0x8E938F], 0x4F5658, Ridge.Hills, 0x383D40, Ridge.Forest, null, 0x6E757A,
            Smoke: true),
        new("valley", [0x5B97CB, 0xA5CBE0, 0xE2EEE8], 0x8FA7A9, Ridge.SnowPeaks, 0x6F8D62, Ridge.Forest, "sun", 0xFFFFFF),
        new("golden", [0x5A6F9C, 0xD7A66E, 0xF8DB9C], 0xB98A5E, Ridge.Mesas, 0x8E6240, Ridge.Dunes, "sunset", 0xFFE2B8,
            LightY: 1.5f),
    ];

    public static void Draw(Sink sink)
    {
        Shared(sink);
        var views = new JsonArray();
        for (var i = 0; i < Views.Length; i++)
        {
            views.Add(new JsonObject
            {
                ["name"] = $"map{i + 1}",
                ["look"] = Views[i].Name,
                ["parts"] = DrawLook(sink, Views[i], i + 1, 0),
            });
        }
        var backgrounds = new JsonArray();
        // Seeds go on from 11 because the first table takes 1 to 10; with more entries there, the
        // two tables would share seeds and repeat cloud layouts. The last argument shifts the
        // parts' y by -1.5 and, being non-zero, also selects the taller sky.
        for (var i = 0; i < Randoms.Length; i++)
        {
            // Raised so that the lowest random height still shows the ridge line behind the ground.
            backgrounds.Add(new JsonObject
            {
                ["name"] = $"Background{i + 1}",
                ["look"] = Randoms[i].Name,
                ["parts"] = DrawLook(sink, Randoms[i], 11 + i, -1.5f),
            });
        }
        // map11 keeps a plain sky of its own behind whichever background is shown.
        views.Add(new JsonObject
        {
            ["name"] = "map11",
            ["look"] = "random",
            ["parts"] = new JsonArray(Part(Dir + "sky_noon", 0, 2, 64, 80, -101, 1)),
            ["children"] = backgrounds,
        });
        sink.Sections["views"] = new JsonObject
        {
            ["note"] = "Each view is a scene object at (0, 0); parts are its children. 'size' is the drawn size in units " +
                "(stretch the sprite to it), 'color' tints a white sprite, 'repeatX' [a, b] places copies k = a..b at " +
                "x + k * size.x, 'parallax' is ParallaxBg.AmountOfParallax (1 = moves with the camera). Sorting orders " +
                "-100 (sky) to -70 (near ridge), all behind the parallax layers (-65, -60). In map11 the y of each " +
                "BackgroundN object is drawn at random by the field builder; its parts are placed relative to it and " +
                "reach far enough down to cover every drawn height.",
            ["list"] = views,
        };
    }

    /// <summary>
    /// Builds one manifest entry, with x, y as the centre and w, h as the drawn size in units. The
    /// keys "color" and "repeatX" are left out when not given, so a reader must treat them as
    /// optional.
    /// </summary>
    private static JsonObject Part(string sprite, float x, float y, float w, float h, int order, float parallax,
        uint? color = null, int[]? repeat = null)
    {
        var o = new JsonObject
        {
            ["sprite"] = sprite,
            ["position"] = Sink.Vec(x, y),
            ["size"] = Sink.Vec(w, h),
            ["sortingOrder"] = order,
            ["parallax"] = parallax,
        };
        if (color is { } c)
        {
            // Six digits with leading zeros, so 0x070B1E becomes "070B1E" and not "70B1E".
            o["color"] = $"{c:X6}";
        }
        // The two numbers are the first and last copy, both included: [-5, 5] on an 8-unit strip
        // gives 11 copies covering x from -44 to 44.
        if (repeat != null)
        {
            o["repeatX"] = new JsonArray(repeat[0], repeat[1]);
        }
        return o;
    }

    /// <summary>
    /// Writes the look's three pictures and returns its parts from back to front. The seed fixes
    /// the cloud dice and both ridge seeds; dy is added to the y of every part, so the whole view
    /// moves as one.
    /// </summary>
    private static JsonArray DrawLook(Sink sink, Look look, int seed, float dy)
    {
        var parts = new JsonArray();
        // Sky: 16 x 512 px stretched over 64 x 24 units, horizon colour at the bottom.
        var skyPath = Dir + $"sky_{look.Name}";
        using (var p = new Pic(16, 512))
        {
            var cols = look.Sky.Select(c => Pal.Hex(c)).ToArray();
            // The horizon colour is given twice, at 0.86 and 1, which keeps the lowest 14% of the
            // sky flat.
            p.VGradient(new SKRect(0, 0, 16, 512), [cols[0], cols[1], cols[2], cols[2]], [0, 0.55f, 0.86f, 1]);
            sink.Sprite(p, skyPath, "sky", 0.5f, 0.5f);
        }
        // The random backgrounds of map11 can be raised or lowered by many units, so their sky is much taller.
        parts.Add(Part(skyPath, 0, 4 + dy, 64, dy != 0 ? 48 : 24, -100, 1));
        if (look.Stars)
        {
            parts.Add(Part(Dir + "stars", 0, 6 + dy, 8, 4, -99, 1, repeat: [-4, 4]));
            // The second row is shifted by half a tile, 4 units, so the same star pattern does not
            // line up above itself. The rows span y 4 to 8 and 0.6 to 4.6 before dy, so they
            // overlap a little and leave no empty band.
            parts.Add(Part(Dir + "stars", 4, 2.6f + dy, 8, 4, -99, 1, repeat: [-4, 4]));
        }
        if (look.Light is { } light)
        {
            // These sizes cover the whole picture including its glow, so the visible disc is much
            // smaller: the sun's core is 68 of 256 px, about 0.53 of its 2 units.
            var size = light switch { "sunset" or "redsun" => 3.2f, "haze" => 4f, "moon" => 1.4f, _ => 2f };
            parts.Add(Part(Dir + light, look.LightX, look.LightY + dy, size, size, -98, 0.97f));
        }
        if (look.Smoke)
        {
            parts.Add(Part(Dir + "smoke", -7, 0.8f + dy, 2.5f, 5, -92, 0.9f, look.Cloud));
            parts.Add(Part(Dir + "smoke", 9, 0.4f + dy, 2, 4, -92, 0.9f, look.Cloud));
        }
        // One dice serves all the clouds, drawn in the order width, x offset, height. An added or
        // reordered draw changes every cloud after it.
        var d = new Dice(seed);
        for (var i = 0; i < 5; i++)
        {
            var w = d.Range(2.5f, 4.5f);
            // Each cloud has its own 8-unit slot, centred on -16, -8, 0, 8 and 16 and moved by up
            // to 2, so they stay spread out. Shapes cycle through cloud 1, 2, 3, 1, 2.
            parts.Add(Part(Dir + $"cloud{(i % 3) + 1}", -16 + (i * 8) + d.Range(-2, 2), d.Range(2.2f, 5.2f) + dy, w, w * 0.4f, -95,
                0.94f, look.Cloud));
        }
        var far = Dir + $"ridge_{look.Name}_far";
        var near = Dir + $"ridge_{look.Name}_near";
        var horizon = Pal.Hex(look.Sky[2]);
        // The two seeds differ so that ridges of the same kind, as in the "redsun" look, get
        // different outlines. For seed 9 they are 279 and 286.
        DrawRidge(sink, far, look.FarKind, Pal.Hex(look.Far), horizon, seed * 31, 0.8f);
        DrawRidge(sink, near, look.NearKind, Pal.Hex(look.Near), horizon, (seed * 31) + 7, 1f);
        parts.Add(Part(far, 0, -1.4f + dy, 8, 2.5f, -80, 0.9f, repeat: [-5, 5]));
        // The fill hangs from the ridge's lower edge: centre -1.4, less half the ridge (1.25),
        // less half the fill (10), plus 0.02 of overlap against a hairline gap. Its top is thus at
        // -2.63 and the ridge's bottom at -2.65. Order and parallax must equal the ridge's, or the
        // two drift apart as the camera moves. The factor 0.35 * 0.8 repeats the foot colour that
        // DrawRidge computes with haze 0.8.
        parts.Add(Part(Dir + "solid", 0, -1.4f - 1.25f - 10 + 0.02f + dy, 80, 20, -80, 0.9f,
            Rgb(Pal.Mix(Pal.Hex(look.Far), horizon, 0.35f * 0.8f))));
        parts.Add(Part(near, 0, -2.2f + dy, 8, 2.5f, -75, 0.82f, repeat: [-5, 5]));
        // Solid ground below the near ridge, in the colour of the ridge's foot.
        parts.Add(Part(Dir + "solid", 0, -2.2f - 1.25f - 10 + 0.02f + dy, 80, 20, -75, 0.82f,
            Rgb(Pal.Mix(Pal.Hex(look.Near), horizon, 0.35f))));
        return parts;
    }

    /// <summary>
    /// Packs a colour back into the 0xRRGGBB form that Part takes; alpha is dropped. Red 0x9D,
    /// green 0xB4, blue 0xC4 give 0x9DB4C4.
    /// </summary>
    private static uint Rgb(SKColor c) => ((uint)c.Red << 16) | ((uint)c.Green << 8) | c.Blue;

    /// <summary>Shared sprites: sun, moon, clouds, stars, smoke and a white square for solid fills.</summary>
    private static void Shared(Sink sink)
    {
        using (var p = new Pic(4, 4))
        {
            p.C.Clear(SKColors.White);
            sink.Sprite(p, Dir + "solid", "sky-parts", 0.5f, 0.5f);
        }
        // The glow fades to alpha 0 exactly at the picture's edge, radius 128 of 256 px, so no
        // square outline shows. The core goes on second, since the glow would otherwise tint it.
        void Disc(string name, SKColor core, SKColor glow, float coreR)
        {
            using var p = new Pic(256, 256);
            p.RadialGlow(128, 128, 128, glow, glow.WithAlpha(0));
            p.Circle(128, 128, coreR, core);
            sink.Sprite(p, Dir + name, "sky-parts", 0.5f, 0.5f);
        }
        Disc("sun", Pal.Hex(0xFFF7D6), Pal.Hex(0xFFF2B0, 150), 34);
        Disc("sunset", Pal.Hex(0xFFD08A), Pal.Hex(0xFFB060, 170), 46);
        Disc("redsun", Pal.Hex(0xF2603A), Pal.Hex(0xF28A50, 160), 56);
        Disc("haze", Pal.Hex(0xFFFBEA, 230), Pal.Hex(0xFFFFF0, 120), 40);
        using (var p = new Pic(192, 192))
        {
            p.RadialGlow(96, 96, 96, Pal.Hex(0xDDE6FF, 90), Pal.Hex(0xDDE6FF, 0));
            p.Circle(96, 96, 40, Pal.Hex(0xEDEFF5));
            p.Circle(84, 86, 9, Pal.Hex(0xD3D7E2));
            p.Circle(108, 110, 6, Pal.Hex(0xD3D7E2));
            p.Circle(104, 80, 4, Pal.Hex(0xD3D7E2));
            sink.Sprite(p, Dir + "moon", "sky-parts", 0.5f, 0.5f);
        }
        // Clouds are drawn in white because the manifest colour tints them per look.
        for (var i = 1; i <= 3; i++)
        {
            using var p = new Pic(512, 200);
            var d = new Dice(i * 17);
            var white = Pal.Hex(0xFFFFFF, 235);
            var blobs = 5 + i;
            for (var b = 0; b < blobs; b++)
            {
                var x = 70 + (b * (370f / (blobs - 1)));
                // Circles shrink towards both ends to give a heaped shape. With 6 blobs the middle
                // is 2.5, so the factor is 1 - 2.5/6 = 0.58 at the ends and 0.92 for the two in
                // the centre.
                var r = d.Range(38, 70) * (1 - (Math.Abs(b - ((blobs - 1) / 2f)) / blobs));
                p.Circle(x, 150 - (r * 0.6f), r + 10, white);
            }
            p.Rect(40, 130, 432, 46, white, null, 23);
            sink.Sprite(p, Dir + $"cloud{i}", "sky-parts", 0.5f, 0.5f);
        }
        using (var p = new Pic(1024, 512))
        {
            var d = new Dice(99);
            for (var i = 0; i < 90; i++)
            {
                // The 4 px margin keeps the discs, at most 3.2 px in radius, whole inside the
                // picture, so none is cut where copies meet.
                var x = d.Range(4, 1020);
                var y = d.Range(4, 508);
                var r = d.Range(1.2f, 3.2f);
                p.Circle(x, y, r, Pal.Hex(0xFFFFFF, (byte)d.Int(120, 255)));
                if (r > 2.9f)
                {
                    p.Line(x - 7, y, x + 7, y, Pal.Hex(0xFFFFFF, 120), 1.5f);
                    p.Line(x, y - 7, x, y + 7, Pal.Hex(0xFFFFFF, 120), 1.5f);
                }
            }
            sink.Sprite(p, Dir + "stars", "sky-parts", 0.5f, 0.5f);
        }
        using (var p = new Pic(256, 512))
        {
            var d = new Dice(5);
            // Puffs run from t = 0 at the foot to t = 1 at the top: y goes from 480 to 100, the
            // radius grows from about 22 to 82, and alpha falls from 90 to 40. With the random
            // offsets they still end inside the 256 x 512 picture, so the plume has no cut edge.
            for (var i = 0; i < 60; i++)
            {
                var t = i / 59f;
                var x = 110 + (MathF.Sin(t * 5) * 30) + (t * 40) + d.Range(-12, 12);
                var y = 480 - (t * 380);
                var r = 22 + (t * 60) + d.Range(-8, 8);
                p.RadialGlow(x, y, r, Pal.Hex(0xFFFFFF, (byte)(90 - (t * 50))), Pal.Hex(0xFFFFFF, 0));
            }
            sink.Sprite(p, Dir + "smoke", "sky-parts", 0.5f, 0.5f);
        }
    }

    /// <summary>
    /// Builds the outline as one closed path, fills it with a vertical gradient, then paints
    /// details clipped to that path. Haze scales how far the foot blends into the horizon colour;
    /// DrawLook's solid fills rely on the same formula.
    /// </summary>
    private static void DrawRidge(Sink sink, string file, Ridge kind, SKColor col, SKColor horizon, int seed, float haze)
    {
        using var p = new Pic(RidgeW, RidgeH);
        var d = new Dice(seed);
        const float w = RidgeW;
        // A whole number of periods makes the wave end at x = w where it began, which is what lets
        // the wavy kinds tile.
        float Sine(float x, int periods, float phase) => MathF.Sin(((x / w * periods) + phase) * MathF.PI * 2);

        // Heights (pixels from the bottom) at control points; the first and last are equal so the strip tiles.
        var n = kind switch { Ridge.Mountains => 7, Ridge.SnowPeaks => 6, Ridge.Mesas => 8, Ridge.City => 26, _ => 0 };
        var heights = new float[n + 1];
        for (var i = 0; i < n; i++)
        {
            heights[i] = kind switch
            {
                Ridge.Mountains => d.Range(130, 230),
                Ridge.SnowPeaks => d.Range(160, 290),
                Ridge.Mesas => d.Chance(0.5) ? d.Range(150, 210) : d.Range(60, 100),
                _ => d.Range(70, 200),
            };
        }
        if (n > 0)
        {
            heights[n] = heights[0];
        }
        var valleys = new float[n + 1];
        for (var i = 0; i < n; i++)
        {
            // The dip is 60 to 82% of the mean of its two neighbours: peaks of 200 and 160 give
            // 108 to 147.6. These draws come before the city marks on the same dice, so changing
            // their number moves those marks.
            valleys[i] = (heights[i] + heights[i + 1]) / 2 * d.Range(0.6f, 0.82f);
        }

        using var b = new SKPathBuilder();
        // Canvas y grows downwards, so each height is subtracted from RidgeH. The path starts at
        // the lower left corner and closes through the lower right.
        b.MoveTo(0, RidgeH);
        switch (kind)
        {
            case Ridge.Mountains:
            case Ridge.SnowPeaks:
                for (var i = 0; i <= n; i++)
                {
                    var x = i * w / n;
                    b.LineTo(x, RidgeH - heights[i]);
                    if (i < n)
                    {
                        b.LineTo(x + (w / n / 2), RidgeH - valleys[i]);
                    }
                }
                break;
            case Ridge.Mesas:
                for (var i = 0; i < n; i++)
                {
                    var x = i * w / n;
                    var step = w / n;
                    b.LineTo(x, RidgeH - heights[i]);
                    b.LineTo(x + (step * 0.7f), RidgeH - heights[i]);
                    // The plateau fills 70% of its slot, then the outline falls to a point at 85%.
                    // Dividing by 2.4 puts that point below the mean: plateaus of 180 and 80 give
                    // 108, not 130.
                    b.LineTo(x + (step * 0.85f), RidgeH - ((heights[i] + heights[i + 1]) / 2.4f));
                }
                b.LineTo(w, RidgeH - heights[n]);
                break;
            case Ridge.City:
                for (var i = 0; i < n; i++)
                {
                    var x = i * w / n;
                    var step = w / n;
                    var h = heights[i] * 0.8f;
                    b.LineTo(x, RidgeH - h);
                    if (i % 4 == 1)
                    {
                        // A broken top.
                        b.LineTo(x + (step * 0.4f), RidgeH - h - 26);
                        b.LineTo(x + (step * 0.6f), RidgeH - h - 8);
                    }
                    // Slots 3, 10, 17 and 24 get a thin mast, 70 px tall and a tenth of a slot
                    // wide.
                    if (i % 7 == 3)
                    {
                        b.LineTo(x + (step * 0.45f), RidgeH - h);
                        b.LineTo(x + (step * 0.45f), RidgeH - h - 70);
                        b.LineTo(x + (step * 0.55f), RidgeH - h - 70);
                        b.LineTo(x + (step * 0.55f), RidgeH - h);
                    }
                    b.LineTo(x + step, RidgeH - h);
                }
                b.LineTo(w, RidgeH - (heights[0] * 0.8f));
                break;
            default:
                // The loop includes x = w, reached exactly after 128 steps of 8, so the outline
                // meets the right edge at its starting height.
                for (var x = 0f; x <= w; x += 8)
                {
                    var h = kind switch
                    {
                        Ridge.Dunes => 120 + (40 * Sine(x, 3, 0.1f)) + (22 * Sine(x, 5, 0.6f)) + (8 * Sine(x, 11, 0.3f)),
                        Ridge.Forest => 110 + (36 * Sine(x, 2, 0.2f)) + (16 * Sine(x, 7, 0.5f)),
                        _ => 120 + (50 * Sine(x, 2, seed * 0.1f)) + (24 * Sine(x, 5, 0.4f)),
                    };
                    if (kind == Ridge.Forest)
                    {
                        // Tree crowns along the top.
                        h += 14 * MathF.Abs(Sine(x, 64, 0));
                    }
                    b.LineTo(x, RidgeH - h);
                }
                break;
        }
        b.LineTo(w, RidgeH);
        b.Close();
        using var path = b.Snapshot();
        var top = col;
        var bottom = Pal.Mix(col, horizon, 0.35f * haze);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, RidgeH), [top, bottom], null,
                   SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = shader })
        {
            p.C.DrawPath(path, paint);
        }
        p.C.Save();
        // Later details are drawn larger than the shape and rely on this clip to trim them;
        // without it they would paint over the transparent sky. The matching Restore comes after
        // the last detail.
        p.C.ClipPath(path, SKClipOperation.Intersect, true);
        if (kind is Ridge.Mountains or Ridge.SnowPeaks)
        {
            var step = w / n;
            // Includes i = n, the half peak on the right edge, whose snow cap reaches left into
            // the picture; without it the snow would break at the seam.
            for (var i = 0; i <= n; i++)
            {
                var x = i * step;
                var summit = RidgeH - heights[i];
                // The shadowed flank: the right side of every peak, from the summit to the next valley.
                var v = valleys[i % n];
                p.Poly(Pal.Alpha(Pal.Shade(col, 0.75f), 90), null, x, summit, x + (step * 0.5f), RidgeH - v,
                    x + (step * 0.5f), RidgeH, x + (step * 0.18f), RidgeH);
                if (kind == Ridge.SnowPeaks)
                {
                    // A snow cap with a ragged lower edge.
                    var capH = heights[i] * 0.3f;
                    p.Poly(Pal.Hex(0xF4F7FA), null, x - step, summit + capH, x - (step * 0.3f), summit + (capH * 0.8f),
                        x - (step * 0.15f), summit + capH, x, summit + (capH * 0.7f), x + (step * 0.12f), summit + capH,
                        x + (step * 0.3f), summit + (capH * 0.75f), x + step, summit + capH, x, summit - 4);
                }
            }
        }
        if (kind == Ridge.Mesas)
        {
            // Lit faces: a lighter band along the left flank of every mesa.
            for (var i = 0; i < n; i++)
            {
                var x = i * w / n;
                p.Poly(Pal.Alpha(Pal.Shade(col, 1.2f), 90), null, x, RidgeH - heights[i], x + (w / n * 0.35f), RidgeH,
                    x - (w / n * 0.3f), RidgeH);
            }
        }
        if (kind == Ridge.City)
        {
            for (var i = 0; i < 60; i++)
            {
                var x = d.Range(0, w);
                // Marks are scattered without looking at the roofs; one that falls above a low
                // building is removed by the clip.
                var y = d.Range(RidgeH - 150, RidgeH - 20);
                p.Rect(x, y, 6, 8, Pal.Shade(col, 0.7f));
            }
        }
        p.C.Restore();
        sink.Sprite(p, file, "ridges", 0.5f, 0.5f);
    }
}
