using Tervalor.Engine.Diagnostics;

namespace Tervalor.Engine.UI;

/// <summary>
/// Actions run when something happens on a widget (a click, a changed value). Listeners are added and removed at
/// run time, also from inside a listener: a call runs the listeners present when it began. A listener that throws
/// is logged and the others still run. Calling allocates nothing.
/// </summary>
public sealed class UiEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    /// <summary>The listeners in the order they run (for tools that check where a scene's widgets lead).</summary>
    public IReadOnlyList<Delegate> Listeners => Array.AsReadOnly(listeners);

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/> (delegates compare by target and method).</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(listeners, listener);
        if (i < 0)
            return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(EngineLog? log = null)
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception ex) when (log != null)
            {
                log.Exception(ex, "UI event listener");
            }
        }
    }
}

/// <summary>As <see cref="UiEvent"/>, with the new value passed to each listener.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    /// <summary>The listeners in the order they run.</summary>
    public IReadOnlyList<Delegate> Listeners => Array.AsReadOnly(listeners);

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(listeners, listener);
        if (i < 0)
            return;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value, EngineLog? log = null)
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception ex) when (log != null)
            {
                log.Exception(ex, "UI event listener");
            }
        }
    }
}
