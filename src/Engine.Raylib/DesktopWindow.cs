namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

public sealed record WindowOptions
{
    public string Title { get; init; } = "Tervalor";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Resource path of the window icon; skipped when the picture is missing.</summary>
    public string IconPath { get; init; } = "Images/UI/window_icon";
    public bool VSync { get; init; }
    /// <summary>Draws without showing a window (tests in the test process itself).</summary>
    public bool Hidden { get; init; }
}

/// <summary>Thrown instead of letting raylib crash the process when no window can be opened.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>
/// The one game window: opened resizable and centred, F11 and Alt+Enter toggle borderless fullscreen, Escape does
/// not close it (it is the game's back key), and the layout of the game inside it follows its size.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly IBackendLog log;
    private bool open;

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
        if (options.Fullscreen) w.ToggleFullscreen();
        w.UpdateLayout();
        return w;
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

    public void ToggleFullscreen()
    {
        ToggleBorderlessWindowed();
        UpdateLayout();
    }

    /// <summary>Handles the window's own keys and size changes; call once a frame with the input just polled.</summary>
    public void Update(InputFrame input)
    {
        if (TogglesFullscreen(input)) ToggleFullscreen();
        if (IsWindowResized()) UpdateLayout();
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

    public void Resize(int width, int height)
    {
        SetWindowSize(width, height);
        UpdateLayout();
    }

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
