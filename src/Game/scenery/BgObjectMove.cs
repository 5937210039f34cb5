using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>A passing object: travels along its own right direction and is gone after 35 s of real time.</summary>
public class BgObjectMove : Component
{
    public const float LifeRealSeconds = 35f;

    public float speed;

    protected override void OnStart()
    {
        // The speed varies by a whole step of 0 or +1 (the engine's draw between 1 and −1, bounds in that order).
        speed += -Host.Random.Range(-1, 1);
        Destroy(SceneObject, LifeRealSeconds * Time.TimeScale);
    }

    protected override void OnFrame() =>
        Transform.Position += Transform.Right * (speed * Time.DeltaTime);
}
