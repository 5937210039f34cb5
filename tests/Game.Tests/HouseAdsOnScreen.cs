using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests;

/// <summary>
/// The run's real ad manager and house ads, as every scene builds them, with the player's side of an ad: watching
/// one to its end and closing one. The ads count on the real clock while game time stands still under them.
/// </summary>
public sealed class HouseAdsOnScreen
{
    private readonly HeadlessHost host;

    /// <summary>The manager a scene built on <paramref name="host"/>, or a new one built into the host.</summary>
    public HouseAdsOnScreen(HeadlessHost host)
    {
        this.host = host;
        if (AdsManager.instance is not { } manager || !ReferenceEquals(manager.Host, host))
        {
            AdsBuilder.BuildManager(host);
            host.Step();
        }
    }

    public AdsManager Manager => AdsManager.instance!;

    public HouseInterstitialAd Interstitial => Manager.interstitialObject!.GetComponent<HouseInterstitialAd>()!;

    public HouseRewardedAd Rewarded => Manager.rewardedObject!.GetComponent<HouseRewardedAd>()!;

    /// <summary>Interstitials that came on screen so far.</summary>
    public int Interstitials => host.Log.Infos.Count(l => l == AdsManager.InterstitialShownLog);

    /// <summary>Rewarded ads that came on screen so far.</summary>
    public int RewardedShown => host.Log.Infos.Count(l => l == AdsManager.RewardedShownLog);

    /// <summary>Rewards paid so far.</summary>
    public int Rewards => host.Log.Infos.Count(l => l == AdsManager.RewardEarnedLog);

    /// <summary>Lets the rewarded ad on screen run to its end.</summary>
    public void WatchRewarded()
    {
        Assert.True(Rewarded.IsShowing, "no rewarded ad on screen");
        Assert.True(host.RunUntil(() => !Rewarded.IsShowing, 1));
    }

    /// <summary>Waits until the interstitial on screen may be closed, then clicks its close button.</summary>
    public void CloseInterstitial()
    {
        Assert.True(Interstitial.IsShowing, "no interstitial on screen");
        host.RunForRealSeconds(HouseInterstitialAd.ClosableAfter + 0.1);
        Click(Interstitial.closeButton!);
        Assert.False(Interstitial.IsShowing);
    }

    public void Click(Button button)
    {
        host.Input.Click(button.SceneObject);
        host.RunFrames(3);
    }
}
