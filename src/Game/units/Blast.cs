using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// What a burst does around its centre: hurts every unit with a health bar whose collider overlaps the circle
/// (both sides alike, once per collider), pushes every body whose collider overlaps it, and places burst effects.
/// </summary>
public static class Blast
{
    /// <summary>Depth at which bursts are drawn over the battlefield.</summary>
    public const float EffectDepth = 12.74f;

    /// <summary>The push is measured from this far below the centre, so it lifts what lies level with it.</summary>
    public const float PushDrop = 1f;

    /// <summary>"Damage" with <paramref name="amount"/> to the health bar of every unit ("left" or "right") one of
    /// whose colliders overlaps the circle. A failing receiver is logged and the others still get theirs.</summary>
    public static void Damage(Host host, Vector2 centre, float radius, int amount)
    {
        var hits = Overlap(host, centre, radius);
        try
        {
            foreach (var collider in hits)
            {
                if (!collider.IsAlive() || HealthBarOf(collider.SceneObject) is not { } bar)
                    continue;
                bar.Send(nameof(HealthBarScript.Damage), amount, required: false);
            }
        }
        finally
        {
            GiveBack(host, hits);
        }
    }

    /// <summary>As <see cref="Damage"/>, but the first failure ends the pass and is thrown to the caller; colliders
    /// whose object is gone are passed over.</summary>
    public static void DamageUntilFailure(Host host, Vector2 centre, float radius, int amount)
    {
        var hits = Overlap(host, centre, radius);
        try
        {
            foreach (var collider in hits)
            {
                if (!collider.IsAlive() || !collider.SceneObject.IsAlive())
                    continue;
                if (HealthBarOf(collider.SceneObject) is not { } bar)
                    continue;
                // Called directly, so that a failure inside reaches the caller instead of the message log.
                var script = bar.GetComponent<HealthBarScript>();
                script?.Damage(amount);
            }
        }
        finally
        {
            GiveBack(host, hits);
        }
    }

    /// <summary>The "HealthBar(Clone)" child of a unit tagged "left" or "right", or null.</summary>
    public static SceneObject? HealthBarOf(SceneObject obj)
    {
        if (!obj.CompareTag(Sides.Left) && !obj.CompareTag(Sides.Right))
            return null;
        return obj.FindChild(HealthBarScript.ChildName);
    }

    /// <summary>An impulse of up to <paramref name="force"/> to every body whose object carries one of the
    /// overlapping colliders, falling off linearly with the distance from a point one unit below the centre.</summary>
    /// <param name="skip">Bodies whose object this names are left alone.</param>
    public static void Push(Host host, Vector2 centre, float radius, float force, Func<SceneObject, bool>? skip = null)
    {
        var from = new Vector2(centre.X, centre.Y - PushDrop);
        var hits = Overlap(host, centre, radius);
        try
        {
            foreach (var collider in hits)
            {
                if (!collider.IsAlive())
                    continue;
                var obj = collider.SceneObject;
                if (obj.GetComponent<Rigidbody>() is not { } body || !body.IsAlive())
                    continue;
                if (skip != null && skip(obj))
                    continue;
                body.AddImpulse(Impulse(body.Position, from, radius, force));
            }
        }
        finally
        {
            GiveBack(host, hits);
        }
    }

    /// <summary>The push a body at <paramref name="bodyPosition"/> gets from a burst measured from
    /// <paramref name="from"/> (already one unit below the centre).</summary>
    public static Vector2 Impulse(Vector2 bodyPosition, Vector2 from, float radius, float force)
    {
        var v = bodyPosition - from;
        var d = v.Length();
        var share = d / radius;
        var k = share < 0f ? 1f : 1f - MathF.Min(share, 1f);
        if (float.IsNaN(k))
            return Vector2.Zero; // no radius and no distance: nothing to measure the push by
        var u = d > 0.00001f ? v / d : Vector2.Zero;
        return k * force * u;
    }

    /// <summary>A burst effect from "Prefabs/Explotions/" + <paramref name="name"/>, unrotated; null if missing.</summary>
    public static SceneObject? CreateEffect(Host host, string name, Vector3 at) =>
        host.Create(host.Resources.LoadTemplate(EffectPaths.GetOrAdd(name, static n => EffectTemplates.ExplotionFolder + n)), at, Quaternion.Identity);

    // The few burst names, joined to their folder once instead of on every burst.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> EffectPaths = new(StringComparer.Ordinal);

    /// <summary>The point at the projectile's x and y, at <see cref="EffectDepth"/>.</summary>
    public static Vector3 AtEffectDepth(Vector3 position) => new(position.X, position.Y, EffectDepth);

    /// <summary>Plays a one-shot on the scene's effects source (the object tagged "AudioSource"), if there is one.</summary>
    public static void PlayOnEffectsSource(Host host, string soundPath, float volume)
    {
        var source = host.FindWithTag(Tags.AudioSource)?.GetComponent<Engine.Audio.AudioSource>();
        if (source == null)
            return;
        source.PlayOneShot(host.Resources.LoadSound(soundPath), volume);
    }

    private static List<Collider> Overlap(Host host, Vector2 centre, float radius)
    {
        // A list of its own for each pass (a hit may set off another burst, a dying unit, before this pass ends),
        // taken from the host's spares so that bursts allocate nothing once the battle runs.
        var spare = host.GetOrAdd(static _ => new SpareLists()).Free;
        var hits = spare.Count > 0 ? spare.Pop() : [];
        host.PhysicsWorld.OverlapCircle(centre, radius, hits);
        return hits;
    }

    private static void GiveBack(Host host, List<Collider> hits)
    {
        hits.Clear();
        host.GetOrAdd(static _ => new SpareLists()).Free.Push(hits);
    }

    /// <summary>Overlap lists no pass holds, per host.</summary>
    private sealed class SpareLists
    {
        public readonly Stack<List<Collider>> Free = new();
    }
}
