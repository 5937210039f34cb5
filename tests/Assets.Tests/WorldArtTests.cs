/*
 * Checks the battlefield scenery, interface pictures and fonts under assets against lists written
 * here and against world-manifest.json. Pictures feeds a theory that decodes files by path, while
 * the manifest tests parse the JSON afresh and follow its picture references through SpriteRefs.
 * Other tests measure things a manifest can't show, such as seams in the ground strips, duplicate
 * rank pictures, missing glyphs and total size. The tests share only the asset folder path and
 * change nothing on disk.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tervalor.Assets.Tests;

/// <summary>The battlefield, interface pictures and fonts under assets/ as the game and the scenery builders use them.</summary>
public class WorldArtTests
{
    /// <summary>
    /// Must stay above Assets: static fields are initialised in the order they are written, and
    /// Path.Combine would throw on a Root that is still null.
    /// </summary>
    private static readonly string Root = FindRoot();
    private static readonly string Assets = Path.Combine(Root, "assets");

    /// <summary>
    /// Searches upwards from the test binaries for the folder holding Tervalor.slnx, and throws if
    /// it reaches the top without finding it.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Tervalor.slnx not found above the test folder");
    }

    /// <summary>
    /// An entry is a name pattern and, after the colon, how many numbered pictures it stands for.
    /// "SqTanks/SqTank_type{0}b:5" expands to SquareImages/SqTanks/SqTank_type1b up to
    /// SqTank_type5b.
    /// </summary>
    private static readonly string[] Families =
    [
        "SqSoldiers/Square_type{0}b:6", "SqVehicles/SqVehicle_type{0}b:5", "SqCannons/SqCannon_type{0}b:5",
        "SqPanzers/SqPanzer_type{0}b:5", "SqTanks/SqTank_type{0}b:5", "SqHelicopters/SqHelicopter_type{0}b:5",
        "SqAircrafts/SqAircraft_type{0}b:5", "SqBallistics/SqBallistics_type{0}b:5", "SqDrones/SqDrone_type{0}b:1",
    ];

    private static readonly string[] IconNames =
    [
        "pause", "play", "sound_on", "sound_off", "music_on", "music_off", "camera_follow_on", "camera_follow_off",
        "binoculars", "fire", "cancel", "back", "settings", "profile", "troops", "team", "missions", "worldmap", "share",
        "rate", "lock",
    ];

    /// <summary>Every picture the game loads by path, with the smallest and largest size that makes sense for it.</summary>
    public static TheoryData<string, int, int> Pictures()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var f in Families)
        {
            // Splitting at the colon works only as long as no pattern contains one itself.
            var (pattern, count) = (f.Split(':')[0], int.Parse(f.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
            for (var n = 1; n <= count; n++)
            {
                data.Add("SquareImages/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, n), 96, 512);
            }
        }
        data.Add("SquareImages/SqEmpty", 96, 512);
        for (var r = 1; r <= 10; r++)
        {
            data.Add($"Images/Ranks/rank{r}", 96, 512);
        }
        foreach (var p in new[] { "Images/approvedicon", "Images/buttonlevel", "Images/buttonsklselected", "Images/stopicon", "Images/moveicon2" })
        {
            data.Add(p, 64, 512);
        }
        for (var g = 1; g <= 9; g++)
        {
            data.Add($"Prefabs/GroundSprites/groundsprite{g}", 256, 4096);
        }
        foreach (var i in IconNames)
        {
            data.Add($"Images/Icons/{i}", 64, 256);
        }
        for (var m = 1; m <= 11; m++)
        {
            data.Add($"Images/Missions/map{m}", 256, 1280);
        }
        data.Add("Images/UI/logo", 256, 2048);
        data.Add("Images/UI/window_icon", 64, 512);
        data.Add("Images/WorldMap/reticle", 64, 512);
        data.Add("Images/WorldMap/reticle_air", 64, 512);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void PictureExistsAndDecodes(string path, int min, int max)
    {
        // Paths are listed without an extension, so it is added here.
        var file = Path.Combine(Assets, path + ".png");
        Assert.True(File.Exists(file), $"missing {file}");
        using var bmp = SKBitmap.Decode(file);
        Assert.NotNull(bmp);
        // The longer side is what must lie in the range, ends included; a long thin strip may be
        // much lower than the minimum.
        Assert.InRange(Math.Max(bmp.Width, bmp.Height), min, max);
        // Alpha above 200 of 255 asks for at least one nearly solid pixel, so a picture made only
        // of faint haze fails.
        Assert.True(bmp.Pixels.Any(p => p.Alpha > 200), $"{path} has nothing opaque in it");
    }

    /// <summary>
    /// Parses the file again on each call, so a test gets a tree of its own.
    /// </summary>
    private static JsonNode Manifest() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Assets, "Sprites", "world-manifest.json")))!;

    /// <summary>
    /// Walks the whole tree and yields the strings that look like picture paths, without extension
    /// and with repeats. Property names are not yielded, so paths used as keys have to be checked
    /// separately.
    /// </summary>
    private static IEnumerable<string> SpriteRefs(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    // These two keys are skipped with all they contain, so text that mentions a
                    // path isn't taken for a reference.
                    if (k is "note" or "about")
                    {
                        continue;
                    }
                    // An object's string value counts only if it starts with a known picture
                    // folder, because other values may contain a slash for other reasons.
                    if (v is JsonValue s && s.TryGetValue<string>(out var text) && (text.StartsWith("Sprites/", StringComparison.Ordinal) ||
                        text.StartsWith("Images/", StringComparison.Ordinal) || text.StartsWith("Prefabs/", StringComparison.Ordinal)))
                    {
                        yield return text;
                    }
                    // Recursion handles nested objects and arrays. For plain values and null it
                    // yields nothing, so the string above isn't returned twice.
                    foreach (var r in SpriteRefs(v))
                    {
                        yield return r;
                    }
                }
                break;
            case JsonArray a:
                foreach (var v in a)
                {
                    // Inside arrays the rule is looser: any string with a slash is taken as a
                    // picture path.
                    if (v is JsonValue s && s.TryGetValue<string>(out var text) && text.Contains('/', StringComparison.Ordinal))
                    {
                        yield return text;
                    }
                    foreach (var r in SpriteRefs(v))
                    {
                        yield return r;
                    }
                }
                break;
            default:
                break;
        }
    }

    [Fact]
    public void ManifestNamesOnlyPicturesThatExistWithTheirRecordedSize()
    {
        var m = Manifest();
        // The segment width check in the next test relies on this same 128.
        Assert.Equal(128, (int)m["ppu"]!);
        var refs = SpriteRefs(m).Distinct().ToList();
        // Guards the check that follows: if the walk found nothing, the missing list would be
        // empty and the test would pass without looking at any file.
        Assert.True(refs.Count > 50);
        var missing = refs.Where(r => !File.Exists(Path.Combine(Assets, r + ".png"))).ToList();
        Assert.Empty(missing);
        // Here the picture path is the key, which SpriteRefs doesn't report, so existence is
        // checked again by opening the file.
        foreach (var (path, entry) in m["sprites"]!.AsObject())
        {
            // A codec gives the picture's size from its header, without decoding the pixels.
            using var codec = SKCodec.Create(Path.Combine(Assets, path + ".png"));
            Assert.NotNull(codec);
            var px = entry!["px"]!.AsArray();
            Assert.Equal(((int)px[0]!, (int)px[1]!), (codec.Info.Width, codec.Info.Height));
            var pivot = entry["pivot"]!.AsArray();
            Assert.InRange((float)pivot[0]!, 0f, 1f);
            Assert.InRange((float)pivot[1]!, 0f, 1f);
            // The border is optional. Entries 0 and 2 are taken from the width, 1 and 3 from the
            // height, and something must remain: 20 + 20 on a picture 40 wide leaves 0 and fails.
            if (entry["border"] is JsonArray b)
            {
                Assert.True((int)b[0]! + (int)b[2]! < codec.Info.Width && (int)b[1]! + (int)b[3]! < codec.Info.Height,
                    $"nine-slice border of {path} leaves no middle");
            }
        }
    }

    [Fact]
    public void BattlefieldHasTheSegmentsViewsAndBaseTheFieldBuilderNeeds()
    {
        var m = Manifest();
        var segments = m["segments"]!["list"]!.AsArray();
        // There must be exactly five ends, which together with the order check below fixes them at
        // indexes 0 to 4.
        Assert.Equal(5, segments.Count(s => (string)s!["kind"]! == "end"));
        Assert.True(segments.Count(s => (string)s!["kind"]! == "middle") >= 3);
        // The end segments come first: the builder draws ends from entries 0-4.
        Assert.All(segments.Take(5), s => Assert.Equal("end", (string)s!["kind"]!));
        foreach (var s in segments)
        {
            using var codec = SKCodec.Create(Path.Combine(Assets, (string)s!["sprite"]! + ".png"));
            // A segment is 20 units wide at 128 px per unit, so 2560 px exactly.
            Assert.Equal(20 * 128, codec.Info.Width);
            Assert.NotEmpty(s["groundsprite"]!.AsArray());
        }
        // Only the entries after the five ends must offer a place for a centre base.
        Assert.All(segments.Skip(5), s => Assert.NotEmpty(s!["centerbase"]!.AsArray()));

        var views = m["views"]!["list"]!.AsArray();
        // Compares the sequence, so the views must be exactly map1 to map11 in that order. That is
        // why index 10 below is map11, whose children must be Background1 to Background5.
        Assert.Equal(Enumerable.Range(1, 11).Select(i => $"map{i}"), views.Select(v => (string)v!["name"]!));
        Assert.Equal(Enumerable.Range(1, 5).Select(i => $"Background{i}"),
            views[10]!["children"]!.AsArray().Select(c => (string)c!["name"]!));

        var parts = m["base"]!["parts"]!.AsArray();
        var names = parts.Select(p => (string)p!["name"]!).ToList();
        // The listed names must all be among the parts; other parts may exist besides them.
        Assert.Subset(names.ToHashSet(), new HashSet<string> { "flag", "stoppointleft", "stoppointright", "Canvas", "Canvas 2" });
        // Single also fails when two parts share the name, which the set comparison above can't
        // see.
        var flag = parts.Single(p => (string)p!["name"]! == "flag")!;
        Assert.Contains(flag["children"]!.AsArray(), c => (string)c!["name"]! == "FlagSquare");
        var canvas2 = parts.Single(p => (string)p!["name"]! == "Canvas 2")!;
        Assert.Contains(canvas2["children"]!.AsArray(), c => (string)c!["name"]! == "ButtonPlayStop");

        Assert.True(m["decorativeBases"]!["list"]!.AsArray().Count >= 4);
        Assert.NotEmpty(m["backgroundObjects"]!["list"]!.AsArray());
        Assert.NotEmpty(m["silhouettes"]!["list"]!.AsArray());
        Assert.NotEmpty(m["passingObjects"]!["list"]!.AsArray());
    }

    public static TheoryData<int> GroundLooks() => [1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(GroundLooks))]
    public void GroundSpriteTilesWithoutASeam(int look)
    {
        using var bmp = SKBitmap.Decode(Path.Combine(Assets, $"Prefabs/GroundSprites/groundsprite{look}.png"));
        // The last column must continue into the first about as smoothly as any two neighbouring columns do.
        double Diff(int a, int b)
        {
            // Averages over the rows how far two columns differ, adding the four channel
            // differences per pixel. The result runs from 0 for equal columns to 1020.
            double sum = 0;
            for (var y = 0; y < bmp.Height; y++)
            {
                var p = bmp.GetPixel(a, y);
                var q = bmp.GetPixel(b, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) + Math.Abs(p.Alpha - q.Alpha);
            }
            return sum / bmp.Height;
        }
        var seam = Diff(bmp.Width - 1, 0);
        // Takes 20 neighbouring pairs spread across the strip and keeps the largest difference. At
        // a width of 2560 the first pair is columns 120 and 121, the last 2437 and 2438.
        var inside = Enumerable.Range(1, 20).Select(i => Diff((i * bmp.Width / 21) - 1, i * bmp.Width / 21)).Max();
        // The seam may be half as rough again as the roughest sampled pair. The floor of 4 keeps
        // very even strips from failing over tiny differences: 10 inside allows 15, but 1 inside
        // allows 4 and not 1.5.
        Assert.True(seam <= Math.Max(inside * 1.5, 4), $"seam {seam:F1} against {inside:F1} inside the strip");
        // Light and nearly neutral, so the mission tint decides the colour.
        var mid = bmp.GetPixel(bmp.Width / 2, 40);
        // Judges one pixel, in the middle column at row 40. Neutral is measured by red against
        // blue alone.
        Assert.True(mid.Red > 150 && Math.Abs(mid.Red - mid.Blue) < 30, $"groundsprite{look} is not light and neutral: {mid}");
    }

    [Fact]
    public void RankPicturesDiffer()
    {
        // Hashes the file bytes, so this catches copied files; the same image saved with other
        // settings would count as different.
        var hashes = Enumerable.Range(1, 10)
            .Select(r => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                File.ReadAllBytes(Path.Combine(Assets, $"Images/Ranks/rank{r}.png")))))
            .ToList();
        Assert.Equal(10, hashes.Distinct().Count());
    }

    public static TheoryData<string> FontFiles() => ["RobotoCondensed-Bold.ttf", "Roboto-Regular.ttf", "Roboto-Bold.ttf"];

    [Theory]
    [MemberData(nameof(FontFiles))]
    public void FontCoversLatin1AndLatinExtendedA(string file)
    {
        using var face = SKTypeface.FromFile(Path.Combine(Assets, "fonts", file));
        Assert.NotNull(face);
        using var font = new SKFont(face);
        // The range holds 192 characters; leaving out the multiplication sign (D7) and the
        // division sign (F7) gives 190 letters.
        var letters = string.Concat(Enumerable.Range(0xC0, 0x17F - 0xC0 + 1).Where(c => c != 0xD7 && c != 0xF7).Select(c => (char)c));
        foreach (var text in new[] { "Côte d'Ivoire", "São Tomé and Príncipe", "Türkiye", "Ąę Łódź Čšž Őű", "0123456789 / %", letters })
        {
            var glyphs = font.GetGlyphs(text);
            // Glyph 0 is the font's missing character shape. Matching glyphs to characters by
            // index works because none of these texts contains a surrogate pair, so one char gives
            // one glyph.
            var missing = text.Where((_, i) => glyphs[i] == 0).ToArray();
            Assert.True(missing.Length == 0, $"{file} lacks {new string(missing)}");
        }
    }

    [Fact]
    public void FontsShipWithTheirLicence()
    {
        // The length check rejects an empty or cut-off licence text, and reading Length throws if
        // the file doesn't exist.
        Assert.True(new FileInfo(Path.Combine(Assets, "fonts", "LICENSE-Apache-2.0.txt")).Length > 5000);
        Assert.Contains("Apache", File.ReadAllText(Path.Combine(Assets, "fonts", "COPYRIGHT-fonts-roboto.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void WorldAndInterfacePicturesStayCompact()
    {
        var dirs = new[] { "Sprites/World", "Prefabs/GroundSprites", "SquareImages", "Images" };
        // Absent folders are skipped, as enumerating them would throw. If all were absent the sum
        // would be 0, which the lower bound of 1 rejects.
        var bytes = dirs.Select(d => Path.Combine(Assets, d)).Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.png", SearchOption.AllDirectories))
            .Sum(f => new FileInfo(f).Length);
        Assert.InRange(bytes, 1, 20L * 1024 * 1024);
    }
}
