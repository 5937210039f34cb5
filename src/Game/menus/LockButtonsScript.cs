using System.Globalization;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The rank locks over loadout slots 2 to 10, the scene objects "Button2" … "Button10": slot k opens at rank k, so
/// at rank r the locks "Button2" … "Button" + r go away. A rank outside 1 … 9 opens every slot.
/// </summary>
public sealed class LockButtonsScript : Component
{
    public const string LockPrefix = "Button";

    /// <summary>The name of the lock over slot <paramref name="slot"/> (2 … 10).</summary>
    public static string LockName(int slot) => LockPrefix + slot.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        var rank = Host.Store.GetInt(PersistentKeys.PlayerRank);
        var upTo = rank switch
        {
            1 => 1,
            >= 2 and <= 9 => rank,
            _ => PersistentKeys.SlotCount,
        };
        for (var slot = 2; slot <= upTo; slot++)
            Host.Find(LockName(slot))?.SetActive(false);
    }
}
