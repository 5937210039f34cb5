using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Tervalor.AssetForge.Art;

/// <summary>
/// assets/Atlas/: the pictures a battle draws, packed onto shared pages by family, premultiplied and with their
/// edges extruded, so the game uploads a page as it is and draws a whole family from one texture (on a software
/// renderer every texture switch is a draw call). The single pictures stay where they are: the game reads its sizes,
/// average colours and anything an artist replaced from them. Run after every step that writes pictures.
/// </summary>
public static class AtlasForge
{
    /// <summary>Border pixels copied outwards around each picture, so bilinear sampling stays inside it.</summary>
    public const int Padding = 2;

    public const int MaxPageHeight = 4096;

    public const string Folder = "Atlas";
    public const string IndexFile = "atlas.json";

    /// <summary>A family's pages: pictures under its folders (a folder ending in "*" takes only its own files,
    /// a name without a slash at the end is one file), each at most <c>MaxSide</c> pixels on either side. Spare
    /// rows at the foot of the first page are left for the game to put pictures of its own in (the flags). Pages that
    /// every battle draws are marked to be read ahead as soon as one of their pictures is asked for; the others (a
    /// view's sky) are read when first drawn, since a battle builds all views and shows one.</summary>
    public sealed record Group(string Name, int Width, int MaxSide, int SpareRows, string[] Folders, bool ReadAhead = true, string SpareFor = "pictures");

    /// <summary>Pages by family: a picture goes to the first group whose folders hold it.</summary>
    public static IReadOnlyList<Group> Groups(string assetsDir)
    {
        var groups = new List<Group>
        {
            // Every unit family with its shots, bars, the bases and the small effects every fight shows: units of all
            // kinds crowd the same stretch of the field and overlap, so they draw from one texture. Room for the flags.
            new("battle", 4096, 1024, 208,
            [
                "Sprites/Soldiers/", "Sprites/Vehicles/", "Sprites/Panzers/", "Sprites/Tanks/", "Sprites/Cannons/",
                "Sprites/Helicopters/", "Sprites/Aircraft/", "Sprites/Ballistics/", "Sprites/Drones/", "Sprites/Bullets/",
                "Sprites/Bombs/", "Sprites/World/Markers/", "Sprites/World/Base/", "Sprites/Effects/Particles/",
                "Sprites/Effects/CarDust/", "Sprites/Effects/TozDuman/", "Sprites/Effects/Debris/", "Sprites/Effects/Rocks/",
                "Sprites/Effects/Cukur/", "Sprites/Effects/VehicleBurnEffect/", "Images/stopicon", "Images/moveicon2",
            ]),
            new("explosions", 2048, 512, 0, ["Sprites/Effects/"]),
        };
        // Each view's sky and ridges on a page of its own: a battle shows one view of fifteen.
        var sky = Path.Combine(assetsDir, "Sprites", "World", "Sky");
        if (Directory.Exists(sky))
        {
            var looks = Directory.EnumerateFiles(sky, "sky_*.png")
                .Select(f => Path.GetFileNameWithoutExtension(f)[4..])
                .Order(StringComparer.Ordinal);
            foreach (var look in looks)
            {
                groups.Add(new Group("sky_" + look, 2080, 1024, 0,
                    [$"Sprites/World/Sky/sky_{look}", $"Sprites/World/Sky/ridge_{look}_far", $"Sprites/World/Sky/ridge_{look}_near"], ReadAhead: false));
            }
        }
        // The rest of the field; the ground segments (2560 pixels wide) keep textures of their own.
        groups.Add(new Group("world", 2048, 1024, 0, ["Sprites/World/"]));
        // The interface, with room for the glyphs of the fonts the game rasterises, so text batches with panels.
        groups.Add(new Group("ui", 2080, 512, 1040, ["Images/UI/", "Images/Icons/", "Images/Ranks/", "SquareImages/", "Images/*"], SpareFor: "text"));
        return groups;
    }

    /// <summary>The plain white picture untextured quads (panels, bars) draw with; it lives on the UI page.</summary>
    public const string White = "(white)";

    private const int WhiteSide = 8;

    private sealed record Picture(string Path, int Width, int Height, byte[] Rgba, long Bytes, bool Opaque);

    public static int Run(string assetsDir)
    {
        var folder = System.IO.Path.Combine(assetsDir, Folder);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);

        var pages = new List<(string File, int Width, int Height, bool ReadAhead)>();
        var entries = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var spares = new Dictionary<int, (int Y, int Height, string For)>();
        foreach (var (name, width, maxSide, spareRows, folders, readAhead, spareFor) in Groups(assetsDir))
        {
            var pictures = Collect(assetsDir, folders, maxSide, taken);
            if (name == "ui")
            {
                pictures.Add(new Picture(White, WhiteSide, WhiteSide, Enumerable.Repeat((byte)255, WhiteSide * WhiteSide * 4).ToArray(), 0, true));
            }
            var first = true;
            foreach (var (placed, used) in Pack(pictures, width))
            {
                var spare = first ? spareRows : 0;
                first = false;
                var height = used + spare;
                if (spare > 0)
                {
                    spares[pages.Count] = (used, spare, spareFor);
                }
                var file = $"{Folder}/{name}_{pages.Count(p => p.File.StartsWith($"{Folder}/{name}_", StringComparison.Ordinal))}";
                var pixels = new byte[width * height * 4];
                foreach (var (picture, x, y) in placed)
                {
                    Blit(picture, pixels, width, x, y);
                    entries[picture.Path] = [pages.Count, x + Padding, y + Padding, picture.Width, picture.Height, picture.Opaque ? 1 : 0, (int)picture.Bytes];
                }
                PngWriter.WriteRgba(System.IO.Path.Combine(assetsDir, file + ".png"), width, height, pixels);
                pages.Add((file, width, height, readAhead));
            }
        }

        WriteIndex(System.IO.Path.Combine(folder, IndexFile), pages, spares, entries);
        Console.WriteLine($"  atlas: {entries.Count} pictures on {pages.Count} pages");
        return entries.Count;
    }

    private static List<Picture> Collect(string assetsDir, string[] folders, int maxSide, HashSet<string> taken)
    {
        var found = new List<Picture>();
        foreach (var f in folders)
        {
            IEnumerable<string> files;
            if (!f.EndsWith('/') && !f.EndsWith("/*", StringComparison.Ordinal))
            {
                files = File.Exists(System.IO.Path.Combine(assetsDir, f + ".png")) ? [f + ".png"] : [];
            }
            else
            {
                var topOnly = f.EndsWith("/*", StringComparison.Ordinal);
                var dir = System.IO.Path.Combine(assetsDir, topOnly ? f[..^2] : f.TrimEnd('/'));
                if (!Directory.Exists(dir))
                {
                    continue;
                }
                files = Directory.EnumerateFiles(dir, "*.png", topOnly ? SearchOption.TopDirectoryOnly : SearchOption.AllDirectories)
                    .Select(p => System.IO.Path.GetRelativePath(assetsDir, p).Replace('\\', '/'))
                    .Order(StringComparer.Ordinal);
            }
            foreach (var file in files)
            {
                var path = file[..^4];
                if (!taken.Add(path))
                {
                    continue;
                }
                var picture = Read(assetsDir, file, path);
                if (picture == null || picture.Width > maxSide || picture.Height > maxSide)
                {
                    taken.Remove(path);
                    continue;
                }
                found.Add(picture);
            }
        }
        return found;
    }

    /// <summary>The file's pixels as stored (straight alpha), premultiplied the way the game's loader does it.</summary>
    private static Picture? Read(string assetsDir, string file, string path)
    {
        var full = System.IO.Path.Combine(assetsDir, file);
        using var codec = SKCodec.Create(full);
        if (codec == null)
        {
            return null;
        }
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = codec.GetPixels(info, out var rgba);
        if (result != SKCodecResult.Success)
        {
            throw new IOException($"could not decode {file}: {result}");
        }
        var opaque = true;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a != 255)
            {
                opaque = false;
            }
            // As the game's loader premultiplies: channel × (alpha / 255) in single precision, truncated.
            var alpha = a / 255.0f;
            rgba[i] = (byte)(rgba[i] * alpha);
            rgba[i + 1] = (byte)(rgba[i + 1] * alpha);
            rgba[i + 2] = (byte)(rgba[i + 2] * alpha);
        }
        return new Picture(path, info.Width, info.Height, rgba, new FileInfo(full).Length, opaque);
    }

    /// <summary>Skyline packing, tallest first: each picture goes where its top ends lowest (leftmost on a tie);
    /// pages of the group's width, each as tall as its pictures need.</summary>
    private static IEnumerable<(List<(Picture Picture, int X, int Y)> Placed, int Height)> Pack(List<Picture> pictures, int width)
    {
        var order = pictures
            .OrderByDescending(p => p.Height)
            .ThenByDescending(p => p.Width)
            .ThenBy(p => p.Path, StringComparer.Ordinal)
            .ToList();
        var placed = new List<(Picture, int, int)>();
        var skyline = new List<(int X, int Y, int W)> { (0, 0, width) };
        var top = 0;
        foreach (var p in order)
        {
            int w = p.Width + (2 * Padding), h = p.Height + (2 * Padding);
            if (w > width)
            {
                throw new InvalidOperationException($"{p.Path} is wider than its group's pages");
            }
            var (at, y) = Lowest(skyline, w, width);
            if (y + h > MaxPageHeight)
            {
                yield return (placed, RoundUp(top));
                placed = [];
                skyline = [(0, 0, width)];
                top = 0;
                (at, y) = Lowest(skyline, w, width);
            }
            var x = skyline[at].X;
            placed.Add((p, x, y));
            Raise(skyline, x, w, y + h);
            top = Math.Max(top, y + h);
        }
        if (placed.Count > 0)
        {
            yield return (placed, RoundUp(top));
        }
    }

    /// <summary>The skyline segment to start at and the height a picture of width <paramref name="w"/> would rest at.</summary>
    private static (int Index, int Y) Lowest(List<(int X, int Y, int W)> skyline, int w, int width)
    {
        int best = -1, bestY = int.MaxValue;
        for (var i = 0; i < skyline.Count; i++)
        {
            var x = skyline[i].X;
            if (x + w > width)
            {
                break;
            }
            int y = 0, covered = 0;
            for (var j = i; covered < w; j++)
            {
                y = Math.Max(y, skyline[j].Y);
                covered += skyline[j].W;
            }
            if (y < bestY)
            {
                (best, bestY) = (i, y);
            }
        }
        return (best, bestY);
    }

    /// <summary>Lays a picture's top over the skyline from <paramref name="x"/> for <paramref name="w"/> pixels.</summary>
    private static void Raise(List<(int X, int Y, int W)> skyline, int x, int w, int y)
    {
        var end = x + w;
        var result = new List<(int X, int Y, int W)>();
        foreach (var s in skyline)
        {
            var sEnd = s.X + s.W;
            if (sEnd <= x || s.X >= end)
            {
                result.Add(s);
                continue;
            }
            if (s.X < x)
            {
                result.Add((s.X, s.Y, x - s.X));
            }
            if (s.X <= x)
            {
                result.Add((x, y, w));
            }
            if (sEnd > end)
            {
                result.Add((end, s.Y, sEnd - end));
            }
        }
        // Neighbours at one height become one segment.
        skyline.Clear();
        foreach (var s in result)
        {
            if (skyline.Count > 0 && skyline[^1].Y == s.Y && skyline[^1].X + skyline[^1].W == s.X)
            {
                skyline[^1] = (skyline[^1].X, s.Y, skyline[^1].W + s.W);
            }
            else
            {
                skyline.Add(s);
            }
        }
    }

    private static int RoundUp(int v) => (v + 3) & ~3;

    /// <summary>Copies a picture with its edge pixels repeated <see cref="Padding"/> times on every side.</summary>
    private static void Blit(Picture p, byte[] page, int pageWidth, int x0, int y0)
    {
        int pw = p.Width + (2 * Padding), ph = p.Height + (2 * Padding);
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - Padding, 0, p.Height - 1);
            for (var x = 0; x < pw; x++)
            {
                var sx = Math.Clamp(x - Padding, 0, p.Width - 1);
                Buffer.BlockCopy(p.Rgba, ((sy * p.Width) + sx) * 4, page, (((y0 + y) * pageWidth) + x0 + x) * 4, 4);
            }
        }
    }

    // Written by hand, one picture a line, so a change shows as a readable diff.
    private static void WriteIndex(string file, List<(string File, int Width, int Height, bool ReadAhead)> pages, Dictionary<int, (int Y, int Height, string For)> spares,
        SortedDictionary<string, int[]> entries)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\n  \"version\": 1,\n");
        sb.Append("  \"about\": \"Pages of premultiplied pictures, edges extruded by padding pixels. Each picture: [page, x, y, width, height, opaque, bytes of its own file]. A page's spare rows [y, height] are left empty for the game's own pictures (spareFor: pictures, or the glyphs of its fonts); readAhead pages are decoded as soon as one of their pictures is asked for.\",\n");
        sb.Append(ci, $"  \"padding\": {Padding},\n  \"pages\": [\n");
        for (var i = 0; i < pages.Count; i++)
        {
            var (f, w, h, readAhead) = pages[i];
            var spare = spares.TryGetValue(i, out var s) ? string.Create(ci, $", \"spare\": [{s.Y}, {s.Height}], \"spareFor\": \"{s.For}\"") : "";
            sb.Append(ci, $"    {{ \"file\": {JsonSerializer.Serialize(f)}, \"width\": {w}, \"height\": {h}{spare}, \"readAhead\": {(readAhead ? "true" : "false")} }}{(i + 1 < pages.Count ? "," : "")}\n");
        }
        sb.Append("  ],\n  \"pictures\": {\n");
        var n = 0;
        foreach (var (path, e) in entries)
        {
            sb.Append(ci, $"    {JsonSerializer.Serialize(path)}: [{string.Join(", ", e)}]{(++n < entries.Count ? "," : "")}\n");
        }
        sb.Append("  }\n}\n");
        File.WriteAllText(file, sb.ToString(), new UTF8Encoding(false));
    }
}
