/*
 * Paints the effect sprites in code and registers each one with the manifest. Draw saves four
 * particle textures first, because the burning and dust effects refer to their saved paths, then
 * runs a builder for each family of effects. A builder adds a manifest entry, sets its bounds,
 * paints one or more SpriteCanvas objects, saves them through the ArtWriter and attaches the
 * results as parts, animations, particles or string data. Flipbook builders keep every frame's
 * canvas open until SaveGroup has received the whole list, then dispose them. Shapes use y
 * upwards, and their randomness comes from fixed seeds, so adding or reordering a random call
 * changes the art.
 */
using SkiaSharp;
using static Tervalor.AssetForge.Art.Style;

namespace Tervalor.AssetForge.Art.Units;

/// <summary>
/// Bursts as flipbooks (root at the burst point, frames under "Body"), continuous effects as a short loop plus a
/// particle suggestion, rock pieces, debris, the crater and the marker's impact.
/// </summary>
public static class Effects
{
    /// <summary>
    /// Selects the stages of DrawBurst. Dust stops after the cloud. Fire has the cloud, flames,
    /// sparks and flash. Impact has them too, but its cloud starts only after t 0.3 with blobs half
    /// as large, and its flames burn out sooner.
    /// </summary>
    private enum Kind { Fire, Dust, Impact }

    public static void Draw(ArtWriter w)
    {
        // A puff reaches at most 0.42r + 0.46r = 0.88r from its centre, which is 0.37 here, so the
        // 0.5 half-width leaves a margin for the outline.
        var smoke = Texture(w, "smoke", 0.5f, c => Puff(c, 0.42f, Smoke, 11));
        var dust = Texture(w, "dust", 0.5f, c => Puff(c, 0.42f, Dust, 12));
        var fire = Texture(w, "fire", 0.4f, c => Flame(c, 0.34f, 0));
        var spark = Texture(w, "spark", 0.12f, c =>
        {
            using var p = Capsule(-0.09f, 0, 0.09f, 0, 0.025f);
            Flat(c, p, MuzzleYellow, 0);
        });
        w.Manifest.Textures["smoke"] = smoke.Path;
        w.Manifest.Textures["dust"] = dust.Path;
        w.Manifest.Textures["fire"] = fire.Path;
        w.Manifest.Textures["spark"] = spark.Path;

        // Bursts named by the blast tables.
        Burst(w, "explotion_tank_dust", 1.1f, 7, Kind.Dust, 31, 128);
        Burst(w, "RocketDust", 1.4f, 7, Kind.Dust, 32, 96);
        Burst(w, "explotion_grenade", 1.0f, 7, Kind.Fire, 33, 128);
        Burst(w, "explotion_tank1", 1.3f, 8, Kind.Fire, 34, 96);
        Burst(w, "explotion_tank", 1.8f, 8, Kind.Fire, 35, 96);
        Burst(w, "RocketExplotion", 1.6f, 8, Kind.Fire, 36, 96);
        Burst(w, "explotion_airbomb", 2.2f, 8, Kind.Fire, 37, 80);
        Burst(w, "CarImpact", 1.0f, 6, Kind.Impact, 38, 128);
        // The order here is radius, frame count, ppu, seed, with the last two the other way round
        // from Burst. Both are ints, so swapping them still compiles.
        Nuke(w, "explotion_nuke", 6f, 10, 48, 41);
        Nuke(w, "BigNuke", 11f, 12, 28, 42);

        Looping(w, "VehicleBurnEffect", smoke, fire);
        Dusty(w, "CarDust", dust, 0.6f, 8, 0.8f);
        Dusty(w, "TozDuman", dust, 2.6f, 14, 3.5f);
        SetTarget(w);
        Rocks(w);
        Crater(w);
        Debris(w);
    }

    private static SKRect Box(float l, float b, float r, float t) => new(l, b, r, t);

    /// <summary>
    /// Makes a square canvas centred on the origin. The save completes before the canvas is
    /// disposed, and callers keep only the returned sprite record.
    /// </summary>
    private static SavedSprite Texture(ArtWriter w, string name, float half, Action<SKCanvas> draw)
    {
        using var c = new SpriteCanvas(-half, -half, half, half);
        draw(c.Canvas);
        return w.Save($"Sprites/Effects/Particles/{name}.png", c);
    }

    /// <summary>A cloud puff: overlapping round blobs with a darker underside and a rim.</summary>
    private static void Puff(SKCanvas c, float r, SKColor color, int seed, float alpha = 1f)
    {
        var rnd = new Random(seed);
        using var shape = new SKPathBuilder();
        shape.AddCircle(0, 0, r * 0.62f, SKPathDirection.Clockwise);
        // Six blobs sit 60 degrees apart, each turned by up to one radian. Their centres are 0.42r
        // out, inside the 0.62r middle circle, so the union stays in one piece even where the
        // turns open a gap.
        for (var i = 0; i < 6; i++)
        {
            var a = (i * MathF.PI / 3) + (float)rnd.NextDouble();
            var d = r * 0.42f;
            shape.AddCircle(MathF.Cos(a) * d, MathF.Sin(a) * d * 0.8f, r * (0.34f + ((float)rnd.NextDouble() * 0.12f)), SKPathDirection.Clockwise);
        }
        using var path = shape.Detach();
        // Uniting the path with itself drops the edges where circles overlap, so the outline
        // follows only the silhouette. Op can return null on failure; the copy then keeps the
        // inner edges and gives each using variable its own object to dispose.
        using var simple = path.Op(path, SKPathOp.Union) ?? new SKPath(path);
        // The alpha applies to the finished puff as one layer, so overlapping fill, shading and
        // outline do not show through each other. It must lie in 0 to 1, as the byte cast does not
        // clamp.
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) };
        c.SaveLayer(layer);
        Part(c, simple, color, 0.4f, 0.22f, Outline);
        c.Restore();
    }

    /// <summary>A flame tongue, flickering by frame.</summary>
    private static void Flame(SKCanvas c, float h, int frame)
    {
        // The tip moves sideways by at most 15% of h. Frame 0 gives no sway, so the still fire
        // texture stands upright.
        var sway = MathF.Sin(frame * 1.7f) * h * 0.15f;
        using var outer = new SKPathBuilder();
        // The base lies at -0.6h and the tip at +h, so the origin is inside the flame and a caller
        // has to lift it to stand it on the ground.
        outer.MoveTo(-h * 0.45f, -h * 0.6f);
        outer.QuadTo(-h * 0.6f, h * 0.1f, sway, h);
        outer.QuadTo(h * 0.6f, h * 0.1f, h * 0.45f, -h * 0.6f);
        outer.Close();
        Flat(c, outer, Fire, Outline * 0.8f);
        using var inner = new SKPathBuilder();
        inner.MoveTo(-h * 0.25f, -h * 0.55f);
        // The inner tongue takes 60% of the sway, so it leans with the outer tip while staying
        // lower and narrower.
        inner.QuadTo(-h * 0.3f, 0, sway * 0.6f, h * 0.45f);
        inner.QuadTo(h * 0.3f, 0, h * 0.25f, -h * 0.55f);
        inner.Close();
        Flat(c, inner, MuzzleYellow, 0);
    }

    /// <summary>
    /// Dx and Dy are a unit direction. The rest are fractions that DrawBurst multiplies by the
    /// burst radius: Dist 0.35 to 1, Size 0.3 to 0.65, Rise 0 to 1.
    /// </summary>
    private readonly record struct Blob(float Dx, float Dy, float Dist, float Size, float Rise);

    private static List<Blob> Blobs(int seed, int n)
    {
        var rnd = new Random(seed);
        var list = new List<Blob>();
        for (var i = 0; i < n; i++)
        {
            var a = (float)(rnd.NextDouble() * Math.PI);   // upper half: bursts on the ground throw upwards
            // Blobs 3, 7 and 11 of the 14 get a new angle from the full circle, -90 to 270
            // degrees. DrawBurst takes the absolute value of Dy, so those pointing down are
            // mirrored upwards.
            if (i % 4 == 3)
            {
                a = (float)((rnd.NextDouble() * 2) - 0.5) * MathF.PI;
            }
            list.Add(new Blob(MathF.Cos(a), MathF.Sin(a), 0.35f + ((float)rnd.NextDouble() * 0.65f), 0.3f + ((float)rnd.NextDouble() * 0.35f), (float)rnd.NextDouble()));
        }
        return list;
    }

    /// <summary>
    /// Needs at least two frames: with one, t would be 0 / 0, which is NaN, and the shapes would
    /// have no valid position.
    /// </summary>
    private static void Burst(ArtWriter w, string name, float radius, int frames, Kind kind, int seed, int ppu)
    {
        var t = w.Manifest.Add(name, "Explotions", $"Prefabs/Explotions/{name}");
        t.Bounds = [-radius, 0, radius, radius * 2];
        // Made once and shared by all frames, so each blob moves smoothly from frame to frame. The
        // cloud uses all 14 and the flames the first ten.
        var blobs = Blobs(seed, 14);
        var canvases = new List<SpriteCanvas>();
        for (var f = 0; f < frames; f++)
        {
            var c = new SpriteCanvas(-radius * 1.3f, -radius * 0.5f, radius * 1.3f, radius * 2.3f, ppu);
            DrawBurst(c.Canvas, radius, f / (float)(frames - 1), kind, blobs, seed);
            canvases.Add(c);
        }
        // Paths and canvases are built in the same frame order, and the saved list is later used
        // as the playback order.
        var saved = w.SaveGroup(Enumerable.Range(0, frames).Select(i => $"Sprites/Effects/{name}/frame_{i}.png").ToList(), canvases);
        foreach (var c in canvases)
        {
            c.Dispose();
        }
        t.Part("Body", saved[0], 0, 0, 0, "flipbook");
        // The rate is derived from the frame count so that the burst takes 0.6 seconds: 7 frames
        // run at about 11.7 per second, 8 at 13.3. The lifetime datum below repeats the 0.6, so
        // change both together.
        t.Animation("burst", frames / 0.6f, false).AddFrames("Body", saved);
        t.Datum("lifetime", "0.6");
    }

    private static void DrawBurst(SKCanvas c, float radius, float t, Kind kind, List<Blob> blobs, int seed)
    {
        // Eases out, so most of the spread comes early: at t 0.5, grow is already 0.78.
        var grow = 1 - MathF.Pow(1 - t, 2.2f);
        // Fades out but keeps a wisp on the last frame.
        var fade = t < 0.6f ? 1f : 1f - (0.8f * (t - 0.6f) / 0.4f);
        var smokeColor = kind == Kind.Dust ? Dust : Smoke;
        // Smoke and dust: rises and spreads, fading at the end.
        if (kind != Kind.Impact || t > 0.3f)
        {
            using var smoke = new SKPathBuilder();
            foreach (var b in blobs)
            {
                var d = b.Dist * radius * (0.3f + (0.8f * grow));
                var x = b.Dx * d;
                // Rise is scaled by t and not by grow, so the cloud keeps climbing after its
                // spread has slowed. With radius 1 and Dist, Dy and Rise all 1, y goes from 0.52
                // at t 0 to 1.74 at t 1.
                var y = (MathF.Abs(b.Dy) * d * 0.9f) + (radius * 0.25f) + (b.Rise * radius * 0.5f * t);
                var s = b.Size * radius * (0.45f + (0.7f * grow)) * (kind == Kind.Impact ? 0.5f : 1f);
                smoke.AddCircle(x, y, s, SKPathDirection.Clockwise);
            }
            using var sp = smoke.Detach();
            using var merged = sp.Op(sp, SKPathOp.Union) ?? new SKPath(sp);
            // Saves the canvas state and on leaving the block restores it, which also closes the
            // layer. The block must end before the flames are drawn, or they would fade with the
            // smoke.
            using (new SKAutoCanvasRestore(c))
            {
                // Opacity is 235 of 255 until t 0.6, then drops to about 47 on the last frame.
                using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(Math.Clamp(fade, 0, 1) * 235)) };
                c.SaveLayer(layer);
                Part(c, merged, Mul(smokeColor, kind == Kind.Dust ? 1f : 0.9f + (0.1f * t)), 0.42f, 0.2f);
            }
        }
        if (kind == Kind.Dust)
        {
            return;
        }
        // Fire: outer red, orange, yellow core, shrinking as it burns out.
        var fireScale = MathF.Max(0, 1 - (t * (kind == Kind.Impact ? 1.5f : 1.15f)));
        // Painted from largest to smallest, with k shrinking both the spread and the blob size, so
        // each hotter colour sits inside the one before. fireScale reaches zero near t 0.87 for
        // Fire and 0.67 for Impact.
        var layers = new[] { (FireRed, 1f), (Fire, 0.78f), (MuzzleYellow, 0.52f), (SKColor.Parse("#FFF7DA"), 0.28f) };
        foreach (var (color, k) in layers)
        {
            var scale = fireScale * k;
            // Leaves out layers too small to read, the core first. At t 0.8 a Fire burst has a
            // fireScale of 0.08: red (0.08) and orange (0.062) are drawn, yellow (0.042) and the
            // core (0.022) are not.
            if (scale < 0.05f)
            {
                continue;
            }
            using var fire = new SKPathBuilder();
            foreach (var b in blobs.Take(10))
            {
                var d = b.Dist * radius * (0.2f + (0.6f * grow)) * k;
                var x = b.Dx * d;
                var y = (MathF.Abs(b.Dy) * d) + (radius * 0.3f);
                fire.AddCircle(x, y, b.Size * radius * (0.6f + (0.5f * grow)) * scale, SKPathDirection.Clockwise);
            }
            using var fp = fire.Detach();
            using var merged = fp.Op(fp, SKPathOp.Union) ?? new SKPath(fp);
            // Only the outermost layer is outlined; lines around the inner ones would cut the
            // flame into rings.
            Flat(c, merged, color, color == FireRed ? Outline : 0);
        }
        // Sparks and clods flying out in the first half.
        if (t < 0.55f)
        {
            // Created again with the same seed for each frame, so every spark keeps its angle and
            // relative distance and simply flies outwards as grow increases. One generator shared
            // across frames would make them jump about.
            var rnd = new Random(seed * 7);
            using var sparkPaint = StrokePaint(MuzzleYellow, radius * 0.035f);
            using var clodPaint = FillPaint(Earth);
            for (var i = 0; i < 12; i++)
            {
                var a = (float)(rnd.NextDouble() * Math.PI);
                var d = radius * (0.5f + (1.1f * grow)) * (0.6f + ((float)rnd.NextDouble() * 0.5f));
                var x = MathF.Cos(a) * d;
                var y = (MathF.Sin(a) * d) + (radius * 0.2f);
                // Indices 0, 3, 6 and 9 are clods and the other eight are streaks.
                if (i % 3 == 0)
                {
                    c.DrawCircle(x, y, radius * 0.05f, clodPaint);
                }
                else
                {
                    // The streak runs from the spark back towards the burst, so it trails behind
                    // the movement.
                    c.DrawLine(x, y, x - (MathF.Cos(a) * radius * 0.18f), y - (MathF.Sin(a) * radius * 0.18f), sparkPaint);
                }
            }
        }
        // With 6 to 8 frames the second frame is at t 0.14 or later, so only the first flashes.
        // From 10 frames on, the second would flash too (1 / 9 = 0.11).
        if (t < 0.12f)
        {
            // The first frame's flash.
            using var flash = FillPaint(WithAlpha(SKColors.White, 0.55f));
            flash.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, radius * 0.3f);
            c.DrawCircle(0, radius * 0.4f, radius * 0.9f, flash);
        }
    }

    /// <summary>A rising mushroom cloud with a ground skirt, sized by the blast.</summary>
    private static void Nuke(ArtWriter w, string name, float radius, int frames, int ppu, int seed)
    {
        var t = w.Manifest.Add(name, "Explotions", $"Prefabs/Explotions/{name}");
        t.Bounds = [-radius, 0, radius, radius * 2.2f];
        var rnd = new Random(seed);
        // ToList fixes the 16 blobs before the frame loop. Left as a lazy query, it would draw new
        // random values on each enumeration and the cap would change shape every frame.
        var cap = Enumerable.Range(0, 16).Select(_ => ((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble(), 0.18f + ((float)rnd.NextDouble() * 0.12f))).ToList();
        var canvases = new List<SpriteCanvas>();
        for (var f = 0; f < frames; f++)
        {
            var p = f / (float)(frames - 1);
            var c = new SpriteCanvas(-radius * 1.25f, -radius * 0.2f, radius * 1.25f, radius * 2.4f, ppu);
            var k = c.Canvas;
            var grow = 1 - MathF.Pow(1 - p, 2f);
            // Heat is used up at p 0.77; from then on fireTone is plain smoke and the glow under
            // the cap is gone.
            var heat = MathF.Max(0, 1 - (p * 1.3f));
            var smoke = Mix(SKColor.Parse("#6B5E52"), Smoke, p);
            var fireTone = Mix(Fire, smoke, 1 - heat);
            // The cap climbs from 0.35 to 1.7 radii while capR grows from 0.35 to 0.8, so for
            // BigNuke, with radius 11, its height goes from 3.85 to 18.7.
            var capY = radius * (0.35f + (1.35f * grow));
            var capR = radius * (0.35f + (0.45f * grow));
            // Ground skirt.
            using (var skirt = new SKPathBuilder())
            {
                for (var i = -4; i <= 4; i++)
                {
                    // The spacing grows from 0.088 to 0.308 radii and stays below the circles'
                    // diameter, so the nine always merge into one band.
                    skirt.AddCircle(i * radius * 0.22f * (0.4f + grow), radius * 0.1f, radius * (0.14f + (0.1f * grow)), SKPathDirection.Clockwise);
                }
                using var sp = skirt.Detach();
                using var m = sp.Op(sp, SKPathOp.Union) ?? new SKPath(sp);
                Part(k, m, Mix(Dust, smoke, p), 0.4f, 0.2f);
            }
            // Stem.
            using (var stem = Poly(-radius * 0.16f, 0, radius * 0.16f, 0, radius * 0.1f, capY, -radius * 0.1f, capY))
            {
                // Painted after the skirt and before the cap, so it stands in front of the dust
                // and the cap hides its flat top.
                Part(k, stem, Mix(fireTone, smoke, 0.4f), 0.2f, 0.2f);
            }
            // Cap: a ring of blobs, hot underneath.
            using (var capPath = new SKPathBuilder())
            {
                foreach (var (dx, dy, s) in cap)
                {
                    capPath.AddCircle(dx * capR * 1.6f, capY + ((dy - 0.3f) * capR * 0.7f), s * capR * 2.2f, SKPathDirection.Clockwise);
                }
                using var cp = capPath.Detach();
                using var m = cp.Op(cp, SKPathOp.Union) ?? new SKPath(cp);
                Part(k, m, smoke, 0.0f, 0.25f);
                // The clip keeps both glow ovals inside the cap's outline. Restore has to come
                // before the flash, which would otherwise be cut to the cap's shape.
                k.Save();
                k.ClipPath(m, SKClipOperation.Intersect, true);
                using var under = FillPaint(fireTone);
                k.DrawOval(new SKRect(-capR * 1.4f, capY - (capR * 0.9f), capR * 1.4f, capY - (capR * 0.1f)), under);
                // The yellow core shows only while p is below about 0.54.
                if (heat > 0.3f)
                {
                    using var core = FillPaint(MuzzleYellow);
                    k.DrawOval(new SKRect(-capR * 0.7f, capY - (capR * 0.6f), capR * 0.7f, capY - (capR * 0.05f)), core);
                }
                k.Restore();
            }
            // Lights the first two frames at both sizes in use: the second frame is at p 0.11 with
            // 10 frames and 0.09 with 12.
            if (p < 0.15f)
            {
                using var flash = FillPaint(WithAlpha(SKColors.White, 0.8f));
                flash.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, radius * 0.25f);
                k.DrawCircle(0, radius * 0.5f, radius * 0.8f, flash);
            }
            canvases.Add(c);
        }
        var saved = w.SaveGroup(Enumerable.Range(0, frames).Select(i => $"Sprites/Effects/{name}/frame_{i}.png").ToList(), canvases);
        foreach (var c in canvases)
        {
            c.Dispose();
        }
        t.Part("Body", saved[0], 0, 0, 0, "flipbook");
        // Spreads the frames over 2.4 seconds, about 4.2 per second for 10 and 5 for 12, matching
        // the lifetime datum.
        t.Animation("burst", frames / 2.4f, false).AddFrames("Body", saved);
        t.Datum("lifetime", "2.4");
        t.Datum("cameraShake", name == "BigNuke" ? "strong" : "medium");
    }

    private static void Looping(ArtWriter w, string name, SavedSprite smoke, SavedSprite fire)
    {
        var t = w.Manifest.Add(name, "Explotions", $"Prefabs/Explotions/{name}");
        t.Bounds = [-0.6f, 0, 0.6f, 1.4f];
        var canvases = new List<SpriteCanvas>();
        for (var f = 0; f < 6; f++)
        {
            var c = new SpriteCanvas(-0.8f, -0.2f, 0.8f, 1.6f);
            // Each flame has its own Save and Restore so the translations do not add up. The
            // offsets f, f + 3 and f + 1 keep the three from swaying together, and the tallest is
            // painted last, in front.
            c.Canvas.Save();
            c.Canvas.Translate(-0.22f, 0.42f);
            Flame(c.Canvas, 0.42f + (0.05f * MathF.Sin(f)), f);
            c.Canvas.Restore();
            c.Canvas.Save();
            c.Canvas.Translate(0.2f, 0.34f);
            Flame(c.Canvas, 0.34f + (0.05f * MathF.Cos(f * 1.3f)), f + 3);
            c.Canvas.Restore();
            c.Canvas.Save();
            c.Canvas.Translate(0.0f, 0.5f);
            Flame(c.Canvas, 0.55f + (0.06f * MathF.Sin(f * 2.1f)), f + 1);
            c.Canvas.Restore();
            canvases.Add(c);
        }
        var saved = w.SaveGroup(Enumerable.Range(0, 6).Select(i => $"Sprites/Effects/{name}/frame_{i}.png").ToList(), canvases);
        foreach (var c in canvases)
        {
            c.Dispose();
        }
        t.Part("Fire", saved[0], 0, 0, 0, "flipbook");
        // Six frames at 12 per second make a half-second cycle.
        t.Animation("burn", 12, true).AddFrames("Fire", saved);
        var p = new ParticleArt
        {
            Rate = 14,
            Lifetime = 2.2f,
            Speed = [0.6f, 1.4f],
            Size = [0.5f, 1.6f],
            Gravity = -0.3f,
            ColorStart = "#3A3633E6",
            ColorEnd = "#6E6A6400",
            Duration = 0,
        };
        p.Textures.Add(smoke.Path);
        p.Textures.Add(fire.Path);
        t.Particles = p;
    }

    private static void Dusty(ArtWriter w, string name, SavedSprite dust, float size, float rate, float lifetime)
    {
        var t = w.Manifest.Add(name, "Explotions", $"Prefabs/Explotions/{name}");
        t.Bounds = [-size, 0, size, size];
        // Puff is centred on the root while the canvas begins 0.1 below it, so the sprite holds
        // mainly the upper part of the cloud.
        using var c = new SpriteCanvas(-size * 1.3f, -0.1f, size * 1.3f, size * 1.5f, size > 1 ? 64 : 128);
        // The seed is the length of the name, 7 for CarDust and 8 for TozDuman, so a new name of
        // another length gives a different cloud.
        Puff(c.Canvas, size * 0.6f, Dust, name.Length, 1f);
        var s = w.Save($"Sprites/Effects/{name}/cloud.png", c);
        t.Part("Cloud", s, 0, 0, 0, "particle");
        // Only the particle size follows the size argument: 0.36 to 0.96 for CarDust, 1.56 to 4.16
        // for TozDuman.
        var p = new ParticleArt
        {
            Rate = rate,
            Lifetime = lifetime,
            Speed = [0.3f, 1.2f],
            Size = [size * 0.6f, size * 1.6f],
            Gravity = -0.1f,
            ColorStart = "#B39E74D0",
            ColorEnd = "#C8B48C00",
            Duration = name == "TozDuman" ? 4 : 0,
        };
        // The particles use the shared dust texture; the cloud sprite saved above serves the Cloud
        // part alone.
        p.Textures.Add(dust.Path);
        t.Particles = p;
    }

    private static void SetTarget(ArtWriter w)
    {
        var t = w.Manifest.Add("SetTarget", "Effects", "Prefabs/SetTarget");
        t.Bounds = [-1, -1, 1, 1];
        var canvases = new List<SpriteCanvas>();
        const int frames = 6;
        for (var f = 0; f < frames; f++)
        {
            var p = f / (float)(frames - 1);
            var c = new SpriteCanvas(-1.2f, -1.2f, 1.2f, 1.2f);
            // Over the six frames the ring grows from 0.25 to 1.05 while alpha falls from 1 to
            // 0.15, so the last frame is still faintly visible.
            var r = 0.25f + (0.8f * p);
            var alpha = 1 - (p * 0.85f);
            using var ring = StrokePaint(WithAlpha(SKColor.Parse("#FFAB00"), alpha), 0.09f * (1 - (p * 0.5f)));
            c.Canvas.DrawCircle(0, 0, r, ring);
            using var ring2 = StrokePaint(WithAlpha(FireRed, alpha), 0.04f);
            c.Canvas.DrawCircle(0, 0, r * 0.6f, ring2);
            for (var i = 0; i < 4; i++)
            {
                // Four ticks a quarter turn apart, turning by 0.6 radians in all. On the last
                // frame their tips are 1.23 from the centre, and it is this turn that keeps them
                // inside the 1.2 canvas edge.
                var a = (i * MathF.PI / 2) + (p * 0.6f);
                using var tick = StrokePaint(WithAlpha(SKColor.Parse("#FFAB00"), alpha), 0.06f);
                c.Canvas.DrawLine(MathF.Cos(a) * r * 1.05f, MathF.Sin(a) * r * 1.05f, MathF.Cos(a) * (r + 0.18f), MathF.Sin(a) * (r + 0.18f), tick);
            }
            using var dot = FillPaint(WithAlpha(FireRed, alpha));
            c.Canvas.DrawCircle(0, 0, 0.07f, dot);
            canvases.Add(c);
        }
        var saved = w.SaveGroup(Enumerable.Range(0, frames).Select(i => $"Sprites/Effects/SetTarget/frame_{i}.png").ToList(), canvases);
        foreach (var c in canvases)
        {
            c.Dispose();
        }
        t.Part("Body", saved[0], 0, 0, 0, "flipbook");
        // The rate is fixed, so more frames would make this animation longer, unlike the bursts.
        t.Animation("impact", 10, false).AddFrames("Body", saved);
    }

    private static void Rocks(ArtWriter w)
    {
        // Filled by the first loop and joined into the pieces datum by the second, so the rocks
        // have to be made first.
        var names = new List<string>();
        for (var i = 1; i <= 4; i++)
        {
            var name = $"Rock{i}";
            names.Add(name);
            var t = w.Manifest.Add(name, "Effects", $"Prefabs/Other/{name}");
            var rnd = new Random(60 + i);
            var r = 0.09f + (0.025f * i);
            t.Bounds = [-r, -r, r, r];
            using var c = new SpriteCanvas(-0.4f, -0.4f, 0.4f, 0.4f);
            var pts = new List<float>();
            // Gives 7, 8, 6 and 7 corners for rocks 1 to 4.
            var n = 6 + (i % 3);
            for (var j = 0; j < n; j++)
            {
                // The angles only increase, so the outline never crosses itself, however the
                // corner distances vary between 0.7 and 1.1 of r.
                var a = j * 2 * MathF.PI / n;
                var d = r * (0.7f + ((float)rnd.NextDouble() * 0.4f));
                pts.Add(MathF.Cos(a) * d);
                pts.Add(MathF.Sin(a) * d * 0.85f);
            }
            using var rock = Poly([.. pts]);
            Part(c.Canvas, rock, i % 2 == 0 ? SKColor.Parse("#7A6A55") : SKColor.Parse("#8E8270"), 0.4f, 0.25f);
            t.Part("Body", w.Save($"Sprites/Effects/Rocks/{name}.png", c), 0, 0, 0);
            t.Datum("components", "ThrowObjects");
        }
        // These entries have no sprite of their own, hence the empty bounds; they name the rocks
        // above and give a size range and a count.
        foreach (var (name, min, max) in new[] { ("ExplodeRocks", 0.5f, 2f), ("ExplodeRocksSmall", 0.3f, 1.2f), ("ExplodeRocksBig", 0.9f, 3f) })
        {
            var t = w.Manifest.Add(name, "Effects", $"Prefabs/{name}");
            t.Bounds = [0, 0, 0, 0];
            t.Datum("pieces", string.Join(",", names));
            // The invariant culture writes 0.5 with a point on any machine; some system cultures
            // would write a comma.
            t.Datum("minSize", min.ToString(System.Globalization.CultureInfo.InvariantCulture));
            t.Datum("maxSize", max.ToString(System.Globalization.CultureInfo.InvariantCulture));
            t.Datum("count", name == "ExplodeRocksBig" ? "8" : "5");
        }
    }

    private static void Crater(ArtWriter w)
    {
        var t = w.Manifest.Add("Cukur", "Effects", "Prefabs/Cukur");
        t.Bounds = [-0.9f, -0.3f, 0.9f, 0.1f];
        using var c = new SpriteCanvas(-1.1f, -0.5f, 1.1f, 0.3f);
        // A scorched hole in the ground seen from the side, with a raised rim. The root is at ground level.
        using var rim = new SKPathBuilder();
        rim.MoveTo(-0.95f, -0.02f);
        rim.QuadTo(-0.7f, 0.14f, -0.5f, 0.06f);
        rim.LineTo(0.5f, 0.06f);
        rim.QuadTo(0.7f, 0.14f, 0.95f, -0.02f);
        // Closes the outline along the bottom. The curve only bends towards its control point, so
        // its lowest point is about -0.235, not -0.45.
        rim.QuadTo(0, -0.45f, -0.95f, -0.02f);
        rim.Close();
        Part(c.Canvas, rim, Earth, 0.3f, 0.3f);
        using var hole = Ellipse(0, -0.06f, 0.62f, 0.2f);
        Flat(c.Canvas, hole, SKColor.Parse("#2B2119"), Outline * 0.8f);
        using var scorch = Ellipse(0, -0.1f, 0.4f, 0.1f);
        Flat(c.Canvas, scorch, SKColor.Parse("#17120E"), 0);
        t.Part("Body", w.Save("Sprites/Effects/Cukur/crater.png", c), 0, 0, -1);
        t.Datum("lifetime", "8");
    }

    private static void Debris(ArtWriter w)
    {
        // Each row is a flat list of x, y pairs for four corners, all within the bounds shared by
        // the pieces below.
        var shapes = new[]
        {
            new[] { -0.2f, -0.05f, 0.18f, -0.08f, 0.22f, 0.04f, -0.1f, 0.08f },
            new[] { -0.12f, -0.12f, 0.14f, -0.06f, 0.05f, 0.12f, -0.15f, 0.05f },
            new[] { -0.25f, -0.03f, 0.25f, -0.03f, 0.25f, 0.03f, -0.25f, 0.03f },
        };
        // Matched to the shapes by index, so a new shape needs a colour too, or the loop runs past
        // the end of this array.
        var colors = new[] { DarkSteel, Rust, Gunmetal };
        for (var i = 0; i < shapes.Length; i++)
        {
            var name = $"Debris{i + 1}";
            var t = w.Manifest.Add(name, "Effects", $"Prefabs/Other/{name}");
            t.Bounds = [-0.25f, -0.12f, 0.25f, 0.12f];
            using var c = new SpriteCanvas(-0.4f, -0.3f, 0.4f, 0.3f);
            using var p = Poly(shapes[i]);
            Part(c.Canvas, p, colors[i], 0.4f, 0.25f);
            t.Part("Body", w.Save($"Sprites/Effects/Debris/{name}.png", c), 0, 0, 0);
            t.Datum("components", "ThrowObjects");
        }
    }
}
