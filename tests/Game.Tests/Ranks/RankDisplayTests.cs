/*
 * Rank and experience are written to the run's store, then read back through GameSettings and
 * through a FillExpBarScript display. The first tests check the experience limit and the picture
 * for each rank. The later ones build the display with the Display helper and compare its texts,
 * fill and picture with the stored values. The store has to be filled before Display is called,
 * because a later change only shows after UpdateExp.
 */
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Ranks;

/// <summary>The rank table and the passive rank display of the menus, over the real store and rank pictures.</summary>
public sealed class RankDisplayTests : IDisposable
{
    private readonly GameRun run = new GameRun().AtGameSpeed();

    public void Dispose() => run.Dispose();

    private HeadlessHost Host => run.Host;

    /// <summary>
    /// Ranks 1 to 10 have their own limit; anything outside, below or above, gets the same 50000 as
    /// rank 10.
    /// </summary>
    [Theory]
    [InlineData(1, 1800)]
    [InlineData(2, 2500)]
    [InlineData(3, 5000)]
    [InlineData(4, 7500)]
    [InlineData(5, 10000)]
    [InlineData(6, 15000)]
    [InlineData(7, 20000)]
    [InlineData(8, 26000)]
    [InlineData(9, 35000)]
    [InlineData(10, 50000)]
    [InlineData(0, 50000)]
    [InlineData(11, 50000)]
    [InlineData(-3, 50000)]
    [InlineData(int.MaxValue, 50000)]
    public void StoredRankGivesTheExperienceToFillItsBar(int storedRank, int expected)
    {
        run.Store.SetInt(PersistentKeys.PlayerRank, storedRank);
        Assert.Equal(expected, GameSettings.GetMaxExp());
    }

    /// <summary>
    /// Nothing is stored here, so the test depends on a new run starting without a rank.
    /// </summary>
    [Fact]
    public void AbsentRankReadsAsOutsideTheTable()
    {
        Assert.Equal(50000, GameSettings.GetMaxExp());
    }

    [Fact]
    public void EveryRankHasItsPicture()
    {
        for (var rank = 1; rank <= GameSettings.MaxRank; rank++)
        {
            var sprite = Host.Resources.LoadSprite(GameSettings.RankPicturePath(rank));
            Assert.NotNull(sprite);
            Assert.Equal("rank" + rank, sprite.Name);
        }

        // A picture that loads but logs a warning on the way also fails the test.
        Assert.Empty(Host.Log.Warnings);
    }

    /// <summary>
    /// Builds the display and steps the host once so it has shown the stored values. Without
    /// images, ImageExp and ImageRank stay unassigned, which the display must tolerate.
    /// </summary>
    private FillExpBarScript Display(bool withImages = true)
    {
        var canvas = UiBuild.Canvas(Host).SceneObject;
        var group = UiBuild.Element(canvas, "PlayerRankGroup").SceneObject;
        var display = group.AddComponent<FillExpBarScript>(d =>
        {
            d.TextExp = UiBuild.Text(group, "TextExp", "");
            d.TextPlayerRank = UiBuild.Text(group, "TextPlayerRank", "");
            if (withImages)
            {
                d.ImageExp = UiBuild.Image(group, "ImageExp");
                d.ImageRank = UiBuild.Image(group, "ImageRank");
            }
        });
        Host.Step();
        return display;
    }

    /// <summary>
    /// The fill is experience divided by the rank's limit, for example 2500 / 5000 = 0.5. A full
    /// bar, 20000 of 20000, still shows rank 7: the display does not promote.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, "0 / 1800", 0f)]
    [InlineData(1, 900, 1, "900 / 1800", 0.5f)]
    [InlineData(3, 2500, 3, "2500 / 5000", 0.5f)]
    [InlineData(7, 20000, 7, "20000 / 20000", 1f)]
    [InlineData(10, 12500, 10, "12500 / 50000", 0.25f)]
    public void ShowsTheStoredRankAndExperience(int storedRank, int exp, int shownRank, string text, float fill)
    {
        // Zero stands for no stored rank, so the key is left unset instead of being written as 0.
        if (storedRank != 0)
        {
            run.Store.SetInt(PersistentKeys.PlayerRank, storedRank);
        }

        run.Store.SetInt(PersistentKeys.PlayerExp, exp);
        var display = Display();

        // Showing the display also writes to the store: an absent rank becomes 1, which is why the
        // first row reads "0 / 1800" and not the 50000 given for an absent rank.
        Assert.Equal(shownRank, run.Store.GetInt(PersistentKeys.PlayerRank));
        Assert.Equal("Rank " + shownRank, display.TextPlayerRank!.Value);
        Assert.Equal(text, display.TextExp!.Value);
        Assert.Equal(fill, display.ImageExp!.FillAmount, 5);
        Assert.Equal("Images/Ranks/rank" + shownRank, display.ImageRank!.Sprite?.TexturePath);
    }

    [Fact]
    public void RefreshesOnRequestAndCopesWithoutItsImages()
    {
        run.Store.SetInt(PersistentKeys.PlayerRank, 2);
        var display = Display(withImages: false);
        Assert.Equal("Rank 2", display.TextPlayerRank!.Value);

        run.Store.SetInt(PersistentKeys.PlayerRank, 4);
        run.Store.SetInt(PersistentKeys.PlayerExp, 750);
        // No frame is run afterwards, so UpdateExp itself has to refresh the texts.
        display.UpdateExp();
        Assert.Equal(("Rank 4", "750 / 7500"), (display.TextPlayerRank.Value, display.TextExp!.Value));
        Assert.Empty(Host.Log.Errors);
    }
}
