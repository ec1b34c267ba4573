namespace Dragstrip.Game.Shell;

// The level-ups the player has earned but not yet seen: awarded one at a time with the level popup.
public partial class MenuControl
{
    public PopupLevel? levelPopup;

    /// <summary>
    /// Awards the next pending level, pays its reward and shows it; the popup's close action comes
    /// back here, so the levels follow one another until none is pending.
    /// </summary>
    public void AwardPendingLevels()
    {
        if (levelPopup == null || levelPopup.IsShowing || !PlayerData.IsLevelPending()) return;
        PlayerLevelData? row = AwardAndPayLevel();
        levelPopup.Show(PlayerData.Level, row, AwardPendingLevels);
    }

    /// <summary>
    /// Leaves the current level and credits its premium reward in the same step, so that a saved level
    /// always comes with its reward; none when no level is pending.
    /// </summary>
    public static PlayerLevelData? AwardAndPayLevel()
    {
        PlayerLevelData? row = PlayerData.AwardLevel();
        if (row is { reward: > 0 })
        {
            ProfileData.AddPremium(row.reward);
            PlayerData.AddCurrency(CurrencyType.Premium, row.reward);
        }
        return row;
    }
}
