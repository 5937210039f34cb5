using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tervalor.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button between two polls, in the order they came. Raylib keeps only
/// the button's state at each poll, so a click whose press and release both arrive between two polls (a touchpad
/// tap, a quick click during a long frame) would never show. This puts a callback of ours in front of raylib's own
/// for the window's mouse buttons, records each change of the left button and hands it on unchanged.
/// Main thread only: the window system calls it from inside raylib's poll.
/// </summary>
internal static unsafe class MouseButtonLog
{
    private const string RaylibLibrary = "raylib";
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const int Capacity = 32;

    private static readonly bool[] Changes = new bool[Capacity];
    private static int count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> next;

    // The window whose callback is ours: a later window needs its own hook.
    private static IntPtr hookedWindow;

    /// <summary>Whether raylib's open window tells us every change of its buttons.</summary>
    public static bool HooksOpenWindow => hookedWindow != IntPtr.Zero && hookedWindow == (IntPtr)Raylib_cs.Raylib.GetWindowHandle();

    /// <summary>Hooks the button callback of raylib's open window; null when done, else why it could not be.</summary>
    public static string? Install() => Install((IntPtr)Raylib_cs.Raylib.GetWindowHandle());

    private static string? Install(IntPtr window)
    {
        if (window == hookedWindow && window != IntPtr.Zero)
            return null;
        if (window == IntPtr.Zero)
            return "no window";
        if (!NativeLibrary.TryLoad(RaylibLibrary, typeof(Raylib_cs.Raylib).Assembly, null, out var library))
            return "raylib's library could not be found again";
        var set = LocalSymbols.Find(library, nameof(Raylib_cs.Raylib.InitWindow), SetCallback, out var why);
        if (set == IntPtr.Zero)
            return why;

        var install = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)set;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
        var previous = install(window, ours);
        next = (IntPtr)previous == (IntPtr)ours ? null : previous;
        count = 0;
        hookedWindow = window;
        return null;
    }

    /// <summary>The window is closing: its hook goes with it (a new window may come at the same address).</summary>
    public static void Forget()
    {
        hookedWindow = IntPtr.Zero;
        next = null;
        count = 0;
    }

    /// <summary>Copies the changes since the last call (true: pressed, false: released) into
    /// <paramref name="into"/> and forgets them; how many there were (none while nothing is hooked).</summary>
    public static int Drain(List<bool> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (var i = 0; i < count; i++)
            into.Add(Changes[i]);
        var n = count;
        count = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Button 0 is the left button; a full log keeps its first changes and the poll's state settles the rest.
        if (button == 0 && count < Capacity)
            Changes[count++] = action != 0;
        if (next != null)
            next(window, button, action, mods);
    }
}
