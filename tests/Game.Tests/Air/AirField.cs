using System.Numerics;
using Tervalor.Engine;
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.Air;

/// <summary>
/// The real battle scene for the flying families: the marker put on a point and its fire button pressed, soldiers
/// of either side stood where a test wants its target, and a recorder that notes what happens at every physics
/// step.
/// </summary>
internal sealed class AirField : IDisposable
{
    public AirField(params string[] loadout) => Battle = BattleScene.With(loadout);

    public BattleScene Battle { get; }

    public Engine.Hosting.HeadlessHost Host => Battle.Host;

    public Vector3 Home => Battle.Spawner.firstmappos;

    public Vector3 EnemyHome => Battle.Spawner.lastmappos;

    /// <summary>Opens the marker from <paramref name="slot"/>, puts it on <paramref name="mark"/> and presses fire;
    /// the unit it created.</summary>
    public SceneObject FireAt(int slot, Vector2 mark)
    {
        Battle.Press(slot);
        var marker = Host.FindByPath(BattleScreenBuilder.TargetName, includeInactive: true)!;
        marker.Transform.Position = new Vector3(mark, 0f);
        var before = Host.FindAllWithTag(Sides.Left).ToHashSet();
        Battle.Click(Battle.Ui("ButtonFire"));
        return Host.FindAllWithTag(Sides.Left).Single(o => !before.Contains(o) && UnitCatalogue.FamilyOfObjectName(o.Name) != null);
    }

    /// <summary>A rifleman of the side, standing on its ground at <paramref name="x"/>, and the battle's targets
    /// worked out again so that it is the one at once.</summary>
    public SceneObject SoldierAt(bool isLeft, float x)
    {
        var before = Host.FindAllWithTag(Sides.Of(isLeft)).ToHashSet();
        Battle.Spawner.DropSoldier(isLeft, x, 0f, 0f, 1);
        var soldier = Host.FindAllWithTag(Sides.Of(isLeft)).Single(o => !before.Contains(o));
        Battle.Manager.FindClosestTargets();
        return soldier;
    }

    /// <summary>The newest unit of the side whose name starts with <paramref name="template"/>.</summary>
    public SceneObject Newest(bool isLeft, string template) =>
        Host.FindAllWithTag(Sides.Of(isLeft)).Last(o => o.Name.StartsWith(template, StringComparison.Ordinal));

    /// <summary>Every object of the scene, roots and children.</summary>
    public List<SceneObject> All() => Scenes.SceneLint.AllObjects(Host);

    /// <summary>Calls <paramref name="note"/> with a step count at every physics step from the next frame on, after
    /// every unit made before it has moved.</summary>
    public StepRecorder Record(Action<int> note)
    {
        var recorder = new SceneObject(Host, "StepRecorder").AddComponent<StepRecorder>();
        recorder.Note = note;
        return recorder;
    }

    public void Dispose() => Battle.Dispose();
}

/// <summary>Created after the units it watches, so that in each step it runs after they have moved.</summary>
internal sealed class StepRecorder : Component
{
    public Action<int>? Note { get; set; }

    public int Steps { get; private set; }

    protected override void OnPhysicsStep() => Note?.Invoke(++Steps);
}
