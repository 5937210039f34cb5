namespace Tervalor.Game;

/// <summary>
/// The battle's record of destroyed units: each side's kills by name as they happen ("(Clone)" included), and at
/// the result their counts by kill category, taken once from the unit catalogue. Plain state, testable on its own.
/// </summary>
public sealed class KillTally
{
    private static readonly int Categories = Enum.GetValues<KillCategory>().Length;

    private readonly int[] player = new int[Categories];
    private readonly int[] enemy = new int[Categories];

    /// <summary>Enemy units the player has destroyed.</summary>
    public List<string> ByPlayer { get; set; } = [];

    /// <summary>Player units the enemy has destroyed.</summary>
    public List<string> ByEnemy { get; set; } = [];

    /// <summary>Whether <see cref="Count"/> has run.</summary>
    public bool IsCounted { get; private set; }

    /// <summary>Notes a destroyed unit by the side its tag names: a "right" unit is the player's kill, a "left" one
    /// the enemy's. False, and nothing noted, for a tag of neither side.</summary>
    public bool Record(string unitName, string? unitTag)
    {
        switch (unitTag)
        {
            case Sides.Right:
                ByPlayer.Add(unitName);
                return true;
            case Sides.Left:
                ByEnemy.Add(unitName);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Counts both sides' kills by category; once per battle, since the result is shown once.</summary>
    public void Count()
    {
        if (IsCounted)
        {
            return;
        }

        IsCounted = true;
        CountInto(ByPlayer, player);
        CountInto(ByEnemy, enemy);
    }

    /// <summary>The player's kills of <paramref name="category"/>; 0 before <see cref="Count"/>.</summary>
    public int PlayerCount(KillCategory category) => player[(int)category];

    /// <summary>The enemy's kills of <paramref name="category"/>; 0 before <see cref="Count"/>.</summary>
    public int EnemyCount(KillCategory category) => enemy[(int)category];

    /// <summary>Unit names by kill category (uncounted kinds included under <see cref="KillCategory.NotCounted"/>).</summary>
    public static IReadOnlyDictionary<KillCategory, int> CountByCategory(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var counts = new int[Categories];
        CountInto(names, counts);
        return Enum.GetValues<KillCategory>().ToDictionary(c => c, c => counts[(int)c]);
    }

    private static void CountInto(IEnumerable<string> names, int[] counts)
    {
        foreach (var name in names)
        {
            counts[(int)UnitCatalogue.CategoryOfObjectName(name)]++;
        }
    }
}
