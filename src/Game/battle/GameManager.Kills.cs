namespace Tervalor.Game;

public partial class GameManager
{
    /// <summary>Records a destroyed unit by its side: an enemy's ("right") counts for the player, a player's
    /// ("left") for the enemy. Names are kept whole, "(Clone)" included; the result panel sorts them later.</summary>
    public void AddDestroyerUnit(string unitName, string unitTag)
    {
        if (unitTag == Sides.Right)
        {
            destroyedUnitsLeft.Add(unitName);
        }
        else if (unitTag == Sides.Left)
        {
            destroyedUnitsRight.Add(unitName);
        }
        else
        {
            Log.Warning(unitName + ": Destroyed Unit Tag bulunamadı!");
        }
    }
}
