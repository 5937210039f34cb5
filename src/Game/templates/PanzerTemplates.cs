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

    /// <summary>By type − 1: lighter shells than the tanks' but a quicker reload, and a heavy machine gun; each type
    /// hits harder than the one before (<see cref="TankTemplates.Firepower"/>).</summary>
    public static IReadOnlyList<TurretSettings> Turrets { get; } =
    [
        //  sight  shell            reload  secondary gun: bullet, shots a burst, pause
        new(35f, "bullet_tank1b", 2.4f, new("bullet_panzer1", 2, 0.3f), SecondFlash: 0.9f),
        new(35f, "bullet_tank1b", 2.2f, new("bullet_panzer1", 2, 0.28f), SecondFlash: 0.9f),
        new(35f, "bullet_tank2b", 2.3f, new("bullet_panzer1", 3, 0.26f), SecondFlash: 0.9f),
        new(35f, "bullet_tank2b", 2.1f, new("bullet_panzer1", 3, 0.24f), SecondFlash: 0.9f),
        new(35f, "bullet_tank3b", 2.2f, new("bullet_panzer1", 4, 0.22f), SecondFlash: 0.9f),
    ];

    internal static void Register(TemplateKit kit) =>
        MachineTemplates.Register(kit, UnitCatalogue.Panzer, Bodies, (tree, type) => TankTemplates.Arm(tree, Turrets[type - 1]), TankTemplates.TurretChildren);
}
