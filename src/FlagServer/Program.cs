using Tervalor.FlagServer;

try
{
    await FlagServerHost.RunAsync(args);
    return 0;
}
catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
{
    // Settings mistakes get one clear line instead of a stack trace.
    await Console.Error.WriteLineAsync("flag server: " + ex.Message);
    return 2;
}
