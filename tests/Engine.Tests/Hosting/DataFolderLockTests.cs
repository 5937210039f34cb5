/*
 * Checks that a data folder has one holder at a time and that a refused or impossible lock comes
 * back as a state with a detail text, not as an exception. xUnit builds a new instance for each
 * test, so each test works in its own temporary folder and Dispose gives it up afterwards.
 */
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Tests.Store;

namespace Tervalor.Engine.Tests.FolderLock;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void One_holder_per_folder_and_other_folders_are_free()
    {
        var a = dir.File("a");
        using var first = DataFolderLock.Take(a);
        Assert.Equal(DataFolderLockState.Taken, first.State);
        Assert.Equal($"process {Environment.ProcessId}", DataFolderLock.HolderOf(a));

        // Two opens in one process meet too, through a path spelt differently.
        using (var second = DataFolderLock.Take(Path.Combine(dir.Path, ".", "a")))
        {
            Assert.Equal(DataFolderLockState.InUse, second.State);
            Assert.Equal($"process {Environment.ProcessId}", second.Detail);
        }

        // Many battles in one process, each on its own folder, never wait for each other.
        var others = Enumerable.Range(0, 8).Select(i => DataFolderLock.Take(dir.File($"battle-{i}"))).ToList();
        Assert.All(others, l => Assert.Equal(DataFolderLockState.Taken, l.State));
        others.ForEach(l => l.Dispose());

        // The using declaration disposes this lock a second time at the end of the test, so
        // Dispose has to tolerate being called twice.
        first.Dispose();
        using var after = DataFolderLock.Take(a);
        Assert.Equal(DataFolderLockState.Taken, after.State);
    }

    [Fact]
    public void A_folder_that_cannot_exist_is_reported_not_thrown()
    {
        var blocker = dir.File("blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        // The path runs through a regular file, so no directory can be created there.
        using var l = DataFolderLock.Take(Path.Combine(blocker, "tervalor"));
        Assert.Equal(DataFolderLockState.Unavailable, l.State);
        Assert.NotNull(l.Detail);
    }
}
