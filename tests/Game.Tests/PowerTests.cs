/*
 * Checks the two power meters, the player's on the left and the enemy's on the right, by stepping
 * a headless host through exact stretches of time. AddPower sets up the script, PowerDown pays for
 * a deployment or refuses it, and the refill runs on the host's clock, so most expected numbers
 * follow from counting the ticks at 2 + 0.45k game seconds that fall inside a stretch. RunFor
 * counts game seconds and RunForRealSeconds real ones; mixing them up shifts every tick count.
 */
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests;

/// <summary>
/// Power: 20 per deployment, +1 every 0.45 s of game time after the first 2 s, at the game's time scale.
/// <code>
/// game s   0     2   2.45  ...  3 (deploy ×5: 0)  ...  12 (+20 ticks: 20, one more)
/// ticks          |    |    ...        |||||||||||||||||||| (k = 3 … 22)
/// </code>
/// </summary>
public sealed class PowerTests : IDisposable
{
    private readonly GameRun run = new GameRun().AtGameSpeed();

    public void Dispose() => run.Dispose();

    private HeadlessHost Host => run.Host;

    /// <summary>
    /// Builds the meter, with a game manager before it unless a test wants none, and runs one frame
    /// so that the numbers and texts are in place when it returns. That frame also belongs to the
    /// time before the first tick.
    /// </summary>
    private PowerScript AddPower(bool withManager = true, SceneObject? disableImage = null)
    {
        if (withManager)
        {
            new SceneObject(Host, "GameManager").AddComponent<GameManager>();
        }

        var power = new SceneObject(Host, "PowerManager").AddComponent<PowerScript>(p => p.disableImage = disableImage);
        Host.Step();
        return power;
    }

    private static float Count(PowerScript p, bool isLeft) => isLeft ? p.leftCount : p.rightCount;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FiveDeploymentsFromFullThenOneEveryNineSeconds(bool isLeft)
    {
        var power = AddPower();
        // Ticks at 2, 2.45 and 2.9 s have passed by now, and the full meter has not gone above
        // 100.
        Host.RunFor(3);
        Assert.Equal(100f, Count(power, isLeft));

        for (var i = 0; i < 5; i++)
        {
            Assert.True(power.PowerDown("tank_type3", isLeft));
        }

        // The cheaper-looking soldier is refused as well: an empty meter pays for nothing, and the
        // refusal must leave it at 0 and the other side at 100.
        Assert.False(power.PowerDown("soldier_type1", isLeft));
        Assert.Equal(0f, Count(power, isLeft));
        Assert.Equal(100f, Count(power, !isLeft));

        // The clock goes from 3 to 11.5 s. Ticks k = 3 to 21 fall in between, the last at 11.45 s,
        // which makes 19 and leaves the meter one short.
        Host.RunFor(8.5);
        Assert.Equal(19f, Count(power, isLeft));
        Assert.False(power.PowerDown("tank_type3", isLeft));

        // Tick k = 22 at 11.9 s brings the twentieth point. Paying then empties the meter exactly,
        // which also shows that the refused call before it took nothing.
        Host.RunFor(0.5);
        Assert.True(power.PowerDown("tank_type3", isLeft));
        Assert.Equal(0f, Count(power, isLeft));
    }

    [Fact]
    public void RefillStartsTwoSecondsInAndNeverPassesAHundred()
    {
        var power = AddPower();
        // The name "x" belongs to no unit, yet it costs 20 like the tank: the price does not
        // depend on the name.
        power.PowerDown("x", true);
        power.PowerDown("x", true);
        Assert.Equal(60f, power.leftCount);

        // The first tick is due at 2 s, so 1.9 s bring nothing and the next 0.2 s bring one point.
        Host.RunFor(1.9);
        Assert.Equal(60f, power.leftCount);
        Host.RunFor(0.2);
        Assert.Equal(61f, power.leftCount);

        // 40 ticks bring it back to the top, where it stays.
        Host.RunFor(40 * 0.45);
        Assert.Equal(100f, power.leftCount);
        Host.RunFor(5);
        Assert.Equal(100f, power.leftCount);
        Assert.Equal(100f, power.rightCount);
    }

    [Fact]
    public void TextsAndTargetFillsFollowEachPayment()
    {
        var power = AddPower();
        Assert.Equal(("100", "100"), (power.textLeft, power.textRight));

        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            power.PowerDown("x", true);
            shown.Add(power.textLeft);
        }

        Assert.Equal(["80", "60", "40", "20", "0"], shown);
        Assert.Equal("100", power.textRight);
        // The target fill is the count over 100, and it changes with the payment itself rather
        // than at a tick: 0 for the empty left side, while the right side's share stays at 1.
        Assert.Equal(0f, power.targetFillAmountLeft);
        Assert.Equal(0f, power.aPercentage);
        Assert.Equal(1f, power.bPercentage);
        Assert.Equal(20f, power.value);
    }

    [Fact]
    public void ShownFillMovesHalfAMeterPerGameSecondAndLandsOnTarget()
    {
        var power = AddPower();
        power.PowerDown("x", true);
        power.PowerDown("x", true);
        // Paying moves only the target, to 0.6; the shown fill is still at 1 because no frame has
        // run since.
        Assert.Equal(1f, power.currentFillAmountLeft);

        // At 0.5 per second, 0.4 s take the fill from 1 to about 0.8, with the range allowing for
        // whole frames. The remaining 0.2 needs 0.4 s more, so the next 0.5 s reach 0.6, well
        // before the first refill could move the target.
        Host.RunFor(0.4);
        Assert.InRange(power.currentFillAmountLeft, 0.78f, 0.82f);
        Host.RunFor(0.5);
        Assert.Equal(0.6f, power.currentFillAmountLeft, 5);
        Assert.Equal(power.targetFillAmountLeft, power.currentFillAmountLeft);
        Assert.Equal(1f, power.currentFillAmountRight);
    }

    [Fact]
    public void LowPowerShowsTheCoverAndRedOnlyAtRefillTicks()
    {
        var cover = new SceneObject(Host, "DisableImage");
        var power = AddPower(disableImage: cover);
        // Ticks at 2 and 2.45 s have passed, so the colours have been set once for full meters
        // before the payments begin.
        Host.RunFor(2.5);
        var blue = GameSettings.GetColor("#4EB5FF");
        var red = new Color(1f, 0f, 0f, 1f);
        Assert.Equal(blue, power.colorBlue);
        Assert.False(cover.ActiveSelf);

        for (var i = 0; i < 5; i++)
        {
            power.PowerDown("x", true);
        }

        // Paid, but nothing shows it until the next tick.
        Assert.False(cover.ActiveSelf);
        Assert.Equal(blue, power.colorLeft);

        Assert.True(Host.RunUntil(() => power.leftCount >= 1f, 1));
        Assert.True(cover.ActiveSelf);
        Assert.Equal(red, power.colorLeft);
        Assert.Equal(blue, power.colorRight);

        // The limit is checked from both sides: 19 still shows the cover and red, and the tick
        // that reaches 20, enough for one deployment, clears both.
        Assert.True(Host.RunUntil(() => power.leftCount >= 19f, 10));
        Assert.True(cover.ActiveSelf);
        Assert.Equal(red, power.colorLeft);

        Assert.True(Host.RunUntil(() => power.leftCount >= 20f, 1));
        Assert.False(cover.ActiveSelf);
        Assert.Equal(blue, power.colorLeft);
    }

    [Fact]
    public void EnemyMeterTurnsRedBelowTwenty()
    {
        var power = AddPower();
        for (var i = 0; i < 5; i++)
        {
            power.PowerDown("x", false);
        }

        // Two ticks leave the enemy at 2, still under 20, while the untouched left meter stays
        // blue.
        Host.RunFor(2.5);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), power.colorRight);
        Assert.Equal(power.colorBlue, power.colorLeft);
    }

    [Fact]
    public void EachTickCopiesTheEnemysPowerToTheManager()
    {
        var power = AddPower();
        var manager = GameManager.instance!;
        power.PowerDown("x", false);
        power.PowerDown("x", false);
        // Payment alone does not reach the manager, which still holds its 0 until a tick.
        Assert.Equal(0f, manager.rightPower);

        Assert.True(Host.RunUntil(() => power.rightCount > 60f, 3));
        // The tick adds its point first and copies afterwards, so the manager gets 61 and not 60.
        Assert.Equal(61f, manager.rightPower);
        Assert.DoesNotContain(PowerScript.NoManagerWarning, Host.Log.Warnings);
    }

    [Fact]
    public void WithoutAManagerEachTickWarnsAndTheMetersStillMove()
    {
        var power = AddPower(withManager: false);
        power.PowerDown("x", true);

        Host.RunFor(2.5);

        // Ticks at 2 and 2.45 s give 80 + 2 and one warning each, so the missing manager does not
        // cut a tick short.
        Assert.Equal(82f, power.leftCount);
        Assert.Equal("82", power.textLeft);
        Assert.Equal(2, Host.Log.Warnings.Count(w => w == "GameManager instance is null! Cannot set rightPower."));
    }

    [Fact]
    public void PauseStopsTheRefill()
    {
        var power = AddPower();
        power.PowerDown("x", true);
        Host.RunFor(3);
        var before = power.leftCount;

        // With a time scale of 0, game time stands still while 10 real seconds pass, and the
        // refill must stand still with it.
        Host.Time.TimeScale = 0f;
        Host.RunForRealSeconds(10);
        Assert.Equal(before, power.leftCount);

        Host.Time.TimeScale = GameSettings.TimeScale;
        // One interval after the pause holds exactly one tick: the pause is neither made up for
        // nor does it restart the initial wait.
        Host.RunFor(0.45);
        Assert.Equal(before + 1f, power.leftCount);
    }

    [Fact]
    public void NineGameSecondsAreLessThanNineRealSecondsAtGameSpeed()
    {
        var power = AddPower();
        Host.RunFor(3);
        for (var i = 0; i < 5; i++)
        {
            power.PowerDown("x", true);
        }

        // 9 game seconds at 1.3 take about 6.9 real seconds.
        Host.RunForRealSeconds(7.0);
        // 7.0 real seconds are 9.1 game seconds, which take the clock to 12.1 s and past the
        // twentieth tick at 11.9 s.
        Assert.True(power.PowerDown("x", true));
    }

    [Fact]
    public void MeterWidgetsShowNumbersFillsAndColours()
    {
        new SceneObject(Host, "GameManager").AddComponent<GameManager>();
        var canvas = UiBuild.Canvas(Host).SceneObject;
        var barLeft = UiBuild.Image(canvas, "PowerBarLeft");
        var barRight = UiBuild.Image(canvas, "PowerBarRight");
        var textLeft = UiBuild.Text(canvas, "TextLeft", "");
        var textRight = UiBuild.Text(canvas, "TextRight", "");
        var power = new SceneObject(Host, "PowerManager").AddComponent<PowerScript>(p =>
        {
            p.powerBarLeft = barLeft;
            p.powerBarRight = barRight;
            p.textValLeft = textLeft;
            p.textValRight = textRight;
        });
        Host.Step();
        Assert.Equal(("100", "100"), (textLeft.Value, textRight.Value));
        Assert.Equal(1f, barLeft.FillAmount);

        for (var i = 0; i < 5; i++)
        {
            power.PowerDown("x", true);
        }

        power.PowerDown("x", false);
        Assert.Equal(("0", "80"), (textLeft.Value, textRight.Value));

        // Emptying the left bar takes 2 s at half a meter per second, so at 2.1 s it has reached
        // the bottom and followed the first tick up to 0.01. The right bar has long settled at 0.8
        // and rises to 0.81.
        Host.RunFor(2.1);
        Assert.Equal(("1", "81"), (textLeft.Value, textRight.Value));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), barLeft.Color);
        Assert.Equal(power.colorBlue, barRight.Color);
        Assert.Equal(power.currentFillAmountLeft, barLeft.FillAmount);
        Assert.Equal(0.01f, barLeft.FillAmount, 3);
        Assert.Equal(0.81f, barRight.FillAmount, 2);
    }

    [Fact]
    public void ALaterCopyRemovesItself()
    {
        var first = AddPower();
        var copy = new SceneObject(Host, "PowerManager2").AddComponent<PowerScript>();
        Host.Step();

        // The first script keeps the shared instance; a later one is gone after a single frame.
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, PowerScript.instance);
    }
}
