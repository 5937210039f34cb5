/*
 * Turns collider settings into Aether shapes for the physics body and into bounding boxes. The
 * colliders keep their geometry in local units. CreateShapes maps it through toBody and appends
 * shapes to the given list, while ComputeBounds maps the same geometry through toWorld and returns
 * the box around it. Setters validate before they store, then report the change through Change or
 * MarkShapeDirty. ShapeMath holds the vector conversions, the finite check and the polygon filter
 * they share.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Tervalor.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider.Offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            // The negated comparison also catches NaN, because NaN > 0 is false; IsFinite then
            // stops positive infinity. A throw leaves the old size in place.
            if (!(value.X > 0f && value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive, finite size.");
            Change(ref size, value);
        }
    }

    /// <summary>
    /// Fills the first four entries, so the span must hold at least four. The order runs around the
    /// outline, as a polygon needs: size (2, 1) without offset gives (-1, -0.5), (1, -0.5), (1,
    /// 0.5), (-1, 0.5).
    /// </summary>
    private void Corners(Span<Vector2> corners)
    {
        var h = size * 0.5f;
        corners[0] = Offset + new Vector2(-h.X, -h.Y);
        corners[1] = Offset + new Vector2(h.X, -h.Y);
        corners[2] = Offset + new Vector2(h.X, h.Y);
        corners[3] = Offset + new Vector2(-h.X, h.Y);
    }

    internal override void CreateShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        var v = new Vertices(4);
        // Corners are transformed one by one, so rotation and skew in toBody reach the polygon as
        // well as scale.
        for (var i = 0; i < 4; i++)
            v.Add(ShapeMath.ToAether(Vector2.Transform(c[i], toBody)));
        ShapeMath.AddPolygon(v, Density, shapes);
    }

    internal override Bounds2D ComputeBounds(Matrix3x2 toWorld, Span<Vector2> buffer)
    {
        // The caller's buffer is scratch space: it needs room for four points, and its contents
        // are overwritten in place.
        Corners(buffer);
        for (var i = 0; i < 4; i++)
            buffer[i] = Vector2.Transform(buffer[i], toWorld);
        // Only the first four entries belong to this box; a longer buffer may hold unrelated
        // values after them.
        return Bounds2D.FromPoints(buffer[..4]);
    }
}

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider.Offset"/>; scaled by the larger axis scale.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle needs a positive, finite radius.");
            Change(ref radius, value);
        }
    }

    internal override void CreateShapes(Matrix3x2 toBody, List<Shape> shapes) =>
        shapes.Add(new CircleShape(radius * MaxScale(toBody), Density)
        {
            Position = ShapeMath.ToAether(Vector2.Transform(Offset, toBody)),
        });

    internal override Bounds2D ComputeBounds(Matrix3x2 toWorld, Span<Vector2> buffer)
    {
        var c = Vector2.Transform(Offset, toWorld);
        // Rotation does not change a circle's extent, so the centre plus and minus the scaled
        // radius is enough. Radius 0.5 with a larger axis scale of 3 reaches 1.5 each way.
        var r = new Vector2(radius * MaxScale(toWorld));
        return new Bounds2D(c - r, c + r);
    }
}

/// <summary>A closed outline of at least three points (local units, plus <see cref="Collider.Offset"/>). A concave
/// or many-cornered outline is split into convex parts, so it keeps its true shape.</summary>
public sealed class PolygonCollider : Collider
{
    /// <summary>
    /// Holds at least three finite points, which ComputeBounds relies on when it reads points[0].
    /// </summary>
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline; the array is copied in and out.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3)
                throw new ArgumentException("A polygon needs at least three points.", nameof(value));
            ShapeMath.CheckFinite(value);
            // Without the copy, a later write to the caller's array would alter the outline
            // unchecked and without marking the shape dirty.
            points = (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    internal override void CreateShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points)
            v.Add(ShapeMath.ToAether(Vector2.Transform(p + Offset, toBody)));
        // Tested after the transform, because a mirroring toBody flips the winding. The convexity
        // test and the partition below expect counter-clockwise order.
        if (!v.IsCounterClockWise())
            v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            ShapeMath.AddPolygon(v, Density, shapes);
            return;
        }
        // One outline can yield several shapes here, and parts with almost no area are left out by
        // AddPolygon.
        foreach (var part in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            ShapeMath.AddPolygon(part, Density, shapes);
    }

    internal override Bounds2D ComputeBounds(Matrix3x2 toWorld, Span<Vector2> buffer)
    {
        // Starts from a real point, not from zero, which would stretch the box to the world
        // origin.
        var b = new Bounds2D(Vector2.Transform(points[0] + Offset, toWorld), Vector2.Transform(points[0] + Offset, toWorld));
        foreach (var p in points)
        {
            var w = Vector2.Transform(p + Offset, toWorld);
            b = new Bounds2D(Vector2.Min(b.Min, w), Vector2.Max(b.Max, w));
        }
        return b;
    }
}

/// <summary>An open line through two or more points (ground, walls), or a closed one with <see cref="Loop"/>.
/// Lines have no area: on a dynamic body they add no mass.</summary>
public sealed class EdgeCollider : Collider
{
    private Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];
    private bool loop;

    /// <summary>The line's points; the array is copied in and out.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 2)
                throw new ArgumentException("A line needs at least two points.", nameof(value));
            ShapeMath.CheckFinite(value);
            points = (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    /// <summary>Joins the last point back to the first (needs three points or more).</summary>
    public bool Loop
    {
        get => loop;
        set => Change(ref loop, value);
    }

    internal override void CreateShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        // Loop has no effect on two points, which stay a single edge.
        var closed = loop && points.Length >= 3;
        if (points.Length == 2 && !closed)
        {
            shapes.Add(new EdgeShape(
                ShapeMath.ToAether(Vector2.Transform(points[0] + Offset, toBody)),
                ShapeMath.ToAether(Vector2.Transform(points[1] + Offset, toBody))));
            return;
        }
        // The extra place is for the repeated first point of a closed line.
        var v = new Vertices(points.Length + 1);
        foreach (var p in points)
            v.Add(ShapeMath.ToAether(Vector2.Transform(p + Offset, toBody)));
        // Repeating the first point closes the chain: three points become four vertices and three
        // edges. The chain is therefore created without its own loop option.
        if (closed)
            v.Add(v[0]);
        shapes.Add(new ChainShape(v, false));
    }

    internal override Bounds2D ComputeBounds(Matrix3x2 toWorld, Span<Vector2> buffer)
    {
        var first = Vector2.Transform(points[0] + Offset, toWorld);
        var b = new Bounds2D(first, first);
        // Loop can be ignored here, since the closing segment runs between two points already
        // inside the box.
        foreach (var p in points)
        {
            var w = Vector2.Transform(p + Offset, toWorld);
            b = new Bounds2D(Vector2.Min(b.Min, w), Vector2.Max(b.Max, w));
        }
        return b;
    }
}

internal static class ShapeMath
{
    public static AVec ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);

    /// <summary>
    /// An empty array passes, so the setters check the length themselves.
    /// </summary>
    public static void CheckFinite(Vector2[] points)
    {
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException("Points must be finite.", nameof(points));
        }
    }

    /// <summary>Adds a convex polygon unless it has collapsed (a zero scale), which Aether would reject.</summary>
    public static void AddPolygon(Vertices v, float density, List<Shape> shapes)
    {
        // Skipping is silent: a box with one axis scaled to zero has area 0 and adds no shape, so
        // callers cannot count on the list growing.
        if (v.Count < 3 || MathF.Abs(v.GetArea()) < 1e-8f)
            return;
        shapes.Add(new PolygonShape(v, density));
    }
}
