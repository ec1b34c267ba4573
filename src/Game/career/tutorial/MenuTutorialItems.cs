using System.Numerics;
using Menu.PlayerInfo;

namespace Dragstrip.Game.Career;

/// <summary>
/// The tutorial's pointers in the menu: bouncing arrows at the buttons the current step wants pressed.
/// Each hangs under the screen it points into, so it shows only with that screen; the dealer, mechanic,
/// upgrade and customisation screens switch pointers of their own.
/// </summary>
public class MenuTutorialItems : Behaviour
{
    public static MenuTutorialItems? instance;

    public GameObject? dealerGoBack, dealerCarSwitch, dealerColorSwitch, dealerBuy, goMap, goRace, raceCosts, getMoneyForUpgrades, goUpgrades, mapBack, dailyRace;
    /// <summary>Where the race-cost pointer may sit; the last active one wins.</summary>
    public GameObject?[] raceCostsSlots = [];

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Refresh();
        TutorialManager.StepChangedEvent += Refresh;
    }

    protected override void OnDestroy()
    {
        TutorialManager.StepChangedEvent -= Refresh;
        if (instance == this) instance = null;
    }

    public void Refresh()
    {
        // The dealer's own hints go too: the dealer shows them again for a step that still asks for a car.
        foreach (var item in new[] { goRace, dealerGoBack, dealerCarSwitch, dealerColorSwitch, dealerBuy, raceCosts, goMap, getMoneyForUpgrades, goUpgrades, dailyRace })
            item?.SetActive(false);
        if (!TutorialManager.instance.IsAlive()) return;
        TutorialManager tutorial = TutorialManager.instance;
        // The daily screen's pointer shows even while the upgrade track points at the Upgrades button:
        // that button is not on the daily screen.
        dailyRace?.SetActive(tutorial.Step is TutorialStep.DailyRace or TutorialStep.DailyRaceExplained);
        bool upgrading = tutorial.UpgradeStep == UpgradeTutorialStep.Explained;
        goUpgrades?.SetActive(upgrading);
        mapBack?.SetActive(upgrading);
        if (upgrading) return;
        switch (tutorial.Step)
        {
            case TutorialStep.ZoneRace or TutorialStep.ZoneRaceExplained:
                dealerGoBack?.SetActive(true);
                goMap?.SetActive(true);
                goRace?.SetActive(true);
                break;
            case TutorialStep.ZoneRaceWon or TutorialStep.ZoneRaceLost or TutorialStep.InfluenceRace or TutorialStep.InfluenceRaceExplained
                or TutorialStep.InfluenceRaceWon or TutorialStep.BossRace or TutorialStep.BossRaceExplained
                or TutorialStep.DailyRace or TutorialStep.DailyRaceExplained:
                goMap?.SetActive(true);
                goRace?.SetActive(true);
                break;
            case TutorialStep.VisitMechanic or TutorialStep.VisitMechanicExplained:
                goMap?.SetActive(true);
                break;
            case TutorialStep.NotStarted or TutorialStep.ChooseName or TutorialStep.Start or TutorialStep.SoloRace
                or TutorialStep.InitialOpponentRace or TutorialStep.InitialOpponentRaceLost or TutorialStep.BuyCar
                or TutorialStep.BuyCarReceivedMoney or TutorialStep.BossRaceWon or TutorialStep.BossRaceLost
                or TutorialStep.ZeroRacesAfterRanking or TutorialStep.OneRaceAfterRanking or TutorialStep.TwoRacesAfterRanking
                or TutorialStep.TutorialFinished:
                break;
            default:
                Log.Error(GetTag() + "the tutorial's step " + (int)tutorial.Step + " is no step of it");
                break;
        }
    }

    /// <summary>A race of the street step is starting: the pointer moves to the fuel it costs.</summary>
    public void SetForRaceWillStart()
    {
        if (raceCosts == null) return;
        raceCosts.SetActive(true);
        foreach (GameObject? slot in raceCostsSlots)
        {
            if (!slot.IsAlive() || !slot.ActiveInHierarchy) continue;
            Vector3 p = raceCosts.Transform.Position, s = slot.Transform.Position;
            raceCosts.Transform.Position = new Vector3(s.X, s.Y, p.Z);
        }
        goRace?.SetActive(false);
    }

    public string GetTag() => "[MenuTutorialItems] ";

    /// <summary>The pointers at the Play and Upgrades buttons, the map's race button and fuel cost, the daily screen's race
    /// button and the dealer's way back; the dealer's car, paint and buy hints are the dealer's own.</summary>
    public static MenuTutorialItems Build(GameObject menuRoot, MainPane? main, MapPane? map, DailyPane? daily, DealerPane? dealer)
    {
        var items = menuRoot.AddComponent<MenuTutorialItems>();
        if (main != null)
        {
            items.goMap = CarScreenParts.Pointer(main.Transform, "TutorialGoMap", new Vector3(0, -250f + 86f, -6f));
            items.goUpgrades = CarScreenParts.Pointer(main.Transform, "TutorialGoUpgrades", new Vector3(-125f, -100f + 76f, -6f));
        }
        if (map?.raceInfoBar is { } info)
        {
            // Right of the button, pointing back at it: above it sit the rank chooser's ranks.
            if (info.raceButton != null)
                items.goRace = CarScreenParts.Pointer(info.raceButton.Transform, "TutorialGoRace", new Vector3(MapScreen.RaceButtonWidth / 2f + 34f, 0, -6f), left: true);
            if (info.fuelCostDisplay != null)
            {
                // The slot is where the pointer sits as the race starts: above the fuel cost, pointing down at it.
                Transform fuel = info.fuelCostDisplay.Transform.Parent!;
                var slot = new GameObject("TutorialRaceCostsSlot");
                slot.Transform.SetParent(fuel, false);
                slot.Transform.LocalPosition = new Vector3(0, 60f, 0);
                items.raceCosts = CarScreenParts.Pointer(fuel, "TutorialRaceCosts", new Vector3(0, 60f, -6f));
                items.raceCostsSlots = [slot];
            }
            items.mapBack = CarScreenParts.BackPointer(map.Transform, "TutorialMapBack", -6f);
        }
        // A child of the daily screen's race button, so it rides with the button to the day that can be
        // raced and hides with it while a wait runs; left of the button, pointing at it, where it covers none
        // of the day's figures.
        if (daily?.raceButton is { } dailyButton)
            items.dailyRace = CarScreenParts.Pointer(dailyButton.Transform, "TutorialDailyRace", new Vector3(-DailyScreen.RaceButtonWidth / 2f - 30f, 0, -6f), right: true);
        if (dealer != null)
        {
            // Under the top bar's back button, as the dealer's: the bar is on every screen, the pointer only on the dealer's.
            items.dealerGoBack = CarScreenParts.BackPointer(dealer.Transform, "TutorialGoBack", -6f);
            items.dealerCarSwitch = dealer.dealerCarSwitch;
            items.dealerColorSwitch = dealer.dealerColorSwitch;
            items.dealerBuy = dealer.dealerBuy;
        }
        return items;
    }
}
