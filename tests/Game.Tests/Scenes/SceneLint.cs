/*
 * Walks the objects of a host, reads the listeners and lookups of each live component by
 * reflection, and returns one sentence per fault; an empty list means the scene passed. Check
 * drives the walk: Listeners and Lookups collect, Problem judges a listener by its target, and
 * Receives and HasMethod decide whether a message would find its method. The class keeps no state
 * and invokes no listener. It sees only what is bound at the moment of the call, so the scene has
 * to be loaded and started first.
 */
using System.Reflection;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Scenes;

/// <summary>
/// Checks a built scene as it stands: every listener of every widget event is a method of a live component of the
/// scene, a message whose receiver is there and has a method of that name that takes the argument, or a change to a
/// registered scene; and every lookup a component keeps (<see cref="SceneLookup"/>) finds its object, unless it says
/// why it may not. Nothing here names the scene's objects: it reads them from the scene.
/// </summary>
internal static class SceneLint
{
    /// <summary>
    /// DeclaredOnly goes with the climb through the base types in Lookups: reflection does not
    /// return a base class's private fields from the derived type, and without the flag inherited
    /// public fields would be read twice.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static List<string> Check(Host host)
    {
        var problems = new List<string>();
        foreach (var obj in AllObjects(host))
        {
            foreach (var component in obj.Components)
            {
                if (!component.IsAlive())
                    continue;
                var where = $"{component.GetType().Name} on \"{PathOf(obj)}\"";
                foreach (var (eventName, listener) in Listeners(component))
                {
                    if (Problem(host, listener) is { } problem)
                        problems.Add($"{where}, {eventName}: {problem}");
                }
                foreach (var lookup in Lookups(component))
                {
                    // An optional lookup is not even tried, so its absence is never reported.
                    if (!lookup.IsOptional && lookup.Find(host) == null)
                        problems.Add($"{where} looks for {lookup}, which the scene lacks.");
                }
            }
        }
        // Objects with the same path and the same fault give the same sentence, which is reported
        // once.
        return [.. problems.Distinct()];
    }

    /// <summary>Every object of the host, inactive ones included, parents before children.</summary>
    public static List<SceneObject> AllObjects(Host host)
    {
        var roots = new List<SceneObject>();
        host.GetRoots(roots);
        var all = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            all.Add(o);
            foreach (var c in o.Children)
                Walk(c);
        }
        foreach (var r in roots)
            Walk(r);
        return all;
    }

    public static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    /// <summary>
    /// Reads public instance properties, inherited ones included. Indexers are skipped because
    /// GetValue would need arguments for them, and an event that is null counts as having no
    /// listeners.
    /// </summary>
    private static IEnumerable<(string Event, Delegate Listener)> Listeners(Component component)
    {
        foreach (var property in component.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetIndexParameters().Length > 0 || !IsWidgetEvent(property.PropertyType))
                continue;
            if (property.GetValue(component) is not { } uiEvent)
                continue;
            // The type argument of a UiEvent<T> is not known here, so the list is fetched by
            // property name. Both event types must therefore keep a property called Listeners of
            // this type.
            var listeners = (IReadOnlyList<Delegate>)uiEvent.GetType().GetProperty(nameof(UiEvent.Listeners))!.GetValue(uiEvent)!;
            foreach (var listener in listeners)
                yield return (property.Name, listener);
        }
    }

    /// <summary>
    /// Compares exact types: a class derived from UiEvent would not be recognised, and its
    /// listeners would go unchecked.
    /// </summary>
    private static bool IsWidgetEvent(Type type) =>
        type == typeof(UiEvent) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(UiEvent<>));

    /// <summary>
    /// Returns null for a sound listener, otherwise the sentence to report. The case is chosen by
    /// the delegate's Target, the object its method is bound to.
    /// </summary>
    private static string? Problem(Host host, Delegate listener)
    {
        switch (listener.Target)
        {
            case Component c:
                // A component that is alive but belongs to another host is a fault as well, which
                // catches listeners carried over from an earlier scene host.
                return c.IsAlive() && c.SceneObject.IsAlive() && ReferenceEquals(c.SceneObject.Host, host)
                    ? null
                    : $"{c.GetType().Name}.{listener.Method.Name} of a component that is no longer in the scene.";
            case SceneMessage m:
            {
                var receiver = m.Resolve();
                if (receiver == null)
                    return $"sends {m}, which is not in the scene.";
                return Receives(receiver, m) ? null : $"sends {m}, but no component there has a method \"{m.Method}\"{(m.HasArgument ? $" taking {m.Argument!.GetType().Name}" : "")}.";
            }
            case SceneChange change:
                return host.Scenes.IsRegistered(change.Scene) ? null : $"would {change}, which is not a registered scene.";
            // A static method has no target, and a lambda that captures local variables has a
            // closure object as its target. Both end here, because what they do cannot be read
            // from outside, so even a working one is reported.
            default:
                return $"runs {listener.Method.DeclaringType?.Name}.{listener.Method.Name}, which the lint cannot follow; bind a component's method or a {nameof(SceneMessage)}.";
        }
    }

    /// <summary>Whether a component of <paramref name="receiver"/> has a method the message would call.</summary>
    public static bool Receives(SceneObject receiver, SceneMessage message) =>
        receiver.Components.Any(c => c.IsAlive() && HasMethod(c.GetType(), message.Method, message.HasArgument ? message.Argument!.GetType() : null));

    /// <summary>
    /// A null argument means the message carries none and asks for a method without parameters.
    /// Otherwise the method must take exactly one parameter of a fitting type: for Take(int), 3
    /// fits and "three" does not. Numbers are not widened, so an int does not match a float
    /// parameter.
    /// </summary>
    public static bool HasMethod(Type type, string name, Type? argument)
    {
        // Climbs type by type so that private methods of base classes are found too, and stops
        // before Component, whose own methods do not count as receivers.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var parameters = m.GetParameters();
                if (argument == null ? parameters.Length == 0 : parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(argument))
                    return true;
            }
        }
        return false;
    }

    private static IEnumerable<SceneLookup> Lookups(Component component)
    {
        for (var t = component.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Members))
            {
                // A static field is read without an instance, so a shared lookup comes up again
                // for each component of the type.
                var value = field.GetValue(field.IsStatic ? null : component);
                // A field holds either one lookup or a collection of them, such as an array; null
                // and values of other types match neither branch.
                if (value is SceneLookup one)
                {
                    yield return one;
                }
                else if (value is IEnumerable<SceneLookup> many)
                {
                    foreach (var lookup in many)
                        yield return lookup;
                }
            }
        }
    }
}
