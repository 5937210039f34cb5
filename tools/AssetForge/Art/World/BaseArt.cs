/*
 * Paints the pictures of a segment's base and describes in the manifest how they fit together.
 * Draw is the entry point: it runs the helpers, each of which paints on its own Pic, hands it to
 * the Sink and disposes it. Draw then fills sink.Sections["base"] with a tree of named parts whose
 * sprite paths must match the ones the helpers used. Preview walks that tree by key and name, so a
 * renamed part has to be changed there too. Part positions are in units with y up, while the
 * helpers draw in pixels with y down.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

/// <summary>The base on every segment: bunker, flagpole, the flag ("FlagSquare" frame holding the country picture,
/// with a cloth overlay that fakes the waving), the waiting indicator and the hold/advance button pictures.</summary>
internal static class BaseArt
{
    private const float U = Props.U;
    private const string Dir = "Sprites/World/Base/";
    /// <summary>
    /// Both sizes are in pixels, and dividing by U turns them into units: 192 / 128 = 1.5 and 128 /
    /// 128 = 1. Preview has 1.5 and 1 written out for its flag, so a new size must be entered there
    /// as well.
    /// </summary>
    public const int FlagW = 192; // the country picture is shown 1.5 x 1 units
    public const int FlagH = 128;
    /// <summary>
    /// In units from the base's middle. The flag's position is worked out from PoleX and PoleH, so
    /// moving or lengthening the pole carries the flag along.
    /// </summary>
    private const float PoleX = 1.05f;
    private const float PoleH = 4.6f;

    public static void Draw(Sink sink)
    {
        Bunker(sink);
        Pole(sink);
        FlagFrame(sink);
        // Frames count from 0 here but are saved as cloth1 to cloth4. The "frames" list below
        // builds the same names, so both counts must change together.
        for (var f = 0; f < 4; f++)
        {
            Cloth(sink, f);
        }
        Waiting(sink);
        RoundButton(sink, "Images/stopicon", Pal.Hex(0xC8322A), stop: true);
        RoundButton(sink, "Images/moveicon2", Pal.Hex(0x2E9E3E), stop: false);

        // The flag's centre lies half its width plus a gap of 0.1 right of the pole: 1.05 + 0.1 +
        // 0.75 = 1.9. The next line gives 4.6 - 0.2 - 0.5 = 3.9, which leaves the flag's top edge
        // 0.2 below the pole's top.
        var flagX = PoleX + 0.1f + (FlagW / U / 2);
        var flagY = PoleH - 0.2f - (FlagH / U / 2);
        // Preview draws children in list order, so the cloth has to stay after FlagSquare or its
        // shading would vanish behind the picture.
        sink.Sections["base"] = new JsonObject
        {
            ["note"] = "The 'basepref' child of a segment. Sorting orders: body -4, pole -3, flag 5 (picture 6, cloth 7), " +
                "indicator and button on a world canvas above everything. The flag's capture animation can lower the " +
                "'flag' object to the pole's foot and raise it again.",
            ["parts"] = new JsonArray(
                Part("body", Dir + "bunker", 0, 0),
                Part("flagpole", Dir + "flagpole", PoleX, 0),
                new JsonObject
                {
                    ["name"] = "flag",
                    ["position"] = Sink.Vec(flagX, flagY),
                    ["children"] = new JsonArray(
                        new JsonObject
                        {
                            ["name"] = "FlagSquare",
                            ["sprite"] = Dir + "flagsquare",
                            ["position"] = Sink.Vec(0, 0),
                            ["pictureSize"] = Sink.Vec(FlagW / U, FlagH / U),
                            ["note"] = "its child sprite shows the country picture fitted into pictureSize",
                        },
                        new JsonObject
                        {
                            ["name"] = "cloth",
                            ["frames"] = Sink.List(Enumerable.Range(0, 4).Select(i => (JsonNode)(Dir + $"cloth{i + 1}"))),
                            ["fps"] = 8,
                            ["position"] = Sink.Vec(0, 0),
                        }),
                },
                new JsonObject
                {
                    ["name"] = "stoppointleft",
                    ["position"] = Sink.Vec(-1.6f, 1f),
                    ["trigger"] = Sink.Vec(0.4f, 2f),
                },
                new JsonObject
                {
                    ["name"] = "stoppointright",
                    ["position"] = Sink.Vec(1.6f, 1f),
                    ["trigger"] = Sink.Vec(0.4f, 2f),
                },
                Part("Canvas", Dir + "waiting", -0.2f, 3.3f),
                new JsonObject
                {
                    ["name"] = "Canvas 2",
                    ["position"] = Sink.Vec(-1.1f, 3.3f),
                    ["children"] = new JsonArray(new JsonObject
                    {
                        ["name"] = "ButtonPlayStop",
                        ["size"] = Sink.Vec(0.9f, 0.9f),
                        ["pictures"] = new JsonArray("Images/stopicon", "Images/moveicon2"),
                    }),
                }),
        };
    }

    /// <summary>
    /// x and y are relative to the parent; Preview adds them to the parent's own position.
    /// </summary>
    private static JsonObject Part(string name, string sprite, float x, float y) => new()
    {
        ["name"] = name,
        ["sprite"] = sprite,
        ["position"] = Sink.Vec(x, y),
    };

    private static void Bunker(Sink sink)
    {
        // sink0 is the strip of pixels below the ground line, which puts gy at 270 - 12 = 258. The
        // pivot passed at the end is the same line as a fraction from the bottom, 12 / 270 =
        // 0.044, so the two must stay in step or the bunker floats or sinks.
        const int w = 420, h = 270, sink0 = 12;
        using var p = new Pic(w, h);
        var gy = h - sink0;
        // The shapes are painted from back to front, and a later one covers what it overlaps. The
        // sandbags come near the end so that they hide the feet of the wall.
        var concrete = Pal.Hex(0x8C8A80);
        // Back wall and roof slab of a dug-in command post.
        p.Poly(Pal.Shade(concrete, 0.85f), Pal.Line(concrete), 70, gy + 6, 86, gy - 150, 330, gy - 150, 350, gy + 6);
        p.Rect(50, gy - 176, 320, 32, concrete, Pal.Line(concrete), 6);
        p.Rect(60, gy - 172, 300, 8, Pal.Shade(concrete, 1.2f), null, 3);
        // Firing slit.
        p.Rect(130, gy - 128, 160, 22, Pal.Hex(0x1A1A1A), Pal.Hex(0x111111), 4);
        p.Rect(140, gy - 120, 30, 10, Pal.Hex(0x3A3A3A), null, 2);
        // Camouflage net over the roof.
        using (var net = new SKPathBuilder())
        {
            net.MoveTo(40, gy - 160);
            net.QuadTo(120, gy - 210, 200, gy - 178);
            net.QuadTo(280, gy - 214, 380, gy - 158);
            net.LineTo(370, gy - 146);
            net.QuadTo(300, gy - 176, 210, gy - 160);
            net.QuadTo(120, gy - 180, 52, gy - 146);
            net.Close();
            p.Shape(net, Pal.Olive, Pal.Line(Pal.Olive));
        }
        // Seven tufts from x = 70 to x = 346. Odd ones sit 10 pixels higher, and the green cycles
        // through the factors 1.05, 0.97 and 0.89, so the row looks uneven without random numbers.
        for (var i = 0; i < 7; i++)
        {
            p.Circle(70 + (i * 46), gy - 170 - ((i % 2) * 10), 12, Pal.Shade(Pal.Grass, 1.05f - (i % 3 * 0.08f)));
        }
        // Radio mast.
        p.Line(320, gy - 176, 330, gy - 262, Pal.DarkSteel, 4);
        p.Circle(330, gy - 262, 5, Pal.Danger);
        // Sandbag walls on both sides and along the front.
        Props.Sandbags(p, 60, gy, 3, 3);
        Props.Sandbags(p, 360, gy, 3, 3);
        Props.Sandbags(p, 210, gy, 7, 2);
        Props.AmmoBox(p, 390, gy, 44, 26);
        sink.Sprite(p, Dir + "bunker", "base", 0.5f, sink0 / (float)h);
    }

    private static void Pole(Sink sink)
    {
        // 4.6 * 128 = 588.8 is cut to 588 whole pixels. The shaft and foot are measured from h,
        // and the pivot lies on the bottom edge, so a change of PoleH keeps the foot on the
        // ground.
        var h = (int)(PoleH * U);
        const int w = 40;
        using var p = new Pic(w, h);
        var steel = Pal.Hex(0xA9B0B8);
        p.Rect(14, 14, 12, h - 20, steel, Pal.Line(steel), 4);
        p.Rect(16, 18, 4, h - 30, Pal.Shade(steel, 1.35f), null, 2);
        // Drawn after the shaft so that the knob covers its upper end.
        p.Circle(20, 12, 10, Pal.Muzzle, Pal.Line(Pal.Amber));
        p.Rect(6, h - 18, 28, 18, Pal.DarkSteel, Pal.Line(Pal.DarkSteel), 3);
        sink.Sprite(p, Dir + "flagpole", "base", 0.5f, 0f);
    }

    private static void FlagFrame(Sink sink)
    {
        // The margin is equal on all sides, which makes the picture 204 x 140. With the pivot in
        // the middle, the inner area lines up with the cloth, which has no margin, when both sit
        // at (0, 0).
        const int m = 6;
        using var p = new Pic(FlagW + (m * 2), FlagH + (m * 2));
        p.Rect(2, 4, FlagW + 8, FlagH + 8, Pal.Hex(0x000000, 70), null, 6);
        p.Rect(1, 1, FlagW + 9, FlagH + 9, Pal.DarkSteel, Pal.Line(Pal.DarkSteel), 6);
        p.Rect(m, m, FlagW, FlagH, Pal.Hex(0xE8E4DA));
        // Rings that hold it to the pole.
        p.Rect(0, 16, 10, 12, Pal.Steel, Pal.Line(Pal.Steel), 3);
        p.Rect(0, FlagH - 16, 10, 12, Pal.Steel, Pal.Line(Pal.Steel), 3);
        sink.Sprite(p, Dir + "flagsquare", "base", 0.5f, 0.5f);
    }

    /// <summary>Soft fold shading laid over the country picture; four frames of a wave running away from the pole.</summary>
    private static void Cloth(Sink sink, int frame)
    {
        using var p = new Pic(FlagW, FlagH);
        for (var x = 0; x < FlagW; x += 2)
        {
            // 2.2 waves fit across the flag, and each frame moves them a quarter wave to the
            // right. Four frames make one whole wave, so the last runs into the first without a
            // jump; another frame count needs another divisor.
            var t = (x / (float)FlagW * 2.2f) - (frame / 4f);
            var s = MathF.Sin(t * MathF.PI * 2);
            // The folds deepen away from the pole: the peak alpha is 70 * 0.35 = 24 at the left
            // edge and nearly 70 at the right. Light folds get only 0.7 of that, so they stay
            // fainter than the dark ones.
            var a = (byte)(Math.Abs(s) * 70 * (0.35f + (x / (float)FlagW * 0.65f)));
            var c = s > 0 ? Pal.Hex(0xFFFFFF, (byte)(a * 0.7f)) : Pal.Hex(0x000000, a);
            p.Rect(x, 0, 2, FlagH, c);
        }
        sink.Sprite(p, Dir + $"cloth{frame + 1}", "base", 0.5f, 0.5f);
    }

    private static void Waiting(Sink sink)
    {
        const int s = 128;
        using var p = new Pic(s, s + 24);
        // The pointer goes first so that the disc, which reaches down to y = 118, covers its flat
        // top at 114. Its tip at y = 148 is close to the bottom-centre pivot, so it points at the
        // part's position.
        p.Poly(Pal.Amber, Pal.Line(Pal.Amber), 48, s - 14, 80, s - 14, 64, s + 20);
        p.Circle(64, 62, 56, Pal.Slate, Pal.Amber);
        p.Circle(64, 62, 48, Pal.Amber);
        // Hourglass.
        var glass = Pal.Slate;
        p.Rect(40, 30, 48, 8, glass, null, 3);
        p.Rect(40, 86, 48, 8, glass, null, 3);
        p.Poly(glass, null, 46, 38, 82, 38, 68, 62, 82, 86, 46, 86, 60, 62);
        p.Poly(Pal.Amber, null, 54, 44, 74, 44, 64, 56);
        p.Poly(Pal.Amber, null, 64, 70, 76, 82, 52, 82);
        sink.Sprite(p, Dir + "waiting", "base", 0.5f, 0f);
    }

    /// <summary>
    /// The path is used as given, without Dir, and no pivot is passed on. Both paths are repeated
    /// in the "pictures" of ButtonPlayStop.
    /// </summary>
    private static void RoundButton(Sink sink, string path, SKColor c, bool stop)
    {
        const int s = 192;
        using var p = new Pic(s, s);
        // The shadow lies 6 pixels lower than the disc and is 2 wider, so mainly its lower rim
        // stays visible.
        p.Circle(96, 100, 88, Pal.Hex(0x000000, 90));
        p.Circle(96, 94, 86, Pal.Slate);
        p.Circle(96, 94, 74, c, Pal.Shade(c, 0.6f));
        p.Oval(96, 62, 52, 26, Pal.Hex(0xFFFFFF, 50));
        var white = Pal.Paper;
        if (stop)
        {
            // A hand held up: hold here.
            p.Rect(70, 72, 56, 58, white, null, 14);
            for (var i = 0; i < 4; i++)
            {
                // The outer fingers start 10 pixels lower. They are all 44 high and end at 86 or
                // 96, well inside the palm that begins at 72, so no gap shows.
                p.Rect(70 + (i * 14), 42 + (i == 0 || i == 3 ? 10 : 0), 12, 44, white, null, 6);
            }
            p.Poly(white, null, 124, 104, 146, 84, 154, 92, 128, 126);
        }
        else
        {
            // The same chevron twice, the second one 40 pixels further right.
            p.Poly(white, null, 56, 56, 92, 94, 56, 132, 76, 132, 112, 94, 76, 56);
            p.Poly(white, null, 96, 56, 132, 94, 96, 132, 116, 132, 152, 94, 116, 56);
        }
        sink.Save(p, path, "base");
    }
}
