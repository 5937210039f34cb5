namespace Tervalor.Engine;

/// <summary>
/// The host's clock, read by everything in a frame so all objects agree. Game time is real time times
/// <see cref="TimeScale"/>; one real frame counts for at most <see cref="MaxFrameRealDelta"/> so a stall never
/// turns into a burst of physics steps.
/// </summary>
public sealed class Time
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The longest real frame the clock accepts.</summary>
    public const float MaxFrameRealDelta = 0.25f;

    /// <summary>
    /// Physics steps one game frame may take. A slow frame would otherwise ask for more steps, making the next one
    /// slower still; past this, game time slips behind real time instead (timers and physics alike). At a higher
    /// <see cref="Speed"/> each game frame of a real frame has this many, so a fast game slips exactly as a normal one.
    /// </summary>
    public const int MaxStepsPerFrame = 5;

    /// <summary>The highest <see cref="Speed"/>.</summary>
    public const int MaxSpeed = 8;

    private float timeScale = 1f;
    private float frameDelta;
    private int speed = 1;

    /// <summary>Game seconds of this frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : frameDelta;

    /// <summary>Game seconds of this frame, even inside a physics step.</summary>
    public float FrameDeltaTime => frameDelta;

    /// <summary>Real seconds of this frame (after the cap).</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>0 pauses everything on game time; negative and non-finite values are refused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
    }

    /// <summary>
    /// Game frames run per real frame (1: normal play). Each is a whole frame of the game at the same time scale,
    /// so a faster game behaves exactly as a normal one, only sooner; real time, input and drawing come once per real
    /// frame. Lowering it during a game frame ends the real frame after that game frame.
    /// </summary>
    public int Speed
    {
        get => speed;
        set => speed = value is >= 1 and <= MaxSpeed
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Speed runs from 1 to {MaxSpeed}.");
    }

    /// <summary>Which game frame of the real frame this is: 0 for the first (the one that takes the input).</summary>
    public int SubFrame { get; private set; }

    /// <summary>Game seconds since the host started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the host started (the sum of capped frame times).</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps taken since the host started.</summary>
    public long PhysicsStepCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal double Accumulator { get; private set; }

    /// <summary>Begins game frame <paramref name="subFrame"/> of a real frame of <paramref name="realDelta"/> seconds.
    /// Every game frame takes the real frame's game time (each with its own step cap); only the first moves real
    /// time.</summary>
    internal void BeginFrame(float realDelta, int subFrame = 0)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
            realDelta = 0f;
        realDelta = Math.Min(realDelta, MaxFrameRealDelta);
        FrameCount++;
        SubFrame = subFrame;
        UnscaledDeltaTime = subFrame == 0 ? realDelta : 0f;
        frameDelta = realDelta * timeScale;
        var room = (MaxStepsPerFrame * (double)FixedStep) - Accumulator + 1e-6;
        if (frameDelta > room)
            frameDelta = (float)Math.Max(0.0, room);
        RealTime += UnscaledDeltaTime;
        GameTime += frameDelta;
        Accumulator += frameDelta;
    }

    /// <summary>Takes one step's worth from the accumulator when it holds one.</summary>
    internal bool TryTakeStep()
    {
        // A hair of tolerance so 0.02 s of game time made of float frames is still one step.
        if (Accumulator + 1e-7 < FixedStep)
            return false;
        Accumulator -= FixedStep;
        if (Accumulator < 0)
            Accumulator = 0;
        PhysicsStepCount++;
        return true;
    }
}

/// <summary>
/// Stopwatch ticks of one frame's parts: the physics steps (with their <c>OnPhysicsStep</c>), building the draw
/// list, the backend's drawing, and the whole frame; the rest of <see cref="Total"/> is the scene's update.
/// </summary>
public struct FrameProfile
{
    public long Total;
    public long Physics;
    public long DrawList;
    public long Render;
    public int PhysicsSteps;

    /// <summary>Managed bytes allocated on the frame's thread during the physics steps (their callbacks included).</summary>
    public long PhysicsAllocated;

    /// <summary>Of all the frame's bytes, those allocated inside the physics library (see
    /// <see cref="Physics.IPhysicsWorld.LibraryAllocated"/>).</summary>
    public long LibraryAllocated;

    /// <summary>Of all the frame's bytes, those allocated building new things (see <see cref="Host.BuildAllocated"/>).</summary>
    public long BuildAllocated;

    /// <summary>Of all the frame's bytes, those allocated by <c>OnStart</c> callbacks (apart from what they built).</summary>
    public long StartAllocated;

    /// <summary>All managed bytes allocated on the frame's thread during the frame.</summary>
    public long Allocated;

    public readonly long Update => Total - Physics - DrawList - Render;
}
