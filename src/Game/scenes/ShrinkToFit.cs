using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// Keeps a one-line text inside its box: when the text changes, its font shrinks (down to
/// <see cref="MinFontSize"/>) until the line fits the box's width, and grows back to <see cref="MaxFontSize"/>
/// for a short one. Long country names ("DEMOCRATIC REPUBLIC OF THE CONGO") would otherwise run out of the panel.
/// </summary>
public sealed class ShrinkToFit : Component
{
    public float MaxFontSize = 38f;
    public float MinFontSize = 18f;

    private string? fitted;

    protected override void OnAfterFrame() => Fit();

    /// <summary>Fits the text now (also run after every frame when the text has changed).</summary>
    public void Fit()
    {
        var text = SceneObject.GetComponent<Text>();
        if (text == null || text.Value == fitted)
        {
            return;
        }

        fitted = text.Value;
        text.FontSize = MaxFontSize;
        // The laid-out width: a box stretched between anchors has no width of its own.
        var rect = UiRect.Of(SceneObject);
        var width = rect.AnchorMin.X == rect.AnchorMax.X ? rect.SizeDelta.X : rect.CanvasRect.Width;
        var needed = text.PreferredWidth;
        if (width > 0f && needed > width)
        {
            text.FontSize = Math.Max(MinFontSize, MathF.Floor(MaxFontSize * width / needed));
        }
    }
}
