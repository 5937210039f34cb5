using System.Numerics;

namespace Tervalor.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can go anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>, which should carry a <see cref="Mask"/>)
/// moves under the pointer while dragged, glides on with <see cref="Inertia"/> after the release and, with
/// <see cref="SnapToPages"/>, settles on the nearest page: pages are the content's active children, page i at
/// normalized position i / (pages − 1) (the mission carousel). Linked scrollbars show the position and move the
/// content when they change. Motion runs on real time, so it works while the game is paused.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler
{
    private Scrollbar? horizontalScrollbar;
    private Scrollbar? verticalScrollbar;
    private Vector2 velocity;
    private Vector2 dragStartLocal;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool dragging;
    private bool updatingBars;
    private Vector2 lastNormalized = new(float.NaN, float.NaN);
    private readonly Action<float> horizontalChanged;
    private readonly Action<float> verticalChanged;

    public ScrollRect()
    {
        horizontalChanged = v => SetNormalized(0, v);
        verticalChanged = v => SetNormalized(1, v);
    }

    public UiRect? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public UiRect? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds (roughly) for an elastic overshoot to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide's speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Settle on the nearest page once released and slow.</summary>
    public bool SnapToPages { get; set; }

    /// <summary>How fast the snap closes in: share of the remaining way covered per second is 1 − e^(−speed).</summary>
    public float SnapSpeed { get; set; } = 10f;

    /// <summary>Below this speed (UI units per second) a glide ends in the snap.</summary>
    public float SnapVelocity { get; set; } = 400f;

    /// <summary>Fires when the normalized position changes (after the frame's motion).</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set => Link(ref horizontalScrollbar, value, horizontalChanged, 0);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set => Link(ref verticalScrollbar, value, verticalChanged, 1);
    }

    private void Link(ref Scrollbar? field, Scrollbar? value, Action<float> listener, int axis)
    {
        field?.OnValueChanged.RemoveListener(listener);
        field = value;
        if (value == null)
            return;
        value.OnValueChanged.AddListener(listener);
        updatingBars = true;
        try
        {
            value.Value = GetNormalized(axis);
        }
        finally
        {
            updatingBars = false;
        }
    }

    private UiRect View => Viewport ?? UiRect.Of(SceneObject);

    /// <summary>0 = content's left (bottom) edge at the viewport's, 1 = its right (top) edge at the viewport's.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Pages for snapping: the content's active children.</summary>
    public int PageCount
    {
        get
        {
            if (Content == null)
                return 0;
            var n = 0;
            var children = Content.SceneObject.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].ActiveSelf && !children[i].IsDestroyed)
                    n++;
            }
            return n;
        }
    }

    /// <summary>The page nearest to the current position along the scroll axis.</summary>
    public int CurrentPage
    {
        get
        {
            var pages = PageCount;
            if (pages <= 1)
                return 0;
            var n = GetNormalized(Horizontal ? 0 : 1);
            return Math.Clamp((int)MathF.Round(n * (pages - 1)), 0, pages - 1);
        }
    }

    /// <summary>Jumps to a page (no glide).</summary>
    public void GoToPage(int page)
    {
        var pages = PageCount;
        if (pages <= 1)
            return;
        velocity = Vector2.Zero;
        SetNormalized(Horizontal ? 0 : 1, Math.Clamp(page, 0, pages - 1) / (float)(pages - 1));
    }

    private float GetNormalized(int axis)
    {
        if (Content == null)
            return 0f;
        var c = Content.Rect;
        var v = View.Rect;
        var (cMin, cSize, vMin, vSize) = axis == 0 ? (c.X, c.Width, v.X, v.Width) : (c.Y, c.Height, v.Y, v.Height);
        var room = cSize - vSize;
        if (room <= 0f)
            return 0f;
        return (vMin - cMin) / room;
    }

    private void SetNormalized(int axis, float n)
    {
        if (Content == null || updatingBars || float.IsNaN(n))
            return;
        var c = Content.Rect;
        var v = View.Rect;
        var (cMin, cSize, vMin, vSize) = axis == 0 ? (c.X, c.Width, v.X, v.Width) : (c.Y, c.Height, v.Y, v.Height);
        var room = Math.Max(0f, cSize - vSize);
        var target = vMin - (n * room);
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + (target - cMin) } : p with { Y = p.Y + (target - cMin) };
        velocity = axis == 0 ? velocity with { X = 0f } : velocity with { Y = 0f };
        UpdateBars();
    }

    /// <summary>How far the content lies past its allowed range on each axis (0 inside).</summary>
    private Vector2 Overshoot()
    {
        if (Content == null)
            return Vector2.Zero;
        var c = Content.Rect;
        var v = View.Rect;
        return new Vector2(Axis(c.X, c.Width, v.X, v.Width), Axis(c.Y, c.Height, v.Y, v.Height));

        static float Axis(float cMin, float cSize, float vMin, float vSize)
        {
            var room = Math.Max(0f, cSize - vSize);
            var lo = vMin - room;
            var hi = vMin;
            return cMin < lo ? cMin - lo : cMin > hi ? cMin - hi : 0f;
        }
    }

    void IDragHandler.OnBeginDrag(PointerEvent e)
    {
        if (Content == null || !Host.UI.ToLocal(View, e.Position, out dragStartLocal))
            return;
        dragging = true;
        velocity = Vector2.Zero;
        contentStart = Content.AnchoredPosition;
        previousPosition = contentStart;
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!dragging || Content == null || !Host.UI.ToLocal(View, e.Position, out var local))
            return;
        var offset = local - dragStartLocal;
        if (!Horizontal)
            offset.X = 0f;
        if (!Vertical)
            offset.Y = 0f;
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = contentStart + offset;
        var over = Overshoot();
        if (over != Vector2.Zero && Movement != ScrollMovement.Unrestricted)
        {
            var v = View.Rect.Size;
            var fix = Movement == ScrollMovement.Clamped ? over : over - new Vector2(Rubber(over.X, v.X), Rubber(over.Y, v.Y));
            Content.AnchoredPosition -= fix;
        }
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
            velocity = Vector2.Lerp(velocity, (Content.AnchoredPosition - before) / dt, Math.Min(1f, dt * 10f));
        UpdateBars();
    }

    void IDragHandler.OnEndDrag(PointerEvent e) => dragging = false;

    private static float Rubber(float over, float size) =>
        size <= 0f ? 0f : (1f - (1f / ((MathF.Abs(over) * 0.55f / size) + 1f))) * size * MathF.Sign(over);

    /// <summary>UI units the content moves per notch of the mouse wheel while the pointer is over the view.</summary>
    public float WheelStep { get; set; } = 120f;

    protected override void OnFrame()
    {
        if (Content == null || Content.IsDestroyed)
            return;
        Wheel();
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
            return;
        if (!dragging)
            Glide(dt);
        previousPosition = Content.AnchoredPosition;
        UpdateBars();
    }

    // The wheel moves the content along the view's scrolling axis (up shows what lies above), held at its ends.
    private void Wheel()
    {
        var notches = Host.Input.WheelDelta;
        if (notches == 0f || dragging || (!Vertical && !Horizontal) || WheelStep <= 0f)
            return;
        if (!Host.UI.ToLocal(View, Host.Input.PointerPosition, out var local) || !View.Rect.Contains(local))
            return;
        velocity = Vector2.Zero;
        if (SnapToPages && Horizontal && PageCount > 1)
        {
            // A carousel turns a page per notch (a small move would only snap back); down is the next page.
            var pages = PageCount;
            var page = MathF.Round(GetNormalized(0) * (pages - 1)) - MathF.Sign(notches);
            SetNormalized(0, Math.Clamp(page, 0, pages - 1) / (pages - 1));
            return;
        }
        var step = notches * WheelStep;
        Content!.AnchoredPosition += Vertical ? new Vector2(0f, -step) : new Vector2(step, 0f);
        Content.AnchoredPosition -= Overshoot();
    }

    private void Glide(float dt)
    {
        var pos = Content!.AnchoredPosition;
        var over = Overshoot();
        if (Movement == ScrollMovement.Clamped && over != Vector2.Zero)
        {
            pos -= over;
            velocity = Vector2.Zero;
        }
        else if (Movement == ScrollMovement.Elastic && over != Vector2.Zero)
        {
            // Spring back: close most of the gap within about Elasticity seconds.
            var k = 1f - MathF.Exp(-dt / Math.Max(0.01f, Elasticity) * 3f);
            pos -= over * k;
            velocity = Vector2.Zero;
        }
        else if (Inertia && velocity != Vector2.Zero)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (velocity.Length() < 1f)
                velocity = Vector2.Zero;
            pos += velocity * dt;
        }
        else
        {
            velocity = Vector2.Zero;
        }
        Content.AnchoredPosition = pos;

        if (SnapToPages && velocity.Length() < SnapVelocity && Overshoot() == Vector2.Zero)
        {
            velocity = Vector2.Zero;
            var pages = PageCount;
            if (pages > 1)
            {
                var axis = Horizontal ? 0 : 1;
                var n = GetNormalized(axis);
                var target = MathF.Round(n * (pages - 1)) / (pages - 1);
                var next = n + ((target - n) * (1f - MathF.Exp(-SnapSpeed * dt)));
                if (MathF.Abs(target - next) < 0.0005f)
                    next = target;
                SetNormalized(axis, next);
            }
        }
    }

    private void UpdateBars()
    {
        var n = NormalizedPosition;
        updatingBars = true;
        try
        {
            if (horizontalScrollbar != null && !horizontalScrollbar.IsDestroyed)
            {
                horizontalScrollbar.Value = n.X;
                horizontalScrollbar.Size = SizeRatio(0);
            }
            if (verticalScrollbar != null && !verticalScrollbar.IsDestroyed)
            {
                verticalScrollbar.Value = n.Y;
                verticalScrollbar.Size = SizeRatio(1);
            }
        }
        finally
        {
            updatingBars = false;
        }
        if (n != lastNormalized)
        {
            var first = float.IsNaN(lastNormalized.X);
            lastNormalized = n;
            if (!first)
                OnValueChanged.Invoke(n, Log);
        }
    }

    private float SizeRatio(int axis)
    {
        if (Content == null)
            return 1f;
        var c = Content.Rect;
        var v = View.Rect;
        var (cs, vs) = axis == 0 ? (c.Width, v.Width) : (c.Height, v.Height);
        return cs <= 0f ? 1f : Math.Clamp(vs / cs, 0f, 1f);
    }
}
