namespace Tervalor.AssetForge;

/// <summary>Battlefield, UI pictures and fonts come from their own generator; this placeholder keeps the call site building.</summary>
public static class WorldArtForge
{
    public static void Run(string assetsDir) => _ = assetsDir;
}
