using Tervalor.AssetForge;
using Tervalor.AssetForge.Art;

// Regenerates everything under assets/. With no argument it runs every generator;
// "art", "sound", "countries" or "badwords" runs one of them; "atlas" repacks the atlas pages from the pictures
// as they are (after an artist replaced some).
//
// The order matters: the contact sheet shows every picture, the world-map tiles of the countries step among
// them, so it is drawn last, after every step that writes pictures. A run from the inputs alone (generated
// files removed) then gives the committed assets in one go.
var root = Paths.FindRepoRoot();
var assets = Path.Combine(root, "assets");
var which = args.Length > 0 ? args[0] : "all";
var generators = new (string Name, bool Pictures, Action<string> Run)[]
{
    ("art", true, ArtForge.Run),
    ("sound", false, SoundForge.Run),
    ("countries", true, CountryForge.Run),
    ("badwords", false, BadWordForge.Run),
};
var ran = generators.Where(g => which == "all" || which == g.Name).ToList();
if (ran.Count == 0 && which != "atlas")
{
    Console.Error.WriteLine($"unknown generator '{which}'; use art, sound, countries, badwords, atlas or nothing for all");
    return 2;
}
try
{
    foreach (var (name, _, run) in ran)
    {
        Console.WriteLine($"== {name}");
        run(assets);
    }
    // The atlas packs what the art step drew; it is rebuilt whenever that step ran.
    if (which is "all" or "art" or "atlas")
    {
        Console.WriteLine("== atlas");
        AtlasForge.Run(assets);
    }
    if (ran.Any(g => g.Pictures))
    {
        Console.WriteLine("== contact sheet");
        Console.WriteLine($"  {ContactSheet.Write(assets)} pictures");
    }
}
finally
{
    Paths.RemoveScratch();
}
return 0;
