/*
 * Each load method first asks Resolve for a file; a null from there becomes a null asset, whereas
 * a picture or sound that exists but has the wrong header throws InvalidDataException. Pictures
 * need only their first 24 bytes, sounds are walked chunk by chunk in WavLength, and fonts are
 * checked for existence without being opened. The root is the only state, and files are closed
 * again before a load returns.
 */
using System.Buffers.Binary;

namespace Tervalor.Engine.Hosting;

/// <summary>
/// Finds assets under a folder by resource path plus extension (".png"; ".wav"; ".ttf" or ".otf") and reads only
/// their headers: sizes of pictures, lengths of sounds. Paths that leave the folder are refused.
/// </summary>
public sealed class FileAssetLoader(string root) : IAssetLoader
{
    private readonly string root = Path.GetFullPath(root);

    public string Root => root;

    /// <summary>The file for a resource path and extension, or null when it is missing or outside the root.</summary>
    public string? Resolve(string path, string extension)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains('\0') || Path.IsPathRooted(path))
            return null;
        foreach (var part in path.Split('/'))
        {
            if (part is ".." or ".")
                return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, path + extension));
        // The added separator matters: without it, root /data/assets would also accept
        // /data/assets2/x.png.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return File.Exists(full) ? full : null;
    }

    public Sprite? LoadSprite(string path)
    {
        var file = Resolve(path, ".png");
        if (file == null)
            return null;
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
        {
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                throw new InvalidDataException($"{path}: not a PNG file.");
        }
        if (header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
            throw new InvalidDataException($"{path}: not a PNG file.");
        // A PNG starts with an 8-byte signature, then the IHDR chunk's length and type (4 bytes
        // each), so width sits at offset 16 and height at 20, both big-endian.
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return new Sprite(path, width, height);
    }

    public SoundClip? LoadSound(string path)
    {
        var file = Resolve(path, ".wav");
        if (file == null)
            return null;
        return new SoundClip(path, WavLength(file, path));
    }

    public FontAsset? LoadFont(string path)
    {
        var file = Resolve(path, ".ttf") ?? Resolve(path, ".otf");
        return file == null ? null : new FontAsset(path);
    }

    private static float WavLength(string file, string path)
    {
        using var reader = new BinaryReader(File.OpenRead(file));
        if (reader.BaseStream.Length < 12 || reader.ReadUInt32() != 0x46464952 /* RIFF */)
            throw new InvalidDataException($"{path}: not a WAV file.");
        reader.ReadUInt32();
        if (reader.ReadUInt32() != 0x45564157 /* WAVE */)
            throw new InvalidDataException($"{path}: not a WAV file.");
        uint byteRate = 0;
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            var id = reader.ReadUInt32();
            var size = reader.ReadUInt32();
            // RIFF pads odd-sized chunks with a byte that size leaves out: a size of 5 moves on by
            // 6. The sum is a long, so a huge size cannot wrap; it lands past the end and stops
            // the loop.
            var next = reader.BaseStream.Position + size + (size & 1);
            if (id == 0x20746D66 /* fmt */ && size >= 16)
            {
                // Skips format tag, channel count and sample rate to reach the bytes per second.
                reader.ReadUInt16();
                reader.ReadUInt16();
                reader.ReadUInt32();
                byteRate = reader.ReadUInt32();
            }
            else if (id == 0x61746164 /* data */)
            {
                // For example, 176400 data bytes at 88200 per second give 2 seconds; data met
                // before any usable fmt chunk gives 0.
                return byteRate == 0 ? 0f : (float)size / byteRate;
            }
            reader.BaseStream.Position = next;
        }
        throw new InvalidDataException($"{path}: WAV file without data.");
    }
}
