/*
 * Checks that UnitArtManifest.TryLoad turns the shipped manifest into templates with parts,
 * points, animations, joints, particles and data, and that it answers null plus a reason for
 * broken or missing files. The first test reads the real assets folder, so regenerated art that
 * changes a path or count here also changes this test. The refusal tests depend on no shipped
 * asset.
 */
namespace Tervalor.Game.Tests.Templates;

public class UnitArtManifestTests
{
    [Fact]
    public void The_shipped_manifest_reads_with_its_parts_points_animations_and_joints()
    {
        var m = UnitArtManifest.TryLoad(Path.Combine(Paths.Assets, UnitArtManifest.RelativePath), out var problem);
        Assert.Null(problem);
        Assert.NotNull(m);
        Assert.Equal(128f, m.PixelsPerUnit);
        var tank = m.Find("tank_type3")!;
        Assert.Equal("Prefabs/Supports/Tanks/tank_type3", tank.Resource);
        Assert.Equal("Sprites/Tanks/tank_type3/barrel", tank.Part("Pivot/Namlu")!.SpritePath);
        Assert.Contains("Pivot/Namlu/Gun", tank.Points.Keys);
        Assert.Equal(5, tank.PartsWithRole("wheel").Count());
        Assert.Equal(8, m.Find("soldier_type1")!.Animations["run"].Frames["Body"].Count);
        Assert.Equal(9, m.Find("ragdoll_body")!.Joints.Count);
        Assert.True(m.Find("CarDust")!.Particles!.Rate > 0f);
        Assert.Equal(33f, m.Find("cannon_type1")!.DataNumber("gunElevation", 0f));
        // An unknown template name gives null instead of throwing, which is why the known names
        // above carry the null-forgiving mark.
        Assert.Null(m.Find("tank_type6"));
    }

    /// <summary>
    /// Each malformed field sits in an otherwise plausible template, such as full bounds [0,0,1,1]
    /// before a one-number pivot, so the refusal has to come from the field named in the second
    /// argument.
    /// </summary>
    [Theory]
    [InlineData("{ \"templates\": { \"x\": { \"bounds\": [1, 2] } } }", "bounds")]
    [InlineData("{ \"templates\": { \"x\": { \"bounds\": [0,0,1,1], \"parts\": [ { \"path\": \"Body\", \"pivot\": [0.5] } ] } } }", "pivot")]
    [InlineData("{ \"templates\": { \"x\": { \"bounds\": [0,0,1,1], \"points\": { \"Gun\": [1] } } } }", "Gun")]
    [InlineData("{ \"templates\": ", "")]
    [InlineData("null", "empty")]
    public void A_broken_manifest_is_refused_with_the_reason(string json, string mention)
    {
        // A new GUID per case keeps cases and parallel runs from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"tervalor-manifest-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, json);
        try
        {
            Assert.Null(UnitArtManifest.TryLoad(file, out var problem));
            Assert.Contains(mention, problem);
            Assert.Contains(file, problem);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_missing_manifest_is_refused_with_the_reason()
    {
        Assert.Null(UnitArtManifest.TryLoad("/nonexistent/manifest.json", out var problem));
        Assert.Contains("/nonexistent/manifest.json", problem);
    }
}
