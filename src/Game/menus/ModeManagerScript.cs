using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>The game-mode screen's buttons: both modes lead to the missions, back to the main menu.</summary>
public sealed class ModeManagerScript : Component
{
    public void Singleplayer() => Host.Scenes.Load(SceneNames.MissionsScene);

    public void Multiplayer() => Host.Scenes.Load(SceneNames.MissionsScene);

    public void Back() => Host.Scenes.Load(SceneNames.LoginScene);
}
