namespace Tervalor.Engine.Util;

/// <summary>
/// Parses HTML colour texts as the game's data and settings write them: "#RGB", "#RGBA", "#RRGGBB",
/// "#RRGGBBAA" (hex digits in either case) or one of a fixed set of colour names (any case).
/// Everything else is rejected: no surrounding spaces, no hex without "#", no "#" before a name.
/// Callers pick their own fallback colour.
/// </summary>
public static class HtmlColor
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.FromBytes(0xFF, 0x00, 0x00),
        ["cyan"] = Color.FromBytes(0x00, 0xFF, 0xFF),
        ["blue"] = Color.FromBytes(0x00, 0x00, 0xFF),
        ["darkblue"] = Color.FromBytes(0x00, 0x00, 0xA0),
        ["lightblue"] = Color.FromBytes(0xAD, 0xD8, 0xE6),
        ["purple"] = Color.FromBytes(0x80, 0x00, 0x80),
        ["yellow"] = Color.FromBytes(0xFF, 0xFF, 0x00),
        ["lime"] = Color.FromBytes(0x00, 0xFF, 0x00),
        ["fuchsia"] = Color.FromBytes(0xFF, 0x00, 0xFF),
        ["white"] = Color.FromBytes(0xFF, 0xFF, 0xFF),
        ["silver"] = Color.FromBytes(0xC0, 0xC0, 0xC0),
        ["grey"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["black"] = Color.FromBytes(0x00, 0x00, 0x00),
        ["orange"] = Color.FromBytes(0xFF, 0xA5, 0x00),
        ["brown"] = Color.FromBytes(0xA5, 0x2A, 0x2A),
        ["maroon"] = Color.FromBytes(0x80, 0x00, 0x00),
        ["green"] = Color.FromBytes(0x00, 0x80, 0x00),
        ["olive"] = Color.FromBytes(0x80, 0x80, 0x00),
        ["navy"] = Color.FromBytes(0x00, 0x00, 0x80),
        ["teal"] = Color.FromBytes(0x00, 0x80, 0x80),
        ["aqua"] = Color.FromBytes(0x00, 0xFF, 0xFF),
        ["magenta"] = Color.FromBytes(0xFF, 0x00, 0xFF),
    };

    /// <summary>The colour names accepted by <see cref="TryParse"/>, in lower case.</summary>
    public static IReadOnlyCollection<string> KnownNames => Names.Keys;

    /// <summary>
    /// Parses <paramref name="text"/>; on failure returns false and sets <paramref name="color"/> to
    /// <see cref="Color.Clear"/>. Never throws. <paramref name="shortHex"/> false refuses "#RGB" and "#RGBA".
    /// </summary>
    public static bool TryParse(string? text, out Color color, bool shortHex = true)
    {
        color = Color.Clear;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (text[0] != '#')
        {
            return Names.TryGetValue(text, out color);
        }

        var digits = text.AsSpan(1);
        switch (digits.Length)
        {
            case 3 when shortHex:
            case 4 when shortHex:
                return TryShort(digits, out color);
            case 6:
            case 8:
                return TryLong(digits, out color);
            default:
                return false;
        }
    }

    /// <summary>The colour <paramref name="text"/> names, or <paramref name="fallback"/> when it names none.</summary>
    public static Color ParseOr(string? text, Color fallback) => TryParse(text, out var color) ? color : fallback;

    // "#RGB" / "#RGBA": each digit stands for itself repeated ("F" is "FF").
    private static bool TryShort(ReadOnlySpan<char> digits, out Color color)
    {
        color = Color.Clear;
        Span<byte> c = [0, 0, 0, 255];
        for (var i = 0; i < digits.Length; i++)
        {
            var v = HexValue(digits[i]);
            if (v < 0)
            {
                return false;
            }

            c[i] = (byte)((v << 4) | v);
        }

        color = Color.FromBytes(c[0], c[1], c[2], c[3]);
        return true;
    }

    private static bool TryLong(ReadOnlySpan<char> digits, out Color color)
    {
        color = Color.Clear;
        Span<byte> c = [0, 0, 0, 255];
        for (var i = 0; i < digits.Length; i += 2)
        {
            var hi = HexValue(digits[i]);
            var lo = HexValue(digits[i + 1]);
            if (hi < 0 || lo < 0)
            {
                return false;
            }

            c[i / 2] = (byte)((hi << 4) | lo);
        }

        color = Color.FromBytes(c[0], c[1], c[2], c[3]);
        return true;
    }

    private static int HexValue(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };
}
