using System.Diagnostics;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

/// <summary>Starts the real program (the built Tervalor.dll) as a child process.</summary>
public sealed class ProgramRunner
{
    public sealed record Result(int ExitCode, string Out, string Err, string StateDir);

    public static string RepoRoot { get; } = FindRepoRoot();

    public static string ScreenshotDir { get; } = Path.Combine(RepoRoot, "out", "screenshots");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        string dll = typeof(DesktopProgram).Assembly.Location;
        string state = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepoRoot,
        };
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_STATE_HOME"] = state;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(state, "data");
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Tervalor {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, state);
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx"))) return dir.FullName;
        return Environment.CurrentDirectory;
    }
}

/// <summary>A test that needs a display; without one it is skipped and says why.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (NoDisplay is string why) Skip = $"Window tests need a display ({why}); run them under xvfb-run.";
    }

    internal static readonly string? NoDisplay = DisplayProbe.WhyNoDisplay();
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.NoDisplay is string why) Skip = $"Window tests need a display ({why}); run them under xvfb-run.";
    }
}
