using System.Collections.Concurrent;
using System.Reflection;

namespace Dragstrip.Engine.Scenes;

/// <summary>Finds methods by name on a component's class (and its bases), cached per type.</summary>
internal static class MethodLookup
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> parameterless = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> byName = new();

    /// <summary>A parameterless instance method of that name, declared on the type or a base.</summary>
    public static MethodInfo? FindParameterless(Type type, string name) =>
        parameterless.GetOrAdd((type, name), key =>
        {
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m != null) return m;
            }
            return null;
        });

    /// <summary>A method for a message: one parameter accepting <paramref name="arg"/>, else a parameterless one.</summary>
    public static MethodInfo? FindMessageTarget(Type type, string name, object? arg)
    {
        var all = byName.GetOrAdd((type, name), key =>
        {
            var list = new List<MethodInfo>();
            for (var t = key.Item1; t != null; t = t.BaseType)
                list.AddRange(t.GetMethods(Flags | BindingFlags.DeclaredOnly).Where(m => m.Name == key.Item2));
            return list.ToArray();
        });
        foreach (var m in all)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg)))
                return m;
        }
        foreach (var m in all)
            if (m.GetParameters().Length == 0) return m;
        return null;
    }
}
