using System.Numerics;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Showcase;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>The showcase's own pictures, drawn in code so that its look does not depend on the art.</summary>
public static class ShowcaseArt
{
    public const string Arrow = "Showcase/arrow";
    public const string Disc = "Showcase/disc";
    public const string Panel = "Showcase/panel";
    public const string Box = "Showcase/box";
    public const string White = "Showcase/white";

    public static void Register(TextureCache textures)
    {
        if (textures.Contains(White)) return;
        textures.Register(White, GenImageColor(8, 8, Color.White));

        // An arrow pointing right: shows rotation and mirroring at a glance. 128 px per unit, like the art.
        var arrow = GenImageColor(128, 64, Color.Blank);
        var outline = new Color(60, 16, 16, 255);
        ImageDrawRectangle(ref arrow, 4, 20, 76, 24, outline);
        ImageDrawTriangle(ref arrow, new Vector2(72, 2), new Vector2(72, 62), new Vector2(126, 32), outline);
        ImageDrawRectangle(ref arrow, 8, 24, 70, 16, Color.White);
        ImageDrawTriangle(ref arrow, new Vector2(76, 10), new Vector2(76, 54), new Vector2(118, 32), Color.White);
        textures.Register(Arrow, arrow);

        var disc = GenImageColor(32, 32, Color.Blank);
        ImageDrawCircle(ref disc, 16, 16, 15, Color.White);
        textures.Register(Disc, disc);

        // Rounded panel with 12 px borders for nine-slicing.
        var panel = GenImageColor(48, 48, Color.Blank);
        ImageDrawCircle(ref panel, 12, 12, 12, Color.White);
        ImageDrawCircle(ref panel, 35, 12, 12, Color.White);
        ImageDrawCircle(ref panel, 12, 35, 12, Color.White);
        ImageDrawCircle(ref panel, 35, 35, 12, Color.White);
        ImageDrawRectangle(ref panel, 12, 0, 24, 48, Color.White);
        ImageDrawRectangle(ref panel, 0, 12, 48, 24, Color.White);
        textures.Register(Panel, panel);

        var box = GenImageColor(64, 64, new Color(40, 40, 40, 255));
        ImageDrawRectangle(ref box, 4, 4, 56, 56, Color.White);
        textures.Register(Box, box);
    }

    /// <summary>Left, bottom, right, top, in pixels of the panel picture.</summary>
    public static readonly Vector4 PanelBorder = new(12, 12, 12, 12);
}
