using System.Collections.ObjectModel;
using System.Globalization;

namespace Tervalor.Game;

/// <summary>A unit code and the mission from which the enemy may field it.</summary>
public readonly record struct EnemyUnlock(int Mission, string UnitCode);

/// <summary>
/// What the enemy may field: the mission unlock tables and the world-war hand-over of the player's own loadout.
/// Readonly data, usable without a scene. Codes are unit codes ("5-2" is "Tank_Type2").
/// </summary>
public static class EnemyArmyTables
{
    /// <summary>Soldier codes by unlock mission. The second soldier type never fights for the mission enemy.</summary>
    public static IReadOnlyList<EnemyUnlock> SoldierUnlocks { get; } = Table(
        (1, "1-1"), (4, "1-3"), (7, "1-4"), (10, "1-5"), (15, "1-6"));

    /// <summary>Support codes by unlock mission, in the order they join the list. No drone for the mission enemy.</summary>
    public static IReadOnlyList<EnemyUnlock> SupportUnlocks { get; } = Table(
        (9, "2-1"), (13, "2-2"), (17, "3-1"), (20, "2-3"), (23, "2-4"), (25, "4-1"), (27, "2-5"), (30, "3-2"),
        (33, "3-3"), (36, "3-4"), (38, "5-1"), (40, "3-5"), (43, "4-2"), (46, "4-3"), (49, "4-4"), (51, "6-1"),
        (53, "4-5"), (56, "5-2"), (59, "5-3"), (62, "5-4"), (64, "7-1"), (66, "5-5"), (69, "6-2"), (72, "6-3"),
        (75, "6-4"), (77, "8-1"), (79, "6-5"), (82, "7-2"), (85, "7-3"), (88, "8-2"), (90, "7-4"), (93, "8-3"),
        (95, "7-5"), (98, "8-4"), (100, "8-5"));

    /// <summary>Separator of the world-war army text: the player's ten slot values joined by it.</summary>
    public const char OwnerDataSeparator = ',';

    /// <summary>Soldier codes open at mission <paramref name="mission"/>, in table order.</summary>
    public static List<string> SoldiersFor(int mission) => Unlocked(SoldierUnlocks, mission);

    /// <summary>Support codes open at mission <paramref name="mission"/>, in table order.</summary>
    public static List<string> SupportsFor(int mission) => Unlocked(SupportUnlocks, mission);

    /// <summary>
    /// Appends the unit codes of a world-war army text (identifiers separated by ","): soldier identifiers to
    /// <paramref name="soldiers"/>, every other family to <paramref name="supports"/>. Empty pieces and pieces
    /// that are not exactly an identifier are skipped; a type named twice is added twice.
    /// </summary>
    public static void ReadOwnerData(string? ownerData, List<string> soldiers, List<string> supports)
    {
        ArgumentNullException.ThrowIfNull(soldiers);
        ArgumentNullException.ThrowIfNull(supports);
        if (string.IsNullOrEmpty(ownerData))
        {
            return;
        }

        foreach (var piece in ownerData.Split(OwnerDataSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (UnitCatalogue.Find(piece) is not { } type)
            {
                continue;
            }

            (type.Family == UnitCatalogue.Soldier ? soldiers : supports).Add(type.UnitCode);
        }
    }

    /// <summary>
    /// The family code before the "-" of a unit code and the type number after it; a part that is not a whole
    /// number reads 0 (the caller decides what a bad type means).
    /// </summary>
    public static (int Family, int Type) SplitCode(string? unitCode)
    {
        if (string.IsNullOrEmpty(unitCode))
        {
            return (0, 0);
        }

        var cut = unitCode.IndexOf('-', StringComparison.Ordinal);
        var family = cut < 0 ? unitCode : unitCode[..cut];
        var type = cut < 0 ? "" : unitCode[(cut + 1)..];
        return (Whole(family), Whole(type));
    }

    private static int Whole(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static List<string> Unlocked(IReadOnlyList<EnemyUnlock> table, int mission)
    {
        var codes = new List<string>(table.Count);
        foreach (var unlock in table)
        {
            if (unlock.Mission <= mission)
            {
                codes.Add(unlock.UnitCode);
            }
        }

        return codes;
    }

    private static ReadOnlyCollection<EnemyUnlock> Table(params (int Mission, string Code)[] rows) =>
        Array.AsReadOnly(rows.Select(r => new EnemyUnlock(r.Mission, r.Code)).ToArray());
}
