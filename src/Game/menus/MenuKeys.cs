using Tervalor.Engine;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The keyboard of a menu scene: Escape presses the back button, Enter the confirm button. Of the buttons given,
/// the one added last that is showing and usable is pressed, so a panel's close button (added after the scene's
/// back button) takes Escape while the panel is open. A text field being typed in keeps Enter and Escape to itself.
/// </summary>
public sealed class MenuKeys : Component
{
    private readonly List<Button> backs = [];
    private readonly List<Button> confirms = [];

    public IReadOnlyList<Button> BackButtons => backs;

    /// <summary>The frame in which a key last pressed a button (-1 before).</summary>
    public long HandledFrame { get; private set; } = -1;

    public IReadOnlyList<Button> ConfirmButtons => confirms;

    public void AddBack(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        backs.Add(button);
    }

    public void AddConfirm(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        confirms.Add(button);
    }

    protected override void OnFrame()
    {
        var input = Host.Input;
        var back = input.GetKeyDown(Key.Escape);
        var confirm = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter);
        if (!back && !confirm)
        {
            return;
        }

        // A text field being typed in, or the options screen (with a key being bound), keeps the keys.
        if (Host.UI.Events.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true } || OptionsScreen.HoldsKeys(Host))
        {
            return;
        }

        if (Usable(back ? backs : confirms) is { } button)
        {
            HandledFrame = Time.FrameCount;
            button.OnClick.Invoke(Log);
        }
    }

    /// <summary>The button a key would press now, or null.</summary>
    public static Button? Usable(IReadOnlyList<Button> buttons)
    {
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (b.IsAlive() && b.SceneObject.ActiveInHierarchy && b.IsInteractable() && !Hidden(b.SceneObject))
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>Whether any of <paramref name="buttons"/> is on screen, usable or not (an open panel whose close button
    /// the tutorial holds back is still open).</summary>
    public static bool AnyShowing(IReadOnlyList<Button> buttons)
    {
        foreach (var b in buttons)
        {
            if (b.IsAlive() && b.SceneObject.ActiveInHierarchy && !Hidden(b.SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    // A button under a click-through group is not there for the player (one fading in is: the mouse could press it).
    private static bool Hidden(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { } g && !g.BlocksRaycasts)
            {
                return true;
            }
        }

        return false;
    }
}
