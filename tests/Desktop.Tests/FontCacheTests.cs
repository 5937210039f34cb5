/*
 * Checks that text drawn at many pixel sizes is served from few font atlases. The first class
 * tests the rounding of sizes as plain arithmetic, with no window; the second loads a shipped font
 * through FontCache in a hidden window, because atlases are textures and need a graphics context.
 */
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

using Raylib_cs;
using static Raylib_cs.Raylib;

public class FontAtlasSizeTests
{
    /// <summary>
    /// In-between sizes go up to the next atlas, 21 to 22 and 50 to 52, while 1 and 1000 are
    /// clamped to the limits.
    /// </summary>
    [Theory]
    [InlineData(1, FontCache.MinPixelSize)]
    [InlineData(13, 13)]
    [InlineData(20, 20)]
    [InlineData(21, 22)]
    [InlineData(33, 34)]
    [InlineData(48, 48)]
    [InlineData(50, 52)]
    [InlineData(96, 96)]
    [InlineData(101, 104)]
    [InlineData(1000, FontCache.MaxPixelSize)]
    public void SizesRoundToFewAtlases(int px, int atlas) => Assert.Equal(atlas, FontCache.AtlasSize(px));

    [Fact]
    public void AnAtlasIsNeverMoreThanFourPercentOff()
    {
        // At 21 px the bound is 0.84 + 0.5 = 1.34, and the 22 px atlas is 1 off.
        for (var px = 21; px <= FontCache.MaxPixelSize; px++)
            Assert.True(Math.Abs(FontCache.AtlasSize(px) - px) <= px * 0.04 + 0.5, $"{px} px drawn from a {FontCache.AtlasSize(px)} px atlas");
    }
}

[Collection(WindowCollection.Name)]
public class FontCacheTests
{
    [WindowFact]
    public void ResizingThroughManySizesKeepsABoundedNumberOfAtlases()
    {
        // The game ships its fonts, so there is always one to load.
        var ttf = Directory.EnumerateFiles(Path.Combine(ProgramRunner.RepoRoot, "assets", "fonts"), "*.ttf").First();
        var root = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "fonts"));
        File.Copy(ttf, Path.Combine(root, "fonts", "Face.ttf"));

        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "font test");
        try
        {
            var log = new RecordingLog();
            // Disposed at the end of the try block, before CloseWindow takes away the context its
            // textures live in.
            using var fonts = new FontCache(root, log);
            Assert.Empty(log.Warnings);
            for (var px = 8; px <= 250; px++)
            {
                var f = fonts.Get(null, px);
                Assert.True(f.Texture.Id != GetFontDefault().Texture.Id, $"{px} px fell back to the built-in font");
                Assert.True(f.GlyphCount >= 300, "Latin-1 and Latin Extended-A are loaded");
                // Ends a frame after each of the 243 sizes, as a game resizing step by step would;
                // the bound is checked after the last.
                fonts.EndFrame();
            }
            Assert.True(fonts.LoadedCount <= FontCache.MaxLoaded);
            var again = fonts.Get("Face", 32);
            Assert.Equal(32, again.BaseSize);
            // Equal texture ids show that both spellings of the name share one atlas.
            Assert.Equal(again.Texture.Id, fonts.Get("fonts/Face", 32).Texture.Id);
            fonts.Get("fonts/NoSuchFace", 32);
            Assert.Single(log.Warnings, w => w.Contains("NoSuchFace", StringComparison.Ordinal));
        }
        finally
        {
            CloseWindow();
            SetConfigFlags(0);
        }
    }
}
