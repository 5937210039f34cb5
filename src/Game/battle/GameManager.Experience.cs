namespace Tervalor.Game;

/// <summary>What the experience bar of the game-over panel needs from the battle manager.</summary>
public partial class GameManager
{
    public const string MissionsScene = SceneNames.MissionsScene;
    public const string LoadingScreenScene = SceneNames.LoadingScreenScene;

    /// <summary>Experience earned in this battle, worked out at game over.</summary>
    public float TotalExp;

    /// <summary>Leaves the battle after the game-over panel: back to the world map's loader after a world-war
    /// battle, to the mission list otherwise.</summary>
    public void LoadMissionsScene() => Host.LoadScene(MissionsSceneFor(Host.Store.GetInt(PersistentKeys.IsWorldWar)));

    /// <summary>The scene <see cref="LoadMissionsScene"/> loads for a stored "IsWorldWar".</summary>
    public static string MissionsSceneFor(int isWorldWar) => isWorldWar == 1 ? LoadingScreenScene : MissionsScene;
}
