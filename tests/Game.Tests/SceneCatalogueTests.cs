using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests;

/// <summary>The scene table as the game registers it: every row opens, and a row without a builder is a placeholder
/// that leads back to the main menu (the main menu's own stand-in to the battle).</summary>
public sealed class SceneCatalogueTests
{
    public static TheoryData<string> Names() => [.. SceneCatalogue.Rows.Select(r => r.Name)];

    [Fact]
    public void The_game_registers_exactly_the_scenes_of_its_table_and_starts_in_one_with_a_builder()
    {
        using var run = new GameRun();

        Assert.Equal(SceneCatalogue.Rows.Select(r => r.Name).Order(StringComparer.Ordinal), run.Host.Scenes.Names.Order(StringComparer.Ordinal));
        Assert.Equal(SceneCatalogue.Rows.Count, SceneCatalogue.Rows.Select(r => r.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.False(SceneCatalogue.Find(SceneCatalogue.FirstScene)!.IsPlaceholder);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_scene_opens_without_errors_and_a_placeholder_leads_back(string name)
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(name);
        run.Host.RunFrames(1);
        // The world map's loading screen has moved on by the second frame.
        Assert.Equal(name, run.Host.ActiveScene.Name);
        run.Host.RunFrames(1);
        Assert.Empty(run.Host.Log.Errors);
        if (!SceneCatalogue.Find(name)!.IsPlaceholder)
            return;

        Assert.Equal(name, run.Host.FindByPath(PlaceholderScenes.TitlePath)!.GetComponent<Text>()!.Value);
        run.Host.Input.Click(run.Host.FindByPath(PlaceholderScenes.BackButtonPath)!);
        run.Host.RunFrames(3);
        Assert.Equal(PlaceholderScenes.BackOf(name), run.Host.ActiveScene.Name);
    }
}
