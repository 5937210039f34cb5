using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>A piece thrown up from a burst in a random direction of the upper half, removed after a while.</summary>
public sealed class ThrowObjects : Component
{
    /// <summary>Pieces live this many game seconds times the time scale.</summary>
    public const float Lifetime = 5f;

    public float minSpeed = 5f;
    public float maxSpeed = 10f;

    protected override void OnStart()
    {
        var angle = Host.Random.Range(0f, 180f) * MathF.PI / 180f;
        var speed = Host.Random.Range(minSpeed, maxSpeed);
        if (GetComponent<Rigidbody>() is { } body)
            body.Velocity = speed * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        Destroy(SceneObject, Lifetime * Time.TimeScale);
    }
}
