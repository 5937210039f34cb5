using System.Numerics;

namespace Tervalor.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. Layout space is in UI units with y up: anchors and pivot
/// are fractions from the bottom left corner, <see cref="AnchoredPosition"/> moves the pivot up and to the right.
/// <para>The element's corners follow its anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>) on the parent;
/// <see cref="SizeDelta"/> is the size beyond the anchors' span (the size itself when both anchors meet);
/// <see cref="OffsetMin"/> and <see cref="OffsetMax"/> are the corners' distances from their anchors. The object's
/// local scale (x, y) scales it and its children about the pivot; its local position and rotation are not used by
/// the UI.</para>
/// The rectangles are worked out by the UI module before events and after each frame (<see cref="CanvasRect"/>).
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>The pivot's offset from the anchors' reference point (the anchors' span at the pivot's fraction).</summary>
    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Bottom left corner's distance from <see cref="AnchorMin"/>'s point.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * pivot);
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Top right corner's distance from <see cref="AnchorMax"/>'s point.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - pivot));
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * pivot;
        }
    }

    /// <summary>Fixed size with both anchors at one point of the parent (<paramref name="anchor"/>).</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = Vector2.Clamp(anchor, Vector2.Zero, Vector2.One);
        pivot = pivotAt ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with the given margins (left, bottom, right, top).</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    // ---- computed by the layout pass ----

    internal Vector2 layoutScale = Vector2.One;
    internal Vector2 layoutOffset;
    internal RectF localRect;
    internal RectF canvasRect;
    internal Canvas? canvas;
    internal long layoutFrame = -1;
    internal Vector2 layoutAnchored;

    /// <summary>The element's own rectangle before scaling, in its parent's layout frame; it follows changes of
    /// <see cref="AnchoredPosition"/> made since the last layout.</summary>
    public RectF Rect
    {
        get
        {
            Host.UI.EnsureLaidOut();
            var moved = AnchoredPosition - layoutAnchored;
            return new RectF(localRect.X + moved.X, localRect.Y + moved.Y, localRect.Width, localRect.Height);
        }
    }

    /// <summary>The element's rectangle as drawn, in its canvas's layout space (UI units, y up; for a world canvas,
    /// canvas units about the canvas object's origin).</summary>
    public RectF CanvasRect
    {
        get
        {
            Host.UI.EnsureLaidOut();
            return canvasRect;
        }
    }

    /// <summary>The canvas that laid the element out last, or null (not under an enabled canvas).</summary>
    public Canvas? Canvas
    {
        get
        {
            Host.UI.EnsureLaidOut();
            return canvas != null && canvas.IsActiveAndEnabled ? canvas : null;
        }
    }

    /// <summary>Accumulated scale of the element (its own and its parents') as drawn.</summary>
    public Vector2 LayoutScale
    {
        get
        {
            Host.UI.EnsureLaidOut();
            return layoutScale;
        }
    }

    /// <summary>Maps a point of the element's layout frame to its canvas's layout space.</summary>
    public Vector2 ToCanvas(Vector2 local)
    {
        Host.UI.EnsureLaidOut();
        return (local * layoutScale) + layoutOffset;
    }

    /// <summary>Maps a canvas layout point into the element's layout frame (inverse of <see cref="ToCanvas"/>).</summary>
    public Vector2 FromCanvas(Vector2 canvasPoint)
    {
        Host.UI.EnsureLaidOut();
        return new(layoutScale.X == 0f ? 0f : (canvasPoint.X - layoutOffset.X) / layoutScale.X,
            layoutScale.Y == 0f ? 0f : (canvasPoint.Y - layoutOffset.Y) / layoutScale.Y);
    }

    /// <summary>The rectangle's centre in screen pixels (y down), where a tap lands on it; null when it is not laid
    /// out on a screen canvas (or a world canvas seen by the main camera).</summary>
    public Vector2? ScreenCenter => Host.UI.ToScreenPixels(this, CanvasRect.Center);

    /// <summary>The rectangle in screen pixels (top left, size) when on a screen canvas.</summary>
    public (Vector2 TopLeft, Vector2 Size)? ScreenRect
    {
        get
        {
            Host.UI.EnsureLaidOut();
            var a = Host.UI.ToScreenPixels(this, new Vector2(canvasRect.X, canvasRect.YMax));
            var b = Host.UI.ToScreenPixels(this, new Vector2(canvasRect.XMax, canvasRect.Y));
            return a is { } p && b is { } q ? (Vector2.Min(p, q), Vector2.Abs(q - p)) : null;
        }
    }

    /// <summary>Lays this element out against a parent rectangle (in the parent's frame) and mapping.</summary>
    internal void Compute(in RectF parentRect, Vector2 parentScale, Vector2 parentOffset, Canvas owner, long frame)
    {
        var aMin = parentRect.PointAt(anchorMin);
        var aMax = parentRect.PointAt(anchorMax);
        var span = aMax - aMin;
        var size = span + SizeDelta;
        var pivotPoint = aMin + (span * pivot) + AnchoredPosition;
        var min = pivotPoint - (size * pivot);
        localRect = new RectF(min.X, min.Y, size.X, size.Y);
        var s = Transform.LocalScale;
        var own = new Vector2(s.X, s.Y);
        layoutScale = parentScale * own;
        layoutOffset = (pivotPoint * (Vector2.One - own) * parentScale) + parentOffset;
        canvasRect = MapRect(localRect);
        layoutAnchored = AnchoredPosition;
        canvas = owner;
        layoutFrame = frame;
    }

    /// <summary>As a canvas root: fills <paramref name="rect"/> unscaled.</summary>
    internal void ComputeRoot(in RectF rect, Canvas owner, long frame)
    {
        localRect = rect;
        layoutScale = Vector2.One;
        layoutOffset = Vector2.Zero;
        canvasRect = rect;
        canvas = owner;
        layoutFrame = frame;
    }

    private RectF MapRect(in RectF r)
    {
        var a = ToCanvas(r.Min);
        var b = ToCanvas(r.Max);
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The UI rectangle of <paramref name="obj"/>, added (centred, 100 × 100) when it has none.</summary>
    public static UiRect Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();
    }
}
