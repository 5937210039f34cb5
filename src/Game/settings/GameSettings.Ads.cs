using Tervalor.Engine;

namespace Tervalor.Game;

public static partial class GameSettings
{
    // The only way the game asks for ads: each finds the run's ad manager by its tag, and without one (a scene
    // started on its own) does nothing. The ad components load their ads themselves, so the two loads are the
    // look-up alone.

    public static void ShowBannerAds() => FindAdsManager()?.ShowBannerAd();

    public static void HideBannerAds() => FindAdsManager()?.HideBannerAd();

    public static void LoadInterstitialAds() => _ = FindAdsManager();

    public static void ShowInterstitialAds() => FindAdsManager()?.ShowInterstitialAd();

    public static void LoadRewardedAds() => _ = FindAdsManager();

    public static void ShowRewardedAds() => FindAdsManager()?.ShowRewardedAd();

    private static AdsManager? FindAdsManager()
    {
        var host = GameSession.CurrentOrNull?.Host;
        var manager = host?.FindWithTag(AdsManager.ObjectTag)?.GetComponent<AdsManager>();
        return manager.IsAlive() ? manager : null;
    }
}
