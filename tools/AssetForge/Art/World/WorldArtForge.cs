namespace Tervalor.AssetForge;

/// <summary>
/// Draws the battlefield (ground, bases, skies, scenery) and every interface picture, copies the fonts and writes
/// assets/Sprites/world-manifest.json for the scenery builders.
/// </summary>
public static class WorldArtForge
{
    /// <summary>Set to a folder to get review sheets of everything drawn (not part of assets/).</summary>
    public const string ReviewVariable = global::Tervalor.AssetForge.WorldArt.WorldForge.ReviewVariable;

    // Fully qualified: the rest of the art generator lives in this namespace too, and its names must not
    // shadow ours.
    public static void Run(string assetsDir) => global::Tervalor.AssetForge.WorldArt.WorldForge.Run(assetsDir);
}
