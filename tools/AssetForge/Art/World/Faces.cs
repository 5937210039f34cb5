using SkiaSharp;

namespace Tervalor.AssetForge.WorldArt;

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
