namespace Tervalor.Game;

/// <summary>
/// The orders a unit takes by message ("MoveOrder", "StopOrder") from the battle screen's buttons and from the
/// bases it reaches. Senders name them through this interface, so a rename breaks the build, not the battle.
/// </summary>
public interface IUnitOrders
{
    void MoveOrder();

    void StopOrder();
}

/// <summary>A unit that its health bar tells to die ("Die") when its health runs out.</summary>
public interface IMortalUnit
{
    void Die();
}
