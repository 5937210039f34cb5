using System.Numerics;

namespace Tervalor.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part shows, after <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A quarter turn about a corner (<see cref="FillOrigin"/> Bottom = bottom left, then clockwise).</summary>
    Radial90,

    /// <summary>A half turn about the middle of an edge (Bottom, Left, Top, Right).</summary>
    Radial180,

    /// <summary>A full turn about the centre, starting at an edge (Bottom, Right, Top, Left).</summary>
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: Left or Right; vertical: Bottom or Top; radial: see
/// <see cref="FillMethod"/>.</summary>
public enum FillOrigin
{
    Bottom = 0,
    Left = 1,
    Top = 2,
    Right = 3,
}

/// <summary>
/// A picture (or, without a sprite, a plain colour) over the element's rectangle. <see cref="FillAmount"/> with
/// <see cref="ImageType.Filled"/> shows part of it (cooldown slots, power and experience bars, radial timers).
/// </summary>
public sealed class Image : UiGraphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;

    /// <summary>Radial fills turn clockwise (as seen on screen) from the origin; false: counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0 … 1; values outside are clamped, NaN reads as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fit the sprite inside the rectangle keeping its proportions (simple and filled).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sprite pixels per UI unit for sliced borders (2 halves the borders).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Draw the middle of a sliced image.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>The sprite's name, or null (what the game compares: "SqEmpty").</summary>
    public string? SpriteName => Sprite?.Name;

    internal override void Draw(ref UiDrawContext context, in UiNode node)
    {
        var tint = Color * StateTint;
        tint = tint.WithAlpha(tint.A * node.Alpha);
        if (tint.A <= 0f)
            return;
        var r = node.Rect.CanvasRect;
        var uvMin = Sprite?.UvMin ?? Vector2.Zero;
        var uvMax = Sprite?.UvMax ?? Vector2.One;
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced)
            r = ImageGeometry.FitAspect(r, (float)Sprite.Width / Math.Max(1, Sprite.Height));
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                ImageGeometry.Sliced(ref context, r, Sprite, Sprite.Border / Math.Max(0.0001f, PixelsPerUnitMultiplier),
                    FillCenter, tint, node.Clip, node.Rect.LayoutScale);
                break;
            case ImageType.Filled:
                ImageGeometry.Filled(ref context, r, Sprite, uvMin, uvMax, FillMethod, FillOrigin, FillClockwise,
                    fillAmount, tint, node.Clip);
                break;
            default:
                context.Rect(r, Sprite, uvMin, uvMax, tint, node.Clip);
                break;
        }
    }
}
