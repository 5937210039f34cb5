using Tervalor.Engine.Physics;

namespace Tervalor.Engine;

public partial class Host
{
    private PhysicsWorld? physicsWorld;

    /// <summary>This host's 2D physics world, made on first use (a collider or body made it already).</summary>
    public PhysicsWorld PhysicsWorld => physicsWorld ??= new PhysicsWorld(this);
}
