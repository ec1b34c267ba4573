using System.Globalization;

namespace Dragstrip.Game.Versus;

/// <summary>One opponent card of the versus screen: the rival's name, car, tier and rating; pressed, it opens the bet.</summary>
public class VersusReplayItem : Behaviour
{
    public const int NameLength = 11;

    public VersusPane? parent;
    public VersusReplay? versusReplay;
    public TextMesh? nameDisplay, carNameDisplay, ratingDisplay;
    public SpriteRenderer? carTierDisplay;
    public MenuButton? button;
    public GameObject? usedMark;
    /// <summary>Whether a card that cannot be pressed looks used (the row); the bet window's card only takes no touch.</summary>
    public bool dimWhenDisabled = true;

    /// <summary>A catalogue car's shown name.</summary>
    public static string CarName(CarData? car) => car?.displayName is { Length: > 0 } id ? StringManager.Get(id) : "";

    public void Setup(VersusPane parent, HorizontalScrollList? roller)
    {
        this.parent = parent;
        if (button != null && roller != null) button.roller = roller;
    }

    /// <summary>Shows <paramref name="replay"/>; the card's button is live only when <paramref name="enabled"/>.</summary>
    public void Set(VersusReplay replay, bool enabled)
    {
        SetActive(true);
        versusReplay = replay;
        SimCarReplay? r = replay.replay;
        CarData? car = CarManager.FindCar(r?.carDescriptor?.id);
        // The name arrives from another player: it is shown as plain text only.
        if (nameDisplay != null) nameDisplay.Text = PeerRecords.PlainText(r?.playerName ?? "").ShortenTo(NameLength);
        if (carNameDisplay != null) carNameDisplay.Text = CarName(car);
        if (ratingDisplay != null) ratingDisplay.Text = (r?.rating ?? 0).ToString(CultureInfo.InvariantCulture);
        if (carTierDisplay != null) carTierDisplay.Sprite = MenuSprites.GetTierIcon(car?.tier ?? 1);
        if (button != null)
        {
            if (dimWhenDisabled) VersusBetWindow.SetUsable(button, enabled);
            else if (button.GetComponent<BoxCollider>() is { } box) box.Enabled = enabled;
            button.Enabled = enabled;
        }
        usedMark?.SetActive(!enabled && dimWhenDisabled);
    }

    public bool IsEnabled => button != null && button.Enabled;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void PressedAction()
    {
        if (versusReplay != null && IsEnabled) parent?.ReplayChosen(versusReplay);
    }
}
