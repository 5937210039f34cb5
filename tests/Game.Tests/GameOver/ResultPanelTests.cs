/*
 * Checks the end of a battle at two levels. The theory on the sheet calls Panel.Sheet directly
 * with kills, flag names and a duration, and needs no battle. The other tests start from Won,
 * which ends a real battle scene in victory, and then read or click the panel through the test
 * helpers in this namespace. The alias Panel is needed because the game's class and the helper
 * class are both called ResultPanel.
 */
using Tervalor.Engine;
using Tervalor.Game.Tests.Battle;
using Panel = Tervalor.Game.ResultPanel;

namespace Tervalor.Game.Tests.GameOver;

/// <summary>What the result panel shows, worked out from the outcome alone, and its ways out of the battle.</summary>
public sealed class ResultPanelTests
{
    /// <summary>kills (player, enemy) in the panel's order → experience, the double button's line, countries.</summary>
    [Theory]
    [InlineData(true, new[] { 3, 1, 2, 1, 4, 1 }, new[] { 0, 0, 0, 0, 0, 0 }, "Spain", "EmptyFlag", 2650, "SPAIN", "ENEMY")]
    [InlineData(false, new[] { 0, 0, 0, 0, 0, 0 }, new[] { 5, 0, 0, 0, 0, 2 }, "United_Kingdom", "United_States_of_America", 0, "UNITED KINGDOM", "UNITED STATES OF AMERICA")]
    [InlineData(true, new[] { 1 }, new int[0], "", "EmptyFlag", 100, "YOU", "ENEMY")]
    [InlineData(false, new[] { 0 }, new int[0], "EmptyFlag", "", 0, "YOU", "ENEMY")]
    // A world-war attack on empty ground: the map's picture for nobody is no country.
    [InlineData(true, new[] { 0 }, new int[0], "Spain", "NoFlag", 0, "SPAIN", "ENEMY")]
    public void The_sheet_holds_every_text_of_the_panel(bool victory, int[] player, int[] enemy, string left, string right,
        int exp, string countryLeft, string countryRight)
    {
        var sheet = Panel.Sheet(victory, player, enemy, left, right, 75.9f);

        Assert.Equal(victory ? "VICTORY" : "DEFEAT", sheet.Header);
        Assert.Equal(victory ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f), sheet.HeaderColor);
        Assert.Equal(exp, sheet.Experience);
        Assert.Equal(exp.ToString(System.Globalization.CultureInfo.InvariantCulture), sheet.EarnedExp);
        Assert.Equal($"+{exp} EXP", sheet.DoubleExpInfo);
        // An empty name or EmptyFlag falls back to YOU on the left and ENEMY on the right; a real
        // one has its underscores turned to spaces and is put in capitals. The flag names stay as
        // passed in.
        Assert.Equal((countryLeft, countryRight), (sheet.CountryLeft, sheet.CountryRight));
        Assert.Equal((left, right), (sheet.FlagLeft, sheet.FlagRight));
        // 75.9 s is one minute and 15.9 s; the fraction is cut off, not rounded up to 1:16.
        Assert.Equal("1:15", sheet.Time);
        // Six counters a side, missing ones read 0.
        Assert.Equal([.. Enumerable.Range(0, 6).Select(i => (i < player.Length ? player[i] : 0).ToString(System.Globalization.CultureInfo.InvariantCulture))], sheet.KillsLeft);
        Assert.Equal(6, sheet.KillsRight.Count);
    }

    /// <summary>
    /// Ends a battle in victory with worldWar stored as 0 or 1, and lets one frame pass before the
    /// panel is used. The caller disposes the scene.
    /// </summary>
    private static BattleScene Won(int worldWar)
    {
        var battle = new BattleScene(s =>
        {
            s.SetInt(PersistentKeys.IsWorldWar, worldWar);
            s.SetString(PersistentKeys.PlayerFlag, "Spain");
            s.SetString(PersistentKeys.EnemyFlag, "Norway");
        });
        battle.Manager.GameOver(true);
        battle.Host.Step();
        return battle;
    }

    [Theory]
    [InlineData(0, GameOverPanelBuilder.ButtonNextLevelName, GameManager.MissionsScene)]
    [InlineData(1, GameOverPanelBuilder.ButtonNextLevelName, GameManager.WorldMapScene)]
    [InlineData(0, GameOverPanelBuilder.ButtonMenuName, GameManager.LoadingScene)]
    [InlineData(1, GameOverPanelBuilder.ButtonMenuName, GameManager.LoadingScene)]
    [InlineData(0, GameOverPanelBuilder.ButtonRestartName, MainSceneBuilder.SceneName)]
    public void The_panels_ways_out_lead_where_the_battle_manager_sends_them(int worldWar, string button, string scene)
    {
        using var battle = Won(worldWar);
        var first = battle.Manager;

        battle.ClickPanel(button);
        battle.Host.Step();

        Assert.Equal(scene, battle.Host.ActiveScene.Name);
        // A restart loads a scene of the same name, so the name alone can't prove a reload; a
        // different manager instance does.
        if (scene == MainSceneBuilder.SceneName)
            Assert.NotSame(first, GameManager.instance);
    }

    [Fact]
    public void A_world_war_result_offers_no_restart()
    {
        using var battle = Won(1);
        // Panel looks up inactive objects too, so a hidden button is found and reads false instead
        // of throwing.
        Assert.False(battle.Panel(GameOverPanelBuilder.ButtonRestartName).ActiveSelf);
        Assert.True(battle.Panel(GameOverPanelBuilder.ButtonNextLevelName).ActiveSelf);
        Assert.False(battle.Host.FindByPath("Canvas/PanelPause/Content/ButtonRestart", includeInactive: true)!.GetComponent<Engine.UI.Button>()!.Interactable);
    }
}
