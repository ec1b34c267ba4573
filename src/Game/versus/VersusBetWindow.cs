using System.Globalization;

namespace Dragstrip.Game.Versus;

/// <summary>The bet slider of the bet window: a slider with a bar filled to its handle.</summary>
public class VersusBetSlider : MenuSlider
{
    public ProgressBar? bar;

    public override void InitInternal()
    {
        base.InitInternal();
        bar?.Init();
    }

    public override void Refresh()
    {
        base.Refresh();
        bar?.Set(MathUtil.Clamp01(progress));
    }
}

/// <summary>
/// The bet before a versus race, agreed with a computer rival who stands in for the replay's owner. Turns of
/// <see cref="SecondsPerTurn"/> seconds: the rival opens, the player accepts what lies on the table (the race
/// starts) or bids another amount, and the rival accepts a bid in its range, counters, or after some turns
/// leaves. A turn that runs out ends the bet with the time-out popup. The rival only ever accepts a bet the
/// player can pay.
/// </summary>
public class VersusBetWindow : Behaviour
{
    public enum BetCancelReason { Other = 0, Timeout = 1, OpponentLeft = 2, ConnectionLost = 3 }

    public const int SecondsPerTurn = 15;
    public const string RaceTextId = "race_vs", BetTextId = "bet_vs";
    public const string OpponentLeftBodyId = "ai_didnt_accept", TimeoutTitleId = "time_out_vs", TimeoutBodyId = "you_ran_out_of_time_vs";

    public VersusPane? parent;
    public IntRange betRange = new();
    public IntRange baseAiBetRange = new();
    public IntRange aiBetRange = new();
    public int betValue;
    public int lastProposedBetValue;
    public TMPStringLabel? lastBetDisplay, betDisplay;
    public TextMesh? betMinDisplay, betMaxDisplay, betTimeDisplay;
    public VersusReplayItem? item;
    public VersusBetSlider? slider;
    public MenuButton? cancelButton, acceptBetButton;
    public TMPStringLabel? acceptBetButtonLabel;
    public bool isSomeoneBetting;
    public bool isPlayerBetting = true;
    public int betSecondsRemaining;
    public int secondsPerPlayerAction = SecondsPerTurn;
    public GameObject? playerBetGroup, opponentBetGroup;
    public int buttonChangeDelta = 10;
    public bool aiMadeFirstBet;
    public int timesAiChangedBet;
    public int maxAiBetChanges;
    public IntRange allowedBetChange = new();

    /// <summary>Whether a negotiation is under way (opened and not yet agreed or cancelled).</summary>
    public bool IsNegotiating { get; private set; }

    protected override void OnEnable()
    {
        if (slider != null) slider.ChangedEvent += SliderValueChanged;
    }

    protected override void OnDisable()
    {
        if (slider != null) slider.ChangedEvent -= SliderValueChanged;
    }

    public bool IsActive() => GameObject.ActiveSelf;

    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>Opens a negotiation over <paramref name="replay"/>; the rival moves first.</summary>
    public void Set(VersusReplay replay, IntRange betRange, IntRange aiBetRange, int buttonDelta, int maxAiBetChanges, IntRange allowedBetChange)
    {
        CancelInvoke();
        item?.Set(replay, false);
        this.betRange = new IntRange(betRange.min, Math.Max(betRange.min, betRange.max));
        baseAiBetRange = new IntRange(aiBetRange.min, aiBetRange.max);
        this.aiBetRange = new IntRange(aiBetRange.min, aiBetRange.max);
        betValue = this.betRange.min;
        lastProposedBetValue = 0;
        isSomeoneBetting = false;
        slider?.SetProgress(0f);
        betValue = this.betRange.min;
        buttonChangeDelta = buttonDelta;
        aiMadeFirstBet = false;
        timesAiChangedBet = 0;
        this.maxAiBetChanges = maxAiBetChanges;
        this.allowedBetChange = new IntRange(allowedBetChange.min, allowedBetChange.max);
        IsNegotiating = true;
        StartOpponentTurn();
    }

    // ---- turns ----

    public void StartOpponentTurn()
    {
        isPlayerBetting = false;
        Refresh();
        StartTimer();
        CancelInvoke(nameof(ChangeBetByAI));
        Invoke(nameof(ChangeBetByAI), RandomSource.Range(1, 8));
    }

    public void StartTimer()
    {
        betSecondsRemaining = secondsPerPlayerAction;
        isSomeoneBetting = true;
        ShowTime();
        CancelInvoke(nameof(TickDown));
        InvokeRepeating(nameof(TickDown), 1f, 1f);
    }

    public void TickDown()
    {
        betSecondsRemaining -= 1;
        ShowTime();
        if (betSecondsRemaining <= 0) CancelBetting(BetCancelReason.Timeout);
    }

    /// <summary>The rival's move: open, accept, leave, or counter (raising its limit toward a higher bid).</summary>
    public void ChangeBetByAI()
    {
        if (isPlayerBetting || !IsNegotiating) return;
        timesAiChangedBet += 1;
        CancelInvoke(nameof(ChangeBetByAI));
        if (!aiMadeFirstBet)
        {
            aiMadeFirstBet = true;
            ChangeBetByAI(RandomSource.Range(aiBetRange.min, Math.Max(aiBetRange.min + 1, aiBetRange.max)));
            return;
        }
        if (aiBetRange.ContainsValue(betValue, true) && CanPay(betValue))
        {
            AcceptBet();
            return;
        }
        if (timesAiChangedBet >= maxAiBetChanges)
        {
            CancelBetting(BetCancelReason.OpponentLeft);
            return;
        }
        if (allowedBetChange.min != allowedBetChange.max && betValue > aiBetRange.max)
        {
            int r = RandomSource.Range(allowedBetChange.min, allowedBetChange.max + 1);
            allowedBetChange.min = r;
            aiBetRange.max = baseAiBetRange.max + r;
        }
        ChangeBetByAI(aiBetRange.ClampValue(betValue));
    }

    /// <summary>The rival puts <paramref name="val"/> on the table and hands the turn to the player.</summary>
    public void ChangeBetByAI(int val)
    {
        betValue = val;
        RefreshSlider();
        betValue = val;
        lastProposedBetValue = betValue;
        isPlayerBetting = true;
        Refresh();
        StartTimer();
    }

    // ---- the player's moves ----

    public void SliderValueChanged()
    {
        if (slider == null) return;
        betValue = (int)(betRange.min + (betRange.max - betRange.min) * (float)MathUtil.Clamp01(slider.progress));
        Refresh();
    }

    public void IncrementBetAction() => MoveBet(buttonChangeDelta);

    public void DecrementBetAction() => MoveBet(-buttonChangeDelta);

    private void MoveBet(int delta)
    {
        betValue = betRange.ClampValue(betValue + delta);
        int kept = betValue;
        RefreshSlider();
        // The slider's position may round the bet; the button's step is what the player asked for.
        betValue = kept;
        Refresh();
    }

    private void RefreshSlider()
    {
        if (slider == null) return;
        float span = betRange.max - betRange.min;
        slider.SetProgress(span <= 0 ? 0f : (betValue - betRange.min) / span);
    }

    public void AcceptBetAction()
    {
        // The button is off for a bet the player cannot pay, whichever it would do.
        if (!IsNegotiating || !CanPay(betValue)) return;
        if (betValue == lastProposedBetValue) AcceptBet();
        else if (isPlayerBetting) ChangeBet();
    }

    /// <summary>The player bids the bet set on the slider; the rival's turn begins.</summary>
    public void ChangeBet()
    {
        if (!isPlayerBetting || !IsNegotiating) return;
        lastProposedBetValue = betValue;
        StartOpponentTurn();
    }

    public void CancelBetAction() => CancelBetting(BetCancelReason.Other);

    public void TimedOut() => CancelBetting(BetCancelReason.Timeout);

    private void AcceptBet()
    {
        IsNegotiating = false;
        CancelInvoke();
        parent?.BettingFinished(betValue);
    }

    private static bool CanPay(int bet) => bet >= 0 && PlayerData.CanSpendCurrency(CurrencyType.Versus, bet);

    /// <summary>Ends the negotiation: no timer or rival move stays pending, and the screen searches new rivals.</summary>
    public void CancelBetting(BetCancelReason reason)
    {
        bool wasNegotiating = IsNegotiating;
        IsNegotiating = false;
        CancelInvoke();
        if (!wasNegotiating) return;
        if (reason == BetCancelReason.OpponentLeft) ShowPopup(null, OpponentLeftBodyId);
        else if (reason == BetCancelReason.Timeout) ShowPopup(TimeoutTitleId, TimeoutBodyId);
        if (parent != null)
        {
            parent.ShowMain();
            parent.GetNewReplays(true);
            parent.Refresh();
        }
        else
        {
            SetActive(false);
        }
    }

    private static void ShowPopup(string? titleId, string bodyId)
    {
        if (PopupManager.GetCleanPopup() is not { } popup) return;
        popup.Init(null);
        if (titleId == null) popup.HideLabel();
        else popup.SetLabel(titleId, null);
        popup.SetBody(bodyId, null);
        popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Green, null, true, "popup_ok")]);
    }

    // ---- display ----

    public void Refresh()
    {
        betDisplay?.SetText("[vers] " + betValue.ToString(CultureInfo.InvariantCulture));
        lastBetDisplay?.SetText("[vers] " + lastProposedBetValue.ToString(CultureInfo.InvariantCulture));
        if (betMinDisplay != null) betMinDisplay.Text = betRange.min.ToString(CultureInfo.InvariantCulture);
        if (betMaxDisplay != null) betMaxDisplay.Text = betRange.max.ToString(CultureInfo.InvariantCulture);
        SetUsable(acceptBetButton, CanPay(betValue));
        acceptBetButtonLabel?.SetId(lastProposedBetValue == betValue ? RaceTextId : BetTextId);
        playerBetGroup?.SetActive(isPlayerBetting);
        opponentBetGroup?.SetActive(!isPlayerBetting);
        ShowTime();
    }

    /// <summary>A button that cannot be pressed is dimmed and takes no touch.</summary>
    public static void SetUsable(MenuButton? button, bool usable)
    {
        if (button == null) return;
        if (button.GetComponent<BoxCollider>() is { } box) box.Enabled = usable;
        foreach (SpriteRenderer sr in button.GameObject.GetComponentsInChildren<SpriteRenderer>(true))
            sr.Color = sr.Color.WithAlpha(usable ? 1f : 0.4f);
    }

    private void ShowTime()
    {
        if (betTimeDisplay != null) betTimeDisplay.Text = isSomeoneBetting ? FormatHelper.FormatSeconds(betSecondsRemaining) : "-:--";
    }
}
