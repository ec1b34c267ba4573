namespace Dragstrip.Game.Garage;

/// <summary>
/// The licence-plate editor: the text is typed on the device's keyboard (at most <see cref="MaxLength"/>
/// characters, cut while typing), then confirmed and bought for premium currency; only a paid text
/// reaches the car, which keeps it in its save and shows it on its plate.
/// </summary>
public class PlateWindow : Behaviour
{
    public const int MaxLength = PlayerCar.PlateTextMaxLength;

    public CustomizeCarPane? control;
    public ScreenKeyboard? tsk;
    public string plateText = "";
    public TextMesh? plateTextDisplay;
    public GameObject? confirmationWindow;
    /// <summary>The price on the confirmation's buy button.</summary>
    public TextMesh? priceDisplay;
    /// <summary>The blinking bar after the text while typing.</summary>
    public GameObject? caret;
    /// <summary>The editing buttons, in the confirmation's place while it is not shown.</summary>
    public GameObject? editGroup;

    float blink;

    protected override void Awake() => Enabled = false;

    public static int Price => GameData.instance?.customPlateCost ?? 10;

    public void OpenWithText(string? text)
    {
        plateText = text ?? "";
        Toggle(true);
    }

    public void Toggle(bool enable)
    {
        GameObject.SetActive(enable);
        ShowConfirmation(false);
        priceDisplay?.SetLocalizedText(Price.ToString("n0", FormatHelper.numberFormatter));
        ToggleKeyboard(enable);
        if (!enable) Show();
    }

    public void ToggleKeyboard(bool open)
    {
        if (open)
        {
            ScreenKeyboard.HideInput = true;
            tsk = ScreenKeyboard.IsSupported ? ScreenKeyboard.Open(plateText) : null;
            Enabled = tsk != null;
            blink = 0f;
            TrimAndShow();
            return;
        }
        if (tsk is { Active: true }) tsk.Close();
        Enabled = false;
        tsk = null;
        caret?.SetActive(false);
    }

    /// <summary>The typed text cut to <see cref="MaxLength"/>, and shown.</summary>
    public void TrimAndShow()
    {
        if (tsk != null && tsk.Text.Length > MaxLength) tsk.Text = Cut(tsk.Text);
        if (tsk != null) plateText = tsk.Text;
        Show();
    }

    static string Cut(string text)
    {
        int cut = MaxLength;
        if (char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut];
    }

    void Show() => plateTextDisplay?.SetLocalizedText(plateText);

    protected override void Update()
    {
        if (tsk == null)
        {
            ToggleKeyboard(false);
            return;
        }
        TrimAndShow();
        if (tsk.Done)
        {
            FinishInput();
            return;
        }
        if (!tsk.Active || tsk.WasCanceled)
        {
            ToggleKeyboard(false);
            return;
        }
        blink += Time.UnscaledDeltaTime;
        caret?.SetActive(blink % 1f < 0.5f);
    }

    void FinishInput()
    {
        ToggleKeyboard(false);
        TrimAndShow();
        ShowConfirmation(true);
    }

    /// <summary>The confirmation with its price, or the editing buttons in its place.</summary>
    public void ShowConfirmation(bool shown)
    {
        confirmationWindow?.SetActive(shown);
        editGroup?.SetActive(!shown);
    }

    /// <summary>A tap on the plate: typing starts (again).</summary>
    public void InputAction()
    {
        if (tsk != null) return;
        ShowConfirmation(false);
        ToggleKeyboard(true);
    }

    public void ConfirmAction()
    {
        if (tsk != null) FinishInput();
        else ShowConfirmation(true);
    }

    public void BackAction() => Toggle(false);

    /// <summary>Pays for the text and puts it on the car; a shortfall keeps the editor open. An empty plate is not sold.</summary>
    public void BuyAction()
    {
        string? text = PlayerCar.TrimPlateText(plateText);
        if (text == null || control == null) return;
        if (PlayerData.TrySpendingCurrency(CurrencyType.Premium, Price))
        {
            Toggle(false);
            control.GoBackFromPlate(text);
            return;
        }
        TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
    }

    public void CloseAction() => control?.GoBackFromPlate();
}
