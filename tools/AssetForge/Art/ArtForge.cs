using Tervalor.AssetForge.Art.Units;

namespace Tervalor.AssetForge;

/// <summary>Draws every picture: units, projectiles and effects here, the battlefield and UI in WorldArtForge.</summary>
public static class ArtForge
{
    public static void Run(string assetsDir)
    {
        var sprites = Path.Combine(assetsDir, "Sprites");
        // Start clean so that renamed or dropped parts do not linger.
        if (Directory.Exists(sprites))
        {
            Directory.Delete(sprites, recursive: true);
        }
        var w = new ArtWriter(assetsDir);
        Soldiers.Draw(w);
        Machines.Draw(w);
        Projectiles.Draw(w);
        Effects.Draw(w);
        w.WriteManifest();
        Console.WriteLine($"  units: {w.Manifest.Templates.Count} templates, {w.FilesWritten} sprites, {w.BytesWritten / 1024} KiB");

        WorldArtForge.Run(assetsDir);
    }
}
