/*
 * Opens the leaderboard window against a fake service that answers its board queries with lines
 * made by Lines. Open logs in and shows tier 1, and the query then stays pending until rig.Pump
 * delivers the answer, so a test can look at the waiting state in between or let the wait run out.
 * Leaving out the login makes queries fail at once. The last tests use the manager's own developer
 * board and the window placed on a versus pane; settings go through the shared
 * VersusManager.Instance and failures show on the shared popup stack.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Dragstrip.Tests.Backend;

namespace Dragstrip.Tests;

/// <summary>
/// The versus leaderboards window over the back-end library with a fake service: which board each tab asks
/// for and when, the lines' texts and places, the tabs across the width, and the 5 s wait with its popup.
/// </summary>
public sealed class VersusLeaderboardWindowTests : IDisposable
{
    readonly BackendRig rig = new();
    readonly VersusLeaderboardWindow window;
    // Lines the fake service answers GetLeaderboad with, and whether it answers at all.
    int boardSize = 10;
    bool answering = true;

    public VersusLeaderboardWindowTests()
    {
        // Scenes, game data and popups must be ready before the window is built and shown.
        GameBoot.RegisterScenes();
        GameData.LoadFromXML();
        PopupManager.Init();
        // Requests are matched by this exact spelling of the function name; any other function
        // gets the rig's default answer.
        rig.Answer = r => r.Function == "GetLeaderboad"
            ? (answering ? BackendRig.ScriptResult(0, Lines(boardSize, r.Json["FunctionParameter"]!["Resettable"]!.GetValue<bool>())) : BackendRig.ScriptResult(0, new JsonArray()))
            : rig.DefaultAnswer(r);
        window = VersusScreens.BuildLeaderboardWindow(new GameObject("Screen").Transform);
        // Three top lines, two above and two below the player: the seven lines that the developer
        // board test counts on.
        VersusManager.Instance.leaderboards = [new VersusLeaderboardData { tier = 1, displayPlayersTopCount = 3, displayPlayersAboveCount = 2, displayPlayersBelowCount = 2 }];
    }

    public void Dispose() => rig.Dispose();

    static JsonArray Lines(int n, bool weekly)
    {
        // Positions count from zero and scores fall by one a line, from 100 for the weekly board
        // and 1000 for the other, so the first line's points tell which board was answered.
        var list = new JsonArray();
        for (int i = 0; i < n; i++)
            list.Add(new JsonObject
            {
                ["playerData"] = new JsonObject { ["playfabId"] = "P" + i, ["facebookInfo"] = new JsonObject { ["FacebookId"] = "f" + i, ["FullName"] = "[gold]Rich" } },
                ["position"] = i,
                ["score"] = (weekly ? 100 : 1000) - i,
            });
        return list;
    }

    void Open()
    {
        // The login has to come first, as a query without one fails at once and would close the
        // window.
        rig.LogIn();
        window.Show(1);
    }

    /// <summary>
    /// Filtered anew at each read, so it must be read again after a Pump.
    /// </summary>
    List<SeenRequest> BoardRequests => rig.Scripts("GetLeaderboad");

    [Fact]
    public void Opening_asks_for_this_weeks_board_once_and_the_tabs_ask_for_theirs_only_when_not_shown()
    {
        Open();
        // Nothing has been pumped yet, so this is the waiting state, with the query still
        // unanswered.
        Assert.True(window.isWaitingForPlayers);
        Assert.True(window.loadingGroup!.ActiveSelf);
        Assert.False(window.loadedGroup!.ActiveSelf);
        rig.Pump();

        SeenRequest week = Assert.Single(BoardRequests);
        Assert.Equal((1, true), (week.Json["FunctionParameter"]!["Tier"]!.GetValue<int>(), week.Json["FunctionParameter"]!["Resettable"]!.GetValue<bool>()));
        Assert.Equal(10, window.players.Count);
        Assert.True(window.currentTimeframeUnderlay!.ActiveSelf);
        Assert.False(window.globalTimeframeUnderlay!.ActiveSelf);
        Assert.True(window.loadedGroup.ActiveSelf);

        // This week's tab is already shown, so pressing it must not send a second query.
        window.TimeframeCurrentAction();
        rig.Pump();
        Assert.Single(BoardRequests);

        window.TimeframeGlobalAction();
        rig.Pump();
        Assert.Equal(2, BoardRequests.Count);
        Assert.False(BoardRequests[1].Json["FunctionParameter"]!["Resettable"]!.GetValue<bool>());
        Assert.Equal(1000, window.players[0].points);
        Assert.True(window.globalTimeframeUnderlay.ActiveSelf);
        Assert.False(window.currentTimeframeUnderlay.ActiveSelf);
    }

    [Fact]
    public void Lines_show_place_plain_name_and_points_with_the_first_places_underlays_and_half_a_line_below_the_top_block()
    {
        Open();
        rig.Pump();
        var shown = window.leaderboardItems.Where(l => l.GameObject.ActiveSelf).ToList();
        Assert.Equal(10, shown.Count);
        // One more line than players is made, and kept hidden.
        Assert.Equal(11, window.leaderboardItems.Count);

        VersusLeaderboardItem first = shown[0];
        // Position 0 is shown as "1.", and the Facebook name sent by the service is not used: the
        // line reads "Player".
        Assert.Equal(("1.", "Player", "100"), (first.posDisplay!.Text, first.nameDisplay!.Text, first.pointsDisplay!.Text));
        Assert.Same(window.firstPlaceSprites[0], first.underlayRenderer!.Sprite);
        Assert.True(first.underlayRenderer.GameObject.ActiveSelf);
        // Index 3 is fourth place, the first without an underlay.
        Assert.False(shown[3].underlayRenderer!.GameObject.ActiveSelf);
        Assert.False(first.bgRenderer!.GameObject.ActiveSelf);

        float h = first.height;
        float[] ys = shown.Select(l => l.Transform.LocalPosition.Y).ToArray();
        // Lines step down by one height each. After the top three, half a height is added, so the
        // fourth sits at -3.5 instead of -3 heights.
        Assert.Equal([0f, -h, -2 * h, -3.5f * h, -4.5f * h], ys.Take(5));

        // A name given to a line is shown as plain text, cut to 14 characters.
        VersusLeaderboardItem line = shown[1];
        // Square and angle brackets become round ones, so a name cannot carry markup. The three
        // dots count towards the 14: 11 characters of "(gold)(b)Sp" and 3 dots. Position 41 shows
        // as 42.
        line.Set(new VersusLeaderboardPlayer { pos = 41, name = "[gold]<b>Speedy Gonzalez", points = 7, isLocal = true }, null);
        Assert.Equal(("42.", "(gold)(b)Sp...", "7"), (line.posDisplay!.Text, line.nameDisplay!.Text, line.pointsDisplay!.Text));
        Assert.Equal(line.localPlayerColor, line.nameDisplay.Color);
        Assert.True(line.bgRenderer!.GameObject.ActiveSelf);
        Assert.False(line.underlayRenderer!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_tabs_share_the_width_and_the_last_weeks_tab_is_left_out_unless_offered()
    {
        // Set before opening, when the tabs are placed. The full width is twice this, 768 times
        // the UI range, so two tabs are 384 wide with centres 192 either side of the middle.
        window.camSize = 384f;
        Open();
        float r = Device.UIRange;
        VersusLeaderboardWindow.TimeframeButton[] tabs = window.timeframeButtons;
        Assert.Equal([-192f * r, 192f * r], tabs.Take(2).Select(t => t.tf!.LocalPosition.X));
        Assert.All(tabs.Take(2), t => Assert.Equal(384f * r, t.bg!.LocalScale.X, 3));
        Assert.All(tabs.Take(2), t => Assert.Equal(384f * r, t.collider!.Size.X, 3));
        Assert.False(tabs[2].tf!.GameObject.ActiveSelf);

        VersusManager.Instance.previousWeekLeaderboardEnabled = true;
        // The flag is read only when the tabs are placed, so they must be placed again after it
        // changes.
        window.PlaceTimeframeButtons();
        Assert.True(tabs[2].tf!.GameObject.ActiveSelf);
        // Three tabs share 768, so each is 256 wide and the third is centred at 256.
        Assert.Equal(256f * r, tabs[2].bg!.LocalScale.X, 3);
        Assert.Equal(256f * r, tabs[2].tf!.LocalPosition.X, 3);
    }

    [Fact]
    public void No_answer_within_five_seconds_closes_the_window_with_the_popup_and_the_late_answer_is_ignored()
    {
        Open();
        // Stops 0.2 s short of the limit; the next run passes it by 0.3 s. The service's answer is
        // held back all the while, as nothing is pumped.
        rig.Host.RunSeconds(VersusLeaderboardWindow.WaitSeconds - 0.2f);
        Assert.True(window.IsActive());
        Assert.Empty(PopupManager.stack);
        rig.Host.RunSeconds(0.5f);
        Assert.False(window.IsActive());
        Assert.False(window.isWaitingForPlayers);
        Assert.Single(PopupManager.stack);

        // Delivers the answer now that the window has closed: it must neither fill the players nor
        // raise a second popup.
        rig.Pump();
        Assert.Empty(window.players);
        Assert.Single(PopupManager.stack);
    }

    [Fact]
    public void Offline_the_window_closes_at_once_with_the_popup()
    {
        // Never logged in: the facade fails every query at once.
        window.Show(1);
        rig.Pump();
        Assert.False(window.IsActive());
        Assert.Single(PopupManager.stack);
        Assert.Empty(BoardRequests);
        // Runs past the wait to show that the failure also ended the timer, which would otherwise
        // add another popup.
        rig.Host.RunSeconds(VersusLeaderboardWindow.WaitSeconds + 1f);
        Assert.Single(PopupManager.stack);
    }
    [Theory]
    [InlineData(5000)]
    [InlineData(0)]
    public void The_developer_board_ranks_the_player_among_twenty_and_keeps_the_top_and_the_players_neighbours(int points)
    {
        VersusManager manager = VersusManager.Instance;
        // 5000 points put the player first, and 0 puts them behind the twenty others, in place 21.
        manager.GetOrCreateProgress(1).versusPoints = points;
        List<VersusLeaderboardPlayer>? board = null;
        manager.GenerateDebugLeaderboardPlayers(1, (ok, list) => board = list);

        // No frame is run, so the callback must have been called before the method returned.
        Assert.NotNull(board);
        VersusLeaderboardPlayer me = Assert.Single(board, l => l.isLocal);
        Assert.Equal(manager.localPlayerId, me.id);
        // Sorting by points must leave the places in the order they already have, so the board
        // comes sorted from most points to least.
        Assert.Equal(board.OrderByDescending(l => l.points).Select(l => l.pos), board.Select(l => l.pos));
        if (points > 0)
        {
            // First: the first top + above + below lines.
            Assert.Equal(1, me.pos);
            Assert.Equal([1, 2, 3, 4, 5, 6, 7], board.Select(l => l.pos));
        }
        else
        {
            Assert.Equal(21, me.pos);
            // Place 21 with two neighbours on each side gives the span 19 to 23.
            Assert.All(board, l => Assert.True(l.pos < 3 || (l.pos >= 19 && l.pos <= 23), "line " + l.pos));
        }

        bool called = false;
        // With no board set up for the tier, the callback still comes, reporting success with an
        // empty list.
        manager.leaderboards = [];
        manager.GenerateDebugLeaderboardPlayers(1, (ok, list) => called = ok && list.Count == 0);
        Assert.True(called);
    }
    [Fact]
    public void On_the_versus_screen_a_failure_goes_back_to_its_main_view_with_the_popup_and_close_does_too()
    {
        var screen = new GameObject("VersusPane");
        VersusPane pane = screen.AddComponent<VersusPane>();
        pane.mainGroup = new GameObject("Main");
        VersusLeaderboardWindow onScreen = VersusScreens.BuildLeaderboardWindow(screen.Transform);
        pane.leaderboardGroup = onScreen;
        pane.mainGroup.SetActive(false);

        // Never logged in: the board fails at once.
        pane.ShowLeaderboards();
        // Showing the board makes the pane the window's parent, through which the window can bring
        // the main view back when it closes.
        Assert.Same(pane, onScreen.parent);
        Assert.False(onScreen.IsActive());
        Assert.True(pane.mainGroup.ActiveSelf);
        Assert.Single(PopupManager.stack);

        rig.LogIn();
        pane.ShowLeaderboards();
        // Logged in but not pumped, the query is still pending, so closing here must also end the
        // wait.
        Assert.True(onScreen.IsActive());
        onScreen.CloseAction();
        Assert.False(onScreen.IsActive());
        Assert.False(onScreen.isWaitingForPlayers);
    }
}
