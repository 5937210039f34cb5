using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Keeps its object only in test mode (the test player's name).</summary>
public sealed class EnableIfTest : Component
{
    protected override void OnStart()
    {
        if (!GameSettings.TestMode)
        {
            SceneObject.SetActive(false);
        }
    }
}
