using System.Numerics;
using System.Text;

namespace Tervalor.Engine.Input;

/// <summary>
/// The input of the current frame: the primary pointer (mouse, or first finger), touches with phases (the mouse
/// is finger 0 while it is pressed), keys, text typed, and the horizontal pointer axis. Positions are screen
/// pixels of the game's view, y down.
/// <para><b>Feeding.</b> The backend reports what happened during its poll (<see cref="MovePointer"/>,
/// <see cref="PressPointer"/>, <see cref="PressKey"/>, <see cref="TypeText"/>, …); tests script the same events
/// (<see cref="Click"/>, <see cref="PressAndHold"/>, <see cref="Drag"/>, <see cref="TapKey"/>), which play out
/// one step per frame from the next frame on, each script after the one before. Events take effect at the input
/// step of the frame, so every component sees the same state for the whole frame.</para>
/// <para>A press and a release in the same frame both show (<see cref="PointerDown"/> and
/// <see cref="PointerUp"/>), and the pointer is not held afterwards.</para>
/// </summary>
public sealed class InputState
{
    private enum EventKind : byte
    {
        Move,
        Press,
        Release,
        KeyPress,
        KeyRelease,
        KeyRepeat,
        Text,
        FingerDown,
        FingerMove,
        FingerUp,
        CancelAll,
        Wheel,
    }

    private readonly record struct Event(long Frame, EventKind Kind, Vector2 Position, Key Key, int Finger, string? Text);

    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Previous;
        public bool Began;
        public bool Ended;
        public bool Canceled;
    }

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly Host host;
    private readonly List<Event> pending = [];
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly bool[] repeated = new bool[KeyCount];
    private readonly List<Key> changedKeys = [];
    private readonly List<Finger> fingers = [];
    private readonly StringBuilder typing = new();
    private Touch[] touches = new Touch[4];
    private int touchCount;
    private long appliedFrame;
    private long scriptEnd;
    private bool fedPointerHeld;
    private readonly bool[] fedKeyHeld = new bool[KeyCount];
    private Vector2 previousPointer;
    private bool pointerMovedEver;

    internal InputState(Host host)
    {
        this.host = host;
        host.AddSystem(FramePhase.Input, Apply, order: -1000);
    }

    // ---- reading ----

    /// <summary>The primary pointer went down this frame.</summary>
    /// <summary>True once anything has moved, pressed or turned the pointer (a window feeds it every frame; a
    /// headless run only when a test or script does).</summary>
    public bool PointerUsed { get; private set; }

    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer is down now.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The primary pointer's position in screen pixels (y down); where it was last seen.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in screen pixels (y down).</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Scale of the pointer axes: axis value per pixel of motion.</summary>
    public float PointerAxisScale { get; set; } = 0.1f;

    /// <summary>The horizontal pointer axis ("Mouse X"): the pointer's motion to the right this frame × scale.</summary>
    public float HorizontalAxis => PointerDelta.X * PointerAxisScale;

    /// <summary>The vertical pointer axis ("Mouse Y"): upward motion this frame × scale.</summary>
    public float VerticalAxis => -PointerDelta.Y * PointerAxisScale;

    /// <summary>Text typed this frame (empty when none).</summary>
    public string TextTyped { get; private set; } = "";

    /// <summary>
    /// Hides this frame's key presses, releases, repeats and typed text from everyone who reads after the caller (a
    /// panel over the whole screen that keeps the keyboard to itself). Keys held stay held.
    /// </summary>
    public void SwallowKeys()
    {
        foreach (var k in changedKeys)
        {
            down[(int)k] = false;
            up[(int)k] = false;
            repeated[(int)k] = false;
        }
        TextTyped = "";
    }

    /// <summary>Mouse-wheel notches turned this frame: positive away from the player (scroll up), negative towards.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Fingers this frame: the pressed mouse as finger 0 first, then other fingers in touch order.</summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    public int TouchCount => touchCount;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => down[Index(key)];

    /// <summary>The key is held now.</summary>
    public bool GetKey(Key key) => held[Index(key)];

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => up[Index(key)];

    /// <summary>The key went down this frame or repeats while held (text editing).</summary>
    public bool GetKeyDownOrRepeat(Key key) => down[Index(key)] || repeated[Index(key)];

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => down[(int)Key.Escape];

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/> (binding a key to an action).</summary>
    public Key FirstKeyDown
    {
        get
        {
            foreach (var k in changedKeys)
            {
                if (down[(int)k])
                    return k;
            }
            return Key.None;
        }
    }

    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in changedKeys)
            {
                if (down[(int)k])
                    return true;
            }
            return false;
        }
    }

    /// <summary>Axis by its usual name: "Mouse X" and "Mouse Y"; any other name reads 0.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => HorizontalAxis,
        "Mouse Y" => VerticalAxis,
        _ => 0f,
    };

    // ---- feeding (backend) ----

    /// <summary>The pointer is at <paramref name="screen"/> (pixels, y down).</summary>
    public void MovePointer(Vector2 screen) => Enqueue(EventKind.Move, screen);

    /// <summary>The mouse wheel turned by <paramref name="notches"/> since the last poll (positive: scroll up).</summary>
    public void TurnWheel(float notches)
    {
        if (notches != 0f && float.IsFinite(notches))
            Enqueue(EventKind.Wheel, new Vector2(0f, notches));
    }

    /// <summary>The primary button or first finger went down (at the pointer's position).</summary>
    public void PressPointer()
    {
        fedPointerHeld = true;
        Enqueue(EventKind.Press, default);
    }

    public void ReleasePointer()
    {
        fedPointerHeld = false;
        Enqueue(EventKind.Release, default);
    }

    /// <summary>Reports the pointer as the backend sees it now; presses and releases follow from the change.</summary>
    public void SetPointer(Vector2 screen, bool isHeld)
    {
        MovePointer(screen);
        if (isHeld != fedPointerHeld)
        {
            if (isHeld)
                PressPointer();
            else
                ReleasePointer();
        }
    }

    public void PressKey(Key key)
    {
        if (key == Key.None)
            return;
        fedKeyHeld[Index(key)] = true;
        Enqueue(EventKind.KeyPress, default, key);
    }

    public void ReleaseKey(Key key)
    {
        if (key == Key.None)
            return;
        fedKeyHeld[Index(key)] = false;
        Enqueue(EventKind.KeyRelease, default, key);
    }

    /// <summary>A held key repeats (the system's key repeat), for text editing.</summary>
    public void RepeatKey(Key key)
    {
        if (key != Key.None)
            Enqueue(EventKind.KeyRepeat, default, key);
    }

    /// <summary>Reports a key as the backend sees it now; presses and releases follow from the change.</summary>
    public void SetKey(Key key, bool isHeld)
    {
        if (key == Key.None || fedKeyHeld[Index(key)] == isHeld)
            return;
        if (isHeld)
            PressKey(key);
        else
            ReleaseKey(key);
    }

    /// <summary>Characters typed (or pasted) since the last poll.</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text))
            Enqueue(EventKind.Text, default, text: text);
    }

    /// <summary>A finger other than the primary one touched down (ids above 0; 0 is the primary pointer).</summary>
    public void FingerDown(int id, Vector2 screen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(id);
        Enqueue(EventKind.FingerDown, screen, finger: id);
    }

    public void FingerMove(int id, Vector2 screen) => Enqueue(EventKind.FingerMove, screen, finger: id);

    public void FingerUp(int id) => Enqueue(EventKind.FingerUp, default, finger: id);

    /// <summary>Everything held is let go (the window lost focus): releases show this frame, fingers are cancelled.</summary>
    public void ReleaseAll()
    {
        fedPointerHeld = false;
        Array.Clear(fedKeyHeld);
        Enqueue(EventKind.CancelAll, default);
    }

    // ---- scripting (tests, the simulator) ----

    /// <summary>A click at a screen point: moves there and presses in one frame, releases in the next.</summary>
    public void Click(Vector2 screen)
    {
        var f = ScriptStart();
        Script(f, EventKind.Move, screen);
        Script(f, EventKind.Press, default);
        Script(f + 1, EventKind.Release, default);
    }

    /// <summary>Presses at a screen point and keeps the pointer held for <paramref name="frames"/> frames after the
    /// press frame, then releases.</summary>
    public void PressAndHold(Vector2 screen, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var f = ScriptStart();
        Script(f, EventKind.Move, screen);
        Script(f, EventKind.Press, default);
        Script(f + frames + 1, EventKind.Release, default);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> even frames to
    /// <paramref name="to"/> (held), and releases there in the frame after.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        var f = ScriptStart();
        Script(f, EventKind.Move, from);
        Script(f, EventKind.Press, default);
        for (var i = 1; i <= steps; i++)
            Script(f + i, EventKind.Move, Vector2.Lerp(from, to, (float)i / steps));
        Script(f + steps + 1, EventKind.Release, default);
    }

    /// <summary>Presses at a screen point from the next scripted frame on, until <see cref="Release"/>.</summary>
    public void Press(Vector2 screen)
    {
        var f = ScriptStart();
        Script(f, EventKind.Move, screen);
        Script(f, EventKind.Press, default);
    }

    /// <summary>Moves the pointer in the next scripted frame (held or not).</summary>
    public void MoveTo(Vector2 screen) => Script(ScriptStart(), EventKind.Move, screen);

    /// <summary>Releases the pointer in the next scripted frame.</summary>
    public void Release() => Script(ScriptStart(), EventKind.Release, default);

    /// <summary>The wheel turns by <paramref name="notches"/> in the next scripted frame, the pointer at <paramref name="screen"/>.</summary>
    public void Wheel(Vector2 screen, float notches)
    {
        var f = ScriptStart();
        Script(f, EventKind.Move, screen);
        Script(f, EventKind.Wheel, new Vector2(0f, notches));
    }

    /// <summary>A key goes down in one frame and up in the next.</summary>
    public void TapKey(Key key)
    {
        var f = ScriptStart();
        Script(f, EventKind.KeyPress, default, key);
        Script(f + 1, EventKind.KeyRelease, default, key);
    }

    /// <summary>Text arrives in the next scripted frame, as typed.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Script(ScriptStart(), EventKind.Text, default, text: text);
    }

    /// <summary>Scripted or fed events not applied yet.</summary>
    public int PendingEventCount => pending.Count;

    /// <summary>Frames from the next one until the last scripted event has been applied (0: none waiting).</summary>
    public int FramesUntilScriptEnds => (int)Math.Max(0, scriptEnd - appliedFrame - 1);

    // ---- internals ----

    private static int Index(Key key) =>
        (uint)key < (uint)KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key.");

    private void Enqueue(EventKind kind, Vector2 position, Key key = Key.None, int finger = 0, string? text = null)
    {
        PointerUsed |= IsPointer(kind);
        pending.Add(new Event(appliedFrame + 1, kind, position, key, finger, text));
    }

    private static bool IsPointer(EventKind kind) => kind is not (EventKind.KeyPress or EventKind.KeyRelease or EventKind.KeyRepeat or EventKind.Text or EventKind.CancelAll);

    private long ScriptStart() => Math.Max(appliedFrame + 1, scriptEnd);

    private void Script(long frame, EventKind kind, Vector2 position, Key key = Key.None, int finger = 0, string? text = null)
    {
        if (kind is EventKind.KeyPress or EventKind.KeyRelease && key == Key.None)
            return;
        PointerUsed |= IsPointer(kind);
        pending.Add(new Event(frame, kind, position, key, finger, text));
        scriptEnd = Math.Max(scriptEnd, frame + 1);
    }

    // Counted in polls, not game frames: at a higher game speed one poll serves several game frames, and a script's
    // steps still play out one real frame apart.
    private void Apply()
    {
        var frame = ++appliedFrame;
        ClearEdges();

        // Events due now, in the order they came; later ones wait (kept in order, in place).
        var pointerCanceled = false;
        var keep = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.Frame > frame)
            {
                pending[keep++] = e;
                continue;
            }
            pointerCanceled |= ApplyEvent(e);
        }
        pending.RemoveRange(keep, pending.Count - keep);

        PointerDelta = pointerMovedEver ? PointerPosition - previousPointer : Vector2.Zero;
        TextTyped = typing.Length == 0 ? "" : typing.ToString();
        BuildTouches(pointerCanceled);
    }

    /// <summary>A further game frame of the same real frame: what is held stays held, but nothing goes down or up,
    /// moves or is typed again, so a press acts once however fast the game runs.</summary>
    internal void Settle()
    {
        ClearEdges();
        PointerDelta = Vector2.Zero;
        TextTyped = "";
        BuildTouches(false);
    }

    private void ClearEdges()
    {
        PointerDown = false;
        PointerUp = false;
        foreach (var k in changedKeys)
        {
            down[(int)k] = false;
            up[(int)k] = false;
            repeated[(int)k] = false;
        }
        changedKeys.Clear();
        for (var i = fingers.Count - 1; i >= 0; i--)
        {
            if (fingers[i].Ended || fingers[i].Canceled)
            {
                fingers.RemoveAt(i);
                continue;
            }
            var f = fingers[i];
            f.Began = false;
            f.Previous = f.Position;
            fingers[i] = f;
        }
        previousPointer = PointerPosition;
        typing.Clear();
        WheelDelta = 0f;
    }

    private bool ApplyEvent(in Event e)
    {
        switch (e.Kind)
        {
            case EventKind.Move:
                if (!pointerMovedEver)
                {
                    // The first position seen is not a motion.
                    previousPointer = e.Position;
                    pointerMovedEver = true;
                }
                PointerPosition = e.Position;
                break;
            case EventKind.Wheel:
                WheelDelta += e.Position.Y;
                break;
            case EventKind.Press:
                if (!PointerHeld)
                {
                    PointerHeld = true;
                    PointerDown = true;
                }
                break;
            case EventKind.Release:
                if (PointerHeld)
                {
                    PointerHeld = false;
                    PointerUp = true;
                }
                break;
            case EventKind.KeyPress:
                if (!held[(int)e.Key])
                {
                    held[(int)e.Key] = true;
                    down[(int)e.Key] = true;
                    changedKeys.Add(e.Key);
                }
                break;
            case EventKind.KeyRelease:
                if (held[(int)e.Key])
                {
                    held[(int)e.Key] = false;
                    up[(int)e.Key] = true;
                    changedKeys.Add(e.Key);
                }
                break;
            case EventKind.KeyRepeat:
                if (held[(int)e.Key])
                {
                    repeated[(int)e.Key] = true;
                    changedKeys.Add(e.Key);
                }
                break;
            case EventKind.Text:
                typing.Append(e.Text);
                break;
            case EventKind.FingerDown:
                if (FindFinger(e.Finger) < 0)
                    fingers.Add(new Finger { Id = e.Finger, Position = e.Position, Previous = e.Position, Began = true });
                break;
            case EventKind.FingerMove:
            {
                var i = FindFinger(e.Finger);
                if (i >= 0)
                {
                    var f = fingers[i];
                    f.Position = e.Position;
                    fingers[i] = f;
                }
                break;
            }
            case EventKind.FingerUp:
            {
                var i = FindFinger(e.Finger);
                if (i >= 0)
                {
                    var f = fingers[i];
                    f.Ended = true;
                    fingers[i] = f;
                }
                break;
            }
            case EventKind.CancelAll:
            {
                var wasHeld = PointerHeld;
                if (PointerHeld)
                {
                    PointerHeld = false;
                    PointerUp = true;
                }
                for (var k = 0; k < KeyCount; k++)
                {
                    if (held[k])
                    {
                        held[k] = false;
                        up[k] = true;
                        changedKeys.Add((Key)k);
                    }
                }
                for (var i = 0; i < fingers.Count; i++)
                {
                    var f = fingers[i];
                    f.Canceled = true;
                    fingers[i] = f;
                }
                return wasHeld;
            }
        }
        return false;
    }

    private int FindFinger(int id)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == id && !fingers[i].Ended && !fingers[i].Canceled)
                return i;
        }
        return -1;
    }

    private void BuildTouches(bool pointerCanceled)
    {
        touchCount = 0;
        if (PointerHeld || PointerDown || PointerUp)
        {
            TouchPhase phase;
            if (pointerCanceled)
                phase = TouchPhase.Canceled;
            else if (PointerUp)
                phase = TouchPhase.Ended;
            else if (PointerDown)
                phase = TouchPhase.Began;
            else
                phase = PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            AddTouch(new Touch(0, PointerPosition, PointerDown ? Vector2.Zero : PointerDelta, phase));
        }
        foreach (var f in fingers)
        {
            var delta = f.Position - f.Previous;
            var phase = f.Canceled ? TouchPhase.Canceled
                : f.Ended ? TouchPhase.Ended
                : f.Began ? TouchPhase.Began
                : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            AddTouch(new Touch(f.Id, f.Position, f.Began ? Vector2.Zero : delta, phase));
        }
    }

    private void AddTouch(in Touch t)
    {
        if (touchCount == touches.Length)
            Array.Resize(ref touches, touches.Length * 2);
        touches[touchCount++] = t;
    }
}
