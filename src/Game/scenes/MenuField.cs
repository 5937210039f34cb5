using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// The battlefield behind a menu: the field of the last mission ("MissionNo") laid out as the battle lays it out,
/// with the player's flag on the first base, its parallax layers, passing objects and distant gunfire, under a
/// camera that can be dragged sideways.
/// </summary>
public static class MenuField
{
    /// <summary>The menu camera, framed like the battle's; draggable over a battlefield backdrop.</summary>
    public static Camera BuildCamera(Host host, MenuBackdrop backdrop)
    {
        ArgumentNullException.ThrowIfNull(host);
        var obj = new SceneObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0f, MainSceneBuilder.CameraY, MainSceneBuilder.CameraZ);
        var camera = obj.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = MainSceneBuilder.CameraSize;
            c.BackgroundColor = backdrop == MenuBackdrop.Plain ? Palette.MenuBackground : MainSceneBuilder.CameraBackground;
        });
        if (backdrop == MenuBackdrop.Battlefield)
        {
            obj.AddComponent<DragCamMenu>();
        }

        return camera;
    }

    /// <summary>Builds the field, its ambience and the scene's effects source into the scene being built.</summary>
    public static MapManagerScript Build(Host host, MenuBackdrop backdrop)
    {
        ArgumentNullException.ThrowIfNull(host);
        MenuKit.EffectsSource(host);
        var map = BattlefieldBuilder.Build(host);
        map.menuField = true;
        return map;
    }
}
