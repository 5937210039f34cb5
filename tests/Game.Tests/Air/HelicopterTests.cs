using Tervalor.Engine;
using Xunit.Abstractions;

namespace Tervalor.Game.Tests.Air;

/// <summary>
/// Gunships (helicopter types 1 to 4) in the real battle: the fire decision, how each side flies and fires, the end
/// of the flight, and that each type brings more fire over the enemy than the one before.
/// </summary>
public sealed class HelicopterTests(ITestOutputHelper output)
{
    private static SceneObject Launch(AirField field, bool player, int type)
    {
        if (player)
            field.Battle.Press(1);
        else
            field.Battle.Spawner.CreateEnemyHelicopter(type);
        var heli = field.Newest(player, "helicopter_type" + type);
        field.Host.Step();
        return heli;
    }

    /// <summary>side, how far ahead the other side's target is → whether the gun fires (sight 12: only beyond a
    /// quarter of it, 3, and within it).</summary>
    [Theory]
    [InlineData(true, 5f, true)]
    [InlineData(true, 2f, false)]
    [InlineData(true, 12f, false)]
    [InlineData(true, -5f, false)]
    [InlineData(false, 5f, true)]
    [InlineData(false, 2f, false)]
    [InlineData(false, 12f, false)]
    public void A_gunship_fires_at_a_target_ahead_beyond_a_quarter_of_its_sight_and_within_it(bool player, float ahead, bool fires)
    {
        using var field = new AirField("Helicopter_Type1");
        var heli = Launch(field, player, 1);
        var body = heli.FindChild(UnitNames.Body)!;
        var script = body.GetComponent<HelicopterScript>()!;
        var gun = body.FindChild(UnitNames.Gun)!.GetComponent<GunScript>()!;
        Assert.Equal(12f, script.gorusmesafe);
        var x = body.Transform.Position.X + (player ? ahead : -ahead);
        var target = field.SoldierAt(isLeft: !player, x);

        script.CheckEnemy();

        Assert.Same(target, script.enem);
        Assert.Equal(Math.Abs(ahead), script.diff, 3);
        Assert.Equal(fires, gun.ShotsInBurst > 0);
    }

    /// <code>
    /// 0 s      appears behind its base (the enemy's beyond its own), flying ahead; the body takes the side's tag
    /// 0.5 s    first check: the target 9 ahead is now within sight → a burst, down and ahead, on the side's layer
    /// 32.5 s   (25 × the time scale 1.3) the body is removed, and the empty frame with it
    /// </code>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gunship_flies_ahead_fires_down_at_the_enemy_and_is_gone_after_its_time(bool player)
    {
        using var field = new AirField("Helicopter_Type2");
        var heli = Launch(field, player, 2);
        var body = heli.FindChild(UnitNames.Body)!;
        var forward = player ? 1f : -1f;
        Assert.Equal(heli.Tag, body.Tag);
        Assert.Equal(20, body.FindChild(UnitNames.Gun)!.GetComponent<GunScript>()!.MaxGunLimit);
        Assert.Contains(field.Host.Audio.Played, p => p.Clip == HelicopterScript.EngineSound && Math.Abs(p.Volume - 0.36f) < 1e-4f);
        field.SoldierAt(isLeft: !player, body.Transform.Position.X + (9f * forward));
        var x0 = heli.Transform.Position.X;

        SceneObject? bullet = null;
        Assert.True(field.Host.RunUntil(() => (bullet = field.Host.FindWithTag(Tags.Bullet)) != null, 1.0));
        Assert.Equal(player ? BattleLayers.BulletLeft : BattleLayers.BulletRight, field.Host.Layers.LayerToName(bullet!.Layer));
        var from = bullet.Transform.Position;
        field.Host.RunFrames(3);
        var travel = bullet.Transform.Position - from;
        Assert.True(travel.X * forward > 0f, $"the bullet flew {travel}");
        Assert.True(travel.Y < 0f, $"the bullet flew {travel}");
        Assert.True((heli.Transform.Position.X - x0) * forward > 0f);

        var life = HelicopterScript.LifeTime * GameSettings.TimeScale;
        field.Host.RunFor(life - 1.0);
        Assert.True(body.IsAlive());
        field.Host.RunFor(1.2);
        Assert.False(body.IsAlive());
        Assert.False(heli.IsAlive());
        Assert.Empty(field.Host.Log.Errors);
    }

    /// <summary>
    /// Each type passes over the same row of eight enemy riflemen 35 ahead of the player's base: it fires more
    /// bullets at them than the type before and hurts them at least as much (the strongest leaves none standing).
    /// </summary>
    [Fact]
    public void Each_gunship_type_brings_more_fire_over_the_enemy_than_the_one_before()
    {
        var fired = new List<int>();
        var hurt = new List<float>();
        for (var type = 1; type <= 4; type++)
        {
            var (shots, damage) = Pass(type);
            fired.Add(shots);
            hurt.Add(damage);
        }

        var figures = $"bullets fired {string.Join(", ", fired)}; health taken {string.Join(", ", hurt)}";
        output.WriteLine(figures);
        for (var i = 1; i < fired.Count; i++)
        {
            Assert.True(fired[i] > fired[i - 1], figures);
            Assert.True(hurt[i] >= hurt[i - 1], figures);
        }
    }

    private static (int Shots, float Damage) Pass(int type)
    {
        using var field = new AirField("Helicopter_Type" + type);
        var row = Enumerable.Range(0, 8).Select(i => field.SoldierAt(isLeft: false, field.Home.X + 35f + i)).ToList();
        var heli = Launch(field, player: true, type);
        var seen = new HashSet<SceneObject>();
        var bulletLeft = field.Host.Layers.NameToLayer(BattleLayers.BulletLeft);
        field.Record(_ =>
        {
            foreach (var b in field.Host.FindAllWithTag(Tags.Bullet))
            {
                if (b.Layer == bulletLeft)
                    seen.Add(b);
            }
        });
        // Well past the row, which it leaves behind.
        field.Host.RunUntil(() => heli.Transform.Position.X > field.Home.X + 60f, 30.0);
        var damage = row.Sum(s => s.IsAlive() && s.FindChild(UnitNames.HealthBar)?.GetComponent<HealthBarScript>() is { IsDead: false } bar
            ? bar.FullHealthValue - bar.CurrentHealth
            : 100f);
        return (seen.Count, damage);
    }
}
