/*
 * Runs the battle scene's main camera frame by frame and checks where dragging and following leave
 * it. Open builds the scene with the player's camera setting, applies the game's time scale and
 * runs two frames; Cam, Follower and Drag then fetch the camera and the two components on its
 * object. Both components move the same transform, so the tests watch how they give way to each
 * other: a drag on the field clears the follower's target, while a press on a button leaves it
 * alone. The remaining tests cover the reset, the switch and the binoculars.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.Cameras;

/// <summary>
/// The battle camera in the real "MainScene" at the game's speed: dragging with the pointer, following units, the
/// reset and the player's switch that turns following off.
/// </summary>
public sealed class BattleCameraTests
{
    private static BattleScene Open(int cameraOff = 0)
    {
        // The setting is handed over with the constructor, so it is stored before the frames below
        // run; with 1 the follower ends up disabled.
        var battle = new BattleScene(s => s.SetInt(PersistentKeys.CameraOff, cameraOff));
        battle.Host.Time.TimeScale = GameSettings.TimeScale;
        battle.Host.RunFrames(2);
        return battle;
    }

    private static Engine.Rendering.Camera Cam(BattleScene b) => b.Host.Rendering.MainCamera!;

    private static CameraFollow Follower(BattleScene b) => Cam(b).SceneObject.GetComponent<CameraFollow>()!;

    private static DragCamScript Drag(BattleScene b) => Cam(b).SceneObject.GetComponent<DragCamScript>()!;

    /// <summary>
    /// Drag tests press here and need the point to be free of buttons, since a press on a button
    /// starts no drag.
    /// </summary>
    private static Vector2 Middle(BattleScene b) => new(b.Host.Screen.Width / 2f, b.Host.Screen.Height * 0.6f);

    [Fact]
    public void TheMainCameraCarriesTheRealFollowerAndTheFieldsRange()
    {
        using var b = Open();
        Assert.Same(CameraFollow.instance, Follower(b));
        // A lookup by interface must reach the same component as a lookup by class, or callers of
        // the two would steer different followers.
        Assert.Same(Follower(b), Cam(b).SceneObject.GetComponent<ICameraFollow>());
        // The battle's drag keeps between the x of the two end segments, not the menus' margins.
        var ends = (b.Host.FindWithTag("firstmap")!.Transform.Position.X, b.Host.FindWithTag("lastmap")!.Transform.Position.X);
        Assert.Equal(ends, Drag(b).Limits);
        // Guards against an empty or reversed range, which the comparison above would accept.
        Assert.True(ends.Item2 - ends.Item1 > 10f);
    }

    [Fact]
    public void TheGrabbedPointStaysUnderThePointerAndDraggingEndsFollowingAndItsButton()
    {
        using var b = Open();
        var cam = Cam(b);
        var (left, right) = Drag(b).Limits;
        // Starting midway between the limits leaves room for the 200-pixel drag, so clamping
        // cannot disturb the exact distances below.
        cam.Transform.Position = new Vector3((left + right) / 2f, cam.Transform.Position.Y, cam.Transform.Position.Z);
        var watched = new SceneObject(b.Host, "watched");
        watched.Transform.Position = new Vector3(cam.Transform.Position.X + 3f, 0f, 0f);
        Follower(b).target = watched;
        var from = Middle(b);
        var to = from + new Vector2(-200f, 40f);

        // Shown by hand, because setting the target directly skips FollowCam, which is what shows
        // the button.
        b.Ui("CloseCamButton").SetActive(true);

        b.Host.Input.Press(from);
        b.Host.RunFrames(2);
        Assert.Null(Follower(b).target);
        Assert.False(b.Ui("CloseCamButton").ActiveSelf);
        // Taken only after the press has ended following, since the camera may have moved towards
        // the watched object before that.
        var pressedAt = cam.Transform.Position.X;
        var grabbed = cam.ScreenToWorld(from).X;
        b.Host.Input.MoveTo(to);
        b.Host.RunFrames(2);

        Assert.Equal(grabbed, cam.ScreenToWorld(to).X, 3);
        // The pointer goes 200 pixels left, so the camera goes right by the same distance in world
        // units.
        Assert.Equal(200f * cam.UnitsPerPixel, cam.Transform.Position.X - pressedAt, 3);
        b.Host.Input.Release();
        b.Host.RunFrames(2);
        var x = cam.Transform.Position.X;
        // With the pointer released, moving it back must no longer shift the view.
        b.Host.Input.MoveTo(from);
        b.Host.RunFrames(2);
        Assert.Equal(x, cam.Transform.Position.X);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void LongDragsStopInsideTheFieldsEnds(int direction)
    {
        using var b = Open();
        var cam = Cam(b);
        var (left, right) = Drag(b).Limits;
        var y = cam.Transform.Position.Y;
        var width = b.Host.Screen.Width;
        // Each pass pulls across 80% of the screen's width, and twelve of them are meant to reach
        // the end and keep pushing against it.
        for (var i = 0; i < 12; i++)
        {
            // Pulling the field to the right brings its left end into view, and the other way round.
            var start = new Vector2(direction > 0 ? width * 0.1f : width * 0.9f, b.Host.Screen.Height * 0.6f);
            b.Host.Input.Drag(start, start + new Vector2(direction * width * 0.8f, 0f), steps: 8);
            b.Host.RunFrames(11);
            var x = cam.Transform.Position.X;
            Assert.InRange(x, left, right);
            // Stricter than the range check above: the camera may not even rest exactly on an end.
            Assert.True(x > left && x < right, $"camera x {x} left {left}..{right}");
        }

        var end = direction > 0 ? left : right;
        // It has come close to the end: within one frame's step of the drag.
        Assert.True(MathF.Abs(cam.Transform.Position.X - end) < width * 0.1f * cam.UnitsPerPixel + 0.01f,
            $"camera x {cam.Transform.Position.X}, end {end}");
        Assert.Equal(y, cam.Transform.Position.Y);
    }

    [Fact]
    public void ADragThatStartsOnAButtonLeavesTheViewAlone()
    {
        using var b = Open();
        var cam = Cam(b);
        var button = b.Ui("CloseCamButton");
        button.SetActive(true);
        var at = b.Host.UI.ScreenCenterOf(button);
        var x = cam.Transform.Position.X;
        var watched = new SceneObject(b.Host, "watched");
        // Placed at the camera's own position, so following it causes no movement and any change
        // of x would come from the drag.
        watched.Transform.Position = cam.Transform.Position;
        Follower(b).target = watched;

        b.Host.Input.Press(at);
        b.Host.RunFrames(2);
        // The pointer leaves the button far behind, yet no drag begins: what counts is where the
        // press started.
        b.Host.Input.MoveTo(at + new Vector2(-300f, 200f));
        b.Host.RunFrames(3);
        b.Host.Input.MoveTo(at + new Vector2(-500f, 250f));
        b.Host.RunFrames(3);

        Assert.Equal(x, cam.Transform.Position.X);
        Assert.False(Drag(b).IsDragging);
        Assert.Same(watched, Follower(b).target);
        b.Host.Input.Release();
        b.Host.RunFrames(2);
    }

    [Fact]
    public void FollowingClosesAnEighthOfTheGapPerPhysicsStepAndStopsWithItsButtonWhenTheUnitDies()
    {
        using var b = Open();
        var cam = Cam(b);
        var follower = Follower(b);
        // Switched off so that the direct effect of FollowCam shows alone: the button appears, but
        // the camera has not moved yet.
        follower.Enabled = false;
        var start = cam.Transform.Position;
        var unit = new SceneObject(b.Host, "soldier_type1(Clone)");
        unit.Transform.Position = new Vector3(start.X + 10f, -2f, 0f);
        follower.FollowCam(unit);
        Assert.Equal(start, cam.Transform.Position);
        Assert.True(b.Ui("CloseCamButton").ActiveSelf);

        follower.Enabled = true;
        var dt = b.Host.FrameDelta;
        // Dividing by the time scale makes each frame last 0.02 s of game time, one physics step.
        b.Host.FrameDelta = 0.02f / GameSettings.TimeScale;
        b.Host.Step();
        // The gap is 10, and an eighth of it is 1.25. The next step takes an eighth of the
        // remaining 8.75, which is 1.09375.
        Assert.Equal(start.X + 1.25f, cam.Transform.Position.X, 4);
        b.Host.Step();
        Assert.Equal(start.X + 1.25f + 1.09375f, cam.Transform.Position.X, 4);
        Assert.Equal(start.Y, cam.Transform.Position.Y);
        b.Host.FrameDelta = dt;

        Assert.True(b.Host.RunUntil(() => MathF.Abs(cam.Transform.Position.X - unit.Transform.Position.X) < 0.01f, 3));
        b.Host.Destroy(unit);
        b.Host.Step();
        // Read one step after the unit is destroyed; from here on the camera must hold still, drop
        // its target and hide the button.
        var x = cam.Transform.Position.X;
        b.Host.RunFor(1);
        Assert.Null(follower.target);
        Assert.Equal(x, cam.Transform.Position.X);
        Assert.False(b.Ui("CloseCamButton").ActiveSelf);
    }

    /// <summary>
    /// A lift of 0 stands for units that leave the camera untouched when following starts.
    /// </summary>
    [Theory]
    [InlineData("aircraft_type5(Clone)", 2f)]
    [InlineData("aircraft_type4(Clone)", 2f)]
    [InlineData("ballistics_type5(Clone)", 1.3f)]
    [InlineData("ballistics_type2(Clone)", 0f)]
    [InlineData("soldier_type1(Clone)", 0f)]
    public void BigStrikesLiftTheCameraWhenFollowingStarts(string name, float lift)
    {
        using var b = Open();
        var cam = Cam(b);
        var start = cam.Transform.Position;
        var unit = new SceneObject(b.Host, name);
        unit.Transform.Position = new Vector3(start.X, 0f, 0f);

        Follower(b).FollowCam(unit);

        // A lift also sets z to 0, while without one the whole starting position is kept. The unit
        // shares the camera's x, so no sideways change is expected.
        var expected = lift == 0f ? start : new Vector3(start.X, start.Y + lift, 0f);
        Assert.Equal(expected, cam.Transform.Position);
        Assert.Same(unit, Follower(b).target);
    }

    [Fact]
    public void StoppingResetsTheCameraAndHidesTheFollowButton()
    {
        using var b = Open();
        var cam = Cam(b);
        var follower = Follower(b);
        // This type lifts the camera by 1.3 when following starts, so the height check below
        // proves a real reset.
        var unit = new SceneObject(b.Host, "ballistics_type5(Clone)");
        unit.Transform.Position = cam.Transform.Position + new Vector3(6f, 0f, 0f);
        follower.FollowCam(unit);
        follower.offset = new Vector3(2f, 0f, 0f);
        b.Host.RunFor(0.5);

        follower.StopFollowCam();

        Assert.Null(follower.target);
        Assert.Equal(Vector3.Zero, follower.offset);
        // Height and depth return to fixed values. No particular x is required, only that it stays
        // still afterwards.
        Assert.Equal(-0.76f, cam.Transform.Position.Y, 4);
        Assert.Equal(0f, cam.Transform.Position.Z);
        Assert.False(b.Ui("CloseCamButton").ActiveSelf);
        var x = cam.Transform.Position.X;
        b.Host.RunFor(0.5);
        Assert.Equal(x, cam.Transform.Position.X);
    }

    [Fact]
    public void WithFollowingSwitchedOffTheCameraStaysPut()
    {
        using var b = Open(cameraOff: 1);
        var cam = Cam(b);
        var follower = Follower(b);
        Assert.False(follower.Enabled);
        var unit = new SceneObject(b.Host, "soldier_type1(Clone)");
        unit.Transform.Position = cam.Transform.Position + new Vector3(6f, 0f, 0f);
        var x = cam.Transform.Position.X;

        // With the follower disabled, the call must neither move the camera nor show the button,
        // although the unit is 6 units away.
        follower.FollowCam(unit);
        b.Host.RunFor(1);

        Assert.Equal(x, cam.Transform.Position.X);
        Assert.False(b.Ui("CloseCamButton").ActiveSelf);
    }

    [Fact]
    public void BinocularsSwingTheRealCameraToAnEnemyAndLetItGo()
    {
        using var b = Open();
        var cam = Cam(b);
        var x = cam.Transform.Position.X;
        // The tag marks the object as belonging to the right side, which FocusRight is to find.
        var enemy = new SceneObject(b.Host, "enemy") { Tag = Sides.Right };
        enemy.Transform.Position = new Vector3(x + 12f, -2f, 0f);
        var binoculars = new SceneObject(b.Host, "Binoculars").AddComponent<BinocularsScript>();
        // Gives the new component one frame in the scene before it is used.
        b.Host.Step();

        binoculars.FocusRight();
        // The enemy is still the target after 0.9 s and released by 1.2 s, so the look ends
        // between the two. By the first check the camera must have covered over half of the 12
        // units.
        b.Host.RunFor(0.9);
        Assert.Same(enemy, Follower(b).target);
        Assert.True(cam.Transform.Position.X > x + 6f, $"camera x {cam.Transform.Position.X}");
        b.Host.RunFor(0.3);
        Assert.Null(Follower(b).target);
        Assert.Equal(0f, Follower(b).offset.X);
        var after = cam.Transform.Position.X;
        b.Host.RunFor(0.5);
        Assert.Equal(after, cam.Transform.Position.X);
    }
}
