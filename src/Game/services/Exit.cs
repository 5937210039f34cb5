using Tervalor.Engine;
using Tervalor.Engine.Input;

namespace Tervalor.Game;

/// <summary>The back key where there is nothing to go back to: holding it quits the game.</summary>
public sealed class Exit : Component
{
    protected override void OnFrame()
    {
        if (Host.Input.GetKey(Key.Escape))
        {
            GameApplication.Quit(Host);
        }
    }

    /// <summary>A quit button's click.</summary>
    public void Quit() => GameApplication.Quit(Host);
}
