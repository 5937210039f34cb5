/*
 * Each test builds numbered marker images under one root, stores LastLevel, and adds a
 * RewardImagesScript to the root. The script colours the markers as it is enabled, so colours are
 * checked straight away without running a frame. Store values, inactive markers and extra images
 * therefore have to be in place before the component is added or the root is switched on again.
 * Ladder builds the usual tree, and Marked adds the stored level and the component to it.
 */
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Ranks;

/// <summary>Reward markers of the mission ladder: green once their mission is won, grey before.</summary>
public sealed class RewardImagesTests : IDisposable
{
    /// <summary>
    /// A full white tint, which leaves the picture's own colours as they are; the name refers to
    /// the won state.
    /// </summary>
    private static readonly Color Green = new(1f, 1f, 1f, 1f);
    private static readonly Color Grey = new(140f / 255f, 140f / 255f, 140f / 255f, 1f);
    /// <summary>
    /// Matches neither result colour, so a marker the script skipped can be told from one it
    /// coloured.
    /// </summary>
    private static readonly Color Untouched = new(0.1f, 0.2f, 0.3f, 1f);

    private readonly GameRun run = new GameRun().AtGameSpeed();
    private readonly SceneObject canvas;

    public RewardImagesTests() => canvas = UiBuild.Canvas(Host).SceneObject;

    public void Dispose() => run.Dispose();

    private HeadlessHost Host => run.Host;

    /// <summary>Markers named 1 … count under one object; every third one sits a level deeper, inside the one before.</summary>
    private (SceneObject Root, Dictionary<int, Image> Markers) Ladder(int count)
    {
        var root = UiBuild.Element(canvas, "RewardImages").SceneObject;
        var markers = new Dictionary<int, Image>();
        SceneObject? previous = null;
        for (var m = 1; m <= count; m++)
        {
            // Marker 3 goes inside 2 and marker 6 inside 5, so the script has to search below the
            // root's direct children.
            var parent = m % 3 == 0 && previous != null ? previous : root;
            var image = UiBuild.Image(parent, m.ToString(System.Globalization.CultureInfo.InvariantCulture));
            image.Color = Untouched;
            markers[m] = image;
            previous = image.SceneObject;
        }

        return (root, markers);
    }

    /// <summary>
    /// The level is stored before the component is added, because adding it already colours the
    /// markers.
    /// </summary>
    private Dictionary<int, Image> Marked(int lastLevel, int count)
    {
        run.Store.SetInt(PersistentKeys.LastLevel, lastLevel);
        var (root, markers) = Ladder(count);
        root.AddComponent<RewardImagesScript>();
        return markers;
    }

    /// <summary>
    /// Markers are green up to LastLevel - 1, but marker 1 is green even at 0 or 1. LastLevel 6
    /// gives 1 to 5; 100 turns all twelve green.
    /// </summary>
    [Theory]
    [InlineData(6, 5)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(12, 11)]
    [InlineData(10, 9)]
    [InlineData(100, 12)]
    [InlineData(101, 12)]
    public void MarkersOfWonMissionsAreGreen(int lastLevel, int greenUpTo)
    {
        var markers = Marked(lastLevel, 12);
        foreach (var (m, image) in markers)
        {
            Assert.True(image.Color == (m <= greenUpTo ? Green : Grey), $"marker {m} at LastLevel {lastLevel}: {image.Color}");
        }
    }

    [Fact]
    public void EachEnablingReadsTheProgressAgain()
    {
        var markers = Marked(3, 6);
        Assert.Equal(Grey, markers[4].Color);

        run.Store.SetInt(PersistentKeys.LastLevel, 5);
        // Marker 1 is never nested, so its parent is the root that carries the script. Switching
        // the root off and on enables the script again, and LastLevel 5 now reaches marker 4 but
        // not 5.
        var root = markers[1].SceneObject.Parent!;
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(Green, markers[4].Color);
        Assert.Equal(Grey, markers[5].Color);
    }

    [Fact]
    public void InactiveMarkersAndTheObjectItselfAreLeftAlone()
    {
        run.Store.SetInt(PersistentKeys.LastLevel, 100);
        var (root, markers) = Ladder(4);
        // LastLevel 100 would turn marker 4 green, so keeping its colour shows that inactive
        // markers are passed over. The root's own image is checked the same way.
        markers[4].SceneObject.SetActive(false);
        var own = root.AddComponent<Image>(i => i.Color = Untouched);
        root.AddComponent<RewardImagesScript>();
        Assert.Equal([Green, Green, Green, Untouched], [markers[1].Color, markers[2].Color, markers[3].Color, markers[4].Color]);
        Assert.Equal(Untouched, own.Color);
    }

    [Fact]
    public void AMarkerWithoutAnImageOfItsOwnColoursTheFirstOneBelowIt()
    {
        run.Store.SetInt(PersistentKeys.LastLevel, 8);
        var root = UiBuild.Element(canvas, "RewardImages").SceneObject;
        // This marker has no image itself. Of the two images below it the first is inactive, so
        // the second takes the colour; mission 7 counts as won at LastLevel 8.
        var marker = UiBuild.Element(root, "7").SceneObject;
        var hidden = UiBuild.Image(marker, "7");
        hidden.SceneObject.SetActive(false);
        hidden.Color = Untouched;
        var shown = UiBuild.Image(marker, "7");
        shown.Color = Untouched;
        root.AddComponent<RewardImagesScript>();
        Assert.Equal((Untouched, Green), (hidden.Color, shown.Color));
    }

    [Fact]
    public void AMarkerNotNamedByItsMissionEndsTheMarkingWithAWarning()
    {
        run.Store.SetInt(PersistentKeys.LastLevel, 100);
        var (root, markers) = Ladder(2);
        // "Label" sits between 2 and 3 in child order. Marker 3 would be green at LastLevel 100,
        // but marking stops at the name that is no number.
        UiBuild.Image(root, "Label");
        var after = UiBuild.Image(root, "3");
        after.Color = Untouched;
        root.AddComponent<RewardImagesScript>();

        Assert.Equal(Green, markers[2].Color);
        Assert.Equal(Untouched, after.Color);
        Assert.Contains(Host.Log.Warnings, w => w.Contains("\"Label\"", StringComparison.Ordinal));
        Assert.Empty(Host.Log.Errors);
    }

    [Fact]
    public void ColoursAreTheScenesToChoose()
    {
        run.Store.SetInt(PersistentKeys.LastLevel, 2);
        var (root, markers) = Ladder(3);
        // With the root inactive, colouring waits until both colours are set and the root is
        // switched on.
        root.SetActive(false);
        root.AddComponent<RewardImagesScript>(r =>
        {
            r.greenColor = Color.Yellow;
            r.grayColor = Color.Black;
        });
        root.SetActive(true);
        Assert.Equal([Color.Yellow, Color.Black, Color.Black], [markers[1].Color, markers[2].Color, markers[3].Color]);
    }
}
