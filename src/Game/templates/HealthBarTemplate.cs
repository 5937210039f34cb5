using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// "Prefabs/Other/HealthBar": the bar the spawner hangs under soldiers, carriers, panzers, tanks and missile
/// launchers, found there as "HealthBar(Clone)". Its "Canvas" is a world canvas holding the back plate "Back" and
/// the filled "Image" (horizontal, from the left), whose fill amount shows the share of health left. The canvas
/// takes no pointer, so the "over UI" test stays false over the battlefield, and it is never mirrored.
/// </summary>
public static class HealthBarTemplate
{
    public const string Path = "Prefabs/Other/HealthBar";
    public const string Name = "HealthBar";
    public const string Canvas = "Canvas";
    public const string Image = "Image";
    public const string Back = "Back";

    /// <summary>Bar colours by side, from the marker art (the health bar behaviour sets its own).</summary>
    public static Color PlayerColor { get; } = Color.FromBytes(0x2F, 0xD2, 0x4A);
    public static Color EnemyColor { get; } = Color.FromBytes(0xE0, 0x34, 0x2B);

    /// <summary>Canvas units are the marker art's pixels, 128 to a world unit: the plate is 1.25 × 0.1875 units.</summary>
    public const float PixelsPerUnit = 128f;
    public static Vector2 PlateSize { get; } = new(160f, 24f);
    public static Vector2 FillSize { get; } = new(152f, 16f);

    /// <summary>The fill's inset from the plate's left end (canvas units).</summary>
    public const float FillInset = 4f;

    // Every unit has one: the copies of units that died are reused.
    internal static void Register(TemplateKit kit) =>
        kit.Host.Resources.Register(Path, _ =>
        {
            var root = new SceneObject(kit.Host, Name);
            var canvas = UiBuild.Canvas(kit.Host, Canvas, MarkerArt.HealthBarOrder, root, PlateSize);
            canvas.Raycasts = false;
            canvas.Transform.LocalScale = new Vector3(1f / PixelsPerUnit, 1f / PixelsPerUnit, 1f);
            var back = UiBuild.Image(canvas.SceneObject, Back,
                kit.Sprite(MarkerArt.HealthBarBack, new Vector2(0.5f, 0.5f), PixelsPerUnit));
            back.UiRect.Stretch();
            back.RaycastTarget = false;
            var fill = UiBuild.Image(canvas.SceneObject, Image,
                kit.Sprite(MarkerArt.HealthBarFill, new Vector2(0.5f, 0.5f), PixelsPerUnit));
            fill.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(FillInset, 0f), FillSize, new Vector2(0f, 0.5f));
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillOrigin = FillOrigin.Left;
            fill.FillAmount = 1f;
            fill.Color = PlayerColor;
            fill.RaycastTarget = false;
            // Health and bar position by the unit's name.
            root.AddComponent<HealthBarScript>();
            return root;
        }).Recycled = true;
}
