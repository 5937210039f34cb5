namespace Tervalor.Game;

/// <summary>What the experience bar of the game-over panel needs from the battle manager beyond the battle's own
/// members (the way out, <see cref="LoadMissionsScene"/>, and <see cref="TotalExp"/> live with the battle).</summary>
public partial class GameManager
{
    /// <summary>The scene <see cref="LoadMissionsScene"/> loads for a stored "IsWorldWar".</summary>
    public static string MissionsSceneFor(int isWorldWar) => isWorldWar == 1 ? LoadingScreenScene : MissionsScene;
}
