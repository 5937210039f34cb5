/*
 * Finds the repository's folders for the tests by climbing from the test binaries to the folder
 * that holds the solution file.
 */
namespace Tervalor.Balance.Tests;

public static class Paths
{
    public static string RepoRoot { get; } = FindRoot();

    public static string Assets => Path.Combine(RepoRoot, "assets");

    /// <summary>A config folder that does not exist: no user settings.</summary>
    public static string Nowhere => Path.Combine(Path.GetTempPath(), "tervalor-no-config-" + Environment.ProcessId);

    /// <summary>
    /// Parent is null above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
                return dir.FullName;
        }

        throw new InvalidOperationException("Tervalor.slnx not found above the test folder");
    }
}
