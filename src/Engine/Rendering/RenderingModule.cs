using System.Numerics;

namespace Tervalor.Engine.Rendering;

/// <summary>Something that adds its own items to the frame's drawing (the UI, debug overlays). Called while the
/// draw list is built, after sprites and particles; it must only read state.</summary>
public interface IDrawContributor
{
    void AddDrawItems(DrawList list);
}

/// <summary>
/// Renders the main camera's view into a 1 × 1 target and reads the colour back: the colour of the world at the
/// centre of the view. The backend implements it; headless runs use <see cref="FakeViewProbe"/>.
/// </summary>
public interface IViewProbe
{
    /// <param name="view">The camera's view.</param>
    /// <param name="world">The world as it stands at the call, sorted (built fresh for the probe).</param>
    Color Sample(in CameraView view, DrawLayer world);
}

/// <summary>
/// The headless probe: a fixed colour when one is set, else the tint of the topmost plain or textured quad that
/// covers the view's centre (textures count as white: the null loader knows no pixels), else the background.
/// </summary>
public sealed class FakeViewProbe : IViewProbe
{
    /// <summary>When set, every sample returns it.</summary>
    public Color? Color { get; set; }

    /// <summary>When set, decides the answer (tests that need a map of colours).</summary>
    public Func<CameraView, Color>? Sampler { get; set; }

    public int SampleCount { get; private set; }

    public Color Sample(in CameraView view, DrawLayer world)
    {
        SampleCount++;
        if (Color is { } fixedColor)
            return fixedColor;
        if (Sampler != null)
            return Sampler(view);
        var result = view.Background;
        var items = world.Items;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Kind != DrawItemKind.Quad)
                continue;
            ref readonly var q = ref world.QuadOf(items[i]);
            if (Covers(q, view.Position))
                result = Blend(result, q.Tint);
        }
        return result;
    }

    private static Engine.Color Blend(Engine.Color under, Engine.Color over)
    {
        var a = over.A;
        return new Engine.Color(
            (over.R * a) + (under.R * (1f - a)),
            (over.G * a) + (under.G * (1f - a)),
            (over.B * a) + (under.B * (1f - a)),
            a + (under.A * (1f - a)));
    }

    private static bool Covers(in DrawQuad q, Vector2 p) =>
        InTriangle(p, q.P0, q.P1, q.P2) || InTriangle(p, q.P0, q.P2, q.P3);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(p, a, b);
        var d2 = Cross(p, b, c);
        var d3 = Cross(p, c, a);
        var hasNeg = d1 < 0f || d2 < 0f || d3 < 0f;
        var hasPos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(hasNeg && hasPos) && (d1 != 0f || d2 != 0f || d3 != 0f);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
}

/// <summary>The size of the game's view in pixels as the backend reports it (headless: 1920 × 1080).</summary>
public sealed class Screen
{
    public const int DefaultWidth = 1920;
    public const int DefaultHeight = 1080;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public float Aspect => (float)Width / Height;

    public Vector2 Size => new(Width, Height);

    /// <summary>Called by the backend when the view changes size (and by tests); sizes below 1 become 1.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>
/// Keeps the enabled sprite renderers, particle systems and cameras of a host and builds the frame's
/// <see cref="DrawList"/> at the drawing step (<see cref="FramePhase.Draw"/>), right before the backend draws it.
/// Building allocates nothing once the buffers have grown.
/// </summary>
public sealed class RenderingModule
{
    private readonly Host host;
    private readonly List<SpriteRenderer?> renderers = [];
    private readonly List<IWorldDrawable?> drawables = [];
    private readonly List<(int Order, IDrawContributor Contributor)> contributors = [];
    private readonly List<Camera> cameras = [];
    private readonly List<CachedLayer> cachedLayers = [];
    private readonly DrawList frame = new();
    private DrawList? probeList;
    private DrawLayer? probeLayer;
    private int effectSeeds;
    private int removedRenderers;
    private int removedDrawables;
    private IViewProbe? probe;

    internal RenderingModule(Host host)
    {
        this.host = host;
        host.AddSystem(FramePhase.Draw, BuildFrame, order: -1000);
    }

    /// <summary>The size of the view the backend draws into.</summary>
    public Screen Screen { get; } = new();

    /// <summary>Enabled sprite renderers.</summary>
    public int RendererCount => renderers.Count - removedRenderers;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.SceneObject.CompareTag(Camera.MainCameraTag))
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The probe behind <see cref="Camera.SampleViewColor"/>: the backend's if it has one, else a
    /// <see cref="FakeViewProbe"/>. Settable for tests.</summary>
    public IViewProbe ViewProbe
    {
        get => probe ??= host.GetCapability<IViewProbe>() ?? new FakeViewProbe();
        set => probe = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>This frame's drawing; built at the drawing step, or now if that has not happened yet this frame.</summary>
    public DrawList DrawList
    {
        get
        {
            if (frame.Frame != host.Time.FrameCount)
                Build(frame);
            return frame;
        }
    }

    /// <summary>Adds items from outside the scene's renderers (the UI) to every frame; lower order first.</summary>
    public IDisposable AddContributor(IDrawContributor contributor, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(contributor);
        var at = contributors.Count;
        while (at > 0 && contributors[at - 1].Order > order)
            at--;
        contributors.Insert(at, (order, contributor));
        return new Registration(() => contributors.RemoveAll(c => ReferenceEquals(c.Contributor, contributor)));
    }

    private sealed class Registration(Action remove) : IDisposable
    {
        private Action? remove = remove;

        public void Dispose()
        {
            remove?.Invoke();
            remove = null;
        }
    }

    /// <summary>Builds the drawing of the current state into <paramref name="list"/> (cleared first), sorted.</summary>
    public void Build(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        var camera = MainCamera;
        list.HasCamera = camera != null;
        list.View = camera?.View ?? CameraView.Default(Screen.Aspect);
        Compact();
        var world = list.World;
        for (var i = 0; i < renderers.Count; i++)
            renderers[i]!.AddTo(world);
        for (var i = 0; i < drawables.Count; i++)
            drawables[i]!.AddTo(world);
        for (var i = 0; i < contributors.Count; i++)
        {
            try
            {
                contributors[i].Contributor.AddDrawItems(list);
            }
            catch (Exception ex)
            {
                host.Log.Exception(ex, "draw contributor");
            }
        }
        list.Sort();
        list.Frame = host.Time.FrameCount;
    }

    private void BuildFrame()
    {
        Camera.NoteActive(this);
        // Nothing draws headless: the list is built only when someone reads it (see DrawList).
        if (host.Backend.Graphics is Hosting.NullBackend)
            return;
        Build(frame);
        if (cachedLayers.Count > 0 && host.GetCapability<IRenderTextures>() is { } textures)
        {
            foreach (var layer in cachedLayers)
            {
                layer.cache ??= new TileCache(layer, textures);
                layer.cache.Apply(frame, Screen);
            }
        }
    }

    /// <summary>Asks the probe for the colour at the centre of <paramref name="camera"/>'s view, drawing the world
    /// as it stands now (up to <paramref name="highestOrder"/> when given).</summary>
    internal Color SampleView(Camera camera, int? highestOrder = null)
    {
        probeList ??= new DrawList();
        Build(probeList);
        var world = probeList.World;
        if (highestOrder is int top)
        {
            probeLayer ??= new DrawLayer();
            probeLayer.CopyFrom(world, top);
            world = probeLayer;
        }
        return ViewProbe.Sample(camera.View, world);
    }

    /// <summary>A seed for one effect's own random draws: from the host's seed and how many came before.</summary>
    internal int NextEffectSeed() => unchecked(host.Seed ^ (int)((uint)++effectSeeds * 0x9E3779B9u));

    internal void Register(SpriteRenderer r)
    {
        if (r.registryIndex >= 0)
            return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Unregister(SpriteRenderer r)
    {
        if (r.registryIndex < 0)
            return;
        renderers[r.registryIndex] = null;
        r.registryIndex = -1;
        removedRenderers++;
    }

    internal void Register(IWorldDrawable d)
    {
        if (d.DrawIndex >= 0)
            return;
        d.DrawIndex = drawables.Count;
        drawables.Add(d);
    }

    internal void Unregister(IWorldDrawable d)
    {
        var index = d.DrawIndex;
        if (index < 0)
            return;
        if (index < drawables.Count && ReferenceEquals(drawables[index], d))
        {
            drawables[index] = null;
            removedDrawables++;
        }
        d.DrawIndex = -1;
    }

    internal void Register(Camera c)
    {
        if (!cameras.Contains(c))
            cameras.Add(c);
    }

    internal void Unregister(Camera c) => cameras.Remove(c);

    internal void Register(CachedLayer c)
    {
        if (!cachedLayers.Contains(c))
            cachedLayers.Add(c);
    }

    internal void Unregister(CachedLayer c) => cachedLayers.Remove(c);

    // Removal leaves holes so that the others keep their order (ties in drawing order go by it); closing the
    // holes here, in place, keeps that order without allocating.
    private void Compact()
    {
        if (removedRenderers > 0)
        {
            var n = 0;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r == null)
                    continue;
                r.registryIndex = n;
                renderers[n++] = r;
            }
            renderers.RemoveRange(n, renderers.Count - n);
            removedRenderers = 0;
        }
        if (removedDrawables > 0)
        {
            var n = 0;
            for (var i = 0; i < drawables.Count; i++)
            {
                var d = drawables[i];
                if (d == null)
                    continue;
                d.DrawIndex = n;
                drawables[n++] = d;
            }
            drawables.RemoveRange(n, drawables.Count - n);
            removedDrawables = 0;
        }
    }
}

/// <summary>An engine part that adds world quads of its own (particle systems).</summary>
internal interface IWorldDrawable
{
    /// <summary>Slot in the module's list; -1 while not registered.</summary>
    int DrawIndex { get; set; }

    void AddTo(DrawLayer world);
}
