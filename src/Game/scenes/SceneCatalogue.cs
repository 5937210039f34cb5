using System.Collections.ObjectModel;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>The names of the game's scenes, as scenes load each other by them.</summary>
public static class SceneNames
{
    public const string MainScene = "MainScene";
    public const string MissionsScene = "MissionsScene";
    public const string WorldMapScene = "WorldMapScene";
    public const string LoadingScreenScene = "LoadingScreenScene";
    public const string LoadingScene = "LoadingScene";
    public const string LoginScene = "LoginScene";
    public const string TroopsScene = "TroopsScene";
    public const string SlotsScene = "SlotsScene";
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
/// not built yet: it gets a placeholder that says its name and leads back to <see cref="SceneCatalogue.FirstScene"/>.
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
    public const string FirstScene = SceneNames.MainScene;

    public static IReadOnlyList<SceneRow> Rows { get; } = new ReadOnlyCollection<SceneRow>(
    [
        new(SceneNames.MainScene, MainSceneBuilder.Build, SceneNeeds.Battle),
        new(SceneNames.MissionsScene),
        new(SceneNames.WorldMapScene),
        new(SceneNames.LoadingScreenScene),
        new(SceneNames.LoadingScene),
        new(SceneNames.LoginScene, LoginSceneBuilder.Build, SceneNeeds.SceneryTemplates),
        new(SceneNames.TroopsScene),
        new(SceneNames.SlotsScene),
    ]);

    /// <summary>The row of a scene name, or null.</summary>
    public static SceneRow? Find(string name) => Rows.FirstOrDefault(r => string.Equals(r.Name, name, StringComparison.Ordinal));

    /// <summary>What the rows' builders need, together.</summary>
    public static SceneNeeds AllNeeds => Rows.Aggregate(SceneNeeds.None, (n, r) => n | r.Needs);
}
