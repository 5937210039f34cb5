/*
 * Checks what is set up behind the battlefield: two tinted layers that follow the camera, a row of
 * dim silhouettes and decorative bases. Tests of the layout open a mission through BattleField and
 * read what its first frame has placed; limits such as empty lists are tried on a bare host with a
 * single component. Positions are drawn at random, so the tests check starts, gaps and counts,
 * partly over many seeds, instead of fixed layouts. Silhouettes and bases stand among the scene's
 * roots and are found by their clone names through HostQueries, while layer objects are children
 * of their layer.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game.Tests.Scenery;

public sealed class BackgroundLayerTests
{
    /// <summary>
    /// The first colour belongs to BgObjects1 and the second to BgObjects2. Mission 11 expects the
    /// same pair as mission 1.
    /// </summary>
    [Theory]
    [InlineData(1, "664E35", "7E5D3C")]
    [InlineData(4, "0F0D0C", "140D07")]
    [InlineData(9, "5A3A2D", "9A563B")]
    [InlineData(11, "664E35", "7E5D3C")]
    public void Layers_are_tinted_and_ordered_by_mission(int missionNo, string near, string far)
    {
        using var field = BattleField.Mission(missionNo);
        var layer1 = field.Host.Find("BgObjects1")!;
        var layer2 = field.Host.Find("BgObjects2")!;
        Assert.All(layer1.Children, c => Assert.Equal(GameManager.HexToColor(near), c.GetComponent<SpriteRenderer>()!.Color));
        Assert.All(layer2.Children, c => Assert.Equal(GameManager.HexToColor(far), c.GetComponent<SpriteRenderer>()!.Color));
        Assert.All(layer1.Children, c => Assert.Equal(-60, c.GetComponent<SpriteRenderer>()!.SortingOrder));
        // The far layer's order is below the near layer's -60, and both are below the silhouettes'
        // -50.
        Assert.All(layer2.Children, c => Assert.Equal(-65, c.GetComponent<SpriteRenderer>()!.SortingOrder));
        Assert.Equal(-0.3f, layer1.GetComponent<Parallax>()!.ParallaxAmount);
        Assert.Equal(-0.6f, layer2.GetComponent<Parallax>()!.ParallaxAmount);
        Assert.Equal(new Vector3(0.5f), layer2.Transform.LocalScale);
        Assert.Equal(-1.39f, layer2.Transform.Position.Y, 4);
    }

    /// <summary>
    /// 0 and 12 lie just outside missions 1 to 11. The layers must still exist under their names;
    /// their sprites are merely fully transparent.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void An_unknown_mission_leaves_both_layers_invisible(int missionNo)
    {
        using var field = BattleField.Mission(missionNo);
        foreach (var name in new[] { "BgObjects1", "BgObjects2" })
            Assert.All(field.Host.Find(name)!.Children, c => Assert.Equal(Color.Clear, c.GetComponent<SpriteRenderer>()!.Color));
    }

    [Fact]
    public void Layer_objects_start_at_minus_five_with_gaps_of_three_to_thirteen_and_stop_past_seventy_five()
    {
        for (var seed = 1; seed <= 15; seed++)
        {
            using var field = BattleField.Mission(2, seed);
            // The template list also limits a row: it may end because the list is used up, long
            // before x reaches 75.
            var total = field.Host.FindComponent<BgGeneratorScript>()!.BgObjects.Count;
            foreach (var name in new[] { "BgObjects1", "BgObjects2" })
            {
                // Local positions are needed because the far layer is scaled to a half: local gaps
                // of 3 to 13 appear there as 1.5 to 6.5 in the world.
                var xs = field.Host.Find(name)!.Children.Select(c => c.Transform.LocalPosition.X).ToList();
                Assert.Equal(-5f, xs[0], 4);
                for (var i = 1; i < xs.Count; i++)
                    Assert.InRange(xs[i] - xs[i - 1], 3f - 1e-3f, 13f + 1e-3f);
                // Every object lies at or before x = 75; the row ends once the next x passes 75, or with the list.
                Assert.All(xs, x => Assert.True(x <= 75f + 1e-3f));
                // The last gap drawn for the near row is not known here, so the largest one is
                // assumed. A short row ending at 63 passes, since 63 + 13 is past 75; one ending
                // at 60 fails, since any gap would still have fitted.
                Assert.True(xs.Count == total || xs[^1] + 13f > 75f);
                Assert.True(xs.Count <= total);
            }
            // The far layer is built last, so the generator's last gap is that row's own.
            var far = field.Host.Find("BgObjects2")!.Children.Select(c => c.Transform.LocalPosition.X).ToList();
            var generator = field.Host.FindComponent<BgGeneratorScript>()!;
            // With the real last gap in mesafe the end can be checked exactly: a last object at 70
            // and a gap of 6 end the row, a gap of 5 would not.
            Assert.True(far.Count == total || far[^1] + generator.mesafe > 75f);
            if (far.Count < total)
            {
                Assert.True(far[^1] <= 75f);
            }
        }
    }

    [Fact]
    public void Layers_follow_the_camera_by_thirty_and_sixty_percent()
    {
        using var field = BattleField.Mission(1);
        var layer1 = field.Host.Find("BgObjects1")!.Transform;
        var layer2 = field.Host.Find("BgObjects2")!.Transform;
        var (x1, x2) = (layer1.Position.X, layer2.Position.X);
        // Moving the camera by 10 must shift the layers by 3 and 6, in the camera's direction,
        // which is what the negative amounts -0.3 and -0.6 stand for.
        field.Camera.Transform.Position += new Vector3(10f, 0f, 0f);
        field.Host.Step();
        Assert.Equal(x1 + 3f, layer1.Position.X, 4);
        Assert.Equal(x2 + 6f, layer2.Position.X, 4);
        // The camera rests during this frame, so the layer must rest too; an offset added again in
        // each frame would show up here.
        field.Host.Step();
        Assert.Equal(x1 + 3f, layer1.Position.X, 4);
    }

    [Fact]
    public void Partial_shuffle_keeps_the_last_entry_and_only_moves_the_drawn_first_ones()
    {
        using var host = HeadlessHost.Create(new HostOptions { Seed = 11 });
        var generator = new SceneObject(host, "g").AddComponent<BgGeneratorScript>();
        // A single round may leave entries where they were, so the positions that changed are
        // gathered over 200 rounds; together they must be exactly 0 to 7.
        var moved = new HashSet<int>();
        for (var round = 0; round < 200; round++)
        {
            var list = Enumerable.Range(0, 10).ToList();
            generator.ShuffleArray(list);
            // Sorting must give the numbers back unchanged, which proves that the shuffle swaps
            // entries and neither loses nor doubles one.
            Assert.Equal(Enumerable.Range(0, 10), list.Order());
            Assert.Equal(9, list[9]);
            // With k ≤ 8 at most the first eight change places, and entry 0 never stays when entry 1 moves to it.
            Assert.Equal(8, list[8]);
            for (var i = 0; i < 10; i++)
            {
                if (list[i] != i)
                    moved.Add(i);
            }
        }
        Assert.Equal(Enumerable.Range(0, 8), moved.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Tiny_lists_do_not_move(int count)
    {
        using var host = HeadlessHost.Create(new HostOptions { Seed = 5 });
        var generator = new SceneObject(host, "g").AddComponent<BgGeneratorScript>();
        var list = Enumerable.Range(0, count).ToList();
        // An empty list has no last entry to keep and a single entry has no partner to swap with;
        // both must pass through unchanged and without an exception.
        generator.ShuffleArray(list);
        Assert.Equal(Enumerable.Range(0, count), list);
    }

    [Fact]
    public void Silhouettes_are_placed_dim_from_their_start_at_two_to_twelve_apart()
    {
        using var field = BattleField.Mission(5);
        var creator = field.Host.FindComponent<CreateBgObjects>()!;
        var names = creator.objects.Select(t => t.Name + "(Clone)").ToHashSet();
        var placed = field.Host.GetRootsNamed(names);
        Assert.Equal(creator.itemcount, placed.Count);
        // The positions are deliberately not sorted: the roots are expected in the order of
        // creation, which runs from left to right, so a step backwards would fail the gap check.
        var xs = placed.Select(p => p.Transform.Position.X).ToList();
        Assert.Equal(-10f, xs[0], 4);
        for (var i = 1; i < xs.Count; i++)
            Assert.InRange(xs[i] - xs[i - 1], 2f, 12f);
        Assert.All(placed, p =>
        {
            var r = p.GetComponent<SpriteRenderer>()!;
            Assert.Equal(-50, r.SortingOrder);
            // The alpha of 141 out of 255 makes the silhouettes about 55 percent opaque.
            Assert.Equal(new Color(72f / 255f, 53f / 255f, 53f / 255f, 141f / 255f), r.Color);
        });
    }

    /// <summary>
    /// Each case removes one condition and keeps the other: no count with one template, then a
    /// count of three with no template.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    public void Silhouettes_without_count_or_templates_only_warn(int itemcount, int templates)
    {
        using var host = HeadlessHost.Create(new HostOptions { Seed = 5 });
        var t = new Template("sil", h => new SceneObject(h, "sil"));
        new SceneObject(host, "c").AddComponent<CreateBgObjects>(c =>
        {
            c.itemcount = itemcount;
            c.objects = [.. Enumerable.Repeat(t, templates)];
        });
        host.Step();
        // The warning is compared as a whole, so rewording it in the script breaks this test.
        Assert.Contains("itemcount 0'dan küçük veya objects dizisi boş.", host.Log.Warnings);
        // The predicate accepts anything, so this asserts that the list is empty.
        Assert.DoesNotContain(host.GetRootsNamed(["sil(Clone)"]), _ => true);
    }

    [Fact]
    public void Decorative_bases_sit_near_centerbase_places_and_at_least_one_is_placed()
    {
        var countsSeen = new HashSet<int>();
        for (var seed = 1; seed <= 20; seed++)
        {
            using var field = BattleField.Mission(8, seed);
            var script = field.Host.FindComponent<CreateBasesScript>()!;
            // Just the first four templates are searched for. Since the number found must equal
            // count, a base taken from further down the list would be noticed.
            var names = script.bases.Take(4).Select(t => t.Name + "(Clone)").ToHashSet();
            var placed = field.Host.GetRootsNamed(names);
            var places = field.Host.FindAllWithTag("centerbase").Select(c => c.Transform.Position.X).ToList();
            Assert.Equal(script.count, placed.Count);
            Assert.InRange(placed.Count, 1, places.Count);
            // A base may stand up to 1.2 units to either side of a centerbase place; the test does
            // not ask which place it belongs to.
            Assert.All(placed, p => Assert.Contains(places, x => MathF.Abs(p.Transform.Position.X - x) <= 1.2f + 1e-4f));
            Assert.All(placed, p => Assert.Equal(-2.64f, p.Transform.Position.Y, 4));
            countsSeen.Add(placed.Count);
        }
        Assert.True(countsSeen.Count > 2, "about one place in two gets a base, so the count varies");
    }

    [Fact]
    public void No_centerbase_place_means_no_decorative_base()
    {
        using var host = HeadlessHost.Create(new HostOptions { Seed = 5 });
        var t = new Template("deco", h => new SceneObject(h, "deco"));
        // Four templates are supplied, so the lack of places is the sole reason for placing
        // nothing: the minimum of one base must not apply here.
        var script = new SceneObject(host, "c").AddComponent<CreateBasesScript>(c => c.bases = [t, t, t, t]);
        host.Step();
        Assert.Equal(0, script.count);
        Assert.Empty(host.GetRootsNamed(["deco(Clone)"]));
    }
}

internal static class HostQueries
{
    /// <summary>
    /// Names are compared in full, including the "(Clone)" suffix, and the order of the roots is
    /// kept, which the silhouette test needs.
    /// </summary>
    public static List<SceneObject> GetRootsNamed(this Host host, IReadOnlySet<string> names)
    {
        var roots = new List<SceneObject>();
        host.GetRoots(roots);
        return [.. roots.Where(r => names.Contains(r.Name))];
    }

    /// <summary>
    /// Lets callers pass a collection expression such as ["deco(Clone)"], which cannot be converted
    /// to IReadOnlySet directly.
    /// </summary>
    public static List<SceneObject> GetRootsNamed(this Host host, string[] names) => host.GetRootsNamed(names.ToHashSet());
}
