namespace Dragstrip.Game.Racing;

/// <summary>
/// Drives the player's car hands-free, for demos, frame-time measurements and window tests: the first
/// throttle press once the intro shots have played, revving to the computer driver's launch speed, each shift as the grade turns perfect
/// and the nitro after the launch. It works only the HUD's own controls, so the race runs as under a
/// player's hands, and it lets go while the controls are off or the race is paused.
/// </summary>
public class RaceAutoDriver : Behaviour
{
    /// <summary>Race scenes built while this is on get a driver; the desktop sets it from its command line.</summary>
    public static bool On;

    /// <summary>Seconds the boss loading screen's race button shows before the driver presses it.</summary>
    public const float BossPressDelay = 1.5f;

    [ProcessReset]
    static void ResetForProcess() => On = false;

    public RaceControl control = null!;
    // The computer driver's rules for this car, asked but never ticked: the car stays the player's.
    private CarAI? rules;

    protected override void Update()
    {
        // The boss loading screen waits for its race button, pressed a moment after it shows, as a player would.
        if (RaceLoader.Current is BossRaceLoader { isLoaded: true } bossLoader)
        {
            if (Time.UnscaledTime - bossLoader.loadedAt >= BossPressDelay) bossLoader.HideAction();
            return;
        }
        RaceUI? ui = control.ui;
        CarHolder? car = ui?.focusedCar;
        if (ui == null || car == null) return;
        if (!ui.inputActive || control.isPaused)
        {
            ui.throttleHeldByDriver = false;
            return;
        }
        switch (control.state)
        {
            case RaceControl.State.NotStarted:
                // The first press starts the revving, as the player's does, once the intro shots have played.
                ui.throttleHeldByDriver = !ui.startedRevving && control.introFinished;
                break;
            case RaceControl.State.Revving:
                ui.throttleHeldByDriver = Rules(car).WantsRevThrottle();
                break;
            case RaceControl.State.Started:
                ui.throttleHeldByDriver = false;
                // A shift asked for during the shift pause would be graded when the pause ends, so wait for it.
                if (car.GearNum >= 1 && car.GearNum < car.MaxGear && !car.IsShifting && car.CurrentPotentialShiftType >= Car.ShiftType.Perfect)
                    ui.GearUpAction();
                if (car.GearNum >= 1 && ui.nitroButton.pressable) ui.NitroAction();
                break;
            default:
                ui.throttleHeldByDriver = false;
                break;
        }
    }

    private CarAI Rules(CarHolder car)
    {
        if (rules == null || rules.car != car.simCar)
        {
            rules = new CarAI();
            rules.Init(car.simCar, null);
        }
        return rules;
    }
}
