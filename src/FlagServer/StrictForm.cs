using System.Buffers;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Tervalor.FlagServer;

/// <summary>
/// Reads an application/x-www-form-urlencoded body and refuses what is not UTF-8, whether the bytes come raw or
/// percent-encoded ("%FF", "%C3%28", an encoded surrogate). The framework's own reader keeps an undecodable escape
/// as its literal text, which would store "%FF" as a name.
/// </summary>
internal static class StrictForm
{
    public const int MaxFields = 32;
    public const int MaxNameLength = 64;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The fields, or null and the reason the form is refused.</summary>
    public static Dictionary<string, StringValues>? Parse(ReadOnlySpan<byte> body, out string? error)
    {
        // Decoding never makes a field longer, so one buffer the size of the body holds any of them.
        var rented = ArrayPool<byte>.Shared.Rent(Math.Max(body.Length, 1));
        try
        {
            return Parse(body, rented, out error);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static Dictionary<string, StringValues>? Parse(ReadOnlySpan<byte> body, Span<byte> scratch, out string? error)
    {
        var fields = new Dictionary<string, StringValues>(StringComparer.Ordinal);
        var count = 0;
        while (!body.IsEmpty)
        {
            var end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            body = end < 0 ? [] : body[(end + 1)..];
            if (pair.IsEmpty)
                continue;
            if (++count > MaxFields)
            {
                error = $"the form has more than {MaxFields} fields";
                return null;
            }
            var equals = pair.IndexOf((byte)'=');
            var rawName = equals < 0 ? pair : pair[..equals];
            var rawValue = equals < 0 ? [] : pair[(equals + 1)..];
            if (!TryDecode(rawName, scratch, out var name))
            {
                error = "a field name is not valid UTF-8";
                return null;
            }
            if (name.Length > MaxNameLength)
            {
                error = $"a field name is longer than {MaxNameLength} characters";
                return null;
            }
            if (!TryDecode(rawValue, scratch, out var value))
            {
                error = $"{Printable(name)} is not valid UTF-8";
                return null;
            }
            fields[name] = fields.TryGetValue(name, out var values) ? StringValues.Concat(values, value) : new StringValues(value);
        }
        error = null;
        return fields;
    }

    // "+" is a space, "%XY" a byte; a "%" without two hex digits stays as it is, as browsers and PHP read it.
    private static bool TryDecode(ReadOnlySpan<byte> raw, Span<byte> scratch, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        var length = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            var b = raw[i];
            if (b == (byte)'+')
            {
                b = (byte)' ';
            }
            else if (b == (byte)'%' && i + 2 < raw.Length && IsHex(raw[i + 1]) && IsHex(raw[i + 2]))
            {
                b = (byte)((HexValue(raw[i + 1]) << 4) | HexValue(raw[i + 2]));
                i += 2;
            }
            scratch[length++] = b;
        }
        try
        {
            text = Utf8.GetString(scratch[..length]);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = null;
            return false;
        }
    }

    private static bool IsHex(byte b) => b is (>= (byte)'0' and <= (byte)'9') or (>= (byte)'a' and <= (byte)'f') or (>= (byte)'A' and <= (byte)'F');

    private static int HexValue(byte b) => b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10;

    // Field names go into error texts; a strange one is not echoed.
    private static string Printable(string name) => name.All(c => c is >= ' ' and <= '~') ? name : "a field";
}
