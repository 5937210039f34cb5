namespace Tervalor.AssetForge.WorldArt;

/// <summary>The world art run: every drawer in turn, then the manifest and the clean-up.</summary>
internal static class WorldForge
{
    /// <summary>Set to a folder to get review sheets of everything drawn (not part of assets/).</summary>
    public const string ReviewVariable = "TERVALOR_WORLD_REVIEW";

    public static void Run(string assetsDir)
    {
        Faces.Install(assetsDir);
        var sink = new Sink(assetsDir);
        GroundArt.Draw(sink);
        BaseArt.Draw(sink);
        SkyArt.Draw(sink);
        SceneryArt.Draw(sink);
        SquareArt.Draw(sink);
        UiArt.Draw(sink);
        MissionPictures(sink);
        AdArt.Draw(sink);
        sink.WriteManifest(Path.Combine(assetsDir, "Sprites", "world-manifest.json"));
        RemoveStale(assetsDir, sink);

        long bytes = 0;
        foreach (var w in sink.Written)
        {
            bytes += new FileInfo(Path.Combine(assetsDir, w.Path + ".png")).Length;
        }
        Console.WriteLine($"  world and interface: {sink.Written.Count} pictures, {bytes / 1024} KiB");

        var review = Environment.GetEnvironmentVariable(ReviewVariable);
        if (!string.IsNullOrEmpty(review))
        {
            sink.ReviewSheet(review, Faces.Text);
            var preview = new Preview(sink);
            for (var m = 1; m <= 10; m++)
            {
                preview.Render(review, m, m % 2 == 0 ? 2 : 24);
            }
            foreach (var x in new[] { -2f, 10f, 20f, 36f, 48f, 60f, 74f })
            {
                preview.Render(review, 5, x);
            }
            // The random backgrounds at the ends of their height ranges.
            var ranges = new[] { (3.56f, 4.79f), (-3.48f, 4.4f), (1.78f, 2.82f), (-5.09f, 4f), (-18.35f, 4.3f) };
            for (var b = 1; b <= 5; b++)
            {
                preview.Render(review, 11, 8, b, ranges[b - 1].Item1);
                preview.Render(review, 11, 8, b, ranges[b - 1].Item2);
            }
            Console.WriteLine($"  review sheets in {review}");
        }
    }

    /// <summary>One picture per battlefield for the mission pages, laid out from the pieces drawn above.</summary>
    private static void MissionPictures(Sink sink)
    {
        var preview = new Preview(sink);
        var list = new System.Text.Json.Nodes.JsonArray();
        var backdrops = new System.Text.Json.Nodes.JsonArray();
        for (var m = 1; m <= 11; m++)
        {
            var path = $"Images/Missions/map{m}";
            var backdrop = $"Images/Missions/backdrop{m}";
            preview.MissionPicture(m, path, backdrop);
            list.Add(path);
            backdrops.Add(backdrop);
        }
        sink.Sections["missionPictures"] = new System.Text.Json.Nodes.JsonObject
        {
            ["note"] = "The battlefield picture of each mission page (Map1 ... Map11), 640 x 360, a mock battle view; " +
                "the same view at 1280 x 720 behind the mission screen's carousel.",
            ["list"] = list,
            ["backdrops"] = backdrops,
        };
    }

    // Folders only this generator writes into; a picture left there from an older run would otherwise linger.
    // Images/WorldMap is shared with the country generator's map tiles, so it is not swept.
    private static readonly string[] OwnFolders =
    [
        "Sprites/World", "Prefabs/GroundSprites", "SquareImages", "Images/Ranks", "Images/Icons", "Images/UI",
        "Images/Missions", "Images/Ads",
    ];

    private static void RemoveStale(string assetsDir, Sink sink)
    {
        var written = sink.Written.Select(w => Path.GetFullPath(Path.Combine(assetsDir, w.Path + ".png"))).ToHashSet();
        foreach (var folder in OwnFolders.Select(f => Path.Combine(assetsDir, f)).Where(Directory.Exists))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories))
            {
                if (!written.Contains(Path.GetFullPath(file)))
                {
                    File.Delete(file);
                    Console.WriteLine($"  removed stale {Path.GetRelativePath(assetsDir, file)}");
                }
            }
        }
    }
}
