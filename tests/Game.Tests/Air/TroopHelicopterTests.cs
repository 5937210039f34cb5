using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Air;

/// <summary>
/// The troop-carrying helicopter (type 5) in the real battle, for each side: where it is put, the dust, the six
/// soldiers it lets off and when, what the player's camera does, and when it is gone.
/// </summary>
public sealed class TroopHelicopterTests
{
    /// <code>
    /// 0 s      put 38 behind the other side's target (the player's camera follows it in)
    /// 3.5 s    dust under the helicopter, on the ground
    /// 7 s      first soldier; then one every 0.66 s: types 4, 4, 4, 4, 3, 6, from 0.6 to 3 behind the helicopter
    ///          (the player's camera lets go and settles back)
    /// 22.1 s   (17 × the time scale 1.3) gone
    /// </code>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_troop_helicopter_comes_in_behind_the_target_raises_dust_and_lets_six_soldiers_off(bool player)
    {
        using var field = new AirField("Helicopter_Type5");
        var target = field.SoldierAt(isLeft: !player, field.Home.X + 30f);
        var targetX = target.Transform.Position.X;
        var before = field.Host.FindAllWithTag(Sides.Of(player)).ToHashSet();
        var t0 = field.Host.Time.GameTime;
        if (player)
            field.Battle.Press(1);
        else
            field.Battle.Spawner.CreateEnemyHelicopter(5);
        var heli = field.Newest(player, "helicopter_type5");
        var script = heli.GetComponent<Helicopter5Script>()!;
        var body = script.Flyer;
        Assert.Equal(UnitNames.Body, body.Name);
        var drops = new List<(string Name, float Behind, double At)>();
        (Vector3 Dust, Vector3 Body, double At)? dust = null;
        field.Record(_ =>
        {
            foreach (var o in field.Host.FindAllWithTag(Sides.Of(player)))
            {
                if (before.Add(o) && o.Name.StartsWith("soldier", StringComparison.Ordinal))
                    drops.Add((o.Name, (body.Transform.Position.X - o.Transform.Position.X) * (player ? 1f : -1f), field.Host.Time.GameTime - t0));
            }
            if (dust == null && field.Host.Find("TozDuman(Clone)") is { } d)
                dust = (d.Transform.Position, body.Transform.Position, field.Host.Time.GameTime - t0);
        });
        field.Host.Step();
        Assert.InRange(heli.Transform.Position.X - (targetX + (player ? -38f : 38f)), -0.2f, 0.2f);
        var camera = field.Host.Rendering.MainCamera!;
        if (player)
            Assert.Same(body, CameraFollow.instance!.target);

        field.Host.RunFor(7.2);
        if (player)
        {
            Assert.Null(CameraFollow.instance!.target);
            Assert.Equal(GameManager.CameraRestY, camera.Transform.Position.Y, 3);
        }
        field.Host.RunFor(3.5);

        Assert.Equal(["soldier_type4(Clone)", "soldier_type4(Clone)", "soldier_type4(Clone)", "soldier_type4(Clone)",
            "soldier_type3(Clone)", "soldier_type6(Clone)"], drops.Select(d => d.Name));
        Assert.Equal([0.6f, 1.2f, 1.8f, 2.4f, 3f, 3f], drops.Select(d => MathF.Round(d.Behind, 2)));
        Assert.InRange(drops[0].At, 7.0, 7.1);
        Assert.All(drops.Skip(1).Zip(drops, (b, a) => b.At - a.At), gap => Assert.InRange(gap, 0.62, 0.7));
        // The soldiers stand on their side's ground, whatever height the helicopter hovers at.
        Assert.All(field.Host.FindAllWithTag(Sides.Of(player)).Where(o => o.Name.StartsWith("soldier_type4", StringComparison.Ordinal)),
            s => Assert.Equal(field.Home.Y, s.Transform.Position.Y, 0.05f));

        var (dustAt, bodyAt, dustTime) = dust!.Value;
        Assert.InRange(dustTime, 3.5, 3.6);
        var offset = player ? Helicopter5Script.PlayerDustOffset : Helicopter5Script.EnemyDustOffset;
        // Seen at the step after it was made, with the helicopter a frame further on.
        Assert.Equal(bodyAt.X + offset.X, dustAt.X, 0.1f);
        Assert.Equal(bodyAt.Y + offset.Y, dustAt.Y, 0.1f);
        Assert.Equal(Blast.EffectDepth, dustAt.Z);
        Assert.InRange(dustAt.Y - field.Home.Y, -0.5f, 0.5f);

        var life = Helicopter5Script.LifeTime * GameSettings.TimeScale;
        field.Host.RunFor(life - 11.2);
        Assert.True(heli.IsAlive());
        field.Host.RunFor(0.6);
        Assert.False(heli.IsAlive());
        Assert.Empty(field.Host.Log.Errors);
    }

    [Fact]
    public void Without_a_target_the_troop_helicopter_stays_where_it_was_put()
    {
        using var field = new AirField("Helicopter_Type5");
        field.Battle.Spawner.CreateEnemyHelicopter(5);
        var heli = field.Newest(isLeft: false, "helicopter_type5");
        field.Host.Step();
        Assert.Equal(field.EnemyHome + new Vector3(15.5f, 15f, 0f), heli.Transform.Position);
    }
}
