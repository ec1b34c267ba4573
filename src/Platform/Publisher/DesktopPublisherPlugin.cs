using System.Globalization;

namespace Dragstrip.Platform.Publisher;

/// <summary>
/// The desktop stand-in of the publisher's plugin. It answers statuses by its <see cref="SandboxSettings"/>,
/// answers each state query once, reports its initialisation once and the company name, writes every call
/// to the log, and in the sandbox shows what a phone's plugin would: a payment dialog (Pay, Cancel, Fail)
/// whose Pay alone reports the payment, on a later frame; a rewarded advertisement that rewards only when
/// its countdown runs out and may be closed before; the loading advertisement, always answered; the banner
/// strip, whose closing is reported.
/// </summary>
public sealed class DesktopPublisherPlugin : IPublisherPlugin
{
    /// <summary>The status of every code while the sandbox is off.</summary>
    public const string Unavailable = "unavailable";
    public const string PaymentReady = "0";
    public const string AdReady = "1";

    /// <summary>Codes the game pays through: the shop's items, the boss car and the results screen's offer.</summary>
    public static bool IsPurchaseCode(string code) =>
        int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 0 and <= 18 && code == n.ToString(CultureInfo.InvariantCulture);

    public static bool IsRewardedAdCode(string code) => code is "67" or "68" or "69" or "70" or "71" or "72" or "73" or "74" or "75";

    public const string LoadingCode = "113";
    public const string BannerCode = "104";
    public const string BannerClosedCode = "150";
    public const string InterstitialCode = "106";
    public const string CustomerServiceCode = "100";
    public const string StartCode = "500";
    public const string InitialisedCode = "801";
    public const string InitFailedCode = "802";

    /// <summary>The last calls, oldest first, for tests and the developer's eye; the log has them all.</summary>
    public const int KeptCalls = 200;

    public sealed class Card
    {
        public Card(CardKind kind, string code, string order, string item, float seconds)
        {
            Kind = kind;
            Code = code;
            Order = order;
            Item = item;
            SecondsLeft = seconds;
        }

        public CardKind Kind { get; }
        public string Code { get; }
        /// <summary>The order id the game sent with the code, handed back with the result; empty when none.</summary>
        public string Order { get; }
        public string Item { get; }
        public float SecondsLeft { get; internal set; }
    }

    public enum CardKind
    {
        Payment,
        RewardedAd,
        LoadingAd,
    }

    readonly List<string> calls = new();
    bool started;

    public DesktopPublisherPlugin(SandboxSettings settings)
    {
        Settings = settings;
        PlatformOverlay.Register(HoldsInput);
    }

    public SandboxSettings Settings { get; }

    /// <summary>The card over the game, if any; one at a time.</summary>
    public Card? Open { get; private set; }

    public bool BannerShown { get; private set; }

    public IReadOnlyList<string> Calls => calls;

    /// <summary>Where the result messages go; by default to the game's bridge object, on the next frame.</summary>
    public Action<string, string> Send { get; set; } =
        (method, text) => NativeMessages.SendMessage(PublisherPlugin.MessageTarget, method, text);

    /// <summary>Raised when a card opens or closes or the banner shows or hides, for the view.</summary>
    public event Action? Changed;

    bool HoldsInput() => Open != null;

    public string? CallStatic(string method, params string[] args)
    {
        string code = args.Length > 0 ? args[0] : "";
        string a1 = args.Length > 1 ? args[1] : PublisherPlugin.NoArgument;
        string a2 = args.Length > 2 ? args[2] : PublisherPlugin.NoArgument;
        Record(method + "(" + string.Join(", ", args) + ")");
        switch (method)
        {
            case PublisherPlugin.Act:
                Act(code, a1, a2);
                return null;
            case PublisherPlugin.Status:
                return StatusOf(code);
            case PublisherPlugin.Progress:
                return null;
            case PublisherPlugin.QueryState:
                AnswerState(code);
                return "";
            default:
                throw new MissingMethodException("the publisher's plugin has no method " + method);
        }
    }

    void Record(string line)
    {
        Log.Info("[Publisher] " + line);
        if (calls.Count >= KeptCalls) calls.RemoveAt(0);
        calls.Add(line);
    }

    public string StatusOf(string code)
    {
        if (!Settings.Enabled) return Unavailable;
        if (code == CustomerServiceCode) return Settings.CustomerServiceStatus;
        if (IsPurchaseCode(code)) return PaymentReady;
        if (IsRewardedAdCode(code)) return AdReady;
        return code is "103" or LoadingCode or "132" ? Settings.NoticeState : AdReady;
    }

    void AnswerState(string code)
    {
        (string state, string interval, string act) = !Settings.Enabled
            ? (Unavailable, "0", "0")
            : code switch
            {
                BannerCode => (Settings.BannerState, Settings.BannerInterval, Settings.BannerClosedInterval),
                InterstitialCode => (Settings.InterstitialState, Settings.InterstitialWait, "0"),
                _ => (Unavailable, "0", "0"),
            };
        string json = "{\"id\":\"" + Escape(code) + "\",\"state\":\"" + state + "\",\"timeInterval\":\"" + interval +
            "\",\"totalClickTime\":\"0\",\"act\":\"" + act + "\"}";
        Emit(PublisherPlugin.StateMessage, json);
    }

    static string Escape(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);

    void Act(string code, string a1, string a2)
    {
        if (code == StartCode)
        {
            if (started) return;
            started = true;
            Emit(PublisherPlugin.ResultMessage, Settings.Enabled ? InitialisedCode : InitFailedCode);
            Emit(PublisherPlugin.CompanyMessage, Settings.CompanyName);
            return;
        }
        // The loading advertisement is always answered, shown or not, since the race load waits for it.
        if (code == LoadingCode)
        {
            if (Settings.Enabled && Open == null) Show(new Card(CardKind.LoadingAd, code, "", "", Settings.LoadingAdSeconds));
            else Emit(PublisherPlugin.ResultMessage, LoadingCode);
            return;
        }
        if (!Settings.Enabled) return;
        string order = a1 == PublisherPlugin.NoArgument ? "" : a1;
        string item = a2 == PublisherPlugin.NoArgument ? "" : a2;
        if (code == BannerCode)
        {
            BannerShown = true;
            Changed?.Invoke();
        }
        else if (Open != null) Record("busy: " + code + " not shown");
        else if (IsPurchaseCode(code)) Show(new Card(CardKind.Payment, code, order, item, 0f));
        else if (IsRewardedAdCode(code)) Show(new Card(CardKind.RewardedAd, code, order, item, Settings.AdSeconds));
    }

    void Show(Card card)
    {
        Open = card;
        Changed?.Invoke();
    }

    /// <summary>Runs the open card's countdown by <paramref name="realSeconds"/>; an advertisement that runs out reports its end.</summary>
    public void Advance(float realSeconds)
    {
        if (Open is not { Kind: not CardKind.Payment } card) return;
        card.SecondsLeft -= realSeconds;
        if (card.SecondsLeft > 0f) return;
        Close();
        Emit(PublisherPlugin.ResultMessage, WithOrder(card));
    }

    /// <summary>The payment dialog's Pay: the payment is reported, on a later frame.</summary>
    public void Pay()
    {
        if (Open is not { Kind: CardKind.Payment } card) return;
        Record("pay " + card.Code);
        Close();
        Emit(PublisherPlugin.ResultMessage, WithOrder(card));
    }

    /// <summary>Cancel or Fail in the payment dialog: nothing is reported, as a refused payment reports nothing.</summary>
    public void Cancel(bool failed = false)
    {
        if (Open is not { Kind: CardKind.Payment } card) return;
        Record((failed ? "fail " : "cancel ") + card.Code);
        Close();
    }

    /// <summary>The advertisement closed before its end: no reward.</summary>
    public void CloseAd()
    {
        if (Open is not { Kind: CardKind.RewardedAd } card) return;
        Record("closed early " + card.Code);
        Close();
    }

    public void CloseBanner()
    {
        if (!BannerShown) return;
        BannerShown = false;
        Changed?.Invoke();
        Emit(PublisherPlugin.ResultMessage, BannerClosedCode);
    }

    void Close()
    {
        Open = null;
        Changed?.Invoke();
    }

    static string WithOrder(Card card) => card.Order.Length > 0 ? card.Code + "|" + card.Order : card.Code;

    void Emit(string method, string text)
    {
        Record("-> " + method + "(" + text + ")");
        Send(method, text);
    }
}
