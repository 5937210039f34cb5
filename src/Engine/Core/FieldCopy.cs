/*
 * Resets an object to an earlier state in two halves, because a field copy carries over only the
 * reference to a list or map, not its contents. Copy runs a method emitted for the object's
 * runtime type and puts the field values back. KeepCollections picks a CollectionKind for each
 * collection found in the fields and stores its contents in a KeptCollection, whose Restore
 * refills that same instance. Host captures collections when a recycled template's copy is built,
 * then uses both halves when it revives the copy. Reflection results are cached per type in
 * concurrent dictionaries shared by all hosts.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Tervalor.Engine;

/// <summary>
/// Copies every instance field of one object onto another of the same type (private, read-only and inherited ones
/// included), compiled once per type so that a copy costs no allocation; and keeps the contents of the collections
/// an object holds, to put back later into the same collection instances.
/// </summary>
internal static class FieldCopy
{
    /// <summary>
    /// DeclaredOnly goes with the walk up the base types: reflection on a derived type leaves out
    /// private base fields, and reading each level by itself finds them without listing inherited
    /// fields twice.
    /// </summary>
    private const BindingFlags DeclaredInstance =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, Action<object, object>> Copiers = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();
    /// <summary>
    /// A null value is cached too, and marks a type whose contents are not kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, CollectionKind?> Kinds = new();

    /// <summary>Copies the fields of <paramref name="source"/> onto <paramref name="target"/> (same type).</summary>
    public static void Copy(object source, object target)
    {
        var type = target.GetType();
        // The types must match exactly, since the emitted code casts both objects to this type and
        // covers its fields only.
        if (source.GetType() != type)
            throw new ArgumentException("Fields are copied between objects of one type only.", nameof(source));
        // Threads racing on a new type may each run Build; the results are equivalent and one is
        // stored.
        Copiers.GetOrAdd(type, Build)(source, target);
    }

    private static Action<object, object> Build(Type type)
    {
        var method = new DynamicMethod("CopyFields_" + type.Name, null, [typeof(object), typeof(object)],
            typeof(FieldCopy).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(DeclaredInstance))
            {
                // A marked field keeps whatever the target holds at the time of the copy.
                if (f.IsDefined(typeof(KeptOnReuseAttribute)))
                    continue;
                // Stfld expects the target below the value on the stack, so argument 1 (target) is
                // loaded before argument 0 (source) is turned into its field's value.
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }

    /// <summary>The collections (lists, sets, maps, queues, stacks, arrays) <paramref name="owner"/>'s fields hold now,
    /// each with a copy of what it holds.</summary>
    public static void KeepCollections(object owner, List<KeptCollection> into)
    {
        foreach (var f in ReferenceFields.GetOrAdd(owner.GetType(), FieldsOfReferenceType))
        {
            if (f.GetValue(owner) is not { } value)
                continue;
            // The value's own type decides, not the field's, so a List in a field declared as an
            // interface is still recognised.
            var kind = Kinds.GetOrAdd(value.GetType(), KindOf);
            if (kind != null && !kind.IsReadOnly(value))
                into.Add(new KeptCollection(value, kind, kind.Save(value)));
        }
    }

    private static FieldInfo[] FieldsOfReferenceType(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(DeclaredInstance))
            {
                // Strings and delegates cannot change in place, so the field copy is enough for
                // them. Value types are skipped whole, including any collection inside a struct.
                var plain = f.FieldType.IsValueType || f.FieldType == typeof(string) || typeof(Delegate).IsAssignableFrom(f.FieldType);
                if (!plain && !f.IsDefined(typeof(KeptOnReuseAttribute)))
                    fields.Add(f);
            }
        }
        return [.. fields];
    }

    private static CollectionKind? KindOf(Type type)
    {
        // Arrays are tested first: seen as ICollection<T> they report themselves read-only and
        // would be passed over.
        if (type.IsSZArray)
            return new ArrayKind();
        Type? kind = null;
        // Queue and Stack do not implement ICollection<T>, so they are matched by exact generic
        // type; a class derived from either gets no kind here.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Queue<>))
            kind = typeof(QueueKind<>).MakeGenericType(type.GetGenericArguments());
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Stack<>))
            kind = typeof(StackKind<>).MakeGenericType(type.GetGenericArguments());
        else if (type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)) is { } collection)
            kind = typeof(GenericKind<>).MakeGenericType(collection.GetGenericArguments());
        // A Dictionary<string, int> arrives here as GenericKind<KeyValuePair<string, int>>.
        return kind == null ? null : (CollectionKind)Activator.CreateInstance(kind)!;
    }
}

/// <summary>A collection and what it held when it was kept.</summary>
internal readonly record struct KeptCollection(object Collection, CollectionKind Kind, object Contents)
{
    public void Restore() => Kind.Restore(Collection, Contents);
}

/// <summary>
/// One instance serves every collection of its type, so a kind must hold no state of its own.
/// Restore expects contents made by Save of the same kind.
/// </summary>
internal abstract class CollectionKind
{
    public virtual bool IsReadOnly(object collection) => false;

    public abstract object Save(object collection);

    public abstract void Restore(object collection, object contents);
}

internal sealed class ArrayKind : CollectionKind
{
    public override object Save(object collection) => ((Array)collection).Clone();

    /// <summary>
    /// An array's length is fixed, so the saved clone always fits. Elements are copied shallowly.
    /// </summary>
    public override void Restore(object collection, object contents) =>
        Array.Copy((Array)contents, (Array)collection, ((Array)contents).Length);
}

internal sealed class GenericKind<T> : CollectionKind
{
    public override bool IsReadOnly(object collection) => ((ICollection<T>)collection).IsReadOnly;

    public override object Save(object collection) => ((ICollection<T>)collection).ToArray();

    public override void Restore(object collection, object contents)
    {
        var target = (ICollection<T>)collection;
        // Clearing first drops later additions and keeps Add on a dictionary from throwing on a
        // key that is still there.
        target.Clear();
        foreach (var item in (T[])contents)
            target.Add(item);
    }
}

internal sealed class QueueKind<T> : CollectionKind
{
    /// <summary>
    /// ToArray lists the oldest item first, so enqueuing in array order rebuilds the same queue.
    /// </summary>
    public override object Save(object collection) => ((Queue<T>)collection).ToArray();

    public override void Restore(object collection, object contents)
    {
        var target = (Queue<T>)collection;
        target.Clear();
        foreach (var item in (T[])contents)
            target.Enqueue(item);
    }
}

internal sealed class StackKind<T> : CollectionKind
{
    // ToArray lists the top first; pushed back from the bottom up.
    public override object Save(object collection) => ((Stack<T>)collection).ToArray();

    public override void Restore(object collection, object contents)
    {
        var target = (Stack<T>)collection;
        target.Clear();
        var items = (T[])contents;
        // After pushes of 1, 2, 3 the array is 3, 2, 1; the loop starts at index 2 and pushes 1,
        // 2, 3, leaving 3 on top again.
        for (var i = items.Length - 1; i >= 0; i--)
            target.Push(items[i]);
    }
}
