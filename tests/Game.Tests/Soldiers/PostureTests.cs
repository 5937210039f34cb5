/*
 * Drives soldiers through running, crouching and standing, and checks what makes them change.
 * Targets and the MoveOrder and StopOrder messages are the inputs; the posture, the animation
 * state and the x position are the results. A change of posture takes effect only after a delay of
 * RunSpeed / 7 seconds, so the tests run the host for at least that long before expecting it. The
 * last test sends the orders from a trigger placed in the soldier's way.
 */
using Tervalor.Engine;
using Tervalor.Engine.Physics;
using P = Tervalor.Game.SoldierScript.SoldierPosition;

namespace Tervalor.Game.Tests.Soldiers;

/// <summary>Running, crouching, standing and the orders that move a soldier between them, on the real battle.</summary>
public sealed class PostureTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unordered_soldier_runs_until_it_sees_a_target_then_holds_until_a_move_order(bool left)
    {
        using var field = new SoldierField();
        var soldier = field.Drop(left, 0f, 1);
        Assert.Equal(P.isRunning, soldier.Position);
        field.Host.Step();
        Assert.Equal("run", SoldierField.State(soldier));
        var x0 = soldier.Transform.Position.X;
        field.Host.RunFor(3.0);
        // The left side runs towards larger x and the right side towards smaller. Multiplying by
        // this sign lets both rows share the same positive limits.
        var forward = left ? 1f : -1f;
        var run = (soldier.Transform.Position.X - x0) * forward;
        // 1.55 plus up to 0.5 units per second, for three seconds.
        Assert.InRange(run, 1.55f * 3f * 0.97f, 2.05f * 3f * 1.03f);

        var target = field.Target(soldier, 10f * forward);
        // The limit adds up to a second until the soldier next looks for a target, its posture
        // delay and a little slack.
        Assert.True(field.Host.RunUntil(() => soldier.Position == P.isSitting, 1.0 + (soldier.RunSpeed / 7f) + 0.05));
        Assert.Equal("crouch", SoldierField.State(soldier));

        // Losing the target must not set the soldier running again; only the order further down
        // may do that.
        field.Host.Destroy(target);
        field.Host.RunFor(1.0);
        var held = soldier.Transform.Position.X;
        field.Host.RunFor(5.0);
        Assert.Equal(held, soldier.Transform.Position.X, 4);
        // It may be crouching or standing by now, so only running is ruled out.
        Assert.NotEqual(P.isRunning, soldier.Position);

        soldier.SceneObject.Send("MoveOrder");
        Assert.True(soldier.HasMoveOrder);
        // Moving on drops the aim tilt of the last shot.
        Assert.Equal(0f, Engine.Rotation.ToEuler(soldier.Transform.Rotation).Z, 3);
        Assert.Equal(left ? 0f : 180f, Engine.Rotation.ToEuler(soldier.Transform.Rotation).Y, 3);
        // The order needs no target check first, so the limit is the posture delay alone.
        Assert.True(field.Host.RunUntil(() => soldier.Position == P.isRunning, (soldier.RunSpeed / 7f) + 0.05));
        Assert.Equal("run", SoldierField.State(soldier));
        field.Host.RunFor(1.0);
        Assert.True((soldier.Transform.Position.X - held) * forward > 1f);
    }

    [Fact]
    public void A_soldier_whose_last_target_was_near_does_not_run_on_a_move_order_until_one_is_measured_at_seven_or_more()
    {
        using var field = new SoldierField();
        var soldier = field.Holding(true, 0f, 1);
        var target = field.Target(soldier, 5f);
        field.Host.RunFor(1.5);
        // The measured distance outlives the target. With 5 still stored, which is below 7, the
        // move order that follows cannot start a run.
        Assert.Equal(5f, soldier.LastDistance, 3);
        field.Host.Destroy(target);

        soldier.SceneObject.Send("MoveOrder");
        // Long enough for several target checks; with no target left, none of them replaces the
        // stored 5.
        field.Host.RunFor(3.0);
        Assert.NotEqual(P.isRunning, soldier.Position);

        // Out of sight but measured: 13 ≥ 7, so the next check lets it run.
        field.Target(soldier, 13f);
        Assert.True(field.Host.RunUntil(() => soldier.Position == P.isRunning, 1.6));
        Assert.Equal(13f, soldier.LastDistance, 1);
    }

    [Fact]
    public void A_stop_order_crouches_a_running_soldier_after_its_posture_delay_and_it_stays()
    {
        using var field = new SoldierField();
        var soldier = field.Drop(true, 0f, 4);
        field.Host.RunFor(0.5);
        soldier.SceneObject.Send("StopOrder");
        Assert.False(soldier.HasMoveOrder);
        // Read from this soldier because the running speed differs from one to the next.
        var delay = soldier.RunSpeed / 7f;
        // Brackets the delay: at 80 % of it the soldier must still run, and by 120 % (0.8 + 0.4)
        // it must crouch.
        field.Host.RunFor(delay * 0.8);
        Assert.Equal(P.isRunning, soldier.Position);
        Assert.True(field.Host.RunUntil(() => soldier.Position == P.isSitting, delay * 0.4));
        var x = soldier.Transform.Position.X;
        field.Host.RunFor(4.0);
        // Compared to four decimals over four seconds, so even slow creeping after the stop would
        // fail.
        Assert.Equal(x, soldier.Transform.Position.X, 4);
        Assert.Equal("crouch", SoldierField.State(soldier));
    }

    [Fact]
    public void While_fighting_a_soldier_ducks_and_stands_up_at_random()
    {
        using var field = new SoldierField();
        var soldier = field.Holding(true, 0f, 1);
        field.Target(soldier, 6f);
        var seen = new List<string>();
        for (var i = 0; i < 120; i++)
        {
            field.Host.RunFor(1.0);
            var state = SoldierField.State(soldier);
            // Stores a state only when it differs from the last one stored, so neighbours in the
            // list always differ. Sampling once a second can miss a quick change there and back.
            if (seen.Count == 0 || seen[^1] != state)
                seen.Add(state);
        }

        // From crouching it can only stand; from standing only crouch again.
        Assert.Equal("crouch", seen[0]);
        // Three entries mean the soldier stood up and ducked again at least once. 120 simulated
        // seconds give the random choice ample room for that.
        Assert.True(seen.Count >= 3, string.Join(" → ", seen));
        // Since neighbours differ already, what this loop rules out is any third state between the
        // two.
        for (var i = 0; i < seen.Count; i++)
            Assert.Equal(i % 2 == 0 ? "crouch" : "stand", seen[i]);
        Assert.DoesNotContain("run", seen);
    }

    /// <summary>A stop point as a base would hold soldiers at: a trigger that orders a halt, and later an advance.</summary>
    private sealed class StandInStopPoint : Component
    {
        public List<SceneObject> Held { get; } = [];

        protected override void OnTrigger(Collider other)
        {
            // However often the trigger reports a unit, it gets a single stop order. Units stay
            // listed after release, so one still inside the trigger is not halted again.
            if (!Held.Contains(other.SceneObject))
            {
                Held.Add(other.SceneObject);
                other.SceneObject.Send("StopOrder", required: false);
            }
        }

        public void Release()
        {
            // Held units may have died while waiting, and those are passed over.
            foreach (var unit in Held.Where(u => u.IsAlive()))
                unit.Send("MoveOrder", required: false);
        }
    }

    [Fact]
    public void A_stop_point_holds_a_running_soldier_by_message_and_lets_it_go_again()
    {
        using var field = new SoldierField();
        // Only the stand-in holds here: the field's own stop points stay out of the way.
        foreach (var real in field.Host.FindAllWithTag("basepref").SelectMany(b => new[] { b.FindChild("stoppointleft"), b.FindChild("stoppointright") }).Select(p => p?.GetComponent<BaseScript>()))
            field.Host.Destroy(real);
        var soldier = field.Drop(true, 0f, 2);
        var at = soldier.Transform.Position;
        var point = new SceneObject(field.Host, "StandInStopPoint");
        point.Transform.Position = new System.Numerics.Vector3(at.X + 3f, at.Y, 0f);
        BattleLayers.SetLayerRecursively(point, BattleLayers.BaseBlockLeft);
        point.AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Kinematic);
        point.AddComponent<BoxCollider>(c =>
        {
            // Half a unit wide and centred 3 ahead, so its near edge is at 2.75. The height of 6
            // keeps a soldier from passing above or below it.
            c.Size = new System.Numerics.Vector2(0.5f, 6f);
            c.IsTrigger = true;
        });
        var stop = point.AddComponent<StandInStopPoint>();

        // At the slowest run of 1.55 units per second, four seconds cover 6.2 units, well past the
        // point.
        Assert.True(field.Host.RunUntil(() => stop.Held.Contains(soldier.SceneObject), 4.0));
        Assert.True(field.Host.RunUntil(() => soldier.Position == P.isSitting, 0.5));
        var x = soldier.Transform.Position.X;
        // The soldier runs on during its posture delay, so it halts somewhere around the point
        // rather than exactly at its edge.
        Assert.InRange(x, at.X + 2f, at.X + 4f);
        field.Host.RunFor(5.0);
        Assert.Equal(x, soldier.Transform.Position.X, 4);

        stop.Release();
        field.Host.RunFor(2.0);
        Assert.Equal(P.isRunning, soldier.Position);
        Assert.True(soldier.Transform.Position.X > x + 1f);
    }
}
