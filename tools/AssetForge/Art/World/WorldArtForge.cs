using SkiaSharp;
using Tervalor.AssetForge.WorldArt;

namespace Tervalor.AssetForge;

/// <summary>
/// Draws the battlefield (ground, bases, skies, scenery) and every interface picture, copies the fonts and writes
/// assets/Sprites/world-manifest.json for the scenery builders.
/// </summary>
public static class WorldArtForge
{
    /// <summary>Set to a folder to get review sheets of everything drawn (not part of assets/).</summary>
    public const string ReviewVariable = "TERVALOR_WORLD_REVIEW";

    public static void Run(string assetsDir)
    {
        Faces.Install(assetsDir);
        var sink = new Sink(assetsDir);
        GroundArt.Draw(sink);
        BaseArt.Draw(sink);
        SkyArt.Draw(sink);
        SceneryArt.Draw(sink);
        SquareArt.Draw(sink);
        UiArt.Draw(sink);
        sink.WriteManifest(Path.Combine(assetsDir, "Sprites", "world-manifest.json"));

        long bytes = 0;
        foreach (var w in sink.Written)
        {
            bytes += new FileInfo(Path.Combine(assetsDir, w.Path + ".png")).Length;
        }
        Console.WriteLine($"  world and interface: {sink.Written.Count} pictures, {bytes / 1024} KiB");

        var review = Environment.GetEnvironmentVariable(ReviewVariable);
        if (!string.IsNullOrEmpty(review))
        {
            sink.ReviewSheet(review, Faces.Text);
            var preview = new Preview(sink);
            for (var m = 1; m <= 10; m++)
            {
                preview.Render(review, m, m % 2 == 0 ? 2 : 24);
            }
            // The random backgrounds at the ends of their height ranges.
            var ranges = new[] { (3.56f, 4.79f), (-3.48f, 4.4f), (1.78f, 2.82f), (-5.09f, 4f), (-18.35f, 4.3f) };
            for (var b = 1; b <= 5; b++)
            {
                preview.Render(review, 11, 8, b, ranges[b - 1].Item1);
                preview.Render(review, 11, 8, b, ranges[b - 1].Item2);
            }
            Console.WriteLine($"  review sheets in {review}");
        }
    }
}

/// <summary>The game's two type faces: copied from the system's font packages into assets/fonts/ when present,
/// then always read from there so every run draws with the committed files.</summary>
internal static class Faces
{
    // (file in assets/fonts, where Debian's packages put it)
    private static readonly (string File, string Source)[] Files =
    [
        ("RobotoCondensed-Bold.ttf", "/usr/share/fonts/truetype/roboto/unhinted/RobotoCondensed-Bold.ttf"),
        ("Roboto-Regular.ttf", "/usr/share/fonts/truetype/roboto/unhinted/RobotoTTF/Roboto-Regular.ttf"),
        ("Roboto-Bold.ttf", "/usr/share/fonts/truetype/roboto/unhinted/RobotoTTF/Roboto-Bold.ttf"),
    ];

    private static readonly (string File, string Source)[] Licences =
    [
        ("LICENSE-Apache-2.0.txt", "/usr/share/common-licenses/Apache-2.0"),
        ("COPYRIGHT-fonts-roboto.txt", "/usr/share/doc/fonts-roboto-unhinted/copyright"),
    ];

    private static SKTypeface? heading;
    private static SKTypeface? text;
    private static SKTypeface? bold;

    /// <summary>Bold condensed face for headings and numbers.</summary>
    public static SKTypeface Heading => heading ?? throw new InvalidOperationException("fonts not installed");

    /// <summary>Plain sans face for running text.</summary>
    public static SKTypeface Text => text ?? throw new InvalidOperationException("fonts not installed");

    public static SKTypeface Bold => bold ?? throw new InvalidOperationException("fonts not installed");

    public static void Install(string assetsDir)
    {
        var dir = Path.Combine(assetsDir, "fonts");
        Directory.CreateDirectory(dir);
        foreach (var (file, source) in Files.Concat(Licences))
        {
            var target = Path.Combine(dir, file);
            if (File.Exists(source))
            {
                File.Copy(source, target, overwrite: true);
            }
            else if (!File.Exists(target))
            {
                throw new FileNotFoundException(
                    $"{file} is neither in assets/fonts nor at {source}; install the Debian package fonts-roboto-unhinted");
            }
        }
        heading = Load(Path.Combine(dir, Files[0].File));
        text = Load(Path.Combine(dir, Files[1].File));
        bold = Load(Path.Combine(dir, Files[2].File));
    }

    private static SKTypeface Load(string path) =>
        SKTypeface.FromFile(path) ?? throw new InvalidOperationException($"cannot read the font {path}");
}
