namespace Dragstrip.Game.Racing;

// The race's way in and out: the loading screen hands over at the start, the finish overlay takes the
// player back to the menu, a restart goes through a new loading screen.
public partial class RaceControl
{
    /// <summary>Seconds between the decided race and the finish overlay.</summary>
    public const float FinishOverlayDelay = 1f;

    public RaceFinishedOverlay? finishedOverlay;

    void StartPresentation()
    {
        finishedOverlay = RaceFinishedOverlay.Create(race.RaceVariant == RaceVariant.Daily);
        // The overlay shows the car the player raced: the lent police car in the daily chase.
        if (race.playerCarParams != null)
            finishedOverlay?.ShowCarOf(race.playerCarParams.GetDescriptor(), (race.raceData as DailyRaceData)?.carModelOverride,
                CarManager.instance.IsAlive() ? CarManager.instance!.GetPlayerCar(race.playerCarParams.id)?.customPlateText : null);
        if (RaceLoader.Current is { } loader) loader.GameLoadedAfterDelay(LoaderHideDelay);
        // Without a loading screen the controls come on after the same delay a loader would take.
        else Invoke(nameof(LoaderHidden), LoaderHideDelay);
    }

    /// <summary>The win or loss overlay, which leads back to the menu; without one the menu loads directly.</summary>
    void ShowFinish(bool won, bool quit)
    {
        if (finishedOverlay == null || !IsAlive(finishedOverlay))
        {
            Invoke(nameof(LoadMenu), FinishOverlayDelay);
            return;
        }
        if (quit) finishedOverlay.PlayForQuit(null, FinishOverlayDelay);
        else if (won) finishedOverlay.PlayForWin(null, FinishOverlayDelay);
        else finishedOverlay.PlayForLoss(null, FinishOverlayDelay);
    }

    void ReloadThroughLoader()
    {
        if (finishedOverlay != null && IsAlive(finishedOverlay)) Destroy(finishedOverlay.GameObject);
        finishedOverlay = null;
        RaceLoader.LoadMap();
    }
}
