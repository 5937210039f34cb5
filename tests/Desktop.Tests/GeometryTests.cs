/*
 * Checks the geometry behind partly filled pictures, nine-slice panels and world sprites as pure
 * arithmetic, without a window. The fill tests go through the Fill helper, which returns just the
 * quads that were written, and then measure them by area, by points that must be inside or
 * outside, and by texture coordinates. Quads are treated as two triangles that share the diagonal
 * from P0 to P2, so a quad with two equal corners can stand for a single triangle.
 */
using System.Numerics;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

public class GeometryTests
{
    private static readonly Vector2 Min = new(100, 50), Max = new(300, 150); // 200 × 100, y down

    /// <summary>
    /// The radial rows use amounts at which symmetry makes the covered area equal the swept share,
    /// such as a quarter turn from an edge's middle; at other angles a rectangle's area need not
    /// follow the amount.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.7f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.9f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, 0.5f)]
    [InlineData(FillMethod.Radial180, FillOrigin.Bottom, 0.5f)]
    [InlineData(FillMethod.Radial180, FillOrigin.Top, 0.5f)]
    [InlineData(FillMethod.Radial180, FillOrigin.Left, 0.5f)]
    [InlineData(FillMethod.Radial180, FillOrigin.Right, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0f)]
    [InlineData(FillMethod.Radial90, FillOrigin.TopRight, 1f)]
    public void FilledAreaMatchesTheAmount(FillMethod method, FillOrigin origin, float amount)
    {
        // The direction changes which part is covered but not how much, so both directions must
        // give the same area.
        foreach (bool clockwise in new[] { true, false })
        {
            var quads = Fill(method, origin, amount, clockwise, Min, Max);
            // A horizontal fill of 0.3 must cover 0.3 × 20000 = 6000 square pixels. Overlapping
            // quads would be counted twice and fail here too.
            Assert.Equal(amount * 200 * 100, quads.Sum(Area), 1);
            foreach (var q in quads) AssertUvFollowsPosition(q, Min, Max);
        }
    }

    /// <summary>
    /// In a square, half of the quarter turn is 45° and runs along the diagonal, which leaves a
    /// triangle of 100 × 100 / 2 = 5000.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.BottomLeft)]
    [InlineData(FillOrigin.TopLeft)]
    [InlineData(FillOrigin.TopRight)]
    [InlineData(FillOrigin.BottomRight)]
    public void AQuarterSweepOfASquareFromACornerAtHalfCoversHalf(FillOrigin corner)
    {
        var quads = Fill(FillMethod.Radial90, corner, 0.5f, true, new(0, 0), new(100, 100));
        Assert.Equal(5000, quads.Sum(Area), 1);
    }

    [Theory]
    // On screen (y down): from the top, clockwise, a quarter covers the top right.
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.25f, 250, 70, 150, 70)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, false, 0.25f, 150, 70, 250, 70)]
    // From the bottom, clockwise, a quarter covers the bottom left.
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, 0.25f, 150, 130, 250, 130)]
    // Three quarters from the top, clockwise, leave the top left empty.
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.75f, 150, 130, 150, 70)]
    // Half a sweep from the bottom edge, clockwise, starts at the left.
    [InlineData(FillMethod.Radial180, FillOrigin.Bottom, true, 0.5f, 120, 80, 280, 80)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.5f, 150, 100, 250, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.5f, 250, 100, 150, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 0.5f, 200, 140, 200, 60)]
    public void TheSweepGoesTheRightWay(FillMethod method, FillOrigin origin, bool clockwise, float amount,
        float inX, float inY, float outX, float outY)
    {
        // The area alone can't tell left from right, so one point must be covered and another must
        // not. The points lie away from the edges of the fill, because Inside counts an edge as
        // covered.
        var quads = Fill(method, origin, amount, clockwise, Min, Max);
        Assert.Contains(quads, q => Inside(q, new(inX, inY)));
        Assert.DoesNotContain(quads, q => Inside(q, new(outX, outY)));
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain "amount &lt;= 0" test would let it through;
    /// it has its own row for that reason.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NonsenseAmountsDrawNothing(float amount) =>
        Assert.Empty(Fill(FillMethod.Radial360, FillOrigin.Top, amount, true, Min, Max));

    [Fact]
    public void NineSliceKeepsCornersAndCoversThePanel()
    {
        var output = new QuadVertices[9];
        int n = FillGeometry.NineSlice(new(0, 0), new(300, 120), Vector2.Zero, Vector2.One, new(48, 48),
            new Vector4(12, 12, 12, 12), 1f, true, output);
        // 12 px borders leave a middle of 276 × 96, so none of the 3 × 3 cells is empty and, with
        // the centre filled, all nine are written.
        Assert.Equal(9, n);
        Assert.Equal(300 * 120, output.Take(n).Sum(Area), 1);
        QuadVertices topLeft = output[0];
        Assert.Equal(new Vector2(12, 12), topLeft.P2 - topLeft.P0);
        // The corner keeps its 12 px on screen, and 12 of the 48 texture pixels make a quarter of
        // the texture.
        Assert.Equal(new Vector2(12 / 48f, 12 / 48f), topLeft.Uv2);
        QuadVertices bottomRight = output[8];
        Assert.Equal(new Vector2(300, 120), bottomRight.P2);
        Assert.Equal(new Vector2(1, 1), bottomRight.Uv2);
    }

    [Fact]
    public void NineSliceShrinksBordersThatDoNotFit()
    {
        var output = new QuadVertices[9];
        // The two side borders want 24 px but the panel is 12 px wide, so each gets 6 and the
        // middle column has no width. Two columns of three rows remain.
        int n = FillGeometry.NineSlice(new(0, 0), new(12, 100), Vector2.Zero, Vector2.One, new(48, 48),
            new Vector4(12, 12, 12, 12), 1f, false, output);
        Assert.Equal(6, n); // no middle column left, and the centre is not filled
        Assert.All(output.Take(n), q => Assert.True(q.P2.X <= 12.0001f));
        Assert.Equal(6f, output[0].P2.X, 3);
    }

    [Fact]
    public void MirroredSpritesSwapTheirSides()
    {
        // An arrow of 2 × 1 units, pivot in the middle, at (5, 0): mirrored by a negative x scale, its texture's
        // left edge (u = 0) is on the right.
        QuadVertices plain = SpriteGeometry.World(SpriteGeometry.Trs(new(5, 0), 0, Vector2.One), new(2, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        QuadVertices mirrored = SpriteGeometry.World(SpriteGeometry.Trs(new(5, 0), 0, new(-1, 1)), new(2, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        // The left edge is at local x = -1: a scale of 1 puts it at 5 - 1 = 4, a scale of -1 at 5
        // + 1 = 6. The texture coordinate stays with its corner, which is what mirrors the
        // picture.
        Assert.Equal(new Vector2(4, 0.5f), plain.P0);
        Assert.Equal(new Vector2(6, 0.5f), mirrored.P0);
        Assert.Equal(plain.Uv0, mirrored.Uv0);
        // A quarter turn counter-clockwise takes (x, y) to (-y, x); the results are compared with
        // a tolerance because they go through sine and cosine.
        QuadVertices turned = SpriteGeometry.World(SpriteGeometry.Trs(new(0, 0), 90, Vector2.One), new(2, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        // Counter-clockwise in the world: the top left corner (-1, 0.5) goes to (-0.5, -1).
        Assert.Equal(-0.5f, turned.P0.X, 4);
        Assert.Equal(-1f, turned.P0.Y, 4);
    }

    private static List<QuadVertices> Fill(FillMethod m, FillOrigin o, float amount, bool cw, Vector2 min, Vector2 max)
    {
        var output = new QuadVertices[8];
        int n = FillGeometry.Fill(min, max, Vector2.Zero, Vector2.One, m, o, amount, cw, output);
        return [.. output.Take(n)];
    }

    /// <summary>
    /// The absolute values make the winding irrelevant, and a half that has collapsed to a line
    /// adds nothing.
    /// </summary>
    private static float Area(QuadVertices q) => MathF.Abs(Cross(q.P0, q.P1, q.P2)) / 2 + MathF.Abs(Cross(q.P0, q.P2, q.P3)) / 2;

    /// <summary>
    /// Twice the signed area of the triangle a, b, c; the sign tells on which side of the line from
    /// a to b the point c lies.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool Inside(QuadVertices q, Vector2 p) => InTriangle(q.P0, q.P1, q.P2, p) || InTriangle(q.P0, q.P2, q.P3, p);

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        // A triangle collapsed to one point gives zero for all three sides and would seem to
        // contain any point.
        if (MathF.Abs(Cross(a, b, c)) < 1e-3f) return false;
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        // Inside means that no two sides disagree; zeros count for neither sign, so points on an
        // edge are inside for both windings.
        return !(neg && pos);
    }

    private static void AssertUvFollowsPosition(QuadVertices q, Vector2 min, Vector2 max)
    {
        foreach (var (p, uv) in new[] { (q.P0, q.Uv0), (q.P1, q.Uv1), (q.P2, q.Uv2), (q.P3, q.Uv3) })
        {
            // The texture spans the whole rectangle however little is filled, so a fill must cut
            // the picture and not squeeze it: (150, 75) has to read (0.25, 0.25).
            Vector2 expected = (p - min) / (max - min);
            Assert.Equal(expected.X, uv.X, 3);
            Assert.Equal(expected.Y, uv.Y, 3);
        }
    }
}
