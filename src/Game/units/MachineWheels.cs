using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Particles;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// What carriers, panzers and tanks share: the wheel motors of the machine's whole tree, the running dust behind
/// it, and where its fire burns when it is destroyed.
/// </summary>
public static class MachineWheels
{
    public const string DustPath = EffectTemplates.ExplotionFolder + "CarDust";
    public const string BurnEffectPath = EffectTemplates.ExplotionFolder + "VehicleBurnEffect";
    public const string ImpactPath = EffectTemplates.ExplotionFolder + "CarImpact";

    /// <summary>Sets every wheel motor of the machine and its descendants to <paramref name="speed"/> (degrees per
    /// second; negative rolls towards +x), keeping each motor's torque.</summary>
    public static void SetMotors(SceneObject machine, float speed)
    {
        ArgumentNullException.ThrowIfNull(machine);
        var joints = new List<WheelJoint>();
        machine.GetComponentsInChildren(joints, includeInactive: true);
        foreach (var j in joints)
            j.MotorSpeed = speed;
    }

    /// <summary>Starts the running dust under the machine, once: a dust cloud already there is left as it is.</summary>
    public static void AddDust(SceneObject machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        if (machine.FindChild(UnitNames.CarDust) != null)
            return;
        var host = machine.Host;
        var dust = host.Create(host.Resources.LoadTemplate(DustPath), machine.Transform.Position, Quaternion.Identity, machine);
        if (dust != null)
            OnLayer(dust, machine.Layer);
    }

    private static void OnLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children)
            OnLayer(child, layer);
    }

    /// <summary>Stops the dust cloud's emission; the cloud stays (driving again does not restart it).</summary>
    public static void RemoveDust(SceneObject machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        machine.FindChild(UnitNames.CarDust)?.GetComponent<ParticleSystem>()?.Stop();
    }

    /// <summary>The fire and the impact of a destroyed machine at <paramref name="at"/>, as its children.</summary>
    public static void Burn(SceneObject machine, Vector3 at, float fireScale, float impactScale)
    {
        ArgumentNullException.ThrowIfNull(machine);
        Effect(machine, BurnEffectPath, at, fireScale);
        Effect(machine, ImpactPath, at, impactScale);
    }

    public static SceneObject? Effect(SceneObject machine, string path, Vector3 at, float scale)
    {
        ArgumentNullException.ThrowIfNull(machine);
        var host = machine.Host;
        var effect = host.Create(host.Resources.LoadTemplate(path), at, Quaternion.Identity);
        if (effect == null)
            return null;
        effect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        effect.SetParent(machine, keepWorldPlacement: true);
        return effect;
    }

    /// <summary>The first of <paramref name="table"/> whose name part the unit's name contains, else <paramref name="fallback"/>.</summary>
    public static Vector2 BurnOffset(string name, IReadOnlyList<(string NamePart, Vector2 Offset)> table, Vector2 fallback)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var (part, offset) in table)
        {
            if (name.Contains(part, StringComparison.Ordinal))
                return offset;
        }
        return fallback;
    }

    /// <summary>The machine's position plus an offset drawn for a machine facing right; a machine that faces left
    /// (mirrored or turned round) gets it mirrored, so the fire burns on the same part of it.</summary>
    public static Vector3 Place(SceneObject machine, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(machine);
        var p = machine.Transform.Position;
        var facing = machine.Transform.Placement2D.Mirrored ? -1f : 1f;
        return new Vector3(p.X + (offset.X * facing), p.Y + offset.Y, p.Z);
    }

    /// <summary>The machine's type number by the first of "type1" … "type5" its name contains; 0 for none.</summary>
    public static int TypeOf(string name)
    {
        for (var t = 1; t <= 5; t++)
        {
            if (name.Contains("type" + t.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))
                return t;
        }
        return 0;
    }

    /// <summary>How far from the end of the ground a machine halts: half a machine's length and the few units a
    /// fast one rolls on its braked wheels, so that it stands on the last of the ground instead of going off it.</summary>
    public const float FieldEndMargin = 8f;

    /// <summary>Whether <paramref name="machine"/> has come to the end of the ground it is heading for (the enemy's
    /// end for <paramref name="towardsRight"/>, the player's otherwise). Beyond it there is nothing to stand on, and a
    /// machine falling for ever would still count as a unit of its side. A battlefield without tagged ends has none.</summary>
    public static bool AtFieldEnd(SceneObject machine, bool towardsRight)
    {
        ArgumentNullException.ThrowIfNull(machine);
        var x = machine.Transform.Position.X;
        if (towardsRight)
            return End(machine.Host, Tags.LastMap, right: true) is { } r && x >= r - FieldEndMargin;
        return End(machine.Host, Tags.FirstMap, right: false) is { } l && x <= l + FieldEndMargin;
    }

    private static float? End(Host host, string tag, bool right)
    {
        var ends = host.GetOrAdd(static _ => new FieldEnds());
        ref var segment = ref right ? ref ends.Last : ref ends.First;
        if (!segment.IsAlive())
            segment = host.FindWithTag(tag);
        if (segment?.GetComponent<Engine.Rendering.SpriteRenderer>() is not { } ground)
            return null;
        var bounds = ground.Bounds;
        return right ? bounds.Max.X : bounds.Min.X;
    }

    /// <summary>The two end segments of the battle's ground, found once per battle.</summary>
    private sealed class FieldEnds
    {
        public SceneObject? First;
        public SceneObject? Last;
    }

    /// <summary>The side's current target for a unit of that side: the enemy's for the player, the player's for the enemy.</summary>
    public static SceneObject? OpposingTarget(bool isLeft)
    {
        var manager = GameManager.instance.OrNone();
        return (isLeft ? manager?.RightTarget : manager?.LeftTarget).OrNone();
    }
}
