namespace Tervalor.AssetForge;

public static class CountryForge
{
    public static void Run(string assetsDir) => Console.WriteLine("  nothing yet");
}
