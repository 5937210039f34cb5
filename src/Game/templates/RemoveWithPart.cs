using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Removes its object once the part it carries is gone: a helicopter whose flying body has been removed
/// leaves no empty, still selectable frame behind.</summary>
public sealed class RemoveWithPart : Component
{
    public SceneObject? Part { get; set; }

    protected override void OnFrame()
    {
        if (!Part.IsAlive() || Part.IsPendingDestroy)
            Host.Destroy(SceneObject);
    }
}
