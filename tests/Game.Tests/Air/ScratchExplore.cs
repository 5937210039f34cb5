/*
 * Prints figures for tuning aircraft by eye: where bombs land relative to the aim, how much health
 * gunships take at different gun tilts, and how the troop helicopter moves over time. Each run
 * builds its own battle, launches through the player's buttons or the enemy's spawner, then steps
 * the host a fixed number of times while sampling the scene. Nothing is asserted, so the results
 * are in the test output and a run fails only when something throws.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Game.Tests.Battle;
using Xunit.Abstractions;

namespace Tervalor.Game.Tests.Air;

public class ScratchExplore(ITestOutputHelper output)
{
    private static List<SceneObject> Roots(Host h) { var l = new List<SceneObject>(); h.GetRoots(l); return l; }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Bombers(int type)
    {
        using var battle = BattleScene.With("Aircraft_Type" + type);
        var home = battle.Spawner.firstmappos;
        var aim = new Vector2(home.X + 25f, home.Y);
        // The order matters: the press picks the aircraft, the marker is then moved to the aim 25
        // ahead of home, and only then does the fire button send the strike there.
        battle.Press(1);
        var marker = battle.Host.FindByPath(BattleScreenBuilder.TargetName, includeInactive: true)!;
        marker.Transform.Position = new Vector3(aim.X, aim.Y, 0);
        battle.Click(battle.Ui("ButtonFire"));
        // Last position seen for each bomb. Entries stay after a bomb has left the scene, so the
        // closing loop can still report where it ended.
        var last = new Dictionary<SceneObject, Vector3>();
        var t0 = battle.Host.Time.GameTime;
        output.WriteLine($"ts={battle.Host.Time.TimeScale} home={home} aim={aim}");
        for (var i = 0; i < 60 * 16; i++)
        {
            battle.Host.Step();
            foreach (var o in Roots(battle.Host).Where(o => o.Name.StartsWith("bomb_type", StringComparison.Ordinal)))
            {
                // A bomb without an entry is new, so its first sighting gives the drop offset:
                // -3.00 means 3 short of the aim.
                if (!last.ContainsKey(o))
                    output.WriteLine($"{battle.Host.Time.GameTime - t0:F2} new bomb at {o.Transform.Position.X - aim.X:F2}");
                last[o] = o.Transform.Position;
            }
        }
        foreach (var (o, p) in last)
            output.WriteLine($"bomb ended at dx={p.X - aim.X:F2} y={p.Y - home.Y:F2} alive={o.IsAlive()}");
    }
}

public class ScratchHeli(ITestOutputHelper output)
{
    /// <summary>
    /// One output line per gunship type, one figure per tilt: the health taken from the row, at
    /// most 1200 for twelve soldiers.
    /// </summary>
    [Fact]
    public void Grid()
    {
        foreach (var off in new[] { 35f })
        {
            for (var type = 1; type <= 4; type++)
            {
                var line = $"off={off} type={type}:";
                foreach (var tilt in new[] { 12f, 14f, 16f, 19f })
                    line += $" {tilt}:{Gunships(type, off, tilt)}";
                output.WriteLine(line);
            }
        }
    }

    private float Gunships(int type, float off, float tilt)
    {
        using var battle = BattleScene.With("Helicopter_Type" + type);
        var home = battle.Spawner.firstmappos;
        // a row of enemy soldiers standing still at home+20..+24
        var targets = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            battle.Spawner.CreateEnemySoldier(1);
            // The soldier just created is taken to be the last match, so each must be moved before
            // the next is created. With off at 35 the row stands from 35 to 46 ahead of home.
            var s = battle.Host.FindAllWithTag("right").Last(o => o.Name.StartsWith("soldier"));
            s.Transform.Position = new Vector3(home.X + off + i, home.Y, 0);
            targets.Add(s);
        }
        battle.Press(1);
        var heli = battle.Host.FindAllWithTag("left").Single(o => o.Name.StartsWith("helicopter"));
        var body = heli.FindChild("Body")!;
        // Turns the gun before the first step, so the whole pass is flown at this tilt. A tilt of
        // 12 becomes -12 about Z, which points the player's gun down and ahead.
        body.FindChild("Gun")!.Transform.LocalRotation = Rotation.AboutZ(-tilt);
        var shots = 0; SceneObject? lastB = null; var fired = 0;
        for (var i = 0; i < 60 * 20; i++)
        {
            battle.Host.Step();
            var n = battle.Host.FindAllWithTag("bullet").Count;
            // The body is removed when its flight ends, so the gun is looked up only while it
            // lives.
            var lb = body.IsAlive() ? body.FindChild("Gun")!.GetComponent<GunScript>()!.LastBullet : null;
            if (lb != null && lb != lastB) { fired++; lastB = lb; if (off < 0) output.WriteLine($"  shot t={battle.Host.Time.GameTime:F2} hx={body.Transform.Position.X - home.X:F1} bullets={n} targets {string.Join(" ", targets.Select(t => t.IsAlive() ? $"{t.Transform.Position.X - home.X:F1}/{t.FindChild("HealthBar(Clone)")?.GetComponent<HealthBarScript>()?.CurrentHealth}" : "gone"))}"); }
            shots = Math.Max(shots, n);
            if (i % 10 == 0 && off < 0) output.WriteLine("   " + string.Join(" ", targets.Select(t => t.IsAlive() ? $"{t.Transform.Position.X - home.X:F1}/{t.FindChild("HealthBar(Clone)")?.GetComponent<HealthBarScript>()?.CurrentHealth}" : "gone")));
            if (i % 30 == 0 && body.IsAlive() && off < 0)
                output.WriteLine($"t={battle.Host.Time.GameTime:F1} x={body.Transform.Position.X - home.X:F1} y={body.Transform.Position.Y - home.Y:F1} bullets={n} tag={body.Tag} dead={targets.Count(t => !t.IsAlive() || t.FindChild("HealthBar(Clone)")?.GetComponent<HealthBarScript>()?.IsDead == true)} gunlimit={body.FindChild("Gun")!.GetComponent<GunScript>()!.MaxGunLimit}");
        }
        // A removed soldier counts as 100. One removed, one left at 40 and ten unhurt at 100 give
        // 100 + 60 + 0 = 160.
        return targets.Sum(t => 100 - (t.IsAlive() ? t.FindChild("HealthBar(Clone)")!.GetComponent<HealthBarScript>()!.CurrentHealth : 0));
    }
}

public class ScratchCarrier(ITestOutputHelper output)
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Carrier(bool player)
    {
        using var battle = BattleScene.With("Helicopter_Type5", "Soldier_Type1");
        var home = battle.Spawner.firstmappos;
        // Both sides get a soldier first, so the helicopter of either side has a target to come in
        // on.
        battle.Spawner.CreateEnemySoldier(1);
        battle.Press(2);
        battle.Host.RunFor(1);
        output.WriteLine($"home={home} last={battle.Spawner.lastmappos}");
        if (player) battle.Press(1); else battle.Spawner.CreateEnemyHelicopter(5);
        var heli = battle.Host.FindAllWithTag(player ? "left" : "right").Single(o => o.Name.StartsWith("helicopter"));
        // The flying body is traced apart from its root, because the two can move differently.
        var body = heli.GetComponent<Helicopter5Script>()!.Flyer;
        var cam = battle.Host.Rendering.MainCamera!.SceneObject;
        for (var i = 0; i < 60 * 20; i++)
        {
            battle.Host.Step();
            // Samples every twentieth step and stops once the helicopter is gone. The soldier
            // count covers the whole side, including the one fielded beforehand.
            if (i % 20 == 0 && heli.IsAlive())
                output.WriteLine($"t={battle.Host.Time.GameTime:F1} root={heli.Transform.Position.X:F1},{heli.Transform.Position.Y:F1} body={body.Transform.Position.X:F1},{body.Transform.Position.Y - home.Y:F1} cam={cam.Transform.Position.X:F1} soldiers={battle.Host.FindAllWithTag(player ? "left" : "right").Count(o => o.Name.StartsWith("soldier"))} dust={battle.Host.Find("TozDuman(Clone)")?.Transform.Position}");
        }
        output.WriteLine($"errors={string.Join("|", battle.Host.Log.Errors)} warn={string.Join("|", battle.Host.Log.Warnings)}");
    }
}
