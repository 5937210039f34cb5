using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Util;

namespace Tervalor.Game;

/// <summary>Distant gunfire: every 5 s the spot moves near the camera and fires bursts of tracers up to the left
/// or up to the right, each with a faint report. Each spot sounds like its own gun (a pitch drawn per spot) and no
/// two reports are quite alike (a small pitch change per shot), so the fixed rhythm does not sound like a loop.</summary>
public class BgShootScript : Component
{
    public const string ShotSound = "Sounds/distance_gunshot";
    public const string ShotTemplate = "Prefabs/Bullets/bullet_bg";
    public const float ShotVolume = 0.15f;
    public const float MovePeriod = 5f;

    /// <summary>The pitch of a spot's gun is drawn between these; each report varies it by <see cref="ShotPitchJitter"/>.</summary>
    public const float SpotPitchMin = 0.82f;
    public const float SpotPitchMax = 1.12f;
    public const float ShotPitchJitter = 0.06f;

    /// <summary>The effects audio source (the object tagged "AudioSource").</summary>
    public AudioSource? audios;

    public int randomRotation;

    /// <summary>The pitch of the current spot's gun.</summary>
    public float pitch = 1f;

    /// <summary>The shot created last.</summary>
    public SceneObject? bullet;

    // The pitches only colour the sound: drawn from a source of their own, so that they leave the run's seeded
    // draws (and a replayed battle) as they were.
    private GameRandom? pitches;

    private static readonly SceneLookup EffectsSource = SceneLookup.ByTag(Tags.AudioSource);

    protected override void OnStart()
    {
        audios = EffectsSource.Find(Host)?.GetComponent<AudioSource>();
        CallRepeating(nameof(ChangePos), 0f, MovePeriod);
    }

    public void ChangePos()
    {
        CancelCalls(nameof(Shoot));
        var camera = Host.Rendering.MainCamera;
        var cameraX = camera != null ? camera.Transform.Position.X : 0f;
        var p = Transform.Position;
        Transform.Position = new Vector3(cameraX + Host.Random.Range(-15, 14), p.Y, 0f);
        randomRotation = Host.Random.Range(5, 44);
        // Half the spots fire up to the right instead.
        if (Host.Random.Range(0, 2) == 0)
            randomRotation = Host.Random.Range(135, 174);
        Transform.Rotation = Engine.Rotation.AboutZ(randomRotation);
        pitches ??= new GameRandom(Host.Seed ^ 0x6A57);
        pitch = pitches.Range(SpotPitchMin, SpotPitchMax);
        CallRepeating(nameof(Shoot), Host.Random.Range(2, 4), Host.Random.Range(0.1f, 0.3f));
    }

    public void Shoot()
    {
        var report = pitch * (1f + (pitches?.Range(-ShotPitchJitter, ShotPitchJitter) ?? 0f));
        audios?.PlayOneShot(Host.Resources.LoadSound(ShotSound), ShotVolume, report);
        bullet = Create(Host.Resources.LoadTemplate(ShotTemplate), Transform.Position, Transform.Rotation);
        if (bullet != null)
            bullet.Tag = SceneObject.Untagged;
    }
}
