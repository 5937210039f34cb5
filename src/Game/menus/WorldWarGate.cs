using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The world-war page's button to the world map: usable once all 100 missions are won, unless the world map is
/// closed for maintenance ("disableWorldMap" = 1); its caption says which. The panel stands where the mission
/// ladder is, so the ladder's rail goes while it shows.
/// </summary>
public sealed class WorldWarGate : Component
{
    public const string OpenText = "Plant your country's flags on the world map, against every other player.";
    public const string LockedText = "Win all 100 missions to carry the war onto the world map.";
    public const string MaintenanceText = "The world map is closed for maintenance. Try again later.";

    public Button? button;
    public Text? caption;

    /// <summary>The mission ladder's rail, which the world-war panel takes the place of while it shows.</summary>
    public SceneObject? ladder;

    protected override void OnEnabled() => ladder.OrNone()?.SetActive(false);

    protected override void OnDisabled()
    {
        if (!SceneObject.IsPendingDestroy)
            ladder.OrNone()?.SetActive(true);
    }

    protected override void OnStart()
    {
        var store = Host.Store;
        var won = store.GetInt(PersistentKeys.LastLevel) >= SwipeMenu.AllMissionsWon;
        var closed = store.GetInt(PersistentKeys.disableWorldMap) == 1;
        if (button != null)
            button.Interactable = won && !closed;
        if (caption != null)
            caption.Value = closed ? MaintenanceText : won ? OpenText : LockedText;
    }
}
