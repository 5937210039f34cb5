using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The rewarded ad: a house ad with a countdown of <see cref="WatchSeconds"/> real seconds. Watched to the end it
/// closes itself and reports the reward; closed before, it reports that no reward was earned.
/// </summary>
public sealed class HouseRewardedAd : HouseAdPanel
{
    public const float WatchSeconds = 5f;

    /// <summary>The countdown's line with <paramref name="seconds"/> to go.</summary>
    public static string Countdown(int seconds) =>
        "REWARD IN " + seconds.ToString(CultureInfo.InvariantCulture) + " S  |  CLOSING NOW EARNS NOTHING";
    public const string CloseText = "CLOSE";

    // Set in the scene.
    public Image? progressFill;
    public Text? countdownText;

    /// <summary>The ad was watched to the end.</summary>
    public UiEvent OnRewardEarned { get; } = new();

    /// <summary>The ad was closed before its end.</summary>
    public UiEvent OnNoReward { get; } = new();

    /// <summary>The close button: ends the ad early, without the reward.</summary>
    public void Close()
    {
        if (!IsShowing)
        {
            return;
        }

        Hide();
        OnNoReward.Invoke(Log);
    }

    protected override void Tick()
    {
        if (progressFill.IsAlive())
        {
            progressFill.FillAmount = Math.Clamp(Elapsed / WatchSeconds, 0f, 1f);
        }

        if (Elapsed >= WatchSeconds)
        {
            Hide();
            OnRewardEarned.Invoke(Log);
            return;
        }

        var left = SecondsLeftChanged(WatchSeconds);
        if (left > 0)
        {
            SetText(countdownText, Countdown(left));
        }
    }
}
