using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Flies a small-arms bullet straight along its own x axis (so a bullet fired by a soldier turned to face left
/// flies left) and removes it after its lifetime, whatever it hit on the way. While it flies it is on the host's
/// list of live bullets, which the guns' bullet cap counts.
/// </summary>
public sealed class ProjectileFlight : Component
{
    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 20f;

    /// <summary>Game seconds before the bullet is removed.</summary>
    public float Lifetime { get; set; } = 1.5f;

    protected override void OnEnabled() => LiveBullets.Of(Host).Add(this);

    protected override void OnDisabled() => LiveBullets.Of(Host).Remove(this);

    protected override void OnStart() => Host.Destroy(SceneObject, Lifetime);

    protected override void OnFrame() => Transform.Position += Transform.Right * (Speed * Time.DeltaTime);
}

/// <summary>
/// The small-arms bullets flying on one host. Counting them for every shot by walking the whole scene cost a
/// big battle more than its physics; this list holds only what flies.
/// </summary>
public sealed class LiveBullets
{
    private readonly List<ProjectileFlight> flying = [];

    private LiveBullets()
    {
    }

    public static LiveBullets Of(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetOrAdd(static _ => new LiveBullets());
    }

    /// <summary>Live bullets that still carry the bullet tag (background shooters' shots drop it, and are not
    /// counted), as the scene holds them now.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var b in flying)
            {
                if (b.IsActiveAndEnabled && b.SceneObject.CompareTag(Tags.Bullet))
                    n++;
            }
            return n;
        }
    }

    internal void Add(ProjectileFlight bullet) => flying.Add(bullet);

    internal void Remove(ProjectileFlight bullet)
    {
        var at = flying.LastIndexOf(bullet);
        if (at < 0)
            return;
        flying[at] = flying[^1];
        flying.RemoveAt(flying.Count - 1);
    }
}
