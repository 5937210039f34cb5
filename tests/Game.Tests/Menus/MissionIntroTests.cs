/*
 * Opens the mission intro with two different sets of stored keys and reads what its canvas shows.
 * The callback given to MenuScreen.Open fills the store, and 0.1 s of settling passes before
 * anything is read. An ordinary mission is also followed over its load delay into the battle
 * scene, while the world war case stops at the picture itself.
 */
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Menus;

/// <summary>The mission intro: what it shows, and that the battle follows 3.3 s of game time later.</summary>
public sealed class MissionIntroTests
{
    private static string Path(string name) => GameOpeningSceneBuilder.CanvasName + "/" + name;

    [Fact]
    public void It_names_the_mission_and_loads_the_battle_after_its_delay()
    {
        using var screen = MenuScreen.Open(SceneNames.GameOpeningScene, s =>
        {
            s.SetInt(PersistentKeys.ActiveLevel, 7);
            s.SetInt(PersistentKeys.MissionNo, 1);
        }, settle: 0.1);
        screen.Host.Time.TimeScale = GameSettings.TimeScale;

        Assert.Equal("MISSION 7", screen.Get<Text>(Path(GameOpeningSceneBuilder.TextMissionNoName)).Value);
        Assert.False(screen.Find(Path(GameOpeningSceneBuilder.WWObjectsName)).ActiveSelf);

        // The 0.1 s of settling already counts towards the delay, so this run stops 0.15 s short
        // of it. The 0.3 s that follow end 0.15 s past it, which brackets the scene change from
        // both sides.
        screen.Host.RunFor(LoadMissionScript.Delay - 0.1 - 0.15);
        Assert.Equal(SceneNames.GameOpeningScene, screen.Scene);

        screen.Host.RunFor(0.3);
        Assert.Equal(SceneNames.MainScene, screen.Scene);
    }

    [Fact]
    public void A_world_war_intro_shows_both_sides_under_loading()
    {
        using var screen = MenuScreen.Open(SceneNames.GameOpeningScene, s =>
        {
            s.SetInt(PersistentKeys.IsWorldWar, 1);
            s.SetInt(PersistentKeys.ActiveLevel, 101);
            s.SetInt(PersistentKeys.MissionNo, 11);
            s.SetString(PersistentKeys.PlayerFlag, "Turkey");
            s.SetString(PersistentKeys.PlayerName, "Ali");
            s.SetString(PersistentKeys.EnemyFlag, "United_States_of_America");
            s.SetString(PersistentKeys.EnemyName, "Bob");
        }, settle: 0.1);

        // In a world war the loading text takes the place of the mission number, so level 101 must
        // not appear as "MISSION 101".
        Assert.Equal(LoadMissionScript.LoadingText, screen.Get<Text>(Path(GameOpeningSceneBuilder.TextMissionNoName)).Value);
        var ww = Path(GameOpeningSceneBuilder.WWObjectsName);
        Assert.True(screen.Find(ww).ActiveSelf);
        Assert.Equal("Turkey", screen.Get<Image>(ww + "/ImageLeft").Sprite?.Name);
        Assert.Equal("Ali", screen.Get<Text>(ww + "/ImageLeft/TextLeft").Value);
        Assert.Equal("United_States_of_America", screen.Get<Image>(ww + "/ImageRight").Sprite?.Name);
        Assert.Equal("Bob", screen.Get<Text>(ww + "/ImageRight/TextRight").Value);
    }
}
