/*
 * Checks that what a host is given through its options carries over: stored values outlive the
 * host, and a seed fixes the random sequence.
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
            // The first host is disposed before the file is checked and a second host opens the
            // same directory, so the value 3 can only come from disk.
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
        // Both hosts draw 20 numbers with identical bounds; a different range or an extra draw on
        // one side would break the comparison.
        var a = Enumerable.Range(0, 20).Select(_ => first.Random.Range(0, 1000)).ToArray();
        var b = Enumerable.Range(0, 20).Select(_ => second.Random.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
        Assert.Contains("Random seed 7", first.Log.Infos);
    }
}
