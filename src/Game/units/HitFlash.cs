using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// A unit that takes a hit glows hot for a moment: its own pictures (not its effects or its health bar) are tinted
/// for <see cref="Duration"/> game seconds, then get their colours back. The spawner gives every unit one (others
/// get it at their first hit), sized at its start for the unit's pictures, so that a hit in battle allocates nothing.
/// </summary>
public sealed class HitFlash : Component
{
    public const float Duration = 0.09f;

    /// <summary>What the unit's colours are multiplied by while it flashes.</summary>
    public static readonly Color Tint = new(1f, 0.62f, 0.5f, 1f);

    // Room for a tank's pictures; a bigger unit's are counted at its start.
    private readonly List<SpriteRenderer> renderers = new(32);
    private readonly List<Color> colors = new(32);
    private float left;

    public bool Flashing => left > 0f;

    /// <summary>Flashes <paramref name="unit"/>; a wreck does not flash.</summary>
    public static void On(SceneObject? unit)
    {
        if (!unit.IsAlive() || unit.GetComponent<FadeOutDestroy>() != null)
            return;
        (unit.GetComponent<HitFlash>() ?? unit.AddComponent<HitFlash>()).Flash();
    }

    /// <summary>Gives a new unit its flash before its first hit.</summary>
    public static void Prepare(SceneObject unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.GetComponent<HitFlash>() == null)
            unit.AddComponent<HitFlash>();
    }

    protected override void OnStart()
    {
        if (Flashing)
            return;
        UnitPictures.Collect(SceneObject, renderers);
        colors.EnsureCapacity(renderers.Count);
        renderers.Clear();
    }

    /// <summary>Ends a running flash on <paramref name="unit"/> at once, restoring its colours.</summary>
    public static void Stop(SceneObject? unit)
    {
        if (unit.IsAlive())
            unit.GetComponent<HitFlash>()?.Restore();
    }

    public void Flash()
    {
        if (!Flashing)
        {
            renderers.Clear();
            colors.Clear();
            UnitPictures.Collect(SceneObject, renderers);
            foreach (var r in renderers)
            {
                colors.Add(r.Color);
                r.Color = r.Color * Tint;
            }
        }
        left = Duration;
    }

    protected override void OnFrame()
    {
        if (!Flashing)
            return;
        left -= Time.DeltaTime;
        if (left <= 0f)
            Restore();
    }

    public void Restore()
    {
        if (renderers.Count == 0 && left <= 0f)
            return;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsAlive())
                renderers[i].Color = colors[i];
        }
        renderers.Clear();
        colors.Clear();
        left = 0f;
    }

    protected override void OnDisabled() => Restore();
}

/// <summary>The pictures that belong to a unit itself: every sprite of its tree except those under objects made
/// from templates at run time ("…(Clone)": its health bar, its dust, fire and flashes).</summary>
public static class UnitPictures
{
    /// <summary>The contact shadow under ground units: it stays a shadow whatever happens to the unit.</summary>
    public const string ShadowPart = "Shadow";

    public static void Collect(SceneObject unit, List<SpriteRenderer> into)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(into);
        Walk(unit, into, root: true);
    }

    private static void Walk(SceneObject obj, List<SpriteRenderer> into, bool root)
    {
        if (!root && (obj.Name.EndsWith("(Clone)", StringComparison.Ordinal) || obj.Name is ShadowPart or UnitNames.Selection))
            return;
        if (obj.GetComponent<SpriteRenderer>() is { } r)
            into.Add(r);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], into, root: false);
    }
}
