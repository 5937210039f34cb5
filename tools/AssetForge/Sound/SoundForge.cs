namespace Tervalor.AssetForge;

public static class SoundForge
{
    public static void Run(string assetsDir) => Console.WriteLine("  nothing yet");
}
