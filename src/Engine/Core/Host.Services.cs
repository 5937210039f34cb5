using Tervalor.Engine.Hosting;
using Tervalor.Engine.Store;
using Tervalor.Engine.Util;

namespace Tervalor.Engine;

public partial class Host
{
    private KeyValueStore? store;
    private GameRandom? random;

    /// <summary>
    /// The persistent key-value store, opened on first use in <see cref="HostOptions.DataDirectory"/>
    /// (the user's data directory when unset). Problems with the file become log warnings.
    /// </summary>
    public KeyValueStore Store => store ??= new KeyValueStore(
        Options.DataDirectory != null ? Path.Combine(Options.DataDirectory, "store.json") : KeyValueStore.DefaultPath(),
        Log.Warning);

    /// <summary>
    /// The date and time of day (local and UTC), for what must count across runs of the program rather than in
    /// game time: <see cref="HostOptions.Clock"/>, else the system's clock.
    /// </summary>
    public virtual TimeProvider Clock => Options.Clock ?? TimeProvider.System;

    /// <summary>The run's one random source, seeded with <see cref="Seed"/> so a run can be replayed.</summary>
    public GameRandom Random => random ??= new GameRandom(Seed);
}
