using System.Diagnostics;
using System.Numerics;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Diagnostics;
using Tervalor.Engine.Hosting;
using EngineColor = Tervalor.Engine.Color;
using EngineDraw = Tervalor.Engine.Rendering;

namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>Fills the frame's draw list from the scene: one per kind of drawable (sprites, particles, UI).</summary>
public interface IDrawSource
{
    void Collect(Host host, RaylibBackend backend, DrawList list);
}

/// <summary>Hands the frame's desktop input to the engine's input state.</summary>
public interface IInputSink
{
    void Feed(Host host, RaylibBackend backend, InputFrame input);
}

/// <summary>The main camera as the backend draws it: centre, half height in world units, roll.</summary>
public record struct CameraPose(Vector2 Position, float OrthoSize, float RotationDegrees)
{
    public static readonly CameraPose Default = new(Vector2.Zero, 5f, 0f);
}

/// <summary>
/// The desktop platform of the engine: a raylib window that draws what the engine describes, feeds it the
/// mouse (as pointer and touch 0) and keyboard, plays its sounds and loads its assets from the assets folder.
/// Create it, give it to the host, then <see cref="Open"/> the window before the first scene loads.
/// </summary>
public sealed class RaylibBackend : IBackend, IGraphics, IInputSource, IAudioOutput, IClock, IAssetLoader,
    IWindowBackend, IScreenshotBackend, EngineDraw.IViewProbe, EngineDraw.IRenderTextures, IAudioDevice, UI.ITextMeasurer, IClipboard,
    IUrlOpener
{
    private readonly Dictionary<int, int> voices = [];
    private bool wasFocused = true;
    private WindowOptions windowOptions;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly InputPoller poller = new();
    private readonly DrawList drawList = new();
    private IBackendLog log;
    private DesktopWindow? window;
    private int targetFrameRate = 300;

    public RaylibBackend(WindowOptions windowOptions, string assetRoot, IBackendLog log)
    {
        this.windowOptions = windowOptions;
        AssetRoot = assetRoot;
        this.log = log;
        clearView = () => ClearView(Renderer.Layout, Background);
    }

    // Made once: the renderer calls it when the frame's first draw does not paint the whole window.
    private readonly Action clearView;

    public string AssetRoot { get; }

    /// <summary>How the window opens; may change until <see cref="Open"/>.</summary>
    public WindowOptions WindowOptions
    {
        get => windowOptions;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (window != null) throw new InvalidOperationException("the window is open already");
            windowOptions = value;
        }
    }

    public IGraphics Graphics => this;
    public IInputSource Input => this;
    public IAudioOutput Audio => this;
    public IClock Clock => this;
    public IAssetLoader Assets => this;

    public bool IsOpen => window != null;
    public DesktopWindow Window => window ?? throw new InvalidOperationException("the window is not open");
    public TextureCache Textures { get; private set; } = null!;
    public FontCache Fonts { get; private set; } = null!;
    public QuadRenderer Renderer { get; private set; } = null!;
    public AudioSystem Sound { get; private set; } = null!;
    public ViewProbe Probe { get; } = new();
    public RenderTextures? RenderTargets { get; private set; }

    /// <summary>Drawables, in the order they fill the list (order inside the list comes from sort keys).</summary>
    public List<IDrawSource> DrawSources { get; } = [];
    public List<IInputSink> InputSinks { get; } = [];

    /// <summary>The last input read (empty before the first frame).</summary>
    public InputFrame LastInput { get; private set; } = new();

    /// <summary>The world's clear colour (the camera's background).</summary>
    public Rgba Background { get; set; } = new(0x31, 0x4D, 0x79, 255);

    /// <summary>The camera used for the world pass this frame; draw sources set it from the scene.</summary>
    public CameraPose Camera { get; set; } = CameraPose.Default;

    public DrawStats LastDrawStats { get; private set; }

    /// <summary>Milliseconds of the last frame's drawing: filling the list, sending it to rlgl, flush and swap.</summary>
    public (double Collect, double Submit, double Swap) LastDrawTimes { get; private set; }

    /// <summary>
    /// When set (benchmarks), each frame waits for the GPU to finish before the swap, so that
    /// <see cref="LastRasterMilliseconds"/> tells the raster apart from the swap. Off for play: it stalls the pipe.
    /// </summary>
    public bool MeasureRaster { get; set; }

    /// <summary>Milliseconds from the end of submission until the GPU finished (only with <see cref="MeasureRaster"/>).</summary>
    public double LastRasterMilliseconds { get; private set; }

    /// <summary>Frames per second to hold (0: as fast as possible). Vertical sync stays off.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = Math.Max(0, value);
            if (window != null) SetTargetFPS(targetFrameRate);
        }
    }

    /// <summary>Sends the backend's warnings to the engine's log from now on.</summary>
    public void UseLog(EngineLog engineLog) => log = new EngineLogAdapter(engineLog);

    /// <summary>Opens the window and everything that needs it; throws <see cref="NoDisplayException"/> without a display.</summary>
    /// <summary>Draws pictures from the generator's atlas pages (set before <see cref="Open"/>; off only for the
    /// window tests' reference drawing, every picture from its own file).</summary>
    public bool UseAtlas { get; set; } = true;

    public void Open()
    {
        if (window != null) return;
        var t0 = Stopwatch.GetTimestamp();
        // The atlas pages decode on workers while the window opens (plain CPU work; only the upload needs GL).
        var atlas = UseAtlas ? AtlasBook.Open(AssetRoot, log) : null;
        atlas?.ReadAheadAll();
        try
        {
            window = DesktopWindow.Open(windowOptions, AssetRoot, log);
        }
        catch
        {
            atlas?.Dispose();
            throw;
        }
        var t1 = Stopwatch.GetTimestamp();
        Textures = new TextureCache(AssetRoot, log, atlas);
        Fonts = new FontCache(AssetRoot, log, Textures);
        Renderer = new QuadRenderer(Textures, Fonts);
        RenderTargets = new RenderTextures(this);
        var t2 = Stopwatch.GetTimestamp();
        Sound = AudioSystem.Start(AssetRoot, log);
        SetTargetFPS(targetFrameRate);
        OpenTimes = (Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
            Stopwatch.GetElapsedTime(t2).TotalMilliseconds);
    }

    /// <summary>Milliseconds <see cref="Open"/> took: the atlas index and the window, the texture and font caches, the sound device.</summary>
    public (double Window, double Caches, double Sound) OpenTimes { get; private set; }

    // ---- application ----

    private bool quitAsked;

    /// <summary>Ends the run after the current frame (the game's quit).</summary>
    public void Quit() => quitAsked = true;

    /// <summary>
    /// Opens a web page in the user's browser. Only absolute http and https addresses are opened, and the address
    /// goes to xdg-open as one argument, never through a shell: page addresses can come from remote settings.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!IsOpenableUrl(url))
        {
            log.Warning($"Not opening \"{url}\": only http and https addresses are opened");
            return false;
        }
        return StartOpener(url!, $"\"{url}\"");
    }

    // The desktop's opener with one argument, never a shell: nothing in the argument can make it run anything else.
    private bool StartOpener(string argument, string what)
    {
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(argument);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {what}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Puts text on the system clipboard through the window. Read back at once: without a window, or when the
    /// system did not take it (no clipboard owner on X11, say), the clipboard does not hold it and this says so.
    /// </summary>
    public bool SetClipboardText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (window == null)
        {
            return false;
        }
        try
        {
            Raylib.SetClipboardText(text);
            return string.Equals(Raylib.GetClipboardText_(), text, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"The clipboard refused the text: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Shows a folder in the desktop's file manager. The folder must exist and its path be absolute; it goes to the
    /// opener as one argument, never through a shell, so no name can make it run anything else.
    /// </summary>
    public bool OpenFolder(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder) || folder.Any(char.IsControl) || !Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            log.Warning($"Not opening \"{folder}\": not an existing folder");
            return false;
        }
        return StartOpener(Path.GetFullPath(folder), $"the folder \"{folder}\"");
    }

    public static bool IsOpenableUrl(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && url.Length <= 2048
        && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    // ---- clock ----

    public double Seconds => clock.Elapsed.TotalSeconds;

    // ---- window ----

    public bool CloseRequested => quitAsked || (window != null && (LastInput.Quit || window.CloseRequested));
    /// <summary>Size of the game's view (the window less any black bars), which is the engine's screen.</summary>
    public int Width => window?.Layout.Viewport.Width ?? windowOptions.Width;
    public int Height => window?.Layout.Viewport.Height ?? windowOptions.Height;
    public ViewLayout Layout => window?.Layout ?? ViewLayout.Compute(windowOptions.Width, windowOptions.Height);

    // ---- input ----

    private (DisplayMode Mode, int Width, int Height)? windowRequest;

    /// <summary>Asks for the window in <paramref name="mode"/>, framed at <paramref name="width"/> × <paramref name="height"/>;
    /// done at the next poll, between two frames.</summary>
    public void RequestWindow(DisplayMode mode, int width, int height) => windowRequest = (mode, width, height);

    public void Poll(Host host)
    {
        if (window == null) return;
        if (windowRequest is { } ask)
        {
            windowRequest = null;
            if (ask.Mode == DisplayMode.Windowed && window.Mode != DisplayMode.Windowed) window.SetMode(DisplayMode.Windowed);
            if (ask.Width > 0 && ask.Height > 0) window.SetWindowedSize(ask.Width, ask.Height);
            window.SetMode(ask.Mode);
        }
        LastInput = poller.Poll(window.Layout);
        window.Update(LastInput);
        EngineFrame.Feed(host, LastInput, window.Layout, IsWindowFocused(), ref wasFocused);
        foreach (var sink in InputSinks) sink.Feed(host, this, LastInput);
    }

    // ---- drawing ----

    public void Render(Host host)
    {
        if (window == null) return;
        var t0 = Stopwatch.GetTimestamp();
        var layout = window.Layout;
        Renderer.Layout = layout;
        drawList.Clear();
        // The engine's drawing of this frame (sprites, particles, UI), built at the drawing step.
        var frame = host.Rendering.DrawList;
        var view = frame.View;
        Camera = new CameraPose(view.Position, view.OrthographicSize, view.RotationDegrees);
        Background = EngineFrame.ToRgba(view.Background);
        EngineFrame.AddLayer(frame.World, DrawPass.World, drawList, this);
        EngineFrame.AddLayer(frame.Screen, DrawPass.Screen, drawList, this);
        foreach (var source in DrawSources)
        {
            try
            {
                source.Collect(host, this, drawList);
            }
            catch (Exception e)
            {
                host.Log.Exception(e, $"drawing {source.GetType().Name}");
            }
        }
        var cam = Camera;
        Renderer.WorldToWindow = CameraView.WorldToWindow(cam.Position, cam.OrthoSize, cam.RotationDegrees, layout.Viewport);

        var t1 = Stopwatch.GetTimestamp();
        BeginDrawing();
        LastDrawStats = Renderer.Render(drawList, clear: clearView);
        var t2 = Stopwatch.GetTimestamp();
        if (MeasureRaster)
        {
            Rlgl.DrawRenderBatchActive();
            var sent = Stopwatch.GetTimestamp();
            GpuFinish.Wait();
            var done = Stopwatch.GetTimestamp();
            LastRasterMilliseconds = Ms(done - sent);
            t2 = sent;
        }
        EndDrawing();
        Fonts.EndFrame();
        var t3 = Stopwatch.GetTimestamp();
        LastDrawTimes = (Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2) - (MeasureRaster ? LastRasterMilliseconds : 0));
    }

    /// <summary>
    /// The last frame's drawing done again, the GPU finished, and the milliseconds from the clear until it finished
    /// (submission and raster, no swap): a steadier figure than whole frames on a busy machine, for benchmarks.
    /// </summary>
    public double RedrawLastFrame()
    {
        if (window == null) return 0;
        var t0 = Stopwatch.GetTimestamp();
        BeginDrawing();
        Renderer.Render(drawList, clear: clearView);
        Rlgl.DrawRenderBatchActive();
        GpuFinish.Wait();
        var t1 = Stopwatch.GetTimestamp();
        EndDrawing();
        return Ms(t1 - t0);
    }

    /// <summary>An empty frame (clear and swap, the GPU finished in between): the window's floor, for benchmarks.</summary>
    public (double Raster, double Swap) DrawEmptyFrame()
    {
        if (window == null) return (0, 0);
        BeginDrawing();
        ClearView(window.Layout, Background);
        Rlgl.DrawRenderBatchActive();
        var t0 = Stopwatch.GetTimestamp();
        GpuFinish.Wait();
        var t1 = Stopwatch.GetTimestamp();
        EndDrawing();
        var t2 = Stopwatch.GetTimestamp();
        return (Ms(t1 - t0), Ms(t2 - t1));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Black bars, then the view in the background colour; clears are far cheaper than quads in software.</summary>
    private static void ClearView(in ViewLayout layout, Rgba background)
    {
        var bg = new Color(background.R, background.G, background.B, (byte)255);
        var vp = layout.Viewport;
        if (vp.X == 0 && vp.Y == 0 && vp.Width == GetScreenWidth() && vp.Height == GetScreenHeight())
        {
            ClearBackground(bg);
            return;
        }
        ClearBackground(Color.Black);
        if (vp.IsEmpty) return;
        BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
        ClearBackground(bg);
        EndScissorMode();
    }

    /// <summary>Saves the frame drawn right now, or (inside a frame) the next one drawn.</summary>
    public void SaveScreenshot(string path)
    {
        if (window == null) throw new InvalidOperationException("no window to take a screenshot of");
        if (Screenshot.Save(path)) log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
        else log.Error($"Screenshot could not be written to {path}");
    }

    private DrawList? probeList;

    /// <summary>
    /// The colour at the centre of the camera's view, rendered into a 1 × 1 target (the world map's sea test). The
    /// engine hands over the world as it stands at the call, so this works in the middle of a frame.
    /// </summary>
    public EngineColor Sample(in EngineDraw.CameraView view, EngineDraw.DrawLayer world)
    {
        if (window == null) return view.Background;
        probeList ??= new DrawList();
        probeList.Clear();
        EngineFrame.AddLayer(world, DrawPass.World, probeList, this);
        Renderer.Layout = window.Layout;
        var c = Probe.Sample(Renderer, probeList, view.Position, view.OrthographicSize, view.RotationDegrees,
            EngineFrame.ToRgba(view.Background), DrawPass.World);
        return EngineFrame.ToColor(c);
    }

    /// <summary>A texture to draw into; none without a window, or while drawing plainly (the window tests' reference).</summary>
    public EngineDraw.RenderTexture? Create(int width, int height) =>
        window == null || Renderer.Plain ? null : RenderTargets!.Create(width, height);

    public void Draw(EngineDraw.RenderTexture target, Engine.PixelRect region, EngineDraw.DrawLayer world, Vector2 worldMin, Vector2 worldMax) =>
        RenderTargets?.Draw(target, region, world, worldMin, worldMax);

    public void Release(EngineDraw.RenderTexture target) => RenderTargets?.Release(target);

    /// <summary>
    /// Width of a line in UI units, measured with the font at the pixel size it is drawn at now, so the UI's
    /// carets and line breaks match the drawn text.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize)
    {
        if (text.IsEmpty) return 0f;
        if (window == null) return text.Length * fontSize * 0.5f;
        var scale = Math.Max(window.Layout.UiScale, 1e-3f);
        var px = Math.Max(1, (int)MathF.Round(fontSize * scale));
        var f = Fonts.Get(font, px);
        // Measured widths are kept per font and size, looked up without making a string of the span.
        if (widthsGeneration != Fonts.Generation)
        {
            widths.Clear();
            widthsGeneration = Fonts.Generation;
        }
        var key = (FontCache.IdentityOf(f), px);
        if (!widths.TryGetValue(key, out var table))
        {
            table = new Dictionary<string, float>(StringComparer.Ordinal);
            widths[key] = table;
        }
        var lookup = table.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!lookup.TryGetValue(text, out var w))
        {
            if (table.Count >= 4096) table.Clear();
            var s = text.ToString();
            w = MeasureTextEx(f, s, px, FontCache.Spacing(f, px)).X;
            table[s] = w;
        }
        return w / scale;
    }

    private readonly Dictionary<(nint Font, int Px), Dictionary<string, float>> widths = [];
    private int widthsGeneration;

    // ---- sound ----

    public void Update(Host host)
    {
        if (window == null) return;
        Sound.Update();
    }

    /// <summary>An audio source's request, played at once.</summary>
    public void Submit(in AudioCommand command)
    {
        if (window == null) return;
        if (command.Kind == AudioCommandKind.Release)
        {
            if (voices.Remove(command.Voice, out var gone)) Sound.DestroyVoice(gone);
            return;
        }
        if (!voices.TryGetValue(command.Voice, out var voice))
        {
            voice = Sound.CreateVoice();
            voices[command.Voice] = voice;
        }
        switch (command.Kind)
        {
            case AudioCommandKind.Play:
                Sound.Play(voice, ClipOf(command.Clip), command.Loop, command.SourceVolume);
                break;
            case AudioCommandKind.PlayOneShot:
                Sound.PlayOneShot(ClipOf(command.Clip), command.Volume, voice, command.Pitch);
                break;
            case AudioCommandKind.Pause:
                Sound.Pause(voice);
                break;
            case AudioCommandKind.UnPause:
                Sound.Resume(voice);
                break;
            case AudioCommandKind.Stop:
                Sound.Stop(voice);
                break;
            case AudioCommandKind.SetVolume:
                Sound.SetVolume(voice, command.SourceVolume);
                break;
            case AudioCommandKind.SetLoop:
                Sound.SetLoop(voice, command.Loop);
                break;
        }
    }

    public void SetListenerVolume(float volume)
    {
        if (window != null) Sound.MasterVolume = volume;
    }

    private int ClipOf(SoundClip? clip)
    {
        if (clip == null) return -1;
        if (clip.Handle is int id) return id;
        id = Sound.LoadClip(clip.Path);
        clip.Handle = id;
        return id;
    }

    // ---- assets ----

    public Sprite? LoadSprite(string path)
    {
        if (window == null) throw new InvalidOperationException("pictures load once the window is open");
        // Pictures made in code (the showcase's) are known to the cache without a file.
        if (!Textures.Contains(path) && Engine.Raylib.AssetRoot.Resolve(AssetRoot, path, ".png") == null) return null;
        var id = Textures.Acquire(path);
        if (id == TextureCache.Placeholder) return null;
        var size = Textures.SizeOf(id);
        return new Sprite(path, (int)size.X, (int)size.Y) { Handle = id };
    }

    public SoundClip? LoadSound(string path)
    {
        if (window == null) throw new InvalidOperationException("sounds load once the window is open");
        var id = Sound.LoadClip(path);
        return id < 0 ? null : new SoundClip(path, Sound.ClipLength(id)) { Handle = id };
    }

    public FontAsset? LoadFont(string path)
    {
        var name = path.StartsWith("fonts/", StringComparison.Ordinal) ? path[6..] : path;
        var file = Engine.Raylib.AssetRoot.Resolve(Path.Combine(AssetRoot, "fonts"), name, ".ttf", ".otf");
        return file == null ? null : new FontAsset(path) { Handle = path };
    }

    /// <summary>The texture id of a sprite (loading it when it came from elsewhere); the placeholder when unknown.</summary>
    public int TextureOf(Sprite? sprite)
    {
        if (sprite == null) return TextureCache.Placeholder;
        if (sprite.Handle is int id) return id;
        id = Textures.Acquire(sprite.TexturePath);
        sprite.Handle = id;
        return id;
    }

    /// <summary>The straight-alpha pixels of a sprite's whole texture (for average colours); null when unknown.</summary>
    public Rgba[]? ReadPixels(Sprite sprite, out int width, out int height) =>
        Textures.ReadPixels(sprite.TexturePath, out width, out height);

    public void Dispose()
    {
        if (window == null) return;
        Probe.Dispose();
        RenderTargets?.Dispose();
        RenderTargets = null;
        Sound.Dispose();
        Fonts.Dispose();
        Textures.Dispose();
        window.Dispose();
        window = null;
    }

    private sealed class EngineLogAdapter(EngineLog log) : IBackendLog
    {
        public void Info(string message) => log.Info(message);
        public void Warning(string message) => log.Warning(message);
        public void Error(string message) => log.Error(message);
    }
}
