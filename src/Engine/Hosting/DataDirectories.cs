namespace Tervalor.Engine.Hosting;

/// <summary>The user's folders for the game (XDG base directories), each with a "tervalor" subfolder.</summary>
public static class DataDirectories
{
    public const string AppFolder = "tervalor";

    /// <summary>$XDG_DATA_HOME/tervalor, default ~/.local/share/tervalor (the persistent store).</summary>
    public static string Data => Resolve("XDG_DATA_HOME", ".local/share");

    /// <summary>$XDG_STATE_HOME/tervalor, default ~/.local/state/tervalor (logs).</summary>
    public static string State => Resolve("XDG_STATE_HOME", ".local/state");

    /// <summary>$XDG_CONFIG_HOME/tervalor, default ~/.config/tervalor (settings).</summary>
    public static string Config => Resolve("XDG_CONFIG_HOME", ".config");

    public static string Logs => Path.Combine(State, "logs");

    private static string Resolve(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // Relative values are invalid under the XDG rules and are ignored.
        var baseDir = !string.IsNullOrEmpty(value) && Path.IsPathRooted(value)
            ? value
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        return Path.Combine(baseDir, AppFolder);
    }
}
