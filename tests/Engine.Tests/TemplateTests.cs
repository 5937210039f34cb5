/*
 * Checks how prefab builders registered by path become placed object trees, and how pictures and
 * sounds are read from an assets folder. Setup registers a bomber prefab with a nested health bar,
 * and the Bomber component notes in OnCreate what it can see at that moment. The tests then load
 * by path or alias, create clones and compare the notes. Other cases cover missing paths, a
 * builder that throws and small PNG and WAV files written by hand.
 */
using System.Numerics;
using Tervalor.Engine.Hosting;

namespace Tervalor.Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// Copies what is visible during OnCreate into fields, because checks made after Create returns
    /// could not tell whether the parent, position and child were there in time.
    /// </summary>
    private sealed class Bomber : Component
    {
        public int DropCount;
        public string? SeenParent;
        public Vector3 SeenPosition;
        public bool SawHealthBar;

        protected override void OnCreate()
        {
            SeenParent = SceneObject.Parent?.Name;
            SeenPosition = Transform.Position;
            SawHealthBar = SceneObject.FindChild("HealthBar(Clone)") != null;
        }
    }

    private static HeadlessHost Setup()
    {
        var host = new HeadlessHost();
        // Maps one spelling of the folder to the registered one. Without it the AirCrafts case
        // below would find nothing, since lookups are case-sensitive.
        host.Resources.AddAlias("Prefabs/Supports/AirCrafts/", "Prefabs/Supports/Aircrafts/");
        var bar = host.Resources.Register("Prefabs/HealthBar", h => new SceneObject(h, "HealthBar"));
        host.Resources.Register("Prefabs/Supports/Aircrafts/bomber_type1", h =>
        {
            var root = new SceneObject(h, "bomber_type1");
            root.AddComponent<Bomber>(b => b.DropCount = 4);
            // The bar is added after the Bomber on purpose: SawHealthBar can be true only if
            // OnCreate waits until the builder has finished the whole tree.
            h.Create(bar, root);
            return root;
        });
        return host;
    }

    [Theory]
    [InlineData("Prefabs/Supports/Aircrafts/bomber_type1")]
    [InlineData("Prefabs/Supports/AirCrafts/bomber_type1")]
    public void A_template_reached_by_path_or_alias_builds_a_placed_clone_whose_creation_sees_the_whole_tree(string path)
    {
        using var host = Setup();
        var parent = new SceneObject(host, "Units");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = host.Resources.LoadTemplate(path);
        // The position given is in world space, although a parent is passed. With the parent at x
        // = 10, the world x of 1 becomes a local x of 1 - 10 = -9, as checked below.
        var copy = host.Create(template, new Vector3(1, 2, 0), Quaternion.Identity, parent)!;

        Assert.Equal("bomber_type1(Clone)", copy.Name);
        var bomber = copy.GetComponent<Bomber>()!;
        Assert.Equal(4, bomber.DropCount);
        Assert.Equal("Units", bomber.SeenParent);
        Assert.Equal(new Vector3(1, 2, 0), bomber.SeenPosition);
        Assert.True(bomber.SawHealthBar);
        Assert.Equal(new Vector3(-9, 2, 0), copy.Transform.LocalPosition);

        var second = host.Create(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(copy, second);
        Assert.NotSame(bomber, second.GetComponent<Bomber>());
        // Maps keyed by instance id (the world map's flag records) rely on every clone having its own.
        Assert.NotEqual(copy.InstanceId, second.InstanceId);
        // The nested health bar needs its own id too, not the one of the clone's root.
        Assert.NotEqual(copy.InstanceId, copy.FindChild("HealthBar(Clone)")!.InstanceId);
    }

    [Theory]
    [InlineData("Prefabs/Supports/aircrafts/bomber_type1")]
    [InlineData("Prefabs/Supports/Aircrafts/bomber_type9")]
    public void A_missing_template_is_none_and_one_warning(string path)
    {
        // One path differs from the registered folder only in case and matches no alias; the other
        // names an unknown prefab.
        using var host = Setup();
        Assert.Null(host.Resources.LoadTemplate(path));
        // The second load of the same path returns null again but adds no warning, and creating
        // from null adds none either, so the log holds one line.
        Assert.Null(host.Resources.LoadTemplate(path));
        Assert.Null(host.Create(null, Vector3.Zero, Quaternion.Identity));
        Assert.Equal([$"Resource not found: \"{path}\""], host.Log.Warnings);
    }

    [Fact]
    public void A_failing_builder_leaves_nothing_behind()
    {
        using var host = new HeadlessHost();
        var bad = host.Resources.Register("Prefabs/bad", h =>
        {
            // This object exists before the builder throws, so Create has to remove it again. It
            // returns null and logs the exception instead of passing it on.
            new SceneObject(h, "half").AddComponent<Recorder>();
            throw new InvalidOperationException("bad data");
        });
        Assert.Null(host.Create(bad));
        // Runs a whole frame before the checks, so they also show that nothing of the failed build
        // turns up later.
        host.Step();
        Assert.Null(host.Find("half"));
        Assert.Equal(0, host.ObjectCount);
        Assert.Contains(host.Log.Errors, e => e.Contains("bad data", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_loader_reads_sizes_and_lengths_and_refuses_paths_outside_its_folder()
    {
        var root = Directory.CreateTempSubdirectory("tervalor-assets-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "Images/Ranks"));
            Directory.CreateDirectory(Path.Combine(root.FullName, "Sounds"));
            // Just enough of a PNG for its size to be read: an 8-byte signature and a 25-byte
            // header chunk, 33 in all. Width starts at byte 16 and height at byte 20, both 4 bytes
            // big-endian, so a 1 in byte 22 means 1 × 256.
            var png = new byte[33];
            new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }.CopyTo(png, 0);
            png[16 + 3] = 64;  // width 64
            png[20 + 2] = 1;   // height 256
            File.WriteAllBytes(Path.Combine(root.FullName, "Images/Ranks/rank3.png"), png);
            WriteWav(Path.Combine(root.FullName, "Sounds/boom.wav"), sampleRate: 22050, samples: 11025);
            File.WriteAllText(Path.Combine(root.FullName, "secret.png"), "x");

            // This host may read only below Images, while the next one may read the whole folder.
            // The same secret.png is therefore outside the first root and inside the second.
            using var host = new HeadlessHost(new HostOptions { AssetsRoot = Path.Combine(root.FullName, "Images") });
            using var full = new HeadlessHost(new HostOptions { AssetsRoot = root.FullName });
            var sprite = full.Resources.LoadSprite("Images/Ranks/rank3")!;
            Assert.Equal((64, 256), (sprite.Width, sprite.Height));
            // 64 × 256 pixels give 0.5 × 2 world units, which is 128 pixels to a unit.
            Assert.Equal(new Vector2(0.5f, 2f), sprite.WorldSize);
            // 11025 samples at 22050 a second last half a second.
            Assert.Equal(0.5f, full.Resources.LoadSound("Sounds/boom")!.LengthSeconds, 3);
            // A repeated load returns the same object, and the wrong case in the next check finds
            // nothing, whatever the file system would accept.
            Assert.Same(sprite, full.Resources.LoadSprite("Images/Ranks/rank3"));
            Assert.Null(full.Resources.LoadSprite("Images/Ranks/Rank3"));
            Assert.Null(host.Resources.LoadSprite("../secret"));
            // Steps into Ranks and then up twice, which ends above Images, so looking only at the
            // start of the path would not catch it.
            Assert.Null(host.Resources.LoadSprite("Ranks/../../secret"));
            Assert.Null(full.Resources.LoadSprite("secret")); // not a picture
            Assert.Contains(full.Log.Warnings, w => w.StartsWith("Resource \"secret\" could not be read", StringComparison.Ordinal));
        }
        finally
        {
            // The hosts are declared inside the try block and so are disposed before the folder is
            // deleted here.
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Writes a 44-byte header and silent 16-bit mono PCM, 2 bytes a sample. For 11025 samples the
    /// data size is 22050 and the RIFF size 36 + 22050 = 22086. BinaryWriter writes little-endian
    /// numbers, as WAV needs, and the u8 literals go out without the length prefix that a string
    /// would get.
    /// </summary>
    private static void WriteWav(string path, int sampleRate, int samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + (samples * 2));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
    }
}
