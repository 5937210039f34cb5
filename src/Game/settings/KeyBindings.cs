using System.Globalization;
using Tervalor.Engine.Input;
using Tervalor.Engine.Store;

namespace Tervalor.Game;

/// <summary>What a key does in battle. Escape is not among them: it stays the back key everywhere.</summary>
public enum PlayAction
{
    Slot1,
    Slot2,
    Slot3,
    Slot4,
    Slot5,
    Slot6,
    Slot7,
    Slot8,
    Slot9,
    Slot10,
    Pause,
    SelectUnit,
    MoveOrder,
    StopOrder,
    Fire,
    CancelAim,
    BinocularsLeft,
    BinocularsRight,
    JumpLeft,
    JumpRight,
    PanLeft,
    PanRight,
    Faster,
    Slower,
    FollowFront,
}

/// <summary>
/// The battle's keys: up to two per action, stored under <see cref="Preferences.KeysOf"/> as the keys' names joined
/// by "," ("Left,A"; an empty name for no key). A stored text that does not read back whole gives the action its
/// defaults again, with a warning. A key belongs to one action at a time: binding it takes it from the other.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Keys that keep their own meaning and are never bound: the back key, the fullscreen toggle, and the
    /// two that clear a binding while the options wait for a key.</summary>
    public static IReadOnlySet<Key> Reserved { get; } = new HashSet<Key> { Key.Escape, Key.F11, Key.Backspace, Key.Delete };

    /// <summary>Every action, its name on the options screen and its default keys.</summary>
    public static IReadOnlyList<(PlayAction Action, string Label, Key Primary, Key Secondary)> Defaults { get; } =
    [
        (PlayAction.Slot1, "SLOT 1", Key.Digit1, Key.Keypad1),
        (PlayAction.Slot2, "SLOT 2", Key.Digit2, Key.Keypad2),
        (PlayAction.Slot3, "SLOT 3", Key.Digit3, Key.Keypad3),
        (PlayAction.Slot4, "SLOT 4", Key.Digit4, Key.Keypad4),
        (PlayAction.Slot5, "SLOT 5", Key.Digit5, Key.Keypad5),
        (PlayAction.Slot6, "SLOT 6", Key.Digit6, Key.Keypad6),
        (PlayAction.Slot7, "SLOT 7", Key.Digit7, Key.Keypad7),
        (PlayAction.Slot8, "SLOT 8", Key.Digit8, Key.Keypad8),
        (PlayAction.Slot9, "SLOT 9", Key.Digit9, Key.Keypad9),
        (PlayAction.Slot10, "SLOT 10", Key.Digit0, Key.Keypad0),
        (PlayAction.Pause, "PAUSE / CONTINUE", Key.Space, Key.P),
        (PlayAction.SelectUnit, "SELECT NEXT UNIT", Key.Tab, Key.None),
        (PlayAction.MoveOrder, "MOVE ORDER", Key.W, Key.Up),
        (PlayAction.StopOrder, "STOP ORDER", Key.S, Key.Down),
        (PlayAction.Fire, "FIRE AT THE MARKER", Key.F, Key.Enter),
        (PlayAction.CancelAim, "CANCEL THE MARKER", Key.X, Key.None),
        (PlayAction.BinocularsLeft, "LOOK AT OWN UNIT", Key.Q, Key.None),
        (PlayAction.BinocularsRight, "LOOK AT ENEMY", Key.E, Key.None),
        (PlayAction.JumpLeft, "JUMP TO UNIT LEFT", Key.Z, Key.Home),
        (PlayAction.JumpRight, "JUMP TO UNIT RIGHT", Key.C, Key.End),
        (PlayAction.PanLeft, "PAN LEFT", Key.Left, Key.A),
        (PlayAction.PanRight, "PAN RIGHT", Key.Right, Key.D),
        (PlayAction.Faster, "FASTER", Key.Equal, Key.KeypadAdd),
        (PlayAction.Slower, "SLOWER", Key.Minus, Key.KeypadSubtract),
        (PlayAction.FollowFront, "FOLLOW THE FRONT", Key.V, Key.None),
    ];

    private static readonly int ActionCount = Enum.GetValues<PlayAction>().Length;

    private readonly Key[,] keys = new Key[ActionCount, 2];

    private KeyBindings()
    {
        ResetAll();
    }

    /// <summary>The defaults.</summary>
    public static KeyBindings Default => new();

    /// <summary>The stored bindings; actions without a stored text, or with one that does not read, keep their defaults.</summary>
    public static KeyBindings Load(KeyValueStore store, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var b = new KeyBindings();
        foreach (var (action, _, _, _) in Defaults)
        {
            var name = Preferences.KeysOf(action);
            if (!store.HasKey(name))
            {
                continue;
            }

            var text = store.GetString(name);
            if (TryParse(text, out var primary, out var secondary))
            {
                b.keys[(int)action, 0] = primary;
                b.keys[(int)action, 1] = secondary;
            }
            else
            {
                warn?.Invoke($"The keys \"{text}\" stored for {action} do not read; the default keys stay.");
            }
        }

        return b;
    }

    /// <summary>Writes every action's keys.</summary>
    public void Save(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        using (store.Batch())
        {
            foreach (var (action, _, _, _) in Defaults)
            {
                store.SetString(Preferences.KeysOf(action), Format(Get(action, 0), Get(action, 1)));
            }
        }
    }

    /// <summary>Key <paramref name="slot"/> (0 or 1) of <paramref name="action"/>; <see cref="Key.None"/> when unbound.</summary>
    public Key Get(PlayAction action, int slot) => keys[(int)action, slot];

    /// <summary>Whether a key of the action went down this frame.</summary>
    public bool WentDown(InputState input, PlayAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Bound(action, 0) is var a && a != Key.None && input.GetKeyDown(a) ||
            Bound(action, 1) is var b && b != Key.None && input.GetKeyDown(b);
    }

    /// <summary>Whether a key of the action is held.</summary>
    public bool IsHeld(InputState input, PlayAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Bound(action, 0) is var a && a != Key.None && input.GetKey(a) ||
            Bound(action, 1) is var b && b != Key.None && input.GetKey(b);
    }

    // Asked every frame for every action: no delegate per question.
    private Key Bound(PlayAction action, int slot) => keys[(int)action, slot];

    /// <summary>
    /// Puts <paramref name="key"/> on slot <paramref name="slot"/> of <paramref name="action"/> (<see cref="Key.None"/>
    /// clears it). The key leaves whatever action held it; returns that action, or null. Reserved keys are refused.
    /// </summary>
    public PlayAction? Bind(PlayAction action, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(slot, 1);
        if (Reserved.Contains(key))
        {
            throw new ArgumentException($"{key} keeps its own meaning and is never bound.", nameof(key));
        }

        PlayAction? taken = null;
        if (key != Key.None)
        {
            for (var a = 0; a < ActionCount; a++)
            {
                for (var s = 0; s < 2; s++)
                {
                    if (keys[a, s] == key && (a != (int)action || s != slot))
                    {
                        keys[a, s] = Key.None;
                        taken = (PlayAction)a;
                    }
                }
            }
        }

        keys[(int)action, slot] = key;
        return taken;
    }

    public void ResetAll()
    {
        foreach (var (action, _, primary, secondary) in Defaults)
        {
            keys[(int)action, 0] = primary;
            keys[(int)action, 1] = secondary;
        }
    }

    /// <summary>The action of slot number <paramref name="slot"/> (1 … 10).</summary>
    public static PlayAction SlotAction(int slot) =>
        slot is >= 1 and <= PersistentKeys.SlotCount
            ? PlayAction.Slot1 + (slot - 1)
            : throw new ArgumentOutOfRangeException(nameof(slot), slot, "Slots are numbered 1 to 10.");

    /// <summary>A key's name on screen ("1", "NUM 1", "SPACE", "LEFT"); "—" for none.</summary>
    public static string KeyText(Key key) => key switch
    {
        Key.None => "—",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "NUM " + ((int)(key - Key.Keypad0)).ToString(CultureInfo.InvariantCulture),
        Key.KeypadAdd => "NUM +",
        Key.KeypadSubtract => "NUM -",
        Key.KeypadEnter => "NUM ENTER",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Equal => "=",
        Key.Minus => "-",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.PageUp => "PAGE UP",
        Key.PageDown => "PAGE DOWN",
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.LeftAlt => "LEFT ALT",
        Key.RightAlt => "RIGHT ALT",
        _ => key.ToString().ToUpperInvariant(),
    };

    private static string Format(Key primary, Key secondary) => Name(primary) + "," + Name(secondary);

    private static string Name(Key key) => key == Key.None ? "" : key.ToString();

    private static bool TryParse(string text, out Key primary, out Key secondary)
    {
        primary = secondary = Key.None;
        var parts = text.Split(',');
        if (parts.Length != 2)
        {
            return false;
        }

        return TryKey(parts[0], out primary) && TryKey(parts[1], out secondary);
    }

    private static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 0)
        {
            return true;
        }

        // Names only: a number would read as any key.
        return !char.IsDigit(name[0]) && name[0] != '-' && Enum.TryParse(name, ignoreCase: false, out key)
            && Enum.IsDefined(key) && key != Key.None && !Reserved.Contains(key);
    }
}
