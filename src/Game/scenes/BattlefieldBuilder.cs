using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The battlefield part of the battle scene: the eleven views (hidden until the field shows one), the field
/// builder tagged "MapManager", the two parallax layers, the silhouettes, the decorative bases and the passing
/// objects. Everything is laid out before the first frame by the components' own start.
/// </summary>
public static class BattlefieldBuilder
{
    public const string MapManagerName = "MapManager";
    public const string BgGeneratorName = "BgGenerator";
    public const string SilhouettesName = "BgSilhouettes";
    public const string CenterBasesName = "CenterBases";
    public const string PassingName = "BackgroundObjects";
    public const string GunfireName = "BgShoot";

    /// <summary>Height of the distant gunfire: just above the walking line, as if from the trenches.</summary>
    public const float GunfireY = -2.2f;

    /// <summary>Builds the battlefield objects into the scene being built; returns the field builder.</summary>
    public static MapManagerScript Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        BattleLayers.Ensure(host, BattleLayers.BaseBlockLeft);
        BattleLayers.Ensure(host, BattleLayers.BaseBlockRight);
        var manifest = WorldArt.Of(host).Manifest;

        var views = new SceneObject?[12];
        for (var v = 1; v <= 11; v++)
        {
            var view = host.Create(SceneryTemplates.View(host, v));
            if (view == null)
                continue;
            view.Name = "map" + v;
            view.SetActive(false);
            views[v] = view;
        }

        var mapObject = new SceneObject(host, MapManagerName) { Tag = Tags.MapManager };
        var grounds = SceneryTemplates.Grounds(host);
        var map = mapObject.AddComponent<MapManagerScript>(m =>
        {
            m.grounds = grounds;
            for (var v = 1; v <= 11; v++)
            {
                if (views[v] is { } view)
                    m.SetView(v, view);
            }
        });

        var bgObjects = SceneryTemplates.BgObjects(host);
        new SceneObject(host, BgGeneratorName).AddComponent<BgGeneratorScript>(g => g.BgObjects = bgObjects);

        var silhouettes = SceneryTemplates.Silhouettes(host);
        new SceneObject(host, SilhouettesName).AddComponent<CreateBgObjects>(c =>
        {
            c.objects = silhouettes;
            c.itemcount = manifest.Silhouettes.Itemcount;
            c.startPosX = manifest.Silhouettes.StartPosX;
        });

        var bases = SceneryTemplates.CenterBases(host);
        new SceneObject(host, CenterBasesName).AddComponent<CreateBasesScript>(c => c.bases = bases);

        var passing = SceneryTemplates.PassingObjects(host);
        new SceneObject(host, PassingName).AddComponent<BackgroundScript>(b => b.bgObjects = passing);

        var gunfire = new SceneObject(host, GunfireName);
        gunfire.Transform.Position = new System.Numerics.Vector3(0f, GunfireY, 0f);
        gunfire.AddComponent<BgShootScript>();
        return map;
    }
}
