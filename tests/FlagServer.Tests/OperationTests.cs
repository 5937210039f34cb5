/*
 * Covers what surrounds the flag requests: the remote settings file, the health answer, and how a
 * host starts, refuses to start, logs and stops. Most tests talk to a running SQLite server. Those
 * about arguments and the password setting call FlagServerHost directly and look at the exception
 * or the options it returns. Two tests touch state of the whole test process, a SIGTERM and an
 * environment variable, and each removes its handler or variable before it ends.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using System.Text.Json;
using Microsoft.Extensions.Hosting;

namespace Tervalor.FlagServer.Tests;

/// <summary>Remote settings, health and the standalone program's settings.</summary>
public sealed class OperationTests
{
    [Fact]
    public async Task RemoteSettingsAreServedTypedAndMissingFileIs404()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        // Asked before the file exists. The same server serves the file further down, so it must
        // not remember that it was missing.
        Assert.Equal(HttpStatusCode.NotFound, await server.Client.GetAsync("RemoteSettings.json").StatusAsync());

        // The note and the comma after the last entry are not strict JSON, so the server has to
        // accept both. The file has eleven keys, and the last is one the server does not know.
        await File.WriteAllTextAsync(server.Options.RemoteSettingsFile!, """
            {
              // the operator's notes stay in the file
              "interstitialLevelCount": 3,
              "doubleButtonType": "Type2",
              "showInterstitialOnRestart": true,
              "useAttribution": false,
              "forceInternet": true,
              "disableWorldMap": false,
              "wwFlagVisibleMinuate": 60,
              "wwFlagActiveMinuate": 30,
              "wwAirButtonTimeSec": 45,
              "blockBadWord": "bad,worse",
              "someOtherKey": "not served",
            }
            """);
        using var answer = JsonDocument.Parse(await server.Client.GetStringAsync("RemoteSettings.json"));
        var root = answer.RootElement;
        Assert.Equal(10, root.EnumerateObject().Count());
        // GetInt32 and GetBoolean throw when the value is a JSON string, so these lines check the
        // served type as well as the value.
        Assert.Equal(3, root.GetProperty("interstitialLevelCount").GetInt32());
        Assert.Equal("Type2", root.GetProperty("doubleButtonType").GetString());
        Assert.True(root.GetProperty("showInterstitialOnRestart").GetBoolean());
        Assert.False(root.GetProperty("useAttribution").GetBoolean());
        Assert.Equal(60, root.GetProperty("wwFlagVisibleMinuate").GetInt32());
        Assert.Equal("bad,worse", root.GetProperty("blockBadWord").GetString());
        // The key left out of the answer is named in the log, so the operator can find a misspelt
        // setting.
        Assert.Contains(server.Logs.Lines, l => l.Contains("someOtherKey", StringComparison.Ordinal));
    }

    /// <summary>
    /// One value of the wrong type, a fraction for a whole number, a top-level array or a file cut
    /// short makes the whole answer 503. A null setting is left out as if it were absent, and an
    /// empty object is valid. A null body in a case means that only the status is checked.
    /// </summary>
    [Theory]
    [InlineData("""{ "wwFlagActiveMinuate": 30 }""", HttpStatusCode.OK, """{"wwFlagActiveMinuate":30}""")]
    [InlineData("""{}""", HttpStatusCode.OK, """{}""")]
    [InlineData("""{ "wwFlagActiveMinuate": "30" }""", HttpStatusCode.ServiceUnavailable, null)]
    [InlineData("""{ "wwFlagActiveMinuate": 30.5 }""", HttpStatusCode.ServiceUnavailable, null)]
    [InlineData("""{ "forceInternet": 1 }""", HttpStatusCode.ServiceUnavailable, null)]
    [InlineData("""{ "blockBadWord": null }""", HttpStatusCode.OK, """{}""")]
    [InlineData("""[1, 2]""", HttpStatusCode.ServiceUnavailable, null)]
    [InlineData("""{ "forceInternet": tru""", HttpStatusCode.ServiceUnavailable, null)]
    public async Task RemoteSettingsFilesAreChecked(string file, HttpStatusCode expected, string? body)
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        await File.WriteAllTextAsync(server.Options.RemoteSettingsFile!, file);
        using var response = await server.Client.GetAsync("RemoteSettings.json");
        Assert.Equal(expected, response.StatusCode);
        if (body is not null)
            Assert.Equal(body, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task AnEditedSettingsFileIsServedWithoutARestart()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        var path = server.Options.RemoteSettingsFile!;
        await File.WriteAllTextAsync(path, """{ "disableWorldMap": false }""");
        Assert.Equal("""{"disableWorldMap":false}""", await server.Client.GetStringAsync("RemoteSettings.json"));
        await File.WriteAllTextAsync(path, """{ "disableWorldMap": true, "wwAirButtonTimeSec": 90 }""");
        // Two writes this close together can end up with the same file time. A time one minute
        // ahead makes the edit stand out to a server that compares times.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        Assert.Equal("""{"disableWorldMap":true,"wwAirButtonTimeSec":90}""", await server.Client.GetStringAsync("RemoteSettings.json"));
    }

    [Fact]
    public async Task HealthAnswersWhileTheStoreWorks()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        using var response = await server.Client.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Healthy", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task AnEmbeddedServerLeavesSigtermToTheProgramAndKeepsServing()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        // Its ApplicationStopping token is cancelled as soon as the host begins to stop, which
        // shows a shutdown even while requests are still answered.
        var lifetime = (IHostApplicationLifetime)server.Services.GetService(typeof(IHostApplicationLifetime))!;

        // The program's own handler keeps this test process alive; a handler of the server's would stop the server.
        var received = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            // Without this the default action for SIGTERM would follow and end the test run.
            context.Cancel = true;
            received.TrySetResult();
        }))
        {
            // Signals the test's own process through the kill command, so the test needs a
            // Unix-like system.
            using var kill = Process.Start("kill", ["-TERM", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)]);
            await kill.WaitForExitAsync();
            // The end of kill only means that the signal was sent; the handler runs on another
            // thread. Waiting here also keeps the registration in place until the signal has
            // arrived.
            await received.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }

        // Gives a handler of the server's, if there were one, time to begin the stop. Without the
        // pause the next check could pass too early.
        await Task.Delay(200);
        Assert.False(lifetime.ApplicationStopping.IsCancellationRequested, "the embedded server stopped itself on SIGTERM");
        Assert.Equal(HttpStatusCode.OK, await server.Client.GetAsync("health").StatusAsync());
    }

    [Fact]
    public async Task ASecondServerOnTheSameSqliteFileRefusesToStart()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        await server.Client.InsertAsync(Protocol.Flag("Laos"));

        var ex = await Assert.ThrowsAsync<InvalidOperationException>(() => FlagServerHost.StartAsync(new FlagServerOptions { Database = server.Options.Database }));
        Assert.Contains($"The SQLite file {server.Options.Database} is in use by another running flag server", ex.Message, StringComparison.Ordinal);
        // The refused start must leave the first server working and its data intact.
        Assert.Equal("Laos", Assert.Single(await server.Client.SelectAllAsync())["FlagCountry"]);

        // Once the first one has stopped, the file is free.
        await server.StopAsync();
        // Succeeds only if stopping released the hold on the file; the flag read next shows that
        // the data came through as well.
        await using var next = await FlagServerHost.StartAsync(new FlagServerOptions { Database = server.Options.Database });
        using var client = new HttpClient { BaseAddress = next.BaseUrl };
        Assert.Equal("Laos", Assert.Single(await client.SelectAllAsync())["FlagCountry"]);
    }

    [Fact]
    public async Task AClientThatGoesAwayMidBodyIsNotAServerError()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        // A bare socket is used because HttpClient would not send a body shorter than the length
        // it announced.
        using (var socket = new System.Net.Sockets.TcpClient())
        {
            await socket.ConnectAsync(server.BaseUrl.Host, server.BaseUrl.Port);
            using var stream = socket.GetStream();
            // Announces 200 bytes of body but carries only the 15 of "FlagCountry=Tur".
            var head = System.Text.Encoding.ASCII.GetBytes(
                "POST /InsertFlag.php HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 200\r\n\r\nFlagCountry=Tur");
            await stream.WriteAsync(head);
            // Closes only the sending half: the server sees the body end early, while the test can
            // still read until the server closes its side.
            socket.Client.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            var buffer = new byte[4096];
            while (await stream.ReadAsync(buffer) > 0)
            {
            }
        }

        string? line = null;
        // The request line may be logged after the connection has closed, so it is polled for up
        // to 100 times 50 ms, about five seconds.
        for (var i = 0; i < 100 && line is null; i++)
        {
            line = server.Logs.Lines.FirstOrDefault(l => l.Contains("Tervalor.FlagServer.RequestLog: POST /InsertFlag.php", StringComparison.Ordinal));
            if (line is null)
                await Task.Delay(50);
        }
        Assert.NotNull(line);
        Assert.Contains("abandoned by the client", line, StringComparison.Ordinal);
        Assert.DoesNotContain(server.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("unhandled", StringComparison.OrdinalIgnoreCase));
        // The half-sent form must not have become a flag.
        Assert.Empty(await server.Client.SelectAllAsync());
    }

    /// <summary>
    /// Covers the spellings a setting can have as an argument: two dashes, lower case with no
    /// value, a slash, and the double underscore used in environment variables.
    /// </summary>
    [Theory]
    [InlineData("--FlagServer:AdminPassword=123456")]
    [InlineData("--flagserver:adminpassword")]
    [InlineData("/FlagServer:AdminPassword=123456")]
    [InlineData("FlagServer__AdminPassword=123456")]
    public void ThePasswordIsRefusedOnTheCommandLine(string argument)
    {
        var ex = Assert.Throws<ArgumentException>(() => FlagServerHost.CreateStandalone(["--database", "x.db", argument], out _));
        // The refusal has to name the environment variable that takes the password instead.
        Assert.Contains(FlagServerHost.PasswordVariable, ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://0.0.0.0:5000", false)]
    [InlineData("http://*:5000", false)]
    [InlineData("http://+:5000", false)]
    [InlineData("http://[::]:5000", false)]
    [InlineData("http://example.org:5000", false)]
    [InlineData("http://192.168.1.10:5000", false)]
    [InlineData("http://127.0.0.1:5000", true)]
    [InlineData("http://127.0.0.2:5000", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("http://localhost:5000", true)]
    public void PlainHttpIsOnlyForLoopback(string url, bool allowed)
    {
        var database = Path.Combine(Path.GetTempPath(), "unused-" + Guid.NewGuid().ToString("N") + ".db");
        // The host is only built and disposed, never run, so port 5000 need not be free.
        // Record.Exception takes a synchronous delegate here, which is why the disposal is waited
        // for in place.
        var error = Record.Exception(() => FlagServerHost.CreateStandalone(["--urls", url, "--database", database], out _).DisposeAsync().AsTask().GetAwaiter().GetResult());
        Assert.Equal(allowed, error is null);
        // Behind a TLS-terminating proxy the operator may allow it.
        Assert.Null(Record.Exception(() => FlagServerHost.CreateStandalone(["--urls", url, "--database", database, "--FlagServer:AllowPlainHttp=true"], out _).DisposeAsync().AsTask().GetAwaiter().GetResult()));
    }

    /// <summary>
    /// Five digits, seven digits, letters, a space inside, and six Arabic-Indic digits. The last
    /// would pass char.IsDigit, so the check has to accept 0 to 9 only.
    /// </summary>
    [Theory]
    [InlineData("12345")]
    [InlineData("1234567")]
    [InlineData("abcdef")]
    [InlineData("12 456")]
    [InlineData("١٢٣٤٥٦")]
    public async Task APasswordSettingThatIsNotSixDigitsStopsTheStart(string password)
    {
        var options = new FlagServerOptions { Database = Path.Combine(Path.GetTempPath(), "unused.db"), AdminPassword = password };
        await Assert.ThrowsAsync<ArgumentException>(() => FlagServerHost.StartAsync(options));
    }

    [Fact]
    public async Task TheStandaloneProgramTakesItsSettingsFromTheCommandLineAndEnvironment()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tervalor-standalone-" + Guid.NewGuid().ToString("N"));
        var database = Path.Combine(folder, "data", "world.db");
        // Has to be set before CreateStandalone, which reads it while building the options.
        Environment.SetEnvironmentVariable(FlagServerHost.PasswordVariable, "246810");
        try
        {
            // Port 0 asks for any free port, and the loopback address satisfies the plain HTTP
            // rule. The app is never started; only the options matter.
            var app = FlagServerHost.CreateStandalone(["--urls", "http://127.0.0.1:0", "--database", database, "--prefix", "ww"], out var options);
            Assert.Equal(("246810", "ww", database), (options.AdminPassword, options.Prefix, options.Database));
            await app.DisposeAsync();
        }
        finally
        {
            // Passing null removes the variable, even after a failed assertion. Left in place, it
            // would give its password to later standalone hosts in the same process.
            Environment.SetEnvironmentVariable(FlagServerHost.PasswordVariable, null);
        }
    }
}
