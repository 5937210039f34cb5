using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Marks an object as a fire effect; it has no behaviour of its own.</summary>
public sealed class FireScript : Component
{
}
