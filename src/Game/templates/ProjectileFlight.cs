using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Flies a small-arms bullet straight along its own x axis (so a bullet fired by a soldier turned to face left
/// flies left) and removes it after its lifetime, whatever it hit on the way.
/// </summary>
public sealed class ProjectileFlight : Component
{
    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 20f;

    /// <summary>Game seconds before the bullet is removed.</summary>
    public float Lifetime { get; set; } = 1.5f;

    protected override void OnStart() => Host.Destroy(SceneObject, Lifetime);

    protected override void OnFrame() => Transform.Position += Transform.Right * (Speed * Time.DeltaTime);
}
