using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.Store;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>
/// The world map of a real run, built by its own builder, with its flags from an in-memory flag server and the
/// player "Alpha" of Germany, all missions won; the camera has finished its glide to Germany when it opens.
/// </summary>
internal sealed class WorldMapScreen : IDisposable
{
    public const string Player = "Alpha";
    public const string Country = "Germany";

    private WorldMapScreen(GameRun run, FakeFlagServer server)
    {
        Run = run;
        Server = server;
    }

    public GameRun Run { get; }

    public FakeFlagServer Server { get; }

    public HeadlessHost Host => Run.Host;

    public KeyValueStore Store => Run.Store;

    /// <summary>Germany's point on the map, where the camera glides and the base flag stands.</summary>
    public static Vector2 Home
    {
        get
        {
            var p = CountryCatalogue.GetFocusPoint(Country);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <param name="plant">Flags on the server before the map opens.</param>
    /// <param name="prepare">Store keys written before the map opens (after the player's).</param>
    public static WorldMapScreen Open(Action<FakeFlagServer>? plant = null, Action<KeyValueStore>? prepare = null)
    {
        var server = new FakeFlagServer();
        plant?.Invoke(server);
        var run = new GameRun(flagServer: server);
        var screen = new WorldMapScreen(run, server);
        try
        {
            var store = run.Store;
            store.SetString(PersistentKeys.PlayerName, Player);
            store.SetString(PersistentKeys.PlayerFlag, Country);
            store.SetInt(PersistentKeys.LastLevel, 101);
            store.SetString(PersistentKeys.Slot(1), "Soldier_Type1");
            store.SetString(PersistentKeys.Slot(2), "Tank_Type2");
            prepare?.Invoke(store);
            TervalorGame.StartUp(run.Host);
            screen.Enter();
            return screen;
        }
        catch
        {
            screen.Dispose();
            throw;
        }
    }

    /// <summary>Loads the map (again) and waits for the glide and the flags.</summary>
    public void Enter()
    {
        Host.Scenes.LoadNow(SceneNames.WorldMapScene);
        Host.RunFor(1.5);
    }

    public Camera Camera => Host.Rendering.MainCamera ?? throw new InvalidOperationException("No main camera.");

    public FollowCenterObject Probe => Camera.GetComponent<FollowCenterObject>()!;

    public WorldMapManagerScript Manager => Host.FindWithTag(Tags.WorldMapManager)!.GetComponent<WorldMapManagerScript>()!;

    /// <summary>Puts the centre of the view on a map point and lets the probe look.</summary>
    public void LookAt(Vector2 point)
    {
        Camera.Transform.Position = new Vector3(point, WorldMapSceneBuilder.CameraZ);
        Host.RunFrames(3);
    }

    public SceneObject Find(string path) =>
        Host.FindByPath(path, includeInactive: true) ?? throw new InvalidOperationException($"No \"{path}\" in the world map.");

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    public void Click(string path)
    {
        var element = Find(path);
        Assert.True(element.ActiveInHierarchy, $"\"{path}\" is not showing");
        Host.Input.Click(element);
        Host.RunFrames(4);
    }

    /// <summary>The reticle in use and its colour.</summary>
    public Color Reticle => Probe.active_imageTarget!.Color;

    public string EnemyName => Find(WorldMapSceneBuilder.EnemyTextPath).GetComponent<Text>()!.Value;
    public string EnemyCountry => Find(WorldMapSceneBuilder.EnemyCountryPath).GetComponent<Text>()!.Value;

    public string? EnemyPicture => Find(WorldMapSceneBuilder.EnemyImagePath).GetComponent<Image>()!.SpriteName;

    /// <summary>The loaded flags (not the base, not the preview), active or culled.</summary>
    public List<SceneObject> LoadedFlags()
    {
        var map = Host.FindWithTag(Tags.WorldMapObject)!;
        return [.. map.Children.Where(c => c.Name.Contains(Tags.SetFlag, StringComparison.Ordinal) && !c.Name.Contains("Base", StringComparison.Ordinal))];
    }

    public static string At(Vector2 p) => string.Format(CultureInfo.InvariantCulture, "{0} {1} 0", p.X, p.Y);

    public void Dispose() => Run.Dispose();
}
