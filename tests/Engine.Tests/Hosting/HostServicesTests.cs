/*
 * Checks what a headless host owns: its store on disk, its seeded random source, its per-host
 * state and its place as the current host of a thread. Most checks build two hosts and compare
 * them, in turn for the store and side by side for the rest.
 */
using Tervalor.Engine.Hosting;

namespace Tervalor.Engine.Tests.HostServices;

public sealed class HostServicesTests
{
    [Fact]
    public void StoreLivesInTheDataDirectoryAndSurvivesANewHost()
    {
        var dir = Directory.CreateTempSubdirectory("tervalor-host-").FullName;
        try
        {
            // This host is disposed before the file is checked and a second host opens the same
            // directory, so the value has to come back from disk.
            using (var host = HeadlessHost.Create(new HostOptions { DataDirectory = dir }))
            {
                host.Store.SetInt("PlayerRank", 3);
            }

            Assert.True(File.Exists(Path.Combine(dir, "store.json")));
            using var again = HeadlessHost.Create(new HostOptions { DataDirectory = dir });
            Assert.Equal(3, again.Store.GetInt("PlayerRank"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void RandomSourceReplaysFromTheLoggedSeed()
    {
        using var first = HeadlessHost.Create(new HostOptions { Seed = 7 });
        using var second = HeadlessHost.Create(new HostOptions { Seed = 7 });
        var a = Enumerable.Range(0, 20).Select(_ => first.Random.Range(0, 1000)).ToArray();
        var b = Enumerable.Range(0, 20).Select(_ => second.Random.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
        Assert.Contains("Random seed 7", first.Log.Infos);
    }

    [Fact]
    public void EachHostKeepsItsOwnStateAndIsCurrentWhileItsCodeRuns()
    {
        using var first = HeadlessHost.Create();
        using var second = HeadlessHost.Create();
        Assert.NotSame(first.GetOrAdd(_ => new List<int>()), second.GetOrAdd(_ => new List<int>()));
        Assert.Same(first.Find<List<int>>(), first.GetOrAdd(_ => new List<int>()));
        Assert.Null(first.Find<string>());

        first.MakeCurrent();
        var seen = new List<Host?>();
        var probe = new SceneObject(second, "probe");
        // Seen is set in the callback, which must run before OnCreate, or the creation entry would
        // land in the default list and the count would be 4.
        probe.AddComponent<CurrentProbe>(p => p.Seen = seen);
        second.Step();
        probe.Send(nameof(CurrentProbe.Look));
        using (second.Enter())
            seen.Add(Host.Current);

        // Creation, start, frame, message and the scope all ran as the second host; the first is current again.
        Assert.All(seen, h => Assert.Same(second, h));
        Assert.Equal(5, seen.Count);
        Assert.Same(first, Host.Current);

        // Starts as a real host, so a null afterwards shows that the new thread ran and found no
        // current host of its own.
        Host? elsewhere = first;
        var thread = new Thread(() => elsewhere = Host.Current);
        thread.Start();
        thread.Join();
        Assert.Null(elsewhere);

        first.Dispose();
        Assert.Null(Host.Current);
    }

    private sealed class CurrentProbe : Component
    {
        public List<Host?> Seen { get; set; } = [];

        public void Look() => Seen.Add(Engine.Host.Current);

        protected override void OnCreate() => Look();

        protected override void OnStart() => Look();

        protected override void OnFrame()
        {
            // Creation and start leave two entries, so the first frame adds the third and later
            // frames add none, which keeps the expected total at five.
            if (Seen.Count < 3)
                Look();
        }
    }
}
