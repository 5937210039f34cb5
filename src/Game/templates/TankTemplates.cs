namespace Tervalor.Game;

/// <summary>The turret guns of a panzer or tank type: the main gun's shell and reload (the <c>shootWaitTime</c> of
/// "Pivot/Namlu/Gun") and what the secondary gun "Pivot2/Silah/Gun" fires.</summary>
/// <param name="SightRange"><c>TankScript.gorusmesafe</c>; the machine halts within half of it.</param>
/// <param name="ShellName"><c>TankScript.bulletName</c>, the shell under "Prefabs/Bullets/".</param>
/// <param name="SecondFlash">Size of the secondary gun's muzzle flash.</param>
public sealed record TurretSettings(float SightRange, string ShellName, float MainReload, GunSettings SecondGun, float SecondFlash = 0.7f);

/// <summary>Tanks "tank_type1" … "tank_type5": tracked armour with a turret gun, a machine gun and a crew.</summary>
public static class TankTemplates
{

    /// <summary>The children a turret machine's behaviour looks up.</summary>
    internal static readonly string[] TurretChildren =
        [UnitNames.Pivot, "Pivot/Namlu", UnitNames.MainGun, UnitNames.Pivot2, "Pivot2/Silah", UnitNames.SecondGun];

    public static IReadOnlyList<MachineBody> Bodies { get; } =
    [
        new(Mass: 14f, WheelMass: 0.8f, MotorTorque: 120f),
        new(Mass: 16f, WheelMass: 0.8f, MotorTorque: 130f),
        new(Mass: 18f, WheelMass: 0.9f, MotorTorque: 140f),
        new(Mass: 20f, WheelMass: 0.9f, MotorTorque: 150f),
        new(Mass: 23f, WheelMass: 1f, MotorTorque: 170f),
    ];

    /// <summary>By type − 1. Each type hits harder than the one before: heavier shells, and a machine gun with longer
    /// bursts at a faster rate (see <see cref="Firepower"/>).</summary>
    public static IReadOnlyList<TurretSettings> Turrets { get; } =
    [
        //  sight  shell            reload  secondary gun: bullet, shots a burst, pause
        new(35f, "bullet_tank2b", 2.8f, new("bullet_soldier_machine", 5, 0.15f)),
        new(35f, "bullet_tank3b", 3.0f, new("bullet_soldier_machine", 5, 0.14f)),
        new(35f, "bullet_tank3b", 2.7f, new("bullet_soldier_machine", 6, 0.13f)),
        new(35f, "bullet_tank4b", 2.9f, new("bullet_soldier_machine", 7, 0.12f)),
        new(35f, "bullet_tank5b", 3.0f, new("bullet_soldier_machine", 8, 0.11f)),
    ];

    /// <summary>Points a turret machine deals a second at a target in reach of both guns: the main gun's shell
    /// power over its reload, plus the secondary gun's bullets fired once a second (every enemy check).</summary>
    public static float Firepower(TurretSettings turret)
    {
        ArgumentNullException.ThrowIfNull(turret);
        var shell = ProjectileTemplates.Shells.First(s => s.Name == turret.ShellName);
        var bullet = ProjectileTemplates.Bullets.First(b => b.Name == turret.SecondGun.BulletName);
        return (shell.BulletPower / turret.MainReload) + (turret.SecondGun.ShootCount * bullet.Power);
    }

    internal static void Register(TemplateKit kit) =>
        MachineTemplates.Register(kit, UnitCatalogue.Tank, Bodies, (tree, type) => Arm(tree, Turrets[type - 1]), TurretChildren);

    /// <summary>The turret machine's behaviour on the root, its reload on the main gun's mouth and its secondary
    /// gun's burst on the other.</summary>
    internal static void Arm(PartTree tree, TurretSettings turret)
    {
        var root = tree.Root;
        root.AddComponent<TankScript>(t =>
        {
            t.gorusmesafe = turret.SightRange;
            t.bulletName = turret.ShellName;
            t.motorSpeed = VehicleTemplates.MotorSpeed;
        });
        root.AddComponent<CarSound>();
        // The main gun's mouth fires nothing by itself: its gun only holds the reload the turret waits for.
        tree[UnitNames.MainGun]?.AddComponent<GunScript>(g => g.shootWaitTime = turret.MainReload);
        tree[UnitNames.SecondGun]?.AddComponent<GunScript>(g =>
        {
            g.bulletName = turret.SecondGun.BulletName;
            g.shootCount = turret.SecondGun.ShootCount;
            g.shootWaitTime = turret.SecondGun.ShootWaitTime;
            g.flashSize = turret.SecondFlash;
        });
    }
}
