/*
 * Drives a CameraDirector over hand-written rigs and a recording zoom callback, so each test can
 * read back what the director did to size, position, offset and button. Setup wires the parts and
 * takes the home size once, before a test changes the rig, which makes 4.5 the size that later
 * zooms return to. The callback only notes its from and to pair, so a zoom asked for through it
 * never runs or ends; Play alone steps a zoom enumerator to its end.
 */
using System.Collections;
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Cameras;

/// <summary>The battle camera's director on its own, over a stand-in camera: no host, no scene.</summary>
public sealed class CameraDirectorTests
{
    private sealed class Follow : ICameraFollow
    {
        public bool Enabled { get; set; } = true;

        public SceneObject? FollowTarget { get; set; }

        public Vector3 FollowOffset { get; set; }

        public void FollowCam(SceneObject go) => FollowTarget = go;
    }

    private sealed class Rig : ICameraRig
    {
        public float? Size { get; set; } = 4.5f;

        public Vector3? Position { get; set; } = new Vector3(12f, 1.3f, -10f);

        public Follow Follow { get; } = new();

        public ICameraFollow? Follower => Follow;

        /// <summary>
        /// Null until the director calls ShowStopButton, so a call with false can be told from no
        /// call.
        /// </summary>
        public bool? StopButton;

        public void ShowStopButton(bool shown) => StopButton = shown;
    }

    private sealed class Setup
    {
        public Rig Rig { get; } = new();

        /// <summary>
        /// Read through a lambda at call time, so a value set by an object initializer, which runs
        /// after the constructor, still reaches the director.
        /// </summary>
        public int CameraOff;

        public List<(float From, float To)> Zooms { get; } = [];

        public CameraDirector Director { get; }

        public Setup()
        {
            Director = new CameraDirector(Rig, () => CameraOff, (from, to) => Zooms.Add((from, to)));
            Director.TakeHomeSize();
        }
    }

    /// <summary>Runs a zoom at 60 frames a second; returns the frames it took and every size it set.</summary>
    private static (int Frames, List<float> Sizes) Play(Setup s, IEnumerator zoom)
    {
        var sizes = new List<float>();
        var frames = 0;
        while (true)
        {
            var more = zoom.MoveNext();
            // The size is read after the last MoveNext too, so a final size set just before the
            // enumerator ends is seen, and the list holds one entry more than the frame count.
            sizes.Add(s.Rig.Size!.Value);
            if (!more)
                return (frames, sizes);
            frames++;
        }
    }

    [Fact]
    public void A_zoom_takes_a_second_of_game_time_whatever_the_frame_length()
    {
        foreach (var frame in new[] { 1f / 60f, 1f / 20f })
        {
            var s = new Setup();
            var (frames, sizes) = Play(s, s.Director.Zoom(4.5f, 6.5f, 1f, 100, () => frame));
            // At 1/20 only 20 or 21 frames fit this range, at 1/60 only 59 to 63, so a zoom that
            // lasted a fixed number of frames could not pass both rounds.
            Assert.InRange(frames * frame, 0.98f, 1.06f);
            Assert.Equal(6.5f, sizes[^1], 4);
            Assert.True(sizes.Zip(sizes.Skip(1)).All(p => p.Second >= p.First), "the size went back and forth");
            Assert.False(s.Director.IsZooming);
        }
    }

    [Fact]
    public void A_launch_shifts_the_offset_and_zooms_once_however_often_it_is_asked()
    {
        var s = new Setup();
        s.Director.Resize(5.1f, 8.5f);
        // The recorded zoom never ends, so this second call starts no other but still replaces the
        // offset: 2, neither 8.5 nor the sum 10.5.
        s.Director.Resize(5.3f, 2f);

        Assert.Equal([(4.5f, 5.1f)], s.Zooms);
        Assert.True(s.Director.IsZooming);
        Assert.Equal(2f, s.Rig.Follow.FollowOffset.X);

        // A reset while the zoom runs only clears the offset and brings the camera to rest.
        s.Rig.Size = 5f;
        s.Director.Reset();
        Assert.Single(s.Zooms);
        Assert.Equal(Vector3.Zero, s.Rig.Follow.FollowOffset);
        // X keeps the rig's 12, while z goes from -10 to 0.
        Assert.Equal(new Vector3(12f, CameraDirector.RestY, 0f), s.Rig.Position);
    }

    [Fact]
    public void Stopping_a_follow_clears_the_target_hides_the_button_and_zooms_home()
    {
        var s = new Setup();
        s.Director.ShowStopButton();
        Assert.True(s.Rig.StopButton);
        s.Rig.Size = 5.1f;
        s.Rig.Follow.FollowOffset = new Vector3(8.5f, 0f, 0f);

        s.Director.StopFollowing();

        Assert.False(s.Rig.StopButton);
        Assert.Equal([(5.1f, 4.5f)], s.Zooms);
        Assert.Equal(Vector3.Zero, s.Rig.Follow.FollowOffset);
        Assert.Equal(CameraDirector.RestY, s.Rig.Position!.Value.Y);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_players_switch_stops_every_camera_move(int cameraOff, bool launchesStillZoom)
    {
        var s = new Setup { CameraOff = cameraOff };
        s.Rig.Size = 5.1f;

        s.Director.ShowStopButton();
        s.Director.StopFollowing();
        s.Director.Resize(6f, 3f);

        // Only "1" counts as off for launches and the button; stopping a follow waits for a clean 0.
        Assert.Equal(launchesStillZoom, s.Rig.StopButton == true);
        // With 2, StopFollowing leaves button and size alone, so the only pair is Resize's 5.1 to
        // 6; a zoom home would have put 5.1 to 4.5 before it. With 1 the list stays empty.
        Assert.Equal(launchesStillZoom ? [(5.1f, 6f)] : Array.Empty<(float, float)>(), s.Zooms);
        Assert.Equal(new Vector3(12f, 1.3f, -10f), s.Rig.Position);
    }

    [Fact]
    public void Following_switches_on_and_off_and_a_camera_without_a_follower_is_left_alone()
    {
        var s = new Setup();
        s.Director.SetFollowing(false);
        Assert.False(s.Rig.Follow.Enabled);
        s.Director.SetFollowing(true);
        Assert.True(s.Rig.Follow.Enabled);

        // The calls below are the check themselves: a null size, position or follower must not
        // throw, and a zoom started without a camera would hit this callback.
        var bare = new CameraDirector(new BareRig(), () => 0, (_, _) => throw new InvalidOperationException("no camera, no zoom"));
        bare.SetFollowing(false);
        bare.Resize(6f, 3f);
        bare.Reset();
        bare.StopFollowing();
    }

    private sealed class BareRig : ICameraRig
    {
        public float? Size { get => null; set { } }

        public Vector3? Position { get => null; set { } }

        public ICameraFollow? Follower => null;

        public void ShowStopButton(bool shown)
        {
        }
    }
}
