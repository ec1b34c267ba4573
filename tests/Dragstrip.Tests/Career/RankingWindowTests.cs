/*
 * Checks the rival ranking at two levels. The theories call RankingWindow.Layout directly and
 * compare its rows as text, with no game running. The facts call Boot, which starts a headless
 * game from a saved fixture, then set the ladder's CurrentStep, call SetForTier so the window
 * reads it, and drive the window by keys, wheel and drags. Frames have to be run after each
 * scripted input before its effect can be asserted. Dispose tears down the host and the
 * process-wide state, so one test's ladder does not reach the next.
 */
using System.Numerics;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>The rival ranking: which places its rows show, the overtaking animation, and its button's stored action.</summary>
public sealed class RankingWindowTests : IDisposable
{
    readonly TempDir dir = new();
    /// <summary>
    /// Stays null in the theories, which never boot a game; only Boot sets it.
    /// </summary>
    HeadlessHost? host;

    public void Dispose()
    {
        // The host goes first, since it runs on the save folder that is deleted last.
        host?.Dispose();
        ProcessState.Reset();
        dir.Dispose();
    }

    // Places top row first; P the player, otherwise the rival's ladder index.
    [Theory]
    [InlineData(0, 6, false, "3:3 4:2 5:1 6:0 7:P")]
    [InlineData(6, 6, false, "1:P 2:5 3:4 4:3 5:2")]
    [InlineData(2, 6, false, "2:4 3:3 4:2 5:P 6:1")]
    [InlineData(3, 6, false, "1:5 2:4 3:3 4:P 5:2")]
    [InlineData(5, 6, false, "1:5 2:P 3:4 4:3 5:2")]
    [InlineData(1, 6, true, "3:3 4:2 5:1 6:0 7:P")]
    [InlineData(4, 10, false, "4:6 5:5 6:4 7:P 8:3")]
    [InlineData(0, 2, false, "1:1 2:0 3:P")]
    [InlineData(2, 3, false, "1:2 2:P 3:1 4:0")]
    [InlineData(1, 1, false, "1:P 2:0")]
    public void The_rows_show_consecutive_places_around_the_player_and_no_more_than_the_ladder_has(int beaten, int rivals, bool offset, string expected)
    {
        // The player's place is rivals - beaten + 1. A rival above the player at place p has index
        // rivals - p, and one below has rivals - p + 1, because the player takes up a place. With
        // 2 of 6 beaten the player is 5th, place 4 is index 2 and place 6 is index 1. Up to five
        // rows are shown, with three places above the player and one below where the ladder has
        // room. The offset flag draws the player one win earlier, so 1 beaten looks like 0.
        var rows = RankingWindow.Layout(beaten, rivals, offset);
        string shown = string.Join(" ", rows.Select(r => r.Place + ":" + (r.IsPlayer ? "P" : r.RaceIndex.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(expected, shown);
        Assert.All(rows.Where(r => !r.IsPlayer), r => Assert.InRange(r.RaceIndex, 0, rivals - 1));
    }

    // Scrolled, the rows move through the whole ranking and stop at its ends.
    [Theory]
    [InlineData(0, 6, -2, "1:5 2:4 3:3 4:2 5:1")]
    [InlineData(0, 6, -9, "1:5 2:4 3:3 4:2 5:1")]
    [InlineData(6, 6, 2, "3:4 4:3 5:2 6:1 7:0")]
    [InlineData(3, 6, 1, "2:4 3:3 4:P 5:2 6:1")]
    public void Scrolled_rows_show_further_places_and_stop_at_the_ends(int beaten, int rivals, int scroll, string expected)
    {
        // The scroll shifts the first place shown and is clamped so that the rows stay full. With
        // 0 of 6 beaten the first row is place 3; -2 brings it to 1, and -9 stops there too. With
        // all 6 beaten it is place 1, and +2 moves it to 3, the last start that still fills five
        // rows of seven places.
        var rows = RankingWindow.Layout(beaten, rivals, false, 5, scroll);
        Assert.Equal(expected, string.Join(" ", rows.Select(r => r.Place + ":" + (r.IsPlayer ? "P" : r.RaceIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)))));
    }

    /// <summary>
    /// Writes the save before the host is created on the same folder, then runs half a second so
    /// that MenuControl.instance and its ranking window exist.
    /// </summary>
    RankingWindow Boot()
    {
        SaveFixtures.Write("first-car", dir.Path);
        host = GameProcessState.NewHost(dir.Path);
        GameProcessState.Boot(host);
        host.RunSeconds(0.5f);
        return MenuControl.instance!.rankingWindow!;
    }

    /// <summary>
    /// Read afresh on each call, so it must be used only after Boot has started the game.
    /// </summary>
    static InfluenceRaceGroup Ladder => RaceManager.Instance.GetTierData(1).influenceRaceGroup;

    [Fact]
    public void After_the_first_win_the_player_overtakes_the_rival_above_and_the_back_key_waits_for_it()
    {
        RankingWindow window = Boot();
        InfluenceRaceGroup ladder = Ladder;
        int n = ladder.MaxStep;
        // One win is already booked, but SetForTier with true shows the standings before it: the
        // player last at n + 1, the beaten rival of race 0 just above, and an empty bar.
        // AnimateForNext then plays the step to place n.
        ladder.CurrentStep = 1;
        window.SetForTier(1, true);
        window.Show();
        int player = window.playerItemIndex;
        Assert.Equal(4, player);
        Assert.Equal(n + 1, window.items[player].position);
        Assert.Equal(n, window.items[player - 1].position);
        Assert.Equal(ladder.races[0].GetOpponent()!.name!.ShortenTo(12), window.items[player - 1].nameDisplay!.Text);
        Assert.Equal(0f, window.bar!.mainBar!.LocalScale.X, 3);

        window.AnimateForNext();
        // Pressed while the animation runs, this key must not close the window; the same key does
        // close it once escapeEnabled is true.
        host!.PressKey(Key.Escape);
        host.RunFrames(3);
        Assert.True(window.IsActive());
        host.RunSeconds(1.6f);
        // The two rows have swapped indexes as well as positions, so the player is now item 3 and
        // the passed rival item 4.
        Assert.Equal(3, window.playerItemIndex);
        RankingWindowItem me = window.items[3], passed = window.items[4];
        Assert.Equal(FormatHelper.IntToOrdinal(n), me.positionDisplay!.Text);
        Assert.Equal(FormatHelper.IntToOrdinal(n + 1), passed.positionDisplay!.Text);
        Assert.Same(window.inactiveBG, passed.underlay!.Sprite);
        Assert.True(me.Transform.LocalPosition.Y > passed.Transform.LocalPosition.Y);
        // One win out of n fills 1/n of the bar's full width.
        Assert.Equal(window.bar.initialSize.X / n, window.bar.mainBar.LocalScale.X, 3);
        Assert.True(window.escapeEnabled);
        Assert.True(window.gratsGroup!.ActiveSelf);
        host.PressKey(Key.Escape);
        host.RunFrames(3);
        Assert.False(window.IsActive());
    }

    [Fact]
    public void A_ladder_at_its_top_puts_the_player_first_with_gold_and_a_short_ladder_shows_only_its_places()
    {
        RankingWindow window = Boot();
        InfluenceRaceGroup ladder = Ladder;
        ladder.CurrentStep = ladder.MaxStep;
        window.SetForTier(1, false);
        Assert.Equal(0, window.playerItemIndex);
        Assert.Equal(1, window.items[0].position);
        Assert.Same(window.trophyGold, window.items[0].trophyDisplay!.Sprite);
        Assert.Same(window.trophySilver, window.items[1].trophyDisplay!.Sprite);
        Assert.False(window.items[3].trophyDisplay!.GameObject.ActiveSelf);

        // Two rivals and the player make three places, so the last two of the five row objects are
        // switched off instead of showing places that do not exist.
        ladder.races = ladder.races.Take(2).ToArray();
        ladder.CurrentStep = 0;
        window.SetForTier(1, false);
        Assert.Equal([true, true, true, false, false], window.items.Select(i => i.GameObject.ActiveSelf));
        Assert.Equal([1, 2, 3], window.items.Take(3).Select(i => i.position));
        Assert.Equal(2, window.playerItemIndex);
    }

    // The standings of a new ladder showed places 3 to 7 only: the wheel and a drag never reached 1st and 2nd.
    [Fact]
    public void The_wheel_and_a_drag_over_the_rows_bring_the_first_places_into_view_and_back()
    {
        RankingWindow window = Boot();
        InfluenceRaceGroup ladder = Ladder;
        int n = ladder.MaxStep;
        ladder.CurrentStep = 0;
        window.SetForTier(1, false);
        window.Show();
        host!.RunFrames(2);
        Assert.Equal(n + 1, window.shownPlaces[^1]);
        // The first row is place n - 3 here. It has to be beyond 2, or a single wheel step could
        // not show the move to n - 4 checked below.
        Assert.True(window.shownPlaces[0] > 2);

        Vector2 rows = MenuRig.ScreenOf(window.itemParent!.Position);
        host.ScriptScroll(host.NextFrame, rows.X, rows.Y, 1f);
        host.RunFrames(2);
        Assert.Equal(n - 4, window.shownPlaces[0]);
        // More steps than there are places left to climb, so the list must stop at place 1 and not
        // run past it.
        for (int i = 0; i < n; i++)
        {
            host.ScriptScroll(host.NextFrame, rows.X, rows.Y, 1f);
            host.RunFrames(2);
        }
        Assert.Equal([1, 2, 3, 4, 5], window.shownPlaces);
        Assert.Same(window.trophyGold, window.items[0].trophyDisplay!.Sprite);
        Assert.Equal(ladder.races[n - 1].GetOpponent()!.name!.ShortenTo(12), window.items[0].nameDisplay!.Text);
        // With no wins the player is at n + 1, outside the five places shown, and -1 says that no
        // row is the player's.
        Assert.Equal(-1, window.playerItemIndex);

        // Dragged up by over a row's height, the rows go one place back down the ranking; the window stays open.
        float row = RankingScreen.RowGap * 720f / 768f;
        // One and a half row heights move the list by one whole place, from 1 to 2. The 12 frames
        // that follow let the drag end before the places are read.
        host.ScriptDrag(host.NextFrame, rows, rows + new Vector2(0, row * 1.5f), 8);
        host.RunFrames(12);
        Assert.Equal(2, window.shownPlaces[0]);
        Assert.True(window.IsActive());
        for (int i = 0; i < n; i++)
        {
            host.ScriptScroll(host.NextFrame, rows.X, rows.Y, -1f);
            host.RunFrames(2);
        }
        Assert.Equal(n + 1, window.shownPlaces[^1]);
        Assert.Equal(4, window.playerItemIndex);
        Assert.Same(window.playerBG, window.items[4].underlay!.Sprite);
    }

    /// <summary>
    /// ButtonAction runs the stored action, drops it and closes the window. The second opening sets
    /// no new action, so the counter stays at 1.
    /// </summary>
    [Fact]
    public void The_buttons_stored_action_runs_once()
    {
        RankingWindow window = Boot();
        int ran = 0;
        window.SetButtonAction(() => ran++);
        window.SetForTier(1, false);
        window.Show();
        window.ButtonAction();
        Assert.Equal(1, ran);
        Assert.False(window.IsActive());
        window.Show();
        window.ButtonAction();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_picture_path_reported_for_a_row_is_never_opened()
    {
        Boot();
        var go = new GameObject("Row");
        var row = go.AddComponent<RankingWindowItem>();
        var avatar = new GameObject("Avatar");
        avatar.Transform.SetParent(go.Transform, false);
        row.multiplayerAvatar = avatar.AddComponent<MeshRenderer>();
        row.defaultPicTex = new Texture2D(4, 2, "default");
        // The file really exists on disk, so the default texture staying in place is not merely
        // the result of a missing path.
        string png = Path.Combine(dir.Path, "someone.png");
        File.WriteAllBytes(png, [0x89, 0x50, 0x4E, 0x47]);
        row.ProfileImageLoaded(png);
        Assert.Same(row.defaultPicTex, row.multiplayerAvatar.Material.MainTexture);
    }
}
