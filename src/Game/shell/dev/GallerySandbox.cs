using Dragstrip.Platform.Publisher;

namespace Dragstrip.Game.Shell;

/// <summary>The gallery's pages of the store sandbox: the payment dialog, the rewarded and the loading
/// advertisement and the banner, each as the desktop stand-in shows it over the game.</summary>
public static class GallerySandbox
{
    public const string PaymentPage = "SandboxPayment";
    public const string AdPage = "SandboxAd";
    public const string LoadingAdPage = "SandboxLoadingAd";
    public const string BannerPage = "SandboxBanner";

    public static void Build(string page)
    {
        var settings = new SandboxSettings
        {
            Enabled = true,
            Text = StringManager.Get,
            Font = () => StringManager.CurrentTMPFont,
            DescribeItem = id => (StringManager.Get("mech_bigger_tank"), "1元"),
            // The countdowns stand still on the page, so a screenshot shows the card as it opens.
            CountdownsRun = false,
        };
        var plugin = new DesktopPublisherPlugin(settings) { Send = (_, _) => { } };
        SandboxView.Create(plugin, keepAcrossLoads: false);
        string code = page switch
        {
            PaymentPage => ADsID.ExpansionTank,
            AdPage => ADsID.FuleNotEnoughAds,
            LoadingAdPage => ADsID.Loading,
            _ => ADsID.OpenBannerTop,
        };
        plugin.CallStatic(PublisherPlugin.Act, code, "1", ShopData.FuelExtensionId);
    }
}
