using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The run's one ad manager (tagged "AdsManager", kept across scenes; a copy in a later scene removes itself). It
/// fronts the ad service: the banner is its object being active, the interstitial and the rewarded ad are the ad
/// components on their objects, and the service's notifications come back to the methods below, bound in the
/// scene. Here the service is the game's own house ads (<see cref="HouseAdService"/>): nothing leaves the machine.
/// </summary>
public sealed class AdsManager : Component
{
    public const string ObjectTag = "AdsManager";
    public const string ObjectName = "AdsManager";

    public const string InitLog = "Ads initialized.";
    public const string BannerShownLog = "Banner gosterildi.";
    public const string BannerHiddenLog = "Banner gizlendi.";
    public const string InterstitialShownLog = "Interstitial ad gosterildi.";
    public const string RewardedShownLog = "Rewarded ad gosterildi.";
    public const string RewardEarnedLog = "Rewarded odul alindi";
    public const string NoRewardLog = "Rewarded odul alinmadi.";

    private static readonly SceneLookup LevelBar = SceneLookup.ByTag(Tags.LevelBarObject)
        .Optional("only a battle's result panel has the experience bar");

    public static AdsManager? instance => GameSession.CurrentOrNull?.adsManager;

    // Set in the scene.
    public SceneObject? bannerObject;
    public SceneObject? interstitialObject;
    public SceneObject? rewardedObject;

    /// <summary>Carries the attribution service's start-up component; inactive until the service is initialised
    /// and the remote switch "useAttribution" is 1.</summary>
    public SceneObject? attributionObject;

    private bool attributionStarted;

    protected override void OnCreate() => _ = SingleInstance.Claim(ref GameSession.Of(Host).adsManager, this, keepAcrossScenes: true);

    protected override void OnDestroyed()
    {
        var session = GameSession.Of(Host);
        if (session.adsManager == this)
        {
            session.adsManager = null;
        }
    }

    public void ShowBannerAd() => bannerObject.OrNone()?.SetActive(true);

    public void HideBannerAd() => bannerObject.OrNone()?.SetActive(false);

    public void ShowInterstitialAd() => Present(interstitialObject, nameof(ShowInterstitialAd));

    public void ShowRewardedAd() => Present(rewardedObject, nameof(ShowRewardedAd));

    // ---- notifications of the ad service ----

    public void InitBasarili()
    {
        Log.Info(InitLog);
        if (attributionStarted || Host.Store.GetInt(PersistentKeys.useAttribution) != 1 || !attributionObject.IsAlive())
        {
            return;
        }

        attributionStarted = true;
        attributionObject.SetActive(true);
    }

    public void BannerGosterildi() => Log.Info(BannerShownLog);

    public void BannerGizlendi() => Log.Info(BannerHiddenLog);

    public void InterstitialGosterildi() => Log.Info(InterstitialShownLog);

    public void RewardedGosterildi() => Log.Info(RewardedShownLog);

    /// <summary>The reward: the battle's experience bar, if this scene has one, adds the battle once more.</summary>
    public void RewardedOdulAlindi()
    {
        Log.Info(RewardEarnedLog);
        LevelBar.Find(Host)?.GetComponent<ExpBarScript>()?.UpdateBar(false);
    }

    public void RewardedOdulAlinmadi() => Log.Info(NoRewardLog);

    private void Present(SceneObject? adObject, string what)
    {
        // A broken ad is the ad service's matter: the game is told nothing and goes on.
        if (adObject.IsAlive() && adObject.GetComponent<HouseAdPanel>() is { } ad)
        {
            ad.Show();
            return;
        }

        Log.Warning($"AdsManager.{what}: the scene gives no ad component to show; nothing is shown.");
    }
}
