namespace Tervalor.Engine.Audio;

/// <summary>The kinds of sound the player sets a volume for.</summary>
public enum AudioGroup
{
    /// <summary>Everything but the music.</summary>
    Effects,

    Music,
}

public enum AudioCommandKind : byte
{
    /// <summary>Play the source's clip from the start (replacing the clip its voice played), looping or once; a
    /// paused voice resumes its one-shots.</summary>
    Play,

    /// <summary>Play a clip once over whatever the voice plays, at <see cref="AudioCommand.Volume"/>.</summary>
    PlayOneShot,

    Pause,
    UnPause,

    /// <summary>Stop the voice's clip and its one-shots.</summary>
    Stop,

    /// <summary>The source's volume changed (<see cref="AudioCommand.SourceVolume"/>).</summary>
    SetVolume,

    /// <summary>The source's looping changed (<see cref="AudioCommand.Loop"/>).</summary>
    SetLoop,

    /// <summary>The source is gone; the device may free the voice.</summary>
    Release,
}

/// <summary>
/// One request from an audio source to the device. <see cref="Voice"/> names the source (one voice per
/// source); <see cref="Volume"/> is what to play at before the listener's volume: the source's volume (with the
/// player's volume for its group) times the one-shot's volume scale. <see cref="Pitch"/> is a one-shot's playback rate (1 as recorded).
/// </summary>
public readonly record struct AudioCommand(
    AudioCommandKind Kind,
    int Voice,
    string Source,
    SoundClip? Clip,
    float SourceVolume,
    float VolumeScale,
    bool Loop,
    float Pitch = 1f)
{
    public float Volume => SourceVolume * VolumeScale;

    public string? ClipPath => Clip?.Path;
}

/// <summary>Where audio sources' requests go: the backend's sound output, or a recorder in headless runs. The
/// engine calls it on the main thread, at once, in the order the game asked.</summary>
public interface IAudioDevice
{
    void Submit(in AudioCommand command);

    /// <summary>The listener's volume, 0 (everything muted) to 1, applied over every voice.</summary>
    void SetListenerVolume(float volume);
}

/// <summary>A sound that was asked to play, as recorded for tests.</summary>
/// <param name="Source">Name of the source's scene object.</param>
/// <param name="Volume">Source volume × volume scale: what "play once at volume 2" gives on a source at 1.</param>
/// <param name="ListenerVolume">The global volume at the time (0: muted, nothing was heard).</param>
public readonly record struct PlayedSound(
    string Clip,
    string Source,
    int Voice,
    float SourceVolume,
    float VolumeScale,
    float ListenerVolume,
    bool OneShot,
    bool Loop,
    long Frame,
    double RealTime,
    float Pitch = 1f)
{
    public float Volume => SourceVolume * VolumeScale;

    /// <summary>How loud it came out: volume × listener volume.</summary>
    public float Audible => Volume * ListenerVolume;
}

/// <summary>
/// The null audio device: plays nothing and records every command and every sound asked for, with its source and
/// volumes, so tests can check what the game played. Keeps at most <see cref="Capacity"/> entries per list (the
/// oldest half goes when full), so a long simulation does not grow without end.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioCommand> commands = [];
    private readonly List<PlayedSound> played = [];
    private Host? host;

    public int Capacity { get; set; } = 10_000;

    public float ListenerVolume { get; private set; } = 1f;

    /// <summary>Every command in order.</summary>
    public IReadOnlyList<AudioCommand> Commands => commands;

    /// <summary>Every play and one-shot in order.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Plays and one-shots recorded since this device was made (also those dropped for capacity).</summary>
    public long PlayedTotal { get; private set; }

    internal void Attach(Host owner) => host = owner;

    public void Submit(in AudioCommand command)
    {
        Trim(commands);
        commands.Add(command);
        if (command.Kind is not (AudioCommandKind.Play or AudioCommandKind.PlayOneShot) || command.Clip == null)
            return;
        Trim(played);
        PlayedTotal++;
        played.Add(new PlayedSound(command.Clip.Path, command.Source, command.Voice, command.SourceVolume,
            command.VolumeScale, ListenerVolume, command.Kind == AudioCommandKind.PlayOneShot, command.Loop,
            host?.Time.FrameCount ?? 0, host?.Time.RealTime ?? 0, command.Pitch));
    }

    public void SetListenerVolume(float volume) => ListenerVolume = volume;

    public void Clear()
    {
        commands.Clear();
        played.Clear();
    }

    private void Trim<T>(List<T> list)
    {
        if (Capacity > 0 && list.Count >= Capacity)
            list.RemoveRange(0, Math.Max(1, list.Count / 2));
    }
}
