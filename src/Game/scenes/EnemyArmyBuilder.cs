using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>The enemy's controller in the battle scene: built after the spawner, whose object it is given.</summary>
public static class EnemyArmyBuilder
{
    public const string ObjectName = "EnemyManager";

    /// <summary>Adds the enemy's controller; <paramref name="createManager"/> defaults to the object tagged
    /// "CreateManager" already in the scene.</summary>
    public static EnemyManagerScript Build(Host host, SceneObject? createManager = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var spawner = createManager ?? host.FindWithTag(Tags.CreateManager);
        return new SceneObject(host, ObjectName).AddComponent<EnemyManagerScript>(e => e.createManager = spawner);
    }
}
