using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>One key of one action on the options screen's keys page: a press waits for the key to put there.</summary>
public sealed class KeyButton : Component
{
    // Set in the scene.
    public OptionsScreen? screen;
    public PlayAction action;

    /// <summary>0: the first key, 1: the second.</summary>
    public int slot;

    public void Bind() => screen.OrNone()?.StartBinding(action, slot);
}
