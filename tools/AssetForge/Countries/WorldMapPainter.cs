namespace Tervalor.AssetForge;

public static class WorldMapPainter
{
    public static void Paint(IReadOnlyList<CountryRow> rows, string topoJsonPath, string outDir) { }
}
