using System.Numerics;

namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>What drawing one frame took, for the benchmark and the log.</summary>
public struct DrawStats
{
    public int Quads;
    public int Texts;
    public int Culled;
    /// <summary>Quads left out because opaque pixels drawn later cover them.</summary>
    public int Hidden;
    /// <summary>Texture, blend or clip changes: an upper bound of the draw calls sent to the driver.</summary>
    public int Batches;
}

/// <summary>
/// Draws a <see cref="DrawList"/> through rlgl: sorted by pass and key, consecutive quads with one texture in
/// one batch, quads outside the window skipped. Call between BeginDrawing and EndDrawing.
/// </summary>
public sealed class QuadRenderer(TextureCache textures, FontCache fonts)
{
    private readonly List<string> lines = [];
    private readonly Dictionary<(string Text, uint Font, int Px, int Width), Line[]> layouts = [];
    private int fontGeneration;

    public Matrix3x2 WorldToWindow { get; set; } = Matrix3x2.Identity;

    /// <summary>
    /// Draws every quad blended in the engine's exact order, with none of the shortcuts below: the reference the
    /// window tests compare the quick drawing with. Off for play.
    /// </summary>
    public bool Plain { get; set; }

    /// <summary>Opaque quads at least this part of the view are drawn without blending: on a software renderer
    /// blending reads every pixel back, and switching it costs a flush, so only big ones (sky, hills) gain.</summary>
    public const float UnblendedShare = 1f / 16f;
    public ViewLayout Layout { get; set; } = ViewLayout.Compute(1280, 720);

    /// <summary>
    /// When set, each drawn quad's window area (clipped to the view) is added up per picture and per blend mode:
    /// where a software renderer's fill goes. Off for play.
    /// </summary>
    public PixelCoverage? Coverage { get; set; }

    /// <summary>Entries ahead that a draw may be pulled forward over to join the batch of an earlier one.</summary>
    public const int PullWindow = 96;

    // Per entry of the sorted list: corners in window pixels, bounds, what it batches by, whether it is drawn.
    private QuadVertices[] corners = new QuadVertices[1024];
    private RectF4[] bounds = new RectF4[1024];
    private long[] stateKeys = new long[1024];
    private bool[] culled = new bool[1024];
    private bool[] emitted = new bool[1024];
    private bool[] hidden = new bool[1024];
    // Per column band of the view, from the bottom up: the highest row from which every pixel down to the view's
    // bottom is covered by opaque pixels drawn later (filled from the last draw back).
    private int[] horizon = new int[512];
    private int[] order = new int[1024];
    // Per entry: the grid rows it touches (first in the low half, last in the high) and its columns as bits;
    // and the next entry drawn with the same state, or −1.
    private int[] cellRows = new int[1024];
    private uint[] cellColumns = new uint[1024];
    private int[] nextSame = new int[1024];
    private readonly Dictionary<long, int> laterOfKey = [];
    private readonly uint[] covered = new uint[GridRows];

    private const int GridColumns = 32;
    private const int GridRows = 18;

    private readonly record struct RectF4(float X0, float Y0, float X1, float Y1);

    /// <summary>True when the last frame left out the clear: its first draw painted every pixel of the window.</summary>
    public bool SkippedClear { get; private set; }

    /// <summary>
    /// Draws the list; with <paramref name="only"/>, just that pass. <paramref name="clear"/> clears the window
    /// first, unless the first thing drawn is an opaque picture drawn unblended over the whole window (the sky):
    /// on a software renderer clearing is a pass over every pixel that the sky overwrites anyway.
    /// </summary>
    public DrawStats Render(DrawList list, DrawPass? only = null, Action? clear = null)
    {
        var stats = default(DrawStats);
        Coverage?.BeginFrame();
        list.Sort();
        var vp = Layout.Viewport;
        SkippedClear = false;
        if (vp.IsEmpty || list.Count == 0)
        {
            clear?.Invoke();
            return stats;
        }

        var screen = CameraView.ScreenToWindow(Layout);
        var count = Prepare(list, only, screen, vp, ref stats);
        if (clear != null)
        {
            // Looked at before the trimming: what it takes off the first draw, later opaque rows cover.
            if (!Plain && count > 0 && CoversWindow(list, order[0], vp)) SkippedClear = true;
            else clear();
        }
        if (!Plain) Occlude(list, count, vp);
        Rlgl.DisableBackfaceCulling(); // mirrored sprites turn their corners round
        int currentTexture = int.MinValue, currentClip = int.MinValue;
        var currentPass = (DrawPass)255;
        bool inQuads = false, premultiplied = false, scissoring = false, blending = true;
        var unblendedArea = Plain ? float.PositiveInfinity : vp.Width * (float)vp.Height * UnblendedShare;
        var fullWindow = vp.X == 0 && vp.Y == 0 && vp.Width == GetScreenWidth() && vp.Height == GetScreenHeight();

        BeginBlendMode(BlendMode.AlphaPremultiply);
        premultiplied = true;
        for (var k = 0; k < count; k++)
        {
            var i = order[k];
            ref var e = ref list.Entries[i];
            var m = e.Pass == DrawPass.World ? WorldToWindow : screen;
            if (e.Clip != currentClip || (e.Clip >= 0 && e.Pass != currentPass))
            {
                // A scissor change sends the batch; unclipped items in a window without bars need none.
                EndQuads(ref inQuads);
                var needed = e.Clip >= 0 || !fullWindow;
                if (needed || scissoring)
                {
                    if (needed) ApplyClip(list, e.Clip, m, vp);
                    else EndScissorMode();
                    scissoring = needed;
                    currentTexture = int.MinValue;
                    stats.Batches++;
                }
                currentClip = e.Clip;
            }
            currentPass = e.Pass;

            if (e.Texture < 0)
            {
                EndQuads(ref inQuads);
                SetBlending(true, ref blending, ref stats);
                DrawTextItem(list.Texts[e.Index], m, ref premultiplied, ref stats);
                // Glyphs leave their font's texture bound; on the interface page that is the panels' texture too.
                var font = (uint)(stateKeys[i] & 0xFFFF_FFFF);
                currentTexture = font != 0 ? (int)font : int.MinValue;
                stats.Texts++;
                continue;
            }

            if (hidden[i])
            {
                stats.Hidden++;
                continue;
            }
            ref var q = ref list.Quads[e.Index];
            ref var v = ref corners[i];
            var r = bounds[i];

            if (!premultiplied)
            {
                EndQuads(ref inQuads);
                EndBlendMode();
                BeginBlendMode(BlendMode.AlphaPremultiply);
                premultiplied = true;
                currentTexture = int.MinValue;
                stats.Batches++;
            }
            var slot = textures.Slot(e.Texture);
            var unblended = Unblended(slot, q.Tint, r, unblendedArea);
            if (unblended == blending)
            {
                EndQuads(ref inQuads);
                SetBlending(!unblended, ref blending, ref stats);
                currentTexture = int.MinValue;
            }
            // A smooth picture drawn whole and unblended comes from its own copy, sampled by the nearest texel.
            var nearest = unblended && slot.NearestTextureId != 0;
            var texture = nearest ? slot.NearestTextureId : slot.TextureId;
            if ((int)texture != currentTexture)
            {
                EndQuads(ref inQuads);
                Rlgl.SetTexture(texture);
                currentTexture = (int)texture;
                stats.Batches++;
            }
            if (!inQuads)
            {
                Rlgl.Begin(DrawMode.Quads);
                inQuads = true;
            }
            // Room for the next 64 quads, asked once per 64: each call into raylib costs, and a full batch is sent
            // (keeping texture and mode) when it would overflow.
            if ((stats.Quads & 63) == 0) Rlgl.CheckRenderBatchLimit(4 * 64);
            // Premultiplied tint, to match the textures.
            var t = q.Tint;
            int a = t.A;
            Rlgl.Color4ub((byte)(t.R * a / 255), (byte)(t.G * a / 255), (byte)(t.B * a / 255), t.A);
            Vector2 o = nearest ? Vector2.Zero : slot.UvOffset, sc = nearest ? Vector2.One : slot.UvScale;
            Rlgl.TexCoord2f(o.X + v.Uv0.X * sc.X, o.Y + v.Uv0.Y * sc.Y); Rlgl.Vertex2f(v.P0.X, v.P0.Y);
            Rlgl.TexCoord2f(o.X + v.Uv1.X * sc.X, o.Y + v.Uv1.Y * sc.Y); Rlgl.Vertex2f(v.P1.X, v.P1.Y);
            Rlgl.TexCoord2f(o.X + v.Uv2.X * sc.X, o.Y + v.Uv2.Y * sc.Y); Rlgl.Vertex2f(v.P2.X, v.P2.Y);
            Rlgl.TexCoord2f(o.X + v.Uv3.X * sc.X, o.Y + v.Uv3.Y * sc.Y); Rlgl.Vertex2f(v.P3.X, v.P3.Y);
            stats.Quads++;
            Coverage?.Add(e.Texture, Area(v, vp), !unblended);
        }
        EndQuads(ref inQuads);
        SetBlending(true, ref blending, ref stats);
        Rlgl.SetTexture(0);
        EndBlendMode();
        if (scissoring) EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        return stats;
    }

    /// <summary>An opaque upright quad drawn unblended, unclipped, over every pixel of a window without bars.</summary>
    private bool CoversWindow(DrawList list, int i, PixelRect vp)
    {
        ref var e = ref list.Entries[i];
        if (e.Texture < 0 || e.Clip >= 0) return false;
        if (vp.X != 0 || vp.Y != 0 || vp.Width != GetScreenWidth() || vp.Height != GetScreenHeight()) return false;
        var r = bounds[i];
        if (r.X0 > 0 || r.Y0 > 0 || r.X1 < vp.Width || r.Y1 < vp.Height) return false;
        if (!Upright(corners[i], out _, out _)) return false;
        var area = vp.Width * (float)vp.Height * UnblendedShare;
        return Unblended(textures.Slot(e.Texture), list.Quads[e.Index].Tint, r, area);
    }

    /// <summary>A quad's area in window pixels, the part outside the view taken off in the share of its bounds.</summary>
    private static float Area(in QuadVertices v, PixelRect vp)
    {
        var r = new RectF4(MathF.Min(MathF.Min(v.P0.X, v.P1.X), MathF.Min(v.P2.X, v.P3.X)), MathF.Min(MathF.Min(v.P0.Y, v.P1.Y), MathF.Min(v.P2.Y, v.P3.Y)),
            MathF.Max(MathF.Max(v.P0.X, v.P1.X), MathF.Max(v.P2.X, v.P3.X)), MathF.Max(MathF.Max(v.P0.Y, v.P1.Y), MathF.Max(v.P2.Y, v.P3.Y)));
        var area = 0.5f * MathF.Abs(((v.P0.X - v.P2.X) * (v.P1.Y - v.P3.Y)) - ((v.P1.X - v.P3.X) * (v.P0.Y - v.P2.Y)));
        var boxArea = (r.X1 - r.X0) * (r.Y1 - r.Y0);
        if (boxArea <= 0) return 0;
        var w = MathF.Min(r.X1, vp.X + vp.Width) - MathF.Max(r.X0, vp.X);
        var h = MathF.Min(r.Y1, vp.Y + vp.Height) - MathF.Max(r.Y0, vp.Y);
        return w <= 0 || h <= 0 ? 0 : area * (w * h / boxArea);
    }

    private static bool Unblended(in TextureCache.TextureSlot slot, Rgba tint, RectF4 r, float unblendedArea) =>
        slot.Opaque && tint.A == 255 && (r.X1 - r.X0) * (r.Y1 - r.Y0) >= unblendedArea;

    /// <summary>
    /// Works out each entry's corners and bounds in window pixels, culls what lies outside the view, and fills
    /// <see cref="order"/> with the drawing order: the sorted order, except that a draw is pulled forward to join
    /// the batch of an earlier one with the same texture and state when it overlaps none of the draws it passes.
    /// Draws that do not overlap may go in either order, so the picture is the same; a switch of texture (a draw
    /// call on a software renderer) is saved each time. Returns how many entries are drawn.
    /// </summary>
    private int Prepare(DrawList list, DrawPass? only, in Matrix3x2 screen, PixelRect vp, ref DrawStats stats)
    {
        var n = list.Count;
        if (corners.Length < n)
        {
            var size = Math.Max(n, corners.Length * 2);
            corners = new QuadVertices[size];
            bounds = new RectF4[size];
            stateKeys = new long[size];
            culled = new bool[size];
            emitted = new bool[size];
            hidden = new bool[size];
            order = new int[size];
            cellRows = new int[size];
            cellColumns = new uint[size];
            nextSame = new int[size];
        }
        float vx0 = vp.X, vy0 = vp.Y, vx1 = vp.X + vp.Width, vy1 = vp.Y + vp.Height;
        var unblendedArea = Plain ? float.PositiveInfinity : vp.Width * (float)vp.Height * UnblendedShare;
        for (var i = 0; i < n; i++)
        {
            ref var e = ref list.Entries[i];
            emitted[i] = false;
            if (only is DrawPass p && e.Pass != p)
            {
                culled[i] = true;
                continue;
            }
            var m = e.Pass == DrawPass.World ? WorldToWindow : screen;
            if (e.Texture < 0)
            {
                culled[i] = false;
                bounds[i] = TextBounds(list.Texts[e.Index], m, out var fontTexture);
                stateKeys[i] = Key(e, 1L << 36 | fontTexture);
                continue;
            }
            ref var q = ref list.Quads[e.Index];
            var v = q.V.Transformed(m);
            var minX = MathF.Min(MathF.Min(v.P0.X, v.P1.X), MathF.Min(v.P2.X, v.P3.X));
            var maxX = MathF.Max(MathF.Max(v.P0.X, v.P1.X), MathF.Max(v.P2.X, v.P3.X));
            var minY = MathF.Min(MathF.Min(v.P0.Y, v.P1.Y), MathF.Min(v.P2.Y, v.P3.Y));
            var maxY = MathF.Max(MathF.Max(v.P0.Y, v.P1.Y), MathF.Max(v.P2.Y, v.P3.Y));
            if (maxX < vx0 || minX > vx1 || maxY < vy0 || minY > vy1)
            {
                culled[i] = true;
                stats.Culled++;
                continue;
            }
            culled[i] = false;
            corners[i] = v;
            var r = new RectF4(minX, minY, maxX, maxY);
            bounds[i] = r;
            var slot = textures.Slot(e.Texture);
            var unblended = Unblended(slot, q.Tint, r, unblendedArea);
            stateKeys[i] = Key(e, (unblended ? 1L << 37 : 0) | (unblended && slot.NearestTextureId != 0 ? slot.NearestTextureId : slot.TextureId));
        }

        var count = 0;
        if (Plain)
        {
            for (var i = 0; i < n; i++)
            {
                if (!culled[i]) order[count++] = i;
            }
            return count;
        }
        float cellW = vp.Width / (float)GridColumns, cellH = vp.Height / (float)GridRows;
        laterOfKey.Clear();
        for (var i = n - 1; i >= 0; i--)
        {
            if (culled[i]) continue;
            Cells(bounds[i], vx0, vy0, cellW, cellH, out var c0, out var c1, out var r0, out var r1);
            cellColumns[i] = c1 >= 31 ? ~0u << c0 : ((1u << (c1 + 1)) - 1) & (~0u << c0);
            cellRows[i] = r0 | (r1 << 16);
            nextSame[i] = laterOfKey.TryGetValue(stateKeys[i], out var later) ? later : -1;
            laterOfKey[stateKeys[i]] = i;
        }
        for (var i = 0; i < n; i++)
        {
            if (emitted[i] || culled[i]) continue;
            order[count++] = i;
            emitted[i] = true;
            var candidate = NextCandidate(i);
            if (candidate < 0) continue;
            Array.Clear(covered);
            var scanned = 0;
            var pass = list.Entries[i].Pass;
            // Past the last entry that shares this state nothing more can join; the scan stops there.
            for (var j = i + 1; j < n && scanned < PullWindow && candidate >= 0; j++)
            {
                if (emitted[j] || culled[j]) continue;
                if (list.Entries[j].Pass != pass) break;
                scanned++;
                var columns = cellColumns[j];
                int r0 = cellRows[j] & 0xFFFF, r1 = cellRows[j] >> 16;
                var blocked = false;
                for (var row = r0; row <= r1; row++)
                {
                    if ((covered[row] & columns) != 0)
                    {
                        blocked = true;
                        break;
                    }
                }
                if (j == candidate)
                {
                    candidate = NextCandidate(j);
                    if (!blocked)
                    {
                        order[count++] = j;
                        emitted[j] = true;
                        continue;
                    }
                }
                // It stays behind: nothing after it that overlaps it may pass it.
                for (var row = r0; row <= r1; row++) covered[row] |= columns;
            }
        }
        return count;
    }

    private int NextCandidate(int i)
    {
        var j = nextSame[i];
        while (j >= 0 && emitted[j]) j = nextSame[j];
        return j;
    }

    /// <summary>Columns of the view per band of <see cref="horizon"/>.</summary>
    private const int BandWidth = 4;

    /// <summary>Quads smaller than this share of the view neither hide nor are trimmed: not worth the looking.</summary>
    public const float OcclusionShare = 1f / 256f;

    /// <summary>
    /// Takes off what later opaque pixels cover: walking the drawing order back, each upright quad is cut off at
    /// the line below which everything is covered by opaque rows of quads drawn after it (ground over the fills
    /// under it, hills over the sky), and dropped when nothing of it is left. The cut runs along pixel rows and the
    /// texture coordinates are cut with it, so every pixel still drawn gets the colour it had.
    /// </summary>
    private void Occlude(DrawList list, int count, PixelRect vp)
    {
        var bands = (vp.Width + BandWidth - 1) / BandWidth;
        if (horizon.Length < bands) horizon = new int[bands];
        var bottom = vp.Y + vp.Height;
        Array.Fill(horizon, bottom, 0, bands);
        var least = vp.Width * (float)vp.Height * OcclusionShare;
        for (var k = count - 1; k >= 0; k--)
        {
            var i = order[k];
            hidden[i] = false;
            ref var e = ref list.Entries[i];
            var r = bounds[i];
            if (e.Texture < 0 || (r.X1 - r.X0) * (r.Y1 - r.Y0) < least) continue;
            ref var v = ref corners[i];
            var upright = Upright(v, out var top, out var low);
            var slot = textures.Slot(e.Texture);
            if (upright && slot.Content != ContentBox.Whole && WithinPicture(v))
            {
                // Clear margins add nothing: the quad shrinks to the picture's content.
                if (!Crop(ref v, slot.Content))
                {
                    hidden[i] = true;
                    continue;
                }
                upright = Upright(v, out top, out low);
                r = BoundsOf(v);
            }
            // Bands the quad touches: below the highest horizon among them it is covered.
            var b0 = Math.Clamp((int)MathF.Floor((r.X0 - vp.X) / BandWidth), 0, bands - 1);
            var b1 = Math.Clamp((int)MathF.Floor((r.X1 - vp.X) / BandWidth), 0, bands - 1);
            var cut = 0;
            for (var b = b0; b <= b1; b++) cut = Math.Max(cut, horizon[b]);
            if (cut <= r.Y0)
            {
                hidden[i] = true;
                continue;
            }
            if (upright && cut < r.Y1) Trim(ref v, top, low, cut);

            // Its opaque rows, if they reach down to what is covered already, raise the horizon over its columns.
            ref var q = ref list.Quads[e.Index];
            if (!upright || e.Clip >= 0 || q.Tint.A != 255) continue;
            var rows = slot.Rows;
            if (rows.IsEmpty || !WithinPicture(v)) continue;
            float vTop = top.Uv.Y, vLow = low.Uv.Y;
            if (vTop == vLow) continue;
            float y0 = ToY(rows.Top), y1 = ToY(rows.Bottom);
            if (y0 > y1) (y0, y1) = (y1, y0);
            y0 = Math.Max(y0, top.Y);
            y1 = Math.Min(y1, low.Y);
            // Rows whose centres lie inside [y0, y1): the first is ceil(y0 − ½), the last floor(y1 − ½); kept inside.
            var firstRow = (int)MathF.Ceiling(y0 - 0.5f + 0.001f);
            var lastRow = (int)MathF.Floor(y1 - 0.5f - 0.001f);
            if (lastRow < firstRow) continue;
            // Columns likewise; a band is raised only when all its columns are covered.
            var c0 = (int)MathF.Ceiling(r.X0 - 0.5f + 0.001f) - vp.X;
            var c1 = (int)MathF.Floor(r.X1 - 0.5f - 0.001f) - vp.X;
            var first = Math.Max(0, (c0 + BandWidth - 1) / BandWidth);
            var last = Math.Min(bands - 1, ((c1 + 1) / BandWidth) - 1);
            for (var b = first; b <= last; b++)
            {
                if (lastRow + 1 >= horizon[b] && firstRow < horizon[b]) horizon[b] = firstRow;
            }

            float ToY(float pictureV) => top.Y + ((pictureV - vTop) / (vLow - vTop) * (low.Y - top.Y));
        }
    }

    private readonly record struct Edge(float Y, Vector2 Uv);

    /// <summary>
    /// True for a rectangle upright in the window whose texture rows run along its rows (v changes with y only,
    /// u with x only); <paramref name="top"/> and <paramref name="low"/> are its top and bottom edges' y and v.
    /// </summary>
    private static bool Upright(in QuadVertices v, out Edge top, out Edge low)
    {
        top = low = default;
        // Corners go round: 0–1 and 2–3 are one pair of opposite sides, 1–2 and 3–0 the other.
        var horizontalFirst = v.P0.Y == v.P1.Y && v.P2.Y == v.P3.Y && v.P1.X == v.P2.X && v.P3.X == v.P0.X;
        var verticalFirst = v.P0.X == v.P1.X && v.P2.X == v.P3.X && v.P1.Y == v.P2.Y && v.P3.Y == v.P0.Y;
        if (horizontalFirst)
        {
            if (v.Uv0.Y != v.Uv1.Y || v.Uv2.Y != v.Uv3.Y || v.Uv1.X != v.Uv2.X || v.Uv3.X != v.Uv0.X) return false;
            var a = new Edge(v.P0.Y, v.Uv0);
            var b = new Edge(v.P2.Y, v.Uv2);
            (top, low) = a.Y <= b.Y ? (a, b) : (b, a);
            return top.Y < low.Y;
        }
        if (verticalFirst)
        {
            if (v.Uv0.X != v.Uv1.X || v.Uv2.X != v.Uv3.X || v.Uv1.Y != v.Uv2.Y || v.Uv3.Y != v.Uv0.Y) return false;
            var a = new Edge(v.P1.Y, v.Uv1);
            var b = new Edge(v.P3.Y, v.Uv3);
            (top, low) = a.Y <= b.Y ? (a, b) : (b, a);
            return top.Y < low.Y;
        }
        return false;
    }

    private static bool WithinPicture(in QuadVertices v) =>
        In(v.Uv0) && In(v.Uv1) && In(v.Uv2) && In(v.Uv3);

    private static bool In(Vector2 uv) => uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f;

    private static RectF4 BoundsOf(in QuadVertices v) => new(
        MathF.Min(MathF.Min(v.P0.X, v.P1.X), MathF.Min(v.P2.X, v.P3.X)), MathF.Min(MathF.Min(v.P0.Y, v.P1.Y), MathF.Min(v.P2.Y, v.P3.Y)),
        MathF.Max(MathF.Max(v.P0.X, v.P1.X), MathF.Max(v.P2.X, v.P3.X)), MathF.Max(MathF.Max(v.P0.Y, v.P1.Y), MathF.Max(v.P2.Y, v.P3.Y)));

    /// <summary>
    /// Shrinks an upright quad to the window rectangle its picture's content maps to, texture coordinates along;
    /// false when nothing of it is left.
    /// </summary>
    private static bool Crop(ref QuadVertices v, ContentBox c)
    {
        if (c.U1 <= c.U0 || c.V1 <= c.V0) return true; // nothing known
        var o = v;
        float dx = o.P2.X - o.P0.X, dy = o.P2.Y - o.P0.Y, du = o.Uv2.X - o.Uv0.X, dv = o.Uv2.Y - o.Uv0.Y;
        if (dx == 0 || dy == 0) return true;
        float x0 = MathF.Min(o.P0.X, o.P2.X), x1 = MathF.Max(o.P0.X, o.P2.X);
        float y0 = MathF.Min(o.P0.Y, o.P2.Y), y1 = MathF.Max(o.P0.Y, o.P2.Y);
        if (du != 0)
        {
            float a = o.P0.X + ((c.U0 - o.Uv0.X) * dx / du), b = o.P0.X + ((c.U1 - o.Uv0.X) * dx / du);
            x0 = MathF.Max(x0, MathF.Min(a, b));
            x1 = MathF.Min(x1, MathF.Max(a, b));
        }
        if (dv != 0)
        {
            float a = o.P0.Y + ((c.V0 - o.Uv0.Y) * dy / dv), b = o.P0.Y + ((c.V1 - o.Uv0.Y) * dy / dv);
            y0 = MathF.Max(y0, MathF.Min(a, b));
            y1 = MathF.Min(y1, MathF.Max(a, b));
        }
        if (x0 >= x1 || y0 >= y1) return false;
        Corner(ref v.P0, ref v.Uv0);
        Corner(ref v.P1, ref v.Uv1);
        Corner(ref v.P2, ref v.Uv2);
        Corner(ref v.P3, ref v.Uv3);
        return true;

        void Corner(ref Vector2 p, ref Vector2 uv)
        {
            var x = Math.Clamp(p.X, x0, x1);
            var y = Math.Clamp(p.Y, y0, y1);
            if (x != p.X) uv.X = o.Uv0.X + ((x - o.P0.X) * du / dx);
            if (y != p.Y) uv.Y = o.Uv0.Y + ((y - o.P0.Y) * dv / dy);
            p = new Vector2(x, y);
        }
    }

    /// <summary>Moves the bottom edge of an upright quad up to the row boundary <paramref name="cut"/>, its v along.</summary>
    private static void Trim(ref QuadVertices v, Edge top, Edge low, int cut)
    {
        var t = (cut - top.Y) / (low.Y - top.Y);
        var vCut = top.Uv.Y + ((low.Uv.Y - top.Uv.Y) * t);
        if (v.P0.Y == low.Y) { v.P0.Y = cut; v.Uv0.Y = vCut; }
        if (v.P1.Y == low.Y) { v.P1.Y = cut; v.Uv1.Y = vCut; }
        if (v.P2.Y == low.Y) { v.P2.Y = cut; v.Uv2.Y = vCut; }
        if (v.P3.Y == low.Y) { v.P3.Y = cut; v.Uv3.Y = vCut; }
    }

    private static long Key(in DrawList.Entry e, long state) => ((long)(e.Clip + 1) << 40) | state;

    /// <summary>The grid cells (32 × 18 over the view) a rectangle touches, clamped to the view.</summary>
    private static void Cells(RectF4 r, float x0, float y0, float cellW, float cellH, out int c0, out int c1, out int r0, out int r1)
    {
        c0 = Math.Clamp((int)MathF.Floor((r.X0 - x0) / cellW), 0, GridColumns - 1);
        c1 = Math.Clamp((int)MathF.Floor((r.X1 - x0) / cellW), 0, GridColumns - 1);
        r0 = Math.Clamp((int)MathF.Floor((r.Y0 - y0) / cellH), 0, GridRows - 1);
        r1 = Math.Clamp((int)MathF.Floor((r.Y1 - y0) / cellH), 0, GridRows - 1);
    }

    /// <summary>Where a text's glyphs may fall in window pixels (its box, or its lines where they run over it, with
    /// room for overhanging glyphs), and the texture of its font.</summary>
    private RectF4 TextBounds(TextItem item, in Matrix3x2 m, out uint fontTexture)
    {
        fontTexture = 0;
        var topLeft = Vector2.Transform(item.Position, m);
        var scale = new Vector2(m.M11, m.M12).Length();
        var box = item.Size * scale;
        var px = (int)MathF.Round(item.FontSize * scale);
        if (string.IsNullOrEmpty(item.Text) || item.Color.A == 0 || px < 1)
            return new RectF4(topLeft.X, topLeft.Y, topLeft.X + box.X, topLeft.Y + box.Y);
        var font = fonts.Get(item.Font, px);
        fontTexture = font.Texture.Id;
        var spacing = FontCache.Spacing(font, px);
        var laid = LinesOf(item.Text, font, px, spacing, item.Wrap ? box.X : float.PositiveInfinity);
        float widest = 0;
        foreach (var line in laid) widest = MathF.Max(widest, line.Width);
        var total = laid.Length * px * item.LineSpacing;
        float offX = Offset(item.Horizontal, box.X - widest), offY = Offset(item.Vertical, box.Y - total);
        var pad = 2 + (px * 0.5f);
        return new RectF4(
            topLeft.X + MathF.Min(0, offX) - pad, topLeft.Y + MathF.Min(0, offY) - pad,
            topLeft.X + MathF.Max(box.X, offX + widest) + pad, topLeft.Y + MathF.Max(box.Y, offY + MathF.Max(total, px)) + pad);
    }

    // rlgl switches blending at once, not in the batch: what is batched so far goes out first.
    private static void SetBlending(bool on, ref bool blending, ref DrawStats stats)
    {
        if (on == blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        blending = on;
        stats.Batches++;
    }

    private static void EndQuads(ref bool inQuads)
    {
        if (!inQuads) return;
        Rlgl.End();
        inQuads = false;
    }

    private static void ApplyClip(DrawList list, int clip, in Matrix3x2 m, PixelRect vp)
    {
        float x0 = vp.X, y0 = vp.Y, x1 = vp.X + vp.Width, y1 = vp.Y + vp.Height;
        if (clip >= 0 && clip < list.Clips.Count)
        {
            var (_, min, max) = list.Clips[clip];
            Vector2 a = Vector2.Transform(min, m), b = Vector2.Transform(max, m);
            x0 = MathF.Max(x0, MathF.Min(a.X, b.X));
            y0 = MathF.Max(y0, MathF.Min(a.Y, b.Y));
            x1 = MathF.Min(x1, MathF.Max(a.X, b.X));
            y1 = MathF.Min(y1, MathF.Max(a.Y, b.Y));
        }
        int ix = (int)MathF.Round(x0), iy = (int)MathF.Round(y0);
        BeginScissorMode(ix, iy, Math.Max(0, (int)MathF.Round(x1) - ix), Math.Max(0, (int)MathF.Round(y1) - iy));
    }

    private void DrawTextItem(TextItem item, in Matrix3x2 m, ref bool premultiplied, ref DrawStats stats)
    {
        if (string.IsNullOrEmpty(item.Text) || item.Color.A == 0) return;
        var scale = new Vector2(m.M11, m.M12).Length();
        var px = (int)MathF.Round(item.FontSize * scale);
        if (px < 1) return;
        var font = fonts.Get(item.Font, px);
        var fontPremultiplied = FontCache.IsPremultiplied(font);
        if (fontPremultiplied != premultiplied)
        {
            EndBlendMode();
            BeginBlendMode(fontPremultiplied ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
            premultiplied = fontPremultiplied;
            stats.Batches++;
        }
        int a = item.Color.A;
        var color = fontPremultiplied
            ? new Color((byte)(item.Color.R * a / 255), (byte)(item.Color.G * a / 255), (byte)(item.Color.B * a / 255), item.Color.A)
            : new Color(item.Color.R, item.Color.G, item.Color.B, item.Color.A);
        var spacing = FontCache.Spacing(font, px);
        var topLeft = Vector2.Transform(item.Position, m);
        var box = item.Size * scale;

        var laid = LinesOf(item.Text, font, px, spacing, item.Wrap ? box.X : float.PositiveInfinity);
        var lineHeight = px * item.LineSpacing;
        var total = laid.Length * lineHeight;
        var y = topLeft.Y + Offset(item.Vertical, box.Y - total);
        foreach (var line in laid)
        {
            if (line.Utf8.Length > 1)
            {
                var x = topLeft.X + Offset(item.Horizontal, box.X - line.Width);
                DrawUtf8(font, line.Utf8, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, color);
            }
            y += lineHeight;
        }
    }

    /// <summary>A laid-out line: its width and its text as zero-terminated UTF-8, ready for raylib.</summary>
    private readonly record struct Line(byte[] Utf8, float Width);

    // Handing raylib our own UTF-8 bytes: its string overloads convert (and allocate) on every call.
    private static unsafe void DrawUtf8(Font font, byte[] utf8, Vector2 at, float size, float spacing, Color color)
    {
        fixed (byte* p = utf8) DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
    }

    /// <summary>
    /// Lines and their widths, kept from frame to frame: the same texts come back every frame, and breaking and
    /// measuring them anew would make garbage each time.
    /// </summary>
    private Line[] LinesOf(string text, Font font, int px, float spacing, float width)
    {
        if (fontGeneration != fonts.Generation)
        {
            layouts.Clear(); // an atlas was let go; its texture id may come back for another font
            fontGeneration = fonts.Generation;
        }
        var key = (text, font.Texture.Id, px, float.IsPositiveInfinity(width) ? -1 : (int)width);
        if (layouts.TryGetValue(key, out var laid)) return laid;
        if (layouts.Count >= 4096) layouts.Clear();
        laid = LayOut(text, font, px, spacing, width);
        layouts[key] = laid;
        return laid;
    }

    // Apart from the lookup, so the measuring closure is only made when a text is new.
    private Line[] LayOut(string text, Font font, int px, float spacing, float width)
    {
        TextLayout.Lines(text, width, s => MeasureTextEx(font, s, px, spacing).X, lines);
        var laid = new Line[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(l) + 1];
            System.Text.Encoding.UTF8.GetBytes(l, utf8);
            laid[i] = new Line(utf8, l.Length == 0 ? 0f : MeasureTextEx(font, l, px, spacing).X);
        }
        return laid;
    }

    private static float Offset(TextAlign align, float free) => align switch
    {
        TextAlign.Center => free / 2,
        TextAlign.End => free,
        _ => 0,
    };
}

/// <summary>
/// Window pixels filled per picture and per blend mode: the frame being drawn, and the sum over the frames kept.
/// </summary>
public sealed class PixelCoverage
{
    private double[] blended = new double[256], opaque = new double[256];
    private double[] frameBlended = new double[256], frameOpaque = new double[256];
    private int[] quads = new int[256], frameQuads = new int[256];

    /// <summary>Frames added to the sums.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts a frame (the renderer calls it).</summary>
    public void BeginFrame()
    {
        Array.Clear(frameBlended);
        Array.Clear(frameOpaque);
        Array.Clear(frameQuads);
    }

    public void Add(int texture, float area, bool blend)
    {
        if (texture < 0) return;
        if (texture >= quads.Length)
        {
            var size = Math.Max(texture + 1, quads.Length * 2);
            Array.Resize(ref blended, size);
            Array.Resize(ref opaque, size);
            Array.Resize(ref quads, size);
            Array.Resize(ref frameBlended, size);
            Array.Resize(ref frameOpaque, size);
            Array.Resize(ref frameQuads, size);
        }
        if (blend) frameBlended[texture] += area;
        else frameOpaque[texture] += area;
        frameQuads[texture]++;
    }

    /// <summary>Adds the last frame drawn to the sums.</summary>
    public void Keep()
    {
        for (var i = 0; i < frameQuads.Length; i++)
        {
            blended[i] += frameBlended[i];
            opaque[i] += frameOpaque[i];
            quads[i] += frameQuads[i];
        }
        Frames++;
    }

    /// <summary>Per picture: blended and unblended pixels, and quads, summed over the frames kept.</summary>
    public IEnumerable<(int Texture, double Blended, double Opaque, int Quads)> Pictures()
    {
        for (var i = 0; i < quads.Length; i++)
        {
            if (quads[i] > 0) yield return (i, blended[i], opaque[i], quads[i]);
        }
    }
}
