using System.Numerics;
using static Dragstrip.Smoke.MenuWalk;

namespace Dragstrip.Smoke;

/// <summary>
/// A double click in the real window on a button whose answer opens a paid button in its place: the licence plate's
/// Done, whose confirmation puts the gold price where Done was. The second click must not pay; a click of its own does.
/// </summary>
public sealed class DoubleClickTests : IDisposable
{
    readonly MenuWalk walk = new("double-click", "first-car");

    public void Dispose() => walk.Dispose();

    static PlateWindow Plate => ((CustomizeCarPane)MenuControl.instance!.carPane!).plateWindow!;

    static PlayerCar Car => CarManager.Instance.CurrentPlayerCar!;

    [Fact]
    public void A_double_click_on_the_plates_done_opens_the_price_without_paying_it_and_a_click_of_its_own_pays()
    {
        using var host = walk.Open();
        // Frames of a fixed length: a slow machine must not stretch the double click past its moment.
        host.FixedFrameTime = 1.0 / 60;
        host.LoadFirstScene(Global.LoaderSceneName);
        int premium = 0;
        Vector3 done = default;

        var steps = new List<Step>
        {
            new("the main screen", () => walk.On(PaneType.Main), 30, () => walk.ClickOn(Find("CustomizeButton"))),
            new("the customisation screen", () => walk.On(PaneType.Customize), 30, () => walk.ClickOn(Find("PlateButton"))),
            new("the plate editor", () => walk.Idle() && Plate.GameObject.ActiveSelf && Plate.tsk != null, 20, () => walk.Input.Type("DRAG")),
            new("the plate typed", () => walk.Idle() && Plate.plateText == "DRAG", 10, () =>
            {
                premium = PlayerData.PremiumCurrency;
                Assert.True(premium >= PlateWindow.Price, "the fixture's gold must pay for a plate");
                done = Plate.editGroup!.Transform.Find("DoneButton")!.Position;
                Vector2 at = ScreenOf(done);
                walk.Input.Click(at, 2).Click(at, 2);
            }),
            new("the price after the double click", () => walk.Idle() && Plate.confirmationWindow!.ActiveSelf, 40, () =>
            {
                Assert.Equal(premium, PlayerData.PremiumCurrency);
                Assert.Null(Car.customPlateText);
                walk.ClickAt(done);
            }),
            new("the plate paid for", () => walk.Idle() && !Plate.GameObject.ActiveSelf, 10, () =>
                Assert.Equal((premium - PlateWindow.Price, "DRAG"), (PlayerData.PremiumCurrency, Car.customPlateText))),
        };
        string? stuck = Run(host, steps, 60 * 60);
        walk.AssertClicked();
        Assert.True(stuck == null, "the walk stopped before " + stuck);
    }
}
