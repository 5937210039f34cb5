namespace Tervalor.Engine.UI;

/// <summary>The widgets' default colours: dark slate panels, amber accents, light text, steel buttons and tracks.
/// The game's own colours are its palette.</summary>
public static class UiStyle
{
    /// <summary>#1C232B at 85 %.</summary>
    public static Color Panel => Color.FromBytes(0x1C, 0x23, 0x2B, 217);

    /// <summary>#FFAB00.</summary>
    public static Color Accent => Color.FromBytes(0xFF, 0xAB, 0x00);

    public static Color Text => new(0.95f, 0.95f, 0.92f);

    /// <summary>Button face: steel.</summary>
    public static Color ButtonFace => Color.FromBytes(0x6E, 0x7B, 0x8B);

    public static Color Track => Color.FromBytes(0x3C, 0x45, 0x50);
}
