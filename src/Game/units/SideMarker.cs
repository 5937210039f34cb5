using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// The side cue under a unit: a thin ring on the ground around its contact shadow, in its side's colour, so that a
/// melee of the two armies (who share their uniforms and machines) reads at a glance. It shows while the unit fights
/// for a side (tagged "left" or "right") and the player has not switched the markers off, and follows the setting and
/// the colour-blind-safe colours as they change.
/// </summary>
public sealed class SideMarker : Component
{
    public const string ObjectName = "SideMarker";
    public const string RingSprite = "Sprites/World/Markers/side_ring";

    /// <summary>How opaque the ring is: a cue, not a light.</summary>
    public const float Opacity = 0.85f;

    /// <summary>The ring is never flatter than this, in world units, so a soldier's shows.</summary>
    public const float MinHeight = 0.3f;

    private SpriteRenderer? ring;
    private int seenVersion = -1;
    private bool shown = true;

    /// <summary>Whether the ring shows now.</summary>
    public bool Shown => shown && ring.IsAlive() && ring.Enabled;

    /// <summary>The ring's colour now.</summary>
    public Color RingColor => ring?.Color ?? Color.Clear;

    /// <summary>Puts a marker under <paramref name="unit"/>, at and around the unit's "Shadow" part (or at its feet).</summary>
    public static SceneObject? Attach(SceneObject unit)
    {
        if (!unit.IsAlive())
        {
            return null;
        }

        var shadow = unit.FindChild("Shadow")?.GetComponent<SpriteRenderer>();
        var at = shadow?.Transform.LocalPosition ?? Vector3.Zero;
        var size = new Vector2(1f, MinHeight);
        var order = 0;
        if (shadow?.Sprite is { } picture)
        {
            var s = shadow.Transform.LocalScale;
            var world = picture.WorldSize;
            size = new Vector2(MathF.Abs(world.X * s.X), Math.Max(MinHeight, MathF.Abs(world.Y * s.Y)));
            // Over the shadow, under the unit's own parts.
            order = shadow.SortingOrder + 1;
        }

        // On the unit's layer, as all its parts are (it has no collider, so nothing hits it there).
        var marker = new SceneObject(unit.Host, ObjectName, unit) { Layer = unit.Layer };
        marker.Transform.LocalPosition = new Vector3(at.X, at.Y, at.Z);
        WorldArt.Of(unit.Host).AddRenderer(marker, RingSprite, order, size);
        marker.AddComponent<SideMarker>();
        return marker;
    }

    protected override void OnStart()
    {
        ring = GetComponent<SpriteRenderer>();
        Refresh();
    }

    protected override void OnFrame()
    {
        if (GameSession.Of(Host).preferencesVersion != seenVersion || shown != Fights())
        {
            Refresh();
        }
    }

    private bool Fights() => SceneObject.Parent is { } unit && (unit.CompareTag(Sides.Left) || unit.CompareTag(Sides.Right));

    private void Refresh()
    {
        seenVersion = GameSession.Of(Host).preferencesVersion;
        shown = Fights();
        if (!ring.IsAlive())
        {
            return;
        }

        var unit = SceneObject.Parent;
        ring.Enabled = shown && Preferences.SideMarkers(Host.Store);
        ring.Color = SideColours.Marker(Host, unit != null && unit.CompareTag(Sides.Left)).WithAlpha(Opacity);
    }
}
