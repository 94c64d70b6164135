/*
 * Lists static fields through reflection and tests them one at a time against a caller's reset.
 * MutableStatics supplies the fields, leaving out open generic types, whose statics cannot be
 * read; Check snapshots one, disturbs it, runs the reset and compares. A collection is disturbed
 * in place by TryAddEntry, while another value is replaced through the field by one that
 * TryMakeOther builds. Snapshot turns a collection into an EntryList, so collections compare by
 * entries and not by reference. The probe keeps no state, but during a Check the process's real
 * static holds the changed value, so nothing else that reads it may run meanwhile.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Hollowmere.Engine;

namespace Hollowmere.Tests.Core;

/// <summary>
/// Finds the statics a scene can change and proves, field by field, that a reset puts each back: the
/// field is given another value (or its collection another entry), the reset runs, and what the field
/// holds must equal what it held before. The field is put back as it was either way.
/// </summary>
static class StaticStateProbe
{
    /// <summary>
    /// NonPublic brings in private statics and the backing fields of auto-properties. DeclaredOnly
    /// leaves a base type's statics to the listing of that base type.
    /// </summary>
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every static of the types that can be changed after its type has started.</summary>
    public static IEnumerable<FieldInfo> MutableStatics(IEnumerable<Type> types) =>
        from type in types
        where !IsCompilerMade(type) && !type.ContainsGenericParameters
        from field in type.GetFields(Statics)
        where !field.IsLiteral && !IsCompilerCache(field) && IsMutable(field)
        select field;

    /// <summary>
    /// The mark may sit in three places: on the field, on the auto-property the field backs (an
    /// attribute there is not carried to the field), or on a type around it.
    /// </summary>
    public static bool IsMarkedProcessWide(FieldInfo field)
    {
        if (field.IsDefined(typeof(ProcessWideAttribute), false)) return true;
        if (PropertyOf(field)?.IsDefined(typeof(ProcessWideAttribute), false) == true) return true;
        // Walks outward through the enclosing types, so a mark on an outer class covers the
        // statics of its nested classes.
        for (var type = field.DeclaringType; type != null; type = type.DeclaringType)
            if (type.IsDefined(typeof(ProcessWideAttribute), false)) return true;
        return false;
    }

    /// <summary>
    /// Gives an auto-property's own name in place of its backing field's, so a message reads
    /// Namespace.Type.Score and not the angle-bracket form.
    /// </summary>
    public static string Describe(FieldInfo field) =>
        $"{field.DeclaringType!.FullName}.{PropertyOf(field)?.Name ?? field.Name}";

    /// <summary>Null when <paramref name="reset"/> puts the field back; else what went wrong.</summary>
    public static string? Check(FieldInfo field, Action reset)
    {
        // For a reference type this is the live object, not a copy; it is also what gets written
        // back if a replaced field is not reset.
        var value = field.GetValue(null);
        // Must come before any change: a collection is altered in place, so its entries have to be
        // copied out first.
        var before = Snapshot(value);
        string? fault;
        // A collection that is itself a struct takes the other branch: GetValue returns a box, and
        // adding to the box would not reach the field. A null field goes there too.
        if (Entries(value) is { } entries && !field.FieldType.IsValueType)
        {
            if (!TryAddEntry(value!, entries)) return "holds a collection the check cannot add to";
            fault = AfterReset(field, before, reset);
            // The field is read again because the reset may have assigned a new collection; the
            // saved entries go into the one it holds now.
            if (fault != null) RestoreEntries(field.GetValue(null), before);
        }
        else
        {
            // A readonly field without a collection can be neither reassigned nor added to, so it
            // passes without the reset being run.
            if (field.IsInitOnly) return null;
            if (!TryMakeOther(field.FieldType, value, out var other)) return $"cannot be given a value other than {Show(value)}";
            field.SetValue(null, other);
            fault = AfterReset(field, before, reset);
            if (fault != null) field.SetValue(null, value);
        }
        return fault;
    }

    /// <summary>
    /// An exception from the reset becomes a fault text instead of leaving the method, so Check
    /// still gets to put the field back.
    /// </summary>
    static string? AfterReset(FieldInfo field, object? before, Action reset)
    {
        try { reset(); }
        catch (Exception e) { return $"the reset threw {e.GetType().Name} ({e.Message}) while it was changed"; }
        // Reads through the field and not the old object, so a reset that assigns a new collection
        // with equal entries passes.
        var after = Snapshot(field.GetValue(null));
        return SameState(before, after) ? null : $"was {Show(before)} and is {Show(after)} after the reset";
    }

    static bool IsCompilerMade(Type type) =>
        type.Name.StartsWith('<') || type.IsDefined(typeof(CompilerGeneratedAttribute), false);

    // Lambdas' cached delegates: created once and never changed.
    static bool IsCompilerCache(FieldInfo field) => field.Name.StartsWith("<>", StringComparison.Ordinal);

    static PropertyInfo? PropertyOf(FieldInfo field)
    {
        const string suffix = ">k__BackingField";
        if (!field.Name.StartsWith('<') || !field.Name.EndsWith(suffix, StringComparison.Ordinal)) return null;
        // Cuts the leading angle bracket and the 16 characters of the suffix:
        // "<Score>k__BackingField" becomes "Score". The result is null when no static property has
        // that name.
        return field.DeclaringType!.GetProperty(field.Name[1..^suffix.Length], Statics);
    }

    // A readonly field is mutable when the type it is declared with lets its entries change: an array,
    // a list, a dictionary. One declared as a read-only view (IReadOnlyList, IReadOnlyDictionary) is not.
    static bool IsMutable(FieldInfo field)
    {
        // A field that can be reassigned counts whatever it holds, null included.
        if (!field.IsInitOnly) return true;
        var declared = field.FieldType;
        if (declared.IsValueType || declared.IsInterface && !IsWritableInterface(declared)) return false;
        // Reading the value runs the type's static initialiser if it has not run yet. A readonly
        // null or an empty array has nothing that could change.
        return field.GetValue(null) switch
        {
            null => false,
            Array array => array.Length > 0,
            var value => Entries(value) != null && !IsReadOnlyCollection(value),
        };
    }

    /// <summary>
    /// Generic interfaces are matched by their open definition: IList&lt;int&gt; is accepted
    /// through IList&lt;&gt;, while IEnumerable&lt;int&gt; matches none and is refused.
    /// </summary>
    static bool IsWritableInterface(Type face) =>
        face == typeof(IList) || face == typeof(IDictionary) ||
        face.IsGenericType && face.GetGenericTypeDefinition() is var g &&
        (g == typeof(ICollection<>) || g == typeof(IList<>) || g == typeof(IDictionary<,>) || g == typeof(ISet<>));

    /// <summary>
    /// The element type is known only at run time, so IsReadOnly is read by reflection from the
    /// first ICollection&lt;T&gt; found; the int in nameof only supplies the name. Queue and Stack
    /// lack that interface and fall through to false.
    /// </summary>
    static bool IsReadOnlyCollection(object value)
    {
        foreach (var face in value.GetType().GetInterfaces())
            if (face.IsGenericType && face.GetGenericTypeDefinition() == typeof(ICollection<>))
                return (bool)face.GetProperty(nameof(ICollection<int>.IsReadOnly))!.GetValue(value)!;
        return value switch
        {
            IList list => list.IsReadOnly,
            IDictionary map => map.IsReadOnly,
            _ => false,
        };
    }

    /// <summary>
    /// Null means "not a collection"; an empty collection gives an empty array. Both interfaces are
    /// tried because HashSet has only the generic one and Stack only the plain one. A bare sequence
    /// is not enumerated.
    /// </summary>
    static object?[]? Entries(object? value) => value switch
    {
        null or string => null,
        IDictionary map => EntriesOf(map),
        IEnumerable items when value is ICollection || ImplementsGeneric(value.GetType(), typeof(ICollection<>)) => items.Cast<object?>().ToArray(),
        _ => null,
    };

    static object?[] EntriesOf(IDictionary map)
    {
        // Entries are (key, value) tuples: they compare by content, and RestoreEntries casts them
        // back to the same tuple type.
        var entries = new List<object?>();
        // Its own enumerator: a generic dictionary enumerated as a sequence gives key-value pairs instead.
        for (var e = map.GetEnumerator(); e.MoveNext();) entries.Add((e.Key, e.Value));
        return entries.ToArray();
    }

    static bool ImplementsGeneric(Type type, Type generic) =>
        type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == generic);

    /// <summary>
    /// The copy is shallow: it notices entries added, removed or replaced, but not a change inside
    /// an object that stays in the collection.
    /// </summary>
    static object? Snapshot(object? value) => Entries(value) is { } entries ? new EntryList(entries) : value;

    /// <summary>
    /// The record's own equality would compare the arrays by reference, which is why SameState goes
    /// through the items itself.
    /// </summary>
    sealed record EntryList(object?[] Items);

    static bool SameState(object? a, object? b)
    {
        // Lengths are compared first because Zip stops at the shorter side: {1, 2} would otherwise
        // equal {1, 2, 3}. Position counts, so the same entries in another order differ.
        if (a is EntryList x && b is EntryList y) return x.Items.Length == y.Items.Length && x.Items.Zip(y.Items).All(p => Equals(p.First, p.Second));
        if (a == null || b == null) return a == null && b == null;
        // Other objects compare by identity, so a reset that builds a new, equal-looking object is
        // reported.
        return a.GetType().IsValueType || a is string ? Equals(a, b) : ReferenceEquals(a, b);
    }

    static bool TryAddEntry(object collection, object?[] entries)
    {
        var type = collection.GetType();
        if (collection is Array array)
        {
            // An array cannot grow, so its first slot is varied instead: {3, 5} becomes {4, 5},
            // and a non-null reference in the slot becomes null.
            var element = type.GetElementType()!;
            if (!TryMakeOther(element, array.GetValue(0), out var other)) return false;
            array.SetValue(other, 0);
            return true;
        }
        if (collection is IDictionary map)
        {
            var args = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))?.GetGenericArguments()
                ?? new[] { typeof(object), typeof(object) };
            // Add throws on a null or duplicate key, so both are refused beforehand. The key is
            // varied from nothing: an int key is 0 + 1 = 1.
            if (!TryMakeOther(args[0], null, out var key) || key == null || map.Contains(key)) return false;
            TryMakeOther(args[1], null, out var item);
            map.Add(key, item);
            return true;
        }
        // The parameter count applies to all three names, since the alternatives belong to the one
        // pattern before the "and".
        var add = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name is "Add" or "Enqueue" or "Push" && m.GetParameters().Length == 1);
        if (add == null || !TryMakeOther(add.GetParameters()[0].ParameterType, null, out var entry)) return false;
        add.Invoke(collection, new[] { entry });
        // A set ignores a value it already has. For a HashSet<int> holding 1 the probe is also 1,
        // the length stays 1, and the entry counts as not added.
        return Entries(collection)!.Length != entries.Length;
    }

    static void RestoreEntries(object? collection, object? before)
    {
        if (collection == null || before is not EntryList saved) return;
        switch (collection)
        {
            case Array array:
                // Arrays keep their size, so each saved entry is written over its own slot.
                for (int i = 0; i < saved.Items.Length; i++) array.SetValue(saved.Items[i], i);
                return;
            case IDictionary map:
                map.Clear();
                foreach (var (key, value) in saved.Items.Cast<(object, object?)>()) map.Add(key, value);
                return;
        }
        var type = collection.GetType();
        type.GetMethod("Clear", Type.EmptyTypes)?.Invoke(collection, null);
        var add = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .First(m => m.Name is "Add" or "Enqueue" or "Push" && m.GetParameters().Length == 1);
        // A stack gives its entries top first: push them back bottom first.
        var items = add.Name == "Push" ? saved.Items.Reverse() : saved.Items;
        foreach (var item in items) add.Invoke(collection, new[] { item });
    }

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="current"/>.</summary>
    static bool TryMakeOther(Type type, object? current, out object? other)
    {
        // A true result with other left null means that null is the differing value; callers must
        // go by the result and not by the null.
        other = null;
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            if (current != null) return true;
            // A null int? is varied from the inner type's default: 0 gives 1.
            return TryMakeOther(inner, Activator.CreateInstance(inner), out other);
        }
        if (type == typeof(bool)) { other = !(bool)(current ?? false); return true; }
        if (type == typeof(string)) { other = (string?)current + "\u0001probe"; return true; }
        if (type == typeof(char)) { other = (char)((char)(current ?? '\0') + 1); return true; }
        if (type.IsEnum)
        {
            // The new number need not belong to a named member; it only has to differ.
            long raw = Convert.ToInt64(current ?? Activator.CreateInstance(type)) + 1;
            other = Enum.ToObject(type, raw);
            return true;
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            other = Convert.ChangeType(Convert.ToDouble(current ?? Activator.CreateInstance(type)) + 1, type);
            return true;
        }
        if (type.IsValueType)
        {
            // Any struct: the same value with its first field that can be varied changed.
            // A copy: the box read from the field is the value the reset is compared against.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            // Must precede the loop, which varies each field from its current value: a struct of
            // (true, 5) becomes (false, 5).
            if (current != null) CopyInto(current, boxed);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!TryMakeOther(f.FieldType, f.GetValue(boxed), out var part)) continue;
                f.SetValue(boxed, part);
                other = boxed;
                return true;
            }
            return false;
        }
        // Null differs from an existing object, so everything below builds an instance only for a
        // field that was null.
        if (current != null) return true;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // Compiles a delegate of the exact type that ignores its arguments and returns the
            // default of its return type.
            other = Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
            return true;
        }
        if (type.IsArray)
        {
            other = Array.CreateInstance(type.GetElementType()!, 1);
            return true;
        }
        var concrete = !type.IsAbstract && !type.IsInterface ? type : ConcreteTypeFor(type);
        if (concrete == null) return false;
        // The runtime's own types (collections, clocks) are made properly; the game's are not, so that
        // no constructor of theirs registers anything.
        if (concrete.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && concrete.GetConstructor(Type.EmptyTypes) != null)
        {
            other = Activator.CreateInstance(concrete);
            return true;
        }
        // Every field of this object is zero or null, so a reset that calls into it meets that
        // state.
        other = RuntimeHelpers.GetUninitializedObject(concrete);
        // Never constructed: it must not run a finaliser written for a constructed one.
        GC.SuppressFinalize(other);
        return true;
    }

    static void CopyInto(object from, object to)
    {
        // A struct inherits no instance fields, so this list is its whole content. SetValue writes
        // into the target box itself, which must hold the same type.
        foreach (var f in from.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            f.SetValue(to, f.GetValue(from));
    }

    /// <summary>
    /// The type's own assembly is searched before the core library, and the first match is taken;
    /// null when neither has one.
    /// </summary>
    static Type? ConcreteTypeFor(Type type) =>
        type.Assembly.GetTypes().Concat(typeof(object).Assembly.GetTypes())
            .FirstOrDefault(t => !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && type.IsAssignableFrom(t));

    /// <summary>
    /// A collection shows only its count, so for a replaced entry both halves of the message read
    /// alike, such as "2 entries".
    /// </summary>
    static string Show(object? value) => value switch
    {
        null => "null",
        EntryList list => $"{list.Items.Length} entries",
        string s => $"\"{s}\"",
        _ => value.ToString() ?? value.GetType().Name,
    };
}
