using System.Numerics;
using Tervalor.Engine.Rendering;

namespace Tervalor.Engine.UI;

/// <summary>
/// A text laid out in the element's rectangle: font (resource path, null for the default font), size (line height
/// in UI units), colour, alignment and word wrapping. The backend draws it; measuring goes through
/// <see cref="ITextMeasurer"/> (see <see cref="UiModule.TextMeasurer"/>).
/// </summary>
public sealed class Text : UiGraphic
{
    private string text = "";

    public string Value
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Resource path of the font ("Fonts/…"); null: the backend's default (bold condensed sans).</summary>
    public string? Font { get; set; }

    public float FontSize { get; set; } = 32f;

    public HorizontalAlign Horizontal { get; set; } = HorizontalAlign.Left;

    public VerticalAlign Vertical { get; set; } = VerticalAlign.Top;

    /// <summary>Break lines between words to fit the width; without, lines run on (and are clipped only by masks).</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Width of the text on one line (longest line), in UI units.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = Host.UI.TextMeasurer;
            var span = text.AsSpan();
            var widest = 0f;
            while (true)
            {
                var nl = span.IndexOf('\n');
                var line = nl < 0 ? span : span[..nl];
                widest = MathF.Max(widest, m.MeasureWidth(line, Font, FontSize));
                if (nl < 0)
                    return widest;
                span = span[(nl + 1)..];
            }
        }
    }

    /// <summary>Height the text needs at the element's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var lines = TextLines.Count(Host.UI.TextMeasurer, text, Font, FontSize, UiRect.Rect.Width, Wrap);
            return lines * FontSize * LineSpacing;
        }
    }

    internal override void Draw(ref UiDrawContext context, in UiNode node)
    {
        if (text.Length == 0)
            return;
        var tint = Color * StateTint;
        tint = tint.WithAlpha(tint.A * node.Alpha);
        if (tint.A <= 0f)
            return;
        var r = node.Rect.CanvasRect;
        var t = context.Layer.AddText(context.SortingOrder, context.Depth);
        t.Text = text;
        t.Font = Font;
        t.Position = context.Map(new Vector2(r.X, r.YMax));
        var unit = context.UnitScale;
        t.Size = r.Size * unit;
        t.FontSize = FontSize * MathF.Abs(node.Rect.LayoutScale.Y) * unit;
        t.Horizontal = Horizontal;
        t.Vertical = Vertical;
        t.Wrap = Wrap;
        t.LineSpacing = LineSpacing;
        t.Color = tint;
        t.Clip = context.LayerClip(node.Clip);
    }
}
