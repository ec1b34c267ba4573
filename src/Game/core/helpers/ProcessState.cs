using System.Reflection;

namespace Dragstrip.Game.Core;

/// <summary>
/// The one owner of the game's process-wide state. Every type whose statics change at run time declares
/// a <see cref="ProcessResetAttribute"/> method; <see cref="Reset"/> calls them all, so that the game can
/// start again inside one process (the tests do, many times) as if the process were new. A static that
/// is left alone says why with <see cref="KeptAcrossResetsAttribute"/>. A new static goes with its type's
/// reset (a test fails for a static no reset or mark covers):
/// <code>
/// public static Thing? instance;
///
/// [ProcessReset]
/// static void ResetForProcess() => instance = null;
/// </code>
/// </summary>
public static class ProcessState
{
    [KeptAcrossResets("found once from the assembly's metadata, which never changes")]
    static Action[]? resets;

    // A closed generic type runs its static constructor once per process, so a type recorded here must
    // stay recorded for every later reset.
    [KeptAcrossResets("closed generic types stay loaded for the whole process and record themselves only once")]
    static readonly List<(string Name, Action Reset)> closedTypes = new();

    static readonly object gate = new();

    /// <summary>The assemblies whose types' statics the reset covers: the game's and the libraries below it
    /// that keep state of their own (the engine's statics go with its host instead).</summary>
    internal static readonly Assembly[] Owners = [typeof(ProcessState).Assembly, typeof(Qor.PlayFabPhotonPlugin.PlayFabHelper).Assembly,
        typeof(Dragstrip.Platform.PlatformOverlay).Assembly];

    /// <summary>Returns every static of the game that changes at run time to what a new process starts
    /// with: the types' resets in the order of their full names, then those of the closed generic types
    /// used so far, likewise ordered.</summary>
    public static void Reset()
    {
        foreach (var reset in Resets())
            reset();
        (string Name, Action Reset)[] closed;
        lock (gate)
            closed = closedTypes.OrderBy(c => c.Name, StringComparer.Ordinal).ToArray();
        foreach (var (_, reset) in closed)
            reset();
    }

    /// <summary>Called by a generic type's static constructor with its closed type, whose reset method
    /// from then on runs with the others.</summary>
    internal static void RecordClosedType(Type closedType)
    {
        var method = ResetMethodOf(closedType) ?? throw new InvalidOperationException(
            $"{closedType} records itself for the process reset but declares no [ProcessReset] method");
        var reset = method.CreateDelegate<Action>();
        lock (gate)
            closedTypes.Add((closedType.ToString(), reset));
    }

    /// <summary>The types whose reset <see cref="Reset"/> calls: every non-generic type of the game with a
    /// reset method, then the closed generic types recorded so far.</summary>
    internal static IReadOnlyList<Type> ResetTypes()
    {
        var types = FindResetMethods().Select(m => m.DeclaringType!).ToList();
        lock (gate)
            types.AddRange(closedTypes.Select(c => c.Reset.Method.DeclaringType!));
        return types;
    }

    static Action[] Resets()
    {
        var found = Volatile.Read(ref resets);
        if (found != null)
            return found;
        found = FindResetMethods().Select(m => m.CreateDelegate<Action>()).ToArray();
        Volatile.Write(ref resets, found);
        return found;
    }

    static List<MethodInfo> FindResetMethods() =>
        Owners.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsGenericTypeDefinition)
            .Select(ResetMethodOf)
            .OfType<MethodInfo>()
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .ToList();

    /// <summary>The type's own reset method, or null; a malformed one (not static, with arguments, with a
    /// result, or more than one) fails loudly rather than being skipped.</summary>
    internal static MethodInfo? ResetMethodOf(Type type)
    {
        const BindingFlags all = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? found = null;
        foreach (var m in type.GetMethods(all))
        {
            if (!m.IsDefined(typeof(ProcessResetAttribute), false))
                continue;
            if (!m.IsStatic || m.ReturnType != typeof(void) || m.GetParameters().Length != 0 || m.IsGenericMethodDefinition)
                throw new InvalidOperationException($"{type}.{m.Name}: a [ProcessReset] method is static, takes nothing and returns nothing");
            if (found != null)
                throw new InvalidOperationException($"{type} has two [ProcessReset] methods ({found.Name}, {m.Name}); one resets the type");
            found = m;
        }
        return found;
    }
}
