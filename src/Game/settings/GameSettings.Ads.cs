using System.Diagnostics.CodeAnalysis;

namespace Tervalor.Game;

/// <summary>
/// What the game asks of the ad service. The ad component of the real service plugs in here; until it does, the
/// game runs on <see cref="NoAds"/>. A rewarded ad's reward comes back later through
/// <see cref="ExpBarScript.OnRewardEarned"/>, never as a return value.
/// </summary>
public interface IAdService
{
    void ShowBanner();

    void HideBanner();

    void LoadInterstitial();

    void ShowInterstitial();

    void LoadRewarded();

    void ShowRewarded();
}

/// <summary>No ads: every request does nothing (no reward ever comes back).</summary>
public sealed class NoAds : IAdService
{
    public static readonly NoAds Instance = new();

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public void LoadInterstitial()
    {
    }

    public void ShowInterstitial()
    {
    }

    public void LoadRewarded()
    {
    }

    public void ShowRewarded()
    {
    }
}

public static partial class GameSettings
{
    private static IAdService ads = NoAds.Instance;

    /// <summary>The ad service the wrappers below use; <see cref="NoAds"/> unless the program sets one (null puts
    /// <see cref="NoAds"/> back).</summary>
    [AllowNull]
    public static IAdService Ads
    {
        get => ads;
        set => ads = value ?? NoAds.Instance;
    }

    public static void ShowBannerAds() => Guard(ads.ShowBanner, nameof(ShowBannerAds));

    public static void HideBannerAds() => Guard(ads.HideBanner, nameof(HideBannerAds));

    public static void LoadInterstitialAds() => Guard(ads.LoadInterstitial, nameof(LoadInterstitialAds));

    public static void ShowInterstitialAds() => Guard(ads.ShowInterstitial, nameof(ShowInterstitialAds));

    public static void LoadRewardedAds() => Guard(ads.LoadRewarded, nameof(LoadRewardedAds));

    public static void ShowRewardedAds() => Guard(ads.ShowRewarded, nameof(ShowRewardedAds));

    // An ad service failing is logged and ignored: the game goes on without the ad.
    private static void Guard(Action request, string what)
    {
        try
        {
            request();
        }
        catch (Exception e)
        {
            if (host != null)
            {
                host.Log.Warning($"{what}: the ad service failed: {e.Message}");
            }
        }
    }
}
