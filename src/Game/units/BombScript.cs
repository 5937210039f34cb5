using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>How a falling projectile bursts, by its name.</summary>
/// <param name="Explotion">Burst effect under "Prefabs/Explotions/".</param>
/// <param name="DustExplotion">Effect where the projectile starts, or empty.</param>
/// <param name="ExpRocksType">Rock burst under "Prefabs/", or empty.</param>
public sealed record BombSettings(string Explotion, string DustExplotion, float ExplosionForce, float ExplosionRadius,
    float Damage, string ExpRocksType);

/// <summary>
/// Bombs, cannon shells and missiles: they fall (or fly) under physics and burst at their first collision with
/// something not of their own kind, hurting every unit in the radius, pushing the bodies, throwing rocks and
/// leaving a crater.
/// </summary>
public sealed class BombScript : Component
{
    public const string ClipPath = "Sounds/AllSounds/expbomb3";
    public const string RocksFolder = "Prefabs/";
    public const string NukeBlast = "explotion_nuke";

    private const string Rocks = "ExplodeRocks";
    private const string Dust = "RocketDust";

    /// <summary>Settings by the projectile's name without "(Clone)".</summary>
    public static IReadOnlyDictionary<string, BombSettings> Table { get; } = new Dictionary<string, BombSettings>(StringComparer.Ordinal)
    {
        ["bomb_type1"] = new("explotion_grenade", "", 0.2f, 0.2f, 100f, ""),
        ["bomb_type3"] = new("explotion_tank", "", 4f, 4f, 300f, Rocks),
        ["bomb_type3b"] = new("explotion_tank", "", 4f, 4f, 300f, Rocks),
        ["bomb_type4"] = new(NukeBlast, "", 15f, 6f, 1000f, Rocks),
        ["bomb_type4b"] = new(NukeBlast, "", 4f, 10f, 300f, Rocks),
        ["bomb_type5b"] = new(NukeBlast, "", 15f, 15f, 300f, Rocks),
        ["bullet_cannon"] = new("explotion_grenade", Dust, 3f, 3f, 100f, "ExplodeRocksSmall"),
        ["bullet_cannon2"] = new("explotion_grenade", Dust, 4f, 4f, 150f, Rocks),
        ["bullet_cannon3"] = new("explotion_tank", Dust, 5f, 5f, 200f, Rocks),
        ["bullet_cannon4"] = new("explotion_tank", Dust, 6f, 6f, 250f, Rocks),
        ["bullet_cannon5"] = new("explotion_tank", Dust, 8f, 8f, 300f, "ExplodeRocksBig"),
        ["Rocket1"] = new("explotion_tank", "", 7f, 3.5f, 2000f, Rocks),
        ["Rocket2"] = new("explotion_tank", "", 7f, 3.5f, 2000f, Rocks),
        ["Rocket3"] = new("explotion_tank", "", 12f, 4f, 1800f, Rocks),
        ["Rocket4"] = new(NukeBlast, "", 15f, 13f, 14000f, Rocks),
        ["Rocket5"] = new("BigNuke", "", 20f, 20f, 15000f, Rocks),
    };

    /// <summary>Any name not in the table.</summary>
    public static BombSettings Default { get; } = new("explotion_grenade", Dust, 5f, 5f, 200f, Rocks);

    public static BombSettings SettingsFor(string? name) =>
        Table.TryGetValue(HealthBarScript.UnitName(name), out var s) ? s : Default;

    private string explotion = "";
    private string dustExplotion = "";
    private float explosionForce;
    private float explosionRadius;
    private float damage;
    private string expRocksType = "";
    private Engine.SoundClip? clip;
    private bool burst;

    public BombSettings Settings => new(explotion, dustExplotion, explosionForce, explosionRadius, damage, expRocksType);

    protected override void OnCreate() => Apply();

    protected override void OnEnabled() => burst = false;

    protected override void OnStart()
    {
        clip = Host.Resources.LoadSound(ClipPath);
        Apply();
        if (dustExplotion.Length > 0)
            Blast.CreateEffect(Host, dustExplotion, Transform.Position);
    }

    private void Apply()
    {
        var s = SettingsFor(Name);
        explotion = s.Explotion;
        dustExplotion = s.DustExplotion;
        explosionForce = s.ExplosionForce;
        explosionRadius = s.ExplosionRadius;
        damage = s.Damage;
        expRocksType = s.ExpRocksType;
    }

    protected override void OnCollision(Contact contact)
    {
        // Two bombs of one kind touching (a stick falling together) do not set each other off.
        if (burst || contact.OtherObject.Name == Name)
            return;
        burst = true;
        try
        {
            Blast.CreateEffect(Host, explotion, Transform.Position);
        }
        catch (Exception)
        {
            // A missing effect must not keep the bomb from bursting.
        }
        HitDamage();
        Explode();
        var at = Transform.Position;
        CameraShake.ForBlast(Host, new Vector2(at.X, at.Y), explosionRadius);
        Destroy(SceneObject);
    }

    private void HitDamage()
    {
        var at = Transform.Position;
        try
        {
            Blast.DamageUntilFailure(Host, new Vector2(at.X, at.Y), explosionRadius, (int)damage);
        }
        catch (Exception ex)
        {
            Log.Warning("Düzeltmen lazım. BombScript HitDamage() :" + ex.Message);
        }
    }

    /// <summary>The burst: the push (bombs themselves are not pushed), the rock burst and the sound.</summary>
    public void Explode()
    {
        try
        {
            var at = Transform.Position;
            Blast.Push(Host, new Vector2(at.X, at.Y), explosionRadius, explosionForce,
                o => o.Name.Contains("bomb", StringComparison.Ordinal));
            if (expRocksType.Length > 0)
                Host.Create(Host.Resources.LoadTemplate(RocksFolder + expRocksType), at, Quaternion.Identity);
            Host.FindWithTag(Tags.AudioSource)?.GetComponent<Engine.Audio.AudioSource>()?
                .PlayOneShot(clip ?? Host.Resources.LoadSound(ClipPath), 2f);
        }
        catch (Exception)
        {
            // The burst is decoration once the damage is done.
        }
    }
}
