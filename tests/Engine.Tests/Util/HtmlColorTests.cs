/*
 * Pins down which colour strings TryParse accepts and what it gives for each. Accepted are "#"
 * with 3, 4, 6 or 8 hex digits, and a closed list of names in any case. Everything else has to
 * return false with Color.Clear and without an exception. The tables of accepted and rejected
 * strings together define the format, so a change to the parser usually needs a row here.
 */
using Tervalor.Engine.Util;

namespace Tervalor.Engine.Tests.Util;

public sealed class HtmlColorTests
{
    /// <summary>
    /// In the short forms each digit is doubled, so "#F80" reads as FF, 88, 00 and the "a" of
    /// "#f80a" as alpha AA. Without alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FFE500", 255, 229, 0, 255)]
    [InlineData("#ffe500", 255, 229, 0, 255)]
    [InlineData("#989898", 152, 152, 152, 255)]
    [InlineData("#000000", 0, 0, 0, 255)]
    [InlineData("#FFFFFF", 255, 255, 255, 255)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("#aBcDeF00", 0xAB, 0xCD, 0xEF, 0)]
    [InlineData("#F80", 0xFF, 0x88, 0x00, 255)]
    [InlineData("#f80a", 0xFF, 0x88, 0x00, 0xAA)]
    [InlineData("#0000", 0, 0, 0, 0)]
    public void Hex_forms_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(HtmlColor.TryParse(text, out var c));
        // The rows hold ints for readability; all lie within 0 … 255, so the casts lose nothing.
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    [Fact]
    public void Yellow_accent_parses_to_exact_fractions()
    {
        Assert.True(HtmlColor.TryParse("#FFE500", out var c));
        Assert.Equal(new Color(1f, 229f / 255f, 0f, 1f), c);
    }

    /// <summary>
    /// "green" is the half-bright 00 80 00, and "lime" is the full green that Color.Green holds.
    /// Some names share a value, such as "cyan" and "aqua" or "magenta" and "fuchsia".
    /// </summary>
    [Theory]
    [InlineData("red", 0xFF, 0x00, 0x00)]
    [InlineData("cyan", 0x00, 0xFF, 0xFF)]
    [InlineData("blue", 0x00, 0x00, 0xFF)]
    [InlineData("darkblue", 0x00, 0x00, 0xA0)]
    [InlineData("lightblue", 0xAD, 0xD8, 0xE6)]
    [InlineData("purple", 0x80, 0x00, 0x80)]
    [InlineData("yellow", 0xFF, 0xFF, 0x00)]
    [InlineData("lime", 0x00, 0xFF, 0x00)]
    [InlineData("fuchsia", 0xFF, 0x00, 0xFF)]
    [InlineData("white", 0xFF, 0xFF, 0xFF)]
    [InlineData("silver", 0xC0, 0xC0, 0xC0)]
    [InlineData("grey", 0x80, 0x80, 0x80)]
    [InlineData("black", 0x00, 0x00, 0x00)]
    [InlineData("orange", 0xFF, 0xA5, 0x00)]
    [InlineData("brown", 0xA5, 0x2A, 0x2A)]
    [InlineData("maroon", 0x80, 0x00, 0x00)]
    [InlineData("green", 0x00, 0x80, 0x00)]
    [InlineData("olive", 0x80, 0x80, 0x00)]
    [InlineData("navy", 0x00, 0x00, 0x80)]
    [InlineData("teal", 0x00, 0x80, 0x80)]
    [InlineData("aqua", 0x00, 0xFF, 0xFF)]
    [InlineData("magenta", 0xFF, 0x00, 0xFF)]
    [InlineData("RED", 0xFF, 0x00, 0x00)]
    [InlineData("LightBlue", 0xAD, 0xD8, 0xE6)]
    public void Names_parse_in_any_case(string text, int r, int g, int b)
    {
        Assert.True(HtmlColor.TryParse(text, out var c));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b), c);
    }

    [Fact]
    public void Every_known_name_parses()
    {
        // The table above covers the same number of distinct names, so a new name needs a row
        // there and a new count here.
        Assert.Equal(22, HtmlColor.KnownNames.Count);
        Assert.All(HtmlColor.KnownNames, n => Assert.True(HtmlColor.TryParse(n, out _), n));
    }

    /// <summary>
    /// Spaces are not trimmed, signs are not taken as digits, and full-width letters and
    /// Arabic-Indic digits do not count as hex. "gray" is rejected although "grey" is a known name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FFE500")]
    [InlineData("989898")]
    [InlineData("#FF")]
    [InlineData("#FFE50")]
    [InlineData("#FFE5000")]
    [InlineData("#FFE500000")]
    [InlineData("#GGGGGG")]
    [InlineData("#FFE50G")]
    [InlineData("#-FFFFF")]
    [InlineData("#+FFFFF")]
    [InlineData("#ＦＦＦＦＦＦ")]
    [InlineData("#٠٠٠٠٠٠")]
    [InlineData(" #FFE500")]
    [InlineData("#FFE500 ")]
    [InlineData("# FFE500")]
    [InlineData("#red")]
    [InlineData(" red")]
    [InlineData("red ")]
    [InlineData("reddish")]
    [InlineData("gray")]
    [InlineData("darkgreen")]
    [InlineData("transparent")]
    [InlineData("rgb(1,2,3)")]
    [InlineData("0x FFE500")]
    public void Anything_else_is_rejected_without_throwing(string? text)
    {
        Assert.False(HtmlColor.TryParse(text, out var c));
        // "#0000" parses successfully to this same colour, so only the returned bool tells a
        // failure from a transparent colour.
        Assert.Equal(Color.Clear, c);
    }
}
