/*
 * Checks which background view, ground picture and tint a field gets for its mission number, and
 * how far the view moves with the camera. Missions 1 to 10 have fixed looks; mission 11 is the
 * world war battle, whose map and ground are drawn at random. The tests of drawn values therefore
 * loop over seeds or repeat the draw, and compare the set of results with the full set allowed.
 */
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game.Tests.Scenery;

public sealed class ViewAndGroundTests
{
    /// <summary>
    /// Asks the host for each name from "map1" to "map11" and keeps those it finds. Returning a
    /// list lets a test catch two views at once as well as none.
    /// </summary>
    private static List<string> ActiveViews(BattleField field) =>
        [.. Enumerable.Range(1, 11).Where(v => field.Host.Find("map" + v) != null).Select(v => "map" + v)];

    [Theory]
    [InlineData(2, "map2")]
    [InlineData(5, "map5")]
    [InlineData(10, "map10")]
    [InlineData(1, "map1")]
    [InlineData(0, "map1")]
    [InlineData(12, "map1")]
    [InlineData(-1, "map1")]
    public void The_mission_shows_exactly_one_view(int missionNo, string view)
    {
        using var field = BattleField.Mission(missionNo);
        Assert.Equal([view], ActiveViews(field));
        // Missions 2 to 10 use their own number as the map; others, such as 0, 12 or -1, fall back
        // to map 1.
        Assert.Equal(missionNo is >= 2 and <= 10 ? missionNo : 1, field.Map.mapNo);
    }

    [Fact]
    public void A_world_war_battle_can_be_fought_on_every_map_eleven_included()
    {
        using var field = BattleField.Mission(11);
        // FindMapNo is called 300 times on the same field, which leaves ample room for all eleven
        // numbers to turn up.
        var maps = Enumerable.Range(0, 300).Select(_ => field.Map.FindMapNo()).ToHashSet();
        Assert.Equal(Enumerable.Range(1, 11), maps.Order());
    }

    [Fact]
    public void World_war_shows_the_view_of_its_drawn_map()
    {
        using var field = BattleField.Mission(11, seed: 3);
        // The expected name is built from the map number the field holds, so the test does not
        // depend on what seed 3 happens to draw.
        Assert.Equal(["map" + field.Map.mapNo], ActiveViews(field));
    }

    [Fact]
    public void View_eleven_shows_one_background_at_a_drawn_height()
    {
        (float Min, float Max)[] heights = [(3.56f, 4.79f), (-3.48f, 4.4f), (1.78f, 2.82f), (-5.09f, 4f), (-18.35f, 4.3f)];
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 25; seed++)
        {
            using var field = BattleField.Mission(1, seed);
            var map11 = field.Map.map11!;
            // Mission 1 opens with view 1, so view 11 is asked for directly; the seed then only
            // decides the background and its height.
            field.Map.CreateView(11);
            Assert.True(map11.ActiveSelf);
            var shown = Enumerable.Range(1, 5).Where(b => map11.FindChild("Background" + b)!.ActiveSelf).ToList();
            // Assert.Single returns the only entry, so this both proves that one background is
            // active and gives its number. Number 1 reads heights[0], a range of 3.56 to 4.79.
            var r = Assert.Single(shown);
            seen.Add(r);
            var y = map11.FindChild("Background" + r)!.Transform.Position.Y;
            Assert.InRange(y, heights[r - 1].Min, heights[r - 1].Max);
        }
        // Every one of the five backgrounds can appear, "Background5" too.
        Assert.Equal([1, 2, 3, 4, 5], seen.Order());
    }

    /// <summary>
    /// Missions 1, 2, 3, 7 and 10 bring their own picture and tint with GroundNo at 0. For missions
    /// 0, 12 and -5 the tint stays DB8C56 and GroundNo picks the picture: 3 gives groundsprite2,
    /// but 8 gives groundsprite3, so the number is not simply put into the name.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "groundsprite6", "8E7F7A")]
    [InlineData(2, 0, "groundsprite1", "CD7937")]
    [InlineData(3, 0, "groundsprite1", "BA6B0C")]
    [InlineData(7, 0, "groundsprite9", "E9E9E9")]
    [InlineData(10, 0, "groundsprite3", "5A4C5A")]
    [InlineData(0, 0, "groundsprite1", "DB8C56")]
    [InlineData(0, 3, "groundsprite2", "DB8C56")]
    [InlineData(12, 8, "groundsprite3", "DB8C56")]
    [InlineData(-5, 4, "groundsprite4", "DB8C56")]
    [InlineData(0, 9, "groundsprite9", "DB8C56")]
    public void Ground_strips_take_the_missions_picture_and_tint(int missionNo, int groundNo, string sprite, string tint)
    {
        using var field = BattleField.Mission(missionNo, more: s => s.SetInt("GroundNo", groundNo));
        Assert.Equal(groundNo, field.Map.groundNo);
        var expected = GameManager.HexToColor(tint);
        var strips = field.Host.FindAllWithTag("groundsprite");
        // Three strips per segment. The count also keeps the loop below from passing over an empty
        // list.
        Assert.Equal(field.Segments().Count * 3, strips.Count);
        foreach (var strip in strips)
        {
            var r = strip.GetComponentInChildren<SpriteRenderer>()!;
            Assert.Equal(sprite, r.SpriteName);
            Assert.Equal(expected, r.Color);
        }
    }

    [Fact]
    public void World_war_ground_is_one_of_the_drawn_looks()
    {
        var looks = new HashSet<(string?, Color)>();
        for (var seed = 1; seed <= 20; seed++)
        {
            using var field = BattleField.Mission(11, seed);
            var r = field.Host.FindWithTag("groundsprite")!.GetComponentInChildren<SpriteRenderer>()!;
            looks.Add((r.SpriteName, r.Color));
        }
        // Picture and tint are compared as a pair, so a listed picture with another look's tint
        // fails. The sets must be equal: each look has to turn up within the 20 seeds, and no
        // other may.
        var allowed = new[] { ("groundsprite1", "69472A"), ("groundsprite1", "8C5E37"), ("groundsprite6", "8E7F7A") }
            .Select(l => ((string?)l.Item1, GameManager.HexToColor(l.Item2))).ToHashSet();
        // All three looks can appear, the third one too.
        Assert.Equal(allowed, looks);
    }

    [Fact]
    public void Views_follow_the_camera_by_their_parallax_share()
    {
        using var field = BattleField.Mission(4);
        var view = field.Host.Find("map4")!;
        // The X positions are copied before the camera moves, so they remain the starting values.
        // With an amount of 0.5 a part would move 5 units for the camera's 10.
        var parts = view.Children.Select(c => (c, c.GetComponent<ParallaxBg>()!.AmountOfParallax, c.Transform.Position.X)).ToList();
        var cam = field.Camera.Transform;
        cam.Position += new System.Numerics.Vector3(10f, 0f, 0f);
        field.Host.Step();
        foreach (var (part, amount, x0) in parts)
            Assert.Equal(x0 + (10f * amount), part.Transform.Position.X, 3);
        // At least one part moves the full distance with the camera and so keeps its place on the
        // screen.
        Assert.Contains(parts, p => p.AmountOfParallax == 1f);
    }
}
