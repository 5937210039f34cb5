using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Air;

/// <summary>
/// The drone in the real battle: the eased leg and its timing, the bomb at the end of it, the hover, the way back
/// and the parking, for the player's drone and the enemy's.
/// </summary>
public sealed class DroneTests
{
    [Fact]
    public void A_leg_takes_pi_over_the_move_speed_so_two_seconds_and_is_halfway_after_one()
    {
        using var field = new AirField("Drone_Type1");
        Assert.Equal(MathF.PI / 2f, DroneTemplates.MoveSpeed);
        var seen = new List<(Vector3 At, bool Bomb)>();
        SceneObject? drone = null;
        // Set up before the drone, so each entry shows where it stood when the step began.
        field.Record(_ =>
        {
            drone ??= field.Host.FindAllWithTag(Sides.Left).FirstOrDefault(o => o.Name.StartsWith("drone", StringComparison.Ordinal));
            if (drone != null)
                seen.Add((drone.Transform.Position, field.Host.Find("bomb_type1(Clone)") != null));
        });
        field.Host.Step();
        var mark = new Vector2(field.Home.X + 30f, field.Home.Y);
        field.FireAt(1, mark);
        var script = drone!.GetComponent<DroneScript>()!;
        Assert.True(field.Host.RunUntil(() => script.isReturn, 3.0));
        field.Host.Step();

        var from = script.target;
        var to = script.current;
        Assert.Equal(new Vector3(field.Home.X - 10f, 2.7f, 0f), from);
        Assert.Equal(new Vector3(mark.X, 1.42f, 0f), to);
        var start = seen.FindIndex(s => s.At == from);
        var arrived = seen.FindIndex(s => s.Bomb);
        // 100 steps of 0.02 s; the bomb leaves in the step the drone arrives.
        Assert.Equal(start + 100, arrived);
        Assert.False(seen[arrived - 1].Bomb);
        Assert.True(Vector3.Distance(seen[arrived - 1].At, to) > 1e-3f);
        Assert.True(Vector3.Distance(seen[start + 50].At, (from + to) / 2f) < 1e-3f);
    }

    public enum Owner
    {
        Player,
        EnemyWithTarget,
        EnemyWithoutTarget,
    }

    /// <code>
    /// 0 s     from 10 behind its base at height 2.7 (the player's camera follows it)
    /// 2 s     at the target, height 1.42: one bomb "bomb_type1" just above it; the player's camera lets go
    /// 3 s     after a hover of 1 s, back the same way
    /// 5 s     parked (deactivated) where it started
    /// 13.4 s  (8 × the time scale 1.3 after turning back) gone
    /// </code>
    [Theory]
    [InlineData(Owner.Player)]
    [InlineData(Owner.EnemyWithTarget)]
    [InlineData(Owner.EnemyWithoutTarget)]
    public void A_drone_flies_to_its_target_bombs_it_hovers_returns_and_parks(Owner owner)
    {
        using var field = new AirField("Drone_Type1", "Soldier_Type1");
        var player = owner == Owner.Player;
        float targetX;
        SceneObject drone;
        SceneObject? watched = null;
        if (player)
        {
            targetX = field.Home.X + 30f;
            drone = field.FireAt(1, new Vector2(targetX, 0f));
            Assert.Same(drone, CameraFollow.instance!.target);
        }
        else
        {
            targetX = 0f;
            if (owner == Owner.EnemyWithTarget)
            {
                // The player watches one of his soldiers; the enemy's drone must not take the camera away.
                watched = field.SoldierAt(isLeft: true, field.Home.X + 12f);
                targetX = watched.Transform.Position.X;
                field.Battle.Manager.SelectObject(watched);
            }
            field.Battle.Spawner.CreateEnemyDrone(1);
            drone = field.Newest(isLeft: false, "drone");
        }

        field.Host.Step();
        var script = drone.GetComponent<DroneScript>()!;
        var home = player ? field.Home.X - 10f : field.EnemyHome.X + 10f;
        Assert.Equal(new Vector3(home, 2.7f, 0f), script.current);
        Assert.InRange(script.target.X - targetX, -0.1f, 0.1f);
        Assert.Equal(1.42f, script.target.Y);
        Assert.Contains(field.Host.Audio.Played, p => p.Clip == DroneScript.EngineSound && Math.Abs(p.Volume - 0.36f) < 1e-4f);

        Assert.True(field.Host.RunUntil(() => script.isReturn, 2.5));
        var over = drone.Transform.Position;
        var bomb = field.Host.Find("bomb_type1(Clone)")!;
        // Just above the drone, and already falling for a step or two.
        Assert.Equal(over.X, bomb.Transform.Position.X, 0.001f);
        Assert.InRange(bomb.Transform.Position.Y - (over.Y + DroneScript.BombLift), -0.05f, 0f);
        Assert.Null(player ? CameraFollow.instance!.target : null);
        if (watched != null)
            Assert.Same(watched, CameraFollow.instance!.target);

        field.Host.RunFor(0.9);
        Assert.Equal(over, drone.Transform.Position);
        Assert.True(field.Host.RunUntil(() => !drone.ActiveSelf, 2.5));
        Assert.Equal(new Vector3(home, 2.7f, 0f), drone.Transform.Position);
        Assert.True(drone.IsAlive());

        field.Host.RunFor((DroneScript.ReturnLifeTime * GameSettings.TimeScale) - 2.4);
        Assert.True(drone.IsAlive());
        field.Host.RunFor(0.6);
        Assert.False(drone.IsAlive());
        Assert.Empty(field.Host.Log.Errors);
    }
}
