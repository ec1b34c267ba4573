namespace Dragstrip.Platform.Publisher;

/// <summary>
/// How the desktop stand-in of the publisher's plugin answers. Off, every status reads
/// <see cref="DesktopPublisherPlugin.Unavailable"/>: nothing can be paid and no advertisement plays.
/// On, it is a sandbox: payments open a test dialog in which no money moves, advertisements are a
/// countdown card.
/// </summary>
public sealed class SandboxSettings
{
    public bool Enabled { get; set; }

    /// <summary>The publisher company the plugin reports.</summary>
    public string CompanyName { get; set; } = "Kelvane Interactive";

    /// <summary>The status of the customer-service line ("100"): "0" the phone element, "2" or "3" the number, else neither.</summary>
    public string CustomerServiceStatus { get; set; } = "1";

    /// <summary>How long a rewarded advertisement runs before it rewards, seconds of real time.</summary>
    public float AdSeconds { get; set; } = 5f;

    /// <summary>Whether the cards' countdowns run; a still page (the gallery's) stops them.</summary>
    public bool CountdownsRun { get; set; } = true;

    /// <summary>How long the loading advertisement before a race shows.</summary>
    public float LoadingAdSeconds { get; set; } = 2f;

    /// <summary>The state answers of the banner and the interstitial ("1" or "3" show), and their intervals in seconds.</summary>
    public string BannerState { get; set; } = "1";
    public string BannerInterval { get; set; } = "30";
    public string BannerClosedInterval { get; set; } = "60";
    public string InterstitialState { get; set; } = "2";
    public string InterstitialWait { get; set; } = "50";

    /// <summary>The status of the splash ("103"), loading ("113") and notice-board ("132") advertisements.</summary>
    public string NoticeState { get; set; } = "1";

    /// <summary>A text of the current language by its id; the game sets it.</summary>
    public Func<string, string> Text { get; set; } = id => id;

    /// <summary>The font of the current language, asked each time a card opens; the game sets it.</summary>
    public Func<Font?> Font { get; set; } = () => null;

    /// <summary>The name and the price text of an item by its id, for the payment dialog; the game sets it.</summary>
    public Func<string, (string Name, string Price)> DescribeItem { get; set; } = id => (id, "");
}
