/*
 * Runs the loading scenes against the host's real-time clock and checks which scene is active at
 * chosen moments. Tests of the splash load the loader, stop just before 15 s to see it still
 * there, then step just past it to see the next scene. Connection settings and time scale are set
 * before the loader scene is loaded. The remaining tests cover the no-internet notice, whose retry
 * leads back to the loader, and the separate loading screen in front of the world map.
 */
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Flow;

/// <summary>
/// The start-up loader as the program opens it: a 15 s splash whatever the load takes, both bars filling with it,
/// then the main menu, or the no-internet notice when a connection is required and was found missing.
/// <code>
/// real s   0 ........ 7.5 ........ 14.9 | 15.0
/// bars     0          0.5          0.99 | 1     → next scene
/// </code>
/// </summary>
public sealed class LoaderTests
{
    /// <summary>
    /// Takes both images from the loader component itself, so it works only while the loader's
    /// scene is active. The bar found at 7.5 s is read again at 14.8 s, since the scene is still
    /// the same.
    /// </summary>
    private static (Image Bar, Image Ring) Bars(Host host)
    {
        var loader = host.FindComponent<LoadScene>()!;
        return (loader.loadingBar!, loader.fillImage!);
    }

    /// <summary>
    /// Only a required connection that is missing, 1 and 0, leads to the notice. Without the
    /// requirement the connection flag makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1, 0, SceneNames.NoInternetScene)]
    [InlineData(0, 0, SceneNames.LoginScene)]
    [InlineData(0, 1, SceneNames.LoginScene)]
    [InlineData(1, 1, SceneNames.LoginScene)]
    public void After_fifteen_seconds_the_loader_opens_the_menu_unless_a_required_connection_is_missing(int forceInternet, int connected, string next)
    {
        using var run = new GameRun();
        run.Store.SetInt(PersistentKeys.forceInternet, forceInternet);
        run.Store.SetInt(PersistentKeys.InternetConnected, connected);
        TervalorGame.StartUp(run.Host);
        run.Host.Scenes.LoadNow(SceneCatalogue.FirstScene);

        run.Host.RunForRealSeconds(7.5);
        var (bar, ring) = Bars(run.Host);
        Assert.Equal(0.5f, bar.FillAmount, 1);
        Assert.Equal(bar.FillAmount, ring.FillAmount);

        // 14.8 s in all: 14.8 / 15 is about 0.987, so the bar is nearly full but must not have
        // reached 1.
        run.Host.RunForRealSeconds(7.3);
        Assert.Equal(SceneNames.LoadingScene, run.Host.ActiveScene.Name);
        Assert.True(bar.FillAmount > 0.95f && bar.FillAmount < 1f);

        // Passes the mark at 15.1 s.
        run.Host.RunForRealSeconds(0.3);
        Assert.Equal(next, run.Host.ActiveScene.Name);
        Assert.Empty(run.Host.Log.Errors);
    }

    [Fact]
    public void A_fresh_start_logs_the_loader_first_and_the_main_menu_after_the_splash()
    {
        using var run = new GameRun();
        TervalorGame.StartUp(run.Host);
        run.Host.Scenes.LoadNow(SceneCatalogue.FirstScene);
        run.Host.RunForRealSeconds(15.2);

        // Other log lines are left out. Comparing the whole list fixes the order and also rules
        // out a third scene.
        var scenes = run.Host.Log.Infos.Where(l => l.StartsWith("Scene ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Scene \"LoadingScene\" loaded.", "Scene \"LoginScene\" loaded."], scenes);
    }

    /// <summary>
    /// If the splash followed game time, a scale of 1.3 would end it after about 11.5 s, before the
    /// check at 14.8 s, and a scale of 0 would never end it.
    /// </summary>
    [Theory]
    [InlineData(1.3f)]
    [InlineData(0f)]
    public void The_splash_counts_real_seconds_whatever_time_scale_the_battle_left(float timeScale)
    {
        using var run = new GameRun();
        run.Host.Time.TimeScale = timeScale;
        run.Host.Scenes.LoadNow(SceneNames.LoadingScene);

        run.Host.RunForRealSeconds(14.8);
        Assert.Equal(SceneNames.LoadingScene, run.Host.ActiveScene.Name);
        run.Host.RunForRealSeconds(0.4);
        Assert.Equal(SceneNames.LoginScene, run.Host.ActiveScene.Name);
    }

    [Fact]
    public void The_no_internet_notice_tries_again_through_the_loader_and_quits_on_request()
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.NoInternetScene);
        run.Host.Step();

        // Quitting only records a request on the host, so the same run can go on to try the other
        // button.
        run.Host.Input.Click(run.Host.FindByPath("Canvas/PanelNoInternet/" + LoaderScenes.QuitName)!);
        run.Host.RunFrames(3);
        Assert.True(GameApplication.QuitRequested(run.Host));

        run.Host.Input.Click(run.Host.FindByPath("Canvas/PanelNoInternet/" + LoaderScenes.TryAgainName)!);
        run.Host.RunFrames(3);
        Assert.Equal(SceneNames.LoadingScene, run.Host.ActiveScene.Name);
    }

    [Fact]
    public void The_world_maps_loading_screen_shows_until_the_map_has_loaded()
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.LoadingScreenScene);
        var screen = run.Host.FindComponent<LoadingScreen>()!;
        // The target is already set by the scene's builder, before any frame has run.
        Assert.Equal(SceneNames.WorldMapScene, screen.sceneToLoad);
        run.Host.Step();
        Assert.True(screen.loadingUI!.ActiveSelf);

        // The limit turns a map that never loads into a failed assertion instead of an endless
        // run.
        Assert.True(run.Host.RunUntil(() => run.Host.ActiveScene.Name == SceneNames.WorldMapScene, 2));
    }
}
