/*
 * Searches the simulation's source files as plain text for calls that would make a race differ
 * between machines or tie it to the engine. The test runs each pattern of Rules over each file,
 * leaves out matches inside the sine table generator, whose text MethodBody cuts out, and reports
 * the remaining ones together.
 */
using System.Text.RegularExpressions;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

// The race must replay bit for bit on every machine: the simulation's source may not reach for
// floating-point trigonometry, the system's randomness or the engine.
public class SimSourceRulesTests
{
    /// <summary>
    /// The patterns also match in comments and strings. MathFInt.Sin( passes, because a dot must
    /// follow Math or MathF directly.
    /// </summary>
    static readonly (string Pattern, string Why)[] Rules =
    [
        (@"\bMathF?\.(Sin|Cos|Tan|Asin|Acos|Atan2?|Pow|Exp|Log)\(", "floating-point maths differs between machines; use MathFInt"),
        (@"\bSystem\.Random\b|\bnew Random\(", "randomness must be passed in"),
        (@"\busing Dragstrip\.Engine\b", "the simulation depends on the base library only"),
    ];

    // The one place allowed to use floating-point sine: the developer aid that prints the constant table.
    const string TableGenerator = "GenerateSinLookupTable";

    [Fact]
    public void The_simulation_source_keeps_to_fixed_point_and_the_base_library()
    {
        string dir = Path.Combine(BalanceGenVerb.FindRoot([]), "src", "Game", "cars", "sim");
        var faults = new List<string>();
        foreach (string file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            string allowed = MethodBody(text, TableGenerator);
            foreach (var (pattern, why) in Rules)
                foreach (Match m in Regex.Matches(text, pattern))
                {
                    // MethodBody returns text without its position, so the position is looked up
                    // again and a match is skipped if it starts inside that span. In a file
                    // without the generator nothing is exempt.
                    if (allowed.Length > 0 && text.IndexOf(allowed, StringComparison.Ordinal) is int at && at >= 0
                        && m.Index >= at && m.Index < at + allowed.Length)
                        continue;
                    int line = text.Take(m.Index).Count(c => c == '\n') + 1;
                    faults.Add($"{Path.GetFileName(file)}:{line}: '{m.Value}' — {why}");
                }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static string MethodBody(string text, string name)
    {
        int start = text.IndexOf(name + "(", StringComparison.Ordinal);
        if (start < 0) return "";
        int open = text.IndexOf('{', start), depth = 0;
        // Stops at the brace that closes the first one opened. In "F() { if (x) { } }" the depth
        // goes 1, 2, 1, 0, and the text up to the last brace is returned.
        for (int i = open; i < text.Length; i++)
        {
            if (text[i] == '{') depth++;
            else if (text[i] == '}' && --depth == 0) return text[start..(i + 1)];
        }
        return "";
    }
}
