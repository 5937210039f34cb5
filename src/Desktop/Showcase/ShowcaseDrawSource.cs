/*
 * Turns the driver's show time, press count and field text into quads and text items, from scratch
 * on each Collect call. Collect first finds the driver among the scene's roots and acquires the
 * textures, then emits the particles in the world pass and hands over to DrawUi for the screen
 * pass. What lasts between calls is the cached driver, the texture ids and one scratch buffer that
 * the geometry helpers fill and the caller empties at once.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Showcase;

/// <summary>
/// Draws the showcase's widgets and its particle burst straight into the draw list while the scene holds a
/// <see cref="ShowcaseDriver"/>; the world comes from the scene's own sprite renderers and camera.
/// </summary>
public sealed class ShowcaseDrawSource : IDrawSource
{
    /// <summary>
    /// Shared by NineSlice and the radial fill, so each result must be added to the list before the
    /// next geometry call overwrites it. Nine entries are enough for a full nine-slice.
    /// </summary>
    private readonly QuadVertices[] scratch = new QuadVertices[9];
    /// <summary>
    /// A negative disc means none of the three ids has been acquired yet; panel and box are valid
    /// only once disc is.
    /// </summary>
    private int disc = -1, panel, box;
    private ShowcaseDriver? driver;

    public void Collect(Host host, RaylibBackend backend, DrawList list)
    {
        if (driver == null || driver.IsDestroyed)
        {
            // Drops the destroyed driver first: with no roots the loop never assigns, and the null
            // check below would let the stale one through.
            driver = null;
            // Only components on the root objects themselves are looked at, so a driver on a child
            // object is not found.
            foreach (SceneObject root in host.ActiveScene.GetRoots())
                if ((driver = root.GetComponent<ShowcaseDriver>()) != null) break;
            if (driver == null) return;
        }
        if (disc < 0)
        {
            // Acquire looks the pictures up by name, so they must be registered first. Register
            // returns early if they are already there.
            ShowcaseArt.Register(backend.Textures);
            disc = backend.Textures.Acquire(ShowcaseArt.Disc);
            panel = backend.Textures.Acquire(ShowcaseArt.Panel);
            box = backend.Textures.Acquire(ShowcaseArt.Box);
        }
        float t = driver.ShowTime;

        // A particle burst every two seconds; the screenshot at 1.5 s catches a young one.
        float age = (t + 1f) % 2f;
        var origin = new Vector2(-1, -2.4f);
        for (int i = 0; i < 40; i++)
        {
            // Each particle turns about 137.5 degrees from the last, which spreads the 40 evenly
            // without visible spokes.
            float a = i * 2.39996f;
            // The remainder runs from 0 to 10, giving speeds from 1.5 to 3.5; i = 1 gives 37 % 11
            // = 4, so 2.3. Nothing is random, so equal show times give equal pictures.
            float speed = 1.5f + (i * 37 % 11) / 5f;
            // Position is computed directly from age, so no particle state is kept and skipped
            // frames do no harm.
            Vector2 p = origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed * age + new Vector2(0, -1.2f * age * age);
            // Falls from 1 to 0 over 1.6 s, leaving the last 0.4 s of each cycle empty. At t = 1.5
            // the age is 0.5 and life is 0.6875.
            float life = Math.Clamp(1f - age / 1.6f, 0f, 1f);
            if (life <= 0) continue;
            var col = Rgba.FromFloats(1f, 0.83f * life + 0.17f, 0.3f * life, life);
            list.AddQuad(DrawPass.World, SortKey.World(5, 0), disc,
                SpriteGeometry.World(SpriteGeometry.Trs(p, 0, new(0.25f + 0.2f * (1 - life))), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.One), col);
        }

        DrawUi(list, driver);
    }

    private void DrawUi(DrawList list, ShowcaseDriver driver)
    {
        // Passed by ref through the helpers so that every item gets its own rising sort number;
        // call order therefore decides that a label follows its background.
        int order = 0;
        var (pMin, pMax) = ShowcaseLayout.TextPanel;
        NineSlice(list, ref order, pMin, pMax, ShowcaseLayout.Panel with { A = 217 });
        float y = pMin.Y + 24;
        for (int i = 0; i < 3; i++)
        {
            TextItem text = list.AddText(DrawPass.Screen, SortKey.Screen(0, order++));
            text.Text = ShowcaseLayout.TextLines[i];
            text.FontSize = ShowcaseLayout.TextSizes[i];
            text.Position = new(pMin.X + 24, y);
            text.Size = new(pMax.X - pMin.X - 48, ShowcaseLayout.TextSizes[i] * 1.2f);
            text.Color = Rgba.White;
            // Advances by more than the 1.2 box height, so lines cannot overlap: tops fall at 64,
            // 110 and 186.
            y += ShowcaseLayout.TextSizes[i] * 1.25f + 16;
        }
        Label(list, ref order, "Türkçe: ğüşıöç İĞÜŞ — Ünité", new(pMin.X + 24, pMax.Y - 64), new(pMax.X - 24, pMax.Y - 24), 32, ShowcaseLayout.Amber, TextAlign.Start);

        var (tMin, tMax) = ShowcaseLayout.TintedImage;
        list.AddQuad(DrawPass.Screen, SortKey.Screen(0, order++), box, QuadVertices.Rect(tMin, tMax, Vector2.Zero, Vector2.One), ShowcaseLayout.TintGreen);

        var (rMin, rMax) = ShowcaseLayout.RadialImage;
        // A faint backing square, added before the fill so that the quarter left empty by the 0.75
        // amount still shows.
        list.AddQuad(DrawPass.Screen, SortKey.Screen(0, order++), TextureCache.White, QuadVertices.Rect(rMin, rMax, Vector2.Zero, Vector2.One), new Rgba(0, 0, 0, 90));
        int n = FillGeometry.Fill(rMin, rMax, Vector2.Zero, Vector2.One, FillMethod.Radial360, FillOrigin.Top,
            ShowcaseLayout.RadialAmount, clockwise: true, scratch);
        for (int i = 0; i < n; i++) list.AddQuad(DrawPass.Screen, SortKey.Screen(0, order++), TextureCache.White, scratch[i], ShowcaseLayout.Amber);

        var (bMin, bMax) = ShowcaseLayout.Button;
        NineSlice(list, ref order, bMin, bMax, driver.ButtonPresses > 0 ? ShowcaseLayout.Pressed : ShowcaseLayout.Amber);
        Label(list, ref order, driver.ButtonPresses > 0 ? $"Button ×{driver.ButtonPresses}" : "Button", bMin, bMax, 40, Rgba.Black, TextAlign.Center);

        var (dMin, dMax) = ShowcaseLayout.Dropdown;
        NineSlice(list, ref order, dMin, dMax, ShowcaseLayout.Steel);
        Label(list, ref order, "Option B", dMin + new Vector2(24, 0), dMax, 36, Rgba.White, TextAlign.Start);
        Label(list, ref order, "▼", dMin, dMax - new Vector2(24, 0), 28, Rgba.White, TextAlign.End);

        var (iMin, iMax) = ShowcaseLayout.InputField;
        NineSlice(list, ref order, iMin, iMax, Rgba.White);
        Label(list, ref order, driver.FieldText, iMin + new Vector2(24, 0), iMax, 36, Rgba.Black, TextAlign.Start);
    }

    private void NineSlice(DrawList list, ref int order, Vector2 min, Vector2 max, Rgba tint)
    {
        int n = FillGeometry.NineSlice(min, max, Vector2.Zero, Vector2.One, new(48, 48), ShowcaseArt.PanelBorder, 1f, true, scratch);
        // Stops at n, since entries past it may still hold quads from an earlier call.
        for (int i = 0; i < n; i++) list.AddQuad(DrawPass.Screen, SortKey.Screen(0, order++), panel, scratch[i], tint);
    }

    private static void Label(DrawList list, ref int order, string s, Vector2 min, Vector2 max, float size, Rgba color, TextAlign h)
    {
        TextItem text = list.AddText(DrawPass.Screen, SortKey.Screen(0, order++));
        text.Text = s;
        text.FontSize = size;
        text.Position = min;
        text.Size = max - min;
        text.Horizontal = h;
        text.Vertical = TextAlign.Center;
        text.Color = color;
    }
}
