using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;
using Tervalor.Game.Tests.Templates;

namespace Tervalor.Game.Tests.Combat;

/// <summary>Bursts on a real battlefield: who is hurt by how much, how hard bodies are pushed, and what the burst
/// leaves behind.</summary>
public class BlastTests
{
    /// <summary>Health left after a "bullet_cannon5" lands at x = 0: everything with a health bar within 8 loses
    /// 300, friend or foe; what lies further off keeps its health.</summary>
    [Fact]
    public void A_heavy_cannon_shell_hurts_both_sides_within_its_radius_and_pushes_a_level_body_four_away_by_about_half()
    {
        using var field = new CombatField();
        var units = new (SceneObject Unit, float Left)[]
        {
            (field.Unit("Prefabs/Supports/Tanks/tank_type3", 5f, "right"), 220f),
            (field.Unit("Prefabs/Supports/Tanks/tank_type5", -5f, "left"), 260f),
            (field.Unit("Prefabs/Supports/Ballistics/ballistics_type3", -3.5f, "left"), 900f),
            (field.Unit("Prefabs/Supports/Soldiers/soldier_type1", 3f, "left"), -200f),
            (field.Unit("Prefabs/Supports/Soldiers/soldier_type4", -2f, "right"), -200f),
            (field.Unit("Prefabs/Supports/Soldiers/soldier_type1", 9.5f, "right"), 100f),
            (field.Unit("Prefabs/Supports/Soldiers/soldier_type1", -10f, "left"), 100f),
            (field.Unit("Prefabs/Supports/Tanks/tank_type1", 14f, "right"), 480f),
        };
        // A cannon is tagged but carries no bar: it cannot be hurt.
        var cannon = TemplateHost.Spawn(field.Host, "Prefabs/Supports/Cannons/cannon_type1", new Vector3(-6f, 0f, 0f), "left", "carleft");
        // Lets the bars take their full health before the shell arrives. The expected values are
        // that health less 300, for example 520 − 300 = 220 for tank_type3 and 100 − 300 = −200
        // for a soldier: health is not clamped at zero.
        field.Host.RunFor(0.5);
        const float level = 0.12f; // about where the shell's centre is when it touches the ground
        var near = field.FloatingBody(new Vector2(4f, level));
        var far = field.FloatingBody(new Vector2(-8.6f, level));

        var shell = TemplateHost.Spawn(field.Host, "Prefabs/Bullets/bullet_cannon5", new Vector3(0f, 1.5f, 0f));
        // RunUntil gives false if the shell is still there after 2 game seconds. Without this
        // check, a shell that never landed would leave the distant units untouched and look partly
        // right.
        Assert.True(field.Host.RunUntil(() => !shell.IsAlive(), maxGameSeconds: 2.0));

        foreach (var (unit, left) in units)
            Assert.True(left == CombatField.Bar(unit).CurrentHealth, $"{unit.Name} at {unit.Transform.Position.X}: {CombatField.Bar(unit).CurrentHealth}, not {left}");
        // The indexes follow the order of the array above: 3 is the soldier at x = 3, who ends at
        // −200, and 0 is the tank at x = 5, which has 220 left.
        Assert.Equal(1, CombatField.Deaths(units[3].Unit));
        Assert.Equal(0, CombatField.Deaths(units[0].Unit));
        Assert.True(cannon.IsAlive());

        // The push is measured from 1 below the burst: level and 4 away, d = √17 and k = 1 − d/8, about half the
        // 7 a body at the centre would get.
        var burst = field.Host.Find("explotion_tank(Clone)")!.Transform.Position;
        var from = new Vector2(burst.X, burst.Y - 1f);
        var v = near.Position - from;
        var expected = (1f - (v.Length() / 8f)) * 8f * Vector2.Normalize(v);
        // With the burst 0.12 above the ground, v is about (4, 1) and k about 0.485, so the speed
        // is 0.485 × 8 ≈ 3.9, or 0.55 of 7. The last argument is the number of decimals compared.
        Assert.Equal(expected.X, near.Velocity.X, 2);
        Assert.Equal(expected.Y, near.Velocity.Y, 2);
        Assert.InRange(near.Velocity.Length() / 7f, 0.5f, 0.6f);
        // At 8.6 the body lies outside the radius of 8 even with its own 0.2 taken off. Exact zero
        // can be asked for because a floating body has no gravity.
        Assert.Equal(Vector2.Zero, far.Velocity);
    }

    /// <summary>A burst among units pushes without allocating once the battle runs: its overlap lists are reused.
    /// The quietest of a few rounds counts, so a one-off of the runtime's own does not fail it.</summary>
    [Fact]
    public void A_push_among_units_allocates_nothing_once_warm()
    {
        using var field = new CombatField();
        field.Unit("Prefabs/Supports/Tanks/tank_type3", 3f, "right");
        field.Unit("Prefabs/Supports/Soldiers/soldier_type1", -2f, "left");
        field.Host.RunFor(0.5);
        var fewest = long.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Blast.Push(field.Host, Vector2.Zero, 8f, 0f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_burst_throws_rocks_digs_a_crater_as_big_as_the_last_rock_and_everything_clears_away_on_time()
    {
        using var field = new CombatField();
        var host = field.Host;
        var burst = host.Create(host.Resources.LoadTemplate("Prefabs/ExplodeRocks"), new Vector3(3f, 0.5f, 0f), Quaternion.Identity)!;
        // The rocks and the crater come into being during this step, so nothing can be looked up
        // before it.
        host.Step();

        var rocks = host.FindAllWithTag(SceneObject.Untagged).Where(o => o.Name.StartsWith("Rock", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, rocks.Count);
        Assert.All(rocks, r => Assert.InRange(r.Transform.LocalScale.X, 0.5f, 2f));
        // Speeds are drawn between 5 and 10; the extra 0.01 at both ends allows for rounding in
        // the length.
        Assert.All(rocks, r => Assert.True(r.GetComponent<Rigidbody>()!.Velocity.Length() is >= 4.99f and <= 10.01f));
        var crater = host.Find("Cukur(Clone)")!;
        Assert.Equal(new Vector3(3f, -2.7f, 0f), crater.Transform.Position);
        Assert.Equal(burst.GetComponent<ExplodeRocks>()!.RandomScale, crater.Transform.LocalScale);
        // Needs the list to be in order of creation, since the crater takes the scale drawn for
        // the last rock.
        Assert.Equal(rocks[^1].Transform.LocalScale, crater.Transform.LocalScale);

        // Rocks live 5 and the burst 6 game seconds, both stretched by the time scale.
        host.RunFor((5f * 1.3f) - 0.1f);
        // About 6.4 s have passed, just short of 5 × 1.3 = 6.5; the next 0.2 s take the clock
        // beyond it.
        Assert.All(rocks, r => Assert.True(r.IsAlive()));
        host.RunFor(0.2);
        Assert.All(rocks, r => Assert.False(r.IsAlive()));
        // Moves the clock from about 6.6 to 7.7, just short of the burst's own end at 6 × 1.3 =
        // 7.8.
        host.RunFor((1f * 1.3f) - 0.2f);
        Assert.True(burst.IsAlive());
        host.RunFor(0.2);
        Assert.False(burst.IsAlive());
    }

    [Theory]
    [InlineData(0, 5, "Prefab array is empty. Please assign prefabs.")]
    [InlineData(2, 0, "Number of prefabs to instantiate must be greater than 0.")]
    [InlineData(2, -1, "Number of prefabs to instantiate must be greater than 0.")]
    public void A_rock_burst_without_pieces_or_with_no_count_only_warns(int pieces, int count, string warning)
    {
        using var field = new CombatField();
        var host = field.Host;
        var obj = new SceneObject(host, "burst");
        obj.AddComponent<ExplodeRocks>(e =>
        {
            // Range(1, 2) loads Rock1 and Rock2, while Range(1, 0) gives an empty array, not null,
            // which is the first case.
            e.prefabArray = [.. Enumerable.Range(1, pieces).Select(i => host.Resources.LoadTemplate("Prefabs/Other/Rock" + i))];
            e.numberOfPrefabsToInstantiate = count;
        });
        host.Step();

        Assert.Contains(warning, host.Log.Warnings);
        // No crater either: the check on the settings comes before anything is created.
        Assert.Null(host.Find("Cukur(Clone)"));
        Assert.Null(host.Find("Rock1(Clone)"));
    }

    [Fact]
    public void A_wreck_keeps_its_colours_for_seven_seconds_fades_over_one_and_is_gone()
    {
        using var field = new CombatField();
        var host = field.Host;
        var wreck = TemplateHost.Spawn(host, "Prefabs/Supports/Tanks/tank_type2", Vector3.Zero);
        var renderers = TemplateHost.All<Engine.Rendering.SpriteRenderer>(wreck);
        // Makes sure there are parts to compare; the checks over the collection below would pass
        // on an empty list.
        Assert.True(renderers.Count >= 4);
        // ToList takes a snapshot before the fade. A lazy query would read the faded colours later
        // and compare them with themselves.
        var colours = renderers.Select(r => r.Color).ToList();
        wreck.AddComponent<FadeOutDestroy>();
        host.Step();

        host.RunFor(6.9);
        Assert.Equal(colours, renderers.Select(r => r.Color));
        // Now 7.5 s in, halfway through the fade, so alpha should be near half. It is measured
        // against each part's own starting alpha, as parts need not start opaque.
        host.RunFor(0.6);
        Assert.All(renderers.Zip(colours), p => Assert.InRange(p.First.Color.A, p.Second.A * 0.3f, p.Second.A * 0.7f));
        Assert.True(wreck.IsAlive());
        // Reaches 8.1 s, past 7 + 1. Unlike the rocks' lifetimes, these times are not multiplied
        // by the time scale.
        host.RunFor(0.6);
        Assert.False(wreck.IsAlive());
    }

    [Fact]
    public void A_ragdoll_is_removed_seven_seconds_after_it_fell()
    {
        using var field = new CombatField();
        var ragdoll = TemplateHost.Spawn(field.Host, "Prefabs/Other/ragdoll_body", new Vector3(0f, 1f, 0f));
        // The template brings its own timer, as the test adds no component; 6.9 s and then 7.1 s
        // enclose its end at 7.
        field.Host.RunFor(6.9);
        Assert.True(ragdoll.IsAlive());
        field.Host.RunFor(0.2);
        Assert.False(ragdoll.IsAlive());
    }
}
