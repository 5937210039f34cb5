using Tervalor.Engine.Hosting;

namespace Tervalor.Engine.Tests;

/// <summary>Records the moments of a component by name, into a shared journal.</summary>
internal sealed class Journal
{
    public List<string> Entries { get; } = [];

    public void Add(string entry) => Entries.Add(entry);
}

internal class Recorder : Component
{
    public Journal Journal = new();
    public string Label = "";

    protected override void OnCreate() => Journal.Add($"{Label}.Create");

    protected override void OnEnabled() => Journal.Add($"{Label}.Enabled");

    protected override void OnStart() => Journal.Add($"{Label}.Start");

    protected override void OnFrame() => Journal.Add($"{Label}.Frame");

    protected override void OnAfterFrame() => Journal.Add($"{Label}.AfterFrame");

    protected override void OnPhysicsStep() => Journal.Add($"{Label}.PhysicsStep");

    protected override void OnDisabled() => Journal.Add($"{Label}.Disabled");

    protected override void OnDestroyed() => Journal.Add($"{Label}.Destroyed");
}

internal static class Hosts
{
    /// <summary>A headless host at the game's normal time scale of 1.3.</summary>
    public static HeadlessHost Game()
    {
        var host = new HeadlessHost();
        host.Time.TimeScale = 1.3f;
        return host;
    }
}

/// <summary>
/// Bytes allocated on this thread by the quietest of several rounds. The runtime may allocate once at a moment of
/// its own (tier-up of a hot method); a real per-frame allocation shows in every round.
/// </summary>
internal static class Allocations
{
    public static long Fewest(int rounds, Action<int> round)
    {
        var fewest = long.MaxValue;
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round(r);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
