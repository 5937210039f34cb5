/*
 * Checks where TextureCache puts pictures: on pages it packs itself, on pages made beforehand by
 * the generator, or in a texture of their own. Each test opens a hidden raylib window, because
 * textures need a GL context, and disposes the cache before closing it. Acquire or Register gives
 * an id, and Slot turns that id into a texture and UV rectangle, loading a generator page if
 * needed. MakeAtlasFolder supplies the files for the generator tests, and RecordingLog shows which
 * problems were reported.
 */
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
        // Raylib reads the hidden flag when the window is created, so it has to be set before
        // InitWindow.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "atlas test");
        try
        {
            var log = new RecordingLog();
            var cache = new TextureCache(Path.GetTempPath(), log);
            // The fixed seed gives the same 120 sizes, 1 to 299 pixels a side, on each run, so a
            // packing failure can be repeated.
            var rng = new Random(3);
            var ids = new List<int>();
            for (var i = 0; i < 120; i++)
                ids.Add(cache.Register($"Test/p{i}", GenImageColor(rng.Next(1, 300), rng.Next(1, 300), Color.Red)));
            var big = cache.Register("Test/big", GenImageColor(1024, 600, Color.Blue));
            // Registering a name again returns the id it already has, even with a picture of
            // another size.
            Assert.Equal(ids[5], cache.Register("Test/p5", GenImageColor(4, 4, Color.Green)));

            var slots = ids.Select(cache.Slot).ToList();
            Assert.All(slots, s => Assert.True(s.Page >= 0));
            Assert.True(cache.PageCount <= 3, $"{cache.PageCount} pages for 120 small pictures");
            // Page -1 marks a picture too big to share a page; its texture is its own, so its UVs
            // run from 0 to 1.
            Assert.Equal(-1, cache.Slot(big).Page);
            Assert.Equal((Vector2.Zero, Vector2.One), (cache.Slot(big).UvOffset, cache.Slot(big).UvScale));

            // Every picture lies inside its page and clear of the others, padding included.
            var pad = TextureCache.Padding / (float)TextureCache.PageSize;
            for (var a = 0; a < slots.Count; a++)
            {
                var s = slots[a];
                Assert.True(s.UvOffset.X >= pad - 1e-6f && s.UvOffset.Y >= pad - 1e-6f);
                Assert.True(s.UvOffset.X + s.UvScale.X <= 1 + 1e-6f && s.UvOffset.Y + s.UvScale.Y <= 1 + 1e-6f);
                // Starting at a + 1 compares each pair once. Pictures on different pages cannot
                // collide and are skipped.
                for (var b = a + 1; b < slots.Count; b++)
                {
                    var t = slots[b];
                    if (s.Page != t.Page) continue;
                    // Being clear on one side is enough. Both pictures carry their own padding, so
                    // the gap must be twice that: with a padding of 2, a picture ending at column
                    // 100 needs its neighbour to start at 104 or later. The small tolerance
                    // absorbs float rounding.
                    var apart = s.UvOffset.X + s.UvScale.X + pad <= t.UvOffset.X - pad + 1e-6f
                        || t.UvOffset.X + t.UvScale.X + pad <= s.UvOffset.X - pad + 1e-6f
                        || s.UvOffset.Y + s.UvScale.Y + pad <= t.UvOffset.Y - pad + 1e-6f
                        || t.UvOffset.Y + t.UvScale.Y + pad <= s.UvOffset.Y - pad + 1e-6f;
                    Assert.True(apart, $"pictures {a} and {b} overlap");
                }
            }

            Assert.Equal(TextureCache.Placeholder, cache.Acquire("Images/none/such"));
            Assert.Equal(TextureCache.Placeholder, cache.Acquire("Images/none/such"));
            // Two requests for the same missing picture leave one warning, so a picture drawn
            // every frame does not flood the log.
            Assert.Single(log.Warnings);
            // Releasing textures needs the GL context, which CloseWindow destroys, so the cache
            // goes first.
            cache.Dispose();
        }
        finally
        {
            CloseWindow();
            SetConfigFlags(0);
        }
    }

    /// <summary>A small generator atlas in a folder of its own: a page holding "Test/a" (red) and "Test/b" (opaque
    /// blue), "Test/c" whose own file no longer matches the page, and spare rows.</summary>
    private static string MakeAtlasFolder()
    {
        var root = Directory.CreateTempSubdirectory("tervalor-atlas-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Test"));
        Directory.CreateDirectory(Path.Combine(root, "Atlas"));
        // Saves and frees the image, then returns the file's length in bytes, which the index
        // stores to tell whether a picture still matches its page.
        long Write(string path, Image img)
        {
            var file = Path.Combine(root, path + ".png");
            Assert.True(ExportImage(img, file));
            UnloadImage(img);
            return new FileInfo(file).Length;
        }
        var a = Write("Test/a", GenImageColor(10, 6, new Color(255, 0, 0, 128)));
        var b = Write("Test/b", GenImageColor(8, 8, Color.Blue));
        Write("Test/c", GenImageColor(4, 4, Color.Green));
        var page = GenImageColor(64, 48, Color.Blank);
        // The picture's own file holds red 255 at alpha 128; multiplied by its alpha, 255 × 128 /
        // 255, that is the 128 stored here.
        ImageDrawRectangle(ref page, 2, 2, 10, 6, new Color(128, 0, 0, 128)); // premultiplied on the page
        ImageDrawRectangle(ref page, 20, 2, 8, 8, Color.Blue);
        ImageDrawRectangle(ref page, 40, 2, 4, 4, Color.Yellow); // an older "Test/c"
        Write("Atlas/p_0", page);
        // Each picture entry gives page number, x, y, width, height, an opaque flag and the length
        // of its own file. "Test/c" claims a length of 1, which no PNG can have, so it counts as
        // replaced. The rectangles must agree with those drawn above.
        File.WriteAllText(Path.Combine(root, "Atlas", "atlas.json"), $$"""
            { "version": 1, "padding": 2,
              "pages": [ { "file": "Atlas/p_0", "width": 64, "height": 48, "spare": [16, 32], "spareFor": "pictures", "readAhead": true } ],
              "pictures": { "Test/a": [0, 2, 2, 10, 6, 0, {{a}}], "Test/b": [0, 20, 2, 8, 8, 1, {{b}}], "Test/c": [0, 40, 2, 4, 4, 1, 1] } }
            """);
        return root;
    }

    [WindowFact]
    public void Pictures_the_generator_packed_come_from_its_page_and_a_replaced_one_from_its_own_file()
    {
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "atlas test");
        var root = MakeAtlasFolder();
        try
        {
            var log = new RecordingLog();
            var cache = new TextureCache(root, log);
            Assert.True(cache.HasAtlas);
            // Acquire only hands out ids; size and batch come from the index, and the page is not
            // loaded until Slot is called below.
            int a = cache.Acquire("Test/a"), b = cache.Acquire("Test/b"), c = cache.Acquire("Test/c");
            Assert.Equal(new Vector2(10, 6), cache.SizeOf(a)); // known before any pixel is read
            Assert.Equal(0, cache.AtlasPagesLoaded);
            Assert.Equal(cache.BatchOf(a), cache.BatchOf(b));

            var sa = cache.Slot(a);
            var sb = cache.Slot(b);
            Assert.Equal(1, cache.AtlasPagesLoaded);
            Assert.Equal(sa.TextureId, sb.TextureId);
            // The index rectangle divided by the page size: x 2 of 64 columns, y 2 of 48 rows.
            Assert.Equal(new Vector2(2 / 64f, 2 / 48f), sa.UvOffset);
            Assert.Equal(new Vector2(10 / 64f, 6 / 48f), sa.UvScale);
            Assert.False(sa.Opaque);
            Assert.True(sb.Opaque);

            // "Test/c" changed since the page was made: its own (green) file is drawn, not the page's yellow (it
            // lands on the page's spare rows, as any picture of the game's own does while the page is in use).
            var sc = cache.Slot(c);
            Assert.NotEqual(new Vector2(40 / 64f, 2 / 48f), sc.UvOffset);
            // The texture is read back through a hand-made Texture2D, so the size given must be
            // that of the texture "Test/c" landed on: the generator's page or one of the cache's
            // own.
            var (w, h) = sc.TextureId == sa.TextureId ? (64, 48) : (TextureCache.PageSize, TextureCache.PageSize);
            var pixels = LoadImageFromTexture(new Texture2D { Id = sc.TextureId, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            // One pixel in from the corner, so that truncating the UV product cannot pick a pixel
            // outside the picture.
            var green = GetImageColor(pixels, (int)(sc.UvOffset.X * w) + 1, (int)(sc.UvOffset.Y * h) + 1);
            UnloadImage(pixels);
            Assert.Equal((0, 228, 48), (green.R, green.G, green.B));

            // A picture of the game's own goes on the page's spare rows, and groups with the page's pictures.
            var made = cache.Register("Test/made", GenImageColor(6, 6, Color.White));
            Assert.Equal(sa.TextureId, cache.Slot(made).TextureId);
            // Times 48 turns the UV back into a row. The packed pictures end above row 10, and the
            // spare rows start at 16.
            Assert.True(cache.Slot(made).UvOffset.Y * 48 >= 16);
            Assert.Equal(cache.BatchOf(a), cache.BatchOf(made));
            Assert.Empty(log.Warnings);
            cache.Dispose();
        }
        finally
        {
            CloseWindow();
            SetConfigFlags(0);
            Directory.Delete(root, recursive: true);
        }
    }

    [WindowFact]
    public void A_page_decoded_before_the_window_opens_draws_its_pictures_and_is_not_uploaded_until_one_is_asked_for()
    {
        var root = MakeAtlasFolder();
        var log = new RecordingLog();
        var atlas = AtlasBook.Open(root, log)!;
        atlas.ReadAheadAll(); // as the backend does, before there is a GL context
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "atlas test");
        try
        {
            // Handing over the opened atlas lets the cache use the pages already decoded.
            var cache = new TextureCache(root, log, atlas);
            // A picture of the game's own does not drag a page nobody draws yet onto the GPU.
            var made = cache.Register("Test/made", GenImageColor(6, 6, Color.White));
            // Different batches show that the new picture went to another texture, although the
            // generator's page has spare rows.
            Assert.NotEqual(cache.BatchOf(cache.Acquire("Test/b")), cache.BatchOf(made));
            Assert.Equal(0, cache.AtlasPagesLoaded);

            var sa = cache.Slot(cache.Acquire("Test/a"));
            Assert.Equal(1, cache.AtlasPagesLoaded);
            var pixels = LoadImageFromTexture(new Texture2D { Id = sa.TextureId, Width = 64, Height = 48, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            // Pixel (3, 3) lies inside "Test/a", whose rectangle starts at (2, 2). Red 128 is the
            // page's premultiplied value, so the upload left it unchanged.
            var red = GetImageColor(pixels, 3, 3);
            UnloadImage(pixels);
            Assert.Equal((128, 0, 0, 128), (red.R, red.G, red.B, red.A));
            Assert.Empty(log.Warnings);
            cache.Dispose();
        }
        finally
        {
            CloseWindow();
            SetConfigFlags(0);
            Directory.Delete(root, recursive: true);
        }
    }

    [WindowFact]
    public void A_missing_page_draws_placeholders_and_an_unreadable_index_falls_back_to_single_pictures()
    {
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "atlas test");
        var root = MakeAtlasFolder();
        try
        {
            // The index stays and still lists the page, so the loss shows only when a picture's
            // slot is asked for.
            File.Delete(Path.Combine(root, "Atlas", "p_0.png"));
            var log = new RecordingLog();
            var cache = new TextureCache(root, log);
            var slot = cache.Slot(cache.Acquire("Test/a"));
            Assert.Equal(cache.Slot(TextureCache.Placeholder).TextureId, slot.TextureId);
            Assert.Single(log.Warnings);
            cache.Dispose();

            // Cut off in the middle of the JSON, so parsing the index fails.
            File.WriteAllText(Path.Combine(root, "Atlas", "atlas.json"), "{ \"pages\": [");
            // A fresh log, so the missing page's warning cannot satisfy the check for the index's
            // warning.
            log = new RecordingLog();
            cache = new TextureCache(root, log);
            Assert.False(cache.HasAtlas);
            Assert.Contains(log.Warnings, w => w.Contains("atlas", StringComparison.Ordinal));
            var own = cache.Slot(cache.Acquire("Test/a"));
            // The size now comes from the picture's own file, as there is no index to read it
            // from.
            Assert.Equal(new Vector2(10, 6), new Vector2(own.Width, own.Height));
            Assert.True(own.Page >= 0); // packed here, as before there was an atlas
            cache.Dispose();
        }
        finally
        {
            CloseWindow();
            SetConfigFlags(0);
            Directory.Delete(root, recursive: true);
        }
    }
}
