namespace Menu.PlayerInfo;

/// <summary>
/// The top bar over most menu screens: the current car, the level, the fuel tank and the wallet, with
/// the shop and back buttons. It follows every change of the player's data by itself.
/// </summary>
public class InfoBar : NamespacedMonoBehaviour
{
    public static InfoBar? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    public CarInfoDisplay? carDisplay;
    public FundsDisplay? fundsDisplay;
    public LevelDisplay? levelDisplay;
    public FuelDisplay? fuelDisplay;
    public GameObject? backButton;
    public InfoBarSpacer? spacer;
    public GameObject? xmasChain;

    // The menu sets the bar up before it first shows; that reading stands, so balances booked after it
    // (a race's reward) appear only when the next change notice comes.
    protected override void Awake()
    {
        if (instance != this) Init();
        PlayerData.ChangedEvent += Refresh;
    }

    protected override void OnDestroy()
    {
        PlayerData.ChangedEvent -= Refresh;
        if (instance == this) instance = null;
    }

    public void Init()
    {
        spacer?.Refresh();
        RefreshImmediate();
        instance = this;
    }

    public void RefreshImmediate()
    {
        carDisplay?.SetCurrentPlayerCar();
        fundsDisplay?.RefreshImmediate();
        levelDisplay?.SetLevelImmediate(PlayerData.Level, PlayerData.LevelProgress);
        RefreshFuel();
    }

    public void Refresh()
    {
        fundsDisplay?.Refresh();
        levelDisplay?.SetLevel(PlayerData.Level, PlayerData.LevelProgress);
        RefreshFuel();
    }

    void RefreshFuel()
    {
        if (PlayerData.UnlimitedFuel) fuelDisplay?.SetUnlimited();
        else fuelDisplay?.SetFuel(PlayerData.Fuel, PlayerData.MaxFuel);
    }

    public void Toggle(bool enable) => Toggle(enable, false);

    public void Toggle(bool enable, bool animated) => GameObject.SetActive(enable);

    public void ToggleBackButton(bool enable) => backButton?.SetActive(enable);

    public void SetBackButtonActionName(string name)
    {
        if (backButton?.GetComponent<MenuButton>() is { } button) button.actionName = name;
    }

    public void SetCar(CarData car) => carDisplay?.SetCar(car);

    public void SetPlayerCar(PlayerCar car) => carDisplay?.SetPlayerCar(car);

    public void ResetCar() => carDisplay?.SetCurrentPlayerCar();

    public void SetXmas(bool xmasEnabled) => xmasChain?.SetActive(xmasEnabled);

    public void BackAction() => MenuControl.instance?.GoBackTo(null);

    public void ShopAction()
    {
        NexoCallSDK.ReportProgress("EnterShop");
        NexoCallSDK.Instance?.OpenShop();
        MenuControl.instance?.ShowPane(PaneType.Shop, true);
    }
}
