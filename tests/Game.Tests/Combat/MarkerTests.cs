using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Game.Tests.Battle;
using Tervalor.Game.Tests.Templates;

namespace Tervalor.Game.Tests.Combat;

/// <summary>The aiming marker fired from the battle screen's fire button, and the binoculars.</summary>
public class MarkerTests
{
    private static (TargetScript Marker, SceneObject Point) Marker(BattleScene battle)
    {
        var obj = battle.Spawner.target!;
        var marker = obj.GetComponent<TargetScript>() ?? obj.AddComponent<TargetScript>();
        var point = battle.Host.FindWithTag(Tags.Point) ?? new SceneObject(battle.Host, "Point") { Tag = Tags.Point };
        return (marker, point);
    }

    /// <summary>aim code → the player's unit the fire creates (none for codes outside 1 … 21).</summary>
    [Theory]
    [InlineData(1, "cannon_type1(Clone)")]
    [InlineData(5, "cannon_type5(Clone)")]
    [InlineData(6, "drone_type1(Clone)")]
    [InlineData(7, "aircraft_type1(Clone)")]
    [InlineData(9, "aircraft_type3(Clone)")]
    [InlineData(12, "ballistics_type1(Clone)")]
    [InlineData(16, "ballistics_type5(Clone)")]
    [InlineData(17, "helicopter_type1(Clone)")]
    [InlineData(21, "helicopter_type5(Clone)")]
    [InlineData(0, null)]
    [InlineData(22, null)]
    public void Firing_the_marker_creates_the_unit_of_its_aim_code_aimed_at_the_marked_point_and_closes_it(int code, string? unit)
    {
        using var battle = new BattleScene();
        var (marker, point) = Marker(battle);
        battle.Spawner.CreateTarget(code);
        battle.Host.Step();
        marker.Transform.Position = new Vector3(14.5f, -1.2f, 3f);
        var before = battle.Host.FindAllWithTag("left").Count;

        battle.Click(battle.Ui("ButtonFire"));

        var left = battle.Host.FindAllWithTag("left");
        if (unit == null)
            Assert.Equal(before, left.Count);
        else
            Assert.Single(left, o => o.Name == unit);
        Assert.Equal(new Vector2(14.5f, -1.2f), marker.firePos);
        Assert.Equal(new Vector3(14.5f, -1.2f, 0f), point.Transform.Position);
        Assert.False(marker.SceneObject.ActiveSelf);
        Assert.Equal(0, marker.createType);
        Assert.False(battle.Ui("ButtonFire").ActiveSelf);
    }

    [Fact]
    public void A_second_marker_in_the_scene_removes_itself()
    {
        using var battle = new BattleScene();
        var (first, _) = Marker(battle);
        first.SceneObject.SetActive(true);
        var second = new SceneObject(battle.Host, "SecondMarker").AddComponent<TargetScript>();
        battle.Host.Step();
        Assert.False(second.SceneObject.IsAlive());
        Assert.Same(first, TargetScript.instance);
    }

    /// <summary>Stands in for the battle camera's follower.</summary>
    private sealed class Follower : Component, ICameraFollow
    {
        public SceneObject? FollowTarget { get; set; }

        public Vector3 FollowOffset { get; set; } = new(0f, 1f, -10f);

        public void FollowCam(SceneObject go) => FollowTarget = go;
    }

    [Fact]
    public void The_binoculars_swing_the_camera_to_the_nearest_unit_of_a_side_for_a_second()
    {
        using var host = TemplateHost.Create();
        host.Time.TimeScale = GameSettings.TimeScale;
        var camera = new SceneObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(2f, 0f, -10f);
        camera.AddComponent<Camera>();
        var follower = camera.AddComponent<Follower>();
        var near = TemplateHost.Spawn(host, "Prefabs/Supports/Tanks/tank_type1", new Vector3(-3f, 0f, 0f), "left");
        TemplateHost.Spawn(host, "Prefabs/Supports/Tanks/tank_type1", new Vector3(-12f, 0f, 0f), "left");
        var binoculars = new SceneObject(host, "Binoculars").AddComponent<BinocularsScript>();
        host.Step();

        binoculars.FocusRight(); // no enemy on the field: nothing changes
        Assert.Null(follower.FollowTarget);
        Assert.Equal(new Vector3(0f, 1f, -10f), follower.FollowOffset);

        binoculars.FocusLeft();
        Assert.Same(near, follower.FollowTarget);
        Assert.Equal(new Vector3(4.6f, 1f, -10f), follower.FollowOffset);
        host.RunFor(0.9);
        Assert.Same(near, follower.FollowTarget);
        host.RunFor(0.2);
        Assert.Null(follower.FollowTarget);
        Assert.Equal(new Vector3(0f, 1f, -10f), follower.FollowOffset);

        var enemy = TemplateHost.Spawn(host, "Prefabs/Supports/Tanks/tank_type2", new Vector3(20f, 0f, 0f), "right");
        binoculars.FocusRight();
        Assert.Same(enemy, follower.FollowTarget);
        Assert.Equal(-4.6f, follower.FollowOffset.X);
        Assert.Equal("right", binoculars.Searched);
    }
}
