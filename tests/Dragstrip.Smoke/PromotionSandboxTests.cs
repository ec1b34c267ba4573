using Dragstrip.Platform.Publisher;
using static Dragstrip.Smoke.MenuWalk;

namespace Dragstrip.Smoke;

/// <summary>
/// The career's offers in the real window with the store sandbox on, clicked as a player clicks: a starter pack
/// offered on the main screen with its countdown is paid in the test dialog and granted once; after a tier's
/// bosses the boss car is offered on the way back to the main screen; the dealer shows its promotion car with the
/// discount and the time left.
/// </summary>
public sealed class PromotionSandboxTests : IDisposable
{
    readonly MenuWalk walk = new("promotions", "first-car");

    public void Dispose() => walk.Dispose();

    static StarterPackWindow Window => MenuControl.instance!.starterPackWindow!;

    static DealerPane Dealer => (DealerPane)MenuControl.instance!.dealerPane!;

    static SandboxView View => GameObject.Find("PublisherSandbox")!.GetComponent<SandboxView>()!;

    bool PaymentOpen() => walk.Idle() && PublisherSandbox.Plugin!.Open?.Kind == DesktopPublisherPlugin.CardKind.Payment;

    [Fact]
    public void A_starter_pack_is_bought_once_the_boss_car_follows_a_beaten_tier_and_the_dealer_counts_its_promotion_down()
    {
        using var host = walk.Open();
        host.LoadFirstScene(Global.LoaderSceneName);
        int cash = 0;
        var steps = new List<Step>
        {
            new("menu", () => walk.On(PaneType.Main), 10, () =>
            {
                PublisherSandbox.SetStored(true);
                // As two menu starts after the first boss race.
                PromotionManager.Instance.MarkStarterPackPending(0);
                MenuControl.instance!.ShowOptions();
            }),
            new("options", () => walk.On(PaneType.Options), 10, () => MenuControl.instance!.GoBack()),
            new("offer", () => walk.Idle() && Window.IsActive(), 20, () =>
            {
                Assert.Equal("starterpack_7", PromotionManager.Instance.currentStarterPackId);
                Assert.NotEqual("", Window.countdown!.display!.Text);
                cash = PlayerData.Cash;
                walk.ClickOn(Window.Transform.Find("BuyButton")!);
            }),
            new("payment dialog", () => PaymentOpen(), 10, () => walk.Click(ScreenOf(View.cam!, View.payButton!.Transform.Position))),
            new("granted", () => walk.Idle() && !Window.IsActive() && PlayerData.UnlimitedFuel, 20, () =>
            {
                Assert.Equal(cash + GameData.instance!.shopData.GetStarterPack("starterpack_7")!.currency1!.amount, PlayerData.Cash);
                Assert.Single(StoreManager.Instance.Orders, o => o.itemId == "starterpack_7" && o.state == OrderState.Granted);
                Assert.False(PromotionManager.Instance.HasStarterPackActive());
                Assert.False(MenuControl.instance!.mainPane!.starterPackButton!.ActiveSelf);
                // The first tier's bosses beaten.
                RaceManager.Instance.UnlockTier(2);
                MenuControl.instance!.ShowOptions();
            }),
            new("options again", () => walk.On(PaneType.Options), 10, () => MenuControl.instance!.GoBack()),
            new("boss car", () => walk.On(PaneType.BossCar), 20, () =>
            {
                Assert.Equal("bosscar_1", ((BossCarPane)MenuControl.instance!.bossCarPane!).iapId);
                MenuControl.instance!.GoBack();
            }),
            new("leave the offer", () => walk.Asks("popup_boss_hello_label"), 10, () => walk.Answer("popup_yes")),
            new("dealer", () => walk.On(PaneType.Main), 10, () => walk.ClickOn(Find("DealerButton"))),
            new("promotion news", () => walk.Idle() && Top()?.bodyDisplay?.id == DealerPane.NormalPromotionBodyId, 10, () => walk.Answer("popup_ok")),
            new("promotion car", () => walk.On(PaneType.CarShop) && Dealer.currentState == DealerPane.State.ShowCar, 20, () =>
            {
                Assert.Equal(PromotionManager.Instance.GetBestNormalPromoCar(), Dealer.currentCar!.id);
                Assert.True(Dealer.discountGroup!.ActiveSelf);
                Assert.Matches(@"^\d+:\d\d(:\d\d)?$", Dealer.promotionCountdown!.display!.Text);
                Assert.True(Dealer.currentCarPrice.Cash < Dealer.currentCar.price.Cash);
            }),
        };
        Assert.Null(Run(host, steps, 60 * 120));
        walk.AssertClicked();
    }
}
