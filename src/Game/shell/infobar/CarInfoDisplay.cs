/*
 * Fills the car box from a catalogue car or an owned one. SetCar takes the base rating and
 * SetPlayerCar the owned car's own rating; both end in Show, which writes the texts, fits the tier
 * picture and records the car in currentCar. SetCurrentPlayerCar picks the player's car, or blanks
 * the texts and shows the empty label when there is none.
 */
using System.Globalization;

namespace Menu.PlayerInfo;

/// <summary>The top bar's car box: the name, tier and rating of a car; a tap opens the garage.</summary>
public class CarInfoDisplay : Behaviour
{
    public TextMesh? carNameDisplay;
    public SpriteRenderer? tierPic;
    public TextMesh? rankDisplay;
    public CarData? currentCar;

    /// <summary>The tier's short label on its picture.</summary>
    public TextMesh? tierLabel;

    /// <summary>What the box says while the player owns no car.</summary>
    public GameObject? emptyLabel;

    public void SetCar(CarData carData)
    {
        // Skips the redraw when this very object is already recorded. SetPlayerCar has no such
        // check, so it rewrites the rating even for the same Data.
        if (ReferenceEquals(currentCar, carData)) return;
        Show(carData, carData.ratingBase);
    }

    public void SetPlayerCar(PlayerCar playerCar) => Show(playerCar.Data, playerCar.GetRating());

    public void SetCurrentPlayerCar()
    {
        // The car manager is asked only once the game is initialized; until then the box shows its
        // empty state.
        var car = Global.initialized ? CarManager.Instance.CurrentPlayerCar : null;
        if (car != null)
        {
            SetPlayerCar(car);
            return;
        }
        if (carNameDisplay != null) carNameDisplay.Text = "";
        if (rankDisplay != null) rankDisplay.Text = "";
        emptyLabel?.SetActive(true);
        // Forgetting the car lets a later SetCar with the same object draw again instead of
        // returning early.
        currentCar = null;
    }

    void Show(CarData car, int rating)
    {
        if (carNameDisplay != null) carNameDisplay.Text = car.displayName == null ? "" : StringManager.Get(car.displayName);
        if (rankDisplay != null) rankDisplay.Text = rating.ToString(CultureInfo.InvariantCulture);
        emptyLabel?.SetActive(false);
        if (tierPic != null)
        {
            tierPic.GameObject.SetActive(true);
            if (MenuSprites.GetTierIcon(car.tier) is { } icon)
            {
                // The picture keeps the box's size whatever the icon's own.
                float box = tierPic.Sprite == null ? 44f : tierPic.Sprite.Size.X * tierPic.Transform.LocalScale.X;
                tierPic.Sprite = icon;
                // The longer side is fitted to the box: an 88 by 44 icon in a box of 44 gets scale
                // 0.5 and is drawn 44 by 22. The small floor prevents a division by zero for an
                // icon without size.
                float side = Math.Max(1e-3f, Math.Max(icon.Size.X, icon.Size.Y));
                tierPic.Transform.LocalScale = new System.Numerics.Vector3(box / side, box / side, 1f);
                tierPic.Color = Color.White;
                tierLabel?.GameObject.SetActive(false);
            }
        }
        if (tierLabel != null) tierLabel.Text = FormatHelper.IntToRoman(car.tier);
        currentCar = car;
    }

    public void PressedAction()
    {
        if (GameSessionInfo.isViewingPromotion) return;
        MenuControl.instance?.ShowPane(PaneType.Garage, true);
    }
}
