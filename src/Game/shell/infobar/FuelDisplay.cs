/*
 * Shows the tank either as unlimited, with a full bar and the infinity picture, or as an amount
 * with its count. RefreshCountdown takes its state from PlayerData and repeats every second,
 * because the time left changes even when the fuel does not. AnimateForFuelLoss moves the parts
 * and has the player's data refreshed when the main part's move completes.
 */
using System.Globalization;

namespace Menu.PlayerInfo;

/// <summary>The fuel tank: a three-part bar, the count, the no-fuel mark, and the time to the next free unit.</summary>
public class FuelDisplay : NamespacedMonoBehaviour
{
    public ColoredBar? bar;
    public TextMesh? countDisplay;
    public GameObject? noFuelMark;
    public GameObject? infinityPic;
    public Transform? bg, main;
    public Color noninfColor = Color.White;
    public Color infColor = Color.White;
    public ParticleEmitter? particles;

    /// <summary>The countdown to the next free unit, shown while the tank is not full.</summary>
    public TextMesh? countdownDisplay;

    protected override void Start() => InvokeRepeating(nameof(RefreshCountdown), 0f, 1f);

    public void SetUnlimited()
    {
        bar?.Set(1f);
        countDisplay?.GameObject.SetActive(false);
        infinityPic?.SetActive(true);
        noFuelMark?.SetActive(false);
        if (bar?.mainBar?.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = infColor;
        countdownDisplay?.GameObject.SetActive(false);
    }

    public void SetFuel(int currentFuel, int maxFuel)
    {
        // A maximum of zero or less gives an empty bar instead of a division by zero.
        float f = maxFuel > 0 ? (float)currentFuel / maxFuel : 0f;
        // Up to 2 units the fraction goes to the third part of the bar with the others at zero: 2
        // of 10 gives Set(0, 0, 0.2), while 3 of 10 gives Set(0.3).
        if (currentFuel > 2) bar?.Set(f);
        else bar?.Set(0f, 0f, f);
        if (countDisplay != null)
        {
            countDisplay.Text = currentFuel.ToString(CultureInfo.InvariantCulture);
            countDisplay.GameObject.SetActive(true);
        }
        infinityPic?.SetActive(false);
        // The limit differs from the bar's: with 3 units the mark already shows beside the
        // ordinary bar.
        noFuelMark?.SetActive(currentFuel < 4);
        RefreshCountdown();
    }

    public void RefreshCountdown()
    {
        if (countdownDisplay == null) return;
        // The refill timer is read only past this test, so not before late initialization has
        // finished.
        bool counting = !PlayerData.UnlimitedFuel && !PlayerData.IsFuelFull() && Global.lateInitialized;
        countdownDisplay.GameObject.SetActive(counting);
        if (!counting) return;
        // An overdue refill shows 0:00, not a negative time. Minutes do not roll over into hours:
        // 125 seconds reads 2:05 and 3725 reads 62:05.
        int seconds = Math.Max(0, FreeFuelTimer.Instance.NextRefillSeconds);
        countdownDisplay.Text = (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public void AnimateForFuelLoss()
    {
        bg?.MoveLocalY(-50f, 0.2f);
        // Starts as the background's 0.2 second move ends, so the refresh comes about 0.4 seconds
        // in, while the scaling begun at 0.3 is still running. Without a main part the callback is
        // not scheduled.
        main?.MoveLocalY(-25f, 0.2f).SetDelay(0.2f).OnComplete(AnimationRefreshVal);
        main?.ScaleTo(1.1f, 0.2f).SetDelay(0.3f);
    }

    public void AnimationRefreshVal()
    {
        PlayerData.Refresh();
        MenuAudio.instance?.PlayGratification();
        particles?.Play();
    }

    public void PressedAction()
    {
        if (GameSessionInfo.isViewingPromotion || PlayerData.UnlimitedFuel) return;
        MenuControl.instance?.ShowMechanic(MechanicPane.Mode.Fuel);
    }
}
