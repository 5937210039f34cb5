namespace Tervalor.Game;

public partial class GameManager
{
    /// <summary>The battle's kills by side, counted by category at the result.</summary>
    public KillTally Kills { get; } = new();

    /// <summary>Enemy units the player has destroyed, by name.</summary>
    public List<string> destroyedUnitsLeft
    {
        get => Kills.ByPlayer;
        set => Kills.ByPlayer = value;
    }

    /// <summary>Player units the enemy has destroyed, by name.</summary>
    public List<string> destroyedUnitsRight
    {
        get => Kills.ByEnemy;
        set => Kills.ByEnemy = value;
    }

    // The result's counters, by the names the result panel and the rewards read them.
    public int destoyedSoldierLeft => Kills.PlayerCount(KillCategory.Soldier);

    public int destoyedVehiclesLeft => Kills.PlayerCount(KillCategory.Vehicle);

    public int destoyedLightArmoredLeft => Kills.PlayerCount(KillCategory.LightArmoured);

    public int destoyedHeavyArmoredLeft => Kills.PlayerCount(KillCategory.HeavyArmoured);

    public int destoyedAircraftsLeft => Kills.PlayerCount(KillCategory.Aircraft);

    public int destoyedBallisticsLeft => Kills.PlayerCount(KillCategory.Ballistics);

    public int destoyedSoldierRight => Kills.EnemyCount(KillCategory.Soldier);

    public int destoyedVehiclesRight => Kills.EnemyCount(KillCategory.Vehicle);

    public int destoyedLightArmoredRight => Kills.EnemyCount(KillCategory.LightArmoured);

    public int destoyedHeavyArmoredRight => Kills.EnemyCount(KillCategory.HeavyArmoured);

    public int destoyedAircraftsRight => Kills.EnemyCount(KillCategory.Aircraft);

    public int destoyedBallisticsRight => Kills.EnemyCount(KillCategory.Ballistics);

    /// <summary>Records a destroyed unit by its side: an enemy's ("right") counts for the player, a player's
    /// ("left") for the enemy. Names are kept whole, "(Clone)" included; the result panel sorts them later.</summary>
    public void AddDestroyerUnit(string unitName, string unitTag)
    {
        if (!Kills.Record(unitName, unitTag))
        {
            Log.Warning(unitName + ": Destroyed Unit Tag bulunamadı!");
        }
    }
}
