namespace Tervalor.Engine.Raylib;

/// <summary>Where the backend reports what went wrong; the program wires it to the engine's log.</summary>
public interface IBackendLog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}

/// <summary>Plain console lines, for tools and for the moments before the engine's log exists.</summary>
public sealed class ConsoleBackendLog : IBackendLog
{
    public static readonly ConsoleBackendLog Instance = new();

    public void Info(string message) => Console.WriteLine(message);
    public void Warning(string message) => Console.Error.WriteLine("warning: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
