/*
 * Plays the aiming flow of the battle screen through simulated input and checks what the fire
 * button leaves behind. Pressing an aiming slot opens the marker and stores an aim code in its
 * TargetScript; a drag or tap moves the marker; fire creates the unit for that code, passes the
 * spot on through the object tagged "Point" and closes marker and button. ScreenOf and WorldAt
 * convert between field and screen, so that pointer positions can be compared with marker
 * positions. The last test drives CameraFollow through the two binocular buttons.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.Combat;

/// <summary>
/// The aiming marker and the binoculars of the shipped battle screen, used as the player uses them: an aiming slot
/// opens the marker, the pointer drags it (or taps where it should go), the fire button creates the unit.
/// </summary>
public class MarkerTests
{
    /// <summary>
    /// The marker is switched off while no aiming is going on, so the search has to include
    /// inactive objects.
    /// </summary>
    private static SceneObject MarkerOf(BattleScene battle) => battle.Host.FindByPath(BattleScreenBuilder.TargetName, includeInactive: true)!;

    private static Vector2 ScreenOf(BattleScene battle, Vector3 world)
    {
        // Only x and y are kept, since pointer input is two-dimensional.
        var s = battle.Host.Rendering.MainCamera!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector3 WorldAt(BattleScene battle, Vector2 screen) => battle.Host.Rendering.MainCamera!.ScreenToWorld(screen);

    /// <summary>
    /// identifier → what the fire creates and where, from the player's base: x and y offsets, and how far ahead it
    /// may already be when the click has landed (bombers fly at once; the drone puts itself 10 behind the base at a
    /// height of 2.7 and eases off slowly).
    /// </summary>
    [Theory]
    [InlineData("Cannon_Type2", "cannon_type2(Clone)", -15f, 0.8f, 0f, 28)]
    [InlineData("Aircraft_Type3", "aircraft_type3(Clone)", -10f, 5.5f, 1f, 30)]
    [InlineData("Aircraft_Type5", "aircraft_type5(Clone)", -10f, 7f, 1f, 34)]
    [InlineData("Ballistics_Type1", "ballistics_type1(Clone)", -10f, 1.6f, 0f, 26)]
    [InlineData("Drone_Type1", "drone_type1(Clone)", -10f, 5.34f, 0.1f, 26)]
    public void An_aiming_slot_opens_the_marker_a_drag_places_it_and_fire_creates_the_unit_aimed_there(
        string identifier, string unitName, float dx, float dy, float ahead, int cooldown)
    {
        // The aimed unit goes into slot 2, behind a soldier in slot 1; slot numbers start at 1.
        using var battle = BattleScene.With("Soldier_Type1", identifier);
        var marker = MarkerOf(battle);
        var fire = battle.Ui("ButtonFire");
        Assert.False(marker.ActiveSelf);

        battle.Press(2);

        Assert.True(marker.ActiveSelf);
        Assert.True(fire.ActiveSelf);
        // The slot hands its catalogue argument to the marker, and fire later picks the unit by
        // this code.
        Assert.Equal(UnitCatalogue.Find(identifier)!.Binding.Argument, marker.GetComponent<TargetScript>()!.createType);
        // Grab the marker and drag it along the field.
        var from = ScreenOf(battle, marker.Transform.Position);
        var to = from + new Vector2(260f, -40f);
        // Taken before the drag, as the starting point for measuring how far the marker travelled.
        var grabbedAt = WorldAt(battle, from);
        battle.Host.Input.Drag(from, to, steps: 12);
        // More frames than the 12 steps of the drag, so the pointer has finished moving before the
        // marker is read.
        battle.Host.RunFrames(16);
        var dropped = WorldAt(battle, to);
        var at = marker.Transform.Position;
        // With a float as last argument the comparison is a tolerance in world units, not a number
        // of decimals.
        Assert.Equal(dropped.X, at.X, 0.05f);
        Assert.Equal(dropped.Y, at.Y, 0.05f);
        // Guards against a drag that barely moves in the world, where the comparisons above would
        // prove little.
        Assert.True(at.X - grabbedAt.X > 1f, "the marker did not follow the pointer");

        battle.Click(fire);

        var basePos = battle.Spawner.firstmappos;
        var unit = Assert.Single(battle.Units("left", unitName));
        // The unit may be level with its start or a little ahead of it. For Aircraft_Type3 that is
        // from 10.1 behind the base to 8.9 behind it, since ahead is 1 and 0.1 is added at both
        // ends.
        Assert.InRange(unit.Transform.Position.X - (basePos.X + dx), -0.1f, ahead + 0.1f);
        Assert.Equal(basePos.Y + dy, unit.Transform.Position.Y, 0.3f);
        // The target point takes x and y from the marker but lies at depth 0.
        Assert.Equal(new Vector3(at.X, at.Y, 0f), battle.Host.FindWithTag("Point")!.Transform.Position);
        Assert.False(marker.ActiveSelf);
        Assert.False(fire.ActiveSelf);
        // The power stands at 100 when nothing is bought, as the second-press test shows, so the
        // shot cost 20.
        Assert.Equal(80f, battle.Power.leftCount);
        // The slot that opened the marker cools down, not the fire button.
        Assert.Equal(1f / cooldown, battle.Slot(2).SceneObject.GetComponent<FillButtonScript>()!.fillSpeed, 5);
        Assert.False(battle.Slot(2).Interactable);
        Assert.Empty(battle.Host.Log.Errors);
    }

    [Fact]
    public void A_tap_on_the_field_puts_the_marker_there_and_selects_nothing()
    {
        using var battle = BattleScene.With("Soldier_Type1", "Cannon_Type1");
        battle.Press(1);
        battle.Press(2);
        var marker = MarkerOf(battle);
        // Given as fractions of the screen, so the point stays on the field whatever the
        // resolution.
        var screen = new Vector2(battle.Host.Screen.Width * 0.7f, battle.Host.Screen.Height * 0.55f);
        var expected = WorldAt(battle, screen);

        battle.Host.Input.Click(screen);
        battle.Host.RunFrames(3);

        Assert.Equal(expected.X, marker.Transform.Position.X, 0.01f);
        Assert.Equal(expected.Y, marker.Transform.Position.Y, 0.01f);
        // While the marker is open a tap belongs to it; the battle manager must not take the same
        // tap as a choice of unit.
        Assert.Null(battle.Manager.SelectedObject);
        Assert.True(marker.ActiveSelf);
    }

    [Fact]
    public void A_second_press_of_an_aiming_slot_closes_the_marker_and_spends_nothing()
    {
        using var battle = BattleScene.With("Aircraft_Type1");
        var marker = MarkerOf(battle);
        battle.Press(1);
        Assert.True(marker.ActiveSelf);
        // The slot works as a switch: the same press that opened the marker now takes the aiming
        // back.
        battle.Press(1);
        Assert.False(marker.ActiveSelf);
        Assert.False(battle.Ui("ButtonFire").ActiveSelf);
        // A full image and an untouched 100 mean that neither cooldown nor cost started. Both
        // belong to firing, not to opening the marker.
        Assert.Equal(1f, battle.Slot(1).Image!.FillAmount);
        Assert.Equal(100f, battle.Power.leftCount);
        Assert.Empty(battle.Units("left", "aircraft_type1(Clone)"));
    }

    /// <summary>aim code → the unit the fire creates (none for codes outside 1 … 21), helicopters included.</summary>
    [Theory]
    [InlineData(1, "cannon_type1(Clone)")]
    [InlineData(5, "cannon_type5(Clone)")]
    [InlineData(6, "drone_type1(Clone)")]
    [InlineData(9, "aircraft_type3(Clone)")]
    [InlineData(16, "ballistics_type5(Clone)")]
    [InlineData(17, "helicopter_type1(Clone)")]
    [InlineData(21, "helicopter_type5(Clone)")]
    [InlineData(0, null)]
    [InlineData(22, null)]
    public void Each_aim_code_creates_its_unit(int code, string? unit)
    {
        using var battle = new BattleScene();
        // Setting the code through the spawner skips the slots, so codes that no slot offers, such
        // as 0 and 22, can be tried as well.
        battle.Spawner.CreateTarget(code);
        battle.Host.Step();
        // Other objects may carry the "left" tag, so a code that creates nothing is recognised by
        // an unchanged count, not by an empty list.
        var before = battle.Host.FindAllWithTag("left").Count;

        battle.Click(battle.Ui("ButtonFire"));

        var left = battle.Host.FindAllWithTag("left");
        if (unit == null)
            Assert.Equal(before, left.Count);
        else
            Assert.Single(left, o => o.Name == unit);
        // Firing puts the code back to 0, also when the code created nothing, so an old aim cannot
        // be fired again.
        Assert.Equal(0, MarkerOf(battle).GetComponent<TargetScript>()!.createType);
    }

    [Fact]
    public void A_second_marker_in_the_scene_removes_itself()
    {
        using var battle = BattleScene.With("Cannon_Type1");
        battle.Press(1);
        var first = MarkerOf(battle).GetComponent<TargetScript>()!;
        // TargetScript.instance is shared by the whole scene. The newcomer must give way and leave
        // it pointing at the marker that the screen and the slots already use.
        var second = new SceneObject(battle.Host, "SecondMarker").AddComponent<TargetScript>();
        battle.Host.Step();
        Assert.False(second.SceneObject.IsAlive());
        Assert.Same(first, TargetScript.instance);
    }

    [Fact]
    public void The_marker_and_its_fire_button_close_when_the_result_panel_opens()
    {
        using var battle = BattleScene.With("Ballistics_Type2");
        battle.Press(1);
        Assert.True(MarkerOf(battle).ActiveSelf);

        battle.Manager.GameOver(true);
        // The panel is opened by the call above; marker and button are read one step later.
        battle.Host.Step();

        Assert.False(MarkerOf(battle).ActiveSelf);
        Assert.False(battle.Ui("ButtonFire").ActiveSelf);
    }

    [Fact]
    public void The_binocular_buttons_swing_the_camera_to_the_nearest_unit_of_a_side_for_a_second()
    {
        using var battle = BattleScene.With("Soldier_Type1");
        battle.Host.Time.TimeScale = GameSettings.TimeScale;
        var follower = CameraFollow.instance!;
        // Vector3 is a value, so this keeps the starting place even after the camera begins to
        // follow a unit. All distances below are measured from it.
        var camera = battle.Host.Rendering.MainCamera!.Transform.Position;
        var lookLeft = battle.Ui("ButtonBinocularsLeft");
        var lookRight = battle.Ui("ButtonBinocularsRight");

        battle.Click(lookRight); // no enemy on the field: nothing changes
        Assert.Null(follower.target);
        Assert.Equal(0f, follower.offset.X);

        // Two units on the same side, 3 and 12 away, so that picking the nearest can be told from
        // picking just any.
        var near = Spawn(battle, "left", camera.X - 3f);
        Spawn(battle, "left", camera.X - 12f);
        battle.Click(lookLeft);
        Assert.Same(near, follower.target);
        // The offset shifts the view by 4.6, to one side for the player's units and to the other
        // for the enemy's, where it is -4.6.
        Assert.Equal(4.6f, follower.offset.X);
        battle.Host.RunFor(0.8);
        Assert.Same(near, follower.target);
        // 0.8 was still held and 0.8 + 0.3 = 1.1 is released, which pins the look to about one
        // second. Target and offset have to be cleared together.
        battle.Host.RunFor(0.3);
        Assert.Null(follower.target);
        Assert.Equal(0f, follower.offset.X);

        var enemy = Spawn(battle, "right", camera.X + 20f);
        battle.Click(lookRight);
        Assert.Same(enemy, follower.target);
        Assert.Equal(-4.6f, follower.offset.X);
    }

    private static SceneObject Spawn(BattleScene battle, string tag, float x)
    {
        var unit = battle.Host.Create(battle.Host.Resources.LoadTemplate("Prefabs/Supports/Tanks/tank_type1")!,
            new Vector3(x, -2f, 0f), Quaternion.Identity)!;
        // The tag alone tells the binoculars which side a unit is on; the same tank template
        // serves for both.
        unit.Tag = tag;
        return unit;
    }
}
