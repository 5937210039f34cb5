using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// Builds the two parallax layers of background objects behind the field, tinted by the mission: layer 1
/// ("BgObjects1") follows the camera by 30 %, layer 2 ("BgObjects2", half size and lower) by 60 %, so it reads
/// as farther away.
/// </summary>
public class BgGeneratorScript : Component
{
    public const float StartX = -5f;
    public const float EndX = 75f;
    public const float Layer1Lag = -0.3f;
    public const float Layer2Lag = -0.6f;
    public const int Layer1Order = -60;
    public const int Layer2Order = -65;
    public const float Layer2Scale = 0.5f;
    public const float Layer2Y = -1.39f;

    // Near and far layer colours by "MissionNo" 1–11.
    private static readonly (string Near, string Far)[] LayerColors =
    [
        ("664E35", "7E5D3C"), ("4B3623", "594129"), ("98682F", "A97129"), ("0F0D0C", "140D07"),
        ("82603D", "8A6744"), ("3D3935", "504C47"), ("939291", "A4A4A4"), ("6D5741", "796552"),
        ("5A3A2D", "9A563B"), ("745866", "8E677B"), ("664E35", "7E5D3C"),
    ];

    public List<Template> BgObjects = [];

    /// <summary>Colour of the near layer (transparent black until a mission sets it).</summary>
    public Color layerColor = Color.Clear;

    /// <summary>Colour of the far layer.</summary>
    public Color layerColor2 = Color.Clear;

    /// <summary>The last gap drawn.</summary>
    public int mesafe = 5;

    private readonly List<SpriteRenderer> renderers = [];

    protected override void OnStart()
    {
        SetLayerColors();
        GenerateBgObjects(1);
        GenerateBgObjects(2);
    }

    /// <summary>Both layers' colours for the mission; any other "MissionNo" leaves them as they are.</summary>
    public void SetLayerColors()
    {
        var mission = Host.Store.GetInt(PersistentKeys.MissionNo);
        if (mission is < 1 or > 11)
            return;
        var (near, far) = LayerColors[mission - 1];
        layerColor = GameManager.HexToColor(near);
        layerColor2 = GameManager.HexToColor(far);
    }

    public void GenerateBgObjects(int layer)
    {
        var holder = new SceneObject(Host, "BgObjects" + layer);
        holder.Transform.Position = Vector3.Zero;
        var lag = layer == 1 ? Layer1Lag : Layer2Lag;
        holder.AddComponent<Parallax>(p => p._lagAmount = lag);
        ShuffleArray(BgObjects);
        var color = layer == 1 ? layerColor : layerColor2;
        var order = layer == 1 ? Layer1Order : Layer2Order;
        var x = StartX;
        foreach (var template in BgObjects)
        {
            var obj = Create(template);
            if (obj == null)
                continue;
            obj.Transform.Position = new Vector3(x, obj.Transform.Position.Y, 0f);
            // The object and its moving parts (a windmill's sails) take the layer's look together.
            renderers.Clear();
            obj.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var renderer in renderers)
            {
                renderer.Color = color;
                renderer.SortingOrder = order;
            }
            mesafe = Host.Random.Range(3, 14);
            obj.SetParent(holder, keepWorldPlacement: true);
            x += mesafe;
            if (x > EndX)
                break;
        }
        if (layer == 2)
        {
            holder.Transform.LocalScale = new Vector3(Layer2Scale, Layer2Scale, Layer2Scale);
            var p = holder.Transform.Position;
            holder.Transform.Position = new Vector3(p.X, Layer2Y, p.Z);
        }
    }

    /// <summary>Shuffles only a drawn number k of the first entries; the last entry never moves.</summary>
    public void ShuffleArray<T>(IList<T> array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var k = Host.Random.Range(0, array.Count - 1);
        for (var i = k - 1; i >= 1; i--)
        {
            var j = Host.Random.Range(0, i);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }
}
