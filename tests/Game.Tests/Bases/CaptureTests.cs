/*
 * Follows one capture from a soldier's approach to the raised flag. The owner changes on arrival
 * and the picture only about three seconds later, so the test waits for the owner first and times
 * the picture from there.
 */
namespace Tervalor.Game.Tests.Bases;

public class CaptureTests
{
    [Fact]
    public void A_player_soldier_stops_at_a_held_base_and_raises_the_flag_three_seconds_later()
    {
        using var field = new BaseField();
        var target = field.Base(1);
        var stop = BaseField.StopLeft(target);
        Assert.Equal(BaseField.Enemy, BaseField.Picture(target));
        Assert.Equal("right", BaseField.Flag(target).owner);
        var soldier = field.Soldier(true, stop.Transform.Position.X - 3f);
        var orders = soldier.AddComponent<OrderProbe>();

        Assert.True(field.Host.RunUntil(() => BaseField.Flag(target).owner == "left", 20.0));
        Assert.Equal(BaseField.Enemy, BaseField.Picture(target));
        Assert.True(BaseField.Indicator(target).ActiveSelf);
        // At 2.8 s the old picture still hangs, and at 3.1 s the new one must. The base's layer
        // has changed sides by then too.
        field.Host.RunFor(2.8);
        Assert.Equal(BaseField.Enemy, BaseField.Picture(target));
        field.Host.RunFor(0.3);
        Assert.Equal(BaseField.Player, BaseField.Picture(target));
        Assert.Equal(field.Host.Layers.NameToLayer("baseblockleft"), target.Layer);
        Assert.Equal(1, orders.Stops);
        Assert.False(soldier.GetComponent<SoldierScript>()!.HasMoveOrder);
        Assert.Null(field.Result);
    }
}
