namespace Tervalor.Engine.Raylib;

/// <summary>Finds the assets folder: TERVALOR_ASSETS, else the nearest "assets" above the program or the working directory.</summary>
public static class AssetRoot
{
    public const string EnvironmentVariable = "TERVALOR_ASSETS";

    public static string Locate()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return Path.Combine(Environment.CurrentDirectory, "assets");
    }

    /// <summary>
    /// Turns a resource path ("Images/Ranks/rank3") into a file under the root with one of the extensions, or null.
    /// Paths that climb out of the root are refused: resource names may come from data.
    /// </summary>
    public static string? Resolve(string root, string resourcePath, params ReadOnlySpan<string> extensions)
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || resourcePath.Contains('\0')) return null;
        var fullRoot = Path.GetFullPath(root);
        var basePath = Path.GetFullPath(Path.Combine(fullRoot, resourcePath.TrimStart('/', '\\')));
        if (!basePath.StartsWith(fullRoot.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        foreach (var ext in extensions)
        {
            var file = basePath.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? basePath : basePath + ext;
            if (File.Exists(file)) return file;
        }
        return null;
    }
}
