namespace Dragstrip.Game.Store;

/// <summary>
/// Where the about panel finds the publisher's legal texts and customer-service number. The download address is
/// a setting, empty by default: then nothing is fetched and the texts built into the game show. An address must be
/// https, or http on this machine's loopback.
/// </summary>
public static class PublisherTexts
{
    public const string UserAgreementFile = "yhxy";
    public const string PrivacyPolicyFile = "yszc";
    /// <summary>A fetched text larger than this is refused whole.</summary>
    public const int MaxBytes = 64 * 1024;
    /// <summary>What of a fetched text is shown; the rest is cut at a line end where one is near.</summary>
    public const int MaxShownChars = 3000;
    public const float TimeoutSeconds = 10f;

    /// <summary>The base address the company's folder goes under; empty keeps the texts built in.</summary>
    public static string DownloadBase { get; private set; } = "";

    /// <summary>The customer-service telephone number; empty shows none.</summary>
    public static string ServicePhone { get; set; } = "";

    [ProcessReset]
    static void ResetForProcess()
    {
        DownloadBase = "";
        ServicePhone = "";
    }

    /// <summary>Sets the download address; false, with the reason, for one that is not allowed. Empty turns fetching off.</summary>
    public static bool TrySetDownloadBase(string? address, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            DownloadBase = "";
            return true;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            error = $"\"{address}\" is not an absolute address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        {
            error = "the publisher's texts must be fetched over https (http only on this machine's loopback)";
            return false;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            error = "the address may not carry credentials, a query or a fragment";
            return false;
        }
        string text = uri.GetLeftPart(UriPartial.Path);
        DownloadBase = text.EndsWith('/') ? text : text + "/";
        return true;
    }

    /// <summary>The address of one text of a company: base, company folder, "/", file, ".txt".</summary>
    public static string AddressOf(string baseAddress, CompanyName company, string fileName) =>
        baseAddress + company.ToString() + "/" + fileName + ".txt";

    /// <summary>
    /// A fetched body as it may be shown: plain text with its line ends made one kind, control characters dropped,
    /// and no more than <see cref="MaxShownChars"/> characters (cut at a line end near the limit, then marked).
    /// </summary>
    public static string AsPlainText(string body)
    {
        var sb = new System.Text.StringBuilder(Math.Min(body.Length, MaxShownChars + 1));
        string text = body.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').TrimStart('\uFEFF');
        foreach (char c in text)
        {
            if (sb.Length > MaxShownChars) break;
            if (c == '\n' || c == '\t') sb.Append(c == '\t' ? ' ' : c);
            else if (!char.IsControl(c) && c != '\uFFFD') sb.Append(c);
        }
        if (sb.Length <= MaxShownChars) return sb.ToString().Trim();
        string cut = sb.ToString(0, MaxShownChars);
        int line = cut.LastIndexOf('\n');
        if (line > MaxShownChars * 3 / 4) cut = cut[..line];
        // A surrogate pair is never split.
        if (cut.Length > 0 && char.IsHighSurrogate(cut[^1])) cut = cut[..^1];
        return cut.TrimEnd() + " …";
    }
}
