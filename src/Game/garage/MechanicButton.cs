/*
 * Shows one offer either with a price or as free; both setters rewrite the text, the cost's X and
 * the icon's visibility, so MechanicPane can switch a button between the two on any refresh
 * without resetting it first.
 */
using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>One boost offer of the mechanic: how many boosted races, and the premium price with its icon.</summary>
public class MechanicButton : MenuButton
{
    public const float CostWithIconX = 27f;

    public StringLabel? raceCountDisplay;
    public TextMesh? costDisplay;
    public SpriteRenderer? icon;

    public void SetData(MechanicHelpData data)
    {
        raceCountDisplay?.RefreshWithParams([data.raceCount.ToString(CultureInfo.InvariantCulture)]);
        if (costDisplay != null)
        {
            costDisplay.Text = data.premiumCost.ToString(CultureInfo.InvariantCulture);
            Vector3 p = costDisplay.Transform.LocalPosition;
            costDisplay.Transform.LocalPosition = new Vector3(CostWithIconX, p.Y, p.Z);
        }
        icon?.GameObject.SetActive(true);
    }

    public void SetFree(MechanicHelpData data)
    {
        raceCountDisplay?.RefreshWithParams([data.raceCount.ToString(CultureInfo.InvariantCulture)]);
        if (costDisplay != null)
        {
            costDisplay.Text = StringManager.Get("upgrades_free");
            Vector3 p = costDisplay.Transform.LocalPosition;
            // With the icon hidden, the word takes the price group's origin instead of the place
            // right of the icon; SetData moves it back to 27.
            costDisplay.Transform.LocalPosition = new Vector3(0f, p.Y, p.Z);
        }
        icon?.GameObject.SetActive(false);
    }
}
