/*
 * Checks particle emission, ageing, movement and drawing by running a headless host for set
 * lengths of simulated time. Effect builds an object with a configured ParticleSystem; the tests
 * then advance the host and compare particle counts, velocities or quads with values worked out
 * from the settings. Seeds are fixed so that random speeds, directions and counts repeat. Times
 * add up over successive calls, so changing one run length shifts every later check in that test.
 */
using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Particles;

namespace Tervalor.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The object is placed before the component is added, and the settings are applied as the
    /// component's initialiser, so emission begins with both in effect.
    /// </summary>
    private static ParticleSystem Effect(HeadlessHost host, Action<ParticleSystem> set, Vector3? at = null)
    {
        var o = new SceneObject(host, "explotion");
        o.Transform.Position = at ?? Vector3.Zero;
        return o.AddComponent(set);
    }

    [Fact]
    public void Bursts_emit_their_counts_at_their_times_and_particles_die_after_their_lifetime()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 3 });
        var ps = Effect(host, p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.EmissionRate = 0f;
            p.StartLifetime = 0.5f;
            // The second burst fires twice, at 0.5 s and 0.6 s; its equal bounds fix the count at
            // 10 each time.
            p.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(0.5f, 10, 10, Cycles: 2, Interval: 0.1f)];
        });
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        host.RunFor(0.45);
        Assert.Equal(30, ps.ParticleCount); // 0.47 s: the first burst is still alive
        host.RunFor(0.1);
        Assert.Equal(10, ps.ParticleCount); // the first burst died at 0.5 s, the second fired
        host.RunFor(0.1);
        // At 0.67 s both cycles of the second burst have fired and neither has reached its 0.5 s
        // lifetime: 10 + 10 = 20.
        Assert.Equal(20, ps.ParticleCount);
        Assert.True(ps.IsEmitting); // 0.67 s: the cycle runs to 1 s
        // The last particles, born at 0.6 s, die at 1.1 s and emission ends at 1 s, so by 1.67 s
        // the system is spent.
        host.RunFor(1.0);
        Assert.False(ps.IsAlive);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_keeps_live_particles_until_they_die_and_a_looping_stream_keeps_its_rate()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 3 });
        var ps = Effect(host, p =>
        {
            p.Duration = 1f;
            p.EmissionRate = 60f;
            p.StartLifetime = 2f;
        });
        host.RunFor(1.5); // one and a half cycles at 60 per second
        // 1.5 s × 60 = 90, with one either way for frame rounding. None has died yet, as the
        // lifetime is 2 s.
        Assert.InRange(ps.ParticleCount, 89, 91);
        ps.Stop();
        var live = ps.ParticleCount;
        // The oldest particle is now about 1.7 s old, still short of its 2 s, so the count must
        // not move.
        host.RunFor(0.2);
        Assert.Equal(live, ps.ParticleCount); // nothing new, nothing lost
        Assert.True(ps.IsAlive);
        // The last particle was born near 1.5 s and dies near 3.5 s; this run ends at about 3.7 s.
        host.RunFor(2.0);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        host.RunFor(0.5);
        // Play resumes emission after a stop: 0.5 s × 60 = 30, again with one either way.
        Assert.InRange(ps.ParticleCount, 29, 31);
        // Clearing removes the live particles at once, without waiting for a frame.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_fly_in_the_cone_fall_with_gravity_and_fade_and_shrink_over_life_in_the_draw_list()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 11 });
        var ps = Effect(host, p =>
        {
            p.Looping = false;
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, 50)];
            p.StartLifetime = 1f;
            p.StartSpeed = new FloatRange(4f, 6f);
            p.Direction = 0f; // along the object's x
            p.ConeAngle = 10f;
            p.GravityModifier = 1f;
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
            p.ColorOverLifetime = ColorGradient.Linear(Color.White, Color.White.WithAlpha(0f));
            p.SortingOrder = 20;
        }, at: new Vector3(0, 0, 2));
        ps.Transform.LocalScale = new Vector3(-1, 1, 1); // the enemy's side: mirrored, so it fires to the left
        host.Step();
        foreach (var p in ps.Particles)
        {
            // x is negated because the mirrored object fires to the left, which makes straight
            // left 0 degrees. The range is the 10 degree cone with half a degree to spare on each
            // side.
            var heading = MathF.Atan2(p.Velocity.Y, -p.Velocity.X) * 180f / MathF.PI;
            Assert.InRange(heading, -10.5f, 10.5f);
            Assert.InRange(p.Velocity.Length(), 3.9f, 6.1f);
        }
        // Index 0 stays the same particle for the later comparison, since the single burst shares
        // one lifetime and none dies before 1 s.
        var vy = ps.Particles[0].Velocity.Y;
        host.RunFor(0.5);
        // Half a second of gravity changes y velocity by about -9.81 × 0.5 = -4.9; the bounds
        // allow for 0.47 to 0.52 s of whole frames.
        Assert.InRange(ps.Particles[0].Velocity.Y - vy, -9.81f * 0.52f, -9.81f * 0.47f);

        var world = host.Rendering.DrawList.World;
        // One quad per live particle. Depth comes from the object's z of 2, and the sorting order
        // is passed on unchanged.
        Assert.Equal(50, world.ItemCount);
        ref readonly var q = ref world.QuadOf(world.Items[0]);
        Assert.Equal(20, world.Items[0].SortingOrder);
        Assert.Equal(2f, world.Items[0].Depth);
        Assert.InRange(q.Tint.A, 0.45f, 0.55f); // half-way through life
        // The length of one quad edge is the drawn size, which the linear curve has brought from 1
        // to about 0.5 at half of life.
        Assert.InRange(Vector2.Distance(q.P0, q.P1), 0.45f, 0.55f);
    }

    [Fact]
    public void A_seeded_run_repeats_exactly_and_the_stop_action_destroys_the_spent_effect()
    {
        // Builds a fresh host with the same seed on each call, so the two runs share no state.
        Vector2[] Run()
        {
            using var host = new HeadlessHost(new HostOptions { Seed = 42 });
            var ps = Effect(host, p =>
            {
                p.Looping = false;
                p.Duration = 0.2f;
                p.StartLifetime = new FloatRange(0.2f, 0.4f);
                p.StartSpeed = new FloatRange(1f, 3f);
                p.ConeAngle = 180f;
                p.Radius = 0.5f;
                p.Bursts = [new ParticleBurst(0f, 5, 15)];
                p.StopAction = StopAction.Destroy;
            });
            host.RunFor(0.1);
            // Copied out at 0.1 s, before the shortest lifetime of 0.2 s can remove a particle and
            // before later frames change the list.
            var positions = ps.Particles.ToArray().Select(x => x.Position).ToArray();
            host.RunFor(1.0);
            // Emission lasts 0.2 s and particles live at most 0.4 s, so by 1.1 s the effect is
            // spent and its stop action has destroyed the object.
            Assert.True(ps.SceneObject.IsDestroyed);
            return positions;
        }
        var a = Run();
        // The burst gives 5 to 15 particles. EmissionRate is not set here, and the upper bound of
        // 16 leaves room for one more.
        Assert.InRange(a.Length, 5, 16);
        // Compares exact floats with no tolerance, so any change in the order or number of random
        // draws between runs fails.
        Assert.Equal(a, Run());
    }
}
