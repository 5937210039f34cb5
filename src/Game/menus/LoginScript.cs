using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>The smallest menu controller: one button to the mission selection.</summary>
public sealed class LoginScript : Component
{
    public void Missions() => Host.LoadScene(SceneNames.MissionsScene);
}
