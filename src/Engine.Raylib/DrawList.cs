using System.Numerics;

namespace Tervalor.Engine.Raylib;

/// <summary>A colour with byte channels, straight (not premultiplied) alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba White = new(255, 255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0, 255);

    public static Rgba FromFloats(float r, float g, float b, float a) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// Four corners with texture coordinates, in the coordinates of the pass it is drawn in. A triangle is a quad
/// whose last two corners coincide. Corners go round the shape in one direction (either).
/// </summary>
public struct QuadVertices
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;

    /// <summary>An axis-aligned rectangle with a texture region (uv, y down).</summary>
    public static QuadVertices Rect(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax) => new()
    {
        P0 = min,
        P1 = new Vector2(max.X, min.Y),
        P2 = max,
        P3 = new Vector2(min.X, max.Y),
        Uv0 = uvMin,
        Uv1 = new Vector2(uvMax.X, uvMin.Y),
        Uv2 = uvMax,
        Uv3 = new Vector2(uvMin.X, uvMax.Y),
    };

    public readonly QuadVertices Transformed(in Matrix3x2 m) => this with
    {
        P0 = Vector2.Transform(P0, m),
        P1 = Vector2.Transform(P1, m),
        P2 = Vector2.Transform(P2, m),
        P3 = Vector2.Transform(P3, m),
    };
}

public enum TextAlign : byte { Start, Center, End }

/// <summary>A block of text laid out in a box, in the pass's coordinates (y down in the UI).</summary>
public sealed class TextItem
{
    public string Text = "";
    public string? Font;
    /// <summary>Top left corner of the text box.</summary>
    public Vector2 Position;
    public Vector2 Size;
    /// <summary>Font size in pass units (UI reference pixels, or world units in the world pass).</summary>
    public float FontSize = 32;
    public TextAlign Horizontal;
    public TextAlign Vertical;
    public bool Wrap;
    public float LineSpacing = 1f;
    public Rgba Color = Rgba.White;
}

public enum DrawPass : byte
{
    /// <summary>World units, y up, seen through the camera.</summary>
    World = 0,
    /// <summary>UI reference units (1920 × 1080 scaled to the window's height), y down.</summary>
    Screen = 1,
}

/// <summary>
/// One frame's drawing as the engine describes it: textured quads and texts with sort keys, clip rectangles,
/// and the pass they belong to. Reused frame after frame; nothing here allocates once its buffers have grown.
/// </summary>
public sealed class DrawList
{
    internal struct Entry
    {
        public long Key;
        public int Texture;     // -1 for text
        public uint Batch;      // the GL texture (atlas page) it draws from: equal keys group by it
        public int Seq;
        public int Index;       // into quads or texts
        public int Clip;        // -1 for none
        public DrawPass Pass;
    }

    internal struct Quad
    {
        public QuadVertices V;
        public Rgba Tint;
    }

    internal Entry[] Entries = new Entry[1024];
    internal Quad[] Quads = new Quad[1024];
    internal readonly List<TextItem> Texts = [];
    internal readonly List<(DrawPass Pass, Vector2 Min, Vector2 Max)> Clips = [];
    private readonly List<TextItem> textPool = [];
    private int textsUsed;

    public int Count { get; private set; }
    public int ClipCount => Clips.Count;
    internal int QuadCount { get; private set; }

    public void Clear()
    {
        Count = 0;
        QuadCount = 0;
        Texts.Clear();
        textsUsed = 0;
        Clips.Clear();
    }

    /// <summary>Adds a clip rectangle (axis-aligned in the pass's coordinates) and returns its id.</summary>
    public int AddClip(DrawPass pass, Vector2 min, Vector2 max)
    {
        Clips.Add((pass, Vector2.Min(min, max), Vector2.Max(min, max)));
        return Clips.Count - 1;
    }

    public void AddQuad(DrawPass pass, long sortKey, int texture, in QuadVertices v, Rgba tint, int clip = -1, uint batch = 0)
    {
        if (tint.A == 0) return;
        if (QuadCount == Quads.Length) Array.Resize(ref Quads, Quads.Length * 2);
        Quads[QuadCount] = new Quad { V = v, Tint = tint };
        Push(new Entry { Key = sortKey, Texture = texture, Batch = batch, Index = QuadCount++, Clip = clip, Pass = pass });
    }

    /// <summary>A text item from the list's own pool: fill it in; it is drawn at the given key.</summary>
    public TextItem AddText(DrawPass pass, long sortKey, int clip = -1)
    {
        if (textsUsed == textPool.Count) textPool.Add(new TextItem());
        var t = textPool[textsUsed++];
        t.Text = "";
        t.Font = null;
        t.Horizontal = t.Vertical = TextAlign.Start;
        t.Wrap = false;
        t.LineSpacing = 1f;
        t.Color = Rgba.White;
        Texts.Add(t);
        Push(new Entry { Key = sortKey, Texture = -1, Index = Texts.Count - 1, Clip = clip, Pass = pass });
        return t;
    }

    private void Push(Entry e)
    {
        if (Count == Entries.Length) Array.Resize(ref Entries, Entries.Length * 2);
        e.Seq = Count;
        Entries[Count++] = e;
    }

    /// <summary>
    /// Orders entries: pass, then sort key, then GL texture (so equal keys batch by atlas page), then submission. The engine hands
    /// its items over in order already, so the common case is one pass that finds nothing to do.
    /// </summary>
    internal void Sort()
    {
        var entries = Entries.AsSpan(0, Count);
        var order = default(EntryOrder);
        for (var i = 1; i < entries.Length; i++)
        {
            if (order.Compare(entries[i - 1], entries[i]) > 0)
            {
                entries.Sort(order);
                return;
            }
        }
    }

    private readonly struct EntryOrder : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            if (a.Pass != b.Pass) return a.Pass < b.Pass ? -1 : 1;
            if (a.Key != b.Key) return a.Key < b.Key ? -1 : 1;
            if (a.Batch != b.Batch) return a.Batch < b.Batch ? -1 : 1;
            return a.Seq.CompareTo(b.Seq);
        }
    }
}

/// <summary>Sort keys: within a pass, smaller keys are drawn first.</summary>
public static class SortKey
{
    /// <summary>
    /// A world sprite: sorting order first; within one order, larger depth z first (smaller z is nearer and drawn later).
    /// </summary>
    public static long World(int sortingOrder, float z)
    {
        var bits = BitConverter.SingleToUInt32Bits(z);
        // Order-preserving map of float bits to unsigned, then reversed so larger z sorts first.
        var ordered = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return ((long)sortingOrder << 32) | (uint)~ordered;
    }

    /// <summary>UI: drawn in hierarchy order; canvases by their sorting order first.</summary>
    public static long Screen(int canvasOrder, int hierarchyIndex) => ((long)canvasOrder << 32) | (uint)hierarchyIndex;
}
