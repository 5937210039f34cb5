/*
 * Guards the link between the game's template tables and the resources registered under the names
 * they give. The two theories feed literal paths to LoadTemplate and LoadSound, one path per case,
 * so a failure points at a single missing resource. The first fact joins folder prefixes to the
 * short names in the tables and looks the results up with HasTemplate. The second checks the
 * tables themselves: row counts, number ranges, and agreement between the soldiers' guns and their
 * art. Tests share no host: each creates and disposes its own.
 */
namespace Tervalor.Game.Tests.Templates;

/// <summary>Everything the unit behaviours load by resource path exists, and every template name the per-family
/// tables give (bullets, shells, bombs, missiles, rock pieces) names a registered template.</summary>
public class UnitResourceTests
{
    /// <summary>Templates loaded by name by the units, projectiles and the spawner.</summary>
    public static TheoryData<string> LoadedTemplates() =>
    [
        "Prefabs/Other/HealthBar", "Prefabs/SetTarget", "Prefabs/Other/ragdoll_body", "Prefabs/Other/ragdoll_bodyc",
        "Prefabs/Bullets/bullet_grenade", "Prefabs/Bullets/bullet_cannon", "Prefabs/Bullets/bullet_tank1b",
        "Prefabs/Bombs/bomb_type1", "Prefabs/Explotions/CarDust", "Prefabs/Explotions/VehicleBurnEffect",
        "Prefabs/Explotions/CarImpact", "Prefabs/Explotions/TozDuman", "Prefabs/Explotions/explotion_tank_dust",
        "Prefabs/Explotions/RocketExplotion", "Prefabs/Explotions/explotion_airbomb", "Prefabs/Explotions/explotion_tank",
        "Prefabs/Explotions/explotion_tank1", "Prefabs/Explotions/explotion_grenade", "Prefabs/Explotions/RocketDust",
        "Prefabs/Explotions/BigNuke", "Prefabs/Explotions/explotion_nuke", "Prefabs/ExplodeRocks", "Prefabs/ExplodeRocksSmall",
        "Prefabs/ExplodeRocksBig", "Prefabs/Cukur",
        "Prefabs/Bullets/bullet_cannon2", "Prefabs/Bullets/bullet_cannon3", "Prefabs/Bullets/bullet_cannon4",
        "Prefabs/Bullets/bullet_cannon5", "Prefabs/Bombs/Rocket1", "Prefabs/Bombs/Rocket2", "Prefabs/Bombs/Rocket3",
        "Prefabs/Bombs/Rocket4", "Prefabs/Bombs/Rocket5",
        // The spawner's soldier names for types 7 to 9, and the enemy's aircraft folder.
        "Prefabs/Supports/Soldiers/soldier_type7", "Prefabs/Supports/Soldiers/soldier_type9",
        "Prefabs/Supports/AirCrafts/aircraft_type1",
    ];

    /// <summary>Sounds the units play.</summary>
    public static TheoryData<string> Sounds() =>
    [
        "Sounds/AllSounds/shtbullet", "Sounds/AllSounds/shtsniper", "Sounds/AllSounds/shtcommando",
        "Sounds/AllSounds/shtantitank", "Sounds/AllSounds/sndtank", "Sounds/AllSounds/sndcar", "Sounds/AllSounds/expbomb",
        "Sounds/AllSounds/expbomb3", "Sounds/AllSounds/sndjet", "Sounds/AllSounds/sndairplane",
        "Sounds/AllSounds/sndhelicopter", "Sounds/AllSounds/snddrone", "Sounds/AllSounds/shtcannon",
        "Sounds/AllSounds/sndrocket", "Sounds/RadioSounds/radiosound1", "Sounds/RadioSounds/radiosound3",
        "Sounds/RadioSounds/radiosound4", "Sounds/RadioSounds/radiosound8", "Sounds/RadioSounds/radiosound9",
    ];

    [Theory]
    [MemberData(nameof(LoadedTemplates))]
    public void A_template_the_units_load_is_registered(string path)
    {
        using var host = TemplateHost.Create();
        Assert.NotNull(host.Resources.LoadTemplate(path));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_the_units_play_exists(string path)
    {
        using var host = TemplateHost.Create();
        Assert.NotNull(host.Resources.LoadSound(path));
    }

    [Fact]
    public void Every_template_name_in_the_family_tables_is_registered()
    {
        using var host = TemplateHost.Create();
        var names = new List<string>();
        // The tables hold bare names, so the folder must be added here. A bullet moved to another
        // folder fails this test even when its name is unchanged.
        names.AddRange(SoldierTemplates.Guns.Select(g => "Prefabs/Bullets/" + g.BulletName));
        // Panzer and tank turrets are read alike: each row gives two names, the main gun's shell
        // and the second gun's bullet.
        foreach (var t in PanzerTemplates.Turrets.Concat(TankTemplates.Turrets))
        {
            names.Add("Prefabs/Bullets/" + t.ShellName);
            names.Add("Prefabs/Bullets/" + t.SecondGun.BulletName);
        }
        names.AddRange(HelicopterTemplates.Types.Select(h => "Prefabs/Bullets/" + h.Gun.BulletName));
        // The enemy's bombers drop the same bomb name with "b".
        names.AddRange(AircraftTemplates.Types.SelectMany(a => new[] { "Prefabs/Bombs/" + a.BombName, "Prefabs/Bombs/" + a.BombName + "b" }));
        names.AddRange(ProjectileTemplates.Rockets.Select(r => "Prefabs/Bombs/" + r.Name));
        // A burst holds several pieces, so the lists are flattened first. Pieces live under
        // Prefabs/Other, not beside the Prefabs/ExplodeRocks templates.
        names.AddRange(EffectTemplates.RockBursts.SelectMany(b => b.Pieces).Select(p => "Prefabs/Other/" + p));
        // The name is passed as the assertion's message, because a bare failed True would not say
        // which template is missing.
        Assert.All(names, n => Assert.True(host.Resources.HasTemplate(n), n));
    }

    [Fact]
    public void The_family_tables_cover_every_type_and_agree_with_the_art()
    {
        using var host = TemplateHost.Create();
        var kit = UnitTemplates.KitOf(host)!;
        Assert.Equal(SoldierTemplates.TypeCount, SoldierTemplates.Guns.Count);
        // Types count from 1 and the list from 0, so type 1 reads Guns[0]. The count check above
        // keeps the last index in range.
        for (var type = 1; type <= SoldierTemplates.TypeCount; type++)
        {
            var art = kit.Art(SoldierTemplates.TemplateName(type))!;
            // The bullet name is held twice, in the art's data and in the gun table. Changing one
            // without the other fails here.
            Assert.Equal(art.Data["bulletName"], SoldierTemplates.Guns[type - 1].BulletName);
        }
        foreach (var rows in new[] { VehicleTemplates.Bodies, PanzerTemplates.Bodies, TankTemplates.Bodies, CannonTemplates.Bodies, BallisticsTemplates.Bodies })
        {
            // These five families have five types each, so a row added to or dropped from one
            // table fails even if its numbers are valid.
            Assert.Equal(5, rows.Count);
            Assert.All(rows, r => Assert.True(r.Mass > 0f && r.WheelMass > 0f && r.MotorTorque > 0f));
        }
        Assert.Equal(4, HelicopterTemplates.Types.Count);
        Assert.Equal(5, AircraftTemplates.Types.Count);
        // An aircraft must drop at least one bomb, but a wait of zero between drops is allowed.
        Assert.All(AircraftTemplates.Types, a => Assert.True(a.DropCount >= 1 && a.DropWaitTime >= 0f));
        Assert.InRange(DroneTemplates.MoveSpeed, 0.5f, 3f);
        Assert.All(PanzerTemplates.Turrets.Concat(TankTemplates.Turrets), t => Assert.True(t.MainReload > 0f && t.SightRange > 0f));
    }
}
