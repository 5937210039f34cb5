/*
 * Puts real soldiers into a live battle through SoldierField and checks what comes out: each
 * type's speed, ragdoll and gun, the radio call on arrival, and a duel fought to its end. Each
 * test builds and disposes its own field, so soldiers, sounds and log entries start afresh.
 * Soldiers are dropped first, then the host is stepped or run, and only then are results read.
 */
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Soldiers;

/// <summary>What each soldier type brings to the battle, its radio call, and a real fight between the armies.</summary>
public sealed class SoldierTypeTests
{
    /// <summary>Type, base running speed, ragdoll, bullet cap of its gun, bullet it fires.</summary>
    public static TheoryData<int, float, string, int, string> Types() => new()
    {
        { 1, 1.55f, "ragdoll_body", 7, "bullet_soldier1" },
        { 2, 1.55f, "ragdoll_body", 7, "bullet_soldier1" },
        { 3, 1.45f, "ragdoll_body", 9, "bullet_soldier_sniper" },
        { 4, 1.7f, "ragdoll_bodyc", 7, "bullet_soldier_commando" },
        { 5, 1.45f, "ragdoll_body", 7, "bullet_soldier_machine" },
        { 6, 1.3f, "ragdoll_body", 7, "bullet_antitank" },
        // No slot offers these; they keep the defaults.
        { 7, 2f, "ragdoll_body", 7, "bullet_soldier1" },
        { 9, 2f, "ragdoll_body", 7, "bullet_soldier_machine" },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void Each_type_runs_at_its_speed_plus_a_little_and_carries_its_gun(int type, float speed, string ragdoll, int cap, string bullet)
    {
        using var field = new SoldierField();
        var speeds = new List<float>();
        foreach (var left in new[] { true, false, true, false })
        {
            var soldier = field.Drop(left, left ? -20f : 20f, type);
            // One step runs before anything is read, so the values are those of a soldier in play
            // and not those at the moment of the drop.
            field.Host.Step();
            speeds.Add(soldier.RunSpeed);
            Assert.Equal(ragdoll, soldier.RagdollName);
            var gun = SoldierField.Gun(soldier);
            Assert.Equal(cap, gun.MaxGunLimit);
            Assert.Equal(bullet, gun.bulletName);
        }

        // Base speed plus at most 0.5, both ends included: type 1 may run at anything from 1.55 to
        // 2.05.
        Assert.All(speeds, s => Assert.InRange(s, speed, speed + 0.5f));
        Assert.True(speeds.Distinct().Count() > 1, "each soldier draws its own extra speed");
    }

    [Fact]
    public void A_player_soldier_calls_on_the_radio_as_it_comes_in_and_an_enemy_soldier_does_not()
    {
        using var field = new SoldierField();
        var calls = new Dictionary<string, float>
        {
            ["Sounds/RadioSounds/radiosound8"] = 0.3f,
            ["Sounds/RadioSounds/radiosound4"] = 1f,
            ["Sounds/RadioSounds/radiosound9"] = 1f,
        };
        // Building the scene may already have played radio sounds, so the tests below count from
        // this baseline and not from zero.
        var before = field.Played("Sounds/RadioSounds/").Count;
        for (var i = 0; i < 12; i++)
        {
            field.Drop(false, 30f, 1);
            field.Host.Step();
        }

        Assert.Equal(before, field.Played("Sounds/RadioSounds/").Count);

        // The player's soldiers come second, so that their calls cannot hide one made by an enemy
        // soldier.
        for (var i = 0; i < 12; i++)
        {
            field.Drop(true, -30f, 1);
            field.Host.Step();
        }

        var played = field.Played("Sounds/RadioSounds/").Skip(before).ToList();
        Assert.Equal(12, played.Count);
        Assert.All(played, p =>
        {
            Assert.True(calls.TryGetValue(p.Clip, out var volume), p.Clip);
            Assert.Equal(volume, p.Volume, 4);
            Assert.Equal("AudioSource", p.Source);
        });
        // Twelve calls must use at least two of the three clips; a fixed clip would pass the
        // checks above.
        Assert.True(played.Select(p => p.Clip).Distinct().Count() > 1);
    }

    [Fact]
    public void Two_soldiers_of_the_armies_run_at_each_other_fight_and_one_falls_for_good()
    {
        using var field = new SoldierField();
        var mine = field.Drop(true, -15f, 1);
        var theirs = field.Drop(false, 15f, 1);

        Assert.True(field.Host.RunUntil(() => mine.IsDead || theirs.IsDead, 120.0), "the fight should end");
        // Gives the battle half a second after the death to remove the dead soldier and leave its
        // ragdoll.
        field.Host.RunFor(0.5);

        var dead = new[] { mine, theirs }.Where(s => s.IsDead).ToList();
        var survivor = Assert.Single(new[] { mine, theirs }, s => !s.IsDead);
        Assert.Single(dead);
        Assert.False(dead[0].SceneObject.IsAlive());
        Assert.Single(field.Roots("ragdoll_body(Clone)"));
        // Either soldier may win, so the lists of both sides are joined and must hold one loss
        // between them.
        Assert.Single(field.Manager.destroyedUnitsLeft.Concat(field.Manager.destroyedUnitsRight));
        // They stopped to fight well apart, within sight of each other.
        Assert.InRange(survivor.LastDistance, 7f, 12f);
        Assert.NotEqual(SoldierScript.SoldierPosition.isRunning, survivor.Position);
        Assert.Empty(field.Host.Log.Errors);
    }
}
