/*
 * These tests drive a LevelBarScript on a headless canvas and read back its counters, fill and two
 * texts. The constructor builds a fresh run and bar for each test case, since xUnit creates a new
 * instance per case. A test then calls UpdateBar, lets the host run past the half-second slide,
 * and compares the resting state through Shown. Two tests also look at the bar while it is still
 * moving.
 */
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Ranks;

/// <summary>The stand-alone level bar: starts at 1000 of 2000 and slides to a new fill over half a game second.</summary>
public sealed class LevelBarTests : IDisposable
{
    private readonly GameRun run = new GameRun().AtGameSpeed();
    private readonly LevelBarScript bar;

    public LevelBarTests()
    {
        var canvas = UiBuild.Canvas(Host).SceneObject;
        var group = UiBuild.Element(canvas, "LevelBarGroup").SceneObject;
        bar = group.AddComponent<LevelBarScript>(b =>
        {
            b.LevelBar = UiBuild.Image(group, "LevelBar");
            b.LevelBarValue = UiBuild.Text(group, "LevelBarValue", "");
            b.ExpText = UiBuild.Text(group, "ExpText", "");
        });
        Host.Step();
    }

    public void Dispose() => run.Dispose();

    private HeadlessHost Host => run.Host;

    /// <summary>
    /// Reads the state on screen as one tuple, so fill and texts are compared exactly and together.
    /// It relies on the constructor having assigned the three elements.
    /// </summary>
    private (float Fill, string Value, string Exp) Shown => (bar.LevelBar!.FillAmount, bar.LevelBarValue!.Value, bar.ExpText!.Value);

    [Fact]
    public void StartsHalfFull()
    {
        Assert.Equal((2000, 1000, 0), (bar.MaxExpValue, bar.ExistingExp, bar.ExpValue));
        Assert.Equal((0.5f, "1000 / 2000", ""), Shown);
    }

    /// <summary>
    /// ExpValue sums the increases and ExistingExp starts from 1000. In the third row the sum 2200
    /// passes 2000, so ExpValue keeps 200 and ExistingExp ends at the last increase, 700 (fill
    /// 0.35). With 4100, ExpValue keeps 100 after two full 2000s, the text reads "4100 / 2000" and
    /// the fill stops at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 500 }, 500, 1500, 0.75f)]
    [InlineData(new[] { 200, 300 }, 500, 1500, 0.75f)]
    [InlineData(new[] { 1500, 700 }, 200, 700, 0.35f)]
    [InlineData(new[] { 4100 }, 100, 4100, 1f)]
    [InlineData(new[] { -400 }, -400, 600, 0.3f)]
    public void AddedExperienceEndsOnItsFill(int[] increases, int expValue, int existing, float fill)
    {
        foreach (var increase in increases)
        {
            bar.UpdateBar(increase);
            // This wait is shorter than the slide, so a second increase arrives while the first is
            // still moving.
            Host.RunFor(0.1);
        }

        Host.RunFor(0.6);
        Assert.Equal((expValue, existing), (bar.ExpValue, bar.ExistingExp));
        var text = existing.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((fill, $"{text} / 2000", text), Shown);
    }

    [Fact]
    public void TheSlideTakesHalfAGameSecondAndCountsUpOnTheWay()
    {
        bar.UpdateBar(600);
        var fills = new List<float>();
        var values = new List<string>();
        var t0 = Host.Time.GameTime;
        // The condition doubles as a sampler: each check records fill and number before testing
        // for the end, so both lists stay paired by index.
        Assert.True(Host.RunUntil(() =>
        {
            fills.Add(bar.LevelBar!.FillAmount);
            values.Add(bar.ExpText!.Value);
            return bar.LevelBarValue!.Value == "1600 / 2000" && bar.ExpText.Value == "1600";
        }, 1));
        var took = Host.Time.GameTime - t0;
        // The end is only noticed on a frame, so up to two frames of game time may be added to the
        // half second.
        Assert.InRange(took, 0.5, 0.5 + (2 * Host.FrameDelta * GameSettings.TimeScale));

        Assert.Equal(fills.Order(), fills);
        Assert.InRange(fills[0], 0.5f, 0.52f);
        Assert.True(values.Count > 10);
        foreach (var (f, v) in fills.Zip(values).SkipLast(1))
        {
            // The number shown is the fill's share of 2000 rounded up: 0.5101 gives 1020.2 and
            // shows 1021. Subtracting 0.001 keeps float noise from pushing a whole value up by
            // one.
            Assert.Equal((int)Math.Ceiling((f * 2000) - 1e-3), int.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(0.8f, bar.LevelBar!.FillAmount);
    }

    [Fact]
    public void ANewAmountTakesOverFromTheSlideStillRunning()
    {
        bar.UpdateBar(600);
        Host.RunFor(0.2);
        bar.UpdateBar(-1200);
        Host.RunFor(0.2);
        // 0.8 is the first target (1600 of 2000). The second call moves the target to 1000 + 600 -
        // 1200 = 400, hence 0.2 at rest.
        Assert.True(bar.LevelBar!.FillAmount < 0.8f);
        Host.RunFor(0.4);
        Assert.Equal((0.2f, "400 / 2000"), (bar.LevelBar.FillAmount, bar.LevelBarValue!.Value));
    }

    [Fact]
    public void ABarWithoutAFigureRefusesExperience()
    {
        // The fill is a share of MaxExpValue, so with zero the increase must be dropped with a
        // warning and ExpValue stays 0.
        bar.MaxExpValue = 0;
        bar.UpdateBar(100);
        Host.RunFor(1);
        Assert.Equal(0, bar.ExpValue);
        Assert.Contains(Host.Log.Warnings, w => w.Contains("MaxExpValue", StringComparison.Ordinal));
    }
}
