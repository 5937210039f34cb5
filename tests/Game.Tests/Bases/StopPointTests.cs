/*
 * Tests the stop points to the left and right of a base, where arriving units halt, queue and
 * start a capture. Units are dropped just short of a stop point and run into it by themselves,
 * while an OrderProbe on them counts the stop and move orders they receive. A release, by the
 * player's button or by the enemy controller, sends the waiting units on and switches the stop
 * point off for five seconds, after which it returns to its first place. Timings therefore count
 * from the release, and a test that needs the stop point again has to wait that long.
 */
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Bases;

public class StopPointTests
{
    [Fact]
    public void Soldiers_at_a_held_base_queue_one_behind_the_other()
    {
        using var field = new BaseField();
        var b = field.Base(1);
        var stop = BaseField.StopLeft(b);
        var start = stop.Transform.Position.X;
        var soldiers = new[] { 3f, 5f, 7f }.Select(d => field.Soldier(true, start - d)).ToList();
        // The probes go on before the host runs again, so that no stop order is missed. Exactly
        // one stop per soldier is expected.
        var orders = soldiers.Select(s => s.AddComponent<OrderProbe>()).ToList();

        Assert.True(field.Host.RunUntil(() => orders.All(o => o.Stops == 1), 20.0));
        field.Host.RunFor(1.0);

        var widths = soldiers.Sum(BaseField.Width);
        // The stop point moves back by the width of each soldier it halts, so that the next one
        // stops behind. After three soldiers it stands three widths left of its start, while
        // mainPos keeps the start for the later reset.
        Assert.Equal(start - widths, stop.Transform.Position.X, 3);
        Assert.Equal(start, stop.mainPos.X, 3);
        // Front to back in arrival order, none on top of another.
        var xs = soldiers.Select(s => s.Transform.Position.X).ToList();
        Assert.True(xs[0] > xs[1] && xs[1] > xs[2], string.Join(", ", xs));
        // Half a width is the least gap accepted, since soldiers need not halt exactly edge to
        // edge.
        Assert.True(xs[0] - xs[1] > BaseField.Width(soldiers[0]) * 0.5f, string.Join(", ", xs));
        Assert.True(BaseField.Indicator(b).ActiveSelf);
    }

    /// <summary>
    /// The create method is called by name through reflection, the stem picks the new unit out by
    /// its object name, and the last value says whether the stop point halts it.
    /// </summary>
    public static TheoryData<string, string, bool> MachineCases => new()
    {
        { nameof(CreateManagerScript.CreateVehicle), "vehicle_type", false },
        { nameof(CreateManagerScript.CreateTank), "tank_type", true },
        { nameof(CreateManagerScript.CreatePanzer), "panzer_type", true },
    };

    [Theory]
    [MemberData(nameof(MachineCases))]
    public void A_machine_at_a_held_base_captures_and_only_a_troop_carrier_is_not_stopped(string create, string stem, bool stopped)
    {
        using var field = new BaseField();
        var b = field.Base(1);
        var stop = BaseField.StopLeft(b);
        // Set down 10 short of the stop point first, so that the probe is attached before the
        // contact that may send the stop order.
        var unit = field.Machine(create, stem, stop.Transform.Position.X - 10f);
        var orders = unit.AddComponent<OrderProbe>();
        BaseField.MoveTo(unit, stop.Transform.Position.X);

        Assert.True(field.Host.RunUntil(() => BaseField.Flag(b).owner == "left", 2.0));
        Assert.Equal(stopped ? 1 : 0, orders.Stops);
        // The indicator goes with waiting units: a machine that drives through captures the base
        // but leaves the indicator off.
        Assert.Equal(stopped, BaseField.Indicator(b).ActiveSelf);
        field.Host.RunFor(3.1);
        Assert.Equal(BaseField.Player, BaseField.Picture(b));
    }

    [Fact]
    public void Advancing_sends_the_waiting_units_on_at_once_and_every_five_seconds()
    {
        using var field = new BaseField();
        var b = field.Base(1);
        var stop = BaseField.StopLeft(b);
        var start = stop.Transform.Position.X;
        var soldiers = new[] { 3f, 5f }.Select(d => field.Soldier(true, start - d)).ToList();
        var orders = soldiers.Select(s => s.AddComponent<OrderProbe>()).ToList();
        Assert.True(field.Host.RunUntil(() => orders.All(o => o.Stops == 1), 20.0));
        // The carrier stands within reach of the base but was never stopped there, and the soldier
        // 14 away is out of reach. Neither may get a move order from the release.
        var carrier = field.Machine(nameof(CreateManagerScript.CreateVehicle), "vehicle_type", start - 1f);
        var carrierOrders = carrier.AddComponent<OrderProbe>();
        var farAway = field.Soldier(true, start - 14f);
        var farOrders = farAway.AddComponent<OrderProbe>();
        // Sounds played so far are skipped below, so that a radio sound from before the click
        // cannot satisfy the assertion.
        var playedBefore = field.Host.Audio.Played.Count;

        var button = BaseField.Button(b);
        Assert.False(button.isOpen);
        Assert.Equal(PlayStopScript.HoldPicture, "Images/" + button.GetComponent<Engine.UI.Image>()!.SpriteName);
        // The player looks at the base and clicks its button.
        var camera = field.Host.Rendering.MainCamera!.Transform;
        camera.Position = new System.Numerics.Vector3(b.Transform.Position.X, camera.Position.Y, camera.Position.Z);
        field.Host.Input.Click(button.SceneObject);
        field.Host.RunFrames(3);
        Assert.True(button.isOpen);
        Assert.Equal(PlayStopScript.AdvancePicture, "Images/" + button.GetComponent<Engine.UI.Image>()!.SpriteName);
        Assert.Contains(field.Host.Audio.Played.Skip(playedBefore), p => p.Clip.StartsWith("Sounds/RadioSounds/", StringComparison.Ordinal));
        field.Host.RunFrames(2);

        Assert.All(soldiers, s => Assert.True(s.GetComponent<SoldierScript>()!.HasMoveOrder));
        Assert.Equal(0, carrierOrders.Moves);
        Assert.Equal(0, farOrders.Moves);
        Assert.False(stop.SceneObject.ActiveSelf);
        Assert.False(BaseField.Indicator(b).ActiveSelf);

        // Open for 5 s, then back at its first place. While the button says advance, units stopped near the base
        // (here by the player's own order) are sent on every 5 s, and the stop point stays to see arrivals.
        foreach (var soldier in soldiers)
            soldier.Send("StopOrder");
        // Taken after the soldiers were stopped by hand, so that the move orders from the click
        // itself are not counted again.
        var movesBefore = orders.Sum(o => o.Moves);
        field.Host.RunFor(4.8);
        Assert.False(stop.SceneObject.ActiveSelf);
        Assert.True(field.Host.RunUntil(() => stop.SceneObject.ActiveSelf, 0.5));
        Assert.Equal(start, stop.Transform.Position.X, 3);
        // One more move order per soldier, and no more: the five-second repeat ran once by the
        // time the stop point came back.
        Assert.Equal(movesBefore + orders.Count, orders.Sum(o => o.Moves));
        Assert.Equal(0, carrierOrders.Moves);
        // A second interval passes and the stop point is still there. Only the click switches it
        // off, the repeated sending on does not.
        field.Host.RunFor(5.2);
        Assert.True(stop.SceneObject.ActiveSelf);

        // Holding again: no more sending on, and the next arrival stops.
        button.OnButtonClick();
        Assert.Equal(PlayStopScript.HoldPicture, "Images/" + button.GetComponent<Engine.UI.Image>()!.SpriteName);
        movesBefore = orders.Sum(o => o.Moves);
        // Longer than the five-second interval, so a repeat left running would show up as extra
        // move orders.
        field.Host.RunFor(5.5);
        Assert.Equal(movesBefore, orders.Sum(o => o.Moves));
        var next = field.Soldier(true, start - 2f).AddComponent<OrderProbe>();
        Assert.True(field.Host.RunUntil(() => next.Stops == 1, 10.0));
    }

    [Fact]
    public void An_advancing_base_lets_player_soldiers_through_but_they_still_capture_it()
    {
        using var field = new BaseField();
        var b = field.Base(1);
        BaseField.Button(b).OnButtonClick();
        // The click has switched the stop point off. It must be back before the soldier comes, or
        // nothing would be there to notice it and start the capture.
        field.Host.RunFor(5.2);
        var soldier = field.Soldier(true, BaseField.StopLeft(b).Transform.Position.X - 2f).AddComponent<OrderProbe>();
        Assert.True(field.Host.RunUntil(() => BaseField.Flag(b).owner == "left", 20.0));
        Assert.Equal(0, soldier.Stops);
        Assert.False(BaseField.Indicator(b).ActiveSelf);
        field.Host.RunFor(3.1);
        Assert.Equal(BaseField.Player, BaseField.Picture(b));
    }

    [Fact]
    public void An_enemy_unit_marks_its_stop_point_until_five_seconds_after_a_release()
    {
        using var field = new BaseField();
        var b = field.Base(1);
        var stop = BaseField.StopRight(b);
        var start = stop.Transform.Position.X;
        Assert.False(stop.rightTouched);
        var enemy = field.Soldier(false, start + 3f);
        var enemyOrders = enemy.AddComponent<OrderProbe>();

        Assert.True(field.Host.RunUntil(() => stop.rightTouched, 20.0));
        Assert.Equal(1, enemyOrders.Stops);
        // On this side the queue grows to the right, by a fixed step for the halted unit instead
        // of its width.
        Assert.Equal(start + BaseScript.RightQueueStep, stop.Transform.Position.X, 3);
        // The enemy already holds this flag: nothing to capture.
        Assert.Equal("right", BaseField.Flag(b).owner);
        // Neither stop point of the base may have a flag change waiting, whichever of them would
        // have scheduled it.
        Assert.False(BaseField.StopLeft(b).IsCallPending(nameof(BaseScript.ChangeFlagRight)));
        Assert.False(stop.IsCallPending(nameof(BaseScript.ChangeFlagRight)));

        stop.SceneObject.Send("RunSoldiers");
        field.Host.RunFrames(2);
        Assert.True(enemy.GetComponent<SoldierScript>()!.HasMoveOrder);
        Assert.False(stop.SceneObject.ActiveSelf);
        Assert.True(BaseField.StopLeft(b).SceneObject.ActiveSelf);
        // The mark outlasts the release and is cleared when the stop point returns, together with
        // its place in the queue.
        Assert.True(stop.rightTouched);
        field.Host.RunFor(5.1);
        Assert.True(stop.SceneObject.ActiveSelf);
        Assert.False(stop.rightTouched);
        Assert.Equal(start, stop.Transform.Position.X, 3);
    }

    [Fact]
    public void The_enemy_controller_releases_only_the_marked_bases()
    {
        using var field = new BaseField();
        var marked = BaseField.StopRight(field.Base(1));
        // The next base has an enemy stop point too, but no unit has reached it, so it stays
        // unmarked and must stay switched on.
        var unmarked = BaseField.StopRight(field.Base(2));
        var enemy = field.Soldier(false, marked.Transform.Position.X + 3f).AddComponent<OrderProbe>();
        Assert.True(field.Host.RunUntil(() => marked.rightTouched, 20.0));

        var controller = EnemyArmyBuilder.Build(field.Host);
        // Lets the freshly built controller start up before it is given the order. The frames
        // after the order let the messages and the switching off take effect.
        field.Host.RunFrames(2);
        controller.RunOrder();
        field.Host.RunFrames(2);

        Assert.Equal(1, enemy.Moves);
        Assert.False(marked.SceneObject.ActiveSelf);
        Assert.True(unmarked.SceneObject.ActiveSelf);
    }
}
