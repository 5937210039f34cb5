/*
 * Builds a test scene that exercises the backend's drawing, sound and UI, then keeps it moving.
 * Register only stores a builder. When the scene is opened, Build makes the camera, ground,
 * arrows, optional benchmark crowd, sparks and speaker, and BuildUi adds the widgets. Both hand
 * the objects that must change later to one ShowcaseDriver, whose OnFrame animates them and whose
 * Pressed answers the button. Positions and colours come mostly from ShowcaseLayout, so a change
 * there moves what is drawn here.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Particles;
using Tervalor.Engine.Raylib;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Desktop.Showcase;

/// <summary>
/// The "BackendShowcase" scene: what the desktop backend draws, built from real scene objects (camera, sprite
/// renderers, a particle system, a canvas with widgets) and kept for the window tests and the frame-time benchmark.
/// </summary>
public static class BackendShowcase
{
    /// <summary>Extra sprites made for the benchmark (0 in the scene players and tests see).</summary>
    public static int ExtraSprites { get; set; }

    /// <summary>
    /// The lambda puts off Build until the scene is opened, so backend.IsOpen and ExtraSprites are
    /// read then and not at registration. Set ExtraSprites before the scene loads; a later change
    /// does not touch a scene already built.
    /// </summary>
    public static void Register(Host host, RaylibBackend? backend) =>
        host.Scenes.Register(ShowcaseLayout.SceneName, h => Build(h, backend));

    private static void Build(Host h, RaylibBackend? backend)
    {
        // Must come before the LoadSprite calls below, which ask for these pictures by name. With
        // no open window there are no textures to fill, so the step is skipped and the scene is
        // still built. Building the scene again is harmless, as ShowcaseArt.Register returns early
        // once its white picture is there.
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
        var white = h.Resources.LoadSprite(ShowcaseArt.White);
        // With the top at -2.64 the strip is 6.36 high and centred at -5.82, so it ends at -9,
        // well below the resting view's lower edge of -5.26.
        var height = ShowcaseLayout.GroundTop + 9f;
        // The white picture is 8 px at 128 px per unit, so 0.0625 units wide; dividing by that
        // turns a wanted size into a scale, 80 units giving 1280.
        Sprite(h, root, "Ground", white, new Vector2(0, ShowcaseLayout.GroundTop - height / 2), 0,
            new Vector2(80f / 0.0625f, height / 0.0625f), ShowcaseLayout.Ground, -10);

        // Arrows: plain, rotated, spinning, mirrored by a negative x scale, mirrored and scaled and see-through.
        var arrow = h.Resources.LoadSprite(ShowcaseArt.Arrow);
        Sprite(h, root, "Arrow", arrow, ShowcaseLayout.PlainArrow, 0, new(2, 2), ShowcaseLayout.Red, 0);
        Sprite(h, root, "ArrowTurned", arrow, new(-3, -1.6f), 30, new(2, 2), ShowcaseLayout.Red, 0);
        driver.Spinner = Sprite(h, root, "ArrowSpinning", arrow, new(0, -1.6f), 0, new(2, 2), ShowcaseLayout.Amber, 0);
        Sprite(h, root, "ArrowMirrored", arrow, ShowcaseLayout.MirroredArrow, 0, new(-2, 2), ShowcaseLayout.Red, 0);
        Sprite(h, root, "ArrowMirroredBig", arrow, new(6, -1.6f), -30, new(-2.4f, 2.4f), new Rgba(255, 255, 255, 160), 0);

        // Extra sprites for the benchmark, behind the showcase's own.
        var box = h.Resources.LoadSprite(ShowcaseArt.Box);
        // The fixed seed gives the same crowd on every run, so benchmark figures can be compared.
        // Each sprite takes three numbers in the order x, y, angle; another draw in between would
        // shift all that follow.
        var rng = new Random(7);
        for (var i = 0; i < ExtraSprites; i++)
        {
            // x runs from -12 to 12 and y from -4.5 to 3.5.
            var at = new Vector2(rng.NextSingle() * 24f - 12f, rng.NextSingle() * 8f - 4.5f);
            var isBox = i % 2 == 0;
            // Box and arrow come out equally wide: 64 px is 0.5 units, times 0.7, and 128 px is 1
            // unit, times 0.35, both 0.35. Shape goes by twos and colour by threes, so all four
            // pairings occur: 0 is a steel box, 1 a white arrow, 2 a white box, 3 a steel arrow.
            driver.Crowd.Add(Sprite(h, root, "Extra", isBox ? box : arrow, at, rng.NextSingle() * 360f,
                new Vector2(isBox ? 0.7f : 0.35f), i % 3 == 0 ? ShowcaseLayout.Steel : Rgba.White, -5));
        }

        // A burst of sparks every two seconds, falling and fading.
        var sparks = new SceneObject(h, "Sparks", root);
        sparks.Transform.LocalPosition = new Vector3(-1, -2.4f, 0);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = h.Resources.LoadSprite(ShowcaseArt.Disc);
            p.Duration = 2f;
            p.Looping = true;
            // No steady stream, so the burst below is the sole source of sparks.
            p.EmissionRate = 0;
            p.Bursts = [new ParticleBurst(1.2f, 40)]; // the screenshots at 1.5 s catch a young burst
            // Sparks born at 1.2 s are gone by 2.8 s at the latest, before the next burst at 3.2
            // s, so bursts do not mix.
            p.StartLifetime = new FloatRange(1.2f, 1.6f);
            p.StartSpeed = new FloatRange(1.5f, 3.5f);
            p.StartSize = new FloatRange(0.25f, 0.4f);
            p.ConeAngle = 180f;
            p.GravityModifier = 0.25f;
            p.ColorOverLifetime = new ColorGradient((0f, new Color(1f, 0.95f, 0.5f)), (1f, new Color(1f, 0.3f, 0f, 0f)));
            p.SortingOrder = 5;
            p.RandomSeed = 7;
        });

        // Sound: music that loops (a stream) and a click per press (overlapping one-shots).
        var speaker = new SceneObject(h, "Speaker", root).AddComponent<AudioSource>();
        speaker.Clip = h.Resources.LoadSound("Sounds/bgmusic");
        speaker.Loop = true;
        speaker.Volume = 0.3f;
        driver.Speaker = speaker;
        driver.Click = h.Resources.LoadSound("Sounds/click1");

        BuildUi(h, driver);
    }

    private static void BuildUi(Host h, ShowcaseDriver driver)
    {
        var loaded = h.Resources.LoadSprite(ShowcaseArt.Panel);
        // A second Sprite on the same handle carries the nine-slice border, leaving the loaded one
        // as it was. When the picture could not be loaded, panel stays null and is passed on as
        // null.
        var panel = loaded == null ? null : new Sprite(loaded.Path, loaded.Width, loaded.Height)
        {
            Handle = loaded.Handle,
            Border = ShowcaseArt.PanelBorder,
        };
        var canvas = UiBuild.Canvas(h, "Canvas");
        var c = canvas.SceneObject;

        var textPanel = UiBuild.Panel(c, "TextPanel", EngineFrame.ToColor(ShowcaseLayout.Panel with { A = 217 }), panel);
        Place(textPanel.UiRect, ShowcaseLayout.TextPanel);
        // Distance from the panel's top to the next line. Each line adds 1.25 times its size plus
        // 16, so the three start at 24, 70 and 146.
        float y = 24;
        for (var i = 0; i < 3; i++)
        {
            var t = UiBuild.Text(textPanel.SceneObject, $"Text{ShowcaseLayout.TextSizes[i]}", ShowcaseLayout.TextLines[i], ShowcaseLayout.TextSizes[i]);
            t.Color = Color.White;
            t.Wrap = false;
            // Offsets count upwards from the top left corner, hence the minus. The panel is 660
            // wide, so 612 leaves 24 on either side.
            t.UiRect.Place(new Vector2(0, 1), new Vector2(24, -y), new Vector2(612, ShowcaseLayout.TextSizes[i] * 1.2f), new Vector2(0, 1));
            y += ShowcaseLayout.TextSizes[i] * 1.25f + 16;
        }
        var letters = UiBuild.Text(textPanel.SceneObject, "Letters", "Türkçe: ğüşıöç İĞÜŞ — Ünité", 32);
        letters.Color = EngineFrame.ToColor(ShowcaseLayout.Amber);
        letters.Wrap = false;
        letters.UiRect.Place(new Vector2(0, 0), new Vector2(24, 24), new Vector2(612, 40), new Vector2(0, 0));

        var tinted = UiBuild.Image(c, "TintedImage", h.Resources.LoadSprite(ShowcaseArt.Box));
        tinted.Color = EngineFrame.ToColor(ShowcaseLayout.TintGreen);
        Place(tinted.UiRect, ShowcaseLayout.TintedImage);

        var radialBack = UiBuild.Image(c, "RadialBack");
        radialBack.Color = new Color(0, 0, 0, 90 / 255f);
        // Same rectangle as the radial image that follows, so the dark backing shows through the
        // quarter left unfilled.
        Place(radialBack.UiRect, ShowcaseLayout.RadialImage);
        var radial = UiBuild.Image(c, "RadialImage", h.Resources.LoadSprite(ShowcaseArt.White));
        radial.Color = EngineFrame.ToColor(ShowcaseLayout.Amber);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = FillOrigin.Top;
        radial.FillClockwise = true;
        radial.FillAmount = ShowcaseLayout.RadialAmount;
        Place(radial.UiRect, ShowcaseLayout.RadialImage);

        var scroll = UiBuild.ScrollView(c, "ScrollView");
        Place(scroll.UiRect(), ShowcaseLayout.ScrollView);
        var content = scroll.Content!;
        var viewSize = ShowcaseLayout.ScrollView.Max - ShowcaseLayout.ScrollView.Min;
        // The content is 600 wide in a view of 260, which leaves 340 for the mask to cut off.
        content.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(ShowcaseLayout.ScrollContentWidth, viewSize.Y), new Vector2(0, 1));
        var strip = UiBuild.Image(content.SceneObject, "Strip", h.Resources.LoadSprite(ShowcaseArt.Box));
        strip.Color = EngineFrame.ToColor(ShowcaseLayout.Red);
        strip.UiRect.Stretch();

        var button = UiBuild.Button(c, "Button", "Button", panel, 40);
        button.Image!.Color = EngineFrame.ToColor(ShowcaseLayout.Amber);
        button.Image.Type = ImageType.Sliced;
        button.Colors = button.Colors with { Normal = Color.White, Highlighted = new Color(1, 0.95f, 0.85f) };
        button.SceneObject.FindChild("Text")!.GetComponent<Text>()!.Color = Color.Black;
        Place(button.UiRect(), ShowcaseLayout.Button);
        button.OnClick.AddListener(() => driver.Pressed(button));

        var dropdown = UiBuild.Dropdown(c, "Dropdown", 36);
        dropdown.Image!.Color = EngineFrame.ToColor(ShowcaseLayout.Steel);
        dropdown.Image.Sprite = panel;
        dropdown.Image.Type = ImageType.Sliced;
        dropdown.AddOptions(["Option A", "Option B", "Option C"]);
        // Set before the listener is added, so the starting choice is not logged; the field's text
        // below follows the same order.
        dropdown.Value = 1;
        dropdown.OnValueChanged.AddListener(v => driver.Log.Info($"Showcase dropdown: {dropdown.SelectedText}"));
        Place(dropdown.UiRect(), ShowcaseLayout.Dropdown);

        var field = UiBuild.InputField(c, "InputField", "Name", 36);
        field.Image!.Color = Color.White;
        field.Image.Sprite = panel;
        field.Image.Type = ImageType.Sliced;
        field.TextComponent!.Color = Color.Black;
        field.Caret!.Color = Color.Black;
        field.Text = ShowcaseLayout.FieldText;
        field.OnValueChanged.AddListener(v => driver.Log.Info($"Showcase field: {v}"));
        Place(field.UiRect(), ShowcaseLayout.InputField);
        driver.Field = field;
    }

    /// <summary>
    /// The full type name is needed: inside this class a bare UiRect in an expression means this
    /// method.
    /// </summary>
    private static UiRect UiRect(this Component c) => Engine.UI.UiRect.Of(c.SceneObject);

    /// <summary>Places a rectangle given in reference units from the top left (y down).</summary>
    private static void Place(UiRect rect, (Vector2 Min, Vector2 Max) r) =>
        rect.Place(new Vector2(0, 1), new Vector2(r.Min.X, -r.Min.Y), r.Max - r.Min, new Vector2(0, 1));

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

/// <summary>Moves the show on: the camera swings, one arrow spins, the crowd turns. Game time, so pausing freezes it.</summary>
public sealed class ShowcaseDriver : Component
{
    public SceneObject? Camera;
    public SceneObject? Spinner;
    public InputField? Field;
    public AudioSource? Speaker;
    public SoundClip? Click;
    public readonly List<SceneObject> Crowd = [];

    /// <summary>
    /// Seconds of game time since this driver began; a newly built scene has a new driver and
    /// starts from 0.
    /// </summary>
    public float ShowTime { get; private set; }

    public int ButtonPresses { get; private set; }

    public void Pressed(Button button)
    {
        ButtonPresses++;
        if (Click != null) Speaker?.PlayOneShot(Click, 1f);
        button.Image!.Color = EngineFrame.ToColor(ShowcaseLayout.Pressed);
        // The lookup relies on the button's label being a child named "Text", as BuildUi does;
        // renaming it would make this throw.
        button.SceneObject.FindChild("Text")!.GetComponent<Text>()!.Value = $"Button ×{ButtonPresses}";
        Log.Info($"Showcase button pressed {ButtonPresses}");
    }

    protected override void OnFrame()
    {
        ShowTime += Time.DeltaTime;
        if (Host.Input.BackPressed) Log.Info("Showcase back key");
        // Position comes from the total time, so it does not depend on the frame rate. CameraX
        // gives 0 until 2.5 s and first reaches its full 1.5 at about 5.1 s.
        if (Camera != null)
            Camera.Transform.Position = new Vector3(ShowcaseLayout.CameraX(ShowTime), ShowcaseLayout.CameraY, -10);
        // A quarter turn a second, so 135 degrees at 1.5 s.
        if (Spinner != null) Spinner.Transform.LocalEulerAngles = new Vector3(0, 0, ShowTime * 90f);
        var turn = Time.DeltaTime * 40f;
        // Turned by steps, not set from ShowTime, because each sprite began at its own random
        // angle; at 40 degrees a second a full turn takes 9 s.
        foreach (var o in Crowd)
        {
            var e = o.Transform.LocalEulerAngles;
            o.Transform.LocalEulerAngles = e with { Z = e.Z + turn };
        }
    }
}
