namespace Tervalor.Game.Tests.Enemy;

/// <summary>What the enemy may field: the mission unlock tables and the world-war army text, without a scene.</summary>
public class EnemyArmyTablesTests
{
    public static TheoryData<int, string[], string[]> Missions => new()
    {
        // Below the first mission nothing is open: the controller then falls back to soldiers of type 1.
        { 0, [], [] },
        { -5, [], [] },
        { 1, ["1-1"], [] },
        { 3, ["1-1"], [] },
        { 4, ["1-1", "1-3"], [] },
        { 8, ["1-1", "1-3", "1-4"], [] },
        { 9, ["1-1", "1-3", "1-4"], ["2-1"] },
        { 10, ["1-1", "1-3", "1-4", "1-5"], ["2-1"] },
        { 14, ["1-1", "1-3", "1-4", "1-5"], ["2-1", "2-2"] },
        { 15, ["1-1", "1-3", "1-4", "1-5", "1-6"], ["2-1", "2-2"] },
        { 17, ["1-1", "1-3", "1-4", "1-5", "1-6"], ["2-1", "2-2", "3-1"] },
        {
            50, ["1-1", "1-3", "1-4", "1-5", "1-6"],
            ["2-1", "2-2", "3-1", "2-3", "2-4", "4-1", "2-5", "3-2", "3-3", "3-4", "5-1", "3-5", "4-2", "4-3", "4-4"]
        },
        {
            51, ["1-1", "1-3", "1-4", "1-5", "1-6"],
            ["2-1", "2-2", "3-1", "2-3", "2-4", "4-1", "2-5", "3-2", "3-3", "3-4", "5-1", "3-5", "4-2", "4-3", "4-4", "6-1"]
        },
    };

    [Theory]
    [MemberData(nameof(Missions))]
    public void UnlockedCodesInTableOrder(int mission, string[] soldiers, string[] supports)
    {
        Assert.Equal(soldiers, EnemyArmyTables.SoldiersFor(mission));
        Assert.Equal(supports, EnemyArmyTables.SupportsFor(mission));
    }

    [Theory]
    [InlineData(99, 34)]
    [InlineData(100, 35)]
    [InlineData(101, 35)]
    [InlineData(int.MaxValue, 35)]
    public void TheLastMissionsOpenEverySupportButTheDrone(int mission, int supportCount)
    {
        var supports = EnemyArmyTables.SupportsFor(mission);
        Assert.Equal(supportCount, supports.Count);
        Assert.Equal(["1-1", "1-3", "1-4", "1-5", "1-6"], EnemyArmyTables.SoldiersFor(mission));
        Assert.Equal(mission >= 100, supports.Contains("8-5"));
    }

    [Fact]
    public void AtMissionHundredEverySupportTypeOfFamiliesTwoToEightOnceAndNothingElse()
    {
        var supports = EnemyArmyTables.SupportsFor(100);
        var expected = UnitCatalogue.All
            .Where(t => t.Family.Code is >= 2 and <= 8)
            .Select(t => t.UnitCode)
            .Order(StringComparer.Ordinal);
        Assert.Equal(expected, supports.Order(StringComparer.Ordinal));
        Assert.DoesNotContain(EnemyArmyTables.SoldierUnlocks, u => u.UnitCode == "1-2");
        Assert.DoesNotContain(supports, c => c.StartsWith("9-", StringComparison.Ordinal));
        // Each table grows with the mission: a later unlock never sits before an earlier one.
        Assert.Equal(EnemyArmyTables.SupportUnlocks.OrderBy(u => u.Mission), EnemyArmyTables.SupportUnlocks);
        Assert.Equal(EnemyArmyTables.SoldierUnlocks.OrderBy(u => u.Mission), EnemyArmyTables.SoldierUnlocks);
    }

    public static TheoryData<string?, string[], string[]> OwnerData => new()
    {
        { "Drone_Type1,Tank_Type5", [], ["9-1", "5-5"] },
        { "Soldier_Type4,Soldier_Type2,Vehicle_Type1", ["1-4", "1-2"], ["2-1"] },
        // The player's ten slots with empty ones between: empty pieces are skipped.
        { "Tank_Type1,,,Aircraft_Type3,,,,,,", [], ["5-1", "7-3"] },
        // A type named twice is picked twice as often.
        { "Tank_Type2,Tank_Type2,Soldier_Type6,Soldier_Type6", ["1-6", "1-6"], ["5-2", "5-2"] },
        // Not exactly an identifier: wrong case, unknown type numbers, spaces, other words.
        { "soldier_type1,Tank_Type6,Soldier_Type7, Tank_Type1,Tank_Type1 ,Drone_Type2,Sq,5-2,Cannon_Type3", [], ["3-3"] },
        { ",,,,,,,,,", [], [] },
        { "", [], [] },
        { null, [], [] },
    };

    [Theory]
    [MemberData(nameof(OwnerData))]
    public void WorldWarArmyFromTheLoadoutText(string? data, string[] soldiers, string[] supports)
    {
        var s = new List<string>();
        var p = new List<string>();
        EnemyArmyTables.ReadOwnerData(data, s, p);
        Assert.Equal(soldiers, s);
        Assert.Equal(supports, p);
    }

    [Theory]
    [InlineData("5-2", 5, 2)]
    [InlineData("9-1", 9, 1)]
    [InlineData("1-6", 1, 6)]
    [InlineData("5-9", 5, 9)]
    [InlineData("5-x", 5, 0)]
    [InlineData("5-", 5, 0)]
    [InlineData("5", 5, 0)]
    [InlineData("-3", 0, 3)]
    [InlineData("a-b", 0, 0)]
    [InlineData("5--2", 5, 0)]
    [InlineData("", 0, 0)]
    [InlineData(null, 0, 0)]
    public void FamilyAndTypeOfACode(string? code, int family, int type) =>
        Assert.Equal((family, type), EnemyArmyTables.SplitCode(code));

    [Theory]
    [InlineData(1, 0f, 25f)]
    [InlineData(9, 0f, 25f)]
    [InlineData(10, 1f, 24f)]
    [InlineData(57, 5f, 20f)]
    [InlineData(99, 9f, 16f)]
    [InlineData(100, 10f, 15f)]
    // Beyond the table the pause would drop below its own minimum; it stays at the minimum instead.
    [InlineData(250, 25f, 8f)]
    [InlineData(-30, -3f, 25f)]
    public void DifficultyShortensTheSupportPause(int mission, float difficulty, float longestPause)
    {
        Assert.Equal(difficulty, EnemyManagerScript.DifficultyOf(mission));
        Assert.Equal(longestPause, EnemyManagerScript.SupportPauseLimit(difficulty));
    }
}
