namespace Tervalor.Engine;

/// <summary>
/// The host's synchronization context: work posted from any thread (an awaited web request finishing) runs on
/// the main thread at the continuation point of the next frame. Installed as the current context while a frame
/// runs, so an <c>await</c> started in a component resumes there.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Host host;
    private readonly object gate = new();
    private Queue<(SendOrPostCallback Callback, object? State)> incoming = new();
    private Queue<(SendOrPostCallback Callback, object? State)> running = new();

    internal MainThreadContext(Host host) => this.host = host;

    /// <summary>Work waiting for the next pump.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
                return incoming.Count;
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate)
            incoming.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (host.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure != null)
            throw new InvalidOperationException("Work sent to the main thread failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this pump; anything posted meanwhile waits for the next frame.</summary>
    internal void Pump()
    {
        lock (gate)
        {
            if (incoming.Count == 0)
                return;
            (incoming, running) = (running, incoming);
        }
        while (running.Count > 0)
        {
            var (callback, state) = running.Dequeue();
            try
            {
                callback(state);
            }
            catch (Exception ex)
            {
                host.Log.Exception(ex, "main-thread continuation");
            }
        }
    }
}
