using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The press of a battle button: it shrinks to nine tenths under the finger, springs back 0.2 real seconds later and
/// the radio clicks. Only for the battle's buttons, since the click is the battle manager's.
/// </summary>
public sealed class ButtonPressEffect : Component, IPointerDownHandler
{
    public const string NoButtonWarning = "ButtonPressEffect scripti bir Button nesnesine bağlı değil!";
    public const float PressedScale = 0.9f;
    public const float RestoreDelay = 0.2f;

    public Button? button;
    public Vector3 defaultScale = Vector3.One;

    protected override void OnStart()
    {
        button = GetComponent<Button>();
        if (button == null)
        {
            Log.Warning(NoButtonWarning);
            return;
        }

        defaultScale = Transform.LocalScale;
        button.OnClick.AddListener(OnButtonPressed);
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (button == null || !button.IsInteractable())
        {
            return;
        }

        Transform.LocalScale = defaultScale * PressedScale;
        // Real seconds: the pause button stops game time, and must not stay small for as long as the pause lasts.
        StartRoutine(RestoreLater());
        GameManager.instance.OrNone()?.CreateButtonSound();
    }

    private System.Collections.IEnumerator RestoreLater()
    {
        yield return Wait.RealSeconds(RestoreDelay);
        RestoreButtonSize();
    }

    public void RestoreButtonSize() => Transform.LocalScale = defaultScale;

    // A press that hides its panel (the pause panel's options) stops the routine that would have restored the size.
    protected override void OnDisabled()
    {
        if (button != null)
        {
            RestoreButtonSize();
        }
    }

    public void OnButtonPressed()
    {
    }
}
