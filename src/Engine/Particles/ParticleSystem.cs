using System.Numerics;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.Util;

namespace Tervalor.Engine.Particles;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born when the emitter moves (smoke, dust behind a tank).</summary>
    World,

    /// <summary>Particles move with the emitter.</summary>
    Local,
}

/// <summary>What the system does to its object once it has stopped and its last particle has died.</summary>
public enum StopAction
{
    None,
    Disable,
    Destroy,
}

/// <summary>One live particle (positions in the simulation space).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float RotationSpeed;
    public Color Color;
    public float Depth;
}

/// <summary>
/// Bursts and streams of small quads: explosions, dust, smoke, muzzle flashes. Emits for <see cref="Duration"/>
/// seconds per cycle (again and again when <see cref="Looping"/>), continuously at <see cref="EmissionRate"/>
/// and in <see cref="Bursts"/>; each particle is born with a lifetime, speed, size and colour drawn from the
/// start ranges, flies in a cone around <see cref="Direction"/>, falls with <see cref="GravityModifier"/>, and
/// takes its size and colour over life from the curves. <see cref="Stop"/> stops emitting and lets the live
/// particles finish. Runs each frame on game time; draws from a fixed pool (<see cref="MaxParticles"/>) and
/// allocates nothing while it runs. Random draws come from its own source, seeded from the host's seed, so the
/// game's own draws are not disturbed and a seeded run looks the same every time.
/// </summary>
public sealed class ParticleSystem : Component, IWorldDrawable
{
    private const float Gravity = 9.81f;

    // A recycled effect keeps its pool and its source; the count and the seeding start again.
    [KeptOnReuse]
    private Particle[] particles = [];
    private int count;
    [KeptOnReuse]
    private GameRandom? random;
    private bool seeded;
    private float cycleTime;
    private float emitCarry;
    [KeptOnReuse]
    private int[] burstsDone = [];
    private bool playing;
    private bool emitting;
    private bool stopActionDone;

    int IWorldDrawable.DrawIndex { get; set; } = -1;

    // ---- settings ("set in the template") ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    public bool PlayOnStart { get; set; } = true;

    /// <summary>Seconds after <see cref="Play"/> before emission begins.</summary>
    public float StartDelay { get; set; }

    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>World units per second at birth.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Edge length in world units at birth.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Degrees counter-clockwise at birth.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = 0f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiple of 9.81 units/s² of downward pull.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public IReadOnlyList<ParticleBurst> Bursts { get; set; } = [];

    /// <summary>Emission direction in degrees in the object's frame (90: along its local y, up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Half the opening of the emission cone in degrees (180: all round).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles are born anywhere in a circle of this radius around the object.</summary>
    public float Radius { get; set; }

    /// <summary>Multiplies the start size over life; null: constant.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over life; null: constant.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>Most particles alive at once; births beyond it are dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Picture of one particle; null draws plain squares.</summary>
    public Sprite? Sprite { get; set; }

    public int SortingOrder { get; set; }

    public StopAction StopAction { get; set; }

    /// <summary>Seed of the system's own draws; null: derived from the host's seed and the creation order.</summary>
    public int? RandomSeed { get; set; }

    // ---- state ----

    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>Still emitting or with particles alive.</summary>
    public bool IsAlive => emitting || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle (after the start delay).</summary>
    public float CycleTime => cycleTime;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting from the start of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (emitting)
            return;
        EnsurePool();
        playing = true;
        emitting = true;
        stopActionDone = false;
        cycleTime = -StartDelay;
        emitCarry = 0f;
        Array.Clear(burstsDone);
    }

    /// <summary>Stops emitting; live particles fly on and die in their time unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        for (var i = 0; i < n; i++)
            Spawn();
    }

    protected override void OnStart()
    {
        if (PlayOnStart)
            Play();
    }

    protected override void OnEnabled() => Host.Rendering.Register(this);

    protected override void OnDisabled() => Host.Rendering.Unregister(this);

    protected override void OnFrame() => Simulate(Time.DeltaTime);

    /// <summary>Moves the system on by <paramref name="dt"/> game seconds.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f))
            return;
        Age(dt);
        if (emitting)
            EmitOver(dt);
        if (!emitting && count == 0 && playing)
        {
            playing = false;
            ApplyStopAction();
        }
    }

    private void Age(float dt)
    {
        var fall = new Vector2(0f, -Gravity * GravityModifier * dt);
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var remaining = dt;
        // Walk the frame in pieces that never cross a cycle's end, so bursts and streams land in the right cycle.
        var guard = 0;
        while (remaining > 0f && emitting && guard++ < 64)
        {
            if (cycleTime < 0f)
            {
                var wait = MathF.Min(-cycleTime, remaining);
                cycleTime += wait;
                remaining -= wait;
                if (cycleTime < 0f)
                    return;
                continue;
            }
            var step = MathF.Min(remaining, duration - cycleTime);
            cycleTime += step;
            remaining -= step;
            emitCarry += EmissionRate * step;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                Spawn();
            }
            FireBursts(cycleTime);
            if (cycleTime >= duration)
            {
                if (Looping)
                {
                    cycleTime = 0f;
                    Array.Clear(burstsDone);
                }
                else
                {
                    emitting = false;
                }
            }
        }
    }

    private void FireBursts(float to)
    {
        var bursts = Bursts;
        if (burstsDone.Length < bursts.Count)
            burstsDone = new int[bursts.Count];
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            while (burstsDone[b] < Math.Max(1, burst.Cycles))
            {
                var at = burst.Time + (burstsDone[b] * burst.Interval);
                // Cycles of a burst fire in order, each once per emission cycle, when the cycle reaches them.
                if (at > to)
                    break;
                burstsDone[b]++;
                var n = burst.MinCount >= burst.MaxCount ? burst.MinCount : Random.Range(burst.MinCount, burst.MaxCount + 1);
                for (var i = 0; i < n; i++)
                    Spawn();
            }
        }
    }

    private GameRandom Random
    {
        get
        {
            if (seeded)
                return random!;
            seeded = true;
            var seed = RandomSeed ?? Host.Rendering.NextEffectSeed();
            if (random == null)
                random = new GameRandom(seed);
            else
                random.Reseed(seed);
            return random;
        }
    }

    private void EnsurePool()
    {
        var max = Math.Max(0, MaxParticles);
        if (particles.Length != max)
        {
            Array.Resize(ref particles, max);
            count = Math.Min(count, max);
        }
    }

    private void Spawn()
    {
        if (count >= particles.Length)
        {
            EnsurePool();
            if (count >= particles.Length)
                return;
        }
        var r = Random;
        var angle = (Direction + ((r.Value * 2f) - 1f) * ConeAngle) * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var dir = new Vector2(cos, sin);
        var offset = Vector2.Zero;
        if (Radius > 0f)
        {
            var a = r.Value * MathF.Tau;
            var d = Radius * MathF.Sqrt(r.Value);
            offset = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
        }
        var speed = StartSpeed.Lerp(r.Value);
        Vector2 position;
        Vector2 velocity;
        float depth;
        if (SimulationSpace == SimulationSpace.World)
        {
            var m = Transform.WorldMatrix2D;
            position = Vector2.Transform(offset, m);
            // The object's turn and mirroring apply to the direction, not its scale.
            var turned = Vector2.TransformNormal(dir, m);
            var length = turned.Length();
            velocity = (length > 1e-6f ? turned / length : dir) * speed;
            depth = Transform.Position.Z;
        }
        else
        {
            position = offset;
            velocity = dir * speed;
            depth = 0f;
        }
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Lerp(r.Value)),
            Size = StartSize.Lerp(r.Value),
            Rotation = StartRotation.Lerp(r.Value),
            RotationSpeed = RotationSpeed.Lerp(r.Value),
            Color = StartColor.Lerp(r.Value),
            Depth = depth,
        };
    }

    private void ApplyStopAction()
    {
        if (stopActionDone)
            return;
        stopActionDone = true;
        switch (StopAction)
        {
            case StopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case StopAction.Destroy:
                Destroy(SceneObject);
                break;
        }
    }

    void IWorldDrawable.AddTo(DrawLayer world)
    {
        if (count == 0 || destroyQueued)
            return;
        var sprite = Sprite;
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;
        var local = SimulationSpace == SimulationSpace.Local;
        var m = local ? Transform.WorldMatrix2D : Matrix3x2.Identity;
        var z = local ? Transform.Position.Z : 0f;
        var sizeCurve = SizeOverLifetime;
        var colorCurve = ColorOverLifetime;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.Age / p.Lifetime;
            var size = p.Size * (sizeCurve?.Evaluate(t) ?? 1f);
            var tint = colorCurve == null ? p.Color : p.Color * colorCurve.Evaluate(t);
            if (size <= 0f || tint.A <= 0f)
                continue;
            var h = size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
            var ax = new Vector2(cos * h, sin * h);
            var ay = new Vector2(-sin * h, cos * h);
            var c = p.Position;
            var q = new DrawQuad
            {
                Sprite = sprite,
                P0 = c - ax + ay,
                P1 = c + ax + ay,
                P2 = c + ax - ay,
                P3 = c - ax - ay,
                Uv0 = uvMin,
                Uv1 = new Vector2(uvMax.X, uvMin.Y),
                Uv2 = uvMax,
                Uv3 = new Vector2(uvMin.X, uvMax.Y),
                Tint = tint,
                Clip = -1,
            };
            if (local)
            {
                q.P0 = Vector2.Transform(q.P0, m);
                q.P1 = Vector2.Transform(q.P1, m);
                q.P2 = Vector2.Transform(q.P2, m);
                q.P3 = Vector2.Transform(q.P3, m);
            }
            world.AddQuad(q, SortingOrder, local ? z : p.Depth);
        }
    }
}
