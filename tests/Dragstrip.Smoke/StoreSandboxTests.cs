/*
 * Drives one menu session through two purchases and two videos, as a list of steps that Run works
 * through. Each step waits for a state of the menu, the sandbox card or the player's data, then
 * clicks or asserts. The order matters: the tank is bought before its limit is checked, and the
 * local fuel is set again before each video so that the next step can tell whether anything was
 * granted.
 */
using Dragstrip.Platform.Publisher;
using static Dragstrip.Smoke.MenuWalk;

namespace Dragstrip.Smoke;

/// <summary>
/// The store sandbox in the real window, clicked as a player clicks: at the mechanic the larger tank is paid
/// in the test dialog (the tank holds 15), a second purchase is cancelled (nothing), the free-fuel video is
/// watched to its end (a unit of fuel) and another closed early (nothing).
/// </summary>
public sealed class StoreSandboxTests : IDisposable
{
    readonly MenuWalk walk = new("sandbox", "first-car");

    public void Dispose() => walk.Dispose();

    static MechanicPane Mechanic => (MechanicPane)MenuControl.instance!.mechanicPane!;

    static SandboxView View => GameObject.Find("PublisherSandbox")!.GetComponent<SandboxView>()!;

    static DesktopPublisherPlugin Plugin => PublisherSandbox.Plugin!;

    /// <summary>
    /// Positions go through the sandbox view's own camera, which draws the card's buttons.
    /// </summary>
    void ClickCard(GameObject? button) => walk.Click(ScreenOf(View.cam!, button!.Transform.Position));

    /// <summary>
    /// The kind is compared as well, so a payment step cannot click on a video's card or the other
    /// way round.
    /// </summary>
    bool CardOpen(DesktopPublisherPlugin.CardKind kind) => walk.Idle() && Plugin.Open?.Kind == kind;

    [Fact]
    public void The_tank_is_paid_a_cancelled_purchase_gives_nothing_and_only_a_video_watched_to_the_end_gives_fuel()
    {
        using var host = walk.Open();
        host.LoadFirstScene(Global.LoaderSceneName);
        int fuel = 0;
        var steps = new List<Step>
        {
            new("menu", () => walk.On(PaneType.Main), 10, () =>
            {
                // As the Options screen's store sandbox button turns it on.
                PublisherSandbox.SetStored(true);
                // Goes straight to the fuel mode, whose tank buttons the next steps click.
                MenuControl.instance!.ShowMechanic(MechanicPane.Mode.Fuel);
            }),
            new("mechanic", () => walk.On(PaneType.Mechanic), 20, () => walk.ClickOn(Mechanic.upgradeTankButton!)),
            new("payment dialog", () => CardOpen(DesktopPublisherPlugin.CardKind.Payment), 10, () => ClickCard(View.payButton)),
            new("tank granted", () => walk.Idle() && PlayerData.FuelTankExtension && Top() != null, 20, () => walk.Answer("popup_ok")),
            new("back at the mechanic", () => walk.MenuUp() && !PopupManager.HasActivePopups(), 20, () =>
            {
                Assert.Equal(15, PlayerData.MaxFuel);
                MenuControl.instance!.ShowMechanic(MechanicPane.Mode.Fuel);
            }),
            new("unlimited", () => walk.On(PaneType.Mechanic), 20, () => walk.ClickOn(Mechanic.unlimitedTankButton!.GameObject)),
            new("cancel", () => CardOpen(DesktopPublisherPlugin.CardKind.Payment), 10, () => ClickCard(View.cancelButton)),
            new("watch", () => walk.Idle() && Plugin.Open == null, 20, () =>
            {
                // Reached once the cancelled card is gone: the purchase must have left no trace
                // before the videos start.
                Assert.False(PlayerData.UnlimitedFuel);
                // Fuel is spent first and read afterwards, so the reward is measured from what is
                // left: with 12 left, the finished video must give 13.
                PlayerData.TrySpendingFuel(3, true);
                fuel = PlayerData.Fuel;
                walk.ClickOn(Find("WatchButton"));
            }),
            new("watched", () => walk.Idle() && Plugin.Open == null && PlayerData.Fuel != fuel, 10, () =>
            {
                Assert.Equal(fuel + 1, PlayerData.Fuel);
                // The new baseline for the second video, which must leave exactly this value when
                // it is closed early.
                fuel = PlayerData.Fuel;
                walk.ClickOn(Find("WatchButton"));
            }),
            new("close early", () => CardOpen(DesktopPublisherPlugin.CardKind.RewardedAd), 10, () => ClickCard(View.adCloseButton)),
            new("closed", () => walk.Idle() && Plugin.Open == null, 120, () => Assert.Equal(fuel, PlayerData.Fuel)),
        };
        Assert.Null(Run(host, steps, 60 * 120));
        walk.AssertClicked();
    }
}
