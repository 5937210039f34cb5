namespace Tervalor.Game;

/// <summary>Troop carriers "vehicle_type1" … "vehicle_type5".</summary>
public static class VehicleTemplates
{

    /// <summary>Wheel motor speed magnitude (<c>VehicleScript.motorSpeed</c>), the same for every type.</summary>
    public const float MotorSpeed = 850f;

    /// <summary>By type − 1: heavier carriers from the open jeep to the mine-proof carrier.</summary>
    public static IReadOnlyList<MachineBody> Bodies { get; } =
    [
        new(Mass: 5f, WheelMass: 0.5f, MotorTorque: 60f),
        new(Mass: 6.5f, WheelMass: 0.6f, MotorTorque: 70f),
        new(Mass: 8f, WheelMass: 0.6f, MotorTorque: 80f),
        new(Mass: 10f, WheelMass: 0.7f, MotorTorque: 90f),
        new(Mass: 12f, WheelMass: 0.8f, MotorTorque: 100f),
    ];

    internal static void Register(TemplateKit kit) =>
        MachineTemplates.Register(kit, UnitCatalogue.Vehicle, Bodies, (tree, _) =>
        {
            tree.Root.AddComponent<VehicleScript>(v => v.motorSpeed = MotorSpeed);
            tree.Root.AddComponent<CarSound>();
        });
}
