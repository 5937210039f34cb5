namespace Tervalor.Game;

/// <summary>
/// A base's enemy stop point as the enemy's controller sees it: whether an enemy unit has stopped there since
/// the last release. The stop point's own component answers it and takes the "RunSoldiers" message.
/// </summary>
public interface IEnemyStopPoint
{
    bool RightTouched { get; }

    /// <summary>Sends the units waiting there on.</summary>
    void RunSoldiers();
}
