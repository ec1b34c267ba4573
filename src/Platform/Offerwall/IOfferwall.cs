namespace Dragstrip.Platform.Offerwall;

/// <summary>
/// An offerwall and advertising package: it starts and connects by itself, reports the game's currency the player
/// earned in its offers (on the main thread), and shows a placement asked for by name. Each earned-currency notice
/// carries the package's own transaction id, so a notice delivered twice can be told apart.
/// </summary>
public interface IOfferwall
{
    /// <summary>Transaction id, currency name, amount.</summary>
    event Action<string, string, int>? EarnedCurrency;
    event Action? ConnectSucceeded;
    event Action? ConnectFailed;

    /// <summary>Asks for the placement and shows it once its content is ready.</summary>
    void RequestPlacement(string placementName);
}

/// <summary>
/// The desktop's offerwall: no such package exists for a desktop, so this stand-in offers nothing. It never
/// connects, never reports earned currency, and a placement asked for is only logged.
/// </summary>
public sealed class NoOfferwall : IOfferwall
{
    public event Action<string, string, int>? EarnedCurrency { add { } remove { } }
    public event Action? ConnectSucceeded { add { } remove { } }
    public event Action? ConnectFailed { add { } remove { } }

    public void RequestPlacement(string placementName) => Log.Info("[Offerwall] no offerwall on this platform: placement " + placementName + " not shown");
}

/// <summary>Which offerwall the game talks to: the desktop's empty one unless a test puts its own.</summary>
public static class OfferwallPlatform
{
    public static IOfferwall Current { get; set; } = new NoOfferwall();

    [ProcessReset]
    static void ResetForProcess() => Current = new NoOfferwall();
}
