using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Shows a price as at most two currency buttons with an "or" between them, and passes their taps to
/// its owner's buy action of that currency. The owner decides from its own current price what a tap costs.
/// </summary>
public class PriceButtonGroup : Behaviour
{
    public const string CashAction = "BuyWithCashAction";
    public const string PremiumAction = "BuyWithPremiumAction";
    public const string VersusAction = "BuyWithVersusAction";

    public Behaviour? control;
    public PriceButton? cashButton;
    public PriceButton? premiumButton;
    public PriceButton? versusButton;
    public GameObject? orGameobject;
    public Vector3 initialFirstButtonPosition;
    public Vector3 initialSecondButtonPosition;

    /// <summary>Records the two slots; the owner calls it once before the first <see cref="SetPrice"/>.</summary>
    public void Init()
    {
        if (cashButton != null) initialFirstButtonPosition = cashButton.Transform.LocalPosition;
        if (premiumButton != null) initialSecondButtonPosition = premiumButton.Transform.LocalPosition;
    }

    public void SetPrice(Price price)
    {
        cashButton?.SetActive(false);
        premiumButton?.SetActive(false);
        versusButton?.SetActive(false);
        orGameobject?.SetActive(false);

        var shown = new List<PriceButton>(3);
        if (price.Cash > 0 && cashButton != null) shown.Add(cashButton);
        if (price.PremiumCurrency > 0 && premiumButton != null) shown.Add(premiumButton);
        if (price.VersusCurrency > 0 && MenuControl.VersusModeEnabled && versusButton != null) shown.Add(versusButton);

        if (shown.Count == 0)
        {
            if (cashButton == null) return;
            cashButton.SetActive(true);
            cashButton.SetFree("");
            cashButton.Transform.LocalPosition = initialFirstButtonPosition;
            return;
        }
        Place(shown[0], price, initialFirstButtonPosition);
        if (shown.Count < 2) return;
        orGameobject?.SetActive(true);
        Place(shown[1], price, initialSecondButtonPosition);
    }

    static void Place(PriceButton button, Price price, Vector3 slot)
    {
        button.SetActive(true);
        button.Set(price);
        button.Transform.LocalPosition = slot;
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void BuyWithCashAction() => Forward(CashAction);

    public void BuyWithPremiumAction() => Forward(PremiumAction);

    public void BuyWithVersusAction() => Forward(VersusAction);

    void Forward(string action)
    {
        if (control.IsAlive()) control!.SendMessage(action);
    }
}
