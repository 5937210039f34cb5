using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Physics;

namespace Tervalor.Game.Tests.Templates;

/// <summary>A headless host over the repository's assets with the game, and so every template, registered.</summary>
internal static class TemplateHost
{
    public static HeadlessHost Create(bool withArt = true)
    {
        var host = HeadlessHost.Create(new HostOptions { AssetsRoot = withArt ? Paths.Assets : null, Seed = 7 });
        TervalorGame.Register(host, new GameOptions { Settings = GameRun.ShippedSettings });
        return host;
    }

    /// <summary>Every unit, projectile and effect template path registered (the battlefield's and the world map's have
    /// their own lint), collected once from a throwaway host.</summary>
    public static IReadOnlyList<string> AllPaths { get; } = Collect();

    private static string[] Collect()
    {
        using var host = Create();
        return [.. host.Resources.TemplatePaths
            .Where(p => !SceneryTemplates.Folders.Any(f => p.StartsWith(f, StringComparison.Ordinal)))
            .Where(p => !p.StartsWith(WorldMapTemplates.Folder, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)];
    }

    public static TheoryData<string> PathData()
    {
        var data = new TheoryData<string>();
        foreach (var p in AllPaths)
            data.Add(p);
        return data;
    }

    /// <summary>Flat ground at y = 0 on the "ground" layer, as the battlefield lays it.</summary>
    public static SceneObject Ground(Host host, float y = 0f)
    {
        var ground = new SceneObject(host, "ground");
        ground.Layer = host.Layers.NameToLayer(BattleLayers.Ground);
        ground.AddComponent<EdgeCollider>(e => e.Points = [new(-300f, y), new(300f, y)]);
        return ground;
    }

    /// <summary>
    /// A null tag or layer leaves what the template set; a layer is applied to the children too.
    /// </summary>
    public static SceneObject Spawn(Host host, string path, Vector3 at, string? tag = null, string? layer = null)
    {
        var obj = host.Create(host.Resources.LoadTemplate(path), at, Quaternion.Identity)
            ?? throw new InvalidOperationException($"\"{path}\" built nothing.");
        if (tag != null)
            obj.Tag = tag;
        if (layer != null)
            BattleLayers.SetLayerRecursively(obj, layer);
        return obj;
    }

    /// <summary>
    /// Depth first, each parent before its own children.
    /// </summary>
    public static IEnumerable<SceneObject> Descendants(SceneObject obj)
    {
        foreach (var c in obj.Children)
        {
            yield return c;
            foreach (var d in Descendants(c))
                yield return d;
        }
    }

    public static IEnumerable<SceneObject> Tree(SceneObject obj) => Descendants(obj).Prepend(obj);

    /// <summary>
    /// Inactive objects count too, so hidden markers are checked as well.
    /// </summary>
    public static List<T> All<T>(SceneObject obj) where T : class
    {
        var list = new List<T>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
