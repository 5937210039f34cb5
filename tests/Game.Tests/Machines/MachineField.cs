using System.Numerics;
using Tervalor.Engine;
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.Machines;

/// <summary>
/// The real battle with a loadout of machines, deployed by pressing their slots (and firing the aiming marker for
/// the families that aim), and stand-in targets: plain objects tagged with a side that the battle manager's target
/// search picks up like any unit, optionally held at a fixed distance ahead of a unit.
/// </summary>
internal sealed class MachineField : IDisposable
{
    public MachineField(params string[] loadout)
    {
        Battle = BattleScene.With(loadout);
        Assert.Equal(GameSettings.TimeScale, Host.Time.TimeScale);
    }

    public BattleScene Battle { get; }

    public Engine.Hosting.HeadlessHost Host => Battle.Host;

    public GameManager Manager => Battle.Manager;

    public double Now => Host.Time.GameTime;

    /// <summary>Presses every base's advance button that shows, as a player sending his units on does.</summary>
    public void Advance()
    {
        foreach (var b in Host.FindAllWithTag(Tags.BasePref))
        {
            var button = b.FindChild(BaseScript.PlayStopCanvasName)?.FindChild(BaseScript.PlayStopButtonName);
            if (button?.GetComponent<PlayStopScript>() is { isOpen: false } && button.ActiveInHierarchy)
                Battle.Click(button);
        }
    }

    /// <summary>Presses the slot and returns the player's unit it created.</summary>
    public SceneObject Deploy(int slot, string name)
    {
        var before = Battle.Units("left", name).ToHashSet();
        Battle.Press(slot);
        return Battle.Units("left", name).Single(u => !before.Contains(u));
    }

    /// <summary>Presses an aiming slot, puts the marker at (x, y) and presses fire; returns the unit it created.</summary>
    public SceneObject Aim(int slot, string name, float x, float y)
    {
        var before = Battle.Units("left", name).ToHashSet();
        Battle.Press(slot);
        var marker = Host.Find("Target")!;
        marker.Transform.Position = new Vector3(x, y, marker.Transform.Position.Z);
        Battle.Click(Battle.Ui("ButtonFire"));
        return Battle.Units("left", name).Single(u => !before.Contains(u));
    }

    /// <summary>One of the enemy's machines, made by the spawner as the enemy's controller orders it.</summary>
    public SceneObject Enemy(Action<CreateManagerScript> order, string name)
    {
        var before = Battle.Units("right", name).ToHashSet();
        order(Battle.Spawner);
        return Battle.Units("right", name).Single(u => !before.Contains(u));
    }

    /// <summary>A stand-in of the other side at (x, y), found by the next target search.</summary>
    public SceneObject Target(string tag, float x, float y)
    {
        var target = new SceneObject(Host, "StandInTarget") { Tag = tag };
        target.Transform.Position = new Vector3(x, y, 0f);
        Manager.FindClosestTargets();
        return target;
    }

    /// <summary>A stand-in of the other side kept <paramref name="dx"/> ahead of <paramref name="unit"/> in x.</summary>
    public SceneObject TargetAhead(SceneObject unit, float dx, float dy = 0f)
    {
        var target = Target(unit.CompareTag("left") ? "right" : "left", 0f, 0f);
        target.AddComponent<KeepAhead>(k =>
        {
            k.Of = unit;
            k.Offset = new Vector2(dx, dy);
        });
        Host.Step();
        return target;
    }

    /// <summary>Live roots of that name.</summary>
    public List<SceneObject> Roots(string name)
    {
        var roots = new List<SceneObject>();
        Host.GetRoots(roots);
        return [.. roots.Where(o => o.Name == name && !o.IsPendingDestroy)];
    }

    public List<Engine.Audio.PlayedSound> Played(string clip) =>
        [.. Host.Audio.Played.Where(p => p.Clip == clip)];

    public void Dispose() => Battle.Dispose();
}

/// <summary>Holds its object at a fixed offset from another, every frame before the timed calls run.</summary>
internal sealed class KeepAhead : Component
{
    public SceneObject? Of { get; set; }

    public Vector2 Offset { get; set; }

    protected override void OnFrame() => Place();

    protected override void OnStart() => Place();

    private void Place()
    {
        if (Of.IsAlive())
        {
            var p = Of.Transform.Position;
            Transform.Position = new Vector3(p.X + Offset.X, p.Y + Offset.Y, 0f);
        }
    }
}
