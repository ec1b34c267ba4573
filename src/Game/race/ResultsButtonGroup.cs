using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// The bottom bar's buttons of the results screen. After a lost race (not a daily or versus race) it
/// offers the restart; the share button stays hidden. The offer banner joins it with the post-race offers.
/// </summary>
public class ResultsButtonGroup : Behaviour
{
    public GameObject? shareButton, restartButton;

    public void SetAllActive(bool active)
    {
        shareButton?.SetActive(false);
        restartButton?.SetActive(active);
    }

    public void Hide() => SetAllActive(false);

    public void SetFor(bool playerWon, RaceVariant variant, int playerMillis, int opponentMillis)
    {
        SetAllActive(false);
        if (!playerWon && variant is not (RaceVariant.Daily or RaceVariant.Versus)) restartButton?.SetActive(true);
        GameSessionInfo.resultsOfferShownTimes += 1;
    }
}
