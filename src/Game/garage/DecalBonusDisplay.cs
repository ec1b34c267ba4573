namespace Dragstrip.Game.Garage;

/// <summary>The cash a decal or body kit adds to every race won with it.</summary>
public class DecalBonusDisplay : Behaviour
{
    public const string TextId = "customize_win_bonus";

    public TMPStringLabel? bonusDisplay;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void SetBonus(int bonus) => bonusDisplay?.Refresh(TextId, [bonus.ToString("n0", FormatHelper.numberFormatter)]);
}
