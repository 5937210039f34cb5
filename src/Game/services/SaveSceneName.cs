using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Records the scene it starts in as "LastScene", which the shared back button reads.</summary>
public sealed class SaveSceneName : Component
{
    protected override void OnStart() => Host.Store.SetString(PersistentKeys.LastScene, Host.Scenes.ActiveName);
}
