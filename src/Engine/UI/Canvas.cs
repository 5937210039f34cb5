using System.Numerics;

namespace Tervalor.Engine.UI;

public enum CanvasMode
{
    /// <summary>Over the world, in UI units: the reference resolution scaled to the screen's height.</summary>
    Screen,

    /// <summary>In the world at its object's position (health bars that follow units); one canvas unit is one
    /// world unit times the object's scale.</summary>
    World,
}

/// <summary>
/// The root of a UI tree. Its elements are the descendants with a <see cref="UiRect"/>; they are drawn in hierarchy
/// order (a parent before its children, earlier siblings first, so later siblings lie on top) and the pointer hits
/// the topmost. A canvas under another canvas is part of it.
/// <para>A screen canvas covers the UI viewport (see <see cref="UiViewport"/>); its own rectangle's settings are
/// ignored. A world canvas is <see cref="UiRect.SizeDelta"/> canvas units large about its pivot, placed at its
/// object's world position and scaled by the object's world scale.</para>
/// </summary>
public sealed class Canvas : Component
{
    internal readonly List<UiNode> nodes = [];
    internal readonly List<RectF> clips = [];
    internal long creationOrder;
    internal bool registered;
    internal bool listed;

    public CanvasMode Mode { get; set; } = CanvasMode.Screen;

    private float scale = 1f;

    /// <summary>
    /// Screen canvases: how large one of its UI units is against the viewport's (the player's interface scale). At
    /// 1.25 everything under it shows a quarter larger and the canvas is that much fewer units wide and high, so
    /// elements anchored to its edges stay at the edges. Kept from 0.5 to 2; world canvases ignore it.
    /// </summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>The canvas's own UI units per viewport unit: <see cref="Scale"/> for a screen canvas, else 1.</summary>
    internal float ScreenScale => Mode == CanvasMode.Screen ? scale : 1f;

    /// <summary>Canvases with a higher order draw above and take the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether the pointer can hit this canvas's elements (world canvases only with a main camera).</summary>
    public bool Raycasts { get; set; } = true;

    /// <summary>The canvas's rectangle as laid out (screen: the whole UI viewport in UI units).</summary>
    public RectF Rect => UiRect.Of(SceneObject).CanvasRect;

    /// <summary>Elements laid out in the last pass (active ones under this canvas).</summary>
    public int ElementCount => nodes.Count;

    protected override void OnEnabled() => Host.UI.Register(this);

    protected override void OnDisabled() => Host.UI.Unregister(this);

    /// <summary>Canvas layout point → world point (world canvases).</summary>
    internal Vector2 ToWorld(Vector2 p)
    {
        var pl = Transform.Placement2D;
        return pl.Position + (p * new Vector2(MathF.Abs(pl.Scale.X), MathF.Abs(pl.Scale.Y)));
    }

    internal Vector2 FromWorld(Vector2 w)
    {
        var pl = Transform.Placement2D;
        var s = new Vector2(MathF.Abs(pl.Scale.X), MathF.Abs(pl.Scale.Y));
        var d = w - pl.Position;
        return new Vector2(s.X == 0f ? 0f : d.X / s.X, s.Y == 0f ? 0f : d.Y / s.Y);
    }
}

/// <summary>Fades and locks a UI subtree: alpha multiplies everything drawn below it; not
/// <see cref="Interactable"/> makes its selectables read as disabled; not <see cref="BlocksRaycasts"/> lets the
/// pointer through to what lies behind.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one stop counting.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the element's descendants to its rectangle (scroll views, the dropdown's list). The element's
/// own graphic is drawn unless <see cref="ShowGraphic"/> is false; the pointer only hits descendants inside it.</summary>
public sealed class Mask : Component
{
    public bool ShowGraphic { get; set; } = true;
}

/// <summary>One element as laid out for this frame: its rectangle, graphic, clip and group state.</summary>
internal struct UiNode
{
    public UiRect Rect;
    public UiGraphic? Graphic;
    public Selectable? Selectable;
    public int Clip;
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
    public bool DrawGraphic;
}
