using Tervalor.Engine;
using Tervalor.Engine.Physics;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// What a destroyed machine becomes besides the fade-out: burnt dark at once, its health bar gone, and once it has
/// come to rest on the ground (see <see cref="BodiesAtRest"/>), or after <see cref="SettleTime"/> at the latest, a
/// picture: its joints, boxes and bodies leave the physics world, so a field of wrecks costs no physics steps.
/// </summary>
public sealed class WreckScript : Component
{
    public const float SettleTime = 4f;

    /// <summary>Burnt steel when the art names no tint.</summary>
    public static readonly Color DefaultTint = new(0.35f, 0.3f, 0.26f);

    private readonly List<Rigidbody> bodies = [];
    private float age;
    private float slowFor;

    public bool Settled { get; private set; }

    /// <summary>Darkens <paramref name="wreck"/>'s own pictures by the art's wreck tint and hides its health bar.</summary>
    public static void Burn(SceneObject wreck)
    {
        ArgumentNullException.ThrowIfNull(wreck);
        HitFlash.Stop(wreck);
        var tint = UnitTemplates.KitOf(wreck.Host)?.WreckTint ?? DefaultTint;
        var pictures = new List<SpriteRenderer>();
        UnitPictures.Collect(wreck, pictures);
        foreach (var r in pictures)
            r.Color *= tint;
        wreck.FindChild(HealthBarScript.ChildName)?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Settled)
            return;
        age += Time.DeltaTime;
        if (age < SettleTime && !AtRest())
            return;
        Settle();
    }

    private bool AtRest()
    {
        bodies.Clear();
        SceneObject.GetComponentsInChildren(bodies);
        var rest = bodies.Count == 0 || BodiesAtRest.Settled(bodies, ref slowFor, Time.DeltaTime);
        bodies.Clear();
        return rest;
    }

    private void Settle()
    {
        Settled = true;
        // Joints first, then colliders, then bodies: nothing is re-attached in between.
        var joints = new List<Joint2D>();
        var colliders = new List<Collider>();
        SceneObject.GetComponentsInChildren(joints);
        SceneObject.GetComponentsInChildren(colliders);
        SceneObject.GetComponentsInChildren(bodies);
        foreach (var j in joints)
            Destroy(j);
        foreach (var c in colliders)
            Destroy(c);
        foreach (var b in bodies)
            Destroy(b);
        bodies.Clear();
    }
}
