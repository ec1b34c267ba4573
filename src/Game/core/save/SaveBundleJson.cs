using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Core;

/// <summary>
/// The stored form of the save bundle: one JSON object of strings and nulls. The writer keeps the
/// byte form that older saves were written in (compact, printable ASCII only, upper-case \u escapes);
/// the reader accepts any valid JSON object so that hand-edited or foreign texts still load.
/// </summary>
internal static class SaveBundleJson
{
    public static string Write(IEnumerable<KeyValuePair<string, string?>> members)
    {
        var sb = new StringBuilder(256);
        sb.Append('{');
        bool first = true;
        foreach (var (key, value) in members)
        {
            if (!first) sb.Append(',');
            first = false;
            AppendString(sb, key);
            sb.Append(':');
            if (value == null) sb.Append("null");
            else AppendString(sb, value);
        }
        sb.Append('}');
        return sb.ToString();
    }

    public static void AppendString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    // Characters beyond 16 bits are two UTF-16 units here, so they come out as two escapes.
                    if (c >= ' ' && c <= '~') sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>
    /// Reads a JSON object into a map of its string and null members. Members of any other kind
    /// (numbers, objects, arrays...) are skipped. False, with no map, when the text is not a JSON object.
    /// </summary>
    public static bool TryReadStringMap(string? text, out Dictionary<string, string?> map)
    {
        map = new Dictionary<string, string?>();
        if (!TryReadObject(text, out var members)) return false;
        foreach (var m in members)
            if (m.Kind != MemberKind.Other) map[m.Key] = m.Value;
        return true;
    }

    public enum MemberKind { String, Null, Other }

    public readonly record struct Member(string Key, MemberKind Kind, string? Value);

    public static bool TryReadObject(string? text, out List<Member> members)
    {
        members = new List<Member>();
        if (text == null) return false;
        var reader = new Reader(text);
        try
        {
            reader.SkipWhite();
            reader.Expect('{');
            reader.SkipWhite();
            if (reader.TryTake('}'))
            {
                reader.SkipWhite();
                return reader.AtEnd;
            }
            while (true)
            {
                reader.SkipWhite();
                string key = reader.ReadString();
                reader.SkipWhite();
                reader.Expect(':');
                reader.SkipWhite();
                members.Add(reader.ReadMember(key));
                reader.SkipWhite();
                if (reader.TryTake(',')) continue;
                reader.Expect('}');
                break;
            }
            reader.SkipWhite();
            if (!reader.AtEnd) { members.Clear(); return false; }
            return true;
        }
        catch (FormatException)
        {
            members.Clear();
            return false;
        }
    }

    /// <summary>
    /// The string and null members that can still be read from a damaged text: members before the
    /// damage, and after it every member from the next one that parses on. Used only when
    /// <see cref="TryReadStringMap"/> has failed, so that one damaged part does not cost the others.
    /// </summary>
    public static Dictionary<string, string?> ReadReadableMembers(string text)
    {
        var map = new Dictionary<string, string?>();
        var reader = new Reader(text);
        reader.SkipWhite();
        // Where the last member read began: after damage between members the search starts just past
        // it, in case a false start inside the damage ran over the beginning of the next member.
        int lastStart = -1;
        bool more;
        if (reader.TryTake('{'))
        {
            reader.SkipWhite();
            more = reader.TryTake('}') ? AfterEnd(reader, map, ref lastStart) : NextMember(reader, map, ref lastStart);
        }
        else
        {
            more = Resync(reader, reader.Pos, map, out lastStart);
        }
        while (more)
        {
            reader.SkipWhite();
            if (reader.TryTake(','))
            {
                reader.SkipWhite();
                more = NextMember(reader, map, ref lastStart);
            }
            else if (reader.TryTake('}'))
            {
                more = AfterEnd(reader, map, ref lastStart);
            }
            else
            {
                more = Resync(reader, lastStart + 1, map, out lastStart);
            }
        }
        return map;
    }

    // A member where one is due, else the next one that can be read; false when none is left.
    private static bool NextMember(Reader reader, Dictionary<string, string?> map, ref int lastStart)
    {
        int start = reader.Pos;
        if (TryMember(reader, map))
        {
            lastStart = start;
            return true;
        }
        return Resync(reader, start + 1, map, out lastStart);
    }

    // Only white space may follow the object; members found in anything else are read too.
    private static bool AfterEnd(Reader reader, Dictionary<string, string?> map, ref int lastStart)
    {
        reader.SkipWhite();
        return !reader.AtEnd && Resync(reader, reader.Pos, map, out lastStart);
    }

    // The next member that parses, trying each quotation mark that is not escaped as its start.
    private static bool Resync(Reader reader, int from, Dictionary<string, string?> map, out int start)
    {
        for (int at = reader.NextQuote(from); at >= 0; at = reader.NextQuote(at + 1))
        {
            reader.Pos = at;
            if (TryMember(reader, map))
            {
                start = at;
                return true;
            }
        }
        start = -1;
        return false;
    }

    private static bool TryMember(Reader reader, Dictionary<string, string?> map)
    {
        try
        {
            string key = reader.ReadString();
            reader.SkipWhite();
            reader.Expect(':');
            reader.SkipWhite();
            var member = reader.ReadMember(key);
            if (member.Kind != MemberKind.Other) map[member.Key] = member.Value;
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private sealed class Reader(string text)
    {
        private const int MaxDepth = 64;
        private int pos;

        public bool AtEnd => pos >= text.Length;

        public int Pos
        {
            get => pos;
            set => pos = value;
        }

        public int NextQuote(int from)
        {
            for (int i = Math.Max(from, 0); i < text.Length; i++)
                if (text[i] == '"' && (i == 0 || text[i - 1] != '\\')) return i;
            return -1;
        }

        public void SkipWhite()
        {
            while (pos < text.Length && text[pos] is ' ' or '\t' or '\n' or '\r') pos++;
        }

        public bool TryTake(char c)
        {
            if (pos < text.Length && text[pos] == c) { pos++; return true; }
            return false;
        }

        public void Expect(char c)
        {
            if (!TryTake(c)) throw new FormatException($"'{c}' expected at {pos}");
        }

        public Member ReadMember(string key)
        {
            if (pos >= text.Length) throw new FormatException("value expected");
            switch (text[pos])
            {
                case '"': return new Member(key, MemberKind.String, ReadString());
                case 'n': ExpectWord("null"); return new Member(key, MemberKind.Null, null);
                default: SkipValue(0); return new Member(key, MemberKind.Other, null);
            }
        }

        public string ReadString()
        {
            Expect('"');
            var sb = new StringBuilder();
            while (true)
            {
                if (pos >= text.Length) throw new FormatException("unterminated string");
                char c = text[pos++];
                if (c == '"') return sb.ToString();
                if (c < ' ') throw new FormatException("control character in string");
                if (c != '\\') { sb.Append(c); continue; }
                if (pos >= text.Length) throw new FormatException("unterminated escape");
                char e = text[pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 't': sb.Append('\t'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'r': sb.Append('\r'); break;
                    case 'u':
                        if (pos + 4 > text.Length ||
                            !int.TryParse(text.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                            throw new FormatException("bad \\u escape");
                        pos += 4;
                        // Lone surrogates are kept: a text shortened in the middle of a pair must read back as written.
                        sb.Append((char)code);
                        break;
                    default: throw new FormatException($"bad escape \\{e}");
                }
            }
        }

        private void ExpectWord(string word)
        {
            if (string.CompareOrdinal(text, pos, word, 0, word.Length) != 0) throw new FormatException($"{word} expected");
            pos += word.Length;
        }

        private void SkipValue(int depth)
        {
            if (depth > MaxDepth) throw new FormatException("nested too deeply");
            SkipWhite();
            if (pos >= text.Length) throw new FormatException("value expected");
            char c = text[pos];
            switch (c)
            {
                case '"': ReadString(); return;
                case 't': ExpectWord("true"); return;
                case 'f': ExpectWord("false"); return;
                case 'n': ExpectWord("null"); return;
                case '{':
                    pos++;
                    SkipWhite();
                    if (TryTake('}')) return;
                    while (true)
                    {
                        SkipWhite();
                        ReadString();
                        SkipWhite();
                        Expect(':');
                        SkipValue(depth + 1);
                        SkipWhite();
                        if (TryTake(',')) continue;
                        Expect('}');
                        return;
                    }
                case '[':
                    pos++;
                    SkipWhite();
                    if (TryTake(']')) return;
                    while (true)
                    {
                        SkipValue(depth + 1);
                        SkipWhite();
                        if (TryTake(',')) continue;
                        Expect(']');
                        return;
                    }
                default:
                    SkipNumber();
                    return;
            }
        }

        private void SkipNumber()
        {
            int start = pos;
            TryTake('-');
            if (TryTake('0')) { }
            else if (pos < text.Length && text[pos] is >= '1' and <= '9') SkipDigits();
            else throw new FormatException($"value expected at {start}");
            if (TryTake('.'))
            {
                if (pos >= text.Length || !char.IsAsciiDigit(text[pos])) throw new FormatException("digit expected");
                SkipDigits();
            }
            if (TryTake('e') || TryTake('E'))
            {
                if (!TryTake('+')) TryTake('-');
                if (pos >= text.Length || !char.IsAsciiDigit(text[pos])) throw new FormatException("digit expected");
                SkipDigits();
            }
        }

        private void SkipDigits()
        {
            while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
        }
    }
}
