/*
 * Renders one picture for looking over the art. Write collects the image files, has Lineup compose
 * the units into a bitmap of its own, draws that above a grid of thumbnails and saves the sheet in
 * the assets folder. Lineup reads the unit manifest into the small view classes at the end, packs
 * templates into rows by their Extent and draws them with DrawTemplate; Frames uses the same two
 * methods for its animation strips. Bitmaps are sized before anything is drawn, so the measuring
 * and drawing code must agree. Manifest coordinates are world units with y up; Scale and a ground
 * line turn them into pixels.
 */
using System.Text.Json;
using SkiaSharp;
using Tervalor.AssetForge.Art.Units;

namespace Tervalor.AssetForge.Art;

/// <summary>
/// assets/contact-sheet.png: first every template of the unit manifest assembled at game size (80 px per unit,
/// as on a 1280 × 720 screen), then every picture under the scanned folders with its path.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Taken relative to the assets folder and searched with their subfolders; one that does not
    /// exist is passed over. The sheet is saved beside these folders, not inside one, so it does
    /// not list itself.
    /// </summary>
    private static readonly string[] Folders = ["Sprites", "Images", "SquareImages", "Prefabs"];

    // Country flags are many and belong to their own generator's review.
    // The mission screen's backdrops are its page pictures again at full size.
    private static readonly string[] Skipped = ["Prefabs/flags_style1_small/", "Images/Missions/backdrop"];

    /// <summary>
    /// Sixteen cells of 120 px make the sheet 1920 px wide. Lineup wraps its rows and Frames caps
    /// its strips at the same width, so changing either number moves those too.
    /// </summary>
    private const int Columns = 16;
    private const int CellW = 120;
    private const int ImageH = 92;
    /// <summary>
    /// The extra 30 px hold two label lines, whose baselines lie 11 and 22 px below the picture
    /// area.
    /// </summary>
    private const int CellH = ImageH + 30;
    /// <summary>Lineup scale: a 1280 × 720 screen shows 9 world units of height.</summary>
    private const float Scale = 80;
    private static readonly SKColor Background = SKColor.Parse("#8C9196");
    private static readonly SKColor Ink = SKColor.Parse("#111418");

    /// <summary>
    /// Returns the number of pictures listed. That includes files that fail to decode: they keep a
    /// cell with only a label.
    /// </summary>
    public static int Write(string assetsDir)
    {
        // Paths are made relative, with forward slashes, before the filter runs, because Skipped
        // holds prefixes in that form and compares them case-sensitively. A prefix without a final
        // slash also matches any longer name that starts with it. The ordinal sort keeps the order
        // independent of the machine's culture.
        var files = Folders
            .Select(f => Path.Combine(assetsDir, f))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.png", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(assetsDir, f).Replace('\\', '/'))
            .Where(r => !Skipped.Any(s => r.StartsWith(s, StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal)
            .ToList();

        using var typeface = FindTypeface(assetsDir);
        using var font = new SKFont(typeface, 10);
        using var title = new SKFont(typeface, 22);
        using var ink = new SKPaint { IsAntialias = true, Color = Ink };

        // Built first because its height goes into the sheet's height. It is null when there are
        // no templates to show, and the band then takes 0 px. This method owns the bitmap and
        // disposes it once it is drawn.
        var lineup = Lineup(assetsDir, font);
        // Rounds up: 33 pictures give (33 + 15) / 16 = 3 rows, and none give 0.
        var rows = (files.Count + Columns - 1) / Columns;
        var width = Columns * CellW;
        var lineupH = lineup?.Height ?? 0;
        // Two title bands of 40 px and a bottom margin of 10. The drawing offsets below repeat
        // these numbers, so they have to change together.
        var height = 40 + lineupH + 40 + (rows * CellH) + 10;

        using var sheet = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgb888x, SKAlphaType.Opaque));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(Background);
        canvas.DrawText("Units at game size (80 px per world unit)", 10, 28, SKTextAlign.Left, title, ink);
        if (lineup != null)
        {
            using var img = SKImage.FromBitmap(lineup);
            canvas.DrawImage(img, 0, 40, new SKSamplingOptions(SKFilterMode.Nearest), null);
            lineup.Dispose();
        }
        var top = 40 + lineupH + 40;
        canvas.DrawText($"Every picture ({files.Count}), scaled to fit its cell", 10, top - 12, SKTextAlign.Left, title, ink);
        using var sampling = new SKPaint { IsAntialias = true };
        for (var i = 0; i < files.Count; i++)
        {
            var x = i % Columns * CellW;
            var y = top + (i / Columns * CellH);
            using var bmp = SKBitmap.Decode(Path.Combine(assetsDir, files[i]));
            if (bmp != null)
            {
                // Fits the picture into 110 × 86 px and enlarges it at most twice. A 220 × 86
                // picture gets min(0.5, 1, 2) = 0.5 and is drawn 110 × 43; a 16 × 16 icon stops at
                // 2 and is drawn 32 × 32.
                var s = MathF.Min(Math.Min((CellW - 10f) / bmp.Width, (ImageH - 6f) / bmp.Height), 2f);
                var dw = bmp.Width * s;
                var dh = bmp.Height * s;
                var dest = SKRect.Create(x + ((CellW - dw) / 2), y + 3 + ((ImageH - 6 - dh) / 2), dw, dh);
                using var img = SKImage.FromBitmap(bmp);
                // Mipmaps let a large picture shrink smoothly; plain linear sampling would skip
                // pixels and make thin outlines flicker in and out.
                canvas.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
                var info = $"{bmp.Width}×{bmp.Height}";
                canvas.DrawText(info, x + CellW - 4, y + ImageH - 2, SKTextAlign.Right, font, ink);
            }
            // Drops the four characters of ".png", which the search pattern guarantees are there.
            var label = files[i][..^4];
            var lines = Wrap(label, font, CellW - 6);
            for (var l = 0; l < lines.Count && l < 2; l++)
            {
                canvas.DrawText(lines[l], x + 3, y + ImageH + 11 + (l * 11), SKTextAlign.Left, font, ink);
            }
        }
        canvas.Flush();
        Style.SavePng(sheet, Path.Combine(assetsDir, "contact-sheet.png"));
        return files.Count;
    }

    /// <summary>Two label lines: the folder (shortened from the left when too long) and the file name.</summary>
    private static List<string> Wrap(string text, SKFont font, float maxWidth)
    {
        var slash = text.LastIndexOf('/');
        // The slash stays with the folder. A name without one gives an empty first line, so the
        // file name still lands on the second.
        var dir = slash >= 0 ? text[..(slash + 1)] : "";
        var file = slash >= 0 ? text[(slash + 1)..] : text;
        // The first pass trades two characters for the ellipsis, later passes trade the ellipsis
        // and one more: "Sprites/" becomes "…rites/", then "…ites/". Each pass is one character
        // shorter, so the loop ends at length 1 even if that is still too wide.
        while (dir.Length > 1 && font.MeasureText(dir) > maxWidth)
        {
            dir = "…" + dir[2..];
        }
        // Shortened from the right, so the start of the name survives: "tank_body" becomes
        // "tank_bo…", then "tank_b…".
        while (file.Length > 1 && font.MeasureText(file) > maxWidth)
        {
            file = file[..^2] + "…";
        }
        return [dir, file];
    }

    /// <summary>
    /// Tries the project's own fonts in name order, then two usual Linux paths, and takes the first
    /// file that loads. The platform's default typeface is the last resort, so text is drawn even
    /// where none of these exist.
    /// </summary>
    private static SKTypeface FindTypeface(string assetsDir)
    {
        var candidates = new List<string>();
        var fonts = Path.Combine(assetsDir, "fonts");
        if (Directory.Exists(fonts))
        {
            candidates.AddRange(Directory.EnumerateFiles(fonts, "*.ttf").Order(StringComparer.Ordinal));
        }
        candidates.Add("/usr/share/fonts/truetype/dejavu/DejaVuSansCondensed.ttf");
        candidates.Add("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        foreach (var c in candidates)
        {
            if (File.Exists(c) && SKTypeface.FromFile(c) is { } tf)
            {
                return tf;
            }
        }
        return SKTypeface.Default;
    }

    /// <summary>Assembles every template from the manifest in its rest pose, in rows on a ground line.</summary>
    private static SKBitmap? Lineup(string assetsDir, SKFont font)
    {
        var path = Path.Combine(assetsDir, "Sprites", "manifest.json");
        if (!File.Exists(path))
        {
            return null;
        }
        var manifest = JsonSerializer.Deserialize<UnitManifestView>(File.ReadAllText(path), ManifestJson.Options);
        if (manifest?.Templates == null)
        {
            return null;
        }
        const int width = Columns * CellW;
        var placed = new List<(string Name, TemplateView T, SKRect Box)>();
        // Effects are sized by their blasts, not by the battlefield, and show in the grid below.
        foreach (var (name, t) in manifest.Templates.Where(p => p.Value.Family is not ("Explotions" or "Effects")))
        {
            // Measured once here and carried along, since packing, row heights and drawing all
            // need the same box.
            placed.Add((name, t, Extent(assetsDir, t)));
        }
        // Rows by family, wrapping when full.
        var rows = new List<List<(string Name, TemplateView T, SKRect Box)>>();
        string? family = null;
        float x = 0;
        foreach (var item in placed.OrderBy(p => FamilyRank(p.T.Family)).ThenBy(p => p.Name, StringComparer.Ordinal))
        {
            var w = Slot(item.Name, item.Box, font);
            // A row also breaks when the family changes. Packing counts from 0 while drawing
            // starts at 12, which still fits: each slot ends in a 24 px gap, so the last item ends
            // at 1920 + 12 - 24 = 1908 px at most.
            if (rows.Count == 0 || item.T.Family != family || x + w > width)
            {
                rows.Add([]);
                x = 0;
                family = item.T.Family;
            }
            rows[^1].Add(item);
            x += w;
        }
        // Wrecks: the darkening scheme applied to a few machines.
        var wreckRow = -1;
        var wrecks = new[] { "vehicle_type2", "panzer_type3", "tank_type4", "ballistics_type2" }.Where(manifest.Templates.ContainsKey).ToList();
        // Without a tint, or without any of these templates, wreckRow stays -1 and matches no row,
        // so nothing is darkened.
        if (wrecks.Count > 0 && manifest.WreckTint != null)
        {
            rows.Add(wrecks.Select(n => ($"{n} wreck", manifest.Templates[n], Extent(assetsDir, manifest.Templates[n]))).ToList());
            wreckRow = rows.Count - 1;
        }
        // The 36 px are 6 above the tallest item and 30 below the lowest point for the name. A
        // lone item reaching from -0.5 to 1.5 gives 160 + 36 = 196 px, with its ground line at
        // 126, its lowest point at 166 and its name at 190.
        var heights = rows.Select(r => (int)(r.Max(i => i.Box.Height) * Scale) + 36).ToList();
        // The soldiers' postures, frame by frame, to check that gun, arm and patch follow the body.
        var strips = new[] { "soldier_type1", "soldier_type5" }
            .Where(manifest.Templates.ContainsKey)
            .Select(n => Frames(assetsDir, manifest.Templates[n], n, font))
            .OfType<SKBitmap>()
            .ToList();
        var bmp = new SKBitmap(width, heights.Sum() + strips.Sum(s => s.Height) + 10);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColor.Parse("#9DB4C7"));
        using var ink = new SKPaint { IsAntialias = true, Color = Ink };
        using var ground = new SKPaint { Color = SKColor.Parse("#6B5A3E") };
        float y = 0;
        for (var r = 0; r < rows.Count; r++)
        {
            // Bottom is the highest y of a box, so the tallest item decides how far down the
            // shared ground line lies and the whole row stands on it.
            var top = rows[r].Max(i => i.Box.Bottom);
            var groundY = y + 6 + (top * Scale);
            canvas.DrawRect(0, groundY, width, 2, ground);
            x = 12;
            foreach (var (name, t, box) in rows[r])
            {
                // Left is zero or negative, so this moves the origin right until the template's
                // leftmost point sits at x: with Left -1.5 and x 12 the origin is at 132.
                var originX = x - (box.Left * Scale);
                DrawTemplate(canvas, assetsDir, t, originX, groundY, tint: r == wreckRow ? SKColor.Parse(manifest.WreckTint!) : null);
                canvas.DrawText(name, x, y + heights[r] - 6, SKTextAlign.Left, font, ink);
                x += Slot(name, box, font);
            }
            y += heights[r];
            // The strips go directly under the first row. Their heights are already part of the
            // bitmap's height, and y must advance past them before the next row.
            if (r == 0)
            {
                foreach (var strip in strips)
                {
                    using var img = SKImage.FromBitmap(strip);
                    canvas.DrawImage(img, 0, y, new SKSamplingOptions(SKFilterMode.Nearest), null);
                    y += strip.Height;
                }
            }
        }
        foreach (var strip in strips)
        {
            strip.Dispose();
        }
        canvas.Flush();
        return bmp;
    }

    /// <summary>
    /// Pixels one item takes in a row, by its drawing or its name, whichever is wider. Packing and
    /// drawing both call this, which keeps their positions in step.
    /// </summary>
    private static float Slot(string name, SKRect box, SKFont font) => MathF.Max(box.Width * Scale, font.MeasureText(name)) + 24;

    /// <summary>
    /// Position in the list is the rank, so "Soldiers" is 0 and "Tanks" is 4. IndexOf gives -1 for
    /// a family not listed; turning that into 99 puts it last instead of first.
    /// </summary>
    private static int FamilyRank(string f) => Array.IndexOf(
        ["Soldiers", "Ragdolls", "Vehicles", "Panzers", "Tanks", "Cannons", "Ballistics", "Helicopters", "Aircraft", "Drones", "Bullets", "Bombs", "Explotions", "Effects"], f) is var i and >= 0 ? i : 99;

    /// <summary>The template's extent in world units, y up: Top holds the lowest y, Bottom the highest.</summary>
    private static SKRect Extent(string assetsDir, TemplateView t)
    {
        // Starting at zero keeps the origin inside the box even when all parts lie to one side of
        // it, and a template without parts gets an empty box there.
        float l = 0, r = 0, lo = 0, hi = 0;
        foreach (var p in t.Parts)
        {
            var (x0, y0, x1, y1) = PartBox(p);
            // Degrees in the manifest, radians here. The turn is counter-clockwise with y up: at
            // 90° a corner 1 to the right of the pivot ends 1 above it.
            var a = p.Angle * MathF.PI / 180;
            foreach (var (cx, cy) in new[] { (x0, y0), (x1, y0), (x0, y1), (x1, y1) })
            {
                // Corners turned about the part's pivot by its rest angle.
                var dx = cx - p.Offset[0];
                var dy = cy - p.Offset[1];
                var x = p.Offset[0] + (dx * MathF.Cos(a)) - (dy * MathF.Sin(a));
                var y = p.Offset[1] + (dx * MathF.Sin(a)) + (dy * MathF.Cos(a));
                l = MathF.Min(l, x);
                r = MathF.Max(r, x);
                lo = MathF.Min(lo, y);
                hi = MathF.Max(hi, y);
            }
        }
        return new SKRect(l, lo, r, hi);
    }

    /// <summary>
    /// The part's box before rotation. Offset is where the pivot sits in the template, and Pivot is
    /// a fraction of Size counted from the lower left: offset (1, 0.5), pivot (0.5, 0) and size (2,
    /// 1) give x from 0 to 2 and y from 0.5 to 1.5.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) PartBox(PartView p)
    {
        var x0 = p.Offset[0] - (p.Pivot[0] * p.Size[0]);
        var y0 = p.Offset[1] - (p.Pivot[1] * p.Size[1]);
        return (x0, y0, x0 + p.Size[0], y0 + p.Size[1]);
    }

    /// <summary>Draws a template at rest, or frame i of one of its animations (frames swapped, attached parts moved).</summary>
    private static void DrawTemplate(SKCanvas canvas, string assetsDir, TemplateView t, float originX, float groundY, AnimationView? anim = null, int frame = 0, SKColor? tint = null)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // Modulate multiplies each colour by the tint, so the picture darkens but keeps its
        // shading and its transparent areas.
        if (tint is { } c)
        {
            paint.ColorFilter = SKColorFilter.CreateBlendMode(c, SKBlendMode.Modulate);
        }
        // A wreck's crew is taken away by the game.
        foreach (var part in t.Parts.Where(p => tint == null || p.Role != "crew").OrderBy(p => p.Order))
        {
            var p = part;
            if (anim != null)
            {
                // A part that the animation does not list keeps its rest sprite and place. Listed
                // parts are indexed by frame, so their lists must be at least as long as the first
                // one, which Frames counts by.
                var sprite = anim.Frames.TryGetValue(p.Path, out var frames) ? frames[frame] : p.Sprite;
                var place = anim.Attach != null && anim.Attach.TryGetValue(p.Path, out var at) ? at[frame] : null;
                p = new PartView
                {
                    Path = p.Path,
                    Sprite = sprite,
                    Pivot = p.Pivot,
                    Size = p.Size,
                    Order = p.Order,
                    Offset = place != null ? [place[0], place[1]] : p.Offset,
                    Angle = place != null ? place[2] : p.Angle,
                };
            }
            var file = Path.Combine(assetsDir, p.Sprite);
            // A part whose picture is missing is left out, and the rest of the template is still
            // drawn.
            if (!File.Exists(file))
            {
                continue;
            }
            using var img = SKImage.FromEncodedData(file);
            var (x0, _, _, y1) = PartBox(p);
            // The rectangle starts at the part's highest y, because the top edge is the smaller
            // number on the screen.
            var dest = SKRect.Create(originX + (x0 * Scale), groundY - (y1 * Scale), p.Size[0] * Scale, p.Size[1] * Scale);
            // Save and Restore confine the rotation to this part; otherwise it would carry over to
            // the parts drawn after it.
            canvas.Save();
            if (p.Angle != 0)
            {
                // Screen y points down, so a counter-clockwise rest angle is a negative rotation here.
                canvas.RotateDegrees(-p.Angle, originX + (p.Offset[0] * Scale), groundY - (p.Offset[1] * Scale));
            }
            canvas.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            canvas.Restore();
        }
    }

    /// <summary>A strip of every animation frame of one template, assembled.</summary>
    private static SKBitmap? Frames(string assetsDir, TemplateView t, string name, SKFont font)
    {
        if (t.Animations == null)
        {
            return null;
        }
        var box = Extent(assetsDir, t);
        var cell = (box.Width * Scale) + 16;
        // The first part's list stands for the whole animation's length, so each animation needs
        // at least one list.
        var count = t.Animations.Values.Sum(a => a.Frames.Values.First().Count);
        // With a box 1 unit wide a cell is 96 px, and 12 frames make 1172 px. The width stops at
        // the sheet's 1920 px; frames beyond that fall outside the bitmap. The caller disposes the
        // result.
        var bmp = new SKBitmap((int)Math.Min(Columns * CellW, (cell * count) + 20), (int)(box.Height * Scale) + 40);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColor.Parse("#9DB4C7"));
        using var ink = new SKPaint { IsAntialias = true, Color = Ink };
        var groundY = 6 + (box.Bottom * Scale);
        float x = 10;
        // Longest animations first, so single-frame poses end up at the right.
        foreach (var (animName, a) in t.Animations.OrderByDescending(a => a.Value.Frames.Values.First().Count))
        {
            var n = a.Frames.Values.First().Count;
            for (var i = 0; i < n; i++)
            {
                DrawTemplate(canvas, assetsDir, t, x - (box.Left * Scale), groundY, a, i);
                canvas.DrawText(n > 1 ? $"{animName} {i}" : animName, x, bmp.Height - 8, SKTextAlign.Left, font, ink);
                x += cell;
            }
        }
        canvas.DrawText(name, bmp.Width - 10, 14, SKTextAlign.Right, font, ink);
        canvas.Flush();
        return bmp;
    }

    private sealed class UnitManifestView
    {
        public string? WreckTint { get; set; }

        public Dictionary<string, TemplateView>? Templates { get; set; }
    }

    private sealed class TemplateView
    {
        public string Family { get; set; } = "";

        public List<PartView> Parts { get; set; } = [];

        public Dictionary<string, AnimationView>? Animations { get; set; }
    }

    /// <summary>
    /// Both dictionaries are keyed by part path, with one list entry per frame.
    /// </summary>
    private sealed class AnimationView
    {
        public Dictionary<string, List<string>> Frames { get; set; } = [];

        /// <summary>
        /// Each entry is x, y and angle, replacing the part's Offset and Angle for that frame.
        /// </summary>
        public Dictionary<string, List<float[]>>? Attach { get; set; }
    }

    /// <summary>
    /// Sprite is a path relative to the assets folder. Size and Offset are in world units, Angle in
    /// degrees, and a higher Order is drawn later, over the others.
    /// </summary>
    private sealed class PartView
    {
        public string Path { get; set; } = "";

        public string Sprite { get; set; } = "";

        public float[] Pivot { get; set; } = [0.5f, 0.5f];

        public float[] Size { get; set; } = [0, 0];

        public float[] Offset { get; set; } = [0, 0];

        public int Order { get; set; }

        public float Angle { get; set; }

        public string? Role { get; set; }
    }
}
