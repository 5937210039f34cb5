namespace Tervalor.Game.Tests.Battle;

/// <summary>What the battle asks of the ad service when it starts, after a restart and for the reward.</summary>
public sealed class BattleAdsTests
{
    private readonly RecordingAds ads = new();

    private sealed class RecordingAds : IAdService
    {
        public List<string> Calls { get; } = [];

        public void ShowBanner() => Calls.Add(nameof(ShowBanner));

        public void HideBanner() => Calls.Add(nameof(HideBanner));

        public void LoadInterstitial() => Calls.Add(nameof(LoadInterstitial));

        public void ShowInterstitial() => Calls.Add(nameof(ShowInterstitial));

        public void LoadRewarded() => Calls.Add(nameof(LoadRewarded));

        public void ShowRewarded() => Calls.Add(nameof(ShowRewarded));
    }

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
        }, ads: ads);

        Assert.Equal(shown, ads.Calls.Contains("ShowInterstitial"));
        Assert.Contains("LoadInterstitial", ads.Calls);
        Assert.Contains("LoadRewarded", ads.Calls);
        Assert.Equal(0, battle.Store.GetInt(PersistentKeys.RestartClicked));
    }

    [Fact]
    public void RestartingFromThePausePanelLeadsToTheInterstitialWhenTheSettingAsks()
    {
        using var battle = new BattleScene(s => s.SetInt(PersistentKeys.showInterstitialOnRestart, 1), ads: ads);
        var played = GameSettings.playedLevelCount;
        Assert.DoesNotContain("ShowInterstitial", ads.Calls);

        battle.Click(battle.Ui("ButtonPause"));
        battle.Click(battle.Ui("PanelPause/Content/ButtonRestart"));
        battle.Host.Step();

        Assert.Contains("ShowInterstitial", ads.Calls);
        Assert.Equal(played + 1, GameSettings.playedLevelCount);
    }

    [Fact]
    public void TheRewardedAdResetsTheInterstitialCount()
    {
        using var battle = new BattleScene(ads: ads);
        Assert.True(GameSettings.playedLevelCount > 0);
        battle.Manager.ShowRewarded();
        Assert.Equal(0, GameSettings.playedLevelCount);
        Assert.Contains("ShowRewarded", ads.Calls);
    }
}
