/*
 * Tests how raylib input becomes engine input, without opening a window. One class covers the key
 * table in EngineFrame and the cleaning of pasted text; the other builds input frames by hand and
 * asks DesktopWindow whether they toggle fullscreen.
 */
using Tervalor.Engine.Input;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

public class InputMappingTests
{
    [Fact]
    public void EveryEngineKeyHasARaylibKey()
    {
        // A key added to the engine's enum without a table entry fails here by name; Key.None is
        // exempt because it stands for no key.
        var mapped = EngineFrame.Keys.Select(k => k.Engine).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "not fed from the keyboard: " + string.Join(", ", missing));
        // Equal counts mean no raylib key is listed twice, so one physical key cannot feed two
        // engine keys.
        Assert.Equal(EngineFrame.Keys.Count, EngineFrame.Keys.Select(k => k.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(Key.KeypadEnter, Raylib_cs.KeyboardKey.KpEnter)]
    [InlineData(Key.Digit0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(Key.Digit7, Raylib_cs.KeyboardKey.Seven)]
    [InlineData(Key.Backspace, Raylib_cs.KeyboardKey.Backspace)]
    [InlineData(Key.F11, Raylib_cs.KeyboardKey.F11)]
    [InlineData(Key.Keypad3, Raylib_cs.KeyboardKey.Kp3)]
    [InlineData(Key.KeypadAdd, Raylib_cs.KeyboardKey.KpAdd)]
    [InlineData(Key.Equal, Raylib_cs.KeyboardKey.Equal)]
    [InlineData(Key.Grave, Raylib_cs.KeyboardKey.Grave)]
    public void KeysMapByMeaning(Key engine, Raylib_cs.KeyboardKey raylib) =>
        Assert.Contains((engine, raylib), EngineFrame.Keys);

    /// <summary>
    /// The cases fix the rules: a line break or tab becomes one space, with \r\n counting as a
    /// single break, other control characters vanish, trailing white space is cut but leading
    /// spaces stay, and null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Mehmet", "Mehmet")]
    [InlineData("  Ali Veli  ", "  Ali Veli")]
    [InlineData("line one\nline two", "line one line two")]
    [InlineData("a\r\nb\tc", "a b c")]
    [InlineData("bell\u0007 and nul\0", "bell and nul")]
    [InlineData("Türkçe ğüşıöç İ", "Türkçe ğüşıöç İ")]
    [InlineData("trailing\n\n", "trailing")]
    public void PastedTextFitsOneLineFields(string? clipboard, string expected) =>
        Assert.Equal(expected, InputPoller.CleanPaste(clipboard));
}

public class FullscreenKeyTests
{
    /// <summary>
    /// Columns are the keys newly pressed in this frame, the keys held down, and whether fullscreen
    /// should toggle; several keys are separated by a space.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "F11", "", true },
        { "Enter", "", false },
        { "LeftAlt Enter", "", true },          // a whole Alt+Enter tap inside one frame
        { "Enter", "RightAlt", true },         // Alt held from an earlier frame
        { "KpEnter", "LeftAlt", true },
        { "LeftAlt", "", false },
        { "", "F11", false },                  // held, not pressed again
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheToggleReadsThisFramesPresses(string pressed, string held, bool toggles)
    {
        // An empty column adds no keys, since empty entries are removed, and a misspelt key name
        // makes Enum.Parse throw. In the "LeftAlt Enter" case Alt is only in KeysPressed, so a
        // check that looked at KeysDown alone would miss it.
        var frame = new InputFrame();
        foreach (var k in pressed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            frame.KeysPressed.Add(Enum.Parse<Raylib_cs.KeyboardKey>(k));
        foreach (var k in held.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            frame.KeysDown.Add(Enum.Parse<Raylib_cs.KeyboardKey>(k));
        Assert.Equal(toggles, DesktopWindow.TogglesFullscreen(frame));
    }
}
