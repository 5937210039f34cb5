/*
 * Checks which strings RaylibBackend.IsOpenableUrl accepts: full http and https addresses pass,
 * while null, empty text and other schemes are refused.
 */
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

public class UrlTests
{
    /// <summary>
    /// The refused cases include a scheme without a host, an address with a line break and text
    /// shaped like an option.
    /// </summary>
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
