using System.Numerics;
using Tervalor.Engine.Rendering;

namespace Tervalor.Engine.UI;

/// <summary>Something a UI element draws (an image, a text). One graphic per element; it needs a
/// <see cref="UiRect"/> on its object and an enabled canvas above.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so the element and the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of the selectable that drives this graphic (hover, pressed, disabled); multiplies
    /// <see cref="Color"/> when drawn.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The element's rectangle component.</summary>
    public UiRect UiRect => rect ??= UiRect.Of(SceneObject);

    private UiRect? rect;

    /// <summary>A graphic needs a rectangle to be laid out; one is added if the object has none.</summary>
    protected override void OnCreate() => rect = UiRect.Of(SceneObject);

    /// <summary>Adds the graphic's draw items for its laid-out element.</summary>
    internal abstract void Draw(ref UiDrawContext context, in UiNode node);

    /// <summary>Whether a canvas point hits the graphic; the rectangle by default.</summary>
    internal virtual bool Hits(Vector2 canvasPoint, in UiNode node) => node.Rect.CanvasRect.Contains(canvasPoint);
}

/// <summary>
/// Writes UI items of one canvas into a draw layer: maps canvas layout space (y up) to the layer (screen: UI units
/// with y down from the viewport's top left; world: world units) and keeps the canvas's sort key and clips.
/// </summary>
internal struct UiDrawContext
{
    public DrawLayer Layer;
    public Canvas Canvas;
    public bool World;
    public float ScreenHeight;
    public int SortingOrder;
    public float Depth;
    public int ClipBase;

    /// <summary>Viewport units per canvas unit of a screen canvas (<see cref="Canvas.Scale"/>).</summary>
    public float Scale;

    public readonly Vector2 Map(Vector2 p) => World ? Canvas.ToWorld(p) : new Vector2(p.X * Scale, ScreenHeight - (p.Y * Scale));

    /// <summary>Layer units per canvas unit (for font sizes).</summary>
    public readonly float UnitScale
    {
        get
        {
            if (!World)
                return Scale;
            return MathF.Abs(Canvas.Transform.Placement2D.Scale.Y);
        }
    }

    public readonly int LayerClip(int clip) => clip < 0 ? -1 : ClipBase + clip;

    /// <summary>A rectangle with a texture region: <paramref name="uvTopLeft"/> and <paramref name="uvBottomRight"/>
    /// in texture coordinates (rows down).</summary>
    public readonly void Rect(in RectF r, Sprite? sprite, Vector2 uvTopLeft, Vector2 uvBottomRight, Color tint, int clip)
    {
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        var q = new DrawQuad
        {
            Sprite = sprite,
            P0 = Map(new Vector2(r.X, r.YMax)),
            P1 = Map(new Vector2(r.XMax, r.YMax)),
            P2 = Map(new Vector2(r.XMax, r.Y)),
            P3 = Map(new Vector2(r.X, r.Y)),
            Uv0 = uvTopLeft,
            Uv1 = new Vector2(uvBottomRight.X, uvTopLeft.Y),
            Uv2 = uvBottomRight,
            Uv3 = new Vector2(uvTopLeft.X, uvBottomRight.Y),
            Tint = tint,
            Clip = LayerClip(clip),
        };
        Layer.AddQuad(q, SortingOrder, Depth);
    }

    /// <summary>A triangle (a quad whose last two corners meet), corners and texture coordinates given.</summary>
    public readonly void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Sprite? sprite,
        Color tint, int clip)
    {
        var q = new DrawQuad
        {
            Sprite = sprite,
            P0 = Map(a),
            P1 = Map(b),
            P2 = Map(c),
            P3 = Map(c),
            Uv0 = uvA,
            Uv1 = uvB,
            Uv2 = uvC,
            Uv3 = uvC,
            Tint = tint,
            Clip = LayerClip(clip),
        };
        Layer.AddQuad(q, SortingOrder, Depth);
    }
}
