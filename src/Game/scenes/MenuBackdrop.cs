using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// The battlefield behind a menu: the main camera, one of the battle's views (sky and far ridges), a stretch of
/// ground, and two flagpoles whose cloth shows the player's flag (the menu sets the picture).
/// </summary>
public static class MenuBackdrop
{
    public const string FlagLeftName = "FlagObject";
    public const string FlagRightName = "FlagObject2";

    // ---- layout, world units ----
    private const float CameraY = 0.9f;
    private const float CameraSize = 4.5f;
    private const float GroundY = MapManagerScript.SegmentY;
    private static readonly Vector2 FlagSize = new(1.5f, 1f);
    private const float PoleX = 6.2f;
    private const float PoleHeight = 4.2f;
    private const int PoleOrder = 6;
    private const int FlagOrder = 7;
    private const int FrameOrder = 5;

    private const string PoleSprite = "Sprites/World/Base/flagpole";
    private const string FramePicture = "Sprites/World/Base/flagsquare";

    /// <summary>The parts the menu fills in.</summary>
    public sealed record Parts(Camera Camera, SceneObject FlagLeft, SceneObject FlagRight);

    /// <summary>Builds the backdrop with the battlefield view <paramref name="view"/> (1 … 11).</summary>
    public static Parts Build(Host host, int view)
    {
        ArgumentNullException.ThrowIfNull(host);
        var cameraObject = new SceneObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, CameraY, -10f);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = CameraSize;
            c.BackgroundColor = Engine.UI.UiStyle.Slate;
        });

        if (host.Create(SceneryTemplates.View(host, view)) is { } sky)
        {
            sky.Name = "map" + view;
        }

        // Middle segments carry no base: a plain stretch of front line under the menu.
        var grounds = SceneryTemplates.Grounds(host);
        var middle = WorldArt.Of(host).Manifest.Segments.List.Select((s, i) => (s, i)).Where(p => p.s.Kind != "end").Select(p => p.i).ToList();
        foreach (var (x, k) in new[] { (-20f, 0), (0f, 1), (20f, 2) })
        {
            var index = middle.Count > 0 ? middle[k % middle.Count] : k;
            if (index < grounds.Count && host.Create(grounds[index]) is { } ground)
            {
                ground.Transform.Position = new Vector3(x, GroundY, 0f);
                // The base of the segment belongs to a battle (its flag captures, its stop points hold units).
                ground.FindChild("basepref")?.SetActive(false);
            }
        }

        var left = Flag(host, FlagLeftName, -PoleX);
        var right = Flag(host, FlagRightName, PoleX);
        return new Parts(camera, left, right);
    }

    // A pole with the country picture at its top and the waving cloth over it; the picture is the first renderer
    // below the returned object, so the menu sets the flag by setting the renderers under it.
    private static SceneObject Flag(Host host, string name, float x)
    {
        var art = WorldArt.Of(host);
        var pole = new SceneObject(host, name + "Pole");
        pole.Transform.Position = new Vector3(x, GroundY, 0f);
        art.AddRenderer(pole, PoleSprite, PoleOrder);
        var height = art.UnitSize(PoleSprite).Y;
        if (height > 0f)
        {
            pole.Transform.LocalScale = new Vector3(1f, PoleHeight / height, 1f);
        }

        var flag = new SceneObject(host, name);
        flag.Transform.Position = new Vector3(x + (FlagSize.X / 2f) + 0.12f, GroundY + PoleHeight - (FlagSize.Y / 2f) - 0.15f, 0f);
        var picture = new SceneObject(host, "Picture", flag);
        art.AddRenderer(picture, SceneryTemplates.DefaultFlagPicture, FlagOrder, FlagSize);
        var frame = new SceneObject(host, "Frame", flag);
        art.AddRenderer(frame, FramePicture, FrameOrder);
        return flag;
    }
}
