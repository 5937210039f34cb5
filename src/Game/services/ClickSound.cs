using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// A button's click sound, played on the scene's click player (the object tagged "SoundObject"). For buttons that
/// stay in their scene; buttons that change the scene play their sound on the kept music source instead
/// (<see cref="GameSettings.PlaySound"/>), which the next scene does not cut off.
/// </summary>
public sealed class ClickSound : Component
{
    public const string SoundObjectTag = Tags.SoundObject;
    public const string FailureLog = "ClickSound Hatası";

    /// <summary>The clip, set in the scene.</summary>
    public SoundClip? sound;

    public AudioSource? source;

    public SceneObject? soundobject;

    private static readonly SceneLookup SoundObject = SceneLookup.ByTag(SoundObjectTag);

    protected override void OnStart()
    {
        try
        {
            soundobject = SoundObject.Find(Host) ?? throw new InvalidOperationException("no object tagged \"SoundObject\"");
            source = soundobject.GetComponent<AudioSource>() ?? soundobject.AddComponent<AudioSource>();
            source.Clip = sound;
            source.PlayOnStart = false;
            var button = GetComponent<Button>() ?? throw new InvalidOperationException("no button on \"" + Name + "\"");
            button.OnClick.AddListener(PlaySound);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"{FailureLog}: {e.Message}");
        }
    }

    public void PlaySound()
    {
        if (source.IsAlive() && sound != null)
        {
            source.PlayOneShot(sound, 1f);
        }
    }

    /// <summary>The click player for the scene being built: an object tagged "SoundObject" with its source.</summary>
    public static SceneObject BuildSoundObject(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var obj = new SceneObject(host, SoundObjectTag) { Tag = SoundObjectTag };
        obj.AddComponent<AudioSource>(a => a.PlayOnStart = false);
        return obj;
    }
}
