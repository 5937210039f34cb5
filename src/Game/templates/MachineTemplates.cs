using System.Numerics;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>How a wheeled machine of one type is put together physically.</summary>
/// <param name="Mass">Chassis mass.</param>
/// <param name="WheelMass">Mass of each wheel.</param>
/// <param name="MotorTorque">Maximum torque of each wheel motor.</param>
/// <param name="Driven">Whether the wheel motors drive; otherwise they hold the wheels still (a brake).</param>
public sealed record MachineBody(float Mass, float WheelMass, float MotorTorque, bool Driven = true)
{
    /// <summary>Suspension spring frequency (Hz) and damping ratio of every wheel.</summary>
    public float SuspensionFrequency { get; init; } = 5f;

    public float SuspensionDamping { get; init; } = 0.7f;

    public float WheelFriction { get; init; } = 1f;
}

/// <summary>
/// The shared build of the ground machines (troop carriers, panzers, tanks, cannons, missile launchers): the art's
/// parts, a solid chassis box on a dynamic body, and every "wheel" part a circle on its own body held by a wheel
/// joint with a motor. The spawner sets the layer on the whole tree, so wheels and chassis share it.
/// </summary>
internal static class MachineTemplates
{
    /// <summary>Two wheels under a box when the art is missing: the machine still drives.</summary>
    private static readonly (Vector2 Min, Vector2 Max) FallbackBounds = (new Vector2(-1.6f, 0f), new Vector2(1.6f, 1.4f));
    private static readonly (string Name, Vector2 At, float Radius)[] FallbackWheels =
        [("Wheel1", new Vector2(1.1f, 0.35f), 0.35f), ("Wheel2", new Vector2(-1.1f, 0.35f), 0.35f)];

    public static PartTree Build(TemplateKit kit, string name, MachineBody body, params string[] required)
    {
        var art = kit.Art(name);
        var tree = kit.Build(name, art, [UnitNames.Body, UnitNames.Arma, .. required]);
        var root = tree.Root;
        var wheels = art == null
            ? FallbackWheels
            : [.. art.PartsWithRole("wheel").Select(p => (p.Path, p.OffsetVector, p.Radius > 0f ? p.Radius : p.SizeVector.Y * 0.5f))];
        if (wheels.Length == 0)
            wheels = FallbackWheels;
        // The chassis box starts at the axles, so only the wheels touch the ground; a gun on one wheel rests its
        // trail on the ground instead.
        var axle = wheels.Length >= 2 ? wheels.Max(w => w.At.Y) : 0f;
        TemplateKit.AddBoundsBox(root, art, FallbackBounds, trigger: false, bottomInset: axle);
        root.AddComponent<Rigidbody>(r => r.Mass = body.Mass);
        foreach (var (path, at, radius) in wheels)
        {
            var wheel = tree.Ensure(path, at, 0f);
            wheel.AddComponent<CircleCollider>(c =>
            {
                c.Radius = radius;
                c.Friction = body.WheelFriction;
            });
            var wheelBody = wheel.AddComponent<Rigidbody>(r => r.Mass = body.WheelMass);
            root.AddComponent<WheelJoint>(j =>
            {
                j.ConnectedBody = wheelBody;
                j.Anchor = at;
                j.UseMotor = true;
                j.MotorSpeed = 0f;
                j.MaxMotorTorque = body.MotorTorque;
                j.SuspensionFrequency = body.SuspensionFrequency;
                j.SuspensionDamping = body.SuspensionDamping;
            });
        }
        kit.AddSelection(root, art?.BoundsMax.Y ?? FallbackBounds.Max.Y);
        // The hull's flag patch shows its side's country.
        tree[UnitNames.Arma]?.AddComponent<ArmaScript>();
        return tree;
    }

    /// <summary>Registers the family's types at the catalogue's template paths, one body row per type.</summary>
    public static void Register(TemplateKit kit, UnitFamily family, IReadOnlyList<MachineBody> bodies,
        Action<PartTree, int>? finish, params string[] required)
    {
        if (bodies.Count != family.TypeCount)
            throw new InvalidOperationException($"{family.Word}: {bodies.Count} body rows for {family.TypeCount} types.");
        for (var type = 1; type <= bodies.Count; type++)
        {
            var name = family.TemplateStem + type;
            var t = type;
            kit.Host.Resources.Register(family.TemplateFolder + name, _ =>
            {
                var tree = Build(kit, name, bodies[t - 1], required);
                finish?.Invoke(tree, t);
                return tree.Root;
            });
        }
    }
}
