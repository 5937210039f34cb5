using System.Numerics;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Showcase;

/// <summary>
/// Where the backend showcase draws what, in UI reference units (1920 × 1080, y down) and world units. The window
/// tests read pixels at these places, so keep the two in step.
/// </summary>
public static class ShowcaseLayout
{
    public const string SceneName = "BackendShowcase";

    public static readonly Rgba Sky = new(0x5A, 0x8C, 0xC8, 255);
    public static readonly Rgba Ground = new(0x4B, 0x53, 0x20, 255);       // olive drab
    public static readonly Rgba Panel = new(0x1C, 0x23, 0x2B, 255);        // dark slate
    public static readonly Rgba Amber = new(0xFF, 0xAB, 0x00, 255);
    public static readonly Rgba TintGreen = new(0, 255, 0, 255);
    public static readonly Rgba Red = new(0xD0, 0x20, 0x20, 255);
    public static readonly Rgba Pressed = new(0x7C, 0xD0, 0x4A, 255);
    public static readonly Rgba Steel = new(0x6E, 0x7B, 0x8B, 255);

    // UI rectangles (min, max) in reference units.
    public static readonly (Vector2 Min, Vector2 Max) TextPanel = (new(40, 40), new(700, 520));
    public static readonly (Vector2 Min, Vector2 Max) TintedImage = (new(760, 60), new(960, 260));
    public static readonly (Vector2 Min, Vector2 Max) RadialImage = (new(1000, 60), new(1200, 260));
    /// <summary>A scroll view whose content is wider than it: the mask must cut the content at its right edge.</summary>
    public static readonly (Vector2 Min, Vector2 Max) ScrollView = (new(1240, 60), new(1500, 260));
    public const float ScrollContentWidth = 600;
    public static readonly (Vector2 Min, Vector2 Max) Button = (new(760, 320), new(1060, 400));
    public static readonly (Vector2 Min, Vector2 Max) Dropdown = (new(1100, 320), new(1500, 400));
    public static readonly (Vector2 Min, Vector2 Max) InputField = (new(760, 440), new(1500, 520));

    public const string FieldText = "Soldier_Type1";

    /// <summary>Radial 360 from the top, clockwise: the top-left quarter stays empty.</summary>
    public const float RadialAmount = 0.75f;

    public static readonly string[] TextLines = ["Tervalor 24 px", "Tervalor 48 px", "Tervalor 96"];
    public static readonly float[] TextSizes = [24, 48, 96];

    // World: the camera rests at y = -0.76 with half height 4.5; the ground's top edge is at y = -2.64.
    public const float CameraY = -0.76f;
    public const float OrthoSize = 4.5f;
    public const float GroundTop = -2.64f;
    public const float CameraSwing = 1.5f;

    /// <summary>The camera rests for the first seconds (the screenshots), then swings to and fro.</summary>
    public const float CameraRest = 2.5f;

    public static float CameraX(float showTime) =>
        showTime < CameraRest ? 0f : MathF.Sin((showTime - CameraRest) * 0.6f) * CameraSwing;

    /// <summary>Where the plain arrow and its mirrored twin stand (world units, pointing right and left).</summary>
    public static readonly Vector2 PlainArrow = new(-6, -1.6f);
    public static readonly Vector2 MirroredArrow = new(3, -1.6f);

    public static Vector2 Center((Vector2 Min, Vector2 Max) r) => (r.Min + r.Max) / 2;
}
