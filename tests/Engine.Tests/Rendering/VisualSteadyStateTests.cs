/*
 * Checks that a busy scene settles into frames that allocate no memory. The test fills one host
 * with animated soldiers, a particle system, a looping sound and a camera, steps it until pools
 * and buffers have grown, and then measures further blocks of steps. The closing assertions show
 * that the work really took place, so a scene that did nothing could not pass.
 */
using System.Numerics;
using Tervalor.Engine.Animation;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Particles;
using Tervalor.Engine.Rendering;

namespace Tervalor.Engine.Tests.Rendering;

public class VisualSteadyStateTests
{
    private sealed class Stepper : Component
    {
        public int Steps;

        /// <summary>
        /// Called by name from the animation event, so renaming it means changing the string in the
        /// clip too.
        /// </summary>
        private void Step() => Steps++;
    }

    [Fact]
    public void Sprites_animations_particles_sound_camera_and_input_allocate_nothing_per_frame()
    {
        using var host = Hosts.Game();
        new SceneObject(host, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Two pictures at 10 a second make a 0.2 second cycle, with the event once in each.
        var run = new AnimationClip("run", [new Sprite("Images/run1", 128, 256), new Sprite("Images/run2", 128, 256)],
            frameRate: 10f, events: [new AnimationEvent(0.05f, "Step")]);
        var controller = new AnimatorController().AddState(run);
        var steppers = new List<Stepper>();
        for (var i = 0; i < 100; i++)
        {
            var o = new SceneObject(host, "soldier" + i);
            o.Transform.Position = new Vector3(i * 0.3f, 0f, i % 3);
            // Mixed orders and depths give the sort several keys to work on.
            o.AddComponent<SpriteRenderer>(r => r.SortingOrder = i % 4);
            steppers.Add(o.AddComponent<Stepper>());
            o.AddComponent<Animator>(a => a.Controller = controller);
        }
        new SceneObject(host, "dust").AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 100f;
            p.StartLifetime = 1f;
            p.Bursts = [new ParticleBurst(0.5f, 20)];
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
            p.ColorOverLifetime = ColorGradient.Linear(Color.White, Color.Clear);
        });
        var engine = new SceneObject(host, "tank").AddComponent<AudioSource>(a =>
        {
            a.Clip = new SoundClip("Sounds/AllSounds/sndtank", 2f);
            a.Loop = true;
        });
        _ = host.Input.PointerHeld;

        // The recorder keeps a bounded history; once it is full, trimming reuses its buffer.
        host.Audio.Recorder.Capacity = 64;
        for (var i = 0; i < 240; i++) // warm up: pools and buffers grow
        {
            host.Step();
            // The value differs from the previous frame's, so the sound has a change to handle in
            // each step, here as in the measured block.
            engine.Volume = (i % 10) / 10f;
        }
        Assert.Equal(0, Allocations.Fewest(5, _ =>
        {
            for (var i = 0; i < 60; i++)
            {
                host.Step();
                engine.Volume = (i % 10) / 10f;
            }
        }));
        Assert.True(steppers[0].Steps > 40);
        Assert.Equal(100, host.Rendering.RendererCount);
        // The soldiers account for 100 items, so more than 50 must come from the particles.
        Assert.True(host.Rendering.DrawList.World.ItemCount > 150);
    }
}
