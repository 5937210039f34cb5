/*
 * Loads a TopoJSON file into memory and turns its arc references back into outlines. Load decodes
 * the shared arcs to degrees once, then collects the polygons of one named object as arc
 * references only. RingPoints joins the arcs of a ring when a caller needs coordinates, so borders
 * shared by two countries are stored once and come out with identical points.
 */
using System.Text.Json;

namespace Tervalor.AssetForge;

/// <summary>One country of a TopoJSON collection: its name and its polygons as rings of arc references
/// (index i is arc i forwards, ~i is arc i backwards).</summary>
public sealed record TopoFeature(string Name, IReadOnlyList<IReadOnlyList<int[]>> Polygons);

/// <summary>Reads the quantised TopoJSON that world-atlas ships.</summary>
public sealed class TopoJson
{
    /// <summary>Decoded arcs as (longitude, latitude) in degrees.</summary>
    public IReadOnlyList<(double Lon, double Lat)[]> Arcs { get; }

    public IReadOnlyList<TopoFeature> Features { get; }

    private TopoJson(IReadOnlyList<(double, double)[]> arcs, IReadOnlyList<TopoFeature> features)
    {
        Arcs = arcs;
        Features = features;
    }

    /// <summary>
    /// A missing "arcs", "objects" or objectName entry throws, whereas a missing "transform" is
    /// allowed and means the positions are plain coordinates.
    /// </summary>
    public static TopoJson Load(string path, string objectName)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        double sx = 1, sy = 1, tx = 0, ty = 0;
        var quantised = root.TryGetProperty("transform", out var transform);
        if (quantised)
        {
            sx = transform.GetProperty("scale")[0].GetDouble();
            sy = transform.GetProperty("scale")[1].GetDouble();
            tx = transform.GetProperty("translate")[0].GetDouble();
            ty = transform.GetProperty("translate")[1].GetDouble();
        }
        var arcs = new List<(double, double)[]>();
        foreach (var arc in root.GetProperty("arcs").EnumerateArray())
        {
            var points = new (double, double)[arc.GetArrayLength()];
            // The running sums restart with each arc, since its first position is absolute and
            // later ones are steps. With scale 0.01 and translate -180, x values 100 and 5 decode
            // to -179 and then, from the sum 105, to -178.95.
            double x = 0, y = 0;
            var i = 0;
            foreach (var p in arc.EnumerateArray())
            {
                if (quantised)
                {
                    // Positions are delta-encoded integers.
                    x += p[0].GetDouble();
                    y += p[1].GetDouble();
                    points[i++] = ((x * sx) + tx, (y * sy) + ty);
                }
                else
                {
                    points[i++] = (p[0].GetDouble(), p[1].GetDouble());
                }
            }
            arcs.Add(points);
        }
        var features = new List<TopoFeature>();
        var geometries = root.GetProperty("objects").GetProperty(objectName).GetProperty("geometries");
        foreach (var g in geometries.EnumerateArray())
        {
            // A geometry without a name is kept under "", so callers that match by name must
            // expect blanks.
            var name = g.TryGetProperty("properties", out var props) && props.TryGetProperty("name", out var n)
                ? n.GetString() ?? ""
                : "";
            var polygons = new List<IReadOnlyList<int[]>>();
            switch (g.GetProperty("type").GetString())
            {
                case "Polygon":
                    polygons.Add(Rings(g.GetProperty("arcs")));
                    break;
                case "MultiPolygon":
                    foreach (var poly in g.GetProperty("arcs").EnumerateArray())
                    {
                        polygons.Add(Rings(poly));
                    }
                    break;
                default:
                    // Continues the outer loop, so geometries of other types, or with a null type,
                    // produce no feature.
                    continue;
            }
            features.Add(new TopoFeature(name, polygons));
        }
        return new TopoJson(arcs, features);
    }

    /// <summary>
    /// Keeps the file's ring order and the sign of every reference, which RingPoints needs for the
    /// direction.
    /// </summary>
    private static List<int[]> Rings(JsonElement polygon) =>
        polygon.EnumerateArray().Select(ring => ring.EnumerateArray().Select(a => a.GetInt32()).ToArray()).ToList();

    /// <summary>The ring's points in order, arcs joined without repeating their shared end points.</summary>
    public List<(double Lon, double Lat)> RingPoints(int[] ring)
    {
        var points = new List<(double, double)>();
        foreach (var reference in ring)
        {
            var arc = Arcs[reference >= 0 ? reference : ~reference];
            // Later arcs skip their first point because it equals the last one already added: arcs
            // of 4 and 3 points give 6. The closing point of the ring is not removed, so a closed
            // ring ends on its starting point.
            var start = points.Count == 0 ? 0 : 1;
            for (var k = start; k < arc.Length; k++)
            {
                points.Add(reference >= 0 ? arc[k] : arc[arc.Length - 1 - k]);
            }
        }
        return points;
    }

    /// <summary>
    /// Maps both directions to the same arc: 5 and ~5 = -6 both give 5. The complement lets arc 0
    /// be reversed too, as ~0 is -1.
    /// </summary>
    public static int ArcIndex(int reference) => reference >= 0 ? reference : ~reference;
}
