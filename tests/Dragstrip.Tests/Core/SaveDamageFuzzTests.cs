/*
 * Builds store files with the real writer, damages them at known places and checks that what was
 * left alone still reads back. For each case Damage makes the bundle and the other entries, finds
 * their ranges with MemberRanges and EntryRanges, applies the damage and returns a DamagedStore
 * listing what must survive. Check then opens that file in a headless host, compares, saves, and
 * compares again in a second host. One seeded Random feeds the cases in turn, so adding or
 * removing a draw changes everything generated after it.
 */
using System.Text;
using System.Text.Json;

namespace Dragstrip.Tests;

/// <summary>
/// Random damage to preference files and to the save bundle inside them, with a fixed seed: reading never
/// crashes or hangs, and every entry the damage did not touch is read back as it was written, also after
/// the store has written itself again.
/// </summary>
public sealed class SaveDamageFuzzTests
{
    const int Cases = 200;
    /// <summary>
    /// A case depends on the draws of those before it, so case 57 can be repeated only by
    /// generating cases 0 to 56 first.
    /// </summary>
    const int Seed = 180_418;
    static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(10);

    // What the damage writes into the text: JSON punctuation, escapes, bytes that break UTF-8, a NaN.
    static readonly byte[] NastyBytes = "\"\\{}[],:N1e0 x"u8.ToArray().Concat(new byte[] { 0x00, 0x0A, 0xFF, 0xC3 }).ToArray();
    /// <summary>
    /// The last one is a lone high surrogate, which has no valid UTF-8 form of its own.
    /// </summary>
    static readonly char[] NastyChars = "\"\\{}[],:n10 x\u0000\ud83d".ToCharArray();
    /// <summary>
    /// Replacements for the whole value object of an entry: numbers out of range for their type,
    /// wrong or unknown tags, other JSON kinds, and a string left open that runs into the text
    /// after it.
    /// </summary>
    static readonly string[] BadValues =
    [
        "{\"i\":1e40}", "{\"i\":99999999999}", "{\"f\":NaN}", "{\"s\":7}", "{\"x\":\"y\"}", "{}", "[1,2]",
        "{\"i\":\"7\"}", "{\"s\":\"\\ud83d\"}", "null", "{\"s\":\"cut", "{\"f\":1e99}",
    ];
    const string TextChars = "abcXYZ019 _-./:{},\"\\\n\t\u0001\u00e9\u4e2d\u2028";

    /// <summary>
    /// Start is the byte offset of the name's opening quote, ValueStart that of the value's opening
    /// brace, and End lies just past its closing brace. The comma between entries belongs to
    /// neither neighbour.
    /// </summary>
    sealed record StoreEntry(string Key, object Value, int Start, int ValueStart, int End);

    /// <summary>
    /// Start and End have the same meaning as in StoreEntry, but count characters of the bundle
    /// text.
    /// </summary>
    sealed record Member(string Key, string? Value, int Start, int End);

    [Fact]
    public async Task Damaged_stores_and_bundles_never_crash_hang_or_lose_a_readable_entry()
    {
        var random = new Random(Seed);
        var sink = Log.Sink;
        // The sink is static, so the finally block puts it back even when a case fails.
        Log.Sink = null;
        try
        {
            for (int i = 0; i < Cases; i++)
            {
                var damaged = Damage(random, i);
                // The check runs as a task so that a hang can be noticed. The time limit ends only
                // the waiting, not the task itself.
                var run = Task.Run(() => Check(damaged));
                try
                {
                    await run.WaitAsync(CaseLimit);
                }
                catch (TimeoutException)
                {
                    Assert.Fail($"case {i} did not finish within {CaseLimit.TotalSeconds} s:\n{damaged.Describe()}");
                }
                catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                {
                    // Assertion failures pass the filter and keep their own message; other
                    // exceptions are turned into a failure that shows the case and its file.
                    Assert.Fail($"case {i} failed with {e}:\n{damaged.Describe()}");
                }
            }
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    sealed class DamagedStore
    {
        public required int Index;
        public required byte[] File;
        /// <summary>
        /// Only what the damage left alone is listed here, with the values written before it;
        /// nothing is expected of the rest beyond not crashing or hanging.
        /// </summary>
        public required List<StoreEntry> Intact;
        public required List<Member> IntactMembers;

        public string Describe() => Encoding.UTF8.GetString(File);
    }

    static DamagedStore Damage(Random random, int index)
    {
        // 0: entries of the store damaged, 1: members of the bundle, 2: both, 3: the file cut off (and perhaps the bundle damaged).
        int mode = random.Next(4);
        // Modes 1 and 2 damage the bundle in each case and mode 3 in half of them, which comes to
        // 5 cases in 8.
        bool bundleDamage = mode is 1 or 2 || (mode == 3 && random.Next(2) == 0);
        // The bundle, then damage inside it (which the store writes like any text).
        var members = new List<(string key, string? value)>();
        foreach (string key in Keys(random, random.Next(3, 9)))
            members.Add((key, random.Next(10) == 0 ? null : Text(random, 40)));
        string bundle = SaveBundleJson.Write(members.Select(m => KeyValuePair.Create(m.key, m.value)));
        var memberRanges = MemberRanges(bundle);
        var damagedMembers = new HashSet<string>();
        if (bundleDamage)
        {
            var chars = new StringBuilder(bundle);
            // One to three members are picked in random order, then edited from the back. An
            // insertion or removal at 40 moves only what follows, so the range 10 to 25 of an
            // earlier member still holds.
            foreach (var m in memberRanges.OrderBy(_ => random.Next()).Take(random.Next(1, 4)).OrderByDescending(m => m.Start))
            {
                damagedMembers.Add(m.Key);
                // The upper bound is exclusive, so the position falls inside the member and not on
                // the comma after it.
                int at = random.Next(m.Start, m.End);
                char nasty = NastyChars[random.Next(NastyChars.Length)];
                switch (random.Next(3))
                {
                    // Writing the same character again would be no damage, so '#' takes its place.
                    case 0: chars[at] = chars[at] == nasty ? '#' : nasty; break;
                    case 1: chars.Insert(at, nasty); break;
                    default: chars.Remove(at, 1); break;
                }
            }
            bundle = chars.ToString();
        }

        // The bundle is one entry among the others, so damage to the store can hit it too.
        var values = new List<(string key, object value)> { (SaveManager.PrefsKey, bundle) };
        foreach (string key in Keys(random, random.Next(3, 11)))
            values.Insert(random.Next(values.Count + 1), (key, Value(random)));
        byte[] written = Written(values);
        var entries = EntryRanges(written);
        // Keeps the ranges honest: an entry missed here would be neither damaged on purpose nor
        // checked afterwards.
        Assert.Equal(values.Count, entries.Count);
        var damagedEntries = new HashSet<string>();
        var bytes = new List<byte>(written);
        if (mode == 3)
        {
            // What lay wholly before the cut is still there.
            int cut = random.Next(1, bytes.Count);
            // At least one byte stays and at least one goes. With an entry ending at 50, a cut at
            // 50 leaves it intact and a cut at 49 damages it.
            bytes.RemoveRange(cut, bytes.Count - cut);
            foreach (var e in entries.Where(e => e.End > cut)) damagedEntries.Add(e.Key);
        }
        else if (mode != 1)
        {
            // From the back again, so that the byte ranges of entries still to be edited stay
            // right.
            foreach (var e in entries.OrderBy(_ => random.Next()).Take(random.Next(1, 4)).OrderByDescending(e => e.Start))
            {
                switch (random.Next(3))
                {
                    case 0:
                        // A single byte is replaced, inserted or removed anywhere in the entry,
                        // its name included, so the entry is no longer expected to survive.
                        damagedEntries.Add(e.Key);
                        int at = random.Next(e.Start, e.End);
                        byte nasty = NastyBytes[random.Next(NastyBytes.Length)];
                        switch (random.Next(3))
                        {
                            case 0: bytes[at] = bytes[at] == nasty ? (byte)'#' : nasty; break;
                            case 1: bytes.Insert(at, nasty); break;
                            default: bytes.RemoveAt(at); break;
                        }
                        break;
                    case 1:
                        damagedEntries.Add(e.Key);
                        // Only the value object is swapped; the name and the commas around the
                        // entry stay in place.
                        bytes.RemoveRange(e.ValueStart, e.End - e.ValueStart);
                        bytes.InsertRange(e.ValueStart, Encoding.UTF8.GetBytes(BadValues[random.Next(BadValues.Length)]));
                        break;
                    default:
                        // A second entry of the name with another type, before or after: it must not shadow the first.
                        string other = e.Value is string ? "{\"i\":5}" : "{\"s\":\"shadow\"}";
                        // The original entry is not marked as damaged, so it must still read back
                        // with its own type and value.
                        string entry = JsonSerializer.Serialize(e.Key) + ":" + other;
                        if (random.Next(2) == 0) bytes.InsertRange(e.Start, Encoding.UTF8.GetBytes(entry + ","));
                        else bytes.InsertRange(e.End, Encoding.UTF8.GetBytes("," + entry));
                        break;
                }
            }
        }
        // The byte order mark and the trailing garbage are added last, since a prefix would shift
        // the ranges used above. Neither excuses the loss of an entry.
        if (random.Next(4) == 0) bytes.InsertRange(0, new byte[] { 0xEF, 0xBB, 0xBF });
        if (random.Next(6) == 0) bytes.AddRange("\n}garbage"u8.ToArray());

        // When the entry holding the bundle was hit, no member can be expected from it, even those
        // whose own text was not touched.
        bool bundleReadable = !damagedEntries.Contains(SaveManager.PrefsKey);
        return new DamagedStore
        {
            Index = index,
            File = [.. bytes],
            Intact = entries.Where(e => !damagedEntries.Contains(e.Key)).ToList(),
            IntactMembers = bundleReadable ? memberRanges.Where(m => !damagedMembers.Contains(m.Key)).ToList() : [],
        };
    }

    static void Check(DamagedStore store)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(Prefs.FileName), store.File);
        using (new HeadlessHost(new HostOptions { DataDir = dir.Path }))
        {
            // Comes before SaveManager is created, so it tests the store's reading alone; the
            // bundle is compared here as plain text.
            AssertIntact(store, "on the first read");
            DistributedPrefs.Init();
            SaveManager.Create();
            foreach (var m in store.IntactMembers)
            {
                // TryGetValue tells a lost member from one stored as null, which is a valid value.
                Assert.True(SaveManager.Instance.save.TryGetValue(m.Key, out string? read), $"case {store.Index}: bundle member \"{m.Key}\" was lost\n{store.Describe()}");
                Assert.True(m.Value == read, $"case {store.Index}: bundle member \"{m.Key}\" reads \"{read}\", not \"{m.Value}\"\n{store.Describe()}");
            }
            // Four letters cannot collide with the generated names, whose lengths are odd. The new
            // entry also proves that the second host reads the rewritten file.
            Prefs.SetInt("fuzz", store.Index);
            Prefs.Save();
        }
        using (new HeadlessHost(new HostOptions { DataDir = dir.Path }))
        {
            AssertIntact(store, "after the store wrote itself again");
            Assert.Equal(store.Index, Prefs.GetInt("fuzz", -1));
        }
    }

    static void AssertIntact(DamagedStore store, string when)
    {
        foreach (var e in store.Intact)
        {
            // Each value is read through the getter of its type, and a missing key gives null. The
            // defaults differ from what is expected, as ~i does from i, so a getter falling back
            // on its default shows up as a mismatch.
            object? read = e.Value switch
            {
                string => Prefs.HasKey(e.Key) ? Prefs.GetString(e.Key, "\0none") : null,
                int i => Prefs.HasKey(e.Key) ? Prefs.GetInt(e.Key, ~i) : null,
                _ => Prefs.HasKey(e.Key) ? Prefs.GetFloat(e.Key, float.NegativeZero) : null,
            };
            // Floats are compared by their bits, so a lost last digit counts as an error; two NaNs
            // match whatever their bits.
            bool same = (read, e.Value) switch
            {
                (float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b) || (float.IsNaN(a) && float.IsNaN(b)),
                _ => Equals(read, e.Value),
            };
            Assert.True(same, $"case {store.Index}, {when}: entry \"{e.Key}\" reads {read ?? "nothing"}, not {e.Value}\n{store.Describe()}");
        }
    }

    /// <summary>Keys of distinct odd lengths from a lower-case letter: one change of one character cannot turn one into another (or into "Main").</summary>
    static IEnumerable<string> Keys(Random random, int count)
    {
        // Fourteen lengths, 3, 5 and so on up to 29, are shuffled, so at most 14 names can be had;
        // the callers ask for 10 at most.
        var lengths = Enumerable.Range(1, 14).Select(n => 2 * n + 1).OrderBy(_ => random.Next()).Take(count);
        foreach (int length in lengths)
        {
            var sb = new StringBuilder();
            sb.Append((char)('a' + random.Next(26)));
            while (sb.Length < length) sb.Append("abcdefghijklmnopqrstuvwxyz0123456789_.\u00e9"[random.Next(39)]);
            yield return sb.ToString();
        }
    }

    /// <summary>
    /// The limit is inclusive, but a surrogate pair appended with one place left makes the text one
    /// longer. Pairs go in whole because GetString in the range readers throws on an escaped lone
    /// surrogate.
    /// </summary>
    static string Text(Random random, int maxLength)
    {
        var sb = new StringBuilder();
        int length = random.Next(maxLength + 1);
        while (sb.Length < length)
        {
            if (random.Next(12) == 0) sb.Append("\U0001F697");
            else sb.Append(TextChars[random.Next(TextChars.Length)]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A third each of texts, ints and floats, with the extremes drawn often: both int limits, NaN,
    /// the infinities and the smallest positive float. Ordinary floats stay below 1e29 in size,
    /// well inside the range of the type.
    /// </summary>
    static object Value(Random random) => random.Next(3) switch
    {
        0 => Text(random, 60),
        1 => random.Next(5) switch { 0 => int.MinValue, 1 => int.MaxValue, _ => random.Next(int.MinValue, int.MaxValue) },
        _ => random.Next(6) switch
        {
            0 => float.NaN,
            1 => random.Next(2) == 0 ? float.PositiveInfinity : float.NegativeInfinity,
            2 => float.Epsilon,
            _ => (float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-10, 30))),
        },
    };

    /// <summary>The file the store writes for these values.</summary>
    static byte[] Written(List<(string key, object value)> values)
    {
        // Goes through Prefs in a host of its own, so the ranges and the damage apply to the
        // store's real format rather than an imitation.
        using var dir = new TempDir();
        using (new HeadlessHost(new HostOptions { DataDir = dir.Path }))
        {
            foreach (var (key, value) in values)
            {
                switch (value)
                {
                    case string s: Prefs.SetString(key, s); break;
                    case int i: Prefs.SetInt(key, i); break;
                    case float f: Prefs.SetFloat(key, f); break;
                }
            }
            Prefs.Save();
        }
        return File.ReadAllBytes(dir.File(Prefs.FileName));
    }

    /// <summary>Each entry of the written file, with its value as written, where it begins (its name) and where it ends.</summary>
    static List<StoreEntry> EntryRanges(byte[] file)
    {
        var ranges = new List<StoreEntry>();
        var reader = new Utf8JsonReader(file);
        // Steps over the opening brace. The loop ends at the closing one, as that token is not a
        // property name.
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int start = (int)reader.TokenStartIndex;
            string key = reader.GetString()!;
            reader.Read();
            int valueStart = (int)reader.TokenStartIndex;
            reader.Read();
            string tag = reader.GetString()!;
            reader.Read();
            // The tag inside the value object gives the type. A float may be stored as a string,
            // because JSON has no number for NaN or the infinities.
            object value = tag switch
            {
                "s" => reader.GetString()!,
                "i" => reader.GetInt32(),
                _ => reader.TokenType == JsonTokenType.String ? float.Parse(reader.GetString()!, System.Globalization.CultureInfo.InvariantCulture) : reader.GetSingle(),
            };
            // Moves onto the value's closing brace, so that BytesConsumed is the end of the whole
            // entry.
            reader.Read();
            ranges.Add(new StoreEntry(key, value, start, valueStart, (int)reader.BytesConsumed));
        }
        return ranges;
    }

    static List<Member> MemberRanges(string bundle)
    {
        var ranges = new List<Member>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(bundle));
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // The bundle is written in ASCII, so byte positions are character positions.
            int start = (int)reader.TokenStartIndex;
            string key = reader.GetString()!;
            reader.Read();
            string? value = reader.TokenType == JsonTokenType.Null ? null : reader.GetString();
            // Taken right after the value, so the end excludes the comma that follows.
            ranges.Add(new Member(key, value, start, (int)reader.BytesConsumed));
        }
        return ranges;
    }
}
