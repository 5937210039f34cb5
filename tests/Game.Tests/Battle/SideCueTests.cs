/*
 * Checks how units, bars and the view react to battle settings, mostly on a scene built by Battle,
 * whose store entries a test can extend. Units come either from slots and the spawner or, where
 * exact positions matter, from Place. Settings are changed through the real options screen,
 * directly in the store, or through the audio host. Camera tests run on real seconds and compare
 * with the camera's starting x, so they do not depend on the scene's coordinates.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Battle;

/// <summary>
/// Telling the sides apart and the other battle settings, on the shipped battle scene: the ring under every unit
/// that can be hit, its colours and the colour-blind-safe pair, the battle's speed, and the view following the front.
/// </summary>
public sealed class SideCueTests
{
    /// <summary>
    /// The optional callback runs last, so a test can override any of the values set before it. The
    /// stored slots count from 0 while Press counts from 1: Slots[1], the tank, is Press(2).
    /// </summary>
    private static BattleScene Battle(Action<Engine.Store.KeyValueStore>? keys = null) => new(s =>
    {
        s.SetString(PersistentKeys.Slots[0], "Soldier_Type1");
        s.SetString(PersistentKeys.Slots[1], "Tank_Type3");
        s.SetInt(PersistentKeys.ActiveLevel, 12);
        s.SetInt(PersistentKeys.MissionNo, 1);
        s.SetString(PersistentKeys.PlayerFlag, "Spain");
        keys?.Invoke(s);
    });

    /// <summary>
    /// The marker sits on a child object of the unit. A unit without that child fails the test here
    /// with a null reference.
    /// </summary>
    private static SideMarker MarkerOf(SceneObject unit) => unit.FindChild(SideMarker.ObjectName)!.GetComponent<SideMarker>()!;

    private static Color BarOf(SceneObject unit) =>
        unit.FindChild(HealthBarScript.ChildName)!.FindChild("Canvas")!.FindChild("Image")!.GetComponent<Image>()!.Color;

    [Fact]
    public void Every_unit_of_either_side_stands_on_a_ring_of_its_sides_colour_around_its_shadow()
    {
        using var battle = Battle();
        battle.Press(1);
        battle.Press(2);
        battle.Spawner.CreateEnemySoldier(1);
        battle.Spawner.CreateEnemyTank(3);
        battle.Host.RunFrames(2);

        // Searching by tag takes in everything on that side, not just the four units created
        // above, so any tagged object without a ring fails the loop.
        var player = battle.Host.FindAllWithTag(Sides.Left);
        var enemy = battle.Host.FindAllWithTag(Sides.Right);
        // These two checks keep the loop below from passing on lists that lack the new units.
        Assert.Contains(player, u => u.Name == "tank_type3(Clone)");
        Assert.Contains(enemy, u => u.Name == "soldier_type1(Clone)");
        foreach (var (units, colour) in new[] { (player, Palette.PlayerSide), (enemy, Palette.EnemySide) })
        {
            foreach (var unit in units)
            {
                var marker = MarkerOf(unit);
                Assert.True(marker.Shown, unit.Name);
                Assert.Equal(colour.WithAlpha(SideMarker.Opacity), marker.RingColor);
                // Around the contact shadow, as wide as it, drawn over it and under the unit's parts.
                var shadow = unit.FindChild("Shadow")!.GetComponent<SpriteRenderer>()!;
                var ring = marker.GetComponent<SpriteRenderer>()!;
                Assert.Equal(shadow.Bounds.Size.X, ring.Bounds.Size.X, 1);
                Assert.Equal(shadow.Bounds.Center.X, ring.Bounds.Center.X, 1);
                Assert.Equal(shadow.SortingOrder + 1, ring.SortingOrder);
            }
        }

        // A unit that is a wreck now fights for nobody: its ring goes.
        var tank = player.First(u => u.Name == "tank_type3(Clone)");
        // A destroyed tank stays in the scene as a wreck, which is why its marker can still be
        // read two frames later.
        battle.Manager.DestroyObject(tank);
        battle.Host.RunFrames(2);
        Assert.False(MarkerOf(tank).Shown);
    }

    [Fact]
    public void The_markers_switch_off_and_the_colour_blind_safe_pair_reaches_rings_bars_and_the_balance_bar_at_once()
    {
        using var battle = Battle();
        battle.Press(1);
        battle.Spawner.CreateEnemySoldier(1);
        battle.Host.RunFrames(2);
        var mine = battle.Host.FindAllWithTag(Sides.Left).First();
        var theirs = battle.Host.FindAllWithTag(Sides.Right).First();
        // By default the bars use the health bar script's own two colours, not the palette's side
        // colours. With the safe pair on, bars and rings share the same palette entries.
        Assert.Equal(HealthBarScript.PlayerColor, BarOf(mine));
        Assert.Equal(HealthBarScript.EnemyColor, BarOf(theirs));

        // The battle is paused from here on, so the new colours must arrive without any game time
        // passing.
        battle.Click(battle.Ui("ButtonPause"));
        battle.Click(battle.Ui("PanelPause/Content/ButtonOptions"));
        battle.Click(battle.Host.FindByPath(OptionsScreenBuilder.FramePath + "TabBattle")!);
        battle.Click(battle.Host.FindByPath(OptionsScreenBuilder.FramePath + "PageBattle/ButtonSafeColours")!);

        Assert.Equal(Palette.SafePlayerSide, BarOf(mine));
        Assert.Equal(Palette.SafeEnemySide, BarOf(theirs));
        Assert.Equal(Palette.SafePlayerSide.WithAlpha(SideMarker.Opacity), MarkerOf(mine).RingColor);
        Assert.Equal(Palette.SafeEnemySide.WithAlpha(SideMarker.Opacity), MarkerOf(theirs).RingColor);
        Assert.Equal(Palette.SafeEnemySide, battle.Ui("PoweBar/FillRight").GetComponent<Image>()!.Color);
        // New units come in the same pair.
        battle.Spawner.CreateEnemySoldier(1);
        battle.Host.RunFrames(2);
        // The list holds the earlier enemy soldier as well as the new one, so both must show the
        // safe colour.
        Assert.All(battle.Host.FindAllWithTag(Sides.Right), u => Assert.Equal(Palette.SafeEnemySide, BarOf(u)));

        // The markers were on, so one click turns them off, for both sides and still during the
        // pause.
        battle.Click(battle.Host.FindByPath(OptionsScreenBuilder.FramePath + "PageBattle/ButtonSideMarkers")!);
        Assert.False(MarkerOf(mine).Shown);
        Assert.False(MarkerOf(theirs).Shown);
    }

    [Fact]
    public void Speed_runs_the_battle_in_fewer_frames_shows_on_its_button_and_goes_back_to_one_at_the_result_and_the_next_battle()
    {
        using var battle = Battle();
        var speed = battle.Ui("ButtonSpeed");
        var label = MenuKit.LabelOf(speed.GetComponent<Button>()!)!;
        Assert.Equal(1, battle.Host.Time.Speed);

        // Each click raises the speed by one step: 1 to 2, then 2 to 3.
        battle.Click(speed);
        battle.Click(speed);
        Assert.Equal(3, battle.Host.Time.Speed);
        Assert.Equal("3×", label.Value);
        // The battle clock has already run during the clicks, so only the difference counts. The
        // 30 frames must add 3 × 30 × 1.3 / 60 = 1.95 game seconds.
        var t0 = battle.Manager.elapsedTime;
        battle.Host.RunFrames(30);
        // 30 frames of 1/60 s at the time scale of 1.3, three times over.
        Assert.Equal(3 * 30 * GameSettings.TimeScale / 60f, battle.Manager.elapsedTime - t0, 2);

        battle.Manager.GameOver(true);
        Assert.Equal(1, battle.Host.Time.Speed);
        // After the result a click on the speed button must change nothing. The label is read only
        // after two more frames, which give it time to follow.
        battle.Click(speed);
        Assert.Equal(1, battle.Host.Time.Speed);
        battle.Host.RunFrames(2);
        Assert.Equal("1×", label.Value);

        // A restart is a new battle: 1× again.
        battle.Manager.gameOver = false;
        // The speed is raised first so that the restart has something to reset. The game-over flag
        // is cleared before that, because a decided battle holds the speed at 1.
        battle.Manager.SetGameSpeed(2);
        battle.Manager.RestartGame();
        battle.Host.RunFrames(2);
        Assert.Equal(1, battle.Host.Time.Speed);
    }

    [Fact]
    public void Following_the_front_glides_the_view_to_the_middle_of_the_two_fronts_but_leaves_the_player_and_a_followed_unit_be()
    {
        using var battle = Battle(s => Preferences.SetOn(s, Preferences.FollowFront, true));
        var camera = battle.Host.Rendering.MainCamera!.Transform;
        var view = battle.Host.Rendering.MainCamera!.SceneObject.GetComponent<FrontFollow>()!;
        var x0 = camera.Position.X;
        // The fronts are the left unit farthest right, at +14, and the right unit farthest left,
        // at +22, so the middle is +18. The units at +10 and +30 lie behind their fronts and must
        // not pull the view.
        Place(battle, Sides.Left, x0 + 10f);
        Place(battle, Sides.Left, x0 + 14f);
        Place(battle, Sides.Right, x0 + 22f);
        Place(battle, Sides.Right, x0 + 30f);

        battle.Host.RunForRealSeconds(3.0);
        Assert.Equal(x0 + 18f, view.FrontX!.Value, 1);
        // The last argument 1.0 is a tolerance of one unit, for a camera that is gliding, while
        // the integer 1 in the line before means one decimal place.
        Assert.Equal(x0 + 18f, camera.Position.X, 1.0);

        // The player pans away: the view stays there a while, then glides back.
        battle.Host.Input.PressKey(Engine.Input.Key.A);
        battle.Host.RunForRealSeconds(0.5);
        battle.Host.Input.ReleaseKey(Engine.Input.Key.A);
        battle.Host.Step();
        var left = camera.Position.X;
        // The view stood within one unit of +18, so passing below +12 proves a pan of more than 5
        // units.
        Assert.True(left < x0 + 12f, $"the pan did not move the view ({left})");
        // Stops half a second before the quiet time ends, so the view must still be where the
        // player left it. The next wait covers the rest of that time and the glide back.
        battle.Host.RunForRealSeconds(FrontFollow.QuietSeconds - 0.5);
        Assert.Equal(left, camera.Position.X, 2);
        battle.Host.RunForRealSeconds(4.0);
        Assert.Equal(x0 + 18f, camera.Position.X, 1.0);

        // A followed unit keeps the view; so does a drag.
        var followed = Place(battle, Sides.Left, x0 + 40f);
        CameraFollow.instance!.target = followed;
        var held = camera.Position.X;
        // With a smooth speed of 0 the camera follow does not move the camera either. Any movement
        // in the next two seconds could then only come from the front following.
        CameraFollow.instance.smoothSpeed = 0f;
        battle.Host.RunForRealSeconds(2.0);
        Assert.Equal(held, camera.Position.X, 2);
    }

    [Fact]
    public void Off_the_view_stays_where_the_player_left_it()
    {
        using var battle = Battle();
        var camera = battle.Host.Rendering.MainCamera!.Transform;
        var x0 = camera.Position.X;
        Place(battle, Sides.Left, x0 + 20f);
        Place(battle, Sides.Right, x0 + 30f);

        // Waiting longer than the quiet time rules out that the view is merely holding back. With
        // the setting on it would head for the middle, at +25.
        battle.Host.RunForRealSeconds(FrontFollow.QuietSeconds + 3.0);

        Assert.Equal(x0, camera.Position.X, 2);
    }

    [Fact]
    public void Music_and_effects_sound_at_their_own_volumes_and_a_menu_click_on_the_musics_source_is_an_effect()
    {
        using var run = new GameRun();
        // Volumes are stored as percentages: 30 becomes a factor of 0.3 and 60 a factor of 0.6.
        run.Store.SetInt(Preferences.MusicVolume, 30);
        run.Store.SetInt(Preferences.EffectsVolume, 60);
        Preferences.ApplyVolumes(run.Host);
        var music = MainAudioSource.Build(run.Host).GetComponent<AudioSource>()!;
        // Playing on start is switched off so that this source sounds only when the test asks for
        // it.
        var effects = new SceneObject(run.Host, "fx").AddComponent<AudioSource>(a => a.PlayOnStart = false);
        run.Host.RunFrames(2);
        var clip = run.Host.Resources.LoadSound("Sounds/click1")!;

        effects.PlayOneShot(clip, 2f);
        GameSettings.PlaySound(MenuSounds.Click1);

        var played = run.Host.Audio.Played;
        Assert.Contains(played, p => p.Clip == MainAudioSource.MusicClip && Math.Abs(p.Volume - 0.3f) < 1e-4);
        // The one-shot's own scale of 2 is multiplied by the effects volume: 2 × 0.6 = 1.2. The
        // result may exceed 1.
        Assert.Contains(played, p => p.Source == "fx" && Math.Abs(p.Volume - 1.2f) < 1e-4);
        // The click is played on the music's source but must come out at 0.6, the effects volume,
        // and not at the music's 0.3. The group therefore depends on the kind of playback and not
        // on the source alone.
        Assert.Contains(played, p => p.Source == MainAudioSource.ObjectName && p.OneShot && Math.Abs(p.Volume - 0.6f) < 1e-4);

        // The music that is playing follows a new volume at once.
        run.Host.Audio.SetGroupVolume(AudioGroup.Music, 0.5f);
        // The command has to name the voice that is already playing, which shows that the music is
        // turned up in place.
        Assert.Contains(run.Host.Audio.Recorder.Commands,
            c => c.Kind == AudioCommandKind.SetVolume && c.Voice == music.Voice && Math.Abs(c.SourceVolume - 0.5f) < 1e-4);
    }

    /// <summary>
    /// Puts the same tank down for either side; the tag alone decides whose front it counts for.
    /// The spawner is left out, so the x is exact and no power is spent.
    /// </summary>
    private static SceneObject Place(BattleScene battle, string side, float x)
    {
        var unit = battle.Host.Create(battle.Host.Resources.LoadTemplate("Prefabs/Supports/Tanks/tank_type1")!,
            new Vector3(x, -2f, 0f), Quaternion.Identity)!;
        unit.Tag = side;
        unit.GetComponent<TankScript>()!.motorSpeed = 0f; // stands where it is put
        return unit;
    }
}
