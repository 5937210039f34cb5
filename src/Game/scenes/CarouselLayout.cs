using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// Lays a carousel's pages side by side in its content so that scroll position i / (pages − 1) puts page i in the
/// middle of the view, whatever the view's width: the content gets half a view's margin less half a page at each
/// end. Sits on the scroll view; redoes the layout when the view's width changes.
/// </summary>
public sealed class CarouselLayout : Component
{
    public UiRect? content;

    /// <summary>The space each page takes along the row.</summary>
    public float pageStep = 700f;

    private float laidOutFor = -1f;

    protected override void OnStart() => Layout();

    protected override void OnFrame() => Layout();

    public void Layout()
    {
        if (content == null)
            return;
        var view = UiRect.Of(SceneObject).Rect.Width;
        if (view <= 0f || view == laidOutFor)
            return;
        laidOutFor = view;
        var pages = content.SceneObject.ChildCount;
        var margin = (view - pageStep) / 2f;
        content.SizeDelta = content.SizeDelta with { X = (2f * margin) + (pages * pageStep) };
        for (var i = 0; i < pages; i++)
        {
            var page = UiRect.Of(content.SceneObject.GetChild(i));
            page.AnchorMin = page.AnchorMin with { X = 0f };
            page.AnchorMax = page.AnchorMax with { X = 0f };
            page.AnchoredPosition = page.AnchoredPosition with { X = margin + ((i + 0.5f) * pageStep) };
        }
    }
}
