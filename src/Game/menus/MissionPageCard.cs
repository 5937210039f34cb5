using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// A carousel page's card: how far the player has come on its ten missions ("4 / 10 WON"), and a padlock over the
/// picture while the page's first mission is not open yet. The world-war page says whether the war is open.
/// </summary>
public sealed class MissionPageCard : Component
{
    public const string LockName = "Lock";
    public const string ProgressName = "TextProgress";

    /// <summary>1 … 10 for the mission pages, 11 for the world war.</summary>
    public int page;

    protected override void OnStart()
    {
        var last = Math.Clamp(Host.Store.GetInt(PersistentKeys.LastLevel), 1, SwipeMenu.AllMissionsWon);
        var first = ((page - 1) * SwipeMenu.MissionsPerPage) + 1;
        var open = page == SwipeMenu.Pages ? last >= SwipeMenu.AllMissionsWon : last >= first;
        SceneObject.FindDescendant(LockName)?.SetActive(!open);
        if (SceneObject.FindDescendant(ProgressName)?.GetComponent<Text>() is not { } progress)
            return;
        if (page == SwipeMenu.Pages)
        {
            progress.Value = open ? "OPEN" : "WIN ALL 100";
            return;
        }
        var won = Math.Clamp(last - first, 0, SwipeMenu.MissionsPerPage);
        progress.Value = won.ToString(CultureInfo.InvariantCulture) + " / 10 WON";
    }
}
