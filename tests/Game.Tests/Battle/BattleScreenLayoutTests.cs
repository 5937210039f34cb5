using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Battle;

/// <summary>
/// The battle screen's layout on every window shape the game supports, 4:3 to 21:9: every control on screen, big
/// enough for a mouse where it is a button, none hiding another (the ones that show only at times included), and each slot pressed where
/// it is drawn.
/// </summary>
public sealed class BattleScreenLayoutTests
{
    private static readonly string[] Controls =
    [
        "ButtonPause", "Mission", "PoweBar", "ButtonSpeed", "SoundOnButton", "CameraOnButton", "CloseCamButton", "ButtonBinocularsLeft",
        "ButtonBinocularsRight", "ButtonFocusLeft", "ButtonFocusRight", "Orders/ButtonMoveOrder", "Orders/ButtonStopOrder",
        "ButtonFire", "PowerLeft", "PowerRight", "Slots/ButtonSlot1", "Slots/ButtonSlot2", "Slots/ButtonSlot3",
        "Slots/ButtonSlot4", "Slots/ButtonSlot5", "Slots/ButtonSlot6", "Slots/ButtonSlot7", "Slots/ButtonSlot8",
        "Slots/ButtonSlot9", "Slots/ButtonSlot10",
    ];

    // The world-war header flanks the balance bar: its flags and names, not its whole box, must keep clear.
    private static readonly string[] WorldWarControls =
        ["WWObjects/ImageLeft", "WWObjects/ImageLeft/TextLeft", "WWObjects/ImageRight", "WWObjects/ImageRight/TextRight"];

    /// <summary>Controls that show only at times, shown here so that they are checked where they would appear.</summary>
    private static readonly string[] ShownAtTimes = ["CloseCamButton", "ButtonFocusLeft", "ButtonFocusRight", "Orders", "ButtonFire"];

    private static BattleScene Open(int width, int height, int worldWar = 0, int uiScale = 100)
    {
        var battle = new BattleScene(s =>
        {
            s.SetInt(Preferences.UiScale, uiScale);
            for (var i = 0; i < 10; i++)
                s.SetString(PersistentKeys.Slots[i], "Soldier_Type1");
            s.SetInt(PersistentKeys.IsWorldWar, worldWar);
            s.SetString(PersistentKeys.PlayerFlag, "Spain");
            s.SetString(PersistentKeys.PlayerName, "Ana");
            s.SetString(PersistentKeys.EnemyFlag, "United_States_of_America");
            s.SetString(PersistentKeys.EnemyName, "Someone With A Long Name");
        }, open: false);
        battle.Host.Screen.SetSize(width, height);
        battle.Open();
        return battle;
    }

    [Theory]
    [InlineData(1024, 768, 0)]
    [InlineData(1024, 768, 1)]
    [InlineData(1280, 720, 0)]
    [InlineData(1920, 1080, 1)]
    [InlineData(2560, 1080, 0)]
    [InlineData(2560, 1080, 1)]
    // The player's battle screen scale, smallest and largest.
    [InlineData(1024, 768, 1, 110)]
    [InlineData(1280, 720, 0, 110)]
    [InlineData(2560, 1080, 1, 110)]
    [InlineData(1024, 768, 0, 80)]
    public void EveryControlIsOnScreenBigEnoughAndNoneOverlapsAnother(int width, int height, int worldWar, int uiScale = 100)
    {
        using var battle = Open(width, height, worldWar, uiScale);
        battle.Host.RunFrames(2);
        // Shown as they would be, and laid out so: the order buttons hide again in any frame without a selection.
        foreach (var path in ShownAtTimes)
            battle.Ui(path).SetActive(true);
        battle.Host.UI.Layout();
        var paths = worldWar == 1 ? [.. Controls, .. WorldWarControls] : Controls;
        var rects = paths.Select(path => (path, Rect: UiRect.Of(battle.Ui(path)).ScreenRect!.Value)).ToList();

        foreach (var (path, (topLeft, size)) in rects)
        {
            Assert.True(topLeft.X >= 0f && topLeft.Y >= 0f && topLeft.X + size.X <= width && topLeft.Y + size.Y <= height,
                $"{path} leaves the {width}×{height} screen: {topLeft} {size}");
            if (battle.Ui(path).GetComponent<Button>() != null)
                Assert.True(Math.Min(size.X, size.Y) >= height * 0.035f, $"{path} is too small to hit at {width}×{height}: {size}");
        }

        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, ra) = rects[i];
                var (b, rb) = rects[j];
                // A name sits beside its own flag, inside the flag's element.
                if (b.StartsWith(a + "/", StringComparison.Ordinal))
                    continue;
                var apart = ra.TopLeft.X + ra.Size.X <= rb.TopLeft.X || rb.TopLeft.X + rb.Size.X <= ra.TopLeft.X
                    || ra.TopLeft.Y + ra.Size.Y <= rb.TopLeft.Y || rb.TopLeft.Y + rb.Size.Y <= ra.TopLeft.Y;
                Assert.True(apart, $"{a} overlaps {b} at {width}×{height}");
            }
        }
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void EachSlotIsPressedWhereItIsDrawn(int width, int height)
    {
        using var battle = Open(width, height);
        for (var i = 1; i <= 10; i++)
        {
            battle.Press(i);
            Assert.True(battle.Slot(i).Image!.FillAmount < 1f, $"slot {i} did not take the click at {width}×{height}");
            battle.Host.RunFor(2.0);
        }
    }
}
