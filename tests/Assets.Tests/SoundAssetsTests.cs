/*
 * Checks the WAV files under assets/ for format, length, loudness, clean ends and total size. The
 * Sounds table drives the two theories that run on each clip; PathOf turns a resource path into a
 * file and WavFile.Parse turns its bytes into samples. Loops are excused from the silent-ends test
 * and have their own, which compares the join with the clip's own behaviour. The last test feeds
 * Parse small files, most of them made by WavFile.Build, to show what it accepts and rejects.
 */
using System.Text;

namespace Tervalor.Assets.Tests;

/// <summary>
/// Every sound the game asks for by resource path exists under assets/ as a 16-bit PCM WAV the backend can
/// load, stays under full scale at the volume the game plays it at, and loops (engines, music) join without a click.
/// </summary>
public class SoundAssetsTests
{
    /// <summary>Resource path (without .wav), the loudest volume the game plays it at, and whether it loops.</summary>
    public static readonly TheoryData<string, double, bool> Sounds = new()
    {
        { "Sounds/AllSounds/shtbullet", 0.425, false },
        { "Sounds/AllSounds/shtsniper", 0.55, false },
        { "Sounds/AllSounds/shtcommando", 0.5, false },
        { "Sounds/AllSounds/shtantitank", 2, false },
        { "Sounds/AllSounds/shtcannon", 0.26, false },
        { "Sounds/AllSounds/expbomb", 1, false },
        { "Sounds/AllSounds/expbomb3", 1, false },
        { "Sounds/AllSounds/sndtank", 5, true },
        { "Sounds/AllSounds/sndcar", 5, true },
        { "Sounds/AllSounds/sndjet", 1, false },
        { "Sounds/AllSounds/sndairplane", 1, false },
        { "Sounds/AllSounds/sndhelicopter", 0.7, false },
        { "Sounds/AllSounds/snddrone", 0.36, false },
        { "Sounds/AllSounds/sndrocket", 1, false },
        { "Sounds/AllSounds/radio1", 1, false },
        { "Sounds/AllSounds/radio2", 1, false },
        { "Sounds/AllSounds/radio3", 1, false },
        { "Sounds/RadioSounds/radiosound1", 1, false },
        { "Sounds/RadioSounds/radiosound2", 1, false },
        { "Sounds/RadioSounds/radiosound3", 1, false },
        { "Sounds/RadioSounds/radiosound4", 1, false },
        { "Sounds/RadioSounds/radiosound5", 2, false },
        { "Sounds/RadioSounds/radiosound6", 1, false },
        { "Sounds/RadioSounds/radiosound7", 0.5, false },
        { "Sounds/RadioSounds/radiosound8", 0.3, false },
        { "Sounds/RadioSounds/radiosound9", 1, false },
        { "Sounds/click1", 1, false },
        { "Sounds/click2", 3, false },
        { "Sounds/levelup", 3, false },
        { "Sounds/failsound", 3, false },
        { "Sounds/expsound", 4, false },
        { "Sounds/distance_gunshot", 0.15, false },
        { "Sounds/DyingSounds/dyingsound1", 1, false },
        { "Sounds/DyingSounds/dyingsound2", 1, false },
        { "Sounds/DyingSounds/dyingsound3", 1, false },
        { "Sounds/DyingSounds/dyingsound4", 1, false },
        { "Sounds/DyingSounds/dyingsound5", 1, false },
        { "Sounds/DyingSounds/dyingsound6", 1, false },
        { "Sounds/DyingSounds/dyingsound7", 1, false },
        { "Sounds/DyingSounds/dyingsound8", 1, false },
        { "Sounds/DyingSounds/dyingsound9", 1, false },
        { "Sounds/bgmusic", 1, true },
    };

    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        // Walks up from the test's output folder to the first one with the solution file; past the
        // drive root dir becomes null and the method throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Tervalor.slnx not found above " + AppContext.BaseDirectory);
    }

    private static string PathOf(string resource) => Path.Combine(Root, "assets", resource + ".wav");

    [Theory]
    [MemberData(nameof(Sounds))]
    public void ClipIsAPlayableWavUnderFullScale(string resource, double playVolume, bool loop)
    {
        var path = PathOf(resource);
        Assert.True(File.Exists(path), $"missing {path}");
        // Parse itself throws on anything but 16-bit PCM. The checks below are narrower still: it
        // accepts several channels and any rate from 8,000 to 96,000 Hz, the assets may not.
        var wav = WavFile.Parse(File.ReadAllBytes(path));

        Assert.Equal(1, wav.Format);
        Assert.Equal(16, wav.Bits);
        Assert.Equal(1, wav.Channels);
        Assert.Contains(wav.Rate, new[] { 22050, 44100 });
        Assert.InRange(wav.Seconds, 0.05, loop ? 120 : 15);

        // The cast to int matters: Math.Abs on the short -32768 throws an OverflowException.
        // Dividing by 32768 makes that sample exactly 1.0.
        var peak = wav.Samples.Max(s => Math.Abs((int)s)) / 32768.0;
        Assert.True(peak > 0.01, $"{resource} is silent (peak {peak:0.0000})");
        // This limit decides for clips played at about 1.05 or less; above that the product below
        // is stricter. A clip played at 5 has to peak below 0.2.
        Assert.True(peak < 0.95, $"{resource} peaks at {peak:0.000} of full scale");
        // The game plays some clips above 1; they must still not clip at that volume.
        Assert.True(peak * playVolume < 1, $"{resource} clips when played at {playVolume}: {peak * playVolume:0.000}");
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void OneShotsStartAndEndInSilence(string resource, double playVolume, bool loop)
    {
        // The theory passes all three columns of each row, so the parameter has to exist although
        // this test has no use for it.
        _ = playVolume;
        // A loop passes here unchecked, so a new looping row in Sounds also needs an InlineData
        // line on LoopsJoinWithoutAClick.
        if (loop)
        {
            return;
        }
        var s = WavFile.Parse(File.ReadAllBytes(PathOf(resource))).Samples;
        // A clip cut off mid-wave clicks when it stops; one that starts off zero jumps out of silence.
        // (A sharp attack right after the first sample is the sound itself: gunshots start that way.)
        var edge = Math.Min(8, s.Length / 4);
        // 330 is about 1 % of full scale. Only the first sample is held to it at the start, but
        // the last eight at the end, or a quarter of a clip shorter than 32 samples.
        Assert.True(Math.Abs((int)s[0]) < 330, $"{resource} starts at {s[0]}");
        Assert.True(s.TakeLast(edge).All(x => Math.Abs((int)x) < 330), $"{resource} ends at {s[^1]}");
    }

    [Theory]
    [InlineData("Sounds/AllSounds/sndtank")]
    [InlineData("Sounds/AllSounds/sndcar")]
    [InlineData("Sounds/bgmusic")]
    public void LoopsJoinWithoutAClick(string resource)
    {
        var wav = WavFile.Parse(File.ReadAllBytes(PathOf(resource)));
        var s = wav.Samples;
        var n = s.Length;
        var steps = new double[n - 1];
        for (var i = 1; i < n; i++)
        {
            // The jump between neighbouring samples; sorted, these show how large a step is normal
            // for this clip.
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        }
        Array.Sort(steps);
        // With 1,000 steps this is index 990, so a few extreme jumps inside the clip do not loosen
        // the limit.
        var p99 = steps[(int)(steps.Length * 0.99)];
        // On repeat the last sample is followed by the first, so this is the step heard at the
        // join.
        var join = Math.Abs(s[0] - s[n - 1]);
        Assert.True(join <= p99, $"{resource}: join step {join} is larger than 99 % of the clip's own steps ({p99})");

        // The slope must carry over too: the join sample is predicted from the last two as well as inside the clip.
        var predicted = (2.0 * s[n - 1]) - s[n - 2];
        var curvature = new double[n - 2];
        for (var i = 2; i < n; i++)
        {
            // The error made by extending a straight line through the two samples before. After
            // 100 and 120 the line predicts 140, so a sample of 150 gives 10.
            curvature[i - 2] = Math.Abs(s[i] - ((2.0 * s[i - 1]) - s[i - 2]));
        }
        Array.Sort(curvature);
        var c99 = curvature[(int)(curvature.Length * 0.99)];
        Assert.True(Math.Abs(s[0] - predicted) <= c99, $"{resource}: the wave bends at the join ({Math.Abs(s[0] - predicted)} > {c99})");

        // A loop faded to silence at both ends would join cleanly and still pulse audibly.
        var w = wav.Rate / 20;
        // The loudness of the whole clip is the yardstick for its first and last 50 ms (Rate / 20
        // samples); each must lie between half and double of it.
        var whole = Rms(s, 0, n);
        Assert.InRange(Rms(s, 0, w) / whole, 0.5, 2.0);
        Assert.InRange(Rms(s, n - w, n) / whole, 0.5, 2.0);
    }

    [Fact]
    public void MenuMusicIsLongEnoughAndAllSoundsFitTheBudget()
    {
        var music = WavFile.Parse(File.ReadAllBytes(PathOf("Sounds/bgmusic")));
        Assert.True(music.Seconds >= 60, $"menu music is {music.Seconds:0.0} s");
        // Counts the files on disk, not the table's rows, so a WAV that is missing from Sounds
        // still uses up the budget.
        var total = Directory.EnumerateFiles(Path.Combine(Root, "assets", "Sounds"), "*.wav", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(total < 15 * 1024 * 1024, $"sounds take {total / 1048576.0:0.0} MiB");
    }

    [Fact]
    public void ParserRejectsWhatTheBackendCannotPlay()
    {
        // Only four bytes follow the 12-byte header, too few for a chunk header, so Parse ends at
        // "no data chunk".
        Assert.Throws<InvalidDataException>(() => WavFile.Parse(Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEjunk")));
        Assert.Throws<InvalidDataException>(() => WavFile.Parse(WavFile.Build(format: 3, bits: 32, [0, 0, 0, 0])));
        Assert.Throws<InvalidDataException>(() => WavFile.Parse(WavFile.Build(format: 1, bits: 8, [0, 0])));
        // Samples are little-endian and signed: 10 00 is 16, and F0 FF is 0xFFF0, or -16.
        var ok = WavFile.Parse(WavFile.Build(format: 1, bits: 16, [0x10, 0x00, 0xF0, 0xFF]));
        Assert.Equal(new short[] { 16, -16 }, ok.Samples);
    }

    /// <summary>
    /// Root mean square of the samples from "from" up to but not including "to". An empty range
    /// gives 0, because the divisor is at least 1.
    /// </summary>
    private static double Rms(short[] s, int from, int to)
    {
        double sum = 0;
        for (var i = from; i < to; i++)
        {
            sum += (double)s[i] * s[i];
        }
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }
}

/// <summary>A minimal RIFF/WAVE reader: the fmt chunk and the 16-bit samples of the first channel.</summary>
internal sealed record WavFile(int Format, int Channels, int Rate, int Bits, short[] Samples)
{
    /// <summary>
    /// Samples holds one value per frame whatever the channel count, so dividing by the frame rate
    /// gives the true length.
    /// </summary>
    public double Seconds => (double)Samples.Length / Rate;

    public static WavFile Parse(byte[] b)
    {
        // The length is tested first, so that a shorter array is reported as invalid data and not
        // as an index error.
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
        {
            throw new InvalidDataException("not RIFF/WAVE");
        }
        // Zero channels means that no fmt chunk has been read yet; an accepted one has at least 1.
        // The data branch relies on this.
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = Encoding.ASCII.GetString(b, pos, 4);
            var size = BitConverter.ToInt32(b, pos + 4);
            var body = pos + 8;
            // A size with its top bit set reads as negative and would move pos backwards.
            if (size < 0 || body + size > b.Length)
            {
                throw new InvalidDataException($"chunk {id} runs past the end");
            }
            if (id == "fmt ")
            {
                // Field offsets within the chunk: format at 0, channels at 2, rate at 4, bits at
                // 14. The byte rate and block size between them are not read.
                format = BitConverter.ToInt16(b, body);
                channels = BitConverter.ToInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToInt16(b, body + 14);
                if (format != 1 || bits != 16 || channels < 1 || rate < 8000 || rate > 96000)
                {
                    throw new InvalidDataException($"unsupported format {format}, {bits} bit, {channels} ch, {rate} Hz");
                }
            }
            else if (id == "data")
            {
                if (channels == 0)
                {
                    throw new InvalidDataException("data before fmt");
                }
                // Two bytes per sample is certain here, since the fmt check let only 16 bits
                // through. Eight bytes of stereo make 2 frames, read at offsets 0 and 4; an
                // incomplete last frame is dropped.
                var frames = size / (2 * channels);
                var s = new short[frames];
                for (var i = 0; i < frames; i++)
                {
                    s[i] = BitConverter.ToInt16(b, body + (i * 2 * channels));
                }
                return new WavFile(format, channels, rate, bits, s);
            }
            // Chunks with other ids are skipped here. RIFF pads odd chunks to an even length, so a
            // size of 5 moves on by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>A mono 22,050 Hz file with the given fmt fields and data bytes, for the parser's own test.</summary>
    public static byte[] Build(short format, short bits, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals are written as bare bytes; BinaryWriter would put a length prefix before
        // a string.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 for WAVE, 24 for the fmt chunk and 8
        // for the data header make 36.
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        // The argument's type sets the field's width, so the cast is needed: an int would take
        // four bytes and shift all that follows.
        w.Write((short)1);
        w.Write(22050);
        // Bytes per second, then bytes per frame: 44,100 and 2 for 16 bits.
        w.Write(22050 * bits / 8);
        w.Write((short)(bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return ms.ToArray();
    }
}
