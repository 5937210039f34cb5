using System.Globalization;

namespace Tervalor.AssetForge;

/// <summary>One row of countries.tsv: the catalogue name, its flag code and its world-map point.</summary>
/// <param name="Name">Catalogue name, exactly as the game stores it.</param>
/// <param name="Iso2">Lower-case ISO 3166 code of the flag, or "" when the flag is drawn by us.</param>
/// <param name="Latitude">Representative latitude in degrees (north positive).</param>
/// <param name="Longitude">Representative longitude in degrees (east positive).</param>
/// <param name="MapXText">The map point's x as written in the table (kept as text so the literal stays exact).</param>
/// <param name="MapYText">The map point's y as written in the table.</param>
/// <param name="IsFixed">True for the points the game's data fixes; the rest come from the projection.</param>
public sealed record CountryRow(
    string Name, string Iso2, double Latitude, double Longitude, string MapXText, string MapYText, bool IsFixed)
{
    public double MapX => double.Parse(MapXText, CultureInfo.InvariantCulture);

    public double MapY => double.Parse(MapYText, CultureInfo.InvariantCulture);
}

public static class CountryTable
{
    public const int ExpectedCount = 225;

    /// <summary>Reads the table; throws with the line number on anything malformed.</summary>
    public static IReadOnlyList<CountryRow> Load(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || !lines[0].StartsWith("name\tiso2\t", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{path}: missing header line");
        }
        var rows = new List<CountryRow>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }
            var f = lines[i].Split('\t');
            if (f.Length < 8)
            {
                throw new InvalidDataException($"{path}:{i + 1}: expected 8 columns, found {f.Length}");
            }
            var name = f[0];
            if (!seen.Add(name))
            {
                throw new InvalidDataException($"{path}:{i + 1}: duplicate name {name}");
            }
            // Codes like "an (withdrawn 2010)" keep their first word; "none (...)" means no ISO flag.
            var iso = f[1].Split(' ')[0];
            if (iso == "none")
            {
                iso = "";
            }
            var row = new CountryRow(
                name,
                iso,
                ParseNumber(f[2], path, i),
                ParseNumber(f[3], path, i),
                f[5].Trim(),
                f[6].Trim(),
                f[7].StartsWith("fixed", StringComparison.Ordinal));
            ParseNumber(row.MapXText, path, i);
            ParseNumber(row.MapYText, path, i);
            rows.Add(row);
        }
        if (rows.Count != ExpectedCount)
        {
            throw new InvalidDataException($"{path}: expected {ExpectedCount} countries, found {rows.Count}");
        }
        return rows;
    }

    private static double ParseNumber(string text, string path, int line) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new InvalidDataException($"{path}:{line + 1}: not a number: '{text}'");
}
