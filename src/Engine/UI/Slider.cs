using System.Numerics;

namespace Tervalor.Engine.UI;

public enum SlideDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>Shared by sliders and scrollbars: fractions along a direction and pointer positions on a track.</summary>
internal static class Slide
{
    public static bool IsHorizontal(SlideDirection d) => d is SlideDirection.LeftToRight or SlideDirection.RightToLeft;

    public static bool IsReversed(SlideDirection d) => d is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    /// <summary>The pointer's fraction along the track's rectangle (0 … 1, direction applied), or null.</summary>
    public static float? FractionAt(UiModule ui, UiRect track, Vector2 pixel, SlideDirection d, float handleOffset = 0f)
    {
        if (!ui.ToLocal(track, pixel, out var local))
            return null;
        var f = track.Rect.FractionOf(local);
        var v = IsHorizontal(d) ? f.X : f.Y;
        v -= handleOffset;
        if (IsReversed(d))
            v = 1f - v;
        return Math.Clamp(v, 0f, 1f);
    }

    /// <summary>Puts a handle or fill between fractions <paramref name="from"/> and <paramref name="to"/> of its parent.</summary>
    public static void SetSpan(UiRect r, SlideDirection d, float from, float to)
    {
        if (IsReversed(d))
            (from, to) = (1f - to, 1f - from);
        var min = r.AnchorMin;
        var max = r.AnchorMax;
        if (IsHorizontal(d))
        {
            r.AnchorMin = new Vector2(from, min.Y);
            r.AnchorMax = new Vector2(to, max.Y);
        }
        else
        {
            r.AnchorMin = new Vector2(min.X, from);
            r.AnchorMax = new Vector2(max.X, to);
        }
    }
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along its
/// track (the parent of <see cref="HandleRect"/> or else of <see cref="FillRect"/>, else the slider itself).
/// <see cref="FillRect"/> spans from the start to the value, <see cref="HandleRect"/> sits at the value.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public UiRect? FillRect { get; set; }

    public UiRect? HandleRect { get; set; }

    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
            return;
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
            v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(v, owner != null ? Log : null);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect != null && !FillRect.IsDestroyed)
            Slide.SetSpan(FillRect, Direction, 0f, n);
        if (HandleRect != null && !HandleRect.IsDestroyed)
            Slide.SetSpan(HandleRect, Direction, n, n);
    }

    protected override void OnStart() => UpdateVisuals();

    private UiRect Track =>
        HandleRect?.SceneObject.Parent?.GetComponent<UiRect>()
        ?? FillRect?.SceneObject.Parent?.GetComponent<UiRect>()
        ?? UiRect.Of(SceneObject);

    private void FollowPointer(PointerEvent e)
    {
        if (!IsInteractable())
            return;
        if (Slide.FractionAt(Host.UI, Track, e.Position, Direction) is { } f)
            NormalizedValue = f;
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => FollowPointer(e);

    void IDragHandler.OnBeginDrag(PointerEvent e) => FollowPointer(e);

    void IDragHandler.OnDrag(PointerEvent e) => FollowPointer(e);

    void IDragHandler.OnEndDrag(PointerEvent e)
    {
    }
}

/// <summary>
/// A bar with a handle: <see cref="Value"/> 0 … 1 is where the handle sits, <see cref="Size"/> how much of the
/// track it covers. Dragging the handle moves it; pressing the track beside it jumps the handle there. A scroll
/// view drives it and follows it (the mission carousel's page position).
/// </summary>
public sealed class Scrollbar : Selectable, IPointerDownHandler, IDragHandler
{
    private float value;
    private float size = 0.2f;
    private float grabOffset;

    public UiRect? HandleRect { get; set; }

    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Handle length as a fraction of the track, 0 … 1.</summary>
    public float Size
    {
        get => size;
        set
        {
            size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
            return;
        v = Math.Clamp(v, 0f, 1f);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(v, owner != null ? Log : null);
    }

    private void UpdateVisuals()
    {
        if (HandleRect == null || HandleRect.IsDestroyed)
            return;
        var start = value * (1f - size);
        Slide.SetSpan(HandleRect, Direction, start, start + size);
    }

    protected override void OnStart() => UpdateVisuals();

    private UiRect Track => HandleRect?.SceneObject.Parent?.GetComponent<UiRect>() ?? UiRect.Of(SceneObject);

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable())
            return;
        var f = Slide.FractionAt(Host.UI, Track, e.Position, Direction);
        if (f is not { } at)
            return;
        var start = value * (1f - size);
        if (at >= start && at <= start + size)
        {
            grabOffset = at - start; // on the handle: keep the grip point under the pointer
            return;
        }
        grabOffset = size * 0.5f;
        MoveHandleTo(at);
    }

    private void MoveHandleTo(float fraction)
    {
        var room = 1f - size;
        Value = room <= 0f ? 0f : (fraction - grabOffset) / room;
    }

    void IDragHandler.OnBeginDrag(PointerEvent e)
    {
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!IsInteractable())
            return;
        if (Slide.FractionAt(Host.UI, Track, e.Position, Direction) is { } f)
            MoveHandleTo(f);
    }

    void IDragHandler.OnEndDrag(PointerEvent e)
    {
    }
}
