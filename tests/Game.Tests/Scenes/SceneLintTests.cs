using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Scenes;

/// <summary>
/// Every scene <see cref="TervalorGame.Register"/> puts on a host, built by its own builder and started: its buttons, slots and other widgets lead
/// to receivers that are there, its timed calls and required messages log no error, and every object its components
/// look up exists. A scene registered later is checked without a change here.
/// </summary>
public sealed class SceneLintTests
{
    /// <summary>Loadouts that between them bind every unit type to a slot.</summary>
    private static readonly string[][] Loadouts = [.. UnitCatalogue.Identifiers.Chunk(PersistentKeys.SlotCount)];

    public static TheoryData<string> RegisteredScenes()
    {
        using var host = HeadlessHost.Create(new HostOptions { AssetsRoot = Paths.Assets });
        TervalorGame.Register(host);
        var data = new TheoryData<string>();
        foreach (var name in host.Scenes.Names.Order(StringComparer.Ordinal))
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(RegisteredScenes))]
    public void Every_widget_timed_call_and_lookup_of_the_scene_reaches_what_it_names(string scene)
    {
        var problems = new List<string>();
        foreach (var loadout in Loadouts)
        {
            using var run = new GameRun();
            for (var i = 0; i < loadout.Length; i++)
                run.Store.SetString(PersistentKeys.Slots[i], loadout[i]);
            run.Store.SetInt(PersistentKeys.MissionNo, 4);
            run.Store.SetInt(PersistentKeys.ActiveLevel, 4);
            run.Host.Scenes.LoadNow(scene);
            // Long enough for every start, binding and first timed call of the scene.
            run.Host.RunFor(3.5);
            problems.AddRange(SceneLint.Check(run.Host));
            problems.AddRange(run.Host.Log.Errors.Select(e => "error in the log: " + e));
        }
        Assert.True(problems.Count == 0, $"\"{scene}\":\n" + string.Join("\n", problems.Distinct()));
    }

    private sealed class Receiver : Component
    {
        public static readonly SceneLookup There = SceneLookup.ByTag("Present");
        public static readonly SceneLookup Missing = SceneLookup.ByTag("Absent");
        public static readonly SceneLookup Allowed = SceneLookup.ByPath("Elsewhere/Thing").Optional("lives in another scene");
        public readonly SceneLookup[] Rows = [SceneLookup.ByTag("Present").Child("Gone")];

        public void Go()
        {
        }

        public void Take(int n) => _ = n;
    }

    [Fact]
    public void The_lint_names_each_kind_of_fault_and_passes_what_is_sound()
    {
        using var run = new GameRun();
        var host = run.Host;
        host.Scenes.Register("Fixture", h =>
        {
            var canvas = UiBuild.Canvas(h).SceneObject;
            var receiver = new SceneObject(h, "Receiver") { Tag = "Present" };
            var component = receiver.AddComponent<Receiver>();
            var bare = new SceneObject(h, "Bare");
            Button Make(string name)
            {
                var b = UiBuild.Button(canvas, name);
                UiRect.Of(b.SceneObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
                return b;
            }
            Make("Bound").OnClick.AddListener(component.Go);
            Make("Sound").OnClickSend(receiver, nameof(Receiver.Go));
            Make("WithArgument").OnClickSend(receiver, nameof(Receiver.Take), 3);
            Make("WrongArgument").OnClickSend(receiver, nameof(Receiver.Take), "three");
            Make("NoReceiver").OnClickSend(bare, "Fire");
            Make("Opaque").OnClick.AddListener(() => bare.Send("Fire", required: false));
            Make("Nowhere").OnClickLoad(h, "NoSuchScene");
            Make("Somewhere").OnClickLoad(h, "Fixture");
            Make("Tagged").OnClick.AddListener(SceneMessage.ToTagged(h, "Present", nameof(Receiver.Go), null).Send);
        });
        host.Scenes.LoadNow("Fixture");
        host.Step();

        var problems = SceneLint.Check(host);

        Assert.Equal(6, problems.Count);
        Assert.Contains(problems, p => p.Contains("WrongArgument", StringComparison.Ordinal) && p.Contains("taking String", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("NoReceiver", StringComparison.Ordinal) && p.Contains("no component there has a method \"Fire\"", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Opaque", StringComparison.Ordinal) && p.Contains("cannot follow", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Nowhere", StringComparison.Ordinal) && p.Contains("\"NoSuchScene\"", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("the object tagged \"Absent\"", StringComparison.Ordinal));
        // Lookups kept in a list are read too: the missing child under a present object is caught.
        Assert.Contains(problems, p => p.Contains("\"Gone\" under the object tagged \"Present\"", StringComparison.Ordinal));
        Assert.DoesNotContain(problems, p => p.Contains("Elsewhere", StringComparison.Ordinal));
    }
}
