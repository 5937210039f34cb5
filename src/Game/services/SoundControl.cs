using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The sound settings panel: an on and an off button for all sound and for the music, the lit one showing the
/// state (green on, red off, the other black). All sound is the listener's volume; the music is the music source's
/// clip, taken away and given back.
/// </summary>
public sealed class SoundControl : Component
{
    public Button? buttonSoundOn;
    public Button? buttonSoundOff;
    public Button? buttonMusicOn;
    public Button? buttonMusicOff;

    /// <summary>The music given back to a source that has none.</summary>
    public SoundClip? clipBgMusic;

    private static readonly Color Off = new(0f, 0f, 0f, 1f);
    private static readonly Color LitOn = new(0f, 1f, 0f, 1f);
    private static readonly Color LitOff = new(1f, 0f, 0f, 1f);

    private static readonly SceneLookup MainAudio = SceneLookup.ByTag(MainAudioSource.ObjectTag)
        .Optional("a scene opened on its own has no music source; the switches then only store the choice");

    protected override void OnStart()
    {
        if (Host.Store.GetInt(PersistentKeys.SoundOff) == 1)
        {
            TurnOffSound();
        }
        else
        {
            TurnOnSound();
        }

        if (Host.Store.GetInt(PersistentKeys.MusicOff) == 1)
        {
            TurnOffMusic();
        }
        else
        {
            TurnOnMusic();
        }
    }

    public void TurnOffSound()
    {
        Host.Store.SetInt(PersistentKeys.SoundOff, 1);
        Paint(buttonSoundOn, Off);
        Paint(buttonSoundOff, LitOff);
        if (Host.Audio.ListenerVolume != 0f)
        {
            Host.Audio.ListenerVolume = 0f;
        }
    }

    public void TurnOnSound()
    {
        Host.Store.SetInt(PersistentKeys.SoundOff, 0);
        Paint(buttonSoundOn, LitOn);
        Paint(buttonSoundOff, Off);
        if (Host.Audio.ListenerVolume == 0f)
        {
            Host.Audio.ListenerVolume = 1f;
        }
    }

    public void TurnOffMusic()
    {
        Host.Store.SetInt(PersistentKeys.MusicOff, 1);
        Paint(buttonMusicOn, Off);
        Paint(buttonMusicOff, LitOff);
        if (MainAudio.Find(Host)?.GetComponent<AudioSource>() is { } source)
        {
            source.Stop();
            source.Clip = null;
        }
    }

    public void TurnOnMusic()
    {
        Host.Store.SetInt(PersistentKeys.MusicOff, 0);
        Paint(buttonMusicOn, LitOn);
        Paint(buttonMusicOff, Off);
        if (MainAudio.Find(Host)?.GetComponent<AudioSource>() is { } source)
        {
            source.Clip ??= clipBgMusic;
            if (!source.IsPlaying)
            {
                source.Play();
            }
        }
    }

    private static void Paint(Button? button, Color color)
    {
        if (button.IsAlive() && button.Image is { } image)
        {
            image.Color = color;
        }
    }
}
