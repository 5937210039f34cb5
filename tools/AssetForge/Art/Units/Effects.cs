namespace Tervalor.AssetForge.Art.Units;

public static class Effects
{
    public static void Draw(ArtWriter w) => _ = w;
}
