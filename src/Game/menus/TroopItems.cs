using System.Collections.ObjectModel;
using System.Globalization;

namespace Tervalor.Game;

/// <summary>
/// One item of the troops screen: its group (1 … 9) and place in it (1 … 5), the unit type it offers ("" for a
/// place that offers nothing yet), its label ("Mission N" or "Locked") and the name the screens show.
/// </summary>
public sealed record TroopItem(int Group, int Button, string ItemName, string Label, string DisplayName)
{
    public bool HasUnit => ItemName.Length > 0;

    /// <summary>The mission of a "Mission N" label, or null.</summary>
    public int? Mission => ItemButtonScript.MissionOf(Label);
}

/// <summary>
/// The troops screen's 45 items in nine groups of five: soldiers, troop carriers, cannons, panzers, tanks,
/// helicopters, aircraft, missile launchers, and the drone with four places still empty.
/// <para>
/// The labels follow the battle's new-troop marker: an item labelled "Mission N" becomes available once mission N
/// is won, that is when "LastLevel" reaches N + 1, which is one of <see cref="GameManager.NewItemMissions"/>; each
/// of those missions brings exactly one item. They arrive in five waves, one type of every family per wave, the
/// stronger types later: the wave's soldier first, then carriers, cannons, panzers, tanks, helicopters, aircraft
/// and missiles. "Soldier_Type2" is every player's first soldier, and the plain rifleman ("Soldier_Type1") is the
/// enemy's foot soldier, not one the player takes.
/// </para>
/// </summary>
public static class TroopItems
{
    public const int Groups = 9;
    public const int ButtonsPerGroup = 5;
    public const int DroneGroup = 9;

    /// <summary>The group captions, group 1 first.</summary>
    public static IReadOnlyList<string> GroupNames { get; } = new ReadOnlyCollection<string>(
        ["SOLDIERS", "TROOP CARRIERS", "CANNONS", "PANZERS", "TANKS", "HELICOPTERS", "AIRCRAFT", "MISSILES", "DRONE"]);

    // The mission labels of each wave, family by family (soldier, carrier, cannon, panzer, tank, helicopter,
    // aircraft, missile); wave 5 has no soldier.
    private static readonly int[][] Waves =
    [
        [4, 7, 9, 10, 13, 15, 17, 20],
        [23, 25, 27, 30, 33, 36, 38, 40],
        [43, 46, 49, 51, 53, 56, 59, 62],
        [64, 66, 69, 72, 75, 77, 79, 82],
        [0, 85, 88, 90, 93, 95, 98, 99],
    ];

    private static readonly string[] SoldierNames =
        ["RIFLEMAN", "SCOUT", "SNIPER", "COMMANDO", "MACHINE GUNNER", "HEAVY SNIPER"];

    private static readonly string[] FamilyNames =
        ["", "TROOP CARRIER", "CANNON", "PANZER", "TANK", "HELICOPTER", "AIRCRAFT", "LAUNCHER"];

    public static IReadOnlyList<TroopItem> All { get; } = Build();

    /// <summary>The item at group <paramref name="group"/>, place <paramref name="button"/>.</summary>
    public static TroopItem At(int group, int button) => All[((group - 1) * ButtonsPerGroup) + button - 1];

    /// <summary>The items that offer a unit type, in screen order.</summary>
    public static IEnumerable<TroopItem> Units => All.Where(i => i.HasUnit);

    /// <summary>The name the screens show for a unit type ("SNIPER", "TANK 3"); the identifier itself for anything else.</summary>
    public static string DisplayNameOf(string? identifier)
    {
        foreach (var item in All)
        {
            if (item.HasUnit && string.Equals(item.ItemName, identifier, StringComparison.Ordinal))
                return item.DisplayName;
        }
        if (UnitCatalogue.Find(identifier) is { } type && type.Family == UnitCatalogue.Soldier)
            return SoldierNames[Math.Clamp(type.Number - 1, 0, SoldierNames.Length - 1)];
        return identifier ?? "";
    }

    private static ReadOnlyCollection<TroopItem> Build()
    {
        static string Mission(int n) => "Mission " + n.ToString(CultureInfo.InvariantCulture);

        var items = new List<TroopItem>();
        // Group 1: soldiers 2 … 6; the first is everyone's from the start.
        items.Add(new TroopItem(1, 1, "Soldier_Type2", Mission(1), SoldierNames[1]));
        for (var type = 3; type <= 6; type++)
            items.Add(new TroopItem(1, type - 1, "Soldier_Type" + type, Mission(Waves[type - 3][0]), SoldierNames[type - 1]));

        // Groups 2 … 8: the machine families, types 1 … 5.
        var families = UnitCatalogue.Families.Where(f => f != UnitCatalogue.Soldier && f != UnitCatalogue.Drone).ToList();
        for (var f = 0; f < families.Count; f++)
        {
            var family = families[f];
            for (var type = 1; type <= 5; type++)
            {
                var id = family.Word + "_Type" + type;
                var name = FamilyNames[f + 1] + " " + type.ToString(CultureInfo.InvariantCulture);
                items.Add(new TroopItem(f + 2, type, id, Mission(Waves[type - 1][f + 1]), name));
            }
        }

        // Group 9: the drone, given for rating the game; the other places offer nothing yet.
        items.Add(new TroopItem(DroneGroup, 1, "Drone_Type1", ItemButtonScript.LockedLabel, "RECON DRONE"));
        for (var b = 2; b <= ButtonsPerGroup; b++)
            items.Add(new TroopItem(DroneGroup, b, "", ItemButtonScript.LockedLabel, "COMING SOON"));
        return new ReadOnlyCollection<TroopItem>(items);
    }
}
