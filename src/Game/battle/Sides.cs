namespace Tervalor.Game;

/// <summary>
/// The two armies, by the tag their units carry: the player's units are tagged "left" and face right; every other
/// unit counts as the enemy's, tagged "right", facing left. A flag nobody holds yet has the owner "null".
/// </summary>
public static class Sides
{
    public const string Left = "left";
    public const string Right = "right";

    /// <summary>The owner of a flag before the battlefield gives it to a side.</summary>
    public const string None = "null";

    /// <summary>The side's tag: "left" for the player, "right" for the enemy.</summary>
    public static string Of(bool isLeft) => isLeft ? Left : Right;
}

/// <summary>Every tag the game gives objects and looks them up by (the sides' tags are in <see cref="Sides"/>).</summary>
public static class Tags
{
    /// <summary>The player's end of the battlefield; its child "basepref" is where the player's units start.</summary>
    public const string FirstMap = "firstmap";

    /// <summary>The enemy's end of the battlefield.</summary>
    public const string LastMap = "lastmap";

    /// <summary>A ground segment's base (also its child's name).</summary>
    public const string BasePref = "basepref";

    public const string Flag = "flag";
    public const string GroundSprite = "groundsprite";
    public const string CenterBase = "centerbase";
    public const string MapManager = "MapManager";
    public const string CreateManager = "CreateManager";
    public const string SoundManager = "SoundManager";
    public const string AudioSource = "AudioSource";
    public const string MainAudio = "MainAudio";

    /// <summary>The menus' click player (<see cref="ClickSound"/>).</summary>
    public const string SoundObject = "SoundObject";
    public const string LevelBarObject = "LevelBarObject";
    public const string ImagePlayerRank = "ImagePlayerRank";

    /// <summary>The aiming marker's point, where the unit it fires is created.</summary>
    public const string Point = "Point";

    /// <summary>The side flags a soldier of the other side wins the battle by touching.</summary>
    public const string LeftFlag = "leftflag";
    public const string RightFlag = "rightflag";

    public const string Bullet = "bullet";
    public const string CarSoldier = "carsoldier";

    // The world map
    public const string WorldMapObject = "WorldMapObject";
    public const string WorldMapManager = "WorldMapManager";
    public const string MySQLManager = "MySQLManager";

    /// <summary>Flags placed from the flag server (the distance culling and the refresh find them by it).</summary>
    public const string SetFlag = "SetFlag";
}
