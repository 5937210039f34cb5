/*
 * Tests the ways a battle ends: through the flags of the bases, and through the two side flags
 * behind the home bases. A base capture sets the flag's owner first and changes the picture about
 * three seconds later, and the result can fall only then. The tests send real units at stop points
 * or side flags, or paint flags directly to reach a late stage quickly. They then read the
 * nullable result, where null means that the battle goes on.
 */
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Bases;

public class VictoryTests
{
    [Fact]
    public void Capturing_the_last_enemy_flag_wins_and_only_then()
    {
        using var field = new BaseField();
        Assert.Equal(4, field.Bases.Count);

        // A middle base taken while others are still the enemy's decides nothing.
        var middle = field.Base(1);
        field.Soldier(true, BaseField.StopLeft(middle).Transform.Position.X - 2f);
        Assert.True(field.Host.RunUntil(() => BaseField.Picture(middle) == BaseField.Player, 20.0));
        field.Host.RunFor(0.5);
        Assert.Null(field.Result);

        // Home already flies the player's flag and base 1 was just taken, so painting base 2
        // leaves the last of the four as the enemy's only one.
        field.Paint(field.Base(2), BaseField.Player);
        var last = field.Base(-1);
        field.Soldier(true, BaseField.StopLeft(last).Transform.Position.X - 2f);
        Assert.True(field.Host.RunUntil(() => BaseField.Flag(last).owner == "left", 20.0));
        field.Host.RunFor(2.9);
        // At 2.9 s the owner is already the player but the picture is not yet changed, so there is
        // no result. It falls at 3.1 s.
        Assert.Null(field.Result);
        field.Host.RunFor(0.2);
        Assert.True(field.Result);
    }

    [Fact]
    public void The_enemy_recapturing_the_home_flag_loses()
    {
        using var field = new BaseField();
        var home = field.Base(0);
        Assert.Equal(BaseField.Player, BaseField.Picture(home));
        var enemy = field.Soldier(false, BaseField.StopRight(home).Transform.Position.X + 2f).AddComponent<OrderProbe>();

        Assert.True(field.Host.RunUntil(() => BaseField.Flag(home).owner == "right", 20.0));
        Assert.True(BaseField.StopRight(home).rightTouched);
        Assert.Equal(1, enemy.Stops);
        field.Host.RunFor(3.1);
        Assert.Equal(BaseField.Enemy, BaseField.Picture(home));
        Assert.Equal(field.Host.Layers.NameToLayer("baseblockright"), home.Layer);
        // Assert.False on a nullable value fails on null as well, so this demands a defeat and not
        // just a battle without a victory.
        Assert.False(field.Result);
    }

    [Fact]
    public void A_player_without_a_country_captures_wins_and_loses_by_who_changed_the_flags()
    {
        // Both sides fight under "EmptyFlag": the pictures alone would make every base read as both sides'.
        using (var field = new BaseField(playerFlag: BaseField.Enemy))
        {
            var middle = field.Base(1);
            field.Soldier(true, BaseField.StopLeft(middle).Transform.Position.X - 2f);
            // HeldBy is read here because the picture is the same for both sides and could not
            // show the change.
            Assert.True(field.Host.RunUntil(() => BaseField.Flag(middle).HeldBy == "left", 20.0));
            field.Host.RunFor(0.5);
            Assert.Null(field.Result);
        }

        using (var field = new BaseField(playerFlag: BaseField.Enemy))
        {
            var home = field.Base(0);
            field.Soldier(false, BaseField.StopRight(home).Transform.Position.X + 2f);
            // Waits for whatever result comes first. A wrong victory would end the wait too, and
            // then fail on the next line.
            Assert.True(field.Host.RunUntil(() => field.Result != null, 20.0));
            Assert.False(field.Result);
        }
    }

    /// <summary>
    /// The null cases are units that may touch the flag without effect: a tank at the enemy's flag,
    /// and soldiers at the flag of their own side.
    /// </summary>
    public static TheoryData<string, bool, string, bool?> SideFlagCases => new()
    {
        { "soldier", true, "rightflag", true },
        { "soldier", false, "leftflag", false },
        { "tank", true, "rightflag", null },
        { "soldier", true, "leftflag", null },
        { "soldier", false, "rightflag", null },
    };

    [Theory]
    [MemberData(nameof(SideFlagCases))]
    public void Only_a_soldier_of_the_other_side_ends_the_battle_at_a_side_flag(string kind, bool left, string flagName, bool? result)
    {
        using var field = new BaseField();
        var flag = field.Host.FindWithTag(flagName)!;
        Assert.Equal(flagName, flag.Name);
        var x = flag.Transform.Position.X;
        // The tank is set down 8 short of the flag, so that the contact comes from the move below,
        // as it does for the soldier.
        var unit = kind == "tank"
            ? field.Machine(nameof(CreateManagerScript.CreateTank), "tank_type", x - 8f)
            : field.Soldier(left, x);
        var flagBox = flag.GetComponent<Engine.Physics.Collider>()!;
        var unitBoxes = new List<Engine.Physics.Collider>();
        // A unit's colliders may sit on its children, so the contact is looked for on the whole
        // unit.
        unit.GetComponentsInChildren(unitBoxes);
        BaseField.MoveTo(unit, x);
        // Proves that the unit really touched the flag. Without it the null cases would also pass
        // for a unit that never got there.
        Assert.True(field.Host.RunUntil(() => unitBoxes.Any(c => c.IsTouching(flagBox)), 0.5));
        field.Host.RunFor(1.0);

        // Every other flag is still the enemy's: the side flag alone decided.
        Assert.Equal(result, field.Result);
        Assert.Equal(result is not null, flag.GetComponent<FlagScript>()!.gameFinish);
    }

    [Fact]
    public void Side_flags_stand_behind_the_home_bases()
    {
        using var field = new BaseField();
        var leftFlag = field.Host.FindWithTag("leftflag")!.Transform.Position.X;
        var rightFlag = field.Host.FindWithTag("rightflag")!.Transform.Position.X;
        // Measured against the spawner's first and last map positions, beyond which the side flags
        // must lie.
        Assert.True(leftFlag < field.Battle.Spawner.firstmappos.X);
        Assert.True(rightFlag > field.Battle.Spawner.lastmappos.X);
    }

    [Fact]
    public void The_check_leaves_out_a_flag_without_a_picture_and_needs_the_manager()
    {
        using var field = new BaseField();
        // With the bases all in the player's colours, the bare flag is the one thing that could
        // hold back the victory. It has to be warned about and left out.
        foreach (var b in field.Bases)
            field.Paint(b, BaseField.Player);
        var bare = new SceneObject(field.Host, "BareFlag") { Tag = "flag" };
        bare.Transform.Position = new Vector3(5f, 30f, 0f);
        var check = BaseField.StopLeft(field.Base(1));

        check.CheckVictory();
        Assert.Contains(BaseScript.NoFlagRendererWarning + "BareFlag", field.Host.Log.Warnings);
        Assert.True(field.Result);

        var manager = GameManager.instance;
        // The instance is static and outlives this test, so the finally block puts it back even if
        // the check throws.
        GameManager.instance = null;
        try
        {
            check.CheckVictory();
        }
        finally
        {
            GameManager.instance = manager;
        }
        Assert.Contains(BaseScript.NoManagerError, field.Host.Log.Errors);
        // The check without a manager logs an error and leaves the result that was already reached
        // as it was.
        Assert.True(field.Result);
    }
}
