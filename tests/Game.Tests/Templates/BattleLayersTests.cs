/*
 * Checks the BattleLayers table, which decides what can touch what in battle, from data to live
 * physics. A theory compares pairs of layers with the table and with a host's collision matrix,
 * and a fact checks that the table is complete and consistent. Another applies it to hosts whose
 * layers are already partly named. The last two let a bullet and a bomb fly among real templates,
 * with HitLog recording what the bullet touched.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game.Tests.Templates;

public class BattleLayersTests
{
    [Theory]
    // Bullets hit the other side and pass their own, and never meet bombs, bullets, ragdolls or bases.
    [InlineData("bulletleft", "soldierright", true)]
    [InlineData("bulletleft", "carright", true)]
    [InlineData("bulletleft", "soldierleft", false)]
    [InlineData("bulletleft", "carleft", false)]
    [InlineData("bulletright", "soldierleft", true)]
    [InlineData("bulletright", "carright", false)]
    [InlineData("bulletleft", "bulletright", false)]
    [InlineData("bulletleft", "ragdoll", false)]
    [InlineData("bulletleft", "baseblockright", false)]
    [InlineData("bulletleft", "Default", false)]
    // Bombs and shells hit the ground; side bombs the other side only, shared shells everybody.
    [InlineData("bulletleft", "ground", true)]
    [InlineData("bombleft", "ground", true)]
    [InlineData("bombleft", "carright", true)]
    [InlineData("bombleft", "soldierleft", false)]
    [InlineData("bombright", "soldierleft", true)]
    [InlineData("bombleft", "bombright", false)]
    [InlineData("shell", "ground", true)]
    [InlineData("shell", "soldierleft", true)]
    [InlineData("shell", "carright", true)]
    // Wrecks and ragdolls lie on the ground and block nobody.
    [InlineData("ragdoll", "ground", true)]
    [InlineData("ragdoll", "soldierleft", false)]
    [InlineData("ragdoll", "carright", false)]
    [InlineData("ragdoll", "shell", false)]
    // Machines stand on the ground and pass each other.
    [InlineData("carleft", "ground", true)]
    [InlineData("carleft", "carleft", false)]
    [InlineData("carleft", "carright", false)]
    [InlineData("soldierleft", "soldierright", false)]
    [InlineData("soldierleft", "ground", false)]
    [InlineData("soldierright", "ground", false)]
    [InlineData("soldierleft", "carleft", false)]
    // Bases meet units of both sides (the stop point decides whom it catches), nothing else.
    [InlineData("baseblockleft", "soldierleft", true)]
    [InlineData("baseblockleft", "carright", true)]
    [InlineData("baseblockright", "soldierright", true)]
    [InlineData("baseblockleft", "ground", false)]
    [InlineData("baseblockleft", "bombright", false)]
    // Air units meet nothing at all.
    [InlineData("air", "ground", false)]
    [InlineData("air", "bulletright", false)]
    [InlineData("air", "shell", false)]
    [InlineData("air", "air", false)]
    public void The_table_says_who_meets_whom_both_ways_and_the_host_matrix_agrees(string a, string b, bool collide)
    {
        // Each pair is asked in both orders, so a rule that holds only one way round fails even
        // though each row lists the pair once.
        Assert.Equal(collide, BattleLayers.Collide(a, b));
        Assert.Equal(collide, BattleLayers.Collide(b, a));
        // The table is only data, while physics follows the host's matrix; a correct table that
        // did not reach the host would fail here.
        using var host = TemplateHost.Create();
        Assert.Equal(collide, host.PhysicsWorld.GetLayerCollision(a, b));
        Assert.Equal(collide, host.PhysicsWorld.GetLayerCollision(b, a));
    }

    [Fact]
    public void Every_name_in_the_table_is_a_layer_and_every_layer_has_a_row()
    {
        // Default is added by hand because it needs a row in the table too, next to the named
        // battle layers.
        var names = BattleLayers.Layers.Select(l => l.Name).Append(BattleLayers.Default).ToHashSet();
        // Two layers sharing a number would also share their collisions.
        Assert.Equal(BattleLayers.Layers.Count, BattleLayers.Layers.Select(l => l.Number).Distinct().Count());
        // Catches a misspelt name, both as the row's own layer and among the layers it meets.
        Assert.All(BattleLayers.Collisions, row =>
        {
            Assert.Contains(row.Layer, names);
            Assert.All(row.Meets, m => Assert.Contains(m, names));
        });
        // Both sides are sorted because row order does not matter; a missing, extra or doubled row
        // makes the sequences differ.
        Assert.Equal(names.Order(), BattleLayers.Collisions.Select(r => r.Layer).Order());
        Assert.Equal(BattleLayers.Collisions.Count, BattleLayers.Collisions.Select(r => r.Layer).Distinct().Count());
    }

    [Fact]
    public void Applying_the_table_twice_or_after_the_battlefield_named_its_layers_is_harmless()
    {
        using var host = Engine.Hosting.HeadlessHost.Create(new Engine.Hosting.HostOptions { Seed = 1 });
        // These two layers already sit at the numbers the table gives them, so applying it finds
        // no conflict and logs no warning.
        host.Layers.Define(8, "ground");
        host.Layers.Define(17, "baseblockleft");
        BattleLayers.Apply(host);
        BattleLayers.Apply(host);
        Assert.Empty(host.Log.Warnings);
        Assert.Equal(11, host.Layers.NameToLayer("carleft"));

        // A name put at another number first is a programming fault, refused; a number taken by another name is
        // taken over with a warning.
        using var moved = Engine.Hosting.HeadlessHost.Create(new Engine.Hosting.HostOptions { Seed = 1 });
        // The table puts carleft at 11, as asserted above, so finding it at 30 is a conflict that
        // Apply refuses with an exception.
        moved.Layers.Define(30, "carleft");
        Assert.Throws<InvalidOperationException>(() => BattleLayers.Apply(moved));
        using var taken = Engine.Hosting.HeadlessHost.Create(new Engine.Hosting.HostOptions { Seed = 1 });
        // Number 9 is the one the table gives to soldierleft, so "stoppoint" loses it, and the
        // single warning must name the layer that was pushed out.
        taken.Layers.Define(9, "stoppoint");
        BattleLayers.Apply(taken);
        Assert.Single(taken.Log.Warnings, w => w.Contains("\"stoppoint\"", StringComparison.Ordinal));
        Assert.Equal(9, taken.Layers.NameToLayer("soldierleft"));
    }

    [Fact]
    public void A_player_rifle_bullet_passes_a_player_soldier_and_reaches_an_enemy_soldier_behind_him()
    {
        using var host = TemplateHost.Create();
        // The friend stands at 2 and the enemy at 6 along the line of a bullet that starts at 0,
        // so it has to cross the friend to reach the enemy.
        var friend = TemplateHost.Spawn(host, "Prefabs/Supports/Soldiers/soldier_type1", new Vector3(2f, 0f, 0f), "left", "soldierleft");
        var enemy = TemplateHost.Spawn(host, "Prefabs/Supports/Soldiers/soldier_type1", new Vector3(6f, 0f, 0f), "right", "soldierright");
        var friendHits = friend.AddComponent<HitLog>();
        var enemyHits = enemy.AddComponent<HitLog>();
        var bullet = TemplateHost.Spawn(host, "Prefabs/Bullets/bullet_soldier1", new Vector3(0f, 1.3f, 0f), layer: "bulletleft");

        host.RunFor(0.6);

        Assert.Empty(friendHits.Bullets);
        // The same bullet must be recorded exactly once. This also gives the friend's empty list
        // its meaning, which a bullet that never flew would leave empty too.
        Assert.Equal([bullet], enemyHits.Bullets);
        Assert.Equal(10, enemyHits.Bullets[0].GetComponent<BulletSettings>()!.bullet_power);
    }

    [Fact]
    public void A_falling_bomb_of_the_player_passes_his_own_tank_and_lands_on_the_ground()
    {
        using var host = TemplateHost.Create();
        // Without the ground the bomb would have nothing to burst on, since the tank below it is
        // on its own side.
        TemplateHost.Ground(host);
        // The tank stands at the same x as the bomb, straight under its fall.
        var tank = TemplateHost.Spawn(host, "Prefabs/Supports/Tanks/tank_type3", new Vector3(0f, 0.3f, 0f), "left", "carleft");
        var bomb = TemplateHost.Spawn(host, "Prefabs/Bombs/bomb_type3", new Vector3(0f, 6f, 0f), layer: "bombleft");

        // It bursts where it first touches something: on the ground, not on the tank.
        Assert.True(host.RunUntil(() => !bomb.IsAlive(), maxGameSeconds: 2.0));

        // The position is read after the bomb is gone and shows where it burst: within a narrow
        // band around ground level.
        Assert.InRange(bomb.Transform.Position.Y, -0.1f, 0.4f);
        Assert.True(tank.IsAlive());
    }

    /// <summary>Records what touches its object.</summary>
    private sealed class HitLog : Component
    {
        public List<SceneObject> Bullets { get; } = [];

        public List<SceneObject> Collisions { get; } = [];

        protected override void OnTrigger(Collider other)
        {
            // Only objects tagged as bullets are kept, so other triggers that touch the soldier do
            // not disturb the count.
            if (other.SceneObject.CompareTag("bullet"))
                Bullets.Add(other.SceneObject);
        }

        protected override void OnCollision(Contact contact) => Collisions.Add(contact.Other.SceneObject);
    }
}
