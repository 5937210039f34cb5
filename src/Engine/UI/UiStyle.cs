namespace Tervalor.Engine.UI;

/// <summary>The game's UI colours: dark slate panels, amber accents, the ready green and the danger red.</summary>
public static class UiStyle
{
    /// <summary>#1C232B at 85 %.</summary>
    public static Color Panel => Color.FromBytes(0x1C, 0x23, 0x2B, 217);

    /// <summary>#FFAB00.</summary>
    public static Color Accent => Color.FromBytes(0xFF, 0xAB, 0x00);

    public static Color Text => new(0.95f, 0.95f, 0.92f);

    /// <summary>The selected mission's yellow.</summary>
    public static Color Selected => new(1f, 235f / 255f, 4f / 255f);

    public static Color Ready => new(0f, 1f, 0f);

    public static Color Danger => new(1f, 0.2f, 0.15f);

    /// <summary>Button face: steel.</summary>
    public static Color ButtonFace => Color.FromBytes(0x6E, 0x7B, 0x8B);

    public static Color Track => Color.FromBytes(0x3C, 0x45, 0x50);

    /// <summary>#1C232B, opaque: panel frames and dark labels on amber.</summary>
    public static Color Slate => Color.FromBytes(0x1C, 0x23, 0x2B);

    /// <summary>Khaki captions over slate.</summary>
    public static Color Caption => Color.FromBytes(0xC3, 0xB0, 0x91);

    /// <summary>The player's side on meters and result texts.</summary>
    public static Color PlayerSide => Color.FromBytes(0x4E, 0xB5, 0xFF);

    /// <summary>The enemy's side on meters and result texts.</summary>
    public static Color EnemySide => Color.FromBytes(0xE0, 0x34, 0x2B);
}
