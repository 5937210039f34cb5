namespace Tervalor.Game;

/// <summary>
/// What a player has when a mission starts: the rank (also the number of slots the loadout may fill), the
/// experience inside it and the highest open mission ("LastLevel"), from which the troops screen tells which unit
/// types may be taken. A career starts <see cref="Fresh"/> and moves on with <see cref="After"/>.
/// </summary>
public sealed record PlayerProgress(int Rank, int Exp, int LastLevel)
{
    /// <summary>A new player: rank 1, no experience, mission 1 open.</summary>
    public static PlayerProgress Fresh { get; } = new(1, 0, 1);

    /// <summary>
    /// The unit types the player owns: every item the troops screen shows as free to take at this
    /// <see cref="LastLevel"/> (its mission won, and the first soldier from the start), taken as soon as it is,
    /// and the drone, given for rating the game. Machines whose mission is still to come could be taken early
    /// too, but the screen marks them locked and a player following it waits.
    /// </summary>
    public IReadOnlyList<string> Owned => OwnedAt(LastLevel);

    /// <summary>The unit types a player owns once "LastLevel" is <paramref name="lastLevel"/>, in the troops
    /// screen's order.</summary>
    public static IReadOnlyList<string> OwnedAt(int lastLevel) =>
    [
        .. TroopItems.Units
            .Where(i => i.ItemName == ItemButtonScript.DroneType
                || ItemButtonScript.StatusFor(i.ItemName, i.Label, lastLevel, taken: false) == ItemButtonScript.ButtonStatus.Unlocked)
            .Select(i => i.ItemName),
    ];

    /// <summary>
    /// The progress for a first try at mission <paramref name="mission"/>: it is the highest open mission then.
    /// </summary>
    public PlayerProgress AtMission(int mission) => this with { LastLevel = mission };

    /// <summary>
    /// The progress after a battle of <paramref name="mission"/>: the rank and experience the battle's store holds
    /// once the player has claimed the experience, and the next mission open. A lost mission is taken as won at a
    /// later try whose experience is not counted, so a career goes on through all the missions.
    /// </summary>
    public static PlayerProgress After(SimulationResult result, int mission)
    {
        ArgumentNullException.ThrowIfNull(result);
        var (rank, exp, _) = result.StoredProgress;
        return new PlayerProgress(Math.Clamp(rank, 1, GameSettings.MaxRank), Math.Max(0, exp), Math.Min(mission + 1, GameManager.AllMissionsWon));
    }
}
