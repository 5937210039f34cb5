/*
 * Fires guns inside a running battle and compares burst state, live bullets and recorded sounds.
 * Each test builds its own field, takes a soldier's or helicopter's gun, and starts the burst
 * through a target, a message or a direct call. Bursts advance only as the host steps its clock,
 * so the tests run simulated time before they read ShotsInBurst, LastBullet or the bullet counts.
 */
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Soldiers;

/// <summary>Bursts, the scene-wide bullet cap and the gun's owner, on the real battle.</summary>
public sealed class GunTests
{
    [Fact]
    public void A_rifleman_fires_five_bullets_a_burst_from_its_gun_on_its_sides_layer_and_ignores_a_shoot_while_it_runs()
    {
        using var field = new SoldierField();
        var soldier = field.Holding(false, 0f, 1);
        var gun = SoldierField.Gun(soldier);
        var created = new List<SceneObject>();
        // A soldier of the right side faces smaller x, so its target has to be at a negative
        // offset.
        field.Target(soldier, -6f);
        Assert.True(field.Host.RunUntil(() => gun.ShotsInBurst > 0, 1.1));
        var start = field.Host.Time.GameTime;
        while (gun.ShotsInBurst > 0)
        {
            // Called again on each step while the burst runs. If such a call restarted or stacked
            // the burst, there would be more than five bullets or the time limit below would be
            // passed.
            gun.Shoot();
            // LastBullet holds only the newest shot, so the distinct ones are gathered step by
            // step.
            if (gun.LastBullet is { } b && !created.Contains(b))
                created.Add(b);
            field.Host.Step();
            Assert.True(field.Host.Time.GameTime - start < 1.2, "the burst should end after 1 s");
        }

        // Shots at 0, 0.2 … 0.8 s; the routine ends at 1.0 s.
        Assert.InRange(field.Host.Time.GameTime - start, 0.95, 1.1);
        Assert.Equal(5, created.Count);
        Assert.All(created, b =>
        {
            Assert.Equal("bullet_soldier1(Clone)", b.Name);
            Assert.Equal("bullet", b.Tag);
            Assert.Equal("bulletright", field.Host.Layers.LayerToName(b.Layer));
        });
        Assert.Equal("right", gun.ParentTag);
        Assert.Same(soldier.SceneObject, gun.TopParent);
    }

    /// <summary>Soldier type, bullets already alive, how many of a five-shot burst still leave the gun.</summary>
    public static TheoryData<int, int, int> Caps() => new()
    {
        { 1, 7, 0 },
        { 1, 5, 2 },
        { 3, 7, 2 },
        { 3, 9, 0 },
        { 5, 6, 1 },
    };

    /// <summary>
    /// The number fired is the room left under the gun's cap, up to five. Type 1 with 5 bullets
    /// alive fires two, which brings the scene to 7, and holds the other three; type 3 with 7 alive
    /// also fires two, since its cap is 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(Caps))]
    public void A_gun_holds_fire_while_the_scene_has_its_cap_of_bullets_but_the_burst_still_takes_its_time(int type, int alive, int fired)
    {
        using var field = new SoldierField();
        var soldier = field.Holding(true, 0f, type);
        var gun = SoldierField.Gun(soldier);
        // Gives each type the same burst, so 5 shots × 0.2 s = 1.0 s holds for each row, whatever
        // the type's own settings are.
        gun.shootCount = 5;
        gun.shootWaitTime = 0.2f;
        field.BulletsInFlight(alive);
        // Only the difference is compared later, because a held shot must make no sound either.
        var before = field.Played("Sounds/AllSounds/sht").Count;

        gun.Shoot();
        var start = field.Host.Time.GameTime;
        Assert.True(field.Host.RunUntil(() => gun.ShotsInBurst == 0, 1.5));

        Assert.InRange(field.Host.Time.GameTime - start, 0.95, 1.1);
        Assert.Equal(alive + fired, field.Bullets);
        Assert.Equal(fired, field.Played("Sounds/AllSounds/sht").Count - before);
    }

    [Fact]
    public void The_cap_counts_bullets_while_they_fly_and_tagged_only()
    {
        using var field = new SoldierField();
        var live = LiveBullets.Of(field.Host);
        var baseline = live.Count;
        var shots = field.BulletsInFlight(4, lifetime: 0.5f);
        Assert.Equal(baseline + 4, live.Count);

        // Of the four shots, losing the tag takes one off the count and switching off takes
        // another, leaving 2. Switching that one on again gives 3, while the untagged one stays
        // out.
        shots[0].Tag = SceneObject.Untagged; // a background shooter's shot
        shots[1].SetActive(false);
        Assert.Equal(baseline + 2, live.Count);
        shots[1].SetActive(true);
        Assert.Equal(baseline + 3, live.Count);

        field.Host.RunFor(0.6); // their lifetime is over
        Assert.Equal(baseline, live.Count);
        Assert.Equal(field.Bullets, live.Count);
    }

    /// <summary>
    /// The two rows sit on either side of the limit of 20: with 19 alive one shot fits and the rest
    /// of the burst is held, with 20 alive none does.
    /// </summary>
    [Theory]
    [InlineData(19, 1)]
    [InlineData(20, 0)]
    public void A_gun_under_a_type_two_helicopter_may_fire_while_up_to_nineteen_bullets_exist(int alive, int fired)
    {
        using var field = new SoldierField();
        var template = field.Host.Resources.LoadTemplate("Prefabs/Supports/Helicopters/helicopter_type2")!;
        var heli = field.Host.Create(template, new Vector3(0f, 5f, 0f), Quaternion.Identity)!;
        heli.Tag = "left";
        var gunObject = heli.FindByPath("Body/Gun")!;
        // The template may already carry a gun script; one is added, with its bullet name, only
        // when it does not.
        var gun = gunObject.GetComponent<GunScript>() ?? gunObject.AddComponent<GunScript>(g => g.bulletName = "bullet_soldier1");
        field.BulletsInFlight(alive);
        field.Host.Step();

        gunObject.Send("Shoot");
        field.Host.RunFor(1.2);

        Assert.Same(heli, gun.TopParent);
        Assert.Equal(20, gun.MaxGunLimit);
        Assert.Equal(alive + fired, field.Bullets);
    }

    [Fact]
    public void A_gun_switched_off_mid_burst_stops_and_fires_again_once_it_is_back()
    {
        using var field = new SoldierField();
        var soldier = field.Holding(true, 0f, 1);
        var gun = SoldierField.Gun(soldier);
        gun.Shoot();
        field.Host.RunFor(0.3);
        Assert.True(gun.ShotsInBurst > 0);

        gun.SceneObject.SetActive(false);
        // A switched-off gun must refuse the call at once, and the burst it was in must be
        // forgotten rather than resumed later.
        gun.Shoot();
        Assert.Equal(0, gun.ShotsInBurst);
        var bullets = field.Host.FindAllWithTag("bullet").Count;
        field.Host.RunFor(0.5);
        // Bullets already in flight may end during the wait, so the count may fall but must not
        // rise.
        Assert.True(field.Host.FindAllWithTag("bullet").Count <= bullets);

        gun.SceneObject.SetActive(true);
        var last = gun.LastBullet;
        gun.Shoot();
        // The first shot leaves within the call itself, so no step is needed before a new bullet
        // and a count of 1 appear.
        Assert.NotSame(last, gun.LastBullet);
        Assert.Equal(1, gun.ShotsInBurst);
    }

    [Fact]
    public void A_cannon_shot_takes_a_shell_from_the_pool_at_the_gun_level_in_depth()
    {
        using var field = new SoldierField();
        var soldier = field.Holding(true, 0f, 6);
        var gun = SoldierField.Gun(soldier);
        var at = gun.Transform.Position;

        gun.ShootCannon2();

        var shell = gun.LastBullet;
        Assert.NotNull(shell);
        Assert.StartsWith("bullet_cannon", shell.Name, StringComparison.Ordinal);
        // The shell takes the gun's x and y, but its depth is 0 whatever the gun's own z is.
        Assert.Equal(new Vector3(at.X, at.Y, 0f), shell.Transform.Position);
        Assert.Equal(1, ObjectPool.Of(field.Host).CountOf("bullet_cannon"));
    }
}
