using Tervalor.Engine.Input;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

public class InputMappingTests
{
    [Fact]
    public void EveryEngineKeyHasARaylibKey()
    {
        var mapped = EngineFrame.Keys.Select(k => k.Engine).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "not fed from the keyboard: " + string.Join(", ", missing));
        Assert.Equal(EngineFrame.Keys.Count, EngineFrame.Keys.Select(k => k.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(Key.KeypadEnter, Raylib_cs.KeyboardKey.KpEnter)]
    [InlineData(Key.Digit0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(Key.Digit7, Raylib_cs.KeyboardKey.Seven)]
    [InlineData(Key.Backspace, Raylib_cs.KeyboardKey.Backspace)]
    [InlineData(Key.F11, Raylib_cs.KeyboardKey.F11)]
    public void KeysMapByMeaning(Key engine, Raylib_cs.KeyboardKey raylib) =>
        Assert.Contains((engine, raylib), EngineFrame.Keys);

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
