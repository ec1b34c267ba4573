/*
 * Copies and compares object graphs by reflection. Of runs Copy, which recurses through elements
 * and fields and keeps a map from each original to its copy; AreEqual runs Equal, which walks two
 * graphs in step and keeps a set of visited pairs. Both ask IsShared where to stop, so a change
 * there alters copying and comparison together. The map and the set live for one call, and they
 * are what lets cyclic references end.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Dragstrip.Game.Core;

/// <summary>
/// A copy of a tree of plain records that shares nothing changeable with the original: records of the
/// game and the simulation are copied field by field (private ones included), arrays, lists and
/// dictionaries element by element, text builders by their text. Strings, numbers, enumerations, scene
/// objects and other library types are shared. An object met twice is copied once.
/// </summary>
public static class DeepCopy
{
    /// <summary>
    /// The map goes by reference, so two separate records that count as equal through their own
    /// Equals still get a copy each.
    /// </summary>
    public static T Of<T>(T source) => (T)Copy(source, new Dictionary<object, object>(ReferenceEqualityComparer.Instance))!;

    private static object? Copy(object? value, Dictionary<object, object> done)
    {
        if (value == null) return null;
        Type type = value.GetType();
        if (IsShared(type)) return value;
        // Value types skip the map because reflection boxes them afresh on each read, so their
        // identity means nothing.
        if (!type.IsValueType && done.TryGetValue(value, out object? copied)) return copied;

        switch (value)
        {
            case StringBuilder sb:
                return Remember(value, new StringBuilder(sb.ToString()), done);
            case Array array:
            {
                // Arrays are taken as one-dimensional, with one length and one index.
                var result = Array.CreateInstance(type.GetElementType()!, array.Length);
                // The copy is recorded before its elements are visited, so an element that refers
                // back to this array finds the copy instead of recursing without end. The
                // collections and records below follow the same order.
                Remember(value, result, done);
                for (int i = 0; i < array.Length; i++) result.SetValue(Copy(array.GetValue(i), done), i);
                return result;
            }
            case IDictionary dictionary when type.IsGenericType:
            {
                var result = (IDictionary)Activator.CreateInstance(type)!;
                Remember(value, result, done);
                // Keys go through Copy as well, so a key that is a record is replaced by its copy.
                foreach (DictionaryEntry e in dictionary) result.Add(Copy(e.Key, done)!, Copy(e.Value, done));
                return result;
            }
            case IList list when type.IsGenericType:
            {
                var result = (IList)Activator.CreateInstance(type)!;
                Remember(value, result, done);
                foreach (object? item in list) result.Add(Copy(item, done));
                return result;
            }
        }

        // No constructor runs, so a record needs no parameterless one; the loop below then sets
        // each instance field.
        object clone = RuntimeHelpers.GetUninitializedObject(type);
        if (!type.IsValueType) Remember(value, clone, done);
        // Climbs the base types because GetFields on a derived type leaves out the private fields
        // of its bases. DeclaredOnly keeps inherited fields from being visited twice.
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                field.SetValue(clone, Copy(field.GetValue(value), done));
        }
        return clone;
    }

    /// <summary>Whether two trees hold the same values by the rules of <see cref="Of"/> (shared objects compared by identity or equality).</summary>
    public static bool AreEqual(object? a, object? b) => Equal(a, b, new HashSet<(object, object)>(PairComparer.Instance));

    /// <summary>
    /// Follows the same cases as Copy, so a type handled in a new way there needs the matching case
    /// here.
    /// </summary>
    private static bool Equal(object? a, object? b, HashSet<(object, object)> seen)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null) return false;
        Type type = a.GetType();
        // The runtime types must match exactly, which the casts of b below rely on.
        if (type != b.GetType()) return false;
        if (IsShared(type)) return a.Equals(b);
        // A pair met before counts as equal, which ends cycles. This hides no difference: if the
        // first visit finds one, its false travels up and ends the whole comparison.
        if (!type.IsValueType && !seen.Add((a, b))) return true;
        switch (a)
        {
            case StringBuilder sa:
                return sa.ToString() == ((StringBuilder)b).ToString();
            case Array aa:
            {
                var ab = (Array)b;
                if (aa.Length != ab.Length) return false;
                for (int i = 0; i < aa.Length; i++)
                    if (!Equal(aa.GetValue(i), ab.GetValue(i), seen)) return false;
                return true;
            }
            case IDictionary da when type.IsGenericType:
            {
                var db = (IDictionary)b;
                if (da.Count != db.Count) return false;
                // Keys are looked up by the dictionary's own key comparison, and only values go
                // through Equal. Entry order does not matter, whereas in lists it does.
                foreach (DictionaryEntry e in da)
                    if (!db.Contains(e.Key) || !Equal(e.Value, db[e.Key], seen)) return false;
                return true;
            }
            case IList la when type.IsGenericType:
            {
                var lb = (IList)b;
                if (la.Count != lb.Count) return false;
                for (int i = 0; i < la.Count; i++)
                    if (!Equal(la[i], lb[i], seen)) return false;
                return true;
            }
        }
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!Equal(field.GetValue(a), field.GetValue(b), seen)) return false;
        }
        return true;
    }

    /// <summary>
    /// Compares pairs by reference; the default tuple comparison would call the records' own
    /// Equals. The order within a pair counts.
    /// </summary>
    private sealed class PairComparer : IEqualityComparer<(object, object)>
    {
        public static readonly PairComparer Instance = new();

        public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

        /// <summary>
        /// Uses identity hashes to agree with Equals above, whatever GetHashCode a record defines.
        /// </summary>
        public int GetHashCode((object, object) p) => HashCode.Combine(RuntimeHelpers.GetHashCode(p.Item1), RuntimeHelpers.GetHashCode(p.Item2));
    }

    private static object Remember(object original, object copy, Dictionary<object, object> done)
    {
        done[original] = copy;
        return copy;
    }

    // Only the game's and the simulation's own records are copied; everything else is immutable or not a record.
    private static bool IsShared(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        // Tested before the namespaces, since a scene object class declared in a game namespace
        // would otherwise pass as a record. A shared delegate keeps its original target.
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)) return true;
        // Must come before the namespace test: string[] reports the namespace System and would be
        // shared.
        if (type.IsArray || type == typeof(StringBuilder)) return false;
        // A List<int> is copied even though its elements are shared; a generic list or dictionary
        // type from outside System.Collections is shared whole.
        if (type.IsGenericType && (typeof(IList).IsAssignableFrom(type) || typeof(IDictionary).IsAssignableFrom(type)))
            return type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) != true;
        // The prefixes also cover nested namespaces. Other library types are shared unless a type
        // argument is itself copied: KeyValuePair<string, int> is shared, KeyValuePair<string,
        // StringBuilder> is not.
        string ns = type.Namespace ?? "";
        bool ours = ns.StartsWith("Dragstrip", StringComparison.Ordinal) || ns.StartsWith("Qor", StringComparison.Ordinal)
            || ns.StartsWith("Extensions", StringComparison.Ordinal);
        if (ours) return false;
        // Nullable<T> of a record of ours, and the like.
        return !(type.IsGenericType && type.GetGenericArguments().Any(a => !IsShared(a)));
    }
}
