using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The window of a paused race: resume, quit and restart. A restart costs the race's fuel again, so a
/// player short of it is first offered a refill for premium currency, or the shop.
/// </summary>
public class RacePauseWindow : Behaviour
{
    /// <summary>A pressable rectangle of the window, in UI units from the screen's centre.</summary>
    public sealed class Button
    {
        public GameObject gameObject = null!;
        public Vector2 size;
        public Action action = null!;

        public bool Contains(Vector2 p)
        {
            if (!gameObject.ActiveInHierarchy) return false;
            Vector3 c = gameObject.Transform.Position;
            return Math.Abs(p.X - c.X) <= size.X / 2f && Math.Abs(p.Y - c.Y) <= size.Y / 2f;
        }
    }

    public RaceUI control = null!;
    public GameObject mainGroup = null!;
    public GameObject quitButton = null!, restartButton = null!, resumeButton = null!;
    public GameObject fuelGroup = null!;
    public GameObject extendButton = null!;
    public GameObject freeFuelbutton = null!;
    public GameObject confirmShopGroup = null!;
    public GameObject confirmRestartGroup = null!;
    public GameObject noVidGroup = null!;
    public StringLabel? refillLabel;
    public StringLabel? confirmRestartLabel;
    public StringLabel? noVidLabel;
    public readonly List<Button> buttons = new();

    GameObject[] Groups => [mainGroup, fuelGroup, confirmShopGroup, confirmRestartGroup, noVidGroup];

    protected override void Awake() => PlayerData.FuelTankExtendedEvent += FuelTankExtended;

    protected override void OnDestroy() => PlayerData.FuelTankExtendedEvent -= FuelTankExtended;

    /// <summary>The group that shows now.</summary>
    public GameObject? ShownGroup => Groups.FirstOrDefault(g => g.ActiveSelf);

    public void ShowGroup(GameObject group)
    {
        foreach (GameObject g in Groups) g.SetActive(g == group);
    }

    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        if (active) RefreshLayout();
    }

    void RefreshLayout()
    {
        // The larger tank is sold through the store while it would give something; the advertisement's
        // button then takes the row alone.
        bool offer = StoreManager.CanTakePayments && StoreManager.CanPurchase(ShopData.FuelExtensionId);
        extendButton.SetActive(offer);
        Vector3 free = freeFuelbutton.Transform.LocalPosition;
        freeFuelbutton.Transform.LocalPosition = new Vector3(offer ? FuelRowX : 0f, free.Y, free.Z);
        refillLabel?.Refresh("pause_refill", [(GameData.instance?.mechanic.fullRefillCost ?? 0).ToString(CultureInfo.InvariantCulture)]);
    }

    /// <summary>How far the larger tank's and the advertisement's buttons stand either side of the middle.</summary>
    public const float FuelRowX = 160f;

    static void ScaleX(Transform t, float factor)
    {
        Vector3 p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X * factor, p.Y, p.Z);
    }

    /// <summary>Steps back a group; true when the window itself was closed.</summary>
    public bool TryClose()
    {
        if (confirmRestartGroup.ActiveSelf) ShowGroup(mainGroup);
        else if (confirmShopGroup.ActiveSelf) ShowGroup(fuelGroup);
        else if (fuelGroup.ActiveSelf) ShowGroup(mainGroup);
        else
        {
            GameObject.SetActive(false);
            return true;
        }
        return false;
    }

    public void DisableRestartButton()
    {
        restartButton.SetActive(false);
        ScaleX(quitButton.Transform, 2f / 3f);
        ScaleX(resumeButton.Transform, 2f / 3f);
    }

    static int FuelCost => Race.current?.raceData.fuelCost ?? 0;

    public void ResumeAction() => control.ResumeAction();

    public void QuitAction() => control.QuitAction();

    public void RestartAction()
    {
        // Unlimited fuel restarts like a full tank: the spend cannot fail then.
        if (PlayerData.UnlimitedFuel || PlayerData.Fuel >= FuelCost)
        {
            confirmRestartLabel?.Refresh("pause_restart_confirm", [FuelCost.ToString(CultureInfo.InvariantCulture)]);
            ShowGroup(confirmRestartGroup);
        }
        else ShowGroup(fuelGroup);
    }

    public void ConfirmRestartAction() => control.Restart();

    public void CancelRestartAction() => ShowGroup(mainGroup);

    public void RefillAction()
    {
        int cost = GameData.instance?.mechanic.fullRefillCost ?? 0;
        if (!PlayerData.TrySpendingCurrency(CurrencyType.Premium, cost))
        {
            ShowGroup(confirmShopGroup);
            return;
        }
        GameAnalytics.PremiumRefillBought();
        PlayerData.RefillFuel();
        RestartAction();
    }

    /// <summary>The larger tank, paid through the store and the publisher; the window moves on once the tank is granted.</summary>
    public void ExtendAction()
    {
        switch (PublisherPayments.Buy(ShopData.FuelExtensionId))
        {
            case PublisherPayments.Outcome.NotForSale:
                RefreshLayout();
                break;
            case PublisherPayments.Outcome.Unavailable:
                ShowNotAvailable(NexoCallSDK.NoPaymentId);
                break;
        }
    }

    /// <summary>Says why nothing happened, in the window's message group; its button leads back to the fuel offers.</summary>
    public void ShowNotAvailable(string textId)
    {
        noVidLabel?.Refresh(textId, []);
        ShowGroup(noVidGroup);
    }

    public void FuelTankExtended()
    {
        RefreshLayout();
        ShowGroup(confirmRestartGroup);
    }

    /// <summary>Fuel for watching an advertisement to its end; then the restart is offered when the fuel is enough.</summary>
    public void FreeFuelAction()
    {
        bool started = NexoCallSDK.Instance?.FuleNotEnoughAds(() =>
        {
            PlayerData.AddFuel(GameData.instance?.mechanic.fuelPerVidAd ?? 1);
            if (GameObject.ActiveSelf) RestartAction();
        }) == true;
        if (!started) ShowNotAvailable(NexoCallSDK.NoVideoId);
    }

    public void CloseNoVideo() => ShowGroup(fuelGroup);

    public void ConfirmShopAction() => control.QuitToShop();

    public void CancelShopAction() => ShowGroup(fuelGroup);

    public void CloseAction() => TryClose();

    public void VidAdFinished(bool rewardEarned)
    {
        if (rewardEarned) RestartAction();
    }

    protected override void Update()
    {
        foreach (Touch touch in Input.Touches)
        {
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                guard.Ended(touch.Position);
                continue;
            }
            if (touch.Phase != TouchPhase.Began) continue;
            // A press on a payment dialog or an advertisement over the race is not the window's.
            if (Dragstrip.Platform.PlatformOverlay.TakesPointer(touch.Position)) continue;
            Vector2 p = control.ToUi(touch.Position);
            Button? hit = buttons.FirstOrDefault(b => b.Contains(p));
            if (hit != null)
            {
                if (AppearedSinceLastTouch(hit, touch.Position)) return;
                lastPressed = hit;
                hit.action();
                return;
            }
        }
    }

    Button? lastPressed;
    readonly DoubleClickGuard guard = new();

    // As the menu's buttons: a press right after a touch ended, where it ended, on another button than that touch pressed
    // is the second half of a double click (Restart's refill for gold opens where Restart was), not a choice.
    bool AppearedSinceLastTouch(Button hit, Vector2 position)
    {
        return hit != lastPressed && guard.SoonAndNear(position);
    }

    /// <summary>Builds the window's groups under <paramref name="root"/>, hidden, for the HUD <paramref name="ui"/>.</summary>
    public static RacePauseWindow Build(GameObject root, RaceUI ui, int layer)
    {
        var w = root.AddComponent<RacePauseWindow>();
        w.control = ui;
        RaceOverlayArt.Box(root, "Panel", new Vector2(0, 0), new Vector2(820f, 380f), UiStyle.Panel, 11, layer).Transform.LocalPosition += new Vector3(0, 0, -4f);
        RaceOverlayArt.Box(root, "PanelEdge", new Vector2(0, 188f), new Vector2(820f, 6f), UiStyle.Accent, 12, layer).Transform.LocalPosition += new Vector3(0, 0, -4f);

        w.mainGroup = Group(root, "MainGroup", layer);
        RaceOverlayArt.Label(w.mainGroup, "Title", "race_paused", new Vector2(0, 110f), 72f, UiStyle.Text, 13, layer);
        w.quitButton = w.AddButton(w.mainGroup, "Quit", "pause_quit", new Vector2(-260f, -40f), UiStyle.Danger, w.QuitAction, layer);
        w.restartButton = w.AddButton(w.mainGroup, "Restart", "pause_restart", new Vector2(0, -40f), UiStyle.Neutral, w.RestartAction, layer);
        w.resumeButton = w.AddButton(w.mainGroup, "Resume", "pause_resume", new Vector2(260f, -40f), UiStyle.Go, w.ResumeAction, layer);
        RaceOverlayArt.Label(w.mainGroup, "Hint", "race_resume_hint", new Vector2(0, -140f), 26f, UiStyle.TextDim, 13, layer);

        w.fuelGroup = Group(root, "FuelGroup", layer);
        RaceOverlayArt.Label(w.fuelGroup, "Title", "pause_no_fuel", new Vector2(0, 110f), 44f, UiStyle.Text, 13, layer);
        GameObject refill = w.AddButton(w.fuelGroup, "Refill", "pause_refill", new Vector2(0, -10f), UiStyle.Gold, w.RefillAction, layer, 420f);
        w.refillLabel = refill.GetComponentInChildren<StringLabel>();
        w.extendButton = w.AddButton(w.fuelGroup, "Extend", "mech_bigger_tank", new Vector2(-FuelRowX, -80f), UiStyle.Accent, w.ExtendAction, layer, 300f);
        w.freeFuelbutton = w.AddButton(w.fuelGroup, "FreeFuel", "popup_get_fuel", new Vector2(FuelRowX, -80f), UiStyle.Neutral, w.FreeFuelAction, layer, 300f);
        w.AddButton(w.fuelGroup, "Close", "pause_back", new Vector2(0, -148f), UiStyle.Neutral, w.CloseAction, layer);

        w.confirmShopGroup = Group(root, "ConfirmShopGroup", layer);
        RaceOverlayArt.Label(w.confirmShopGroup, "Body", "popup_not_enough_gold_body", new Vector2(0, 80f), 32f, UiStyle.Text, 13, layer);
        w.AddButton(w.confirmShopGroup, "Shop", "popup_go_shop", new Vector2(-150f, -60f), UiStyle.Go, w.ConfirmShopAction, layer);
        w.AddButton(w.confirmShopGroup, "Cancel", "popup_no", new Vector2(150f, -60f), UiStyle.Neutral, w.CancelShopAction, layer);

        w.confirmRestartGroup = Group(root, "ConfirmRestartGroup", layer);
        w.confirmRestartLabel = RaceOverlayArt.Label(w.confirmRestartGroup, "Body", "pause_restart_confirm", new Vector2(0, 80f), 36f, UiStyle.Text, 13, layer);
        w.AddButton(w.confirmRestartGroup, "Confirm", "popup_yes", new Vector2(-150f, -60f), UiStyle.Go, w.ConfirmRestartAction, layer);
        w.AddButton(w.confirmRestartGroup, "Cancel", "popup_no", new Vector2(150f, -60f), UiStyle.Neutral, w.CancelRestartAction, layer);

        w.noVidGroup = Group(root, "NoVideoGroup", layer);
        w.noVidLabel = RaceOverlayArt.Label(w.noVidGroup, "Body", "no_video", new Vector2(0, 60f), 30f, UiStyle.Text, 13, layer);
        w.AddButton(w.noVidGroup, "Ok", "popup_ok", new Vector2(0, -60f), UiStyle.Neutral, w.CloseNoVideo, layer);

        w.ShowGroup(w.mainGroup);
        return w;
    }

    static GameObject Group(GameObject root, string name, int layer)
    {
        var g = RaceOverlayArt.Child(root, name, layer, Vector2.Zero);
        g.Transform.LocalPosition = new Vector3(0, 0, -5f);
        return g;
    }

    GameObject AddButton(GameObject group, string name, string textId, Vector2 position, Color color, Action action, int layer, float width = 220f)
    {
        var size = new Vector2(width, 64f);
        SpriteRenderer box = RaceOverlayArt.Box(group, name, position, size, color, 13, layer);
        RaceOverlayArt.Label(box.GameObject, "Label", textId, Vector2.Zero, 30f, UiStyle.Text, 14, layer);
        buttons.Add(new Button { gameObject = box.GameObject, size = size, action = action });
        return box.GameObject;
    }
}
