using System.Numerics;

namespace Tervalor.Game;

/// <summary>The flag patches ("Arma") that show a country picture from "Prefabs/flags_style1_small/".</summary>
public static class FlagPatch
{
    /// <summary>World width of a country picture as loaded (128 × 96 pixels at 128 to the unit).</summary>
    public const float FlagWidth = 1f;

    /// <summary>The patch's scale that shrinks a country picture to the plate's width.</summary>
    public static float ScaleFor(Vector2 plateSize) => plateSize.X > 0f ? plateSize.X / FlagWidth : 1f;
}

/// <summary>Child names the templates give and the game looks up.</summary>
public static class UnitNames
{
    public const string Gun = "Gun";
    public const string Arma = "Arma";
    public const string Pivot = "Pivot";
    public const string Pivot2 = "Pivot2";
    public const string Namlu = "Namlu";
    public const string Silah = "Silah";
    public const string Body = "Body";
    public const string Selection = "selection";
    public const string HealthBar = "HealthBar(Clone)";
    public const string CarDust = "CarDust(Clone)";
    public const string MainGun = "Pivot/Namlu/Gun";
    public const string SecondGun = "Pivot2/Silah/Gun";
}

/// <summary>The world-space marker pictures the templates use.</summary>
public static class MarkerArt
{
    public const string Selection = "Sprites/World/Markers/selection";
    public const string HealthBarBack = "Sprites/World/Markers/healthbar_back";
    public const string HealthBarFill = "Sprites/World/Markers/healthbar_fill";

    /// <summary>Above every unit part.</summary>
    public const int SelectionOrder = 20;
    public const int HealthBarOrder = 21;
}
