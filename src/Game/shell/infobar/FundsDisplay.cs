namespace Menu.PlayerInfo;

/// <summary>The wallet: cash, premium currency and, on the versus layout, versus currency.</summary>
public class FundsDisplay : NamespacedMonoBehaviour
{
    public AnimatedDisplay? cashDisplay, premiumDisplay, versusDisplay;
    public int lastCash, lastPremium, lastVersus;
    public bool firstUpdate = true;

    /// <summary>The currency sound once for any change since the last refresh, never for the first.</summary>
    public void PlaySounds()
    {
        if (!firstUpdate)
        {
            bool changed = PlayerData.Cash != lastCash || PlayerData.PremiumCurrency != lastPremium
                || (versusDisplay != null && PlayerData.VersusCurrency != lastVersus);
            if (changed) MenuAudio.instance?.PlayCurrencyUp();
        }
        lastCash = PlayerData.Cash;
        lastPremium = PlayerData.PremiumCurrency;
        lastVersus = PlayerData.VersusCurrency;
        firstUpdate = false;
    }

    public void RefreshImmediate()
    {
        PlaySounds();
        cashDisplay?.SetImmediate(PlayerData.Cash);
        premiumDisplay?.SetImmediate(PlayerData.PremiumCurrency);
        versusDisplay?.SetImmediate(PlayerData.VersusCurrency);
    }

    public void Refresh()
    {
        PlaySounds();
        cashDisplay?.SetAnimated(PlayerData.Cash);
        premiumDisplay?.SetAnimated(PlayerData.PremiumCurrency);
        versusDisplay?.SetAnimated(PlayerData.VersusCurrency);
    }
}
