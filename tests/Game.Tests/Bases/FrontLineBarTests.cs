/*
 * Tests the victory bar of the real battle scene, which measures how far the player's foremost
 * unit has come. A plain tagged object plays that unit, and the manager's target search has to run
 * before the bar can know of it. The bar takes a new target fill every three seconds and its image
 * moves towards it slowly, so the tests time the two separately. A full image sets the enemy stop
 * on both the bar and the manager.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Bases;

public class FrontLineBarTests
{
    private static VictoryBarsScript Bar(BaseField field) =>
        field.Host.FindByPath("Canvas/VictoryBar", includeInactive: true)!.GetComponent<VictoryBarsScript>()!;

    /// <summary>The player's foremost unit as the target search sees it: a plain object tagged "left", on the ground.</summary>
    private static SceneObject Front(BaseField field, float x)
    {
        var front = new SceneObject(field.Host, "FrontStandIn") { Tag = "left" };
        front.Transform.Position = new Vector3(x, -1f, 0f);
        // Called directly so that the manager holds the new front before the host runs on.
        field.Manager.FindClosestTargets();
        return front;
    }

    [Theory]
    [InlineData(1, 4, 62f)]
    [InlineData(5, 5, 73f)]
    [InlineData(8, 6, 90f)]
    public void The_bar_is_full_further_out_on_longer_fields(int mission, int segments, float fullAt)
    {
        using var field = new BaseField(mission);
        var bar = Bar(field);
        Assert.Equal(segments, bar.mapSize);
        Assert.Equal(fullAt, bar.flagMesafe);
    }

    /// <summary>
    /// The target is x divided by the distance for a full bar, 73 on this mission: 36.5 / 73 = 0.5.
    /// Beyond 73 it is held at 1, and behind zero at 0.
    /// </summary>
    [Theory]
    [InlineData(36.5f, 0.5f)]
    [InlineData(73f, 1f)]
    [InlineData(200f, 1f)]
    [InlineData(-20f, 0f)]
    public void The_target_follows_the_front_every_three_seconds_within_the_bar(float x, float target)
    {
        using var field = new BaseField(5);
        var bar = Bar(field);
        Front(field, x);
        field.Host.RunFor(2.8);
        Assert.Equal(0f, bar.targetFillAmountLeft);
        field.Host.RunFor(0.4);
        Assert.Equal(target, bar.targetFillAmountLeft, 4);
    }

    [Fact]
    public void A_full_bar_stops_the_enemy_and_a_falling_one_lets_it_deploy_again()
    {
        using var field = new BaseField(5);
        var bar = Bar(field);
        var fill = field.Host.FindByPath("Canvas/VictoryBar/LeftBar", includeInactive: true)!.GetComponent<Image>()!;
        var front = Front(field, 80f);

        // 0.1 per second: 3 s until the first target, 10 s to fill.
        field.Host.RunFor(3.2);
        // The first target came about 0.2 s ago, so the fill stands near 0.02. After 8 s more it
        // is near 0.82, still short of stopping the enemy.
        Assert.InRange(fill.FillAmount, 0.001f, 0.05f);
        field.Host.RunFor(8.0);
        Assert.False(field.Manager.enemyStop);
        Assert.True(field.Host.RunUntil(() => field.Manager.enemyStop, 3.0));
        Assert.Equal(1f, fill.FillAmount);
        Assert.True(bar.enemyStop);

        // The new target is 10 / 73, about 0.14, but the bar takes it up only at its next
        // three-second update. The wait of 3.5 s covers a whole interval and the first bit of the
        // fall.
        front.Transform.Position = new Vector3(10f, -1f, 0f);
        Assert.True(field.Host.RunUntil(() => !field.Manager.enemyStop, 3.5));
        Assert.True(fill.FillAmount < 1f);
        Assert.False(bar.enemyStop);
    }

    [Fact]
    public void Without_a_front_the_target_is_empty()
    {
        using var field = new BaseField(5);
        var bar = Bar(field);
        var front = Front(field, 73f);
        field.Host.RunFor(3.2);
        Assert.Equal(1f, bar.targetFillAmountLeft);
        field.Host.Destroy(front);
        field.Host.RunFor(3.2);
        Assert.Null(field.Manager.LeftTarget);
        Assert.Equal(0f, bar.targetFillAmountLeft);
    }
}
