using System.Numerics;

namespace Tervalor.Engine.Rendering;

/// <summary>
/// One textured four-cornered shape. Corners go round the picture: <see cref="P0"/> is where the texture's
/// <see cref="Uv0"/> lands (normally the picture's top left), then top right, bottom right, bottom left. A
/// mirrored sprite keeps that order, so its corners run the other way round (draw without back-face culling). A
/// triangle is a quad whose last two corners coincide.
/// </summary>
public struct DrawQuad
{
    /// <summary>The texture's source; null draws <see cref="Tint"/> as a plain colour.</summary>
    public Sprite? Sprite;

    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;

    /// <summary>Texture coordinates of the corners, 0..1 over the whole texture, rows down.</summary>
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    /// <summary>Multiplies the texture; its alpha blends (straight alpha).</summary>
    public Color Tint;

    /// <summary>Index of a clip rectangle of the same layer, or -1.</summary>
    public int Clip;

    /// <summary>Resource path of the texture, or null for a plain colour.</summary>
    public readonly string? TexturePath => Sprite?.TexturePath;
}

public enum HorizontalAlign : byte
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign : byte
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A run of text laid out in a box. Pooled by its layer: fill it in, keep no reference after the frame.</summary>
public sealed class DrawText
{
    public string Text = "";

    /// <summary>Resource path of the font; null: the backend's default font.</summary>
    public string? Font;

    /// <summary>Top left corner of the box (screen layer: y down). In the world layer the box hangs down from it.</summary>
    public Vector2 Position;

    public Vector2 Size;

    /// <summary>Line height in the layer's units (UI reference pixels on screen, world units in the world).</summary>
    public float FontSize = 32f;

    public HorizontalAlign Horizontal;
    public VerticalAlign Vertical;
    public bool Wrap;
    public float LineSpacing = 1f;
    public Color Color = Color.White;

    /// <summary>Index of a clip rectangle of the same layer, or -1.</summary>
    public int Clip = -1;

    internal void Reset()
    {
        Text = "";
        Font = null;
        Position = default;
        Size = default;
        FontSize = 32f;
        Horizontal = HorizontalAlign.Left;
        Vertical = VerticalAlign.Top;
        Wrap = false;
        LineSpacing = 1f;
        Color = Color.White;
        Clip = -1;
    }

    // Next to Reset, so that a new field is copied wherever it is cleared.
    internal void CopyFrom(DrawText other)
    {
        Text = other.Text;
        Font = other.Font;
        Position = other.Position;
        Size = other.Size;
        FontSize = other.FontSize;
        Horizontal = other.Horizontal;
        Vertical = other.Vertical;
        Wrap = other.Wrap;
        LineSpacing = other.LineSpacing;
        Color = other.Color;
        Clip = other.Clip;
    }
}

public enum DrawItemKind : byte
{
    Quad,
    Text,
}

/// <summary>One entry of a layer's drawing order: what to draw (an index into the layer's quads or texts) and its
/// sort key. Order: <see cref="SortingOrder"/> up, then <see cref="Depth"/> down (smaller z is nearer and drawn
/// later), then submission order.</summary>
public readonly struct DrawItem(DrawItemKind kind, int index, int sortingOrder, float depth, int sequence)
    : IComparable<DrawItem>
{
    public readonly DrawItemKind Kind = kind;
    public readonly int Index = index;
    public readonly int SortingOrder = sortingOrder;
    public readonly float Depth = depth;
    public readonly int Sequence = sequence;

    public int CompareTo(DrawItem other)
    {
        if (SortingOrder != other.SortingOrder)
            return SortingOrder < other.SortingOrder ? -1 : 1;
        if (Depth != other.Depth)
            return Depth > other.Depth ? -1 : 1;
        return Sequence.CompareTo(other.Sequence);
    }
}

/// <summary>An axis-aligned clip rectangle in a layer's coordinates.</summary>
public readonly record struct ClipRect(Vector2 Min, Vector2 Max)
{
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}

/// <summary>
/// Quads and texts of one coordinate space with their sort keys. Buffers grow and are reused: adding allocates
/// nothing once they are big enough. After <see cref="Sort"/>, <see cref="Items"/> is the drawing order.
/// </summary>
public sealed class DrawLayer
{
    private DrawQuad[] quads = new DrawQuad[256];
    private DrawItem[] items = new DrawItem[256];
    private readonly List<DrawText> textPool = [];
    private readonly List<DrawText> texts = [];
    private readonly List<ClipRect> clips = [];
    private int quadCount;
    private int itemCount;
    private bool sorted = true;

    public int QuadCount => quadCount;

    public int TextCount => texts.Count;

    public int ItemCount => itemCount;

    /// <summary>Quads in submission order (index them through <see cref="Items"/> for drawing order).</summary>
    public ReadOnlySpan<DrawQuad> Quads => quads.AsSpan(0, quadCount);

    public IReadOnlyList<DrawText> Texts => texts;

    public IReadOnlyList<ClipRect> Clips => clips;

    /// <summary>Drawing order (sorted once <see cref="Sort"/> ran).</summary>
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, itemCount);

    public ref readonly DrawQuad QuadOf(in DrawItem item) => ref quads[item.Index];

    public DrawText TextOf(in DrawItem item) => texts[item.Index];

    public void Clear()
    {
        // Drop sprite references so unloaded assets are not kept alive by a stale frame.
        Array.Clear(quads, 0, quadCount);
        quadCount = 0;
        itemCount = 0;
        texts.Clear();
        clips.Clear();
        sorted = true;
    }

    /// <summary>Adds a clip rectangle and returns its index for <see cref="DrawQuad.Clip"/> and <see cref="DrawText.Clip"/>.</summary>
    public int AddClip(Vector2 min, Vector2 max)
    {
        clips.Add(new ClipRect(Vector2.Min(min, max), Vector2.Max(min, max)));
        return clips.Count - 1;
    }

    /// <summary>Adds a quad; fully transparent ones are dropped. Returns its index, or -1 when dropped.</summary>
    public int AddQuad(in DrawQuad quad, int sortingOrder, float depth = 0f)
    {
        if (quad.Tint.A <= 0f)
            return -1;
        if (quadCount == quads.Length)
            Array.Resize(ref quads, quads.Length * 2);
        quads[quadCount] = quad;
        Push(new DrawItem(DrawItemKind.Quad, quadCount, sortingOrder, depth, itemCount));
        return quadCount++;
    }

    /// <summary>An axis-aligned rectangle with a texture region (rows of the texture go down).</summary>
    public int AddRect(Vector2 topLeft, Vector2 bottomRight, Sprite? sprite, Vector2 uvMin, Vector2 uvMax, Color tint,
        int sortingOrder, float depth = 0f, int clip = -1)
    {
        var q = new DrawQuad
        {
            Sprite = sprite,
            P0 = topLeft,
            P1 = new Vector2(bottomRight.X, topLeft.Y),
            P2 = bottomRight,
            P3 = new Vector2(topLeft.X, bottomRight.Y),
            Uv0 = uvMin,
            Uv1 = new Vector2(uvMax.X, uvMin.Y),
            Uv2 = uvMax,
            Uv3 = new Vector2(uvMin.X, uvMax.Y),
            Tint = tint,
            Clip = clip,
        };
        return AddQuad(q, sortingOrder, depth);
    }

    /// <summary>A pooled text run drawn at this key: fill in its fields (they start at their defaults).</summary>
    public DrawText AddText(int sortingOrder, float depth = 0f)
    {
        DrawText t;
        if (texts.Count < textPool.Count)
        {
            t = textPool[texts.Count];
            t.Reset();
        }
        else
        {
            t = new DrawText();
            textPool.Add(t);
        }
        texts.Add(t);
        Push(new DrawItem(DrawItemKind.Text, texts.Count - 1, sortingOrder, depth, itemCount));
        return t;
    }

    /// <summary>Makes this layer the part of <paramref name="source"/> (sorted or not) that draws at
    /// <paramref name="highestOrder"/> or below, in the same order; the clip rectangles are all kept.</summary>
    public void CopyFrom(DrawLayer source, int highestOrder)
    {
        ArgumentNullException.ThrowIfNull(source);
        Clear();
        foreach (var clip in source.clips)
            clips.Add(clip);
        var from = source.Items;
        for (var i = 0; i < from.Length; i++)
        {
            if (from[i].SortingOrder <= highestOrder)
                Copy(source, from[i], -2);
        }
        sorted = source.sorted;
    }

    /// <summary>Adds a copy of one of <paramref name="source"/>'s items at its key; <paramref name="clip"/> -2 keeps
    /// the item's own clip index, any other value replaces it.</summary>
    internal void Copy(DrawLayer source, in DrawItem item, int clip)
    {
        if (item.Kind == DrawItemKind.Quad)
        {
            var q = source.QuadOf(item);
            if (clip != -2)
                q.Clip = clip;
            AddQuad(q, item.SortingOrder, item.Depth);
            return;
        }
        var t = source.TextOf(item);
        var copy = AddText(item.SortingOrder, item.Depth);
        copy.CopyFrom(t);
        if (clip != -2)
            copy.Clip = clip;
    }

    /// <summary>Drops the items marked in <paramref name="drop"/> (one flag per entry of <see cref="Items"/>),
    /// keeping the others in their order.</summary>
    internal void DropItems(ReadOnlySpan<bool> drop)
    {
        var n = 0;
        for (var i = 0; i < itemCount; i++)
        {
            if (!drop[i])
                items[n++] = items[i];
        }
        itemCount = n;
    }

    private void Push(in DrawItem item)
    {
        if (itemCount == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = item;
        sorted = false;
    }

    /// <summary>Puts <see cref="Items"/> in drawing order (stable: equal keys keep submission order).</summary>
    public void Sort()
    {
        if (sorted)
            return;
        // DrawItem is IComparable, so the default sort needs no comparer object and allocates nothing.
        Array.Sort(items, 0, itemCount);
        sorted = true;
    }
}

/// <summary>What the main camera shows this frame (see <see cref="Camera"/>).</summary>
/// <param name="Position">World point at the centre of the view.</param>
/// <param name="OrthographicSize">Half the view's height in world units.</param>
/// <param name="Aspect">Width over height of the screen.</param>
/// <param name="RotationDegrees">Counter-clockwise turn of the camera about the view axis.</param>
public readonly record struct CameraView(Vector2 Position, float OrthographicSize, float Aspect, float RotationDegrees,
    Color Background)
{
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The view used when a scene has no camera: origin, size 5, black.</summary>
    public static CameraView Default(float aspect) => new(Vector2.Zero, 5f, aspect, 0f, Color.Black);
}

/// <summary>
/// A frame's drawing as the engine describes it, for the backend to draw as is.
/// <para><see cref="World"/>: world units (x right, y up) seen through <see cref="View"/>; sprites, particles,
/// world-space texts.</para>
/// <para><see cref="Screen"/>: UI reference units (1920 × 1080 scaled to the screen's height, origin at the
/// top left, y down), drawn over the world; <see cref="DrawItem.SortingOrder"/> is the canvas order, the
/// submission order follows the hierarchy, clip rectangles come from masks and scroll views.</para>
/// Built once per frame by <see cref="RenderingModule"/> (sprites, then particles, then the contributors such
/// as the UI, in their order); the lists are sorted when the build ends.
/// </summary>
public sealed class DrawList
{
    public DrawLayer World { get; } = new();

    public DrawLayer Screen { get; } = new();

    public CameraView View { get; set; } = CameraView.Default(16f / 9f);

    /// <summary>True when a camera was found; without one the backend clears to <see cref="CameraView.Background"/>.</summary>
    public bool HasCamera { get; set; }

    /// <summary>The frame it was built for (<see cref="Time.FrameCount"/>).</summary>
    public long Frame { get; internal set; } = -1;

    public void Clear()
    {
        World.Clear();
        Screen.Clear();
        HasCamera = false;
    }

    public void Sort()
    {
        World.Sort();
        Screen.Sort();
    }
}
