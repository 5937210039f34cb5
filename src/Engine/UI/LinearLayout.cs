using System.Numerics;

namespace Tervalor.Engine.UI;

public enum LayoutAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// Lines up the element's active children, each keeping its own size: left to right (centred vertically) or top to
/// bottom (centred horizontally), with padding and spacing. With <see cref="FitContent"/> the element's own size along
/// the axis becomes the children's total (its anchors must meet along that axis). With <see cref="StretchCross"/> the
/// children fill the cross axis inside the padding. Runs in every layout pass, before the children are placed.
/// </summary>
public sealed class LinearLayout : Component
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Horizontal;

    public float Spacing { get; set; }

    /// <summary>Left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    public bool FitContent { get; set; }

    public bool StretchCross { get; set; }

    internal void Arrange(SceneObject obj)
    {
        var pad = Padding;
        var horizontal = Axis == LayoutAxis.Horizontal;
        var cursor = horizontal ? pad.X : pad.W;
        var count = 0;
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
                continue;
            var r = child.GetComponent<UiRect>();
            if (r == null)
                continue;
            if (count > 0)
                cursor += Spacing;
            count++;
            var size = r.SizeDelta;
            var pivot = r.Pivot;
            if (horizontal)
            {
                if (StretchCross)
                {
                    r.AnchorMin = new Vector2(0f, 0f);
                    r.AnchorMax = new Vector2(0f, 1f);
                    r.SizeDelta = new Vector2(size.X, -(pad.Y + pad.W));
                    r.AnchoredPosition = new Vector2(cursor + (size.X * pivot.X), (pad.Y * (1f - pivot.Y)) - (pad.W * pivot.Y));
                }
                else
                {
                    r.AnchorMin = r.AnchorMax = new Vector2(0f, 0.5f);
                    r.AnchoredPosition = new Vector2(cursor + (size.X * pivot.X), (pivot.Y - 0.5f) * size.Y);
                }
                cursor += size.X;
            }
            else
            {
                if (StretchCross)
                {
                    r.AnchorMin = new Vector2(0f, 1f);
                    r.AnchorMax = new Vector2(1f, 1f);
                    r.SizeDelta = new Vector2(-(pad.X + pad.Z), size.Y);
                    r.AnchoredPosition = new Vector2((pad.X * (1f - pivot.X)) - (pad.Z * pivot.X), -(cursor + (size.Y * (1f - pivot.Y))));
                }
                else
                {
                    r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
                    r.AnchoredPosition = new Vector2((pivot.X - 0.5f) * size.X, -(cursor + (size.Y * (1f - pivot.Y))));
                }
                cursor += size.Y;
            }
        }
        if (!FitContent)
            return;
        cursor += horizontal ? pad.Z : pad.Y;
        var own = obj.GetComponent<UiRect>();
        if (own == null)
            return;
        var sd = own.SizeDelta;
        own.SizeDelta = horizontal ? new Vector2(cursor, sd.Y) : new Vector2(sd.X, cursor);
    }
}
