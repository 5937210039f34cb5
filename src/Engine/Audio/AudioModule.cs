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

    internal int NewVoice() => ++nextVoice;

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
