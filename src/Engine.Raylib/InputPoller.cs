using System.Numerics;
using System.Text;

namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>Editing keys that repeat while held, as a text field needs them.</summary>
[Flags]
public enum EditKeys
{
    None = 0,
    Backspace = 1,
    Delete = 2,
    Left = 4,
    Right = 8,
    Home = 16,
    End = 32,
    Enter = 64,
}

/// <summary>One frame of desktop input, read from raylib. The mouse is the primary pointer and touch 0.</summary>
public sealed class InputFrame
{
    public Vector2 PointerWindow;
    /// <summary>The pointer in UI reference units (1920 × 1080 scaled to the window), y down.</summary>
    public Vector2 PointerUi;
    /// <summary>The pointer in viewport pixels (origin at the game view's top left), y down.</summary>
    public Vector2 PointerViewport;
    public bool PointerInView;
    public bool PointerDown, PointerPressed, PointerReleased;
    /// <summary>Each change of the left button since the last poll, in order (true: pressed); empty when nothing
    /// changed or when the changes are not known (no <see cref="MouseButtonLog"/> hook).</summary>
    public readonly List<bool> PointerChanges = [];
    public bool SecondaryDown, SecondaryPressed, SecondaryReleased;
    public float Wheel;
    /// <summary>Keys that went down this frame, in order.</summary>
    public readonly List<KeyboardKey> KeysPressed = [];
    /// <summary>Keys that went up this frame.</summary>
    public readonly List<KeyboardKey> KeysReleased = [];
    /// <summary>Keys held down now.</summary>
    public readonly HashSet<KeyboardKey> KeysDown = [];
    /// <summary>Characters typed this frame (and pasted text), for the focused input field.</summary>
    public readonly StringBuilder Typed = new();
    public EditKeys Edits;
    /// <summary>Escape: the phone's back key.</summary>
    public bool BackPressed;
    public bool Quit;
}

/// <summary>Reads raylib's input once a frame into an <see cref="InputFrame"/>.</summary>
public sealed class InputPoller
{
    private static readonly KeyboardKey[] Watched = BuildWatched();
    private readonly InputFrame frame = new();

    public InputFrame Poll(in ViewLayout layout)
    {
        var f = frame;
        f.KeysPressed.Clear();
        f.KeysReleased.Clear();
        f.Typed.Clear();
        f.Edits = EditKeys.None;
        f.PointerChanges.Clear();
        MouseButtonLog.Drain(f.PointerChanges);

        f.PointerWindow = GetMousePosition();
        f.PointerUi = layout.WindowToUi(f.PointerWindow);
        f.PointerViewport = layout.WindowToViewport(f.PointerWindow);
        f.PointerInView = layout.Viewport.Contains(f.PointerWindow);
        f.PointerDown = IsMouseButtonDown(MouseButton.Left);
        f.PointerPressed = IsMouseButtonPressed(MouseButton.Left);
        f.PointerReleased = IsMouseButtonReleased(MouseButton.Left);
        f.SecondaryDown = IsMouseButtonDown(MouseButton.Right);
        f.SecondaryPressed = IsMouseButtonPressed(MouseButton.Right);
        f.SecondaryReleased = IsMouseButtonReleased(MouseButton.Right);
        f.Wheel = GetMouseWheelMove();

        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed()) f.KeysPressed.Add((KeyboardKey)k);
        foreach (var k in Watched)
        {
            if (IsKeyDown(k)) f.KeysDown.Add(k);
            else if (f.KeysDown.Remove(k)) f.KeysReleased.Add(k);
        }

        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c >= 0x20 && c != 0x7F && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) f.Typed.Append(char.ConvertFromUtf32(c));

        var ctrl = f.KeysDown.Contains(KeyboardKey.LeftControl) || f.KeysDown.Contains(KeyboardKey.RightControl);
        var shift = f.KeysDown.Contains(KeyboardKey.LeftShift) || f.KeysDown.Contains(KeyboardKey.RightShift);
        if ((ctrl && f.KeysPressed.Contains(KeyboardKey.V)) || (shift && f.KeysPressed.Contains(KeyboardKey.Insert)))
            f.Typed.Append(CleanPaste(GetClipboardText_()));

        // Presses come from raylib's queue, not from the key's state: a quick tap goes down and up between two
        // polls, and the state alone would never show it.
        if (Repeats(f, KeyboardKey.Backspace)) f.Edits |= EditKeys.Backspace;
        if (Repeats(f, KeyboardKey.Delete)) f.Edits |= EditKeys.Delete;
        if (Repeats(f, KeyboardKey.Left)) f.Edits |= EditKeys.Left;
        if (Repeats(f, KeyboardKey.Right)) f.Edits |= EditKeys.Right;
        if (Repeats(f, KeyboardKey.Home)) f.Edits |= EditKeys.Home;
        if (Repeats(f, KeyboardKey.End)) f.Edits |= EditKeys.End;
        if (f.KeysPressed.Contains(KeyboardKey.Enter) || f.KeysPressed.Contains(KeyboardKey.KpEnter)) f.Edits |= EditKeys.Enter;

        f.BackPressed = f.KeysPressed.Contains(KeyboardKey.Escape);
        f.Quit = WindowShouldClose();
        return f;
    }

    private static bool Repeats(InputFrame f, KeyboardKey k) => f.KeysPressed.Contains(k) || IsKeyPressedRepeat(k);

    /// <summary>Pasted text goes into one-line fields: line breaks become spaces, control characters go.</summary>
    public static string CleanPaste(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (ch is '\r' or '\n' or '\t') { if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' '); }
            else if (!char.IsControl(ch))
            {
                sb.Append(ch);
            }
        }
        return sb.ToString().TrimEnd();
    }

    private static KeyboardKey[] BuildWatched() =>
        [.. Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).Distinct()];
}
