using Tervalor.Engine;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>
/// The pieces of the world map that the flag client works with, set up as the map's scene sets them: the map object
/// tagged "WorldMapObject", the client tagged "MySQLManager" with its base flag template, no-internet notice and
/// select button, and a controller tagged "WorldMapManager" that counts the selections it is told to drop.
/// </summary>
internal static class WorldMapStage
{
    public const string SceneName = "WorldMapStage";

    public sealed class Controller : Component
    {
        public int Cancelled;

        public void CancelTarget() => Cancelled++;
    }

    /// <summary>Loads the stage; <paramref name="configure"/> may change the client's scene fields before it starts.</summary>
    public static MySQLManager Open(GameRun run, Action<MySQLManager, SceneObject>? configure = null, bool withMap = true)
    {
        var host = run.Host;
        if (!host.Scenes.IsRegistered(SceneName))
        {
            host.Scenes.Register(SceneName, h => Build(h, configure, withMap));
        }

        host.Scenes.LoadNow(SceneName);
        return host.FindWithTag(Tags.MySQLManager)!.GetComponent<MySQLManager>()!;
    }

    private static void Build(Host host, Action<MySQLManager, SceneObject>? configure, bool withMap)
    {
        var map = new SceneObject(host, "WorldMap") { Tag = withMap ? Tags.WorldMapObject : SceneObject.Untagged };
        var controller = new SceneObject(host, "WorldMapManager") { Tag = Tags.WorldMapManager };
        controller.AddComponent<Controller>();
        var noInternet = new SceneObject(host, "NoInternet");
        noInternet.SetActive(false);
        var select = new SceneObject(host, "ButtonSelectTarget");
        select.SetActive(false);
        var holder = new SceneObject(host, "MySQLManager") { Tag = Tags.MySQLManager };
        holder.AddComponent<MySQLManager>(m =>
        {
            m.WorldMapObject = map;
            m.baseFlagObj = host.Resources.LoadTemplate(WorldMapTemplates.BaseFlagPath);
            m.noInternetObject = noInternet;
            m.buttonSelectTarget = select;
            configure?.Invoke(m, map);
        });
    }

    /// <summary>The flags a load placed, in order (the base flag is not one).</summary>
    public static List<SceneObject> Flags(Host host) =>
        [.. host.FindAllWithTag(Tags.SetFlag).Where(f => !f.IsPendingDestroy)];

    public static SceneObject NoInternet(Host host) => host.FindByPath("NoInternet", includeInactive: true)!;

    public static SceneObject SelectButton(Host host) => host.FindByPath("ButtonSelectTarget", includeInactive: true)!;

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
