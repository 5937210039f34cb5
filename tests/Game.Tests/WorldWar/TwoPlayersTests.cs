using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;
using Tervalor.FlagServer;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>
/// Two players, each a game of his own with his own data folder, and one real flag server on loopback between
/// them: what the first plants by winning a battle is on the second's map, and the second takes it by winning his.
/// Everything goes through the real scenes and their buttons; each battle is won the quick way, a soldier set down
/// on the enemy's last flag.
/// </summary>
public sealed class TwoPlayersTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Where each takes ground: Alpha next to his base in Germany, Bravo from France onto Alpha's flag.</summary>
    private static readonly Vector2 AlphaSpot = Point("Germany") + new Vector2(0.2f, -0.5f);

    [Fact]
    public async Task A_flag_planted_by_one_player_is_on_the_others_map_and_the_other_takes_it_by_winning()
    {
        var folder = Directory.CreateTempSubdirectory("tervalor-two-players-").FullName;
        var running = await FlagServerHost.StartAsync(new FlagServerOptions { Database = Path.Combine(folder, "flags.db") });
        try
        {
            using var alphaClient = new HttpFlagServerClient(running.BaseUrl, Patience);
            using var bravoClient = new HttpFlagServerClient(running.BaseUrl, Patience);
            using var alpha = new Player(alphaClient, "Alpha", "Germany");
            using var bravo = new Player(bravoClient, "Bravo", "France");

            // Alpha takes the ground next to his base, wins, and his flag is planted on the server.
            alpha.OpenMap();
            Assert.Empty(alpha.Flags());
            alpha.LookAt(AlphaSpot);
            alpha.Press(WorldMapSceneBuilder.SelectPath);
            Assert.Equal("", alpha.Store.GetString(PersistentKeys.AttackedFlagId));
            alpha.Press(WorldMapSceneBuilder.AttackPath);
            alpha.WinBattleAndReturn();
            var planted = Assert.Single(alpha.Flags());
            Assert.Equal(("Germany", "Alpha"), (planted.Country, planted.Owner));
            Assert.Equal(AlphaSpot, planted.At, new Vector2Comparer(0.001f));

            // Bravo, in another game, sees it where Alpha put it, and attacks it from the air.
            bravo.OpenMap();
            var seen = Assert.Single(bravo.Flags());
            Assert.Equal(planted.Id, seen.Id);
            Assert.Equal(AlphaSpot, seen.At, new Vector2Comparer(0.001f));
            bravo.Press(WorldMapSceneBuilder.AirPath);
            var bravoSpot = AlphaSpot + new Vector2(0.3f, 0.1f);
            bravo.LookAt(bravoSpot);
            bravo.Press(WorldMapSceneBuilder.SelectPath);
            Assert.Equal("Alpha", bravo.Store.GetString(PersistentKeys.EnemyName));
            Assert.Equal("Germany", bravo.Store.GetString(PersistentKeys.EnemyFlag));
            Assert.Equal(planted.Id, bravo.Store.GetString(PersistentKeys.AttackedFlagId));
            bravo.Press(WorldMapSceneBuilder.AttackPath);
            bravo.WinBattleAndReturn();

            // Bravo's flag stands where he took it and Alpha's is gone, on his map and on Alpha's.
            var taken = Assert.Single(bravo.Flags());
            Assert.Equal(("France", "Bravo"), (taken.Country, taken.Owner));
            Assert.Equal(bravoSpot, taken.At, new Vector2Comparer(0.001f));
            alpha.OpenMap();
            Assert.Equal([taken], alpha.Flags());
            Assert.Empty(alpha.Host.Log.Errors);
            Assert.Empty(bravo.Host.Log.Errors);
        }
        finally
        {
            await running.StopAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Vector2 Point(string country)
    {
        var p = CountryCatalogue.GetFocusPoint(country);
        return new Vector2(p.X, p.Y);
    }

    private readonly record struct Seen(string Id, string Country, string Owner, Vector2 At);

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>One player's game: a run of its own over its own data folder, all missions won, with a soldier in
    /// the first slot.</summary>
    private sealed class Player : IDisposable
    {
        private readonly GameRun run;

        public Player(IFlagServerClient server, string name, string country)
        {
            run = new GameRun(flagServer: server);
            var s = run.Store;
            s.SetString(PersistentKeys.PlayerName, name);
            s.SetString(PersistentKeys.PlayerFlag, country);
            s.SetInt(PersistentKeys.LastLevel, 101);
            s.SetInt(PersistentKeys.ActiveLevel, 101);
            s.SetInt(PersistentKeys.PlayerRank, 10);
            s.SetInt(PersistentKeys.wwAirButtonTimeSec, 90);
            s.SetString(PersistentKeys.Slot(1), "Soldier_Type1");
            TervalorGame.StartUp(run.Host);
        }

        public HeadlessHost Host => run.Host;

        public Engine.Store.KeyValueStore Store => run.Store;

        /// <summary>Opens the map from the main menu's way in, the loading screen, and waits for the flag server.</summary>
        public void OpenMap()
        {
            Host.Scenes.LoadNow(SceneNames.LoadingScreenScene);
            Assert.True(Host.RunUntil(() => Host.Scenes.ActiveName == SceneNames.WorldMapScene, maxGameSeconds: 10), "the map never opened");
            Settle();
            Host.RunFor(1.2); // the camera's glide to the player's country
        }

        public void LookAt(Vector2 point)
        {
            // What the map shows there is land: the sea test passes (headless, no picture has pixels).
            Host.Rendering.ViewProbe = new FakeViewProbe { Color = new Color(0.55f, 0.62f, 0.42f, 1f) };
            Host.Rendering.MainCamera!.Transform.Position = new Vector3(point, WorldMapSceneBuilder.CameraZ);
            Host.RunFrames(3);
        }

        public void Press(string path)
        {
            var element = Host.FindByPath(path) ?? throw new InvalidOperationException($"\"{path}\" is not showing in \"{Host.Scenes.ActiveName}\"");
            Host.Input.Click(element);
            Host.RunFrames(Host.Input.FramesUntilScriptEnds + 3);
        }

        /// <summary>Through the intro into the battle, a soldier onto the enemy's flag, and on from the result
        /// panel back to the map.</summary>
        public void WinBattleAndReturn()
        {
            // The battle's own statics (its manager) are this game's while it is the thread's current one.
            Host.MakeCurrent();
            Assert.Equal(1, Store.GetInt(PersistentKeys.IsWorldWar));
            Assert.True(Host.RunUntil(() => Host.Scenes.ActiveName == SceneNames.MainScene, maxGameSeconds: 15), "the battle never began");
            Host.RunFor(2.5);
            Press("Canvas/Slots/ButtonSlot1");
            Assert.True(Host.RunUntil(() => Soldier() != null, maxGameSeconds: 5), "the first slot deployed no soldier");
            Soldier()!.Transform.Position = Host.FindWithTag(Tags.RightFlag)!.Transform.Position;
            Assert.True(Host.RunUntil(() => GameManager.instance!.gameOver, maxGameSeconds: 5), "the soldier on the enemy's flag won nothing");
            Assert.Equal(1, Store.GetInt(PersistentKeys.WWVictory));
            const string panel = GameManager.PanelGameOverName + "/";
            Assert.True(Host.RunUntil(() => Host.FindByPath(panel + GameOverPanelBuilder.ButtonContinueName) != null, maxGameSeconds: 15),
                "the result panel offers no way on");
            Press(panel + GameOverPanelBuilder.ButtonContinueName);
            Assert.True(Host.RunUntil(() => Host.Scenes.ActiveName == SceneNames.WorldMapScene, maxGameSeconds: 20), "the way on leads elsewhere");
            Settle();
            Host.RunFor(1.2);
            Assert.Equal(0, Store.GetInt(PersistentKeys.WWVictory));
        }

        private SceneObject? Soldier() =>
            Host.FindAllWithTag(Sides.Left).FirstOrDefault(o => o.Name.StartsWith("soldier_type1", StringComparison.Ordinal));

        /// <summary>Runs frames, real time passing, until the map's client has looked at every answer.</summary>
        private void Settle()
        {
            var manager = Host.FindWithTag(Tags.MySQLManager)!.GetComponent<MySQLManager>()!;
            var until = DateTime.UtcNow + Patience;
            Host.RunFrames(2);
            while (manager.RequestsInFlight > 0)
            {
                Assert.True(DateTime.UtcNow < until, "the flag server's answers never came");
                Thread.Sleep(2);
                Host.Step();
            }

            Host.RunFrames(2);
        }

        /// <summary>The server flags on the map (active or culled), by record.</summary>
        public List<Seen> Flags()
        {
            var manager = Host.FindWithTag(Tags.MySQLManager)!.GetComponent<MySQLManager>()!;
            var map = Host.FindWithTag(Tags.WorldMapObject)!;
            return
            [
                .. map.Children
                    .Where(c => c.CompareTag(Tags.SetFlag) && !c.IsPendingDestroy && manager.GetFlagData(c.InstanceId) != null)
                    .Select(c => new Seen(
                        manager.GetFlagDataInfo(c.InstanceId, "FlagId"),
                        c.GetComponent<SpriteRenderer>()!.SpriteName ?? "",
                        c.FindByPath("Canvas/TextPlayerName")!.GetComponent<Text>()!.Value,
                        new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y))),
            ];
        }

        public void Dispose() => run.Dispose();
    }
}
