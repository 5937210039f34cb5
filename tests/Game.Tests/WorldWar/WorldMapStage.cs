using Tervalor.Engine;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>
/// The real world map scene, for the tests of its flag client: built by its builder, with the client's scene fields
/// open to change before it starts, and the centre probe held still so that the select button shows what the
/// flag load left (the probe otherwise sets it every frame from what lies under the reticle).
/// </summary>
internal static class WorldMapStage
{
    /// <summary>Loads the map; <paramref name="configure"/> may change the client's scene fields before it starts.</summary>
    public static MySQLManager Open(GameRun run, Action<MySQLManager, SceneObject>? configure = null, bool withMap = true)
    {
        var host = run.Host;
        host.Scenes.LoadNow(SceneNames.WorldMapScene);
        var manager = host.FindWithTag(Tags.MySQLManager)!.GetComponent<MySQLManager>()!;
        var map = host.FindWithTag(Tags.WorldMapObject)!;
        configure?.Invoke(manager, map);
        if (!withMap)
        {
            map.Tag = SceneObject.Untagged;
        }

        // Switched off, not just paused: every refresh (the first comes at once) wakes a paused probe.
        host.Rendering.MainCamera!.GetComponent<FollowCenterObject>()!.Enabled = false;
        return manager;
    }

    /// <summary>The flags the loads placed, in order, culled ones included (the base flag is not one).</summary>
    public static List<SceneObject> Flags(Host host)
    {
        var map = host.FindByPath(WorldMapSceneBuilder.MapName, includeInactive: true)!;
        return [.. map.Children.Where(c => c.Name == "SetFlag(Clone)" && !c.IsPendingDestroy && !c.IsDestroyed)];
    }

    public static SceneObject NoInternet(Host host) =>
        host.FindByPath(MenuKit.CanvasName + "/" + WorldMapSceneBuilder.NoInternetName, includeInactive: true)!;

    public static SceneObject SelectButton(Host host) => host.FindByPath(WorldMapSceneBuilder.SelectPath, includeInactive: true)!;

    /// <summary>Runs frames (real time passing) until the client has looked at every answer, or fails the test.</summary>
    public static void Settle(GameRun run, MySQLManager manager, double realSeconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        run.Host.Step();
        while (manager.IsAlive() && manager.RequestsInFlight > 0)
        {
            Assert.True(DateTime.UtcNow < until, $"requests still in flight after {realSeconds} s");
            Thread.Sleep(2);
            run.Host.Step();
        }

        run.Host.Step();
    }
}
