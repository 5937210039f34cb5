/*
 * Checks that the store's default path comes from XDG_DATA_HOME, and from .local/share under HOME
 * when that variable is unset, empty or relative. The theory changes environment variables, which
 * the whole process shares, so its class sits in a collection with parallel runs turned off and
 * puts the old values back at the end.
 */
using Tervalor.Engine.Store;

namespace Tervalor.Engine.Tests.Store;

[CollectionDefinition(nameof(EnvironmentChanging), DisableParallelization = true)]
public sealed class EnvironmentChanging;

[Collection(nameof(EnvironmentChanging))]
public sealed class DefaultPathTests
{
    [Theory]
    [InlineData("/data/home", "/home/p", "/data/home/tervalor/store.json")]
    [InlineData(null, "/home/p", "/home/p/.local/share/tervalor/store.json")]
    [InlineData("", "/home/p", "/home/p/.local/share/tervalor/store.json")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/tervalor/store.json")]
    public void Follows_xdg_data_home(string? dataHome, string home, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Read before the try block, so the finally block has the process's own values to restore;
        // a null removes the variable again.
        var oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, KeyValueStore.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldData);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}
