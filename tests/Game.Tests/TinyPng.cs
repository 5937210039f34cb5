/*
 * Encodes a single-colour PNG by hand, without an imaging library. Write builds the header and the
 * compressed pixels, Chunk frames each payload with its length and checksum, and Crc computes that
 * checksum. Chunks must leave in the order IHDR, IDAT, IEND.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tervalor.Game.Tests;

/// <summary>Writes small, valid, single-colour PNG files for tests that need pictures on disk.</summary>
public static class TinyPng
{
    public static void Write(string root, string resourcePath, int width = 4, int height = 4)
    {
        var file = Path.Combine(root, resourcePath + ".png");
        // The resource path may contain folders that a fresh test root lacks, and File.Create does
        // not make them.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var output = File.Create(file);
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(output, "IHDR", ihdr);

        var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, since closing it writes the last
        // block and the zlib checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Every PNG row starts with a filter byte, 0 meaning unfiltered; a 4 × 4 picture
                // is thus 4 × (1 + 16) = 68 bytes before compression.
                z.WriteByte(0);
                for (var x = 0; x < width; x++)
                {
                    z.Write([0x80, 0x80, 0x80, 0xFF]);
                }
            }
        }

        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        output.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        Span<byte> sum = stackalloc byte[4];
        // The checksum covers the type and the data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(sum, Crc([.. typeBytes, .. data]));
        output.Write(sum);
    }

    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                // Bits are taken lowest first, which is why the polynomial is in its reversed form
                // and the shift goes right.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return c ^ 0xFFFFFFFFu;
    }
}
