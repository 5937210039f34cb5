namespace Tervalor.Engine.Audio;

/// <summary>
/// The host's sound: the global listener volume and the device that audio sources talk to. The device is the
/// backend's (when it offers an <see cref="IAudioDevice"/>); every request is also kept by
/// <see cref="Recorder"/>, so headless runs and tests can see what was played.
/// </summary>
public sealed class AudioModule
{
    private readonly Host host;
    private readonly IAudioDevice? output;
    private float listenerVolume = 1f;
    private int nextVoice;
    private readonly float[] groupVolumes = [1f, 1f];
    private readonly List<AudioSource> voiced = [];

    internal AudioModule(Host host)
    {
        this.host = host;
        output = host.GetCapability<IAudioDevice>();
        Recorder.Attach(host);
    }

    /// <summary>Records every request (the null device); with a backend device, requests go to both.</summary>
    public RecordingAudioDevice Recorder { get; } = new();

    /// <summary>The backend's device, or null when sound is only recorded.</summary>
    public IAudioDevice? Output => output;

    /// <summary>Sounds asked for, in order (see <see cref="PlayedSound"/>).</summary>
    public IReadOnlyList<PlayedSound> Played => Recorder.Played;

    /// <summary>Global volume over every source, 0 to 1; 0 mutes everything.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            listenerVolume = v;
            Recorder.SetListenerVolume(v);
            if (output != null)
                Guard(() => output.SetListenerVolume(v));
        }
    }

    /// <summary>The player's volume for a kind of sound, 0 to 1, over the sources' own volumes.</summary>
    public float GroupVolume(AudioGroup group) => groupVolumes[(int)group];

    /// <summary>Sets the player's volume for a kind of sound; sources of that kind that are sounding follow at once.</summary>
    public void SetGroupVolume(AudioGroup group, float volume)
    {
        var v = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (groupVolumes[(int)group] == v)
            return;
        groupVolumes[(int)group] = v;
        for (var i = voiced.Count - 1; i >= 0; i--)
        {
            var source = voiced[i];
            if (source.IsDestroyed)
                voiced.RemoveAt(i);
            else if (source.Group == group)
                source.VolumeChanged();
        }
    }

    internal int NewVoice(AudioSource source)
    {
        voiced.Add(source);
        return ++nextVoice;
    }

    internal void Forget(AudioSource source) => voiced.Remove(source);

    internal void Submit(in AudioCommand command)
    {
        Recorder.Submit(command);
        if (output == null)
            return;
        try
        {
            output.Submit(command);
        }
        catch (Exception ex)
        {
            // Sound failing must never stop the game.
            host.Log.Exception(ex, "audio device");
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            host.Log.Exception(ex, "audio device");
        }
    }
}
