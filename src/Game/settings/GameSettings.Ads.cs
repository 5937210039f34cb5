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
    /// <summary>The ad service the wrappers below use; <see cref="NoAds"/> unless the program sets one (null puts
    /// <see cref="NoAds"/> back).</summary>
    [AllowNull]
    public static IAdService Ads
    {
        get => GameSession.Current.ads;
        set => GameSession.Current.ads = value ?? NoAds.Instance;
    }

    public static void ShowBannerAds() => Guard(Ads.ShowBanner, nameof(ShowBannerAds));

    public static void HideBannerAds() => Guard(Ads.HideBanner, nameof(HideBannerAds));

    public static void LoadInterstitialAds() => Guard(Ads.LoadInterstitial, nameof(LoadInterstitialAds));

    public static void ShowInterstitialAds() => Guard(Ads.ShowInterstitial, nameof(ShowInterstitialAds));

    public static void LoadRewardedAds() => Guard(Ads.LoadRewarded, nameof(LoadRewardedAds));

    public static void ShowRewardedAds() => Guard(Ads.ShowRewarded, nameof(ShowRewardedAds));

    // An ad service failing is logged and ignored: the game goes on without the ad.
    private static void Guard(Action request, string what)
    {
        try
        {
            request();
        }
        catch (Exception e)
        {
            GameSession.CurrentOrNull?.Host.Log.Warning($"{what}: the ad service failed: {e.Message}");
        }
    }
}
