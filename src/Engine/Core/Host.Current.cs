namespace Tervalor.Engine;

public partial class Host
{
    // Per thread: each host runs on one thread, and hosts on other threads (tests side by side, a simulator
    // per core) must never see this one.
    [ThreadStatic]
    private static Host? current;

    private object?[] extensions = [];
    private static int extensionTypes;

    /// <summary>
    /// The host whose code runs on this thread: the one running a frame, a component callback or a message
    /// here, or else the last one made current with <see cref="MakeCurrent"/>. Null when none. Layers above the
    /// engine find their per-host state through it when a static name is all they have.
    /// </summary>
    public static Host? Current => current;

    /// <summary>Makes this host <see cref="Current"/> on the calling thread until another is made current or it is
    /// disposed (the set-up of a run: registering the game, building scenes outside a frame).</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
    }

    /// <summary>Makes this host <see cref="Current"/> until the scope ends, then puts the previous one back; for
    /// code that works on one host while another is current.</summary>
    public CurrentScope Enter()
    {
        var previous = current;
        current = this;
        return new CurrentScope(previous);
    }

    /// <summary>Puts the previously current host back when disposed.</summary>
    public readonly struct CurrentScope(Host? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }

    /// <summary>
    /// This host's object of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use: state
    /// the layers above the engine keep per host (a game session, caches of built art). It lives as long as the
    /// host, so a new host starts with none.
    /// </summary>
    public T GetOrAdd<T>(Func<Host, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        var slot = ExtensionSlot<T>.Index;
        if (slot >= extensions.Length)
            Array.Resize(ref extensions, slot + 4);
        return (T)(extensions[slot] ??= create(this));
    }

    /// <summary>This host's object of type <typeparamref name="T"/>, or null before <see cref="GetOrAdd{T}"/>.</summary>
    public T? Find<T>() where T : class
    {
        var slot = ExtensionSlot<T>.Index;
        return slot < extensions.Length ? (T?)extensions[slot] : null;
    }

    private static class ExtensionSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref extensionTypes) - 1;
    }

    private void ForgetCurrent()
    {
        if (ReferenceEquals(current, this))
            current = null;
    }
}
