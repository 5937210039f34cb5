using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>What the game asks of the program around it: to quit.</summary>
public static class GameApplication
{
    public const string QuitLog = "The game was asked to quit.";

    /// <summary>Asks the program to close after this frame (the desktop loop ends); headless runs only note it.</summary>
    public static void Quit(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var session = GameSession.Of(host);
        if (session.quitRequested)
        {
            return;
        }

        session.quitRequested = true;
        host.Log.Info(QuitLog);
        session.quit?.Invoke();
    }

    /// <summary>Whether the game asked to quit.</summary>
    public static bool QuitRequested(Host host) => GameSession.Of(host).quitRequested;
}
