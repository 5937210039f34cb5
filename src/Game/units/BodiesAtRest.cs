using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// When a ragdoll's limbs or a wreck's parts may freeze into a picture without it showing: all asleep, or all
/// moving slower than <see cref="Speed"/> and turning slower than <see cref="Turn"/> for <see cref="Hold"/> on end.
/// The physics library's own sleep waits for a far stricter stillness, which limbs and sprung wheels settling on the
/// ground reach late or never: until then each costs every physics step.
/// </summary>
public static class BodiesAtRest
{
    /// <summary>Units per second.</summary>
    public const float Speed = 0.2f;

    /// <summary>Degrees per second.</summary>
    public const float Turn = 20f;

    /// <summary>Game seconds the bodies stay that slow before they count as at rest (a throw's top is slow only for
    /// an instant).</summary>
    public const float Hold = 0.25f;

    /// <summary>How the bodies move now.</summary>
    public enum State
    {
        Moving,
        Slow,
        Asleep,
    }

    public static State Of(List<Rigidbody> bodies)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        if (bodies.Count == 0)
            return State.Moving;
        var asleep = true;
        foreach (var b in bodies)
        {
            if (b.IsSleeping)
                continue;
            asleep = false;
            if (b.Velocity.LengthSquared() > Speed * Speed || MathF.Abs(b.AngularVelocity) > Turn)
                return State.Moving;
        }
        return asleep ? State.Asleep : State.Slow;
    }

    /// <summary>Advances <paramref name="slowFor"/> by this frame and tells whether the bodies are at rest.</summary>
    public static bool Settled(List<Rigidbody> bodies, ref float slowFor, float deltaTime)
    {
        var state = Of(bodies);
        slowFor = state == State.Moving ? 0f : slowFor + deltaTime;
        return state == State.Asleep || slowFor >= Hold;
    }
}
