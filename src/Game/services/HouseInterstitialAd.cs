using System.Globalization;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>The interstitial: a house ad the player can close after <see cref="ClosableAfter"/> real seconds.</summary>
public sealed class HouseInterstitialAd : HouseAdPanel
{
    public const float ClosableAfter = 3f;
    public const string CloseText = "CONTINUE";

    /// <summary>The close button: takes the ad away once it may.</summary>
    public void Close()
    {
        if (IsShowing && Elapsed >= ClosableAfter)
        {
            Hide();
        }
    }

    protected override void Tick()
    {
        var left = SecondsLeftChanged(ClosableAfter);
        if (left < 0)
        {
            return;
        }

        if (closeButton.IsAlive())
        {
            closeButton.Interactable = left == 0;
        }

        SetText(closeLabel, left == 0 ? CloseText : CloseText + " IN " + left.ToString(CultureInfo.InvariantCulture));
    }
}
