/*
 * Covers the leaderboard multiplayer: boards stored as text in Prefs, the draw of opponents from
 * them, the loading queue, the remote on/off switch, opponent pictures and the connectivity
 * popups. Much of this state is static, so each test gets a fresh host and temporary folders, and
 * Dispose resets the process afterwards. The first class calls the parts directly or restarts the
 * host to imitate a new run, with loopback servers for downloads. The second boots the whole game
 * on stored boards and follows the popups.
 */
using System.IO.Compression;
using System.Text;
using Dragstrip.Game.Versus;
using Qor.ProjectPluginParameters;

namespace Dragstrip.Tests.Versus;

/// <summary>The older leaderboard multiplayer: its stored boards, opponent draws, switch, popups and pictures.</summary>
public sealed class LegacyMultiplayerTests : IDisposable
{
    readonly TempDir content = new();
    readonly TempDir data = new();
    /// <summary>
    /// Not readonly, because the switch test disposes the host and makes another to imitate a
    /// restart.
    /// </summary>
    HeadlessHost host;

    public LegacyMultiplayerTests() => host = GameProcessState.NewHost(data.Path, content.Path);

    public void Dispose()
    {
        // The host goes first, while the folders it was given still exist; the static state is
        // reset before the next test builds its own.
        host.Dispose();
        ProcessState.Reset();
        ParameterManager.ResetInstance();
        content.Dispose();
        data.Dispose();
    }

    void Parameters(params (string key, string value)[] entries) => BuildParameterFiles.Write(content, entries);

    /// <summary>
    /// The picture is empty unless given, and such a line is stored with [none] in the picture's
    /// place.
    /// </summary>
    static PlatformScore Line(string name, double rank, string id, string picture = "") =>
        new() { displayName = name, rank = rank, playerId = id, pictureUrl = picture };

    [Fact]
    public void A_stored_board_reads_back_best_rank_first_and_names_with_bars_survive_the_round_trip()
    {
        // Each stored line is name, picture, rank and id, each closed by a bar. A has rank 3 and
        // stands first here, yet B with rank 1 must come out first.
        Prefs.SetString(nameof(LeaderboardID.Tier_2_BestTimeHalfMile), "A|[none]|3|a1|B|https://pics.example/b.png|1|b1|");
        MultiplayerPlayerData.Init();
        List<PlatformScore> board = MultiplayerPlayerData.playerData[LeaderboardID.Tier_2_BestTimeHalfMile];
        Assert.Equal(["B", "A"], board.Select(b => b.displayName));
        Assert.Equal("", board[1].pictureUrl);

        // Name, id and picture all contain the separator, and the name a percent sign too; all
        // must come back unchanged.
        MultiplayerPlayerData.AddData(LeaderboardID.Tier_3_BestTimeQuarterMile, [Line("Pipe|Dream 100%", 1, "p|1", "https://x.example/a|b.png")]);
        // Init is called again so the board is read from the stored text.
        MultiplayerPlayerData.Init();
        PlatformScore back = MultiplayerPlayerData.playerData[LeaderboardID.Tier_3_BestTimeQuarterMile].Single();
        Assert.Equal(("Pipe|Dream 100%", "p|1", "https://x.example/a|b.png"), (back.displayName, back.playerId, back.pictureUrl));
    }

    /// <summary>
    /// A rank that is no number reads as 0, and a line cut off before its last bar is dropped:
    /// "A|[none]|2|a1" yields nothing, while the same text with a closing bar would be whole.
    /// </summary>
    [Theory]
    [InlineData("A|[none]|x|a1|", 1, 0.0)]
    [InlineData("A|[none]|2|a1|B|[none]", 1, 2.0)]
    [InlineData("A|[none]|2|a1", 0, 0.0)]
    [InlineData("", 0, 0.0)]
    [InlineData("[gold]Ace<b>|[none]|4|g1|", 1, 4.0)]
    public void Damaged_or_unusual_stored_boards_read_as_far_as_whole_lines_go(string stored, int lines, double firstRank)
    {
        List<PlatformScore> read = MultiplayerPlayerData.ReadStored(stored, LeaderboardID.Tier_1_BestTimeQuarterMile);
        Assert.Equal(lines, read.Count);
        if (lines > 0) Assert.Equal(firstRank, read[0].rank);
        // Brackets of either kind could act as markup in a label, so none may be left in a name
        // that was read.
        Assert.DoesNotContain(read, r => r.displayName.IndexOfAny(['[', ']', '<', '>']) >= 0);
    }

    [Fact]
    public void Lines_that_could_not_come_from_a_board_are_skipped_before_they_are_kept()
    {
        MultiplayerPlayerData.Init();
        // Four of the five lines must fall out: a name one character too long, a control character
        // in a name, a rank that is not a number, and an id one character too long.
        MultiplayerPlayerData.AddData(LeaderboardID.Tier_1_BestTimeQuarterMile,
        [
            Line(new string('n', PeerRecords.MaxNameLength + 1), 1, "long"),
            Line("Tab\tName", 2, "ctl"),
            Line("Fine", double.NaN, "nan"),
            Line("Id", 3, new string('i', PlatformScore.MaxIdLength + 1)),
            Line("<i>Kept</i>", 4, "k1"),
        ]);
        PlatformScore kept = MultiplayerPlayerData.playerData[LeaderboardID.Tier_1_BestTimeQuarterMile].Single();
        // Angle brackets do not disqualify a line; they are turned into round ones.
        Assert.Equal("(i)Kept(/i)", kept.displayName);
        Assert.Single(MultiplayerPlayerData.allPlayerData);
    }

    [Fact]
    public void A_player_is_known_as_used_by_id_or_by_name_and_the_draw_ends_when_everyone_was_raced()
    {
        MultiplayerPlayerData.Init();
        // With no lines on the board the draw gives null and does not throw.
        Assert.Null(MultiplayerPlayerData.OpponentFromScorePosition(3, LeaderboardID.Tier_4_BestTimeHalfMile, false));
        MultiplayerPlayerData.AddData(LeaderboardID.Tier_1_BestTimeQuarterMile, [Line("Ann", 1, "a"), Line("Bob", 2, "b")]);
        List<PlatformScore> list = [Line("Ann", 1, "a"), Line("Cid", 3, "c")];
        // Either match is enough: the first line shares only Ann's id, the second only her name.
        Assert.True(MultiplayerPlayerData.WasPlayerUsed(Line("Other name", 1, "a"), list));
        Assert.True(MultiplayerPlayerData.WasPlayerUsed(Line("Ann", 1, "other id"), list));
        Assert.False(MultiplayerPlayerData.WasPlayerUsed(Line("Bob", 2, "b"), list));

        MultiplayerPlayerData.MarkOpponentAsUsed(Line("Ann", 1, "a"));
        // Position 0 is Ann's, but she has been raced, so the draw moves on to Bob. Passing true
        // below accepts used players and gives Ann again.
        Opponent? fresh = MultiplayerPlayerData.OpponentFromScorePosition(0, LeaderboardID.Tier_1_BestTimeQuarterMile, false);
        Assert.Equal("Bob", fresh!.name);
        Assert.Equal("Ann", MultiplayerPlayerData.OpponentFromScorePosition(0, LeaderboardID.Tier_1_BestTimeQuarterMile, true)!.name);

        MultiplayerPlayerData.MarkOpponentAsUsed(Line("Bob", 2, "b"));
        // Everyone was raced: the draw gives the board's line again instead of searching for ever.
        Assert.Equal("Ann", MultiplayerPlayerData.OpponentFromScorePosition(0, LeaderboardID.Tier_1_BestTimeQuarterMile, false)!.name);
        // Position 99 is far past a board of two, and still one of its lines must come back.
        Assert.Contains(MultiplayerPlayerData.OpponentFromScorePosition(99, LeaderboardID.Tier_1_BestTimeQuarterMile, false)!.name, new[] { "Ann", "Bob" });
    }

    [Fact]
    public void The_players_own_line_is_kept_stored_and_never_drawn_and_without_one_the_player_stands_as_themself()
    {
        MultiplayerPlayerData.Init();
        PlayerData.Name = "Local Hero";
        // No line of the player's own is stored yet, so the opponent is made from the local name.
        Assert.Equal("Local Hero", MultiplayerPlayerData.OpponentCurrentPlayerFromScorePosition(LeaderboardID.Tier_1_BestTimeHalfMile).name);
        var own = Line("Me", 5, "me");
        MultiplayerPlayerData.AddCurrentPlayerData(LeaderboardID.Tier_1_BestTimeHalfMile, own);
        // Without a formatted score the line is not kept; the same object is accepted once it has
        // one.
        Assert.Empty(MultiplayerPlayerData.currentPlayerData);
        own.formattedScore = "12.345";
        MultiplayerPlayerData.AddCurrentPlayerData(LeaderboardID.Tier_1_BestTimeHalfMile, own);
        // The player's own line is stored under the board's name with "PL" in front, apart from
        // the board itself.
        Assert.Equal("Me|[none]|5|me|", Prefs.GetString("PL" + nameof(LeaderboardID.Tier_1_BestTimeHalfMile)));
        // The id is empty and the rank differs, so the name alone marks the player's own line as
        // used, which keeps it out of the draw.
        Assert.True(MultiplayerPlayerData.WasPlayerUsed(Line("Me", 0, "")));
        Assert.Equal("me", MultiplayerPlayerData.OpponentCurrentPlayerFromScorePosition(LeaderboardID.Tier_1_BestTimeHalfMile).multiPlayerId);
    }

    /// <summary>
    /// Tiers 0 and 6 are out of range and give the tier 1 quarter-mile board even though half is
    /// true.
    /// </summary>
    [Theory]
    [InlineData(0, true, LeaderboardID.Tier_1_BestTimeQuarterMile)]
    [InlineData(6, true, LeaderboardID.Tier_1_BestTimeQuarterMile)]
    [InlineData(1, true, LeaderboardID.Tier_1_BestTimeHalfMile)]
    [InlineData(3, false, LeaderboardID.Tier_3_BestTimeQuarterMile)]
    [InlineData(5, true, LeaderboardID.Tier_5_BestTimeHalfMile)]
    public void Each_tier_has_its_two_boards_and_any_other_tier_the_first(int tier, bool half, LeaderboardID board) =>
        Assert.Equal(board, MultiplayerController.GetLeaderboardIdForTier(tier, half));

    [Fact]
    public void Ranking_positions_come_in_shuffled_batches_of_ten_and_forced_reloads_stop_at_five()
    {
        var controller = CreationHelper.SpawnScriptInstance<MultiplayerController>(null);
        // 24 draws make two full batches and the start of a third. Each full batch holds 0 to 9
        // once, and the last four numbers must differ from one another.
        int[] drawn = Enumerable.Range(0, 24).Select(_ => controller.GetRandomNumberTest()).ToArray();
        Assert.Equal(Enumerable.Range(0, 10), drawn[..10].Order());
        Assert.Equal(Enumerable.Range(0, 10), drawn[10..20].Order());
        Assert.Equal(4, drawn[20..].Distinct().Count());
        // The upper bound is exclusive: 3 allows 0, 1 and 2.
        Assert.InRange(controller.GetRandomNumber(3, null), 0, 2);

        // The setter caps the value, so 9 reads back as 5.
        MultiplayerController.LoadScoresInterations = 9;
        Assert.Equal(5, MultiplayerController.LoadScoresInterations);
    }

    [Fact]
    public void Loaded_scores_are_turned_best_first_lose_the_players_own_line_and_free_the_queue()
    {
        var controller = CreationHelper.SpawnScriptInstance<MultiplayerController>(null);
        MultiplayerPlayerData.Init();
        // The first board is already queued, so asking for it again must not add it twice; the
        // second one joins behind it.
        MultiplayerController.pendingLeaderboards = [LeaderboardID.Tier_1_BestTimeHalfMile];
        MultiplayerController.GetPlayerScore(LeaderboardID.Tier_1_BestTimeHalfMile, true);
        MultiplayerController.GetPlayerScore(LeaderboardID.Tier_2_BestTimeHalfMile, true);
        Assert.True(MultiplayerController.isDataLoading);
        Assert.Equal([LeaderboardID.Tier_1_BestTimeHalfMile, LeaderboardID.Tier_2_BestTimeHalfMile], MultiplayerController.pendingLeaderboards);

        // Set before the scores arrive, because this is how the player's own line is recognised
        // and left out.
        MultiplayerController.playerScore = Line("Me", 2, "me");
        controller.ScoresLoaded([Line("C", 3, "c"), Line("Me", 2, "me"), Line("A", 1, "a")]);
        Assert.Equal(["A", "C"], MultiplayerPlayerData.playerData[LeaderboardID.Tier_1_BestTimeHalfMile].Select(p => p.displayName));
        // The next pending board is asked for at once.
        Assert.Equal(LeaderboardID.Tier_2_BestTimeHalfMile, MultiplayerController.currentLoadingLeaderboardId);
        Assert.True(MultiplayerController.isDataLoading);
        // A failure must take the board off the queue just as a success does, or the loading flag
        // would stay set and block later requests.
        controller.PlayerScoreLoadFailed(nameof(LeaderboardID.Tier_2_BestTimeHalfMile), "STATUS_INTERNAL_ERROR");
        Assert.False(MultiplayerController.isDataLoading);
        Assert.Empty(MultiplayerController.pendingLeaderboards);
    }

    /// <summary>
    /// The text "true" switches on and another text, even "TRUE", switches off. With the key
    /// missing, or an unquoted boolean, the stored 1 stays, and an unreadable body leaves the
    /// stored 0.
    /// </summary>
    [Theory]
    [InlineData("{\"multiplayer_enabled\":\"true\"}", 0, 1)]
    [InlineData("{\"multiplayer_enabled\":\"false\",\"other\":\"x\"}", 1, 0)]
    [InlineData("{\"multiplayer_enabled\":\"TRUE\"}", 1, 0)]
    [InlineData("{\"other\":\"true\"}", 1, 1)]
    [InlineData("{\"multiplayer_enabled\":true}", 1, 1)]
    [InlineData("not a document", 0, 0)]
    public void The_switch_document_turns_the_mode_on_only_for_the_exact_text_true(string body, int before, int after)
    {
        Prefs.SetInt(MultiplayerController.PrefsKey, before);
        MultiplayerController.multiplayerEnabled = before == 1;
        MultiplayerController.ApplySwitch(body);
        // The fallback of -1 tells a value that was never stored from a stored 0.
        Assert.Equal(after, Prefs.GetInt(MultiplayerController.PrefsKey, -1));
        Assert.Equal(after == 1, MultiplayerController.multiplayerEnabled);
    }

    void RunUntilBooted()
    {
        // The download runs in real time, so each frame is followed by a short sleep. The 2000
        // rounds bound the wait, and the assertion below then reports a boot that never finished.
        for (int i = 0; i < 2000 && !MultiplayerController.bootFinished; i++)
        {
            host.RunFrame();
            Thread.Sleep(2);
        }
        Assert.True(MultiplayerController.bootFinished);
    }

    [Fact]
    public void The_switch_is_downloaded_from_its_setting_only_and_a_failed_download_leaves_the_mode_as_it_was()
    {
        // No address is configured, so boot must finish without creating a request.
        Parameters();
        MultiplayerController.Init();
        RunUntilBooted();
        Assert.Null(MultiplayerController.instance!.switchRequest);
        Assert.False(MultiplayerController.multiplayerEnabled);

        // The body would switch the mode on, but it comes with status 500 and must be ignored.
        using var server = new LoopbackServer(500, "{\"multiplayer_enabled\":\"true\"}");
        Parameters((MultiplayerController.SwitchUrlParameter, server.Url));
        host.Dispose();
        host = GameProcessState.NewHost(data.Path, content.Path);
        MultiplayerController.Init();
        RunUntilBooted();
        // One request proves that the download was tried; the mode stays off because the answer
        // was a failure.
        Assert.Single(server.Requests);
        Assert.False(MultiplayerController.multiplayerEnabled);
        Assert.Equal(-1, Prefs.GetInt(MultiplayerController.PrefsKey, -1));

        server.Status = 200;
        server.Body = "{\"multiplayer_enabled\":\"false\"}";
        // Stored before the restart, so the next run begins with the mode on until the downloaded
        // "false" overrules it.
        Prefs.SetInt(MultiplayerController.PrefsKey, 1);
        host.Dispose();
        host = GameProcessState.NewHost(data.Path, content.Path);
        MultiplayerController.Init();
        Assert.True(MultiplayerController.multiplayerEnabled, "the stored switch holds until this run's download ends");
        RunUntilBooted();
        Assert.False(MultiplayerController.multiplayerEnabled);
        Assert.Equal(0, Prefs.GetInt(MultiplayerController.PrefsKey, -1));
    }

    [Fact]
    public void The_opponent_panel_shows_a_picture_only_from_an_allowed_https_host_and_keeps_what_it_had_otherwise()
    {
        // The width of 6 identifies the downloaded picture, since the default sprite is made from
        // a 2 by 2 texture.
        byte[] png = Png(6, 6, (x, y) => (200, 10, 10, 255));
        // Other paths answer 200 with plain text, so they test content that is no picture, not a
        // failed request.
        using var server = new HttpsLoopbackServer(r => r.PathAndQuery == "/face.png"
            ? new HttpsLoopbackServer.Reply(200, "", Bytes: png)
            : new HttpsLoopbackServer.Reply(200, "not a picture"));
        // The client has to accept the loopback server's certificate, or the https downloads below
        // could not complete.
        HttpRequest.TrustCertificate(server.Certificate);
        var controller = CreationHelper.SpawnScriptInstance<MultiplayerController>(null);
        MultiplayerController.instance = controller;
        var go = new GameObject("Box");
        // The object stays inactive until the box has its renderer, label and source, and its
        // display is checked only after activation.
        go.SetActive(false);
        var box = go.AddComponent<MultiplayerOpponentBox>();
        box.spriteRend = go.AddComponent<SpriteRenderer>();
        box.noPicSprite = MultiplayerOpponentBox.ConvertFromTexture(new Texture2D(2, 2));
        box.nameLabel = go.AddComponent<TextMesh>();
        box.source = new Opponent { name = "[b]A name of 20 chars", multiplayerAvatarUrl = "" };
        go.SetActive(true);
        // Square brackets become round, and the long name is cut to 12 characters followed by
        // three dots.
        Assert.Equal("(b)A name of...", box.nameLabel.Text);
        Assert.Same(box.noPicSprite, box.spriteRend.Sprite);

        var lines = new List<string>();
        // A named function, so the same handler can be removed at the end.
        void Heard(LogLevel level, string line) => lines.Add(line);
        Log.Logged += Heard;
        // Frames with a little wall time each, until the picture's turn has ended one way or the other.
        void Show(string url)
        {
            int before = lines.Count;
            box.SetAvatar(url);
            // Stops at the first new log line, at a sprite 6 wide, or after 500 frames. The
            // successful picture must be shown last, because its width would end any later wait at
            // once.
            for (int i = 0; i < 500 && lines.Count == before && box.spriteRend.Sprite?.Texture.Width != 6; i++)
            {
                host.RunFrame();
                Thread.Sleep(10);
            }
        }
        // Not on the list: nothing is asked, the stand-in stays.
        Show(server.Url + "/face.png");
        Assert.Empty(server.Requests);
        Assert.Same(box.noPicSprite, box.spriteRend.Sprite);

        // From here on the host is allowed, which leaves the http scheme as the reason to refuse
        // the next address.
        VersusAvatarSettings.AllowedHosts = ["127.0.0.1"];
        Show(server.Url.Replace("https:", "http:", StringComparison.Ordinal) + "/face.png");
        Assert.Empty(server.Requests);
        Show(server.Url + "/other.png");
        Assert.Same(box.noPicSprite, box.spriteRend.Sprite);
        Show(server.Url + "/face.png");
        // Written as a condition so that the collected log lines can serve as the failure message.
        Assert.True(6 == box.spriteRend.Sprite!.Texture.Width, string.Join("\n", lines));
        Assert.Same(box.spriteRend.Sprite.Texture, controller.opponentAvatarTex);
        Log.Logged -= Heard;
    }

    /// <summary>A PNG of <paramref name="width"/> × <paramref name="height"/> RGBA pixels, each row with its own filter.</summary>
    static byte[] Png(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var raw = new MemoryStream();
        // The row above the first one counts as all zeros, as the PNG filters define it.
        var previous = new byte[width * 4];
        for (int y = 0; y < height; y++)
        {
            var line = new byte[width * 4];
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                line[x * 4] = r; line[x * 4 + 1] = g; line[x * 4 + 2] = b; line[x * 4 + 3] = a;
            }
            // Rows cycle through filters 0 (none), 1 (left neighbour) and 2 (row above), so the
            // decoder has to undo each of them.
            byte filter = (byte)(y % 3);
            raw.WriteByte(filter);
            // Filter 1 subtracts the same channel one pixel back, four bytes earlier, or 0 for the
            // first pixel. The cast wraps modulo 256: 10 − 200 = −190 is stored as 66.
            for (int i = 0; i < line.Length; i++)
                raw.WriteByte(filter switch
                {
                    1 => (byte)(line[i] - (i >= 4 ? line[i - 4] : 0)),
                    2 => (byte)(line[i] - previous[i]),
                    _ => line[i],
                });
            // The unfiltered row is kept, since filter 2 takes differences between original
            // values.
            previous = line;
        }
        var packed = new MemoryStream();
        // Disposing the zlib stream writes its ending, and leaveOpen keeps packed readable
        // afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] body)
        {
            // PNG lengths are big-endian, while GetBytes uses the machine's order; the reversal is
            // right for little-endian machines.
            file.Write(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(body.Length)));
            file.Write(Encoding.ASCII.GetBytes(type));
            file.Write(body);
            // The chunk's checksum is written as zeros, so these pictures load only with a decoder
            // that does not verify it.
            file.Write(new byte[4]);
        }
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel and, in the next byte, colour type 6 for RGBA; the remaining zeros
        // mean the standard compression and filtering without interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk("IHDR", header);
        Chunk("IDAT", packed.ToArray());
        Chunk("IEND", []);
        return file.ToArray();
    }

    [Fact]
    public void A_local_picture_is_read_only_from_the_games_own_data_folder()
    {
        // The colours depend on x and y, so swapped axes or a flipped picture would show up in the
        // pixel check.
        byte[] png = Png(5, 4, (x, y) => ((byte)(x * 40), (byte)(y * 60), (byte)(x + y), (byte)(255 - x)));
        File.WriteAllBytes(Path.Combine(data.Path, "face.png"), png);
        Texture2D picture = MultiplayerController.LoadPNG("face.png")!;
        Assert.Equal((5, 4), (picture.Width, picture.Height));
        // Row 3, column 2 of a picture 5 wide is pixel 17, at byte 68. With x = 2 and y = 3 the
        // colour is 80, 180, 5, 253.
        int o = (3 * 5 + 2) * 4;
        Assert.Equal(new byte[] { 80, 180, 5, 253 }, picture.Rgba[o..(o + 4)]);
        string outside = Path.Combine(content.Path, "face.png");
        // The same valid picture outside the data folder, so a null result comes from where it
        // lies and not from its content.
        File.WriteAllBytes(outside, png);
        Assert.Null(MultiplayerController.LoadPNG(outside));
        // A relative name that climbs out of the data folder must be refused like the full path
        // above.
        Assert.Null(MultiplayerController.LoadPNG("../" + Path.GetFileName(content.Path) + "/face.png"));
        Assert.Null(MultiplayerController.LoadPNG("missing.png"));
        // Lies in the right folder under a picture's name, so only its content can make the load
        // fail.
        File.WriteAllText(Path.Combine(data.Path, "fake.png"), "<html>not a picture</html>");
        Assert.Null(MultiplayerController.LoadPNG("fake.png"));
    }
}

/// <summary>The older multiplayer in the booted game, with its remote switch stored on by an earlier run.</summary>
public sealed class LegacyMultiplayerBootTests : IDisposable
{
    readonly TempDir data = new();
    readonly HeadlessHost host;

    public LegacyMultiplayerBootTests() => host = GameProcessState.NewHost(data.Path);

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
        data.Dispose();
    }

    /// <summary>
    /// Counts only living popups, because the stack can still hold ones that have been closed.
    /// </summary>
    static int Popups() => PopupManager.stack.Count(p => p.IsAlive());

    void Report(bool connected)
    {
        // Raises the connectivity event directly, with no real network change, then gives the game
        // three frames to react.
        Connectivity.Instance.NetworkStateChangeEvent(connected);
        host.RunFrames(3);
    }

    [Fact]
    public void With_the_switch_on_the_stored_boards_come_back_and_each_connectivity_popup_shows_only_when_it_should()
    {
        // Both values must be stored before Boot, which reads the switch and the boards while
        // starting.
        Prefs.SetInt(MultiplayerController.PrefsKey, 1);
        Prefs.SetString(nameof(LeaderboardID.Tier_1_BestTimeQuarterMile), "Rival One|[none]|1|r1|Rival Two|[none]|2|r2|");
        GameProcessState.Boot(host);
        Assert.True(host.RunUntil(() => MultiplayerController.bootFinished, 60));
        Assert.Equal(["Rival One", "Rival Two"], MultiplayerPlayerData.playerData[LeaderboardID.Tier_1_BestTimeQuarterMile].Select(p => p.displayName));
        Assert.True(MultiplayerDataRefresher.instance.IsAlive());
        Assert.Equal(0, Popups());

        Report(false);
        Popup lost = Assert.Single(PopupManager.stack, p => p.IsAlive());
        // The popup is answered and given 30 frames to go away. A second loss must then stay
        // silent, so the player is told only once.
        lost.ButtonAction(0);
        host.RunFrames(30);
        Assert.Equal(0, Popups());
        Report(false);
        Assert.Equal(0, Popups());

        Report(true);
        Popup back = Assert.Single(PopupManager.stack, p => p.IsAlive());
        // Button 0 on this popup turns the offer down, which sets DeclinedMultiplayer; another
        // return of the connection must not ask again.
        back.ButtonAction(0);
        host.RunFrames(30);
        Assert.True(MultiplayerController.DeclinedMultiplayer);
        Report(true);
        Assert.Equal(0, Popups());
    }
}
