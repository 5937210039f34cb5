/*
 * Feeds deaths to a bare KillTally, without a scene: Record files each under the opposite side,
 * and the counts by category stay at 0 until Count is called.
 */
namespace Tervalor.Game.Tests.GameOver;

/// <summary>The battle's kill record on its own: who a kill counts for, and the counts by category at the result.</summary>
public sealed class KillTallyTests
{
    [Fact]
    public void Kills_count_for_the_other_side_by_the_family_of_the_name_and_only_once_at_the_result()
    {
        var tally = new KillTally();
        (string Name, string? Tag)[] deaths =
        [
            ("soldier_type1(Clone)", "right"), ("soldier_type4(Clone)", "right"), ("tank_type2(Clone)", "right"),
            ("helicopter_type1(Clone)", "right"), ("aircraft_type5(Clone)", "right"), ("cannon_type1(Clone)", "right"),
            ("drone_type1(Clone)", "right"), ("panzer_type3(Clone)", "left"), ("ballistics_type1(Clone)", "left"),
            ("ghost", "Untagged"), ("nobody", null),
        ];
        // Record returns whether the tag named a side, so an unknown tag and a null one both give
        // false.
        var recorded = deaths.Select(d => tally.Record(d.Name, d.Tag)).ToArray();

        Assert.Equal([true, true, true, true, true, true, true, true, true, false, false], recorded);
        // The cannon and the drone are on the list too, although they fall into no scoring
        // category.
        Assert.Equal(7, tally.ByPlayer.Count);
        Assert.Equal(["panzer_type3(Clone)", "ballistics_type1(Clone)"], tally.ByEnemy);
        Assert.Equal(0, tally.PlayerCount(KillCategory.Soldier));

        tally.Count();
        // A second call must add nothing: the player's soldiers stay at 2 and do not become 4.
        tally.Count();

        Assert.Equal((2, 1, 2, 0), (tally.PlayerCount(KillCategory.Soldier), tally.PlayerCount(KillCategory.HeavyArmoured),
            tally.PlayerCount(KillCategory.Aircraft), tally.PlayerCount(KillCategory.Ballistics)));
        // The cannon and the drone.
        Assert.Equal(2, tally.PlayerCount(KillCategory.NotCounted));
        Assert.Equal((1, 1, 0), (tally.EnemyCount(KillCategory.LightArmoured), tally.EnemyCount(KillCategory.Ballistics),
            tally.EnemyCount(KillCategory.Soldier)));
    }
}
