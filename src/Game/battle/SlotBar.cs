using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>What one slot of the bar holds and shows: its unit type's binding and picture, and its tints.</summary>
/// <param name="Slot">1 … 10.</param>
/// <param name="Binding">What a press asks of the spawner; null for a text that names no type.</param>
/// <param name="PicturePath">The picture under its "ImageSquare".</param>
/// <param name="Veiled">An empty slot after the first: its button is greyed.</param>
public sealed record SlotPlan(int Slot, string Identifier, SlotBinding? Binding, string PicturePath, bool Veiled)
{
    /// <summary>A slot that names no type: its picture is tinted grey and a press does nothing.</summary>
    public bool NamesNoType => Binding == null;
}

/// <summary>
/// The battle's slot bar: the ten slots worked out from the stored loadout, bound to their buttons, and the presses
/// of its buttons. The plan is plain data (<see cref="Plan"/>); binding puts it on the buttons the scene gives.
/// </summary>
public sealed class SlotBar(Host host)
{
    public const int Count = PersistentKeys.SlotCount;

    /// <summary>The grey of a slot's picture that names no type.</summary>
    public static Color UnknownTint { get; } = GameManager.HexToColor(UnitCatalogue.UnknownSlotTint);

    /// <summary>The grey of the button of an empty slot after the first.</summary>
    public static Color EmptyTint { get; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The plan of each slot from the loadout ("Slot1" onward; missing entries are empty).</summary>
    public static IReadOnlyList<SlotPlan> Plan(IReadOnlyList<string?> loadout)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        var plans = new SlotPlan[Count];
        for (var i = 0; i < Count; i++)
        {
            plans[i] = PlanOf(i + 1, i < loadout.Count ? loadout[i] : null);
        }

        return plans;
    }

    /// <summary>The plan of slot <paramref name="slot"/> holding <paramref name="identifier"/>.</summary>
    public static SlotPlan PlanOf(int slot, string? identifier)
    {
        var picture = UnitCatalogue.PicturePathOf(identifier);
        return new SlotPlan(slot, identifier ?? "", UnitCatalogue.BindingOf(identifier), picture,
            slot > 1 && picture == UnitCatalogue.EmptyPicturePath);
    }

    /// <summary>The loadout as stored ("Slot1" … "Slot10").</summary>
    public static string[] StoredLoadout(Engine.Store.KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return [.. PersistentKeys.Slots.Select(store.GetString)];
    }

    /// <summary>Binds each button to its slot's plan: its press, its picture and its tints.</summary>
    public void Bind(IReadOnlyList<Button?> buttons, IReadOnlyList<SlotPlan> plans)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        ArgumentNullException.ThrowIfNull(plans);
        for (var i = 0; i < Math.Min(buttons.Count, plans.Count); i++)
        {
            var button = buttons[i];
            var plan = plans[i];
            BindPress(button, plan);
            if (SquareOf(button) is { } square)
            {
                square.Sprite = host.Resources.LoadSprite(plan.PicturePath);
            }

            if (plan.Veiled && button.IsAlive() && button.Image is { } image)
            {
                image.Color = EmptyTint;
            }
        }
    }

    /// <summary>A press of a type's slot asks the spawner (the object tagged "CreateManager", looked up at the
    /// press, since it may be built after the bar); a slot that names no type gets the grey picture instead.</summary>
    public void BindPress(Button? button, SlotPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        if (!button.IsAlive())
        {
            return;
        }

        if (plan.Binding is not { } binding)
        {
            if (SquareOf(button) is { } square)
            {
                square.Color = UnknownTint;
            }

            return;
        }

        button.OnClick.AddListener(SceneMessage.ToTagged(host, Tags.CreateManager, binding.Operation, binding.Argument).Send);
    }

    /// <summary>Presses a slot's button as a click would: it becomes the selected element (the spawner's cooldown
    /// gate reads it) and its click actions run. False when it cannot be pressed.</summary>
    public bool Press(Button? button)
    {
        if (!button.IsAlive() || !button.IsInteractable())
        {
            return false;
        }

        host.UI.Events.SetSelected(button.SceneObject);
        button.OnClick.Invoke(host.Log);
        return true;
    }

    private static Image? SquareOf(Button? button) =>
        button.IsAlive() ? button.SceneObject.FindChild(GameManager.ImageSquareName)?.GetComponent<Image>() : null;
}
