/*
 * Tests the audio system through its public calls, with a generated tone instead of a shipped
 * sound, and holds the log and WAV writer they need. The first test takes one clip through
 * loading, one-shots, pausing, looping and stopping, on a clock that the test moves by hand. The
 * second asks for clips that cannot be loaded and checks the -1 handle and the log.
 */
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

/// <summary>
/// Keeps warnings and errors for the asserts and drops info messages. Each list is locked while it
/// is added to, so calls from several threads cannot corrupt it.
/// </summary>
public sealed class RecordingLog : IBackendLog
{
    public readonly List<string> Warnings = [];
    public readonly List<string> Errors = [];

    public void Info(string message) { }
    public void Warning(string message) { lock (Warnings) Warnings.Add(message); }
    public void Error(string message) { lock (Errors) Errors.Add(message); }
}

/// <summary>Sound on this machine's device, or in silent mode when it has none (the usual case in CI).</summary>
[Collection(WindowCollection.Name)]
public class AudioTests
{
    [Fact]
    public void ClipsPlayOverlapAndStopWithOrWithoutADevice()
    {
        var root = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        WriteWav(Path.Combine(root, "Sounds", "click.wav"), seconds: 0.5, sampleRate: 22050);
        // The audio system reads time through the lambda below, so raising this variable moves its
        // clock without sleeping.
        double now = 100;
        var log = new RecordingLog();
        using var audio = AudioSystem.Start(root, log, () => now);

        var clip = audio.LoadClip("Sounds/click");
        Assert.True(clip >= 0);
        // Loading the same name again must give the same handle.
        Assert.Equal(clip, audio.LoadClip("Sounds/click"));
        Assert.Equal(0.5f, audio.ClipLength(clip), 2);

        // Many overlapping one-shots: more than there are aliases, and never a crash in silent mode.
        for (var i = 0; i < 20; i++) audio.PlayOneShot(clip, 0.5f);

        var voice = audio.CreateVoice();
        audio.Play(voice, clip, loop: false, volume: 0.8f);
        Assert.True(audio.IsPlaying(voice));
        audio.Pause(voice);
        Assert.False(audio.IsPlaying(voice));
        audio.Resume(voice);
        Assert.True(audio.IsPlaying(voice));
        // A real device plays in its own time, not the test's clock, so the end of the clip is
        // checked only in silent mode: 0.6 s is past the 0.5 s clip.
        if (!audio.Ready)
        {
            now += 0.6; // silent mode plays for the clip's length, as a device would
            Assert.False(audio.IsPlaying(voice));
            Assert.Contains(log.Warnings, w => w.Contains("No sound device", StringComparison.Ordinal));
        }

        var loop = audio.CreateVoice();
        audio.Play(loop, clip, loop: true, volume: 1f);
        // Ten seconds is twenty lengths of the clip, so only a looping voice can still be playing.
        now += 10;
        audio.Update();
        Assert.True(audio.IsPlaying(loop));
        audio.Stop(loop);
        Assert.False(audio.IsPlaying(loop));
        audio.MasterVolume = 0;
        audio.DestroyVoice(voice);
        audio.DestroyVoice(loop);
    }

    [Fact]
    public void AMissingClipIsOneWarningAndPlaysNothing()
    {
        var log = new RecordingLog();
        using var audio = AudioSystem.Start(Path.GetTempPath(), log);
        Assert.Equal(-1, audio.LoadClip("Sounds/AllSounds/nothing-here"));
        Assert.Equal(-1, audio.LoadClip("Sounds/AllSounds/nothing-here"));
        // A name that climbs out of the root folder gets -1 too.
        Assert.Equal(-1, audio.LoadClip("../../etc/passwd"));
        // The handle -1 must be accepted by the play calls without an exception.
        audio.PlayOneShot(-1, 1);
        var v = audio.CreateVoice();
        audio.Play(v, -1, loop: false, volume: 1);
        Assert.False(audio.IsPlaying(v));
        // Two failed loads of the same name leave one warning.
        Assert.Single(log.Warnings, w => w.Contains("nothing-here", StringComparison.Ordinal));
    }

    private static void WriteWav(string path, double seconds, int sampleRate) => AudioTestFiles.WriteWav(path, seconds, sampleRate);
}

public static class AudioTestFiles
{
    public static void WriteWav(string path, double seconds, int sampleRate)
    {
        // Half a second at 22050 Hz is 11025 samples, or 22050 bytes of data at two bytes each.
        var samples = (int)(seconds * sampleRate);
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size leaves out its own first 8 bytes, so it is the other 36 header bytes plus
        // the data: 22086 for the clip above. The casts to short in the next lines matter, since
        // they set the width of the header fields.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        // A 440 Hz sine that peaks at 8000, well inside the 16-bit limit of 32767.
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / sampleRate) * 8000));
    }
}
