using Tervalor.Engine;
using Tervalor.Engine.Util;

namespace Tervalor.Game;

/// <summary>
/// What the battlefield needs of the battle manager: the two sides' flag names and its colour parsing. The
/// battle manager is not part of this branch yet, so until it is, the player's stored country ("PlayerFlag",
/// "EmptyFlag" when none is stored) and the computer enemy ("EmptyFlag", or "EnemyFlag" in a world-war battle)
/// stand in, read the way the manager reads them at start.
/// </summary>
public static class BattleFlags
{
    public const string EmptyFlag = "EmptyFlag";

    public static string Left(Host host)
    {
        var flag = host.Store.GetString("PlayerFlag");
        return flag.Length == 0 ? EmptyFlag : flag;
    }

    public static string Right(Host host)
    {
        if (host.Store.GetInt("IsWorldWar") == 1)
        {
            var enemy = host.Store.GetString("EnemyFlag");
            return enemy.Length == 0 ? EmptyFlag : enemy;
        }
        return EmptyFlag;
    }

    /// <summary>"#" + <paramref name="hex"/> as an HTML colour; opaque white when it does not parse.</summary>
    public static Color HexToColor(string? hex) =>
        HtmlColor.TryParse("#" + hex, out var color) ? color : new Color(1f, 1f, 1f, 1f);
}
