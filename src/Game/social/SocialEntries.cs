namespace Dragstrip.Game.Social;

/// <summary>One request the social network served: who sent it and what it carries.</summary>
public readonly record struct IncomingRequest(string Id, string FromId, string FromName, SocialMedia.RequestType Type, SocialMedia.RewardType Reward);

/// <summary>
/// Reads the texts the social network serves (request entries, request results) and the id lists the game keeps.
/// Everything here is outside input: fields are URL-decoded once, scanned by hand (no patterns, so no back-tracking),
/// length-limited and checked; anything malformed is left out with a log line.
/// </summary>
public static class SocialEntries
{
    public const int MaxEntryLength = 512;
    public const int MaxIdLength = 64;
    public const int MaxNameLength = 40;
    public const int MaxRecipients = 50;

    /// <summary>An id is 1 to 64 letters, digits, '-' or '_'.</summary>
    public static bool IsValidId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>A display name without control characters or markup brackets, trimmed and cut to length; null when nothing is left.</summary>
    public static string? CleanName(string? name)
    {
        if (name == null) return null;
        var kept = new System.Text.StringBuilder(Math.Min(name.Length, MaxNameLength));
        foreach (char c in name)
        {
            if (kept.Length == MaxNameLength) break;
            if (char.IsControl(c) || c is '[' or ']' or '<' or '>') continue;
            kept.Append(c);
        }
        string text = kept.ToString().Trim();
        return text.Length == 0 ? null : text;
    }

    /// <summary>The fields of a URL-encoded text ("a=1&amp;b=2"), each key and value decoded; null when the text is too long or broken.</summary>
    public static List<(string key, string value)>? Fields(string? text, int maxLength = MaxEntryLength)
    {
        if (text == null || text.Length > maxLength) return null;
        var fields = new List<(string, string)>();
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('&', start);
            if (end < 0) end = text.Length;
            if (end > start)
            {
                int eq = text.IndexOf('=', start, end - start);
                if (eq < 0) return null;
                string? key = Decode(text[start..eq]);
                string? value = Decode(text[(eq + 1)..end]);
                if (key == null || value == null) return null;
                fields.Add((key, value));
            }
            start = end + 1;
        }
        return fields;
    }

    static string? Decode(string part)
    {
        try
        {
            return Uri.UnescapeDataString(part.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return null;
        }
    }

    /// <summary>One served request entry, "id=…&amp;from=…&amp;name=…&amp;data=…"; false (and a log line) for anything else.</summary>
    public static bool TryParseIncoming(string? entry, out IncomingRequest request)
    {
        request = default;
        var fields = Fields(entry);
        string? Get(string key) => fields?.FirstOrDefault(f => f.key == key).value;
        string? id = Get("id"), from = Get("from"), name = CleanName(Get("name")), data = Get("data");
        if (fields == null || !IsValidId(id) || !IsValidId(from) || name == null || !TryParseData(data, out var type, out var reward))
        {
            Log.Warning("[SocialMedia] a served request is malformed and skipped");
            return false;
        }
        request = new IncomingRequest(id!, from!, name, type, reward);
        return true;
    }

    /// <summary>The game's request data: "SEND" or "ASK", then "|FUEL", "|PB" or "|KC".</summary>
    public static bool TryParseData(string? data, out SocialMedia.RequestType type, out SocialMedia.RewardType reward)
    {
        type = default;
        reward = default;
        int bar = data?.IndexOf('|') ?? -1;
        if (bar < 0) return false;
        switch (data![..bar])
        {
            case "SEND": type = SocialMedia.RequestType.Send; break;
            case "ASK": type = SocialMedia.RequestType.AskFor; break;
            default: return false;
        }
        switch (data[(bar + 1)..])
        {
            case "FUEL": reward = SocialMedia.RewardType.Fuel; break;
            case "PB": reward = SocialMedia.RewardType.PowerBoost; break;
            case "KC": reward = SocialMedia.RewardType.RewardKeyCode; break;
            default: return false;
        }
        return true;
    }

    public static string Data(SocialMedia.RequestType type, SocialMedia.RewardType reward) =>
        (type == SocialMedia.RequestType.Send ? "SEND" : "ASK") + reward switch
        {
            SocialMedia.RewardType.Fuel => "|FUEL",
            SocialMedia.RewardType.PowerBoost => "|PB",
            _ => "|KC",
        };

    /// <summary>The friends a request result names, "to[0]=ID&amp;to[1]=ID…", in order; invalid ids are left out with a log line.</summary>
    public static List<string> Recipients(string? result)
    {
        var ids = new List<string>();
        var fields = Fields(result, MaxEntryLength * 4);
        if (fields == null)
        {
            if (!string.IsNullOrEmpty(result)) Log.Warning("[SocialMedia] a request result is malformed and skipped");
            return ids;
        }
        foreach (var (key, value) in fields)
        {
            if (!key.StartsWith("to[", StringComparison.Ordinal) || !key.EndsWith(']') || !key[3..^1].All(char.IsAsciiDigit)) continue;
            if (!IsValidId(value))
            {
                Log.Warning("[SocialMedia] a recipient id is malformed and skipped");
                continue;
            }
            if (ids.Count < MaxRecipients && !ids.Contains(value)) ids.Add(value);
        }
        return ids;
    }

    /// <summary>The ids of a stored list ("a|b|"), empty parts and malformed ids left out.</summary>
    public static List<string> SplitList(string? stored)
    {
        var ids = new List<string>();
        if (string.IsNullOrEmpty(stored)) return ids;
        foreach (string part in stored.Split('|'))
            if (part.Length > 0 && IsValidId(part) && !ids.Contains(part)) ids.Add(part);
        return ids;
    }

    public static string JoinList(IEnumerable<string> ids) => string.Concat(ids.Select(id => id + "|"));
}
