/*
 * Finds the repository root by climbing from the working directory until a folder contains the
 * solution file, and throws if even the topmost folder has none.
 */
namespace Tervalor.AssetForge;

public static class Paths
{
    /// <summary>The folder holding Tervalor.slnx, found from the working directory upwards.</summary>
    public static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("run AssetForge inside the Tervalor repository");
    }
}
