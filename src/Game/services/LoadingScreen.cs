using System.Collections;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>The loading screen in front of the world map: shows <see cref="loadingUI"/> while
/// <see cref="sceneToLoad"/> loads in the background, and hides it when the load is done.</summary>
public sealed class LoadingScreen : Component
{
    public string sceneToLoad = SceneNames.WorldMapScene;

    public SceneObject? loadingUI;

    /// <summary>Shows the load's progress, when set.</summary>
    public Image? progressBar;

    private SceneLoadOperation? operation;

    protected override void OnStart() => LoadScene();

    /// <summary>Loads <see cref="sceneToLoad"/> (again).</summary>
    public void LoadScene()
    {
        loadingUI?.SetActive(true);
        operation = Host.Scenes.LoadInBackground(sceneToLoad);
        if (operation != null)
        {
            StartRoutine(Watch(operation));
        }
    }

    private IEnumerator Watch(SceneLoadOperation load)
    {
        while (!load.IsDone)
        {
            if (progressBar != null)
            {
                progressBar.FillAmount = load.Progress / 0.9f;
            }

            yield return Wait.NextFrame;
        }

        if (loadingUI.IsAlive())
        {
            loadingUI.SetActive(false);
        }
    }
}
