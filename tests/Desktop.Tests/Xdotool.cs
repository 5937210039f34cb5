/*
 * Runs the xdotool program once per call and returns its trimmed standard output, on which the
 * window search is built by polling.
 */
using System.Diagnostics;

namespace Tervalor.Desktop.Tests;

/// <summary>Drives the X server with xdotool (installed by .ci/run).</summary>
public static class Xdotool
{
    /// <summary>
    /// Worked out once, when the class is first used, and kept for the whole test run.
    /// </summary>
    public static bool Available { get; } = Exists();

    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each argument is passed on as it stands, so spaces in a window name need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>The id of the first window with this name, waiting for it to appear.</summary>
    public static string WaitForWindow(string name, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            var found = Run("search", "--onlyvisible", "--name", name);
            // No output means no match yet; several matches come one id per line.
            if (found.Length > 0) return found.Split('\n')[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window named {name} appeared within {limit.TotalSeconds} s");
    }

    private static bool Exists()
    {
        try
        {
            // Process.Start throws Win32Exception when the program cannot be found.
            Run("version");
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
