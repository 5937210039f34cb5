using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// The other parts of a multi-part flip-book: while the animator on the same object plays a state, shows that
/// state's frame on each linked renderer and puts each attached part at that frame's placement (a soldier's arm
/// frames follow the body, the gun and the flag patch ride along). Runs after the animator each frame.
/// </summary>
public sealed class LinkedPartAnimation : Component
{
    private readonly Dictionary<string, StatePose> poses = new(StringComparer.Ordinal);
    private string? shownState;
    private int shownFrame = -1;

    public Animator? Animator { get; set; }

    /// <summary>Frames of another renderer for a state, one per frame of the state's clip.</summary>
    public void AddFrames(string state, SpriteRenderer renderer, Sprite?[] frames) => Pose(state).Frames.Add((renderer, frames));

    /// <summary>Local placements (x, y, angle in degrees) of a part for a state, one per frame.</summary>
    public void AddPlacements(string state, SceneObject part, Vector3[] placements) =>
        Pose(state).Placements.Add((part, placements));

    private StatePose Pose(string state)
    {
        if (!poses.TryGetValue(state, out var pose))
        {
            pose = new StatePose();
            poses[state] = pose;
        }
        return pose;
    }

    protected override void OnAfterFrame() => Apply();

    /// <summary>Shows the frame the animator is on now.</summary>
    public void Apply()
    {
        var animator = Animator;
        var state = animator?.CurrentState;
        if (animator?.Controller == null || state == null || !poses.TryGetValue(state, out var pose))
            return;
        var clip = animator.Controller.ClipOf(state);
        var frame = clip == null ? 0 : Math.Max(0, clip.FrameAt(animator.StateTime));
        if (frame == shownFrame && string.Equals(state, shownState, StringComparison.Ordinal))
            return;
        shownState = state;
        shownFrame = frame;
        foreach (var (renderer, frames) in pose.Frames)
        {
            if (frames.Length > 0 && renderer.IsAlive() && frames[Math.Min(frame, frames.Length - 1)] is { } sprite)
                renderer.Sprite = sprite;
        }
        foreach (var (part, placements) in pose.Placements)
        {
            if (placements.Length == 0 || !part.IsAlive())
                continue;
            var p = placements[Math.Min(frame, placements.Length - 1)];
            part.Transform.LocalPosition = new Vector3(p.X, p.Y, part.Transform.LocalPosition.Z);
            part.Transform.LocalEulerAngles = new Vector3(0f, 0f, p.Z);
        }
    }

    private sealed class StatePose
    {
        public List<(SpriteRenderer Renderer, Sprite?[] Frames)> Frames { get; } = [];

        public List<(SceneObject Part, Vector3[] Placements)> Placements { get; } = [];
    }
}
