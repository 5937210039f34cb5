/*
 * Plays the menu scenes on a headless host and judges them by what they leave behind: log lines,
 * stored keys, the clipboard and opened pages of a DesktopShell, and the ads seen through
 * HouseAdsOnScreen. Most tests start with Menu, which fills the store, starts the game and loads
 * the login scene, and then work the widgets by path with Click. The stored keys have to be set
 * before StartUp and the scene load. AdsManager.instance is static, so it is read only after Menu
 * has run.
 */
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Services;

/// <summary>
/// The ad manager across the real scenes, the ads test panel, analytics and attribution at start, and the main
/// menu's share, rate and page buttons pressed with the pointer.
/// </summary>
public sealed class AdsAndSharingTests
{
    /// <summary>
    /// Without a shell the run has neither clipboard nor browser. The caller owns the returned run
    /// and has to dispose it.
    /// </summary>
    private static GameRun Menu(DesktopShell? shell = null, bool testMode = false, int useAttribution = 0)
    {
        var run = new GameRun(backend: shell);
        run.Store.SetInt(PersistentKeys.TutorialStep, TutorialSteps.Finished);
        run.Store.SetInt(PersistentKeys.useAttribution, useAttribution);
        // Test mode is switched on by the player's name: it has to equal the TestModeName of the
        // settings.
        if (testMode)
            run.Store.SetString(PersistentKeys.PlayerName, run.Settings.TestModeName);
        TervalorGame.StartUp(run.Host);
        run.Host.Scenes.LoadNow(SceneNames.LoginScene);
        run.Host.RunFrames(3);
        return run;
    }

    /// <summary>
    /// Inactive objects are found too, so a hidden panel can be checked for being hidden. A wrong
    /// path throws with the path in the message instead of failing later on a null.
    /// </summary>
    private static SceneObject Find(HeadlessHost host, string path) =>
        host.FindByPath(path, includeInactive: true) ?? throw new InvalidOperationException($"No \"{path}\".");

    /// <summary>
    /// Three frames are run after the click so that its effects have happened by the time the
    /// caller looks.
    /// </summary>
    private static void Click(HeadlessHost host, string path)
    {
        host.Input.Click(Find(host, path));
        host.RunFrames(3);
    }

    /// <summary>
    /// The share, rate and page buttons sit in the About panel, so it has to be opened before any
    /// of them can be clicked.
    /// </summary>
    private static void OpenAbout(HeadlessHost host) => Click(host, "Canvas/TopBar/" + LoginSceneBuilder.ButtonAboutName);

    private static string AboutButton(string name) => "Canvas/" + LoginSceneBuilder.PanelAboutName + "/Frame/" + name;

    [Fact]
    public void One_ad_manager_lives_through_every_scene_and_is_initialised_once()
    {
        using var run = Menu();
        var host = run.Host;
        var first = AdsManager.instance;
        Assert.NotNull(first);
        // The round ends in the login scene, where it began, so a second manager made on coming
        // back would show up in the count by tag.
        foreach (var scene in new[] { SceneNames.MissionsScene, SceneNames.TroopsScene, SceneNames.MainScene, SceneNames.LoginScene })
        {
            host.Scenes.LoadNow(scene);
            host.RunFrames(3);
            Assert.Same(first, AdsManager.instance);
            Assert.Same(first!.SceneObject, Assert.Single(host.FindAllWithTag(AdsManager.ObjectTag)));
        }

        Assert.Single(host.Log.Infos, l => l == AdsManager.InitLog);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Attribution_starts_with_the_ad_service_only_when_the_remote_switch_is_on(int useAttribution, bool started)
    {
        using var run = Menu(useAttribution: useAttribution);
        var manager = AdsManager.instance!;
        Assert.Equal(started, manager.attributionObject!.ActiveSelf);
        Assert.Equal(started, manager.attributionObject.GetComponent<AttributionStarter>()!.Started);

        // A second notification starts nothing more.
        manager.InitBasarili();
        run.Host.RunFrames(2);
        Assert.Equal(started ? 1 : 0, run.Host.Log.Infos.Count(l => l == AttributionStarter.StartedLog));
    }

    [Fact]
    public void Analytics_finds_its_dependencies_at_start_and_keeps_its_instance()
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.LoadingScene);
        run.Host.RunFrames(3);
        var analytics = run.Host.Find(LoaderScenes.AnalyticsName)!.GetComponent<AnalyticsStarter>()!;
        // The check runs as a task; three frames must be enough for it to finish without a fault.
        Assert.True(analytics.Checking!.IsCompletedSuccessfully);
        Assert.Same(AnalyticsApp.DefaultInstance, analytics.app);
        Assert.Empty(run.Host.Log.Errors);
    }

    [Fact]
    public void Analytics_whose_dependencies_are_missing_logs_the_status_and_the_game_goes_on()
    {
        using var run = new GameRun();
        // The check is replaced while the component is being added, before any frame is run, so
        // the real one does not decide the result.
        var analytics = new SceneObject(run.Host, "Analytics").AddComponent<AnalyticsStarter>(
            a => a.check = () => Task.FromResult(DependencyStatus.UnavailableMissing));
        run.Host.RunFrames(2);
        Assert.Null(analytics.app);
        // Exactly one error is allowed, made of the fixed text followed by the name of the status.
        Assert.Equal(AnalyticsStarter.UnavailableLog + DependencyStatus.UnavailableMissing, Assert.Single(run.Host.Log.Errors));
    }

    /// <summary>
    /// Outside test mode the button list is empty: the click loop does not run, and the hidden
    /// panel, the missing rewards and the clean warnings are what is checked.
    /// </summary>
    public static TheoryData<bool, string[]> TestPanels => new()
    {
        { false, [] },
        { true, ["ButtonShowBanner", "ButtonHideBanner", "ButtonLoadInterstitial", "ButtonShowInterstitial", "ButtonLoadRewarded", "ButtonShowRewarded"] },
    };

    [Theory]
    [MemberData(nameof(TestPanels))]
    public void The_ads_test_panel_is_there_only_in_test_mode_and_each_button_asks_for_its_ad(bool testMode, string[] buttons)
    {
        using var run = Menu(testMode: testMode);
        var host = run.Host;
        var panel = Find(host, "Canvas/" + AdsBuilder.TestPanelName);
        Assert.Equal(testMode, panel.ActiveSelf);
        var ads = new HouseAdsOnScreen(host);
        var banner = ads.Manager.bannerObject!;
        var seen = new List<string>();
        foreach (var button in buttons)
        {
            Click(host, "Canvas/" + panel.Name + "/" + button);
            // The newest log line; the count is tested first because [^1] throws on an empty list.
            var line = host.Log.Infos.Count == 0 ? "" : host.Log.Infos[^1];
            // Reads as banner/interstitial/rewarded/last line. After ButtonShowBanner it is
            // "True/False/False/" and the banner's line.
            seen.Add($"{banner.ActiveSelf}/{ads.Interstitial.IsShowing}/{ads.Rewarded.IsShowing}/{line}");
            // An ad is closed only after its state has been noted, and before the next button is
            // pressed, so each entry shows the effect of one button.
            if (ads.Interstitial.IsShowing)
                ads.CloseInterstitial();
            if (ads.Rewarded.IsShowing)
                ads.WatchRewarded();
        }

        // The two load buttons are expected to log nothing, so the last line is still the one
        // before: ButtonLoadInterstitial repeats the hidden banner's line, and ButtonLoadRewarded
        // that of the interstitial.
        string[] expected = testMode
            ?
            [
                $"True/False/False/{AdsManager.BannerShownLog}", $"False/False/False/{AdsManager.BannerHiddenLog}",
                $"False/False/False/{AdsManager.BannerHiddenLog}", $"False/True/False/{AdsManager.InterstitialShownLog}",
                $"False/False/False/{AdsManager.InterstitialShownLog}", $"False/False/True/{AdsManager.RewardedShownLog}",
            ]
            : [];
        Assert.Equal(expected, seen);
        // Six buttons but one reward: only the rewarded ad that is watched through pays out.
        Assert.Equal(testMode ? 1 : 0, ads.Rewards);
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void A_second_ad_asked_for_while_one_shows_waits_for_nothing_and_the_time_comes_back_as_it_was()
    {
        using var run = Menu();
        var ads = new HouseAdsOnScreen(run.Host);
        // A value other than 1 shows the difference between bringing the old time scale back and
        // merely resetting it to normal.
        run.Host.Time.TimeScale = 0.7f;
        GameSettings.ShowInterstitialAds();
        // Comes while the first ad holds the time at 0. If this call saved the current scale,
        // closing the ad would restore 0 instead of 0.7.
        GameSettings.ShowInterstitialAds();
        Assert.Equal(0f, run.Host.Time.TimeScale);
        ads.CloseInterstitial();
        Assert.Equal(0.7f, run.Host.Time.TimeScale);
        Assert.Equal(1, ads.Interstitials);
    }

    public static TheoryData<bool?, string?, string, bool> Shares => new()
    {
        // clipboard (null: the platform has none) → what it holds, the note, whether the refusal is logged
        { true, $"{ShareAndRate.DefaultSubject}\nhttps://store.tervalor.example/store/apps/details?id=org.tervalor.game", ShareAndRate.CopiedNote, false },
        { false, null, ShareAndRate.RefusedNote, true },
        { null, null, ShareAndRate.RefusedNote, true },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void Share_puts_the_invitation_on_the_clipboard_and_says_so_for_a_moment(bool? clipboard, string? copied, string note, bool refused)
    {
        // Three cases from one nullable flag: a working clipboard, one that refuses, and no shell
        // at all. In the last, shell?.Clipboard further down gives null, as the row expects.
        var shell = clipboard == null ? null : new DesktopShell(clipboardWorks: clipboard.Value);
        using var run = Menu(shell);
        var host = run.Host;
        OpenAbout(host);
        Click(host, AboutButton(LoginSceneBuilder.ButtonShareName));

        Assert.Equal(copied, shell?.Clipboard);
        var toast = Find(host, "Canvas/" + AdsBuilder.ToastName);
        Assert.True(toast.ActiveSelf);
        Assert.Equal(note, toast.FindChild("Text")!.GetComponent<Text>()!.Value);
        Assert.Equal(refused, host.Log.Warnings.Contains(ShareAndRate.ErrorLog));
        // Counted in real seconds, which the game's time scale does not stretch, and a tenth past
        // the limit so that the toast has surely gone.
        host.RunForRealSeconds(ShareAndRate.NoteSeconds + 0.1);
        Assert.False(toast.ActiveSelf);
    }

    /// <summary>
    /// The page is compared as a whole string, escapes included: %2B is a plus sign, which would be
    /// read as a space if it stood bare in a query.
    /// </summary>
    public static TheoryData<string, string, bool> Links => new()
    {
        // button → page opened, and whether it marks the game as rated
        { LoginSceneBuilder.ButtonRateName, "https://store.tervalor.example/store/apps/details?id=org.tervalor.game", true },
        { LoginSceneBuilder.ButtonMoreGamesName, "https://store.tervalor.example/store/apps/dev?id=Tervalor%2BGames", false },
        { LoginSceneBuilder.ButtonPrivacyName, "https://www.tervalor.example/home/privacypolicy", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_rate_and_page_buttons_open_their_page_in_the_browser(string button, string page, bool rates)
    {
        var shell = new DesktopShell();
        using var run = Menu(shell);
        OpenAbout(run.Host);
        Click(run.Host, AboutButton(button));
        Assert.Equal([page], shell.Opened);
        // The two pages that are not for rating must leave the key at 0.
        Assert.Equal(rates ? 1 : 0, run.Store.GetInt(PersistentKeys.Rated));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rating_is_remembered_even_when_no_browser_opens_the_store(bool platformHasABrowser)
    {
        // Two ways to have no browser: a shell whose browser fails to open, and a run without a
        // shell.
        using var run = Menu(platformHasABrowser ? new DesktopShell(browserWorks: false) : null);
        OpenAbout(run.Host);
        Click(run.Host, AboutButton(LoginSceneBuilder.ButtonRateName));
        Assert.Equal(1, run.Store.GetInt(PersistentKeys.Rated));
        Assert.Empty(run.Host.Log.Errors);
    }

    /// <summary>
    /// A host with a port is accepted and put in lower case. In the id, space, &amp; and = become
    /// %20, %26 and %3D, so it stays one query value. An empty host or id gives null, and so does a
    /// host that brings a path, a user part, a fragment or a script scheme.
    /// </summary>
    [Theory]
    [InlineData("store.tervalor.example", "org.tervalor.game", "https://store.tervalor.example/store/apps/details?id=org.tervalor.game")]
    [InlineData("Store.Example:8443", "a b&c=d", "https://store.example:8443/store/apps/details?id=a%20b%26c%3Dd")]
    [InlineData("", "org.tervalor.game", null)]
    [InlineData("store.tervalor.example", "", null)]
    [InlineData("evil.example/steal?x=", "org.tervalor.game", null)]
    [InlineData("user@store.tervalor.example", "org.tervalor.game", null)]
    [InlineData("store.tervalor.example#x", "org.tervalor.game", null)]
    [InlineData("javascript:alert(1)//", "org.tervalor.game", null)]
    public void A_page_address_is_built_only_from_a_plain_host_and_an_escaped_id(string host, string id, string? page) =>
        Assert.Equal(page, ShareAndRate.Page(host, ShareAndRate.RatePath, id));

    [Fact]
    public void Rating_the_drone_in_the_troops_screen_opens_the_store_page_too()
    {
        var shell = new DesktopShell();
        using var run = new GameRun(backend: shell);
        run.Store.SetInt(PersistentKeys.TutorialStep, TutorialSteps.Finished);
        run.Host.Scenes.LoadNow(SceneNames.TroopsScene);
        run.Host.RunFrames(3);
        var troops = run.Host.Find(MenuKit.ControlName)!.GetComponent<TroopsMenu>()!;
        // Entry 9 with type 1 is the drone, whose key Drone_Type1 is read at the end.
        troops.SelectButton(9, 1);
        run.Host.Step();
        // The rate button has to be showing before the pointer is sent to it; the step above gives
        // the selection time to take effect.
        Assert.True(troops.buttonRate!.ActiveSelf);
        run.Host.Input.Click(troops.buttonRate);
        run.Host.RunFrames(3);
        // The expected address comes from the same settings the game uses, so this checks that the
        // page is opened once, not how its address is spelled.
        Assert.Equal([ShareAndRate.StorePage(run.Settings)!], shell.Opened);
        Assert.Equal(1, run.Store.GetInt(PersistentKeys.Rated));
        Assert.Equal(1, run.Store.GetInt("Drone_Type1"));
    }
}
