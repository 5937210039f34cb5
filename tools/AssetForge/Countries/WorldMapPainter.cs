/*
 * Paints the countries onto one big bitmap, reduces it to a fixed palette, and writes it as tiles
 * with a JSON manifest and a preview. Paint runs the steps in an order that matters: fills, then
 * lines, then dots under country points near water, then Quantise, then the cutting into tiles.
 * MapProjection supplies the map units, and PixelsPerUnit ties them to pixels for shapes, country
 * points and tile rectangles alike. One colour rule holds it together: in the palette only Sea may
 * pass PassesSeaTest, and BuildPalette stops the run if another entry does.
 */
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Tervalor.AssetForge;

/// <summary>Draws the world map from Natural Earth's admin-0 countries and cuts it into palette-PNG tiles
/// with a manifest of each tile's rectangle in map units.</summary>
public static class WorldMapPainter
{
    // 4 × 2048 px across the 360° of the map: about 50 px per map unit, the world map's working zoom.
    public const int TileSize = 2048;
    public const int Columns = 4;
    public const int PictureWidth = TileSize * Columns;

    /// <summary>
    /// 8192 / (2 × 82.117) ≈ 49.88. The scale follows from the width, so changing TileSize or
    /// Columns changes the height and the pixel positions with it.
    /// </summary>
    public static double PixelsPerUnit => PictureWidth / (2 * MapProjection.HalfWidth);

    // Sea passes the sea test (r < 0.85, g < 0.85, b >= 0.85) with room to spare; every land tone and every
    // blend the palette holds has blue well below 0.85.
    public static readonly SKColor Sea = new(86, 142, 236);
    public static readonly SKColor Border = new(96, 92, 74);

    // Muted greens and ochres; neighbours never share one.
    public static readonly SKColor[] LandTones =
    [
        new(168, 185, 122),
        new(201, 183, 126),
        new(143, 174, 126),
        new(212, 197, 150),
        new(181, 163, 107),
        new(157, 180, 140),
        new(194, 168, 120),
    ];

    // Blends towards the sea stop at 60 % sea so that a coast pixel never passes for open water.
    private static readonly double[] SeaShares = [0.6, 0.4, 0.2];
    private static readonly double[] BorderShares = [0.75, 0.5, 0.25];

    private const float BorderWidthPx = 1.3f;
    private const float CoastWidthPx = 1.0f;
    private const float DotRadiusPx = 4.5f;
    private const int LandCheckRadiusPx = 2;

    public static void Paint(IReadOnlyList<CountryRow> rows, string topoJsonPath, string outDir)
    {
        var topo = TopoJson.Load(topoJsonPath, "countries");
        var ppu = PixelsPerUnit;
        // Rounding up keeps the southern limit inside the picture: about 5655.5 px become 5656.
        var height = (int)Math.Ceiling((MapProjection.YMax - MapProjection.YMin) * ppu);
        var width = PictureWidth;
        Console.WriteLine($"  world map {width}×{height} px, {ppu:0.###} px per map unit");

        // The steps below share this filtered list, and tones[i] belongs to features[i], so its
        // order must not change in between.
        var features = topo.Features.Where(f => f.Name != "Antarctica").ToList();
        var tones = ColourCountries(topo, features);

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(Sea);
            for (var i = 0; i < features.Count; i++)
            {
                using var path = FeaturePath(topo, features[i], ppu, width);
                using var fill = new SKPaint { Color = LandTones[tones[i]], IsAntialias = true, Style = SKPaintStyle.Fill };
                canvas.DrawPath(path, fill);
            }
            // Lines come after all the fills; a fill drawn later would cover half of the line it
            // shares with a neighbour.
            DrawLines(canvas, topo, features, ppu, width);
            canvas.Flush();
        }

        var dotted = AddDotsWhereNeeded(bitmap, rows, ppu);
        var palette = BuildPalette();
        var indices = Quantise(bitmap, palette);

        Directory.CreateDirectory(outDir);
        // Old tiles go first, or a smaller grid would leave stale files beside the new ones.
        // Nothing is deleted until the picture is ready.
        foreach (var old in Directory.GetFiles(outDir, "worldmap_*.png"))
        {
            File.Delete(old);
        }
        // Rounds up: (5656 + 2047) / 2048 = 3 rows, the last one only 1560 px high.
        var rowsCount = (height + TileSize - 1) / TileSize;
        var tiles = new List<object>();
        long total = 0;
        for (var r = 0; r < rowsCount; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                var x0 = c * TileSize;
                var y0 = r * TileSize;
                var w = Math.Min(TileSize, width - x0);
                var h = Math.Min(TileSize, height - y0);
                var tile = new byte[w * h];
                for (var y = 0; y < h; y++)
                {
                    Array.Copy(indices, ((y0 + y) * (long)width) + x0, tile, y * w, w);
                }
                var name = $"worldmap_{r}_{c}";
                var file = Path.Combine(outDir, name + ".png");
                PngWriter.WriteIndexed(file, w, h, tile, palette);
                total += new FileInfo(file).Length;
                // The list holds objects, so the serialiser writes each tile by its runtime type.
                // Pixel y grows southwards and map y northwards, so a tile's lower edge gives
                // yMin. Neighbouring tiles compute their common edge from the same pixel number
                // and so get the same value, without gaps.
                tiles.Add(new
                {
                    path = "Images/WorldMap/" + name,
                    file = name + ".png",
                    row = r,
                    column = c,
                    widthPx = w,
                    heightPx = h,
                    xMin = Round(-MapProjection.HalfWidth + (x0 / ppu)),
                    xMax = Round(-MapProjection.HalfWidth + ((x0 + w) / ppu)),
                    yMin = Round(MapProjection.YMax - ((y0 + h) / ppu)),
                    yMax = Round(MapProjection.YMax - (y0 / ppu)),
                });
            }
        }
        WriteManifest(Path.Combine(outDir, "manifest.json"), width, height, ppu, tiles);
        Console.WriteLine($"  {tiles.Count} tiles ({rowsCount} rows × {Columns} columns), {total / 1024.0 / 1024.0:0.00} MiB");
        Console.WriteLine($"  land dots under: {(dotted.Count == 0 ? "none" : string.Join(", ", dotted))}");
        var preview = Path.Combine(Paths.Previews, "worldmap.png");
        WritePreview(bitmap, rows, ppu, preview);
        Console.WriteLine($"  preview {preview}");
    }

    private static double Round(double v) => Math.Round(v, 6);

    /// <summary>Greedy colouring over shared arcs, busiest countries first, so neighbours differ.</summary>
    private static int[] ColourCountries(TopoJson topo, List<TopoFeature> features)
    {
        // Maps an arc to the countries whose rings use it. TopoJSON stores a shared border once,
        // and ArcIndex gives both sides the same key whichever way they run along it.
        var users = new Dictionary<int, HashSet<int>>();
        for (var i = 0; i < features.Count; i++)
        {
            foreach (var ring in features[i].Polygons.SelectMany(p => p))
            {
                foreach (var a in ring)
                {
                    var key = TopoJson.ArcIndex(a);
                    if (!users.TryGetValue(key, out var set))
                    {
                        users[key] = set = [];
                    }
                    set.Add(i);
                }
            }
        }
        var neighbours = features.Select(_ => new HashSet<int>()).ToArray();
        // Only a shared arc makes neighbours; countries that meet in a single point may get the
        // same tone.
        foreach (var set in users.Values.Where(s => s.Count > 1))
        {
            foreach (var a in set)
            {
                foreach (var b in set.Where(b => b != a))
                {
                    neighbours[a].Add(b);
                }
            }
        }
        var tones = Enumerable.Repeat(-1, features.Count).ToArray();
        // Countries with the most neighbours have the least choice, so they pick first. Ties go by
        // ordinal name, which gives the same map on each run.
        var order = Enumerable.Range(0, features.Count)
            .OrderByDescending(i => neighbours[i].Count).ThenBy(i => features[i].Name, StringComparer.Ordinal);
        foreach (var i in order)
        {
            var taken = neighbours[i].Where(n => tones[n] >= 0).Select(n => tones[n]).ToHashSet();
            // Spread the tones by name so that the map does not drift towards the first colour.
            var start = (int)(StableHash(features[i].Name) % (uint)LandTones.Length);
            for (var k = 0; k < LandTones.Length; k++)
            {
                // Tries each tone once, wrapping round: start 5 gives 5, 6, 0, 1, 2, 3, 4. The
                // search fails only if coloured neighbours already hold all seven.
                var t = (start + k) % LandTones.Length;
                if (!taken.Contains(t))
                {
                    tones[i] = t;
                    break;
                }
            }
            if (tones[i] < 0)
            {
                throw new InvalidOperationException($"no free land tone for {features[i].Name}");
            }
        }
        return tones;
    }

    /// <summary>
    /// FNV-1a over the characters. string.GetHashCode differs from process to process in .NET and
    /// would recolour the map from run to run. The multiplication relies on wrapping at 32 bits.
    /// </summary>
    private static uint StableHash(string s)
    {
        var h = 2166136261u;
        foreach (var ch in s)
        {
            h = (h ^ ch) * 16777619u;
        }
        return h;
    }

    /// <summary>All of a country's rings in pixel space, each unwrapped into one piece and repeated one map
    /// width to either side so land that crosses the wrap line is drawn on both edges.</summary>
    private static SKPath FeaturePath(TopoJson topo, TopoFeature feature, double ppu, int width)
    {
        // Even-odd filling leaves inner rings empty whatever their direction, so holes show what
        // lies below.
        using var builder = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        foreach (var ring in feature.Polygons.SelectMany(p => p))
        {
            AddUnwrapped(builder, topo.RingPoints(ring), ppu, width, close: true);
        }
        return builder.Detach();
    }

    private static void AddUnwrapped(SKPathBuilder builder, List<(double Lon, double Lat)> points, double ppu, int width,
        bool close)
    {
        // DrawLines can pass an empty or one-point run, which has no line to draw and, if empty,
        // no first point to start from.
        if (points.Count < 2)
        {
            return;
        }
        var pts = new SKPoint[points.Count];
        // Only the first point is wrapped; the others follow by steps, so delta may leave [-180,
        // 180) and the shape stays whole.
        var delta = MapProjection.WrapDelta(points[0].Lon);
        float minX = float.MaxValue, maxX = float.MinValue;
        for (var k = 0; k < points.Count; k++)
        {
            if (k > 0)
            {
                var step = points[k].Lon - points[k - 1].Lon;
                // Takes the shorter way round: from 179 to -179 the step is -358, Round gives -1,
                // and -358 + 360 = 2. Neighbouring points must therefore lie less than 180° apart.
                step -= 360 * Math.Round(step / 360);
                delta += step;
            }
            var px = (float)((MapProjection.X(delta) + MapProjection.HalfWidth) * ppu);
            var py = (float)((MapProjection.YMax - MapProjection.Y(points[k].Lat)) * ppu);
            pts[k] = new SKPoint(px, py);
            minX = Math.Min(minX, px);
            maxX = Math.Max(maxX, px);
        }
        foreach (var shift in new[] { -width, 0, width })
        {
            // Skips copies out of view, with 4 px to spare for the line width. A shape from x =
            // 8100 to 8300 is drawn there, cut at 8192, and again from -92 to 108; the third copy
            // is dropped.
            if (maxX + shift < -4 || minX + shift > width + 4)
            {
                continue;
            }
            var moved = pts.Select(p => new SKPoint(p.X + shift, p.Y)).ToArray();
            builder.AddPoly(moved, close);
        }
    }

    /// <summary>Borders between countries (arcs two countries share) and coastlines (arcs only one uses).</summary>
    private static void DrawLines(SKCanvas canvas, TopoJson topo, List<TopoFeature> features, double ppu, int width)
    {
        var uses = new Dictionary<int, int>();
        foreach (var a in features.SelectMany(f => f.Polygons).SelectMany(p => p).SelectMany(r => r))
        {
            // Counts the uses of each arc: 2 or more means a border, 1 a coast. Arcs that only
            // Antarctica uses are not in the list and get no line.
            var key = TopoJson.ArcIndex(a);
            uses[key] = uses.GetValueOrDefault(key) + 1;
        }
        using var borders = new SKPathBuilder();
        using var coasts = new SKPathBuilder();
        foreach (var (arc, count) in uses)
        {
            // Natural Earth cuts land at 180°; the cut is no coast, so lines break where they run along it.
            var run = new List<(double Lon, double Lat)>();
            var points = topo.Arcs[arc];
            for (var k = 0; k < points.Length; k++)
            {
                // Only a segment with both ends on the cut is left out. Points A, B, C, D with B
                // and C on it give the runs A–B and C–D; a line that merely touches the cut goes
                // on.
                if (k > 0 && OnCut(points[k]) && OnCut(points[k - 1]))
                {
                    AddUnwrapped(count > 1 ? borders : coasts, run, ppu, width, close: false);
                    run = [];
                }
                run.Add(points[k]);
            }
            AddUnwrapped(count > 1 ? borders : coasts, run, ppu, width, close: false);
        }
        using var coastPath = coasts.Detach();
        using var borderPath = borders.Detach();
        using var coastPaint = new SKPaint
        {
            Color = Border,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = CoastWidthPx,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        using var borderPaint = new SKPaint
        {
            Color = Border,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = BorderWidthPx,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        canvas.DrawPath(coastPath, coastPaint);
        canvas.DrawPath(borderPath, borderPaint);
    }

    /// <summary>
    /// Matches both 180 and -180; the small tolerance absorbs rounding in the coordinates.
    /// </summary>
    private static bool OnCut((double Lon, double Lat) p) => Math.Abs(Math.Abs(p.Lon) - 180) < 1e-6;

    /// <summary>
    /// In bytes: red and green up to 216, blue from 217. Sea (86, 142, 236) passes; the sea blend
    /// with the highest blue, 202, does not.
    /// </summary>
    public static bool PassesSeaTest(SKColor c) => c.Red / 255.0 < 0.85 && c.Green / 255.0 < 0.85 && c.Blue / 255.0 >= 0.85;

    /// <summary>Puts a small island under every point with water within two pixels: tiny islands that the
    /// 1:10m outlines reduce to a pixel or two, and points set on open water. Such a country stays findable
    /// and its point stays on land even after the GPU blends neighbouring pixels.</summary>
    private static List<string> AddDotsWhereNeeded(SKBitmap bitmap, IReadOnlyList<CountryRow> rows, double ppu)
    {
        var needed = new List<(CountryRow Row, float X, float Y)>();
        foreach (var row in rows)
        {
            var (px, py) = ToPixel(row.MapX, row.MapY, ppu);
            var solid = true;
            // Checks the 5 × 5 pixels round the point. A pixel outside the picture counts as
            // water, and the first hit ends both loops.
            for (var dy = -LandCheckRadiusPx; dy <= LandCheckRadiusPx && solid; dy++)
            {
                for (var dx = -LandCheckRadiusPx; dx <= LandCheckRadiusPx && solid; dx++)
                {
                    var x = (int)Math.Floor(px) + dx;
                    var y = (int)Math.Floor(py) + dy;
                    if (x < 0 || y < 0 || x >= bitmap.Width || y >= bitmap.Height || IsSeaLike(bitmap.GetPixel(x, y)))
                    {
                        solid = false;
                    }
                }
            }
            if (!solid)
            {
                needed.Add((row, (float)px, (float)py));
            }
        }
        // All points are checked before the first dot is drawn, so a dot cannot count as land for
        // another point nearby.
        using var canvas = new SKCanvas(bitmap);
        using var rim = new SKPaint { Color = Border, IsAntialias = true, Style = SKPaintStyle.Fill };
        using var land = new SKPaint { Color = LandTones[1], IsAntialias = true, Style = SKPaintStyle.Fill };
        foreach (var (_, x, y) in needed)
        {
            canvas.DrawCircle(x, y, DotRadiusPx + 1f, rim);
            // A radius of 4.5 covers the whole checked block, whose corners lie at most 3 × √2 ≈
            // 4.24 px from the point; the rim adds one pixel.
            canvas.DrawCircle(x, y, DotRadiusPx, land);
        }
        canvas.Flush();
        return needed.Select(n => n.Row.Name).ToList();
    }

    // Open water or a coast pixel that is mostly water: the land tones and borders all have blue below 160.
    private static bool IsSeaLike(SKColor c) => c.Blue > 180;

    /// <summary>
    /// Map y grows northwards and pixel y downwards, hence the subtraction. Map x of -HalfWidth, 0
    /// and HalfWidth gives pixel x of 0, 4096 and 8192.
    /// </summary>
    public static (double X, double Y) ToPixel(double mapX, double mapY, double ppu) =>
        ((mapX + MapProjection.HalfWidth) * ppu, (MapProjection.YMax - mapY) * ppu);

    /// <summary>Sea, the land tones, the border colour and the blends anti-aliased edges need.</summary>
    private static List<(byte R, byte G, byte B)> BuildPalette()
    {
        // Sea must stay the first entry, because the check below skips exactly one.
        var palette = new List<(byte, byte, byte)> { Rgb(Sea), Rgb(Border) };
        palette.AddRange(LandTones.Select(Rgb));
        foreach (var s in SeaShares)
        {
            palette.Add(Mix(Sea, Border, s));
            palette.AddRange(LandTones.Select(t => Mix(Sea, t, s)));
        }
        foreach (var s in BorderShares)
        {
            palette.AddRange(LandTones.Select(t => Mix(Border, t, s)));
        }
        var hot = LandTones.Length;
        for (var a = 0; a < hot; a++)
        {
            for (var b = a + 1; b < hot; b++)
            {
                palette.Add(Mix(LandTones[a], LandTones[b], 0.5));
            }
        }
        // By here the palette has 2 + 7 + 24 + 21 + 21 = 75 entries. Indices are bytes and
        // WriteIndexed takes up to 256 colours, so added tones or shares must stay within that.
        if (palette.Skip(1).Any(p => PassesSeaTest(new SKColor(p.Item1, p.Item2, p.Item3))))
        {
            throw new InvalidOperationException("a land colour of the palette passes the sea test");
        }
        return palette;
    }

    private static (byte, byte, byte) Rgb(SKColor c) => (c.Red, c.Green, c.Blue);

    /// <summary>
    /// A weighted mean of two bytes stays within 0 to 255, so the casts lose nothing. Sea with the
    /// first land tone at 0.6 gives (119, 159, 190).
    /// </summary>
    private static (byte, byte, byte) Mix(SKColor a, SKColor b, double shareOfA) =>
        ((byte)Math.Round((a.Red * shareOfA) + (b.Red * (1 - shareOfA))),
            (byte)Math.Round((a.Green * shareOfA) + (b.Green * (1 - shareOfA))),
            (byte)Math.Round((a.Blue * shareOfA) + (b.Blue * (1 - shareOfA))));

    /// <summary>
    /// Finds the nearest palette index for each pixel and leaves the bitmap alone, so the preview
    /// shows the colours before reduction. It reads four RGBA bytes per pixel in unpadded rows and
    /// ignores alpha, which the opaque Sea background allows.
    /// </summary>
    private static byte[] Quantise(SKBitmap bitmap, List<(byte R, byte G, byte B)> palette)
    {
        var src = bitmap.GetPixelSpan();
        var result = new byte[bitmap.Width * (long)bitmap.Height];
        var cache = new Dictionary<uint, byte>();
        for (long i = 0; i < result.Length; i++)
        {
            var o = (int)(i * 4);
            var key = (uint)(src[o] | (src[o + 1] << 8) | (src[o + 2] << 16));
            if (!cache.TryGetValue(key, out var index))
            {
                index = Nearest(palette, src[o], src[o + 1], src[o + 2]);
                cache[key] = index;
            }
            result[i] = index;
        }
        return result;
    }

    private static byte Nearest(List<(byte R, byte G, byte B)> palette, int r, int g, int b)
    {
        var best = 0;
        var bestDistance = int.MaxValue;
        for (var i = 0; i < palette.Count; i++)
        {
            var dr = palette[i].R - r;
            var dg = palette[i].G - g;
            var db = palette[i].B - b;
            // Squared distance orders colours as the true one does; the largest, 3 × 255² =
            // 195075, fits an int. Ties keep the earlier entry.
            var d = (dr * dr) + (dg * dg) + (db * db);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return (byte)best;
    }

    private static void WriteManifest(string path, int width, int height, double ppu, List<object> tiles)
    {
        // The picture's yMin comes from the rounded-up height, not from MapProjection.YMin, so it
        // matches the lowest pixel row, which ends slightly south of the limit.
        var manifest = new
        {
            description = "World map tiles; rectangles in map units (x east, y north). Generated by tools/AssetForge.",
            projection = new
            {
                kind = "mercator",
                radius = MapProjection.R,
                centralMeridian = MapProjection.CentralMeridian,
                yOffset = MapProjection.YOffset,
                southLimit = MapProjection.SouthLimit,
                northLimit = MapProjection.NorthLimit,
            },
            pixelsPerUnit = Round(ppu),
            widthPx = width,
            heightPx = height,
            xMin = Round(-MapProjection.HalfWidth),
            xMax = Round(MapProjection.HalfWidth),
            yMin = Round(MapProjection.YMax - (height / ppu)),
            yMax = Round(MapProjection.YMax),
            seaColour = $"#{Sea.Red:X2}{Sea.Green:X2}{Sea.Blue:X2}",
            tiles,
        };
        var json = JsonSerializer.Serialize(manifest, new JsonSerializerOptions { WriteIndented = true });
        // Fixed line ends and no byte order mark keep the file the same across platforms.
        File.WriteAllText(path, json.Replace("\r\n", "\n", StringComparison.Ordinal) + "\n", new UTF8Encoding(false));
    }

    /// <summary>A downscaled whole map with every country point marked, for a person to look at.</summary>
    private static void WritePreview(SKBitmap bitmap, IReadOnlyList<CountryRow> rows, double ppu, string path)
    {
        const int scale = 4;
        using var image = SKImage.FromBitmap(bitmap);
        var info = new SKImageInfo(bitmap.Width / scale, bitmap.Height / scale);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.DrawImage(image, new SKRect(0, 0, info.Width, info.Height), new SKSamplingOptions(SKCubicResampler.Mitchell), null);
        using var mark = new SKPaint { Color = SKColors.Red, IsAntialias = true };
        foreach (var row in rows)
        {
            // The marks are drawn on the shrunk picture, so positions are divided by scale while
            // the dots keep their 2.5 px radius.
            var (x, y) = ToPixel(row.MapX, row.MapY, ppu);
            canvas.DrawCircle((float)(x / scale), (float)(y / scale), 2.5f, mark);
        }
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
