/*
 * Opens a battle with two named units, calls Press twice, and prints the log and the tagged
 * objects for reading; it asserts nothing, so it passes as long as nothing throws.
 */
namespace Tervalor.Game.Tests.Battle;

[Collection(GameCollection.Name)]
public sealed class SmokeTests
{
    [Fact]
    public void Opens()
    {
        using var battle = BattleScene.With("Tank_Type3", "Soldier_Type1");
        battle.Press(1);
        battle.Press(2);
        foreach (var l in battle.Host.Log.Warnings) Console.WriteLine("W " + l);
        foreach (var l in battle.Host.Log.Errors) Console.WriteLine("E " + l);
        foreach (var o in battle.Host.FindAllWithTag("left")) Console.WriteLine($"{o.Name} {o.Transform.Position} layer {o.Layer} children {string.Join(",", o.Children.Select(c => c.Name))}");
        // A "flag" object without a FlagScript would end the test here.
        foreach (var o in battle.Host.FindAllWithTag("flag")) Console.WriteLine($"flag {o.Transform.Position} {o.GetComponent<FlagScript>()!.owner}");
        Console.WriteLine($"first {battle.Spawner.firstmappos} last {battle.Spawner.lastmappos} power {battle.Power.leftCount}");
    }
}
