using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tervalor.FlagServer.Storage;

/// <summary>Writes flags as the JSON the game reads: every member a JSON string.</summary>
internal static class FlagJson
{
    // The answer is served as application/json with nosniff and never put into HTML, so non-ASCII letters go out as
    // they are; the game drops what it cannot show.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void WriteFlag(Utf8JsonWriter writer, long id, string country, string position, string ownerName, string ownerData, string createDate)
    {
        writer.WriteStartObject();
        writer.WriteString("FlagId", id.ToString(CultureInfo.InvariantCulture));
        writer.WriteString("FlagCountry", country);
        writer.WriteString("FlagPosition", position);
        writer.WriteString("OwnerName", ownerName);
        writer.WriteString("OwnerData", ownerData);
        writer.WriteString("CreateDate", createDate);
        writer.WriteEndObject();
    }

    public static byte[] Flag(FlagRecord flag)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            FlagFields f = flag.Fields;
            WriteFlag(writer, flag.FlagId, f.FlagCountry, f.FlagPosition, f.OwnerName, f.OwnerData, f.CreateDate);
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Builds the array from rows of (id, country, position, owner name, owner data, date); null when there are none.</summary>
    public static async Task<byte[]?> ArrayAsync(System.Data.Common.DbDataReader reader, CancellationToken ct)
    {
        var buffer = new ArrayBufferWriter<byte>(64 * 1024);
        int count = 0;
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartArray();
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                WriteFlag(writer, reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5));
                count++;
            }
            writer.WriteEndArray();
        }
        return count == 0 ? null : buffer.WrittenSpan.ToArray();
    }
}
