using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>The ads' test panel: six buttons, each asking for one ad the way the game does. Test mode only: outside
/// it the panel takes itself away before its first frame.</summary>
public sealed class AdsTestScript : Component
{
    protected override void OnStart()
    {
        if (!GameSettings.TestMode)
        {
            SceneObject.SetActive(false);
        }
    }

    public void ShowBanner() => GameSettings.ShowBannerAds();

    public void HideBanner() => GameSettings.HideBannerAds();

    public void LoadInterstitial() => GameSettings.LoadInterstitialAds();

    public void ShowShowInterstitial() => GameSettings.ShowInterstitialAds();

    public void LoadRewarded() => GameSettings.LoadRewardedAds();

    public void ShowRewarded() => GameSettings.ShowRewardedAds();
}
