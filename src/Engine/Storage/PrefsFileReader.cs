using System.Globalization;
using System.Text;

namespace Dragstrip.Engine.Storage;

/// <summary>
/// Reads the preference file entry by entry, so that damage costs only the entries it touches:
/// every entry that can be read is kept, and after a broken stretch the reader picks up again at the
/// next entry that parses. An entry is <c>"name":{"s":text}</c>, <c>{"i":whole number}</c> or
/// <c>{"f":number}</c> (a float that is not finite is written as text: "NaN", "Infinity"). Texts must be
/// valid UTF-8 and whole UTF-16 (no lone surrogate); a byte-order mark at the start is read as nothing.
/// </summary>
internal static class PrefsFileReader
{
    public sealed class Result
    {
        /// <summary>The readable entries in file order, each with its readable values (more than one only in a damaged entry); a name can come more than once.</summary>
        public readonly List<(string Name, List<object> Values)> Entries = new();

        /// <summary>What could not be read, one line each, naming the entry where its name was readable.</summary>
        public readonly List<string> Problems = new();
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        var result = new Result();
        var c = new Cursor(bytes, bytes.StartsWith("\uFEFF"u8) ? 3 : 0);
        c.SkipWhite();
        if (c.AtEnd)
        {
            result.Problems.Add("the file holds nothing");
            return result;
        }
        // Where the last entry read began: after damage between entries the search starts just past it,
        // in case a false start inside the damage ran over the beginning of the next entry.
        int lastStart = -1;
        bool more;
        if (c.TryTake((byte)'{'))
        {
            c.SkipWhite();
            more = c.TryTake((byte)'}') ? AfterEnd(ref c, result, ref lastStart) : NextEntry(ref c, result, ref lastStart);
        }
        else
        {
            result.Problems.Add("the file does not begin with '{'");
            more = Resync(ref c, c.Pos, result, out lastStart);
        }
        while (more)
        {
            c.SkipWhite();
            if (c.TryTake((byte)','))
            {
                c.SkipWhite();
                more = NextEntry(ref c, result, ref lastStart);
            }
            else if (c.TryTake((byte)'}'))
            {
                more = AfterEnd(ref c, result, ref lastStart);
            }
            else
            {
                result.Problems.Add($"',' or '}}' expected between entries at byte {c.Pos}");
                more = Resync(ref c, lastStart + 1, result, out lastStart);
            }
        }
        return result;
    }

    // An entry where one is due; after a broken one, the next that can be read. False when none is left.
    private static bool NextEntry(ref Cursor c, Result result, ref int lastStart)
    {
        int start = c.Pos;
        if (TryEntry(ref c, result, out string? name))
        {
            lastStart = start;
            return true;
        }
        result.Problems.Add((name != null ? $"entry \"{name}\"" : $"the entry at byte {start}") + " is broken off or malformed");
        return Resync(ref c, start + 1, result, out lastStart);
    }

    // Only white space may follow the file's object; entries found in anything else are read too.
    private static bool AfterEnd(ref Cursor c, Result result, ref int lastStart)
    {
        c.SkipWhite();
        if (c.AtEnd) return false;
        result.Problems.Add($"text follows the end of the file's object at byte {c.Pos}");
        return Resync(ref c, c.Pos, result, out lastStart);
    }

    /// <summary>
    /// Looks for the next entry that parses from <paramref name="from"/> on, trying each quotation mark
    /// that is not escaped as the start of a name; false when none is left.
    /// </summary>
    private static bool Resync(ref Cursor c, int from, Result result, out int start)
    {
        for (int at = c.NextQuote(from); at >= 0; at = c.NextQuote(at + 1))
        {
            c.Pos = at;
            var trial = new Result();
            if (TryEntry(ref c, trial, out _))
            {
                result.Entries.AddRange(trial.Entries);
                result.Problems.AddRange(trial.Problems);
                start = at;
                return true;
            }
        }
        start = -1;
        return false;
    }

    /// <summary>
    /// Reads one entry. True when its syntax is whole (its value may still be unreadable, which is
    /// then a problem and no entry); false when the text breaks off inside it.
    /// </summary>
    private static bool TryEntry(ref Cursor c, Result result, out string? name)
    {
        var nameRead = c.ReadString(out name);
        if (nameRead == TextRead.Broken) return false;
        string label = name != null ? $"entry \"{name}\"" : "an entry whose name is not valid text";
        c.SkipWhite();
        if (!c.TryTake((byte)':')) return false;
        c.SkipWhite();
        if (!c.TryTake((byte)'{')) return false;
        c.SkipWhite();
        // Every readable value is kept: a read asks for one type, and it may be any of them.
        var found = new List<object>(1);
        string? trouble = null;
        if (c.TryTake((byte)'}'))
        {
            trouble = "holds no value";
        }
        else
        {
            while (true)
            {
                c.SkipWhite();
                if (c.ReadString(out string? tag) == TextRead.Broken) return false;
                c.SkipWhite();
                if (!c.TryTake((byte)':')) return false;
                c.SkipWhite();
                if (!c.ReadScalar(out Scalar scalar)) return false;
                if (Convert(tag, scalar, out string? why) is { } converted) found.Add(converted);
                else trouble ??= why;
                if (found.Count > 1) trouble ??= "holds more than one value; a read takes the first of its type";
                c.SkipWhite();
                if (c.TryTake((byte)',')) continue;
                if (c.TryTake((byte)'}')) break;
                return false;
            }
        }
        if (name == null)
        {
            result.Problems.Add(label);
            return true;
        }
        if (trouble != null) result.Problems.Add($"{label} {trouble}");
        if (found.Count > 0) result.Entries.Add((name, found));
        return true;
    }

    private static object? Convert(string? tag, Scalar scalar, out string? why)
    {
        why = null;
        switch (tag)
        {
            case "s":
                if (scalar.Kind == ScalarKind.Text) return scalar.Text!;
                why = scalar.Kind == ScalarKind.BadText ? "holds text that is not valid UTF-8 or UTF-16" : "is marked as text but holds none";
                return null;
            case "i":
                if (scalar.Kind == ScalarKind.Number &&
                    int.TryParse(scalar.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return i;
                why = $"is marked as a whole number but holds {scalar.Describe()}";
                return null;
            case "f":
                if (scalar.Kind is ScalarKind.Number or ScalarKind.Text &&
                    float.TryParse(scalar.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) &&
                    (scalar.Kind == ScalarKind.Text || float.IsFinite(f))) return f;
                why = $"is marked as a number but holds {scalar.Describe()}";
                return null;
            default:
                why = tag == null ? "has a type mark that is not valid text" : $"has the unknown type mark \"{tag}\"";
                return null;
        }
    }

    private enum TextRead { Text, BadText, Broken }

    private enum ScalarKind { Text, BadText, Number, Literal }

    private readonly record struct Scalar(ScalarKind Kind, string? Text)
    {
        public string Describe()
        {
            string shown = Text == null ? "text that is not valid" : Text.Length > 24 ? Text[..24] + "..." : Text;
            return Kind switch
            {
                ScalarKind.Text => $"the text \"{shown}\"",
                ScalarKind.Number => $"{shown}, out of range",
                _ => shown,
            };
        }
    }

    private ref struct Cursor(ReadOnlySpan<byte> data, int pos)
    {
        private readonly ReadOnlySpan<byte> data = data;
        public int Pos = pos;

        public readonly bool AtEnd => Pos >= data.Length;

        public void SkipWhite()
        {
            while (Pos < data.Length && data[Pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') Pos++;
        }

        public bool TryTake(byte b)
        {
            if (Pos < data.Length && data[Pos] == b)
            {
                Pos++;
                return true;
            }
            return false;
        }

        public readonly int NextQuote(int from)
        {
            for (int i = Math.Max(from, 0); i < data.Length; i++)
                if (data[i] == '"' && (i == 0 || data[i - 1] != '\\')) return i;
            return -1;
        }

        /// <summary>A JSON string; <see cref="TextRead.BadText"/> when its syntax is whole but its text is not valid.</summary>
        public TextRead ReadString(out string? text)
        {
            text = null;
            if (!TryTake((byte)'"')) return TextRead.Broken;
            int start = Pos;
            bool escaped = false;
            while (true)
            {
                if (Pos >= data.Length) return TextRead.Broken;
                byte b = data[Pos];
                if (b < 0x20) return TextRead.Broken;
                if (b == '"') break;
                if (b == '\\')
                {
                    escaped = true;
                    if (Pos + 1 >= data.Length) return TextRead.Broken;
                    byte e = data[Pos + 1];
                    if (e == 'u')
                    {
                        if (Pos + 6 > data.Length || !IsHex(data.Slice(Pos + 2, 4))) return TextRead.Broken;
                        Pos += 6;
                        continue;
                    }
                    if (e is not ((byte)'"' or (byte)'\\' or (byte)'/' or (byte)'b' or (byte)'f' or (byte)'n' or (byte)'r' or (byte)'t'))
                        return TextRead.Broken;
                    Pos += 2;
                    continue;
                }
                Pos++;
            }
            var raw = data[start..Pos];
            Pos++;
            string decoded;
            try
            {
                decoded = StrictUtf8.GetString(raw);
            }
            catch (DecoderFallbackException)
            {
                return TextRead.BadText;
            }
            if (escaped) decoded = Unescape(decoded);
            if (!IsWholeUtf16(decoded)) return TextRead.BadText;
            text = decoded;
            return TextRead.Text;
        }

        /// <summary>A text, a number or one of true, false, null; false for anything else (an object, NaN...).</summary>
        public bool ReadScalar(out Scalar scalar)
        {
            scalar = default;
            if (Pos >= data.Length) return false;
            byte b = data[Pos];
            if (b == '"')
            {
                var read = ReadString(out string? text);
                if (read == TextRead.Broken) return false;
                scalar = new Scalar(read == TextRead.Text ? ScalarKind.Text : ScalarKind.BadText, text);
                return true;
            }
            if (b == '-' || (b >= '0' && b <= '9'))
            {
                int start = Pos;
                if (!SkipNumber()) return false;
                scalar = new Scalar(ScalarKind.Number, Encoding.ASCII.GetString(data[start..Pos]));
                return true;
            }
            foreach (string word in (ReadOnlySpan<string>)["true", "false", "null"])
            {
                if (data[Pos..].StartsWith(Encoding.ASCII.GetBytes(word)))
                {
                    Pos += word.Length;
                    scalar = new Scalar(ScalarKind.Literal, word);
                    return true;
                }
            }
            return false;
        }

        private bool SkipNumber()
        {
            TryTake((byte)'-');
            if (!TryTake((byte)'0'))
            {
                if (!SkipDigits()) return false;
            }
            if (TryTake((byte)'.') && !SkipDigits()) return false;
            if (TryTake((byte)'e') || TryTake((byte)'E'))
            {
                if (!TryTake((byte)'+')) TryTake((byte)'-');
                if (!SkipDigits()) return false;
            }
            return true;
        }

        private bool SkipDigits()
        {
            int start = Pos;
            while (Pos < data.Length && data[Pos] >= '0' && data[Pos] <= '9') Pos++;
            return Pos > start;
        }

        private static bool IsHex(ReadOnlySpan<byte> four)
        {
            foreach (byte h in four)
                if (!char.IsAsciiHexDigit((char)h)) return false;
            return true;
        }
    }

    private static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch != '\\')
            {
                sb.Append(ch);
                continue;
            }
            char e = s[++i];
            switch (e)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    sb.Append((char)int.Parse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                default: sb.Append(e); break;
            }
        }
        return sb.ToString();
    }

    private static bool IsWholeUtf16(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(s[i]))
            {
                return false;
            }
        }
        return true;
    }
}
