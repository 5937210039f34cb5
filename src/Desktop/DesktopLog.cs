using System.Globalization;
using Tervalor.Engine.Diagnostics;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop;

/// <summary>
/// The run's log: every line to the console and to one file per run under the user's state directory
/// ($XDG_STATE_HOME/tervalor/logs, default ~/.local/state/tervalor/logs); the newest few files are kept.
/// </summary>
public sealed class DesktopLog : IBackendLog, ILogSink, IDisposable
{
    public const int KeptFiles = 10;
    private readonly object gate = new();
    private readonly Queue<string> recent = new();
    private StreamWriter? file;

    private DesktopLog(string directory, string? path, StreamWriter? writer)
    {
        Directory = directory;
        FilePath = path;
        file = writer;
    }

    public string Directory { get; }
    public string? FilePath { get; }

    /// <summary>The last lines written, for a crash report.</summary>
    public IReadOnlyCollection<string> Recent
    {
        get { lock (gate) return [.. recent]; }
    }

    public static string DefaultDirectory() => Engine.Hosting.DataDirectories.Logs;

    /// <summary>Opens a new log file; when the folder cannot be written, logs to the console only (and says so).</summary>
    public static DesktopLog Open(string? directory = null, DateTime? now = null)
    {
        directory ??= DefaultDirectory();
        var t = now ?? DateTime.Now;
        var name = $"tervalor-{t.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.ProcessId}.log";
        var path = Path.Combine(directory, name);
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            Prune(directory, KeptFiles);
            return new DesktopLog(directory, path, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var log = new DesktopLog(directory, null, null);
            log.Warning($"Cannot write the log file in {directory} ({e.Message}); logging to the console only");
            return log;
        }
    }

    /// <summary>Deletes all but the newest <paramref name="keep"/> run logs in the folder.</summary>
    public static void Prune(string directory, int keep)
    {
        var old = new DirectoryInfo(directory).GetFiles("tervalor-*.log")
            .OrderByDescending(f => f.Name, StringComparer.Ordinal).Skip(keep);
        foreach (var f in old)
        {
            try { f.Delete(); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Lines of the engine's log (the log of the running host).</summary>
    void ILogSink.Write(LogLevel level, string message, DateTime utc)
    {
        switch (level)
        {
            case LogLevel.Error: Error(message); break;
            case LogLevel.Warning: Warning(message); break;
            default: Info(message); break;
        }
    }

    public void Info(string message) => Write("info", message, Console.Out);
    public void Warning(string message) => Write("warning", message, Console.Error);
    public void Error(string message) => Write("error", message, Console.Error);

    private void Write(string level, string message, TextWriter console)
    {
        var line = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level}: {message}";
        lock (gate)
        {
            console.WriteLine(line);
            try { file?.WriteLine(line); }
            catch (IOException) { file = null; }
            recent.Enqueue(line);
            while (recent.Count > 200) recent.Dequeue();
        }
    }

    /// <summary>Writes a crash report next to the logs and returns its path (null when even that fails).</summary>
    public string? WriteCrashReport(Exception e, IReadOnlyList<string> args)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        foreach (var dir in new[] { Directory, Path.GetTempPath() })
        {
            try
            {
                System.IO.Directory.CreateDirectory(dir);
                var path = Path.Combine(dir, $"crash-{stamp}-{Environment.ProcessId}.txt");
                using var w = new StreamWriter(path);
                w.WriteLine("Tervalor crash report");
                w.WriteLine($"time: {DateTime.Now:O}");
                w.WriteLine($"arguments: {string.Join(' ', args)}");
                w.WriteLine($"os: {Environment.OSVersion}, .NET {Environment.Version}, {(Environment.Is64BitProcess ? "64" : "32")}-bit");
                w.WriteLine($"log file: {FilePath ?? "(none)"}");
                w.WriteLine();
                w.WriteLine(e.ToString());
                w.WriteLine();
                w.WriteLine("last log lines:");
                foreach (var line in Recent) w.WriteLine(line);
                return path;
            }
            catch (Exception) when (dir != Path.GetTempPath())
            {
                // try the next place
            }
            catch (IOException)
            {
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
