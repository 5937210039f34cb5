using Tervalor.Engine;
using Tervalor.Engine.Diagnostics;
using Tervalor.Engine.Store;

namespace Tervalor.Game;

/// <summary>
/// Fetches the remote settings once when its scene starts and copies them into the persistent store, where the
/// menus, the ads and the world map read them at their own start. Runs alongside the scene: its awaits resume on
/// the main thread and nothing waits for it. A failure of the service ends the fetch with a warning and writes
/// nothing; a service that cannot be reached answers from its kept copy, or with none at all (the defaults).
/// </summary>
public sealed class RemoteConfig : Component
{
    public const string CachedLog = "No settings loaded this session; using cached values from a previous session.";
    public const string RemoteConfigValLog = "Remote Config: RemoteConfigVal: ";
    public const string AttributionOnLog = "Attribution service on";
    public const string AttributionOffLog = "Attribution service off";
    public const string ForceInternetTrueLog = "Force Internet True";
    public const string ForceInternetFalseLog = "Force Internet False";
    public const string WorldMapOffLog = "World Map Pasif edildi.";
    public const string WorldMapOnLog = "World Map Aktif";
    public const string BadWordLog = "BadWord kelimeleri var.";
    public const string FailedLog = "Remote Config: the settings could not be fetched: ";
    public const string NoServiceLog = "Remote Config: this run has no settings service; the stored settings stay as they are.";

    /// <summary>Attributes of the player sent with the fetch: none.</summary>
    public readonly record struct UserAttributes;

    /// <summary>Attributes of the application sent with the fetch: none.</summary>
    public readonly record struct AppAttributes;

    public static readonly UserAttributes userAttributes;
    public static readonly AppAttributes appAttributes;

    /// <summary>The interstitial interval of the last remote answer.</summary>
    public int intersLevelCount;

    /// <summary>The fetch of this scene's start (null before it starts).</summary>
    public Task? Fetching { get; private set; }

    // Kept apart from the scene object: the fetch may end after the scene that started it is gone.
    private KeyValueStore? store;
    private EngineLog? log;
    private GameSession? session;

    protected override void OnStart()
    {
        Bind();
        if (session!.remoteSettings == null && session.flagServer is NoFlagServer)
        {
            // Nothing to fetch from is not the same as no connection: leave "InternetConnected" alone.
            log!.Info(NoServiceLog);
            Fetching = Task.CompletedTask;
            return;
        }

        Fetching = StartAsync();
    }

    private void Bind()
    {
        session ??= GameSession.Of(Host);
        store ??= session.Host.Store;
        log ??= session.Host.Log;
    }

    private IRemoteSettingsService Service()
    {
        Bind();
        var s = session!;
        return s.remoteSettings ??= new FlagServerRemoteSettings(s.flagServer, Path.GetDirectoryName(s.Host.Store.FilePath));
    }

    private async Task StartAsync()
    {
        try
        {
            var service = Service();
            if (await service.CheckConnectionAsync())
            {
                store!.SetInt(PersistentKeys.InternetConnected, 1);
                await InitializeRemoteConfigAsync();
            }
            else
            {
                store!.SetInt(PersistentKeys.InternetConnected, 0);
            }

            var response = await service.FetchAsync(userAttributes, appAttributes);
            ApplyRemoteConfig(response);
        }
        catch (Exception e)
        {
            log!.Warning(FailedLog + e.Message);
        }
    }

    /// <summary>Gets the service ready; it needs no sign-in.</summary>
    public Task InitializeRemoteConfigAsync() => Service().InitializeAsync();

    /// <summary>Writes what a fetch brought, by where it came from.</summary>
    public void ApplyRemoteConfig(RemoteConfigResponse configResponse)
    {
        ArgumentNullException.ThrowIfNull(configResponse);
        Bind();
        foreach (var problem in configResponse.Problems)
        {
            log!.Warning(problem);
        }

        switch (configResponse.Origin)
        {
            case ConfigOrigin.Default:
                SetDefaultSettings();
                break;
            case ConfigOrigin.Cached:
                log!.Info(CachedLog);
                break;
            case ConfigOrigin.Remote:
                SetRemoteSettings(configResponse.Settings);
                break;
        }
    }

    /// <summary>The values of a first run that has never had an answer.</summary>
    public void SetDefaultSettings()
    {
        Bind();
        var s = store!;
        s.SetInt(PersistentKeys.interstitialLevelCount, 0);
        s.SetInt(PersistentKeys.showInterstitialOnRestart, 0);
        s.SetString(PersistentKeys.DoubleButtonType, "Type1");
        s.SetInt(PersistentKeys.useAttribution, 0);
        s.SetInt(PersistentKeys.forceInternet, 1);
        s.SetInt(PersistentKeys.disableWorldMap, 0);
        s.SetInt(PersistentKeys.wwFlagVisibleMinuate, 0);
        s.SetInt(PersistentKeys.wwFlagActiveMinuate, 0);
        s.SetInt(PersistentKeys.wwAirButtonTimeSec, 0);
        s.SetString(PersistentKeys.blockBadWord, "");
    }

    /// <summary>Copies a fresh answer into the store, in the table's order; a missing key takes its default.</summary>
    public void SetRemoteSettings(RemoteAppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Bind();
        var s = store!;
        var l = log!;

        intersLevelCount = settings.GetInt("interstitialLevelCount", 0);
        s.SetInt(PersistentKeys.interstitialLevelCount, intersLevelCount);
        session!.interstitialLevelCount = intersLevelCount;
        l.Info(RemoteConfigValLog + intersLevelCount);

        s.SetString(PersistentKeys.DoubleButtonType, settings.GetString("doubleButtonType", ""));

        // Once an answer has asked for the restart interstitial, a later "false" leaves it on.
        if (settings.GetBool("showInterstitialOnRestart", false))
        {
            s.SetInt(PersistentKeys.showInterstitialOnRestart, 1);
        }

        var attribution = settings.GetBool(PersistentKeys.useAttribution, false);
        s.SetInt(PersistentKeys.useAttribution, attribution ? 1 : 0);
        l.Info(attribution ? AttributionOnLog : AttributionOffLog);

        var forceInternet = settings.GetBool("forceInternet", false);
        s.SetInt(PersistentKeys.forceInternet, forceInternet ? 1 : 0);
        l.Info(forceInternet ? ForceInternetTrueLog : ForceInternetFalseLog);

        var disableWorldMap = settings.GetBool("disableWorldMap", false);
        s.SetInt(PersistentKeys.disableWorldMap, disableWorldMap ? 1 : 0);
        l.Info(disableWorldMap ? WorldMapOffLog : WorldMapOnLog);

        var visible = settings.GetInt("wwFlagVisibleMinuate", 0);
        s.SetInt(PersistentKeys.wwFlagVisibleMinuate, visible);
        l.Info("wwFlagVisibleMinuate: " + visible);

        var active = settings.GetInt("wwFlagActiveMinuate", 0);
        s.SetInt(PersistentKeys.wwFlagActiveMinuate, active);
        l.Info("wwFlagActiveMinuate: " + active);

        var air = settings.GetInt("wwAirButtonTimeSec", 0);
        s.SetInt(PersistentKeys.wwAirButtonTimeSec, air);
        l.Info("wwAirButtonTimeSec: " + air);

        var badWords = settings.GetString("blockBadWord", "");
        s.SetString(PersistentKeys.blockBadWord, badWords);
        if (badWords.Length > 0)
        {
            l.Info(BadWordLog);
        }
    }
}
