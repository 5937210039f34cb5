/*
 * On start, creates itemcount objects from randomly drawn templates, walking startPosX rightwards
 * as the running position, and gives those with a sprite renderer one shared tint and sorting
 * order.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>A row of dim silhouettes along the field, at drawn gaps from <see cref="startPosX"/>.</summary>
public class CreateBgObjects : Component
{
    /// <summary>
    /// Higher than the −60 and −65 of BgGeneratorScript's layers, so silhouettes draw in front of
    /// those.
    /// </summary>
    public const int SilhouetteOrder = -50;

    public static readonly Color SilhouetteColor = new(72f / 255f, 53f / 255f, 53f / 255f, 141f / 255f);

    public int itemcount;
    public List<Template> objects = [];

    /// <summary>x of the next silhouette.</summary>
    public float startPosX;

    protected override void OnStart()
    {
        if (itemcount <= 0 || objects.Count == 0)
        {
            Log.Warning("itemcount 0'dan küçük veya objects dizisi boş.");
            return;
        }
        for (var i = 0; i < itemcount; i++)
        {
            var template = objects[Host.Random.Range(0, objects.Count)];
            var obj = Create(template);
            // Only x and z are set; the height stays as created.
            if (obj != null)
                obj.Transform.Position = new Vector3(startPosX, obj.Transform.Position.Y, 0f);
            // Advances even when nothing was created, leaving a wider gap; ten items span 18 to
            // 108 units between first and last.
            startPosX += Host.Random.Range(2f, 12f);
            var renderer = obj?.GetComponent<SpriteRenderer>();
            if (renderer != null)
            {
                renderer.SortingOrder = SilhouetteOrder;
                renderer.Color = SilhouetteColor;
            }
        }
    }
}
