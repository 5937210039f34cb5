using System.Collections;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;

namespace Tervalor.Game;

/// <summary>
/// The shared small gun of soldiers, helicopters and the secondary guns of machines: fires bursts of a bullet
/// template, holds fire while the scene already has too many bullets, and plays its firing sound.
/// </summary>
public sealed class GunScript : Component
{
    public const string BulletFolder = "Prefabs/Bullets/";
    public const string SoundFolder = "Sounds/AllSounds/";
    public const string CannonShell = "bullet_cannon";

    /// <summary>Firing clip and volume factors (player side, enemy side; null keeps the default) per bullet.</summary>
    public static IReadOnlyDictionary<string, (string Clip, float? Left, float? Right)> FiringSounds { get; } =
        new Dictionary<string, (string, float?, float?)>(StringComparer.Ordinal)
        {
            ["bullet_soldier1"] = ("shtbullet", 0.425f, 0.25f),
            ["bullet_soldier_sniper"] = ("shtsniper", 0.55f, 0.3f),
            ["bullet_soldier_commando"] = ("shtcommando", null, null),
            ["bullet_soldier_machine"] = ("shtcommando", 0.425f, 0.25f),
            ["bullet_antitank"] = ("shtantitank", 2f, 1f),
            ["bullet_panzer1"] = ("shtantitank", 1.5f, 1f),
        };

    // Every gun's set-up asks for its clip: the paths are made once.
    private static readonly Dictionary<string, string> SoundPaths =
        FiringSounds.Values.Select(s => s.Clip).Distinct().ToDictionary(c => c, c => SoundFolder + c, StringComparer.Ordinal);

    /// <summary>Bullet cap by a part of the owner's name, tested in this order; anything else gets <see cref="DefaultGunLimit"/>.</summary>
    public static IReadOnlyList<(string NamePart, int Limit)> GunLimits { get; } =
    [
        ("soldier_type5", 7),
        ("soldier_type3", 9),
        ("helicopter_type1", 20),
        ("helicopter_type2", 20),
        ("helicopter_type3", 20),
        ("helicopter_type4", 20),
    ];

    public const int DefaultGunLimit = 7;

    public string bulletName = "";
    public float shootCount = 5f;
    public float shootWaitTime = 0.2f;

    /// <summary>Size of the flash at the gun's mouth on every shot.</summary>
    public float flashSize = 0.55f;

    private int count;
    private string parentTag = "";
    private SceneObject? bullet;
    private Template? bulletPref;
    private AudioSource? aSource;
    private SoundClip? aClip;
    private float volume = 0.5f;
    private SceneObject? topParent;
    private int maxGunLimit = DefaultGunLimit;
    private Routine? burst;
    private Routine? lastBurst;
    private BurstSteps? steps;
    private Wait? shotWait;
    private float shotWaitFor = float.NaN;
    private bool setUp;

    /// <summary>Shots fired in the running burst; 0 when none runs.</summary>
    public int ShotsInBurst => count;

    public string ParentTag => parentTag;

    public SceneObject? TopParent => topParent;

    public int MaxGunLimit => maxGunLimit;

    public float Volume => volume;

    public SoundClip? FiringClip => aClip;

    /// <summary>The last bullet this gun created (or took from the pool).</summary>
    public SceneObject? LastBullet => bullet;

    protected override void OnStart() => SetUp();

    // A soldier may see its target in the frame it is created, before this gun's first frame; a helicopter sets
    // its gun up before it tags its own flying body, so that the gun's owner is the whole helicopter.
    internal void SetUp()
    {
        if (setUp)
        {
            return;
        }

        setUp = true;
        topParent = SceneObject;
        while (topParent.Parent != null && !topParent.CompareTag(Sides.Left) && !topParent.CompareTag(Sides.Right))
        {
            topParent = topParent.Parent;
        }

        parentTag = topParent.Tag;
        steps ??= new BurstSteps(this);
        lastBurst ??= PrepareRoutine();
        bulletPref = string.IsNullOrEmpty(bulletName) ? null : Host.Resources.LoadTemplate(BulletFolder + bulletName);
        aSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>(a => a.PlayOnStart = false);
        aClip = GetAudioClip();
        maxGunLimit = GunLimitOf(topParent.Name);
    }

    /// <summary>The bullet cap for a gun whose owner has this name.</summary>
    public static int GunLimitOf(string ownerName)
    {
        foreach (var (part, limit) in GunLimits)
        {
            if (ownerName.Contains(part, StringComparison.Ordinal))
            {
                return limit;
            }
        }

        return DefaultGunLimit;
    }

    /// <summary>The firing clip for <see cref="bulletName"/>, and the volume for the owner's side; null for a silent gun.</summary>
    public SoundClip? GetAudioClip()
    {
        if (!FiringSounds.TryGetValue(bulletName, out var sound))
        {
            return null;
        }

        var side = parentTag == Sides.Left ? sound.Left : sound.Right;
        if (side is { } v)
        {
            volume = v;
        }

        return Host.Resources.LoadSound(SoundPaths[sound.Clip]);
    }

    /// <summary>Starts a burst, unless the gun is off or a burst already runs.</summary>
    public void Shoot()
    {
        if (!IsActiveAndEnabled || count != 0)
        {
            return;
        }

        SetUp();
        // Bursts come every second or two from every gun: the routine, its steps and its wait are the gun's own.
        steps ??= new BurstSteps(this);
        burst = StartRoutine(steps.Begin(), lastBurst);
        lastBurst = burst ?? lastBurst;
    }

    /// <summary>One step of the burst routine: false when the burst is over, else the wait before the next.</summary>
    private bool NextShot(out Wait? wait)
    {
        wait = null;
        if (count >= shootCount)
        {
            count = 0;
            burst = null;
            return false;
        }

        if (CountBullets() < maxGunLimit)
        {
            Fire();
        }

        count++;
        if (shotWait == null || shotWaitFor != shootWaitTime)
        {
            shotWaitFor = shootWaitTime;
            shotWait = Wait.Seconds(shootWaitTime);
        }

        wait = shotWait;
        return true;
    }

    /// <summary>The burst routine, run again for every burst.</summary>
    private sealed class BurstSteps(GunScript gun) : IEnumerator
    {
        private Wait? current;

        public object? Current => current;

        public IEnumerator Begin()
        {
            current = null;
            return this;
        }

        public bool MoveNext() => gun.NextShot(out current);

        public void Reset() => current = null;
    }

    private int CountBullets() => LiveBullets.Of(Host).Count;

    private void Fire()
    {
        if (bulletPref != null)
        {
            bullet = Create(bulletPref, Transform.Position, Transform.Rotation);
            if (bullet != null)
            {
                BattleLayers.SetLayerRecursively(bullet, parentTag == Sides.Left ? BattleLayers.BulletLeft : BattleLayers.BulletRight);
                MuzzleFlash.At(SceneObject, flashSize);
            }
        }

        if (aClip != null && aSource.IsAlive())
        {
            aSource.Stop();
            aSource.PlayOneShot(aClip, volume);
        }
    }

    /// <summary>Takes a cannon shell from the pool at the gun, level in depth, and keeps it as the last bullet.</summary>
    public void ShootCannon2()
    {
        var p = Transform.Position;
        bullet = ObjectPool.Of(Host).GetObject(CannonShell, new Vector3(p.X, p.Y, 0f), Transform.Rotation);
    }

    protected override void OnDisabled()
    {
        // The engine stops the routine with the object; without this reset the gun would wait for ever for a
        // burst that can no longer end.
        StopRoutine(burst);
        burst = null;
        count = 0;
    }
}
