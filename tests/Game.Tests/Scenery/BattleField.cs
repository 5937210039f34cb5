using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game.Tests.Scenery;

/// <summary>
/// The real "MainScene" on a headless host over the repository's assets, with its store in a temporary folder and
/// the game settings bound to it; the seed is the test's, so layouts can be compared across seeds.
/// Keys are written before the scene is opened; <see cref="Open"/> builds it and runs the first frame, when the
/// field lays itself out.
/// </summary>
internal sealed class BattleField : IDisposable
{
    private readonly string dataDirectory;

    public BattleField(int seed = 7, Action<Engine.Store.KeyValueStore>? keys = null, bool withAssets = true)
    {
        dataDirectory = Directory.CreateTempSubdirectory("tervalor-field-").FullName;
        Host = HeadlessHost.Create(new HostOptions
        {
            DataDirectory = dataDirectory,
            AssetsRoot = withAssets ? RepoAssets : null,
            Seed = seed,
        });
        TervalorGame.Register(Host, new GameOptions { Settings = GameRun.ShippedSettings });
        keys?.Invoke(Host.Store);
    }

    public static string RepoAssets { get; } = FindAssets();

    public HeadlessHost Host { get; }

    public MapManagerScript Map => Host.FindComponent<MapManagerScript>()!;

    public Camera Camera => Host.Rendering.MainCamera!;

    public static BattleField Mission(int missionNo, int seed = 7, Action<Engine.Store.KeyValueStore>? more = null)
    {
        var field = new BattleField(seed, s =>
        {
            s.SetInt("MissionNo", missionNo);
            more?.Invoke(s);
        });
        return field.Open();
    }

    public BattleField Open()
    {
        Host.Scenes.LoadNow(MainSceneBuilder.SceneName);
        Host.Step();
        return this;
    }

    /// <summary>The ground segments, left to right.</summary>
    public List<SceneObject> Segments()
    {
        var list = Host.FindAllWithTag(Tags.BasePref).Select(b => b.Parent!).ToList();
        list.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        return list;
    }

    public static float Width(SceneObject segment) => segment.GetComponent<SpriteRenderer>()!.Bounds.Size.X;

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
                return Path.Combine(dir.FullName, "assets");
        }
        throw new InvalidOperationException("Tervalor.slnx not found above the test folder");
    }
}
