using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The two sides' flag names as the battlefield paints them. The battle manager's own flag names are not in this
/// branch yet, so the player's stored country ("PlayerFlag", "EmptyFlag" when none is stored) and the computer
/// enemy ("EmptyFlag", or "EnemyFlag" in a world-war battle) are read here the way the manager reads them.
/// </summary>
public static class BattleFlags
{
    public const string EmptyFlag = PersistentKeys.EmptyFlag;

    public static string Left(Host host)
    {
        var flag = host.Store.GetString(PersistentKeys.PlayerFlag);
        return flag.Length == 0 ? EmptyFlag : flag;
    }

    public static string Right(Host host)
    {
        if (host.Store.GetInt(PersistentKeys.IsWorldWar) == 1)
        {
            var enemy = host.Store.GetString(PersistentKeys.EnemyFlag);
            return enemy.Length == 0 ? EmptyFlag : enemy;
        }
        return EmptyFlag;
    }
}
