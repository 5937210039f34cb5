using System.Diagnostics.Tracing;
using System.Net;
using System.Net.Sockets;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Services;

// Alone in the process: the network events of other tests must not mix with this one's.
[CollectionDefinition(nameof(NetworkWatch), DisableParallelization = true)]
public sealed class NetworkWatch;

/// <summary>
/// The ads, analytics, attribution and the share, rate and page buttons, each used as a player uses them, with the
/// process's network events watched: not one connection, name look-up or HTTP request comes from them (the browser
/// the page buttons hand their address to is another program). The watch proves itself with a connection of its own.
/// </summary>
[Collection(nameof(NetworkWatch))]
public sealed class StaysOffTheNetworkTests
{
    /// <summary>Every connection, look-up and request the runtime reports while it listens.</summary>
    private sealed class NetworkEvents : EventListener
    {
        private static readonly string[] Sources = ["System.Net.Sockets", "System.Net.NameResolution", "System.Net.Http"];
        private static readonly string[] Starts = ["ConnectStart", "ResolutionStart", "RequestStart"];
        private readonly List<string> seen = [];

        public List<string> Seen
        {
            get
            {
                lock (seen)
                    return [.. seen];
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (Sources.Contains(source.Name))
                EnableEvents(source, EventLevel.Informational);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is { } name && Starts.Contains(name))
            {
                lock (seen)
                    seen.Add($"{name} {string.Join(" ", e.Payload ?? [])}");
            }
        }
    }

    [Fact]
    public void No_component_of_the_services_opens_a_connection()
    {
        using var events = new NetworkEvents();
        var shell = new DesktopShell();
        using (var run = new GameRun(backend: shell))
        {
            var host = run.Host;
            Assert.IsType<NoFlagServer>(GameSettings.FlagServer);
            run.Store.SetString(PersistentKeys.PlayerName, run.Settings.TestModeName);
            run.Store.SetInt(PersistentKeys.TutorialStep, TutorialSteps.Finished);
            run.Store.SetInt(PersistentKeys.useAttribution, 1);
            run.Store.SetInt(PersistentKeys.showInterstitialOnRestart, 1);
            TervalorGame.StartUp(host);

            // Start-up: the ad service, attribution and analytics.
            host.Scenes.LoadNow(SceneNames.LoadingScene);
            host.RunFrames(10);
            Assert.True(AdsManager.instance!.attributionObject!.ActiveSelf);

            // The main menu: every test-panel ad, then share, rate and both pages.
            host.Scenes.LoadNow(SceneNames.LoginScene);
            host.RunFrames(3);
            var ads = new HouseAdsOnScreen(host);
            foreach (var button in new[] { "ButtonShowBanner", "ButtonHideBanner", "ButtonShowInterstitial", "ButtonShowRewarded" })
            {
                Click(host, "Canvas/" + AdsBuilder.TestPanelName + "/" + button);
                if (ads.Interstitial.IsShowing)
                    ads.CloseInterstitial();
                if (ads.Rewarded.IsShowing)
                    ads.WatchRewarded();
            }

            Click(host, "Canvas/TopBar/" + LoginSceneBuilder.ButtonAboutName);
            foreach (var button in new[] { LoginSceneBuilder.ButtonShareName, LoginSceneBuilder.ButtonRateName, LoginSceneBuilder.ButtonMoreGamesName, LoginSceneBuilder.ButtonPrivacyName })
                Click(host, "Canvas/" + LoginSceneBuilder.PanelAboutName + "/Frame/" + button);

            // A battle: the restart interstitial and the double experience watched to its end.
            run.Store.SetInt(PersistentKeys.RestartClicked, 1);
            host.Scenes.LoadNow(SceneNames.MainScene);
            host.Step();
            ads.CloseInterstitial();
            GameManager.instance!.AddDestroyerUnit("soldier_type1(Clone)", "right");
            GameManager.instance.GameOver(true);
            host.Step();
            Click(host, GameManager.PanelGameOverName + "/" + GameOverPanelBuilder.ButtonDoubleExpName);
            ads.WatchRewarded();

            Assert.Equal(2, ads.Rewards);
            Assert.Equal(2, ads.Interstitials);
            Assert.NotNull(shell.Clipboard);
            Assert.Equal(3, shell.Opened.Count);
            Assert.All(shell.Opened, url => Assert.StartsWith("https://", url, StringComparison.Ordinal));
            Assert.Empty(host.Log.Errors);
        }

        var during = events.Seen;

        // The watch itself sees a connection.
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        }

        Assert.Empty(during);
        Assert.Contains(events.Seen, e => e.StartsWith("ConnectStart", StringComparison.Ordinal));
    }

    private static void Click(HeadlessHost host, string path)
    {
        host.Input.Click(host.FindByPath(path, includeInactive: true) ?? throw new InvalidOperationException($"No \"{path}\"."));
        host.RunFrames(3);
    }
}
