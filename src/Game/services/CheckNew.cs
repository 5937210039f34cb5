using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>The new-troops marker: shown only while "NewItem" is 1 (a battle won opened a troop type).</summary>
public sealed class CheckNew : Component
{
    protected override void OnStart() => SceneObject.SetActive(Host.Store.GetInt(PersistentKeys.NewItem) == 1);
}
