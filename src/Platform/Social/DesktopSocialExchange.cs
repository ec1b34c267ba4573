using System.Globalization;
using System.Text;

namespace Dragstrip.Platform.Social;

/// <summary>
/// The desktop's requests and posts, behind the stand-in login: nothing leaves the machine. With the fixed friend list
/// on, the player's first look finds a few gifts and an ask from those friends; every ask the player sends is answered
/// by each friend asked with the gift asked for. The waiting requests are kept in the preference store, so they
/// survive a restart until the game deletes them. Offline or logged out every call says so and changes nothing.
/// </summary>
public sealed class DesktopSocialExchange : ISocialExchange
{
    public const string InboxKey = "SocialStandInInbox";
    public const string SeededKey = "SocialStandInSeeded";
    public const string CounterKey = "SocialStandInCounter";

    private readonly Func<ISocialNetwork> network;
    private readonly SocialStandInSettings settings;

    public DesktopSocialExchange(Func<ISocialNetwork> network, SocialStandInSettings settings)
    {
        this.network = network;
        this.settings = settings;
    }

    /// <summary>The posts made, for tests and demos.</summary>
    public List<string> Posts { get; } = new();

    private SocialStatus Status()
    {
        var net = network();
        return !net.IsAvailable ? SocialStatus.NotAvailable : !net.IsLoggedIn ? SocialStatus.NotLoggedIn : SocialStatus.Success;
    }

    private bool HasFriends => settings.Friends;

    public void SendRequest(SocialRequestKind kind, string data, IReadOnlyList<string> recipients, Action<SocialStatus, string> done)
    {
        var status = Status();
        if (status != SocialStatus.Success)
        {
            settings.Dispatch(() => done(status, ""));
            return;
        }
        IReadOnlyList<SocialFriend> friends = HasFriends ? DesktopSocialNetwork.FixedFriends : [];
        // With no recipient named the player "picks" every friend; a named id that is not a friend gets nothing.
        var to = recipients.Count == 0
            ? friends.ToList()
            : friends.Where(f => recipients.Contains(f.Id)).ToList();
        string requestId = NextId();
        var result = new StringBuilder("request=").Append(requestId);
        for (int i = 0; i < to.Count; i++)
            result.Append("&to%5B").Append(i.ToString(CultureInfo.InvariantCulture)).Append("%5D=").Append(Uri.EscapeDataString(to[i].Id));
        if (kind == SocialRequestKind.AskFor)
        {
            // Each friend asked answers with the gift asked for: "ASK|FUEL" comes back as "SEND|FUEL".
            string answer = "SEND" + data[(data.IndexOf('|') is int bar and >= 0 ? bar : data.Length)..];
            foreach (var friend in to) AddToInbox(friend, answer);
        }
        Log.Info($"Social stand-in: request {data} to {to.Count} friends");
        string text = result.ToString();
        settings.Dispatch(() => done(SocialStatus.Success, text));
    }

    public void GetIncoming(Action<SocialStatus, IReadOnlyList<string>> done)
    {
        var status = Status();
        if (status != SocialStatus.Success)
        {
            settings.Dispatch(() => done(status, []));
            return;
        }
        if (HasFriends && Prefs.GetInt(SeededKey, 0) == 0)
        {
            var f = DesktopSocialNetwork.FixedFriends;
            AddToInbox(f[0], "SEND|FUEL");
            AddToInbox(f[1], "SEND|FUEL");
            AddToInbox(f[2], "SEND|PB");
            AddToInbox(f[3], "ASK|FUEL");
            AddToInbox(f[4], "ASK|PB");
            Prefs.SetInt(SeededKey, 1);
            Prefs.Save();
        }
        var entries = Inbox();
        settings.Dispatch(() => done(SocialStatus.Success, entries));
    }

    public void DeleteRequest(string requestId, Action<SocialStatus> done)
    {
        var status = Status();
        if (status == SocialStatus.Success)
        {
            string marker = "id=" + Uri.EscapeDataString(requestId) + "&";
            var kept = Inbox().Where(e => !e.StartsWith(marker, StringComparison.Ordinal)).ToList();
            Prefs.SetString(InboxKey, string.Join("\n", kept));
            Prefs.Save();
        }
        settings.Dispatch(() => done(status));
    }

    public void Share(string text, string link, Action<SocialStatus, string> done)
    {
        var status = Status();
        string postId = status == SocialStatus.Success ? "post-" + NextId() : "";
        if (status == SocialStatus.Success)
        {
            Posts.Add(text);
            Log.Info("Social stand-in: posted a share");
        }
        settings.Dispatch(() => done(status, postId));
    }

    private static List<string> Inbox() =>
        Prefs.GetString(InboxKey, "").Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    private void AddToInbox(SocialFriend from, string data)
    {
        string entry = "id=" + NextId() + "&from=" + Uri.EscapeDataString(from.Id) + "&name=" + Uri.EscapeDataString(from.Name)
                       + "&data=" + Uri.EscapeDataString(data);
        var inbox = Inbox();
        inbox.Add(entry);
        Prefs.SetString(InboxKey, string.Join("\n", inbox));
        Prefs.Save();
    }

    private static string NextId()
    {
        int n = Prefs.GetInt(CounterKey, 0) + 1;
        Prefs.SetInt(CounterKey, n);
        return (1000000 + n).ToString(CultureInfo.InvariantCulture);
    }
}
