using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// "Prefabs/Other/HealthBar": the bar the spawner hangs under soldiers, carriers, panzers, tanks and missile
/// launchers, found there as "HealthBar(Clone)". Its "Canvas" holds the back plate and the fill "Image", whose
/// picture has its pivot at the left end, so scaling it in x from 1 to 0 empties the bar towards the left.
/// </summary>
public static class HealthBarTemplate
{
    public const string Path = "Prefabs/Other/HealthBar";
    public const string Name = "HealthBar";
    public const string Canvas = "Canvas";
    public const string Image = "Image";
    public const string Back = "Back";

    /// <summary>Bar colours by side, from the marker art.</summary>
    public static Color PlayerColor { get; } = Colors.Parse("2FD24A", Color.Green);
    public static Color EnemyColor { get; } = Colors.Parse("E0342B", Color.Red);

    /// <summary>Width of the bar plate (world units at scale 1); the fill sits inset from its left end.</summary>
    public const float Width = 1.25f;
    private static readonly Vector2 FillInset = new(0.0312f, 0f);

    /// <summary>The fill's local x scale shows the share of health left (0 … 1).</summary>
    public static void ShowFill(SceneObject healthBar, float share)
    {
        var image = healthBar.FindByPath(Canvas + "/" + Image);
        if (image != null)
            image.Transform.LocalScale = new Vector3(Math.Clamp(share, 0f, 1f), 1f, 1f);
    }

    internal static void Register(TemplateKit kit) =>
        kit.Host.Resources.Register(Path, _ =>
        {
            var root = new SceneObject(kit.Host, Name);
            var canvas = new SceneObject(kit.Host, Canvas, root);
            var left = -Width * 0.5f;
            var back = new SceneObject(kit.Host, Back, canvas);
            back.Transform.LocalPosition = new Vector3(left, 0f, 0f);
            back.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = kit.Sprite(MarkerArt.HealthBarBack, new Vector2(0f, 0.5f), Sprite.DefaultPixelsPerUnit);
                r.SortingOrder = MarkerArt.HealthBarOrder;
            });
            var fill = new SceneObject(kit.Host, Image, canvas);
            fill.Transform.LocalPosition = new Vector3(left + FillInset.X, FillInset.Y, 0f);
            fill.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = kit.Sprite(MarkerArt.HealthBarFill, new Vector2(0f, 0.5f), Sprite.DefaultPixelsPerUnit);
                r.SortingOrder = MarkerArt.HealthBarOrder + 1;
                r.Color = PlayerColor;
            });
            // Behaviour attaches here: HealthBarScript on the root (health and bar position by the unit's name).
            return root;
        });
}
