/*
 * Checks which company, legal texts and customer-service element the about panel ends up showing,
 * and the rules behind them. Tests over the booted menu first set the download base, telephone
 * number, plugin status or company, then call Open, which shows the panel and waits for its
 * requests to finish before anything is asserted. A loopback HTTPS server plays the publisher's
 * site and records what was asked for. The second class needs no menu: it calls the company
 * lookup, address building and plain-text conversion directly.
 */
namespace Dragstrip.Tests;

/// <summary>The publisher's company, its legal texts and the customer-service elements on the about panel of the
/// booted menu, with the texts fetched from a server on 127.0.0.1 or built in.</summary>
public sealed class PublisherTextsTests : IDisposable
{
    readonly MenuRig rig = new("first-car");

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up again on each use, so it follows the menu currently booted.
    /// </summary>
    static About Panel => MenuRig.Menu.mainPane!.aboutPanel!.GetComponent<About>()!;

    static string BuiltIn(string id) => StringManager.Get(id);

    /// <summary>Opens the about panel and waits, frame by frame, until its fetches have answered.</summary>
    About Open()
    {
        MenuRig.Menu.mainPane!.ShowAboutAction();
        // Gives the panel time to start its requests; otherwise the loop below could see an empty
        // list and end too soon.
        rig.Host.RunFrames(2);
        // Measured in real time, since the network does not follow the game's clock. The sleep
        // lets the server answer, and the frame lets the panel take the answer in.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Panel.requests.Count > 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            rig.Host.RunFrame();
        }
        rig.Host.RunFrames(3);
        // Turns a passed deadline into a failure here instead of a misleading text mismatch later.
        Assert.Empty(Panel.requests);
        return Panel;
    }

    [Fact]
    public void Without_an_address_nothing_is_fetched_and_the_built_in_texts_show_under_the_reported_company()
    {
        var about = Open();
        Assert.Equal("Kelvane Interactive", NexoCallSDK.Instance.companyName);
        Assert.Equal(CompanyName.kelvane, about.companyName);
        Assert.Equal(StringManager.Get(About.CompanyTextId, ["Kelvane Interactive"]), about.company!.Text);
        // The display breaks lines to fit, so breaks are turned back into spaces before the first
        // 20 characters are compared.
        Assert.StartsWith(BuiltIn(About.UserAgreementTextId)[..20], about.yh!.Text.Replace("\n", " ", StringComparison.Ordinal));
        Assert.StartsWith(BuiltIn(About.PrivacyPolicyTextId)[..20], about.ys!.Text.Replace("\n", " ", StringComparison.Ordinal));
        // The containers grew with their texts.
        Assert.True(about._yhRect!.Transform.LocalScale.Y > 60f && about._ysRect!.Transform.LocalScale.Y > 60f);
        // The plugin's customer-service state is "1" by default: neither element shows.
        Assert.False(about.iphon!.ActiveSelf);
        Assert.Equal(" ", about.Transform.Find("CustomerService")!.GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void The_companys_texts_are_fetched_once_from_its_folder_and_shown_as_plain_text_while_a_failed_or_oversized_one_keeps_the_built_in_text()
    {
        // Carries one of each thing the conversion must handle: a style tag, square brackets, a CR
        // LF line end and a control character.
        string agreement = "Agreement <color=red>[gold]</color>\r\nsecond line\u0007";
        using var server = new HttpsLoopbackServer(r => r.PathAndQuery switch
        {
            "/apk/raw/kelvane/yhxy.txt" => new(200, agreement),
            "/apk/raw/kelvane/yszc.txt" => new(200, new string('p', PublisherTexts.MaxBytes + 1)),
            _ => new(404, "not here"),
        });
        // The server's certificate must be trusted before the panel opens, or the HTTPS fetches
        // would fail and the built-in texts would show.
        HttpRequest.TrustCertificate(server.Certificate);
        Assert.True(PublisherTexts.TrySetDownloadBase(server.Url + "/apk/raw", out _));

        var about = Open();
        // Sorted because the two requests may reach the server in either order.
        Assert.Equal(["/apk/raw/kelvane/yhxy.txt", "/apk/raw/kelvane/yszc.txt"], server.Requests.Select(r => r.PathAndQuery).Order());
        // Tags stay as written and are never read as styles; line ends become one kind and control characters go.
        Assert.False(about.yh!.RichText);
        Assert.Equal("Agreement <color=red>[gold]</color>\nsecond line", about.yh.Text);
        Assert.DoesNotContain('\u0007', about.yh.Text);
        Assert.StartsWith(BuiltIn(About.PrivacyPolicyTextId)[..20], about.ys!.Text.Replace("\n", " ", StringComparison.Ordinal));

        // Closed and opened again, the panel asks for nothing more.
        about.GetComponent<AboutPanel>()!.EscapeButtonAction();
        Open();
        // Still two, although the oversized text was rejected: a failed fetch is not tried again
        // on reopening.
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void A_company_without_a_folder_is_asked_for_nothing_and_the_customer_service_follows_the_plugins_state()
    {
        // Answers every path with success, so built-in texts cannot be put down to a failed fetch;
        // the empty request list shows none was made.
        using var server = new HttpsLoopbackServer(_ => new(200, "anything"));
        HttpRequest.TrustCertificate(server.Certificate);
        Assert.True(PublisherTexts.TrySetDownloadBase(server.Url + "/", out _));
        PublisherTexts.ServicePhone = "400-000-0000";
        var plugin = PublisherSandbox.Plugin!;
        plugin.Settings.Enabled = true;
        plugin.Settings.CustomerServiceStatus = "2";
        // Replaces the reported company with one missing from the table, which gives
        // CompanyName.None and therefore no folder to fetch from.
        NexoCallSDK.Instance.GetCompanyName("Northwind Games");

        var about = Open();
        Assert.Equal(CompanyName.None, about.companyName);
        Assert.Empty(server.Requests);
        Assert.False(about.iphon!.ActiveSelf);
        // Status "2" puts the number into the text line and leaves the telephone element hidden;
        // status "0" does the reverse.
        Assert.Equal(StringManager.Get(kefu.TextId, ["400-000-0000"]), about.Transform.Find("CustomerService")!.GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void Status_0_shows_the_telephone_element_with_the_number()
    {
        PublisherTexts.ServicePhone = "400-000-0000";
        PublisherSandbox.Plugin!.Settings.Enabled = true;
        PublisherSandbox.Plugin.Settings.CustomerServiceStatus = "0";
        var about = Open();
        Assert.True(about.iphon!.ActiveSelf);
        Assert.Equal("400-000-0000", about.iphonNumber!.Text);
        Assert.Equal(" ", about.Transform.Find("CustomerService")!.GetComponent<TextMesh>()!.Text);
    }
}

/// <summary>The company table, the texts' addresses, the address setting and the plain-text rule.</summary>
[Trait("Statics", "none")]
public sealed class PublisherTextRulesTests
{
    /// <summary>
    /// Case counts, so the lower-case report finds nothing, but the name may stand anywhere:
    /// "Zorabel and Tessaly" gives tessaly.
    /// </summary>
    [Theory]
    [InlineData("Kelvane Interactive", CompanyName.kelvane)]
    [InlineData("Hexlune Media", CompanyName.hexlune)]
    [InlineData("Zorabel and Tessaly", CompanyName.tessaly)]
    [InlineData("kelvane interactive", CompanyName.None)]
    [InlineData("Northwind Games", CompanyName.None)]
    [InlineData("", CompanyName.None)]
    [InlineData(null, CompanyName.None)]
    public void The_first_company_in_table_order_whose_name_the_report_contains_exactly(string? reported, CompanyName expected) =>
        Assert.Equal(expected, GYManager.GetName(reported));

    /// <summary>
    /// The base ends in a slash here, and the joined address must not double it.
    /// </summary>
    [Fact]
    public void A_companys_text_lies_in_its_folder_under_the_base() =>
        Assert.Equal("https://texts.example/apk/raw/kelvane/yhxy.txt", PublisherTexts.AddressOf("https://texts.example/apk/raw/", CompanyName.kelvane, PublisherTexts.UserAgreementFile));

    /// <summary>
    /// A lone CR also becomes a line feed, a tab becomes a space, and the byte order mark, bell and
    /// NUL vanish. Outer spaces are trimmed, while tags and brackets stay.
    /// </summary>
    [Theory]
    [InlineData("plain\r\nnext\rlast", "plain\nnext\nlast")]
    [InlineData("\uFEFFbell\u0007 and\ttab\u0000", "bell and tab")]
    [InlineData("  <b>kept</b> [gold]  ", "<b>kept</b> [gold]")]
    public void A_fetched_body_is_shown_as_plain_text(string body, string shown) => Assert.Equal(shown, PublisherTexts.AsPlainText(body));

    [Fact]
    public void A_long_body_is_cut_near_the_limit_at_a_line_end_and_marked()
    {
        string body = string.Join("\n", Enumerable.Repeat(new string('a', 99), 100));
        // 30 whole lines fill the limit; the 31st would pass it.
        Assert.Equal(string.Join("\n", Enumerable.Repeat(new string('a', 99), 30)) + " …", PublisherTexts.AsPlainText(body));
    }
}
