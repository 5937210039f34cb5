using System.Numerics;

namespace Tervalor.Engine.Animation;

/// <summary>A method called by name on the animated object when the clip passes <see cref="Time"/> (seconds).</summary>
public readonly record struct AnimationEvent(float Time, string Method);

/// <summary>A local position at a time of the clip (seconds); positions between keys are interpolated linearly.</summary>
public readonly record struct PositionKey(float Time, Vector3 Position);

/// <summary>
/// A flip-book: sprites shown one after the other at <see cref="FrameRate"/>, once or in a loop, with optional
/// events by method name and an optional local-position path (a flight across the screen). Read-only data,
/// shared by every animator that plays it.
/// </summary>
public sealed class AnimationClip
{
    private readonly Sprite?[] frames;
    private readonly AnimationEvent[] events;
    private readonly PositionKey[] path;

    /// <param name="frames">Pictures in order; a null frame keeps the picture before it.</param>
    /// <param name="length">Length in seconds; default: frames / frame rate (at least the last key or event).</param>
    public AnimationClip(string name, IEnumerable<Sprite?> frames, float frameRate = 12f, bool loop = true,
        IEnumerable<AnimationEvent>? events = null, IEnumerable<PositionKey>? path = null, float? length = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(frames);
        if (!(frameRate > 0f) || !float.IsFinite(frameRate))
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "Frame rate must be positive.");
        Name = name;
        this.frames = [.. frames];
        FrameRate = frameRate;
        Loop = loop;
        this.events = [.. (events ?? []).OrderBy(e => e.Time)];
        this.path = [.. (path ?? []).OrderBy(k => k.Time)];
        var natural = this.frames.Length / frameRate;
        if (this.path.Length > 0)
            natural = MathF.Max(natural, this.path[^1].Time);
        if (this.events.Length > 0)
            natural = MathF.Max(natural, this.events[^1].Time);
        Length = length ?? natural;
        if (!(Length >= 0f) || !float.IsFinite(Length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "Length must be finite and not negative.");
    }

    /// <summary>A clip of sprites loaded by resource path (missing ones are none, with the loader's warning).</summary>
    public static AnimationClip FromPaths(ResourceRegistry resources, string name, IEnumerable<string> spritePaths,
        float frameRate = 12f, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return new AnimationClip(name, spritePaths.Select(resources.LoadSprite), frameRate, loop);
    }

    public string Name { get; }

    public IReadOnlyList<Sprite?> Frames => frames;

    public float FrameRate { get; }

    public bool Loop { get; }

    /// <summary>Seconds of one run through the clip.</summary>
    public float Length { get; }

    public IReadOnlyList<AnimationEvent> Events => events;

    public IReadOnlyList<PositionKey> Path => path;

    internal bool HasPath => path.Length > 0;

    /// <summary>The frame shown at a time into the clip (time already wrapped or clamped); -1 without frames.</summary>
    public int FrameAt(float time)
    {
        if (frames.Length == 0)
            return -1;
        var i = (int)MathF.Floor(time * FrameRate + 1e-4f);
        return Math.Clamp(i, 0, frames.Length - 1);
    }

    /// <summary>The sprite shown at a time (the last non-null frame up to it), or null.</summary>
    internal Sprite? SpriteAt(float time)
    {
        for (var i = FrameAt(time); i >= 0; i--)
        {
            if (frames[i] != null)
                return frames[i];
        }
        return null;
    }

    internal Vector3 PositionAt(float time)
    {
        if (time <= path[0].Time)
            return path[0].Position;
        for (var i = 1; i < path.Length; i++)
        {
            if (time <= path[i].Time)
            {
                var a = path[i - 1];
                var b = path[i];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Position : Vector3.Lerp(a.Position, b.Position, (time - a.Time) / span);
            }
        }
        return path[^1].Position;
    }

    internal ReadOnlySpan<AnimationEvent> EventSpan => events;
}
