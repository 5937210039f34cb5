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

    /// <summary>The tool's own build folder, ignored by git: nothing the generator writes leaves the repository.</summary>
    public static string ToolObj => Path.Combine(FindRepoRoot(), "tools", "AssetForge", "obj");

    /// <summary>Review pictures that are not assets (the flag sheet, the world-map preview); kept for a person
    /// to open after the run.</summary>
    public static string Previews
    {
        get
        {
            var dir = Path.Combine(ToolObj, "previews");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Working files of this run (spoken lines before processing); removed when the run ends.</summary>
    public static string Scratch
    {
        get
        {
            var dir = Path.Combine(ToolObj, "scratch", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static void RemoveScratch()
    {
        var dir = Path.Combine(ToolObj, "scratch", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
