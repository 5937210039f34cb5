namespace Tervalor.AssetForge;

/// <summary>Country data: the game's country table, the flag pictures and the world map tiles.</summary>
public static class CountryForge
{
    /// <summary>The npm inputs (flag-icons, svg-country-flags, world-atlas) live here, installed from
    /// tools/AssetForge/package-lock.json by `npm ci --prefix tools/AssetForge`.</summary>
    public const string NodeModules = "tools/AssetForge/node_modules";

    public const string TablePath = "tools/AssetForge/Countries/countries.tsv";

    public static void Run(string assetsDir)
    {
        var root = Path.GetDirectoryName(Path.GetFullPath(assetsDir))!;
        var rows = CountryTable.Load(Path.Combine(root, TablePath));
        CatalogueWriter.Write(rows, Path.Combine(root, CatalogueWriter.RelativePath));
        Console.WriteLine($"  {CatalogueWriter.RelativePath}: {rows.Count} countries");

        var modules = Path.Combine(root, NodeModules);
        foreach (var needed in new[] { "flag-icons/flags/4x3", "svg-country-flags/svg", "world-atlas/countries-10m.json" })
        {
            if (!Path.Exists(Path.Combine(modules, needed)))
            {
                throw new InvalidOperationException(
                    $"{Path.Combine(modules, needed)} is missing; install the inputs first with `npm ci --prefix tools/AssetForge`");
            }
        }

        var flagsDir = Path.Combine(assetsDir, "Prefabs", "flags_style1_small");
        FlagPainter.PaintAll(rows, modules, flagsDir);
        WorldMapPainter.Paint(rows, Path.Combine(modules, "world-atlas", "countries-10m.json"),
            Path.Combine(assetsDir, "Images", "WorldMap"));
    }
}
