/*
 * Runs GameSettings.OnBeforeSceneLoad against a GameRun and checks both what lands in the
 * key-value store and what the static settings hold. The settings belong to the current host, so a
 * test creates its GameRun first, seeds the store, calls start-up and then asserts. NextRun plays
 * a restart that keeps the store, which is how the tests tell values that persist from values that
 * each start forces. Later tests cover the host binding itself: no host, a new host, and two hosts
 * at once.
 */
using Tervalor.Engine;

namespace Tervalor.Game.Tests;

/// <summary>The once-per-run start-up step and the player settings it brings into a consistent state.</summary>
public class StartUpTests
{
    [Fact]
    public void FirstRunOnAnEmptyStoreWritesOnlyTheStartUpValues()
    {
        using var run = new GameRun(version: "2.4.1");

        GameSettings.OnBeforeSceneLoad();

        var store = run.Store;
        Assert.Equal(1, store.GetInt("PlayerRank"));
        Assert.Equal(1, store.GetInt("LastLevel"));
        Assert.Equal(1, store.GetInt("ActiveLevel"));
        Assert.Equal("EmptyFlag", store.GetString("PlayerFlag"));
        Assert.Equal(0, store.GetInt("SoundOff"));
        // A zero from GetInt could also stand for a missing key; HasKey proves that start-up wrote
        // it.
        Assert.True(store.HasKey("SoundOff"));
        Assert.False(store.HasKey("PlayerExp"));
        Assert.Equal("2.4.1", store.GetString("VersionNo"));
        Assert.False(GameSettings.TestMode);
        Assert.Equal("2.4.1", GameSettings.VersionNo);
        Assert.Equal("", GameSettings.PlayerName);
        Assert.Equal("EmptyFlag", GameSettings.PlayerFlag);
        Assert.Equal(225, GameSettings.countryList.Count);
        Assert.Equal(300, GameSettings.TargetFrameRate);
        // One entry means the frame rate was set exactly once during start-up.
        Assert.Equal([300], run.FrameRates);

        // Every other key of the catalogue stays absent: start-up writes nothing it does not own.
        foreach (var key in PersistentKeys.All)
        {
            // The stored version depends on the run and not on the catalogue, and it was checked
            // above.
            if (key.Name == PersistentKeys.VersionNo)
            {
                continue;
            }

            // A key without a start-up value must stay out of the store; the others must hold
            // exactly their catalogue value, read by the getter for their type.
            if (key.StartUp == null)
            {
                Assert.False(store.HasKey(key.Name), $"start-up wrote \"{key.Name}\"");
            }
            else if (key.Type == KeyType.Int)
            {
                Assert.Equal(key.StartUp, store.GetInt(key.Name));
            }
            else
            {
                Assert.Equal(key.StartUp, store.GetString(key.Name));
            }
        }
    }

    [Fact]
    public void SoundIsBackOnAfterTheNextStartUpAndProgressIsKept()
    {
        using var first = new GameRun();
        GameSettings.OnBeforeSceneLoad();
        first.Store.SetInt("SoundOff", 1);
        first.Store.SetInt("LastLevel", 12);
        first.Store.SetInt("ActiveLevel", 9);
        first.Store.SetString("PlayerFlag", "Turkey");

        using var second = first.NextRun();
        // Shows that the muted state did reach the second run, so the zero below is the work of
        // start-up and not of a lost value.
        Assert.Equal(1, second.Store.GetInt("SoundOff"));
        GameSettings.OnBeforeSceneLoad();

        Assert.Equal(0, second.Store.GetInt("SoundOff"));
        Assert.Equal(12, second.Store.GetInt("LastLevel"));
        Assert.Equal(9, second.Store.GetInt("ActiveLevel"));
        Assert.Equal("Turkey", GameSettings.PlayerFlag);
    }

    /// <summary>
    /// The rows start below, above and at zero progress. Experience of 60000 must come down to
    /// 50000, so the values are set outright and not merely raised to a minimum.
    /// </summary>
    [Theory]
    [InlineData(37, 4, 1200, 20)]
    [InlineData(101, 10, 60000, 101)]
    [InlineData(0, 0, 0, 0)]
    public void FullProgressNameForcesRankTenAndAllMissionsAtEveryStart(int lastLevel, int rank, int exp, int activeLevel)
    {
        using var first = new GameRun();
        first.Store.SetString("PlayerName", "PLM908070");
        first.Store.SetInt("LastLevel", lastLevel);
        first.Store.SetInt("PlayerRank", rank);
        first.Store.SetInt("PlayerExp", exp);
        first.Store.SetInt("ActiveLevel", activeLevel);

        GameSettings.OnBeforeSceneLoad();
        AssertFullProgress(first.Store);
        // The full progress name and the test mode name are separate switches; this one leaves
        // test mode off.
        Assert.False(GameSettings.TestMode);

        // Whatever the run did, the next start brings the same values back.
        first.Store.SetInt("PlayerExp", 30);
        first.Store.SetInt("ActiveLevel", 5);
        using var second = first.NextRun();
        GameSettings.OnBeforeSceneLoad();
        AssertFullProgress(second.Store);
    }

    private static void AssertFullProgress(Engine.Store.KeyValueStore store)
    {
        Assert.Equal(101, store.GetInt("LastLevel"));
        Assert.Equal(101, store.GetInt("ActiveLevel"));
        Assert.Equal(10, store.GetInt("PlayerRank"));
        Assert.Equal(50000, store.GetInt("PlayerExp"));
    }

    [Fact]
    public void TestModeNamePrefixesTheVersionAndLogs()
    {
        using var run = new GameRun(version: "1.3.0");
        run.Store.SetString("PlayerName", "QZVTWX");

        GameSettings.OnBeforeSceneLoad();

        Assert.True(GameSettings.TestMode);
        Assert.Equal("Test Mode - 1.3.0", GameSettings.VersionNo);
        // The prefixed text is also what gets stored, so a reader of the VersionNo key sees test
        // mode too.
        Assert.Equal("Test Mode - 1.3.0", run.Store.GetString("VersionNo"));
        Assert.Contains("Test Modu Aktif!", run.Host.Log.Infos);
        // Test mode forces no progress.
        Assert.Equal(1, run.Store.GetInt("LastLevel"));
        Assert.False(run.Store.HasKey("PlayerExp"));
    }

    /// <summary>
    /// Special names match only exactly: other case, a trailing blank or a missing last digit makes
    /// an ordinary player, whose name is kept as typed.
    /// </summary>
    [Theory]
    [InlineData("qzvtwx")]
    [InlineData("QZVTWX ")]
    [InlineData("plm908070")]
    [InlineData("PLM90807")]
    [InlineData("Ayşe")]
    [InlineData("")]
    public void OtherNamesAreOrdinaryPlayers(string name)
    {
        using var run = new GameRun(version: "1.0.0");
        run.Store.SetString("PlayerName", name);

        GameSettings.OnBeforeSceneLoad();

        Assert.False(GameSettings.TestMode);
        Assert.Equal("1.0.0", run.Store.GetString("VersionNo"));
        Assert.Equal(1, run.Store.GetInt("PlayerRank"));
        Assert.Equal(1, run.Store.GetInt("LastLevel"));
        Assert.Equal(name, GameSettings.PlayerName);
    }

    [Fact]
    public void UnsetSpecialNamesNeverMatchANewPlayersEmptyName()
    {
        // The build sets no special names and the store holds no player name, so a plain
        // comparison of two unset values could match. The ordinary level and the absent PlayerExp
        // show that neither mode was entered.
        using var run = new GameRun(BuildSettings.Empty);

        GameSettings.OnBeforeSceneLoad();

        Assert.False(GameSettings.TestMode);
        Assert.Equal(1, run.Store.GetInt("LastLevel"));
        Assert.False(run.Store.HasKey("PlayerExp"));
    }

    [Fact]
    public void NamesComeFromTheSettingsNotFromTheCode()
    {
        // The name that switches on test mode elsewhere means nothing here, because this build
        // names another one.
        using var run = new GameRun(new BuildSettings { TestModeName = "OTHER", FullProgressName = "FULL" });
        run.Store.SetString("PlayerName", "QZVTWX");

        GameSettings.OnBeforeSceneLoad();

        Assert.False(GameSettings.TestMode);

        // The next run keeps the build settings as well as the store, so "FULL" is still the full
        // progress name.
        using var second = run.NextRun();
        second.Store.SetString("PlayerName", "FULL");
        GameSettings.OnBeforeSceneLoad();
        Assert.Equal(101, second.Store.GetInt("LastLevel"));
    }

    [Fact]
    public void StartUpRunsOncePerRun()
    {
        using var run = new GameRun();
        GameSettings.OnBeforeSceneLoad();
        // Muting between the two calls makes a repeat visible: a second pass would put SoundOff
        // back to 0 and add another frame rate entry. Only a new run, as from NextRun, lets
        // start-up work again.
        run.Store.SetInt("SoundOff", 1);

        GameSettings.OnBeforeSceneLoad();

        Assert.Equal(1, run.Store.GetInt("SoundOff"));
        Assert.Equal([300], run.FrameRates);
    }

    [Fact]
    public void PlayerSettingsKeepAStoredFlagThatNamesNoCountry()
    {
        using var run = new GameRun();
        // A flag missing from the country list is neither replaced by "EmptyFlag" nor rewritten in
        // the store.
        run.Store.SetString("PlayerFlag", "Atlantis");

        GameSettings.OnBeforeSceneLoad();

        Assert.Equal("Atlantis", GameSettings.PlayerFlag);
        Assert.Equal("Atlantis", run.Store.GetString("PlayerFlag"));
    }

    [Fact]
    public void PlayerSettingsAfterAResetStartFresh()
    {
        using var run = new GameRun();
        run.Store.SetString("PlayerName", "Deniz");
        run.Store.SetInt("PlayerRank", 6);
        GameSettings.OnBeforeSceneLoad();

        // The game reset clears the store and asks for the player settings again.
        run.Store.DeleteAll();
        // Start-up has already run in this run and would do nothing more, so the settings are
        // fetched directly. That call also writes the defaults back: the rank goes from 6 to 1.
        GameSettings.GetPlayerSettings();

        Assert.Equal(1, run.Store.GetInt("PlayerRank"));
        Assert.Equal("EmptyFlag", run.Store.GetString("PlayerFlag"));
        Assert.Equal("", GameSettings.PlayerName);
    }

    [Fact]
    public void WithoutAHostStartUpSaysWhatIsMissing()
    {
        // Creating and disposing a run leaves no host current, whatever ran before this test.
        new GameRun().Dispose();

        var e = Assert.Throws<InvalidOperationException>(GameSettings.OnBeforeSceneLoad);
        Assert.Contains("No game host is current", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ANewHostStartsANewRunFromTheInitialValues()
    {
        // The first run must be disposed before the next one is created, so the block ends its
        // life early.
        using (var run = new GameRun())
        {
            run.Store.SetString("PlayerName", "QZVTWX");
            GameSettings.OnBeforeSceneLoad();
            GameSettings.playedLevelCount = 4;
            Assert.True(GameSettings.TestMode);
        }

        // Start-up is not called for this run, so the asserts see the initial values: nothing is
        // left of test mode or the level count, and the country list is still unfilled.
        using var next = new GameRun();
        Assert.False(GameSettings.TestMode);
        Assert.Equal("V 1.0.0", GameSettings.VersionNo);
        Assert.Equal(1.3f, GameSettings.TimeScale);
        Assert.Equal(0, GameSettings.playedLevelCount);
        Assert.Empty(GameSettings.countryList);
        Assert.Same(next.Host, GameSettings.Host);
    }

    [Fact]
    public void TwoHostsKeepTheirOwnSettings()
    {
        using var run = new GameRun();
        using var other = new GameRun();
        Assert.Same(other.Host, GameSettings.Host);
        // Goes to the second host, the one registered last; the first host's rank stays 0, as the
        // check inside Enter shows.
        GameSettings.PlayerRank = 6;

        // A frame, a message or a build of the first host works on the first host's state, and the last
        // registered stays current afterwards.
        using (run.Host.Enter())
        {
            Assert.Equal(0, GameSettings.PlayerRank);
            GameSettings.PlayerRank = 2;
        }

        var seen = new List<int>();
        var probe = new SceneObject(run.Host, "probe");
        // Seen is handed over in the initialiser, before OnCreate runs; set any later, the first
        // look would go to the probe's own default list and be lost.
        probe.AddComponent<SettingsProbe>(p => p.Seen = seen);
        run.Host.Step();
        probe.Send(nameof(SettingsProbe.Look));

        // One look each from OnCreate, OnStart and the sent message, and all three read the first
        // host's 2 although the other host, with 6, is current outside.
        Assert.Equal([2, 2, 2], seen);
        Assert.Equal(6, GameSettings.PlayerRank);
        Assert.Same(other.Host, GameSettings.Host);
    }

    private sealed class SettingsProbe : Component
    {
        public List<int> Seen { get; set; } = [];

        public void Look() => Seen.Add(GameSettings.PlayerRank);

        protected override void OnCreate() => Look();

        protected override void OnStart() => Look();
    }

    [Fact]
    public void VersionComesFromTheBuildWhenNotGiven()
    {
        using var run = new GameRun();
        GameSettings.OnBeforeSceneLoad();

        var version = run.Store.GetString("VersionNo");
        // The pattern has no end anchor, so a suffix such as "-beta" after the three numbers
        // passes, while the next check refuses anything with a "+".
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        Assert.DoesNotContain("+", version, StringComparison.Ordinal);
    }

    [Fact]
    public void CountryListAndFocusPointsComeFromTheCatalogue()
    {
        using var run = new GameRun();
        GameSettings.OnBeforeSceneLoad();

        Assert.Equal(CountryCatalogue.Names, GameSettings.countryList);
        var old = GameSettings.countryList;
        // Fetching the list again builds a new list object, so a reference taken earlier is not
        // the one in use afterwards.
        GameSettings.GetCountryList();
        Assert.NotSame(old, GameSettings.countryList);
        Assert.Equal(new System.Numerics.Vector3(10.687f, -4.969f, 0f), GameSettings.GetFocusPoint("Turkey"));
        // The lookup is case-sensitive, and a name without a focus point gives the zero vector
        // instead of an exception.
        Assert.Equal(System.Numerics.Vector3.Zero, GameSettings.GetFocusPoint("turkey"));
        Assert.Equal(System.Numerics.Vector3.Zero, GameSettings.GetFocusPoint("EmptyFlag"));
    }
}
