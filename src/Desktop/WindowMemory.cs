using Tervalor.Engine.Raylib;
using Tervalor.Engine.Store;
using Tervalor.Game;

namespace Tervalor.Desktop;

/// <summary>
/// The window's size, place and mode, kept in the store (<see cref="Preferences"/>) so the next run opens it as the
/// player left it. The command line's --size, --windowed and --fullscreen win over what is kept.
/// </summary>
public sealed class WindowMemory(KeyValueStore store)
{
    private (int W, int H, int X, int Y, WindowMode Mode)? written;

    /// <summary>The window to open: what is kept, under what the command line asks.</summary>
    public WindowOptions Restore(WindowOptions given, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(given);
        ArgumentNullException.ThrowIfNull(options);
        var result = given;
        var w = store.GetInt(Preferences.WindowWidth);
        var h = store.GetInt(Preferences.WindowHeight);
        if (!options.SizeGiven && w is >= 320 and <= CommandLine.MaxWindowSide && h is >= 200 and <= CommandLine.MaxWindowSide)
            result = result with { Width = w, Height = h };
        if (store.HasKey(Preferences.WindowX) && store.HasKey(Preferences.WindowY))
            result = result with { Position = (store.GetInt(Preferences.WindowX), store.GetInt(Preferences.WindowY)) };
        var mode = options.Fullscreen switch
        {
            true => DisplayMode.Borderless,
            false => DisplayMode.Windowed,
            null => ToDisplay(Preferences.GetWindowMode(store)),
        };
        return result with { Mode = mode, Fullscreen = false };
    }

    /// <summary>Keeps the window as it is now, writing only what changed since the last time.</summary>
    public void Remember(DesktopWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        var (w, h) = window.WindowedSize;
        var (x, y) = window.WindowedPosition;
        var now = (w, h, x, y, ToGame(window.Mode));
        // Written again when the store lost it (the game's reset clears everything).
        if ((written == now && store.HasKey(Preferences.WindowWidth)) || w <= 0 || h <= 0)
            return;
        using (store.Batch())
        {
            store.SetInt(Preferences.WindowWidth, w);
            store.SetInt(Preferences.WindowHeight, h);
            store.SetInt(Preferences.WindowX, x);
            store.SetInt(Preferences.WindowY, y);
            Preferences.SetWindowMode(store, now.Item5);
        }
        written = now;
    }

    public static DisplayMode ToDisplay(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => DisplayMode.Borderless,
        WindowMode.Fullscreen => DisplayMode.Fullscreen,
        _ => DisplayMode.Windowed,
    };

    public static WindowMode ToGame(DisplayMode mode) => mode switch
    {
        DisplayMode.Borderless => WindowMode.Borderless,
        DisplayMode.Fullscreen => WindowMode.Fullscreen,
        _ => WindowMode.Windowed,
    };
}

/// <summary>The game's view of the desktop window, for the options screen.</summary>
public sealed class DesktopGameWindow(RaylibBackend backend) : IGameWindow
{
    public WindowMode Mode => backend.IsOpen ? WindowMemory.ToGame(backend.Window.Mode) : WindowMode.Windowed;

    public (int Width, int Height) WindowedSize =>
        backend.IsOpen ? backend.Window.WindowedSize : (backend.WindowOptions.Width, backend.WindowOptions.Height);

    public IReadOnlyList<(int Width, int Height)> WindowSizes => backend.IsOpen ? backend.Window.SizesThatFit() : DesktopWindow.CommonSizes;

    public void Apply(WindowMode mode, int width, int height) => backend.RequestWindow(WindowMemory.ToDisplay(mode), width, height);
}
