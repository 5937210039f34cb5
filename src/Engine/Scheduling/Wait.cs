namespace Tervalor.Engine;

/// <summary>
/// What a routine can yield. <c>yield return null</c> also waits one frame; yielding another
/// <see cref="System.Collections.IEnumerator"/> runs it as a sub-routine; yielding a <see cref="Routine"/> or a
/// <see cref="Task"/> waits until it ends.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Resume at the next frame's routine pass.</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Wait this many game seconds (stands still while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Wait this many real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    /// <summary>Check <paramref name="condition"/> once per frame from the next frame on; resume when true.</summary>
    public static Wait Until(Func<bool> condition) =>
        new UntilWait(condition ?? throw new ArgumentNullException(nameof(condition)), expected: true);

    /// <summary>Resume once <paramref name="condition"/> turns false.</summary>
    public static Wait While(Func<bool> condition) =>
        new UntilWait(condition ?? throw new ArgumentNullException(nameof(condition)), expected: false);
}

internal sealed class NextFrameWait : Wait;

internal sealed class EndOfFrameWait : Wait;

/// <summary>Reusable: a routine may keep one and yield it again.</summary>
internal sealed class SecondsWait(float seconds, bool real) : Wait
{
    public float Duration { get; } = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    public bool Real { get; } = real;
}

internal sealed class UntilWait(Func<bool> condition, bool expected) : Wait
{
    public bool IsDone() => condition() == expected;
}
