using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>How the bases and the side flags end the battle.</summary>
public partial class GameManager
{
    public const string GameOverMessage = "GameOver";

    /// <summary>
    /// Hands the result to the manager's "GameOver" (true = victory), by name: the result screen owns what happens
    /// next, and a manager without it yet simply ignores the call.
    /// </summary>
    public void RequestGameOver(bool victory) => SceneObject.Send(GameOverMessage, victory, required: false);
}
