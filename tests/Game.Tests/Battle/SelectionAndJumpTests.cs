/*
 * Feeds pointer input to a battle and follows its effect on three things: the manager's
 * SelectedObject, the target of the shared CameraFollow instance, and the visibility of the order
 * and jump buttons. Input takes effect over the following frames, so every tap or drag is followed
 * by a few frames before anything is checked.
 */
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Battle;

/// <summary>
/// Selecting a unit by tapping the field, the orders given to it from the battle screen, and the buttons that jump
/// the camera to the player's units beyond the view, all in the shipped battle scene.
/// </summary>
public sealed class SelectionAndJumpTests
{
    // Sky to the right of the first base: no button, no base hook, no marker.
    private static Vector2 OpenField(BattleScene b) => new(b.Host.Screen.Width * 0.78f, b.Host.Screen.Height * 0.3f);

    [Fact]
    public void A_tap_selects_the_nearest_own_unit_and_the_order_buttons_reach_it()
    {
        using var battle = BattleScene.With("Soldier_Type1");
        battle.Press(1);
        var soldier = Assert.Single(battle.Units("left", "soldier_type1(Clone)"));
        var orders = battle.Ui("Orders");
        Assert.False(orders.ActiveSelf);
        var tap = OpenField(battle);
        // The tap must miss the UI, or it would test a button and not the field. This guards the
        // chosen point against changes in the screen layout.
        Assert.False(battle.Host.UI.Events.IsPointerOverUI(tap));

        battle.Host.Input.Click(tap);
        battle.Host.RunFrames(3);

        Assert.Same(soldier, battle.Manager.SelectedObject);
        Assert.True(soldier.FindChild("selection")!.ActiveSelf);
        Assert.Same(soldier, CameraFollow.instance!.target);
        Assert.True(orders.ActiveSelf);
        var script = soldier.GetComponent<SoldierScript>()!;

        battle.Click(battle.Ui("Orders/ButtonStopOrder"));
        Assert.False(script.HasMoveOrder);
        // Selecting already made the camera follow the soldier. Clearing the target shows that the
        // move order sets it again by itself.
        CameraFollow.instance.target = null;
        battle.Click(battle.Ui("Orders/ButtonMoveOrder"));
        Assert.True(script.HasMoveOrder);
        Assert.Same(soldier, CameraFollow.instance.target);
    }

    [Fact]
    public void Dragging_the_view_selects_nothing_and_a_dead_selection_hides_the_orders()
    {
        using var battle = BattleScene.With("Soldier_Type1", "Soldier_Type1");
        battle.Press(1);
        var from = OpenField(battle);
        var camera = battle.Host.Rendering.MainCamera!;
        var x = camera.Transform.Position.X;

        // The drag takes 10 steps; 14 frames let it finish, release included. Pulling the field to
        // the left moves the camera to the right.
        battle.Host.Input.Drag(from, from + new Vector2(-300f, 0f), steps: 10);
        battle.Host.RunFrames(14);

        Assert.True(camera.Transform.Position.X - x > 0.5f);
        Assert.Null(battle.Manager.SelectedObject);

        // A plain click at the point where the drag began does select, so it was the dragging that
        // kept the selection empty before.
        battle.Host.Input.Click(from);
        battle.Host.RunFrames(3);
        var selected = battle.Manager.SelectedObject!;
        Assert.True(battle.Ui("Orders").ActiveSelf);
        // The unit is removed without the manager being told, so the order buttons have to notice
        // by themselves within two frames.
        battle.Host.Destroy(selected);
        battle.Host.RunFrames(2);
        Assert.False(battle.Ui("Orders").ActiveSelf);
    }

    [Fact]
    public void The_jump_buttons_show_for_units_beyond_the_view_and_follow_the_nearest_of_them()
    {
        using var battle = BattleScene.With();
        battle.Host.Time.TimeScale = GameSettings.TimeScale;
        var cameraX = battle.Host.Rendering.MainCamera!.Transform.Position.X;
        var right = battle.Ui("ButtonFocusRight");
        var left = battle.Ui("ButtonFocusLeft");
        Assert.False(right.ActiveSelf);
        Assert.False(left.ActiveSelf);
        // Within 5 to the right does not count; the nearest beyond does.
        Spawn(battle, cameraX + 3f);
        // The unit at +9 is the one to jump to: the one at +3 is too close to count and the one at
        // +30 is farther away.
        var nearRight = Spawn(battle, cameraX + 9f);
        Spawn(battle, cameraX + 30f);
        var nearLeft = Spawn(battle, cameraX - 12f);

        battle.Host.RunFor(3.1);
        Assert.True(right.ActiveSelf);
        Assert.True(left.ActiveSelf);

        battle.Click(right);
        Assert.Same(nearRight, CameraFollow.instance!.target);
        Assert.False(right.ActiveSelf);
        battle.Click(left);
        Assert.Same(nearLeft, CameraFollow.instance.target);
        Assert.False(left.ActiveSelf);
    }

    /// <summary>
    /// Puts a tank straight into the scene without the spawner, so no power is spent and the
    /// distance from the camera is exactly the caller's.
    /// </summary>
    private static SceneObject Spawn(BattleScene battle, float x)
    {
        var unit = battle.Host.Create(battle.Host.Resources.LoadTemplate("Prefabs/Supports/Tanks/tank_type1")!,
            new Vector3(x, -2f, 0f), Quaternion.Identity)!;
        unit.Tag = "left";
        unit.GetComponent<TankScript>()!.motorSpeed = 0f; // stands where it is put
        return unit;
    }
}
