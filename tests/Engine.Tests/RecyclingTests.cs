/*
 * Checks that a destroyed copy of a recycled template is kept, handed out again by the next
 * Create, and then indistinguishable from a newly built one. Setup builds a host and a template
 * with a Shot, a Buffered and a Trail child; the tests create copies, let them live or change
 * them, destroy them and step the host so that they are kept or thrown away. The host's counters
 * for kept, revived and changed copies tell which happened. Each test owns the host it gets from
 * Setup and disposes it.
 */
using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Rendering;

namespace Tervalor.Engine.Tests;

/// <summary>Copies of recycled templates: reused after their life, and behaving exactly as new ones.</summary>
public class RecyclingTests
{
    /// <summary>A shot: its power drops on hits, it remembers what it hit, it goes after a second.</summary>
    private sealed class Shot : Component
    {
        public int Power = 10;
        /// <summary>
        /// The reference is readonly but Hit changes the contents, so reuse has to restore what the
        /// list holds, not just assign fields. The same goes for Marks.
        /// </summary>
        public readonly List<string> Hits = [];
        public readonly int[] Marks = new int[3];
        public int Frames;
        public int Late;
        public Journal? Journal;

        /// <summary>
        /// Records the values seen at creation, which shows that a reused copy is restored before
        /// this callback runs and not after it.
        /// </summary>
        protected override void OnCreate() => Journal?.Add($"Create {Power} {Hits.Count} {Frames}");

        protected override void OnEnabled() => Journal?.Add("Enabled");

        protected override void OnStart()
        {
            Journal?.Add("Start");
            // Both requests outlive the call, so a copy destroyed early leaves them pending. They
            // must not reach the copy's next life.
            Destroy(SceneObject, 1f);
            CallLater(nameof(Later), 0.5f);
        }

        protected override void OnFrame() => Frames++;

        private void Later() => Late++;

        public void Hit(string what)
        {
            Power = 3;
            Hits.Add(what);
            // The index follows the count after adding: the list starts with "built", so the first
            // hit makes it 2 and marks slot 2, and the second makes it 3 and marks slot 0.
            Marks[Hits.Count % 3]++;
        }
    }

    private sealed class Buffered : Component
    {
        /// <summary>
        /// Exempts the array from being restored on reuse, so a later life finds the one allocated
        /// before.
        /// </summary>
        [KeptOnReuse]
        public int[] Buffer = [];
        public int Used;

        protected override void OnStart()
        {
            // Only a copy without a big enough array allocates; a reused one passes by, which the
            // allocation test depends on.
            if (Buffer.Length < 64)
                Buffer = new int[64];
            Used = 0;
        }
    }

    private static (HeadlessHost Host, Template Shot) Setup(bool recycle = true, bool journal = false)
    {
        // Reuse needs this host option as well as the template's own Recycled flag, which is set
        // below in either case. With the option off, copies are built anew although the template
        // is marked.
        var host = new HeadlessHost(new HostOptions { RecycleCopies = recycle });
        var template = host.Resources.Register("Prefabs/Bullets/shot", h =>
        {
            var root = new SceneObject(h, "shot") { Tag = "bullet", Layer = 3 };
            root.AddComponent<Shot>(s =>
            {
                // Gives the template a state that differs from the field initialiser, so a reset
                // to an empty list would be noticed.
                s.Hits.Add("built");
                s.Journal = journal ? new Journal() : null;
            });
            root.AddComponent<Buffered>();
            var trail = new SceneObject(h, "Trail", root);
            trail.Transform.LocalPosition = new Vector3(-0.5f, 0f, 0f);
            trail.AddComponent<SpriteRenderer>(r => r.SortingOrder = 2);
            return root;
        });
        template.Recycled = true;
        return (host, template);
    }

    /// <summary>Everything a copy's life may change, changed.</summary>
    private static void Live(HeadlessHost host, SceneObject copy)
    {
        var shot = copy.GetComponent<Shot>()!;
        shot.Hit("soldier");
        shot.Hit("tank");
        copy.Tag = "Untagged";
        copy.Layer = 9;
        copy.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var trail = copy.FindChild("Trail")!;
        trail.Transform.LocalPosition = new Vector3(4f, 4f, 0f);
        trail.SetActive(false);
        trail.GetComponent<SpriteRenderer>()!.Color = Color.Black;
        host.RunFor(1.2); // hits the end of its second
    }

    [Fact]
    public void A_reused_copy_starts_its_next_life_exactly_as_a_new_one()
    {
        var (host, template) = Setup(journal: true);
        using var _ = host;
        var first = host.Create(template, new Vector3(1, 0, 0), Quaternion.Identity)!;
        var firstId = first.InstanceId;
        var firstShot = first.GetComponent<Shot>()!;
        // Runs OnStart, so the one second countdown and the timed call are under way before the
        // copy is changed.
        host.Step();
        Live(host, first);
        Assert.False(first.IsAlive());
        Assert.Equal(1, host.KeptCopyCount);

        // Takes an instance id between the two lives, which the reused copy's new id must exceed.
        var marker = new SceneObject(host, "made between");
        var again = host.Create(template, new Vector3(5, 0, 0), Quaternion.Identity)!;
        var shot = again.GetComponent<Shot>()!;

        Assert.Same(first, again); // the same tree, reused
        Assert.Equal(1, host.RevivedCopyCount);
        Assert.Equal("shot(Clone)", again.Name);
        Assert.Equal(("bullet", 3), (again.Tag, again.Layer));
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        var trail = again.FindChild("Trail")!;
        Assert.True(trail.ActiveSelf && trail.ActiveInHierarchy);
        Assert.Equal(new Vector3(-0.5f, 0f, 0f), trail.Transform.LocalPosition);
        Assert.Equal((Color.White, 2), (trail.GetComponent<SpriteRenderer>()!.Color, trail.GetComponent<SpriteRenderer>()!.SortingOrder));
        // Its fields and collections as built, its callbacks as a new copy has them.
        // (The journal is an object of the test's, shared by both lives.)
        Assert.Same(firstShot, shot);
        // One journal spans both lives. The second also begins with power 10, one hit and no
        // frames; its "Start" is missing because the host has not stepped since the copy was
        // created.
        Assert.Equal(["Create 10 1 0", "Enabled", "Start", "Create 10 1 0", "Enabled"], shot.Journal!.Entries);
        Assert.Equal((10, 0, 0), (shot.Power, shot.Frames, shot.Late));
        Assert.Equal(["built"], shot.Hits);
        Assert.Equal([0, 0, 0], shot.Marks);
        // A new copy: after everything made before it, with an id of its own.
        Assert.NotEqual(firstId, again.InstanceId);
        Assert.True(again.InstanceId > marker.InstanceId);
        Assert.Same(again, host.FindAllWithTag("bullet").Last());

        // The earlier life's second and its timed call do not cut this one short.
        host.RunFor(0.9);
        Assert.True(again.IsAlive());
        // Exactly one call, the one this life asked for at 0.5 seconds. After 0.2 seconds more the
        // copy is 1.1 seconds old and past its own end.
        Assert.Equal(1, shot.Late);
        host.RunFor(0.2);
        Assert.False(again.IsAlive());
    }

    [Fact]
    public void A_reused_copy_keeps_the_buffers_marked_to_be_kept()
    {
        var (host, template) = Setup();
        using var _ = host;
        var first = host.Create(template, Vector3.Zero, Quaternion.Identity)!;
        var buffered = first.GetComponent<Buffered>()!;
        // Long enough for the copy to destroy itself after one second and be kept.
        host.RunFor(1.2);
        var buffer = buffered.Buffer;
        Assert.Equal(64, buffer.Length);

        var again = host.Create(template, Vector3.Zero, Quaternion.Identity)!;
        // Lets OnStart run in the second life too, where it would replace the array if it had been
        // lost.
        host.Step();
        Assert.Same(first, again);
        Assert.Same(buffer, again.GetComponent<Buffered>()!.Buffer);
    }

    [Fact]
    public void Reusing_copies_allocates_nothing_once_they_are_kept()
    {
        var (host, template) = Setup();
        using var _ = host;
        var live = new List<SceneObject>();
        void Round()
        {
            for (var i = 0; i < 20; i++)
                live.Add(host.Create(template, new Vector3(i, 0, 0), Quaternion.Identity)!);
            // The copies must start before they are destroyed, so that each round includes their
            // timers and buffers.
            host.RunFrames(3);
            foreach (var o in live)
                host.Destroy(o);
            // Clearing keeps the list's capacity, so adding the next 20 copies does not allocate.
            live.Clear();
            host.RunFrames(3);
        }
        // The first copies are built and lists grow, until the delayed destructions asked for by copies destroyed
        // before their time fall due, and their entries come back for reuse.
        for (var i = 0; i < 20; i++)
            Round();

        Assert.Equal(0, Allocations.Fewest(5, _ => Round()));
        // Proves that the rounds really ran on reused copies. After the first, each warm-up round
        // can revive up to 20, so 100 is a low bar.
        Assert.True(host.RevivedCopyCount >= 100);
    }

    /// <summary>What a life may do to a copy's shape; such a copy is not reused.</summary>
    public static TheoryData<string> ShapeChanges() => ["component added", "child destroyed", "child added", "component removed"];

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_copy_whose_shape_changed_is_thrown_away_and_the_next_is_built_anew(string change)
    {
        var (host, template) = Setup();
        using var _ = host;
        var first = host.Create(template, Vector3.Zero, Quaternion.Identity)!;
        // The names match ShapeChanges; "component removed" falls to the default case.
        switch (change)
        {
            case "component added": first.AddComponent<Recorder>(); break;
            case "child destroyed": host.Destroy(first.FindChild("Trail")); break;
            case "child added": new SceneObject(host, "Extra").SetParent(first); break;
            default: host.Destroy(first.GetComponent<Buffered>()); break;
        }
        // The change is carried out while the copy is still alive, so that its shape already
        // differs from the template's when it is destroyed.
        host.Step();
        host.Destroy(first);
        host.Step();

        var next = host.Create(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(first, next);
        Assert.Equal((0, 1), (host.RevivedCopyCount, host.ChangedCopyCount));
        // Shot and Buffered, as the template has them, and below only the Trail child: nothing of
        // the changed copy carries over.
        Assert.Equal(2, next.GetComponents<Component>().Count);
        Assert.Single(next.Children);
    }

    [Fact]
    public void Kept_copies_go_with_their_scene_and_every_copy_is_built_when_reuse_is_off()
    {
        var (host, template) = Setup();
        using var _ = host;
        host.Scenes.Register("Next", h => new SceneObject(h, "next scene"));
        // Destroyed without having lived a frame; the step that follows is enough for it to be
        // kept.
        host.Destroy(host.Create(template, Vector3.Zero, Quaternion.Identity));
        host.Step();
        Assert.Equal(1, host.KeptCopyCount);
        // The switch of scene is complete after the next step, and the kept copy must be gone with
        // the old scene.
        host.LoadScene("Next");
        host.Step();
        Assert.Equal(0, host.KeptCopyCount);

        var (plain, plainTemplate) = Setup(recycle: false);
        using var __ = plain;
        var a = plain.Create(plainTemplate, Vector3.Zero, Quaternion.Identity)!;
        plain.Destroy(a);
        plain.Step();
        // With nothing kept, a second Create has to build another object even though one was just
        // destroyed.
        Assert.NotSame(a, plain.Create(plainTemplate, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(0, plain.KeptCopyCount);
    }
}
