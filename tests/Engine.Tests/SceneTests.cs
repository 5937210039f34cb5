/*
 * Checks how scenes are registered, loaded and replaced, and how objects and layers are looked up.
 * Build registers two small scenes that both contain a MainAudio object, so changing scene puts a
 * second Music beside the one already kept. Recorder components write their lifecycle calls to a
 * shared Journal, which makes the order of teardown and setup visible. Apart from LoadNow, loads
 * only ask for a change, and the host has to be stepped before it shows.
 */
using Tervalor.Engine.Hosting;

namespace Tervalor.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Uses static fields, which outlive a host and are shared by the tests here that load these
    /// scenes. A test that asserts on them must reset them first.
    /// </summary>
    private sealed class Music : Component
    {
        public static Music? Instance;
        public static int Created;

        protected override void OnCreate()
        {
            // Claim returns false when another instance already holds the field, so Created counts
            // only successful claims. keepAcrossScenes is what lets the winner outlive its scene.
            if (!SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true))
                return;
            Created++;
        }
    }

    /// <summary>
    /// Registers the scenes without loading either; the caller picks the first one. Both builders
    /// write to the same journal, so entries from the old and the new scene end up in one sequence.
    /// </summary>
    private static HeadlessHost Build(Journal journal)
    {
        var host = new HeadlessHost();
        host.Scenes.Register("LoadingScene", h =>
        {
            new SceneObject(h, "MainAudio").AddComponent<Music>();
            var canvas = new SceneObject(h, "Canvas");
            new SceneObject(h, "Bar", canvas).AddComponent<Recorder>(r =>
            {
                r.Journal = journal;
                r.Label = "bar";
            });
        });
        host.Scenes.Register("MainScene", h =>
        {
            new SceneObject(h, "MainAudio").AddComponent<Music>();
            new SceneObject(h, "GameManager").AddComponent<Recorder>(r =>
            {
                r.Journal = journal;
                r.Label = "gm";
            });
        });
        return host;
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_the_kept_first_instance_survives()
    {
        // Clears what other tests may have left, as otherwise the Music of this host could lose
        // its claim to one from another host.
        Music.Instance = null;
        Music.Created = 0;
        var journal = new Journal();
        using var host = Build(journal);
        host.Scenes.LoadNow("LoadingScene");
        var music = Music.Instance;
        Assert.NotNull(music);
        Assert.Equal("LoadingScene", host.ActiveScene.Name);
        host.Step();
        Assert.True(host.LoadScene("MainScene"));
        Assert.Equal("LoadingScene", host.ActiveScene.Name);
        // Drops the entries from LoadNow and the first step, so that the journal holds just the
        // frame in which the scene changes.
        journal.Entries.Clear();
        host.Step();

        Assert.Equal("MainScene", host.ActiveScene.Name);
        // The old scene finishes its whole frame before it is disabled and destroyed, and only
        // then is the new one built. gm has no Frame entry yet: it is created at the end of this
        // step and first runs in the next.
        Assert.Equal(["bar.PhysicsStep", "bar.Frame", "bar.AfterFrame", "bar.Disabled", "bar.Destroyed", "gm.Create", "gm.Enabled"], journal.Entries);
        host.Step();
        Assert.Same(music, Music.Instance);
        Assert.Equal(1, Music.Created);
        // MainScene built its own MainAudio, but its claim failed; after the further step only the
        // kept one is left.
        Assert.Single(host.FindAllWithTag(SceneObject.Untagged), o => o.Name == "MainAudio");
        Assert.True(music!.SceneObject.IsKept);
        Assert.Null(host.Find("Canvas"));

        host.Scenes.Reload();
        host.Step();
        Assert.Equal("MainScene", host.ActiveScene.Name);
        // One GameManager means the reload destroyed the old objects before building the new ones.
        Assert.Single(host.FindAllWithTag(SceneObject.Untagged), o => o.Name == "GameManager");
    }

    [Fact]
    public void A_background_load_holds_at_09_until_activation_is_allowed()
    {
        using var host = Build(new Journal());
        host.Scenes.LoadNow("LoadingScene");
        var op = host.Scenes.LoadInBackground("MainScene")!;
        op.AllowActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;
        Assert.Equal(0f, op.Progress);
        // More frames than the load needs, to show that progress stops at 0.9 and does not creep
        // on to 1 while activation is held back.
        host.RunFrames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("LoadingScene", host.ActiveScene.Name);
        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("MainScene", host.ActiveScene.Name);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_and_changes_nothing()
    {
        using var host = Build(new Journal());
        host.Scenes.LoadNow("LoadingScene");
        // The two calls report failure differently, false here and null for the background load,
        // but both leave the active scene alone.
        Assert.False(host.LoadScene("NoSuchScene"));
        Assert.Null(host.Scenes.LoadInBackground("NoSuchScene"));
        host.Step();
        Assert.Equal("LoadingScene", host.ActiveScene.Name);
        Assert.Contains("Scene \"NoSuchScene\" is not registered.", host.Log.Errors);
    }

    [Fact]
    public void Finds_by_path_name_and_tag_follow_activation_and_creation_order()
    {
        using var host = new HeadlessHost();
        var panel = new SceneObject(host, "PanelGameOver");
        var details = new SceneObject(host, "TextDetails", panel);
        var values = new SceneObject(host, "DetailValues", details);
        var left = new SceneObject(host, "SoldiersLeft", values);
        Assert.Same(left, host.Find("PanelGameOver/TextDetails/DetailValues/SoldiersLeft"));
        Assert.Same(left, panel.FindByPath("TextDetails/DetailValues/SoldiersLeft"));
        Assert.Null(host.Find("PanelGameOver/TextDetails/Nope"));
        Assert.Null(host.Find("panelgameover/TextDetails")); // exact case

        var a = new SceneObject(host, "a") { Tag = "left" };
        var b = new SceneObject(host, "b") { Tag = "right" };
        var c = new SceneObject(host, "c") { Tag = "left" };
        Assert.Equal([a, c], host.FindAllWithTag("left"));
        // Tag searches skip inactive objects and otherwise list matches in creation order.
        a.SetActive(false);
        Assert.Equal([c], host.FindAllWithTag("left"));
        Assert.Same(b, host.FindWithTag("right"));

        // Switching off the root hides the whole path from Find, although SoldiersLeft itself was
        // never switched off. FindByPath on the host needs includeInactive to see it, while a
        // search starting from the panel still finds it.
        panel.SetActive(false);
        Assert.Null(host.Find("PanelGameOver/TextDetails/DetailValues/SoldiersLeft"));
        Assert.Same(left, host.FindByPath("PanelGameOver/TextDetails/DetailValues/SoldiersLeft", includeInactive: true));
        Assert.Same(left, panel.FindByPath("TextDetails/DetailValues/SoldiersLeft"));
    }

    [Fact]
    public void Layers_are_named_and_a_name_is_used_once()
    {
        var layers = new LayerTable();
        layers.Define(8, "carleft");
        layers.Define(9, "carright");
        Assert.Equal(8, layers.NameToLayer("carleft"));
        Assert.Equal(-1, layers.NameToLayer("CarLeft"));
        Assert.Equal("carright", layers.LayerToName(9));
        // An unknown name adds no bit: the result is 256 + 512 = 768. Shifting by the -1 that
        // NameToLayer returns would instead set bit 31.
        Assert.Equal((1 << 8) | (1 << 9), layers.Mask("carleft", "carright", "nope"));
        // The number 10 is free; the repeated name alone causes the exception.
        Assert.Throws<ArgumentException>(() => layers.Define(10, "carleft"));
    }
}
