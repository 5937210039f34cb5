using System.Globalization;

namespace Tervalor.FlagServer.Storage;

/// <summary>
/// Writes flags as the JSON the game reads: every member a JSON string, and nothing but printable ASCII. The game
/// drops every character outside U+0020 … U+007E from the answer before parsing it, so a letter such as "ô" must
/// travel as "\u00f4" to survive; the JSON reader turns it back into the letter.
/// </summary>
internal static class FlagJson
{
    private static readonly byte[] Hex = "0123456789abcdef"u8.ToArray();

    /// <summary>One flag as a JSON object.</summary>
    public static byte[] Flag(long id, FlagFields f)
    {
        var buffer = new List<byte>(256);
        Append(buffer, "{\"FlagId\":\"");
        Append(buffer, id.ToString(CultureInfo.InvariantCulture));
        Member(buffer, "\",\"FlagCountry\":\"", f.FlagCountry);
        Member(buffer, "\",\"FlagPosition\":\"", f.FlagPosition);
        Member(buffer, "\",\"OwnerName\":\"", f.OwnerName);
        Member(buffer, "\",\"OwnerData\":\"", f.OwnerData);
        Member(buffer, "\",\"CreateDate\":\"", f.CreateDate);
        Append(buffer, "\"}");
        return [.. buffer];
    }

    private static void Member(List<byte> buffer, string prefix, string value)
    {
        Append(buffer, prefix);
        foreach (var c in value)
        {
            // A character outside the BMP is a surrogate pair in the string and goes out as two escapes, as JSON wants.
            if (c is >= ' ' and <= '~' and not '"' and not '\\')
            {
                buffer.Add((byte)c);
                continue;
            }
            buffer.Add((byte)'\\');
            buffer.Add((byte)'u');
            buffer.Add(Hex[(c >> 12) & 0xF]);
            buffer.Add(Hex[(c >> 8) & 0xF]);
            buffer.Add(Hex[(c >> 4) & 0xF]);
            buffer.Add(Hex[c & 0xF]);
        }
    }

    private static void Append(List<byte> buffer, string ascii)
    {
        foreach (var c in ascii)
            buffer.Add((byte)c);
    }
}
