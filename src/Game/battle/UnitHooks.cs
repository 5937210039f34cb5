namespace Tervalor.Game;

/// <summary>
/// A unit component whose forward speed has a sign: the spawner negates it when it mirrors a machine for the
/// enemy's side (wheel motor speeds of carriers and tanks, the flight speed of helicopters and aircraft).
/// </summary>
public interface IMirroredSpeed
{
    void NegateSpeed();
}

/// <summary>The aiming marker as the spawner drives it: which unit firing at it creates (an aim code; 0 idle).</summary>
public interface IAimingMarker
{
    int CreateType { get; set; }
}
