/*
 * Runs the balance bar script in a headless host on plain tagged objects, with no battle scene
 * loaded. A test places the units first, then adds the bar and steps the host, because the first
 * step makes the first count. After that, host time decides what is seen: a recount changes the
 * texts and target fills at once, while the shown fills climb towards those targets. The widgets
 * are optional, so most assertions read the script's own fields and one test reads the images and
 * texts.
 */
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests;

/// <summary>The army balance bar: shares of objects tagged "left" and "right", counted at once and every 2 s.</summary>
public sealed class BalanceBarTests : IDisposable
{
    private readonly GameRun run = new GameRun().AtGameSpeed();

    public void Dispose() => run.Dispose();

    private HeadlessHost Host => run.Host;

    /// <summary>
    /// ToList makes the objects exist at once. Select is lazy, so a caller that drops the result
    /// would otherwise put no unit on the field.
    /// </summary>
    private List<SceneObject> Units(string tag, int count) =>
        Enumerable.Range(0, count).Select(i => new SceneObject(Host, $"unit_{tag}{i}") { Tag = tag }).ToList();

    [Theory]
    [InlineData(3, 1, "75", "25")]
    [InlineData(1, 2, "33", "67")]
    [InlineData(1, 0, "100", "0")]
    [InlineData(0, 4, "0", "100")]
    [InlineData(1, 7, "12", "88")]
    [InlineData(3, 5, "38", "62")]
    // True halves go to the even neighbour, whatever a float share's error says.
    [InlineData(1, 39, "2", "98")]
    [InlineData(7, 33, "18", "82")]
    [InlineData(5, 3, "62", "38")]
    public void SharesOfTheField(int left, int right, string leftText, string rightText)
    {
        Units("left", left);
        Units("right", right);
        // Two objects with another tag stand on the field too. The total must still be left +
        // right, so they may not dilute the shares.
        Units("Untagged", 2);
        var bar = new SceneObject(Host, "PowerBar").AddComponent<PoweBarScript>();

        Host.Step();

        Assert.Equal((left, right, left + right), (bar.leftCount, bar.rightCount, bar.totalCount));
        // A worked half: 1 of 8 is 12.5 and shows 12, while 7 of 8 is 87.5 and shows 88, so the
        // two texts still add up to 100.
        Assert.Equal((leftText, rightText), (bar.textLeft, bar.textRight));
        Assert.Equal((float)left / (left + right), bar.targetFillAmountLeft);
    }

    [Fact]
    public void RecountsEveryTwoSecondsAndKeepsItsStateWhenTheFieldIsEmpty()
    {
        var lefts = Units("left", 3);
        Units("right", 1);
        var bar = new SceneObject(Host, "PowerBar").AddComponent<PoweBarScript>();
        Host.Step();
        Assert.Equal("75", bar.textLeft);

        // The new units make it 3 against 3, but 1.9 s after the first count the old 75 must still
        // stand. The next 0.2 s crosses the 2 s mark and gives 50.
        Units("right", 2);
        Host.RunFor(1.9);
        Assert.Equal("75", bar.textLeft);
        Host.RunFor(0.2);
        Assert.Equal("50", bar.textLeft);

        foreach (var o in Host.FindAllWithTag("right").Concat(lefts))
        {
            Host.Destroy(o);
        }

        // Long enough for one more recount, now with a total of zero. The shares then have no
        // divisor, so the texts and the target stay at the last 50 to 50.
        Host.RunFor(2.1);
        Assert.Equal(0, bar.totalCount);
        Assert.Equal(("50", "50"), (bar.textLeft, bar.textRight));
        Assert.Equal(0.5f, bar.targetFillAmountLeft);
    }

    [Fact]
    public void ShownFillsClimbFromZero()
    {
        Units("left", 1);
        Units("right", 1);
        var bar = new SceneObject(Host, "PowerBar").AddComponent<PoweBarScript>();
        Host.Step();
        Assert.True(bar.currentFillAmountLeft < 0.5f);

        // The target is 0.5 from the first step on. By 1.2 s the shown fills must equal it
        // exactly, so the climb may not overshoot or stop just short.
        Host.RunFor(1.2);
        Assert.Equal(0.5f, bar.currentFillAmountLeft);
        Assert.Equal(0.5f, bar.currentFillAmountRight);
    }

    [Fact]
    public void BarWidgetsShowTheShares()
    {
        Units("left", 1);
        Units("right", 2);
        var canvas = UiBuild.Canvas(Host).SceneObject;
        var left = UiBuild.Image(canvas, "BarLeft");
        var right = UiBuild.Image(canvas, "BarRight");
        var textLeft = UiBuild.Text(canvas, "TextLeft", "");
        var textRight = UiBuild.Text(canvas, "TextRight", "");
        new SceneObject(Host, "PowerBar").AddComponent<PoweBarScript>(b =>
        {
            b.powerBarLeft = left;
            b.powerBarRight = right;
            b.textValLeft = textLeft;
            b.textValRight = textRight;
        });

        Host.RunFor(2);

        Assert.Equal(("33", "67"), (textLeft.Value, textRight.Value));
        Assert.Equal(1f / 3f, left.FillAmount, 5);
        Assert.Equal(2f / 3f, right.FillAmount, 5);
    }
}
