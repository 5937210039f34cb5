using Tervalor.Engine;
using Tervalor.Engine.Audio;

namespace Tervalor.Game;

/// <summary>The battle's sound manager: soldiers' dying cries (one death in ten is silent) and a gun sound.</summary>
public sealed class SoundManager : Component
{
    public const string DyingSoundFolder = "Sounds/DyingSounds/dyingsound";
    public const int DyingSoundCount = 9;

    public static SoundManager? instance
    {
        get => GameSession.CurrentOrNull?.soundManager;
        set => GameSession.Current.soundManager = value;
    }

    public SoundClip? gunSound;
    public SoundClip? dyingSound1;
    public SoundClip? dyingSound2;
    public SoundClip? dyingSound3;
    public SoundClip? dyingSound4;
    public SoundClip? dyingSound5;
    public SoundClip? dyingSound6;
    public SoundClip? dyingSound7;
    public SoundClip? dyingSound8;
    public SoundClip? dyingSound9;

    private AudioSource? audioSource;
    private int randomNo;

    /// <summary>The last draw of <see cref="PlayDyingSound"/>: 0 … 8 played a cry, 9 nothing.</summary>
    public int RandomNo => randomNo;

    protected override void OnCreate() => _ = SingleInstance.Claim(ref GameSession.Of(Host).soundManager, this);

    protected override void OnDestroyed()
    {
        var session = GameSession.Of(Host);
        if (session.soundManager == this)
        {
            session.soundManager = null;
        }
    }

    protected override void OnStart() => audioSource = GetComponent<AudioSource>();

    /// <summary>
    /// The scene's sound manager. The battle scene builds one; a scene that has none (a unit test's field) gets one
    /// on first use.
    /// </summary>
    public static SoundManager? Find(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var known = GameSession.Of(host).soundManager;
        if (known.IsAlive() && !known.SceneObject.IsPendingDestroy)
        {
            return known;
        }

        return Build(host);
    }

    /// <summary>A sound manager tagged "SoundManager" with its own audio source and the shipped cries, built into
    /// the scene being built.</summary>
    public static SoundManager Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var obj = new SceneObject(host, Tags.SoundManager) { Tag = Tags.SoundManager };
        obj.AddComponent<AudioSource>(a => a.PlayOnStart = false);
        return obj.AddComponent<SoundManager>(m => m.LoadShippedCries());
    }

    private void LoadShippedCries()
    {
        var r = Host.Resources;
        dyingSound1 = r.LoadSound(DyingSoundFolder + "1");
        dyingSound2 = r.LoadSound(DyingSoundFolder + "2");
        dyingSound3 = r.LoadSound(DyingSoundFolder + "3");
        dyingSound4 = r.LoadSound(DyingSoundFolder + "4");
        dyingSound5 = r.LoadSound(DyingSoundFolder + "5");
        dyingSound6 = r.LoadSound(DyingSoundFolder + "6");
        dyingSound7 = r.LoadSound(DyingSoundFolder + "7");
        dyingSound8 = r.LoadSound(DyingSoundFolder + "8");
        dyingSound9 = r.LoadSound(DyingSoundFolder + "9");
    }

    public void PlayDyingSound()
    {
        randomNo = Host.Random.Range(0, 10);
        var clip = randomNo switch
        {
            0 => dyingSound1,
            1 => dyingSound2,
            2 => dyingSound3,
            3 => dyingSound4,
            4 => dyingSound5,
            5 => dyingSound6,
            6 => dyingSound7,
            7 => dyingSound8,
            8 => dyingSound9,
            _ => null,
        };
        Play(clip);
    }

    public void PlayGunSound() => Play(gunSound);

    private void Play(SoundClip? clip)
    {
        // Called before its first frame when it was just made for a dying soldier.
        audioSource ??= GetComponent<AudioSource>();
        if (clip != null && audioSource.IsAlive())
        {
            audioSource.PlayOneShot(clip);
        }
    }
}
