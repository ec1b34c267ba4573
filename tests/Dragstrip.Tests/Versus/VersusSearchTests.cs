/*
 * Checks where the opponent cards come from. A search asks the back end for players, keeps the
 * replays that can be read and fills up from the built-in groups; a time-out leaves the built-in
 * ones alone, and dummy cards need no search. For a search, the answer is put in rig.Opponents
 * beforehand, and FinishSearch then runs frames, with or without delivering it. Cards from the
 * server carry their owner's id and built-in ones carry none, which is how the tests tell them
 * apart.
 */
using System.Text.Json.Nodes;
using Dragstrip.Game.Versus;

namespace Dragstrip.Tests.Versus;

/// <summary>The opponent cards: the back end's replays, checked, topped up with built-in ones; dummy cards without a search.</summary>
public class VersusSearchTests
{
    /// <summary>
    /// Puts one search row and one built-in group in place of the balance data. Both cover ratings
    /// 0 to 10000, so the player's rating does not decide which row is used. The draw ranges and
    /// counts are small known numbers that can be found again in the request.
    /// </summary>
    private static void OneRowOneGroup(VersusManager m, int contentDraw, int groupSize)
    {
        m.searchConditions = [new VersusSearchData
        {
            ratingRange = new IntRange(0, 10000), firstDrawRange = new IntRange(1, 2), firstDrawCount = 3,
            secondDrawRange = new IntRange(3, 4), secondDrawCount = 4, contentDrawCount = contentDraw,
        }];
        m.fallbackReplayGroups = [new VersusReplayGroup
        {
            ratingRange = new IntRange(0, 10000),
            replays = [.. Enumerable.Range(0, groupSize).Select(i => new VersusReplay { replay = VersusRig.Recorded(i) })],
        }];
    }

    // usable replays the server sends, refused ones, the row's content draw, the group's size -> cards
    [Theory]
    [InlineData(2, 0, 1, 9, 5)]   // topped up to five
    [InlineData(6, 0, 0, 9, 6)]   // enough from the server: no content
    [InlineData(0, 0, 0, 9, 5)]   // an empty answer: five built-in cards
    [InlineData(1, 3, 0, 9, 5)]   // refused replays are named and the gap filled
    [InlineData(0, 0, 1, 3, 3)]   // the group has only three
    public void A_search_shows_the_servers_usable_replays_then_built_in_ones_up_to_five(int usable, int refused, int contentDraw, int groupSize, int cards)
    {
        using var rig = new VersusRig();
        rig.Backend.LogIn();
        rig.GiveVersusCar(1);
        OneRowOneGroup(rig.Manager, contentDraw, groupSize);
        var answer = new JsonArray();
        for (int i = 0; i < usable; i++) answer.Add(VersusRig.Opponent("U" + i, VersusRig.Recorded(i).ToJson(false), i == 0 ? "Ann [gold] Lee" : null));
        // These fail in three ways: no text, broken JSON, and a version of 7 where Recorded always
        // sets 1. Three refused replays use each of them once.
        string[] bad = ["", "{ not a replay", VersusRig.Recorded().ToJson(false).Replace("\"version\":1", "\"version\":7")];
        for (int i = 0; i < refused; i++) answer.Add(VersusRig.Opponent("R" + i, bad[i % bad.Length]));
        // The fake back end reads this when the request comes in, so it has to be set before the
        // search starts.
        rig.Opponents = answer;

        rig.Manager.SearchForReplays(1, null);
        rig.FinishSearch();

        Assert.Equal(cards, rig.Manager.foundReplays.Count);
        // With one usable and three refused replays, one of the five cards has an owner's id and
        // the other four are built in.
        Assert.Equal(Math.Min(usable, cards), rig.Manager.foundReplays.Count(r => !string.IsNullOrEmpty(r.playfabId)));
        // The server's replays come first, so card 0 is U0, the only one sent with a name. Its
        // square brackets must come out as round ones.
        if (usable > 0) Assert.Equal("Ann (gold) Lee", rig.Manager.foundReplays[0].replay!.playerName);
        JsonNode args = rig.Backend.Scripts("GetPlayers")[0].Json["FunctionParameter"]!;
        Assert.Equal([1, 2, 3, 3, 4, 4], new[] { "PowerMin1", "PowerMax1", "Count1", "PowerMin2", "PowerMax2", "Count2" }.Select(k => (int)args[k]!));
    }

    [Fact]
    public void Refused_replays_are_named_by_their_owners_ids()
    {
        using var rig = new VersusRig(online: false);
        var result = new VersusReplayResult();
        var good = VersusRig.Recorded();
        // A is readable and B sent no replay. C is the same recording as A with a car id that the
        // catalogue does not have, so a replay that parses can still be refused.
        result.SetPlayers(
        [
            new() { playerData = new() { playfabId = "A" }, game = good.ToJson(false) },
            new() { playerData = new() { playfabId = "B" }, game = null },
            new() { playerData = new() { playfabId = "C" }, game = good.ToJson(false).Replace("\"id\":\"" + good.carDescriptor!.id + "\"", "\"id\":\"nope\"") },
        ]);
        Assert.True(result.IsFinished);
        Assert.Equal(["A"], result.replays.Select(r => r.playfabId));
        Assert.Equal(["B", "C"], result.invalidReplayPlayerIds);
    }

    [Fact]
    public void An_answer_after_the_time_out_is_ignored_and_built_in_cards_stand()
    {
        using var rig = new VersusRig();
        rig.Backend.LogIn();
        rig.GiveVersusCar(1);
        OneRowOneGroup(rig.Manager, 0, 9);
        // The late replay is a usable one, so only its lateness can keep it out of the cards.
        rig.Opponents = [VersusRig.Opponent("LATE", VersusRig.Recorded().ToJson(false))];
        rig.Manager.SearchForReplays(1, null);
        // Frames pass without the answer being handed over: the search gives up after its time-out.
        rig.FinishSearch(deliverAnswers: false);
        // Only now is the answer handed over. A few frames give it the chance to change the cards,
        // which must stay as they were.
        rig.Backend.Pump();
        rig.Host.RunFrames(3);
        Assert.Equal(5, rig.Manager.foundReplays.Count);
        Assert.DoesNotContain(rig.Manager.foundReplays, r => r.playfabId == "LATE");
    }

    [Fact]
    public void Dummy_cards_are_up_to_four_different_catalogue_cars_of_the_tier()
    {
        using var rig = new VersusRig(online: false);
        for (int tier = 1; tier <= 5; tier++)
        {
            int catalogue = CarManager.Instance.GetCarsByTier(tier.ToString(System.Globalization.CultureInfo.InvariantCulture), false).Length;
            bool called = false;
            // The callback has to run before the call returns, since no frame is run in between.
            // The found replays are replaced for each tier and not added to, or the count would
            // grow as the loop goes on.
            rig.Manager.GetDummyReplays(tier, () => called = true);
            List<VersusReplay> cards = rig.Manager.foundReplays;
            Assert.True(called);
            // A tier with three cars in the catalogue gives three cards, because no car is used
            // twice to reach four.
            Assert.Equal(Math.Min(4, catalogue), cards.Count);
            Assert.Equal(cards.Count, cards.Select(c => c.replay!.carDescriptor!.id).Distinct().Count());
            Assert.All(cards, c =>
            {
                Assert.Equal(20000, c.replay!.time);
                Assert.Equal(RaceDistance.Quarter, c.replay.raceDistance);
                Assert.Equal(tier, CarManager.FindCar(c.replay.carDescriptor!.id)!.tier);
                Assert.Equal("", c.playfabId);
            });
        }
    }
}
