/*
 * Drives the avatar keeper and its fetchers inside a headless host, and calls the address rules
 * and the PNG reader directly. A fetcher asks the keeper for an id, joins that id's cache entry
 * and gets the texture back through VersusAvatarReceived, so the tests read keeper.avatars on one
 * side and the fetchers on the other. Plain ids are answered within the call, while addresses need
 * frames to run, which Pump does against a loopback server. Png and Chunk build the image files in
 * memory, so a test can vary size, colour type and damage.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dragstrip.Tests;

/// <summary>
/// Players' pictures: one cache entry per id shared by every place that shows it, a bounded cache, the
/// game's own pictures for every id unless its address is on the allow-list, and downloads that take only
/// a small PNG from the address asked, within the time-out.
/// </summary>
public sealed class VersusAvatarTests : IDisposable
{
    readonly HeadlessHost host;
    readonly VersusAvatarKeeper keeper;

    public VersusAvatarTests()
    {
        // The reset comes before the host and keeper are made, so both start from it; Dispose
        // resets again once the host is gone.
        ProcessState.Reset();
        host = new HeadlessHost(new HostOptions());
        keeper = new GameObject("Keeper").AddComponent<VersusAvatarKeeper>();
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    /// <summary>
    /// Wires the fetcher to the test's own keeper by hand, so the fetchers of one test meet in one
    /// cache.
    /// </summary>
    VersusAvatarFetcher Fetcher(string name = "Fetcher")
    {
        var go = new GameObject(name);
        var fetcher = go.AddComponent<VersusAvatarFetcher>();
        fetcher.avatarRenderer = go.AddComponent<SpriteRenderer>();
        fetcher.keeper = keeper;
        return fetcher;
    }

    /// <summary>A fetcher that only counts what it is given, as the manager's race-badge holders have no renderer.</summary>
    sealed class Counting : IVersusAvatarFetcher
    {
        /// <summary>
        /// Keeps one item per call, in order, so comparing the whole list also catches a picture
        /// delivered twice.
        /// </summary>
        public readonly List<(string id, Texture2D? texture)> received = new();

        public void VersusAvatarReceived(string avatarId, Texture2D? avatarTexture) => received.Add((avatarId, avatarTexture));
    }

    [Fact]
    public void Places_showing_one_id_share_its_entry_and_picture_and_one_asking_later_gets_it_at_once()
    {
        VersusAvatarFetcher a = Fetcher("A"), b = Fetcher("B");
        a.FetchAvatar("racer-17");
        b.FetchAvatar("racer-17");

        VersusAvatarKeeper.VersusAvatar entry = Assert.Single(keeper.avatars);
        // The comparison is ordered: fetchers stand in the entry in the order they asked.
        Assert.Equal([a, b], entry.fetchers.Cast<VersusAvatarFetcher>());
        Assert.NotNull(entry.texture);
        Assert.Equal("avtex_racer-17", entry.texture!.Name);
        Assert.Same(entry.texture, a.avatarTexture);
        Assert.Same(entry.texture, b.avatarTexture);
        Assert.True(a.avatarRenderer!.Enabled);
        Assert.Same(entry.texture, a.avatarRenderer.Sprite!.Texture);

        var late = new Counting();
        // No frame runs between this call and the check, so the keeper has to call back before
        // GetAvatar returns.
        keeper.GetAvatar("racer-17", late);
        Assert.Equal([("racer-17", entry.texture)], late.received);
        Assert.Single(keeper.avatars);

        // The same id always gets the same one of the game's pictures.
        Assert.Equal(VersusBuiltInAvatars.LookOf("racer-17"), VersusBuiltInAvatars.LookOf(new string("racer-17")));
    }

    [Fact]
    public void An_empty_id_hides_the_picture_and_the_id_held_before_is_not_asked_again()
    {
        VersusAvatarFetcher f = Fetcher();
        f.FetchAvatar("racer-3");
        Assert.True(f.avatarRenderer!.Enabled);

        f.FetchAvatar("");
        Assert.False(f.avatarRenderer.Enabled);
        Assert.Null(f.avatarTexture);
        // Hiding releases the fetcher from its entry, but the entry itself stays in the cache for
        // a later request.
        Assert.Empty(keeper.avatars[0].fetchers);

        // The fetcher still remembers the id, so asking for it again changes nothing.
        f.FetchAvatar("racer-3");
        Assert.False(f.avatarRenderer.Enabled);
        Assert.Empty(keeper.avatars[0].fetchers);

        // An id longer than any real one is taken for none.
        f.FetchAvatar(new string('x', VersusAvatarSettings.MaxIdLength + 1));
        Assert.False(f.avatarRenderer.Enabled);
        // Still one entry: the over-long id was turned away before the cache could grow.
        Assert.Single(keeper.avatars);

        f.FetchAvatar("racer-4");
        Assert.True(f.avatarRenderer.Enabled);
        // Entries stand in the order they were made, and racer-3 stays although nobody holds it.
        Assert.Equal(["racer-3", "racer-4"], keeper.avatars.Select(e => e.id));
        Assert.Equal([f], keeper.avatars[1].fetchers.Cast<VersusAvatarFetcher>());
    }

    [Fact]
    public void A_picture_for_an_id_nobody_asked_for_is_destroyed_and_a_late_one_for_another_id_is_not_shown()
    {
        var stray = new Texture2D(4, 4);
        // The keeper takes over a texture handed to it, so without an entry to put it in it must
        // destroy it. The check follows a frame, so destruction put off until the frame's end
        // counts too.
        keeper.AvatarTextureReceived("nobody", stray);
        host.RunFrame();
        Assert.False(stray.IsAlive());
        Assert.Empty(keeper.avatars);

        VersusAvatarFetcher f = Fetcher();
        f.FetchAvatar("first");
        f.FetchAvatar("second");
        Texture2D shown = f.avatarTexture!;
        // Calls the receiver directly, as a slow answer would after the fetcher moved on. The
        // fetcher holds "second" by now, so it must compare ids before it swaps its texture.
        f.VersusAvatarReceived("first", new Texture2D(4, 4));
        Assert.Same(shown, f.avatarTexture);
    }

    [Fact]
    public void The_cache_keeps_at_most_twenty_entries_dropping_the_oldest_nobody_shows_and_their_pictures()
    {
        var shown = new List<VersusAvatarFetcher>();
        var passing = new Counting();
        // Eighteen held entries leave two of the twenty places for the passing ones.
        for (int i = 0; i < 18; i++)
        {
            VersusAvatarFetcher f = Fetcher("F" + i);
            f.FetchAvatar("shown-" + i);
            shown.Add(f);
        }
        var dropped = new List<Texture2D>();
        for (int i = 0; i < 40; i++)
        {
            keeper.GetAvatar("passing-" + i, passing);
            // The newest entry is last, so this takes the texture just made. It is read before the
            // release, after which the entry may be dropped.
            dropped.Add(keeper.avatars.Last().texture!);
            keeper.ReleaseAvatar("passing-" + i, passing);
        }

        host.RunFrame();
        Assert.Equal(20, keeper.avatars.Count);
        // 18 held and 40 passing entries against 20 places means the first 38 passing ones go, and
        // 38 and 39 stay behind the held ones.
        Assert.Equal(Enumerable.Range(0, 18).Select(i => "shown-" + i).Concat(["passing-38", "passing-39"]), keeper.avatars.Select(e => e.id));
        Assert.All(dropped.Take(38), t => Assert.False(t.IsAlive()));
        Assert.All(shown, f => Assert.True(f.avatarTexture.IsAlive()));

        // With every entry in use nothing can go, so the cache grows past the bound rather than drop what is shown.
        for (int i = 0; i < 3; i++) Fetcher("G" + i).FetchAvatar("more-" + i);
        // The first two new ids push out passing-38 and passing-39; the third finds 20 entries in
        // use and makes 21.
        Assert.Equal(21, keeper.avatars.Count);
        Assert.DoesNotContain(keeper.avatars, e => e.id.StartsWith("passing-", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty list refuses even a well-formed address. The host is compared without regard to
    /// case or port, but as a whole, so an allowed name at the front of a longer one does not pass.
    /// Plain http, a user name in the address, file addresses, paths and bare numbers are refused.
    /// </summary>
    [Theory]
    [InlineData("", "https://pics.example/a.png", false)]
    [InlineData("pics.example", "https://pics.example/a.png", true)]
    [InlineData("pics.example", "https://PICS.example:8443/a.png", true)]
    [InlineData("pics.example", "http://pics.example/a.png", false)]
    [InlineData("pics.example", "https://user:pw@pics.example/a.png", false)]
    [InlineData("pics.example", "https://pics.example.evil/a.png", false)]
    [InlineData("pics.example", "file:///etc/passwd", false)]
    [InlineData("pics.example", "/home/someone/a.png", false)]
    [InlineData("pics.example", "1002003004", false)]
    public void Only_an_https_address_on_the_allow_list_is_downloaded(string hosts, string id, bool downloaded)
    {
        // An empty string here means an empty list, not a list holding an empty host.
        VersusAvatarSettings.AllowedHosts = hosts.Length > 0 ? [hosts] : [];
        Assert.Equal(downloaded, VersusAvatarSettings.DownloadAddress(id) != null);
    }

    // The reader's kinds: grey, grey and alpha, RGB, a palette with a transparent entry, RGBA.
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_small_png_of_each_kind_reads_to_its_pixels(int colourType)
    {
        // Palette pixels are indexes and must stay within 0 to 3. The other kinds get six
        // different values, from 0 to 2 * 100 + 1 * 20 = 220, which still fits a byte.
        byte[] file = colourType == 3 ? Png(3, 2, 3, (x, y) => (byte)((x + y) % 4)) : Png(3, 2, colourType, (x, y) => (byte)(x * 100 + y * 20));
        Texture2D t = VersusAvatarPicture.Decode(file, "p", out string refusal)!;
        Assert.Equal("", refusal);
        Assert.Equal((3, 2), (t.Width, t.Height));
        byte[] rgba = t.Rgba;
        // Row 1 (second from the top), column 2.
        int o = (1 * 3 + 2) * 4;
        // The value at column 2, row 1: 200 + 20, with alpha 35 where there is one. For the
        // palette the index is (2 + 1) % 4 = 3, whose red is byte 9 of the table, 160. Row 1 is
        // also stored with the "up" filter, so a reader that skipped it would fail here.
        const byte v = 220;
        (byte r, byte a) = colourType switch
        {
            // Entry 3 of the palette, which the transparency list (two entries long) leaves opaque.
            3 => (Palette[9], (byte)255),
            4 or 6 => (v, (byte)(255 - v)),
            _ => (v, (byte)255),
        };
        Assert.Equal((r, a), (rgba[o], rgba[o + 3]));
    }

    [Fact]
    public void A_picture_too_large_damaged_or_of_another_kind_is_refused()
    {
        // One pixel too wide and only one high, so the side limit is what refuses it, as the
        // message confirms.
        Assert.Null(VersusAvatarPicture.Decode(Png(VersusAvatarSettings.MaxSide + 1, 1, 6, (_, _) => 0), "p", out string why));
        Assert.Contains("at most", why);
        byte[] good = Png(8, 8, 6, (x, y) => (byte)(x ^ y));
        // The 30 bytes cut off are the 12-byte end chunk, the 4-byte sum and the last 14 bytes of
        // compressed pixels.
        Assert.Null(VersusAvatarPicture.Decode(good[..(good.Length - 30)], "p", out _));
        Assert.Null(VersusAvatarPicture.Decode("GIF89a not a png"u8.ToArray(), "p", out _));
        // A palette index past the palette's end.
        Assert.Null(VersusAvatarPicture.Decode(Png(2, 2, 3, (_, _) => 4), "p", out _));
        // Pixels that unpack to far more than the header says are read only as far as the header says.
        Assert.NotNull(VersusAvatarPicture.Decode(Png(2, 2, 0, (_, _) => 1, extraRows: 5000), "p", out _));
    }

    /// <summary>
    /// Runs frames until the condition holds. The sleep gives the real socket time to work, and the
    /// deadline makes a lost answer fail the test instead of hanging it.
    /// </summary>
    void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer within 20 s");
            host.RunFrame();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void An_allowed_address_is_downloaded_once_and_a_redirect_a_large_body_or_silence_gives_the_games_own_picture()
    {
        byte[] picture = Png(40, 30, 6, (x, y) => (byte)(x + y));
        using var server = new HttpsLoopbackServer(r => r.PathAndQuery switch
        {
            "/a.png" => new(200, "", Bytes: picture),
            "/moved.png" => new(302, "", Location: "/a.png"),
            "/large.png" => new(200, "", Bytes: new byte[VersusAvatarSettings.MaxBytes + 1]),
            "/silent.png" => new(200, "", Hang: true),
            _ => new(404, "no"),
        });
        // This and the allow-list must be set before the first fetch, or the connection or the
        // address would be refused.
        HttpRequest.TrustCertificate(server.Certificate);
        VersusAvatarSettings.AllowedHosts = ["127.0.0.1"];

        VersusAvatarFetcher a = Fetcher("A"), b = Fetcher("B");
        a.FetchAvatar(server.Url + "/a.png");
        b.FetchAvatar(server.Url + "/a.png");
        // An address gives no picture within the call, not even one of the game's own while it
        // waits.
        Assert.Null(a.avatarTexture);
        Pump(() => a.avatarTexture != null);
        Assert.Equal((40, 30), (a.avatarTexture!.Width, a.avatarTexture.Height));
        Assert.Same(a.avatarTexture, b.avatarTexture);
        // The second fetcher joined the entry already downloading, so the server saw one request.
        Assert.Single(server.Requests);

        // The silent case ends only by the download's own time-out, which has to come before
        // Pump's 20 s run out.
        foreach (string path in new[] { "/moved.png", "/large.png", "/silent.png" })
        {
            VersusAvatarFetcher f = Fetcher(path);
            f.FetchAvatar(server.Url + path);
            Pump(() => f.avatarTexture != null);
            Assert.Equal(VersusBuiltInAvatars.Size, f.avatarTexture!.Width);
        }
        // The first request is the good download; a redirect that was followed would show up as
        // another one for the same path.
        Assert.DoesNotContain(server.Requests.Skip(1), r => r.PathAndQuery == "/a.png");
    }

    /// <summary>
    /// Four RGB entries in which only red differs: 10, 60, 110 and 160. Index 4 is the first one
    /// past the end.
    /// </summary>
    static readonly byte[] Palette = [10, 0, 0, 60, 0, 0, 110, 0, 0, 160, 0, 0];

    /// <summary>A PNG of one colour type whose every channel at (x, y) is <paramref name="value"/> (alpha its complement).</summary>
    static byte[] Png(int w, int h, int colourType, Func<int, int, byte> value, int extraRows = 0)
    {
        int channels = colourType switch { 0 or 3 => 1, 4 => 2, 2 => 3, _ => 4 };
        var raw = new MemoryStream();
        // The extra rows go into the pixel data only; the header below still says h.
        for (int y = 0; y < h + extraRows; y++)
        {
            // Alternate the line filters, so each is read: none, then "up".
            byte filter = (byte)(y % 2 == 0 ? 0 : 2);
            raw.WriteByte(filter);
            for (int x = 0; x < w; x++)
                for (int c = 0; c < channels; c++)
                {
                    byte v = value(x, y);
                    bool alpha = (colourType == 4 && c == 1) || (colourType == 6 && c == 3);
                    byte want = alpha ? (byte)(255 - v) : v;
                    byte above = 0;
                    if (filter == 2 && y > 0)
                    {
                        byte va = value(x, y - 1);
                        above = alpha ? (byte)(255 - va) : va;
                    }
                    // "Up" stores the difference from the same channel one row above, wrapping at
                    // 256. Alpha 235 under 255 is stored as 236, and the reader's 255 + 236 wraps
                    // back to 235.
                    raw.WriteByte((byte)(want - above));
                }
        }
        var idat = new MemoryStream();
        // The compressor must be disposed before idat is read, as that writes its last block;
        // leaveOpen keeps idat usable.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Eight bits per channel. The last three header bytes stay zero: the standard compression
        // and filter methods, and no interlacing.
        header[8] = 8;
        header[9] = (byte)colourType;
        Chunk(file, "IHDR", header);
        // The palette has to come before the pixels. The transparency list covers entries 0 and 1
        // only, opaque and clear.
        if (colourType == 3)
        {
            Chunk(file, "PLTE", Palette);
            Chunk(file, "tRNS", [255, 0]);
        }
        Chunk(file, "IDAT", idat.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    // The reader does not check the sums, so they are left at zero.
    static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        // The length counts the data alone, not the type or the sum, so IEND writes 0.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        file.Write(System.Text.Encoding.ASCII.GetBytes(type));
        file.Write(data);
        file.Write(new byte[4]);
    }
}
