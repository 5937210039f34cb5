using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tervalor.Engine.Rendering;

/// <summary>
/// Draws what the world shows in a range of sorting orders (<see cref="LowestOrder"/> to <see cref="HighestOrder"/>)
/// through pictures kept from frame to frame: the view is cut into square tiles of <see cref="TilePixels"/> screen
/// pixels, each drawn once into a render texture and then shown as one quad for as long as what it shows of the view
/// stays the same. Meant for many things standing still (a map with thousands of flags), whose overlapping pixels
/// would otherwise be blended again every frame.
/// <para>What shows is what would be drawn: a tile is used only while the items reaching into its visible part are
/// those it was drawn with (compared by their look: picture, corners, tint, text, order and depth), so anything that
/// changes, comes or goes in view has its tiles drawn anew, at most <see cref="BakesPerFrame"/> in one frame; the
/// others meanwhile draw their items as usual. Items of equal order and depth may come out in another order than
/// live, which the world's drawing allows anyway. The tiles line up with the screen's pixels (one texel per pixel),
/// and the view moves by whole pixels while they are in use.
/// Without a backend that draws into textures, with a turned camera, or over items clipped by a mask, everything is
/// drawn as usual.</para>
/// </summary>
public sealed class CachedLayer : Component
{
    public int LowestOrder;
    public int HighestOrder;

    /// <summary>Side of a tile in screen pixels.</summary>
    public int TilePixels = 256;

    /// <summary>Tiles drawn anew at most in one frame.</summary>
    public int BakesPerFrame = 4;

    internal TileCache? cache;

    /// <summary>Tiles shown instead of their items in the last frame drawn.</summary>
    public int TilesShown { get; internal set; }

    /// <summary>Tiles drawn anew in the last frame drawn.</summary>
    public int TilesDrawn { get; internal set; }

    /// <summary>Items of the range drawn as usual in the last frame drawn.</summary>
    public int ItemsDrawnLive { get; internal set; }

    protected override void OnEnabled() => Host.Rendering.Register(this);

    protected override void OnDisabled()
    {
        Host.Rendering.Unregister(this);
        cache?.Release();
        cache = null;
    }

    protected override void OnDestroyed()
    {
        cache?.Release();
        cache = null;
    }
}

/// <summary>The tiles of one <see cref="CachedLayer"/> and the frame's work on them.</summary>
internal sealed class TileCache(CachedLayer owner, IRenderTextures textures)
{
    private const int PageSize = 2048;
    private const int MaxPages = 4;
    private const int MaxVisibleTiles = 1024;

    private readonly List<RenderTexture> pages = [];
    private readonly Stack<(int Page, PixelRect Rect)> freeSlots = new();
    private readonly Dictionary<(int X, int Y), Tile> tiles = [];
    private readonly DrawLayer bake = new();
    private readonly List<(DrawItem Item, int Clip)> copies = [];
    private float density;
    private int tilePixels;
    private long frameNumber;

    // Per item of the frame's layer.
    private ItemInfo[] info = new ItemInfo[256];
    private bool[] drop = new bool[256];

    // Per visible tile (row-major over the visible range).
    private TileWork[] work = new TileWork[64];
    private int[] tileItems = new int[256];

    private enum TileState : byte
    {
        Live,
        Shown,
        Nothing,
    }

    private struct ItemInfo
    {
        public bool InRange;
        public Vector2 Min;
        public Vector2 Max;
        public ulong Hash;
        public int X0;
        public int Y0;
        public int X1;
        public int Y1;
    }

    private struct TileWork
    {
        public int Count;
        public int Start;
        public int Fill;
        public ulong VisibleSum;
        public int VisibleCount;
        public bool Clipped;
        public TileState State;
        public Tile? Tile;
    }

    private readonly record struct Record(ulong Hash, Vector2 Min, Vector2 Max);

    private sealed class Tile
    {
        public int Page = -1;
        public PixelRect Slot;
        public Sprite? Sprite;
        public readonly List<Record> Records = [];
        public long LastShown;
    }

    public void Release()
    {
        foreach (var page in pages)
            textures.Release(page);
        pages.Clear();
        freeSlots.Clear();
        tiles.Clear();
    }

    /// <summary>Puts the tiles in place of their items in this frame's world layer.</summary>
    public void Apply(DrawList list, Screen screen)
    {
        frameNumber++;
        owner.TilesShown = 0;
        owner.TilesDrawn = 0;
        owner.ItemsDrawnLive = 0;
        var view = list.View;
        if (!list.HasCamera || view.RotationDegrees != 0f || owner.TilePixels < 16 || owner.TilePixels > PageSize)
            return;
        var d = screen.Height / (2f * view.OrthographicSize);
        if (!(d > 0f) || !float.IsFinite(d))
            return;
        if (d != density || owner.TilePixels != tilePixels)
            Reset(d, owner.TilePixels);

        // The view moves in whole pixels, so that what is drawn live falls on the same pixels as the tiles' texels.
        var snappedX = (MathF.Round((view.Position.X * d) - (screen.Width / 2f)) + (screen.Width / 2f)) / d;
        var snappedY = (MathF.Round((view.Position.Y * d) + (screen.Height / 2f)) - (screen.Height / 2f)) / d;
        view = view with { Position = new Vector2(snappedX, snappedY) };
        list.View = view;

        var size = tilePixels / density;
        var pad = new Vector2(1f / density);
        var half = new Vector2(view.HalfWidth, view.OrthographicSize);
        var viewMin = view.Position - half - pad;
        var viewMax = view.Position + half + pad;
        var tx0 = (int)MathF.Floor(viewMin.X / size);
        var ty0 = (int)MathF.Floor(viewMin.Y / size);
        var nx = (int)MathF.Floor(viewMax.X / size) - tx0 + 1;
        var ny = (int)MathF.Floor(viewMax.Y / size) - ty0 + 1;
        if (nx <= 0 || ny <= 0 || nx * ny > MaxVisibleTiles)
            return;

        var layer = list.World;
        var items = layer.Items;
        var n = items.Length;
        if (info.Length < n)
        {
            info = new ItemInfo[Math.Max(n, info.Length * 2)];
            drop = new bool[info.Length];
        }
        var tileCount = nx * ny;
        if (work.Length < tileCount)
            work = new TileWork[Math.Max(tileCount, work.Length * 2)];
        Array.Clear(work, 0, tileCount);

        // Where each item of the range reaches, what it looks like, and what each tile's visible part holds.
        var total = 0;
        for (var i = 0; i < n; i++)
        {
            ref var it = ref info[i];
            ref readonly var item = ref items[i];
            it.InRange = item.SortingOrder >= owner.LowestOrder && item.SortingOrder <= owner.HighestOrder;
            if (!it.InRange)
                continue;
            var clipped = Describe(layer, item, ref it);
            it.X0 = Math.Max(tx0, (int)MathF.Floor(it.Min.X / size));
            it.Y0 = Math.Max(ty0, (int)MathF.Floor(it.Min.Y / size));
            it.X1 = Math.Min(tx0 + nx - 1, (int)MathF.Floor(it.Max.X / size));
            it.Y1 = Math.Min(ty0 + ny - 1, (int)MathF.Floor(it.Max.Y / size));
            for (var ty = it.Y0; ty <= it.Y1; ty++)
            {
                for (var tx = it.X0; tx <= it.X1; tx++)
                {
                    ref var w = ref work[((ty - ty0) * nx) + (tx - tx0)];
                    w.Count++;
                    total++;
                    w.Clipped |= clipped;
                    if (Visible(it.Min, it.Max, tx, ty, size, viewMin, viewMax))
                    {
                        w.VisibleSum += it.Hash;
                        w.VisibleCount++;
                    }
                }
            }
        }

        // Each tile's items, in drawing order.
        if (tileItems.Length < total)
            tileItems = new int[Math.Max(total, tileItems.Length * 2)];
        var start = 0;
        for (var t = 0; t < tileCount; t++)
        {
            work[t].Start = start;
            work[t].Fill = start;
            start += work[t].Count;
        }
        for (var i = 0; i < n; i++)
        {
            ref readonly var it = ref info[i];
            if (!it.InRange)
                continue;
            for (var ty = it.Y0; ty <= it.Y1; ty++)
            {
                for (var tx = it.X0; tx <= it.X1; tx++)
                    tileItems[work[((ty - ty0) * nx) + (tx - tx0)].Fill++] = i;
            }
        }

        // Which tiles show their picture: still right, or drawn anew now.
        var budget = owner.BakesPerFrame;
        for (var t = 0; t < tileCount; t++)
        {
            ref var w = ref work[t];
            var key = (tx0 + (t % nx), ty0 + (t / nx));
            // Nothing of it in view: whatever it holds cannot be seen.
            if (w.VisibleCount == 0)
            {
                w.State = TileState.Nothing;
                continue;
            }
            if (w.Clipped)
            {
                w.State = TileState.Live;
                continue;
            }
            tiles.TryGetValue(key, out var tile);
            if (tile != null && Matches(tile, key.Item1, key.Item2, size, viewMin, viewMax, w.VisibleSum, w.VisibleCount))
            {
                w.State = TileState.Shown;
            }
            else if (budget > 0 && Bake(layer, ref w, key, size, ref tile))
            {
                budget--;
                owner.TilesDrawn++;
                w.State = TileState.Shown;
            }
            else
            {
                w.State = TileState.Live;
                continue;
            }
            tile!.LastShown = frameNumber;
            w.Tile = tile;
        }

        // Items inside shown tiles go; those reaching from a shown tile into others are clipped to the others.
        copies.Clear();
        for (var i = 0; i < n; i++)
        {
            ref readonly var it = ref info[i];
            drop[i] = false;
            if (!it.InRange)
                continue;
            bool shown = false, live = false;
            for (var ty = it.Y0; ty <= it.Y1; ty++)
            {
                for (var tx = it.X0; tx <= it.X1; tx++)
                {
                    var state = work[((ty - ty0) * nx) + (tx - tx0)].State;
                    shown |= state == TileState.Shown;
                    live |= state == TileState.Live;
                }
            }
            // Out of view (no tile) or wholly inside shown tiles: drawn by nobody here.
            drop[i] = shown || !live;
            if (!live)
                continue;
            owner.ItemsDrawnLive++;
            if (!shown)
                continue;
            for (var ty = it.Y0; ty <= it.Y1; ty++)
            {
                for (var tx = it.X0; tx <= it.X1; tx++)
                {
                    if (work[((ty - ty0) * nx) + (tx - tx0)].State != TileState.Live)
                        continue;
                    var clip = layer.AddClip(new Vector2(tx * size, ty * size), new Vector2((tx + 1) * size, (ty + 1) * size));
                    copies.Add((items[i], clip));
                }
            }
        }
        layer.DropItems(drop.AsSpan(0, n));
        foreach (var (item, clip) in copies)
            layer.Copy(layer, item, clip);
        copies.Clear();

        for (var t = 0; t < tileCount; t++)
        {
            ref var w = ref work[t];
            if (w.State != TileState.Shown)
                continue;
            var tx = tx0 + (t % nx);
            var ty = ty0 + (t / nx);
            var sprite = w.Tile!.Sprite!;
            layer.AddRect(new Vector2(tx * size, (ty + 1) * size), new Vector2((tx + 1) * size, ty * size), sprite, sprite.UvMin,
                sprite.UvMax, Color.White, owner.LowestOrder, float.MaxValue);
            w.Tile = null;
            owner.TilesShown++;
        }
        layer.Sort();
    }

    private void Reset(float newDensity, int newTilePixels)
    {
        density = newDensity;
        if (newTilePixels != tilePixels)
        {
            foreach (var page in pages)
                textures.Release(page);
            pages.Clear();
        }
        tilePixels = newTilePixels;
        tiles.Clear();
        freeSlots.Clear();
        for (var p = 0; p < pages.Count; p++)
            AddSlots(p);
    }

    private void AddSlots(int page)
    {
        var perSide = PageSize / tilePixels;
        for (var y = perSide - 1; y >= 0; y--)
        {
            for (var x = perSide - 1; x >= 0; x--)
                freeSlots.Push((page, new PixelRect(x * tilePixels, y * tilePixels, tilePixels, tilePixels)));
        }
    }

    private static bool Visible(Vector2 min, Vector2 max, int tx, int ty, float size, Vector2 viewMin, Vector2 viewMax)
    {
        var x0 = MathF.Max(tx * size, viewMin.X);
        var x1 = MathF.Min((tx + 1) * size, viewMax.X);
        var y0 = MathF.Max(ty * size, viewMin.Y);
        var y1 = MathF.Min((ty + 1) * size, viewMax.Y);
        return max.X > x0 && min.X < x1 && max.Y > y0 && min.Y < y1;
    }

    private static bool Matches(Tile tile, int tx, int ty, float size, Vector2 viewMin, Vector2 viewMax, ulong sum, int count)
    {
        ulong s = 0;
        var c = 0;
        foreach (var r in tile.Records)
        {
            if (Visible(r.Min, r.Max, tx, ty, size, viewMin, viewMax))
            {
                s += r.Hash;
                c++;
            }
        }
        return s == sum && c == count;
    }

    private bool Bake(DrawLayer layer, ref TileWork w, (int X, int Y) key, float size, ref Tile? tile)
    {
        if (tile == null || tile.Page < 0)
        {
            if (!TakeSlot(out var page, out var slot))
                return false;
            tile ??= new Tile();
            tile.Page = page;
            tile.Slot = slot;
            tile.Sprite = pages[page].Sprite.Region("tile", slot);
            tiles[key] = tile;
        }
        bake.Clear();
        tile.Records.Clear();
        var items = layer.Items;
        for (var k = w.Start; k < w.Start + w.Count; k++)
        {
            var i = tileItems[k];
            bake.Copy(layer, items[i], -2);
            ref readonly var it = ref info[i];
            tile.Records.Add(new Record(it.Hash, it.Min, it.Max));
        }
        bake.Sort();
        var min = new Vector2(key.X * size, key.Y * size);
        textures.Draw(pages[tile.Page], tile.Slot, bake, min, min + new Vector2(size));
        bake.Clear();
        return true;
    }

    // A free place on a page: a new page while there may be more, else the tile shown longest ago.
    private bool TakeSlot(out int page, out PixelRect slot)
    {
        if (freeSlots.Count == 0 && pages.Count < MaxPages && textures.Create(PageSize, PageSize) is { } texture)
        {
            pages.Add(texture);
            AddSlots(pages.Count - 1);
        }
        if (freeSlots.TryPop(out var free))
        {
            (page, slot) = free;
            return true;
        }
        (int, int)? oldest = null;
        var oldestFrame = long.MaxValue;
        foreach (var (key, t) in tiles)
        {
            if (t.Page >= 0 && t.LastShown < frameNumber && t.LastShown < oldestFrame)
            {
                oldest = key;
                oldestFrame = t.LastShown;
            }
        }
        if (oldest is not { } k)
        {
            page = -1;
            slot = default;
            return false;
        }
        var gone = tiles[k];
        tiles.Remove(k);
        page = gone.Page;
        slot = gone.Slot;
        return true;
    }

    // Bounds and look of one item; true when it is clipped by a mask.
    private static bool Describe(DrawLayer layer, in DrawItem item, ref ItemInfo it)
    {
        var h = Seed;
        h = Mix(h, (uint)item.SortingOrder);
        h = Mix(h, item.Depth);
        if (item.Kind == DrawItemKind.Quad)
        {
            ref readonly var q = ref layer.QuadOf(item);
            it.Min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
            it.Max = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
            h = Mix(h, q.Sprite == null ? 0u : (uint)RuntimeHelpers.GetHashCode(q.Sprite));
            h = Mix(h, q.P0);
            h = Mix(h, q.P1);
            h = Mix(h, q.P2);
            h = Mix(h, q.P3);
            h = Mix(h, q.Uv0);
            h = Mix(h, q.Uv1);
            h = Mix(h, q.Uv2);
            h = Mix(h, q.Uv3);
            h = Mix(h, q.Tint);
            it.Hash = Finish(h);
            return q.Clip >= 0;
        }
        var t = layer.TextOf(item);
        // The box hangs down from its position; glyphs may run past it, so the bounds are generous.
        var lines = 1 + t.Text.AsSpan().Count('\n');
        var width = t.Wrap ? t.Size.X : MathF.Max(t.Size.X, t.Text.Length * t.FontSize);
        var height = MathF.Max(t.Size.Y, lines * t.FontSize * MathF.Max(1f, t.LineSpacing) * (t.Wrap ? 4f : 1f));
        var left = t.Horizontal switch
        {
            HorizontalAlign.Center => t.Position.X + ((t.Size.X - width) / 2f),
            HorizontalAlign.Right => t.Position.X + t.Size.X - width,
            _ => t.Position.X,
        };
        var padding = t.FontSize;
        var spill = height - t.Size.Y;
        it.Min = new Vector2(left - padding, t.Position.Y - t.Size.Y - spill - padding);
        it.Max = new Vector2(left + width + padding, t.Position.Y + spill + padding);
        h = Mix(h, (uint)string.GetHashCode(t.Text, StringComparison.Ordinal));
        h = Mix(h, t.Font == null ? 0u : (uint)string.GetHashCode(t.Font, StringComparison.Ordinal));
        h = Mix(h, t.Position);
        h = Mix(h, t.Size);
        h = Mix(h, t.FontSize);
        h = Mix(h, (uint)t.Horizontal | ((uint)t.Vertical << 8) | (t.Wrap ? 1u << 16 : 0u));
        h = Mix(h, t.LineSpacing);
        h = Mix(h, t.Color);
        it.Hash = Finish(h);
        return t.Clip >= 0;
    }

    private const ulong Seed = 0xCBF29CE484222325UL;

    private static ulong Mix(ulong h, uint v) => (h ^ v) * 0x100000001B3UL;

    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    private static ulong Mix(ulong h, Vector2 v) => Mix(Mix(h, v.X), v.Y);

    private static ulong Mix(ulong h, Color c) => Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);

    // Spreads the bits, so that sums of the hashes of different sets do not meet by chance.
    private static ulong Finish(ulong h)
    {
        h ^= h >> 30;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 27;
        h *= 0x94D049BB133111EBUL;
        return h ^ (h >> 31);
    }
}
