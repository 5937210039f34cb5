/*
 * Turns reflection over component types into delegates and flags that can be reused on later
 * calls. A static cache holds one info per type, and its constructor works out the flags. A lookup
 * by name tries a small slot array keyed by string instance (messages with an argument only), then
 * a concurrent dictionary keyed by the name's text, and only then searches the type for a method.
 * A method found is bound to a delegate through a generic helper, with a compiled expression as
 * fallback. Results, misses included, are kept, and the delegates take the component as a
 * parameter, so one serves every instance of its type.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tervalor.Engine.Physics;

namespace Tervalor.Engine;

/// <summary>
/// What the engine knows about one component type: which moments it overrides (so the loop only calls those)
/// and its methods by name, compiled once into delegates for messages and timed calls.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private const BindingFlags DeclaredInstance =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Type type;
    /// <summary>
    /// A null value means the name was looked up and no such method exists, so a miss costs
    /// reflection only the first time.
    /// </summary>
    private readonly ConcurrentDictionary<string, Action<Component>?> noArg = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ObjectArgHandler?> objectArg = new(StringComparer.Ordinal);

    // Hot-path caches keyed by the caller's string instance (names are usually literals or nameof).
    private readonly NameSlots objectSlots = new();
    /// <summary>
    /// Slots are keyed by name alone, not by argument type, so sending one name with an int and
    /// then a float makes the two handlers replace each other here; both stay in TypedCache.
    /// </summary>
    private readonly NameSlots typedSlots = new();

    public readonly bool HasCreate;
    public readonly bool HasEnabled;
    public readonly bool HasStart;
    public readonly bool HasFrame;
    public readonly bool HasAfterFrame;
    public readonly bool HasPhysicsStep;
    public readonly bool HasTrigger;
    public readonly bool HasCollision;
    public readonly bool HasDisabled;
    public readonly bool HasDestroyed;

    private ComponentTypeInfo(Type type)
    {
        this.type = type;
        HasCreate = Overrides(type, "OnCreate");
        HasEnabled = Overrides(type, "OnEnabled");
        HasStart = Overrides(type, "OnStart");
        HasFrame = Overrides(type, "OnFrame");
        HasAfterFrame = Overrides(type, "OnAfterFrame");
        HasPhysicsStep = Overrides(type, "OnPhysicsStep");
        HasTrigger = Overrides(type, "OnTrigger", typeof(Collider));
        HasCollision = Overrides(type, "OnCollision", typeof(Contact));
        HasDisabled = Overrides(type, "OnDisabled");
        HasDestroyed = Overrides(type, "OnDestroyed");
    }

    /// <summary>
    /// Threads racing on a new type may each build an info, but GetOrAdd hands them all the one
    /// that was stored. The constructor only reads the type, so a discarded copy has no effect.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    public string TypeName => type.Name;

    /// <summary>
    /// The lookup includes inherited methods: if B derives from A and only A overrides OnFrame, the
    /// method found for B is declared by A, so the flag is true for B as well. The parameter types
    /// must match exactly, so an overload with another signature does not count.
    /// </summary>
    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, parameters, null);
        return method != null && method.DeclaringType != typeof(Component);
    }

    /// <summary>The parameterless method of that name (any visibility, also inherited), or null.</summary>
    public Action<Component>? GetNoArg(string name) =>
        noArg.TryGetValue(name, out var found)
            ? found
            : noArg.GetOrAdd(name, static (n, self) => self.CompileNoArg(self.FindMethod(n, 0)), this);

    /// <summary>The handler for a message with a boxed argument, or null when the type has no such method.</summary>
    public ObjectArgHandler? GetObjectArg(string name)
    {
        // A hit may carry null, which is the remembered answer that the type has no such method.
        if (objectSlots.TryGet(name, out var cached))
            return (ObjectArgHandler?)cached;
        var handler = LookUpObjectArg(name);
        objectSlots.Put(name, handler);
        return handler;
    }

    private ObjectArgHandler? LookUpObjectArg(string name) =>
        objectArg.TryGetValue(name, out var found) ? found : objectArg.GetOrAdd(name, static (n, self) =>
        {
            // A method with one parameter wins over a parameterless one of the same name; with
            // only the latter, the message is still delivered and its argument dropped.
            var one = self.FindMethod(n, 1);
            if (one != null)
                return new ObjectArgHandler(one.GetParameters()[0].ParameterType, self.CompileObjectArg(one), null);
            var none = self.CompileNoArg(self.FindMethod(n, 0));
            return none == null ? null : new ObjectArgHandler(null, null, none);
        }, this);

    /// <summary>The handler for a message with a typed argument (no boxing), or null.</summary>
    public Action<Component, TArg>? GetTypedArg<TArg>(string name)
    {
        if (typedSlots.TryGet(name, out var cached) && cached is TypedHandler<TArg> hit)
            return hit.Action;
        var handler = TypedCache<TArg>.Get(this, name);
        typedSlots.Put(name, handler);
        return handler.Action;
    }

    /// <summary>
    /// Walks from the most derived type upwards, one level at a time, because reflection on a
    /// derived type leaves out the private methods of its bases. It stops before Component, so the
    /// engine's own methods, such as CancelCalls, cannot be reached by name. Overloads are told
    /// apart by parameter count alone: of two with the same count on one level, whichever
    /// reflection lists first is taken.
    /// </summary>
    private MethodInfo? FindMethod(string name, int parameterCount)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(DeclaredInstance))
            {
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == parameterCount)
                    return m;
            }
        }
        return null;
    }

    // Delegates bound straight to the method: compiling expression trees would pull the expression compiler
    // into the first battle of every process, and a simulated battle is over in a fraction of a second.
    private Action<Component>? CompileNoArg(MethodInfo? method)
    {
        if (method == null)
            return null;
        if (Bind(nameof(NoArgFor), method) is Action<Component> bound)
            return bound;
        // Reached for methods Bind refuses, such as one returning a value; the void lambda
        // discards the result.
        var c = Expression.Parameter(typeof(Component), "c");
        var call = Expression.Call(Expression.Convert(c, type), method);
        return Expression.Lambda<Action<Component>>(call, c).Compile();
    }

    private Action<Component, object?> CompileObjectArg(MethodInfo method)
    {
        var parameterType = method.GetParameters()[0].ParameterType;
        // Value-type parameters go to the expression below, which unboxes. Neither path converts
        // numbers, so a boxed int must already have been made a float for a float parameter;
        // ObjectArgHandler.Invoke does that before calling.
        if (!parameterType.IsValueType && Bind(nameof(ObjectArgFor), method, parameterType) is Action<Component, object?> bound)
            return bound;
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        var call = Expression.Call(Expression.Convert(c, type), method, Expression.Convert(a, parameterType));
        return Expression.Lambda<Action<Component, object?>>(call, c, a).Compile();
    }

    /// <summary>A void method bound through one of the helpers below, or null where it cannot be (a method that
    /// returns something, a by-reference parameter): those fall back to a compiled expression.</summary>
    private object? Bind(string helper, MethodInfo method, params Type[] more)
    {
        if (method.ReturnType != typeof(void) || type.IsValueType)
            return null;
        try
        {
            // The helper is found by name and closed over the component type followed by the extra
            // types, so a helper's type parameters must keep that order.
            var generic = typeof(ComponentTypeInfo).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!;
            return generic.MakeGenericMethod([type, .. more]).Invoke(null, [method]);
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException)
        {
            // CreateDelegate failed inside the helper; Invoke wraps that exception, so it is
            // recognised by its inner one.
            return null;
        }
        catch (ArgumentException)
        {
            // Raised directly, without a wrapper, when the helper cannot be closed over these
            // types.
            return null;
        }
    }

    private static Action<Component> NoArgFor<T>(MethodInfo method) where T : class
    {
        // The delegate is open: its first argument is the receiver, so nothing ties it to one
        // component. The cast below throws if it is given a component that is not a T.
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }

    private static Action<Component, object?> ObjectArgFor<T, TParam>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T, TParam>>();
        return (c, a) => call((T)(object)c, (TParam)a!);
    }

    private static Action<Component, TArg> TypedFor<T, TArg>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T, TArg>>();
        return (c, a) => call((T)(object)c, a);
    }

    private static class TypedCache<TArg>
    {
        /// <summary>
        /// Static, so one table per TArg is shared by the infos of all component types; that is why
        /// the key needs the type as well as the name.
        /// </summary>
        private static readonly ConcurrentDictionary<(Type, string), TypedHandler<TArg>> Handlers = new();

        public static TypedHandler<TArg> Get(ComponentTypeInfo info, string name) =>
            Handlers.TryGetValue((info.type, name), out var handler)
                ? handler
                : Handlers.GetOrAdd((info.type, name), static (key, i) => new TypedHandler<TArg>(Compile(i, key.Item2)), info);

        /// <summary>
        /// Tries, in order, a one-parameter method taking exactly TArg, one whose parameter TArg
        /// converts to, and a parameterless one.
        /// </summary>
        private static Action<Component, TArg>? Compile(ComponentTypeInfo info, string name)
        {
            var c = Expression.Parameter(typeof(Component), "c");
            var a = Expression.Parameter(typeof(TArg), "a");
            var one = info.FindMethod(name, 1);
            if (one != null && one.GetParameters()[0].ParameterType == typeof(TArg) &&
                info.Bind(nameof(TypedFor), one, typeof(TArg)) is Action<Component, TArg> bound)
            {
                return bound;
            }
            if (one != null)
            {
                var parameterType = one.GetParameters()[0].ParameterType;
                Expression argument = a;
                if (parameterType != typeof(TArg))
                {
                    try
                    {
                        // Allows numeric conversions: an int 3 sent to a float parameter arrives
                        // as 3f, and a float 2.7 sent to an int parameter is cut to 2.
                        argument = Expression.Convert(a, parameterType);
                    }
                    catch (InvalidOperationException)
                    {
                        // No conversion exists between the two types, so the message has no
                        // handler; a parameterless overload is not tried.
                        return null;
                    }
                }
                var call = Expression.Call(Expression.Convert(c, info.type), one, argument);
                return Expression.Lambda<Action<Component, TArg>>(call, c, a).Compile();
            }
            var none = info.FindMethod(name, 0);
            if (none == null)
                return null;
            if (info.Bind(nameof(NoArgFor), none) is Action<Component> noArg)
                return (component, _) => noArg(component);
            var callNone = Expression.Call(Expression.Convert(c, info.type), none);
            return Expression.Lambda<Action<Component, TArg>>(callNone, c, a).Compile();
        }
    }
}

/// <summary>
/// Wraps the delegate so that a missing method is still a non-null object in the slot, and so that
/// its type tells which TArg it was made for.
/// </summary>
internal sealed class TypedHandler<TArg>(Action<Component, TArg>? action)
{
    public readonly Action<Component, TArg>? Action = action;
}

/// <summary>
/// A tiny cache from a name's string instance to a value, safe to read from several threads: each slot holds an
/// immutable entry, replaced whole.
/// </summary>
internal sealed class NameSlots
{
    /// <summary>
    /// Name and value travel in one object that does not change, so a reader sees a matching pair
    /// even while another thread replaces the slot.
    /// </summary>
    private sealed class Entry(string name, object? value)
    {
        public readonly string Name = name;
        public readonly object? Value = value;
    }

    /// <summary>
    /// The length must stay a power of two and agree with the mask 15 used in TryGet and Put.
    /// </summary>
    private readonly Entry?[] slots = new Entry?[16];

    public bool TryGet(string name, out object? value)
    {
        // The hash belongs to the string object, not its text: hash 35 gives slot 3. An equal name
        // held in another string instance misses here and is found in the caller's dictionary.
        var e = slots[RuntimeHelpers.GetHashCode(name) & 15];
        if (e != null && ReferenceEquals(e.Name, name))
        {
            value = e.Value;
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>
    /// Overwrites whatever the slot held: hashes 3 and 19 share slot 3, and the later one stays.
    /// Callers therefore need a full lookup behind this cache.
    /// </summary>
    public void Put(string name, object? value) => slots[RuntimeHelpers.GetHashCode(name) & 15] = new Entry(name, value);
}

/// <summary>A message receiver taking one boxed argument, or none.</summary>
internal sealed class ObjectArgHandler(Type? parameterType, Action<Component, object?>? withArg, Action<Component>? noArg)
{
    public void Invoke(Component component, object? argument)
    {
        // LookUpObjectArg supplies exactly one of the two delegates, so without withArg, noArg is
        // set.
        if (withArg == null)
        {
            noArg!(component);
            return;
        }
        var p = parameterType!;
        // A boxed int 3 for a float parameter is not a float instance, so it is converted to 3f.
        // Conversion can throw, as 300 does for a byte. An enum is not a primitive type, so an int
        // sent to one is refused.
        if (argument != null && !p.IsInstanceOfType(argument))
        {
            // Whole numbers sent to a method taking a float, and the like.
            argument = argument is IConvertible && (p.IsPrimitive || p == typeof(decimal))
                ? Convert.ChangeType(argument, p, System.Globalization.CultureInfo.InvariantCulture)
                : throw new ArgumentException($"Argument of type {argument.GetType().Name} does not fit {p.Name}.");
        }
        else if (argument == null && p.IsValueType)
        {
            // A value type cannot hold null, so the parameter gets its default, such as 0 for an
            // int; a reference parameter receives the null itself.
            argument = Activator.CreateInstance(p);
        }
        withArg(component, argument);
    }
}
