using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The two sides' colours on the battlefield: the health bars (the game's green and red), the side markers and the
/// army balance bar (the battle screen's blue and red). With the colour-blind-safe setting every one of them takes
/// one pair instead, blue and orange, which stay apart with any colour vision.
/// </summary>
public static class SideColours
{
    public static bool Safe(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return Preferences.IsOn(host.Store, Preferences.SafeSideColours);
    }

    /// <summary>A unit's health bar fill.</summary>
    public static Color Bar(Host host, bool isLeft) =>
        Safe(host) ? Safe(isLeft) : isLeft ? HealthBarScript.PlayerColor : HealthBarScript.EnemyColor;

    /// <summary>A unit's side marker, and the sides on the battle screen.</summary>
    public static Color Marker(Host host, bool isLeft) =>
        Safe(host) ? Safe(isLeft) : isLeft ? Palette.PlayerSide : Palette.EnemySide;

    private static Color Safe(bool isLeft) => isLeft ? Palette.SafePlayerSide : Palette.SafeEnemySide;

    /// <summary>Paints what already shows in the colours of the setting now: every unit's health bar and the army
    /// balance bar (the markers follow by themselves).</summary>
    public static void Repaint(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var side in new[] { Sides.Left, Sides.Right })
        {
            foreach (var unit in host.FindAllWithTag(side))
            {
                unit.FindChild(HealthBarScript.ChildName)?.GetComponent<HealthBarScript>()?.Repaint(side == Sides.Left);
            }
        }

        if (host.FindByPath("Canvas/PoweBar") is { } balance)
        {
            Paint(balance, "FillLeft", Marker(host, true), 1f);
            Paint(balance, "FillRight", Marker(host, false), 1f);
            Paint(balance, "HalfLeft", Marker(host, true), 0.3f);
            Paint(balance, "HalfRight", Marker(host, false), 0.3f);
        }
    }

    private static void Paint(SceneObject bar, string child, Color color, float alpha)
    {
        if (bar.FindChild(child)?.GetComponent<Image>() is { } image)
        {
            image.Color = color.WithAlpha(alpha);
        }
    }
}
