/*
 * Opens FlagServerLink inside the test process, on fresh data and log folders, and checks how the
 * build settings decide which server is used. Empty settings start an embedded server, which the
 * first test waits for, questions through the link's client and tries to reach from the machine's
 * other addresses. A set address yields a client for it, or a NoFlagServer when it is refused. In
 * both tests the link and the log are disposed before the folders are deleted.
 */
using System.Net;
using System.Net.Sockets;
using Tervalor.Game;

namespace Tervalor.Desktop.Tests;

/// <summary>Which flag server the program uses: its own on loopback, or the shared one the settings name.</summary>
public class FlagServerLinkTests
{
    private static readonly string Assets = Path.Combine(FindRoot(), "assets");

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Tervalor.slnx, so it works at any
    /// build depth; above the drive's root Parent is null and the loop ends.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Tervalor.slnx not found above the test folder");
    }

    [Fact]
    public async Task Without_a_set_server_the_program_runs_its_own_on_loopback_with_its_database_in_the_data_folder()
    {
        var data = Directory.CreateTempSubdirectory("tervalor-link-").FullName;
        var logs = Directory.CreateTempSubdirectory("tervalor-link-logs-").FullName;
        try
        {
            // The link is disposed before the log, so the server's "stopped" line still reaches
            // the file, which is read only once both are closed.
            using (var log = DesktopLog.Open(logs))
            using (var link = FlagServerLink.Open(BuildSettings.Empty, data, Assets, log))
            {
                Assert.True(link.IsEmbedded);
                // The server starts in the background; one that never comes up ends in a
                // TimeoutException after 30 seconds and not in a hanging test.
                var running = await link.Embedded!.WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Equal("127.0.0.1", running.BaseUrl.Host);
                Assert.True(File.Exists(Path.Combine(data, FlagServerLink.DatabaseFileName)));

                // It answers the game, serves the shipped remote settings, and nothing but loopback reaches it.
                var list = await link.Client.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags));
                // The database is new, so the only right answer is the one for no flags.
                Assert.Equal(MySQLManager.NoFlagsAnswer, list.Text);
                var settings = await link.Client.SendAsync(FlagServerRequest.Get(FlagServerRequest.RemoteSettings));
                Assert.Contains("\"wwAirButtonTimeSec\":90", settings.Text, StringComparison.Ordinal);
                // Tries the same port on each other IPv4 address, where connecting must fail. A
                // machine with loopback alone has no such address, and the loop does nothing.
                foreach (var address in OtherAddresses())
                {
                    using var socket = new TcpClient(address.AddressFamily);
                    await Assert.ThrowsAnyAsync<SocketException>(() => socket.ConnectAsync(address, running.BaseUrl.Port));
                }

                var line = $"Flag server: embedded at {running.BaseUrl} (database {Path.Combine(data, "flags.db")})";
                // Written as the start completes, from the server's own thread.
                Assert.True(SpinWait.SpinUntil(() => log.Recent.Any(l => l.EndsWith(line, StringComparison.Ordinal)), TimeSpan.FromSeconds(10)));
            }

            // The log folder was empty at the start, so Single also checks that one session writes
            // one file.
            var written = File.ReadAllText(Directory.GetFiles(logs).Single());
            Assert.Contains("Flag server: stopped", written, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            Directory.Delete(logs, recursive: true);
        }
    }

    /// <summary>
    /// The https address is accepted and gains only a closing slash; the plain http one is refused
    /// and leaves an empty base address. A null error marks the accepted case.
    /// </summary>
    [Theory]
    [InlineData("https://flags.example.org/ww", "https://flags.example.org/ww/", null)]
    [InlineData("http://flags.example.org/", "", "The flag server address cannot be used: ")]
    public void A_set_server_is_used_as_it_is_and_an_unusable_one_is_refused_with_the_reason(string url, string baseUrl, string? error)
    {
        var data = Directory.CreateTempSubdirectory("tervalor-link-").FullName;
        var logs = Directory.CreateTempSubdirectory("tervalor-link-logs-").FullName;
        try
        {
            using var log = DesktopLog.Open(logs);
            using var link = FlagServerLink.Open(BuildSettings.Empty with { FlagServerUrl = url }, data, Assets, log);
            Assert.False(link.IsEmbedded);
            Assert.Equal(baseUrl, link.Client.BaseUrl);
            // Not even the refused address falls back to an embedded server, which would have left
            // its database here.
            Assert.False(File.Exists(Path.Combine(data, FlagServerLink.DatabaseFileName)));
            if (error != null)
            {
                Assert.Contains(log.Recent, l => l.Contains(error, StringComparison.Ordinal));
                Assert.IsType<NoFlagServer>(link.Client);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            Directory.Delete(logs, recursive: true);
        }
    }

    private static IEnumerable<IPAddress> OtherAddresses() =>
        System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(i => i.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .Where(a => !IPAddress.IsLoopback(a) && a.AddressFamily == AddressFamily.InterNetwork);
}
