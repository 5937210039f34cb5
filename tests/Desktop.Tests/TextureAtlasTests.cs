using System.Numerics;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>The texture cache in a real (hidden) window of the test process.</summary>
[Collection(WindowCollection.Name)]
public class TextureAtlasTests
{
    [WindowFact]
    public void PicturesShareAtlasPagesWithoutOverlapping()
    {
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "atlas test");
        try
        {
            var log = new RecordingLog();
            var cache = new TextureCache(Path.GetTempPath(), log);
            var rng = new Random(3);
            var ids = new List<int>();
            for (var i = 0; i < 120; i++)
                ids.Add(cache.Register($"Test/p{i}", GenImageColor(rng.Next(1, 300), rng.Next(1, 300), Color.Red)));
            var big = cache.Register("Test/big", GenImageColor(1024, 600, Color.Blue));
            Assert.Equal(ids[5], cache.Register("Test/p5", GenImageColor(4, 4, Color.Green)));

            var slots = ids.Select(cache.Slot).ToList();
            Assert.All(slots, s => Assert.True(s.Page >= 0));
            Assert.True(cache.PageCount <= 3, $"{cache.PageCount} pages for 120 small pictures");
            Assert.Equal(-1, cache.Slot(big).Page);
            Assert.Equal((Vector2.Zero, Vector2.One), (cache.Slot(big).UvOffset, cache.Slot(big).UvScale));

            // Every picture lies inside its page and clear of the others, padding included.
            var pad = TextureCache.Padding / (float)TextureCache.PageSize;
            for (var a = 0; a < slots.Count; a++)
            {
                var s = slots[a];
                Assert.True(s.UvOffset.X >= pad - 1e-6f && s.UvOffset.Y >= pad - 1e-6f);
                Assert.True(s.UvOffset.X + s.UvScale.X <= 1 + 1e-6f && s.UvOffset.Y + s.UvScale.Y <= 1 + 1e-6f);
                for (var b = a + 1; b < slots.Count; b++)
                {
                    var t = slots[b];
                    if (s.Page != t.Page) continue;
                    var apart = s.UvOffset.X + s.UvScale.X + pad <= t.UvOffset.X - pad + 1e-6f
                        || t.UvOffset.X + t.UvScale.X + pad <= s.UvOffset.X - pad + 1e-6f
                        || s.UvOffset.Y + s.UvScale.Y + pad <= t.UvOffset.Y - pad + 1e-6f
                        || t.UvOffset.Y + t.UvScale.Y + pad <= s.UvOffset.Y - pad + 1e-6f;
                    Assert.True(apart, $"pictures {a} and {b} overlap");
                }
            }

            Assert.Equal(TextureCache.Placeholder, cache.Acquire("Images/none/such"));
            Assert.Equal(TextureCache.Placeholder, cache.Acquire("Images/none/such"));
            Assert.Single(log.Warnings);
            cache.Dispose();
        }
        finally
        {
            CloseWindow();
            SetConfigFlags(0);
        }
    }
}
