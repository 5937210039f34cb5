using Tervalor.Engine.Audio;

namespace Tervalor.Game;

public static partial class GameSettings
{
    /// <summary>The folder of the menus' named sounds.</summary>
    public const string SoundFolder = "Sounds/";

    public const string SoundMissingWarning = "Ses dosyası bulunamadı: ";

    /// <summary>The named sounds the menus play.</summary>
    public static class Sounds
    {
        public const string Click1 = "click1";
        public const string Click2 = "click2";
        public const string LevelUp = "levelup";
        public const string Fail = "failsound";
    }

    /// <summary>The sounds that play at three times the usual loudness (they would drown in the music otherwise).</summary>
    private static bool IsLoud(string clipName) =>
        clipName is Sounds.Click2 or Sounds.LevelUp or Sounds.Fail;

    /// <summary>
    /// Plays "Sounds/" + <paramref name="clipName"/> once on the music source (the object tagged "MainAudio"), over
    /// whatever it plays. Without a music source nothing plays; a clip that does not exist is a warning.
    /// </summary>
    public static void PlaySound(string clipName)
    {
        var host = GameSession.CurrentOrNull?.Host;
        if (host == null || string.IsNullOrEmpty(clipName))
        {
            return;
        }

        var source = host.FindWithTag(Tags.MainAudio)?.GetComponent<AudioSource>();
        if (source == null)
        {
            return;
        }

        var clip = host.Resources.LoadSound(SoundFolder + clipName);
        if (clip == null)
        {
            host.Log.Warning(SoundMissingWarning + clipName);
            return;
        }

        source.PlayOneShot(clip, IsLoud(clipName) ? 3f : 1f);
    }
}
