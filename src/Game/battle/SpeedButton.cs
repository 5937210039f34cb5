using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>The battle screen's speed button: shows the speed ("2×") however it was set (the button, a key, the
/// result going back to 1×); a press steps 1× → 2× → 3× → 1×.</summary>
public sealed class SpeedButton : Component
{
    /// <summary>The button's label (set in the scene).</summary>
    public Text? label;

    private int shown;

    protected override void OnStart() => Show();

    protected override void OnFrame()
    {
        if (Host.Time.Speed != shown)
        {
            Show();
        }
    }

    private void Show()
    {
        shown = Host.Time.Speed;
        if (label.IsAlive())
        {
            label.Value = GameManager.SpeedText(shown);
            label.Color = shown > 1 ? Palette.Accent : Palette.Text;
        }
    }
}
