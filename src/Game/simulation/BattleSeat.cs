using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// A scripted player: every look (half a game second apart by default) it sees the battle through its
/// <see cref="BattleSeat"/> and presses what a player would.
/// </summary>
public interface IBattlePlayer
{
    void Look(BattleSeat seat);
}

/// <summary>
/// The player's seat at a simulated battle: what a player sees (power, the slots and their cooldowns, both sides'
/// units) and the buttons a player presses (the slots, the aiming marker's fire button, the bases' advance
/// buttons). It notes every deployment the player paid for, by family.
/// </summary>
public sealed class BattleSeat
{
    /// <summary>How far short of the enemy's base the marker goes while the enemy fields nobody.</summary>
    public const float MarkerShortOfBase = 10f;

    private readonly GameManager manager;
    private readonly Dictionary<UnitFamily, int> deployments = [];
    private readonly List<SceneObject> scan = [];

    internal BattleSeat(Host host, GameManager manager, IReadOnlyList<string> loadout)
    {
        Host = host;
        this.manager = manager;
        Loadout = loadout;
    }

    public Host Host { get; }

    /// <summary>The slots' unit types, slot 1 first.</summary>
    public IReadOnlyList<string> Loadout { get; }

    /// <summary>The player's power, or null in a scene without the power meter (every press is then tried).</summary>
    public float? Power => PowerScript.instance.OrNone()?.leftCount;

    /// <summary>Power paid so far.</summary>
    public float PowerSpent => PowerScript.instance.OrNone()?.leftSpent ?? 0f;

    /// <summary>Whether the player has the power one deployment costs.</summary>
    public bool CanPay => Power is not { } p || p >= PowerScript.Cost;

    /// <summary>Deployments the player paid for, by family (the carriers' drops are not the player's).</summary>
    public IReadOnlyDictionary<UnitFamily, int> Deployments => deployments;

    /// <summary>The game time of the battle so far.</summary>
    public float BattleTime => manager.elapsedTime;

    /// <summary>The unit type in slot <paramref name="slot"/> (1 … 10), or null for an empty slot.</summary>
    public UnitType? TypeIn(int slot) =>
        slot >= 1 && slot <= Loadout.Count ? UnitCatalogue.Find(Loadout[slot - 1]) : null;

    /// <summary>Whether slot <paramref name="slot"/> can be pressed and its cooldown is over.</summary>
    public bool IsReady(int slot) =>
        SlotButton(slot) is { } button && button.IsInteractable() && FillButtonScript.IsReady(button);

    /// <summary>Game seconds until slot <paramref name="slot"/> is ready, as its fill shows (0 when ready).</summary>
    public float CooldownLeft(int slot)
    {
        if (SlotButton(slot)?.Image is not { } image || TypeIn(slot) is not { } type)
            return 0f;
        return Math.Max(0f, 1f - image.FillAmount) * type.Cooldown;
    }

    /// <summary>Presses slot <paramref name="slot"/> as a click would; true when the player paid for a unit (a slot
    /// that aims first only opens the marker).</summary>
    public bool Press(int slot)
    {
        var before = PowerSpent;
        manager.PressSlot(slot);
        return Paid(TypeIn(slot), before);
    }

    /// <summary>
    /// Deploys the unit of slot <paramref name="slot"/>: a press, and for the families that aim first the marker
    /// put on <paramref name="aim"/> (by default <see cref="DefaultAim"/>) and its fire button pressed. True when
    /// the player paid for a unit.
    /// </summary>
    public bool Deploy(int slot, Vector2? aim = null)
    {
        var before = PowerSpent;
        if (Press(slot))
            return true;
        if (TypeIn(slot)?.Family.Press == SlotPress.AimFirst)
            FireMarker(aim);
        return PowerSpent > before;
    }

    /// <summary>
    /// If the aiming marker is open, puts it on <paramref name="aim"/> (by default <see cref="DefaultAim"/>) and
    /// presses the fire button, as a player drags and fires. True when it fired.
    /// </summary>
    public bool FireMarker(Vector2? aim = null)
    {
        var spawner = CreateManagerScript.instance.OrNone();
        if (spawner?.target is not { } marker || !marker.IsAlive() || !marker.ActiveSelf
            || spawner.buttonFire.OrNone()?.GetComponent<Button>() is not { } fire || !fire.IsInteractable())
        {
            return false;
        }

        var at = aim ?? DefaultAim;
        marker.Transform.Position = new Vector3(at.X, at.Y, marker.Transform.Position.Z);
        var type = marker.GetComponent<TargetScript>() is { } t ? UnitCatalogue.FromAimCode(t.createType) : null;
        var before = PowerSpent;
        fire.OnClick.Invoke(Host.Log);
        Paid(type, before);
        return true;
    }

    /// <summary>The enemy's current front-line target, or short of the enemy's base while the enemy has nobody.</summary>
    public Vector2 DefaultAim
    {
        get
        {
            if (manager.RightTarget.OrNone() is { } front)
                return new Vector2(front.Transform.Position.X, front.Transform.Position.Y);
            var home = EnemyHome;
            return new Vector2(home.X - MarkerShortOfBase, home.Y);
        }
    }

    /// <summary>Where the enemy's units are made (its home base).</summary>
    public Vector2 EnemyHome => CreateManagerScript.instance.OrNone() is { } s ? new Vector2(s.lastmappos.X, s.lastmappos.Y) : Vector2.Zero;

    /// <summary>Where the player's units are made (the player's home base).</summary>
    public Vector2 PlayerHome => CreateManagerScript.instance.OrNone() is { } s ? new Vector2(s.firstmappos.X, s.firstmappos.Y) : Vector2.Zero;

    /// <summary>The enemy's front-line target (the enemy unit nearest the player), or null while it has nobody there.</summary>
    public SceneObject? EnemyFront => manager.RightTarget.OrNone();

    /// <summary>The player's front-line unit (the one farthest forward), or null.</summary>
    public SceneObject? PlayerFront => manager.LeftTarget.OrNone();

    /// <summary>The enemy's units on the field into <paramref name="into"/> (cleared first).</summary>
    public void EnemyUnits(List<SceneObject> into) => Units(Sides.Right, into);

    /// <summary>The player's units on the field into <paramref name="into"/> (cleared first).</summary>
    public void PlayerUnits(List<SceneObject> into) => Units(Sides.Left, into);

    /// <summary>Presses the advance button of every base where the player's units are held, so they walk on.</summary>
    public void AdvanceHeldUnits()
    {
        scan.Clear();
        Host.FindAllWithTag(Tags.BasePref, scan);
        foreach (var obj in scan)
        {
            var b = obj.FindChild(BaseScript.PlayStopCanvasName)?.FindChild(BaseScript.PlayStopButtonName)?.GetComponent<PlayStopScript>();
            if (b == null)
                continue;

            if (!b.isOpen && b.button is { } button && button.IsAlive() && button.SceneObject.ActiveInHierarchy && button.IsInteractable())
                button.OnClick.Invoke(Host.Log);
        }
    }

    private void Units(string side, List<SceneObject> into)
    {
        into.Clear();
        Host.FindAllWithTag(side, scan);
        foreach (var unit in scan)
        {
            if (UnitCatalogue.FamilyOfObjectName(unit.Name) != null)
                into.Add(unit);
        }
    }

    private Button? SlotButton(int slot)
    {
        var buttons = manager.SlotButtons;
        return slot >= 1 && slot <= buttons.Length && buttons[slot - 1] is { } b && b.IsAlive() ? b : null;
    }

    private bool Paid(UnitType? type, float before)
    {
        if (PowerSpent <= before || type == null)
            return false;
        deployments[type.Family] = deployments.GetValueOrDefault(type.Family) + 1;
        return true;
    }
}

/// <summary>
/// The simple scripted player of a single simulated battle: one slot press per look, round the filled slots, once
/// it has the power a unit costs (a press without it would only start the slot's cooldown; a slot still cooling
/// down turns the press away and the next look tries the next), the marker fired at the enemy's front, and every
/// base it holds set to advance.
/// </summary>
public sealed class RoundRobinPlayer : IBattlePlayer
{
    private int nextSlot;

    public void Look(BattleSeat seat)
    {
        ArgumentNullException.ThrowIfNull(seat);
        if (seat.CanPay)
        {
            var slot = (nextSlot % seat.Loadout.Count) + 1;
            nextSlot++;
            // Pressed and fired as two steps: a marker left open by an earlier press is fired too.
            seat.Press(slot);
            seat.FireMarker();
        }

        seat.AdvanceHeldUnits();
    }
}
