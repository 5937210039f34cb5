/*
 * Converts between float sample arrays and 16-bit PCM WAV files. Write builds the whole mono file
 * in memory before touching the disk, while Read walks the chunks until it meets the samples and
 * returns the first channel. The two scales differ, 32767 out and 32768 in, so a full-scale 1.0
 * comes back as about 0.99997.
 */
using System.Text;

namespace Tervalor.AssetForge;

/// <summary>16-bit PCM mono WAV in and out.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            var dataBytes = samples.Length * 2;
            // The u8 literals go out as raw bytes; writing a string instead would put a length
            // prefix before the tag.
            w.Write("RIFF"u8);
            // Counts the bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data
            // header, then the samples. 100 samples give 236.
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var s in samples)
            {
                // The cast alone would truncate, so round first; the clamp keeps overshoot from
                // wrapping, and 1.2 is stored as 32767.
                w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32767, 32767));
            }
        }
        // Write to a side file and move it in, so a failed run never leaves half a clip.
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, ms.ToArray());
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Reads a PCM 16-bit WAV (mono, or the first channel); returns samples and rate.</summary>
    public static (float[] Samples, int Rate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
        {
            throw new InvalidDataException($"{path}: not a RIFF/WAVE file");
        }
        var pos = 12;
        int rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            var body = pos + 8;
            if (id == "fmt ")
            {
                var format = BitConverter.ToInt16(bytes, body);
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
                if (format != 1 || bits != 16)
                {
                    throw new InvalidDataException($"{path}: only 16-bit PCM is read");
                }
            }
            else if (id == "data")
            {
                if (channels == 0)
                {
                    throw new InvalidDataException($"{path}: data before fmt");
                }
                // Some writers put 0x7FFFFFFF for a streamed length; clamp to what is there.
                var avail = Math.Min(size < 0 ? int.MaxValue : size, bytes.Length - body);
                // Whole frames only: 10 bytes of stereo hold 2 frames of 4 bytes, and the last 2
                // bytes are dropped.
                var frames = avail / (2 * channels);
                var s = new float[frames];
                for (var i = 0; i < frames; i++)
                {
                    s[i] = BitConverter.ToInt16(bytes, body + (i * 2 * channels)) / 32768f;
                }
                return (s, rate);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: size 5 moves
            // on by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
