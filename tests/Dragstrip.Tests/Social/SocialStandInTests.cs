/*
 * Tests the desktop social network with its identity and friends settings off, on, and one at a
 * time. Its Dispatch setting puts callbacks in a queue that the test empties by hand, so one
 * thread can see the state both before and after an answer arrives. Each test makes its own
 * network and queue.
 */
using Dragstrip.Platform.Social;

namespace Dragstrip.Tests;

[Trait("Statics", "none")]
public sealed class SocialStandInTests
{
    readonly Queue<Action> mainThread = new();

    DesktopSocialNetwork Network(bool identity = false, bool friends = false) =>
        new(new SocialStandInSettings { Identity = identity, Friends = friends, Dispatch = mainThread.Enqueue });

    /// <summary>
    /// Also runs actions that are queued while it is emptying the queue.
    /// </summary>
    void Pump()
    {
        while (mainThread.Count > 0) mainThread.Dequeue()();
    }

    [Fact]
    public void Without_a_developer_setting_nothing_is_available_and_every_answer_comes_later()
    {
        var network = Network();
        (SocialStatus, string)? login = null;
        (SocialStatus, int)? friends = null;
        network.Login((s, m) => login = (s, m));
        network.GetFriends((s, list) => friends = (s, list.Count));
        // The callback must not run inside the call itself, so nothing has arrived before the
        // pump.
        Assert.Null(login);

        Pump();
        Assert.Equal((SocialStatus.NotAvailable, SocialNetwork.NotAvailableMessage), login);
        Assert.Equal((SocialStatus.NotAvailable, 0), friends);
        Assert.False(network.IsAvailable);
        Assert.False(network.IsLoggedIn);
        Assert.Equal(("", "", ""), (network.UserId, network.UserName, network.AccessToken));
    }

    /// <summary>
    /// The second row shows that the friends setting is enough to log in without the identity
    /// setting.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 5)]
    [InlineData(true, true, 5)]
    public void The_stand_in_identity_logs_in_with_a_fresh_secret_token_and_has_friends_only_when_asked(bool identity, bool friends, int friendCount)
    {
        var network = Network(identity, friends);
        var logged = new List<string>();
        void Record(LogLevel level, string line)
        {
            lock (logged) logged.Add(line);
        }

        SocialStatus? before = null;
        // Queued ahead of the login, so the first Pump delivers it first and it reports
        // NotLoggedIn.
        network.GetFriends((s, _) => before = s);
        Log.Logged += Record;
        SocialStatus? status = null;
        string first;
        try
        {
            network.Login((s, _) => status = s);
            Pump();
            first = network.AccessToken;
            network.Login((_, _) => { });
            Pump();
        }
        finally
        {
            // The log event is static, so the handler is removed even when a login throws.
            // Otherwise it would go on collecting lines from later tests.
            Log.Logged -= Record;
        }

        Assert.Equal(SocialStatus.NotLoggedIn, before);
        Assert.Equal(SocialStatus.Success, status);
        Assert.True(network.IsLoggedIn);
        Assert.Equal(("standin-player", "Rin Okada"), (network.UserId, network.UserName));
        Assert.True(first.Length >= 32);
        // A second login replaces the token. The log check that follows therefore looks for both
        // the old and the new one.
        Assert.NotEqual(first, network.AccessToken);
        Assert.DoesNotContain(logged, l => l.Contains(first, StringComparison.Ordinal) || l.Contains(network.AccessToken, StringComparison.Ordinal));

        IReadOnlyList<SocialFriend>? list = null;
        network.GetFriends((s, l) => list = s == SocialStatus.Success ? l : null);
        Pump();
        Assert.Equal(friendCount, list!.Count);
        Assert.Equal(friendCount, list.Select(f => f.Id).Distinct().Count());

        network.Logout();
        // Logging out empties the token and the user id together.
        Assert.Equal(("", ""), (network.AccessToken, network.UserId));
    }
}
