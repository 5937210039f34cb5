/*
 * Answers circle and point overlap queries from a flat snapshot of the colliders. RebuildIndex
 * turns fixtures into world-space boxes and outline parts, sorts the colliders by id, and spreads
 * them over columns along x, with very broad ones kept in a separate list. QueryGrid rebuilds when
 * indexDirty is set, picks the columns under the circle, and passes candidates in id order to
 * Consider, which filters them and tests their parts. The caller must set queryMask and
 * queryTriggers and advance queryStamp before QueryGrid, because Consider reads them from fields.
 * The buffers are reused between rebuilds, so contents are valid only up to the current counts.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tervalor.Engine.Physics;

/// <summary>
/// Circle and point queries run on an index of their own: the battlefield is a wide strip, so colliders are
/// bucketed by x into columns, rebuilt after each step (a few microseconds) and after structural changes. It is
/// several times quicker than Aether's tree query for the blast-sized circles the game asks for every burst.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float ColumnWidth = 2f;
    private const int MaxColumns = 4096;
    /// <summary>
    /// A collider that touches more than this many columns goes to the wide list, so one long floor
    /// does not fill a slot in each column it crosses.
    /// </summary>
    private const int MaxSpan = 16;

    private bool indexDirty = true;
    private float indexOrigin;
    private float indexWidth = ColumnWidth;
    private int columnCount;
    /// <summary>
    /// Column k owns columnItems from columnStart[k] up to, not including, columnStart[k + 1],
    /// hence one entry more than there are columns.
    /// </summary>
    private int[] columnStart = new int[2];
    private int[] columnFill = new int[1];
    private Collider[] columnItems = new Collider[64];
    private readonly List<Collider> indexed = [];

    /// <summary>Colliders of the index whose body is not scenery standing still.</summary>
    private int movingIndexed;
    /// <summary>
    /// Pool shared by the colliders: each owns the run of partCount entries beginning at its
    /// partStart.
    /// </summary>
    private Part[] parts = new Part[64];
    private Vector2[] partPoints = new Vector2[256];
    private int partCount;
    private int pointCount;

    private enum PartKind : byte
    {
        /// <summary>
        /// Line covers edges and chains: it has no interior, so a circle must reach one of its
        /// segments. A polygon is also hit when the centre lies within it.
        /// </summary>
        Circle,
        Polygon,
        Line,
    }

    /// <summary>One fixture's outline in world units, worked out once per rebuild.</summary>
    private struct Part
    {
        public PartKind Kind;
        /// <summary>
        /// Start and Count select a run of partPoints for polygons and lines; circles use Center
        /// and Radius instead.
        /// </summary>
        public int Start;
        public int Count;
        public float Radius;
        public Vector2 Center;
    }
    /// <summary>
    /// Filled from the sorted list, so it is in creation order too, which the merge in QueryGrid
    /// relies on.
    /// </summary>
    private readonly List<Collider> wide = [];
    private int[] indexKeys = new int[64];
    private readonly int[] cursor = new int[MergeRuns + 1];
    private readonly int[] runEnd = new int[MergeRuns + 1];
    private const int MergeRuns = 8;

    private void RebuildIndex()
    {
        indexDirty = false;
        indexed.Clear();
        wide.Clear();
        movingIndexed = 0;
        partCount = 0;
        pointCount = 0;
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var b in bodies)
        {
            if (b.Removed)
                continue;
            foreach (var c in b.Colliders)
            {
                // Without fixtures there is no outline, and FixtureBox would return its inverted
                // starting box, which would spoil minX and maxX.
                if (c.fixtures.Count == 0)
                    continue;
                var box = FixtureBox(c);
                c.indexBox = box;
                AddParts(c);
                indexed.Add(c);
                if (b.Mode != BodyMode.Fixed)
                    movingIndexed++;
                minX = MathF.Min(minX, box.Min.X);
                maxX = MathF.Max(maxX, box.Max.X);
            }
        }
        if (indexed.Count == 0)
        {
            // Zero columns tells QueryGrid to return at once, so the column data left from an
            // earlier build is not read.
            columnCount = 0;
            return;
        }
        // Columns hold their colliders in creation order, so a query can merge them into ordered results.
        if (indexKeys.Length < indexed.Count)
            indexKeys = new int[Math.Max(indexed.Count, indexKeys.Length * 2)];
        var keys = indexKeys.AsSpan(0, indexed.Count);
        for (var i = 0; i < keys.Length; i++)
            keys[i] = indexed[i].id;
        // Reorders the list's own storage along with the keys. The parts can stay where they are,
        // since each collider carries its own partStart.
        keys.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indexed));
        indexOrigin = minX;
        // Columns widen once the world is too long for MaxColumns of the normal width: an extent
        // of 20000 gives columns about 4.88 wide.
        indexWidth = MathF.Max(ColumnWidth, (maxX - minX) / MaxColumns);
        // The extra column holds the right edge: with an extent of 10 and width 2, x = maxX falls
        // in column 5, so six are needed.
        columnCount = Math.Max(1, (int)((maxX - minX) / indexWidth) + 1);
        if (columnStart.Length < columnCount + 1)
        {
            // Both arrays grow together, so the length check on columnStart covers columnFill.
            // Nothing is copied, as both are refilled below.
            columnStart = new int[columnCount + 1];
            columnFill = new int[columnCount];
        }
        Array.Clear(columnStart, 0, columnCount + 1);

        // Counting sort by column: count, prefix sums, place.
        var total = 0;
        foreach (var c in indexed)
        {
            Columns(c.indexBox.Min.X, c.indexBox.Max.X, out var first, out var last);
            if (last - first >= MaxSpan)
            {
                wide.Add(c);
                continue;
            }
            for (var k = first; k <= last; k++)
                columnStart[k + 1]++;
            total += last - first + 1;
        }
        for (var k = 0; k < columnCount; k++)
            columnStart[k + 1] += columnStart[k];
        if (columnItems.Length < total)
            columnItems = new Collider[Math.Max(total, columnItems.Length * 2)];
        // columnFill is the next free slot of each column; working on a copy leaves columnStart
        // intact for queries.
        Array.Copy(columnStart, columnFill, columnCount);
        foreach (var c in indexed)
        {
            Columns(c.indexBox.Min.X, c.indexBox.Max.X, out var first, out var last);
            // Must make the same choice as the counting pass, because no slots were reserved for
            // wide colliders.
            if (last - first >= MaxSpan)
                continue;
            for (var k = first; k <= last; k++)
                columnItems[columnFill[k]++] = c;
        }
    }

    /// <summary>
    /// Positions beyond either end are clamped to the outermost column, so a caller must check
    /// separately whether its range meets the index at all. Needs at least one column, since
    /// Math.Clamp throws when its maximum is below its minimum.
    /// </summary>
    private void Columns(float minX, float maxX, out int first, out int last)
    {
        first = Math.Clamp((int)MathF.Floor((minX - indexOrigin) / indexWidth), 0, columnCount - 1);
        last = Math.Clamp((int)MathF.Floor((maxX - indexOrigin) / indexWidth), 0, columnCount - 1);
    }

    /// <summary>The box of a collider's fixtures where their body is now. (A fixture's own proxy box is not kept
    /// up to date by Aether once the body moves, so it cannot be used.)</summary>
    internal static Bounds2D FixtureBox(Collider c)
    {
        // Starts inverted so that the first point sets both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in c.fixtures)
        {
            var body = f.Body;
            var p = ShapeMath.ToNumerics(body.Position);
            var (sin, cos) = MathF.SinCos(body.Rotation);
            switch (f.Shape)
            {
                case CircleShape circle:
                {
                    var l = ShapeMath.ToNumerics(circle.Position);
                    // Local to world: rotate by the body's angle, then add its position. Only the
                    // circle's centre turns; its radius extends the box equally on both axes.
                    var w = p + new Vector2((cos * l.X) - (sin * l.Y), (sin * l.X) + (cos * l.Y));
                    var r = new Vector2(circle.Radius);
                    min = Vector2.Min(min, w - r);
                    max = Vector2.Max(max, w + r);
                    break;
                }
                case PolygonShape polygon:
                    Extend(polygon.Vertices, p, sin, cos, ref min, ref max);
                    break;
                case ChainShape chain:
                    Extend(chain.Vertices, p, sin, cos, ref min, ref max);
                    break;
                case EdgeShape edge:
                {
                    foreach (var l in (ReadOnlySpan<AVec>)[edge.Vertex1, edge.Vertex2])
                    {
                        var w = p + new Vector2((cos * l.X) - (sin * l.Y), (sin * l.X) + (cos * l.Y));
                        min = Vector2.Min(min, w);
                        max = Vector2.Max(max, w);
                    }
                    break;
                }
            }
        }
        return new Bounds2D(min, max);
    }

    private static void Extend(List<AVec> vertices, Vector2 p, float sin, float cos, ref Vector2 min, ref Vector2 max)
    {
        for (var i = 0; i < vertices.Count; i++)
        {
            var l = vertices[i];
            var w = p + new Vector2((cos * l.X) - (sin * l.Y), (sin * l.X) + (cos * l.Y));
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
    }

    private void QueryGrid(Vector2 center, float radius, List<Collider> results)
    {
        if (indexDirty)
            RebuildIndex();
        if (columnCount == 0)
            return;
        var query = new Bounds2D(center - new Vector2(radius), center + new Vector2(radius));
        Columns(query.Min.X, query.Max.X, out var first, out var last);
        var inside = query.Max.X >= indexOrigin && query.Min.X <= indexOrigin + (columnCount * indexWidth);
        // Makes runs zero, undoing the clamp in Columns that would otherwise search an edge column
        // for a far-off circle.
        if (!inside)
            first = last + 1; // only the wide ones
        var runs = last - first + 1;
        // The merge scans all run heads for each item it takes, so with many columns it is
        // replaced by a plain scan and one sort of the hits.
        if (runs > MergeRuns)
        {
            // Neighbouring columns lie back to back in columnItems, so one loop covers them all.
            // Colliders that span several columns come up repeatedly and are dropped by their
            // stamp.
            for (var i = columnStart[first]; i < columnStart[last + 1]; i++)
                Consider(columnItems[i], query, center, radius, results);
            for (var i = 0; i < wide.Count; i++)
                Consider(wide[i], query, center, radius, results);
            if (results.Count > 1)
                SortByCreation(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results));
            return;
        }
        // Merge the columns (each in creation order) and the wide list: the results come out ordered.
        for (var k = 0; k < runs; k++)
        {
            cursor[k] = columnStart[first + k];
            runEnd[k] = columnStart[first + k + 1];
        }
        var wideCursor = 0;
        // Takes the lowest id among the heads each time. Columns 3, 7 and 5, 7 with wide 6 give 3,
        // 5, 6, 7, 7, and Consider ignores the second 7.
        while (true)
        {
            Collider? next = null;
            var from = -1;
            for (var k = 0; k < runs; k++)
            {
                if (cursor[k] < runEnd[k] && (next == null || columnItems[cursor[k]].id < next.id))
                {
                    next = columnItems[cursor[k]];
                    from = k;
                }
            }
            if (wideCursor < wide.Count && (next == null || wide[wideCursor].id < next.id))
            {
                next = wide[wideCursor];
                // One past the last run index marks the wide list as the source, so the right
                // cursor advances below.
                from = runs;
            }
            if (next == null)
                break;
            if (from == runs)
                wideCursor++;
            else
                cursor[from]++;
            Consider(next, query, center, radius, results);
        }
    }

    private void Consider(Collider c, Bounds2D query, Vector2 center, float radius, List<Collider> results)
    {
        if (c.queryStamp == queryStamp)
            return;
        // Stamped before the tests, so a rejected collider is not examined again in its other
        // columns either.
        c.queryStamp = queryStamp;
        // Body and liveness are read at query time, as they are not part of the snapshot.
        if (!c.indexBox.Intersects(query) || c.body == null || !c.IsLive)
            return;
        // The clamp keeps the shift within the mask's 32 bits: layer 3 tests bit value 8, and a
        // layer above 31 tests the top bit.
        if ((queryMask & (1 << Math.Clamp(c.SceneObject.Layer, 0, 31))) == 0 || (c.IsTrigger && !queryTriggers))
            return;
        // A box wholly inside the circle needs no closer look.
        var far = Vector2.Max(Vector2.Abs(c.indexBox.Min - center), Vector2.Abs(c.indexBox.Max - center));
        // far is the offset to the box's farthest corner. With the centre at the origin and a box
        // from (-1, 1) to (2, 3) it is (2, 3), squared length 13, so a radius of 4 (16) takes it
        // whole.
        if (far.LengthSquared() <= radius * radius)
        {
            results.Add(c);
            return;
        }
        var end = c.partStart + c.partCount;
        for (var i = c.partStart; i < end; i++)
        {
            if (PartOverlaps(in parts[i], center, radius))
            {
                results.Add(c);
                return;
            }
        }
    }

    /// <summary>
    /// Appends the collider's fixtures as one unbroken run, so it must finish before the next
    /// collider starts.
    /// </summary>
    private void AddParts(Collider c)
    {
        c.partStart = partCount;
        foreach (var f in c.fixtures)
        {
            var body = f.Body;
            var p = ShapeMath.ToNumerics(body.Position);
            var (sin, cos) = MathF.SinCos(body.Rotation);
            if (partCount == parts.Length)
                Array.Resize(ref parts, parts.Length * 2);
            // The reference is taken after the resize, which replaces the array; one taken earlier
            // would write into the old one.
            ref var part = ref parts[partCount++];
            part = default;
            switch (f.Shape)
            {
                case CircleShape circle:
                {
                    var l = ShapeMath.ToNumerics(circle.Position);
                    part.Kind = PartKind.Circle;
                    part.Center = p + new Vector2((cos * l.X) - (sin * l.Y), (sin * l.X) + (cos * l.Y));
                    part.Radius = circle.Radius;
                    break;
                }
                case PolygonShape polygon:
                    part.Kind = PartKind.Polygon;
                    AddPoints(ref part, polygon.Vertices, p, sin, cos);
                    break;
                case ChainShape chain:
                    part.Kind = PartKind.Line;
                    AddPoints(ref part, chain.Vertices, p, sin, cos);
                    break;
                case EdgeShape edge:
                    part.Kind = PartKind.Line;
                    part.Start = pointCount;
                    part.Count = 2;
                    Reserve(2);
                    foreach (var l in (ReadOnlySpan<AVec>)[edge.Vertex1, edge.Vertex2])
                        partPoints[pointCount++] = p + new Vector2((cos * l.X) - (sin * l.Y), (sin * l.X) + (cos * l.Y));
                    break;
                default:
                    // Hands the slot back, so an unsupported shape leaves no empty part in the
                    // run.
                    partCount--;
                    break;
            }
        }
        c.partCount = partCount - c.partStart;
    }

    private void Reserve(int more)
    {
        // Resizing keeps the points already stored, which earlier parts address by index. It at
        // least doubles: with 250 of 256 used, 20 more gives 512, while 700 more gives 950.
        if (pointCount + more > partPoints.Length)
            Array.Resize(ref partPoints, Math.Max(partPoints.Length * 2, pointCount + more));
    }

    private void AddPoints(ref Part part, List<AVec> vertices, Vector2 p, float sin, float cos)
    {
        Reserve(vertices.Count);
        part.Start = pointCount;
        part.Count = vertices.Count;
        for (var i = 0; i < vertices.Count; i++)
        {
            var l = vertices[i];
            partPoints[pointCount++] = p + new Vector2((cos * l.X) - (sin * l.Y), (sin * l.X) + (cos * l.Y));
        }
    }

    /// <summary>
    /// Works on the stored world-space outline, so unlike Overlaps it needs no rotation per query.
    /// Comparisons are on squared distances and include equality, so touching counts.
    /// </summary>
    private bool PartOverlaps(in Part part, Vector2 center, float radius)
    {
        if (part.Kind == PartKind.Circle)
        {
            var rr = radius + part.Radius;
            return Vector2.DistanceSquared(center, part.Center) <= rr * rr;
        }
        var r2 = radius * radius;
        var pts = partPoints.AsSpan(part.Start, part.Count);
        if (part.Kind == PartKind.Line)
        {
            for (var i = 0; i + 1 < pts.Length; i++)
            {
                if (SegmentDistanceSquared(center, pts[i], pts[i + 1]) <= r2)
                    return true;
            }
            return false;
        }
        var inside = true;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[i + 1 == pts.Length ? 0 : i + 1];
            var e = b - a;
            var w = center - a;
            // A negative cross product puts the centre to the right of a counter-clockwise edge,
            // hence outside. For the edge (0, 0) to (2, 0) and centre (1, -1) it is -2; the
            // squared distance is 1, so radius 1 hits.
            if ((e.X * w.Y) - (e.Y * w.X) < 0f)
            {
                inside = false;
                if (SegmentDistanceSquared(center, a, b) <= r2)
                    return true;
            }
        }
        // Zero counts as inside, so a centre on the outline passes, and a point query with radius
        // 0 can hit the interior.
        if (inside)
            return true;
        for (var i = 0; i < pts.Length; i++)
        {
            if (SegmentDistanceSquared(center, pts[i], pts[i + 1 == pts.Length ? 0 : i + 1]) <= r2)
                return true;
        }
        return false;
    }
}
