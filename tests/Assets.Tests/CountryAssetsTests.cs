/*
 * Checks the flag pictures and the tiled world map under assets/ against the country table and the
 * map's manifest.json. FindRoot locates the repository, and the folder paths and the Countries
 * list are built from it; Countries feeds both the flag theory and the land test. The map tests go
 * through Map, the lazily read manifest, and mostly through ColourAt, which picks a tile and reads
 * a pixel from the shared bitmap cache. PassesSeaTest is the one rule that tells sea from land.
 */
using System.Text.Json;
using SkiaSharp;

namespace Tervalor.Assets.Tests;

/// <summary>The generated flags and world map, read back the way the game will read them.</summary>
public class CountryAssetsTests
{
    /// <summary>
    /// Must stay above Countries: static initialisers run in textual order, and that list reads its
    /// file through Root.
    /// </summary>
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file, so the
        // depth of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Tervalor.slnx not found above the test folder");
    }

    private static string FlagsDir => Path.Combine(Root, "assets", "Prefabs", "flags_style1_small");

    private static string MapDir => Path.Combine(Root, "assets", "Images", "WorldMap");

    /// <summary>
    /// Skips the header row and empty lines, then takes column 0 as the name and columns 5 and 6 as
    /// the position in map units. The invariant culture keeps "12.5" readable on machines that use
    /// a decimal comma.
    /// </summary>
    private static readonly List<(string Name, double X, double Y)> Countries =
        File.ReadAllLines(Path.Combine(Root, "tools", "AssetForge", "Countries", "countries.tsv"))
            .Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t'))
            .Select(f => (f[0], double.Parse(f[5], System.Globalization.CultureInfo.InvariantCulture),
                double.Parse(f[6], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();

    public static TheoryData<string> FlagNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in Countries)
        {
            data.Add(c.Name);
        }
        // These two pictures have no row in the country table, so they are added by hand here and
        // in the file name test.
        data.Add("EmptyFlag");
        data.Add("NoFlag");
        return data;
    }

    /// <summary>
    /// Needs all three channels at once: in bytes, red and green at most 216 and blue at least 217,
    /// because 0.85 × 255 is 216.75.
    /// </summary>
    private static bool PassesSeaTest(SKColor c) => c.Red / 255.0 < 0.85 && c.Green / 255.0 < 0.85 && c.Blue / 255.0 >= 0.85;

    [Theory]
    [MemberData(nameof(FlagNames))]
    public void FlagPictureLoadsOpaqueAtFullSize(string name)
    {
        var path = Path.Combine(FlagsDir, name + ".png");
        Assert.True(File.Exists(path), $"missing {path}");
        using var bitmap = SKBitmap.Decode(path);
        Assert.NotNull(bitmap);
        Assert.Equal((128, 96), (bitmap.Width, bitmap.Height));
        Assert.All(bitmap.Pixels, p => Assert.Equal(255, p.Alpha));
        // A flag is more than one flat colour (catches blank renders of unreadable SVGs).
        Assert.True(bitmap.Pixels.Distinct().Count() > 1, $"{name} is a single colour");
    }

    [Fact]
    public void FlagFileNamesAreExactlyTheCatalogueNames()
    {
        // Listing the folder catches names that differ only in Unicode form or case ("Côte_d'Ivoire").
        var onDisk = Directory.GetFiles(FlagsDir, "*.png").Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal);
        var expected = Countries.Select(c => c.Name).Append("EmptyFlag").Append("NoFlag").ToHashSet(StringComparer.Ordinal);
        // Both sides are sorted the same way, so folder order has no effect, and a missing file
        // fails as surely as a surplus one.
        Assert.Equal(expected.Order(StringComparer.Ordinal), onDisk.Order(StringComparer.Ordinal)!);
        Assert.True(File.Exists(Path.Combine(FlagsDir, "LICENSE-flag-icons.txt")));
    }

    [Fact]
    public void OurOwnFlagsDifferFromEachOther()
    {
        using var empty = SKBitmap.Decode(Path.Combine(FlagsDir, "EmptyFlag.png"));
        using var none = SKBitmap.Decode(Path.Combine(FlagsDir, "NoFlag.png"));
        using var turkey = SKBitmap.Decode(Path.Combine(FlagsDir, "Turkey.png"));
        using var cyprusNorth = SKBitmap.Decode(Path.Combine(FlagsDir, "Cyprus_Northern.png"));
        Assert.NotEqual(empty.Pixels, none.Pixels);
        Assert.NotEqual(turkey.Pixels, cyprusNorth.Pixels);
    }

    /// <summary>
    /// Row counts downwards and Column to the right, while Y grows upwards: the tile in the next
    /// row has its YMax at this tile's YMin.
    /// </summary>
    private sealed record Tile(string File, string Path, int Row, int Column, int WidthPx, int HeightPx,
        double XMin, double XMax, double YMin, double YMax);

    private sealed record Manifest(double PixelsPerUnit, int WidthPx, int HeightPx, double XMin, double XMax,
        double YMin, double YMax, string SeaColour, List<Tile> Tiles);

    /// <summary>
    /// Read on first use, so a missing or broken manifest fails only the tests that touch the map.
    /// </summary>
    private static readonly Lazy<Manifest> Map = new(() => JsonSerializer.Deserialize<Manifest>(
        File.ReadAllText(Path.Combine(MapDir, "manifest.json")),
        new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!);

    /// <summary>
    /// Decoded tiles by file name, kept for the whole run. Callers share these bitmaps and must not
    /// dispose them.
    /// </summary>
    private static readonly Dictionary<string, SKBitmap> Decoded = [];

    private static SKBitmap TileBitmap(Tile tile)
    {
        // The lock also covers decoding, so a tile is decoded once even when two callers ask for
        // it together.
        lock (Decoded)
        {
            if (!Decoded.TryGetValue(tile.File, out var bitmap))
            {
                var path = Path.Combine(MapDir, tile.File);
                bitmap = SKBitmap.Decode(path, new SKImageInfo(tile.WidthPx, tile.HeightPx, SKColorType.Rgba8888, SKAlphaType.Unpremul))
                    ?? throw new InvalidDataException($"{path} does not decode");
                Decoded[tile.File] = bitmap;
            }
            return bitmap;
        }
    }

    /// <summary>The map's colour at a point in map units, from the tile that holds it.</summary>
    private static SKColor ColourAt(double x, double y)
    {
        var m = Map.Value;
        // The left and top edges belong to a tile, the right and bottom ones do not, so a point on
        // a shared edge matches one tile. A point at the map's own XMax or YMin matches none, and
        // Single throws.
        var tile = m.Tiles.Single(t => x >= t.XMin && x < t.XMax && y > t.YMin && y <= t.YMax);
        var px = (int)Math.Floor((x - tile.XMin) * m.PixelsPerUnit);
        // Pixel rows run down from the tile's top while Y runs up, hence YMax - y. At 50 pixels
        // per unit, a point 0.03 below the top falls in row 1.
        var py = (int)Math.Floor((tile.YMax - y) * m.PixelsPerUnit);
        // The clamp catches a quotient that rounding pushes onto the tile's width or height, one
        // past the last pixel.
        return TileBitmap(tile).GetPixel(Math.Clamp(px, 0, tile.WidthPx - 1), Math.Clamp(py, 0, tile.HeightPx - 1));
    }

    [Fact]
    public void TilesCoverTheMapEdgeToEdge()
    {
        var m = Map.Value;
        // Half the map's width is π times the Mercator radius used in OpenSeaPassesTheSeaTest: π ×
        // 26.1386 ≈ 82.117.
        Assert.Equal(-82.117, m.XMin, 0.001);
        Assert.Equal(82.117, m.XMax, 0.001);
        // Latitudes 62° S … 84° N through the map's Mercator.
        Assert.True(m.YMin <= -60.45 && m.YMax >= 52.93, $"y {m.YMin} … {m.YMax}");
        Assert.InRange(m.PixelsPerUnit, 45, 55);
        double area = 0;
        foreach (var t in m.Tiles)
        {
            using var codec = SKCodec.Create(Path.Combine(MapDir, t.File));
            Assert.Equal((t.WidthPx, t.HeightPx), (codec.Info.Width, codec.Info.Height));
            Assert.Equal(t.WidthPx / m.PixelsPerUnit, t.XMax - t.XMin, 0.0001);
            Assert.Equal(t.HeightPx / m.PixelsPerUnit, t.YMax - t.YMin, 0.0001);
            Assert.Equal("Images/WorldMap/" + Path.GetFileNameWithoutExtension(t.File), t.Path);
            area += (t.XMax - t.XMin) * (t.YMax - t.YMin);
            // Neighbours share their edges exactly.
            Assert.All(m.Tiles.Where(o => o.Row == t.Row && o.Column == t.Column + 1), o => Assert.Equal(t.XMax, o.XMin, 1e-6));
            Assert.All(m.Tiles.Where(o => o.Column == t.Column && o.Row == t.Row + 1), o => Assert.Equal(t.YMin, o.YMax, 1e-6));
        }
        // A missing tile leaves the sum short of the map's rectangle; the edge checks above catch
        // tiles that are shifted against each other.
        Assert.Equal((m.XMax - m.XMin) * (m.YMax - m.YMin), area, 0.01);
    }

    [Fact]
    public void EveryCountryPointLiesOnLand()
    {
        var m = Map.Value;
        // The width of one pixel in map units, about 0.02 at 50 pixels per unit.
        var step = 1 / m.PixelsPerUnit;
        var onSea = new List<string>();
        foreach (var (name, x, y) in Countries)
        {
            // The pixel under the point and its eight neighbours: land even after bilinear filtering.
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (PassesSeaTest(ColourAt(x + (dx * step), y + (dy * step))))
                    {
                        // Hits are collected rather than asserted at once, so one failure lists
                        // each misplaced country with its pixel offset.
                        onSea.Add($"{name} ({dx},{dy})");
                    }
                }
            }
        }
        Assert.Empty(onSea);
    }

    [Theory]
    [InlineData(-30.0, 30.0)] // North Atlantic
    [InlineData(-140.0, -40.0)] // South Pacific
    [InlineData(80.0, -30.0)] // Indian Ocean
    [InlineData(160.0, 30.0)] // North-west Pacific
    [InlineData(-168.0, 0.0)] // beside the wrap line
    [InlineData(5.0, -55.0)] // Southern Ocean
    [InlineData(0.0, 83.0)] // Arctic
    [InlineData(35.0, 43.0)] // Black Sea
    [InlineData(18.0, 35.0)] // Mediterranean
    public void OpenSeaPassesTheSeaTest(double lon, double lat)
    {
        const double r = 26.1386;
        // Measures longitude from the map's centre at 11.7911° E, wrapped to -180…180. Adding 540
        // keeps the operand of % positive, since C# would otherwise return a negative remainder.
        // For -168 it gives 360.2089, then 0.2089, then -179.7911, just inside the left edge.
        var delta = ((lon - 11.7911 + 540) % 360) - 180;
        var x = r * delta * Math.PI / 180;
        // Mercator height, shifted so that the equator, where the logarithm is 0, lies at y =
        // -24.1420.
        var y = (r * Math.Log(Math.Tan((Math.PI / 4) + (lat * Math.PI / 360)))) - 24.1420;
        var c = ColourAt(x, y);
        Assert.True(PassesSeaTest(c), $"({lon}, {lat}) → {c}");
        Assert.Equal(Map.Value.SeaColour, $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}");
    }

    [Fact]
    public void OnlyTheSeaColourPassesTheSeaTestAndEveryOtherColourFailsWithMargin()
    {
        var colours = new HashSet<SKColor>();
        foreach (var tile in Map.Value.Tiles)
        {
            colours.UnionWith(TileBitmap(tile).Pixels);
        }
        var sea = colours.Where(PassesSeaTest).ToList();
        // One sea colour in all tiles means that no blended coast pixel slips through the sea
        // test.
        var seaColour = Assert.Single(sea);
        // Room for the GPU's filtering: the sea stays clear of every threshold by 0.05 or more.
        Assert.True(seaColour.Blue / 255.0 >= 0.9 && seaColour.Red / 255.0 <= 0.8 && seaColour.Green / 255.0 <= 0.8, seaColour.ToString());
        foreach (var c in colours.Where(c => c != seaColour))
        {
            // One channel clear of its threshold is enough, as the sea test needs all three. A
            // colour that fails that test only by a red of 0.86 is still rejected here.
            Assert.True(c.Blue / 255.0 <= 0.82 || c.Red / 255.0 >= 0.88 || c.Green / 255.0 >= 0.88, $"land colour {c} is too close to sea");
        }
        Assert.True(colours.Count > 8, "expected several land tones, a border colour and edge blends");
    }

    [Fact]
    public void LandContinuesAcrossTheWrapLine()
    {
        var m = Map.Value;
        int rows = 0, agree = 0, land = 0;
        // At 45 to 55 pixels per unit, a step of 0.05 samples every second or third pixel row.
        for (var y = m.YMax - 0.01; y > m.YMin; y -= 0.05)
        {
            // The 0.001 inset stays within the outermost pixel column; on the right it is
            // required, because XMax itself belongs to no tile.
            var left = !PassesSeaTest(ColourAt(m.XMin + 0.001, y));
            var right = !PassesSeaTest(ColourAt(m.XMax - 0.001, y));
            rows++;
            agree += left == right ? 1 : 0;
            land += left ? 1 : 0;
        }
        // Aleutian islands straddle the wrap line; their coast pixels may differ by a row.
        Assert.True(land > 0, "no land at the wrap line");
        Assert.True(agree >= rows - 1, $"edges differ on {rows - agree} of {rows} rows");
    }
}
