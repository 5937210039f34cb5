namespace Tervalor.Game;

/// <summary>The turret guns of a panzer or tank type: the main gun's reload (the <c>shootWaitTime</c> of
/// "Pivot/Namlu/Gun") and what the secondary gun "Pivot2/Silah/Gun" fires.</summary>
/// <param name="SightRange"><c>TankScript.gorusmesafe</c>; the machine halts within half of it.</param>
/// <param name="ShellName"><c>TankScript.bulletName</c>, the shell under "Prefabs/Bullets/".</param>
public sealed record TurretSettings(float SightRange, string ShellName, float MainReload, GunSettings SecondGun);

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

    public static IReadOnlyList<TurretSettings> Turrets { get; } =
    [
        new(35f, "bullet_tank1b", 3f, new("bullet_soldier_machine", 5, 0.15f)),
        new(35f, "bullet_tank1b", 3f, new("bullet_soldier_machine", 5, 0.15f)),
        new(35f, "bullet_tank1b", 3.2f, new("bullet_soldier_machine", 6, 0.15f)),
        new(35f, "bullet_tank1b", 3.5f, new("bullet_soldier_machine", 6, 0.12f)),
        new(35f, "bullet_tank1b", 4f, new("bullet_soldier_machine", 8, 0.12f)),
    ];

    internal static void Register(TemplateKit kit) =>
        // Behaviour attaches here: TankScript (Turrets[type − 1]) and CarSound on the root, GunScript on both guns.
        MachineTemplates.Register(kit, UnitCatalogue.Tank, Bodies, finish: null, TurretChildren);
}
