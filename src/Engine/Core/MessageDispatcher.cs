/*
 * Delivers a named message to the components of one object, of an object and its descendants, or
 * of an object and its ancestors. The public methods enter the host for the whole call, and all of
 * them end in one of the two Deliver overloads, which find a handler through the component's info
 * and run it. Each reports whether a handler was found, and an error is logged only when none was
 * found and the caller required one.
 */
namespace Tervalor.Engine;

/// <summary>Messages by method name to the components of an object; receivers are looked up once per type.</summary>
internal sealed class MessageDispatcher(Host host)
{
    public void Send(SceneObject obj, string method, object? argument, bool required)
    {
        using var entered = host.Enter();
        if (!Deliver(obj, method, argument) && required)
            NoReceiver(obj, method);
    }

    /// <summary>
    /// An int argument binds here rather than to the object overload, because an exact type match
    /// beats boxing; an untyped null binds to the other one.
    /// </summary>
    public void Send<TArg>(SceneObject obj, string method, TArg argument, bool required)
    {
        using var entered = host.Enter();
        if (!Deliver(obj, method, argument) && required)
            NoReceiver(obj, method);
    }

    public void Broadcast(SceneObject obj, string method, object? argument, bool required)
    {
        using var entered = host.Enter();
        if (!BroadcastInto(obj, method, argument) && required)
            NoReceiver(obj, method);
    }

    public void SendUpwards(SceneObject obj, string method, object? argument, bool required)
    {
        using var entered = host.Enter();
        var any = false;
        // The non-short-circuiting |= matters: with ||, delivery would stop at the first ancestor
        // that has a receiver.
        for (var o = obj; o != null; o = o.Parent)
            any |= Deliver(o, method, argument);
        if (!any && required)
            NoReceiver(obj, method);
    }

    private bool BroadcastInto(SceneObject obj, string method, object? argument)
    {
        var any = Deliver(obj, method, argument);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
            any |= BroadcastInto(children[i], method, argument);
        return any;
    }

    private void NoReceiver(SceneObject obj, string method) =>
        host.Log.Error($"Message \"{method}\" to \"{obj.Name}\" has no receiver.");

    private bool Deliver(SceneObject obj, string method, object? argument)
    {
        // A destroyed or inactive object counts as having no receiver.
        if (obj.destroyed || !obj.activeInHierarchy)
            return false;
        var components = obj.ComponentList;
        var count = components.Count;
        var any = false;
        // The starting count keeps components appended by a handler from getting this message; the
        // live count keeps the index in range if the list shrinks.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed)
                continue;
            var handler = c.info.GetObjectArg(method);
            if (handler == null)
                continue;
            // Set before the call, so a handler that throws still counts as a receiver.
            any = true;
            try
            {
                handler.Invoke(c, argument);
            }
            catch (Exception ex)
            {
                host.Log.Exception(ex, $"{c.GetType().Name}.{method} on \"{obj.Name}\"");
            }
        }
        return any;
    }

    private bool Deliver<TArg>(SceneObject obj, string method, TArg argument)
    {
        if (obj.destroyed || !obj.activeInHierarchy)
            return false;
        var components = obj.ComponentList;
        var count = components.Count;
        var any = false;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed)
                continue;
            var handler = c.info.GetTypedArg<TArg>(method);
            if (handler == null)
                continue;
            any = true;
            try
            {
                handler(c, argument);
            }
            catch (Exception ex)
            {
                host.Log.Exception(ex, $"{c.GetType().Name}.{method} on \"{obj.Name}\"");
            }
        }
        return any;
    }
}
