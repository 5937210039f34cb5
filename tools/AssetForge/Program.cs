using Tervalor.AssetForge;

// Regenerates everything under assets/. With no argument it runs every generator;
// "art", "sound" or "countries" runs one of them.
var root = Paths.FindRepoRoot();
var which = args.Length > 0 ? args[0] : "all";
var generators = new (string Name, Action<string> Run)[]
{
    ("art", ArtForge.Run),
    ("sound", SoundForge.Run),
    ("countries", CountryForge.Run),
};
var known = false;
foreach (var (name, run) in generators)
{
    if (which != "all" && which != name)
    {
        continue;
    }
    known = true;
    Console.WriteLine($"== {name}");
    run(Path.Combine(root, "assets"));
}
if (!known)
{
    Console.Error.WriteLine($"unknown generator '{which}'; use art, sound, countries or nothing for all");
    return 2;
}
return 0;
