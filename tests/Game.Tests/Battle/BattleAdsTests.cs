/*
 * Drives the ads through the same clicks and keys a player uses and reads what the ad objects and
 * the battle show. An ad stops the battle's clock, so time under an ad is run in real seconds and
 * time in the battle in game seconds. Settings that the scene reads while it loads are put in the
 * store beforehand. The last test starts the whole game instead, since its interval has to arrive
 * from the fake server before the battles are played.
 */
using Tervalor.Engine.UI;
using Tervalor.Game.Tests.GameOver;
using Tervalor.Game.Tests.WorldWar;

namespace Tervalor.Game.Tests.Battle;

/// <summary>
/// The ads of the real battle scene with the game's house ads: the interstitial when a restarted battle begins, the
/// interstitial every so many battles at the interval the remote settings give, and the rewarded ad behind the
/// double-experience button, watched to its end or closed early.
/// </summary>
public sealed class BattleAdsTests
{
    /// <summary>
    /// Both values must be 1: the player pressed restart, and the settings ask for an ad on
    /// restart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    public void ABattleShowsAnInterstitialOnlyAfterARestartThatAsksForOne(int restartClicked, int showOnRestart, bool shown)
    {
        using var battle = new BattleScene(s =>
        {
            s.SetInt(PersistentKeys.RestartClicked, restartClicked);
            s.SetInt(PersistentKeys.showInterstitialOnRestart, showOnRestart);
        });

        Assert.Equal(shown, battle.Ads.Interstitial.IsShowing);
        Assert.Equal(shown ? 1 : 0, battle.Ads.Interstitials);
        // Under the ad the battle stands still.
        Assert.Equal(shown ? 0f : GameSettings.TimeScale, battle.Host.Time.TimeScale);
        // The restart mark is used up in all four cases, so the next battle does not take itself
        // for a restarted one.
        Assert.Equal(0, battle.Store.GetInt(PersistentKeys.RestartClicked));
    }

    [Fact]
    public void RestartingFromThePausePanelShowsTheInterstitialOverTheNewBattleWhichWaitsForIt()
    {
        using var battle = new BattleScene(s => s.SetInt(PersistentKeys.showInterstitialOnRestart, 1), withEnemy: true);
        var played = GameSettings.playedLevelCount;
        var ads = battle.Ads;
        Assert.Equal(0, ads.Interstitials);

        battle.Click(battle.Ui("ButtonPause"));
        battle.Click(battle.Ui("PanelPause/Content/ButtonRestart"));
        // Steps the new scene once so that its start code runs and brings up the ad.
        battle.Host.Step();

        Assert.True(ads.Interstitial.IsShowing);
        // A restart counts as a played battle, even though the abandoned one was never finished.
        Assert.Equal(played + 1, GameSettings.playedLevelCount);
        // The first manager of the run shows it: the restarted scene's copy has removed itself.
        Assert.Same(ads.Manager, AdsManager.instance);
        Assert.Single(battle.Host.FindAllWithTag(AdsManager.ObjectTag));

        // The battle's clock stands still under the ad, and the keys are the ad's: Escape neither pauses the
        // battle nor closes the ad before its time.
        var clock = battle.Manager.elapsedTime;
        battle.Host.Input.TapKey(Engine.Input.Key.Escape);
        // Real seconds are needed here, because at a time scale of 0 game time would not advance.
        // Two seconds are still too few for Escape to close the ad.
        battle.Host.RunForRealSeconds(2);
        Assert.True(ads.Interstitial.IsShowing);
        Assert.False(battle.Ui("PanelPause").ActiveSelf);
        Assert.Equal(clock, battle.Manager.elapsedTime);
        Assert.Equal(0f, battle.Host.Time.TimeScale);

        // Brings the ad to 3.1 s, when the same key closes it. That press belongs to the ad alone,
        // so the pause panel must stay shut.
        battle.Host.RunForRealSeconds(1.1);
        battle.Host.Input.TapKey(Engine.Input.Key.Escape);
        battle.Host.RunFrames(3);
        Assert.False(ads.Interstitial.IsShowing);
        Assert.False(battle.Ui("PanelPause").ActiveSelf);
        Assert.Equal(GameSettings.TimeScale, battle.Host.Time.TimeScale);
    }

    [Fact]
    public void ARewardedAdClosedEarlyPaysNothingAndTheButtonStaysForAnotherTry()
    {
        using var battle = new BattleScene(s =>
        {
            s.SetInt(PersistentKeys.ActiveLevel, 3);
            s.SetInt(PersistentKeys.LastLevel, 7);
            s.SetInt(PersistentKeys.PlayerRank, 1);
            s.SetInt(PersistentKeys.PlayerExp, 100);
        });
        var ads = battle.Ads;
        battle.Manager.AddDestroyerUnit("tank_type2(Clone)", "right");
        battle.Manager.GameOver(true);
        battle.Host.Step();
        // Set to a value other than zero, so that the reset made by starting the rewarded ad can
        // be seen.
        GameSettings.playedLevelCount = 3;

        battle.ClickPanel("ButtonDoubleExp");
        Assert.True(ads.Rewarded.IsShowing);
        Assert.Equal(0, GameSettings.playedLevelCount);
        // Stops 1.5 s short of the full watching time, so the close button ends the ad without a
        // reward.
        battle.Host.RunForRealSeconds(HouseRewardedAd.WatchSeconds - 1.5);
        ads.Click(ads.Rewarded.closeButton!);

        Assert.False(ads.Rewarded.IsShowing);
        Assert.Equal(0, ads.Rewards);
        Assert.Contains(AdsManager.NoRewardLog, battle.Host.Log.Infos);
        Assert.Equal((false, true, true), battle.Buttons());
        battle.Host.RunFor(2);
        // The bar still stands at the 100 points stored at the start, so the broken-off ad has
        // added nothing.
        Assert.Equal(0f, battle.Bar().existingExp - 100f);

        // Claimed alone, the battle counts once.
        battle.ClickPanel("ButtonClaim");
        Assert.True(battle.Host.RunUntil(() => battle.Buttons().Continue && !battle.Bar().start, 60));
        // The claim adds 500 to the 100 from the start. The ad watched to its end later adds the
        // same 500 again, which makes 1100.
        Assert.Equal(600f, battle.Bar().existingExp);

        // A second try watched to the end pays the reward.
        battle.ClickPanel("ButtonDoubleExp");
        // Counts the ads shown, including the one closed early, while Rewards counts only those
        // that paid.
        Assert.Equal(2, ads.RewardedShown);
        ads.WatchRewarded();
        Assert.True(battle.Host.RunUntil(() => !battle.Bar().start, 60));
        Assert.Equal(1100f, battle.Bar().existingExp);
        Assert.False(battle.Buttons().Double);
    }

    [Fact]
    public void EveryNthBattleAtTheRemoteIntervalTheFirstContinueShowsAnInterstitial()
    {
        // Answers the request for remote settings alone and gives null for the others. The
        // interval of 2 is what the test expects back.
        var server = new FakeFlagServer
        {
            Answer = r => r.Endpoint == FlagServerRequest.RemoteSettings
                ? FlagServerAnswer.Ok("""{ "interstitialLevelCount": 2 }""")
                : null,
        };
        using var run = new GameRun(flagServer: server);
        var host = run.Host;
        run.Store.SetInt(PersistentKeys.MissionNo, 1);
        run.Store.SetInt(PersistentKeys.ActiveLevel, 1);
        TervalorGame.StartUp(host);
        host.Scenes.LoadNow(SceneNames.LoadingScene);
        // The answer comes in while the loading scene runs, so the battles must wait for it. It is
        // also written to the store.
        Assert.True(host.RunUntil(() => GameSettings.interstitialLevelCount == 2, 5));
        Assert.Equal(2, run.Store.GetInt(PersistentKeys.interstitialLevelCount));

        var ads = new HouseAdsOnScreen(host);
        var shownAfter = new List<int>();
        for (var n = 1; n <= 4; n++)
        {
            host.Scenes.LoadNow(SceneNames.MainScene);
            // Removes the enemy's army before the first step, so that the battle ends by the call
            // below and not by fighting.
            host.Destroy(host.Find(EnemyArmyBuilder.ObjectName));
            host.Step();
            GameManager.instance!.AddDestroyerUnit("soldier_type1(Clone)", "right");
            GameManager.instance.GameOver(true);
            host.Step();
            Click(host, "ButtonClaim");
            // The continue button appears only after the claim has been paid out, so it cannot be
            // clicked right away.
            Assert.True(host.RunUntil(() => Panel(host, "ButtonContinue").ActiveSelf, 30));

            // The count before the click tells whether this very press brought up an ad, whatever
            // was shown in earlier rounds.
            var before = ads.Interstitials;
            Click(host, "ButtonContinue");
            if (ads.Interstitials > before)
            {
                shownAfter.Add(n);
                // That press does nothing else: the battle stays until the next one.
                ads.CloseInterstitial();
                host.RunFor(2);
                Assert.Equal(SceneNames.MainScene, host.Scenes.ActiveName);
                Click(host, "ButtonContinue");
            }

            Assert.True(host.RunUntil(() => host.Scenes.ActiveName == SceneNames.MissionsScene, 5));
        }

        // With an interval of 2 the first and third battles go straight to the missions, and the
        // second and fourth show an ad first.
        Assert.Equal([2, 4], shownAfter);
        // Four loads of the battle scene must not leave extra ads managers behind.
        Assert.Single(host.FindAllWithTag(AdsManager.ObjectTag));
    }

    /// <summary>
    /// Looks among inactive objects too, because the panel's buttons are hidden until their turn
    /// comes.
    /// </summary>
    private static Engine.SceneObject Panel(Engine.Hosting.HeadlessHost host, string child) =>
        host.FindByPath(GameManager.PanelGameOverName + "/" + child, includeInactive: true)!;

    private static void Click(Engine.Hosting.HeadlessHost host, string button)
    {
        host.Input.Click(Panel(host, button));
        host.RunFrames(3);
    }
}
