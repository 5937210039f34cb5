/*
 * Pins down the unit catalogue, the table that turns identifiers, unit codes, aim codes and object
 * names into unit types. Whole-catalogue tests walk UnitCatalogue.All and check rules that hold
 * for each type, such as lookups leading back to the same instance. Theories add literal rows for
 * chosen types, so that a rule applied wrongly throughout still meets fixed values. Most tests
 * only read the static catalogue; the folder alias test also needs a host with resources, and the
 * picture test reads the asset folder.
 */
using Tervalor.Engine.Hosting;
using Xunit.Abstractions;

namespace Tervalor.Game.Tests;

/// <summary>The unit types: identifiers, codes, paths, slot operations and cooldowns.</summary>
public class UnitCatalogueTests(ITestOutputHelper output)
{
    [Fact]
    public void FortyTwoIdentifiersInNineFamilies()
    {
        Assert.Equal(42, UnitCatalogue.Identifiers.Count);
        // Ordinal comparison counts identifiers differing only in case as distinct, in line with
        // the case-sensitive Find.
        Assert.Equal(42, UnitCatalogue.Identifiers.Distinct(StringComparer.Ordinal).Count());
        // The order of the families is checked along with their sizes: 6 soldiers, seven families
        // of 5 and 1 drone make 6 + 35 + 1 = 42.
        Assert.Equal(
            [("Soldier", 6), ("Vehicle", 5), ("Cannon", 5), ("Panzer", 5), ("Tank", 5), ("Helicopter", 5), ("Aircraft", 5), ("Ballistics", 5), ("Drone", 1)],
            UnitCatalogue.Families.Select(f => (f.Word, UnitCatalogue.All.Count(t => t.Family == f))));
        // Codes follow the position in Families, so reordering that list changes unit codes. Tank
        // stands fifth, which makes Tank_Type2 "5-2".
        Assert.Equal(Enumerable.Range(1, 9), UnitCatalogue.Families.Select(f => f.Code));
        Assert.All(UnitCatalogue.All, t =>
        {
            Assert.Matches(@"^[A-Z][a-z]+_Type[1-6]$", t.Identifier);
            Assert.Equal($"{t.Family.Code}-{t.Number}", t.UnitCode);
            // The template name is the identifier in lower case: Tank_Type3 gives tank_type3. The
            // object name tests below rely on this form.
            Assert.Equal(t.Identifier.ToLowerInvariant(), t.TemplateName);
            Assert.EndsWith("/" + t.TemplateName, t.TemplatePath, StringComparison.Ordinal);
            Assert.StartsWith("Prefabs/Supports/", t.TemplatePath, StringComparison.Ordinal);
            // The pattern is loose in the file name because soldiers use "Square_type1b" while the
            // other families use forms like "SqTank_type3b".
            Assert.Matches(@"^SquareImages/Sq[A-Za-z]+/Sq?[A-Za-z]*_type[1-6]b$", t.PicturePath);
            Assert.True(t.Cooldown > 0);
            // Same, not Equal: both lookups must return the catalogue's own instance, so a type
            // can be compared by reference.
            Assert.Same(t, UnitCatalogue.Find(t.Identifier));
            Assert.Same(t, UnitCatalogue.FromUnitCode(t.UnitCode));
        });
    }

    /// <summary>
    /// The argument is not always the type number. Types placed with CreateTarget send a code from
    /// one range shared by several families: Aircraft_Type1 sends 7 and Ballistics_Type3 sends 14,
    /// while Tank_Type3 sends plain 3 to CreateTank.
    /// </summary>
    [Theory]
    [InlineData("Soldier_Type1", "CreateSoldier", 1, 2f, "Prefabs/Supports/Soldiers/soldier_type1", "SquareImages/SqSoldiers/Square_type1b")]
    [InlineData("Soldier_Type3", "CreateSoldier", 3, 7f, "Prefabs/Supports/Soldiers/soldier_type3", "SquareImages/SqSoldiers/Square_type3b")]
    [InlineData("Soldier_Type4", "CreateSoldier", 4, 5f, "Prefabs/Supports/Soldiers/soldier_type4", "SquareImages/SqSoldiers/Square_type4b")]
    [InlineData("Soldier_Type6", "CreateSoldier", 6, 10f, "Prefabs/Supports/Soldiers/soldier_type6", "SquareImages/SqSoldiers/Square_type6b")]
    [InlineData("Vehicle_Type1", "CreateVehicle", 1, 15f, "Prefabs/Supports/Vehicles/vehicle_type1", "SquareImages/SqVehicles/SqVehicle_type1b")]
    [InlineData("Vehicle_Type5", "CreateVehicle", 5, 19f, "Prefabs/Supports/Vehicles/vehicle_type5", "SquareImages/SqVehicles/SqVehicle_type5b")]
    [InlineData("Cannon_Type3", "CreateTarget", 3, 30f, "Prefabs/Supports/Cannons/cannon_type3", "SquareImages/SqCannons/SqCannon_type3b")]
    [InlineData("Panzer_Type2", "CreatePanzer", 2, 28f, "Prefabs/Supports/Panzers/panzer_type2", "SquareImages/SqPanzers/SqPanzer_type2b")]
    [InlineData("Tank_Type3", "CreateTank", 3, 30f, "Prefabs/Supports/Tanks/tank_type3", "SquareImages/SqTanks/SqTank_type3b")]
    [InlineData("Tank_Type5", "CreateTank", 5, 34f, "Prefabs/Supports/Tanks/tank_type5", "SquareImages/SqTanks/SqTank_type5b")]
    [InlineData("Helicopter_Type4", "CreateHelicopter", 4, 32f, "Prefabs/Supports/Helicopters/helicopter_type4", "SquareImages/SqHelicopters/SqHelicopter_type4b")]
    [InlineData("Aircraft_Type1", "CreateTarget", 7, 26f, "Prefabs/Supports/Aircrafts/aircraft_type1", "SquareImages/SqAircrafts/SqAircraft_type1b")]
    [InlineData("Aircraft_Type3", "CreateTarget", 9, 30f, "Prefabs/Supports/Aircrafts/aircraft_type3", "SquareImages/SqAircrafts/SqAircraft_type3b")]
    [InlineData("Ballistics_Type3", "CreateTarget", 14, 30f, "Prefabs/Supports/Ballistics/ballistics_type3", "SquareImages/SqBallistics/SqBallistics_type3b")]
    [InlineData("Ballistics_Type5", "CreateTarget", 16, 34f, "Prefabs/Supports/Ballistics/ballistics_type5", "SquareImages/SqBallistics/SqBallistics_type5b")]
    [InlineData("Drone_Type1", "CreateTarget", 6, 26f, "Prefabs/Supports/Drones/drone_type1", "SquareImages/SqDrones/SqDrone_type1b")]
    public void SlotPressCooldownAndPaths(string id, string operation, int argument, float cooldown, string template, string picture)
    {
        // The expected binding is a new object, so this passes only while SlotBinding compares by
        // its contents.
        Assert.Equal(new SlotBinding(operation, argument), UnitCatalogue.BindingOf(id));
        Assert.Equal(cooldown, UnitCatalogue.CooldownOf(id));
        var t = UnitCatalogue.Find(id)!;
        Assert.Equal(template, t.TemplatePath);
        Assert.Equal(picture, UnitCatalogue.PicturePathOf(id));
    }

    /// <summary>
    /// Lookup is exact: wrong case, a leading space and a type number past the family's end all
    /// miss. "5-2" is a valid unit code, but Find takes identifiers only.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("soldier_type1")]
    [InlineData("Soldier_type1")]
    [InlineData("Soldier_Type7")]
    [InlineData("Drone_Type2")]
    [InlineData(" Tank_Type1")]
    [InlineData("5-2")]
    public void TextsThatNameNoType(string? text)
    {
        Assert.Null(UnitCatalogue.Find(text));
        Assert.Null(UnitCatalogue.BindingOf(text));
        // Unknown text still yields a usable picture path and a cooldown of 0 where Find and
        // BindingOf give null, so callers can draw an empty slot without a null check.
        Assert.Equal("SquareImages/SqEmpty", UnitCatalogue.PicturePathOf(text));
        Assert.Equal(0f, UnitCatalogue.CooldownOf(text));
    }

    [Fact]
    public void AimCodesCoverOneToTwentyOneOnce()
    {
        // Only the ends of the ranges are listed: cannons 1 to 5, the drone 6, aircraft 7 to 11,
        // ballistics 12 to 16, helicopters 17 to 21. The sweep below covers the codes between.
        var expected = new (int Code, string Id)[]
        {
            (1, "Cannon_Type1"), (5, "Cannon_Type5"), (6, "Drone_Type1"), (7, "Aircraft_Type1"), (11, "Aircraft_Type5"),
            (12, "Ballistics_Type1"), (16, "Ballistics_Type5"), (17, "Helicopter_Type1"), (21, "Helicopter_Type5"),
        };
        foreach (var (code, id) in expected)
        {
            Assert.Equal(id, UnitCatalogue.FromAimCode(code)?.Identifier);
        }

        var all = Enumerable.Range(1, 21).Select(c => UnitCatalogue.FromAimCode(c)?.Identifier).ToList();
        Assert.DoesNotContain(null, all);
        // With no null among 21 codes, 21 distinct identifiers prove that no two codes share a
        // type.
        Assert.Equal(21, all.Distinct().Count());
        Assert.Null(UnitCatalogue.FromAimCode(0));
        Assert.Null(UnitCatalogue.FromAimCode(22));

        // Slots that aim send exactly their marker code; the others send the type number.
        foreach (var t in UnitCatalogue.All)
        {
            var binding = t.Binding;
            // Having an aim code does not make a family aim first. Helicopter_Type4 lies within
            // the codes 17 to 21, yet its press sends 4, which as an aim code would mean
            // Cannon_Type4.
            if (t.Family.Press == SlotPress.AimFirst)
            {
                Assert.Same(t, UnitCatalogue.FromAimCode(binding.Argument));
            }
            else
            {
                Assert.Equal(t.Number, binding.Argument);
            }
        }
    }

    [Fact]
    public void EnemyAircraftComeFromTheOtherFolderSpelling()
    {
        // The two spellings differ only in the capital C: "Aircrafts" for the player, "AirCrafts"
        // for the enemy. Other families use one path for both sides.
        Assert.All(UnitCatalogue.All, t =>
        {
            if (t.Family == UnitCatalogue.Aircraft)
            {
                Assert.Equal("Prefabs/Supports/AirCrafts/" + t.TemplateName, t.EnemyTemplatePath);
            }
            else
            {
                Assert.Equal(t.TemplatePath, t.EnemyTemplatePath);
            }
        });
    }

    [Fact]
    public void BothAircraftFolderSpellingsReachTheSameTemplate()
    {
        using var host = HeadlessHost.Create();
        var t = UnitCatalogue.Find("Aircraft_Type2")!;
        // The template is registered under the player's spelling alone, so both loads below have
        // to reach it through the alias.
        var template = host.Resources.Register(t.TemplatePath, h => new Engine.SceneObject(h, "aircraft"));
        UnitCatalogue.AddFolderAliases(host.Resources);

        Assert.Same(template, host.Resources.LoadTemplate(t.EnemyTemplatePath));
        // The path is written out as well, so the test does not rest on EnemyTemplatePath alone.
        Assert.Same(template, host.Resources.LoadTemplate("Prefabs/Supports/AirCrafts/aircraft_type2"));
    }

    /// <summary>
    /// Object names start with the lower-case template name, and the "(Clone)" ending is optional.
    /// An upper-case first letter finds no family.
    /// </summary>
    [Theory]
    [InlineData("tank_type3(Clone)", "Tank")]
    [InlineData("soldier_type6(Clone)", "Soldier")]
    [InlineData("ballistics_type1", "Ballistics")]
    [InlineData("drone_type1(Clone)", "Drone")]
    [InlineData("Tank_type3(Clone)", null)]
    [InlineData("basepref", null)]
    [InlineData("", null)]
    public void FamilyFromAUnitsObjectName(string name, string? family)
    {
        Assert.Equal(family, UnitCatalogue.FamilyOfObjectName(name)?.Word);
    }

    /// <summary>
    /// Helicopters and aircraft share one category. Cannons and drones do have a family but are not
    /// counted, the same result as for a bullet, a wrongly cased name or null.
    /// </summary>
    [Theory]
    [InlineData("soldier_type2(Clone)", KillCategory.Soldier)]
    [InlineData("vehicle_type5(Clone)", KillCategory.Vehicle)]
    [InlineData("panzer_type1(Clone)", KillCategory.LightArmoured)]
    [InlineData("tank_type3(Clone)", KillCategory.HeavyArmoured)]
    [InlineData("helicopter_type4(Clone)", KillCategory.Aircraft)]
    [InlineData("aircraft_type1(Clone)", KillCategory.Aircraft)]
    [InlineData("ballistics_type2(Clone)", KillCategory.Ballistics)]
    [InlineData("cannon_type1(Clone)", KillCategory.NotCounted)]
    [InlineData("drone_type1(Clone)", KillCategory.NotCounted)]
    [InlineData("Tank_type3(Clone)", KillCategory.NotCounted)]
    [InlineData("bullet_cannon(Clone)", KillCategory.NotCounted)]
    [InlineData(null, KillCategory.NotCounted)]
    public void KillsCountByTheFamilyOfTheUnitsName(string? name, KillCategory category)
    {
        Assert.Equal(category, UnitCatalogue.CategoryOfObjectName(name));
    }

    /// <summary>What a creation of a type cools its slot down for: types 1 … 6 have a duration (a sixth of a
    /// family of five still does, as the spawner works it out); anything else keeps the last one.</summary>
    [Theory]
    [InlineData("Soldier", 4, 5f)]
    [InlineData("Soldier", 6, 10f)]
    [InlineData("Soldier", 7, null)]
    [InlineData("Vehicle", 3, 17f)]
    [InlineData("Vehicle", 6, 20f)]
    [InlineData("Tank", 6, 36f)]
    [InlineData("Drone", 1, 26f)]
    [InlineData("Cannon", 0, null)]
    public void CooldownsByFamilyAndType(string family, int type, float? seconds)
    {
        // Null means "no duration for this type" and differs from 0. Durations rise evenly within
        // a family, which is how a sixth type gets one: vehicles go 15, 16, 17 and so on to 20,
        // tanks 26, 28, 30 and so on to 36. Single throws if the family word is missing or
        // doubled.
        Assert.Equal(seconds, UnitCatalogue.Families.Single(f => f.Word == family).Cooldown.Of(type));
    }

    [Fact]
    public void SlotPicturesExistUnderAssets()
    {
        var folder = Path.Combine(Paths.Assets, "SquareImages");
        if (!Directory.Exists(folder))
        {
            // The slot art is generated on its own branch; until it is merged there is nothing to check.
            output.WriteLine($"NOTE: {folder} does not exist yet; slot pictures not checked.");
            return;
        }

        var loader = new FileAssetLoader(Paths.Assets);
        // The empty slot's picture belongs to no type, so it is appended by hand. Missing paths
        // are gathered first, so one failure lists them all.
        var missing = UnitCatalogue.All.Select(t => t.PicturePath).Append(UnitCatalogue.EmptyPicturePath)
            .Where(p => loader.LoadSprite(p) == null).ToList();
        Assert.Empty(missing);
    }
}
