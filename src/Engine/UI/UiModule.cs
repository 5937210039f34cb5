using System.Numerics;
using Tervalor.Engine.Rendering;

namespace Tervalor.Engine.UI;

/// <summary>
/// The UI of a host: its canvases, the layout pass, the event system and the UI's part of the frame's drawing.
/// <para>Per frame: at the input step (after the input state) the canvases are laid out and the
/// <see cref="Events"/> handle the pointer and keyboard (clicks run their actions there, before any
/// <c>OnFrame</c>); after the frame (<see cref="FramePhase.AfterFrame"/>) they are laid out again, so drawing shows
/// what the frame changed. Drawing adds screen canvases to <see cref="DrawList.Screen"/> (UI units, y down from the
/// viewport's top left, <see cref="Viewport"/> gives the pixels) and world canvases to <see cref="DrawList.World"/>,
/// each in hierarchy order with the canvas's sorting order as the key. Steady frames allocate nothing.</para>
/// </summary>
public sealed class UiModule : IDrawContributor
{
    private readonly Host host;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> roots = [];
    private long canvasCounter;
    private ITextMeasurer? measurer;

    internal UiModule(Host host)
    {
        this.host = host;
        Events = new EventSystem(host, this);
        host.AddSystem(FramePhase.Input, InputStep, order: 100);
        host.AddSystem(FramePhase.AfterFrame, AfterFrameStep, order: 100);
        host.Rendering.AddContributor(this, order: 100);
    }

    public EventSystem Events { get; }

    /// <summary>The screen canvases' placement for the current screen size.</summary>
    public UiViewport Viewport
    {
        get
        {
            // Follows the screen at once, laid out or not (a component may read it before the first layout).
            var screen = host.Screen;
            if (screen.Width != viewportWidth || screen.Height != viewportHeight)
                (viewport, viewportWidth, viewportHeight) = (UiViewport.For(screen.Width, screen.Height), screen.Width, screen.Height);
            return viewport;
        }
    }

    private UiViewport viewport = UiViewport.For(1920, 1080);
    private int viewportWidth = 1920;
    private int viewportHeight = 1080;

    /// <summary>The backend's measurer if it has one, else an estimate. Settable (tests).</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer ??= host.GetCapability<ITextMeasurer>() ?? new EstimatedTextMeasurer();
        set => measurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Root canvases in drawing order (last on top), laid out.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureLaidOut();
            return roots;
        }
    }

    internal List<Canvas> Roots
    {
        get
        {
            EnsureLaidOut();
            return roots;
        }
    }

    /// <summary>Layout passes run so far (diagnostics).</summary>
    public long LayoutCount { get; private set; }

    // Registering and leaving take constant time: a map of thousands of flags switches hundreds of their labels on
    // and off at once. Those that left are dropped from the list at the next layout, keeping its order.
    internal void Register(Canvas c)
    {
        if (c.registered)
            return;
        c.registered = true;
        // Back before its leaving was dropped: it is still in the list.
        if (c.listed)
            return;
        c.listed = true;
        c.creationOrder = canvasCounter++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        if (!c.registered)
            return;
        c.registered = false;
        leftCanvases++;
        c.nodes.Clear();
    }

    private int leftCanvases;

    // Headless with no pointer at all (a simulated battle), the input step lays nothing out: the layout is made
    // when something reads it (a rect, whether a button takes input) and once after the frame for the buttons'
    // looks. A simulated battle runs tens of thousands of frames nobody sees.
    private bool stale = true;
    private bool? headless;

    private bool Headless => headless ??= host.Backend.Graphics is Hosting.NullBackend;

    private void InputStep()
    {
        if (Headless && !host.Input.PointerUsed)
        {
            stale = true;
            Events.ProcessKeyboard();
            return;
        }
        Layout();
        Events.Process();
        Layout();
        Events.RefreshVisuals();
    }

    /// <summary>Lays the UI out if anything may have changed since the last layout (headless frames defer it to
    /// the first read).</summary>
    internal void EnsureLaidOut()
    {
        if (stale)
            Layout();
    }

    private void AfterFrameStep()
    {
        Layout();
        Events.RefreshVisuals();
    }

    // ---- layout ----

    /// <summary>Lays out every canvas now (also safe outside a frame, for instance before a scripted click).</summary>
    public void Layout()
    {
        stale = false;
        LayoutCount++;
        roots.Clear();
        if (leftCanvases > 0)
        {
            canvases.RemoveAll(static c =>
            {
                if (c.registered)
                    return false;
                c.listed = false;
                return true;
            });
            leftCanvases = 0;
        }

        foreach (var c in canvases)
        {
            if (c.IsActiveAndEnabled && !c.IsDestroyed && !HasCanvasAbove(c))
                roots.Add(c);
        }
        // Insertion sort: stable, no allocation, few canvases.
        for (var i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            var j = i - 1;
            while (j >= 0 && Before(c, roots[j]))
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = c;
        }
        var frame = host.Time.FrameCount;
        foreach (var c in roots)
            LayoutCanvas(c, frame);
    }

    private static bool Before(Canvas a, Canvas b)
    {
        var wa = a.Mode == CanvasMode.World;
        var wb = b.Mode == CanvasMode.World;
        if (wa != wb)
            return wa; // world canvases lie under the screen ones
        if (a.SortingOrder != b.SortingOrder)
            return a.SortingOrder < b.SortingOrder;
        return a.creationOrder < b.creationOrder;
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var o = c.SceneObject.Parent; o != null; o = o.Parent)
        {
            var other = o.GetComponent<Canvas>();
            if (other != null && other.IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    private void LayoutCanvas(Canvas canvas, long frame)
    {
        canvas.nodes.Clear();
        canvas.clips.Clear();
        var obj = canvas.SceneObject;
        var root = UiRect.Of(obj);
        if (canvas.Mode == CanvasMode.Screen)
        {
            var size = Viewport.Size / canvas.ScreenScale;
            root.ComputeRoot(new RectF(0f, 0f, size.X, size.Y), canvas, frame);
        }
        else
        {
            var size = root.SizeDelta;
            var min = -size * root.Pivot;
            root.ComputeRoot(new RectF(min.X, min.Y, size.X, size.Y), canvas, frame);
        }
        var state = new VisitState(-1, 1f, true, true);
        Scan(obj, out var graphic, out var selectable, out var group, out var mask, out var layout);
        ApplyGroup(group, ref state);
        canvas.nodes.Add(new UiNode
        {
            Rect = root,
            Graphic = graphic,
            Selectable = selectable,
            Clip = -1,
            Alpha = state.Alpha,
            Interactable = state.Interactable,
            BlocksRaycasts = state.Blocks,
            DrawGraphic = mask == null || mask.ShowGraphic,
        });
        if (selectable != null)
            selectable.groupInteractable = state.Interactable;
        if (mask != null)
            state.Clip = AddClip(canvas, -1, root.CanvasRect);
        layout?.Arrange(obj);
        VisitChildren(canvas, obj, root, state, frame);
    }

    private record struct VisitState(int Clip, float Alpha, bool Interactable, bool Blocks);

    private static void ApplyGroup(CanvasGroup? group, ref VisitState state)
    {
        if (group == null)
            return;
        state = group.IgnoreParentGroups
            ? state with { Alpha = group.Alpha, Interactable = group.Interactable, Blocks = group.BlocksRaycasts }
            : state with
            {
                Alpha = state.Alpha * group.Alpha,
                Interactable = state.Interactable && group.Interactable,
                Blocks = state.Blocks && group.BlocksRaycasts,
            };
    }

    private void VisitChildren(Canvas canvas, SceneObject obj, UiRect parent, VisitState state, long frame)
    {
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.IsDestroyed)
                continue;
            Scan(child, out var graphic, out var selectable, out var group, out var mask, out var layout, out var rect);
            if (rect == null)
            {
                // A plain object in the tree: its children lay out against the same parent.
                VisitChildren(canvas, child, parent, state, frame);
                continue;
            }
            layout?.Arrange(child);
            rect.Compute(parent.Rect, parent.layoutScale, parent.layoutOffset, canvas, frame);
            var own = state;
            ApplyGroup(group, ref own);
            canvas.nodes.Add(new UiNode
            {
                Rect = rect,
                Graphic = graphic,
                Selectable = selectable,
                Clip = state.Clip,
                Alpha = own.Alpha,
                Interactable = own.Interactable,
                BlocksRaycasts = own.Blocks,
                DrawGraphic = mask == null || mask.ShowGraphic,
            });
            if (selectable != null)
                selectable.groupInteractable = own.Interactable;
            if (mask != null && mask.IsActiveAndEnabled)
                own = own with { Clip = AddClip(canvas, state.Clip, rect.CanvasRect) };
            VisitChildren(canvas, child, rect, own, frame);
        }
    }

    private static int AddClip(Canvas canvas, int parentClip, in RectF rect)
    {
        var r = parentClip >= 0 ? canvas.clips[parentClip].Intersect(rect) : rect;
        canvas.clips.Add(r);
        return canvas.clips.Count - 1;
    }

    private static void Scan(SceneObject obj, out UiGraphic? graphic, out Selectable? selectable, out CanvasGroup? group,
        out Mask? mask, out LinearLayout? layout) =>
        Scan(obj, out graphic, out selectable, out group, out mask, out layout, out _);

    private static void Scan(SceneObject obj, out UiGraphic? graphic, out Selectable? selectable, out CanvasGroup? group,
        out Mask? mask, out LinearLayout? layout, out UiRect? rect)
    {
        graphic = null;
        selectable = null;
        group = null;
        mask = null;
        layout = null;
        rect = null;
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed)
                continue;
            switch (c)
            {
                case UiRect r:
                    rect ??= r;
                    break;
                case UiGraphic g when g.IsActiveAndEnabled:
                    graphic ??= g;
                    break;
                case Selectable s when s.IsActiveAndEnabled:
                    selectable ??= s;
                    break;
                case CanvasGroup cg when cg.IsActiveAndEnabled:
                    group ??= cg;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    mask ??= m;
                    break;
                case LinearLayout l when l.IsActiveAndEnabled:
                    layout ??= l;
                    break;
            }
        }
    }

    // ---- drawing ----

    void IDrawContributor.AddDrawItems(DrawList list)
    {
        EnsureLaidOut();
        var viewportHeight = Viewport.Size.Y;
        foreach (var canvas in roots)
        {
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || !canvas.registered)
                continue;
            var world = canvas.Mode == CanvasMode.World;
            var layer = world ? list.World : list.Screen;
            var context = new UiDrawContext
            {
                Layer = layer,
                Canvas = canvas,
                World = world,
                ScreenHeight = viewportHeight,
                SortingOrder = canvas.SortingOrder,
                Scale = canvas.ScreenScale,
                Depth = world ? canvas.Transform.Placement2D.Depth : 0f,
                ClipBase = layer.Clips.Count,
            };
            foreach (var clip in canvas.clips)
            {
                var a = context.Map(clip.Min);
                var b = context.Map(clip.Max);
                layer.AddClip(Vector2.Min(a, b), Vector2.Max(a, b));
            }
            var nodes = canvas.nodes;
            for (var i = 0; i < nodes.Count; i++)
            {
                var node = nodes[i];
                var g = node.Graphic;
                if (g == null || !node.DrawGraphic || g.IsDestroyed || !g.IsActiveAndEnabled)
                    continue;
                g.Draw(ref context, node);
            }
        }
    }

    // ---- hits and coordinates ----

    /// <summary>The topmost element under a screen pixel that takes the pointer, or null.</summary>
    public UiHit? Raycast(Vector2 pixel)
    {
        EnsureLaidOut();
        for (var ci = roots.Count - 1; ci >= 0; ci--)
        {
            var canvas = roots[ci];
            if (!canvas.Raycasts || !canvas.IsActiveAndEnabled || !canvas.registered)
                continue;
            if (!ToCanvasPoint(canvas, pixel, out var p))
                continue;
            var nodes = canvas.nodes;
            for (var i = nodes.Count - 1; i >= 0; i--)
            {
                var node = nodes[i];
                var g = node.Graphic;
                if (g == null || !g.RaycastTarget || !node.BlocksRaycasts || g.IsDestroyed || !g.IsActiveAndEnabled)
                    continue;
                if (node.Clip >= 0 && !canvas.clips[node.Clip].Contains(p))
                    continue;
                if (g.Hits(p, node))
                    return new UiHit(g.SceneObject, g, canvas, p);
            }
        }
        return null;
    }

    /// <summary>A screen pixel in a canvas's layout space (world canvases: through the main camera).</summary>
    public bool ToCanvasPoint(Canvas canvas, Vector2 pixel, out Vector2 point)
    {
        if (canvas.Mode == CanvasMode.Screen)
        {
            point = Viewport.ToLayout(pixel) / canvas.ScreenScale;
            return true;
        }
        var camera = host.Rendering.MainCamera;
        if (camera == null)
        {
            point = default;
            return false;
        }
        var w = camera.ScreenToWorld(pixel);
        point = canvas.FromWorld(new Vector2(w.X, w.Y));
        return true;
    }

    /// <summary>A screen pixel in an element's own layout frame (its <see cref="UiRect.Rect"/>'s frame).</summary>
    public bool ToLocal(UiRect rect, Vector2 pixel, out Vector2 local)
    {
        var canvas = rect.Canvas;
        if (canvas == null || !ToCanvasPoint(canvas, pixel, out var p))
        {
            local = default;
            return false;
        }
        local = rect.FromCanvas(p);
        return true;
    }

    /// <summary>A canvas layout point of an element's canvas as a screen pixel, or null.</summary>
    public Vector2? ToScreenPixels(UiRect rect, Vector2 canvasPoint)
    {
        var canvas = rect.Canvas;
        if (canvas == null)
            return null;
        if (canvas.Mode == CanvasMode.Screen)
            return Viewport.LayoutToPixels(canvasPoint * canvas.ScreenScale);
        var camera = host.Rendering.MainCamera;
        if (camera == null)
            return null;
        var w = canvas.ToWorld(canvasPoint);
        var s = camera.WorldToScreen(new Vector3(w, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where to tap an element: the centre of its rectangle in screen pixels (laid out now).</summary>
    public Vector2 ScreenCenterOf(SceneObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Layout();
        var rect = element.GetComponent<UiRect>()
            ?? throw new ArgumentException($"\"{element.Name}\" is not a UI element.", nameof(element));
        return rect.ScreenCenter
            ?? throw new InvalidOperationException($"\"{element.Name}\" is not under an enabled canvas.");
    }
}

/// <summary>An element hit by the pointer: the graphic's object, the canvas and the point in its layout space.</summary>
public readonly record struct UiHit(SceneObject Object, UiGraphic Graphic, Canvas Canvas, Vector2 CanvasPoint);
