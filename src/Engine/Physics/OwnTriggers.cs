using System.Numerics;

namespace Tervalor.Engine.Physics;

/// <summary>
/// Triggers are found on the engine's own query index after each step instead of by Aether's sensor contacts: a
/// battle is hundreds of soldiers walking by their transform and the bullets flying at them and at the machines, and
/// Aether's overlap test for each sensor pair allocates every step. What is reported is the same: a begin when a
/// trigger and another collider come to overlap (as they stand after the step), once, and the pair unlinked when
/// they part. Two colliders that both stand still as scenery never meet (as in Aether).
/// </summary>
public sealed partial class PhysicsWorld
{
    private uint ownStamp;

    /// <summary>Whether a pair of colliders on two bodies can meet as a trigger pair: one of them is a trigger, and
    /// not both are scenery standing still.</summary>
    private static bool IsOwnPair(BodyInfo? a, BodyInfo? b, bool aTrigger, bool bTrigger) =>
        a != null && b != null && !ReferenceEquals(a, b) && (aTrigger || bTrigger) && !a.Removed && !b.Removed &&
        (a.Mode != BodyMode.Fixed || b.Mode != BodyMode.Fixed);

    private static bool Filtered(Collider a, Collider b)
    {
        var fa = a.fixtures[0];
        var fb = b.fixtures[0];
        return (fa.CollisionCategories & fb.CollidesWith) != 0 && (fb.CollisionCategories & fa.CollidesWith) != 0;
    }

    /// <summary>After the step: new overlaps of own pairs become begins, own pairs that parted become ends, both
    /// handled with Aether's by <see cref="Dispatch"/> and <see cref="VerifyEnded"/>.</summary>
    private void FindOwnTriggers()
    {
        RebuildIndex();
        // Every trigger pair has a side that moves: with none (a map of thousands of flags standing still), there is
        // nothing to look for.
        if (indexed.Count == 0 || movingIndexed == 0)
            return;
        for (var i = 0; i < indexed.Count; i++)
        {
            var a = indexed[i];
            if (!a.IsTrigger || a.body is not { Removed: false } ab || !a.IsLive)
                continue;
            ownStamp++;
            Columns(a.indexBox.Min.X, a.indexBox.Max.X, out var first, out var last);
            if (last - first < MaxSpan)
            {
                for (var k = columnStart[first]; k < columnStart[last + 1]; k++)
                    ConsiderOwn(a, columnItems[k]);
            }
            else
            {
                for (var k = 0; k < indexed.Count; k++)
                    ConsiderOwn(a, indexed[k]);
            }
            for (var k = 0; k < wide.Count; k++)
                ConsiderOwn(a, wide[k]);

            // Pairs that parted (a trigger pair is looked at from its older collider only).
            var touching = a.touching;
            for (var k = 0; k < touching.Count; k++)
            {
                var b = touching[k];
                if (b.IsTrigger && b.id < a.id)
                    continue;
                if (!IsOwnPair(ab, b.body, true, b.IsTrigger))
                    continue;
                if (b.fixtures.Count == 0 || !b.IsLive || !Overlapping(a, b))
                    ended.Add((a, b));
            }
        }
    }

    private void ConsiderOwn(Collider a, Collider b)
    {
        if (b.ownStamp == ownStamp || ReferenceEquals(a, b))
            return;
        b.ownStamp = ownStamp;
        // A pair of triggers is found from the older one.
        if (b.IsTrigger && b.id < a.id)
            return;
        if (!IsOwnPair(a.body, b.body, true, b.IsTrigger) || !b.IsLive || !Filtered(a, b))
            return;
        if (!a.indexBox.Intersects(b.indexBox) || a.IsTouching(b) || !Overlapping(a, b))
            return;
        begins.Add(new BeginRecord { A = a, B = b });
    }

    private bool Overlapping(Collider a, Collider b)
    {
        if (!a.indexBox.Intersects(b.indexBox))
            return false;
        var aEnd = a.partStart + a.partCount;
        var bEnd = b.partStart + b.partCount;
        for (var i = a.partStart; i < aEnd; i++)
        {
            for (var j = b.partStart; j < bEnd; j++)
            {
                if (PartsOverlap(in parts[i], in parts[j]))
                    return true;
            }
        }
        return false;
    }

    private bool PartsOverlap(in Part a, in Part b)
    {
        if (a.Kind == PartKind.Circle)
            return PartOverlaps(in b, a.Center, a.Radius);
        if (b.Kind == PartKind.Circle)
            return PartOverlaps(in a, b.Center, b.Radius);
        var pa = partPoints.AsSpan(a.Start, a.Count);
        var pb = partPoints.AsSpan(b.Start, b.Count);
        if (a.Kind == PartKind.Polygon && b.Kind == PartKind.Polygon)
            return Separated(pa, pb, true, true) == false;
        // A chain is its segments, each a convex shape of its own.
        if (a.Kind == PartKind.Line && b.Kind == PartKind.Line)
        {
            for (var i = 0; i + 1 < pa.Length; i++)
            {
                for (var j = 0; j + 1 < pb.Length; j++)
                {
                    if (!Separated(pa.Slice(i, 2), pb.Slice(j, 2), false, false))
                        return true;
                }
            }
            return false;
        }
        var line = a.Kind == PartKind.Line ? pa : pb;
        var polygon = a.Kind == PartKind.Line ? pb : pa;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            if (!Separated(line.Slice(i, 2), polygon, false, true))
                return true;
        }
        return false;
    }

    /// <summary>Separating axes of two convex shapes (polygons, or segments given as two points): true when some
    /// edge normal (or a segment's own direction) keeps them apart.</summary>
    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, bool aClosed, bool bClosed) =>
        SeparatedBy(a, aClosed, a, b) || SeparatedBy(b, bClosed, a, b);

    private static bool SeparatedBy(ReadOnlySpan<Vector2> shape, bool closed, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        var edges = closed ? shape.Length : shape.Length - 1;
        for (var i = 0; i < edges; i++)
        {
            var e = shape[i + 1 == shape.Length ? 0 : i + 1] - shape[i];
            if (Apart(new Vector2(-e.Y, e.X), a, b))
                return true;
            if (!closed && Apart(e, a, b))
                return true;
        }
        return false;
    }

    private static bool Apart(Vector2 axis, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (axis == Vector2.Zero)
            return false;
        Project(axis, a, out var a0, out var a1);
        Project(axis, b, out var b0, out var b1);
        return a1 < b0 || b1 < a0;
    }

    private static void Project(Vector2 axis, ReadOnlySpan<Vector2> points, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var p in points)
        {
            var d = Vector2.Dot(axis, p);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

}
