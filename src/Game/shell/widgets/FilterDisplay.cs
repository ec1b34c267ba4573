namespace Dragstrip.Game.Shell;

/// <summary>The dealer's caption under its filter strip: which cars a tap shows.</summary>
public class FilterDisplay : Behaviour
{
    public StringLabel? label;

    public void SetFilter(CarFilterType filterType, string id)
    {
        switch (filterType)
        {
            case CarFilterType.Manufacturer:
                label?.Refresh("dealer_tap_to_see_cars_manu", new[] { "THIS MANU" });
                break;
            case CarFilterType.Tier:
                // A tier filter's id is "T" and the tier: the caption names the digit.
                string tier = id.Length >= 2 ? id.Substring(1, 1) : id;
                label?.Refresh("dealer_tap_to_see_cars_tier", new[] { tier });
                break;
        }
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}
