using System.Numerics;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Battle;

/// <summary>The battle screen's layout at 16:9: every control on screen, big enough for a mouse, and none hiding another.</summary>
public sealed class BattleScreenLayoutTests
{
    private static readonly string[] Controls =
    [
        "ButtonPause", "Mission", "PoweBar", "SoundOnButton", "CameraOnButton", "ButtonBinocularsLeft",
        "ButtonBinocularsRight", "PowerLeft", "PowerRight", "Slots/ButtonSlot1", "Slots/ButtonSlot2", "Slots/ButtonSlot3",
        "Slots/ButtonSlot4", "Slots/ButtonSlot5", "Slots/ButtonSlot6", "Slots/ButtonSlot7", "Slots/ButtonSlot8",
        "Slots/ButtonSlot9", "Slots/ButtonSlot10",
    ];

    [Fact]
    public void EveryControlIsOnScreenAndNoneOverlapsAnother()
    {
        using var battle = BattleScene.With("Soldier_Type1");
        var screen = new Vector2(battle.Host.Screen.Width, battle.Host.Screen.Height);
        Assert.Equal(16f / 9f, screen.X / screen.Y, 3);
        var rects = Controls.Select(path => (path, Rect: UiRect.Of(battle.Ui(path)).ScreenRect!.Value)).ToList();

        foreach (var (path, (topLeft, size)) in rects)
        {
            Assert.True(topLeft.X >= 0f && topLeft.Y >= 0f && topLeft.X + size.X <= screen.X && topLeft.Y + size.Y <= screen.Y,
                $"{path} leaves the screen: {topLeft} {size}");
            Assert.True(Math.Min(size.X, size.Y) >= screen.Y * 0.035f, $"{path} is too small to hit: {size}");
        }

        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, ra) = rects[i];
                var (b, rb) = rects[j];
                var apart = ra.TopLeft.X + ra.Size.X <= rb.TopLeft.X || rb.TopLeft.X + rb.Size.X <= ra.TopLeft.X
                    || ra.TopLeft.Y + ra.Size.Y <= rb.TopLeft.Y || rb.TopLeft.Y + rb.Size.Y <= ra.TopLeft.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
    }

    [Fact]
    public void EachSlotIsPressedWhereItIsDrawn()
    {
        var loadout = Enumerable.Repeat("Soldier_Type1", 10).ToArray();
        using var battle = BattleScene.With(loadout);
        for (var i = 1; i <= 10; i++)
        {
            battle.Press(i);
            Assert.True(battle.Slot(i).Image!.FillAmount < 1f, $"slot {i} did not take the click");
            battle.Host.RunFor(2.0);
        }
    }
}
