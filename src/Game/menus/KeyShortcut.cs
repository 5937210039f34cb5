using Tervalor.Engine;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// A key that presses a button of the screen (Escape the back button, Enter the main action): when the key goes
/// down and the button is shown and usable, its click actions run as if it had been clicked, and it becomes the
/// UI's current selection. Several shortcuts may share a key; each presses its own button if it can.
/// </summary>
public sealed class KeyShortcut : Component
{
    public Key key = Key.Escape;

    /// <summary>A second key doing the same (the keypad's Enter beside Enter).</summary>
    public Key alternative = Key.None;

    public Button? button;

    protected override void OnFrame()
    {
        var input = Host.Input;
        var pressed = input.GetKeyDown(key) || (alternative != Key.None && input.GetKeyDown(alternative));
        if (!pressed || !button.IsAlive() || !button.IsInteractable())
            return;
        Host.UI.Events.SetSelected(button.SceneObject);
        button.OnClick.Invoke(Log);
    }

    /// <summary>Escape presses <paramref name="back"/>.</summary>
    public static KeyShortcut Back(SceneObject on, Button back) =>
        on.AddComponent<KeyShortcut>(k =>
        {
            k.key = Key.Escape;
            k.button = back;
        });

    /// <summary>Enter (either one) presses <paramref name="confirm"/>.</summary>
    public static KeyShortcut Confirm(SceneObject on, Button confirm) =>
        on.AddComponent<KeyShortcut>(k =>
        {
            k.key = Key.Enter;
            k.alternative = Key.KeypadEnter;
            k.button = confirm;
        });
}
