using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// A base's hold-or-advance button ("ButtonPlayStop" under "Canvas 2"): holding stops the player's units at the
/// base; advancing sends them on, at once and again every 5 s while it lasts.
/// </summary>
public class PlayStopScript : Component
{
    public const string HoldPicture = "Images/stopicon";
    public const string AdvancePicture = "Images/moveicon2";

    /// <summary>The caption under the button (its backing on the button, its words beside the button's canvas)
    /// and its two texts.</summary>
    public const string CaptionName = "Caption";
    public const string HoldCaption = "HOLDING";
    public const string AdvanceCaption = "ADVANCING";

    /// <summary>How often the waiting units are sent on while advancing.</summary>
    public const float ReleasePeriod = 5f;

    public Button? button;

    /// <summary>False = hold, true = advance.</summary>
    public bool isOpen;

    /// <summary>The base's "stoppointleft".</summary>
    public SceneObject? baseObject;

    private SceneObject? caption;

    protected override void OnStart()
    {
        button ??= GetComponent<Button>();
        // The button's canvas is a sibling of the stop point under the base.
        baseObject = SceneObject.Parent?.Parent?.FindChild(BaseScript.StopPointLeftName);
        button?.OnClick.AddListener(OnButtonClick);
        caption = SceneObject.Parent?.Parent?.FindChild(CaptionName);
        caption?.SetActive(true);
        ShowState();
        CallRepeating(nameof(ReleaseWhileAdvancing), ReleasePeriod, ReleasePeriod);
    }

    public void OnButtonClick()
    {
        isOpen = !isOpen;
        ShowState();
        if (isOpen && GameManager.instance.IsAlive())
            GameManager.instance.RunSound();
    }

    /// <summary>The 5 s call: units that stopped near an advancing base (on the player's own order) go on.</summary>
    public void ReleaseWhileAdvancing()
    {
        if (isOpen)
            baseObject?.GetComponent<BaseScript>()?.SendOnWaiting();
    }

    private void ShowState()
    {
        var image = GetComponent<Image>();
        if (image != null)
            image.Sprite = WorldArt.Of(Host).Sprite(isOpen ? AdvancePicture : HoldPicture) ?? image.Sprite;
        if (caption?.GetComponentInChildren<Text>(includeInactive: true) is { } words)
            words.Value = isOpen ? AdvanceCaption : HoldCaption;
        if (isOpen)
            Release();
    }

    private void Release() => baseObject?.GetComponent<BaseScript>()?.RunSoldiers();
}
