using System.Collections.ObjectModel;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>The names of the game's scenes, as scenes load each other by them.</summary>
public static class SceneNames
{
    /// <summary>The start-up loader: a 15 s splash, then the main menu.</summary>
    public const string LoadingScene = "LoadingScene";

    /// <summary>The notice shown instead of the main menu when a connection is required and missing.</summary>
    public const string NoInternetScene = "NoInternetScene";

    /// <summary>The main menu and profile.</summary>
    public const string LoginScene = "LoginScene";

    /// <summary>The game-mode choice.</summary>
    public const string GameModeScene = "GameModeScene";

    public const string MissionsScene = "MissionsScene";
    public const string TroopsScene = "TroopsScene";

    /// <summary>The slot loadout.</summary>
    public const string SlotsScene = "SlotsScene";

    /// <summary>The mission intro before a battle.</summary>
    public const string GameOpeningScene = "GameOpeningScene";

    /// <summary>The battle.</summary>
    public const string MainScene = "MainScene";

    /// <summary>The loading screen in front of the world map.</summary>
    public const string LoadingScreenScene = "LoadingScreenScene";

    public const string WorldMapScene = "WorldMapScene";
}

/// <summary>What a scene's builder relies on being registered before it runs.</summary>
[Flags]
public enum SceneNeeds
{
    None = 0,

    /// <summary>Unit, projectile and effect templates, and the battle's layers.</summary>
    UnitTemplates = 1,

    /// <summary>The battlefield's templates (grounds, views, background objects).</summary>
    SceneryTemplates = 2,

    Battle = UnitTemplates | SceneryTemplates,
}

/// <summary>
/// One scene of the game: its name, its builder, and what the builder needs. A row without a builder is a scene
/// not built yet: it gets a placeholder that says its name and leads back to the main menu.
/// </summary>
public sealed record SceneRow(string Name, Action<Host>? Build = null, SceneNeeds Needs = SceneNeeds.None)
{
    public bool IsPlaceholder => Build == null;
}

/// <summary>
/// Every scene of the game, one row each, in the order they are registered. Adding a scene is adding its row;
/// <see cref="TervalorGame.Register"/> walks this table for the program, the simulator, the benchmarks and the tests.
/// </summary>
public static class SceneCatalogue
{
    /// <summary>The scene a player lands in.</summary>
    public const string FirstScene = SceneNames.LoadingScene;

    public static IReadOnlyList<SceneRow> Rows { get; } = new ReadOnlyCollection<SceneRow>(
    [
        new(SceneNames.LoadingScene, LoaderScenes.BuildLoadingScene, SceneNeeds.SceneryTemplates),
        new(SceneNames.NoInternetScene, LoaderScenes.BuildNoInternetScene),
        new(SceneNames.LoginScene, LoginSceneBuilder.Build, SceneNeeds.SceneryTemplates),
        new(SceneNames.GameModeScene, GameModeSceneBuilder.Build, SceneNeeds.SceneryTemplates),
        new(SceneNames.MissionsScene, MissionsSceneBuilder.Build),
        new(SceneNames.TroopsScene, TroopsSceneBuilder.Build, SceneNeeds.Battle),
        new(SceneNames.SlotsScene, SlotsSceneBuilder.Build, SceneNeeds.SceneryTemplates),
        new(SceneNames.GameOpeningScene, GameOpeningSceneBuilder.Build),
        new(SceneNames.MainScene, MainSceneBuilder.Build, SceneNeeds.Battle),
        new(SceneNames.LoadingScreenScene, LoaderScenes.BuildLoadingScreenScene),
        new(SceneNames.WorldMapScene, WorldMapSceneBuilder.Build),
    ]);

    /// <summary>The row of a scene name, or null.</summary>
    public static SceneRow? Find(string name) => Rows.FirstOrDefault(r => string.Equals(r.Name, name, StringComparison.Ordinal));

    /// <summary>What the rows' builders need, together.</summary>
    public static SceneNeeds AllNeeds => Rows.Aggregate(SceneNeeds.None, (n, r) => n | r.Needs);
}
