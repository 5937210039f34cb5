/*
 * Checks the packed picture atlas against the loose picture files it was made from. The test finds
 * the assets folder, reads atlas.json and decodes each page into memory beside an owner grid with
 * one cell per pixel. Each picture then claims its padded rectangle in that grid, which exposes
 * overlaps, and is compared byte by byte with its own file. The spare rows are scanned last.
 */
using System.Text.Json;
using SkiaSharp;

namespace Tervalor.Assets.Tests;

/// <summary>
/// assets/Atlas as the game reads it: every picture on its page holds exactly its own file's pixels premultiplied
/// (as the game's loader would make them), with its edges extruded, and no two pictures share a pixel.
/// </summary>
public class AtlasAssetsTests
{
    /// <summary>
    /// Climbs from the test's output folder to the first parent holding Tervalor.slnx, so the
    /// result does not depend on the working directory.
    /// </summary>
    private static string AssetsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
                return Path.Combine(dir.FullName, "assets");
        }
        throw new InvalidOperationException("Tervalor.slnx not found above the test folder");
    }

    private static byte[] Rgba(string file, out int width, out int height)
    {
        using var codec = SKCodec.Create(file) ?? throw new InvalidDataException($"{file} is not a picture");
        // Unpremul keeps the decoder from multiplying colours by alpha. Page bytes already hold
        // multiplied values and the test multiplies the source itself, so a premultiplied decode
        // would apply alpha twice.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, out var pixels));
        (width, height) = (info.Width, info.Height);
        return pixels;
    }

    [Fact]
    public void Every_picture_on_a_page_is_its_file_premultiplied_with_extruded_edges_and_none_overlap()
    {
        var assets = AssetsDir();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Atlas", "atlas.json")));
        var root = doc.RootElement;
        var padding = root.GetProperty("padding").GetInt32();
        var pages = root.GetProperty("pages").EnumerateArray().Select(p =>
        {
            var pixels = Rgba(Path.Combine(assets, p.GetProperty("file").GetString()! + ".png"), out var w, out var h);
            Assert.Equal((p.GetProperty("width").GetInt32(), p.GetProperty("height").GetInt32()), (w, h));
            // The pair's first number is the row where the spare area starts. A page without the
            // entry gets (0, 0), and a zero second number turns off both spare checks below.
            var spare = p.TryGetProperty("spare", out var s) ? (s[0].GetInt32(), s[1].GetInt32()) : (0, 0);
            return (Pixels: pixels, Width: w, Height: h, Owner: new string?[w * h], Spare: spare);
        }).ToList();

        var pictures = root.GetProperty("pictures").EnumerateObject().ToList();
        Assert.Contains(pictures, p => p.Name == "(white)");
        Assert.Contains(pictures, p => p.Name.StartsWith("Sprites/Soldiers/soldier_type1/", StringComparison.Ordinal));
        var mismatched = new List<string>();
        foreach (var entry in pictures)
        {
            var v = entry.Value;
            var (page, x, y, w, h, opaque) = (v[0].GetInt32(), v[1].GetInt32(), v[2].GetInt32(), v[3].GetInt32(), v[4].GetInt32(), v[5].GetInt32() == 1);
            var pg = pages[page];
            // The picture and its padding lie on the page, outside the spare rows, clear of every other picture.
            Assert.InRange(x - padding, 0, pg.Width - w - (2 * padding));
            // These bounds must hold before the owner grid is indexed. With a page 64 high, h 10
            // and padding 2, y may run from 2 to 52, as 52 + 10 + 2 = 64.
            Assert.InRange(y - padding, 0, pg.Height - h - (2 * padding));
            Assert.True(pg.Spare.Item2 == 0 || y + h + padding <= pg.Spare.Item1, $"{entry.Name} runs into the spare rows");
            for (var py = y - padding; py < y + h + padding; py++)
            {
                for (var px = x - padding; px < x + w + padding; px++)
                {
                    var at = (py * pg.Width) + px;
                    // Padding is claimed too, so two pictures may not even share a border pixel.
                    Assert.True(pg.Owner[at] == null, $"{entry.Name} overlaps {pg.Owner[at]}");
                    pg.Owner[at] = entry.Name;
                }
            }

            byte[] source;
            if (entry.Name == "(white)")
            {
                source = Enumerable.Repeat((byte)255, w * h * 4).ToArray();
            }
            else
            {
                var file = Path.Combine(assets, entry.Name + ".png");
                Assert.Equal(new FileInfo(file).Length, v[6].GetInt64());
                source = Rgba(file, out var fw, out var fh);
                Assert.Equal((w, h), (fw, fh));
            }
            var allOpaque = true;
            for (var py = -padding; py < h + padding; py++)
            {
                for (var px = -padding; px < w + padding; px++)
                {
                    // Clamping makes padding repeat the nearest edge pixel: in a 4 by 4 picture,
                    // (5, -2) reads column 3 of row 0, byte 12.
                    var s = ((Math.Clamp(py, 0, h - 1) * w) + Math.Clamp(px, 0, w - 1)) * 4;
                    var d = (((y + py) * pg.Width) + x + px) * 4;
                    var a = source[s + 3];
                    allOpaque &= a == 255;
                    var f = a / 255.0f;
                    // The casts truncate, and rounding instead would break exact equality: colour
                    // 200 at alpha 128 gives 100.39, stored as 100.
                    if (pg.Pixels[d + 3] != a || pg.Pixels[d] != (byte)(source[s] * f) ||
                        pg.Pixels[d + 1] != (byte)(source[s + 1] * f) || pg.Pixels[d + 2] != (byte)(source[s + 2] * f))
                    {
                        mismatched.Add($"{entry.Name} at ({px}, {py})");
                        // Ends the outer loop as well, so a picture adds at most one mismatch.
                        py = h + padding;
                        break;
                    }
                }
            }
            Assert.Equal(allOpaque, opaque);
        }
        Assert.Empty(mismatched);
        // Spare rows are empty: the game puts its own pictures there.
        foreach (var pg in pages.Where(p => p.Spare.Item2 > 0))
        {
            for (var i = pg.Spare.Item1 * pg.Width * 4; i < pg.Pixels.Length; i++)
                Assert.Equal(0, pg.Pixels[i]);
        }
    }
}
