/*
 * Paints the game's interface, marker and map pictures from plain shapes and hands each finished
 * canvas to a Sink, together with JSON that describes the saved paths. Draw is the way in: it runs
 * one method per group and files the JSON that some of them return. Each group creates a Pic,
 * paints it from back to front, then calls Save, or Sprite when a pivot or border matters. Canvas
 * coordinates are pixels with y growing downwards, while the pivots given to Sprite count up from
 * the bottom edge. Icon helpers run twice, once in Shadow and once in White.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

/// <summary>Interface pictures: ranks, mission buttons, panels and buttons, icons, battle markers, world-map
/// pieces, the logo and the window icon.</summary>
internal static class UiArt
{
    /// <summary>
    /// The alpha of 100 is also a signal: several icon helpers compare alpha with 255 to tell the
    /// shadow pass from the real one. At 255 the shadow pass would also paint the slate lenses, the
    /// keyhole and the red slash.
    /// </summary>
    private static readonly SKColor Shadow = Pal.Hex(0x000000, 100);
    private static readonly SKColor White = Pal.Hex(0xFFFFFF);

    /// <summary>
    /// Four of the group methods return JSON built from the same paths they saved, so the
    /// description follows the pictures. A JsonNode can have only one parent, so each returned
    /// array or object is attached in one place.
    /// </summary>
    public static void Draw(Sink sink)
    {
        Ranks(sink);
        MissionButtons(sink);
        var ui = Panels(sink);
        var icons = Icons(sink);
        var markers = Markers(sink);
        var map = WorldMap(sink);
        Logo(sink);
        // The logo and window icon paths in this section are typed by hand, because Logo returns
        // nothing; they must match the paths Logo saves. Ranks and mission buttons are saved too
        // but get no entry here.
        sink.Sections["ui"] = new JsonObject
        {
            ["note"] = "Interface pictures loaded by path (\"Images/...\"). 'border' is the nine-slice border in pixels " +
                "(left, bottom, right, top). Icons are white on transparent so a button or the code can tint them; " +
                "draw them at 64-96 px at 1080 p.",
            ["panels"] = ui,
            ["icons"] = icons,
            ["logo"] = "Images/UI/logo",
            ["windowIcon"] = "Images/UI/window_icon",
        };
        sink.Sections["markers"] = markers;
        sink.Sections["worldMap"] = map;
    }

    /// <summary>
    /// Ranks 1 to 3 get that many chevrons, 4 and 5 keep three chevrons and add one or two rockers,
    /// 6 and 7 get one or two bars, and 8 to 10 get one to three stars. The same thresholds, 5 and
    /// 7, choose the metal, the field colour and the emblem, so they have to be changed together.
    /// </summary>
    private static void Ranks(Sink sink)
    {
        for (var r = 1; r <= 10; r++)
        {
            using var p = new Pic(256, 256);
            // Bronze for the enlisted chevrons, silver for the bars, gold for the stars.
            var metal = r <= 5 ? Pal.Hex(0xC98A4B) : r <= 7 ? Pal.Hex(0xC9CED6) : Pal.Hex(0xF2C230);
            var field = r <= 5 ? Pal.Hex(0x3B4A2A) : r <= 7 ? Pal.Hex(0x2C3A4E) : Pal.Hex(0x4A1E22);
            using (var shield = new SKPathBuilder())
            {
                shield.MoveTo(128, 244);
                shield.CubicTo(40, 210, 22, 150, 24, 22);
                shield.LineTo(232, 22);
                shield.CubicTo(234, 150, 216, 210, 128, 244);
                shield.Close();
                p.C.Save();
                p.C.Translate(0, 6);
                // The same builder is filled here, filled again below and then snapshotted, so
                // this relies on Shape leaving the builder's contents in place.
                p.Shape(shield, Shadow);
                p.C.Restore();
                p.Shape(shield, field, Pal.Shade(metal, 0.7f), 10);
                using var inner = shield.Snapshot();
                p.C.Save();
                // Scaling about the centre of the canvas turns the shield outline into an inset
                // line. The 3 px stroke shrinks with it, to 2.7 px.
                p.C.Scale(0.9f, 0.9f, 128, 128);
                p.Stroked(inner, Pal.Alpha(metal, 160), 3);
                p.C.Restore();
            }
            if (r <= 5)
            {
                var chevrons = Math.Min(r, 3);
                var rockers = Math.Max(0, r - 3);
                // Without rockers the stack moves up 14 px for each extra chevron to stay roughly
                // centred: the first one starts at 80, 66 or 52 for ranks 1 to 3. With rockers it
                // starts at 34 to leave room underneath.
                var top = rockers == 0 ? 80f - ((chevrons - 1) * 14) : 34f;
                for (var i = 0; i < chevrons; i++)
                {
                    var y = top + (i * 30);
                    p.Poly(metal, Pal.Shade(metal, 0.55f), 50, y + 40, 128, y, 206, y + 40, 206, y + 60, 128, y + 20, 50, y + 60);
                }
                for (var i = 0; i < rockers; i++)
                {
                    // Rockers start below the last chevron. For rank 5 that is 34 + 90 + 38 = 162
                    // for the first and 184 for the second.
                    var y = top + (chevrons * 30) + 38 + (i * 22);
                    using var b = new SKPathBuilder();
                    b.MoveTo(58, y);
                    b.QuadTo(128, y + 26, 198, y);
                    b.LineTo(198, y + 15);
                    b.QuadTo(128, y + 41, 58, y + 15);
                    b.Close();
                    p.Shape(b, metal, Pal.Shade(metal, 0.55f), 3);
                }
            }
            else if (r <= 7)
            {
                var bars = r - 5;
                for (var i = 0; i < bars; i++)
                {
                    // A single bar sits at 104. A pair starts higher, at 76 and 134, which leaves
                    // a gap of 20 px between bars 38 px high.
                    var y = (bars == 1 ? 104 : 76) + (i * 58);
                    p.Rect(60, y, 136, 38, metal, Pal.Shade(metal, 0.55f), 6);
                    p.Rect(68, y + 6, 120, 8, Pal.Shade(metal, 1.3f), null, 3);
                }
            }
            else
            {
                var stars = r - 7;
                var y = r == 10 ? 96f : 112f;
                for (var i = 0; i < stars; i++)
                {
                    // Spreads the stars evenly about x = 128, 62 px apart: two stars land at 97
                    // and 159, three at 66, 128 and 190. Dividing by 2f matters, since integer
                    // division would push an even count off centre.
                    var x = 128 + ((i - ((stars - 1) / 2f)) * 62);
                    Star(p, x, y, stars == 1 ? 48 : 30, metal);
                }
                if (r >= 9)
                {
                    // A laurel under the stars for the highest ranks.
                    for (var side = -1; side <= 1; side += 2)
                    {
                        for (var i = 0; i < 6; i++)
                        {
                            // With y pointing down, 90 degrees is the bottom of the circle. The
                            // leaves start 28 degrees to either side of it and climb in steps of
                            // 17, so one branch runs from 118 to 203 degrees and the other from 62
                            // to -23.
                            var a = (90 + (side * (28 + (i * 17)))) * MathF.PI / 180;
                            var lx = 128 + (MathF.Cos(a) * 64);
                            var ly = 112 + (MathF.Sin(a) * 64);
                            p.C.Save();
                            // Converts the angle back to degrees, turns the leaf along the circle
                            // with the extra 90, then tilts it 30 more, mirrored by side. Rotating
                            // about the leaf's own centre keeps it at lx, ly.
                            p.C.RotateDegrees((a * 180 / MathF.PI) + 90 + (side * 30), lx, ly);
                            p.Oval(lx, ly, 12, 6, metal, Pal.Shade(metal, 0.55f));
                            p.C.Restore();
                        }
                    }
                }
            }
            // The number plate comes last because the emblem can reach under it: the second rocker
            // of rank 5 dips to about y = 212, while the plate starts at 202.
            p.Rect(98, 202, 60, 32, Pal.Slate, metal, 8);
            p.Text(r.ToString(System.Globalization.CultureInfo.InvariantCulture), 128, 229, 28, metal, Faces.Heading);
            sink.Save(p, $"Images/Ranks/rank{r}", "ranks");
        }
    }

    /// <summary>
    /// Paints a five-pointed star as ten corners that alternate between the outer radius r and 0.45
    /// r, one every 36 degrees. The first corner is at -90 degrees, so a point faces up. The star
    /// reaches r above cy but only about 0.81 r below it, which is why callers often pass a cy a
    /// little below the middle they want.
    /// </summary>
    private static void Star(Pic p, float cx, float cy, float r, SKColor c)
    {
        var pts = new float[20];
        for (var i = 0; i < 10; i++)
        {
            var a = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i * 2] = cx + (MathF.Cos(a) * rr);
            pts[(i * 2) + 1] = cy + (MathF.Sin(a) * rr);
        }
        p.Poly(c, Pal.Shade(c, 0.55f), pts);
    }

    /// <summary>
    /// These three go through Save rather than Sprite, so they are given no pivot or nine-slice
    /// border, and their paths are not returned to Draw.
    /// </summary>
    private static void MissionButtons(Sink sink)
    {
        // Playable: shown in its own colours (image colour white), the number in yellow on dark slate.
        using (var p = new Pic(160, 160))
        {
            p.Rect(8, 14, 144, 140, Shadow, null, 26);
            p.Rect(8, 8, 144, 140, Pal.Hex(0x2A333D), Pal.Hex(0x56606B), 26);
            p.Rect(18, 18, 124, 56, Pal.Hex(0xFFFFFF, 18), null, 18);
            sink.Save(p, "Images/buttonlevel", "ui");
        }
        // Selected: tinted yellow by the game, so drawn light with a darker face for the white number.
        using (var p = new Pic(160, 160))
        {
            p.Rect(8, 14, 144, 140, Shadow, null, 26);
            p.Rect(8, 8, 144, 140, White, Pal.Hex(0xE6E6E6), 26);
            // The grey face is inset 12 px from the white body on the left and right, so a light
            // rim stays visible around it once a tint is applied.
            p.Rect(20, 20, 120, 116, Pal.Hex(0x8C8C8C), null, 18);
            p.Rect(26, 24, 108, 40, Pal.Hex(0xFFFFFF, 40), null, 14);
            sink.Save(p, "Images/buttonsklselected", "ui");
        }
        // Approved: tinted green by the game.
        using (var a = new Pic(128, 128))
        {
            a.Circle(64, 68, 56, Shadow);
            a.Circle(64, 64, 56, Pal.Hex(0xFFFFFF, 60), White);
            a.Poly(White, null, 34, 66, 48, 52, 58, 74, 88, 36, 100, 50, 58, 96);
            sink.Save(a, "Images/approvedicon", "ui");
        }
    }

    /// <summary>
    /// Returns the saved paths in the order of the calls below. Besides painting, each Nine call
    /// fixes the border that is handed on with the sprite, so a change to a shape's corners may
    /// need a change to its border too.
    /// </summary>
    private static JsonArray Panels(Sink sink)
    {
        var list = new JsonArray();
        // Uses one border width for all four sides and a centred pivot. The border has to stay
        // under half of the shorter side, or no middle is left to stretch: the 128 x 96 buttons
        // with a border of 32 keep a middle of 64 x 32.
        void Nine(string name, int w, int h, int border, Action<Pic> draw)
        {
            using var p = new Pic(w, h);
            draw(p);
            var path = $"Images/UI/{name}";
            sink.Sprite(p, path, "ui", 0.5f, 0.5f, [border, border, border, border]);
            list.Add(path);
        }
        Nine("panel", 128, 128, 40, p =>
        {
            p.Rect(2, 2, 124, 124, Pal.Alpha(Pal.Slate, 217), Pal.Hex(0x3A4652), 28);
            p.Rect(10, 8, 108, 3, Pal.Hex(0xFFFFFF, 22));
        });
        Nine("panel_header", 128, 128, 40, p =>
        {
            p.Rect(2, 2, 124, 124, Pal.Alpha(Pal.Slate, 230), Pal.Hex(0x3A4652), 28);
            p.Rect(2, 2, 124, 40, Pal.Amber, null, 28);
            // Lies over the rounded lower corners of the amber band above, so the header ends in a
            // straight edge at y = 44.
            p.Rect(2, 30, 124, 14, Pal.Amber);
        });
        // Paints one state of a button. A press of 0 means raised, with a shadow below and a gloss
        // on top; any other value drops both and moves the face down by that many pixels. The
        // alpha applies to the face and rim only, so the shadow shows through the translucent
        // disabled buttons.
        void Button(string name, SKColor face, SKColor rim, float press, byte alpha)
        {
            Nine(name, 128, 96, 32, p =>
            {
                if (press == 0)
                {
                    p.Rect(4, 10, 120, 82, Shadow, null, 22);
                }
                // A raised face starts at y = 4. With a press of 6 it starts at 10, exactly where
                // the shadow of the raised state lies, so the button seems to sink onto its
                // shadow.
                var y = 4 + press;
                p.Rect(4, y, 120, 82, Pal.Alpha(face, alpha), Pal.Alpha(rim, alpha), 22);
                if (press == 0)
                {
                    p.Rect(12, y + 6, 104, 26, Pal.Hex(0xFFFFFF, 45), null, 14);
                }
            });
        }
        Button("button_normal", Pal.Amber, Pal.Hex(0xB87600), 0, 255);
        Button("button_hover", Pal.Shade(Pal.Amber, 1.18f), Pal.Hex(0xC88600), 0, 255);
        Button("button_pressed", Pal.Shade(Pal.Amber, 0.82f), Pal.Hex(0x8A5800), 6, 255);
        Button("button_disabled", Pal.Hex(0x5A6168), Pal.Hex(0x40464C), 0, 200);
        Button("button2_normal", Pal.Hex(0x33404C), Pal.Hex(0x56646F), 0, 255);
        Button("button2_hover", Pal.Hex(0x3E4D5B), Pal.Hex(0x6A7A86), 0, 255);
        Button("button2_pressed", Pal.Hex(0x27313A), Pal.Hex(0x4A5660), 6, 255);
        Button("button2_disabled", Pal.Hex(0x2A2F34), Pal.Hex(0x3A3F44), 0, 160);
        Nine("tab", 128, 80, 24, p => p.Rect(2, 2, 124, 76, White, Pal.Hex(0xBFBFBF), 18));
        Nine("bar_back", 64, 32, 14, p => p.Rect(1, 1, 62, 30, Pal.Hex(0x11161B, 230), Pal.Hex(0x3A4652), 14));
        Nine("bar_fill", 64, 32, 14, p =>
        {
            p.Rect(3, 3, 58, 26, White, null, 12);
            p.Rect(8, 6, 48, 7, Pal.Hex(0xFFFFFF, 120), null, 4);
        });
        Nine("itembutton", 128, 128, 40, p => p.Rect(4, 4, 120, 120, Pal.Hex(0x2A333D), Pal.Hex(0x4A5662), 24));
        Nine("itembutton_selected", 128, 128, 40, p =>
        {
            p.Rect(4, 4, 120, 120, Pal.Hex(0x3A3020), Pal.Amber, 24);
            p.Rect(10, 10, 108, 108, Pal.Alpha(Pal.Amber, 30), null, 20);
        });
        Nine("slot_frame", 128, 128, 40, p =>
        {
            // Only the outline is drawn, so the middle stays transparent and whatever lies behind
            // the frame shows through. The 6 px stroke is centred on the rectangle's edge, so it
            // covers 2 to 8 px from the canvas border.
            using var s = Pic.Stroke(Pal.Amber, 6);
            p.C.DrawRoundRect(new SKRect(5, 5, 123, 123), 24, 24, s);
        });
        return list;
    }

    /// <summary>
    /// Returns the icon paths in table order. To add an icon, add a row whose delegate paints on a
    /// 128 x 128 canvas using the colour it is given; the loop takes care of the shadow, the saving
    /// and the list.
    /// </summary>
    private static JsonArray Icons(Sink sink)
    {
        var list = new JsonArray();
        // The name becomes the last part of the saved path, so it has to be unique within the
        // table. A delegate must not assume the colour is white, since it is called with Shadow
        // first.
        var icons = new (string Name, Action<Pic, SKColor> Draw)[]
        {
            ("pause", (p, c) => { p.Rect(34, 26, 22, 76, c, null, 6); p.Rect(72, 26, 22, 76, c, null, 6); }),
            ("play", (p, c) => p.Poly(c, null, 38, 24, 102, 64, 38, 104)),
            ("sound_on", (p, c) => { Speaker(p, c); Arc(p, c, 70, 64, 18); Arc(p, c, 70, 64, 34); }),
            ("sound_off", (p, c) => { Speaker(p, c); Cross(p, c, 94, 64, 14, 9); }),
            ("music_on", Note),
            ("music_off", (p, c) => { Note(p, c); Slash(p, c); }),
            ("camera_follow_on", Camera),
            ("camera_follow_off", (p, c) => { Camera(p, c); Slash(p, c); }),
            ("binoculars", Binoculars),
            ("fire", Burst),
            ("cancel", (p, c) => { Ring(p, c); Cross(p, c, 64, 64, 22, 12); }),
            ("back", Back),
            ("settings", Gear),
            ("profile", (p, c) => { p.Circle(64, 42, 22, c); Bust(p, c, 64, 112, 44); }),
            ("troops", Helmet),
            ("team", (p, c) =>
            {
                p.Circle(40, 48, 15, c); Bust(p, c, 40, 100, 30);
                p.Circle(88, 48, 15, c); Bust(p, c, 88, 100, 30);
                p.Circle(64, 40, 18, c); Bust(p, c, 64, 108, 36);
            }),
            ("missions", Flag),
            ("worldmap", Globe),
            ("share", (p, c) =>
            {
                p.Line(40, 64, 88, 36, c, 8); p.Line(40, 64, 88, 92, c, 8);
                p.Circle(40, 64, 16, c); p.Circle(88, 34, 16, c); p.Circle(88, 94, 16, c);
            }),
            ("rate", (p, c) => Star(p, 64, 66, 46, c)),
            ("lock", Lock),
            ("air_mode", Plane),
            ("attack", Crosshair),
            ("home", (p, c) => { p.Poly(c, null, 64, 20, 112, 62, 98, 62, 98, 106, 30, 106, 30, 62, 16, 62); p.Rect(54, 76, 20, 30, Pal.Hex(0, 0)); }),
            ("info", (p, c) => { Ring(p, c); p.Circle(64, 38, 8, c); p.Rect(56, 54, 16, 42, c, null, 4); }),
            ("close", (p, c) => Cross(p, c, 64, 64, 34, 16)),
            ("arrow_left", (p, c) => p.Poly(c, null, 82, 20, 98, 36, 70, 64, 98, 92, 82, 108, 38, 64)),
            ("arrow_right", (p, c) => p.Poly(c, null, 46, 20, 30, 36, 58, 64, 30, 92, 46, 108, 90, 64)),
            ("plus", (p, c) => { p.Rect(54, 20, 20, 88, c, null, 6); p.Rect(20, 54, 88, 20, c, null, 6); }),
            ("reset", Reset),
        };
        foreach (var (name, draw) in icons)
        {
            using var p = new Pic(128, 128);
            p.C.Save();
            // Moves only the shadow pass, 4 px down. An icon that reaches below y = 124 would
            // therefore have its shadow cut off at the canvas edge.
            p.C.Translate(0, 4);
            draw(p, Shadow);
            p.C.Restore();
            draw(p, White);
            var path = $"Images/Icons/{name}";
            sink.Save(p, path, "icons");
            list.Add(path);
        }
        return list;
    }

    private static void Speaker(Pic p, SKColor c)
    {
        p.Rect(18, 48, 24, 32, c, null, 4);
        p.Poly(c, null, 34, 48, 66, 22, 66, 106, 34, 80);
    }

    /// <summary>
    /// Strokes a sound wave that opens to the right: it starts at -50 degrees and sweeps 100, so it
    /// is symmetrical about the horizontal through cy.
    /// </summary>
    private static void Arc(Pic p, SKColor c, float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), -50, 100);
        p.Stroked(b, c, 8);
    }

    /// <summary>
    /// Here r is half the width of the cross, not the length of an arm, and w is the stroke width.
    /// With a centre of 64 and r = 34 the strokes run from 30 to 98.
    /// </summary>
    private static void Cross(Pic p, SKColor c, float cx, float cy, float r, float w)
    {
        p.Line(cx - r, cy - r, cx + r, cy + r, c, w);
        p.Line(cx + r, cy - r, cx - r, cy + r, c, w);
    }

    private static void Slash(Pic p, SKColor c)
    {
        p.Line(20, 20, 108, 108, Pal.Hex(0, 0), 1);
        // The slash turns red only in the opaque pass; in the shadow pass it keeps the shadow
        // colour, so no red shows at the offset position.
        p.Line(22, 18, 110, 106, c.Alpha == 255 ? Pal.Danger : c, 10);
    }

    private static void Ring(Pic p, SKColor c)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(64, 64, 48);
        p.Stroked(b, c, 9);
    }

    private static void Note(Pic p, SKColor c)
    {
        p.Oval(42, 92, 18, 13, c);
        p.Oval(92, 82, 18, 13, c);
        p.Rect(52, 26, 9, 66, c);
        p.Rect(102, 18, 9, 66, c);
        p.Poly(c, null, 52, 26, 111, 16, 111, 34, 52, 44);
    }

    private static void Camera(Pic p, SKColor c)
    {
        p.Rect(14, 40, 76, 52, c, null, 10);
        p.Poly(c, null, 90, 56, 116, 40, 116, 92, 90, 76);
        p.Circle(38, 32, 12, c);
        p.Circle(68, 30, 12, c);
        p.Circle(40, 66, 10, c.Alpha == 255 ? Pal.Slate : c);
    }

    private static void Binoculars(Pic p, SKColor c)
    {
        p.Rect(20, 36, 32, 40, c, null, 8);
        p.Rect(76, 36, 32, 40, c, null, 8);
        p.Circle(36, 84, 24, c);
        p.Circle(92, 84, 24, c);
        p.Rect(50, 48, 28, 20, c, null, 4);
        p.Rect(26, 22, 20, 18, c, null, 4);
        p.Rect(82, 22, 20, 18, c, null, 4);
        // The lens centres are painted only in the opaque pass, which leaves the shadow a plain
        // silhouette.
        if (c.Alpha == 255)
        {
            p.Circle(36, 84, 12, Pal.Slate);
            p.Circle(92, 84, 12, Pal.Slate);
        }
    }

    /// <summary>
    /// Builds a burst with eight spikes from 16 corners, 22.5 degrees apart, alternating between
    /// radius 54 and 26. The array holds x and y in turn, hence 32 values.
    /// </summary>
    private static void Burst(Pic p, SKColor c)
    {
        var pts = new float[32];
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8;
            var r = i % 2 == 0 ? 54 : 26;
            pts[i * 2] = 64 + (MathF.Cos(a) * r);
            pts[(i * 2) + 1] = 64 + (MathF.Sin(a) * r);
        }
        p.Poly(c, null, pts);
        if (c.Alpha == 255)
        {
            p.Circle(64, 64, 16, Pal.Slate);
            p.Circle(64, 64, 8, c);
        }
    }

    private static void Back(Pic p, SKColor c)
    {
        p.Poly(c, null, 14, 52, 52, 18, 52, 38, 96, 38, 96, 66, 52, 66, 52, 86);
        using var b = new SKPathBuilder();
        b.MoveTo(90, 44);
        b.QuadTo(118, 72, 86, 104);
        p.Stroked(b, c, 14);
    }

    private static void Gear(Pic p, SKColor c)
    {
        for (var i = 0; i < 8; i++)
        {
            p.C.Save();
            // The angle is absolute, i times 45 degrees, so the Save and Restore around each tooth
            // are needed; without them the rotations would add up. Each tooth ends at y = 34 and
            // the disc drawn afterwards reaches up to 26, so no gap shows between them.
            p.C.RotateDegrees(i * 45, 64, 64);
            p.Rect(54, 10, 20, 24, c, null, 4);
            p.C.Restore();
        }
        p.Circle(64, 64, 38, c);
        p.Circle(64, 64, 15, c.Alpha == 255 ? Pal.Slate : c);
    }

    /// <summary>
    /// Draws shoulders as a dome of half-width hw standing on bottom and rising 1.1 times hw. For
    /// the profile icon, 112 - 48.4 puts the top at 63.6, which just meets the head circle ending
    /// at 64.
    /// </summary>
    private static void Bust(Pic p, SKColor c, float cx, float bottom, float hw)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx - hw, bottom);
        b.QuadTo(cx - hw, bottom - (hw * 1.1f), cx, bottom - (hw * 1.1f));
        b.QuadTo(cx + hw, bottom - (hw * 1.1f), cx + hw, bottom);
        b.Close();
        p.Shape(b, c);
    }

    private static void Helmet(Pic p, SKColor c)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(16, 80);
        b.QuadTo(18, 24, 64, 24);
        b.QuadTo(110, 24, 112, 80);
        b.Close();
        p.Shape(b, c);
        p.Rect(8, 78, 112, 14, c, null, 6);
        p.Line(40, 92, 50, 112, c, 5);
        p.Line(88, 92, 78, 112, c, 5);
        p.Line(50, 112, 78, 112, c, 5);
    }

    private static void Flag(Pic p, SKColor c)
    {
        p.Rect(24, 14, 10, 102, c, null, 3);
        using var b = new SKPathBuilder();
        b.MoveTo(34, 20);
        b.QuadTo(64, 8, 108, 24);
        b.LineTo(108, 70);
        b.QuadTo(64, 56, 34, 68);
        b.Close();
        p.Shape(b, c);
        p.Rect(14, 110, 30, 8, c, null, 3);
    }

    private static void Globe(Pic p, SKColor c)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(64, 64, 46);
        p.Stroked(b, c, 8);
        using var m = new SKPathBuilder();
        m.AddOval(new SKRect(44, 18, 84, 110));
        p.Stroked(m, c, 6);
        p.Line(64, 18, 64, 110, c, 6);
        p.Line(18, 64, 110, 64, c, 6);
        // The two parallels lie 24 px above and below the centre, where a circle of radius 46 is
        // about 39 px wide to each side, so lines from 26 to 102 end close to the rim.
        p.Line(26, 40, 102, 40, c, 5);
        p.Line(26, 88, 102, 88, c, 5);
    }

    private static void Lock(Pic p, SKColor c)
    {
        using var b = new SKPathBuilder();
        // Sweeps the upper half circle from (36, 44) over the top to (92, 44). The two straight
        // legs continue from those points to y = 60 and end behind the body, which starts at 56
        // and is painted after them.
        b.AddArc(new SKRect(36, 16, 92, 72), 180, 180);
        p.Stroked(b, c, 12);
        p.Line(36, 44, 36, 60, c, 12);
        p.Line(92, 44, 92, 60, c, 12);
        p.Rect(22, 56, 84, 58, c, null, 10);
        if (c.Alpha == 255)
        {
            p.Circle(64, 80, 9, Pal.Slate);
            p.Rect(60, 84, 8, 18, Pal.Slate, null, 3);
        }
    }

    /// <summary>
    /// The outline is mirrored about x = 64 and made for a 128 px canvas. WorldMap reuses it under
    /// its own scale and shift, so moving points here changes the air reticle as well.
    /// </summary>
    private static void Plane(Pic p, SKColor c)
    {
        p.Poly(c, null, 60, 10, 68, 10, 74, 50, 118, 72, 118, 84, 74, 72, 72, 100, 88, 112, 88, 120, 64, 114, 40, 120, 40, 112,
            56, 100, 54, 72, 10, 84, 10, 72, 54, 50);
    }

    private static void Crosshair(Pic p, SKColor c)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(64, 64, 38);
        p.Stroked(b, c, 8);
        p.Line(64, 8, 64, 44, c, 8);
        p.Line(64, 84, 64, 120, c, 8);
        p.Line(8, 64, 44, 64, c, 8);
        p.Line(84, 64, 120, 64, c, 8);
        p.Circle(64, 64, 7, c);
    }

    private static void Reset(Pic p, SKColor c)
    {
        using var b = new SKPathBuilder();
        // Starts at -60 degrees and sweeps 300, which leaves a 60 degree gap at the top. The
        // arrowhead below sits on the starting end, near (85, 28), so it has to move if the start
        // angle changes.
        b.AddArc(new SKRect(22, 22, 106, 106), -60, 300);
        p.Stroked(b, c, 12);
        p.Poly(c, null, 84, 8, 110, 36, 76, 46);
    }

    /// <summary>
    /// Saves the world-space markers and returns the paths with the numbers needed to place them.
    /// The sizes in the note match 128 px per unit: the 160 x 24 health bar back is 1.25 x 0.19
    /// units and the 256 px aim marker is 2 x 2.
    /// </summary>
    private static JsonObject Markers(Sink sink)
    {
        const string dir = "Sprites/World/Markers/";
        using (var p = new Pic(160, 24))
        {
            p.Rect(1, 1, 158, 22, Pal.Hex(0x11161B, 220), Pal.Hex(0x000000, 200), 8);
            sink.Sprite(p, dir + "healthbar_back", "markers", 0f, 0.5f, [10, 10, 10, 10]);
        }
        using (var p = new Pic(152, 16))
        {
            p.Rect(0, 0, 152, 16, White, null, 6);
            p.Rect(4, 2, 144, 5, Pal.Hex(0xFFFFFF, 140), null, 3);
            p.Rect(0, 11, 152, 5, Pal.Hex(0xB0B0B0), null, 3);
            // The fill is 8 px narrower than the back, so it starts 4 px in; that is the 4 / 128
            // given as fillOffset below. The pivot on the left edge lets the bar shrink towards
            // its left end when scaled in x.
            sink.Sprite(p, dir + "healthbar_fill", "markers", 0f, 0.5f, [6, 6, 6, 6]);
        }
        using (var p = new Pic(96, 96))
        {
            // Selection: a bouncing chevron over the selected unit.
            p.Poly(Shadow, null, 16, 30, 48, 62, 80, 30, 80, 50, 48, 82, 16, 50);
            p.Poly(Pal.Amber, Pal.Hex(0x6A4500), 16, 24, 48, 56, 80, 24, 80, 44, 48, 76, 16, 44);
            sink.Sprite(p, dir + "selection", "markers", 0.5f, 0f);
        }
        using (var p = new Pic(192, 48))
        {
            using var b = new SKPathBuilder();
            b.AddOval(new SKRect(8, 8, 184, 40));
            p.Stroked(b, Pal.Amber, 6);
            sink.Sprite(p, dir + "selection_ring", "markers", 0.5f, 0.5f);
        }
        using (var p = new Pic(192, 48))
        {
            // The side marker: a flat ring on the ground under a unit, white so the game tints it by side, with a
            // faint disc inside and a dark rim outside so that it reads on snow and sand alike.
            p.Oval(96, 24, 84, 16, Pal.Hex(0xFFFFFF, 60));
            using var b = new SKPathBuilder();
            b.AddOval(new SKRect(10, 8, 182, 40));
            // The dark stroke must come before the white one on the same path. Being 11 px wide
            // against 6, it stays visible for 2.5 px on either side of the white ring.
            p.Stroked(b, Pal.Hex(0x000000, 90), 11);
            p.Stroked(b, White, 6);
            sink.Sprite(p, dir + "side_ring", "markers", 0.5f, 0.5f);
        }
        using (var p = new Pic(256, 256))
        {
            // Aiming marker: a reticle with corner brackets, red-orange so it reads over sky and ground.
            var red = Pal.Hex(0xFF4A2A);
            p.Circle(128, 128, 92, Pal.Alpha(red, 40));
            using (var b = new SKPathBuilder())
            {
                b.AddCircle(128, 128, 70);
                p.Stroked(b, Pal.Hex(0x000000, 120), 14);
                p.Stroked(b, red, 8);
            }
            // Each entry is a corner of the frame and the directions that lead inwards from it.
            // For (236, 20, -1, 1) the arms run to (192, 20) and (236, 64).
            foreach (var (x, y, dx, dy) in new[] { (20f, 20f, 1f, 1f), (236f, 20f, -1f, 1f), (20f, 236f, 1f, -1f), (236f, 236f, -1f, -1f) })
            {
                // Both dark arms are drawn before the white ones, so that neither dark line covers
                // the white where the two arms meet in the corner.
                p.Line(x, y, x + (dx * 44), y, Pal.Hex(0, 130), 12);
                p.Line(x, y, x, y + (dy * 44), Pal.Hex(0, 130), 12);
                p.Line(x, y, x + (dx * 44), y, White, 6);
                p.Line(x, y, x, y + (dy * 44), White, 6);
            }
            p.Line(128, 40, 128, 100, red, 6);
            p.Line(128, 156, 128, 216, red, 6);
            p.Line(40, 128, 100, 128, red, 6);
            p.Line(156, 128, 216, 128, red, 6);
            p.Circle(128, 128, 8, White, red);
            sink.Sprite(p, dir + "aim", "markers", 0.5f, 0.5f);
        }
        using (var p = new Pic(64, 256))
        {
            // The aiming marker's drop line down to the ground.
            for (var y = 0; y < 256; y += 24)
            {
                // Dashes 14 px long repeat every 24 px. The last one starts at 240 and ends at
                // 254, just inside the canvas.
                p.Rect(28, y, 8, 14, Pal.Hex(0xFFFFFF, 180), null, 3);
            }
            // A pivot height of 1 is the top edge, so the line hangs down from the point where it
            // is placed.
            sink.Sprite(p, dir + "aim_line", "markers", 0.5f, 1f);
        }
        return new JsonObject
        {
            ["note"] = "World-space markers. The health bar is back + fill (fill scaled in x from its left pivot, tinted " +
                "by side: player 2FD24A, enemy E0342B), 1.25 x 0.19 units, 1.3 units over a soldier's feet; the " +
                "selection chevron floats over the selected unit; 'side_ring' (white, tinted by side) lies under " +
                "every unit; 'aim' is the aiming marker (2 x 2 units) with its dotted drop line.",
            ["healthBar"] = new JsonObject
            {
                ["back"] = dir + "healthbar_back",
                ["fill"] = dir + "healthbar_fill",
                ["fillOffset"] = Sink.Vec(4 / 128f, 0),
                ["playerColor"] = "2FD24A",
                ["enemyColor"] = "E0342B",
            },
            ["selection"] = dir + "selection",
            ["selectionRing"] = dir + "selection_ring",
            ["sideRing"] = dir + "side_ring",
            ["aim"] = dir + "aim",
            ["aimLine"] = dir + "aim_line",
        };
    }

    /// <summary>
    /// Saves the map pieces and returns their paths. The flag and base pieces are sprites with
    /// pivots, while the two reticles go through Save as plain pictures under a different folder.
    /// </summary>
    private static JsonObject WorldMap(Sink sink)
    {
        const string dir = "Sprites/World/WorldMap/";
        using (var p = new Pic(128, 128))
        {
            p.RadialGlow(64, 64, 64, White, Pal.Hex(0xFFFFFF, 0));
            p.Circle(64, 64, 40, Pal.Hex(0xFFFFFF, 200));
            using var b = new SKPathBuilder();
            b.AddCircle(64, 64, 40);
            p.Stroked(b, White, 4);
            sink.Sprite(p, dir + "FlagArea", "worldmap", 0.5f, 0.5f);
        }
        using (var p = new Pic(48, 160))
        {
            // The pin the planted flag hangs on: a pole with a round head, its foot at the flag's spot.
            p.Rect(20, 20, 8, 136, Pal.DarkSteel, Pal.Hex(0x1A1F24), 3);
            p.Circle(24, 16, 12, Pal.Amber, Pal.Hex(0x6A4500));
            p.Oval(24, 154, 14, 5, Pal.Hex(0x000000, 90));
            // The pole ends 4 px above the bottom of the canvas. A pivot height of 0.03 of 160 px
            // is 4.8 px, so placing the sprite at a spot puts the foot of the pole there.
            sink.Sprite(p, dir + "flag_pin", "worldmap", 0.5f, 0.03f);
        }
        using (var p = new Pic(112, 80))
        {
            p.Rect(2, 2, 108, 76, Pal.DarkSteel, Pal.Hex(0x1A1F24), 6);
            p.Rect(6, 6, 100, 68, Pal.Hex(0xE8E4DA));
            sink.Sprite(p, dir + "flag_frame", "worldmap", 0f, 1f);
        }
        using (var p = new Pic(192, 192))
        {
            using var b = new SKPathBuilder();
            b.AddCircle(96, 96, 80);
            // A separate paint is set up here because the ring needs a dash effect, 26 px drawn
            // and 14 px left open. DrawPath takes a finished path, hence the snapshot of the
            // builder below.
            using var dash = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = 10,
                Color = Pal.Amber,
                PathEffect = SKPathEffect.CreateDash([26, 14], 0),
            };
            using var path = b.Snapshot();
            p.C.DrawPath(path, dash);
            p.Circle(96, 96, 64, Pal.Alpha(Pal.Amber, 50));
            sink.Sprite(p, dir + "ActiveArea", "worldmap", 0.5f, 0.5f);
        }
        using (var p = new Pic(192, 192))
        {
            // The player's home base on the map: a fort with a star.
            p.Poly(Pal.DarkSteel, Pal.Hex(0x1A1F24), 20, 176, 20, 70, 44, 70, 44, 90, 68, 90, 68, 70, 124, 70, 124, 90, 148, 90, 148, 70, 172, 70, 172, 176);
            p.Rect(80, 120, 32, 56, Pal.Hex(0x1A1F24), null, 12);
            Star(p, 96, 44, 34, Pal.Amber);
            sink.Sprite(p, dir + "base_flag", "worldmap", 0.5f, 0.2f);
        }
        // Both reticles share the ring and the four hairs; only the centre differs, a plane for
        // air and a dot otherwise.
        foreach (var (name, air) in new[] { ("reticle", false), ("reticle_air", true) })
        {
            using var p = new Pic(256, 256);
            // White so the map can colour it (red, green or black).
            using (var b = new SKPathBuilder())
            {
                b.AddCircle(128, 128, 90);
                p.Stroked(b, Pal.Hex(0, 90), 16);
                p.Stroked(b, White, 10);
            }
            p.Line(128, 16, 128, 84, White, 8);
            p.Line(128, 172, 128, 240, White, 8);
            p.Line(16, 128, 84, 128, White, 8);
            p.Line(172, 128, 240, 128, White, 8);
            if (air)
            {
                p.C.Save();
                // At a scale of 0.6 the 128 px plane icon is 76.8 px wide, so shifting by 128 less
                // half of that, 38.4, puts its centre on the middle of the reticle. The shift has
                // to precede the scale, or it would be scaled as well.
                p.C.Translate(128 - 38.4f, 128 - 38.4f);
                p.C.Scale(0.6f);
                Plane(p, White);
                p.C.Restore();
            }
            else
            {
                p.Circle(128, 128, 10, White);
            }
            sink.Save(p, $"Images/WorldMap/{name}", "worldmap");
        }
        return new JsonObject
        {
            ["note"] = "SetFlag and the base flag: the root's sprite renderer shows the country picture (0.9 x 0.6 units, " +
                "its top-left at the pin's head); children 'pin' (the pole, foot at the flag's spot), 'FlagArea' " +
                "(white, coloured by the flag's average colour, 1.5 units across, under everything) and " +
                "'Canvas'/'TextPlayerName' 0.4 units under the foot. The reticles are UI images (white; the map " +
                "colours them).",
            ["flagArea"] = dir + "FlagArea",
            ["flagPin"] = dir + "flag_pin",
            ["flagFrame"] = dir + "flag_frame",
            ["activeArea"] = dir + "ActiveArea",
            ["baseFlag"] = dir + "base_flag",
            ["reticle"] = "Images/WorldMap/reticle",
            ["reticleAir"] = "Images/WorldMap/reticle_air",
        };
    }

    /// <summary>
    /// Paints the wide logo and then, on a canvas of its own, the square window icon. The layout is
    /// worked out from the measured width of the name, so the badge, the text and the underline
    /// move together if the name or font changes.
    /// </summary>
    private static void Logo(Sink sink)
    {
        const int w = 1024, h = 300;
        using var p = new Pic(w, h);
        const string name = "Tervalor";
        var size = Pic.FitText(name, Faces.Heading, 210, 780);
        using var font = new SKFont(Faces.Heading, size);
        var tw = font.MeasureText(name);
        // Star badge, gap, then the name: the whole group centred.
        const float badge = 150, gap = 28;
        // Centres the badge, the gap and the name as one group. For a name 780 px wide the group
        // is 958 px, so it starts at x = 33 and the text at 211.
        var x0 = (w - (badge + gap + tw)) / 2;
        var tx = x0 + badge + gap;
        const float baseline = 206;
        using (var text = font.GetTextPath(name, new SKPoint(tx, baseline)))
        {
            p.C.Save();
            p.C.Translate(0, 8);
            using var shadow = Pic.Stroke(Pal.Hex(0x000000, 110), 22);
            // The text is built up in layers: a wide soft stroke moved down 8 px, a 14 px slate
            // outline, then the gradient fill. The fill goes last because it hides the inner half
            // of the outline and leaves about 7 px showing around the letters.
            p.C.DrawPath(text, shadow);
            p.C.Restore();
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 50), new SKPoint(0, baseline),
                [Pal.Hex(0xEEF1F4), Pal.Hex(0xAEB8C2), Pal.Hex(0x6E7B8B)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            using var outline = Pic.Stroke(Pal.Slate, 14);
            p.C.DrawPath(text, outline);
            using var fill = new SKPaint { IsAntialias = true, Shader = shader };
            p.C.DrawPath(text, fill);
        }
        p.Rect(tx, 236, tw, 18, Pal.Slate, null, 9);
        p.Rect(tx + 6, 240, tw - 12, 10, Pal.Amber, null, 5);
        p.Circle(x0 + (badge / 2), 150, badge / 2, Pal.Slate);
        using (var ring = new SKPathBuilder())
        {
            ring.AddCircle(x0 + (badge / 2), 150, (badge / 2) - 8);
            p.Stroked(ring, Pal.Amber, 5);
        }
        // The star's centre is 4 px below the badge's, which makes up for a star reaching further
        // above its centre than below it.
        Star(p, x0 + (badge / 2), 154, 54, Pal.Amber);
        sink.Save(p, "Images/UI/logo", "logo");

        using var icon = new Pic(256, 256);
        icon.Rect(8, 8, 240, 240, Pal.Slate, Pal.Hex(0x3A4652), 48);
        // With radius 104 and centre 138 the star spans about 34 to 222, which is centred on 128.
        // The letter is drawn after it, in the background colour, so it looks cut out of the star.
        Star(icon, 128, 138, 104, Pal.Amber);
        icon.Text("T", 128, 172, 84, Pal.Slate, Faces.Heading);
        sink.Save(icon, "Images/UI/window_icon", "logo");
    }
}
