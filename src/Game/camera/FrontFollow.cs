using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// On the battle's main camera: the view moved by keys, and "follow the front". Panning slides the view sideways on
/// real time (so at any game speed it moves as fast), within the field's ends as a drag is, and ends following a
/// unit as a drag does. Following the front (off unless the player switches it on) glides the view to the front line
/// whenever no unit is followed and the player has left the view alone for <see cref="QuietSeconds"/>: not dragging,
/// not panning. The front line is halfway between the two sides' foremost units on the ground, or the foremost of
/// the one side that has units there.
/// </summary>
public sealed class FrontFollow : Component
{
    /// <summary>World units a second while a pan key is held.</summary>
    public const float PanSpeed = 16f;

    /// <summary>Real seconds after the player last moved the view before the glide takes it again.</summary>
    public const float QuietSeconds = 2.5f;

    /// <summary>Share of the way to the front closed per real second (an easing, never a jump).</summary>
    public const float GlideRate = 1.6f;

    /// <summary>How often the front line is looked for, in real seconds.</summary>
    public const float LookPeriod = 0.25f;

    private readonly List<SceneObject> found = [];
    private float quiet = QuietSeconds;
    private float sinceLook = LookPeriod;
    private float? front;

    /// <summary>The switch's stored state.</summary>
    public bool IsOn => Preferences.IsOn(Host.Store, Preferences.FollowFront);

    /// <summary>The front line's x as last looked for; null while neither side has a unit on the ground.</summary>
    public float? FrontX => front;

    /// <summary>The follow-the-front key: switches it and says so on screen.</summary>
    public void ToggleFollowFront()
    {
        var on = !IsOn;
        Preferences.SetOn(Host.Store, Preferences.FollowFront, on);
        GameSession.Of(Host).preferencesVersion++;
        BattleNotice.Show(Host, on ? "FOLLOWING THE FRONT" : "FOLLOW THE FRONT OFF");
    }

    /// <summary>Slides the view by <paramref name="direction"/> (−1 left, +1 right) for <paramref name="seconds"/>;
    /// while the aiming marker is open the marker moves instead, and the view goes along to keep it in sight.</summary>
    public void Pan(float direction, float seconds)
    {
        quiet = 0f;
        var step = Math.Clamp(direction, -1f, 1f) * PanSpeed * seconds;
        if (step == 0f || GetComponent<Camera>() is not { } camera || Limits() is not { } limits)
        {
            return;
        }

        if (CameraFollow.instance.OrNone() is { } follower)
        {
            follower.target = null;
        }

        var view = Transform.Position;
        if (CreateManagerScript.instance.OrNone()?.target is { } marker && marker.IsAlive() && marker.ActiveSelf)
        {
            var m = marker.Transform.Position;
            var x = Math.Clamp(m.X + step, limits.Left, limits.Right);
            marker.Transform.Position = m with { X = x };
            var keep = camera.HalfWidth * 0.7f;
            MoveViewTo(MathF.Abs(x - view.X) <= keep ? view.X : x - (MathF.Sign(x - view.X) * keep), limits);
            return;
        }

        MoveViewTo(view.X + step, limits);
    }

    private void MoveViewTo(float x, (float Left, float Right) limits)
    {
        var p = Transform.Position;
        // Just inside the ends, as a drag keeps it.
        var inside = Math.Clamp(x, limits.Left + 0.01f, limits.Right - 0.01f);
        Transform.Position = new Vector3(inside, p.Y, p.Z);
    }

    private (float Left, float Right)? Limits()
    {
        if (GetComponent<DragCamScript>()?.Limits is not { } l || l.Right <= l.Left)
        {
            return null;
        }

        return l;
    }

    protected override void OnAfterFrame()
    {
        // Real time, counted once a frame whatever the game speed.
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        quiet += dt;
        if (GetComponent<DragCamScript>() is { IsDragging: true })
        {
            quiet = 0f;
        }

        if (!IsOn || quiet < QuietSeconds || CameraFollow.instance.OrNone()?.target != null || Limits() is not { } limits)
        {
            sinceLook = LookPeriod;
            return;
        }

        sinceLook += dt;
        if (sinceLook >= LookPeriod)
        {
            sinceLook = 0f;
            front = FindFront();
        }

        if (front is not { } target)
        {
            return;
        }

        var x = Transform.Position.X;
        var share = 1f - MathF.Exp(-GlideRate * dt);
        MoveViewTo(x + ((target - x) * share), limits);
    }

    /// <summary>The front line now (see the class), or null.</summary>
    public float? FindFront()
    {
        var left = Foremost(Sides.Left, ahead: 1f);
        var right = Foremost(Sides.Right, ahead: -1f);
        return (left, right) switch
        {
            ({ } l, { } r) => (l + r) * 0.5f,
            ({ } l, null) => l,
            (null, { } r) => r,
            _ => null,
        };
    }

    // The side's unit farthest towards the other side, of those below the horizon (aircraft fly above it).
    private float? Foremost(string side, float ahead)
    {
        Host.FindAllWithTag(side, found);
        float? best = null;
        foreach (var unit in found)
        {
            var p = unit.Transform.Position;
            if (p.Y < 0f && (best == null || (p.X - best.Value) * ahead > 0f))
            {
                best = p.X;
            }
        }

        found.Clear();
        return best;
    }
}
