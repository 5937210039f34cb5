/*
 * Checks the unit art manifest in two directions: from its entries to the pictures on disk, and
 * from the pictures back to the entries. The manifest is parsed once, on first use, and shared by
 * the tests, which only read it and so can run in any order. Template finds an entry by name and
 * PartAt finds a part of that entry by its path, both failing with the missing name in the
 * message. The remaining tests hold particular unit families to the parts, animations, sizes and
 * angles written out here.
 */
using System.Text.Json;
using SkiaSharp;

namespace Tervalor.Assets.Tests;

/// <summary>
/// The unit art as the template builders will read it: assets/Sprites/manifest.json and the sprites it names.
/// </summary>
public class UnitArtTests
{
    /// <summary>
    /// The JsonDocument is deliberately left undisposed, because the JsonElements handed out read
    /// from its memory and would throw once it was gone. If a file is missing or the JSON is
    /// broken, the Lazy keeps the exception, so the tests that use it fail with that same error
    /// instead of parsing again.
    /// </summary>
    private static readonly Lazy<(string Assets, JsonElement Templates, JsonElement Root)> Manifest = new(() =>
    {
        var assets = Path.Combine(RepoRoot(), "assets");
        var json = File.ReadAllText(Path.Combine(assets, "Sprites", "manifest.json"));
        var root = JsonDocument.Parse(json).RootElement;
        return (assets, root.GetProperty("templates"), root);
    });

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Tervalor.slnx, so the
    /// result doesn't depend on the working directory. At the top of the drive Parent is null,
    /// which ends the loop and leads to the throw.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Tervalor.slnx not found above the test folder");
    }

    private static JsonElement Template(string name)
    {
        // TryGetProperty inside the assertion puts the template's name in the failure, where a
        // plain GetProperty would only throw a general key error.
        Assert.True(Manifest.Value.Templates.TryGetProperty(name, out var t), $"template {name} missing from the manifest");
        return t;
    }

    private static IEnumerable<JsonElement> Parts(JsonElement t) => t.GetProperty("parts").EnumerateArray();

    /// <summary>
    /// JsonElement is a struct, so FirstOrDefault gives an element of kind Undefined, not null,
    /// when no path matches. The pattern on ValueKind tells that apart from a found part. If two
    /// parts had the same path, the first in the array would be returned.
    /// </summary>
    private static JsonElement PartAt(JsonElement t, string path) =>
        Parts(t).FirstOrDefault(p => p.GetProperty("path").GetString() == path) is { ValueKind: JsonValueKind.Object } p
            ? p
            : throw new Xunit.Sdk.XunitException($"part {path} missing");

    private static float[] Floats(JsonElement e) => e.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    /// <summary>Every template the game's code loads, with the resource path it loads it from.</summary>
    public static TheoryData<string, string> Required()
    {
        var data = new TheoryData<string, string>();
        for (var n = 1; n <= 9; n++)
        {
            data.Add($"soldier_type{n}", $"Prefabs/Supports/Soldiers/soldier_type{n}");
        }
        data.Add("ragdoll_body", "Prefabs/Other/ragdoll_body");
        data.Add("ragdoll_bodyc", "Prefabs/Other/ragdoll_bodyc");
        // Name and folder are listed as pairs because the folder can't be derived by adding an s:
        // "tank" goes to Tanks but "ballistics" to Ballistics. The pair ("tank", "Tanks") with n =
        // 3 gives tank_type3 at Prefabs/Supports/Tanks/tank_type3.
        foreach (var (family, folder) in new[]
        {
            ("vehicle", "Vehicles"), ("panzer", "Panzers"), ("tank", "Tanks"), ("cannon", "Cannons"),
            ("helicopter", "Helicopters"), ("aircraft", "Aircrafts"), ("ballistics", "Ballistics"),
        })
        {
            for (var n = 1; n <= 5; n++)
            {
                data.Add($"{family}_type{n}", $"Prefabs/Supports/{folder}/{family}_type{n}");
            }
        }
        data.Add("drone_type1", "Prefabs/Supports/Drones/drone_type1");
        foreach (var b in new[]
        {
            "bullet_soldier1", "bullet_soldier_sniper", "bullet_soldier_commando", "bullet_soldier_machine", "bullet_antitank",
            "bullet_panzer1", "bullet_tank1b", "bullet_cannon", "bullet_cannon2", "bullet_cannon3", "bullet_cannon4",
            "bullet_cannon5", "bullet_grenade", "bullet_bg",
        })
        {
            data.Add(b, $"Prefabs/Bullets/{b}");
        }
        foreach (var b in new[] { "bomb_type1", "bomb_type3", "bomb_type3b", "bomb_type4", "bomb_type4b", "bomb_type5b", "Rocket1", "Rocket2", "Rocket3", "Rocket4", "Rocket5" })
        {
            data.Add(b, $"Prefabs/Bombs/{b}");
        }
        // Each string serves both as manifest key and as the end of the resource path, so its
        // spelling has to match the manifest letter for letter, odd spellings included.
        foreach (var e in new[]
        {
            "explotion_tank_dust", "RocketExplotion", "explotion_airbomb", "explotion_tank", "explotion_tank1", "explotion_grenade",
            "RocketDust", "explotion_nuke", "BigNuke", "CarDust", "CarImpact", "TozDuman", "VehicleBurnEffect",
        })
        {
            data.Add(e, $"Prefabs/Explotions/{e}");
        }
        data.Add("ExplodeRocks", "Prefabs/ExplodeRocks");
        data.Add("ExplodeRocksSmall", "Prefabs/ExplodeRocksSmall");
        data.Add("ExplodeRocksBig", "Prefabs/ExplodeRocksBig");
        data.Add("Cukur", "Prefabs/Cukur");
        data.Add("SetTarget", "Prefabs/SetTarget");
        return data;
    }

    [Theory]
    [MemberData(nameof(Required))]
    public void Every_template_the_game_loads_has_art(string name, string resource)
    {
        var t = Template(name);
        // The key alone isn't enough: the entry must also record the path that Required pairs with
        // it.
        Assert.Equal(resource, t.GetProperty("resource").GetString());
        // The three ExplodeRocks entries may have an empty parts list, so only the other templates
        // must have at least one part.
        if (!name.StartsWith("ExplodeRocks", StringComparison.Ordinal))
        {
            Assert.NotEmpty(Parts(t));
        }
    }

    [Fact]
    public void Every_sprite_exists_decodes_and_matches_its_entry()
    {
        var (assets, templates, _) = Manifest.Value;
        // Problems are gathered and reported together at the end, so one run shows all the bad
        // pictures. A property missing from an entry still throws at once and hides the rest.
        var failures = new List<string>();
        foreach (var t in templates.EnumerateObject())
        {
            foreach (var p in Parts(t.Value))
            {
                var where = $"{t.Name}/{p.GetProperty("path").GetString()}";
                // Dividing pixels by this gives units: 256 px at 128 is 2 units. The later checks
                // cast it to float, since whole-number division would turn 100 / 128 into 0. Their
                // tolerance of 0.01 units lets a picture at 128 be one pixel off (0.0078) but not
                // two (0.0156).
                var ppu = p.GetProperty("ppu").GetInt32();
                var size = Floats(p.GetProperty("size"));
                var pivot = Floats(p.GetProperty("pivot"));
                // The pivot is a fraction of the picture and not a pixel position. Both edges, 0
                // and 1, are allowed.
                if (pivot.Any(v => v is < 0 or > 1))
                {
                    failures.Add($"{where}: pivot outside 0..1");
                }
                // Starts with the part's still sprite and then adds the frames that any animation
                // lists for it, so that all of them pass the same checks.
                var frames = new List<string> { p.GetProperty("sprite").GetString()! };
                if (t.Value.TryGetProperty("animations", out var anims))
                {
                    foreach (var a in anims.EnumerateObject())
                    {
                        // Frames are keyed by part path. An animation that has no list for this
                        // part is skipped and isn't an error.
                        if (a.Value.GetProperty("frames").TryGetProperty(p.GetProperty("path").GetString()!, out var list))
                        {
                            frames.AddRange(list.EnumerateArray().Select(f => f.GetString()!));
                        }
                    }
                }
                // Animations may reuse a frame or the still sprite; Distinct decodes such a
                // picture once per part and reports it once.
                foreach (var f in frames.Distinct())
                {
                    using var bmp = SKBitmap.Decode(Path.Combine(assets, f));
                    if (bmp == null)
                    {
                        failures.Add($"{where}: {f} missing or not a picture");
                        // The checks below read the bitmap, so a null one has to be left here.
                        continue;
                    }
                    // Frames of one part share the part's size so that its pivot holds for all of them.
                    if (Math.Abs((bmp.Width / (float)ppu) - size[0]) > 0.01f || Math.Abs((bmp.Height / (float)ppu) - size[1]) > 0.01f)
                    {
                        failures.Add($"{where}: {f} is {bmp.Width}×{bmp.Height}, entry says {size[0]}×{size[1]} units at {ppu}");
                    }
                    // A picture can decode properly and still be fully transparent, which would
                    // draw nothing. One pixel with any alpha is enough to pass.
                    if (!bmp.Pixels.Any(c => c.Alpha > 0))
                    {
                        failures.Add($"{where}: {f} is empty");
                    }
                    // Only the top left pixel is sampled to stand for the border, so a picture
                    // that touches another edge isn't noticed here.
                    if (bmp.Pixels[0].Alpha != 0)
                    {
                        failures.Add($"{where}: {f} has no transparent border");
                    }
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_picture_under_Sprites_belongs_to_the_manifest_and_the_set_stays_small()
    {
        var (assets, templates, root) = Manifest.Value;
        // Comparison is by exact letters, so a name that differs only in case counts as a stray
        // even on a file system that ignores case.
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in templates.EnumerateObject())
        {
            foreach (var p in Parts(t.Value))
            {
                named.Add(p.GetProperty("sprite").GetString()!);
            }
            // Animations and particles are optional in an entry, so their absence adds no names.
            // Frame lists are read for all their keys here, whether or not a part has that path.
            if (t.Value.TryGetProperty("animations", out var anims))
            {
                foreach (var a in anims.EnumerateObject())
                {
                    foreach (var list in a.Value.GetProperty("frames").EnumerateObject())
                    {
                        named.UnionWith(list.Value.EnumerateArray().Select(f => f.GetString()!));
                    }
                }
            }
            if (t.Value.TryGetProperty("particles", out var particles))
            {
                named.UnionWith(particles.GetProperty("textures").EnumerateArray().Select(f => f.GetString()!));
            }
        }
        // Besides the templates, the manifest has a textures object at its root; its values are
        // picture paths and count as named too.
        named.UnionWith(root.GetProperty("textures").EnumerateObject().Select(p => p.Value.GetString()!));
        // Sprites/World belongs to the world manifest and is checked by the world art tests.
        var files = Directory.EnumerateFiles(Path.Combine(assets, "Sprites"), "*.png", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(assets, f).Replace('\\', '/').StartsWith("Sprites/World/", StringComparison.Ordinal))
            .ToList();
        // Manifest paths are relative to assets and use forward slashes, so file paths are brought
        // to the same form before the lookup. Without the Replace, all files would look like
        // strays on Windows.
        var strays = files.Select(f => Path.GetRelativePath(assets, f).Replace('\\', '/')).Where(f => !named.Contains(f)).ToList();
        Assert.True(strays.Count == 0, "not in the manifest:\n" + string.Join("\n", strays));
        // Adds up the same file list, so pictures under Sprites/World don't count towards the
        // limit. The total must be below 15,728,640 bytes; exactly that many fails.
        Assert.True(files.Sum(f => new FileInfo(f).Length) < 15L * 1024 * 1024, "unit sprites must stay under 15 MB");
    }

    [Theory]
    [InlineData("soldier_type1")]
    [InlineData("soldier_type3")]
    [InlineData("soldier_type4")]
    [InlineData("soldier_type6")]
    [InlineData("soldier_type9")]
    public void Soldiers_have_postures_a_gun_and_a_flag_patch(string name)
    {
        var t = Template(name);
        var anims = t.GetProperty("animations");
        // A run cycle needs at least six body frames; the other postures have no minimum.
        Assert.True(anims.GetProperty("run").GetProperty("frames").GetProperty("Body").GetArrayLength() >= 6);
        // The lists are parallel: the entry at one index in Arm, Gun and Arma goes with the Body
        // frame at that index. A shorter or longer list would leave a frame without its partner,
        // so the four lengths must agree in each posture.
        foreach (var posture in new[] { "run", "stand", "crouch" })
        {
            var a = anims.GetProperty(posture);
            var frames = a.GetProperty("frames").GetProperty("Body").GetArrayLength();
            Assert.Equal(frames, a.GetProperty("frames").GetProperty("Arm").GetArrayLength());
            Assert.Equal(frames, a.GetProperty("attach").GetProperty("Gun").GetArrayLength());
            Assert.Equal(frames, a.GetProperty("attach").GetProperty("Arma").GetArrayLength());
        }
        Assert.Equal("gun", PartAt(t, "Gun").GetProperty("role").GetString());
        Assert.Equal("flagpatch", PartAt(t, "Arma").GetProperty("role").GetString());
        // Only the prefix is checked, not whether a template of that name exists.
        Assert.StartsWith("bullet_", t.GetProperty("data").GetProperty("bulletName").GetString());
        // About two units tall standing: 256 px at 128 px per unit.
        var body = Floats(PartAt(t, "Body").GetProperty("size"));
        // Index 1 of size is the height, index 0 the width.
        Assert.InRange(body[1], 1.7f, 2.4f);
    }

    [Theory]
    [InlineData("tank", "Pivot/Namlu/Gun")]
    [InlineData("panzer", "Pivot/Namlu/Gun")]
    public void Tanks_and_panzers_carry_both_gun_mounts_and_crew(string family, string muzzle)
    {
        for (var n = 1; n <= 5; n++)
        {
            var t = Template($"{family}_type{n}");
            // These parts must be present in all five types of both families; the muzzle paths are
            // looked up separately under points.
            foreach (var path in new[] { "Body", "Pivot", "Pivot/Namlu", "Pivot2", "Pivot2/Silah", "Arma" })
            {
                // The result is dropped because the call itself is the check: PartAt throws when
                // the path is missing.
                _ = PartAt(t, path);
            }
            Assert.Contains(Parts(t), p => p.TryGetProperty("role", out var r) && r.GetString() == "crew");
            // Not all parts need a role, hence TryGetProperty. The radius is read only after the
            // role has matched, so parts other than wheels may lack it. One wheel above 0.1 is
            // enough.
            Assert.Contains(Parts(t), p => p.TryGetProperty("role", out var r) && r.GetString() == "wheel" && p.GetProperty("radius").GetSingle() > 0.1f);
            var points = t.GetProperty("points");
            // Muzzles are entries in points, keyed by a path that continues the path of the barrel
            // part.
            Assert.True(points.TryGetProperty(muzzle, out _));
            Assert.True(points.TryGetProperty("Pivot2/Silah/Gun", out _));
        }
    }

    [Theory]
    [InlineData("vehicle", "Body")]
    [InlineData("panzer", "Body")]
    [InlineData("tank", "Body")]
    [InlineData("tank", "Pivot/Namlu")]
    [InlineData("cannon", "Gun")]
    [InlineData("helicopter", "Body")]
    [InlineData("aircraft", "Body")]
    [InlineData("ballistics", "Body")]
    public void Stronger_types_are_bigger(string family, string part)
    {
        // Takes the width, index 0 of size, for types 1 to 5 in order.
        var lengths = Enumerable.Range(1, 5).Select(n => Floats(PartAt(Template($"{family}_type{n}"), part).GetProperty("size"))[0]).ToList();
        for (var i = 1; i < lengths.Count; i++)
        {
            // Equal lengths pass; only a shrinking step fails. Index i holds type i + 1, so i = 1
            // compares type 2 with type 1.
            Assert.True(lengths[i] >= lengths[i - 1], $"{family}_type{i + 1} {part} is shorter than type {i}: {string.Join(", ", lengths)}");
        }
    }

    [Theory]
    [InlineData("tank_type1", 3.4f, 4.6f)]
    [InlineData("tank_type5", 4.2f, 5.8f)]
    [InlineData("vehicle_type1", 2.6f, 4f)]
    [InlineData("helicopter_type5", 7f, 10f)]
    [InlineData("aircraft_type5", 9f, 13f)]
    [InlineData("drone_type1", 1f, 2.2f)]
    public void Machines_have_battlefield_sizes(string name, float min, float max)
    {
        var body = Floats(PartAt(Template(name), "Body").GetProperty("size"));
        // The limits are in units, not pixels, and both ends are included.
        Assert.InRange(body[0], min, max);
    }

    [Fact]
    public void Cannon_guns_rest_between_level_and_upright()
    {
        // The launch speed divides by sin(2 × elevation), so the rest angle must lie strictly inside 0..90.
        for (var n = 1; n <= 5; n++)
        {
            var angle = PartAt(Template($"cannon_type{n}"), "Gun").GetProperty("angle").GetSingle();
            // The limits keep a margin from the ends: at 10 and at 80 degrees the sine of the
            // doubled angle is about 0.34, while at 0 and 90 it is 0 and the division would break
            // down.
            Assert.InRange(angle, 10f, 80f);
        }
    }

    [Theory]
    [InlineData("helicopter_type1", new[] { "Body/Rotor", "Body/TailRotor" })]
    [InlineData("helicopter_type4", new[] { "Body/Rotor", "Body/TailRotor" })]
    [InlineData("helicopter_type5", new[] { "Body/Rotor", "Body/Rotor2" })]
    [InlineData("aircraft_type4", new[] { "Props" })]
    [InlineData("drone_type1", new[] { "Rotors" })]
    public void Rotors_and_propellers_turn(string name, string[] rotors)
    {
        var t = Template(name);
        // Made into a list because it is searched again for each rotor.
        var anims = t.GetProperty("animations").EnumerateObject().ToList();
        foreach (var r in rotors)
        {
            // One animation has to meet all the conditions at once: it loops, it has frames for
            // this rotor's path, and there are at least three of them. Two rotors may be turned by
            // different animations.
            Assert.Contains(anims, a => a.Value.GetProperty("loop").GetBoolean()
                && a.Value.GetProperty("frames").TryGetProperty(r, out var f) && f.GetArrayLength() >= 3);
        }
    }

    [Fact]
    public void Ragdolls_are_jointed_from_separate_parts()
    {
        foreach (var name in new[] { "ragdoll_body", "ragdoll_bodyc" })
        {
            var t = Template(name);
            var paths = Parts(t).Select(p => p.GetProperty("path").GetString()).ToHashSet();
            // A joint names the two parts it connects by path, so both ends must be found among
            // the template's own parts.
            foreach (var j in t.GetProperty("joints").EnumerateArray())
            {
                Assert.Contains(j.GetProperty("a").GetString(), paths);
                Assert.Contains(j.GetProperty("b").GetString(), paths);
            }
            // The first set is the required minimum; further parts are allowed. Its element type
            // is nullable only to match what GetString returns.
            Assert.Superset(new HashSet<string?> { "Head", "Torso", "UpperArm", "Forearm", "Thigh", "Shin" }, paths);
        }
    }
}
