using System.Numerics;

namespace Tervalor.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the view axis at the xy plane. The view is centred on the object's x and
/// y (its z does not change what is visible), <see cref="OrthographicSize"/> world units from the centre to the
/// top edge, as wide as the screen's aspect makes it.
/// <para>Coordinates: screen points are pixels of the game's view from its top left corner, y down (what
/// <c>Input</c> reports); viewport points run 0..1 from the bottom left, y up; world points are world units,
/// y up. Conversions keep z: a screen or viewport point's z is a distance in front of the camera.</para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    // Per thread: each host runs on one thread, and tests running side by side must not see each other's camera.
    [ThreadStatic]
    private static RenderingModule? lastActive;
    private float orthographicSize = 5f;

    /// <summary>Half the view's height in world units; must be positive.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Orthographic size must be positive.");
            orthographicSize = value;
        }
    }

    /// <summary>Where nothing is drawn.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Displaces the view (what is drawn and what a screen point hits) without moving the object, so a
    /// shake never fights whatever places the camera.</summary>
    public Vector2 ViewOffset { get; set; }

    /// <summary>Width over height of the view, from the screen size the backend reports.</summary>
    public float Aspect => Host.Screen.Aspect;

    public float HalfWidth => orthographicSize * Aspect;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * orthographicSize / Host.Screen.Height;

    /// <summary>The main camera of the host that last built a frame or enabled a camera on this thread (one host
    /// at a time, like the game's static instances). Engine code should prefer <c>Host.Rendering.MainCamera</c>.</summary>
    public static Camera? Main => lastActive?.MainCamera;

    internal static void NoteActive(RenderingModule module) => lastActive = module;

    public CameraView View
    {
        get
        {
            var p = Transform.Placement2D;
            return new CameraView(p.Position + ViewOffset, orthographicSize, Aspect, p.AngleDegrees, BackgroundColor);
        }
    }

    protected override void OnEnabled()
    {
        Host.Rendering.Register(this);
        NoteActive(Host.Rendering);
    }

    protected override void OnDisabled() => Host.Rendering.Unregister(this);

    /// <summary>The world point seen at a screen point (pixels, y down); z = the camera's z + the point's z.</summary>
    public Vector3 ScreenToWorld(Vector3 screen) => ViewportToWorld(ScreenToViewport(screen));

    public Vector3 ScreenToWorld(Vector2 screen) => ScreenToWorld(new Vector3(screen, 0f));

    /// <summary>The screen point (pixels, y down) where a world point is seen; z = its distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world) => ViewportToScreen(WorldToViewport(world));

    public Vector3 ScreenToViewport(Vector3 screen)
    {
        var s = Host.Screen;
        return new Vector3(screen.X / s.Width, 1f - (screen.Y / s.Height), screen.Z);
    }

    public Vector3 ViewportToScreen(Vector3 viewport)
    {
        var s = Host.Screen;
        return new Vector3(viewport.X * s.Width, (1f - viewport.Y) * s.Height, viewport.Z);
    }

    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        var p = Transform.Placement2D;
        var local = new Vector2((viewport.X - 0.5f) * 2f * HalfWidth, (viewport.Y - 0.5f) * 2f * orthographicSize);
        var world = p.Position + ViewOffset + Turn(local, p.AngleDegrees);
        return new Vector3(world, p.Depth + viewport.Z);
    }

    public Vector3 WorldToViewport(Vector3 world)
    {
        var p = Transform.Placement2D;
        var local = Turn(new Vector2(world.X, world.Y) - p.Position - ViewOffset, -p.AngleDegrees);
        return new Vector3((local.X / (2f * HalfWidth)) + 0.5f, (local.Y / (2f * orthographicSize)) + 0.5f, world.Z - p.Depth);
    }

    /// <summary>The world box the view covers now (the bounds of the turned view when the camera is turned).</summary>
    public SpriteBounds ViewBounds
    {
        get
        {
            var a = ViewportToWorld(new Vector3(0f, 0f, 0f));
            var b = ViewportToWorld(new Vector3(1f, 0f, 0f));
            var c = ViewportToWorld(new Vector3(1f, 1f, 0f));
            var d = ViewportToWorld(new Vector3(0f, 1f, 0f));
            var min = Vector2.Min(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Min(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
            var max = Vector2.Max(Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
            return new SpriteBounds(min, max);
        }
    }

    /// <summary>Renders this camera's view into a 1 × 1 target and returns its colour (the world at the centre of
    /// the view), through the backend's probe (headless: <see cref="FakeViewProbe"/>). With
    /// <paramref name="highestOrder"/>, only what draws at that sorting order or below is rendered (the ground under
    /// whatever stands on it).</summary>
    public Color SampleViewColor(int? highestOrder = null) => Host.Rendering.SampleView(this, highestOrder);

    private static Vector2 Turn(Vector2 v, float degrees)
    {
        if (degrees == 0f)
            return v;
        var r = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }
}
