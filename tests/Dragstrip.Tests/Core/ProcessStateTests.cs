/*
 * Checks that ProcessState.Reset brings the game's static state back to what a new process has, so
 * that several runs can share one process. One test searches the types by reflection for
 * changeable statics that have neither a reset method nor a keep mark. Another plays to the menu,
 * resets and compares snapshots, and a third covers generic singletons, whose statics exist once
 * per closed type. Snapshot reads the fields, Reduce makes them comparable and Differences lists
 * what changed. The reference snapshot is taken when the test module loads, before any test can
 * alter it.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dragstrip.Tests;

public sealed class ProcessStateTests : IDisposable
{
    /// <summary>
    /// DeclaredOnly leaves inherited statics out, so a static is reported under the type that
    /// declares it and not again under its subclasses.
    /// </summary>
    const BindingFlags StaticDeclared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    readonly TempDir data = new();

    /// <summary>
    /// Statics outlive the test instance, so the reset here keeps one test's state from reaching
    /// the next.
    /// </summary>
    public void Dispose()
    {
        ProcessState.Reset();
        data.Dispose();
    }

    /// <summary>
    /// Using a type argument of its own gives the test a separate closed base type, with statics
    /// that the game's singletons do not share.
    /// </summary>
    public sealed class RecordedSingleton : MonoSingleton<RecordedSingleton>;

    public sealed class RecordedLockedSingleton : Singleton<RecordedLockedSingleton>;

    [Fact]
    public void Every_static_that_can_change_belongs_to_a_type_with_a_reset_or_says_why_it_is_kept()
    {
        var offenders = new List<string>();
        var unexplained = new List<string>();
        foreach (var type in GameTypes())
        {
            bool owned = ProcessState.ResetMethodOf(type) != null;
            // An open generic type holds no values; each closed type has its own copy of the
            // statics. A reset method alone is therefore not enough: without a static constructor
            // nothing would record the closed types to be reset.
            if (owned && type.IsGenericTypeDefinition && type.TypeInitializer == null)
                offenders.Add($"{Name(type)} (generic: its static constructor must record each closed type)");
            foreach (var (member, kept) in ChangeableStatics(type))
            {
                // This is tested before ownership, so a blank reason is reported even on a type
                // that has a reset method.
                if (kept != null && string.IsNullOrWhiteSpace(kept.Reason))
                    unexplained.Add(member);
                else if (!owned && kept == null)
                    offenders.Add(member);
            }
        }
        Assert.True(offenders.Count == 0,
            "These statics change at run time but no [ProcessReset] method of their type resets them, nor are they marked " +
            "[KeptAcrossResets(why)]:\n  " + string.Join("\n  ", offenders));
        Assert.True(unexplained.Count == 0, "Kept without a reason: " + string.Join(", ", unexplained));
    }

    // The statics as this process started, before any test ran: what a reset must give back.
    static Dictionary<string, object?>? processStart;

#pragma warning disable CA2255 // Runs before any test, so that it sees the statics as a new process has them.
    /// <summary>
    /// Snapshot reads every field through reflection, which runs the static initializers of the
    /// types it visits, so the values stored here are the initial ones.
    /// </summary>
    [ModuleInitializer]
    internal static void TakeProcessStart() => processStart = Snapshot();
#pragma warning restore CA2255

    [Fact]
    public void A_game_played_to_the_menu_and_reset_leaves_nothing_behind_and_starts_again()
    {
        Dictionary<string, object?> fresh;
        using (var host = new HeadlessHost(new HostOptions { DataDir = data.Path }))
        {
            // Resetting after the host exists makes the comparison also cover statics that earlier
            // tests or the host's construction changed.
            ProcessState.Reset();
            // A second baseline is needed because closed generic types recorded since the process
            // started are missing from processStart, and Differences skips keys that the earlier
            // snapshot lacks.
            fresh = Snapshot();
            var wrong = Differences(processStart!, fresh, "as the process started", "after a reset");
            Assert.True(wrong.Count == 0, "A reset does not give what a new process starts with:\n  " + string.Join("\n  ", wrong));

            GameBoot.RegisterScenes();
            GameProcessState.Boot(host);
            Assert.Equal(Loader.MenuSceneName, SceneManager.ActiveSceneName);
            bool closed = false;
            // Opening a popup and closing it with the back key takes the run through popup and
            // input handling too, so the later comparison covers more than the menu's start.
            var popup = PopupManager.GetCleanPopup()!;
            popup.Init(() => closed = true);
            popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Green, null, true, "popup_ok")]);
            host.RunFrames(3);
            host.PressKey(Key.Escape);
            host.RunFrames(3);
            Assert.True(closed && !popup.IsAlive(), "the back key closed the popup");
        }
        // The host is already disposed here, so whatever its teardown changes must be undone by
        // this reset as well.
        ProcessState.Reset();
        var carried = Differences(fresh, Snapshot(), "before the run", "after the run and a reset");
        Assert.True(carried.Count == 0, "Carried over from the first run:\n  " + string.Join("\n  ", carried));

        // The second start reuses the data folder of the first, so it begins with the saves that
        // run left behind.
        using var again = GameProcessState.NewHost(data.Path);
        GameProcessState.Boot(again);
        Assert.Equal(Loader.MenuSceneName, SceneManager.ActiveSceneName);
        Assert.True(MenuControl.instance.IsAlive() && MenuControl.InputEnabled, "the second start has a menu taking input");
    }

    [Fact]
    public void Each_closed_generic_singleton_is_reset_from_its_first_use_on()
    {
        using (var host = new HeadlessHost())
        {
            // Reading Instance creates the object and is the first use that gets the closed type
            // recorded for resets.
            Assert.NotNull(RecordedSingleton.Instance);
            Assert.NotNull(RecordedLockedSingleton.Instance);
            // Destroying the objects marks both as quitting: without a reset they would never come back.
            EngineObject.DestroyImmediate(RecordedSingleton.Instance.GameObject);
            EngineObject.DestroyImmediate(RecordedLockedSingleton.Instance.GameObject);
            Assert.Null(RecordedSingleton.Instance);
            Assert.Null(RecordedLockedSingleton.Instance);
        }
        ProcessState.Reset();
        Assert.Contains(typeof(MonoSingleton<RecordedSingleton>), ProcessState.ResetTypes());
        Assert.Contains(typeof(Singleton<RecordedLockedSingleton>), ProcessState.ResetTypes());
        // A new host alone would not revive the singletons; live instances here show that the
        // reset cleared their quitting marks.
        using var next = new HeadlessHost();
        Assert.True(RecordedSingleton.Instance.IsAlive());
        Assert.True(RecordedLockedSingleton.Instance.IsAlive());
    }

    /// <summary>Each static in both snapshots whose value differs, as "Type.field: was (when), is (when)". (A
    /// closed generic type first used in between has nothing to compare with.)</summary>
    static List<string> Differences(Dictionary<string, object?> before, Dictionary<string, object?> after, string whenBefore, string whenAfter) =>
        after.Where(kv => before.TryGetValue(kv.Key, out var was) && !Equals(was, kv.Value))
            .OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => $"{kv.Key}: {Describe(before[kv.Key])} {whenBefore}, {Describe(kv.Value)} {whenAfter}")
            .ToList();

    /// <summary>
    /// Drops types the compiler makes, such as the closure class "&lt;&gt;c", whose statics are
    /// caches and not game state.
    /// </summary>
    static IEnumerable<Type> GameTypes() =>
        ProcessState.Owners.SelectMany(a => a.GetTypes()).Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.StartsWith('<'));

    /// <summary>The type's statics that a run can change, each with its keep mark if any: every field that
    /// is not a constant (auto-property and event backing fields included, compiler caches not) and is
    /// writable or holds a mutable collection, and every event.</summary>
    static IEnumerable<(string Member, KeptAcrossResetsAttribute? Kept)> ChangeableStatics(Type type)
    {
        // A field-like event has a backing field of the same name; remembering the name keeps the
        // field loop from listing it twice.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in type.GetEvents(StaticDeclared))
        {
            if (e.AddMethod?.IsStatic != true) continue;
            seen.Add(e.Name);
            var backing = type.GetField(e.Name, StaticDeclared);
            // The mark can sit on the event itself or, through a field-targeted attribute, on its
            // backing field.
            yield return ($"{Name(type)}.{e.Name} (event)", e.GetCustomAttribute<KeptAcrossResetsAttribute>() ?? backing?.GetCustomAttribute<KeptAcrossResetsAttribute>());
        }
        foreach (var f in type.GetFields(StaticDeclared))
        {
            if (f.IsLiteral || seen.Contains(f.Name)) continue;
            string? property = PropertyOfBackingField(f);
            // A generated field that backs no property is a compiler cache, for example a stored
            // lambda.
            if (f.IsDefined(typeof(CompilerGeneratedAttribute), false) && property == null) continue;
            // A readonly List<int> passes because its contents can change; a readonly int or int[]
            // is skipped.
            if (f.IsInitOnly && !IsMutableCollection(f.FieldType)) continue;
            // A mark written on an auto-property belongs to the property and not to its generated
            // field, so both places are searched.
            var kept = f.GetCustomAttribute<KeptAcrossResetsAttribute>()
                ?? (property != null ? type.GetProperty(property, StaticDeclared)?.GetCustomAttribute<KeptAcrossResetsAttribute>() : null);
            yield return ($"{Name(type)}.{property ?? f.Name}", kept);
        }
    }

    /// <summary>
    /// "&lt;Coins&gt;k__BackingField" gives "Coins", the text between the angle brackets; any other
    /// field name gives null.
    /// </summary>
    static string? PropertyOfBackingField(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : null;

    /// <summary>A collection a readonly field can still fill or empty; arrays count as fixed tables.</summary>
    static bool IsMutableCollection(Type t)
    {
        // Arrays implement ICollection, so they must be turned away before the next check.
        if (t.IsArray) return false;
        if (typeof(ICollection).IsAssignableFrom(t)) return true;
        // GetInterfaces does not include the type itself, so it is appended for fields declared as
        // ICollection<T>. This step catches HashSet<T>, which lacks the non-generic interface; the
        // Clear check below catches collections with neither.
        var generic = t.GetInterfaces().Append(t).Where(i => i.IsGenericType).Select(i => i.GetGenericTypeDefinition());
        if (generic.Contains(typeof(ICollection<>))) return true;
        return t.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) != null;
    }

    static string Name(Type t) => (t.FullName ?? t.Name).Replace("Dragstrip.Game.", "", StringComparison.Ordinal);

    /// <summary>Every static of the game's types and of the closed generic types recorded so far, except
    /// those marked kept, reduced to what a reset must restore: values as they are, collections by count,
    /// delegates by subscriber count, other objects by whether there is one.</summary>
    static Dictionary<string, object?> Snapshot()
    {
        // A field of an open generic type cannot be read, so those definitions are replaced by the
        // closed types that have been recorded.
        var types = GameTypes().Where(t => !t.IsGenericTypeDefinition)
            .Concat(ProcessState.ResetTypes().Where(t => t.IsConstructedGenericType))
            .Distinct();
        var shot = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var type in types)
            foreach (var f in type.GetFields(StaticDeclared))
            {
                if (f.IsLiteral || f.IsDefined(typeof(KeptAcrossResetsAttribute), false)) continue;
                if (PropertyOfBackingField(f) is { } p && type.GetProperty(p, StaticDeclared)?.IsDefined(typeof(KeptAcrossResetsAttribute), false) == true) continue;
                // Event backing fields are compiler generated too; the GetEvent check keeps them
                // in, so leftover subscribers show up.
                if (f.IsDefined(typeof(CompilerGeneratedAttribute), false) && PropertyOfBackingField(f) == null && type.GetEvent(f.Name, StaticDeclared) == null) continue;
                shot[$"{Name(type)}.{f.Name}"] = Reduce(f.GetValue(null));
            }
        return shot;
    }

    /// <summary>
    /// The order of the arms matters: a string is also IEnumerable and must be matched before the
    /// collection arms. Collections without ICollection are counted through their Count property.
    /// Other reference objects shrink to mere presence, so a reset may put a new instance in place
    /// of the old one, while a list going from 0 to 2 items is a difference.
    /// </summary>
    static object? Reduce(object? value) => value switch
    {
        null => null,
        Delegate d => new Summary($"{d.GetInvocationList().Length} subscriber(s)"),
        string or Enum => value,
        ICollection c => new Summary($"{c.Count} item(s)"),
        IEnumerable when value.GetType().GetProperty("Count") is { } count => new Summary($"{count.GetValue(value)} item(s)"),
        _ when value.GetType().IsValueType => value,
        _ => new Summary("an object"),
    };

    /// <summary>What a snapshot keeps of a static that is not a plain value.</summary>
    sealed record Summary(string Text)
    {
        /// <summary>
        /// Replaces the record's generated text so that failure messages read "2 item(s)"; equality
        /// still compares Text by value.
        /// </summary>
        public override string ToString() => Text;
    }

    /// <summary>
    /// The quotes let a message tell an empty string from null.
    /// </summary>
    static string Describe(object? reduced) => reduced switch
    {
        null => "null",
        string s => $"\"{s}\"",
        _ => reduced.ToString() ?? "?",
    };
}
