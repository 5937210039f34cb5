using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Showcase;

/// <summary>
/// Draws the showcase straight into the draw list while the scene holds a <see cref="ShowcaseDriver"/>.
/// </summary>
public sealed class ShowcaseDrawSource : IDrawSource
{
    private readonly QuadVertices[] scratch = new QuadVertices[9];
    private Vector2[] benchPositions = [];
    private float[] benchSpin = [];
    private int arrow = -1, disc, panel, box;
    private ShowcaseDriver? driver;
    private string fieldText = ShowcaseLayout.FieldText;
    private int buttonPresses;
    private bool buttonHeld;

    public void Collect(Host host, RaylibBackend backend, DrawList list)
    {
        if (driver == null || driver.IsDestroyed)
        {
            driver = null;
            foreach (SceneObject root in host.ActiveScene.GetRoots())
                if ((driver = root.GetComponent<ShowcaseDriver>()) != null) break;
            if (driver == null) return;
        }
        if (arrow < 0)
        {
            ShowcaseArt.Register(backend.Textures);
            arrow = backend.Textures.Acquire(ShowcaseArt.Arrow);
            disc = backend.Textures.Acquire(ShowcaseArt.Disc);
            panel = backend.Textures.Acquire(ShowcaseArt.Panel);
            box = backend.Textures.Acquire(ShowcaseArt.Box);
        }
        if (benchPositions.Length != driver.ExtraSprites) MakeBenchSprites(driver.ExtraSprites);

        React(host, backend.LastInput);
        float t = driver.ShowTime;
        backend.Background = ShowcaseLayout.Sky;
        backend.Camera = new CameraPose(new Vector2(MathF.Sin(t * 0.6f) * ShowcaseLayout.CameraSwing, ShowcaseLayout.CameraY),
            ShowcaseLayout.OrthoSize, 0);

        // Ground: a wide strip whose top edge is at the battlefield's height.
        list.AddQuad(DrawPass.World, SortKey.World(-10, 0), TextureCache.White,
            QuadVertices.Rect(new(-40, -9), new(40, ShowcaseLayout.GroundTop), Vector2.Zero, Vector2.One), ShowcaseLayout.Ground);

        // Extra sprites for the benchmark, behind the showcase's own.
        for (int i = 0; i < benchPositions.Length; i++)
        {
            var m = SpriteGeometry.Trs(benchPositions[i], benchSpin[i] + t * 40f, new Vector2(0.35f));
            list.AddQuad(DrawPass.World, SortKey.World(-5, 0), i % 2 == 0 ? box : arrow,
                SpriteGeometry.World(m, new(1, i % 2 == 0 ? 1 : 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.One),
                i % 3 == 0 ? ShowcaseLayout.Steel : Rgba.White);
        }

        // Arrows: plain, rotated, spinning, mirrored by a negative x scale, mirrored and scaled.
        AddArrow(list, new(-6, -1.6f), 0, Vector2.One, ShowcaseLayout.Red);
        AddArrow(list, new(-3, -1.6f), 30, Vector2.One, ShowcaseLayout.Red);
        AddArrow(list, new(0, -1.6f), t * 90f, Vector2.One, ShowcaseLayout.Amber);
        AddArrow(list, new(3, -1.6f), 0, new(-1, 1), ShowcaseLayout.Red);
        AddArrow(list, new(6, -1.6f), -30, new(-1.2f, 1.2f), new Rgba(255, 255, 255, 160));

        // A particle burst every two seconds; the screenshot at 1.5 s catches a young one.
        float age = (t + 1f) % 2f;
        var origin = new Vector2(-1, -2.4f);
        for (int i = 0; i < 40; i++)
        {
            float a = i * 2.39996f;
            float speed = 1.5f + (i * 37 % 11) / 5f;
            Vector2 p = origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed * age + new Vector2(0, -1.2f * age * age);
            float life = Math.Clamp(1f - age / 1.6f, 0f, 1f);
            if (life <= 0) continue;
            var col = Rgba.FromFloats(1f, 0.83f * life + 0.17f, 0.3f * life, life);
            list.AddQuad(DrawPass.World, SortKey.World(5, 0), disc,
                SpriteGeometry.World(SpriteGeometry.Trs(p, 0, new(0.25f + 0.2f * (1 - life))), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.One), col);
        }

        DrawUi(list);
    }

    /// <summary>
    /// The field takes typing and the button takes clicks straight from the backend's input, so a window test
    /// can drive the real window with xdotool and see both on screen and in the log.
    /// </summary>
    private void React(Host host, InputFrame input)
    {
        string before = fieldText;
        if (input.Typed.Length > 0) fieldText += input.Typed.ToString();
        if ((input.Edits & EditKeys.Backspace) != 0 && fieldText.Length > 0) fieldText = fieldText[..^1];
        if (fieldText != before) host.Log.Info($"Showcase field: {fieldText}");
        if (input.BackPressed) host.Log.Info("Showcase back key");

        var (bMin, bMax) = ShowcaseLayout.Button;
        bool over = input.PointerUi.X >= bMin.X && input.PointerUi.X <= bMax.X && input.PointerUi.Y >= bMin.Y && input.PointerUi.Y <= bMax.Y;
        if (input.PointerPressed && over) buttonHeld = true;
        if (input.PointerReleased)
        {
            if (buttonHeld && over)
            {
                buttonPresses++;
                host.Log.Info($"Showcase button pressed {buttonPresses}");
            }
            buttonHeld = false;
        }
    }

    private void MakeBenchSprites(int n)
    {
        var rng = new Random(7);
        benchPositions = new Vector2[n];
        benchSpin = new float[n];
        for (int i = 0; i < n; i++)
        {
            benchPositions[i] = new Vector2(rng.NextSingle() * 24f - 12f, rng.NextSingle() * 8f - 4.5f);
            benchSpin[i] = rng.NextSingle() * 360f;
        }
    }

    private void AddArrow(DrawList list, Vector2 at, float degrees, Vector2 scale, Rgba tint) =>
        list.AddQuad(DrawPass.World, SortKey.World(0, 0), arrow,
            SpriteGeometry.World(SpriteGeometry.Trs(at, degrees, scale), new(2, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.One), tint);

    private void DrawUi(DrawList list)
    {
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
            y += ShowcaseLayout.TextSizes[i] * 1.25f + 16;
        }
        Label(list, ref order, "Türkçe: ğüşıöç İĞÜŞ — Ünité", new(pMin.X + 24, pMax.Y - 64), new(pMax.X - 24, pMax.Y - 24), 32, ShowcaseLayout.Amber, TextAlign.Start);

        var (tMin, tMax) = ShowcaseLayout.TintedImage;
        list.AddQuad(DrawPass.Screen, SortKey.Screen(0, order++), box, QuadVertices.Rect(tMin, tMax, Vector2.Zero, Vector2.One), ShowcaseLayout.TintGreen);

        var (rMin, rMax) = ShowcaseLayout.RadialImage;
        list.AddQuad(DrawPass.Screen, SortKey.Screen(0, order++), TextureCache.White, QuadVertices.Rect(rMin, rMax, Vector2.Zero, Vector2.One), new Rgba(0, 0, 0, 90));
        int n = FillGeometry.Fill(rMin, rMax, Vector2.Zero, Vector2.One, FillMethod.Radial360, FillOrigin.Top,
            ShowcaseLayout.RadialAmount, clockwise: true, scratch);
        for (int i = 0; i < n; i++) list.AddQuad(DrawPass.Screen, SortKey.Screen(0, order++), TextureCache.White, scratch[i], ShowcaseLayout.Amber);

        var (bMin, bMax) = ShowcaseLayout.Button;
        NineSlice(list, ref order, bMin, bMax, buttonPresses > 0 ? ShowcaseLayout.Pressed : ShowcaseLayout.Amber);
        Label(list, ref order, buttonPresses > 0 ? $"Button ×{buttonPresses}" : "Button", bMin, bMax, 40, Rgba.Black, TextAlign.Center);

        var (dMin, dMax) = ShowcaseLayout.Dropdown;
        NineSlice(list, ref order, dMin, dMax, ShowcaseLayout.Steel);
        Label(list, ref order, "Option B", dMin + new Vector2(24, 0), dMax, 36, Rgba.White, TextAlign.Start);
        Label(list, ref order, "▼", dMin, dMax - new Vector2(24, 0), 28, Rgba.White, TextAlign.End);

        var (iMin, iMax) = ShowcaseLayout.InputField;
        NineSlice(list, ref order, iMin, iMax, Rgba.White);
        Label(list, ref order, fieldText, iMin + new Vector2(24, 0), iMax, 36, Rgba.Black, TextAlign.Start);
    }

    private void NineSlice(DrawList list, ref int order, Vector2 min, Vector2 max, Rgba tint)
    {
        int n = FillGeometry.NineSlice(min, max, Vector2.Zero, Vector2.One, new(48, 48), ShowcaseArt.PanelBorder, 1f, true, scratch);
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
