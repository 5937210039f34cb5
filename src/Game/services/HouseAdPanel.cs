using Tervalor.Engine;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>One house ad: a picture of the game drawn for it, a headline and a line under it.</summary>
public sealed record HouseAd(string Picture, string Headline, string Tagline);

/// <summary>
/// A full-screen house ad over whatever scene is running, as a phone's ad covers the game: while it shows, game time
/// stands still (it comes back as it was when the ad closes), the pointer cannot reach the scene under it and the
/// keyboard is the ad's (Escape and Enter press its close button when that can be pressed). It counts on real time.
/// Each ad loads the next of <see cref="HouseAds.All"/> after it is shown, so the ads take turns.
/// </summary>
public abstract class HouseAdPanel : Component
{
    // Set in the scene.
    public SceneObject? panel;
    public Image? picture;
    public Text? headline;
    public Text? tagline;
    public Button? closeButton;
    public Text? closeLabel;

    /// <summary>Which of <see cref="HouseAds.All"/> comes first.</summary>
    public int firstAd;

    private int nextAd = -1;
    private HouseAd? loaded;
    private float resumeScale;
    private IDisposable? keyboard;
    private int shownSeconds = -1;

    /// <summary>The ad has come on screen.</summary>
    public UiEvent OnShown { get; } = new();

    public bool IsShowing { get; private set; }

    /// <summary>Real seconds since the ad came on screen.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The ad that shows next.</summary>
    public HouseAd? Loaded => loaded;

    protected override void OnStart()
    {
        if (!IsShowing)
        {
            panel.OrNone()?.SetActive(false);
        }

        LoadNext();
    }

    /// <summary>Puts the loaded ad on screen; does nothing while it already shows.</summary>
    public void Show()
    {
        if (IsShowing)
        {
            return;
        }

        if (loaded == null)
        {
            LoadNext();
        }

        var ad = loaded!;
        if (picture.IsAlive())
        {
            picture.Sprite = Host.Resources.LoadSprite(ad.Picture);
        }

        SetText(headline, ad.Headline);
        SetText(tagline, ad.Tagline);
        IsShowing = true;
        Elapsed = 0f;
        shownSeconds = -1;
        resumeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        keyboard ??= Host.AddSystem(FramePhase.Input, HoldKeyboard, order: -900);
        panel.OrNone()?.SetActive(true);
        Tick();
        LoadNext();
        OnShown.Invoke(Log);
    }

    protected override void OnFrame()
    {
        if (!IsShowing)
        {
            return;
        }

        Elapsed += Time.UnscaledDeltaTime;
        Tick();
    }

    protected override void OnDestroyed() => ReleaseKeyboard();

    /// <summary>Updates the countdown and ends the ad when its time has come; runs once a frame while showing.</summary>
    protected abstract void Tick();

    /// <summary>Takes the ad off screen and gives the game its time back.</summary>
    protected void Hide()
    {
        if (!IsShowing)
        {
            return;
        }

        IsShowing = false;
        panel.OrNone()?.SetActive(false);
        ReleaseKeyboard();
        // Unless something else has set the time meanwhile (a scene that started its own clock).
        if (Time.TimeScale == 0f)
        {
            Time.TimeScale = resumeScale;
        }
    }

    /// <summary>The whole seconds left of <paramref name="total"/>, changed since the last call (or -1 when the same).</summary>
    protected int SecondsLeftChanged(float total)
    {
        var left = (int)MathF.Ceiling(Math.Max(0f, total - Elapsed));
        if (left == shownSeconds)
        {
            return -1;
        }

        shownSeconds = left;
        return left;
    }

    protected static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.Value = value;
        }
    }

    private void LoadNext()
    {
        var all = HouseAds.All;
        if (nextAd < 0)
        {
            nextAd = ((firstAd % all.Count) + all.Count) % all.Count;
        }

        loaded = all[nextAd];
        nextAd = (nextAd + 1) % all.Count;
    }

    private void HoldKeyboard()
    {
        var input = Host.Input;
        var press = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter);
        input.SwallowKeys();
        if (press && closeButton.IsAlive() && closeButton.IsInteractable())
        {
            closeButton.OnClick.Invoke(Log);
        }
    }

    private void ReleaseKeyboard()
    {
        keyboard?.Dispose();
        keyboard = null;
    }
}
