/*
 * Plays the end of a battle on the result panel: the tests store a rank and experience, build an
 * ExpPanel with the points earned, press claim, double or continue, and step the host until the
 * bar rests. Rank and experience are saved at different moments, the rank during the fill and the
 * experience only on continue, so the tests check the store at both points. The expected results
 * come from adding all points up and taking off each full bar, 1800 for rank 1, 2500 for rank 2
 * and 5000 for rank 3. The ads are played by HouseAdsOnScreen, which counts what was shown and
 * rewarded.
 */
using Tervalor.Engine.Hosting;

namespace Tervalor.Game.Tests.Ranks;

/// <summary>
/// The game-over panel's experience bar on a headless host at the game's time scale: claiming fills the bar at
/// 500 points per game second, full bars raise the rank (stored at once, with its picture and the level-up
/// sound) and carry the rest over; continue stores the experience and leaves after 1.4 s.
/// </summary>
public sealed class ExpBarTests : IDisposable
{
    private readonly GameRun run = new GameRun().AtGameSpeed();

    /// <summary>
    /// Field initialisers run before the constructor's body, so the run and its host already exist
    /// when the ads are put on it.
    /// </summary>
    public ExpBarTests() => Ads = new HouseAdsOnScreen(run.Host);

    public void Dispose()
    {
        run.Dispose();
    }

    private HeadlessHost Host => run.Host;

    private HouseAdsOnScreen Ads { get; }

    /// <summary>
    /// Rank and experience must be in the store before the panel is built, because the new panel
    /// shows them at once, for example "1500 / 1800".
    /// </summary>
    private ExpPanel Panel(int rank, int exp, float earned, bool withSounds = true)
    {
        run.Store.SetInt(PersistentKeys.PlayerRank, rank);
        run.Store.SetInt(PersistentKeys.PlayerExp, exp);
        return new ExpPanel(Host, earned, withSounds);
    }

    private int StoredRank => run.Store.GetInt(PersistentKeys.PlayerRank);

    private int StoredExp => run.Store.GetInt(PersistentKeys.PlayerExp);

    /// <summary>
    /// Each result is the sum less every bar filled on the way: 0 + 5000 - 1800 - 2500 leaves 700
    /// in rank 3. A bar is carried over only when points remain beyond it, so 1300 + 500 stops at a
    /// full 1800 without a rank-up. Rank 10 is the last: 49900 + 300 goes round its 50000 and
    /// leaves 200 in the same rank.
    /// </summary>
    public static TheoryData<int, int, int, int, int, string[]> Cascades => new()
    {
        // rank, exp, earned → rank, exp inside it, rank texts seen on the way
        { 1, 1500, 700, 2, 400, ["Rank 2"] },
        { 1, 0, 5000, 3, 700, ["Rank 2", "Rank 3"] },
        { 10, 49900, 300, 10, 200, ["Rank 10"] },
        { 1, 0, 700, 1, 700, [] },
        // Exactly full: the bar stays full, the rank rises with the next battle.
        { 1, 1300, 500, 1, 1800, [] },
        { 2, 2400, 100, 2, 2500, [] },
        // A rank's figure exactly carried fills the next bar completely and stops there.
        { 1, 1800, 2500, 2, 2500, ["Rank 2"] },
        // Into the last rank and around its bar once.
        { 9, 34900, 51000, 10, 900, ["Rank 10", "Rank 10"] },
        { 5, 9000, 40000, 8, 4000, ["Rank 6", "Rank 7", "Rank 8"] },
    };

    /// <summary>
    /// Watches every frame of the fill, so that the ranks, pictures and bar sizes on the way are
    /// checked as well as the end, then continues, leaves the scene and reads the store again in a
    /// new run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cascades))]
    public void ClaimFillsRankAfterRankAndContinueStoresWhatIsLeft(int rank, int exp, int earned, int endRank, int endExp, string[] rankUps)
    {
        var panel = Panel(rank, exp, earned);
        var ranksSeen = new List<string>();
        var picturesSeen = new List<string>();
        var maxSeen = new List<float>();
        var lastText = panel.RankText.Value;
        var overshot = false;
        panel.Press(panel.Claim);
        Assert.True(Host.RunUntil(() =>
        {
            // The text alone would miss a rank-up inside rank 10, where it stays "Rank 10", so a
            // new level-up sound counts too. Comparing with the number of ranks seen records each
            // one once.
            if (panel.RankText.Value != lastText || panel.Played(ExpBarScript.LevelUpSound).Count > ranksSeen.Count)
            {
                lastText = panel.RankText.Value;
                ranksSeen.Add(lastText);
                picturesSeen.Add(panel.RankPicture!);
                // The bar's size is taken in the frame the text changes, which shows that it
                // already belongs to the new rank.
                maxSeen.Add(panel.Bar.maxExp);
            }

            // The flag collects over all frames, because a bar that overshoots for one frame and
            // falls back would not show at the end.
            overshot |= panel.Bar.existingExp > panel.Bar.maxExp || panel.Fill.FillAmount > 1f;
            // Continue appears when the claimed fill is done. The largest row, 51000 points at 500
            // a second, takes 102 game seconds, hence the limit of 120.
            return panel.Buttons.Continue;
        }, 120));

        Assert.Equal(rankUps, ranksSeen);
        // The number is cut from the text behind "Rank ", so "Rank 10" asks for the picture
        // rank10.
        Assert.Equal(rankUps.Select(t => "Images/Ranks/rank" + t["Rank ".Length..]), picturesSeen);
        Assert.Equal(rankUps.Select(t => (float)GameSettings.GetMaxExp(int.Parse(t["Rank ".Length..], System.Globalization.CultureInfo.InvariantCulture))), maxSeen);
        Assert.False(overshot);

        Assert.Equal(endRank, StoredRank);
        // The rank is already stored at this point but the experience is still the old one; only
        // continue writes it.
        Assert.Equal(exp, StoredExp);
        Assert.Equal((float)endExp, panel.Bar.existingExp);
        Assert.Equal($"{endExp} / {GameSettings.GetMaxExp(endRank)}", panel.BarText.Value);
        Assert.Equal((float)endExp / GameSettings.GetMaxExp(endRank), panel.Fill.FillAmount, 5);
        Assert.Equal(earned.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.EarnedText.Value);
        // The three values are continue, claim and double, in that order: after a claim, continue
        // and double are offered and claim is gone.
        Assert.Equal((true, false, true), panel.Buttons);

        var levelUps = panel.Played(ExpBarScript.LevelUpSound);
        Assert.Equal(rankUps.Length, levelUps.Count);
        Assert.All(levelUps, s => Assert.Equal(("SoundManager", 3f, true), (s.Source, s.Volume, s.OneShot)));
        var fills = panel.Played(ExpBarScript.ExpSound);
        // One filling sound covers the whole fill, however many ranks it passes.
        Assert.Equal(("EffectsAudio", 4f, true), (Assert.Single(fills).Source, fills[0].Volume, fills[0].OneShot));

        panel.Press(panel.Continue);
        Assert.Equal(endExp, StoredExp);
        Assert.True(panel.FadeOut.ActiveSelf);
        // The choice of strings only serves to give a readable failure message: the scene must not
        // change in the frames of the press itself, as the fade takes 1.4 s.
        Assert.Equal("", Host.Scenes.ActiveName == GameManager.MissionsScene ? "left too early" : "");
        Host.RunFor(1.4);
        Assert.Equal(GameManager.MissionsScene, Host.Scenes.ActiveName);

        // The next run reads the progress back from the store file.
        using var next = run.NextRun();
        Assert.Equal((endRank, endExp), (next.Store.GetInt(PersistentKeys.PlayerRank), next.Store.GetInt(PersistentKeys.PlayerExp)));
    }

    [Fact]
    public void TheBarMovesAtFiveHundredPerGameSecondAndShowsRoundedFigures()
    {
        var panel = Panel(1, 1500, 700);
        Assert.Equal("1500 / 1800", panel.BarText.Value);
        Assert.False(panel.Bar.start);
        // A second without a claim shows that the bar waits for UpdateBar and does not start by
        // itself.
        Host.RunFor(1);
        Assert.Equal(1500f, panel.Bar.existingExp);

        panel.Bar.UpdateBar(true);
        var t0 = Host.Time.GameTime;
        Host.RunFor(0.3);
        var moved = panel.Bar.existingExp - 1500f;
        var elapsed = (float)(Host.Time.GameTime - t0);
        // The bar moves in whole frames, so it may lag up to 15 points behind the exact line, but
        // it may lead by no more than half a point.
        Assert.InRange(moved, (500f * elapsed) - 15f, (500f * elapsed) + 0.5f);
        Assert.Equal(1, StoredRank);
        Assert.Equal($"{Math.Round(panel.Bar.existingExp, MidpointRounding.ToEven)} / 1800", panel.BarText.Value);
        Assert.Equal(panel.Bar.existingExp / 1800f, panel.Fill.FillAmount, 5);

        // 300 to the top takes 0.6 s; the rank rises the frame after the bar is full.
        Assert.True(Host.RunUntil(() => panel.Bar.existingExp == 1800f, 0.4));
        Assert.Equal("1800 / 1800", panel.BarText.Value);
        Host.Step();
        Assert.Equal(2, StoredRank);
        // After the rank-up the bar starts again at 0 with the carried 2200 - 1800 = 400 as its
        // target and rank 2's 2500 as its size.
        Assert.Equal((0f, 400f, 2500f), (panel.Bar.existingExp, panel.Bar.targetExp, panel.Bar.maxExp));
        Assert.True(panel.BarGroup.ActiveSelf);

        Assert.True(Host.RunUntil(() => !panel.Bar.start, 1.0));
        Assert.Equal("400 / 2500", panel.BarText.Value);
    }

    [Fact]
    public void PausedGameHoldsTheBar()
    {
        var panel = Panel(1, 0, 1000);
        panel.Bar.UpdateBar(true);
        Host.RunFor(0.5);
        var held = panel.Bar.existingExp;
        Host.Time.TimeScale = 0f;
        Host.RunForRealSeconds(2);
        Assert.Equal(held, panel.Bar.existingExp);
        Host.Time.TimeScale = GameSettings.TimeScale;
        Assert.True(panel.RunUntilResting());
        Assert.Equal(1000f, panel.Bar.existingExp);
    }

    [Fact]
    public void ClaimPressedTwiceAddsTheExperienceOnce()
    {
        var panel = Panel(1, 100, 600);
        panel.Press(panel.Claim);
        // The claim is repeated once during the fill and once at rest. Neither call may add the
        // 600 again or play the filling sound a second time.
        panel.Bar.UpdateBar(true);
        Assert.True(panel.RunUntilResting());
        panel.Bar.UpdateBar(true);
        Host.RunFor(2);
        Assert.Equal(700f, panel.Bar.existingExp);
        Assert.Single(panel.Played(ExpBarScript.ExpSound));
    }

    /// <summary>
    /// The sums work as in a single claim with the points taken twice: 2 x 5000 less 1800, 2500 and
    /// 5000 leaves 700 in rank 4.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> Doubles => new()
    {
        // order; rank, exp, earned → rank, exp: the battle's experience counts twice whatever the order or timing
        { "claim, rest, reward", 1, 0, 1000, 2, 200 },
        { "reward, rest, claim", 1, 0, 1000, 2, 200 },
        { "claim, reward while filling", 1, 0, 1000, 2, 200 },
        { "claim, reward in the same frame", 1, 1500, 700, 2, 1100 },
        { "claim, reward during the carry-over", 1, 0, 5000, 4, 700 },
    };

    [Theory]
    [MemberData(nameof(Doubles))]
    public void ClaimAndRewardAddTheBattlesExperienceTwice(string order, int rank, int exp, int earned, int endRank, int endExp)
    {
        var panel = Panel(rank, exp, earned);
        switch (order)
        {
            case "claim, rest, reward":
                panel.Press(panel.Claim);
                Assert.True(panel.RunUntilResting());
                Assert.Equal((true, false, true), panel.Buttons);
                panel.Press(panel.Double);
                Ads.WatchRewarded();
                break;
            case "reward, rest, claim":
                panel.Press(panel.Double);
                Ads.WatchRewarded();
                Assert.True(panel.RunUntilResting());
                // The reward alone leaves the claim to be pressed.
                Assert.Equal((false, true, false), panel.Buttons);
                panel.Press(panel.Claim);
                break;
            case "claim, reward while filling":
                panel.Press(panel.Claim);
                Host.RunFor(0.5);
                Assert.True(panel.Bar.start);
                panel.Press(panel.Double);
                Ads.WatchRewarded();
                break;
            case "claim, reward in the same frame":
                // Both calls are made directly with no frame run between them, so claim and reward
                // reach the bar before it has moved.
                panel.Bar.UpdateBar(true);
                Ads.Manager.RewardedOdulAlindi();
                break;
            case "claim, reward during the carry-over":
                panel.Press(panel.Claim);
                // The first bar is full after 1800 / 500 = 3.6 s, so the reward arrives with rank
                // 2 stored and points of the claim still to come.
                Assert.True(Host.RunUntil(() => StoredRank == 2, 10));
                panel.Press(panel.Double);
                Ads.WatchRewarded();
                break;
        }

        Assert.True(panel.RunUntilResting());
        Assert.Equal(1, Ads.Rewards);
        Assert.Equal((endRank, (float)endExp), (StoredRank, panel.Bar.existingExp));
        // With claim and reward both used up, only continue is left, whichever came first.
        Assert.Equal((true, false, false), panel.Buttons);
        panel.Press(panel.Continue);
        Assert.Equal(endExp, StoredExp);
    }

    [Fact]
    public void ABattleWorthNothingOffersOnlyContinueAndStoresTheExperienceUnchanged()
    {
        var panel = Panel(3, 1234, 0);
        Assert.Equal((true, false, false), panel.Buttons);
        panel.Press(panel.Continue);
        Assert.Equal((3, 1234), (StoredRank, StoredExp));
        // The scene is still there after 1.3 s and gone by 1.5 s, which brackets the 1.4 s delay
        // from both sides.
        Host.RunFor(1.3);
        Assert.NotEqual(GameManager.MissionsScene, Host.Scenes.ActiveName);
        Host.RunFor(0.2);
        Assert.Equal(GameManager.MissionsScene, Host.Scenes.ActiveName);
        Assert.Empty(panel.Played(ExpBarScript.ExpSound));
    }

    /// <summary>
    /// In these rows the interstitial comes when the interval is positive and the battles played
    /// have reached it, so 6 played with an interval of 3 still shows one. An interval of 0 or
    /// below turns it off.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 6, true)]
    [InlineData(1, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 0, false)]
    [InlineData(0, 5, false)]
    [InlineData(-2, 4, false)]
    public void EverySoManyBattlesTheFirstContinueShowsAnInterstitialInstead(int every, int played, bool interstitial)
    {
        var panel = Panel(2, 300, 200);
        GameSettings.interstitialLevelCount = every;
        GameSettings.playedLevelCount = played;
        panel.Press(panel.Claim);
        Assert.True(panel.RunUntilResting());

        panel.Press(panel.Continue);
        if (interstitial)
        {
            Assert.Equal(1, Ads.Interstitials);
            // Showing the ad resets the count, which is why the second continue leaves instead of
            // showing another.
            Assert.Equal(0, GameSettings.playedLevelCount);
            // The press that shows the ad neither stores the claimed points nor starts the fade.
            // The store still holds 300 and gets 300 + 200 at the second press.
            Assert.Equal(300, StoredExp);
            Assert.False(panel.FadeOut.ActiveSelf);
            Ads.CloseInterstitial();
            // Closing the ad does not leave the panel by itself, even after far more than 1.4 s;
            // the player has to press continue again.
            Host.RunFor(3);
            Assert.Equal("", Host.Scenes.ActiveName == GameManager.MissionsScene ? "left" : "");
            panel.Press(panel.Continue);
        }

        Assert.Equal(interstitial ? 1 : 0, Ads.Interstitials);
        Assert.Equal(500, StoredExp);
        Assert.True(panel.FadeOut.ActiveSelf);
        Host.RunFor(1.4);
        Assert.Equal(GameManager.MissionsScene, Host.Scenes.ActiveName);
    }

    [Fact]
    public void AnAdManagerWithoutItsAdsLogsAndThePanelGoesOn()
    {
        // The manager stays but both its ad objects are destroyed, so requests for an ad find the
        // manager and nothing to show.
        Host.Destroy(Ads.Manager.interstitialObject);
        Host.Destroy(Ads.Manager.rewardedObject);
        var panel = Panel(1, 0, 300);
        GameSettings.interstitialLevelCount = 2;
        GameSettings.playedLevelCount = 2;
        panel.Press(panel.Double);
        panel.Press(panel.Claim);
        Assert.True(panel.RunUntilResting());
        // The double button was pressed but no reward came, so the 300 points count once.
        Assert.Equal(300f, panel.Bar.existingExp);

        panel.Press(panel.Continue);
        panel.Press(panel.Continue);
        Host.RunFor(1.4);
        Assert.Equal(GameManager.MissionsScene, Host.Scenes.ActiveName);
        Assert.Equal(300, StoredExp);
        // The panel's own two requests (the battle manager's start only looks the manager up).
        Assert.Equal(2, Host.Log.Warnings.Count(w => w.StartsWith("AdsManager.Show", StringComparison.Ordinal)));
        // A failed request must not leave the game paused or slowed: the time scale is still the
        // game's own.
        Assert.Equal(GameSettings.TimeScale, Host.Time.TimeScale);
        Assert.Empty(Host.Log.Errors);
    }

    [Fact]
    public void ContinueWhileTheBarStillMovesKeepsEverythingStillToCome()
    {
        // Claimed, done, then the reward: continue during its fill (and before its rank-ups) stores the end.
        var panel = Panel(1, 0, 3000);
        panel.Press(panel.Claim);
        Assert.True(panel.RunUntilResting());
        // 3000 - 1800 leaves 1200 in rank 2, the start for the reward's second 3000.
        Assert.Equal((2, 1200f), (StoredRank, panel.Bar.existingExp));
        panel.Press(panel.Double);
        Ads.WatchRewarded();
        Host.RunFor(0.5);
        Assert.True(panel.Bar.start);

        var levelUpsBefore = panel.Played(ExpBarScript.LevelUpSound).Count;
        panel.Press(panel.Continue);
        // Continue does not wait for the bar: it works out the end at once. 1200 + 3000 - 2500
        // gives rank 3 with 1700, although after 0.5 s the bar had moved only about 250 points.
        Assert.Equal((3, 1700), (StoredRank, StoredExp));
        Assert.Equal(levelUpsBefore + 1, panel.Played(ExpBarScript.LevelUpSound).Count);
        Assert.Equal("1700 / 5000", panel.BarText.Value);

        // A second press while fading out changes nothing and leaves once.
        panel.Press(panel.Continue);
        // The call that leaves the scene is still waiting after the second press.
        Assert.True(panel.Bar.IsCallPending(nameof(ExpBarScript.LoadMissions)));
        Host.RunFor(1.4);
        Assert.Equal(GameManager.MissionsScene, Host.Scenes.ActiveName);
        Assert.Equal((3, 1700), (StoredRank, StoredExp));
    }

    /// <summary>
    /// The world war flag is written before the panel is built; it decides which scene continue
    /// loads, with the same delay.
    /// </summary>
    [Theory]
    [InlineData(1, GameManager.LoadingScreenScene)]
    [InlineData(0, GameManager.MissionsScene)]
    public void ContinueLeavesForTheWorldMapAfterAWorldWarBattle(int isWorldWar, string scene)
    {
        run.Store.SetInt(PersistentKeys.IsWorldWar, isWorldWar);
        var panel = Panel(1, 0, 0);
        panel.Press(panel.Continue);
        Host.RunFor(1.5);
        Assert.Equal(scene, Host.Scenes.ActiveName);
    }

    [Fact]
    public void TheFillingSoundStopsWhenTheBarIsDone()
    {
        var panel = Panel(1, 0, 100);
        panel.Bar.UpdateBar(true);
        Assert.True(panel.Effects!.IsPlaying);
        Assert.True(panel.RunUntilResting());
        // The sound is stopped by the frame after the bar comes to rest, so one more step is
        // needed before checking.
        Host.Step();
        Assert.False(panel.Effects.IsPlaying);
        // The recorder has to show a stop for this very voice; a clip that merely ran out would
        // not leave one.
        Assert.Contains(Host.Audio.Recorder.Commands,
            c => c.Kind == Engine.Audio.AudioCommandKind.Stop && c.Voice == panel.Effects.Voice);
    }

    [Fact]
    public void WithoutTheSoundObjectsTheBarFillsSilently()
    {
        var panel = Panel(1, 1500, 700, withSounds: false);
        panel.Press(panel.Claim);
        Assert.True(panel.RunUntilResting());
        // The case passes a rank-up, so both the filling and the level-up sound are wanted and
        // missing, yet neither the result changes nor an error is logged.
        Assert.Equal((2, 400f), (StoredRank, panel.Bar.existingExp));
        Assert.Empty(Host.Audio.Played);
        Assert.Empty(Host.Log.Errors);
    }

    /// <summary>
    /// Not-a-number, infinity and a negative figure are treated as nothing earned: the panel can
    /// still be claimed and continued, rank and experience keep their stored values, and exactly
    /// one warning tells of the bad figure.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-500f)]
    public void ExperienceThatIsNoCountAddsNothing(float earned)
    {
        var panel = Panel(2, 800, earned);
        panel.Press(panel.Claim);
        Assert.True(panel.RunUntilResting());
        panel.Press(panel.Continue);
        Assert.Equal((2, 800), (StoredRank, StoredExp));
        Assert.Single(Host.Log.Warnings, w => w.Contains("is not a count", StringComparison.Ordinal));
        Assert.Empty(Host.Log.Errors);
    }

    [Fact]
    public void TheRewardOutsideABattleOnlyLogsIt()
    {
        // No panel has been built here, so the reward finds no bar to fill. It is still counted
        // once, and passes without a warning or an error.
        GameSettings.ShowRewardedAds();
        Host.Step();
        Ads.WatchRewarded();
        Assert.Equal(1, Ads.Rewards);
        Assert.Empty(Host.Log.Warnings);
        Assert.Empty(Host.Log.Errors);
    }
}
