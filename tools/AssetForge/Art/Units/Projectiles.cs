namespace Tervalor.AssetForge.Art.Units;

public static class Projectiles
{
    public static void Draw(ArtWriter w) => _ = w;
}
