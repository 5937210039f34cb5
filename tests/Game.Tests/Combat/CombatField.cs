using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Physics;
using Tervalor.Game.Tests.Templates;

namespace Tervalor.Game.Tests.Combat;

/// <summary>
/// A flat battlefield on a headless host with every template registered, at the game's time scale: units are
/// placed as the spawner places them (tag, layer, facing, health bar) and answer "Die" by counting it, standing in
/// for the unit behaviours that die for real.
/// </summary>
internal sealed class CombatField : IDisposable
{
    public CombatField()
    {
        Host = TemplateHost.Create();
        Host.Time.TimeScale = GameSettings.TimeScale;
        Ground = TemplateHost.Ground(Host);
    }

    public HeadlessHost Host { get; }

    public SceneObject Ground { get; }

    /// <summary>A unit of <paramref name="side"/> at x on the ground, facing the other side, with its health bar.</summary>
    public SceneObject Unit(string path, float x, string side, float y = 0f)
    {
        var soldier = path.Contains("/Soldiers/", StringComparison.Ordinal);
        var layer = (soldier ? "soldier" : "car") + side;
        var unit = TemplateHost.Spawn(Host, path, new Vector3(x, y, 0f), side, layer);
        // The stand-ins below take the place of the soldier's own behaviour, which would also take the hits and die.
        if (unit.GetComponent<SoldierScript>() is { } own)
            Host.Destroy(own);
        // Machines keep their behaviours (they take the hits themselves) but stand where they are put.
        if (unit.GetComponent<VehicleScript>() is { } carrier)
            carrier.motorSpeed = 0f;
        if (unit.GetComponent<TankScript>() is { } tank)
            tank.motorSpeed = 0f;
        if (side == "right")
        {
            if (soldier)
                unit.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
            else
                unit.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }
        Host.Create(Host.Resources.LoadTemplate(HealthBarTemplate.Path), new Vector3(0f, 0f, 50f), Quaternion.Identity, unit);
        unit.AddComponent<DieLog>();
        return unit;
    }

    /// <summary>A free body that nothing touches (layer "air", no gravity), to read pushes from.</summary>
    public Rigidbody FloatingBody(Vector2 at)
    {
        var obj = new SceneObject(Host, "probe");
        obj.Transform.Position = new Vector3(at, 0f);
        obj.Layer = Host.Layers.NameToLayer(BattleLayers.Air);
        obj.AddComponent<CircleCollider>(c => c.Radius = 0.2f);
        return obj.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1f;
            b.GravityScale = 0f;
        });
    }

    public static HealthBarScript Bar(SceneObject unit) =>
        unit.FindChild("HealthBar(Clone)")!.GetComponent<HealthBarScript>()!;

    public static int Deaths(SceneObject unit) => unit.GetComponent<DieLog>()!.Count;

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the "Die" messages its unit gets.</summary>
internal sealed class DieLog : Component, IMortalUnit
{
    public int Count { get; private set; }

    public void Die() => Count++;
}

/// <summary>A soldier's contact handler as the soldier behaviour runs it: bullets cost it their power.</summary>
internal sealed class SoldierHits : Component
{
    protected override void OnTrigger(Collider other) => BulletHits.OnSoldier(BulletHits.HealthBarOf(SceneObject), other);
}

/// <summary>A machine's contact handler as the machine behaviours run it: 10 points per bullet.</summary>
internal sealed class MachineHits : Component
{
    protected override void OnTrigger(Collider other) => BulletHits.OnMachine(BulletHits.HealthBarOf(SceneObject), other);
}
