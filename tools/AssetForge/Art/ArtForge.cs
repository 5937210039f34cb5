namespace Tervalor.AssetForge;

public static class ArtForge
{
    public static void Run(string assetsDir) => Console.WriteLine("  nothing yet");
}
