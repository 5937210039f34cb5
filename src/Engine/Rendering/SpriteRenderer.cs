using System.Numerics;

namespace Tervalor.Engine.Rendering;

/// <summary>A world-space axis-aligned box (of a sprite as drawn, for instance).</summary>
public readonly record struct SpriteBounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;

    public Vector2 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}

/// <summary>
/// Draws a <see cref="Sprite"/> at its scene object's world placement: the sprite's pivot on the object's origin,
/// scaled, turned and mirrored with the world transform (a negative x scale, or a half turn about the vertical
/// axis, mirrors the picture), in the object's <see cref="SortingOrder"/> at its depth z.
/// </summary>
public sealed class SpriteRenderer : Component
{
    internal int registryIndex = -1;

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the picture; alpha fades it (fully transparent draws nothing).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn above every lower order; within one order the smaller depth z is drawn later (nearer).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Mirrors the picture about the pivot, left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture about the pivot, top to bottom.</summary>
    public bool FlipY { get; set; }

    /// <summary>The sprite's name, or null without a sprite (what the game compares: "SqEmpty", a country).</summary>
    public string? SpriteName => Sprite?.Name;

    /// <summary>The box the sprite covers in the world now, or an empty box at the object's position without one.</summary>
    public SpriteBounds Bounds
    {
        get
        {
            if (Sprite == null)
            {
                var p = Transform.Position;
                return new SpriteBounds(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            }
            WorldQuad(out var q);
            var min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
            var max = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
            return new SpriteBounds(min, max);
        }
    }

    protected override void OnEnabled() => Host.Rendering.Register(this);

    protected override void OnDisabled() => Host.Rendering.Unregister(this);

    /// <summary>The quad as drawn now (corners in world units), without the tint check.</summary>
    public void WorldQuad(out DrawQuad quad)
    {
        quad = default;
        var sprite = Sprite;
        if (sprite == null)
            return;
        var m = Transform.WorldMatrix2D;
        BuildQuad(sprite, m, FlipX, FlipY, Color, out quad);
    }

    /// <summary>Corners of <paramref name="sprite"/> with its pivot at the origin of <paramref name="world"/>.</summary>
    internal static void BuildQuad(Sprite sprite, in Matrix3x2 world, bool flipX, bool flipY, Color tint, out DrawQuad quad)
    {
        var ppu = sprite.PixelsPerUnit;
        var w = sprite.Width / ppu;
        var h = sprite.Height / ppu;
        var pivot = sprite.Pivot;
        var left = -pivot.X * w;
        var right = left + w;
        var bottom = -pivot.Y * h;
        var top = bottom + h;
        if (flipX)
            (left, right) = (-left, -right);
        if (flipY)
            (bottom, top) = (-bottom, -top);
        var uvMin = sprite.UvMin;
        var uvMax = sprite.UvMax;
        quad = new DrawQuad
        {
            Sprite = sprite,
            P0 = Vector2.Transform(new Vector2(left, top), world),
            P1 = Vector2.Transform(new Vector2(right, top), world),
            P2 = Vector2.Transform(new Vector2(right, bottom), world),
            P3 = Vector2.Transform(new Vector2(left, bottom), world),
            Uv0 = uvMin,
            Uv1 = new Vector2(uvMax.X, uvMin.Y),
            Uv2 = uvMax,
            Uv3 = new Vector2(uvMin.X, uvMax.Y),
            Tint = tint,
            Clip = -1,
        };
    }

    internal void AddTo(DrawLayer layer)
    {
        var sprite = Sprite;
        // Destroyed this frame (a bomb that burst): gone from the picture already, though it lives to the frame's end.
        if (sprite == null || Color.A <= 0f || destroyQueued)
            return;
        var t = Transform;
        BuildQuad(sprite, t.WorldMatrix2D, FlipX, FlipY, Color, out var quad);
        layer.AddQuad(quad, SortingOrder, t.Position.Z);
    }
}
