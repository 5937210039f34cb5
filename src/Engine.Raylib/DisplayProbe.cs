using System.Runtime.InteropServices;

namespace Tervalor.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: on Linux its InitWindow crashes the whole process
/// (segfault) when there is no X display, so we open and close one ourselves through the same libX11 it uses.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a display is reachable, otherwise a sentence saying why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no graphical display: DISPLAY is not set (run under a desktop session, or under xvfb-run for tests)"
                : "no X display: DISPLAY is not set (this build needs X11 or XWayland)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "cannot load libX11.so.6, which the window needs (install the X11 client library)";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open))
            return "libX11.so.6 lacks XOpenDisplay";
        lock (Gate)
        {
            if (connection != IntPtr.Zero) return null;
            // The connection stays open for the life of the process: an X server resets when its last client
            // leaves (Xvfb does), and a window opened during that reset fails, which raylib answers with a crash.
            connection = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(open)(IntPtr.Zero);
            return connection == IntPtr.Zero ? $"cannot open the X display '{display}' (is the X server running?)" : null;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplayFn(IntPtr name);

    private static readonly object Gate = new();
    private static IntPtr connection;
}
