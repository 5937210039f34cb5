/*
 * Checks which sprite the manager returns for a slot identifier. Each case writes the tiny
 * pictures it needs into its own temporary folder and starts a run that reads from there, so no
 * real assets are involved. Disposal removes the folder.
 */
using Tervalor.Engine;

namespace Tervalor.Game.Tests;

/// <summary>The pictures slot buttons show for what a loadout slot holds.</summary>
public sealed class SlotPictureTests : IDisposable
{
    private readonly DirectoryInfo assets = Directory.CreateTempSubdirectory("tervalor-assets-");

    public void Dispose() => assets.Delete(recursive: true);

    [Theory]
    [InlineData("Tank_Type3", "SqTank_type3b")]
    [InlineData("Soldier_Type6", "Square_type6b")]
    [InlineData("Drone_Type1", "SqDrone_type1b")]
    [InlineData("", "SqEmpty")]
    [InlineData(null, "SqEmpty")]
    [InlineData("soldier_type1", "SqEmpty")]
    [InlineData("Tank_Type9", "SqEmpty")]
    public void ManagerLoadsTheSlotPicture(string? identifier, string spriteName)
    {
        // With a picture on disk for each catalogue entry, a wrong match shows up as a wrong
        // sprite name. Lower-case and unlisted identifiers must therefore reach the empty picture
        // by lookup, not through a failed load.
        foreach (var t in UnitCatalogue.All)
        {
            TinyPng.Write(assets.FullName, t.PicturePath);
        }

        TinyPng.Write(assets.FullName, UnitCatalogue.EmptyPicturePath);
        using var run = new GameRun(assetsRoot: assets.FullName);
        var manager = new SceneObject(run.Host, "GameManager").AddComponent<GameManager>();

        var sprite = manager.GetImage(identifier);

        Assert.NotNull(sprite);
        Assert.Equal(spriteName, sprite.Name);
    }

    [Fact]
    public void AMissingPictureIsAWarningNotACrash()
    {
        using var run = new GameRun(assetsRoot: assets.FullName);
        var manager = new SceneObject(run.Host, "GameManager").AddComponent<GameManager>();

        // Nothing was written to the folder in this test, so a known identifier still finds no
        // file.
        Assert.Null(manager.GetImage("Tank_Type3"));
        Assert.Contains(run.Host.Log.Warnings, w => w.Contains("SquareImages/SqTanks/SqTank_type3b", StringComparison.Ordinal));
    }
}
