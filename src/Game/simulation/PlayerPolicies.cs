using System.Collections.ObjectModel;
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// How a scripted player plays a career of missions: the loadout it takes into a battle from what it owns by
/// then, and the player that presses the buttons in it. Policies are stateless; each battle gets its own player.
/// </summary>
public abstract class PlayerPolicy
{
    public abstract string Name { get; }

    /// <summary>One line for the help text and the report.</summary>
    public abstract string Description { get; }

    /// <summary>The loadout for a battle: owned types only, at most as many as the rank allows, at least one.</summary>
    public abstract IReadOnlyList<string> Loadout(PlayerProgress progress);

    public abstract IBattlePlayer CreatePlayer();

    public static PlayerPolicy Idle { get; } = new IdlePolicy();

    public static PlayerPolicy SoldiersOnly { get; } = new SoldiersOnlyPolicy();

    public static PlayerPolicy Balanced { get; } = new BalancedPolicy();

    public static IReadOnlyList<PlayerPolicy> All { get; } = new ReadOnlyCollection<PlayerPolicy>([Idle, SoldiersOnly, Balanced]);

    /// <summary>The policy of that name ("idle", "soldiers-only", "balanced"), or null.</summary>
    public static PlayerPolicy? Named(string? name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The owned soldier types, the strongest (the later ones) first.</summary>
    protected static IEnumerable<string> SoldiersByStrength(PlayerProgress progress) =>
        progress.Owned.Select(UnitCatalogue.Find).OfType<UnitType>()
            .Where(t => t.Family == UnitCatalogue.Soldier)
            .OrderByDescending(t => t.Number)
            .Select(t => t.Identifier);

    protected static IReadOnlyList<string> Fit(IEnumerable<string> ranked, PlayerProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        var slots = Math.Clamp(progress.Rank, 1, PersistentKeys.SlotCount);
        var loadout = ranked.Distinct(StringComparer.Ordinal).Take(slots).ToArray();
        return loadout.Length > 0 ? loadout : [TutorialSteps.TroopToTake];
    }
}

/// <summary>Deploys nothing: how long the enemy takes to win on its own.</summary>
public sealed class IdlePolicy : PlayerPolicy
{
    public override string Name => "idle";

    public override string Description => "deploys nothing";

    public override IReadOnlyList<string> Loadout(PlayerProgress progress) => Fit(SoldiersByStrength(progress), progress);

    public override IBattlePlayer CreatePlayer() => new IdlePlayer();

    private sealed class IdlePlayer : IBattlePlayer
    {
        public void Look(BattleSeat seat)
        {
        }
    }
}

/// <summary>Fields the owned soldier types alone, spending power as the balanced player does.</summary>
public sealed class SoldiersOnlyPolicy : PlayerPolicy
{
    public override string Name => "soldiers-only";

    public override string Description => "the owned soldier types only, the strongest first, as many as the rank allows";

    public override IReadOnlyList<string> Loadout(PlayerProgress progress) => Fit(SoldiersByStrength(progress), progress);

    public override IBattlePlayer CreatePlayer() => new SensiblePlayer();
}

/// <summary>
/// The loadout a player owns at the mission: the strongest soldier first, then the strongest owned type of each
/// other family (tanks, panzers, carriers, helicopters, aircraft, missile launchers, cannons, the drone), then
/// more soldiers, as many as the rank allows; played by the <see cref="SensiblePlayer"/>.
/// </summary>
public sealed class BalancedPolicy : PlayerPolicy
{
    /// <summary>The order in which the families take the slots after the first soldier.</summary>
    public static IReadOnlyList<UnitFamily> FamilyOrder { get; } = new ReadOnlyCollection<UnitFamily>(
    [
        UnitCatalogue.Tank, UnitCatalogue.Panzer, UnitCatalogue.Vehicle, UnitCatalogue.Helicopter, UnitCatalogue.Aircraft,
        UnitCatalogue.Ballistics, UnitCatalogue.Cannon, UnitCatalogue.Drone,
    ]);

    public override string Name => "balanced";

    public override string Description => "the loadout owned at the mission: the strongest soldier, then the strongest type of each other family, as many as the rank allows";

    public override IReadOnlyList<string> Loadout(PlayerProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        var owned = progress.Owned.Select(UnitCatalogue.Find).OfType<UnitType>().ToList();
        var soldiers = SoldiersByStrength(progress).ToList();
        var ranked = new List<string>();
        if (soldiers.Count > 0)
            ranked.Add(soldiers[0]);
        foreach (var family in FamilyOrder)
        {
            if (owned.Where(t => t.Family == family).MaxBy(t => t.Number) is { } best)
                ranked.Add(best.Identifier);
        }

        ranked.AddRange(soldiers.Skip(1));
        return Fit(ranked, progress);
    }

    public override IBattlePlayer CreatePlayer() => new SensiblePlayer();
}

/// <summary>
/// Spends power as a sensible player does. Each look it sends held units on and, with the power for a unit,
/// deploys the most valuable slot that is ready: machines before soldiers, stronger types first. Strikes placed
/// with the aiming marker (cannons, aircraft, missile launchers, the drone) go where the most enemy units stand
/// with none of the player's close by, and wait while there is no such place. With a machine about to be ready
/// and little power it keeps the power for the machine, unless the enemy is close to the player's base.
/// </summary>
public sealed class SensiblePlayer : IBattlePlayer
{
    /// <summary>Units within this x distance of a strike's aim count as hit by it.</summary>
    public const float StrikeReach = 4f;

    /// <summary>Enemy units this close (x) to the player's home make every ready slot welcome.</summary>
    public const float ThreatDistance = 30f;

    /// <summary>Below this power a soldier waits for a machine that is ready within <see cref="SaveFor"/> seconds.</summary>
    public const float SaveBelow = 2f * PowerScript.Cost;

    public const float SaveFor = 4.5f;

    private readonly List<SceneObject> enemies = [];
    private readonly List<SceneObject> own = [];

    /// <summary>How much a type is worth a deployment: the family first, the type number after.</summary>
    public static int Value(UnitType type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var family = type.Family;
        var rank = family == UnitCatalogue.Tank ? 9
            : family == UnitCatalogue.Panzer ? 8
            : family == UnitCatalogue.Ballistics ? 7
            : family == UnitCatalogue.Aircraft ? 6
            : family == UnitCatalogue.Helicopter ? 5
            : family == UnitCatalogue.Vehicle ? 4
            : family == UnitCatalogue.Cannon ? 3
            : family == UnitCatalogue.Drone ? 2
            : 1;
        return (rank * 10) + type.Number;
    }

    public void Look(BattleSeat seat)
    {
        ArgumentNullException.ThrowIfNull(seat);
        seat.AdvanceHeldUnits();
        if (!seat.CanPay)
            return;

        seat.EnemyUnits(enemies);
        seat.PlayerUnits(own);
        var aim = StrikePoint();
        var home = seat.PlayerHome.X;
        var threat = enemies.Any(e => OnGround(e) && e.Transform.Position.X - home < ThreatDistance);

        var best = 0;
        var bestValue = int.MinValue;
        var waitingMachine = false;
        for (var slot = 1; slot <= seat.Loadout.Count; slot++)
        {
            if (seat.TypeIn(slot) is not { } type)
                continue;
            var aimed = type.Family.Press == SlotPress.AimFirst;
            if (!seat.IsReady(slot))
            {
                if (type.Family != UnitCatalogue.Soldier && !aimed && seat.CooldownLeft(slot) <= SaveFor)
                    waitingMachine = true;
                continue;
            }

            if (aimed && aim == null)
                continue;
            var value = Value(type);
            if (value > bestValue)
            {
                best = slot;
                bestValue = value;
            }
        }

        if (best == 0)
            return;
        var chosen = seat.TypeIn(best)!;
        if (chosen.Family == UnitCatalogue.Soldier && waitingMachine && !threat && seat.Power is { } power && power < SaveBelow)
            return;

        seat.Deploy(best, aim);
    }

    // The enemy unit on the ground with the most enemies and the fewest of the player's units around it; none
    // when every place would hit the player's own units as much as the enemy's.
    private Vector2? StrikePoint()
    {
        Vector2? bestAt = null;
        var bestScore = 0;
        foreach (var target in enemies)
        {
            if (!OnGround(target))
                continue;
            var x = target.Transform.Position.X;
            var score = 0;
            foreach (var e in enemies)
            {
                if (OnGround(e) && MathF.Abs(e.Transform.Position.X - x) <= StrikeReach)
                    score++;
            }

            foreach (var u in own)
            {
                if (OnGround(u) && MathF.Abs(u.Transform.Position.X - x) <= StrikeReach)
                    score -= 2;
            }

            if (score > bestScore)
            {
                bestScore = score;
                bestAt = new Vector2(x, target.Transform.Position.Y);
            }
        }

        return bestAt;
    }

    // Below the horizon: on the ground rather than in the air, as the battle's target search counts it.
    private static bool OnGround(SceneObject unit) => unit.Transform.Position.Y < 0f;
}
