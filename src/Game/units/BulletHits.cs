using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// What a small-arms bullet (tagged "bullet") costs the unit it touches, for the units' own contact handlers: a
/// soldier takes the bullet's <see cref="BulletSettings.bullet_power"/> and the bullet goes on at 3, so it hurts
/// further ranks little; machines take a flat 10 per contact. Failures are swallowed: the contact is ignored.
/// </summary>
public static class BulletHits
{
    /// <summary>What a bullet that passed through a soldier still costs the next one.</summary>
    public const int PassThroughPower = 3;

    /// <summary>Points a vehicle, panzer, tank or missile launcher loses per bullet contact.</summary>
    public const int MachineHit = 10;

    /// <summary>A soldier's contact with <paramref name="other"/>; true when it was a bullet that hurt.</summary>
    public static bool OnSoldier(HealthBarScript? hbs, Collider? other)
    {
        try
        {
            if (other == null || !other.SceneObject.CompareTag(Tags.Bullet))
                return false;
            var settings = other.SceneObject.GetComponent<BulletSettings>()!;
            hbs!.Damage(settings.bullet_power);
            settings.bullet_power = PassThroughPower;
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>A machine's contact with <paramref name="other"/>; true when it was a bullet that hurt.</summary>
    public static bool OnMachine(HealthBarScript? hbs, Collider? other)
    {
        try
        {
            if (other == null || !other.SceneObject.CompareTag(Tags.Bullet))
                return false;
            hbs!.Damage(MachineHit);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The health bar of a unit, as the units find theirs: the child "HealthBar(Clone)".</summary>
    public static HealthBarScript? HealthBarOf(SceneObject unit) =>
        unit.FindChild(HealthBarScript.ChildName)?.GetComponent<HealthBarScript>();
}
