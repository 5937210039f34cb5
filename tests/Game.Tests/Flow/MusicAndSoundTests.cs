/*
 * Runs the game's real scenes in a simulated host and judges sound by the host's record of played
 * clips, its listener volume and the state of the music source. A test builds a GameRun, loads a
 * scene, steps the host so that components can start, then calls game code and reads the outcome
 * through Music and Played. SoundPanel adds the four-button panel for the tests of the switches.
 * The music source is held in a static instance that outlives scene changes, so the order of loads
 * and steps matters.
 */
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Flow;

/// <summary>
/// The run's one music source across the real scenes, its fades on game time, the named menu sounds, the sound and
/// music switches and the buttons' clicks.
/// </summary>
public sealed class MusicAndSoundTests
{
    /// <summary>
    /// Goes through the static instance and not through the host, so a scene must have been loaded
    /// and stepped first; before that there is no instance to ask.
    /// </summary>
    private static AudioSource Music(Host host) => MainAudioSource.instance!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Matches the exact clip path and returns a snapshot, so a list taken earlier does not grow
    /// with later sounds.
    /// </summary>
    private static List<PlayedSound> Played(Host host, string clip) => [.. host.Audio.Played.Where(p => p.Clip == clip)];

    [Fact]
    public void The_music_starts_once_and_plays_on_through_the_menus_while_each_scenes_copy_removes_itself()
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.LoadingScene);
        run.Host.Step();
        var first = MainAudioSource.instance;
        Assert.True(Music(run.Host).IsPlaying);

        // Ends on the scene it began with, so the kept source also meets a second copy of itself
        // there. The three frames let the newly loaded copy go before the tag is counted.
        foreach (var scene in new[] { SceneNames.NoInternetScene, SceneNames.GameModeScene, SceneNames.LoginScene, SceneNames.LoadingScene })
        {
            run.Host.LoadScene(scene);
            run.Host.RunFrames(3);
            Assert.Same(first, MainAudioSource.instance);
            Assert.Single(run.Host.FindAllWithTag(Tags.MainAudio));
        }

        // IsPlaying alone would also hold after a restart; a single record of the clip proves that
        // the music ran through.
        Assert.Single(Played(run.Host, MainAudioSource.MusicClip));
        Assert.True(Music(run.Host).IsPlaying);
    }

    [Fact]
    public void A_fade_out_from_point_eight_lowers_the_volume_and_pauses_after_three_game_seconds()
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.GameModeScene);
        var source = run.Host.FindWithTag(Tags.MainAudio)!.GetComponent<AudioSource>()!;
        // Set between the load and the first step, because that step is where the starting volume
        // is taken over as initialVolume.
        source.Volume = 0.8f;
        run.Host.Step();
        var music = MainAudioSource.instance!;
        Assert.Equal(0.8f, music.initialVolume);

        // A scale other than 1 tells game time from real time: a three-second fade ends after
        // about 2.31 real seconds, while one on real time would take 3 and miss the range below.
        run.Host.Time.TimeScale = 1.3f;
        music.FadeOut();
        var volumes = new List<float> { source.Volume };
        // The limit on game time ends the loop if the pause never comes, and the assertions then
        // fail instead of hanging.
        while (!source.IsPaused && run.Host.Time.GameTime < 10)
        {
            run.Host.Step();
            volumes.Add(source.Volume);
        }

        Assert.Equal(0.8f, volumes[0]);
        // Pairs each volume with the one after it; equal neighbours are allowed, a rise is not.
        Assert.True(volumes.Zip(volumes.Skip(1)).All(p => p.Second <= p.First), "the volume only falls");
        Assert.InRange(volumes[^1], 0f, 0.05f);
        Assert.True(source.IsPaused);
        // 3 s of game time at the battle's 1.3 is about 2.3 real seconds.
        Assert.InRange(run.Host.Time.RealTime, 3.0 / 1.3, (3.0 / 1.3) + 0.1);

        // The way back also takes three seconds up to initialVolume: after 1.5 s it is 0.8 * 1.5 /
        // 3 = 0.4, compared to one decimal, and after 3.5 s it has arrived.
        music.FadeIn();
        run.Host.RunFor(1.5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Volume, 1);
        run.Host.RunFor(2);
        Assert.InRange(source.Volume, 0.75f, 0.8f);
    }

    [Fact]
    public void A_battle_fades_the_kept_music_out_at_its_start()
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.LoadingScene);
        run.Host.Step();
        run.Host.LoadScene(SceneNames.MainScene);
        // Longer than the three-second fade, so the pause at its end has been reached.
        run.Host.RunFor(4);

        Assert.True(Music(run.Host).IsPaused);
        Assert.Single(Played(run.Host, MainAudioSource.MusicClip));
    }

    [Fact]
    public void Music_switched_off_in_an_earlier_run_stays_off_and_turning_it_on_gives_the_clip_back()
    {
        using var run = new GameRun();
        // Written before the scene loads, since the music source consults the switch when it
        // starts.
        run.Store.SetInt(PersistentKeys.MusicOff, 1);
        run.Host.Scenes.LoadNow(SceneNames.GameModeScene);
        run.Host.Step();
        var source = Music(run.Host);
        // Switched-off music is a source without a clip, not a muted or paused one.
        Assert.Null(source.Clip);
        Assert.Empty(Played(run.Host, MainAudioSource.MusicClip));

        var panel = SoundPanel(run.Host);
        run.Host.Step();
        // Showing the panel must not change the stored switch.
        Assert.Equal(1, run.Store.GetInt(PersistentKeys.MusicOff));
        // The source has lost its clip by now; the panel gives it back from its own clipBgMusic.
        panel.TurnOnMusic();
        Assert.Equal(MainAudioSource.MusicClip, source.Clip!.Path);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, run.Store.GetInt(PersistentKeys.MusicOff));
        // The button in force is green for on and red for off, and the other one is black.
        Assert.Equal(new Color(0f, 1f, 0f), panel.buttonMusicOn!.Image!.Color);
        Assert.Equal(new Color(0f, 0f, 0f), panel.buttonMusicOff!.Image!.Color);

        panel.TurnOffMusic();
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
        Assert.Equal(new Color(1f, 0f, 0f), panel.buttonMusicOff.Image.Color);
    }

    /// <summary>
    /// The store keeps the off state, so sound on is 0 and sound off is 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1f)]
    [InlineData(false, 1, 0f)]
    public void The_sound_switches_mute_everything_through_the_listener_and_remember_it(bool on, int stored, float listener)
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.GameModeScene);
        var panel = SoundPanel(run.Host);
        run.Host.Step();
        // Sound is on to begin with, so the on case switches it off first to make the second press
        // a real change.
        if (on)
        {
            panel.TurnOffSound();
            panel.TurnOnSound();
        }
        else
        {
            panel.TurnOffSound();
        }

        Assert.Equal(stored, run.Store.GetInt(PersistentKeys.SoundOff));
        Assert.Equal(listener, run.Host.Audio.ListenerVolume);
        Assert.Equal(on ? new Color(0f, 1f, 0f) : new Color(0f, 0f, 0f), panel.buttonSoundOn!.Image!.Color);

        // The toggle form of the same switch.
        var holder = new SceneObject(run.Host, "SoundToggle");
        // Built with the opposite of the state just reached: after on = true the toggle is
        // unchecked, and SoundOnOff must store 1 and bring the listener to 0.
        var toggle = UiBuild.Toggle(holder, "Toggle", "SOUND", isOn: !on);
        var switcher = holder.AddComponent<ToogleSounds>();
        switcher.SoundOnOff();
        Assert.Equal(on ? 1 : 0, run.Store.GetInt(PersistentKeys.SoundOff));
        Assert.Equal(on ? 0f : 1f, run.Host.Audio.ListenerVolume);
        _ = toggle;
    }

    [Theory]
    [InlineData(MenuSounds.Click1, 1f)]
    [InlineData(MenuSounds.Click2, 3f)]
    [InlineData(MenuSounds.LevelUp, 3f)]
    [InlineData(MenuSounds.FailSound, 3f)]
    public void Named_menu_sounds_play_over_the_music_three_times_as_loud_for_the_quiet_ones(string name, float scale)
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.GameModeScene);
        run.Host.Step();

        GameSettings.PlaySound(name);

        var sound = Assert.Single(Played(run.Host, "Sounds/" + name));
        // A one-shot plays beside the source's own clip, so the music is not replaced by it.
        Assert.True(sound.OneShot);
        Assert.Equal(MainAudioSource.ObjectName, sound.Source);
        Assert.Equal(scale, sound.VolumeScale);
    }

    [Fact]
    public void A_missing_sound_is_a_warning_and_without_a_music_source_nothing_plays()
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.GameModeScene);
        run.Host.Step();
        GameSettings.PlaySound("nosuchsound");
        Assert.Contains(GameSettings.MissingSoundWarning + "nosuchsound", run.Host.Log.Warnings);

        run.Host.Scenes.LoadNow(SceneNames.MainScene);
        // The instance came along from the menu scene, so it has to be destroyed by hand; the step
        // after it carries the removal out.
        MainAudioSource.instance!.SceneObject.Host.Destroy(MainAudioSource.instance.SceneObject);
        run.Host.Step();
        // The record already holds earlier sounds, so the count is compared instead of expecting
        // an empty list.
        var before = run.Host.Audio.Played.Count;
        GameSettings.PlaySound(MenuSounds.Click1);
        Assert.Equal(before, run.Host.Audio.Played.Count);
    }

    [Fact]
    public void A_menu_button_clicks_on_the_kept_click_player_so_a_scene_change_does_not_cut_it()
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.GameModeScene);
        run.Host.Step();
        // Fetched before the click, so that the last check compares the object itself and not just
        // its tag.
        var player = run.Host.FindWithTag(Tags.SoundObject)!;

        run.Host.Input.Click(run.Host.FindByPath("Canvas/CardMultiplayer/" + GameModeSceneBuilder.MultiplayerName)!);
        run.Host.RunFrames(4);

        Assert.Equal(SceneNames.MissionsScene, run.Host.ActiveScene.Name);
        var click = Assert.Single(Played(run.Host, MenuKit.ClickClip));
        Assert.Equal(Tags.SoundObject, click.Source);
        Assert.False(player.IsDestroyed);
        Assert.Same(player, run.Host.FindWithTag(Tags.SoundObject));
    }

    [Fact]
    public void A_click_sound_without_a_click_player_says_so()
    {
        using var run = new GameRun();
        // A scene of just a canvas and a button has no object with the click player's tag. The
        // warning comes from the first step, without a click.
        run.Host.Scenes.Register("Bare", h =>
        {
            var canvas = UiBuild.Canvas(h).SceneObject;
            MenuKit.Button(canvas, "Button", "GO");
        });
        run.Host.Scenes.LoadNow("Bare");
        run.Host.Step();
        Assert.Contains(run.Host.Log.Warnings, w => w.StartsWith(ClickSound.FailureLog, StringComparison.Ordinal));
    }

    /// <summary>
    /// Needs a loaded scene with the menu canvas. The buttons and the clip are handed over in the
    /// callback of AddComponent, and callers step the host before they rely on the panel having
    /// started.
    /// </summary>
    private static SoundControl SoundPanel(Host host)
    {
        var canvas = host.FindByPath(MenuKit.CanvasName)!;
        var panel = new SceneObject(host, "PanelSound", canvas);
        Button Make(string name) => MenuKit.Button(panel, name, name);
        var on = Make("SoundOn");
        var off = Make("SoundOff");
        var musicOn = Make("MusicOn");
        var musicOff = Make("MusicOff");
        var clip = host.Resources.LoadSound(MainAudioSource.MusicClip);
        return panel.AddComponent<SoundControl>(c =>
        {
            c.buttonSoundOn = on;
            c.buttonSoundOff = off;
            c.buttonMusicOn = musicOn;
            c.buttonMusicOff = musicOff;
            c.clipBgMusic = clip;
        });
    }
}
