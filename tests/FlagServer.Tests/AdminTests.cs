/*
 * Sends delete-all requests over HTTP to a server started for each test, then checks the status
 * codes, the flags still listed and the lines logged. Settings go in through the callback given to
 * StartAsync; a test that passes none runs without a password. The server remembers wrong guesses
 * from one request to the next, so the number and order of requests within a test matter. Lockouts
 * and log intervals are passed by advancing server.Clock instead of waiting.
 */
using System.Net;

namespace Tervalor.FlagServer.Tests;

/// <summary>"DeleteAllFlags.php": the password setting, its throttle and its absence from the logs.</summary>
public sealed class AdminTests
{
    /// <summary>
    /// Has to be six digits, or the server refuses to start. It must also differ from every guess
    /// made below, including the loops' 100000 to 100006 and 200000 to 200299.
    /// </summary>
    private const string Password = "482915";

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task TheRightPasswordDeletesEverything(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind, o => o.AdminPassword = Password);
        await server.Client.InsertAsync(Protocol.Flag());
        await server.Client.InsertAsync(Protocol.Flag("Peru"));

        using var response = await server.Client.GetAsync("DeleteAllFlags.php?password=" + Password);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // With no flags left the list answer is this bare word, so the body is compared as text.
        Assert.Equal("veriyok", await server.Client.GetStringAsync("SelectAllFlags.php"));
    }

    [Fact]
    public async Task WithoutAPasswordSettingDeletingAllIsSwitchedOff()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        await server.Client.InsertAsync(Protocol.Flag());
        // The answer is 403 and not 401, because without a setting no guess can be right. The
        // empty and the absent password are tried too, since neither may match a setting that is
        // absent.
        foreach (var query in new[] { "", "?password=", "?password=000000", "?password=123456" })
            Assert.Equal(HttpStatusCode.Forbidden, await server.Client.GetAsync("DeleteAllFlags.php" + query).StatusAsync());
        Assert.Single(await server.Client.SelectAllAsync());
    }

    /// <summary>
    /// Near misses come first: one digit short, one digit long, then a NUL (%00) or a space (%20)
    /// around the right digits, which trimming or cutting off would turn into a match. Each case
    /// has its own server, so a single miss is never answered by the lockout.
    /// </summary>
    [Theory]
    [InlineData("?password=000000")]
    [InlineData("?password=48291")]
    [InlineData("?password=4829150")]
    [InlineData("?password=482915%00")]
    [InlineData("?password=%20482915")]
    [InlineData("?password=")]
    [InlineData("")]
    public async Task WrongPasswordsAre401(string query)
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite, o => o.AdminPassword = Password);
        await server.Client.InsertAsync(Protocol.Flag());
        Assert.Equal(HttpStatusCode.Unauthorized, await server.Client.GetAsync("DeleteAllFlags.php" + query).StatusAsync());
        Assert.Single(await server.Client.SelectAllAsync());
    }

    [Fact]
    public async Task RepeatedWrongPasswordsLockTheClientOutEvenForTheRightOne()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite, o =>
        {
            o.AdminPassword = Password;
            o.PasswordAttempts = 5;
            o.PasswordLockoutSeconds = 900;
        });
        await server.Client.InsertAsync(Protocol.Flag());

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 7; i++)
            statuses.Add(await server.Client.GetAsync($"DeleteAllFlags.php?password={100000 + i}").StatusAsync());
        // Guesses 100000 to 100004 use up the five attempts with 401; 100005 and 100006 already
        // meet the lockout.
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Unauthorized, 5), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);

        // Locked out: the right password is refused too, until the lockout is over.
        Assert.Equal(HttpStatusCode.TooManyRequests, await server.Client.GetAsync("DeleteAllFlags.php?password=" + Password).StatusAsync());
        // One second short of the 900 set above. The refusals in between must not extend the
        // lockout, because a single further second ends it below.
        server.Clock.Advance(TimeSpan.FromSeconds(899));
        Assert.Equal(HttpStatusCode.TooManyRequests, await server.Client.GetAsync("DeleteAllFlags.php?password=" + Password).StatusAsync());
        Assert.Single(await server.Client.SelectAllAsync());

        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, await server.Client.GetAsync("DeleteAllFlags.php?password=" + Password).StatusAsync());
        Assert.Empty(await server.Client.SelectAllAsync());
    }

    [Fact]
    public async Task AClientGuessingInALoopGetsOneLogLinePerInterval()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite, o =>
        {
            o.AdminPassword = Password;
            o.PasswordAttempts = 5;
        });
        for (var i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, await server.Client.GetAsync($"DeleteAllFlags.php?password={100000 + i}").StatusAsync());
        // Taken after the five misses, so that their own log lines are not counted as part of the
        // flood.
        var before = server.Logs.Lines.Count;

        await Task.WhenAll(Enumerable.Range(0, 300).Select(async i =>
            Assert.Equal(HttpStatusCode.TooManyRequests, await server.Client.GetAsync($"DeleteAllFlags.php?password={200000 + i}").StatusAsync())));
        // What an operator's log at the usual level would hold: the server's own lines, information and above.
        string[] flood = [.. server.Logs.Lines.Skip(before).Where(l => l.Split(' ') is [var level, var category, ..]
            && level is "Information" or "Warning" or "Error" && category.StartsWith("Tervalor.", StringComparison.Ordinal))];
        // The first refusal is reported at once with a count of 1; the other 299 are only counted.
        var refused = Assert.Single(flood, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.Contains("refused 1 times from 127.0.0.1", refused, StringComparison.Ordinal);
        Assert.True(flood.Length <= 2, "one summary and at most one request line, not one per guess:\n" + string.Join("\n", flood));

        // The next interval's line counts what the first one left out.
        server.Clock.Advance(TimeSpan.FromSeconds(AdminGuard.RefusalReportSeconds));
        // This request sets off the next report: 299 left out earlier plus this one make 300. It
        // carries the right password and is still refused, so the lockout has to outlast the
        // report interval.
        Assert.Equal(HttpStatusCode.TooManyRequests, await server.Client.GetAsync("DeleteAllFlags.php?password=" + Password).StatusAsync());
        Assert.Contains(server.Logs.Lines, l => l.Contains("refused 300 times from 127.0.0.1", StringComparison.Ordinal));
    }

    [Fact]
    public async Task WrongPasswordsSpreadOverTimeAreForgiven()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite, o =>
        {
            o.AdminPassword = Password;
            o.PasswordAttempts = 3;
            o.PasswordLockoutSeconds = 60;
        });
        // Two misses per minute never reach three within one window.
        for (var round = 0; round < 4; round++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, await server.Client.GetAsync("DeleteAllFlags.php?password=111111").StatusAsync());
            Assert.Equal(HttpStatusCode.Unauthorized, await server.Client.GetAsync("DeleteAllFlags.php?password=222222").StatusAsync());
            // One second past the 60 set above, so each round starts with no misses counted.
            // Without it, the second round's first guess would be the third miss and its second
            // guess would get 429.
            server.Clock.Advance(TimeSpan.FromSeconds(61));
        }
        Assert.Equal(HttpStatusCode.OK, await server.Client.GetAsync("DeleteAllFlags.php?password=" + Password).StatusAsync());
    }

    [Fact]
    public async Task ThePasswordNeverReachesTheLogs()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite, o => o.AdminPassword = Password);
        await server.Client.InsertAsync(Protocol.Flag());
        Assert.Equal(HttpStatusCode.OK, await server.Client.GetAsync("DeleteAllFlags.php?password=" + Password).StatusAsync());
        Assert.Equal(HttpStatusCode.Unauthorized, await server.Client.GetAsync("DeleteAllFlags.php?password=654321").StatusAsync());
        // Stopping first brings lines written after the answers, and during shutdown, into the
        // check.
        await server.StopAsync();

        var lines = server.Logs.Lines;
        // Shows that the requests were logged at all; otherwise the next check would pass on an
        // empty log.
        Assert.Contains(lines, l => l.Contains("/DeleteAllFlags.php", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(Password, StringComparison.Ordinal) || l.Contains("654321", StringComparison.Ordinal));
    }
}
