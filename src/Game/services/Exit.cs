using Tervalor.Engine;
using Tervalor.Engine.Input;

namespace Tervalor.Game;

/// <summary>
/// The back key where there is nothing to go back to (the main menu, the no-internet notice): pressing it quits the
/// game. While the scene's keys have a back button on screen (an open panel's close button, even one the tutorial
/// holds back), the key is theirs.
/// It reacts to the key going down, not to its being held, so that an Escape still held from the screen before
/// does not quit the moment the main menu opens.
/// </summary>
public sealed class Exit : Component
{
    protected override void OnFrame()
    {
        if (!Host.Input.GetKeyDown(Key.Escape) || OptionsScreen.HoldsKeys(Host))
        {
            return;
        }

        var keys = Host.FindComponent<MenuKeys>();
        if (keys != null && (keys.HandledFrame == Time.FrameCount || MenuKeys.AnyShowing(keys.BackButtons)))
        {
            return;
        }

        GameApplication.Quit(Host);
    }

    /// <summary>A quit button's click.</summary>
    public void Quit() => GameApplication.Quit(Host);
}
