using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The game's own colours on top of the engine's widget defaults (<see cref="UiStyle"/>): the two sides, the khaki
/// captions over slate, the selected mission's yellow, ready and danger.
/// </summary>
public static class Palette
{
    /// <summary>The player's side on meters and result texts.</summary>
    public static Color PlayerSide => Color.FromBytes(0x4E, 0xB5, 0xFF);

    /// <summary>The enemy's side on meters and result texts.</summary>
    public static Color EnemySide => Color.FromBytes(0xE0, 0x34, 0x2B);

    /// <summary>#1C232B, opaque: panel frames and dark labels on amber.</summary>
    public static Color Slate => Color.FromBytes(0x1C, 0x23, 0x2B);

    /// <summary>Khaki captions over slate.</summary>
    public static Color Caption => Color.FromBytes(0xC3, 0xB0, 0x91);

    /// <summary>The selected mission's yellow.</summary>
    public static Color Selected => new(1f, 235f / 255f, 4f / 255f);

    public static Color Ready => new(0f, 1f, 0f);

    public static Color Danger => new(1f, 0.2f, 0.15f);
}
