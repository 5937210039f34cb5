using Tervalor.Engine.Input;
using EngineColor = Tervalor.Engine.Color;
using EngineDraw = Tervalor.Engine.Rendering;

namespace Tervalor.Engine.Raylib;

using KeyboardKey = Raylib_cs.KeyboardKey;

/// <summary>
/// The thin seam to the engine: the engine's draw list becomes the backend's, and the backend's input becomes the
/// engine's input state. No game rule and no state of the scene lives here.
/// </summary>
public static class EngineFrame
{
    /// <summary>Copies one layer of the engine's (already sorted) drawing, keeping its order exactly.</summary>
    public static void AddLayer(EngineDraw.DrawLayer layer, DrawPass pass, DrawList list, RaylibBackend backend)
    {
        var clipBase = list.ClipCount;
        var clips = layer.Clips;
        for (var c = 0; c < clips.Count; c++) list.AddClip(pass, clips[c].Min, clips[c].Max);
        var items = layer.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind == EngineDraw.DrawItemKind.Quad)
            {
                ref readonly var q = ref layer.QuadOf(item);
                var texture = q.Sprite == null ? TextureCache.White : backend.TextureOf(q.Sprite);
                var v = new QuadVertices
                {
                    P0 = q.P0,
                    P1 = q.P1,
                    P2 = q.P2,
                    P3 = q.P3,
                    Uv0 = q.Uv0,
                    Uv1 = q.Uv1,
                    Uv2 = q.Uv2,
                    Uv3 = q.Uv3,
                };
                // World quads of one sorting order and depth may go in any order, so they group by atlas page;
                // the screen keeps the hierarchy's order exactly.
                var key = pass == DrawPass.World && !backend.Renderer.Plain ? SortKey.World(item.SortingOrder, item.Depth) : i;
                list.AddQuad(pass, key, texture, v, ToRgba(q.Tint), q.Clip >= 0 ? clipBase + q.Clip : -1,
                    backend.Textures.BatchOf(texture));
            }
            else
            {
                var t = layer.TextOf(item);
                var textKey = pass == DrawPass.World && !backend.Renderer.Plain ? SortKey.World(item.SortingOrder, item.Depth) : i;
                var text = list.AddText(pass, textKey, t.Clip >= 0 ? clipBase + t.Clip : -1);
                text.Text = t.Text;
                text.Font = t.Font;
                text.Position = t.Position;
                text.Size = t.Size;
                text.FontSize = t.FontSize;
                text.Horizontal = t.Horizontal switch
                {
                    EngineDraw.HorizontalAlign.Center => TextAlign.Center,
                    EngineDraw.HorizontalAlign.Right => TextAlign.End,
                    _ => TextAlign.Start,
                };
                text.Vertical = t.Vertical switch
                {
                    EngineDraw.VerticalAlign.Middle => TextAlign.Center,
                    EngineDraw.VerticalAlign.Bottom => TextAlign.End,
                    _ => TextAlign.Start,
                };
                text.Wrap = t.Wrap;
                text.LineSpacing = t.LineSpacing;
                text.Color = ToRgba(t.Color);
            }
        }
    }

    public static Rgba ToRgba(EngineColor c) => Rgba.FromFloats(c.R, c.G, c.B, c.A);

    public static EngineColor ToColor(Rgba c) => EngineColor.FromBytes(c.R, c.G, c.B, c.A);

    /// <summary>Engine keys and the raylib keys behind them.</summary>
    public static IReadOnlyList<(Key Engine, KeyboardKey Raylib)> Keys => KeyTable;

    private static readonly (Key Engine, KeyboardKey Raylib)[] KeyTable = BuildKeys();

    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = KeyTable.ToDictionary(k => k.Raylib, k => k.Engine);

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var result = new List<(Key, KeyboardKey)>();
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            var name = k.ToString();
            if (name.StartsWith("Keypad", StringComparison.Ordinal)) name = "Kp" + name["Keypad".Length..];
            else if (name.StartsWith("Digit", StringComparison.Ordinal) && name.Length == 6) name = digits[name[5] - '0'];
            if (Enum.TryParse(name, out KeyboardKey rk)) result.Add((k, rk));
        }
        return [.. result];
    }

    /// <summary>
    /// Hands one poll to the engine: the view's size, the mouse as the primary pointer (and so touch 0), the keys,
    /// text typed and pasted, edit-key repeats; when the window loses focus everything held is let go.
    /// </summary>
    public static void Feed(Host host, InputFrame input, in ViewLayout layout, bool focused, ref bool wasFocused)
    {
        host.Rendering.Screen.SetSize(layout.Viewport.Width, layout.Viewport.Height);
        var state = host.Input;
        // Losing focus lets go of whatever was held (keys released in another window never reach us). Input goes on
        // being fed while unfocused: without a window manager (Xvfb) a window may never be told it has focus.
        if (wasFocused && !focused) state.ReleaseAll();
        wasFocused = focused;

        // Every change the window system told of, in order, so that a click shorter than a frame is still a
        // press and a release; then the state the poll shows, in case some change went untold.
        foreach (var held in input.PointerChanges) state.SetPointer(input.PointerViewport, held);
        state.SetPointer(input.PointerViewport, input.PointerDown);
        // A key tapped between two polls is pressed and released in this one frame (the engine shows both).
        foreach (var rk in input.KeysPressed)
            if (ByRaylib.TryGetValue(rk, out var key) && !input.KeysDown.Contains(rk)) state.PressKey(key);
        foreach (var (key, rk) in KeyTable) state.SetKey(key, input.KeysDown.Contains(rk));
        if ((input.Edits & EditKeys.Backspace) != 0) state.RepeatKey(Key.Backspace);
        if ((input.Edits & EditKeys.Delete) != 0) state.RepeatKey(Key.Delete);
        if ((input.Edits & EditKeys.Left) != 0) state.RepeatKey(Key.Left);
        if ((input.Edits & EditKeys.Right) != 0) state.RepeatKey(Key.Right);
        if ((input.Edits & EditKeys.Home) != 0) state.RepeatKey(Key.Home);
        if ((input.Edits & EditKeys.End) != 0) state.RepeatKey(Key.End);
        if (input.Typed.Length > 0) state.TypeText(input.Typed.ToString());
        if (input.Wheel != 0f) state.TurnWheel(input.Wheel);
    }
}
