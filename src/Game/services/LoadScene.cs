using System.Collections;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The start-up loader: loads the main menu in the background, or the no-internet notice when a connection is
/// required ("forceInternet" 1) and was found missing ("InternetConnected" 0), and holds it back until
/// <see cref="LoadTime"/> seconds of splash have passed, filling both bars as they go. The splash counts real
/// seconds, so that it lasts the same after a battle (which leaves the game at its faster time scale) and a game
/// left paused cannot hold it forever.
/// </summary>
public sealed class LoadScene : Component
{
    public float LoadTime = 15f;

    public Image? loadingBar;
    public Image? fillImage;

    /// <summary>Shows the progress in per cent, when set.</summary>
    public Text? percentText;

    /// <summary>The pending load of the next scene.</summary>
    public SceneLoadOperation? operation;

    private float timer;

    /// <summary>Seconds of splash shown so far.</summary>
    public float Elapsed => timer;

    protected override void OnStart() => StartRoutine(Load());

    /// <summary>Where the loader leads, from the two keys as they are stored now.</summary>
    public static string Target(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var store = host.Store;
        return store.GetInt(PersistentKeys.forceInternet) == 1 && store.GetInt(PersistentKeys.InternetConnected) == 0
            ? SceneNames.NoInternetScene
            : SceneNames.LoginScene;
    }

    private IEnumerator Load()
    {
        operation = Host.Scenes.LoadInBackground(Target(Host));
        if (operation == null)
        {
            yield break;
        }

        operation.AllowActivation = false;
        timer = 0f;
        while (true)
        {
            timer += Time.UnscaledDeltaTime;
            var progress = Math.Clamp(timer / LoadTime, 0f, 1f);
            SetFill(progress);
            if (timer >= LoadTime)
            {
                SetFill(1f);
                operation.AllowActivation = true;
                yield break;
            }

            yield return Wait.NextFrame;
        }
    }

    private void SetFill(float amount)
    {
        if (loadingBar != null)
        {
            loadingBar.FillAmount = amount;
        }

        if (fillImage != null)
        {
            fillImage.FillAmount = amount;
        }

        if (percentText != null)
        {
            percentText.Value = ((int)(amount * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        }
    }
}
