using Tervalor.Engine.Store;

namespace Tervalor.Game;

/// <summary>
/// The new player's walk through the menus, kept in "TutorialStep": open the profile, save a name, save a country
/// (all three in the main menu), take <see cref="TroopToTake"/> in the troops screen, put it into the loadout, and
/// go from the main menu to the missions. Every screen that finishes a step calls <see cref="Complete"/> with the
/// step it finishes, so a step is never skipped and never counted twice; a screen shows its hint while
/// <see cref="IsAt"/> its step.
/// </summary>
public static class TutorialSteps
{
    public const int OpenProfile = 0;
    public const int SaveName = 1;
    public const int SaveCountry = 2;

    /// <summary>Finished in the troops screen by taking <see cref="TroopToTake"/>.</summary>
    public const int TakeTroop = 3;

    /// <summary>Finished in the loadout by adding <see cref="TroopToTake"/>; only soldier types go in meanwhile.</summary>
    public const int AddToTeam = 4;

    /// <summary>Finished by the main menu's mission button.</summary>
    public const int GoToMissions = 5;

    /// <summary>From here on (and for any negative value) the tutorial is over.</summary>
    public const int Finished = 6;

    /// <summary>The unit type the tutorial has the player take and put into the loadout.</summary>
    public const string TroopToTake = "Soldier_Type2";

    /// <summary>The name the screens show for <see cref="TroopToTake"/>.</summary>
    public static string TroopName => TroopItems.DisplayNameOf(TroopToTake);

    /// <summary>Hint of the troops screen while <see cref="TakeTroop"/> is open.</summary>
    public static string TakeTroopHint => $"TUTORIAL: select the {TroopName} and press TAKE";

    /// <summary>Hint of the loadout while <see cref="AddToTeam"/> is open.</summary>
    public static string AddToTeamHint => $"TUTORIAL: add the {TroopName} to your team";

    /// <summary>The stored step.</summary>
    public static int Current(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(PersistentKeys.TutorialStep);
    }

    /// <summary>True while the tutorial waits for <paramref name="step"/>.</summary>
    public static bool IsAt(KeyValueStore store, int step) => Current(store) == step;

    /// <summary>True while any step is open (0 to 5).</summary>
    public static bool IsRunning(KeyValueStore store) => Current(store) is >= OpenProfile and < Finished;

    /// <summary>
    /// Finishes <paramref name="step"/>: when the tutorial stands at it, "TutorialStep" goes one up and the answer is
    /// true; at any other step nothing changes.
    /// </summary>
    public static bool Complete(KeyValueStore store, int step)
    {
        if (!IsAt(store, step))
        {
            return false;
        }

        store.SetInt(PersistentKeys.TutorialStep, step + 1);
        return true;
    }
}
