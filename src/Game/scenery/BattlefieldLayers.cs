using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Layer and tag names the battlefield sets and other parts of the battle look up.</summary>
public static class BattlefieldLayers
{
    public const string BaseBlockLeft = "baseblockleft";
    public const string BaseBlockRight = "baseblockright";

    public const string FirstMapTag = "firstmap";
    public const string LastMapTag = "lastmap";
    public const string BaseTag = "basepref";
    public const string FlagTag = "flag";
    public const string GroundSpriteTag = "groundsprite";
    public const string CenterBaseTag = "centerbase";
    public const string MapManagerTag = "MapManager";

    /// <summary>The layer with that name, named at the first free slot above the engine's own (8 on) when the
    /// battle's layer table has not named it yet.</summary>
    public static int Ensure(Host host, string name)
    {
        ArgumentNullException.ThrowIfNull(host);
        var layer = host.Layers.NameToLayer(name);
        if (layer >= 0)
            return layer;
        for (var i = 8; i < LayerTable.Count; i++)
        {
            if (host.Layers.LayerToName(i).Length == 0)
            {
                host.Layers.Define(i, name);
                return i;
            }
        }
        host.Log.Warning($"No free layer for \"{name}\"; using the default layer.");
        return 0;
    }
}
