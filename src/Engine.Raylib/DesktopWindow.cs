namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>How the window shows: a framed window, a frameless one covering the screen, or the screen itself.</summary>
public enum DisplayMode
{
    Windowed,
    Borderless,
    Fullscreen,
}

public sealed record WindowOptions
{
    public string Title { get; init; } = "Tervalor";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Opens borderless over the screen (the --fullscreen switch); <see cref="Mode"/> says the same and more.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>How the window opens (borderless as well when <see cref="Fullscreen"/> is set).</summary>
    public DisplayMode Mode { get; init; }
    /// <summary>Where the windowed window's top left corner goes, in screen pixels; null: centred. A place off
    /// every screen (a monitor since unplugged) is not taken.</summary>
    public (int X, int Y)? Position { get; init; }
    /// <summary>Resource path of the window icon; skipped when the picture is missing.</summary>
    public string IconPath { get; init; } = "Images/UI/window_icon";
    public bool VSync { get; init; }
    /// <summary>Draws without showing a window (tests in the test process itself).</summary>
    public bool Hidden { get; init; }
}

/// <summary>Thrown instead of letting raylib crash the process when no window can be opened.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>
/// The one game window: opened resizable and centred (or where it was), F11 and Alt+Enter toggle borderless
/// fullscreen, Escape does not close it (it is the game's back key), and the layout of the game inside it follows its
/// size. It remembers its windowed size and place while it is borderless or fullscreen, to go back to them.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>Window sizes offered to the player, of those that fit the screen.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> CommonSizes =
        [(1024, 768), (1152, 648), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050), (1920, 1080),
         (2560, 1440), (3840, 2160)];

    private readonly IBackendLog log;
    private bool open;
    private (int Width, int Height) windowedSize;
    private (int X, int Y) windowedPosition;

    private DesktopWindow(IBackendLog log) => this.log = log;

    public ViewLayout Layout { get; private set; }
    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();

    /// <summary>Opens the window, or throws <see cref="NoDisplayException"/> when there is nothing to open it on.</summary>
    public static DesktopWindow Open(WindowOptions options, string assetRoot, IBackendLog log)
    {
        var why = DisplayProbe.WhyNoDisplay();
        if (why != null) throw new NoDisplayException(why);

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady()) throw new NoDisplayException("the window could not be created (no usable OpenGL 3.3 driver?)");

        var w = new DesktopWindow(log) { open = true };
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 200);
        w.SetIcon(assetRoot, options.IconPath);
        if (MouseButtonLog.Install() is { } unhooked)
            log.Warning($"Clicks shorter than a frame may be missed: {unhooked}");
        if (options.Position is { } at && w.IsOnAScreen(at.X, at.Y, options.Width, options.Height)) SetWindowPosition(at.X, at.Y);
        w.windowedSize = (GetScreenWidth(), GetScreenHeight());
        w.windowedPosition = w.Position;
        w.SetMode(options.Fullscreen && options.Mode == DisplayMode.Windowed ? DisplayMode.Borderless : options.Mode);
        w.UpdateLayout();
        return w;
    }

    /// <summary>The window's top left corner on the screen now.</summary>
    public (int X, int Y) Position
    {
        get
        {
            var p = GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }

    public DisplayMode Mode =>
        IsWindowFullscreen() ? DisplayMode.Fullscreen
        : IsWindowState(ConfigFlags.BorderlessWindowMode) ? DisplayMode.Borderless
        : DisplayMode.Windowed;

    /// <summary>The size of the framed window (the one it had when it last was, while borderless or fullscreen).</summary>
    public (int Width, int Height) WindowedSize => windowedSize;

    /// <summary>The framed window's place (the one it had when it last was, while borderless or fullscreen).</summary>
    public (int X, int Y) WindowedPosition => windowedPosition;

    /// <summary>The size of the screen the window is on.</summary>
    public (int Width, int Height) ScreenSize
    {
        get
        {
            var m = GetCurrentMonitor();
            return (GetMonitorWidth(m), GetMonitorHeight(m));
        }
    }

    /// <summary>Of <see cref="CommonSizes"/>, those that fit the screen the window is on (the smallest always).</summary>
    public IReadOnlyList<(int Width, int Height)> SizesThatFit()
    {
        var (sw, sh) = ScreenSize;
        var fit = CommonSizes.Where(s => sw <= 0 || sh <= 0 || (s.Width <= sw && s.Height <= sh)).ToList();
        return fit.Count > 0 ? fit : [CommonSizes[0]];
    }

    // A window whose title bar lands on no screen could not be moved back by the player.
    private bool IsOnAScreen(int x, int y, int width, int height)
    {
        for (var m = 0; m < GetMonitorCount(); m++)
        {
            var p = GetMonitorPosition(m);
            int mx = (int)p.X, my = (int)p.Y, mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
            // The top strip of the window (where a title bar goes) overlaps this screen by a good handful of pixels.
            var overlapX = Math.Min(x + width, mx + mw) - Math.Max(x, mx);
            if (overlapX >= Math.Min(100, width) && y >= my && y < my + mh - 40) return true;
        }
        return false;
    }

    /// <summary>Shows the window in <paramref name="mode"/>; back in windowed mode at its windowed size and place.</summary>
    public void SetMode(DisplayMode mode)
    {
        var now = Mode;
        if (now == mode) return;
        if (now == DisplayMode.Windowed) NoteWindowed();
        // Out of the mode it is in first: raylib toggles each one on and off.
        if (now == DisplayMode.Fullscreen) Raylib.ToggleFullscreen();
        else if (now == DisplayMode.Borderless) ToggleBorderlessWindowed();
        switch (mode)
        {
            case DisplayMode.Borderless:
                ToggleBorderlessWindowed();
                break;
            case DisplayMode.Fullscreen:
            {
                var (sw, sh) = ScreenSize;
                if (sw > 0 && sh > 0) SetWindowSize(sw, sh);
                Raylib.ToggleFullscreen();
                break;
            }
            default:
                SetWindowSize(windowedSize.Width, windowedSize.Height);
                SetWindowPosition(windowedPosition.X, windowedPosition.Y);
                break;
        }
        UpdateLayout();
        log.Info($"Window: {Mode}");
    }

    /// <summary>Sets the framed window's size (kept for later while borderless or fullscreen), centred again when it
    /// would leave the screen.</summary>
    public void SetWindowedSize(int width, int height)
    {
        width = Math.Max(320, width);
        height = Math.Max(200, height);
        windowedSize = (width, height);
        if (Mode != DisplayMode.Windowed) return;
        SetWindowSize(width, height);
        var (x, y) = Position;
        var (sw, sh) = ScreenSize;
        if (sw > 0 && sh > 0 && (x + width > sw || y + height > sh || x < 0 || y < 0))
        {
            var m = GetMonitorPosition(GetCurrentMonitor());
            SetWindowPosition((int)m.X + Math.Max(0, (sw - width) / 2), (int)m.Y + Math.Max(0, (sh - height) / 2));
        }
        NoteWindowed();
        UpdateLayout();
    }

    private void NoteWindowed()
    {
        windowedSize = (GetScreenWidth(), GetScreenHeight());
        windowedPosition = Position;
    }

    private void SetIcon(string assetRoot, string iconPath)
    {
        var file = AssetRoot.Resolve(assetRoot, iconPath, ".png");
        if (file == null) return;
        var icon = LoadImage(file);
        if (icon.Width > 0)
        {
            ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8); // the window system takes RGBA only
            SetWindowIcon(icon);
        }
        else
        {
            log.Warning($"Window icon {file} could not be read");
        }
        UnloadImage(icon);
    }

    /// <summary>F11: borderless over the screen, or back to the window.</summary>
    public void ToggleFullscreen() => SetMode(Mode == DisplayMode.Windowed ? DisplayMode.Borderless : DisplayMode.Windowed);

    /// <summary>Handles the window's own keys and size changes; call once a frame with the input just polled.</summary>
    public void Update(InputFrame input)
    {
        if (TogglesFullscreen(input)) ToggleFullscreen();
        if (IsWindowResized()) UpdateLayout();
        // The player may move or resize the framed window at any time.
        if (Mode == DisplayMode.Windowed) NoteWindowed();
    }

    /// <summary>F11, or Enter with Alt held or pressed in the same frame. Read from the frame's queue of presses:
    /// a quick tap goes down and up between two polls, and the keys' state alone would never show it.</summary>
    public static bool TogglesFullscreen(InputFrame input)
    {
        var pressed = input.KeysPressed;
        var alt = input.KeysDown.Contains(KeyboardKey.LeftAlt) || input.KeysDown.Contains(KeyboardKey.RightAlt)
            || pressed.Contains(KeyboardKey.LeftAlt) || pressed.Contains(KeyboardKey.RightAlt);
        return pressed.Contains(KeyboardKey.F11)
            || (alt && (pressed.Contains(KeyboardKey.Enter) || pressed.Contains(KeyboardKey.KpEnter)));
    }

    public void Resize(int width, int height) => SetWindowedSize(width, height);

    private void UpdateLayout() => Layout = ViewLayout.Compute(GetScreenWidth(), GetScreenHeight());

    public bool CloseRequested => WindowShouldClose();

    public void Dispose()
    {
        if (!open) return;
        open = false;
        MouseButtonLog.Forget();
        CloseWindow();
    }
}
