using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Layer and tag names the battlefield sets and other parts of the battle look up.</summary>
public static class BattlefieldLayers
{
    public const string Ground = "ground";
    public const string BaseBlockLeft = "baseblockleft";
    public const string BaseBlockRight = "baseblockright";

    // The numbers of the battle's layer table, so that naming a layer here early never clashes with it.
    private static readonly (string Name, int Number)[] Numbers = [(Ground, 8), (BaseBlockLeft, 17), (BaseBlockRight, 18)];

    public const string FirstMapTag = "firstmap";
    public const string LastMapTag = "lastmap";
    public const string BaseTag = "basepref";
    public const string FlagTag = "flag";
    public const string GroundSpriteTag = "groundsprite";
    public const string CenterBaseTag = "centerbase";
    public const string MapManagerTag = "MapManager";

    /// <summary>The layer with that name; when the battle's layer table has not named it yet, it is named at its
    /// number in that table (or the first free slot from 8 on for other names).</summary>
    public static int Ensure(Host host, string name)
    {
        ArgumentNullException.ThrowIfNull(host);
        var layer = host.Layers.NameToLayer(name);
        if (layer >= 0)
            return layer;
        foreach (var (known, number) in Numbers)
        {
            if (known == name && host.Layers.LayerToName(number).Length == 0)
            {
                host.Layers.Define(number, name);
                return number;
            }
        }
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
