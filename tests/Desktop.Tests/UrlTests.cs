/*
 * Checks what the desktop backend agrees to hand to the system. Web addresses go straight to the
 * static check, so no window or browser is involved, while folders go through a real backend whose
 * warnings are collected in a list and read back.
 */
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

public class UrlTests
{
    [Theory]
    [InlineData("https://example.org/game", true)]
    [InlineData("http://example.org", true)]
    [InlineData("https://example.org/a?b=c&d='e'", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("--help", false)]
    public void OnlyWebPagesAreOpened(string? url, bool opened) => Assert.Equal(opened, RaylibBackend.IsOpenableUrl(url));
}

public class FolderOpenerTests
{
    /// <summary>
    /// Info messages are dropped, and errors land in the same list as warnings, so a test reading
    /// Warnings sees both.
    /// </summary>
    private sealed class Log : IBackendLog
    {
        public List<string> Warnings { get; } = [];

        public void Info(string message)
        {
        }

        public void Warning(string message) => Warnings.Add(message);

        public void Error(string message) => Warnings.Add(message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/folder")]
    [InlineData("--help")]
    [InlineData("/no/such/folder/anywhere")]
    [InlineData("/tmp\n; rm -rf ~")]
    public void OnlyAnExistingFolderGivenWholeIsHandedToTheOpener(string folder)
    {
        var log = new Log();
        using var backend = new RaylibBackend(new WindowOptions(), Path.Combine(ProgramRunner.RepoRoot, "assets"), log);

        Assert.False(backend.OpenFolder(folder));
        // Ties the false result to a logged refusal, since the return value alone gives no reason.
        Assert.Contains(log.Warnings, w => w.StartsWith("Not opening", StringComparison.Ordinal));
    }
}
