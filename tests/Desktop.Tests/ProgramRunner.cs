using System.Diagnostics;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

/// <summary>Starts the real program (the built Tervalor.dll) as a child process.</summary>
public sealed class ProgramRunner
{
    public sealed record Result(int ExitCode, string Out, string Err, string StateDir);

    public static string RepoRoot { get; } = FindRepoRoot();

    /// <summary>
    /// Static initialisers run from top to bottom, so this must stay below RepoRoot.
    /// </summary>
    public static string ScreenshotDir { get; } = Path.Combine(RepoRoot, "out", "screenshots");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90) =>
        Start(args, env).Wait(timeoutSeconds);

    /// <summary>A started program, for tests that act on it while it runs.</summary>
    public sealed class Running
    {
        private readonly Process process;
        private readonly System.Text.StringBuilder stdout = new(), stderr = new();
        private readonly string state, what;

        internal Running(Process process, string state, string what)
        {
            this.process = process;
            this.state = state;
            this.what = what;
            // These handlers run on other threads while a test may be reading, so each buffer is
            // locked. Data is null once, at the end of the stream.
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.Append(e.Data).Append('\n'); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.Append(e.Data).Append('\n'); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Out { get { lock (stdout) return stdout.ToString(); } }

        public int Id => process.Id;

        /// <summary>SIGKILL: the program gets no chance to clean up, as in a crash or a power cut of the process.</summary>
        public void KillHard()
        {
            process.Kill();
            process.WaitForExit();
        }

        /// <summary>Waits until the program has printed a line containing <paramref name="text"/>.</summary>
        public void WaitForOutput(string text, int timeoutSeconds = 30)
        {
            var watch = Stopwatch.StartNew();
            while (!Out.Contains(text, StringComparison.Ordinal))
            {
                // Gives up as soon as the program has ended, without sitting out the timeout, and
                // shows what it did print.
                if (process.HasExited || watch.Elapsed.TotalSeconds > timeoutSeconds)
                    throw new TimeoutException($"Tervalor {what} never printed \"{text}\"\n{Out}");
                Thread.Sleep(50);
            }
        }

        /// <summary>
        /// Disposes the process in every outcome, so this is the last call on a Running.
        /// </summary>
        public Result Wait(int timeoutSeconds = 90)
        {
            using (process)
            {
                if (!process.WaitForExit(timeoutSeconds * 1000))
                {
                    // Children are killed as well, so that a hanging test leaves nothing running.
                    process.Kill(entireProcessTree: true);
                    throw new TimeoutException($"Tervalor {what} did not end within {timeoutSeconds} s");
                }
                process.WaitForExit(); // drains the output
                string err;
                lock (stderr) err = stderr.ToString();
                return new Result(process.ExitCode, Out, err, state);
            }
        }
    }

    public static Running Start(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var dll = typeof(DesktopProgram).Assembly.Location;
        var state = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepoRoot,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_STATE_HOME"] = state;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(state, "data");
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        return new Running(p, state, string.Join(' ', psi.ArgumentList.Skip(1)));
    }

    private static string FindRepoRoot()
    {
        // Climbs from the test binaries to the first folder with the solution file; failing that,
        // the current folder is used.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx"))) return dir.FullName;
        return Environment.CurrentDirectory;
    }
}

/// <summary>
/// A test that needs a display (and, when it says so, xdotool to drive it or ALSA to open a sound device); without
/// them it is reported as skipped with the reason, never as passed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = WindowNeeds.WhyNot(needsXdotool: false, needsAlsa: false);
    }

    /// <summary>The test drives the window with xdotool.</summary>
    public bool NeedsXdotool
    {
        get => needsXdotool;
        set
        {
            needsXdotool = value;
            Skip = WindowNeeds.WhyNot(needsXdotool, needsAlsa);
        }
    }

    /// <summary>The test opens a real sound device through ALSA.</summary>
    public bool NeedsAlsa
    {
        get => needsAlsa;
        set
        {
            needsAlsa = value;
            Skip = WindowNeeds.WhyNot(needsXdotool, needsAlsa);
        }
    }

    private bool needsXdotool;
    private bool needsAlsa;
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = WindowNeeds.WhyNot(needsXdotool: false, needsAlsa: false);
    }

    public bool NeedsXdotool
    {
        get => needsXdotool;
        set
        {
            needsXdotool = value;
            Skip = WindowNeeds.WhyNot(needsXdotool, needsAlsa: false);
        }
    }

    private bool needsXdotool;
}

/// <summary>What a window test needs of the machine, looked at once when the tests are discovered.</summary>
internal static class WindowNeeds
{
    /// <summary>
    /// Probed once per test process and shared with WindowTheoryAttribute.
    /// </summary>
    internal static readonly string? NoDisplay = DisplayProbe.WhyNoDisplay();

    private static readonly string[] AlsaLibraries =
        ["/lib/x86_64-linux-gnu/libasound.so.2", "/usr/lib/x86_64-linux-gnu/libasound.so.2", "/usr/lib64/libasound.so.2", "/usr/lib/libasound.so.2"];

    /// <summary>Why the test cannot run here, or null when it can.</summary>
    public static string? WhyNot(bool needsXdotool, bool needsAlsa)
    {
        if (NoDisplay is string why)
            return $"Window tests need a display ({why}); run them under xvfb-run.";
        if (needsXdotool && !Xdotool.Available)
            return "This window test drives the window with xdotool, which is not installed (.ci/run installs it).";
        if (needsAlsa && !AlsaLibraries.Any(File.Exists))
            return "This window test opens a sound device through ALSA, whose library (libasound.so.2) is not installed.";
        return null;
    }
}
