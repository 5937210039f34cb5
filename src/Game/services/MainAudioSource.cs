using System.Collections;
using Tervalor.Engine;
using Tervalor.Engine.Audio;

namespace Tervalor.Game;

/// <summary>
/// The menu music: one source for the whole run, tagged "MainAudio", kept across scenes. Every menu scene carries a
/// copy so that the music is there whichever scene the run starts in; a copy in a later scene removes itself at
/// creation, so the music never restarts on a scene change. The battle fades it out at its start and back in at its
/// end ("FadeOut", "FadeIn", on game time). It also plays the named menu sounds (<see cref="GameSettings.PlaySound"/>).
/// </summary>
public sealed class MainAudioSource : Component, IMusicFade
{
    public const string ObjectTag = Tags.MainAudio;
    public const string ObjectName = "MainAudio";
    public const string MusicClip = "Sounds/bgmusic";

    public static MainAudioSource? instance => GameSession.CurrentOrNull?.mainAudio;

    /// <summary>The music's audio source.</summary>
    public AudioSource? mainAudio;

    /// <summary>The source's volume when it started: what a fade in climbs back to.</summary>
    public float initialVolume;

    public float fadeOutDuration = 3f;
    public float fadeInDuration = 3f;

    private Routine? fade;

    protected override void OnCreate()
    {
        if (!SingleInstance.Claim(ref GameSession.Of(Host).mainAudio, this, keepAcrossScenes: true))
        {
            return;
        }

        // Music switched off in an earlier run stays off: the source starts without its clip, as the switch leaves it.
        if (Host.Store.GetInt(PersistentKeys.MusicOff) == 1 && GetComponent<AudioSource>() is { } source)
        {
            source.Clip = null;
        }
    }

    protected override void OnDestroyed()
    {
        var session = GameSession.Of(Host);
        if (session.mainAudio == this)
        {
            session.mainAudio = null;
        }
    }

    protected override void OnStart()
    {
        mainAudio = GetComponent<AudioSource>();
        initialVolume = mainAudio?.Volume ?? 1f;
    }

    /// <summary>Lowers the music to silence over <see cref="fadeOutDuration"/> and pauses it.</summary>
    public void FadeOut() => Fade(FadeOutRoutine());

    /// <summary>Starts the music and raises it over <see cref="fadeInDuration"/>.</summary>
    public void FadeIn() => Fade(FadeInRoutine());

    // One fade at a time: a battle restarted while the music is still coming back must not have two fades
    // setting the volume in turn.
    private void Fade(IEnumerator routine)
    {
        StopRoutine(fade);
        mainAudio ??= GetComponent<AudioSource>();
        fade = StartRoutine(routine);
    }

    private IEnumerator FadeOutRoutine()
    {
        var elapsed = 0f;
        while (elapsed < fadeOutDuration)
        {
            if (mainAudio.IsAlive())
            {
                mainAudio.Volume = initialVolume * (1f - (elapsed / fadeOutDuration));
            }

            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        mainAudio.OrNone()?.Pause();
        fade = null;
    }

    private IEnumerator FadeInRoutine()
    {
        if (mainAudio.IsAlive())
        {
            if (mainAudio.IsPaused)
            {
                mainAudio.UnPause();
            }
            else if (!mainAudio.IsPlaying)
            {
                mainAudio.Play();
            }
        }

        var elapsed = 0f;
        while (elapsed < fadeInDuration)
        {
            if (mainAudio.IsAlive())
            {
                mainAudio.Volume = initialVolume * (elapsed / fadeInDuration);
            }

            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        fade = null;
    }

    /// <summary>The music source object for the scene being built: a looping source of the menu music and this
    /// component. A copy when the run already has one, which then removes itself.</summary>
    public static SceneObject Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var obj = new SceneObject(host, ObjectName) { Tag = ObjectTag };
        var music = host.Resources.LoadSound(MusicClip);
        obj.AddComponent<AudioSource>(a =>
        {
            a.Clip = music;
            a.Loop = true;
            a.Volume = 1f;
            a.PlayOnStart = true;
            a.Group = AudioGroup.Music;
        });
        obj.AddComponent<MainAudioSource>();
        return obj;
    }
}
