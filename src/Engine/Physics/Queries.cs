using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tervalor.Engine.Physics;

/// <summary>What a ray hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance);

public sealed partial class PhysicsWorld
{
    private readonly RayCastReportFixtureDelegate rayQuery;
    private int queryMask;
    private bool queryTriggers;
    private int queryStamp;
    private Collider? rayBest;
    private Vector2 rayPoint;
    private Vector2 rayNormal;
    private float rayFraction;

    /// <summary>
    /// Every collider whose shape overlaps the circle (an exact test: touching the rim counts, a box whose corner
    /// stays outside does not), on the layers of <paramref name="layerMask"/>, into <paramref name="results"/>
    /// (cleared first) in a stable order (creation order of the colliders). Allocates nothing once the list has
    /// grown. Returns the count.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = AllLayers,
        bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(center.X) || !float.IsFinite(center.Y))
            return 0;
        EnsureStructure();
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryStamp++;
        QueryGrid(center, radius, results);
        return results.Count;
    }

    /// <summary>Every collider containing the point (edges count), as <see cref="OverlapCircle"/>.</summary>
    public int OverlapPoint(Vector2 point, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true) =>
        OverlapCircle(point, 0f, results, layerMask, includeTriggers);

    /// <summary>The first collider (in creation order) containing the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = pointScratch;
        OverlapCircle(point, 0f, list, layerMask, includeTriggers);
        var first = list.Count > 0 ? list[0] : null;
        list.Clear();
        return first;
    }

    private readonly List<Collider> pointScratch = [];

    /// <summary>The nearest collider along a ray of <paramref name="distance"/> units (triggers only on request).</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, int layerMask = AllLayers,
        bool includeTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(distance > 0f))
            return false;
        EnsureStructure();
        var dir = Vector2.Normalize(direction);
        var end = origin + (dir * distance);
        rayBest = null;
        rayFraction = 1f;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        World.RayCast(rayQuery, ShapeMath.ToAether(origin), ShapeMath.ToAether(end));
        if (rayBest == null)
            return false;
        hit = new RaycastHit(rayBest, rayPoint, rayNormal, rayFraction * distance);
        rayBest = null;
        return true;
    }

    private bool Accepts(Fixture f, out Collider c)
    {
        c = (f.Tag as Collider)!;
        if (c == null || c.body == null)
            return false;
        if ((queryMask & (1 << Math.Clamp(c.SceneObject.Layer, 0, 31))) == 0)
            return false;
        if (f.IsSensor && !queryTriggers)
            return false;
        return c.IsLive;
    }

    private float RayCallback(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, out var c))
            return -1f;
        if (fraction <= rayFraction)
        {
            rayBest = c;
            rayFraction = fraction;
            rayPoint = ShapeMath.ToNumerics(point);
            rayNormal = ShapeMath.ToNumerics(normal);
        }
        return fraction;
    }

    /// <summary>Exact overlap of a circle (world units) with one fixture's true outline (no contact skin).</summary>
    internal static bool Overlaps(Fixture f, Vector2 center, float radius)
    {
        var body = f.Body;
        var bp = body.Position;
        var (sin, cos) = MathF.SinCos(body.Rotation);
        var d = new Vector2(center.X - bp.X, center.Y - bp.Y);
        var p = new Vector2((cos * d.X) + (sin * d.Y), (-sin * d.X) + (cos * d.Y));
        var r2 = radius * radius;
        switch (f.Shape)
        {
            case CircleShape circle:
            {
                var rr = radius + circle.Radius;
                return Vector2.DistanceSquared(p, ShapeMath.ToNumerics(circle.Position)) <= rr * rr;
            }
            case PolygonShape polygon:
                return PolygonOverlaps(polygon.Vertices, p, r2);
            case EdgeShape edge:
                return SegmentDistanceSquared(p, ShapeMath.ToNumerics(edge.Vertex1), ShapeMath.ToNumerics(edge.Vertex2)) <= r2;
            case ChainShape chain:
            {
                var v = chain.Vertices;
                for (var i = 0; i + 1 < v.Count; i++)
                {
                    if (SegmentDistanceSquared(p, ShapeMath.ToNumerics(v[i]), ShapeMath.ToNumerics(v[i + 1])) <= r2)
                        return true;
                }
                return false;
            }
            default:
                return false;
        }
    }

    private static bool PolygonOverlaps(List<AVec> v, Vector2 p, float r2)
    {
        var n = v.Count;
        var inside = true;
        for (var i = 0; i < n; i++)
        {
            var a = ShapeMath.ToNumerics(v[i]);
            var b = ShapeMath.ToNumerics(v[(i + 1) % n]);
            var e = b - a;
            var w = p - a;
            // Aether keeps polygons counter-clockwise: inside is on the left of every edge.
            if ((e.X * w.Y) - (e.Y * w.X) < 0f)
            {
                inside = false;
                if (SegmentDistanceSquared(p, a, b) <= r2)
                    return true;
            }
        }
        if (inside)
            return true;
        for (var i = 0; i < n; i++)
        {
            if (SegmentDistanceSquared(p, ShapeMath.ToNumerics(v[i]), ShapeMath.ToNumerics(v[(i + 1) % n])) <= r2)
                return true;
        }
        return false;
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var len2 = e.LengthSquared();
        var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, e) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + (e * t));
    }

    private int[] sortKeys = new int[64];

    /// <summary>Sorts by creation through a key buffer: sorting primitives allocates nothing, a comparer would.</summary>
    internal void SortByCreation(Span<Collider> items)
    {
        if (sortKeys.Length < items.Length)
            sortKeys = new int[Math.Max(items.Length, sortKeys.Length * 2)];
        var keys = sortKeys.AsSpan(0, items.Length);
        for (var i = 0; i < items.Length; i++)
            keys[i] = items[i].id;
        keys.Sort(items);
    }
}
