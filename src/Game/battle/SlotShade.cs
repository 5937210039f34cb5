using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// Makes a slot's cooldown readable over its picture: a dark veil, on a child drawn above the picture, that
/// shrinks from the top as the slot's own fill rises. It only shows what the slot's fill already says.
/// </summary>
public class SlotShade : Component
{
    /// <summary>The slot button's own image, whose fill is the cooldown; set in the scene.</summary>
    public Image? slotImage;

    private Image? veil;

    protected override void OnStart() => veil = GetComponent<Image>();

    protected override void OnAfterFrame()
    {
        if (!veil.IsAlive() || !slotImage.IsAlive())
        {
            return;
        }

        var left = 1f - slotImage.FillAmount;
        veil.FillAmount = left;
        veil.Enabled = left > 0f;
    }
}
