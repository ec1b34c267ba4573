using Dragstrip.Game.Career;
using Dragstrip.Game.Cars;
using Dragstrip.Game.Core;
using Dragstrip.Game.Data;
using Dragstrip.Game.Racing;
using Dragstrip.Game.Shell;

namespace Dragstrip.Tests;

/// <summary>
/// The guide's word after each scripted race carries its result: the solo run's time, praised only when it
/// was near what the borrowed car can do; the duel's margin and both times, won or lost. Without the race's
/// record the plain texts stay. Every guide popup names who speaks in its title bar.
/// </summary>
public sealed class TutorialRaceResultTests : IDisposable
{
    readonly RaceSceneRun run = new(scene: null);

    public void Dispose()
    {
        Race.current = null;
        run.Dispose();
    }

    static Race Raced(Opponent? opponent, int millis, int? opponentMillis = null)
    {
        var race = new Race(TutorialManager.ScriptedRace(opponent), TutorialManager.ScriptedPlayerCar(opponent != null))
        {
            playerResult = new Race.Result { timeMillis = millis },
            opponentResult = opponentMillis is { } o ? new Race.Result { timeMillis = o } : null,
        };
        Race.current = race;
        return race;
    }

    static void Says((string bodyId, string[] bodyParams) expected, (string bodyId, string[] bodyParams) said)
    {
        Assert.Equal(expected.bodyId, said.bodyId);
        Assert.Equal(expected.bodyParams, said.bodyParams);
    }

    // After 17 s stuck in second gear the guide still said "Nice driving!".
    [Fact]
    public void The_solo_run_is_praised_only_near_the_cars_own_time_and_its_time_is_told_either_way()
    {
        int best = TutorialManager.ScriptedPlayerCar(false).GetSimTime(false);
        Raced(null, best + 200);
        Says(("tutorial_agent_solo_good", new[] { FormatHelper.FormatTimeMillis(best + 200, false) }), TutorialPaneScripts.SoloRaceVerdict());
        Raced(null, 17_400);
        Says(("tutorial_agent_solo_slow", new[] { "17.400" }), TutorialPaneScripts.SoloRaceVerdict());
        Race.current = null;
        Says(("tutorial_agent_try_opponent", Array.Empty<string>()), TutorialPaneScripts.SoloRaceVerdict());
    }

    [Fact]
    public void The_duel_is_told_by_its_margin_and_both_times_and_a_retry_turned_down_after_a_loss_keeps_the_plain_text()
    {
        Raced(TutorialManager.ScriptedOpponent(), 14_250, 13_410);
        Says(("tutorial_agent_duel_lost", new[] { "0.840", "14.250", "13.410" }), TutorialPaneScripts.DuelVerdict(false, "tutorial_agent_try_again"));
        // The same lost race, read by the dealer's step after the retry was turned down.
        Says(("tutorial_agent_buy_car", Array.Empty<string>()), TutorialPaneScripts.DuelVerdict(true, "tutorial_agent_buy_car"));
        Raced(TutorialManager.ScriptedOpponent(), 13_000, 13_600);
        Says(("tutorial_agent_duel_won", new[] { "0.600", "13.000", "13.600" }), TutorialPaneScripts.DuelVerdict(true, "tutorial_agent_buy_car"));
    }

    [Theory]
    [InlineData(GameConstants.CharAgent, "tutorial_guide_agent")]
    [InlineData(GameConstants.CharInfluenceGuy, "tutorial_guide_rival")]
    [InlineData(GameConstants.CharMechanic, "map_mechanic")]
    public void A_guide_popup_names_its_speaker_in_the_title_bar(string character, string titleId)
    {
        CharacterPopup popup = TutorialPaneScripts.GuidePopup(character, [(TutorialPaneScripts.OkayId, null)], "tutorial_agent_zone_race_intro", [])!;
        Assert.Equal(titleId, popup.labelDisplay!.id);
        Assert.True(popup.labelDisplay.GameObject.ActiveInHierarchy, "the title is hidden");
    }

    [Theory]
    [InlineData(0, 1, "popup_get_mech", new[] { "1" })]
    [InlineData(12, 3, "popup_pay_mech", new[] { "12", "3" })]
    public void A_pack_of_boosted_races_that_costs_nothing_is_offered_as_free(int price, int races, string bodyId, string[] shown)
    {
        Popup popup = PopupManager.CreateBuyMechanicPopup(price, races, null)!;
        Assert.Equal(bodyId, popup.bodyDisplay!.id);
        Assert.Equal(shown, popup.bodyDisplay.parameters);
    }
}
