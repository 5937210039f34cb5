/*
 * Tests the conversion between Euler angles and quaternions, and how positions, rotations and
 * scales carry from parent to child. Objects are placed on a headless host that never steps a
 * frame, so each world value must be right as soon as a transform or parent changes.
 */
using System.Numerics;
using Tervalor.Engine.Hosting;

namespace Tervalor.Engine.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    public void Euler_degrees_round_trip(float x, float y, float z)
    {
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        var q1 = Rotation.Euler(x, y, z);
        var q2 = Rotation.Euler(back);
        // Different angles can describe the same turn, so the quaternions are compared instead. A
        // quaternion and its negative are the same rotation, hence the absolute value, which is
        // close to 1 for a match.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void Turning_180_about_y_and_negative_x_scale_both_mirror_and_carry_children()
    {
        using var host = new HeadlessHost();
        foreach (var mirrorByScale in new[] { true, false })
        {
            var tank = new SceneObject(host, "tank");
            tank.Transform.Position = new Vector3(5, 1, 0);
            if (mirrorByScale)
                tank.Transform.LocalScale = new Vector3(-1, 1, 1);
            else
                tank.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            var turret = new SceneObject(host, "turret", tank);
            turret.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
            turret.Transform.LocalEulerAngles = new Vector3(0, 0, 30); // barrel raised

            // Either way of mirroring flips the turret's local x, giving 5 - 1 = 4, and leaves y
            // at 1 + 0.5 = 1.5.
            Near(new Vector3(4, 1.5f, 0), turret.Transform.Position);
            var placement = turret.Transform.Placement2D;
            Assert.True(placement.Mirrored);
            // The angle may come back as 30 or as 330, depending on the sense of turning; 360 -
            // 330 brings the second to 30.
            Assert.Equal(30f, placement.AngleDegrees is > 180 ? 360 - placement.AngleDegrees : placement.AngleDegrees, 3);
            // the barrel's tip, one unit along its local x, points up and to the left
            var tip = turret.Transform.TransformPoint(Vector3.UnitX);
            // Raised by 30 degrees, the tip lies at about (1.87, 1) in the tank's space, which
            // mirrors to about (3.13, 2) in the world.
            Assert.True(tip.X < 4 && tip.Y > 1.5f, $"{tip}");
            Assert.False(tank.Transform.Placement2D.Mirrored && !mirrorByScale && tank.Transform.Placement2D.Scale.X > 0);
        }
    }

    [Fact]
    public void A_health_bar_reparented_with_world_placement_stays_upright_and_in_place()
    {
        using var host = new HeadlessHost();
        var soldier = new SceneObject(host, "soldier");
        soldier.Transform.Position = new Vector3(-3, -2, 0);
        soldier.Transform.EulerAngles = new Vector3(0, 180, 0);
        var bar = new SceneObject(host, "HealthBar(Clone)");
        bar.Transform.Position = new Vector3(-3, -1, 0);

        // The soldier is turned by 180 degrees, so keeping the world placement means giving the
        // bar a local turn that cancels it.
        bar.SetParent(soldier, keepWorldPlacement: true);
        Near(new Vector3(-3, -1, 0), bar.Transform.Position);
        Assert.False(bar.Transform.Placement2D.Mirrored);
        // X is set to zero before comparing, so only the y and z angles are checked.
        Near(Vector3.Zero, bar.Transform.EulerAngles with { X = 0 });

        soldier.Transform.Position += new Vector3(2, 0, 0);
        Near(new Vector3(-1, -1, 0), bar.Transform.Position);

        var other = new SceneObject(host, "x");
        // The local values stay as they are here, so the object lands on the soldier and takes
        // over its mirroring.
        other.SetParent(soldier, keepWorldPlacement: false);
        Near(soldier.Transform.Position, other.Transform.Position);
        Assert.True(other.Transform.Placement2D.Mirrored);
    }

    [Fact]
    public void World_and_local_conversions_agree_through_a_scaled_rotated_chain()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject(host, "a");
        a.Transform.LocalPosition = new Vector3(1, 2, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject(host, "b", a);
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then position: (1, 0) becomes (2, 0), turns to (0, 2)
        // and moves to (1, 4).
        Near(new Vector3(1, 4, 0), b.Transform.Position);
        b.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, 0), b.Transform.Position);
        // Going back undoes the steps in reverse: (0, 0) less (1, 2) is (-1, -2), turned back it
        // is (-2, 1), and halved it is (-1, 0.5).
        Near(b.Transform.LocalPosition, a.Transform.InverseTransformPoint(Vector3.Zero));
        // Right has length 1 although the object is scaled by 2; the turn of 90 degrees points it
        // up.
        Near(Vector3.UnitY, a.Transform.Right);
    }
}
