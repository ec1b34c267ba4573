/*
 * Walks one menu session from the main pane through the shop to a paid cash pack and back, as an
 * ordered list of steps handed to Run. Each step pairs a condition on the live menu with the click
 * or assertion due once it holds. The locals cash and pack carry the starting balance and the
 * chosen item into the later checks.
 */
using Dragstrip.Platform.Publisher;
using static Dragstrip.Smoke.MenuWalk;

namespace Dragstrip.Smoke;

/// <summary>
/// The shop in the real window with the store sandbox on for the run (as `--store-sandbox` turns it on): the top
/// bar's Shop button, the cash page, a pack's tile, Pay in the test dialog; the pack and its bonus arrive once.
/// </summary>
public sealed class ShopSmokeTests : IDisposable
{
    readonly MenuWalk walk = new("shop", "first-car");

    public void Dispose() => walk.Dispose();

    static ShopPane Shop => (ShopPane)MenuControl.instance!.shopPane!;

    static SandboxView View => GameObject.Find("PublisherSandbox")!.GetComponent<SandboxView>()!;

    static DesktopPublisherPlugin Plugin => PublisherSandbox.Plugin!;

    [Fact]
    public void The_shop_sells_a_cash_pack_through_the_sandbox()
    {
        using var host = walk.Open();
        // Set after the host is open but before the first scene loads, so the whole walk runs with
        // it on.
        PublisherSandbox.ForcedOn = true;
        host.LoadFirstScene(Global.LoaderSceneName);
        int cash = 0;
        var pack = (ShopData.Item?)null;
        var steps = new List<Step>
        {
            new("menu", () => walk.On(PaneType.Main), 10, () =>
            {
                cash = PlayerData.Cash;
                walk.ClickOn(Find("ShopButton"));
            }),
            new("shop", () => walk.On(PaneType.Shop) && Shop.IsInMain, 20, () => walk.ClickOn(Shop.mainWindow!.Transform.Find("CashButton")!)),
            new("cash page", () => walk.Idle() && Shop.currentWindow == Shop.cashWindow, 20, () =>
            {
                // The first active tile is taken, whatever it sells; its id leads to the item, so
                // the expected sum follows the game data.
                var tile = Shop.cashPage!.shopItems.First(t => t.GameObject.ActiveSelf);
                pack = GameData.instance!.shopData.GetNormalItem(tile.itemId!);
                walk.ClickOn(tile.Transform);
            }),
            new("payment dialog", () => walk.Idle() && Plugin.Open?.Kind == DesktopPublisherPlugin.CardKind.Payment, 10,
                () => walk.Click(ScreenOf(View.cam!, View.payButton!.Transform.Position))),
            new("pack granted", () => walk.Idle() && PlayerData.Cash != cash && Top() != null, 20, () =>
            {
                // The step only waits for a changed balance; the exact sum is checked here. With
                // 100 before, an amount of 50 and a free 5 must give 155.
                Assert.Equal(cash + pack!.amount.Cash + pack.freeAmount.Cash, PlayerData.Cash);
                walk.Answer("popup_ok");
            }),
            new("back in the shop", () => walk.Idle() && !PopupManager.HasActivePopups(), 20, () =>
                Assert.Equal(cash + pack!.amount.Cash + pack.freeAmount.Cash, PlayerData.Cash)),
        };
        Assert.Null(Run(host, steps, 60 * 120));
        walk.AssertClicked();
    }
}
