namespace Tervalor.Game.Tests.Soldiers;

/// <summary>Which soldier types see how far, how they aim and what their guns sound like, on the real battle.</summary>
public sealed class SightAndAimTests
{
    /// <summary>Type, whether it is the player's, x distance ahead of the target, whether it engages.</summary>
    public static TheoryData<int, bool, float, bool> SightEdges() => new()
    {
        { 6, true, 22.9f, true },
        { 6, true, 23f, false },
        { 6, false, 22.9f, true },
        { 6, false, 23f, false },
        { 1, true, 11.9f, true },
        { 1, true, 12f, false },
        { 3, true, 21.9f, true },
        { 3, true, 22f, false },
        { 4, false, 17.9f, true },
        { 4, false, 18f, false },
        { 5, true, 14.8f, true },
        { 5, true, 14.9f, false },
        { 8, true, 11.9f, true },
        { 8, true, 12f, false },
    };

    [Theory]
    [MemberData(nameof(SightEdges))]
    public void A_soldier_engages_a_target_only_closer_than_its_sight_in_x(int type, bool left, float distance, bool engages)
    {
        using var field = new SoldierField();
        var soldier = field.Holding(left, 0f, type);
        var ahead = left ? distance : -distance;
        // Another height does not matter: only x is compared.
        var target = field.Target(soldier, ahead);
        target.Transform.Position += new System.Numerics.Vector3(0f, -0.5f, 0f);
        var x = soldier.Transform.Position.X;

        field.Host.RunFor(2.2);

        Assert.Same(target, soldier.Enemy);
        Assert.Equal(distance, soldier.LastDistance, 3);
        Assert.Equal(x, soldier.Transform.Position.X, 4);
        if (engages)
        {
            Assert.True(field.Bullets > 0, "it should have fired");
            Assert.True(SoldierField.Gun(soldier).LastBullet != null);
        }
        else
        {
            Assert.Null(SoldierField.Gun(soldier).LastBullet);
            Assert.Equal(0, field.Bullets);
        }
    }

    [Fact]
    public void A_target_destroyed_since_the_last_search_is_no_target()
    {
        using var field = new SoldierField();
        var soldier = field.Holding(true, 0f, 1);
        var target = field.Target(soldier, 5f);
        field.Host.Destroy(target);
        field.Host.Step();
        Assert.Same(target, field.Manager.RightTarget);

        soldier.CheckEnemy();

        Assert.Null(soldier.Enemy);
        Assert.Equal(0, SoldierField.Gun(soldier).ShotsInBurst);
        Assert.Equal(0, field.Bullets);
    }

    /// <summary>Type, side, x offset to the target (signed: + is towards larger x), largest tilt allowed.</summary>
    public static TheoryData<int, bool, float, float> Spreads() => new()
    {
        // A player soldier aims more closely at a target beyond 7 ahead: √1.8 ≈ 1.342 degrees.
        { 1, true, 8f, MathF.Sqrt(1.8f) },
        { 1, true, 6f, 1.8f },
        // The enemy's targets lie at smaller x: the signed test keeps its full spread at any distance.
        { 1, false, -8f, 1.8f },
        { 3, true, 10f, MathF.Sqrt(0.45f) },
        { 5, false, -10f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void The_aim_tilt_stays_within_the_spread_and_uses_most_of_it(int type, bool left, float dx, float spread)
    {
        using var field = new SoldierField();
        var soldier = field.Holding(left, 0f, type);
        field.Target(soldier, dx);
        var angles = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            soldier.CheckEnemy();
            angles.Add(soldier.AimAngle);
            var tilt = Engine.Rotation.ToEuler(soldier.Transform.Rotation);
            Assert.Equal(left ? 0f : 180f, tilt.Y, 2);
        }

        Assert.All(angles, a => Assert.InRange(a, -spread - 1e-4f, spread + 1e-4f));
        Assert.True(angles.Max() > spread * 0.9f && angles.Min() < -spread * 0.9f, "the draw should cover the spread");
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(true, 20f)]
    [InlineData(false, -15f)]
    public void A_type_six_soldier_always_fires_level(bool left, float dx)
    {
        using var field = new SoldierField();
        var soldier = field.Holding(left, 0f, 6);
        field.Target(soldier, dx);
        for (var i = 0; i < 5; i++)
        {
            field.Host.RunFor(1.0);
            Assert.Equal(0f, soldier.AimAngle);
            Assert.Equal(0f, Engine.Rotation.ToEuler(soldier.Transform.Rotation).Z, 3);
        }
    }

    /// <summary>Type, side, expected clip, expected volume of each shot.</summary>
    public static TheoryData<int, bool, string, float> FiringSounds() => new()
    {
        { 1, true, "shtbullet", 0.425f },
        { 2, false, "shtbullet", 0.25f },
        { 3, true, "shtsniper", 0.55f },
        { 3, false, "shtsniper", 0.3f },
        { 4, true, "shtcommando", 0.5f },
        { 4, false, "shtcommando", 0.5f },
        { 5, true, "shtcommando", 0.425f },
        { 9, false, "shtcommando", 0.25f },
        { 6, true, "shtantitank", 2f },
        { 6, false, "shtantitank", 1f },
    };

    [Theory]
    [MemberData(nameof(FiringSounds))]
    public void Each_shot_plays_the_firing_sound_of_its_bullet_at_its_sides_volume(int type, bool left, string clip, float volume)
    {
        using var field = new SoldierField();
        var soldier = field.Holding(left, 0f, type);
        field.Target(soldier, left ? 5f : -5f);
        var gun = SoldierField.Gun(soldier);

        Assert.True(field.Host.RunUntil(() => gun.ShotsInBurst > 0, 1.1));
        Assert.True(field.Host.RunUntil(() => gun.ShotsInBurst == 0, 2.0));

        var shots = field.Played("Sounds/AllSounds/sht");
        // The machine gunner's eight quick shots meet its own cap of 7 live bullets: the last is held.
        Assert.Equal(Math.Min((int)gun.shootCount, gun.MaxGunLimit), shots.Count);
        Assert.All(shots, s =>
        {
            Assert.Equal("Sounds/AllSounds/" + clip, s.Clip);
            Assert.Equal(volume, s.Volume, 4);
            Assert.True(s.OneShot);
            Assert.Equal("Gun", s.Source);
        });
    }
}
