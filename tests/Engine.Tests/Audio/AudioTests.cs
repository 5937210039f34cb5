/*
 * Plays sounds through AudioSource on a HeadlessHost and checks what the host's audio recorded,
 * since no sound is heard. Played lists the sounds started, with their volumes, and
 * Recorder.Commands holds the full sequence sent to the device, so tests can check both loudness
 * and order. Playback position is tested by counting 1/60 s frames against a clip's length.
 * DeviceBackend replaces the default backend in the last test to show that a failing device does
 * not stop the game.
 */
using Tervalor.Engine.Audio;
using Tervalor.Engine.Hosting;

namespace Tervalor.Engine.Tests.Audio;

public class AudioTests
{
    private static readonly SoundClip Click1 = new("Sounds/click1", 0.2f);
    private static readonly SoundClip Click2 = new("Sounds/click2", 0.2f);
    /// <summary>
    /// The second argument is the length in seconds, which decides when IsPlaying turns false.
    /// </summary>
    private static readonly SoundClip Engine = new("Sounds/AllSounds/sndtank", 1.5f);

    /// <summary>Plays two clicks on the effects source, the second three times as loud, when told to.</summary>
    private sealed class Clicker : Component
    {
        public AudioSource? Source;

        /// <summary>
        /// The source is looked up by tag at start, so a test must create it before the first host
        /// step; without one, Fire does nothing.
        /// </summary>
        protected override void OnStart() => Source = Host.FindWithTag("AudioSource")?.GetComponent<AudioSource>();

        public void Fire()
        {
            Source?.PlayOneShot(Click1, 1f);
            Source?.PlayOneShot(Click2, 3f);
        }
    }

    private static AudioSource EffectsSource(HeadlessHost host, float volume = 1f)
    {
        var o = new SceneObject(host, "Sounds") { Tag = "AudioSource" };
        return o.AddComponent<AudioSource>(a => a.Volume = volume);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void One_shots_are_recorded_with_source_and_volume_scale(float sourceVolume)
    {
        using var host = new HeadlessHost();
        EffectsSource(host, sourceVolume);
        var clicker = new SceneObject(host, "button").AddComponent<Clicker>();
        host.Step();
        // Send calls Fire by its name, the way a button would reach it.
        clicker.SceneObject.Send(nameof(Clicker.Fire));

        var played = host.Audio.Played;
        Assert.Equal(["Sounds/click1", "Sounds/click2"], played.Select(p => p.Clip));
        Assert.All(played, p => Assert.Equal("Sounds", p.Source));
        Assert.All(played, p => Assert.True(p.OneShot));
        Assert.Equal(3f, played[1].Volume / played[0].Volume, 5);
        // The source volume multiplies the scale and the product is not capped: 0.5 * 3 = 1.5.
        Assert.Equal(sourceVolume * 3f, played[1].Volume, 5);
        // Both clicks carry the same voice, so one-shots of one source are not told apart by
        // voice.
        Assert.Equal(played[0].Voice, played[1].Voice);
    }

    [Fact]
    public void Listener_volume_zero_mutes_everything_that_plays_and_is_clamped()
    {
        using var host = new HeadlessHost();
        var source = EffectsSource(host);
        host.Audio.ListenerVolume = 0f; // "SoundOff"
        source.PlayOneShot(Click1, 2f);
        host.Audio.ListenerVolume = 7f;
        source.PlayOneShot(Click1, 2f);
        // Audible is fixed when the sound starts: the first is 2 * 0 = 0 and stays so after the
        // listener volume rises. The second is 2 * 1 = 2, because 7 was clamped to 1.
        Assert.Equal([0f, 2f], host.Audio.Played.Select(p => p.Audible));
        Assert.Equal(1f, host.Audio.ListenerVolume);
        Assert.Equal(1f, host.Audio.Recorder.ListenerVolume);
    }

    [Fact]
    public void Is_playing_follows_the_clip_length_in_real_time_through_pause_and_stop()
    {
        using var host = new HeadlessHost(); // 1/60 s frames
        var source = EffectsSource(host);
        source.Clip = Engine; // 1.5 s
        // Turned off before the first step, which would otherwise start the clip by itself.
        source.PlayOnStart = false;
        host.Step();
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        host.Time.TimeScale = 0f; // the game pauses; sound does not
        host.RunFrames(60);
        Assert.True(source.IsPlaying);
        source.Pause();
        host.RunFrames(60); // paused for a second
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        source.UnPause();
        // One second was played before the pause, and the 60 paused frames added nothing.
        Assert.InRange(source.PlaybackTime, 0.99f, 1.01f);
        // 60 + 28 = 88 frames are 1.467 s, just short of 1.5 s; four more make 1.533 s and the
        // clip is over.
        host.RunFrames(28);
        Assert.True(source.IsPlaying);
        host.RunFrames(4);
        Assert.False(source.IsPlaying); // 1.5 s of sound is over

        source.Loop = true;
        source.Play();
        // 200 frames are 3.33 s, more than two lengths of the clip, so only looping keeps it
        // playing.
        host.RunFrames(200);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        // A clip that runs out sends no Stop, so SetLoop comes straight after UnPause.
        var kinds = host.Audio.Recorder.Commands.Select(c => c.Kind).ToList();
        Assert.Equal(
        [
            AudioCommandKind.Play, AudioCommandKind.Pause, AudioCommandKind.UnPause, AudioCommandKind.SetLoop,
            AudioCommandKind.Play, AudioCommandKind.Stop,
        ], kinds);
    }

    [Fact]
    public void Play_on_start_loops_volume_changes_reach_the_device_and_disabling_or_destroying_stops_the_voice()
    {
        using var host = new HeadlessHost();
        var tank = new SceneObject(host, "tank_type3(Clone)");
        // The callback sets these before the source starts, so the one Play command already
        // carries the loop flag and the clamped volume.
        var source = tank.AddComponent<AudioSource>(a =>
        {
            a.Clip = Engine;
            a.Loop = true;
            a.Volume = 5f; // too loud: clamped
        });
        host.Step();
        var play = Assert.Single(host.Audio.Played);
        Assert.True(play.Loop);
        Assert.False(play.OneShot);
        Assert.Equal(1f, play.Volume);
        source.Volume = 0.25f;
        // Deactivating sends Stop; destroying the object afterwards adds only Release, with no
        // second Stop.
        tank.SetActive(false);
        Assert.False(source.IsPlaying);
        host.Destroy(tank);
        host.Step();
        Assert.Equal(
            [AudioCommandKind.Play, AudioCommandKind.SetVolume, AudioCommandKind.Stop, AudioCommandKind.Release],
            host.Audio.Recorder.Commands.Select(c => c.Kind));
        Assert.Equal(0.25f, host.Audio.Recorder.Commands[1].SourceVolume);
        // A null clip gives a warning instead of an exception.
        source.PlayOneShot(null);
        Assert.Contains(host.Log.Warnings, w => w.Contains("PlayOneShot", StringComparison.Ordinal));
    }

    [Fact]
    public void A_backend_device_gets_every_command_and_its_failures_are_logged_not_thrown()
    {
        var backend = new DeviceBackend();
        using var host = new HeadlessHost(new HostOptions { Backend = backend });
        var source = EffectsSource(host);
        source.PlayOneShot(Click1, 0.5f);
        backend.Fail = true;
        source.PlayOneShot(Click2);
        host.Audio.ListenerVolume = 0.5f;
        // The host records a sound even when the device refuses it, so Played holds both clicks
        // while the backend got only the first.
        Assert.Equal(2, host.Audio.Played.Count);
        Assert.Single(backend.Got);
        Assert.Equal(0.5f, backend.Got[0].Volume);
        // One error comes from the second click and one from the listener volume change.
        Assert.Equal(2, host.Log.Errors.Count);
    }

    /// <summary>
    /// Serves as its own audio output and leaves the rest to a NullBackend. Setting Fail makes both
    /// audio calls throw, as a device lost in mid-game might.
    /// </summary>
    private sealed class DeviceBackend : IBackend, IAudioOutput, IAudioDevice
    {
        private readonly NullBackend inner = new();
        public readonly List<AudioCommand> Got = [];
        public bool Fail;

        public IGraphics Graphics => inner.Graphics;
        public IInputSource Input => inner.Input;
        public IAudioOutput Audio => this;
        public IClock Clock => inner.Clock;
        public IAssetLoader Assets => inner.Assets;

        public void Update(Host host)
        {
        }

        public void Submit(in AudioCommand command)
        {
            if (Fail)
                throw new InvalidOperationException("device gone");
            // Reached only while Fail is off, so Got holds just the accepted commands.
            Got.Add(command);
        }

        public void SetListenerVolume(float volume)
        {
            if (Fail)
                throw new InvalidOperationException("device gone");
        }

        public void Dispose() => inner.Dispose();
    }
}
