/*
 * Turns a list of countries into 128 × 96 PNG flags, adds two special flags and ends with a
 * contact sheet for checking by eye. PaintAll drives it: RenderCountry picks an SVG or a
 * hand-drawn method, Draw runs that drawing on a canvas of four times the size, and Save averages
 * the result down and hands it to PngWriter. Drawing code works in 640 × 480 units and need not
 * know the pixel size. The contact sheet reads the finished files back from disk, so it has to
 * come last.
 */
using SkiaSharp;
using Svg.Skia;

namespace Tervalor.AssetForge;

/// <summary>Rasterises the small flags: flag-icons' 4:3 pictures, the historical Netherlands Antilles flag
/// from svg-country-flags, and our own Tibet, Cyprus_Northern, "EmptyFlag" and "NoFlag".</summary>
public static class FlagPainter
{
    // 128 × 96 stays sharp in the headers and the profile list at 1080p (drawn at about 64–128 px there).
    public const int Width = 128;
    /// <summary>
    /// Width to height must stay 4:3, because Draw scales both axes by a factor taken from Width
    /// alone: 480 × 0.8 = 384 = 4 × 96.
    /// </summary>
    public const int Height = 96;

    // Drawn at four times the size and box-filtered down: smooth edges, and no background seams between
    // touching stripes (each output pixel averages 16 fully covered samples).
    private const int Supersample = 4;

    public const string EmptyFlag = "EmptyFlag";
    public const string NoFlag = "NoFlag";

    public static void PaintAll(IReadOnlyList<CountryRow> rows, string nodeModules, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var names = new List<string>();
        // The row's name becomes the file name, so names must be unique and valid in a path; a
        // repeated name overwrites the earlier picture and shows up twice on the sheet.
        foreach (var row in rows)
        {
            using var big = RenderCountry(row, nodeModules);
            Save(big, Path.Combine(outDir, row.Name + ".png"));
            names.Add(row.Name);
        }
        using (var empty = Draw(DrawEmptyFlag))
        {
            Save(empty, Path.Combine(outDir, EmptyFlag + ".png"));
        }
        using (var none = Draw(DrawNoFlag))
        {
            Save(none, Path.Combine(outDir, NoFlag + ".png"));
        }
        names.Add(EmptyFlag);
        names.Add(NoFlag);
        File.Copy(Path.Combine(nodeModules, "flag-icons", "LICENSE"), Path.Combine(outDir, "LICENSE-flag-icons.txt"),
            overwrite: true);
        var sheet = Path.Combine(Paths.Previews, "flags.png");
        ContactSheet(outDir, names, sheet);
        Console.WriteLine($"  {names.Count} flags ({Width}×{Height}) in {outDir}; contact sheet {sheet}");
    }

    /// <summary>
    /// The named cases come before the two-letter test, so they win even if such a row has a
    /// two-letter code. Iso2 goes into the file name unchanged and must match its spelling,
    /// including case on file systems that tell case apart. A row that fits no case stops the whole
    /// run.
    /// </summary>
    private static SKBitmap RenderCountry(CountryRow row, string nodeModules) => row.Name switch
    {
        "Tibet" => Draw(DrawTibet),
        "Cyprus_Northern" => Draw(DrawNorthernCyprus),
        "Netherlands_Antilles" => DrawSvg(Path.Combine(nodeModules, "svg-country-flags", "svg", "an.svg")),
        _ when row.Iso2.Length == 2 => DrawSvg(Path.Combine(nodeModules, "flag-icons", "flags", "4x3", row.Iso2 + ".svg")),
        _ => throw new InvalidDataException($"no flag source for {row.Name}"),
    };

    private static SKBitmap DrawSvg(string path)
    {
        // The picture belongs to svg, which must stay alive until the drawing is done; Draw calls
        // the lambda before it returns, so the using scope is long enough.
        using var svg = SKSvg.CreateFromFile(path);
        var picture = svg.Picture ?? throw new InvalidDataException($"{path}: not a readable SVG");
        var bounds = picture.CullRect;
        return Draw(canvas =>
        {
            // Fill the 4:3 frame, cropping the sides of wider sources rather than squashing them.
            var scale = Math.Max(640f / bounds.Width, 480f / bounds.Height);
            // These calls act on the picture in reverse order: move its corner to the origin,
            // scale, then centre. A 900 × 600 source gets scale max(0.711, 0.8) = 0.8, becomes 720
            // × 480 and is shifted by -40, so 40 units fall off each side. A source taller than
            // 4:3 loses top and bottom instead.
            canvas.Translate((640f - (bounds.Width * scale)) / 2f, (480f - (bounds.Height * scale)) / 2f);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        });
    }

    /// <summary>Runs a drawing in a 640 × 480 design space on white and returns the supersampled picture.</summary>
    private static SKBitmap Draw(Action<SKCanvas> paint)
    {
        // The caller owns the returned bitmap and must dispose it. Rgba8888 fixes the byte order
        // that Downsample reads.
        var bitmap = new SKBitmap(new SKImageInfo(Width * Supersample, Height * Supersample, SKColorType.Rgba8888,
            SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        // White must go down first: transparent parts of an SVG then blend onto an opaque ground,
        // and Downsample can ignore alpha.
        canvas.Clear(SKColors.White);
        canvas.Scale(Width * Supersample / 640f);
        paint(canvas);
        canvas.Flush();
        return bitmap;
    }

    private static void Save(SKBitmap big, string path)
    {
        var rgb = Downsample(big);
        PngWriter.WriteRgb(path, Width, Height, rgb);
    }

    /// <summary>
    /// Averages each 4 × 4 block into one RGB pixel. The input must be what Draw makes: 512 × 384,
    /// four bytes per pixel and rows without padding, because the offsets are computed from
    /// big.Width.
    /// </summary>
    private static byte[] Downsample(SKBitmap big)
    {
        var src = big.GetPixelSpan();
        var rgb = new byte[Width * Height * 3];
        var stride = big.Width * 4;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                int r = 0, g = 0, b = 0;
                for (var sy = 0; sy < Supersample; sy++)
                {
                    var o = (((y * Supersample) + sy) * stride) + (x * Supersample * 4);
                    for (var sx = 0; sx < Supersample; sx++, o += 4)
                    {
                        // Premultiplied on white with an opaque backdrop, so alpha is 255 everywhere.
                        r += src[o];
                        g += src[o + 1];
                        b += src[o + 2];
                    }
                }
                const int n = Supersample * Supersample;
                var d = ((y * Width) + x) * 3;
                // Adding n / 2 rounds to nearest instead of down: eight white and eight black
                // samples sum to 2040, and (2040 + 8) / 16 = 128. All white gives 4088 / 16 = 255,
                // so the cast cannot overflow.
                rgb[d] = (byte)((r + (n / 2)) / n);
                rgb[d + 1] = (byte)((g + (n / 2)) / n);
                rgb[d + 2] = (byte)((b + (n / 2)) / n);
            }
        }
        return rgb;
    }

    private static SKPaint Fill(uint argb) => new() { Color = new SKColor(argb), IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>Tibet's snow-lion flag, simplified: rays round a rising sun over a white peak, gold frame
    /// on three sides (the fly stays open).</summary>
    private static void DrawTibet(SKCanvas c)
    {
        const float cx = 320f, cy = 250f;
        using var red = Fill(0xFFD2232A);
        using var blue = Fill(0xFF1B3F8F);
        c.DrawRect(0, 0, 640, 480, red);
        const int rays = 12;
        for (var i = 0; i < rays; i++)
        {
            // Canvas y runs downwards, so subtracting a quarter turn starts the first 30° wedge at
            // twelve o'clock and the rest follow clockwise. The wedges reach 1000 units, well past
            // the farthest corner at about 406, so their outer edges stay out of view.
            var a0 = (i * 2 * MathF.PI / rays) - (MathF.PI / 2);
            var a1 = a0 + (2 * MathF.PI / rays);
            using var wedge = Polygon(
                new SKPoint(cx, cy),
                new SKPoint(cx + (1000 * MathF.Cos(a0)), cy + (1000 * MathF.Sin(a0))),
                new SKPoint(cx + (1000 * MathF.Cos(a1)), cy + (1000 * MathF.Sin(a1))));
            c.DrawPath(wedge, i % 2 == 0 ? red : blue);
        }
        using var snow = Fill(0xFFFFFFFF);
        using var mountain = Polygon(new(0, 480), new(150, 380), new(250, 320), new(320, 285), new(390, 320),
            new(490, 380), new(640, 480));
        c.DrawPath(mountain, snow);
        using var sunRim = Fill(0xFFF0A020);
        using var sun = Fill(0xFFFFD230);
        c.DrawCircle(cx, cy - 10, 62, sunRim);
        c.DrawCircle(cx, cy - 10, 50, sun);
        // Two snow lions reduced to paws-up silhouettes holding the jewel between them.
        using var lion = Fill(0xFFFFFFFF);
        using var mane = Fill(0xFF2E9E4A);
        c.DrawOval(new SKRect(150, 330, 260, 410), lion);
        c.DrawOval(new SKRect(380, 330, 490, 410), lion);
        c.DrawCircle(185, 330, 26, mane);
        c.DrawCircle(455, 330, 26, mane);
        using var jewel = Fill(0xFF1B3F8F);
        c.DrawCircle(320, 360, 22, jewel);
        using var gold = Fill(0xFFF7C600);
        // The gold goes on last so that it covers the ray ends and the mountain's foot.
        c.DrawRect(0, 0, 640, 28, gold);
        c.DrawRect(0, 452, 640, 28, gold);
        c.DrawRect(0, 0, 28, 480, gold);
    }

    /// <summary>White field with a red crescent and star between two red bands.</summary>
    private static void DrawNorthernCyprus(SKCanvas c)
    {
        using var red = Fill(0xFFE30A17);
        c.DrawRect(0, 50, 640, 42, red);
        c.DrawRect(0, 388, 640, 42, red);
        using var crescent = Circle(285, 240, 105);
        using var bite = Circle(312, 240, 85);
        // The smaller circle sits 27 units to the right and reaches x = 397, past the big one's
        // 390, so the cut leaves a crescent open to the right and 47 units thick on the left. Op
        // returns null when it fails, and the crescent is then left out.
        using var shape = crescent.Op(bite, SKPathOp.Difference);
        if (shape != null)
        {
            c.DrawPath(shape, red);
        }
        // An angle of π points the first tip left, at x = 347, towards the crescent.
        using var star = Star(395, 240, 48, 19, MathF.PI);
        c.DrawPath(star, red);
    }

    /// <summary>The computer enemy's "no country": a blank grey cloth with a dashed seam.</summary>
    private static void DrawEmptyFlag(SKCanvas c)
    {
        using var cloth = Fill(0xFFB7BDC4);
        c.DrawRect(0, 0, 640, 480, cloth);
        using var seam = new SKPaint
        {
            Color = new SKColor(0xFFE6E9EC),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 14,
            PathEffect = SKPathEffect.CreateDash([40, 26], 0),
        };
        c.DrawRect(40, 40, 560, 400, seam);
        using var edge = new SKPaint { Color = new SKColor(0xFF7D858E), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16 };
        // The stroke is 16 wide and centred on a rectangle inset by 8, so it covers the outer 16
        // units and nothing is clipped.
        c.DrawRect(8, 8, 624, 464, edge);
    }

    /// <summary>"Nobody here": a pale field with a struck-through circle.</summary>
    private static void DrawNoFlag(SKCanvas c)
    {
        using var cloth = Fill(0xFFF1F2F4);
        c.DrawRect(0, 0, 640, 480, cloth);
        using var ring = new SKPaint { Color = new SKColor(0xFF5F6770), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 34 };
        c.DrawCircle(320, 240, 150, ring);
        using var bar = new SKPaint { Color = new SKColor(0xFF5F6770), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 34, StrokeCap = SKStrokeCap.Butt };
        // 150 × √0.5 ≈ 106.1 puts the bar's ends on the ring's centre line at 45°, where the
        // 34-unit ring hides the square ends.
        var d = 150f * MathF.Sqrt(0.5f);
        c.DrawLine(320 - d, 240 + d, 320 + d, 240 - d, bar);
        using var edge = new SKPaint { Color = new SKColor(0xFFB0B6BD), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16 };
        c.DrawRect(8, 8, 624, 464, edge);
    }

    /// <summary>
    /// Alternates outer and inner radius every 36°, giving five tips; the first lies at
    /// firstPointAngle.
    /// </summary>
    private static SKPath Star(float cx, float cy, float outer, float inner, float firstPointAngle)
    {
        var points = new SKPoint[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = firstPointAngle + (i * MathF.PI / 5);
            points[i] = new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }
        return Polygon(points);
    }

    /// <summary>
    /// Detach hands the finished path over, so it outlives the builder; the caller disposes it.
    /// </summary>
    private static SKPath Polygon(params SKPoint[] points)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(points, true);
        return b.Detach();
    }

    private static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    private static void ContactSheet(string dir, IReadOnlyList<string> names, string path)
    {
        const int cols = 15, cellW = Width + 12, cellH = Height + 26;
        // Rounds up so that a part-filled last row gets space: 20 names give (20 + 14) / 15 = 2
        // rows. PaintAll adds two names itself, so the sheet is not empty even without countries.
        var rowsCount = (names.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(cols * cellW, rowsCount * cellH);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0xFF404448));
        using var font = new SKFont(SKTypeface.Default, 10);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (var i = 0; i < names.Count; i++)
        {
            var x = (i % cols * cellW) + 6;
            var y = (i / cols * cellH) + 4;
            using var flag = SKImage.FromEncodedData(Path.Combine(dir, names[i] + ".png"));
            canvas.DrawImage(flag, x, y, new SKSamplingOptions(SKFilterMode.Nearest), null);
            var label = names[i].Length > 22 ? names[i][..22] : names[i];
            canvas.DrawText(label, x, y + Height + 15, SKTextAlign.Left, font, text);
        }
        canvas.Flush();
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
