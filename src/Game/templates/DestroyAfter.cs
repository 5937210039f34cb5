using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Removes its object a fixed time after its first frame (burst flip-books, craters, dust clouds).</summary>
public sealed class DestroyAfter : Component
{
    /// <summary>Game seconds from the first frame.</summary>
    public float Seconds { get; set; } = 1f;

    protected override void OnStart() => Host.Destroy(SceneObject, Seconds);
}
