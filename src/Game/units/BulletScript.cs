using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// A shell that flies straight (or is pushed by its gun) and bursts on trigger contact: it hurts every unit in
/// its radius, shows its burst, is removed (burst types 1 … 5 only) and pushes the bodies around.
/// </summary>
public sealed class BulletScript : Component
{
    public const string ClipPath = "Sounds/AllSounds/expbomb";
    public const string DustEffect = "explotion_tank_dust";

    /// <summary>Blast damage of a shell whose template leaves it at 0.</summary>
    public const int DefaultPower = 200;

    public float bulletSpeed;
    public int explotionType;
    public float explosionRadius = 8f;
    public float explosionForce = 6f;
    public bool dustOnStart = true;
    public int bulletPower;
    private SoundClip? clip;

    /// <summary>Burst effect by type; null for a type that shows none (and does not end the bullet).</summary>
    public static string? BurstEffect(int type) => type switch
    {
        1 => "explotion_tank_dust",
        2 => "RocketExplotion",
        3 => "explotion_airbomb",
        4 => "explotion_tank",
        5 => "explotion_tank1",
        _ => null,
    };

    protected override void OnStart()
    {
        clip = Host.Resources.LoadSound(ClipPath);
        if (dustOnStart)
            Blast.CreateEffect(Host, DustEffect, Blast.AtEffectDepth(Transform.Position));
        if (bulletPower == 0)
            bulletPower = DefaultPower;
    }

    protected override void OnFrame()
    {
        if (bulletSpeed > 0f)
            Transform.Position += Transform.Right * (bulletSpeed * Time.DeltaTime);
    }

    protected override void OnTrigger(Collider other) => Exploder();

    /// <summary>The burst at the bullet's place.</summary>
    public void Exploder()
    {
        var at = Transform.Position;
        var centre = new Vector2(at.X, at.Y);
        Blast.Damage(Host, centre, explosionRadius, bulletPower);
        if (BurstEffect(explotionType) is { } effect)
        {
            Blast.CreateEffect(Host, effect, Blast.AtEffectDepth(at));
            Destroy(SceneObject);
        }
        // Still pushes after the removal above: that takes effect at the end of the frame.
        Blast.Push(Host, centre, explosionRadius, explosionForce);
    }

    protected override void OnDestroyed()
    {
        var source = Host.FindWithTag(Tags.AudioSource)?.GetComponent<AudioSource>();
        source?.PlayOneShot(clip ?? Host.Resources.LoadSound(ClipPath), 2f);
    }
}
