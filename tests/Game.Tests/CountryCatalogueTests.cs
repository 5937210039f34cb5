/*
 * Pins the country catalogue, both its ordered names and the map point each name looks up, against
 * fixed values and against the tab-separated table in the repository. Some tests check hand-picked
 * names and points, others sweep the whole catalogue. The table tests find their file by climbing
 * from the test output folder to the solution file, so they need to run inside a checkout. A
 * change to a name, its position or a coordinate therefore has to be made in both the table and
 * the catalogue.
 */
using System.Globalization;
using System.Numerics;

namespace Tervalor.Game.Tests;

public class CountryCatalogueTests
{
    private static string RepoRoot()
    {
        // Parent is null above the drive root, which ends the climb and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Tervalor.slnx not found above the test folder");
    }

    private static string GeneratorTable => Path.Combine(RepoRoot(), "tools", "AssetForge", "Countries", "countries.tsv");

    private const string SharedTable = "/work/shared/data/countries.tsv";

    /// <summary>
    /// Drops the header row and empty lines, then keeps columns 0, 5 and 6 as text; a row with
    /// fewer than seven columns throws.
    /// </summary>
    private static List<(string Name, string X, string Y)> ReadTable(string path) =>
        File.ReadAllLines(path).Skip(1).Where(l => l.Length > 0)
            .Select(l => l.Split('\t'))
            .Select(f => (f[0], f[5], f[6]))
            .ToList();

    [Fact]
    public void CatalogueHas225NamesInDropdownOrder()
    {
        var names = CountryCatalogue.Names.ToList();
        Assert.Equal(225, names.Count);
        Assert.Equal("Afghanistan", names[0]);
        Assert.Equal("Zimbabwe", names[^1]);
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // The two places where the order is not alphabetical.
        Assert.Equal(names.IndexOf("Côte_d'Ivoire") + 1, names.IndexOf("Croatia"));
        // A missing Morocco gives -1 + 1 = 0, which is Afghanistan's place, so absence fails here
        // too.
        Assert.Equal(names.IndexOf("Morocco") + 1, names.IndexOf("Montenegro"));
        Assert.Contains("Soloman_Islands", names);
        Assert.Contains("Saint_Vicent_and_the_Grenadines", names);
        Assert.Contains("Sao_Tomé_and_Príncipe", names);
        Assert.Contains("United_Kingdom", names);
    }

    [Theory]
    [InlineData("Turkey", 10.687f, -4.969f)]
    [InlineData("United_Kingdom", -6.687f, 5.821f)]
    [InlineData("Germany", -0.75f, 2.85f)]
    [InlineData("Morocco", -8.338f, -8.961f)]
    [InlineData("Serbia", 4f, -1.9f)]
    [InlineData("Liechtenstein", -0.791f, -0.791f)]
    [InlineData("French_Polynesia", -73.477f, -32.448f)]
    [InlineData("Niue", 81.087f, -33.1f)]
    [InlineData("Greenland", -26.468f, 15.984f)]
    [InlineData("South_Georgia", -22.15f, -53.829f)]
    public void FixedPointsAreExact(string name, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 0f), CountryCatalogue.GetFocusPoint(name));

    /// <summary>
    /// Lookup is exact in case, accents and spaces, and an unknown name yields the origin instead
    /// of an exception.
    /// </summary>
    [Theory]
    [InlineData("EmptyFlag")]
    [InlineData("")]
    [InlineData("turkey")]
    [InlineData("TURKEY")]
    [InlineData("Turkey ")]
    [InlineData("Cote_d'Ivoire")]
    [InlineData("United Kingdom")]
    [InlineData("NoFlag")]
    public void AnythingButAnExactNameGivesTheOrigin(string name) =>
        Assert.Equal(Vector3.Zero, CountryCatalogue.GetFocusPoint(name));

    [Fact]
    public void EveryCountryHasItsOwnPointInsideTheMap()
    {
        var points = CountryCatalogue.Names.Select(CountryCatalogue.GetFocusPoint).ToList();
        Assert.Equal(points.Count, points.Distinct().Count());
        Assert.All(points, p =>
        {
            Assert.InRange(p.X, -82.117f, 82.117f);
            Assert.InRange(p.Y, -60f, 52f);
            Assert.Equal(0f, p.Z);
            // The origin is the answer for unknown names, so no country may sit there.
            Assert.NotEqual(Vector3.Zero, p);
        });
    }

    [Fact]
    public void CodeMatchesTheGeneratorTable()
    {
        var rows = ReadTable(GeneratorTable);
        // Compares as sequences, so row order counts as well as content.
        Assert.Equal(rows.Select(r => r.Name), CountryCatalogue.Names);
        foreach (var (name, x, y) in rows)
        {
            // Under a culture with a decimal comma, "10.687" could be read as 10687.
            var expected = new Vector3(
                float.Parse(x, CultureInfo.InvariantCulture), float.Parse(y, CultureInfo.InvariantCulture), 0f);
            Assert.True(expected == CountryCatalogue.GetFocusPoint(name), $"{name}: table {expected}, code {CountryCatalogue.GetFocusPoint(name)}");
        }
    }

    [Fact]
    public void GeneratorTableIsTheSharedCountryData()
    {
        // The shared data folder exists on the team's machines; a clone elsewhere relies on the copy.
        if (!File.Exists(SharedTable))
        {
            return;
        }
        // Compares the whole text, so even a differing line ending fails.
        Assert.Equal(File.ReadAllText(SharedTable), File.ReadAllText(GeneratorTable));
    }
}
