/*
 * Checks when components are created, enabled, started, run and destroyed, and what happens to
 * objects that change in the middle of a frame. Recorder components write entries such as
 * "a.Start" into a Journal, and the tests compare the whole list, so an extra or misplaced call
 * fails as well as a missing one. Helper components spawn, deactivate or throw from OnFrame to
 * cause the change at a known point. Journals are cleared between steps so that each comparison
 * covers only the latest stretch.
 */
using Tervalor.Engine.Hosting;

namespace Tervalor.Engine.Tests;

public class LifecycleTests
{
    private sealed class Spawner : Component
    {
        /// <summary>
        /// The test replaces this with its own journal before the component runs, so that spawner
        /// and recorder entries interleave in one list.
        /// </summary>
        public Journal Journal = new();

        protected override void OnFrame()
        {
            // Frame numbers start at 1, so the child appears in the test's second step.
            if (Time.FrameCount != 2)
                return;
            Journal.Add("spawn");
            var child = new SceneObject(Host, "child");
            // The initialiser runs before Create is raised; otherwise the child's first entries
            // would miss this label and go to another journal.
            child.AddComponent<Recorder>(r =>
            {
                r.Journal = Journal;
                r.Label = "child";
            });
            Journal.Add("spawned");
        }
    }

    [Fact]
    public void Moments_run_in_the_documented_order_and_a_new_object_starts_next_frame()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var obj = new SceneObject(host, "a");
        obj.AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = "a";
        });
        // Added after the recorder on the same object, so its frame runs second and "spawn"
        // follows "a.Frame".
        obj.AddComponent<Spawner>(s => s.Journal = journal);
        // Create and Enabled are raised inside AddComponent, before any step.
        Assert.Equal(["a.Create", "a.Enabled"], journal.Entries);

        journal.Entries.Clear();
        host.Step(0.02f); // one physics step, but a component gets steps only once started
        Assert.Equal(["a.Start", "a.Frame", "a.AfterFrame"], journal.Entries);

        journal.Entries.Clear();
        // The child's Create and Enabled fall between "spawn" and "spawned" because they run
        // synchronously; its Start and Frame wait for the next step.
        host.Step(0.02f);
        Assert.Equal(
            ["a.PhysicsStep", "a.Frame", "spawn", "child.Create", "child.Enabled", "spawned", "a.AfterFrame"],
            journal.Entries);

        journal.Entries.Clear();
        // The child has not started when physics runs, so only "a" gets that step. Its Start then
        // comes before the first Frame of this step, including that of "a".
        host.Step(0.02f);
        Assert.Equal(
            ["a.PhysicsStep", "child.Start", "a.Frame", "child.Frame", "a.AfterFrame", "child.AfterFrame"],
            journal.Entries);

        journal.Entries.Clear();
        host.Destroy(obj);
        Assert.True(obj.IsAlive()); // until the end of the frame
        // Zero time means no physics step. "a" no longer gets Frame or AfterFrame although it
        // still counted as alive, and its teardown comes after the child's AfterFrame. The child
        // has no parent and lives on.
        host.Step(0f);
        Assert.Equal(["child.Frame", "child.AfterFrame", "a.Disabled", "a.Destroyed"], journal.Entries);
        Assert.False(obj.IsAlive());
    }

    private sealed class Deactivator : Component
    {
        public SceneObject? Victim;

        protected override void OnFrame() => Victim!.SetActive(false);
    }

    [Fact]
    public void An_object_deactivated_mid_frame_is_skipped_for_the_rest_of_the_frame_and_reenables()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var victim = new SceneObject(host, "victim");
        var first = new SceneObject(host, "first");
        first.AddComponent<Deactivator>(d => d.Victim = victim);
        // created after the deactivator, so its frame would come later in the same frame
        victim.SetParent(null);
        // Parented to the victim, so it goes inactive through its parent and not by a call on
        // itself.
        var late = new SceneObject(host, "late", victim);
        late.AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = "late";
        });
        journal.Entries.Clear();
        // Starts run ahead of all frames, so "late" still gets its Start; the deactivator's frame
        // then disables it before its own Frame is reached.
        host.Step(0f);
        Assert.Equal(["late.Start", "late.Disabled"], journal.Entries);
        Assert.False(late.ActiveInHierarchy);

        // Left enabled, the deactivator would switch the victim off again in the next frame.
        first.GetComponent<Deactivator>()!.Enabled = false;
        journal.Entries.Clear();
        // Activation raises Enabled again, but Start is not repeated for a component that has
        // already started.
        victim.SetActive(true);
        host.Step(0f);
        Assert.Equal(["late.Enabled", "late.Frame", "late.AfterFrame"], journal.Entries);
    }

    [Fact]
    public void An_object_created_inactive_is_created_at_its_first_activation()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var parent = new SceneObject(host, "parent");
        // The parent is inactive before the child exists, so adding the recorder raises neither
        // Create nor Enabled; both wait for the activation below.
        parent.SetActive(false);
        var child = new SceneObject(host, "child", parent);
        child.AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = "c";
        });
        host.Step(0f);
        Assert.Empty(journal.Entries);
        parent.SetActive(true);
        host.Step(0f);
        Assert.Equal(["c.Create", "c.Enabled", "c.Start", "c.Frame", "c.AfterFrame"], journal.Entries);
    }

    [Fact]
    public void A_destroyed_reference_reads_as_none_everywhere()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host, "unit") { Tag = "left" };
        var child = new SceneObject(host, "HealthBar(Clone)", obj);
        var rec = child.AddComponent<Recorder>();
        SceneObject? never = null;
        // IsAlive can be called on a null reference and answers false, so callers need no null
        // check first.
        Assert.False(never.IsAlive());
        Assert.True(obj.IsAlive() && child.IsAlive() && rec.IsAlive());

        host.Destroy(obj);
        // Destruction is carried out at the end of the frame, so a step is needed even with zero
        // time. It takes the child and its component along with the parent.
        host.Step(0f);

        Assert.False(obj.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(rec.IsAlive());
        Assert.Null(obj.OrNone());
        Assert.Null(rec.OrNone());
        Assert.Empty(host.FindAllWithTag("left"));
        Assert.Null(host.Find("unit"));
    }

    private sealed class Thrower : Component
    {
        public int Frames;

        protected override void OnFrame()
        {
            // Counted before the throw, so the number shows that the callback was called again
            // after it had failed once.
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var bad = new SceneObject(host, "bad").AddComponent<Thrower>();
        new SceneObject(host, "good").AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = "g";
        });
        // Two frames show both halves of the rule: the failing component is not switched off, and
        // the object after it still gets its frame each time.
        host.RunFrames(2);
        Assert.Equal(2, bad.Frames);
        Assert.Equal(2, journal.Entries.Count(e => e == "g.Frame"));
        // The logged error has to carry the exception's message and the quoted name of the object,
        // so a failure can be traced to its source.
        Assert.Contains(host.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal) && e.Contains("\"bad\"", StringComparison.Ordinal));
    }
}
