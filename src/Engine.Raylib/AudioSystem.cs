namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Sound through raylib: clips by resource path (assets/&lt;path&gt;.wav or .ogg), overlapping one-shots through
/// aliases, looping voices as music streams, per-voice volume, pause, and the global volume.
/// A machine without a sound card is normal: everything stays silent after one warning, and voices still
/// report playing for their clip's length so the game behaves the same.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private const int AliasesPerClip = 6;

    private sealed class Clip
    {
        public required string Path;
        public required string File;
        public Sound Sound;
        public bool Loaded;
        public float Length;
        public readonly List<Sound> Aliases = [];
        public int NextAlias;
    }

    private sealed class Voice
    {
        public int Clip = -1;
        public bool Loop;
        public bool Paused;
        public float Volume = 1f;
        public Sound Alias;
        public bool HasAlias;
        public Music Music;
        public bool HasMusic;
        public double EndsAt;      // silent mode: when a one-time play is over
        public double PausedLeft;
        public bool Active;
        /// <summary>One-shots started through this voice, so that pausing or stopping the source reaches them.</summary>
        public readonly List<Sound> OneShots = [];
    }

    private readonly string root;
    private readonly IBackendLog log;
    private readonly Func<double> clock;
    private readonly List<Clip> clips = [];
    private readonly Dictionary<string, int> byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly List<Voice?> voices = [];
    private float master = 1f;

    private AudioSystem(string root, IBackendLog log, Func<double> clock, bool ready)
    {
        this.root = root;
        this.log = log;
        this.clock = clock;
        Ready = ready;
    }

    /// <summary>True when a sound device is open; false means silent mode.</summary>
    public bool Ready { get; }

    public static AudioSystem Start(string assetRoot, IBackendLog log, Func<double>? clock = null)
    {
        AlsaQuiet.Apply();
        InitAudioDevice();
        bool ready = IsAudioDeviceReady();
        if (!ready) log.Warning("No sound device; the game runs silent");
        else log.Info("Sound device ready");
        return new AudioSystem(assetRoot, log, clock ?? GetTime, ready);
    }

    public float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (Ready) SetMasterVolume(master);
        }
    }

    /// <summary>The id of a clip, loading it on first use; -1 (and one warning) when it is missing.</summary>
    public int LoadClip(string resourcePath)
    {
        if (byPath.TryGetValue(resourcePath, out var id)) return id;
        var file = AssetRoot.Resolve(root, resourcePath, ".wav", ".ogg");
        if (file == null)
        {
            if (missing.Add(resourcePath)) log.Warning($"Missing sound \"{resourcePath}\" (no assets/{resourcePath}.wav or .ogg)");
            return -1;
        }
        var clip = new Clip { Path = resourcePath, File = file };
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Ready)
        {
            clip.Sound = LoadSound(file);
            clip.Loaded = IsSoundValid(clip.Sound);
            if (clip.Loaded && clip.Sound.Stream.SampleRate > 0) clip.Length = (float)clip.Sound.FrameCount / clip.Sound.Stream.SampleRate;
        }
        if (!clip.Loaded)
        {
            var w = LoadWave(file);
            if (w.SampleRate > 0) clip.Length = (float)w.SampleCount / w.Channels / w.SampleRate;
            var readable = w.SampleCount > 0;
            UnloadWave(w);
            if (!readable)
            {
                if (missing.Add(resourcePath)) log.Warning($"Sound \"{resourcePath}\" could not be read ({file})");
                return -1;
            }
        }
        id = clips.Count;
        clips.Add(clip);
        byPath[resourcePath] = id;
        LoadMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return id;
    }

    /// <summary>Milliseconds spent reading clips so far (the benchmark's start-up timeline).</summary>
    public double LoadMilliseconds { get; private set; }

    /// <summary>Length of a clip in seconds (0 for an unknown one).</summary>
    public float ClipLength(int clip) => clip >= 0 && clip < clips.Count ? clips[clip].Length : 0f;

    /// <summary>Fire and forget; several of one clip overlap. With a voice, the voice's pause and stop reach it.</summary>
    public void PlayOneShot(int clip, float volume, int voice = -1, float pitch = 1f)
    {
        if (!Ready || clip < 0 || clip >= clips.Count) return;
        var c = clips[clip];
        if (!c.Loaded) return;
        var s = NextFreeAlias(c);
        SetSoundVolume(s, Math.Max(0, volume));
        SetSoundPitch(s, pitch > 0 && float.IsFinite(pitch) ? pitch : 1f); // aliases are reused: set it every time
        PlaySound(s);
        if (Get(voice) is Voice v)
        {
            v.OneShots.RemoveAll(o => !IsSoundPlaying(o));
            v.OneShots.Add(s);
        }
    }

    private static Sound NextFreeAlias(Clip c)
    {
        foreach (var a in c.Aliases)
            if (!IsSoundPlaying(a)) return a;
        if (c.Aliases.Count < AliasesPerClip)
        {
            // An alias of an invalid sound crashes raylib; Loaded guarantees a valid one here.
            var alias = LoadSoundAlias(c.Sound);
            c.Aliases.Add(alias);
            return alias;
        }
        var oldest = c.Aliases[c.NextAlias];
        c.NextAlias = (c.NextAlias + 1) % c.Aliases.Count;
        StopSound(oldest);
        return oldest;
    }

    /// <summary>A voice for one audio source: it plays one clip at a time, once or in a loop.</summary>
    public int CreateVoice()
    {
        var free = voices.IndexOf(null);
        var v = new Voice();
        if (free >= 0) { voices[free] = v; return free; }
        voices.Add(v);
        return voices.Count - 1;
    }

    public void DestroyVoice(int voice)
    {
        if (Get(voice) is not Voice v) return;
        v.OneShots.Clear(); // one-shots of a source that is gone play out
        Release(v);
        voices[voice] = null;
    }

    public void Play(int voice, int clip, bool loop, float volume)
    {
        if (Get(voice) is not Voice v) return;
        Release(v);
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = Math.Max(0, volume);
        v.Paused = false;
        if (clip < 0 || clip >= clips.Count) return;
        var c = clips[clip];
        v.Active = true;
        v.EndsAt = clock() + c.Length;
        if (!Ready || !c.Loaded) return;
        if (loop)
        {
            v.Music = LoadMusicStream(c.File);
            v.HasMusic = IsMusicValid(v.Music);
            if (v.HasMusic)
            {
                v.Music.Looping = true;
                SetMusicVolume(v.Music, v.Volume);
                PlayMusicStream(v.Music);
            }
        }
        else
        {
            v.Alias = LoadSoundAlias(c.Sound);
            v.HasAlias = true;
            SetSoundVolume(v.Alias, v.Volume);
            PlaySound(v.Alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Get(voice) is not Voice v) return;
        v.Volume = Math.Max(0, volume);
        if (v.HasMusic) SetMusicVolume(v.Music, v.Volume);
        if (v.HasAlias) SetSoundVolume(v.Alias, v.Volume);
    }

    public void Pause(int voice)
    {
        if (Get(voice) is not Voice v) return;
        foreach (var o in v.OneShots) PauseSound(o);
        if (!v.Active || v.Paused) return;
        v.Paused = true;
        v.PausedLeft = v.EndsAt - clock();
        if (v.HasMusic) PauseMusicStream(v.Music);
        if (v.HasAlias) PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (Get(voice) is not Voice v) return;
        foreach (var o in v.OneShots) ResumeSound(o);
        if (!v.Paused) return;
        v.Paused = false;
        v.EndsAt = clock() + v.PausedLeft;
        if (v.HasMusic) ResumeMusicStream(v.Music);
        if (v.HasAlias) ResumeSound(v.Alias);
    }

    public void Stop(int voice)
    {
        if (Get(voice) is not Voice v) return;
        foreach (var o in v.OneShots) StopSound(o);
        v.OneShots.Clear();
        Release(v);
    }

    /// <summary>Whether the voice loops; a voice playing once that starts to loop goes on as a loop from the start.</summary>
    public void SetLoop(int voice, bool loop)
    {
        if (Get(voice) is not Voice v || v.Loop == loop) return;
        if (v.Active && !v.Paused && IsPlaying(voice)) Play(voice, v.Clip, loop, v.Volume);
        else v.Loop = loop;
    }

    public bool IsPlaying(int voice)
    {
        if (Get(voice) is not Voice v || !v.Active || v.Paused) return false;
        if (v.HasMusic) return IsMusicStreamPlaying(v.Music);
        if (v.HasAlias) return IsSoundPlaying(v.Alias);
        return v.Loop || clock() < v.EndsAt;
    }

    /// <summary>Feeds the music streams; call once a frame.</summary>
    public void Update()
    {
        foreach (var v in voices)
            if (v is { HasMusic: true, Paused: false }) UpdateMusicStream(v.Music);
    }

    private Voice? Get(int voice) => voice >= 0 && voice < voices.Count ? voices[voice] : null;

    private static void Release(Voice v)
    {
        if (v.HasMusic) { StopMusicStream(v.Music); UnloadMusicStream(v.Music); v.HasMusic = false; }
        if (v.HasAlias) { StopSound(v.Alias); UnloadSoundAlias(v.Alias); v.HasAlias = false; }
        v.Active = false;
        v.Paused = false;
    }

    public void Dispose()
    {
        foreach (var v in voices) if (v != null) Release(v);
        voices.Clear();
        foreach (var c in clips)
        {
            foreach (var a in c.Aliases) UnloadSoundAlias(a);
            if (c.Loaded) UnloadSound(c.Sound);
        }
        clips.Clear();
        byPath.Clear();
        if (Ready) CloseAudioDevice();
    }
}
