using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Turns its object by fixed degrees every frame (per frame, not per second), about its own axes or,
/// with <see cref="worldPivote"/>, the world's.</summary>
public class Rotation : Component
{
    public float xForceDirection;
    public float yForceDirection;
    public float zForceDirection;
    public float speedMultiplier = 1f;
    public bool worldPivote;
    public Space spacePivot = Space.Self;

    /// <summary>This component shares its name with the engine's angle helper, which game code in this namespace
    /// would otherwise no longer reach by its short name.</summary>
    public static Quaternion Euler(float x, float y, float z) => Engine.Rotation.Euler(x, y, z);

    public static Quaternion Euler(Vector3 degrees) => Engine.Rotation.Euler(degrees);

    public static Quaternion AboutZ(float degrees) => Engine.Rotation.AboutZ(degrees);

    public static Vector3 ToEuler(Quaternion q) => Engine.Rotation.ToEuler(q);

    public static float Wrap(float degrees) => Engine.Rotation.Wrap(degrees);

    protected override void OnStart()
    {
        if (worldPivote)
            spacePivot = Space.World;
    }

    protected override void OnFrame() =>
        Transform.Rotate(new Vector3(xForceDirection, yForceDirection, zForceDirection) * speedMultiplier, spacePivot);
}
