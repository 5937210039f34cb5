using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The battle's named layers and which of them collide. One table, read top to bottom: a row lists the layers its
/// layer meets (the relation is symmetric, so each pair is written once, in the row of the layer listed first).
/// <list type="bullet">
/// <item>Bullets of one side hit the other side's soldiers and machines and the ground, and pass their own side.</item>
/// <item>Bombs hit the ground and the other side; "shell" (cannon shells, the drone's bomb, grenades, which both
/// sides share) hits the ground and everybody.</item>
/// <item>Wrecks and ragdolls ("ragdoll") lie on the ground and block nobody.</item>
/// <item>Soldiers and machines of both sides pass through each other; they stop by sight range, not by bumping.</item>
/// <item>Soldiers (triggers moved by their transform) do not meet the ground; machines stand on it.</item>
/// <item>Bases ("baseblockleft", "baseblockright") meet units only: their stop points are triggers, and which
/// side a stop point catches is decided by the stop point, since a base changes layer when its flag changes.</item>
/// <item>"air" (aircraft, helicopters, the drone, missiles leaving a launcher) meets nothing.</item>
/// </list>
/// "Default" stands for scenery that is not ground (flags, markers): units and falling things touch it, bullets
/// pass. The battlefield's ground colliders belong on "ground".
/// </summary>
public static class BattleLayers
{
    public const string Default = "Default";
    public const string Ground = "ground";
    public const string SoldierLeft = "soldierleft";
    public const string SoldierRight = "soldierright";
    public const string CarLeft = "carleft";
    public const string CarRight = "carright";
    public const string BulletLeft = "bulletleft";
    public const string BulletRight = "bulletright";
    public const string BombLeft = "bombleft";
    public const string BombRight = "bombright";
    public const string BaseBlockLeft = "baseblockleft";
    public const string BaseBlockRight = "baseblockright";
    public const string Ragdoll = "ragdoll";
    public const string Shell = "shell";
    public const string Air = "air";

    /// <summary>Layer numbers (0 is the engine's "Default").</summary>
    public static IReadOnlyList<(int Number, string Name)> Layers { get; } =
    [
        (8, Ground),
        (9, SoldierLeft),
        (10, SoldierRight),
        (11, CarLeft),
        (12, CarRight),
        (13, BulletLeft),
        (14, BulletRight),
        (15, BombLeft),
        (16, BombRight),
        (17, BaseBlockLeft),
        (18, BaseBlockRight),
        (19, Ragdoll),
        (20, Shell),
        (21, Air),
    ];

    /// <summary>Who meets whom. A pair not listed does not collide.</summary>
    public static IReadOnlyList<(string Layer, string[] Meets)> Collisions { get; } =
    [
        // Soldiers are triggers that walk by their transform and listen for bullets only: touching the ground would
        // tell them nothing and cost a trigger test every physics step.
        (Ground, [Default, CarLeft, CarRight, BulletLeft, BulletRight, BombLeft, BombRight, Ragdoll, Shell]),
        (Default, [Default, SoldierLeft, SoldierRight, CarLeft, CarRight, BombLeft, BombRight, Ragdoll, Shell]),
        (SoldierLeft, [BulletRight, BombRight, Shell, BaseBlockLeft, BaseBlockRight]),
        (SoldierRight, [BulletLeft, BombLeft, Shell, BaseBlockLeft, BaseBlockRight]),
        (CarLeft, [BulletRight, BombRight, Shell, BaseBlockLeft, BaseBlockRight]),
        (CarRight, [BulletLeft, BombLeft, Shell, BaseBlockLeft, BaseBlockRight]),
        (BulletLeft, []),
        (BulletRight, []),
        (BombLeft, []),
        (BombRight, []),
        (BaseBlockLeft, []),
        (BaseBlockRight, []),
        (Ragdoll, []),
        (Shell, []),
        (Air, []),
    ];

    /// <summary>Whether two named layers collide by the table (unknown names meet nothing).</summary>
    public static bool Collide(string a, string b)
    {
        foreach (var (layer, meets) in Collisions)
        {
            if ((layer == a && Array.IndexOf(meets, b) >= 0) || (layer == b && Array.IndexOf(meets, a) >= 0))
                return true;
        }
        return false;
    }

    /// <summary>Names the layers on the host and sets its physics world's collision matrix from the table.</summary>
    public static void Apply(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var (number, name) in Layers)
        {
            var before = host.Layers.LayerToName(number);
            if (before.Length > 0 && before != name)
                host.Log.Warning($"Layer {number} was named \"{before}\"; the battle's layer table names it \"{name}\".");
            var elsewhere = host.Layers.NameToLayer(name);
            if (elsewhere >= 0 && elsewhere != number)
                throw new InvalidOperationException($"Layer \"{name}\" is already layer {elsewhere}; the battle's layer table puts it at {number}.");
            host.Layers.Define(number, name);
        }
        host.PhysicsWorld.CollisionMatrix = Matrix(host.Layers);
    }

    /// <summary>The layer with that name, naming the battle's layers (and their collisions) on the host first if
    /// that has not happened yet.</summary>
    public static int Ensure(Host host, string name)
    {
        ArgumentNullException.ThrowIfNull(host);
        var layer = host.Layers.NameToLayer(name);
        if (layer < 0)
        {
            Apply(host);
            layer = host.Layers.NameToLayer(name);
        }
        if (layer >= 0)
            return layer;
        host.Log.Warning($"No layer named \"{name}\"; using the default layer.");
        return 0;
    }

    /// <summary>The table as a collision matrix over a layer table that names the battle's layers.</summary>
    public static Engine.Physics.LayerCollisionMatrix Matrix(LayerTable layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var matrix = new Engine.Physics.LayerCollisionMatrix();
        matrix.SetAll(false);
        foreach (var (layer, meets) in Collisions)
        {
            var a = Number(layers, layer);
            foreach (var other in meets)
                matrix.Set(a, Number(layers, other), true);
        }
        return matrix;
    }

    private static int Number(LayerTable layers, string name)
    {
        var n = layers.NameToLayer(name);
        return n >= 0 ? n : throw new InvalidOperationException($"Layer \"{name}\" is not named on this host.");
    }

    /// <summary>Puts an object and all its descendants, inactive ones too, on the named layer (unknown: a warning).</summary>
    public static void SetLayerRecursively(SceneObject obj, string layerName)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var layer = obj.Host.Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            obj.Host.Log.Warning($"Unknown layer \"{layerName}\".");
            return;
        }
        SetLayer(obj, layer);
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children)
            SetLayer(child, layer);
    }
}
