using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The world map's flags: the planted flag "SetFlag" (also the preview of a selection), the marker of a recently
/// planted flag "ActiveArea", and the player's base "SetFlagBase". A flag stands with its foot at its object's
/// origin: the coloured area (1.5 units across, under everything, the collider the centre probe hits), the pin,
/// the country picture hanging from the pin's head (the root's own sprite renderer, so its sprite's name is the
/// country), and the owner's name under the foot.
/// </summary>
public static class WorldMapTemplates
{
    public const string Folder = "Prefabs/WorldMapObjects/";
    public const string SetFlagPath = Folder + "SetFlag";
    public const string ActiveAreaPath = Folder + "ActiveArea";

    /// <summary>The base flag; its name holds "SetFlag" (the probe counts it as the player's ground) and "Base".</summary>
    public const string BaseFlagPath = Folder + "SetFlagBase";

    public const string FlagAreaName = "FlagArea";
    public const string CanvasName = "Canvas";
    public const string PlayerNameText = "TextPlayerName";
    public const string PinName = "pin";
    public const string FrameName = "Frame";

    /// <summary>Across the coloured area, and so the collider's diameter.</summary>
    public const float AreaDiameter = 1.5f;

    /// <summary>Drawing orders, above the map's tiles (which draw below 0).</summary>
    public const int AreaOrder = 1;
    public const int ActiveAreaOrder = 2;
    public const int PinOrder = 3;
    public const int FrameOrder = 4;
    public const int PictureOrder = 5;
    public const int NameOrder = 6;

    /// <summary>The country picture's size on the map and where its top-left corner sits (at the pin's head).</summary>
    public static readonly Vector2 PictureSize = new(0.8f, 0.6f);
    public static readonly Vector2 PictureTopLeft = new(0.0375f, 1.175f);

    /// <summary>The owner's name: its middle this far under the flag's foot, and its box in world units.</summary>
    public const float NameDrop = 0.4f;
    public static readonly Vector2 NameBox = new(2.4f, 0.36f);
    private const float CanvasUnitsPerWorldUnit = 100f;
    private const float NameFontSize = 26f;

    private const string ArtFolder = "Sprites/World/WorldMap/";
    public const string FlagAreaSprite = ArtFolder + "FlagArea";
    public const string ActiveAreaSprite = ArtFolder + "ActiveArea";
    public const string PinSprite = ArtFolder + "flag_pin";
    public const string FrameSprite = ArtFolder + "flag_frame";
    public const string BaseSprite = ArtFolder + "base_flag";

    /// <summary>Registers the three templates (once per host).</summary>
    public static void Register(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        RegisterOnce(host, SetFlagPath, h => BuildFlag(h, "SetFlag", withBase: false));
        RegisterOnce(host, BaseFlagPath, h => BuildFlag(h, "SetFlagBase", withBase: true));
        RegisterOnce(host, ActiveAreaPath, BuildActiveArea);
    }

    private static void RegisterOnce(Host host, string path, Func<Host, SceneObject> build)
    {
        if (!host.Resources.HasTemplate(path))
        {
            host.Resources.Register(path, build);
        }
    }

    private static SceneObject BuildFlag(Host host, string name, bool withBase)
    {
        var art = WorldArt.Of(host);
        var root = new SceneObject(host, name);
        // The base is no server flag: the refresh and the distance culling leave it alone.
        root.Tag = withBase ? SceneObject.Untagged : Tags.SetFlag;
        root.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = FlagPictures.Of(host).Get(PersistentKeys.EmptyFlag);
            r.SortingOrder = PictureOrder;
        });
        root.AddComponent<CircleCollider>(c =>
        {
            c.Radius = AreaDiameter / 2f;
            c.IsTrigger = true;
        });

        var area = new SceneObject(host, FlagAreaName, root);
        art.AddRenderer(area, FlagAreaSprite, AreaOrder, new Vector2(AreaDiameter, AreaDiameter));

        if (withBase)
        {
            var fort = new SceneObject(host, "Base", root);
            art.AddRenderer(fort, BaseSprite, PinOrder, new Vector2(0.9f, 0.9f));
        }

        var pin = new SceneObject(host, PinName, root);
        art.AddRenderer(pin, PinSprite, PinOrder);
        var frame = new SceneObject(host, FrameName, root);
        frame.Transform.LocalPosition = new Vector3(0f, PictureTopLeft.Y + 0.0125f, 0f);
        art.AddRenderer(frame, FrameSprite, FrameOrder);

        var canvasObject = new SceneObject(host, CanvasName, root);
        canvasObject.Transform.LocalPosition = new Vector3(0f, -NameDrop, 0f);
        canvasObject.Transform.LocalScale = new Vector3(1f / CanvasUnitsPerWorldUnit, 1f / CanvasUnitsPerWorldUnit, 1f);
        UiRect.Of(canvasObject).SizeDelta = NameBox * CanvasUnitsPerWorldUnit;
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.Mode = CanvasMode.World;
            c.SortingOrder = NameOrder;
        });
        var text = UiBuild.Text(canvasObject, PlayerNameText, "", NameFontSize);
        text.UiRect.Stretch();
        text.Horizontal = HorizontalAlign.Center;
        text.Vertical = VerticalAlign.Middle;
        text.Wrap = false;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return root;
    }

    private static SceneObject BuildActiveArea(Host host)
    {
        var root = new SceneObject(host, "ActiveArea");
        WorldArt.Of(host).AddRenderer(root, ActiveAreaSprite, ActiveAreaOrder, new Vector2(AreaDiameter, AreaDiameter) * 1.2f);
        return root;
    }
}

/// <summary>
/// Country pictures as the world map's flags show them: the picture of "Prefabs/flags_style1_small/" + country,
/// sized <see cref="WorldMapTemplates.PictureSize"/> and hung from the pin's head. The sprite keeps the country as
/// its name, which is what the map compares. One sprite per country and host.
/// </summary>
public sealed class FlagPictures
{
    public const string Folder = "Prefabs/flags_style1_small/";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Host, FlagPictures> PerHost = [];

    private readonly Host host;
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);

    private FlagPictures(Host host) => this.host = host;

    public static FlagPictures Of(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return PerHost.GetValue(host, static h => new FlagPictures(h));
    }

    /// <summary>The map's picture of <paramref name="country"/>, or null when there is no such picture.</summary>
    public Sprite? Get(string? country)
    {
        country ??= "";
        if (sprites.TryGetValue(country, out var cached))
        {
            return cached;
        }

        var loaded = country.Length == 0 ? null : host.Resources.LoadSprite(Folder + country);
        Sprite? sprite = null;
        if (loaded != null && loaded.Rect.Width > 0 && loaded.Rect.Height > 0)
        {
            var rect = loaded.Rect;
            var size = WorldMapTemplates.PictureSize;
            var ppu = MathF.Max(rect.Width / size.X, rect.Height / size.Y);
            var w = rect.Width / ppu;
            var h = rect.Height / ppu;
            var topLeft = WorldMapTemplates.PictureTopLeft;
            var pivot = new Vector2(-topLeft.X / w, 1f - (topLeft.Y / h));
            sprite = new Sprite(loaded.Name, loaded.TexturePath, loaded.TextureWidth, loaded.TextureHeight, rect, pivot, ppu)
            {
                Handle = loaded.Handle,
            };
        }

        else
        {
            sprite = loaded;
        }

        sprites[country] = sprite;
        return sprite;
    }
}
