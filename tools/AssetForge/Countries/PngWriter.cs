/*
 * Encodes PNG files from raw bytes, without an image library. WriteIndexed stores palette indices
 * unfiltered, while WriteRgb and WriteRgba go through WriteFiltered, which tries the five PNG
 * filters on each row. Both ways build one buffer in which every row starts with its filter
 * number; Write then compresses it and puts the chunks in order. Nothing is kept between calls
 * except constant tables.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tervalor.AssetForge;

/// <summary>A small PNG encoder: palette images (flat map colours compress far better as indices than
/// Skia's RGBA output) and opaque RGB images with per-row filter choice.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Writes an 8-bit palette image; pixels hold palette indices, row by row.</summary>
    public static void WriteIndexed(string path, int width, int height, ReadOnlySpan<byte> pixels,
        IReadOnlyList<(byte R, byte G, byte B)> palette)
    {
        // Indices are one byte each, which caps the palette at 256 colours. The caller must keep
        // the indices below palette.Count.
        if (palette.Count is 0 or > 256)
        {
            throw new ArgumentException("a palette holds 1 to 256 colours", nameof(palette));
        }
        if (pixels.Length != width * height)
        {
            throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        }
        var plte = new byte[palette.Count * 3];
        for (var i = 0; i < palette.Count; i++)
        {
            plte[i * 3] = palette[i].R;
            plte[(i * 3) + 1] = palette[i].G;
            plte[(i * 3) + 2] = palette[i].B;
        }
        // Filters rarely help index data; "none" keeps runs of one colour long for deflate.
        var raw = new byte[(width + 1) * height];
        for (var y = 0; y < height; y++)
        {
            // The + 1 skips each row's filter byte, which stays 0 ("none") from the new array.
            pixels.Slice(y * width, width).CopyTo(raw.AsSpan((y * (width + 1)) + 1));
        }
        Write(path, width, height, colourType: 3, raw, plte);
    }

    /// <summary>Writes an opaque 8-bit RGB image from interleaved RGB bytes.</summary>
    public static void WriteRgb(string path, int width, int height, ReadOnlySpan<byte> rgb) =>
        WriteFiltered(path, width, height, rgb, 3);

    /// <summary>Writes an 8-bit RGBA image from interleaved bytes, stored as given (no alpha conversion).</summary>
    public static void WriteRgba(string path, int width, int height, ReadOnlySpan<byte> rgba) =>
        WriteFiltered(path, width, height, rgba, 4);

    private static void WriteFiltered(string path, int width, int height, ReadOnlySpan<byte> rgb, int bpp)
    {
        if (rgb.Length != width * height * bpp)
        {
            throw new ArgumentException("byte count does not match the size", nameof(rgb));
        }
        var stride = width * bpp;
        var raw = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = rgb.Slice(y * stride, stride);
            // PNG treats the row above the first one as zeros.
            var prev = y > 0 ? rgb.Slice((y - 1) * stride, stride) : new byte[stride];
            var best = -1L;
            for (byte filter = 0; filter <= 4; filter++)
            {
                Filter(filter, row, prev, candidate, bpp);
                long score = 0;
                foreach (var b in candidate)
                {
                    // Reads the filtered byte as a signed difference and adds its size, so 255
                    // counts as 1. The smallest sum tends to compress best; on a tie the lower
                    // filter number stays.
                    score += b < 128 ? b : 256 - b;
                }
                if (best < 0 || score < best)
                {
                    best = score;
                    raw[y * (stride + 1)] = filter;
                    candidate.CopyTo(raw.AsSpan((y * (stride + 1)) + 1));
                }
            }
        }
        Write(path, width, height, colourType: bpp == 4 ? (byte)6 : (byte)2, raw, null);
    }

    private static void Filter(byte type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prev, Span<byte> output, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            // The neighbours to the left, above and above left come from the unfiltered rows,
            // since a decoder predicts from restored bytes. Left means the same channel one pixel
            // back, hence bpp.
            var a = i >= bpp ? row[i - bpp] : 0;
            int b = prev[i];
            var c = i >= bpp ? prev[i - bpp] : 0;
            var predictor = type switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                _ => Paeth(a, b, c),
            };
            // The cast wraps modulo 256: 3 - 5 is stored as 254, and the decoder's 254 + 5 wraps
            // back to 3.
            output[i] = (byte)(row[i] - predictor);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // The order on ties, a then b then c, is part of the PNG format; another order would
        // decode to wrong colours. For a = 100, b = 50, c = 60, p is 90 and a wins with distance
        // 10.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Write(string path, int width, int height, byte colourType, byte[] raw, byte[]? plte)
    {
        using var compressed = new MemoryStream();
        // This inner using must end before ToArray, because disposing writes the last deflate data
        // and the checksum. leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per sample; bytes 10 to 12 stay 0 for deflate, the standard filters and no
        // interlacing.
        ihdr[8] = 8;
        ihdr[9] = colourType;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        file.Write(Signature);
        Chunk(file, "IHDR", ihdr);
        if (plte != null)
        {
            Chunk(file, "PLTE", plte);
        }
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The length counts data only, but the checksum covers type and data, so the first call's
        // result is fed into the second and inverted only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Each entry is the effect of one byte value after eight single-bit steps, lowest bit first,
    /// so Crc can take a byte at a time.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }
}
