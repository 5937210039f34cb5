namespace Tervalor.Game;

/// <summary>Cannons "cannon_type1" … "cannon_type5": towed guns whose child "Gun" is raised to the elevation the
/// shell is fired at. Their wheels are braked: a cannon stands where it is put.</summary>
public static class CannonTemplates
{

    /// <summary>Elevation when the art gives none; it must lie strictly between 0 and 90 degrees.</summary>
    public const float FallbackElevation = 35f;

    public static IReadOnlyList<MachineBody> Bodies { get; } =
    [
        new(Mass: 6f, WheelMass: 0.6f, MotorTorque: 200f, Driven: false),
        new(Mass: 7f, WheelMass: 0.6f, MotorTorque: 200f, Driven: false),
        new(Mass: 8f, WheelMass: 0.7f, MotorTorque: 250f, Driven: false),
        new(Mass: 9f, WheelMass: 0.7f, MotorTorque: 250f, Driven: false),
        new(Mass: 10f, WheelMass: 0.8f, MotorTorque: 300f, Driven: false),
    ];

    /// <summary>"Gun" elevation in degrees by type − 1, strictly between 0 and 90 (the launch speed divides by
    /// sin(2 × elevation)). Heavier guns fire higher arcs; their shells (by type: "bullet_cannon" … "bullet_cannon5")
    /// burst wider and harder.</summary>
    public static IReadOnlyList<float> Elevations { get; } = [33f, 36f, 39f, 42f, 45f];

    internal static void Register(TemplateKit kit) =>
        MachineTemplates.Register(kit, UnitCatalogue.Cannon, Bodies, Elevate, UnitNames.Gun);

    private static void Elevate(PartTree tree, int type)
    {
        var gun = tree[UnitNames.Gun]!;
        var angle = Elevations[type - 1];
        if (!(angle > 0.5f && angle < 89.5f))
            angle = FallbackElevation;
        gun.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, angle);
        tree.Root.AddComponent<CannonScript>();
    }
}
