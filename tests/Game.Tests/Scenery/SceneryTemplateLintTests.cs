/*
 * Builds each scenery template by itself and checks that its pictures load, that nothing is logged
 * as missing, and that it carries the components its folder calls for. The cases come from the
 * host's own template paths, filtered by SceneryTemplates.Folders, so a template added under one
 * of those folders is tested without a change here. A last test opens a field without assets and
 * checks that its measures stay the same.
 */
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Scenery;

public sealed class SceneryTemplateLintTests
{
    public static TheoryData<string> TemplatePaths()
    {
        using var host = Templates.TemplateHost.Create();
        var data = new TheoryData<string>();
        foreach (var path in host.Resources.TemplatePaths.Order(StringComparer.Ordinal))
        {
            if (SceneryTemplates.Folders.Any(f => path.StartsWith(f, StringComparison.Ordinal)))
                data.Add(path);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void Every_scenery_template_builds_with_all_its_pictures(string path)
    {
        using var host = Templates.TemplateHost.Create();
        var obj = host.Create(host.Resources.LoadTemplate(path))!;
        // The object is named after the last part of the path: "a/b/tree" gives "tree(Clone)".
        // Without a slash LastIndexOf returns -1, and the slice starts at 0 and takes the whole
        // path.
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..] + "(Clone)", obj.Name);

        var renderers = new List<SpriteRenderer>();
        // Inactive children are included, so a piece that starts hidden cannot lack its picture
        // unnoticed.
        obj.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.Sprite != null, $"{r} has no picture"));
        Assert.DoesNotContain(host.Log.Warnings, w => w.StartsWith("Resource", StringComparison.Ordinal));
        Assert.Empty(host.Log.Errors);

        if (path.StartsWith(SceneryTemplates.GroundFolder, StringComparison.Ordinal))
        {
            var basepref = obj.FindChild("basepref")!;
            Assert.Equal("basepref", basepref.Tag);
            Assert.NotNull(basepref.FindChild("flag")!.GetComponent<FlagScript>());
            Assert.NotNull(basepref.FindByPath("flag/FlagSquare")!.GetComponentInChildren<SpriteRenderer>());
            Assert.NotNull(basepref.FindByPath("Canvas 2/ButtonPlayStop")!.GetComponent<Button>());
            // The owner starts as the word "null", a string of four letters, and not as a null
            // reference.
            Assert.Equal("null", basepref.FindChild("flag")!.GetComponent<FlagScript>()!.owner);
        }
        // In a view each object with a renderer needs its own ParallaxBg, while a passing object
        // needs one BgObjectMove on its root.
        if (path.StartsWith(SceneryTemplates.ViewFolder, StringComparison.Ordinal))
            Assert.All(renderers, r => Assert.NotNull(r.SceneObject.GetComponent<ParallaxBg>()));
        if (path.StartsWith(SceneryTemplates.PassingFolder, StringComparison.Ordinal))
            Assert.NotNull(obj.GetComponent<BgObjectMove>());
    }

    [Fact]
    public void Without_its_art_the_field_keeps_its_layout()
    {
        // The field is constructed here and opened in a separate call, with the mission number
        // handed over before Open.
        var field = new BattleField(keys: s => s.SetInt("MissionNo", 5), withAssets: false);
        using var _ = field;
        field.Open();
        Assert.True(WorldArt.Of(field.Host).IsFallback);
        var segments = field.Segments();
        // Mission 5 still gets five segments of 20 units each, though there is no art to measure.
        Assert.Equal(5, segments.Count);
        Assert.All(segments, s => Assert.Equal(20f, BattleField.Width(s), 3));
        Assert.Equal(["map5"], Enumerable.Range(1, 11).Where(v => field.Host.Find("map" + v) != null).Select(v => "map" + v));
        Assert.Empty(field.Host.Log.Errors);
    }
}
