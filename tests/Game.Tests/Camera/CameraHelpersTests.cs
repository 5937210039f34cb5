/*
 * Runs the drag, glide and jump-button components on a GameRun host that starts with little more
 * than a main camera at z -10. Each test adds its component to the camera's object, lets the host
 * run, then feeds it input, targets or units and reads the camera or the buttons. The caller of
 * Bare owns the run and has to dispose it.
 */
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Cameras;

/// <summary>The camera helpers of the other scenes on a bare host: the menu drag, the timed glide and the jump
/// buttons.</summary>
public sealed class CameraHelpersTests
{
    private static (GameRun Run, Engine.Rendering.Camera Camera) Bare()
    {
        var run = new GameRun();
        var obj = new SceneObject(run.Host, "Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Engine.Rendering.Camera>();
        run.Host.Step();
        return (run, camera);
    }

    /// <summary>
    /// The camera goes against the finger by twice its way: -0.5 gives 1, while -3 would give 6 and
    /// is held at 2.5.
    /// </summary>
    [Theory]
    [InlineData(-3f, 2.5f)]
    [InlineData(3f, -2.5f)]
    [InlineData(-0.5f, 1f)]
    public void MenuDragMovesTwiceAsFarAsTheFingerWithinItsLimits(float fingerWorld, float expectedX)
    {
        var (run, camera) = Bare();
        using (run)
        {
            camera.SceneObject.AddComponent<DragCamMenu>();
            run.Host.Step();
            var from = new Vector2(run.Host.Screen.Width / 2f, run.Host.Screen.Height / 2f);
            run.Host.Input.Press(from);
            run.Host.RunFrames(2);
            // World units divided by UnitsPerPixel give pixels. The way is split in two with
            // frames between, so a drag that added up its distance from the press each time would
            // show: for -0.5 it would reach 0.5 + 1 = 1.5 instead of 1.
            run.Host.Input.MoveTo(from + new Vector2(fingerWorld / 2f / camera.UnitsPerPixel, 0f));
            run.Host.RunFrames(2);
            run.Host.Input.MoveTo(from + new Vector2(fingerWorld / camera.UnitsPerPixel, 0f));
            run.Host.RunFrames(2);
            run.Host.Input.Release();
            run.Host.RunFrames(2);
            Assert.Equal(expectedX, camera.Transform.Position.X, 3);
        }
    }

    [Fact]
    public void TheGlideReachesItsTargetInItsTimeAndWarnsAboutBadCalls()
    {
        var (run, camera) = Bare();
        using (run)
        {
            var glide = camera.SceneObject.AddComponent<CameraFocusCenter>();
            var country = new SceneObject(run.Host, "country");
            country.Transform.Position = new Vector3(4f, 2f, 5f);
            run.Host.Step();
            // Reads the log afresh at each call; the word filter keeps unrelated warnings of the
            // host out of the exact comparison.
            List<string> Warnings() =>
                [.. run.Host.Log.Lines.Where(l => l.Level == Engine.Diagnostics.LogLevel.Warning && l.Message.Contains("focus", StringComparison.OrdinalIgnoreCase)).Select(l => l.Message)];

            // Three calls, two warnings: null starts no glide, the first country call starts one
            // silently, and the second is turned away because that glide is running.
            glide.FocusOnTarget(null);
            glide.FocusOnTarget(country);
            glide.FocusOnTarget(country);
            Assert.True(run.Host.RunUntil(() => !glide.IsFocusing, 2));

            // Only x and y come from the target; the camera keeps its own z of -10 rather than
            // taking the country's 5.
            Assert.Equal(new Vector3(4f, 2f, -10f), camera.Transform.Position);
            Assert.Equal(["New focus target is null!", "Already focusing on a target!"], Warnings());

            var gone = new SceneObject(run.Host, "gone");
            glide.FocusOnTarget(gone);
            // The target disappears after the glide has begun, so the glide itself has to notice,
            // warn and end within the three frames.
            run.Host.Destroy(gone);
            run.Host.RunFrames(3);
            Assert.False(glide.IsFocusing);
            Assert.Equal("Focus target is null!", Warnings()[^1]);
        }
    }

    [Fact]
    public void JumpButtonsShowForUnitsBeyondTheViewAndFollowTheNearest()
    {
        var (run, camera) = Bare();
        using (run)
        {
            var follower = camera.SceneObject.AddComponent<CameraFollow>();
            var focus = camera.SceneObject.AddComponent<CameraFocus>();
            focus.buttonRight = new SceneObject(run.Host, "right button");
            focus.buttonLeft = new SceneObject(run.Host, "left button");
            // MoveRight has to pick 9: the unit at 3 counts as in view, and the one at 14 would be
            // chosen if the furthest or the last created won. No unit stands to the left, so that
            // button stays hidden.
            foreach (var x in new[] { 3f, 9f, 14f })
            {
                var unit = new SceneObject(run.Host, "unit " + x) { Tag = "left" };
                unit.Transform.Position = new Vector3(x, -2f, 0f);
            }
            run.Host.RunFor(3.5);

            Assert.True(focus.buttonRight.ActiveSelf);
            Assert.False(focus.buttonLeft.ActiveSelf);
            focus.MoveRight();
            Assert.Equal("unit 9", follower.target?.Name);
            // Read with no step after the press, so MoveRight hides the button itself, although
            // unit 14 still lies further right.
            Assert.False(focus.buttonRight.ActiveSelf);
        }
    }
}
