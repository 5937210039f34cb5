namespace Tervalor.Game;

/// <summary>Missile launchers "ballistics_type1" … "ballistics_type5" on braked wheels; child "Gun" is the tube
/// pack (types 1 to 3) or the erector (4 and 5).</summary>
public static class BallisticsTemplates
{

    public static IReadOnlyList<MachineBody> Bodies { get; } =
    [
        new(Mass: 10f, WheelMass: 0.7f, MotorTorque: 300f, Driven: false),
        new(Mass: 12f, WheelMass: 0.8f, MotorTorque: 300f, Driven: false),
        new(Mass: 14f, WheelMass: 0.8f, MotorTorque: 350f, Driven: false),
        new(Mass: 18f, WheelMass: 0.9f, MotorTorque: 400f, Driven: false),
        new(Mass: 22f, WheelMass: 1f, MotorTorque: 450f, Driven: false),
    ];

    internal static void Register(TemplateKit kit) =>
        MachineTemplates.Register(kit, UnitCatalogue.Ballistics, Bodies, (tree, _) => tree.Root.AddComponent<BallisticScript>(), UnitNames.Gun);
}
