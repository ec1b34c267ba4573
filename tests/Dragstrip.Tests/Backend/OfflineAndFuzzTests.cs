/*
 * Runs the PlayFab calls through a test rig and checks that each call ends with one answer,
 * whatever the network or the reply body does. The first two tests use the real HTTP transport:
 * offline, SocketWatch must count no connection, and with a loopback address set it must count at
 * least one. The last test puts generated reply bodies into rig.Answer and counts callbacks over a
 * thousand rounds. The transport, the server address and the login state are static, so a rig is
 * created before they are touched, and rig.Pump runs before results are checked.
 */
using System.Diagnostics.Tracing;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Backend;

public class OfflineAndFuzzTests
{
    /// <summary>Counts the sockets this process starts to connect and the names it looks up.</summary>
    private sealed class SocketWatch : EventListener
    {
        /// <summary>
        /// Runtime events arrive on whichever thread writes them, so the count is raised with
        /// Interlocked rather than a plain increment.
        /// </summary>
        public int Connects;

        /// <summary>
        /// The base class reports sources that already exist as well as those created later, so a
        /// watch started in the middle of a test still hears both.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name is "System.Net.Sockets" or "System.Net.NameResolution") EnableEvents(source, EventLevel.Informational);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Start events are counted, so an attempt that later fails still shows up.
            if (e.EventName is "ConnectStart" or "ResolutionStart") Interlocked.Increment(ref Connects);
        }
    }

    /// <summary>
    /// Starts nine calls and routes success and failure alike to expectOne, which is asked for its
    /// action only when an answer arrives. A caller that counts runs should therefore reach nine.
    /// Adding a call here means raising the number expected by the offline test.
    /// </summary>
    private static void EveryOperation(Func<Action> expectOne)
    {
        PlayFabHelper.ExecuteCloudScript("UpdatePowerAndGame", new Dictionary<string, object?> { ["Power"] = 1 }, (_, _) => expectOne()(), (_, _, _) => expectOne()(), null);
        PlayFabHelper.CheckSessionTicket(_ => expectOne()(), (_, _, _) => expectOne()(), null);
        PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData("id"), () => expectOne()(), (_, _) => expectOne()());
        PlayFabAuthentication.LoginWithCustomData([new CustomIDLoginData("id")], _ => expectOne()(), (_, _) => expectOne()());
        PlayFabAuthentication.LoginWithCustomID(() => expectOne()(), (_, _) => expectOne()());
        PlayFabAuthentication.CreateAccount(_ => expectOne()(), (_, _) => expectOne()());
        PlayFabAuthentication.GetCloudScriptVersions(() => expectOne()(), (_, _) => expectOne()());
        PlayFabHelper.RunPhpScript(PhpActionType.ArchiveLeaderboards, "Tier1", "3", (_, _) => expectOne()(), null);
        PlayFabHelper.SetTimeDiffernce(_ => expectOne()(), (_, _, _) => expectOne()(), null);
    }

    [Fact]
    public void Offline_every_operation_answers_at_once_as_unreachable_and_no_socket_is_opened()
    {
        using var rig = new BackendRig(online: false);
        // With the real transport in place, an attempted request would have to open a socket,
        // which is what the watch can count. A canned answer would leave the count at zero either
        // way.
        PlayFabPluginSettings.Transport = HttpBackendTransport.Shared;
        PlayFabAuthentication.Init("DRAG");
        Prefs.SetString("PF_CustomID", "saved");
        using var watch = new SocketWatch();
        var errors = new List<string>();
        PlayFabHelper.ExecuteCloudScript("f", new Dictionary<string, object?>(), (_, _) => errors.Add("success"), (e, _, _) => errors.Add(e.ToString()), null);
        PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData("id"), () => errors.Add("success"), (e, _) => errors.Add(e.ToString()));
        PlayFabAuthentication.LoginWithCustomID(() => errors.Add("success"), (e, _) => errors.Add(e.ToString()));
        PlayFabAuthentication.CreateAccount(_ => errors.Add("success"), (e, _) => errors.Add(e.ToString()));
        PlayFabHelper.SetTimeDiffernce(_ => errors.Add("success"), (e, _, _) => errors.Add(e.ToString()), null);
        // This call has a single callback for every outcome, so the result type is recorded in
        // place of an error. That is why the expected list ends in ConnectionFailed after five
        // InternetNotReachable entries.
        PlayFabHelper.RunPhpScript(PhpActionType.ArchiveLeaderboards, "Tier1", "3", (r, _) => errors.Add(r.resultType.ToString()), null);
        int answers = 0;
        EveryOperation(() => () => answers++);
        rig.Pump();
        // The sequence comparison also catches a "success" entry, a missing answer or a second
        // answer, since each would change the six entries or their order.
        Assert.Equal(Enumerable.Repeat("InternetNotReachable", 5).Append("ConnectionFailed"), errors);
        Assert.Equal(9, answers);
        Assert.Empty(rig.Requests);
        Assert.Equal(0, watch.Connects);
    }

    /// <summary>
    /// Counterpart of the offline test: a count of zero there means something only if the same
    /// watch can see a real connection attempt.
    /// </summary>
    [Fact]
    public void The_socket_watch_sees_a_connection_when_an_address_is_set()
    {
        using var rig = new BackendRig();
        PlayFabPluginSettings.Transport = HttpBackendTransport.Shared;
        // Port 0 lets the system pick a free port. The number is known only after Start, so the
        // address is built from LocalEndpoint below.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Accepts one connection and closes it without sending any HTTP reply, so the call has to
        // end in an error.
        _ = listener.AcceptTcpClientAsync().ContinueWith(t => t.Result.Close(), TaskScheduler.Default);
        Assert.True(PlayFabPluginSettings.TrySetServerAddress($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}", out _));
        using var watch = new SocketWatch();
        var answers = new Answers();
        answers.Script();
        // The loop stops at the first answer. The 20 seconds are only an upper limit, after which
        // the count is still 0 and the assertion fails.
        var spin = System.Diagnostics.Stopwatch.StartNew();
        while (answers.Count == 0 && spin.Elapsed < TimeSpan.FromSeconds(20))
        {
            // The real transport answers from the thread pool; its answer still waits for the test's main thread.
            Thread.Sleep(5);
            rig.Pump();
        }
        Assert.Equal((1, ErrorType.PlayFab), (answers.Count, answers.Error));
        Assert.True(watch.Connects > 0);
    }

    private static readonly string[] ValidAnswers =
    [
        """{"code":200,"status":"OK","data":{"FunctionResult":{"ResultType":0,"Value":{"a":[1,2,{"b":"c"}]}},"Logs":[],"APIRequestsIssued":1}}""",
        """{"code":200,"status":"OK","data":{"FunctionResult":{"ResultType":2,"Value":"nope"},"Logs":[{"Level":"Info","Message":"m","Data":null}]}}""",
        """{"code":200,"status":"OK","data":{"FunctionResult":{"ResultType":6}}}""",
        """{"code":200,"status":"OK","data":{"Logs":[{"Level":"Error","Message":"x","Data":{"apiError":{"errorCode":1001}}}],"Error":{"Message":"boom"}}}""",
        """{"code":429,"status":"TooManyRequests","error":"APIClientRequestRateLimitExceeded","errorCode":1199,"errorMessage":"slow"}""",
        """{"code":200,"status":"OK","data":{"SessionTicket":"T","PlayFabId":"P","NewlyCreated":true,"InfoResultPayload":{"AccountInfo":{"PlayFabId":"P","TitleInfo":{"DisplayName":"d"},"CustomIdInfo":{"CustomId":"c"},"FacebookInfo":{"FacebookId":"f","FullName":"n"}}}}}""",
        """{"resultType":0,"data":"{\"urls\":[]}"}""",
        """{"code":200,"status":"OK","data":{"Time":"2026-03-11T12:00:00.000Z"}}""",
        """{"code":200,"status":"OK","data":{"SessionTicket":"T","PlayFabId":"P","\ud800":1,"InfoResultPayload":{"AccountInfo":{"\udc00x":"y","CustomIdInfo":{"CustomId":"\ud800"}}}}}""",
        """{"code":200,"status":"OK","data":{"Data":{"cloudScriptVersions":"{\"\\ud800\":1,\"Helper\":2}"}}}""",
    ];

    // The valid answers each operation reads: scripts, logins, logins, the legacy endpoint, the server's time, title data.
    private static readonly int[][] OwnAnswers = [[0, 1, 2, 3, 4], [5, 8], [5, 8], [6], [7], [9]];

    /// <summary>
    /// Builds one reply body. Seven times in ten it starts from an answer the operation really
    /// reads, otherwise from any in the list, so both the fitting and the foreign shapes are met.
    /// It is then sent whole, replaced by noise, cut short, overwritten in places or given other
    /// values, each with a chance of one in five.
    /// </summary>
    private static byte[] Fuzzed(Random random, int operation)
    {
        int[] own = OwnAnswers[operation];
        string text0 = random.Next(10) < 7 ? ValidAnswers[own[random.Next(own.Length)]] : ValidAnswers[random.Next(ValidAnswers.Length)];
        byte[] valid = Encoding.UTF8.GetBytes(text0);
        switch (random.Next(5))
        {
            case 4:
                return valid;
            case 0:
            {
                // The length runs from 0 to 299, so an empty body is among the cases.
                var bytes = new byte[random.Next(0, 300)];
                random.NextBytes(bytes);
                return bytes;
            }
            case 1:
                // The upper bound is exclusive, so at least the last byte is lost.
                return valid[..random.Next(0, valid.Length)];
            case 2:
            {
                byte[] mutated = (byte[])valid.Clone();
                const string noise = "{}[]\":,0-9.eE\\ntfu\u00ff";
                for (int i = random.Next(1, 6); i > 0; i--) mutated[random.Next(mutated.Length)] = (byte)noise[random.Next(noise.Length)];
                return mutated;
            }
            default:
            {
                // Valid JSON, wrongly typed: every value of the answer swapped for one of another kind.
                string text = Encoding.UTF8.GetString(valid);
                // The long number lies above the largest ulong, 18446744073709551615, so it
                // overflows every built-in integer type up to 64 bits.
                string[] swaps = ["\"s\"", "-1", "1.5e3", "true", "null", "[]", "{}", "18446744073709551999", "\"\\ud800\""];
                // Each token has an even chance of being replaced wherever it occurs, in this
                // order. Matching is on plain text, so "0" also hits the digits of 200: swapped
                // for -1 it gives 2-1-1, and the later "200" then finds nothing there.
                foreach (string v in new[] { "0", "\"OK\"", "200", "1", "true", "\"T\"", "\"P\"", "\"c\"" })
                    if (random.Next(2) == 0) text = text.Replace(v, swaps[random.Next(swaps.Length)], StringComparison.Ordinal);
                return Encoding.UTF8.GetBytes(text);
            }
        }
    }

    [Fact]
    public void A_thousand_fuzzed_answers_each_end_their_call_with_exactly_one_answer()
    {
        using var rig = new BackendRig();
        PlayFabAuthentication.Init("DRAG");
        Prefs.SetString("PF_CustomID", "saved");
        // The fixed seed repeats the same bodies on each run, so a failing index can be
        // reproduced. An added or removed draw shifts all the later ones.
        var random = new Random(20261228);
        int[] statuses = [200, 200, 200, 400, 429, 500];
        int successes = 0;
        for (int i = 0; i < 1000; i++)
        {
            int operation = random.Next(6);
            byte[] body = Fuzzed(random, operation);
            // Status 200 comes up in about three rounds of four: half directly, and half of the
            // rest from the table.
            var response = new BackendResponse(random.Next(2) == 0 ? 200 : statuses[random.Next(statuses.Length)], body, null);
            // The fuzzed answer goes to the operation's own first request; the session step after a login is answered as usual.
            bool first = true;
            rig.Answer = r =>
            {
                if (!first) return rig.DefaultAnswer(r);
                first = false;
                return response;
            };
            int answered = 0;
            void One() => answered++;
            void Won()
            {
                answered++;
                successes++;
            }
            switch (operation)
            {
                case 0:
                    PlayFabHelper.ExecuteCloudScript("f", new Dictionary<string, object?>(), (_, _) => Won(), (_, _, _) => One(), null);
                    break;
                case 1:
                    PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData("id"), Won, (_, _) => One());
                    break;
                case 2:
                    PlayFabAuthentication.CreateAccount(_ => Won(), (_, _) => One());
                    break;
                case 3:
                    // The only callback serves both outcomes, so any result type except
                    // ConnectionFailed is counted as a success.
                    PlayFabHelper.RunPhpScript(PhpActionType.ArchiveLeaderboards, "a", "b", (r, _) => (r.resultType == PhpResultType.ConnectionFailed ? (Action)One : Won)(), null);
                    break;
                case 4:
                    PlayFabHelper.SetTimeDiffernce(_ => Won(), (_, _, _) => One(), null);
                    break;
                default:
                    PlayFabAuthentication.GetCloudScriptVersions(Won, (_, _) => One());
                    break;
            }
            // Must run inside the round: the answer has to land before this round's counter is
            // read and before rig.Answer is replaced.
            rig.Pump();
            Assert.True(answered == 1, $"answer {i} ({Encoding.UTF8.GetString(response.Body)}) gave {answered} callbacks");
            // A login left marked as running would carry over into the next round, since that
            // state is static.
            Assert.False(PlayFabAuthentication.LoginRunning);
        }
        // Enough of the answers stay readable for the success paths to be walked too.
        Assert.InRange(successes, 50, 950);
    }
}
