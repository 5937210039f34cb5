/*
 * Runs the battle's spawner in a new scene for each test and checks the unit it leaves behind. In
 * the two table tests, StandIns first registers a probe template under the path the unit catalogue
 * gives, then the operation is sent by name, and the clone is looked up by side and name.
 * AssertPlaced compares position, layer and health bar, while SpeedProbe counts speed negations on
 * the root and its first child. The other tests call the spawner directly, or send types that have
 * no template, and look at the camera, the unit names and each side's power.
 */
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Battle;

/// <summary>
/// Every family and type through the spawner's own operations, both sides, in the real battle: where the unit
/// appears from its side's base, its layer, health bar, facing, which part's speed is negated for the enemy, and
/// what the camera does for the player. The units are stand-ins under the real template paths (a body and a first
/// child that note a negated speed), so the numbers are the spawner's and not the physics'.
/// </summary>
public sealed class SpawnTableTests
{
    private const string Machines = "carleft";

    /// <summary>operation, type → offset from the player's base, layer (null: the template's), health bar,
    /// camera: followed, follow offset x after a zoom (null: none).</summary>
    public static TheoryData<string, int, float, float, string?, bool, bool, float?> PlayerRows() => new()
    {
        { "CreateVehicle", 2, -9f, 0.8f, Machines, true, false, null },
        { "CreatePanzer", 5, -9f, 0.8f, Machines, true, false, null },
        { "CreateTank", 1, -9f, 0.8f, Machines, true, false, null },
        { "CreateCannon", 3, -15f, 0.8f, Machines, false, false, null },
        { "CreateHelicopter", 1, -15f, 4.6f, null, false, false, null },
        { "CreateHelicopter", 2, -15f, 4.6f, null, false, false, null },
        { "CreateHelicopter", 3, -15f, 4.3f, null, false, false, null },
        { "CreateHelicopter", 4, -15f, 4.3f, null, false, false, null },
        { "CreateHelicopter", 5, -15.5f, 11.9f, null, false, false, null },
        { "CreateAirCraft", 1, -10f, 5.5f, null, false, false, null },
        { "CreateAirCraft", 3, -10f, 5.5f, null, false, false, null },
        { "CreateAirCraft", 4, -10f, 6.4f, null, false, false, 8.5f },
        { "CreateAirCraft", 5, -10f, 7f, null, false, false, 8.5f },
        { "CreateBallistics", 1, -10f, 1.6f, Machines, true, true, null },
        { "CreateBallistics", 3, -10f, 1.6f, Machines, true, true, null },
        { "CreateBallistics", 4, -10f, 1.6f, Machines, true, true, 2f },
        { "CreateBallistics", 5, -10f, 1.6f, Machines, true, true, 2f },
        { "CreateDrone", 1, -2f, 4.8f, null, false, true, null },
        { "CreateDrone", 4, -2f, 4.8f, null, false, true, null },
    };

    /// <summary>operation, type → offset from the enemy's base, layer, health bar, mirrored, negated speed
    /// ("unit", "child" or null).</summary>
    public static TheoryData<string, int, float, float, string?, bool, bool, string?> EnemyRows() => new()
    {
        { "CreateEnemyVehicle", 1, 9f, 0.8f, "carright", true, true, "unit" },
        { "CreateEnemyPanzer", 3, 9f, 0.8f, "carright", true, true, "unit" },
        { "CreateEnemyTank", 5, 9f, 0.8f, "carright", true, true, "unit" },
        { "CreateEnemyCannon", 2, 15f, 0.8f, "carright", false, true, null },
        { "CreateEnemyHelicopter", 2, 10f, 4.6f, null, false, true, "child" },
        { "CreateEnemyHelicopter", 4, 10f, 4.3f, null, false, true, "child" },
        { "CreateEnemyHelicopter", 5, 15.5f, 15f, null, false, true, null },
        { "CreateEnemyAirCraft", 2, 10f, 5.5f, null, false, true, "unit" },
        { "CreateEnemyAirCraft", 4, 10f, 6.4f, null, false, true, "unit" },
        { "CreateEnemyAirCraft", 5, 10f, 7f, null, false, true, "unit" },
        { "CreateEnemyBallistics", 4, 20f, 1.6f, "carright", true, true, null },
        { "CreateEnemyDrone", 3, -2f, 4.8f, null, false, false, null },
    };

    [Theory]
    [MemberData(nameof(PlayerRows))]
    public void A_player_unit_appears_behind_the_players_base_set_up_as_its_family_says(
        string operation, int type, float dx, float dy, string? layer, bool healthBar, bool followed, float? zoomOffset)
    {
        using var battle = BattleScene.With();
        var name = StandIns(battle, operation, type);
        var follower = CameraFollow.instance!;
        // Read before the spawn, because a row without a zoom value expects exactly this offset
        // afterwards.
        var offsetBefore = follower.FollowOffset.X;

        battle.Spawner.SceneObject.Send(operation, type);

        var unit = Assert.Single(battle.Units(Sides.Left, name));
        // The row's offset is added to the left base position: CreateTank with type 1 must stand
        // at firstmappos + (-9, 0.8, 0).
        AssertPlaced(battle, unit, battle.Spawner.firstmappos + new Vector3(dx, dy, 0f), layer, healthBar);
        Assert.True(unit.Transform.LocalScale.X > 0f);
        // Counts only grow, so a sum of zero proves that neither the root nor its first child was
        // negated.
        Assert.Equal(0, SpeedProbe.On(unit) + SpeedProbe.On(unit.GetChild(0)));
        // Compares two truths, so a row with false also fails if the camera did take this unit.
        Assert.Equal(followed, follower.FollowTarget == unit);
        Assert.Equal(zoomOffset ?? offsetBefore, follower.FollowOffset.X);
        // One spawn takes 20 from the side's 100, whatever the family or type in the row; a spawn
        // that creates nothing leaves 100, as the last test shows.
        Assert.Equal(80f, battle.Power.leftCount);
    }

    [Theory]
    [MemberData(nameof(EnemyRows))]
    public void An_enemy_unit_appears_beyond_the_enemys_base_facing_left(
        string operation, int type, float dx, float dy, string? layer, bool healthBar, bool mirrored, string? negated)
    {
        using var battle = BattleScene.With();
        var name = StandIns(battle, operation, type);

        battle.Spawner.SceneObject.Send(operation, type);

        var unit = Assert.Single(battle.Units(Sides.Right, name));
        AssertPlaced(battle, unit, battle.Spawner.lastmappos + new Vector3(dx, dy, 0f), layer, healthBar);
        // Mirroring shows as a negative x scale; the drone is the one enemy row that keeps its
        // positive scale.
        Assert.Equal(mirrored, unit.Transform.LocalScale.X < 0f);
        // Exactly one negation is required on the named part and none on the other. A second one
        // would turn the speed back to its first sign, which a plain yes-or-no flag would not
        // reveal.
        Assert.Equal(negated == "unit" ? 1 : 0, SpeedProbe.On(unit));
        Assert.Equal(negated == "child" ? 1 : 0, SpeedProbe.On(unit.GetChild(0)));
        Assert.Null(CameraFollow.instance!.FollowTarget);
        Assert.Equal(80f, battle.Power.rightCount);
    }

    [Fact]
    public void With_the_camera_off_a_heavy_launcher_neither_takes_the_camera_nor_zooms_it_and_a_light_one_still_asks()
    {
        using var battle = BattleScene.With();
        // Stored after the scene is built, so the launcher below must be judged by the value
        // current at its creation.
        battle.Store.SetInt(PersistentKeys.CameraOff, 1);
        var follower = CameraFollow.instance!;
        var offsetBefore = follower.FollowOffset.X;

        // The heavy type goes first: a target left by the light one would spoil the null check. In
        // the player table the same type 5 takes the camera and sets the offset to 2.
        battle.Spawner.CreateBallistics(5);
        Assert.Null(follower.FollowTarget);
        Assert.Equal(offsetBefore, follower.FollowOffset.X);

        battle.Spawner.CreateBallistics(2);
        Assert.NotNull(follower.FollowTarget);
    }

    /// <summary>
    /// Types 7 and 9 keep their own number, while 0 and 10 fall back to type 1, so an out-of-range
    /// number still gives a soldier.
    /// </summary>
    [Theory]
    [InlineData(0, "soldier_type1(Clone)")]
    [InlineData(7, "soldier_type7(Clone)")]
    [InlineData(9, "soldier_type9(Clone)")]
    [InlineData(10, "soldier_type1(Clone)")]
    public void A_dropped_soldier_of_any_type_becomes_a_soldier_template_that_exists(int type, string name)
    {
        using var battle = BattleScene.With();
        // Passing false first puts the soldier on the right side, and 12 is the x it must appear
        // at.
        battle.Spawner.DropSoldier(false, 12f, 0f, 0f, type);

        var soldier = Assert.Single(battle.Units(Sides.Right, name));
        Assert.Equal(12f, soldier.Transform.Position.X, 3);
        Assert.Equal("soldierright", battle.Host.Layers.LayerToName(soldier.Layer));
        Assert.NotNull(soldier.FindChild("HealthBar(Clone)"));
    }

    [Theory]
    [InlineData("CreateVehicle", 6)]
    [InlineData("CreateTank", 0)]
    [InlineData("CreateEnemyCannon", 6)]
    public void A_type_the_family_has_no_template_for_creates_nothing(string operation, int type)
    {
        using var battle = BattleScene.With();
        battle.Spawner.SceneObject.Send(operation, type);

        // Both sides are searched, and tagged objects whose names belong to no unit family are
        // ignored.
        Assert.DoesNotContain(battle.Host.FindAllWithTag(Sides.Left).Concat(battle.Host.FindAllWithTag(Sides.Right)),
            o => UnitCatalogue.FamilyOfObjectName(o.Name) != null);
        // A refused type costs nothing, so both sides keep their full 100.
        Assert.Equal(100f, battle.Power.leftCount);
        Assert.Equal(100f, battle.Power.rightCount);
    }

    private static void AssertPlaced(BattleScene battle, SceneObject unit, Vector3 at, string? layer, bool healthBar)
    {
        Assert.Equal(at.X, unit.Transform.Position.X, 4);
        Assert.Equal(at.Y, unit.Transform.Position.Y, 4);
        Assert.Equal(at.Z, unit.Transform.Position.Z, 4);
        Assert.Equal(layer ?? "Default", battle.Host.Layers.LayerToName(unit.Layer));
        Assert.Equal(healthBar, unit.FindChild("HealthBar(Clone)") != null);
    }

    // Stand-ins under the family's real template path: a body and a first child, both noting negated speeds.
    private static string StandIns(BattleScene battle, string operation, int type)
    {
        // Matching on the ending lets CreateTank and CreateEnemyTank find the same family. Single
        // throws if no family or more than one fits, so a mistyped row fails here.
        var family = UnitCatalogue.Families.Single(f => operation.EndsWith(f.Word, StringComparison.OrdinalIgnoreCase));
        // The requested type is mapped to the type of the template in use. A type without a
        // template throws here, which is why the test for such types does not call this method.
        var templateType = family.Spawn.TemplateType(type)!.Value;
        var name = family.TemplateName(templateType);
        battle.Host.Resources.Register(family.TemplateFolder + name, h =>
        {
            var root = new SceneObject(h, name);
            root.AddComponent<SpeedProbe>();
            var body = new SceneObject(h, "Body");
            // Attached inside the factory, so the body is already the first child when the spawner
            // receives the object, and GetChild(0) in the tests reaches it.
            body.SetParent(root);
            body.AddComponent<SpeedProbe>();
            return root;
        });
        return name + "(Clone)";
    }

    private sealed class SpeedProbe : Component, IMirroredSpeed
    {
        public int Negated { get; private set; }

        public void NegateSpeed() => Negated++;

        /// <summary>
        /// An object without a probe gives 0, the same as one whose speed was not negated.
        /// </summary>
        public static int On(SceneObject obj) => obj.GetComponent<SpeedProbe>()?.Negated ?? 0;
    }
}
