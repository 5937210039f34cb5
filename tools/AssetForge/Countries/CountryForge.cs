using System.ComponentModel;
using System.Diagnostics;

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
        // The parent of assetsDir serves as the root for the table, the catalogue and the npm
        // folder: /work/game/assets gives /work/game. A trailing separator would give the assets
        // folder itself.
        var root = Path.GetDirectoryName(Path.GetFullPath(assetsDir))!;
        var rows = CountryTable.Load(Path.Combine(root, TablePath));
        CatalogueWriter.Write(rows, Path.Combine(root, CatalogueWriter.RelativePath));
        Console.WriteLine($"  {CatalogueWriter.RelativePath}: {rows.Count} countries");

        var modules = Path.Combine(root, NodeModules);
        if (!InputsPresent(modules))
        {
            InstallInputs(Path.Combine(root, "tools", "AssetForge"));
        }
        // Checked again because exit code 0 from npm does not prove that the files read below
        // exist.
        if (!InputsPresent(modules))
        {
            throw new InvalidOperationException(
                $"the npm inputs are missing under {modules}; install them with `npm ci --prefix tools/AssetForge`");
        }

        var flagsDir = Path.Combine(assetsDir, "Prefabs", "flags_style1_small");
        FlagPainter.PaintAll(rows, modules, flagsDir);
        WorldMapPainter.Paint(rows, Path.Combine(modules, "world-atlas", "countries-10m.json"),
            Path.Combine(assetsDir, "Images", "WorldMap"));
    }

    /// <summary>
    /// A sample of the files the painters read, not the full set: a single missing country flag
    /// passes this check and surfaces only when FlagPainter opens it.
    /// </summary>
    private static readonly string[] Inputs =
        ["flag-icons/flags/4x3/tr.svg", "flag-icons/LICENSE", "svg-country-flags/svg/an.svg", "world-atlas/countries-10m.json"];

    private static bool InputsPresent(string modules) => Inputs.All(i => File.Exists(Path.Combine(modules, i)));

    /// <summary>Installs the exact versions pinned in package-lock.json (npm ci never resolves anew).</summary>
    internal static void InstallInputs(string forgeDir)
    {
        Console.WriteLine("  installing the npm inputs: npm ci --prefix tools/AssetForge");
        var start = new ProcessStartInfo("npm") { UseShellExecute = false };
        // npm's download cache stays inside the repository (ignored by git), like everything else the run writes.
        var cache = Path.Combine(forgeDir, ".cache", "npm");
        foreach (var a in new[] { "ci", "--prefix", forgeDir, "--cache", cache, "--no-audit", "--no-fund", "--no-update-notifier" })
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            using var npm = Process.Start(start) ?? throw new InvalidOperationException("npm did not start");
            npm.WaitForExit();
            if (npm.ExitCode != 0)
            {
                throw new InvalidOperationException($"npm ci failed with exit code {npm.ExitCode}");
            }
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException("npm is needed to install the country inputs (apt-get install npm)", e);
        }
    }
}
