using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The attribution service's start-up component, on the object the ad manager activates when the remote switch
/// "useAttribution" is on. Attribution has nothing to measure on a desktop build: it says it started and sends nothing.
/// </summary>
public sealed class AttributionStarter : Component
{
    public const string StartedLog = "Attribution started; nothing is sent from this build.";

    public bool Started { get; private set; }

    protected override void OnStart()
    {
        Started = true;
        Log.Info(StartedLog);
    }
}
