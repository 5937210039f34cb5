namespace Tervalor.Engine.Audio;

/// <summary>
/// A voice on a scene object: one clip played (once or looping) with <see cref="Play"/>, plus any number of
/// one-shots over it with <see cref="PlayOneShot"/>. Sound runs on real time (pause the game and a playing clip
/// plays on). <see cref="IsPlaying"/> is worked out here from the clips' lengths, so it reads the same headless
/// and on a machine without a sound card. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private int voice;
    private float volume = 1f;
    private bool loop;
    private bool mainPlaying;
    private bool paused;
    private double mainStart;
    private double oneShotsEnd = double.NegativeInfinity;
    private double pausedAt;

    public SoundClip? Clip { get; set; }

    private AudioGroup group;

    /// <summary>The kind of sound this source plays, whose player's volume (<see cref="AudioModule.GroupVolume"/>)
    /// goes over <see cref="Volume"/>.</summary>
    public AudioGroup Group
    {
        get => group;
        set
        {
            if (value == group)
                return;
            group = value;
            VolumeChanged();
        }
    }

    /// <summary>0 to 1 (values outside are clamped, so a loud request never clips).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == volume)
                return;
            volume = v;
            VolumeChanged();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (value == loop)
                return;
            loop = value;
            if (voice != 0)
                Submit(AudioCommandKind.SetLoop, null, 1f);
        }
    }

    /// <summary>Plays <see cref="Clip"/> when the source starts.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>The clip or a one-shot is sounding (not paused, not over).</summary>
    public bool IsPlaying
    {
        get
        {
            if (paused)
                return false;
            var now = Now;
            return MainSounding(now) || now < oneShotsEnd;
        }
    }

    public bool IsPaused => paused;

    /// <summary>Seconds into the clip being played (0 when none).</summary>
    public float PlaybackTime
    {
        get
        {
            if (!mainPlaying || Clip == null)
                return 0f;
            var t = (paused ? pausedAt : Now) - mainStart;
            var length = Clip.LengthSeconds;
            if (length <= 0f)
                return 0f;
            return (float)(loop ? t % length : Math.Min(t, length));
        }
    }

    /// <summary>The id this source has at the device (0 until it first plays).</summary>
    public int Voice => voice;

    private double Now => Host.Time.RealTime;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing the clip playing; one-shots go on.</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip == null)
            return;
        if (paused)
        {
            // Play after a pause starts over, and the one-shots that were paused go on from where they were.
            ShiftForPause();
        }
        mainPlaying = true;
        mainStart = Now;
        Submit(AudioCommandKind.Play, clip, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at this source's volume × <paramref name="volumeScale"/>,
    /// <paramref name="pitch"/> times as fast (higher and shorter; 0.5 … 2); at the player's volume of
    /// <paramref name="asGroup"/> when given (a click played on the music's source), else of the source's group.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f, float pitch = 1f, AudioGroup? asGroup = null)
    {
        if (clip == null)
        {
            Log.Warning($"PlayOneShot without a clip on \"{Name}\".");
            return;
        }
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        if (paused)
            ShiftForPause();
        var rate = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.5f, 2f) : 1f;
        oneShotsEnd = Math.Max(oneShotsEnd, Now + (clip.LengthSeconds / rate));
        Submit(AudioCommandKind.PlayOneShot, clip, scale, rate, asGroup);
    }

    public void Pause()
    {
        if (paused || !IsPlaying)
            return;
        paused = true;
        pausedAt = Now;
        Submit(AudioCommandKind.Pause, null, 1f);
    }

    public void UnPause()
    {
        if (!paused)
            return;
        ShiftForPause();
        Submit(AudioCommandKind.UnPause, null, 1f);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        var wasActive = mainPlaying || paused || Now < oneShotsEnd;
        mainPlaying = false;
        paused = false;
        oneShotsEnd = double.NegativeInfinity;
        if (wasActive && voice != 0)
            Submit(AudioCommandKind.Stop, null, 1f);
    }

    protected override void OnStart()
    {
        if (PlayOnStart && Clip != null)
            Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed()
    {
        if (voice != 0)
        {
            Submit(AudioCommandKind.Release, null, 1f);
            Host.Audio.Forget(this);
        }
    }

    /// <summary>The source's volume or its group's changed: a voice that has played hears it.</summary>
    internal void VolumeChanged()
    {
        if (voice != 0 && !IsDestroyed)
            Submit(AudioCommandKind.SetVolume, null, 1f);
    }

    private bool MainSounding(double now)
    {
        if (!mainPlaying || Clip == null)
            return false;
        return loop || now - mainStart < Clip.LengthSeconds;
    }

    private void ShiftForPause()
    {
        var pausedFor = Now - pausedAt;
        mainStart += pausedFor;
        oneShotsEnd += pausedFor;
        paused = false;
    }

    private void Submit(AudioCommandKind kind, SoundClip? clip, float scale, float pitch = 1f, AudioGroup? asGroup = null)
    {
        var module = Host.Audio;
        if (voice == 0)
            voice = module.NewVoice(this);
        // A one-shot played as another group sounds at that group's volume.
        var groupVolume = module.GroupVolume(asGroup ?? group);
        module.Submit(new AudioCommand(kind, voice, Name, clip ?? Clip, volume * groupVolume, scale, loop, pitch));
    }
}
