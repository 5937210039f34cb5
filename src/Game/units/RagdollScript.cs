using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Removes a fallen soldier's ragdoll a while after it dropped.</summary>
public sealed class RagdollScript : Component
{
    public const float Lifetime = 7f;

    protected override void OnStart() => CallLater(nameof(Destroy), Lifetime);

    public void Destroy() => Destroy(SceneObject);
}
