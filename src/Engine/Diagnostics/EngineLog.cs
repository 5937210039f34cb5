using System.Globalization;

namespace Tervalor.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go besides the in-memory capture (console, a file).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, DateTime utc);
}

/// <summary>
/// The engine log: information, warning and error lines with fixed texts. The texts are kept exactly as given
/// (several are Turkish), so tests compare them letter for letter through <see cref="Warnings"/> and friends.
/// Captured lines are bounded so a long run cannot grow without end.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> sinks = [];
    private readonly List<string> infos = [];
    private readonly List<string> warnings = [];
    private readonly List<string> errors = [];
    private readonly List<(LogLevel Level, string Message)> lines = [];

    /// <summary>How many lines each capture list keeps; older lines are dropped first.</summary>
    public int CaptureLimit { get; set; } = 20_000;

    public IReadOnlyList<string> Infos => infos;
    public IReadOnlyList<string> Warnings => warnings;
    public IReadOnlyList<string> Errors => errors;
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    /// <summary>Raised for every line, after capture; handlers must not throw.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An exception caught at an engine boundary (a component callback, a timed call, a routine).</summary>
    public void Exception(Exception exception, string where)
    {
        Write(LogLevel.Error, $"{exception.GetType().Name} in {where}: {exception.Message}");
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(LogLevel.Error, exception.ToString(), DateTime.UtcNow);
            }
            catch (IOException)
            {
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        Capture(level switch { LogLevel.Warning => warnings, LogLevel.Error => errors, _ => infos }, message);
        if (lines.Count >= CaptureLimit)
            lines.RemoveRange(0, lines.Count / 2);
        lines.Add((level, message));
        var now = DateTime.UtcNow;
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message, now);
            }
            catch (IOException)
            {
                // A full disk must not stop the game.
            }
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>Forgets the captured lines (sinks are unaffected).</summary>
    public void ClearCaptured()
    {
        infos.Clear();
        warnings.Clear();
        errors.Clear();
        lines.Clear();
    }

    private void Capture(List<string> list, string message)
    {
        if (list.Count >= CaptureLimit)
            list.RemoveRange(0, list.Count / 2);
        list.Add(message);
    }

    internal static string Format(LogLevel level, string message, DateTime utc)
    {
        var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        return string.Create(CultureInfo.InvariantCulture, $"{utc:HH:mm:ss.fff} {tag} {message}");
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message, DateTime utc)
    {
        var line = EngineLog.Format(level, message, utc);
        if (level == LogLevel.Error)
            Console.Error.WriteLine(line);
        else
            Console.WriteLine(line);
    }
}

/// <summary>One log file per run in a folder; only the newest few files are kept.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public string FilePath { get; }

    public FileLogSink(string directory, int keepFiles = 5)
    {
        Directory.CreateDirectory(directory);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        FilePath = Path.Combine(directory, $"tervalor-{stamp}-{Environment.ProcessId}.log");
        writer = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read))
        {
            AutoFlush = true,
        };
        Prune(directory, Math.Max(1, keepFiles));
    }

    public void Write(LogLevel level, string message, DateTime utc)
    {
        lock (writer)
            writer.WriteLine(EngineLog.Format(level, message, utc));
    }

    public void Dispose()
    {
        lock (writer)
            writer.Dispose();
    }

    private void Prune(string directory, int keep)
    {
        var old = new DirectoryInfo(directory).GetFiles("tervalor-*.log")
            .OrderByDescending(f => f.Name, StringComparer.Ordinal)
            .Skip(keep);
        foreach (var file in old)
        {
            if (file.FullName == FilePath)
                continue;
            try
            {
                file.Delete();
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
