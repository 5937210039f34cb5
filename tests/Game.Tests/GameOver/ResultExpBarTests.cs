/*
 * Follows earned experience from the kills to the store by way of the result panel's buttons.
 * Battle opens a battle with a given rank and experience, EndWith records kills of a given worth
 * and ends it, and the tests then click claim, double or continue and run the host until the bar
 * has filled. Rank-ups are stored while the bar fills, but the experience is stored when continue
 * leaves the battle. The ad counters in GameSettings are static and shared between tests, so tests
 * that depend on them set them first.
 */
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.GameOver;

/// <summary>The experience bar on the real result panel, driven by clicks on its buttons.</summary>
public sealed class ResultExpBarTests
{
    /// <summary>
    /// The mission played lies below the highest open one, so a victory here opens nothing and the
    /// experience is the point of interest.
    /// </summary>
    private BattleScene Battle(int rank, int exp, int worldWar = 0) => new(keys: s =>
    {
        s.SetInt(PersistentKeys.ActiveLevel, 3);
        s.SetInt(PersistentKeys.LastLevel, 7);
        s.SetInt(PersistentKeys.MissionNo, 1);
        s.SetString(PersistentKeys.PlayerFlag, "Spain");
        s.SetInt(PersistentKeys.PlayerRank, rank);
        s.SetInt(PersistentKeys.PlayerExp, exp);
        s.SetInt(PersistentKeys.IsWorldWar, worldWar);
    });

    // Kills worth the given experience: 500 a tank, then 100 a soldier.
    private static void EndWith(BattleScene battle, int exp, bool victory = true)
    {
        // Whole division picks the units: 700 gives 700 / 500 = 1 tank and 200 / 100 = 2 soldiers.
        // Amounts have to be multiples of 100, as a smaller rest is dropped.
        for (var i = 0; i < exp / 500; i++)
            battle.Manager.AddDestroyerUnit("tank_type2(Clone)", "right");
        for (var i = 0; i < exp % 500 / 100; i++)
            battle.Manager.AddDestroyerUnit("soldier_type1(Clone)", "right");
        battle.Manager.GameOver(victory);
        // Lets the panel and its bar start before a test reads or clicks them.
        battle.Host.Step();
    }

    private static string BarText(BattleScene battle) => battle.Value("PanelGameOver/ExpBar/ExpBarGroup/ExpBarText");

    private static string RankText(BattleScene battle) => battle.Value("PanelGameOver/ExpBar/RankText");

    /// <summary>
    /// A full bar carries its rest into the next rank. Rank 1 holds 1800 and rank 2 holds 2500, so
    /// 0 + 5000 leaves 3200 and then 700 at rank 3. Rank 10 is the top: 49900 + 300 passes 50000,
    /// and the bar starts over at 200 without a new rank.
    /// </summary>
    [Theory]
    [InlineData(1, 1500, 700, 2, 400, 2500)]
    [InlineData(1, 0, 5000, 3, 700, 5000)]
    [InlineData(10, 49900, 300, 10, 200, 50000)]
    [InlineData(2, 100, 900, 2, 1000, 2500)]
    public void Claiming_fills_the_bar_through_every_rank_up_and_continue_stores_what_it_shows_and_leaves(
        int rank, int exp, int earned, int endRank, int endExp, int endMax)
    {
        using var battle = Battle(rank, exp);
        EndWith(battle, earned);
        Assert.Equal(GameSettings.RankText(rank), RankText(battle));
        Assert.Equal(GameSettings.ExpBarText(exp, GameSettings.GetMaxExp(rank)), BarText(battle));
        Assert.Equal(earned.ToString(System.Globalization.CultureInfo.InvariantCulture), battle.Value("PanelGameOver/TextDetails/EarnedExpText/EarnedExpTextVal"));
        Assert.Equal("Images/Ranks/rank" + rank, battle.Manager.RankImage!.Sprite?.TexturePath);
        Assert.Equal((false, true, true), battle.Buttons());

        battle.ClickPanel("ButtonClaim");
        // The second click must not pay out again: 100 + 900 has to end at 1000, not at 1900.
        battle.ClickPanel("ButtonClaim");
        Assert.True(battle.Host.RunUntil(() => battle.Buttons().Continue, 120));

        Assert.Equal(endRank, battle.Store.GetInt(PersistentKeys.PlayerRank));
        Assert.Equal(GameSettings.RankText(endRank), RankText(battle));
        Assert.Equal(GameSettings.ExpBarText(endExp, endMax), BarText(battle));
        Assert.Equal("Images/Ranks/rank" + endRank, battle.Manager.RankImage!.Sprite?.TexturePath);
        Assert.Equal((true, false, true), battle.Buttons());
        // Still the old experience although the rank is already the new one; continue writes it.
        Assert.Equal(exp, battle.Store.GetInt(PersistentKeys.PlayerExp));

        battle.ClickPanel("ButtonContinue");
        Assert.Equal(endExp, battle.Store.GetInt(PersistentKeys.PlayerExp));
        Assert.True(battle.Panel("ImgFadeOut").ActiveSelf);
        // The scene changes once the fade-out has run, which falls between 1.2 and 1.6 s after the
        // click.
        battle.Host.RunFor(1.2);
        Assert.Equal(MainSceneBuilder.SceneName, battle.Host.ActiveScene.Name);
        battle.Host.RunFor(0.4);
        Assert.Equal(GameManager.MissionsScene, battle.Host.ActiveScene.Name);
    }

    /// <summary>
    /// The battle earns 700, so with the ad it is 1400, which stays below the 1800 of rank 1 and
    /// keeps a rank-up out of the picture.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_double_experience_ad_watched_to_its_end_adds_the_battle_once_more_in_either_order(bool claimFirst)
    {
        using var battle = Battle(1, 0);
        var ads = battle.Ads;
        EndWith(battle, 700);
        // A value above zero, so that the reset by the rewarded ad can be seen.
        GameSettings.playedLevelCount = 4;

        if (claimFirst)
            battle.ClickPanel("ButtonClaim");
        battle.ClickPanel("ButtonDoubleExp");
        Assert.True(ads.Rewarded.IsShowing);
        Assert.Equal(0, GameSettings.playedLevelCount);
        // The battle stands still under the ad and the panel's buttons are out of reach.
        Assert.Equal(0f, battle.Host.Time.TimeScale);
        battle.ClickPanel("ButtonMenu");
        // Counted in frames because game time stands still at a scale of 0.
        battle.Host.RunFrames(5);
        Assert.Equal(MainSceneBuilder.SceneName, battle.Host.Scenes.ActiveName);
        Assert.True(ads.Rewarded.IsShowing);

        ads.WatchRewarded();
        Assert.Equal(1, ads.Rewards);
        Assert.Equal(GameSettings.TimeScale, battle.Host.Time.TimeScale);
        Assert.False(battle.Buttons().Double);
        // Without a claim the bar fills with the ad's reward first. The battle's own experience is
        // still open after that, so claim stays and continue is not offered yet.
        if (!claimFirst)
        {
            Assert.True(battle.Host.RunUntil(() => !battle.Bar().start, 60));
            Assert.Equal((false, true, false), battle.Buttons());
            battle.ClickPanel("ButtonClaim");
        }

        // Continue alone is not enough to wait for, as the bar may still be running with the other
        // of the two amounts.
        Assert.True(battle.Host.RunUntil(() => battle.Buttons().Continue && !battle.Bar().start, 60));
        Assert.Equal("1400 / 1800", BarText(battle));
        battle.ClickPanel("ButtonContinue");
        Assert.Equal(1400, battle.Store.GetInt(PersistentKeys.PlayerExp));
    }

    [Theory]
    [InlineData(0, "MissionsScene")]
    [InlineData(1, "LoadingScreenScene")]
    public void A_battle_that_earned_nothing_offers_only_continue_and_keeps_the_stored_experience(int worldWar, string next)
    {
        using var battle = Battle(3, 321, worldWar);
        // Neither a cannon nor a helicopter earns experience, so there are kills on the record but
        // nothing to claim.
        battle.Manager.AddDestroyerUnit("cannon_type1(Clone)", "right");
        battle.Manager.AddDestroyerUnit("helicopter_type1(Clone)", "right");
        EndWith(battle, 0, victory: false);

        Assert.Equal(0f, battle.Manager.TotalExp);
        Assert.Equal((true, false, false), battle.Buttons());
        Assert.Equal("321 / 5000", BarText(battle));

        battle.ClickPanel("ButtonContinue");
        battle.Host.RunFor(1.5);
        // The world map's loading screen moves on to the map by itself.
        Assert.Contains($"Scene \"{next}\" loaded.", battle.Host.Log.Infos);
        Assert.Equal((3, 321), (battle.Store.GetInt(PersistentKeys.PlayerRank), battle.Store.GetInt(PersistentKeys.PlayerExp)));
    }

    [Fact]
    public void Every_so_many_battles_the_first_continue_shows_an_interstitial_and_stays()
    {
        using var battle = Battle(1, 200);
        // The setting is static, so it is kept here and put back in the finally block, even when
        // an assertion fails.
        var every = GameSettings.interstitialLevelCount;
        try
        {
            GameSettings.interstitialLevelCount = 3;
            // The count has reached the limit of 3, so the next continue shows the interstitial
            // and sets the count back to 0.
            GameSettings.playedLevelCount = 3;
            EndWith(battle, 300);
            battle.ClickPanel("ButtonClaim");
            Assert.True(battle.Host.RunUntil(() => battle.Buttons().Continue, 60));

            battle.ClickPanel("ButtonContinue");
            Assert.Equal(1, battle.Ads.Interstitials);
            Assert.Equal(0, GameSettings.playedLevelCount);
            battle.Ads.CloseInterstitial();
            // Longer than a scene change takes, so still being here means that the first continue
            // did not start one; the experience is unsaved as well.
            battle.Host.RunFor(2);
            Assert.Equal(MainSceneBuilder.SceneName, battle.Host.ActiveScene.Name);
            Assert.Equal(200, battle.Store.GetInt(PersistentKeys.PlayerExp));

            // With the count at 0 no ad is due, so this click stores 200 + 300 and leaves.
            battle.ClickPanel("ButtonContinue");
            battle.Host.RunFor(1.5);
            Assert.Equal(GameManager.MissionsScene, battle.Host.ActiveScene.Name);
            Assert.Equal(500, battle.Store.GetInt(PersistentKeys.PlayerExp));
        }
        finally
        {
            GameSettings.interstitialLevelCount = every;
        }
    }
}
