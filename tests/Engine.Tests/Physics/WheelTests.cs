/*
 * Checks wheel and hinge joints by letting a host simulate bodies and then reading positions,
 * angles and speeds. Carrier builds the vehicle for the wheel test, which settles it, drives it
 * and brakes it, measuring each phase against the position reached in the one before. The hinge
 * test sets up its own pair of bodies, then takes the connected one away, brings it back and
 * destroys it. Joint state is read only after the host has run, and both tests end by requiring an
 * empty error log.
 */
using System.Numerics;
using Tervalor.Engine.Physics;

namespace Tervalor.Engine.Tests.Physics2D;

public class WheelTests
{
    /// <summary>A chassis on two motor-driven wheels, built like a troop carrier: the wheels are children.</summary>
    private static (SceneObject Chassis, WheelJoint[] Joints) Carrier(Host host, float x, float mirror)
    {
        var chassis = new SceneObject(host, "carrier");
        chassis.Transform.Position = new Vector3(x, 1.2f, 0f);
        // A mirror of -1 also flips the wheels, which are children: the wheel with wx -1 then
        // stands at world x + 1.
        chassis.Transform.LocalScale = new Vector3(mirror, 1f, 1f);
        chassis.AddComponent<BoxCollider>(b => b.Size = new Vector2(3f, 0.6f));
        chassis.AddComponent<Rigidbody>(r => r.Mass = 20f);
        var joints = new List<WheelJoint>();
        foreach (var wx in new[] { -1f, 1f })
        {
            var wheel = new SceneObject(host, "wheel", chassis);
            wheel.Transform.LocalPosition = new Vector3(wx, -0.6f, 0f);
            wheel.AddComponent<CircleCollider>(c =>
            {
                c.Radius = 0.4f;
                c.Friction = 1f;
            });
            var wheelBody = wheel.AddComponent<Rigidbody>(r => r.Mass = 2f);
            joints.Add(chassis.AddComponent<WheelJoint>(j =>
            {
                j.ConnectedBody = wheelBody;
                // The anchor is in chassis space and repeats the wheel's local position, so the
                // joint sits at the wheel's centre. Change the two together.
                j.Anchor = new Vector2(wx, -0.6f);
                j.UseMotor = true;
                j.MaxMotorTorque = 200f;
            }));
        }
        return (chassis, joints.ToArray());
    }

    [Theory]
    [InlineData(-360f, 1f, 1f)]
    [InlineData(360f, 1f, -1f)]
    [InlineData(-360f, -1f, 1f)] // a mirrored machine drives the same way for the same motor speed
    public void A_wheel_driven_body_moves_and_stops_when_the_motor_speed_is_zero(float speed, float mirror, float direction)
    {
        using var host = PhysicsScene.Host();
        PhysicsScene.Ground(host);
        var (chassis, joints) = Carrier(host, 0f, mirror);
        host.RunFor(1.0); // settle on the springs
        var settled = chassis.Transform.Position;
        Assert.InRange(settled.Y, 0.6f, 1.3f); // sprung, not sunk into the ground
        // The motors are on but have been given no speed yet, so the machine must not have driven
        // off.
        Assert.InRange(settled.X, -0.2f, 0.2f);

        foreach (var j in joints)
            j.MotorSpeed = speed;
        host.RunFor(3.0);
        // Distance counts from the settled position. Full speed for all 3 seconds would give about
        // 7.5 units, so a lower bound of 5 leaves time to accelerate.
        var moved = chassis.Transform.Position.X - settled.X;
        // A wheel of radius 0.4 at one turn a second rolls about 2.5 units a second.
        Assert.InRange(moved * direction, 5f, 8f);
        Assert.True(joints.All(j => MathF.Abs(j.JointSpeed - speed) < 30f), string.Join(", ", joints.Select(j => j.JointSpeed)));

        foreach (var j in joints)
            j.MotorSpeed = 0f;
        // Braking gets its own second before the reference is taken, so the 0.01 tolerance
        // measures creep at standstill, not stopping distance.
        host.RunFor(1.0);
        var stopped = chassis.Transform.Position.X;
        host.RunFor(2.0);
        Assert.InRange(chassis.Transform.Position.X - stopped, -0.01f, 0.01f);
        Assert.InRange(chassis.Transform.Position.Y, 0.6f, 1.3f);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_hinge_holds_a_limb_to_its_body_within_limits()
    {
        using var host = PhysicsScene.Host();
        var torso = new SceneObject(host, "torso");
        torso.Transform.Position = new Vector3(0f, 5f, 0f);
        torso.AddComponent<BoxCollider>(b => b.Size = new Vector2(0.5f, 1f));
        torso.AddComponent<Rigidbody>(r => r.BodyType = RigidbodyType.Static);
        var arm = new SceneObject(host, "arm");
        arm.Transform.Position = new Vector3(0.75f, 5.5f, 0f);
        arm.AddComponent<BoxCollider>(b => b.Size = new Vector2(1f, 0.2f));
        var armBody = arm.AddComponent<Rigidbody>();
        var hinge = torso.AddComponent<HingeJoint>(h =>
        {
            h.ConnectedBody = armBody;
            // In torso space, so the world point is (0.25, 5.5). That is also the arm's left end,
            // half its width from its centre at x 0.75, so the joint starts without an offset.
            h.Anchor = new Vector2(0.25f, 0.5f);
            h.UseLimits = true;
            h.LowerAngle = -30f;
            h.UpperAngle = 30f;
        });

        host.RunFor(2.0);

        Assert.True(hinge.IsBuilt);
        Assert.InRange(hinge.JointAngle, -33f, -25f); // hangs down to its lower limit
        // Carries the arm's left end through its current matrix, so the distance check holds at
        // whatever angle the arm hangs.
        var shoulder = Vector2.Transform(new Vector2(-0.5f, 0f), arm.Transform.WorldMatrix2D);
        Assert.InRange(Vector2.Distance(shoulder, new Vector2(0.25f, 5.5f)), 0f, 0.02f);

        // The limb goes away and comes back: the joint follows, and queries do not pay for the wait.
        arm.SetActive(false);
        host.RunFor(0.1);
        Assert.False(hinge.IsBuilt);
        arm.SetActive(true);
        host.RunFor(0.1);
        Assert.True(hinge.IsBuilt);
        host.Destroy(arm);
        host.RunFor(0.1);
        Assert.False(hinge.IsBuilt);
        Assert.Empty(host.Log.Errors);
    }
}
