namespace Dragstrip.Game.Racing;

// How a race ends: the finish with the run-ahead of the opponent and the tie rule, the forfeits,
// pausing and leaving the scene.
public partial class RaceControl
{
    /// <summary>Simulated seconds the opponent is given to reach the line after the player.</summary>
    public const int MaxRunAheadSeconds = 120;
    public const string MenuSceneName = "Menu";
    public const string AfterBossSceneName = "AfterBossLoader";

    /// <summary>Where the tie between equal times and equal speeds is drawn from.</summary>
    public IRandom? random;

    public void CheckForFinish()
    {
        if (state == State.Finished || !player.finished) return;
        if (!isSoloRace && !opponent.finished) EstimateOpponentTime();
        RaceFinished();
    }

    /// <summary>Runs a copy of the race until the opponent is past the line; the live race is left alone.</summary>
    public void EstimateOpponentTime()
    {
        SimRace copy = simRace.Clone();
        // Guards against an opponent that never arrives (a stalled car): it then loses on the time it had.
        int maxTicks = (int)Math.Ceiling(MaxRunAheadSeconds / copy.TimeStep.ToDouble());
        for (int i = 0; i < maxTicks && !copy.IsRacerFinished(1); i++) copy.Tick();
        opponent.finished = true;
        if (copy.IsRacerFinished(1))
        {
            opponent.finishSpeed = copy.GetFinishSpeed(1);
            opponent.finishSpeedRaw = copy.GetFinishSpeedFInt(1);
            opponent.time = copy.GetFinishTime(1);
        }
        else
        {
            opponent.finishSpeedRaw = copy.cars[1].Speed;
            opponent.finishSpeed = opponent.finishSpeedRaw.ToFloat();
            opponent.time = Math.Max(copy.GetRaceTime(), player.time + 1);
        }
        int to60 = copy.GetTimeToSpeed(1, (FInt)60);
        if (to60 > 0) opponent.timeTo60 = to60;
        int to100 = copy.GetTimeToSpeed(1, (FInt)100);
        if (to100 > 0) opponent.timeTo100 = to100;
    }

    /// <summary>
    /// Equal times: the slower car at the line gets 1 ms more; equal speeds are drawn at random.
    /// The exact logged speeds are compared, since the player's shown speed is rounded down.
    /// </summary>
    public void ResolveEqualTimes()
    {
        if (player.finishSpeedRaw == opponent.finishSpeedRaw)
        {
            IRandom source = random ?? RandomSource.Current;
            if (source.Range(0, 2) == 1) opponent.time += 1;
            else player.time += 1;
        }
        else if (player.finishSpeedRaw > opponent.finishSpeedRaw)
        {
            opponent.time += 1;
        }
        else
        {
            player.time += 1;
        }
    }

    public void RaceFinished()
    {
        SetState(State.Finished);
        if (!isSoloRace && player.time == opponent.time) ResolveEqualTimes();
        SimCarReplay replay = GenerateRacerReplay(player);
        Race.Result result = player.GetRaceResult();
        result.replay = replay;
        race.playerResult = result;
        // A race without opponent is won; one whose rival had no car to race is not.
        bool won = race.opponent == null;
        if (!isSoloRace)
        {
            race.opponentResult = opponent.GetRaceResult();
            won = player.time < opponent.time;
        }
        ui?.SetInputActive(false);
        EndCarSounds();
        if (!race.isDebug && player.car.HadPerfectRun()) AchievementManager.Instance.AddPerfectRace();
        ui?.SetForFinished(won);
        if (!won && OffersTutorialRetry()) return;
        ShowFinish(won, quit: false);
    }

    public SimCarReplay GenerateRacerReplay(Racer racer)
    {
        Car car = simRace.cars[racer == player ? 0 : 1];
        return new SimCarReplay
        {
            version = 1,
            carDescriptor = racer.carParams?.GetDescriptor(),
            raceDistance = race.raceData.distance,
            time = racer.time,
            inputs = car.inputFrames.Select(f => f.Clone()).ToArray(),
            playerName = racer.name,
            rating = racer.carParams?.Rating ?? 0,
        };
    }

    /// <summary>Ends the race early: both results as they stand, no replay. A restart reloads the same race.</summary>
    public void RaceForfeited(bool restart)
    {
        // A quit or restart in the end camera's slow motion leaves it, even once the player has crossed the
        // line: what follows runs at normal speed.
        cameraControl?.EndSlowMotion();
        if (state == State.Finished) return;
        // The race clock stops where the player left; the results keep the tie rule's times below.
        quitAtTime = GetPlayerRaceTime();
        SetState(State.Finished);
        if (!isSoloRace && player.time == opponent.time) ResolveEqualTimes();
        race.playerResult = player.GetRaceResult();
        race.opponentResult = opponent.GetRaceResult();
        race.forfeited = true;
        ui?.SetInputActive(false);
        // The pause window the quit came from has done its work: the finish overlay comes alone.
        ui?.HidePause();
        EndCarSounds();

        int fuelCost = race.raceData.fuelCost;
        // A restart costs the race's fuel again; without it the race is left as a quit instead of
        // restarting for free.
        if (restart && PlayerData.TrySpendingFuel(fuelCost, true))
        {
            ProfileData.FuelUsed(fuelCost);
            Race.SetRestart();
            CarParams carParams = Race.current!.playerCarParams;
            if (carParams.isBoosted)
            {
                if (PlayerData.MechanicRaces > 0)
                {
                    PlayerData.SpendMechanicRace();
                    ProfileData.AddPowerBoost();
                }
                else
                {
                    carParams.isBoosted = false;
                }
            }
            ReloadThroughLoader();
            return;
        }
        ShowFinish(false, quit: true);
    }

    // The engines fall silent once the race is decided, so none sounds on into the next scene.
    private void EndCarSounds()
    {
        player.car.RaceEnded();
        if (!isSoloRace) opponent.car.RaceEnded();
    }

    public void QuitToMain()
    {
        RaceForfeited(false);
        Unpause();
    }

    public void QuitToShop()
    {
        RaceForfeited(false);
        if (Race.current != null) Race.current.quitToShop = true;
        Unpause();
    }

    public void RestartRace()
    {
        RaceForfeited(true);
        Unpause();
    }

    /// <summary>A versus race whose connection is gone ends without a result; the network-error loader
    /// shows a hint through both scene loads and takes the game back to the menu.</summary>
    public void QuitByDisconnect()
    {
        autoraceOn = false;
        if (Race.current != null)
        {
            Race.current.forfeited = true;
            Race.current.quitByDisconnect = true;
        }
        ui?.SetInputActive(false);
        EndCarSounds();
        NetworkErrorMenuLoader.Create();
    }

    public bool CanPause() => pausable && state != State.Finished && !IsMultiplayerRace();

    public void Pause()
    {
        if (!pausable) return;
        PausedEvent?.Invoke(true);
        Time.TimeScale = 0f;
        isPaused = true;
        autoracePaused = true;
    }

    public void Unpause()
    {
        PausedEvent?.Invoke(false);
        Time.TimeScale = 1f;
        isPaused = false;
        autoracePaused = false;
    }

    public void ConnectionStateChanged(bool connected)
    {
        if (!connected && race?.RaceVariant == RaceVariant.Versus && !raceWillEnd) QuitByDisconnect();
    }

    /// <summary>A window that loses the focus pauses the race, as going to the background does.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (race == null || focused || isPaused) return;
        if (CanPause())
        {
            Pause();
            ui?.ShowPause();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (race == null) return;
        if (paused)
        {
            if (CanPause())
            {
                Pause();
                ui?.ShowPause();
            }
        }
        else if (race.RaceVariant == RaceVariant.Versus && !raceWillEnd && state != State.Finished)
        {
            QuitByDisconnect();
        }
    }

    /// <summary>Leaves for the menu, or for the after-boss screen after a finished boss race.</summary>
    public void LoadMenu()
    {
        string scene = race?.RaceVariant == RaceVariant.Boss && state == State.Finished && SceneManager.IsRegistered(AfterBossSceneName)
            ? AfterBossSceneName
            : MenuSceneName;
        // A race scene started on its own in development has no menu to go back to.
        if (SceneManager.IsRegistered(scene)) SceneManager.LoadSceneAsync(scene);
    }

    /// <summary>
    /// A lost first duel of the tutorial is offered again on the spot, as often as the tuning allows:
    /// the HUD's restart popup replaces the loss overlay.
    /// </summary>
    bool OffersTutorialRetry()
    {
        if (race.isDebug || ui == null || !TutorialManager.instance.IsAlive() || TutorialManager.instance.Step != TutorialStep.InitialOpponentRace) return false;
        int failed = TutorialManager.instance.timesFailedOpponentRace++;
        if (failed >= (GameData.instance?.tutorialData.maxStreetRaceRetries ?? 1)) return false;
        ui.ShowTutorialPopup("tutorial_opponent_try_again");
        ui.SuppressFade();
        if (finishedOverlay != null && IsAlive(finishedOverlay)) Destroy(finishedOverlay.GameObject);
        return true;
    }
}
