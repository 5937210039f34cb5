using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Layer and tag names the battlefield sets and other parts of the battle look up.</summary>
public static class BattlefieldLayers
{
    public const string Ground = BattleLayers.Ground;
    public const string BaseBlockLeft = BattleLayers.BaseBlockLeft;
    public const string BaseBlockRight = BattleLayers.BaseBlockRight;

    public const string FirstMapTag = "firstmap";
    public const string LastMapTag = "lastmap";
    public const string BaseTag = "basepref";
    public const string FlagTag = "flag";
    public const string GroundSpriteTag = "groundsprite";
    public const string CenterBaseTag = "centerbase";
    public const string MapManagerTag = "MapManager";

    /// <summary>The layer with that name, naming the battle's layers (and their collisions) on the host first if
    /// that has not happened yet.</summary>
    public static int Ensure(Host host, string name)
    {
        ArgumentNullException.ThrowIfNull(host);
        var layer = host.Layers.NameToLayer(name);
        if (layer < 0)
        {
            BattleLayers.Apply(host);
            layer = host.Layers.NameToLayer(name);
        }
        if (layer >= 0)
            return layer;
        host.Log.Warning($"No layer named \"{name}\"; using the default layer.");
        return 0;
    }
}
