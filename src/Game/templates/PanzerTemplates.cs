namespace Tervalor.Game;

/// <summary>Panzers "panzer_type1" … "panzer_type5": wheeled armour with a turret gun and a secondary gun.</summary>
public static class PanzerTemplates
{

    public static IReadOnlyList<MachineBody> Bodies { get; } =
    [
        new(Mass: 9f, WheelMass: 0.7f, MotorTorque: 90f),
        new(Mass: 12f, WheelMass: 0.8f, MotorTorque: 110f),
        new(Mass: 11f, WheelMass: 0.8f, MotorTorque: 100f),
        new(Mass: 14f, WheelMass: 0.8f, MotorTorque: 120f),
        new(Mass: 16f, WheelMass: 0.9f, MotorTorque: 130f),
    ];

    public static IReadOnlyList<TurretSettings> Turrets { get; } =
    [
        new(35f, "bullet_tank1b", 2.2f, new("bullet_panzer1", 3, 0.3f)),
        new(35f, "bullet_tank1b", 2.4f, new("bullet_panzer1", 3, 0.3f)),
        new(35f, "bullet_tank1b", 2.6f, new("bullet_panzer1", 3, 0.3f)),
        new(35f, "bullet_tank1b", 2.8f, new("bullet_panzer1", 4, 0.25f)),
        new(35f, "bullet_tank1b", 3f, new("bullet_panzer1", 4, 0.25f)),
    ];

    internal static void Register(TemplateKit kit) =>
        // Behaviour attaches here: TankScript (Turrets[type − 1]) and CarSound on the root, GunScript on both guns.
        MachineTemplates.Register(kit, UnitCatalogue.Panzer, Bodies, finish: null, TankTemplates.TurretChildren);
}
