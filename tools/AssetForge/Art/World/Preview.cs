/*
 * Composes a 1280 x 720 battle view from the manifest sections and the PNG files under the sink's
 * assets folder, so both must be written before it runs. The public methods differ in camera,
 * background and what they do with the result; all of them go through the private Render, which
 * paints from back to front and then passes the picture to a callback. Place walks the manifest's
 * part trees and DrawSprite puts single images on the canvas. The fields camX, pic and clean hold
 * the state of the current render, so one instance can do only one render at a time.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

/// <summary>
/// Review aid: lays out a battle view at 1280 x 720 from the world manifest the way the field builder will, so the
/// pieces can be judged together. Written only with the review switch; never part of assets/.
/// </summary>
internal sealed class Preview(Sink sink)
{
    /// <summary>
    /// 720 pixels / 80 = 9 units of height, twice the camera size, and 1280 / 80 = 16 units of
    /// width.
    /// </summary>
    private const float Ppx = 80; // screen pixels per unit at the battle camera's size 4.5
    /// <summary>
    /// Decoded sprites by path, kept for one render only.
    /// </summary>
    private readonly Dictionary<string, SKImage> images = [];
    private float camX;
    private Pic pic = null!;

    /// <summary>
    /// One row per mission, read at mission - 1, so missions run from 1 to 11. Near, Far and Tint
    /// are RRGGBB tints for the two object layers and the ground strips; Ground names the strip
    /// picture.
    /// </summary>
    private static readonly (string Near, string Far, string Ground, string Tint)[] Missions =
    [
        ("664E35", "7E5D3C", "groundsprite6", "8E7F7A"), ("4B3623", "594129", "groundsprite1", "CD7937"),
        ("98682F", "A97129", "groundsprite1", "BA6B0C"), ("0F0D0C", "140D07", "groundsprite6", "675B57"),
        ("82603D", "8A6744", "groundsprite1", "D28282"), ("3D3935", "504C47", "groundsprite6", "6C6C6C"),
        ("939291", "A4A4A4", "groundsprite9", "E9E9E9"), ("6D5741", "796552", "groundsprite6", "B7B7B7"),
        ("5A3A2D", "9A563B", "groundsprite6", "907070"), ("745866", "8E677B", "groundsprite3", "5A4C5A"),
        ("664E35", "7E5D3C", "groundsprite1", "8C5E37"),
    ];

    /// <summary>
    /// backgroundNo and backgroundY change the picture only for mission 11 but are always part of
    /// the file name. The casts drop fractions, so cameras at 12.2 and 12.7 write to the same file.
    /// </summary>
    public void Render(string outDir, int mission, float cameraX, int backgroundNo = 1, float backgroundY = 3) =>
        Render(mission, cameraX, backgroundNo, backgroundY, false,
            p => p.Save(Path.Combine(outDir, $"preview-m{mission}-{backgroundNo}-y{(int)backgroundY}-x{(int)cameraX}.png")));

    /// <summary>The picture of a battlefield for its mission page: the view without the base's buttons, at half size
    /// for the page's card, and whole (1280 x 720) at <paramref name="backdropPath"/> for the screen behind the
    /// carousel, which covers the window and would look soft blown up from the card's.</summary>
    public void MissionPicture(int mission, string path, string backdropPath) =>
        Render(mission, 12, 2, 4, true, p =>
        {
            // Half of 1280 x 720 in both directions, so the proportions stay the same.
            using var small = new Pic(640, 360);
            using var img = p.Snapshot();
            small.C.DrawImage(img, new SKRect(0, 0, 640, 360), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            sink.Save(small, path, "missions");
            sink.Save(p, backdropPath, "missions");
        });

    /// <summary>A battle view of 1280 x 720 without the base's buttons, handed to <paramref name="use"/> to build on.</summary>
    public void Poster(int mission, float cameraX, Action<Pic> use) => Render(mission, cameraX, 2, 4, true, use);

    /// <summary>
    /// Set at the start of each render. When true, Place leaves out the two canvas parts and draws
    /// the star banner as the flag.
    /// </summary>
    private bool clean;

    private void Render(int mission, float cameraX, int backgroundNo, float backgroundY, bool forPage, Action<Pic> save)
    {
        clean = forPage;
        camX = cameraX;
        using var p = new Pic(1280, 720);
        pic = p;
        var views = sink.Sections["views"]!["list"]!.AsArray();
        var view = views[mission - 1]!;
        // Mission 11 keeps several backgrounds as children of its view, and backgroundNo picks
        // one, counted from 1. The view's own parts are drawn first, at height 0, and the chosen
        // child goes over them, raised by backgroundY.
        var parts = mission == 11
            ? view["children"]![backgroundNo - 1]!["parts"]!.AsArray()
            : view["parts"]!.AsArray();
        var baseY = mission == 11 ? backgroundY : 0f;
        if (mission == 11)
        {
            foreach (var part in view["parts"]!.AsArray())
            {
                Place(part!, 0, 0);
            }
        }
        // Lowest sorting order first, so higher ones cover it. Equal orders keep their place in
        // the manifest, because OrderBy is stable.
        foreach (var part in parts.OrderBy(x => (int)x!["sortingOrder"]!))
        {
            Place(part!, 0, baseY);
        }
        var m = Missions[mission - 1];
        var bg = sink.Sections["backgroundObjects"]!["list"]!.AsArray().Select(x => x!).ToList();
        // Far layer (2): half size towards the origin, lowered, 60 % camera follow.
        var x = -5f;
        var dice = new Dice(mission);
        // OrderBy rolls once per object before the first one is drawn; the gaps are rolled in the
        // loop after that. All layers share this dice, so a change here also moves the near
        // objects and the silhouettes.
        foreach (var o in bg.OrderBy(_ => dice.Int(0, 100)))
        {
            // Following 60 % of the camera means that a camera step of 10 units shifts these
            // objects by only 4 on screen, which makes them look distant. The height comes to
            // -1.39 - 1.45 = -2.84.
            DrawLayerObject(o, (x * 0.5f) + (0.6f * camX), -1.39f + (0.5f * -2.9f), 0.5f, Tint(m.Far));
            x += dice.Int(3, 14);
        }
        x = -5f;
        foreach (var o in bg.OrderBy(_ => dice.Int(0, 100)))
        {
            // Follows only 30 % of the camera, so this layer slides past faster than the far one.
            DrawLayerObject(o, x + (0.3f * camX), -2.9f, 1f, Tint(m.Near));
            x += dice.Int(3, 14);
        }
        var sil = sink.Sections["silhouettes"]!["list"]!.AsArray().Select(o => (string)o!["sprite"]!).ToList();
        // No camera share is added, so the silhouettes move with the ground. The gap is rolled
        // after each one is drawn.
        for (var sx = -10f; sx < 60; sx += dice.Range(2, 12))
        {
            DrawSprite(sil[dice.Int(0, sil.Count)], sx, -2.75f, 1f, new SKColor(72, 53, 53, 141));
        }
        DrawSprite("Sprites/World/Passing/plane_bomber", camX - 3, 0.9f, 1f, null);
        DrawSprite("Sprites/World/Passing/birds1", camX + 4, 1.4f, 1f, null);

        var segs = sink.Sections["segments"]!["list"]!.AsArray();
        // Indexes into the manifest's segment list, from left to right; the list needs at least 8
        // entries.
        var order = new[] { 0, 5, 6, 7, 3 };
        // Strips of every segment first (sorting order -10), then the profiles (-5).
        for (var i = 0; i < order.Length; i++)
        {
            foreach (var strip in segs[order[i]]!["groundsprite"]!.AsArray())
            {
                var pos = strip!["position"]!.AsArray();
                var size = strip["size"]!.AsArray();
                // -2 + i * 19 is the same centre that the profile loop reaches as left + 10, so
                // both loops must keep the same start and step.
                DrawSprite($"Prefabs/GroundSprites/{m.Ground}", -2 + (i * 19) + (float)pos[0]!, -2.64f, 1f, Tint(m.Tint),
                    ((float)size[0]!, (float)size[1]!));
            }
        }
        var left = -12f;
        for (var i = 0; i < order.Length; i++)
        {
            var seg = segs[order[i]]!;
            var cx = left + 10;
            DrawSprite((string)seg["sprite"]!, cx, -2.64f, 1f, null);
            // The first base stands 9 units right of its segment's centre and the last 9 units
            // left, at x = 7 and x = 65. Those between stand in the middle and also get a
            // watchtower.
            var baseX = i == 0 ? cx + 9 : i == order.Length - 1 ? cx - 9 : cx;
            foreach (var part in sink.Sections["base"]!["parts"]!.AsArray())
            {
                Place(part!, baseX, -2.64f);
            }
            if (i > 0 && i < order.Length - 1)
            {
                DrawSprite("Sprites/World/Bases/watchtower", cx + 6.5f, -2.64f, 1f, null);
            }
            left += 19;
        }
        // Must run before p is disposed at the end of this method, so the callback may not keep
        // the Pic.
        save(pic);
        // Emptied after each render, so the next one reads the files again and sees sprites
        // written in between.
        foreach (var img in images.Values)
        {
            img.Dispose();
        }
        images.Clear();
    }

    private static SKColor Tint(string hex) => Pal.Hex(Convert.ToUInt32(hex, 16));

    /// <summary>
    /// Draws a part and then its children, with ox and oy as the parent's place in units. A part
    /// without a position sits exactly on its parent.
    /// </summary>
    private void Place(JsonNode part, float ox, float oy)
    {
        if (clean && (string?)part["name"] is "Canvas" or "Canvas 2")
        {
            return;
        }
        var pos = part["position"]?.AsArray();
        var x = ox + (pos == null ? 0 : (float)pos[0]!);
        var y = oy + (pos == null ? 0 : (float)pos[1]!);
        var parallax = part["parallax"] is { } pn ? (float)pn : 0;
        // The shift is part of x from here on, so the children move along with their parent.
        x += parallax * camX;
        SKColor? tint = part["color"] is { } c ? Tint((string)c!) : null;
        if (part["sprite"] is { } sp)
        {
            var size = part["size"]?.AsArray();
            // repeatX holds the first and last copy, both included: [-1, 2] with a width of 20
            // draws at -20, 0, 20 and 40. Without it the loop runs once, at 0.
            var from = part["repeatX"] is { } r ? (int)r[0]! : 0;
            var to = part["repeatX"] is { } r2 ? (int)r2[1]! : 0;
            for (var k = from; k <= to; k++)
            {
                // Without a size the step is 0, so copies would land on one spot; repeated parts
                // need a size.
                var w = size == null ? -1 : (float)size[0]!;
                DrawSprite((string)sp!, x + (k * Math.Max(w, 0)), y, 1f, tint, size == null ? null : ((float)size[0]!, (float)size[1]!));
            }
        }
        if (part["frames"] is { } frames)
        {
            // A still picture can show only one frame, so the first stands for the animation.
            DrawSprite((string)frames[0]!, x, y, 1f, null);
        }
        if ((string?)part["name"] == "FlagSquare")
        {
            // Stand-in country picture: three bands, or an olive banner with a star on the mission pages.
            var sx = ToScreenX(x) - (0.75f * Ppx);
            var sy = ToScreenY(y) - (0.5f * Ppx);
            if (clean)
            {
                pic.Rect(sx, sy, 1.5f * Ppx, Ppx, Pal.Olive);
                var pts = new float[20];
                for (var i = 0; i < 10; i++)
                {
                    // Ten corners, 36 degrees apart, alternate between the outer and inner radius.
                    // The first is at -90 degrees, which points up because y runs down on screen.
                    var a = (-MathF.PI / 2) + (i * MathF.PI / 5);
                    var rr = (i % 2 == 0 ? 0.34f : 0.15f) * Ppx;
                    pts[i * 2] = sx + (0.75f * Ppx) + (MathF.Cos(a) * rr);
                    // The centre is at 0.53 instead of 0.5 because a five-pointed star reaches
                    // further up than down; this leaves about 0.19 units free above and below.
                    pts[(i * 2) + 1] = sy + (0.53f * Ppx) + (MathF.Sin(a) * rr);
                }
                pic.Poly(Pal.Amber, null, pts);
                return;
            }
            pic.Rect(sx, sy, 1.5f * Ppx, 0.34f * Ppx, Pal.Hex(0xC8102E));
            // Bands are 0.34 high but only 0.33 apart, so they overlap slightly and no seam shows.
            pic.Rect(sx, sy + (0.33f * Ppx), 1.5f * Ppx, 0.34f * Ppx, Pal.Hex(0xFFFFFF));
            pic.Rect(sx, sy + (0.66f * Ppx), 1.5f * Ppx, 0.34f * Ppx, Pal.Hex(0x003DA5));
        }
        if (part["children"] is { } children)
        {
            foreach (var child in children.AsArray())
            {
                Place(child!, x, y);
            }
        }
        if (part["pictures"] is { } pics)
        {
            DrawSprite((string)pics[0]!, x, y, 1f, null, (0.9f, 0.9f), centred: true);
        }
    }

    /// <summary>
    /// The camera's x lands in the middle of the screen, at 640.
    /// </summary>
    private float ToScreenX(float x) => ((x - camX) * Ppx) + 640;

    /// <summary>
    /// Flips y, since units go up and pixels down. A height of -0.76 lies at the screen's middle,
    /// and the ground at -2.64 ends up at 360 + 1.88 * 80 = 510.4.
    /// </summary>
    private static float ToScreenY(float y) => 360 - ((y + 0.76f) * Ppx);

    // A layer object with its turning part (a windmill's sails) at rest.
    private void DrawLayerObject(JsonNode o, float x, float y, float scale, SKColor? tint)
    {
        DrawSprite((string)o["sprite"]!, x, y, scale, tint);
        if (o["spinner"] is { } spin)
        {
            var offset = spin["offset"]!.AsArray();
            // The offset shrinks with the object, otherwise the sails would drift off the
            // half-size copies in the far layer.
            DrawSprite((string)spin["sprite"]!, x + ((float)offset[0]! * scale), y + ((float)offset[1]! * scale), scale, tint, centred: true);
        }
    }

    /// <summary>
    /// Puts the sprite's pivot at x, y. The path is relative to the assets folder and has no
    /// extension; size is in units and replaces the one taken from the pixels at 128 per unit.
    /// </summary>
    private void DrawSprite(string path, float x, float y, float scale, SKColor? tint, (float W, float H)? size = null,
        bool centred = false)
    {
        if (!images.TryGetValue(path, out var img))
        {
            using var bmp = SKBitmap.Decode(Path.Combine(sink.AssetsDir, path + ".png"));
            img = SKImage.FromBitmap(bmp);
            images[path] = img;
        }
        // Sprites without a recorded pivot are centred, just as when centred is set.
        var pivot = sink.Sprites[path]?["pivot"]?.AsArray();
        var px = centred || pivot == null ? 0.5f : (float)pivot[0]!;
        var py = centred || pivot == null ? 0.5f : (float)pivot[1]!;
        var w = (size?.W ?? (img.Width / 128f)) * scale;
        var h = (size?.H ?? (img.Height / 128f)) * scale;
        var left = ToScreenX(x - (w * px));
        // The pivot's y counts from the bottom, so the top edge is 1 - py of the height above y.
        // With a pivot of 0, as for the flagpole, the whole picture stands above y.
        var top = ToScreenY(y + (h * (1 - py)));
        using var paint = new SKPaint { IsAntialias = true };
        if (tint is { } t)
        {
            // Modulate multiplies channel by channel: white takes on the tint, black stays black,
            // and the tint's alpha thins the sprite as well.
            paint.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
        }
        pic.C.DrawImage(img, new SKRect(left, top, left + (w * Ppx), top + (h * Ppx)),
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
    }
}
