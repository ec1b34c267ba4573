/*
 * Checks that a list of links or unlinks is worked off in order and answered once, through either
 * the success or the error callback, and that password recovery needs Init but no login.
 * ListAnswer counts both callbacks in one field, so a Count of 1 proves a single answer.
 */
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Backend;

public class LinkingTests
{
    private sealed class ListAnswer
    {
        public int Count;
        public List<AccountType>? Succeeded, Failed;
        public ErrorType Error = ErrorType.None;
        public string Message = "";

        public AccountTypeListResult Success => (ok, failed) =>
        {
            Count++;
            (Succeeded, Failed) = (ok, failed);
        };

        public Error Fail => (e, m) =>
        {
            Count++;
            (Error, Message) = (e, m);
        };
    }

    [Fact]
    public void Links_run_one_after_another_and_a_failed_one_is_listed_apart()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        // One refusal in the middle does not stop the sequence: Facebook is still sent, and the
        // call as a whole ends in Success with GameCenter in the failed list.
        rig.Answer = r => r.Api == "LinkGameCenterAccount" ? BackendRig.Refused(400, 1012, "LinkedAccountAlreadyClaimed", "taken") : rig.DefaultAnswer(r);
        var answer = new ListAnswer();
        PlayFabAuthentication.LinkAccounts([new AndroidDeviceLinkData("dev-secret-1"), new GameCenterLinkData("gc"), new CustomIdSkip(), new FacebookLinkData("fb-token")],
            answer.Success, answer.Fail);
        rig.Pump();

        Assert.Equal(1, answer.Count);
        Assert.Equal([AccountType.AndroidDeviceID, AccountType.Facebook], answer.Succeeded);
        Assert.Equal([AccountType.GameCenter], answer.Failed);
        // LogIn accounts for the two skipped requests. The CustomIdSkip entry sends nothing and
        // appears in neither list.
        Assert.Equal(["LinkAndroidDeviceID", "LinkGameCenterAccount", "LinkFacebookAccount"], rig.Requests.Skip(2).Select(r => r.Api));
        Assert.Equal(new FacebookInfo("", ""), PlayFabAuthentication.FacebookInfo);
        Assert.DoesNotContain(rig.LogLines, l => l.Contains("dev-secret-1", StringComparison.Ordinal) || l.Contains("fb-token", StringComparison.Ordinal));

        var unlink = new ListAnswer();
        // PlayFab is passed over and missing from the succeeded list, while unlinking Facebook
        // also clears the stored FacebookInfo.
        PlayFabAuthentication.UnlinkAccounts([AccountType.PlayFab, AccountType.Facebook], unlink.Success, unlink.Fail);
        rig.Pump();
        Assert.Equal([AccountType.Facebook], unlink.Succeeded);
        Assert.Null(PlayFabAuthentication.FacebookInfo);
    }

    private readonly record struct CustomIdSkip : LinkData
    {
        public AccountType Type => AccountType.CustomID;
    }

    [Fact]
    public void A_sequence_with_nothing_to_send_fails_once_without_a_request()
    {
        using var rig = new BackendRig();
        rig.LogIn();
        int before = rig.Requests.Count;
        var link = new ListAnswer();
        var unlink = new ListAnswer();
        // Linking Twitch and unlinking PlayFab or CustomID cause no request. A sequence without a
        // single success reports through Fail with ErrorType.Other instead of handing over an
        // empty success list.
        PlayFabAuthentication.LinkAccounts([new TwitchLinkData("t")], link.Success, link.Fail);
        PlayFabAuthentication.UnlinkAccounts([AccountType.PlayFab, AccountType.CustomID], unlink.Success, unlink.Fail);
        rig.Pump();
        Assert.Equal((1, ErrorType.Other, PlayFabAuthentication.NoLinkSucceededMessage), (link.Count, link.Error, link.Message));
        Assert.Equal((1, ErrorType.Other, PlayFabAuthentication.NoUnlinkSucceededMessage), (unlink.Count, unlink.Error, unlink.Message));
        Assert.Equal(before, rig.Requests.Count);
    }

    [Fact]
    public void The_recovery_mail_needs_no_login_but_an_initialised_library()
    {
        using var rig = new BackendRig();
        ErrorType? error = null;
        PlayFabAuthentication.ResetUserPassword("a@b.test", () => error = ErrorType.None, (e, _) => error = e);
        rig.Pump();
        Assert.Equal(ErrorType.PluginNotInitialized, error);

        PlayFabAuthentication.Init("DRAG");
        PlayFabAuthentication.ResetUserPassword("a@b.test", () => error = ErrorType.None, (e, _) => error = e);
        rig.Pump();
        Assert.Equal(ErrorType.None, error);
        // Single also shows that the attempt before Init sent nothing.
        Assert.Equal("""{"Email":"a@b.test","TitleId":"DRAG"}""", rig.Requests.Single().Body);
    }
}
