using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Raylib;
using Tervalor.Engine.Rendering;

namespace Tervalor.Desktop.Showcase;

/// <summary>
/// The "BackendShowcase" scene: what the desktop backend can draw, kept for the window tests and the frame-time
/// benchmark. The world is real scene objects (camera, sprite renderers); the widgets are drawn by the showcase's
/// own draw source.
/// </summary>
public static class BackendShowcase
{
    /// <summary>Extra sprites made for the benchmark (0 in the scene players and tests see).</summary>
    public static int ExtraSprites { get; set; }

    public static void Register(Host host, RaylibBackend? backend)
    {
        host.Scenes.Register(ShowcaseLayout.SceneName, h => Build(h, backend));
        if (backend != null && !backend.DrawSources.OfType<ShowcaseDrawSource>().Any())
            backend.DrawSources.Add(new ShowcaseDrawSource());
    }

    private static void Build(Host h, RaylibBackend? backend)
    {
        if (backend is { IsOpen: true }) ShowcaseArt.Register(backend.Textures);

        var cameraObject = new SceneObject(h, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = ShowcaseLayout.OrthoSize;
        camera.BackgroundColor = EngineFrame.ToColor(ShowcaseLayout.Sky);
        cameraObject.Transform.Position = new Vector3(0, ShowcaseLayout.CameraY, -10);

        var root = new SceneObject(h, "Showcase");
        var driver = root.AddComponent<ShowcaseDriver>();
        driver.Camera = cameraObject;

        // Ground: a white picture stretched into a strip whose top edge is at the battlefield's height.
        Sprite? white = h.Resources.LoadSprite(ShowcaseArt.White);
        float height = ShowcaseLayout.GroundTop + 9f;
        var ground = Sprite(h, root, "Ground", white, new Vector2(0, ShowcaseLayout.GroundTop - height / 2), 0,
            new Vector2(80f / 0.0625f, height / 0.0625f), ShowcaseLayout.Ground, -10);
        _ = ground;

        // Arrows: plain, rotated, spinning, mirrored by a negative x scale, mirrored and scaled and see-through.
        Sprite? arrow = h.Resources.LoadSprite(ShowcaseArt.Arrow);
        Sprite(h, root, "Arrow", arrow, new(-6, -1.6f), 0, new(2, 2), ShowcaseLayout.Red, 0);
        Sprite(h, root, "ArrowTurned", arrow, new(-3, -1.6f), 30, new(2, 2), ShowcaseLayout.Red, 0);
        driver.Spinner = Sprite(h, root, "ArrowSpinning", arrow, new(0, -1.6f), 0, new(2, 2), ShowcaseLayout.Amber, 0);
        Sprite(h, root, "ArrowMirrored", arrow, new(3, -1.6f), 0, new(-2, 2), ShowcaseLayout.Red, 0);
        Sprite(h, root, "ArrowMirroredBig", arrow, new(6, -1.6f), -30, new(-2.4f, 2.4f), new Rgba(255, 255, 255, 160), 0);

        // Extra sprites for the benchmark, behind the showcase's own.
        Sprite? box = h.Resources.LoadSprite(ShowcaseArt.Box);
        var rng = new Random(7);
        for (int i = 0; i < ExtraSprites; i++)
        {
            var at = new Vector2(rng.NextSingle() * 24f - 12f, rng.NextSingle() * 8f - 4.5f);
            bool isBox = i % 2 == 0;
            driver.Crowd.Add(Sprite(h, root, "Extra", isBox ? box : arrow, at, rng.NextSingle() * 360f,
                new Vector2(isBox ? 0.7f : 0.35f), i % 3 == 0 ? ShowcaseLayout.Steel : Rgba.White, -5));
        }
    }

    private static SceneObject Sprite(Host h, SceneObject parent, string name, Sprite? sprite, Vector2 at, float degrees,
        Vector2 scale, Rgba color, int order)
    {
        var o = new SceneObject(h, name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        o.Transform.LocalScale = new Vector3(scale, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = EngineFrame.ToColor(color);
        r.SortingOrder = order;
        return o;
    }
}

/// <summary>Moves the show on and takes the engine's input: the camera swings, one arrow spins, the crowd turns. Game time, so pausing freezes it.</summary>
public sealed class ShowcaseDriver : Component
{
    public SceneObject? Camera;
    public SceneObject? Spinner;
    public readonly List<SceneObject> Crowd = [];

    public float ShowTime { get; private set; }

    public string FieldText { get; private set; } = ShowcaseLayout.FieldText;

    public int ButtonPresses { get; private set; }

    private bool buttonHeld;

    protected override void OnFrame()
    {
        ShowTime += Time.DeltaTime;
        React();
        if (Camera != null)
            Camera.Transform.Position = new Vector3(MathF.Sin(ShowTime * 0.6f) * ShowcaseLayout.CameraSwing, ShowcaseLayout.CameraY, -10);
        if (Spinner != null) Spinner.Transform.LocalEulerAngles = new Vector3(0, 0, ShowTime * 90f);
        float turn = Time.DeltaTime * 40f;
        foreach (SceneObject o in Crowd)
        {
            Vector3 e = o.Transform.LocalEulerAngles;
            o.Transform.LocalEulerAngles = e with { Z = e.Z + turn };
        }
    }

    /// <summary>
    /// The field takes typing and the button takes clicks from the engine's input state, as the real widgets will,
    /// so a window test that drives the window with xdotool checks the whole way from raylib to a component.
    /// </summary>
    private void React()
    {
        var input = Host.Input;
        string before = FieldText;
        FieldText += input.TextTyped;
        if (input.GetKeyDownOrRepeat(Tervalor.Engine.Input.Key.Backspace) && FieldText.Length > 0) FieldText = FieldText[..^1];
        if (FieldText != before) Log.Info($"Showcase field: {FieldText}");
        if (input.BackPressed) Log.Info("Showcase back key");

        float uiScale = Host.Screen.Height / ViewLayout.ReferenceHeight;
        Vector2 p = input.PointerPosition / uiScale;
        var (min, max) = ShowcaseLayout.Button;
        bool over = p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
        if (input.PointerDown && over) buttonHeld = true;
        if (input.PointerUp)
        {
            if (buttonHeld && over)
            {
                ButtonPresses++;
                Log.Info($"Showcase button pressed {ButtonPresses}");
            }
            buttonHeld = false;
        }
    }
}
