using Tervalor.Engine;
using Tervalor.Engine.Audio;

namespace Tervalor.Game;

public static partial class GameSettings
{
    public const string SoundFolder = "Sounds/";
    public const string MissingSoundWarning = "Ses dosyası bulunamadı: ";

    /// <summary>Sounds played three times as loud as the rest: they are made quiet to sit under the clicks.</summary>
    private static readonly string[] LoudSounds = [MenuSounds.Click2, MenuSounds.LevelUp, MenuSounds.FailSound];

    /// <summary>The music source's audio source, found by the last <see cref="PlaySound"/>.</summary>
    public static AudioSource? audioSource { get => S.audioSource; set => S.audioSource = value; }

    /// <summary>The clip loaded by the last <see cref="PlaySound"/>.</summary>
    public static SoundClip? clip { get => S.clip; set => S.clip = value; }

    /// <summary>
    /// Plays "Sounds/" + <paramref name="clipName"/> once on the music source (the object tagged "MainAudio"), over
    /// the music, so that a click that changes the scene is still heard in the next one. Nothing without a music
    /// source; a warning for a clip that does not exist.
    /// </summary>
    public static void PlaySound(string clipName)
    {
        var host = Host;
        audioSource = host.FindWithTag(MainAudioSource.ObjectTag)?.GetComponent<AudioSource>();
        if (audioSource == null)
        {
            return;
        }

        clip = host.Resources.LoadSound(SoundFolder + clipName);
        if (clip == null)
        {
            host.Log.Warning(MissingSoundWarning + clipName);
            return;
        }

        // A click, not music: it sounds at the effects' volume although the music's source plays it.
        audioSource.PlayOneShot(clip, Array.IndexOf(LoudSounds, clipName) >= 0 ? 3f : 1f, asGroup: AudioGroup.Effects);
    }
}

/// <summary>The names of the menu sounds played through <see cref="GameSettings.PlaySound"/>.</summary>
public static class MenuSounds
{
    /// <summary>Most buttons, the world map's attack.</summary>
    public const string Click1 = "click1";

    /// <summary>The mission carousel.</summary>
    public const string Click2 = "click2";

    /// <summary>Taking a troop type.</summary>
    public const string LevelUp = "levelup";

    /// <summary>A refused loadout change.</summary>
    public const string FailSound = "failsound";
}
