using Tervalor.Engine.Rendering;

namespace Tervalor.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: shows the current state's frames on a
/// <see cref="SpriteRenderer"/> (its own object's unless <see cref="Target"/> is set), moves along the clip's
/// position path, calls the clip's events by method name, and takes transitions when the game fires triggers
/// ("isRunning", "isSitting", "isStanding") or sets bools.
/// <para>It runs after each frame, on game time (time scale 0 freezes it), so a trigger fired in any
/// <c>OnFrame</c> shows in the same frame's picture. Triggers stay set until a transition uses them.</para>
/// </summary>
public sealed class Animator : Component
{
    private bool[] values = [];
    private AnimationClip? clip;
    private float time;
    private bool entered;
    private bool finished;

    public AnimatorController? Controller { get; set; }

    /// <summary>The renderer that shows the frames; null: the first one on this object.</summary>
    public SpriteRenderer? Target { get; set; }

    /// <summary>Playback speed factor (1 normal, 0 holds the picture).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing now, or null before the first frame or without a controller.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds into the current state's clip (wrapped for looping clips).</summary>
    public float StateTime => time;

    /// <summary>How far through the clip: 0 at the start, 1 at the end of a clip that does not loop.</summary>
    public float NormalizedTime => clip == null || clip.Length <= 0f ? 1f : time / clip.Length;

    /// <summary>The current clip does not loop and has played to its end.</summary>
    public bool IsFinished => finished;

    public bool IsInState(string state) => string.Equals(CurrentState, state, StringComparison.Ordinal);

    /// <summary>Fires a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, true);

    public void ResetTrigger(string name) => Set(name, false);

    public void SetBool(string name, bool value) => Set(name, value);

    public bool GetBool(string name)
    {
        var i = Controller?.ParameterIndex(name) ?? -1;
        return i >= 0 && i < values.Length && values[i];
    }

    /// <summary>Jumps to a state and plays it from the start (the default state when none is named).</summary>
    public void Play(string? state = null)
    {
        var c = Controller;
        if (c == null)
        {
            Log.Warning($"Animator on \"{Name}\" has no controller to play.");
            return;
        }
        state ??= c.DefaultState;
        if (state == null || !c.HasState(state))
        {
            Log.Warning($"Animator on \"{Name}\": no state \"{state}\".");
            return;
        }
        Enter(state);
    }

    protected override void OnStart()
    {
        if (!entered)
            EnterDefault();
    }

    protected override void OnAfterFrame() => Advance(Time.DeltaTime * Speed);

    /// <summary>Moves the animation on by <paramref name="seconds"/>: transitions, then time, events and the picture.</summary>
    internal void Advance(float seconds)
    {
        var c = Controller;
        if (c == null)
            return;
        if (!entered)
            EnterDefault();
        if (clip == null)
            return;
        CheckTransitions(c, onlyFinished: false);
        if (seconds > 0f)
        {
            var before = time;
            var wrapped = false;
            time += seconds;
            if (clip.Length <= 0f)
            {
                time = 0f;
                finished = !clip.Loop;
            }
            else if (clip.Loop)
            {
                if (time >= clip.Length)
                {
                    wrapped = true;
                    time %= clip.Length;
                }
            }
            else if (time >= clip.Length)
            {
                time = clip.Length;
                finished = true;
            }
            var current = clip;
            FireEvents(current, before, time, wrapped, seconds);
            // An event may have switched the state; only carry on with the clip that is still playing.
            if (!ReferenceEquals(current, clip))
                return;
            if (finished)
                CheckTransitions(c, onlyFinished: true);
        }
        Show();
    }

    private void EnterDefault()
    {
        var c = Controller;
        if (c?.DefaultState != null)
            Enter(c.DefaultState);
    }

    private void Enter(string state)
    {
        entered = true;
        CurrentState = state;
        clip = Controller!.ClipOf(state);
        time = 0f;
        finished = false;
        Show();
    }

    private void CheckTransitions(AnimatorController c, bool onlyFinished)
    {
        EnsureValues(c);
        var list = c.Transitions;
        // Any-state transitions first, then the current state's, each in the order they were added.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var t = list[i];
                var isAny = t.From == null;
                if (isAny != (pass == 0))
                    continue;
                if (!isAny && !string.Equals(t.From, CurrentState, StringComparison.Ordinal))
                    continue;
                if (t.WhenFinished ? !finished : onlyFinished)
                    continue;
                if (isAny && !t.CanRestartSelf && string.Equals(t.To, CurrentState, StringComparison.Ordinal))
                    continue;
                if (!Holds(t))
                    continue;
                Consume(t);
                Enter(t.To);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var v = values[t.parameterIndices[i]];
            var ok = conditions[i].Kind == ConditionKind.IsFalse ? !v : v;
            if (!ok)
                return false;
        }
        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Kind == ConditionKind.Trigger)
                values[t.parameterIndices[i]] = false;
        }
    }

    private void FireEvents(AnimationClip c, float from, float to, bool wrapped, float seconds)
    {
        var events = c.EventSpan;
        if (events.Length == 0)
            return;
        if (!wrapped)
        {
            FireRange(events, from, to, fromIncluded: from == 0f);
            return;
        }
        FireRange(events, from, c.Length, fromIncluded: from == 0f);
        // Whole loops inside one long frame fire too, a few at most.
        var wraps = (int)((from + seconds) / c.Length);
        for (var k = 1; k < wraps && k <= 4; k++)
            FireRange(events, 0f, c.Length, fromIncluded: true);
        FireRange(events, 0f, to, fromIncluded: true);
    }

    private void FireRange(ReadOnlySpan<AnimationEvent> events, float from, float to, bool fromIncluded)
    {
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if ((fromIncluded ? e.Time >= from : e.Time > from) && e.Time <= to)
                SceneObject.Send(e.Method, required: false);
        }
    }

    private void Show()
    {
        if (clip == null)
            return;
        if (clip.HasPath)
            Transform.LocalPosition = clip.PositionAt(time);
        if (clip.Frames.Count == 0)
            return;
        var renderer = Target ??= SceneObject.GetComponent<SpriteRenderer>();
        var sprite = clip.SpriteAt(time);
        if (renderer != null && sprite != null)
            renderer.Sprite = sprite;
    }

    private void Set(string name, bool value)
    {
        var c = Controller;
        if (c == null)
            return;
        var i = c.ParameterIndex(name);
        if (i < 0)
        {
            if (c.FirstReport(name))
                Log.Warning($"Animator on \"{Name}\": no parameter \"{name}\".");
            return;
        }
        EnsureValues(c);
        values[i] = value;
    }

    private void EnsureValues(AnimatorController c)
    {
        if (values.Length < c.ParameterCount)
            Array.Resize(ref values, c.ParameterCount);
    }
}
