/*
 * Checks the camera requests made by launches, selection and the camera buttons. Open loads the
 * battle with the main camera's follower replaced by a RecordingFollower and returns both, so a
 * test can act through the battle and then read the recorder. The recorder moves no camera;
 * zooming is still done by the manager and is read from it or from the camera's size. Each test
 * has to dispose the battle that it receives.
 */
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Battle;

/// <summary>
/// What launches and selection ask of the camera's follower, seen through a follower that records the asks
/// (the battle camera's own follower is built elsewhere and only has to implement the same interface).
/// </summary>
public sealed class CameraFollowTests
{
    private sealed class RecordingFollower : Component, ICameraFollow
    {
        /// <summary>
        /// Keeps every request in order, so one remains visible even if the target is changed or
        /// cleared afterwards.
        /// </summary>
        public List<SceneObject> Followed { get; } = [];

        public SceneObject? FollowTarget { get; set; }

        public Vector3 FollowOffset { get; set; }

        public void FollowCam(SceneObject go)
        {
            Followed.Add(go);
            FollowTarget = go;
        }
    }

    /// <summary>
    /// Opening is held back so that the handler is in place before the scene loads; subscribed
    /// later, it would miss the load and the real follower would stay.
    /// </summary>
    private static (BattleScene Battle, RecordingFollower Follower) Open(string loadout, int cameraOff = 0)
    {
        var battle = new BattleScene(s =>
        {
            s.SetString(PersistentKeys.Slots[0], loadout);
            s.SetInt(PersistentKeys.CameraOff, cameraOff);
        }, open: false);
        battle.Host.Scenes.Loaded += _ =>
        {
            // The recorder stands in for the camera's real follower.
            var camera = battle.Host.Rendering.MainCamera?.SceneObject;
            // The component is looked up twice because Destroy is called on one component and
            // takes the one to remove as its argument; a scene without a camera or follower is
            // passed over.
            camera?.GetComponent<CameraFollow>()?.Destroy(camera.GetComponent<CameraFollow>());
            camera?.AddComponent<RecordingFollower>();
        };
        battle.Open();
        // The real follower took the stored switch before it was gone; the recorder takes it now.
        battle.Manager.UpdateSettings();
        return (battle, battle.Host.Rendering.MainCamera!.SceneObject.GetComponent<RecordingFollower>()!);
    }

    /// <summary>
    /// Following and zooming are separate requests: type 2 is followed without a zoom, type 4 gets
    /// both, and type 5 gets neither here. With the camera switched off, type 2 still makes its
    /// request, although the follower is disabled.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true, false)]
    [InlineData(2, 1, true, false)]
    [InlineData(4, 0, true, true)]
    [InlineData(5, 1, false, false)]
    public void MissileLaunchersAskTheCameraToFollow(int type, int cameraOff, bool follows, bool zooms)
    {
        var (battle, follower) = Open("Ballistics_Type" + type, cameraOff);
        using (battle)
        {
            Assert.Equal(cameraOff == 0, follower.Enabled);
            battle.Press(1);
            battle.Spawner.CreateBallistics(type);

            // The slot press and the direct call together must leave exactly one launcher; Single
            // fails on none as well as on two.
            var launcher = Assert.Single(battle.Units("left", "ballistics_type" + type + "(Clone)"));
            Assert.Equal(follows, follower.Followed.Contains(launcher));
            Assert.Equal(zooms, battle.Manager.IsZooming);
            if (zooms)
                Assert.Equal(2f, follower.FollowOffset.X);
        }
    }

    [Fact]
    public void AHeavyBomberZoomsOutEvenWhenThereIsNoPowerForIt()
    {
        var (battle, follower) = Open("Aircraft_Type5");
        using (battle)
        {
            // Emptied before the press, so the bomber cannot be paid for and the zoom is the only
            // effect left to see.
            battle.Power.leftCount = 0f;
            battle.Press(1);
            battle.Spawner.CreateAirCraft(5);

            Assert.Empty(battle.Units("left", "aircraft_type5(Clone)"));
            Assert.True(battle.Manager.IsZooming);
            // The sideways offset is already in place while the zoom is running, whereas the
            // camera's size reaches 5.1 only when it ends.
            Assert.Equal(8.5f, follower.FollowOffset.X);
            Assert.True(battle.Host.RunUntil(() => !battle.Manager.IsZooming, 1.5));
            Assert.Equal(5.1f, battle.Host.Rendering.MainCamera!.OrthographicSize, 3);
        }
    }

    [Fact]
    public void SelectingAUnitShowsItsMarkFollowsItAndPassesOrders()
    {
        var (battle, follower) = Open("Soldier_Type1");
        using (battle)
        {
            // The press also leaves the pointer resting on the slot button, which the first,
            // refused selection below depends on.
            battle.Press(1);
            var soldier = Assert.Single(battle.Units("left", "soldier_type1(Clone)"));
            var mark = soldier.FindChild(GameManager.SelectionChildName)!;
            // Over the slot bar a tap selects nothing; then the pointer moves up to the open sky.
            Assert.True(battle.Host.UI.Events.IsPointerOverUI());
            battle.Manager.SelectObject(soldier);
            Assert.Null(battle.Manager.SelectedObject);
            battle.Host.Input.MoveTo(new Vector2(battle.Host.Screen.Width * 0.5f, battle.Host.Screen.Height * 0.3f));
            // The frames let the UI notice the pointer's new place; the check that follows makes
            // sure it is clear of every control before selecting again.
            battle.Host.RunFrames(2);
            Assert.False(battle.Host.UI.Events.IsPointerOverUI());

            battle.Manager.SelectObject(soldier);
            Assert.True(mark.ActiveSelf);
            Assert.Same(soldier, battle.Manager.SelectedObject);
            Assert.Same(soldier, follower.FollowTarget);

            battle.Manager.ClearSelection();
            Assert.False(mark.ActiveSelf);
            Assert.Null(battle.Manager.SelectedObject);
        }
    }

    [Fact]
    public void TheFollowButtonShowsWhileFollowingAndStopsIt()
    {
        var (battle, follower) = Open("Soldier_Type1");
        using (battle)
        {
            var button = battle.Manager.CloseCamButton!;
            Assert.False(button.ActiveSelf);
            battle.Manager.ShowCam();
            Assert.True(button.ActiveSelf);
            // Any object will do as the target; it only has to be set, so that the null after the
            // click proves the button cleared it.
            follower.FollowTarget = battle.Manager.SceneObject;

            battle.Click(button);

            Assert.False(button.ActiveSelf);
            Assert.Null(follower.FollowTarget);
        }
    }

    [Fact]
    public void TheCameraSwitchTurnsTheFollowerOffAndOn()
    {
        var (battle, follower) = Open("Soldier_Type1");
        using (battle)
        {
            battle.Click(battle.Manager.CameraOnButton!);
            Assert.False(follower.Enabled);
            // While the camera is switched off, a request to show the follow button must leave it
            // hidden, as there is no following to stop.
            battle.Manager.ShowCam();
            Assert.False(battle.Manager.CloseCamButton!.ActiveSelf);

            battle.Click(battle.Manager.CameraOffButton!);
            Assert.True(follower.Enabled);
        }
    }
}
