using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>The hit strength of a small-arms bullet, read (and lowered) by the soldier it touches.</summary>
public sealed class BulletSettings : Component
{
    public int bullet_power = 10;
}
