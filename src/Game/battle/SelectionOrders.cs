using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Shows the move and stop order buttons while the player has a unit selected, and hides them when the
/// selection is dropped or the unit is gone.</summary>
public sealed class SelectionOrders : Component
{
    /// <summary>The group of order buttons (set in the scene).</summary>
    public SceneObject? orders;

    protected override void OnFrame()
    {
        if (!orders.IsAlive())
            return;
        var manager = GameManager.instance.OrNone();
        var show = manager != null && manager.SelectedObject.IsAlive() && !manager.gameOver;
        if (orders.ActiveSelf != show)
            orders.SetActive(show);
    }
}
