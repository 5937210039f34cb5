using Tervalor.Engine;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The battle's keyboard (<see cref="KeyBindings"/>, read at the start and again whenever the options change): a key
/// presses its button exactly as a click would (the button must be showing and usable), so a key and its button always
/// do the same. The slot keys press the slots, Space the pause button or, paused, the continue button. Keys without a
/// button of their own: selecting the next unit, closing the aiming marker, panning (which moves the marker while it
/// is open), faster and slower, and following the front. Nothing but pause works while paused, and nothing at all
/// while the options are open. Escape stays the manager's back key.
/// </summary>
public sealed class BattleKeys : Component
{
    // Set in the scene.
    public Button? pauseButton;
    public Button? continueButton;
    public Button? moveOrderButton;
    public Button? stopOrderButton;
    public Button? fireButton;
    public Button? binocularsLeftButton;
    public Button? binocularsRightButton;
    public Button? jumpLeftButton;
    public Button? jumpRightButton;

    /// <summary>The slot buttons' key badges, slot 1 first.</summary>
    public Text?[] slotBadges = [];

    private KeyBindings bindings = KeyBindings.Default;
    private int seenVersion = -1;

    /// <summary>The bindings in use.</summary>
    public KeyBindings Bindings => bindings;

    protected override void OnStart() => Refresh();

    private void Refresh()
    {
        seenVersion = GameSession.Of(Host).preferencesVersion;
        bindings = KeyBindings.Load(Host.Store, Log.Warning);
        for (var i = 0; i < slotBadges.Length; i++)
        {
            if (slotBadges[i].IsAlive())
            {
                var key = bindings.Get(KeyBindings.SlotAction(i + 1), 0);
                var text = KeyBindings.KeyText(key);
                slotBadges[i]!.Value = text.Length <= 2 ? text : "";
            }
        }
    }

    protected override void OnFrame()
    {
        if (GameSession.Of(Host).preferencesVersion != seenVersion)
        {
            Refresh();
        }

        if (OptionsScreen.IsOpen(Host) || GameManager.instance.OrNone() is not { } manager)
        {
            return;
        }

        var input = Host.Input;
        // Alt with a key is the window's (Alt+Enter: fullscreen), not the battle's.
        if (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt))
        {
            return;
        }

        if (input.AnyKeyDown && Down(input, PlayAction.Pause))
        {
            // One of the two shows: the pause button in play, continue on the pause panel.
            _ = Press(manager, continueButton) || Press(manager, pauseButton);
        }

        if (manager.gameOver || IsShowing(manager.panelPause))
        {
            return;
        }

        if (input.AnyKeyDown)
        {
            PressedThisFrame(manager, input);
        }

        var pan = (Held(input, PlayAction.PanRight) ? 1f : 0f) - (Held(input, PlayAction.PanLeft) ? 1f : 0f);
        if (pan != 0f)
        {
            View?.Pan(pan, Time.UnscaledDeltaTime);
        }
    }

    private void PressedThisFrame(GameManager manager, InputState input)
    {
        for (var slot = 1; slot <= SlotBar.Count; slot++)
        {
            if (Down(input, KeyBindings.SlotAction(slot)))
            {
                manager.PressSlot(slot);
            }
        }

        if (Down(input, PlayAction.SelectUnit))
        {
            manager.SelectNextUnit();
        }

        PressOn(manager, input, PlayAction.MoveOrder, moveOrderButton);
        PressOn(manager, input, PlayAction.StopOrder, stopOrderButton);
        PressOn(manager, input, PlayAction.Fire, fireButton);
        PressOn(manager, input, PlayAction.BinocularsLeft, binocularsLeftButton);
        PressOn(manager, input, PlayAction.BinocularsRight, binocularsRightButton);
        PressOn(manager, input, PlayAction.JumpLeft, jumpLeftButton);
        PressOn(manager, input, PlayAction.JumpRight, jumpRightButton);
        if (Down(input, PlayAction.CancelAim) && CreateManagerScript.instance.OrNone() is { } spawner && spawner.target.IsAlive() && spawner.target.ActiveSelf)
        {
            spawner.HideTarget();
        }

        if (Down(input, PlayAction.Faster))
        {
            manager.FasterGame();
        }

        if (Down(input, PlayAction.Slower))
        {
            manager.SlowerGame();
        }

        if (Down(input, PlayAction.FollowFront))
        {
            View?.ToggleFollowFront();
        }
    }

    private FrontFollow? View => Host.Rendering.MainCamera?.SceneObject.GetComponent<FrontFollow>();

    private void PressOn(GameManager manager, InputState input, PlayAction action, Button? button)
    {
        if (Down(input, action))
        {
            _ = Press(manager, button);
        }
    }

    private static bool Press(GameManager manager, Button? button) =>
        button.IsAlive() && button.SceneObject.ActiveInHierarchy && manager.SlotBar.Press(button);

    private bool Down(InputState input, PlayAction action) => bindings.WentDown(input, action);

    private bool Held(InputState input, PlayAction action) => bindings.IsHeld(input, action);

    private static bool IsShowing(SceneObject? panel) => panel.IsAlive() && panel.ActiveSelf;
}
