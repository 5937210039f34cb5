using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>What the flying families share: whether the battle they report to is still being fought.</summary>
internal static class AirUnits
{
    /// <summary>False once the battle's manager is gone or going (the scene is being closed), so that a unit
    /// removed with the scene neither moves the camera nor plays a radio call.</summary>
    public static bool BattleGoesOn(Host host)
    {
        var manager = GameSession.Of(host).gameManager;
        return manager.IsAlive() && !manager.SceneObject.IsPendingDestroy;
    }
}
