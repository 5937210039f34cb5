using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// The battle scene "MainScene": the battle camera, the battlefield, then the battle manager, the spawner, the
/// power meters and the battle screen (built after the field, so that they start after it has laid itself out), and
/// the run's ad manager when the run starts here.
/// </summary>
public static class MainSceneBuilder
{
    public const string SceneName = SceneNames.MainScene;

    // The battle camera rests low enough to show the ground strip and high enough for the aircraft's sky.
    public const float CameraY = -0.76f;
    public const float CameraZ = -10f;
    public const float CameraSize = 4.5f;
    public static readonly Color CameraBackground = new(0.55f, 0.68f, 0.78f);

    public static void Build(Host host)
    {
        BuildCamera(host);
        BattlefieldBuilder.Build(host);
        BattleScreenBuilder.Build(host);
        BasesBuilder.Build(host);
        EnemyArmyBuilder.Build(host);
        AdsBuilder.BuildManager(host);
    }

    public static Camera BuildCamera(Host host)
    {
        var obj = new SceneObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0f, CameraY, CameraZ);
        var camera = obj.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = CameraSize;
            c.BackgroundColor = CameraBackground;
        });
        obj.AddComponent<CameraFollow>();
        obj.AddComponent<DragCamScript>();
        obj.AddComponent<CameraShake>();
        return camera;
    }
}
