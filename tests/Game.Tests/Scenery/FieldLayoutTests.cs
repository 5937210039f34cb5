/*
 * Checks how a mission number and the stored flags turn into a battlefield: the count and position
 * of the ground segments, their tags, bases and flags, and the limits for dragging the camera. The
 * keys have to be in the store before the scene opens, because the first frame lays the field out
 * from them; BattleField.Mission does both in that order. Two tests load the scene themselves,
 * since they must change something between loading and that first frame. Results are read through
 * Segments, which sorts from left to right, or through the tags that mark the pieces.
 */
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Scenery;

public sealed class FieldLayoutTests
{
    /// <summary>
    /// Missions 1 and 4 give four segments, 5 to 7 five, 8 and 10 six. Numbers outside 1 to 11,
    /// negative ones included, fall back to four. Mission 11 is missing because its map is drawn at
    /// random; the next test covers it.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    [InlineData(7, 5)]
    [InlineData(8, 6)]
    [InlineData(10, 6)]
    [InlineData(0, 4)]
    [InlineData(12, 4)]
    [InlineData(-3, 4)]
    [InlineData(101, 4)]
    public void Mission_number_decides_the_segment_count(int missionNo, int segments)
    {
        using var field = BattleField.Mission(missionNo);
        Assert.Equal(segments, field.Map.mapsize);
        Assert.Equal(segments, field.Segments().Count);
        Assert.Single(field.Host.FindAllWithTag("firstmap"));
        Assert.Single(field.Host.FindAllWithTag("lastmap"));
        Assert.Equal(segments, field.Host.FindAllWithTag("flag").Count);
    }

    [Fact]
    public void World_war_map_is_drawn_and_always_gives_four_to_six_segments()
    {
        var counts = new HashSet<int>();
        for (var seed = 1; seed <= 30; seed++)
        {
            using var field = BattleField.Mission(11, seed);
            Assert.InRange(field.Map.mapNo, 1, 11);
            // The expected count comes from the map's own function for the drawn number, so this
            // checks that the number is really used; the literal list at the end checks the
            // possible sizes.
            Assert.Equal(MapManagerScript.SegmentCount(field.Map.mapNo), field.Segments().Count);
            counts.Add(field.Segments().Count);
        }
        // Thirty seeds have to bring up all three sizes, so a draw that is stuck on a few maps is
        // noticed.
        Assert.Equal([4, 5, 6], counts.Order());
    }

    [Fact]
    public void Mission_six_has_the_player_base_first_the_enemy_base_last_and_enemy_bases_between()
    {
        using var field = BattleField.Mission(6, more: s => s.SetString("PlayerFlag", "Spain"));
        var segments = field.Segments();
        Assert.Equal(5, segments.Count);

        var first = segments[0];
        var last = segments[^1];
        Assert.Equal("firstmap", first.Tag);
        Assert.Equal("lastmap", last.Tag);
        // The inner segments carry no tag, so a search for either end of the field cannot hit one
        // of them.
        Assert.All(segments.Skip(1).SkipLast(1), s => Assert.Equal(SceneObject.Untagged, s.Tag));
        Assert.All(segments, s => Assert.EndsWith("(Clone)", s.Name));

        var firstBase = first.FindChild("basepref")!;
        var lastBase = last.FindChild("basepref")!;
        // The first base is shifted to the right and the last to the left, so both stand on the
        // side towards the rest of the field.
        Assert.Equal(9f, firstBase.Transform.LocalPosition.X, 4);
        Assert.Equal(-9f, lastBase.Transform.LocalPosition.X, 4);
        Assert.Equal("baseblockleft", field.Host.Layers.LayerToName(firstBase.Layer));
        Assert.Equal("baseblockright", field.Host.Layers.LayerToName(lastBase.Layer));
        Assert.All(segments, s => Assert.Equal("basepref", s.FindChild("basepref")!.Tag));

        var owners = segments.Select(s => s.FindByPath("basepref/flag")!.GetComponent<FlagScript>()!.owner).ToArray();
        // Just the first segment starts as the player's; the inner ones belong to the enemy from
        // the beginning, like the last.
        Assert.Equal(["left", "right", "right", "right", "right"], owners);
        var pictures = segments.Select(s => s.FindByPath("basepref/flag")!.GetComponent<FlagScript>()!.PictureName ?? "").ToArray();
        // No enemy flag is stored for this mission, so the enemy's bases show "EmptyFlag". A
        // missing picture would appear as an empty text and fail.
        Assert.Equal(["Spain", "EmptyFlag", "EmptyFlag", "EmptyFlag", "EmptyFlag"], pictures);

        // The last base is the exception: its "Canvas 2", which holds the play and stop button on
        // the first base, is switched off.
        Assert.False(lastBase.FindChild("Canvas 2")!.ActiveSelf);
        Assert.All(segments.SkipLast(1), s => Assert.True(s.FindByPath("basepref/Canvas 2")!.ActiveSelf));
        Assert.NotNull(firstBase.FindByPath("Canvas 2/ButtonPlayStop"));
        Assert.All(segments, s => Assert.False(s.FindByPath("basepref/Canvas")!.ActiveSelf));
        Assert.All(segments, s => Assert.NotNull(s.FindByPath("basepref/stoppointleft")));
        Assert.All(segments, s => Assert.NotNull(s.FindByPath("basepref/stoppointright")));
    }

    [Fact]
    public void World_war_flags_show_the_attacked_players_country()
    {
        using var field = BattleField.Mission(11, more: s =>
        {
            s.SetInt("IsWorldWar", 1);
            s.SetString("PlayerFlag", "Chile");
            s.SetString("EnemyFlag", "Norway");
        });
        // The flags are used in the order the tag search returns them, so the first must be the
        // player's base at the left end.
        var flags = field.Host.FindAllWithTag("flag").Select(f => f.GetComponent<FlagScript>()!.PictureName).ToList();
        Assert.Equal("Chile", flags[0]);
        Assert.All(flags.Skip(1), f => Assert.Equal("Norway", f));
    }

    /// <summary>
    /// The map and the battle manager each come to a flag name. Comparing them with one another,
    /// not with fixed texts, keeps the two in step, both with and without a world war.
    /// </summary>
    [Theory]
    [InlineData(0, "Spain", "")]
    [InlineData(1, "Chile", "Norway")]
    public void Flag_pictures_agree_with_the_battle_managers_flag_names(int worldWar, string player, string enemy)
    {
        using var field = BattleField.Mission(worldWar == 1 ? 11 : 4, more: s =>
        {
            s.SetInt("IsWorldWar", worldWar);
            s.SetString("PlayerFlag", player);
            s.SetString("EnemyFlag", enemy);
            s.SetInt("ActiveLevel", 4);
        });
        field.Host.Step();
        var manager = GameManager.instance!;
        var pictures = field.Host.FindAllWithTag("flag").Select(f => f.GetComponent<FlagScript>()!.PictureName).ToList();
        Assert.Equal(manager.LeftFlag, pictures[0]);
        Assert.All(pictures.Skip(1), p => Assert.Equal(manager.RightFlag, p));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(9)]
    public void Segments_overlap_by_one_unit_from_minus_twelve_and_the_camera_starts_on_the_player_base(int missionNo)
    {
        using var field = BattleField.Mission(missionNo);
        var segments = field.Segments();
        // Follows the expected left edge through the row: a segment 20 wide starting at -12 has
        // its centre at -2.
        var left = -12f;
        foreach (var s in segments)
        {
            var width = BattleField.Width(s);
            Assert.Equal(20f, width, 3);
            Assert.Equal(left + (width / 2f), s.Transform.Position.X, 3);
            Assert.Equal(-2.64f, s.Transform.Position.Y, 4);
            // The overlap of one unit makes the step 19, so the second segment starts at 7 and has
            // its centre at 17.
            left += width - 1f;
        }
        var firstBase = segments[0].FindChild("basepref")!.Transform.Position;
        Assert.Equal(firstBase.X, field.Camera.Transform.Position.X, 3);
        Assert.Equal(-0.76f, field.Camera.Transform.Position.Y, 4);
        // The limits lie 4.4 inside the outer centres; with the four segments of mission 1, whose
        // centres run from -2 to 55, they are 2.4 and 50.6.
        Assert.Equal(segments[0].Transform.Position.X + 4.4f, field.Map.DragLeftLimit, 3);
        Assert.Equal(segments[^1].Transform.Position.X - 4.4f, field.Map.DragRightLimit, 3);
    }

    [Fact]
    public void The_margined_limits_go_to_a_menu_drag_and_the_battle_drag_keeps_to_the_ends_centres()
    {
        var field = new BattleField(keys: s => s.SetInt("MissionNo", 8));
        using var _ = field;
        field.Host.Scenes.LoadNow(MainSceneBuilder.SceneName);
        // The menu drag must be on the camera before the first frame, when the field is laid out
        // and its limits are known; Mission would already have run that frame.
        var menuDrag = field.Camera.SceneObject.AddComponent<DragCamMenu>();
        field.Host.Step();
        field.Host.Step();
        // Six segments: centres at -2 and -2 + 5 × 19.
        Assert.Equal((2.4f, 88.6f), (MathF.Round(menuDrag.leftLimit, 3), MathF.Round(menuDrag.rightLimit, 3)));
        var battleDrag = field.Camera.SceneObject.GetComponent<DragCamScript>()!;
        // The battle drag gets the outer centres without the 4.4 margin. Rounding to three places
        // lets the pairs be compared exactly.
        Assert.Equal((-2f, 93f), (MathF.Round(battleDrag.Limits.Left, 3), MathF.Round(battleDrag.Limits.Right, 3)));
    }

    [Fact]
    public void Segment_pieces_carry_the_names_and_tags_the_battle_looks_up()
    {
        using var field = BattleField.Mission(3);
        foreach (var s in field.Segments())
        {
            var strips = s.Children.Where(c => c.Tag == "groundsprite").ToList();
            Assert.NotEmpty(strips);
            // Single also demands that a ground strip has exactly one child, the one that carries
            // its sprite.
            Assert.All(strips, g => Assert.NotNull(g.Children.Single().GetComponent<Engine.Rendering.SpriteRenderer>()));
            var flag = s.FindByPath("basepref/flag")!;
            Assert.Equal("flag", flag.Tag);
            var square = flag.FindChild("FlagSquare")!;
            Assert.NotNull(square.GetComponentInChildren<Engine.Rendering.SpriteRenderer>());
        }
        Assert.Contains(field.Host.FindAllWithTag("centerbase"), c => c.Parent != null);
        Assert.Equal("MapManager", field.Map.SceneObject.Tag);
    }

    [Fact]
    public void A_segment_without_a_base_stops_the_build_there_with_an_error()
    {
        var field = new BattleField(keys: s => s.SetInt("MissionNo", 1));
        using var _ = field;
        field.Host.Scenes.LoadNow(MainSceneBuilder.SceneName);
        var broken = new Template("broken_ground", h => new SceneObject(h, "broken_ground"));
        // Eight equal entries make sure that whichever of them is picked lacks the "basepref"
        // child.
        field.Map.grounds = [.. Enumerable.Repeat(broken, 8)];
        field.Host.Step();
        Assert.Contains(field.Host.Log.Errors, e => e.Contains("basepref", StringComparison.Ordinal));
        // The missing tag shows that the build broke off before marking the first segment.
        Assert.Empty(field.Host.FindAllWithTag("firstmap"));
        // Mission 1 would lay four segments, so a single error proves that the build stops at the
        // first broken one instead of going on to the others.
        Assert.Single(field.Host.Log.Errors, e => e.Contains("basepref", StringComparison.Ordinal));
    }

    [Fact]
    public void Restarting_the_battle_lays_out_a_fresh_field()
    {
        using var field = BattleField.Mission(7);
        var objects = field.Host.ObjectCount;
        // The host and its store stay the same, so mission 7 is still set and five segments are
        // expected again. Single matches for the tags below show that the old field is gone.
        field.Host.Scenes.Reload();
        field.Host.Step();
        field.Host.Step();
        Assert.Equal(5, field.Segments().Count);
        Assert.Single(field.Host.FindAllWithTag("firstmap"));
        Assert.Single(field.Host.FindAllWithTag("MapManager"));
        // The scenery is drawn anew, so the number of objects differs a little between the two
        // fields; the margin of 60 allows for that, while objects piling up beyond it would fail.
        Assert.InRange(field.Host.ObjectCount, objects - 60, objects + 60);
        Assert.Empty(field.Host.Log.Errors);
    }
}
