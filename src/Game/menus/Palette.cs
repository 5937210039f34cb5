using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The game's one palette: every screen (menus, the battle screen, the pause and result panels) takes its colours
/// from here, so that they read as one game. Dark slate panels, khaki captions, amber for what matters now, the
/// ready green and the danger red.
/// </summary>
public static class Palette
{
    /// <summary>Panels: #1C232B at 85 %.</summary>
    public static Color Panel => Color.FromBytes(0x1C, 0x23, 0x2B, 217);

    /// <summary>#1C232B, opaque: panel cores and dark labels on amber.</summary>
    public static Color Slate => Color.FromBytes(0x1C, 0x23, 0x2B);

    /// <summary>Rows and wells inside a panel: dark steel.</summary>
    public static Color Well => Color.FromBytes(0x3C, 0x45, 0x50, 140);

    /// <summary>Bar tracks, field backgrounds: dark steel.</summary>
    public static Color Track => Color.FromBytes(0x3C, 0x45, 0x50);

    /// <summary>Amber accents (#FFAB00): titles, values, the primary button.</summary>
    public static Color Accent => Color.FromBytes(0xFF, 0xAB, 0x00);

    /// <summary>Body text over slate.</summary>
    public static Color Text => new(0.95f, 0.95f, 0.92f);

    /// <summary>Khaki captions over slate.</summary>
    public static Color Caption => Color.FromBytes(0xC3, 0xB0, 0x91);

    /// <summary>Text that cannot be used now.</summary>
    public static Color Muted => Color.FromBytes(0x8A, 0x93, 0x9C);

    /// <summary>Button face drawn without a picture: steel.</summary>
    public static Color ButtonFace => Color.FromBytes(0x6E, 0x7B, 0x8B);

    /// <summary>The selected mission's yellow.</summary>
    public static Color Selected => new(1f, 235f / 255f, 4f / 255f);

    /// <summary>Ready and approved.</summary>
    public static Color Ready => new(0f, 1f, 0f);

    /// <summary>Danger and refusal.</summary>
    public static Color Danger => new(1f, 0.2f, 0.15f);

    /// <summary>The player's side on meters and result texts.</summary>
    public static Color PlayerSide => Color.FromBytes(0x4E, 0xB5, 0xFF);

    /// <summary>The enemy's side on meters and result texts.</summary>
    public static Color EnemySide => Color.FromBytes(0xE0, 0x34, 0x2B);

    /// <summary>The player's side with colour-blind-safe colours: sky blue (#56B4E9).</summary>
    public static Color SafePlayerSide => Color.FromBytes(0x56, 0xB4, 0xE9);

    /// <summary>The enemy's side with colour-blind-safe colours: orange (#E69F00), apart from the blue for every
    /// colour vision.</summary>
    public static Color SafeEnemySide => Color.FromBytes(0xE6, 0x9F, 0x00);

    /// <summary>Darkens the scene behind a panel that asks for the player's whole attention.</summary>
    public static Color Shade => new(0f, 0f, 0f, 0.55f);

    /// <summary>Behind menus that show no battlefield.</summary>
    public static Color MenuBackground => Color.FromBytes(0x14, 0x19, 0x1F);
}
