using System.Globalization;

namespace Dragstrip.Game.Career;

/// <summary>The mechanic on the career map: a badge counts the boosted races left while there are any.</summary>
public class MechanicMapItem : MapItem
{
    public GameObject? raceGroup;
    public TextMesh? raceDisplay;

    protected override void OnEnable() => Refresh();

    public override void Refresh()
    {
        int races = PlayerData.MechanicRaces;
        raceGroup?.SetActive(races > 0);
        if (raceDisplay != null) raceDisplay.Text = races.ToString(CultureInfo.InvariantCulture);
    }
}
