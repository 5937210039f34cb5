using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;
using Tervalor.Engine.Physics;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// Templates of the battlefield, built from the world manifest: ground segments (each with its base), the
/// eleven sky views, the parallax background objects, silhouettes, decorative bases and passing objects.
/// Registered under "Prefabs/…" folders; lists keep the manifest's order (ground ends first, then middles).
/// </summary>
public static class SceneryTemplates
{
    /// <summary>
    /// The folders end in a slash because the entry's name is appended as it stands to form the
    /// template path.
    /// </summary>
    public const string GroundFolder = "Prefabs/Grounds/";
    public const string ViewFolder = "Prefabs/Views/";
    public const string BgObjectFolder = "Prefabs/BgObjects/";
    public const string SilhouetteFolder = "Prefabs/Silhouettes/";
    public const string CenterBaseFolder = "Prefabs/CenterBases/";
    public const string PassingFolder = "Prefabs/BgPassing/";

    /// <summary>Every folder the battlefield's templates are registered under.</summary>
    public static IReadOnlyList<string> Folders { get; } =
        [GroundFolder, ViewFolder, BgObjectFolder, SilhouetteFolder, CenterBaseFolder, PassingFolder];

    // Drawing orders of the pieces (sky views run from -101 to -70, see their parts).
    public const int SegmentOrder = -5;
    /// <summary>
    /// Lower orders are drawn further back, so the strip lies behind the segment's own picture at
    /// -5.
    /// </summary>
    public const int GroundStripOrder = -10;
    public const int BgObjectOrder = -60;
    public const int SilhouetteOrder = -50;
    /// <summary>
    /// Between the strip (-10) and the segment picture (-5), so a decorative base shows in front of
    /// the strip while the segment covers its foot wherever they overlap.
    /// </summary>
    public const int CenterBaseOrder = -6;
    /// <summary>
    /// Inside the range of the sky views: view parts at -71 and -70 hide a passing object, those at
    /// -73 and below lie behind it.
    /// </summary>
    public const int PassingOrder = -72;
    /// <summary>
    /// The orders from here to the canvas layer a base from back to front: body, pole, flag frame,
    /// country picture, cloth, canvas. The body has to stay above SegmentOrder or the segment
    /// picture would cover it.
    /// </summary>
    private const int BaseBodyOrder = -4;
    private const int FlagPoleOrder = -3;
    private const int FlagFrameOrder = 5;
    private const int FlagPictureOrder = 6;
    private const int FlagClothOrder = 7;
    private const int BaseCanvasOrder = 20;
    private const float GroundDepth = 5.5f;

    /// <summary>Canvas units per world unit of the bases' world canvases.</summary>
    private const float CanvasUnitsPerWorldUnit = 100f;

    public const string FlagCaptureState = "capture";
    public const string FlagIdleState = "idle";

    /// <summary>Height of the flag's middle, over the base, while it is down the pole.</summary>
    private const float FlagLoweredY = 1.1f;

    /// <summary>The picture the flags show before the battlefield paints them.</summary>
    public const string DefaultFlagPicture = "Prefabs/flags_style1_small/EmptyFlag";

    /// <summary>Registers every battlefield template (once per host).</summary>
    public static void Register(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var m = WorldArt.Of(host).Manifest;
        foreach (var seg in m.Segments.List)
        {
            var s = seg;
            RegisterOnce(host, GroundFolder + s.Name, h => BuildSegment(h, s));
        }
        foreach (var view in m.Views.List)
        {
            var v = view;
            RegisterOnce(host, ViewFolder + v.Name, h => BuildView(h, v));
        }
        foreach (var o in m.BackgroundObjects.List)
        {
            var info = o;
            // The height belongs to the whole group, not to the single object, and is read from
            // the manifest inside the build function.
            RegisterOnce(host, BgObjectFolder + info.Name, h => BuildFlat(h, info, m.BackgroundObjects.Y, BgObjectOrder));
        }
        foreach (var o in m.Silhouettes.List)
        {
            var info = o;
            RegisterOnce(host, SilhouetteFolder + info.Name, h => BuildFlat(h, info, m.Silhouettes.Y, SilhouetteOrder));
        }
        foreach (var o in m.DecorativeBases.List)
        {
            var info = o;
            RegisterOnce(host, CenterBaseFolder + info.Name, h => BuildFlat(h, info, m.DecorativeBases.Y, CenterBaseOrder));
        }
        foreach (var o in m.PassingObjects.List)
        {
            var info = o;
            RegisterOnce(host, PassingFolder + info.Name, h => BuildPassing(h, info));
        }
    }

    /// <summary>
    /// The check makes repeated Register calls harmless, which Load depends on because it registers
    /// on each call. The first builder at a path stays: a second manifest entry with the same name
    /// in the same folder is ignored.
    /// </summary>
    private static void RegisterOnce(Host host, string path, Func<Host, SceneObject> build)
    {
        if (!host.Resources.HasTemplate(path))
            host.Resources.Register(path, build);
    }

    /// <summary>Ground segment templates: the end segments first, then the middle ones.</summary>
    public static List<Template> Grounds(Host host) => Load(host, GroundFolder, WorldArt.Of(host).Manifest.Segments.List.Select(s => s.Name));

    /// <summary>How many of <see cref="Grounds"/> are end segments (they come first).</summary>
    public static int EndSegmentCount(Host host) => WorldArt.Of(host).Manifest.Segments.List.Count(s => s.Kind == "end");

    public static List<Template> BgObjects(Host host) => Load(host, BgObjectFolder, WorldArt.Of(host).Manifest.BackgroundObjects.List.Select(o => o.Name));

    public static List<Template> Silhouettes(Host host) => Load(host, SilhouetteFolder, WorldArt.Of(host).Manifest.Silhouettes.List.Select(o => o.Name));

    public static List<Template> CenterBases(Host host) => Load(host, CenterBaseFolder, WorldArt.Of(host).Manifest.DecorativeBases.List.Select(o => o.Name));

    public static List<Template> PassingObjects(Host host) => Load(host, PassingFolder, WorldArt.Of(host).Manifest.PassingObjects.List.Select(o => o.Name));

    /// <summary>
    /// The number completes the view's name, so 3 asks for "Prefabs/Views/map3". Registration is
    /// not triggered here, unlike in the list getters.
    /// </summary>
    public static Template? View(Host host, int number) => host.Resources.LoadTemplate(ViewFolder + "map" + number);

    /// <summary>
    /// Registering first lets the list getters be called in any order. A name without a template is
    /// skipped, so the list can be shorter than the manifest's; EndSegmentCount counts manifest
    /// entries and so matches the start of Grounds only when the end segments all load.
    /// </summary>
    private static List<Template> Load(Host host, string folder, IEnumerable<string> names)
    {
        Register(host);
        var list = new List<Template>();
        foreach (var n in names)
        {
            var t = host.Resources.LoadTemplate(folder + n);
            if (t != null)
                list.Add(t);
        }
        return list;
    }

    // ---- ground segments and bases ----

    private static SceneObject BuildSegment(Host host, WorldManifest.SegmentInfo seg)
    {
        var art = WorldArt.Of(host);
        var root = new SceneObject(host, seg.Name);
        art.AddRenderer(root, seg.Sprite, SegmentOrder);
        var i = 0;
        foreach (var strip in seg.Groundsprite)
        {
            // The tag sits on a holder so that the ground look (sprite and tint) is set on the renderer below it.
            var holder = Node(host, GroundSpriteName(i++), root, WorldManifest.Vec(strip.Position, Vector2.Zero));
            holder.Tag = Tags.GroundSprite;
            var picture = new SceneObject(host, "Sprite", holder);
            art.AddRenderer(picture, MapManagerScript.GroundSpriteFolder + "groundsprite1", GroundStripOrder, WorldManifest.Vec(strip.Size, new Vector2(8f, 5.5f)));
        }
        var basepref = BuildBase(host, root, WorldManifest.Vec(seg.Basepref, Vector2.Zero));
        basepref.Tag = Tags.BasePref;
        foreach (var c in seg.Centerbase)
        {
            var place = Node(host, "centerbase", root, WorldManifest.Vec(c, Vector2.Zero));
            place.Tag = Tags.CenterBase;
        }
        AddGroundCollider(root, seg);
        return root;
    }

    /// <summary>
    /// The first strip has no number and the second is "groundsprite (1)", so names stay distinct
    /// within a segment.
    /// </summary>
    private static string GroundSpriteName(int index) => index == 0 ? "groundsprite" : $"groundsprite ({index})";

    /// <summary>The segment's ground: a box whose top is the walking line (local y
    /// <see cref="WorldManifest.SegmentInfo.SurfaceY"/>), as wide as the segment and deep enough that nothing
    /// falls through it, on the "ground" layer.</summary>
    private static void AddGroundCollider(SceneObject segment, WorldManifest.SegmentInfo seg)
    {
        segment.Layer = BattleLayers.Ensure(segment.Host, BattleLayers.Ground);
        var width = seg.Width > 0f ? seg.Width : 20f;
        segment.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector2(width, GroundDepth);
            c.Offset = new Vector2(0f, seg.SurfaceY - (GroundDepth / 2f));
        });
    }

    private static SceneObject BuildBase(Host host, SceneObject segment, Vector2 position)
    {
        // The parts come from the manifest's single base description, so segments differ only in
        // where their base stands.
        var basepref = Node(host, "basepref", segment, position);
        foreach (var part in WorldArt.Of(host).Manifest.Base.Parts)
            BuildBasePart(host, basepref, part);
        return basepref;
    }

    private static void BuildBasePart(Host host, SceneObject parent, WorldManifest.BasePart part)
    {
        var art = WorldArt.Of(host);
        var obj = Node(host, part.Name, parent, WorldManifest.Vec(part.Position, Vector2.Zero));
        switch (part.Name)
        {
            case "flag":
                obj.Tag = Tags.Flag;
                obj.AddComponent<FlagScript>();
                AddFlagCapture(obj, WorldManifest.Vec(part.Position, Vector2.Zero));
                foreach (var child in part.Children)
                    BuildBasePart(host, obj, child);
                return;
            case FlagScript.FlagSquareName:
            {
                // The country picture is the first renderer under "FlagSquare" (what the flag code reads); the
                // frame is drawn behind it.
                var picture = new SceneObject(host, "Picture", obj);
                var fit = WorldManifest.Vec(part.PictureSize, new Vector2(1.5f, 1f));
                var renderer = art.AddRenderer(picture, DefaultFlagPicture, FlagPictureOrder);
                FitPicture(picture, renderer.Sprite, fit);
                if (part.Sprite != null)
                {
                    var frame = new SceneObject(host, "Frame", obj);
                    art.AddRenderer(frame, part.Sprite, FlagFrameOrder);
                }
                return;
            }
            case "cloth":
            {
                var frames = part.Frames is { Length: > 0 } f ? f : part.Sprite != null ? [part.Sprite] : [];
                var renderer = art.AddRenderer(obj, frames.Length > 0 ? frames[0] : null, FlagClothOrder);
                if (frames.Length > 1)
                    AddLoop(obj, renderer, "wave", frames, part.Fps > 0f ? part.Fps : 8f);
                return;
            }
            case "stoppointleft":
            case "stoppointright":
            {
                // Where units of one side stop at the base.
                var size = WorldManifest.Vec(part.Trigger, new Vector2(0.4f, 2f));
                obj.AddComponent<BoxCollider>(c =>
                {
                    c.Size = size;
                    c.IsTrigger = true;
                });
                obj.AddComponent<BaseScript>();
                return;
            }
            case "Canvas":
                art.AddRenderer(obj, part.Sprite, BaseCanvasOrder);
                obj.SetActive(false);
                return;
            case "Canvas 2":
            {
                // A world canvas so the hold-or-advance button takes clicks where it stands on the field.
                var canvasSize = new Vector2(1f, 1f);
                foreach (var child in part.Children)
                    canvasSize = Vector2.Max(canvasSize, WorldManifest.Vec(child.Size, Vector2.Zero));
                UiRect.Of(obj).SizeDelta = canvasSize * CanvasUnitsPerWorldUnit;
                obj.Transform.LocalScale = new Vector3(1f / CanvasUnitsPerWorldUnit, 1f / CanvasUnitsPerWorldUnit, 1f);
                obj.AddComponent<Canvas>(c =>
                {
                    c.Mode = CanvasMode.World;
                    c.SortingOrder = BaseCanvasOrder;
                });
                foreach (var child in part.Children)
                    BuildBasePart(host, obj, child);
                PlayStopCaptionText(host, obj);
                return;
            }
            case "ButtonPlayStop":
            {
                obj.Transform.LocalPosition = Vector3.Zero;
                var picture = part.Pictures is { Length: > 0 } p ? p[0] : part.Sprite;
                var size = WorldManifest.Vec(part.Size, new Vector2(0.9f, 0.9f)) * CanvasUnitsPerWorldUnit;
                UiRect.Of(obj).SizeDelta = size;
                obj.AddComponent<Image>(i => i.Sprite = picture == null ? null : art.Sprite(picture));
                obj.AddComponent<Button>();
                obj.AddComponent<PlayStopScript>();
                PlayStopCaptionBack(obj);
                return;
            }
            default:
                var order = part.Name == "flagpole" ? FlagPoleOrder : BaseBodyOrder;
                if (part.Sprite != null)
                    art.AddRenderer(obj, part.Sprite, order);
                foreach (var child in part.Children)
                    BuildBasePart(host, obj, child);
                return;
        }
    }

    // Under the hold-or-advance button, what it is doing now in words: its two pictures alone do not say it. The
    // words stand on a canvas of their own, one order above the button's: within one world canvas the field may
    // draw the backing over them.
    private static readonly Vector2 CaptionSize = new(170f, 30f);
    private const float CaptionGap = 6f;

    private static void PlayStopCaptionBack(SceneObject button)
    {
        var back = UiBuild.Panel(button, PlayStopScript.CaptionName, Palette.Panel, MenuKit.Picture(button.Host, MenuKit.PanelSprite));
        back.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, -CaptionGap), CaptionSize, new Vector2(0.5f, 1f));
        back.RaycastTarget = false;
    }

    private static void PlayStopCaptionText(Host host, SceneObject buttonCanvas)
    {
        var canvasHeight = UiRect.Of(buttonCanvas).SizeDelta.Y;
        var below = ((canvasHeight / 2f) + CaptionGap + (CaptionSize.Y / 2f)) / CanvasUnitsPerWorldUnit;
        var at = buttonCanvas.Transform.LocalPosition;
        var words = Node(host, PlayStopScript.CaptionName, buttonCanvas.Parent!, new Vector2(at.X, at.Y - below));
        UiRect.Of(words).SizeDelta = CaptionSize;
        words.Transform.LocalScale = new Vector3(1f / CanvasUnitsPerWorldUnit, 1f / CanvasUnitsPerWorldUnit, 1f);
        words.AddComponent<Canvas>(c =>
        {
            c.Mode = CanvasMode.World;
            c.SortingOrder = BaseCanvasOrder + 1;
        });
        var text = UiBuild.Text(words, "Text", PlayStopScript.HoldCaption, 22f);
        text.UiRect.Stretch();
        text.Horizontal = HorizontalAlign.Center;
        text.Vertical = VerticalAlign.Middle;
        text.Wrap = false;
        text.Color = Palette.Text;
        text.RaycastTarget = false;
        // Shown by the button when it starts: the enemy's home base has no button, and so no words.
        words.SetActive(false);
    }

    /// <summary>Scales a picture to fit inside <paramref name="box"/> keeping its proportions.</summary>
    internal static void FitPicture(SceneObject obj, Sprite? sprite, Vector2 box)
    {
        if (sprite == null)
            return;
        var size = sprite.WorldSize;
        // An empty size would mean dividing by zero below; the object then keeps the scale it has.
        if (size.X <= 0f || size.Y <= 0f)
            return;
        // The smaller ratio makes both sides fit: a 3 by 1 picture in a 1.5 by 1 box gives
        // min(0.5, 1) = 0.5, so 1.5 by 0.5. A picture smaller than the box is enlarged.
        var s = MathF.Min(box.X / size.X, box.Y / size.Y);
        obj.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    // ---- views ----

    private static SceneObject BuildView(Host host, WorldManifest.ViewInfo view)
    {
        var root = new SceneObject(host, view.Name);
        AddViewParts(host, root, view);
        // Children go one level deep: a child's parts are built, but children of its own are not
        // read. The child node itself stays at the root's position.
        foreach (var child in view.Children)
        {
            var c = new SceneObject(host, child.Name, root);
            AddViewParts(host, c, child);
        }
        return root;
    }

    private static void AddViewParts(Host host, SceneObject parent, WorldManifest.ViewInfo view)
    {
        var art = WorldArt.Of(host);
        foreach (var part in view.Parts)
        {
            var pos = WorldManifest.Vec(part.Position, Vector2.Zero);
            var size = part.Size is { Length: >= 2 } ? WorldManifest.Vec(part.Size, Vector2.Zero) : (Vector2?)null;
            // RepeatX holds the first and last index, both included; without it the part is built
            // once, at index 0. A first index above the last builds nothing.
            var from = part.RepeatX is { Length: >= 2 } r ? r[0] : 0;
            var to = part.RepeatX is { Length: >= 2 } r2 ? r2[1] : 0;
            // The step is the width of one copy, so copies stand edge to edge. With a width of 10,
            // a position of 0 and the range -1 to 1 they land at -10, 0 and 10.
            var step = size?.X ?? art.UnitSize(part.Sprite).X;
            // The manifest writes colours without the leading "#". A colour that cannot be parsed
            // leaves the part untinted, as if none were given.
            Color? tint = part.Color != null && Engine.Util.HtmlColor.TryParse("#" + part.Color, out var c) ? c : null;
            for (var k = from; k <= to; k++)
            {
                // Copies are numbered from 0 whatever the range starts at, so the range -1 to 1
                // gives (0), (1) and (2); a single copy has no number.
                var name = LastPart(part.Sprite) + (from == to ? "" : $" ({k - from})");
                var obj = Node(host, name, parent, new Vector2(pos.X + (k * step), pos.Y));
                art.AddRenderer(obj, part.Sprite, part.SortingOrder, size, tint);
                var amount = part.Parallax;
                obj.AddComponent<ParallaxBg>(p => p.AmountOfParallax = amount);
            }
        }
    }

    // ---- flat pictures: background objects, silhouettes, decorative bases ----

    public const string SpinnerName = "Spinner";

    private static SceneObject BuildFlat(Host host, WorldManifest.ObjectInfo info, float y, int order)
    {
        var root = new SceneObject(host, info.Name);
        root.Transform.LocalPosition = new Vector3(0f, y, 0f);
        WorldArt.Of(host).AddRenderer(root, info.Sprite, order);
        if (info.Spinner is { } spin)
        {
            // Just nearer than the object, in its sorting order: whoever tints and sorts the object sorts this too.
            var offset = WorldManifest.Vec(spin.Offset, Vector2.Zero);
            var part = new SceneObject(host, SpinnerName, root);
            part.Transform.LocalPosition = new Vector3(offset.X, offset.Y, -0.01f);
            WorldArt.Of(host).AddRenderer(part, spin.Sprite, order);
            var degrees = spin.DegreesPerFrame;
            part.AddComponent<Rotation>(r => r.zForceDirection = degrees);
        }
        return root;
    }

    private static SceneObject BuildPassing(Host host, WorldManifest.ObjectInfo info)
    {
        var art = WorldArt.Of(host);
        var root = new SceneObject(host, info.Name);
        if (info.SpriteOffsetY != 0f)
        {
            // Ground vehicles: the root travels at the spawner's height, the picture on the far ground line.
            var body = Node(host, "Body", root, new Vector2(0f, info.SpriteOffsetY));
            art.AddRenderer(body, info.Sprite, PassingOrder);
            var half = art.UnitSize(info.Sprite).Y / 2f;
            root.AddComponent<HorizonDrive>(d =>
            {
                d.body = body;
                d.halfHeight = half;
            });
        }
        else
        {
            var renderer = art.AddRenderer(root, info.Sprite, PassingOrder);
            if (info.Frames is { Length: > 1 } frames)
                AddLoop(root, renderer, "fly", frames, info.Fps > 0f ? info.Fps : 4f);
        }
        var speed = info.Speed;
        root.AddComponent<BgObjectMove>(m => m.speed = speed);
        return root;
    }

    /// <summary>
    /// The flag's capture: "capture" hauls it down the pole, holds it there until the new country is painted
    /// (3 s after the capture starts) and runs it up again; "idle" leaves it alone. Play it with
    /// <c>Animator.Play(FlagCaptureState)</c>.
    /// </summary>
    private static void AddFlagCapture(SceneObject flag, Vector2 top)
    {
        var up = new Vector3(top.X, top.Y, 0f);
        var down = new Vector3(top.X, FlagLoweredY, 0f);
        // Down in 1 s, held until 3.05 s and back up by 4.2 s. The hold outlasts the painting at 3
        // s by a little, so the change of country happens while the flag is down; move these keys
        // together with that time. Only the height changes.
        var capture = new AnimationClip(FlagCaptureState, [], loop: false, path:
        [
            new PositionKey(0f, up), new PositionKey(1f, down), new PositionKey(3.05f, down), new PositionKey(4.2f, up),
        ]);
        // Idle has neither pictures nor a path, so it relies on the capture clip ending at the
        // top.
        var controller = new AnimatorController()
            .AddState(new AnimationClip(FlagIdleState, [], loop: true))
            .AddState(capture)
            .AfterFinished(FlagCaptureState, FlagIdleState);
        flag.AddComponent<Animator>(a => a.Controller = controller);
    }

    /// <summary>Loops pictures on a renderer (the flag's folds, the birds' wings).</summary>
    private static void AddLoop(SceneObject obj, Engine.Rendering.SpriteRenderer renderer, string state, string[] frames, float fps)
    {
        // Builds a controller with one endlessly looping state; the target is the renderer whose
        // picture the clip changes. Four frames at 8 a second repeat every half second.
        var art = WorldArt.Of(obj.Host);
        var clip = new AnimationClip(state, frames.Select(art.Sprite), fps, loop: true);
        var controller = new AnimatorController().AddState(clip);
        obj.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            a.Target = renderer;
        });
    }

    /// <summary>
    /// Depth stays 0 for each node placed this way; what covers what is settled by the drawing
    /// orders.
    /// </summary>
    private static SceneObject Node(Host host, string name, SceneObject parent, Vector2 local)
    {
        var o = new SceneObject(host, name, parent);
        o.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        return o;
    }

    /// <summary>
    /// Gives the text after the last slash, so "a/b/hill" becomes "hill"; a path without a slash
    /// comes back whole.
    /// </summary>
    private static string LastPart(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
