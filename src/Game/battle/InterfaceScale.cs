using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>On the battle screen's canvas: sizes its controls by the player's battle screen scale, and follows the
/// setting when the options change it.</summary>
public sealed class InterfaceScale : Component
{
    private int seenVersion = -1;

    protected override void OnCreate() => Apply();

    protected override void OnFrame()
    {
        if (GameSession.Of(Host).preferencesVersion != seenVersion)
        {
            Apply();
        }
    }

    private void Apply()
    {
        seenVersion = GameSession.Of(Host).preferencesVersion;
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.Scale = Preferences.GetUiScale(Host.Store) / 100f;
        }
    }
}
