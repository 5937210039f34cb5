using Tervalor.Engine;

namespace Tervalor.Game.Tests;

/// <summary>What the program registers on a host: every scene of the game and what the scenes need.</summary>
internal static class GameRegistration
{
    public static void Register(Host host) => MainSceneBuilder.Register(host);
}
